/*
 * Checks what the back end lets an administrator do, namely push a version or ban a player, and
 * what it refuses. A test seeds accounts, links apps as those players, acts, and then reads the
 * events gathered by Listen, the stored state and action list fetched through Control, and who is
 * still logged in. A push that must not come cannot be waited for, so Marker sends a later event:
 * a list with nothing but the marker shows that no push came before it. The operator's command is
 * tested against a server with its own data folder, since it changes the store of a running
 * server.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which lets the constructor reset the
/// shared back end without disturbing another test.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class AdminBackEndTests
{
    private readonly BackendDouble _double;

    public AdminBackEndTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Nicknames are derived from the ids, so p1 becomes np1. An account must be seeded as an
    /// administrator here for its app to pass the back end's check.
    /// </summary>
    private void SeedAccounts(params (string Id, bool Admin)[] accounts) =>
        _double.Control("accounts", new { accounts = accounts.Select(a => new { id = a.Id, nickname = "n" + a.Id, admin = a.Admin }).ToArray() });

    /// <summary>
    /// Returns the list at once and goes on filling it as events arrive, so it must be called
    /// before the action under test. An entry is the name, a space and the data, which is why the
    /// tests take the event's name with Split(' ')[0].
    /// </summary>
    private List<string> Listen(LinkApp app, params string[] events)
    {
        var got = new List<string>();
        app.In(() =>
        {
            foreach (var ev in events) app.Client.On(ev, e => got.Add(e.name + " " + e.data));
        });
        return got;
    }

    /// <summary>
    /// Counts the markers already there, so a second call waits for a new one. The list must come
    /// from Listen on the same app with testMarker among its events, or the wait is never met.
    /// </summary>
    private void Marker(LinkApp app, string player, List<string> got)
    {
        var n = got.Count(g => g.StartsWith("testMarker", StringComparison.Ordinal));
        _double.Push(new { player }, "testMarker", new { });
        app.WaitUntil(() => got.Count(g => g.StartsWith("testMarker", StringComparison.Ordinal)) > n, "the marker");
    }

    [Theory]
    [InlineData("1.2", true)]
    [InlineData("2.0.3.4", true)]
    [InlineData("2.1", true)]
    [InlineData("2.1.0", false)]
    [InlineData("3", false)]
    [InlineData("1.2.3.4.5", false)]
    [InlineData("1.x", false)]
    [InlineData("1..2", false)]
    [InlineData(" 1.2", false)]
    [InlineData("", false)]
    public void The_back_end_keeps_and_pushes_only_a_well_formed_version_at_or_below_the_release(string version, bool taken)
    {
        SeedAccounts(("p1", true), ("p2", false));
        _double.Control("releaseVersion", new { version = "2.1" });
        using var admin = new LinkApp(_double, device: "device-A");
        using var player = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        player.ConnectFromStart("p2");
        var got = Listen(player, "UpdateToVersionResponse", "testMarker");

        // Sent through the manager and not through AdminManager.SendVersionUpdate, whose own check
        // would stop the badly formed texts before they reached the back end.
        admin.In(() => admin.Manager.SendUpdateToVersion(version));
        // The event is logged whether the version is taken or not, so this wait serves both
        // outcomes. The marker goes out only after it.
        admin.WaitUntil(() => _double.Logged("admin event").Any(), "the version push");
        Marker(player, "p2", got);

        var stored = (JObject)_double.Control("storedServerInfo");
        if (taken)
        {
            // The first entry must be the version, ahead of the marker pushed later.
            Assert.Equal("UpdateToVersionResponse {\"version\":\"" + version + "\"}", got[0]);
            Assert.Equal(version, (string?)stored["latestBuildVersion"]);
            var action = Assert.Single((JArray)_double.Control("adminActions"));
            Assert.Equal(("p1", "UpdateToVersion"), ((string?)action["actor"], (string?)action["action"]));
        }
        else
        {
            Assert.Equal(new[] { "testMarker" }, got.Select(g => g.Split(' ')[0]));
            Assert.Null(stored["latestBuildVersion"]);
            Assert.Single(_double.Logged("version refused"));
            Assert.Empty((JArray)_double.Control("adminActions"));
        }
    }

    [Fact]
    public void A_version_push_from_a_player_is_refused()
    {
        SeedAccounts(("p2", false));
        // 1.0 is well formed and far below 9.0, so the only ground left for the refusal is that p2
        // is no administrator.
        _double.Control("releaseVersion", new { version = "9.0" });
        using var player = new LinkApp(_double, device: "device-B");
        player.ConnectFromStart("p2");
        player.In(() => player.Manager.SendUpdateToVersion("1.0"));
        player.WaitUntil(() => _double.Logged("admin refused").Any(), "the refusal");
        Assert.Null(((JObject)_double.Control("storedServerInfo"))["latestBuildVersion"]);
    }

    /// <summary>
    /// The days travel as text, so the cases cover zero, a negative number, a fraction, an empty
    /// string and a word.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("2.5")]
    [InlineData("")]
    [InlineData("abc")]
    public void A_refused_access_ban_pushes_nothing_and_the_player_stays(string days)
    {
        SeedAccounts(("p1", true), ("p2", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var banned = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        banned.ConnectFromStart("p2");
        var got = Listen(banned, "AccessBanResponse", "testMarker");

        // The callback gives null for a ban that succeeded, so null cannot also mean that no
        // answer has come yet; the word "unset" does that.
        string? error = "unset";
        string? raw = null;
        admin.In(() => AdminManager.AddAccessBan("p2", days, "spam", e => error = e));
        // The same call relayed whatever its answer: the back end still holds the push.
        admin.In(() => APICallSocketIO.POST(_double.ApiBase + "players/accessBan",
            new Dictionary<string, string> { ["playerId"] = "p2", ["daysNumber"] = days, ["reason"] = "spam" },
            r => raw = r.text ?? "", in_action: CONSTS.SocketAction_AccessBan, in_actionParams: "p2," + days, in_receiverId: "p2"));
        // Both answers must be in before the marker is pushed. Otherwise a ban push could still
        // arrive after it and go unnoticed.
        admin.WaitUntil(() => error != "unset" && raw is not null, "the bans' answers");
        Marker(banned, "p2", got);

        Assert.Contains("error", raw);
        Assert.StartsWith("error: ", error);
        Assert.Equal(new[] { "testMarker" }, got.Select(g => g.Split(' ')[0]));
        Assert.True(banned.IsLoggedIn);
        // The back end must also still hold p2's socket, which the app's own login state would not
        // show.
        Assert.Contains(_double.Sockets().OfType<JObject>(), s => (string?)s["player"] == "p2");
        Assert.Empty((JArray)_double.Control("adminActions"));
    }

    [Fact]
    public void An_access_ban_past_the_stores_last_date_is_refused_with_the_datetime_error()
    {
        SeedAccounts(("p1", true), ("p2", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var banned = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        banned.ConnectFromStart("p2");
        var got = Listen(banned, "AccessBanResponse", "testMarker");

        string? error = "unset";
        // 9000 is a whole number above zero, so it passes the checks that refuse 0 or 2.5. What
        // fails is the end date, about 24.6 years ahead.
        admin.In(() => AdminManager.AddAccessBan("p2", "9000", "spam", e => error = e));
        admin.WaitUntil(() => error != "unset", "the ban's answer");
        Marker(banned, "p2", got);

        Assert.Contains("Incorrect datetime", error);
        Assert.Equal(new[] { "testMarker" }, got.Select(g => g.Split(' ')[0]));
        Assert.True(banned.IsLoggedIn);
    }

    [Fact]
    public void A_stored_access_ban_logs_the_banned_player_out_and_is_kept_with_its_actor()
    {
        // p3 is a bystander, whose list must stay free of the ban.
        SeedAccounts(("p1", true), ("p2", false), ("p3", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var banned = new LinkApp(_double, device: "device-B");
        using var other = new LinkApp(_double, device: "device-C");
        admin.ConnectFromStart("p1");
        banned.ConnectFromStart("p2");
        other.ConnectFromStart("p3");
        var otherGot = Listen(other, "AccessBanResponse", "testMarker");

        string? error = "unset";
        admin.In(() => AdminManager.AddAccessBan("p2", "3", "spam", e => error = e));
        admin.WaitUntil(() => error != "unset", "the ban's answer");
        banned.WaitUntil(() => !banned.IsLoggedIn, "the banned player is logged out");
        // Pushed after p2 has been logged out, so a ban wrongly sent to p3 as well would stand
        // before the marker.
        Marker(other, "p3", otherGot);

        Assert.Null(error);
        Assert.Equal(new[] { "testMarker" }, otherGot.Select(g => g.Split(' ')[0]));
        var action = Assert.Single((JArray)_double.Control("adminActions"));
        Assert.Equal(("p1", "AccessBan", "p2"), ((string?)action["actor"], (string?)action["action"], (string?)action["target"]));
    }

    [Fact]
    public async Task The_access_ban_route_refuses_a_player_and_plain_HTTP()
    {
        SeedAccounts(("p1", true), ("p2", false));
        using var player = new LinkApp(_double, device: "device-B");
        player.ConnectFromStart("p2");
        string? error = "unset";
        // p2 is linked but not marked, so the route knows the caller and refuses it for lacking
        // the right.
        player.In(() => AdminManager.AddAccessBan("p1", "3", "spam", e => error = e));
        player.WaitUntil(() => error != "unset", "the ban's answer");
        Assert.Contains("Forbidden: txtInvalidRequest", error);

        // A bare client has no player's link behind it. It gets status 403 with the same text,
        // whatever player the form names.
        using var http = new HttpClient();
        var reply = await http.PostAsync(_double.ApiBase + "players/accessBan",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["playerId"] = "p2", ["daysNumber"] = "3", ["reason"] = "x" }));
        Assert.Equal(403, (int)reply.StatusCode);
        Assert.Contains("Forbidden: txtInvalidRequest", await reply.Content.ReadAsStringAsync());
        Assert.Empty((JArray)_double.Control("adminActions"));
        Assert.True(player.IsLoggedIn);
    }

    /// <summary>
    /// Runs the back end's admin.js under node on the given data folder and returns its exit code
    /// with both output streams joined. ArgumentList passes each argument whole, so a folder path
    /// with spaces stays one argument.
    /// </summary>
    private static (int Code, string Output) Operator(string folder, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(BackendDouble.Folder, "tools", "admin.js"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(folder);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended, so this check has to come before
        // the return.
        Assert.True(p.WaitForExit(60000), "the operator's command ends");
        return (p.ExitCode, output);
    }

    [Fact]
    public void The_operators_command_marks_an_administrator_and_sets_the_release_in_the_running_servers_store()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-admin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it works in.
            using var server = BackendDouble.StartWithData(folder);
            server.Control("accounts", new { accounts = new[] { new { id = "p1", nickname = "ana" } } });
            // The command ends with 2 when it refuses: 1.x is no version, and p9 is not among the
            // accounts. The accepted calls end with 0.
            Assert.Equal(2, Operator(folder, "release", "1.x").Code);
            Assert.Equal(2, Operator(folder, "admin", "p9", "on").Code);
            Assert.Equal(0, Operator(folder, "admin", "p1", "on").Code);
            Assert.Equal(0, Operator(folder, "release", "4.2").Code);

            using var admin = new LinkApp(server, device: "device-A");
            admin.ConnectFromStart("p1");
            var got = Listen(admin, "UpdateToVersionResponse");
            // 4.2 equals the release just set, the highest version allowed. That it passes shows
            // the running server has taken up both changes made by the other process.
            admin.In(() => admin.Manager.SendUpdateToVersion("4.2"));
            admin.WaitUntil(() => got.Count == 1, "the pushed version");
            Assert.Equal("4.2", (string?)((JObject)server.Control("storedServerInfo"))["latestBuildVersion"]);
            // The two refused commands leave no entry; the accepted ones are listed in the order
            // they were made.
            Assert.Equal(new[] { "MarkAdmin", "ReleaseVersion", "UpdateToVersion" },
                ((JArray)server.Control("adminActions")).Select(a => (string)a["action"]!));

            Assert.Equal(0, Operator(folder, "admin", "p1", "off").Code);
            // The link opened while p1 was marked is still in use, so the right is checked for
            // each event and not just on connecting. 4.1 lies below the release, which leaves the
            // missing mark as the only ground for refusal.
            admin.In(() => admin.Manager.SendUpdateToVersion("4.1"));
            admin.WaitUntil(() => server.Logged("admin refused").Any(), "the refusal once unmarked");
            Assert.Equal("4.2", (string?)((JObject)server.Control("storedServerInfo"))["latestBuildVersion"]);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A null message means that the version was sent. The panel knows nothing of the release here
    /// and judges the form alone: two to four whole numbers with dots between them and no space.
    /// </summary>
    [Theory]
    [InlineData("1.2", null)]
    [InlineData("1.2.3.4", null)]
    [InlineData("1", AdminManager.VersionFormMessage)]
    [InlineData("1.2.3.4.5", AdminManager.VersionFormMessage)]
    [InlineData("1.2a", AdminManager.VersionFormMessage)]
    [InlineData("1.2 ", AdminManager.VersionFormMessage)]
    [InlineData("", AdminManager.VersionFormMessage)]
    public void The_panel_sends_only_a_version_of_two_to_four_whole_numbers(string typed, string? message)
    {
        SeedAccounts(("p1", true));
        using var admin = new LinkApp(_double, device: "device-A");
        admin.ConnectFromStart("p1");
        Assert.Equal(message, admin.In(() => AdminManager.SendVersionUpdate(typed)));
        // A barrier: an event sent after the version is logged after it.
        admin.In(() => admin.Manager.Admin_GetChattingChannels());
        admin.WaitUntil(() => _double.Logged("Admin_GetChattingChannels").Any(), "the barrier");
        // The barrier is already logged, so a count of 0 means the version was held back and not
        // merely late.
        Assert.Equal(message is null ? 1 : 0, _double.Logged("UpdateToVersion").Count());
    }

    [Fact]
    public void The_access_ban_event_pushes_only_a_stored_ban_and_only_to_the_banned_player()
    {
        SeedAccounts(("p1", true), ("p2", false), ("p3", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var banned = new LinkApp(_double, device: "device-B");
        using var other = new LinkApp(_double, device: "device-C");
        admin.ConnectFromStart("p1");
        banned.ConnectFromStart("p2");
        other.ConnectFromStart("p3");
        var got = Listen(banned, "AccessBanResponse", "testMarker");
        var otherGot = Listen(other, "AccessBanResponse", "testMarker");

        // This sends the event alone. No ban of p2 is stored yet, so the back end refuses to pass
        // it on.
        admin.In(() => admin.Manager.SendAccessBan("p2", "3"));
        admin.WaitUntil(() => _double.Logged("ban push refused").Any(), "the refused push");
        Marker(banned, "p2", got);
        Assert.Equal(new[] { "testMarker" }, got.Select(g => g.Split(' ')[0]));
        Assert.True(banned.IsLoggedIn);

        // The ban stored by its route with no relay asked: the event then tells the banned player.
        string? stored = null;
        // Without the in_action arguments the route stores the ban but tells nobody, which is why
        // p2 is still logged in afterwards.
        admin.In(() => APICallSocketIO.POST(_double.ApiBase + "players/accessBan",
            new Dictionary<string, string> { ["playerId"] = "p2", ["daysNumber"] = "3", ["reason"] = "spam" }, r => stored = r.text ?? ""));
        admin.WaitUntil(() => stored is not null, "the stored ban");
        Assert.True(banned.IsLoggedIn);
        // The very event that was refused before now goes through, because the ban it speaks of is
        // stored.
        admin.In(() => admin.Manager.SendAccessBan("p2", "3"));
        banned.WaitUntil(() => !banned.IsLoggedIn, "the banned player is logged out");
        Marker(other, "p3", otherGot);
        Assert.Equal(new[] { "testMarker" }, otherGot.Select(g => g.Split(' ')[0]));
        // The back end must have let go of p2's socket too, so the logout is not just a change
        // inside the app.
        Assert.DoesNotContain(_double.Sockets().OfType<JObject>(), s => (string?)s["player"] == "p2");
    }
}
