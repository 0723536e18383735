/*
 * Checks how PlayerDataOnline merges a server record into its local values, which setters upload a
 * change, and what a logout resets. The values are static and shared, so each test builds a
 * MainApp first and disposes it at the end. Process feeds in a record as JSON text, the setters
 * change single values, and PlayerDataSends shows what would have gone to the server.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

/// <summary>The server-side record's local copy, its send rules and its reset at logout.</summary>
public class PlayerDataOnlineTests
{
    /// <summary>
    /// Hold comes after the login so that the test can inspect the uploads its own setters cause;
    /// the caller disposes the app.
    /// </summary>
    private static MainApp LoggedIn()
    {
        var m = new MainApp();
        AccountSteps.LogIn("1001");
        PlayerDataSends.Hold();
        return m;
    }

    [Fact]
    public void A_record_lacking_a_key_keeps_that_key_and_loads_the_rest()
    {
        using var m = LoggedIn();
        int raised = 0;
        PlayerDataOnline.On1stOnlineDataProcessed += () => raised++;
        // Mixes the forms a value can take: text that itself holds JSON, a number, an object and a
        // key that is not known. The second record then overwrites AP and leaves InGame alone.
        PlayerDataOnline.Process("""{"CTOs":"[\"a\"]","AP":"1","InGame":1,"PSs":{"GenS_S":"1"},"Unknown":"x"}""");
        PlayerDataOnline.Process("""{"AP":"0","GLFGN":"t_9"}""");
        Assert.Equal("[\"a\"]", PlayerDataOnline.CustomTableOptions);
        Assert.Equal(("0", "t_9", "1"), (PlayerDataOnline.All["AP"], PlayerDataOnline.All["GLFGN"], PlayerDataOnline.All["InGame"]));
        // An object member is taken as its JSON text (the options screen then completes it).
        Assert.StartsWith("""{"GenS_S":"1""", PlayerDataOnline.All["PSs"]);
        Assert.False(PlayerDataOnline.All.ContainsKey("Unknown"));
        // The event is raised for every record processed, not just the first, whatever its name
        // suggests.
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void An_empty_or_unreadable_record_changes_nothing_and_still_raises_the_event(string json)
    {
        using var m = LoggedIn();
        PlayerDataOnline.Process("""{"CTOs":"kept"}""");
        int raised = 0;
        PlayerDataOnline.On1stOnlineDataProcessed += () => raised++;
        PlayerDataOnline.Process(json);
        Assert.Equal(1, raised);
        Assert.Equal("kept", PlayerDataOnline.CustomTableOptions);
        // Empty text is passed over silently, while an array or broken JSON logs an error; all
        // three leave the kept value alone.
        Assert.Equal(json.Length > 0, m.Errors.Any(e => e.StartsWith("Process e: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_setter_sends_by_its_rule_and_always_keeps_the_local_copy()
    {
        using var m = LoggedIn();
        // Written straight into the dictionary, so it sends nothing. Setting 5 is then below 7 and
        // is only stored, while 9 is above the stored 5 and is uploaded.
        PlayerDataOnline.All["LCNId"] = "7";
        PlayerDataOnline.LastClubNewsId = 5;
        Assert.Equal("5", PlayerDataOnline.All["LCNId"]);
        Assert.Empty(PlayerDataSends.Uploads);
        PlayerDataOnline.LastClubNewsId = 9;
        var settings = new JObject { ["GenS_S"] = "1" };
        PlayerDataOnline.Player_Settings = settings;
        // Repeating equal settings adds no upload, whereas repeating InGame below does: the
        // expected list has PSs once and InGame twice.
        PlayerDataOnline.Player_Settings = settings;
        PlayerDataOnline.IsInGame = true;
        PlayerDataOnline.IsInGame = true;
        PlayerDataOnline.ClubNewsSeenStatus = new List<string> { "1", "0", "2" };
        // The line feed is dropped from the uploaded text only.
        PlayerDataOnline.CustomTableOptions = "[\"a\",\n\"b\"]";
        // High-priority requests queue behind the one in flight, so the order sent is not asked here.
        Assert.Equal(new[] { "CNSS=1,0,2", "CTOs=[\"a\",\"b\"]", "InGame=1", "InGame=1", "LCNId=9", "PSs={\"GenS_S\":\"1\"}" }, PlayerDataSends.Uploads.Order());
        // The local copy keeps the text as the setter got it, line feed and all.
        Assert.Equal("[\"a\",\n\"b\"]", PlayerDataOnline.All["CTOs"]);
        var post = APICallSocketIO._WSCalls.First(c => c.url!.EndsWith("users/setPlayerData", StringComparison.Ordinal));
        Assert.Equal("1001", (string?)post.Params!["playerId"]);
        Assert.True(post.IsHighPriority && post.IsMakeApiOnFailure);
    }

    [Fact]
    public void A_guests_writes_stay_local()
    {
        // No login takes place here, so the setters have no account to send for.
        using var m = new MainApp();
        PlayerDataSends.Hold();
        PlayerDataOnline.IsInGame = true;
        PlayerDataOnline.AcceptedPrivacyPolicy = "1";
        PlayerDataOnline.CustomTableOptions = "x";
        Assert.Empty(PlayerDataSends.Uploads);
        Assert.Equal(("1", "1", "x"), (PlayerDataOnline.All["InGame"], PlayerDataOnline.All["AP"], PlayerDataOnline.All["CTOs"]));
        // Without a record the seen status reads as three zeros, split from its comma-separated
        // default.
        Assert.Equal(new[] { "0", "0", "0" }, PlayerDataOnline.ClubNewsSeenStatus);
    }

    [Fact]
    public void After_a_logout_the_next_account_inherits_nothing_of_the_last_one()
    {
        using var m = LoggedIn();
        // Every value differs from its default, so one that the logout missed would show.
        PlayerDataOnline.Process("""{"LCNId":"4","LRCN":"3","CNSS":"1,1,1","PSs":"{\"GenS_S\":\"1\"}","AP":"1","CTOs":"[\"a's\"]","GLFGN":"t_1","InGame":"1","FacebookPasswordEntered":"1"}""");
        pf_LoginCtrl.Logout(false, false, "displayName", false);
        // Compares the values in the dictionary's own order, so adding or moving a key means
        // updating this list.
        Assert.Equal(new[] { "0", "0", "0,0,0", "{}", "0", "", "", "0", "0" }, PlayerDataOnline.All.Values);
        // The next account's record lacks "CTOs": it reads the default, not the last account's choices.
        AccountSteps.LogIn("1002");
        PlayerDataOnline.Process("""{"AP":"0","PSs":"{}"}""");
        Assert.Equal("", PlayerDataOnline.CustomTableOptions);
        Assert.False(PlayerDataOnline.IsInGame);
        Assert.False(PlayerDataOnline.IsPasswordForFacebookInserted);
    }
}
