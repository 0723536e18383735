/*
 * Checks how account data changes form at the client's edges: passwords become digests, login JSON
 * becomes a typed record, the stored account is written back as JSON, and avatar codes turn into
 * URLs and back. The JSON and digest tests need no running game; those that read PlayerManager
 * first build a MainApp.
 */
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.accounts;

public class AccountRecordTests
{
    [Fact]
    public void A_request_keeps_only_the_digest_of_its_password()
    {
        // Setting the property is enough to turn the password into its digest. The non-ASCII
        // letters make sure that both requests encode text the same way as Helper.Md5Sum.
        var login = new LoginByDisplayNameOrEmailRequest { password = "pässwörd" };
        var reg = new RegisterByEmailRequest { Password = "pässwörd" };
        var digest = Helper.Md5Sum("pässwörd");
        Assert.Matches("^[0-9a-f]{32}$", digest);
        Assert.Equal((digest, digest), (login.password, reg.Password));
        Assert.DoesNotContain("pässwörd", login.ToString() + reg);
    }

    [Fact]
    public void The_login_record_reads_keys_in_any_case_and_numbers_and_booleans_as_text()
    {
        var json = JObject.Parse("""
            {"playerid": 1001, "DISPLAYNAME": "anna1", "avatarurl": 203, "NewlyCreated": true, "FBId": true,
             "Created": "2026-12-01T10:00:00Z", "dateTime": "2026-12-27 09:00:00",
             "playerStatistics": [{"QAR_victories": "10", "ita_score": 5}], "otherGenInfo": [{"latestbuildversion": 1.5, "android": 1}]}
            """);
        var r = AccountJson.Read<PMPlayerProfileResult>(json);
        // The number 1001 becomes "1001" and the JSON true becomes "true" in small letters, not
        // .NET's "True".
        Assert.Equal(("1001", "anna1", "203", "true"), (r.PlayerId, r.DisplayName, r.AvatarUrl, r.FBId));
        Assert.True(r.NewlyCreated);
        Assert.Equal("2026-12-27 09:00:00", r.dateTime);
        // Compared in UTC so that the machine's time zone does not matter.
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), r.Created.ToUniversalTime());
        Assert.Equal((10, 5), (r.playerStatistics![0].QAR_victories, r.playerStatistics[0].ITA_Score));
        Assert.Equal(("1.5", "1"), (r.otherGenInfo![0].latestBuildVersion, r.otherGenInfo[0].android));
        Assert.Null(r.GoogleId);
        Assert.Null(r.playerUserData);
    }

    [Fact]
    public void A_field_that_does_not_fit_fails_the_whole_record()
    {
        // One bad value in a nested list is enough: Read throws and gives no half-filled record.
        Assert.ThrowsAny<Exception>(() => AccountJson.Read<PMPlayerProfileResult>(JObject.Parse("""{"PlayerId":"1","playerStatistics":[{"ITA_Score":"many"}]}""")));
        Assert.ThrowsAny<Exception>(() => AccountJson.Read<PMPlayerProfileResult>(JObject.Parse("""{"PlayerId":"1","Created":"yesterday"}""")));
    }

    [Fact]
    public void The_stored_account_holds_its_eleven_fields_in_order_with_an_ISO_date_and_null_lists()
    {
        var acc = new PMUserAccountInfo { PlayerId = "1001", AvatarUrl = "https://api.example.test/players/getDefault/203", DisplayName = "anna1", Created = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), OnlineData = "{}" };
        var o = JObject.Parse(AccountJson.Write(acc));
        // Compared as a sequence, so a moved field fails the test just as a missing or added one
        // does.
        Assert.Equal(new[] { "PlayerId", "AvatarUrl", "DisplayName", "Origination", "Created", "OnlineData", "FBId", "GameCenterId", "GoogleId", "playerUserData", "otherGenInfo" },
            o.Properties().Select(p => p.Name));
        Assert.Equal(0, (int)o["Origination"]!);
        // Splitting at the key leaves the date's text at the start of the second piece; what
        // follows the seconds is left open.
        Assert.StartsWith("2026-12-01T10:00:00", AccountJson.Write(acc).Split("\"Created\":\"")[1]);
        Assert.Equal(JTokenType.Null, o["playerUserData"]!.Type);
    }

    /// <summary>
    /// With player 1001, code "1" gives the getImage URL with the player's id, and "104" gives the
    /// getDefault URL with the code itself. An empty code stays empty and a full URL passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("1", "https://api.example.test/players/getImage/1001")]
    [InlineData("104", "https://api.example.test/players/getDefault/104")]
    [InlineData("", "")]
    [InlineData("https://api.example.test/players/getImage/7", "https://api.example.test/players/getImage/7")]
    public void The_avatar_url_comes_from_the_id_and_the_code_and_goes_back(string code, string url)
    {
        using var m = new Varnoce.Tests.shell.MainApp(setup: app => app.Settings.Set("ApiBaseUrl", "https://api.example.test/"));
        Assert.Equal(url, PlayerManager.GenerateAvatarUrl("1001", code));
        // Only codes of one to three characters make the way back; the empty and full-URL rows
        // have no short code to return to.
        if (code.Length is > 0 and < 4) Assert.Equal(code, PlayerManager.GenerateAvatarUrlCode(url));
        Assert.Equal("104", PlayerManager.GenerateAvatarUrlCode("104"));
    }

    /// <summary>
    /// Reads the own player before any login, then checks how the shown nickname is made: eight
    /// characters at most, taken from the id when the name is empty.
    /// </summary>
    [Fact]
    public void Before_a_login_the_own_player_is_empty_and_a_guest()
    {
        using var m = new Varnoce.Tests.shell.MainApp();
        Assert.Equal("", PlayerManager.PlayerId);
        Assert.Equal("0", PlayerManager.PlayerPoints_I);
        Assert.Equal("Guest", pf_playerAccountMngr.myNickname);
        Assert.False(PlayerManager._IsLogged);
        AccountSteps.LogIn("123456789", "");
        Assert.Equal("12345678", pf_playerAccountMngr.myNickname);
        AccountSteps.LogIn("4711", "annabelle12");
        Assert.Equal(("annabell", "annabell"), (pf_playerAccountMngr.myNickname, PlayerManager.DisplayName));
        // The uncut name stays available here, while the nickname and DisplayName above give
        // "annabell".
        Assert.Equal("annabelle12", PlayerManager.myRealNickname);
    }
}
