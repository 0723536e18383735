/*
 * Exercises the test server through game clients: SeedAccounts fills it, LinkApp clients connect
 * as administrator p1 or as players, and the tests compare what arrives with what the server
 * logged and stored. Listeners are registered with Listen before the request they watch, since an
 * event that arrives earlier would be missed. Absence is proved with Marker, which pushes a final
 * event and lets the test check that nothing else came before it. The maintenance command test
 * stands apart: it starts a server on its own temporary folder and runs the node script against
 * that same folder.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

// The back end's side of the panel's lookup, the chat ban push, the moderation of the chat
// channels and the whole-app maintenance, against the server the tests start.
[Collection(BackendCollection.Name)]
public sealed class AdminModerationBackEndTests
{
    /// <summary>
    /// The fixture's server is shared by the tests of the collection, so its accounts, clubs, chat
    /// and log outlive a single test unless they are reset.
    /// </summary>
    private readonly BackendDouble _double;

    public AdminModerationBackEndTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // xUnit builds a new instance for each test case, so this runs before each row of a theory
        // too. Seeding therefore belongs in the test body, after the reset.
        _double.Reset();
    }

    /// <summary>
    /// The anonymous objects give the control call its JSON keys (id, nickname, admin). Tests seed
    /// before ConnectFromStart, because the clients log in under these ids.
    /// </summary>
    private void SeedAccounts(params (string Id, string Nickname, bool Admin)[] accounts) =>
        _double.Control("accounts", new { accounts = accounts.Select(a => new { id = a.Id, nickname = a.Nickname, admin = a.Admin }).ToArray() });

    /// <summary>
    /// Returns the list at once and lets the handlers keep appending to it in arrival order, so
    /// callers poll the same list while they wait. Separate calls fill separate lists, even for the
    /// same event.
    /// </summary>
    private static List<JObject> Listen(LinkApp app, params string[] events)
    {
        var got = new List<JObject>();
        app.In(() =>
        {
            foreach (var ev in events)
                app.Client.On(ev, e => got.Add(new JObject { ["event"] = e.name, ["data"] = e.data is null ? null : JToken.Parse(e.data.ToString()!) }));
        });
        return got;
    }

    /// <summary>
    /// Waits out events that should not come. It relies on pushes to one player arriving in the
    /// order they were sent: anything sent to the player before the marker is already in the list
    /// when the marker shows up. The list must have been made with testMarker among its events, or
    /// the wait cannot end well.
    /// </summary>
    private void Marker(LinkApp app, string player, List<JObject> got)
    {
        // Counted before the push, so a marker from an earlier call does not satisfy the wait.
        var n = got.Count(g => (string?)g["event"] == "testMarker");
        _double.Push(new { player }, "testMarker", new { });
        app.WaitUntil(() => got.Count(g => (string?)g["event"] == "testMarker") > n, "the marker");
    }

    private static IEnumerable<string> Events(List<JObject> got) => got.Select(g => (string)g["event"]!);

    /// <summary>
    /// The rows fix the matching rules: an exact id, then a name regardless of case ("BOB") and of
    /// surrounding spaces (" bob "). Carla is seeded but does not connect, hence online "0". A null
    /// id selects the not-found branch, which the empty input must take as well.
    /// </summary>
    [Theory]
    [InlineData("p2", "p2", "bob", "1", "0")]
    [InlineData("BOB", "p2", "bob", "1", "0")]
    [InlineData(" bob ", "p2", "bob", "1", "0")]
    [InlineData("p3", "p3", "carla", "0", "0")]
    [InlineData("nobody", null, null, null, null)]
    [InlineData("", null, null, null, null)]
    public void The_lookup_finds_a_player_by_id_then_by_name_and_tells_where_it_is(string typed, string? id, string? name, string? online, string? lobby)
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false), ("p3", "carla", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        var got = Listen(admin, "Admin_getPlayerByIdOrNameAndOnlineStatusResponse");

        admin.In(() => admin.Manager.Admin_getPlayerByIdOrNameAndOnlineStatus(typed));
        admin.WaitUntil(() => got.Count == 1, "the lookup's answer");

        // The first "data" is the key Listen adds, the second belongs to the answer itself, which
        // wraps its fields once more.
        var data = (JObject)got[0]["data"]!["data"]!;
        if (id is null)
        {
            // A miss is told by notFound "1" with the isOnline key left out, so a reader must test
            // notFound before it looks at the status fields.
            Assert.Equal("1", (string?)data["notFound"]);
            Assert.Null(data["isOnline"]);
            return;
        }
        Assert.Null(data["notFound"]);
        Assert.Equal((id, name, online, "0", "0", lobby),
            ((string?)data["playerId"], (string?)data["playerName"], (string?)data["isOnline"], (string?)data["isPlaying"], (string?)data["isInChair"], (string?)data["isInTableList"]));
    }

    [Fact]
    public void The_lookup_tells_a_player_in_the_lobby_and_refuses_a_player_asking()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        var joined = Listen(bob, "joinRoomResponse");
        // Bob enters the lobby by asking for the table list. The joinRoomResponse is awaited
        // before the lookup, otherwise the administrator could ask while isInTableList is still
        // "0".
        bob.In(() => bob.Client.Emit("getTableList2", new JObject()));
        bob.WaitUntil(() => joined.Count > 0, "bob in the table list");

        var got = Listen(admin, "Admin_getPlayerByIdOrNameAndOnlineStatusResponse");
        admin.In(() => admin.Manager.Admin_getPlayerByIdOrNameAndOnlineStatus("bob"));
        admin.WaitUntil(() => got.Count == 1, "the lookup's answer");
        Assert.Equal("1", (string?)got[0]["data"]!["data"]!["isInTableList"]);

        var bobGot = Listen(bob, "Admin_getPlayerByIdOrNameAndOnlineStatusResponse", "testMarker");
        bob.In(() => bob.Manager.Admin_getPlayerByIdOrNameAndOnlineStatus("ana"));
        // The log is awaited before the marker is pushed. The marker travels by another route than
        // bob's request, so without this wait it could arrive before the server had even handled
        // the lookup, and the check would prove nothing.
        bob.WaitUntil(() => _double.Logged("admin refused").Any(), "the refusal");
        Marker(bob, "p2", bobGot);
        Assert.Equal(new[] { "testMarker" }, Events(bobGot));
    }

    [Fact]
    public void A_chat_ban_is_pushed_only_when_stored_and_only_to_the_banned_player_whose_next_line_is_refused()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false), ("p3", "carla", false));
        // Carla shares club 7 with bob, so a push sent to the club instead of to the banned player
        // would show up in her list.
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2", "p3" } } } });
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        using var carla = new LinkApp(_double, device: "device-C");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        carla.ConnectFromStart("p3");
        var bobGot = Listen(bob, "ChatBanResponse", "testMarker");
        var carlaGot = Listen(carla, "ChatBanResponse", "testMarker");

        // Nothing stored yet: the push is held.
        admin.In(() => admin.Manager.SendChatBan("p2", "3"));
        admin.WaitUntil(() => _double.Logged("ban push refused").Any(), "the held push");
        Marker(bob, "p2", bobGot);
        Assert.Equal(new[] { "testMarker" }, Events(bobGot));

        string? answer = null;
        // Both callbacks set the answer, so a failed call ends the wait and then fails on the
        // missing "ok" rather than running into the timeout.
        admin.In(() => PlayerManagerProfileAPI.CallAddBanChat("p2", "3", "spam", t => answer = t, () => answer = "failed"));
        admin.WaitUntil(() => answer is not null, "the stored ban");
        Assert.Contains("ok", answer);
        // The same call as the one held above. Only the stored ban differs, which shows that the
        // server decides by its store and not by the request.
        admin.In(() => admin.Manager.SendChatBan("p2", "3"));
        bob.WaitUntil(() => bobGot.Any(g => (string?)g["event"] == "ChatBanResponse"), "the ban's push");
        // Pushed after bob has his ban, so a copy sent to carla along with his would be ahead of
        // her marker.
        Marker(carla, "p3", carlaGot);
        Assert.Equal(new[] { "testMarker" }, Events(carlaGot));

        // Unlike the lookup's answer, this push carries its fields directly in the event's data,
        // without a second "data" level.
        var push = (JObject)bobGot.First(g => (string?)g["event"] == "ChatBanResponse")["data"]!;
        Assert.Equal("p2", (string?)push["bannedPlayerId"]);
        var from = DateTime.ParseExact((string)push["dateTime"]!, "yyyy-MM-dd HH:mm:ss", null);
        var until = DateTime.ParseExact((string)push["banExpirationDateTime"]!, "yyyy-MM-dd HH:mm:ss", null);
        // Both times come from the push, so the test machine's clock plays no part. The margin of
        // 0.01 day is about 14 minutes around the three days asked for.
        Assert.InRange((until - from).TotalDays, 2.99, 3.01);

        var line = new GlobalChat.ChatMessage { playerId = "p2", playerName = "bob", message = "hello", important = "N" };
        // SendChat takes the channel and the line by reference, so both need variables. "7c" is
        // the chat channel of club 7.
        var channel = "7c";
        bob.In(() => bob.Manager.SendChat(ref channel, ref line));
        bob.WaitUntil(() => _double.Logged("newMessage refused").Any(), "the refused line");
        // The refusal has to come before storing: a line kept in the channel would still reach
        // whoever reads it later.
        Assert.Empty((JArray)_double.Control("chat", new { channelId = "7c" }));
    }

    /// <summary>
    /// Sends a line with blank sender fields and returns without waiting for the server. Callers
    /// poll the stored chat before they use the line or its id.
    /// </summary>
    private static string Post(LinkApp app, string channel, string text)
    {
        var line = new GlobalChat.ChatMessage { playerId = "", playerName = "", message = text, important = "N" };
        app.In(() => app.Manager.SendChat(ref channel, ref line));
        return text;
    }

    [Fact]
    public void An_administrator_lists_the_channels_reads_deletes_marks_and_posts_and_the_players_see_it()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        // The administrator belongs to neither club and Bees has no members, yet both must be
        // listed: the channel list does not depend on membership.
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2" } }, new { id = "8", name = "Bees", members = Array.Empty<string>() } } });
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        // The removal mark is put before the text with a comma between them, so a text with its
        // own comma shows that the rest of the line is kept whole.
        Post(bob, "7c", "first, with a comma");
        Post(bob, "7c", "second");
        Post(bob, "7c", "third");
        bob.WaitUntil(() => ((JArray)_double.Control("chat", new { channelId = "7c" })).Count == 3, "bob's lines");
        // Stored order is sending order, so ids[0], ids[1] and ids[2] stand for "first", "second"
        // and "third". That is why the wait above asks for all three lines.
        var ids = ((JArray)_double.Control("chat", new { channelId = "7c" })).Select(l => (string)l["_id"]!).ToArray();

        var got = Listen(admin, "Admin_GetChattingChannelsResponse", "Admin_GetChannelChatsResponse", "Admin_EditChat_MarkDeletedResponse",
            "Admin_EditChat_MarkInappropriateResponse", "Admin_EditChat_newMessageResponse");
        var bobGot = Listen(bob, "sendPublicMessageResponse");
        // Gives the nth event of that name, or null while it has not arrived, so it serves both as
        // a wait condition and as a getter.
        JObject? Got(string ev, int nth = 0) => got.Where(g => (string?)g["event"] == ev).Skip(nth).FirstOrDefault();
        admin.In(() => admin.Manager.Admin_GetChattingChannels());
        admin.WaitUntil(() => Got("Admin_GetChattingChannelsResponse") is not null, "the channels");
        Assert.Equal(new[] { "7:Aces", "8:Bees" }, ((JArray)Got("Admin_GetChattingChannelsResponse")!["data"]!["data"]!).Select(c => (string)c["id"]! + ":" + (string)c["name"]!));

        admin.In(() => admin.Manager.Admin_EditChat_MarkDeleted("7c", ids[1]));
        admin.In(() => admin.Manager.Admin_EditChat_MarkInappropriate("7c", ids[0]));
        // A line of another channel is not this channel's to change.
        admin.In(() => admin.Manager.Admin_EditChat_MarkDeleted("All", ids[2]));
        // Quotes and a line break have to be escaped on the way out and restored on the way back,
        // and the same text is expected at every check below.
        var typed = "say \"hi\"\nnext line";
        admin.In(() => admin.Manager.Admin_EditChat_newMessage("7c", new GlobalChat.ChatMessage { playerId = "p1", playerName = "forged", important = "N", message = typed }));
        bool Echoed() => bobGot.Any(g => (string?)g["data"]!["data"]!["message"] == typed);
        admin.WaitUntil(() => Got("Admin_EditChat_newMessageResponse") is not null && Got("Admin_EditChat_MarkInappropriateResponse") is not null
            && Got("Admin_EditChat_MarkDeletedResponse") is not null, "the edits and the post");
        bob.WaitUntil(Echoed, "the post reaching bob");
        // The one refusal is the deletion sent under "All" for ids[2], a line of 7c. Single also
        // shows that the other edits and the post were accepted.
        Assert.Single(_double.Logged("admin action refused"));

        Assert.Equal(ids[1], (string?)Got("Admin_EditChat_MarkDeletedResponse")!["data"]!["_id"]);
        Assert.Equal(ids[0], (string?)Got("Admin_EditChat_MarkInappropriateResponse")!["data"]!["_id"]);
        var posted = (JObject)Got("Admin_EditChat_newMessageResponse")!["data"]!["data"]!;
        // The request said "forged" and "N", while the stored line says "ana" and "Y": the server
        // takes the name from the account and marks an administrator's post important itself.
        Assert.Equal((typed, "ana", "Y"), ((string?)posted["message"], (string?)posted["playerName"], (string?)posted["important"]));
        // Bob must receive the very record the administrator got. Comparing the JSON text makes
        // the order of the properties count too.
        Assert.Equal(posted.ToString(), bobGot.Single(g => (string?)g["data"]!["data"]!["message"] == typed)["data"]!["data"]!.ToString());

        // The panel itself asks for the world channel's lines when the channel list comes: the
        // club's answer is the one holding its lines.
        JArray? ClubLines() => got.Where(g => (string?)g["event"] == "Admin_GetChannelChatsResponse").Select(g => (JArray)g["data"]!["data"]!)
            .FirstOrDefault(a => a.Any(l => (string?)l["channelId"] == "7c"));
        admin.In(() => admin.Manager.Admin_GetChannelChats("7c"));
        admin.WaitUntil(() => ClubLines() is not null, "the channel's lines");
        var lines = ClubLines()!.Select(l => (string)l["message"]!).ToArray();
        // The four lines traced: the first gets the mark in front, the second is deleted, the
        // third survives the deletion sent under the wrong channel, and the post comes last.
        Assert.Equal(new[] { "->*@*chatInappropriate*@*<-,first, with a comma", "third", typed }, lines);
        // Only edits that were carried out are recorded. The refused deletion and the two reading
        // requests leave no entry.
        Assert.Equal(new[] { "DeleteChat", "MarkInappropriate", "PostChat" },
            ((JArray)_double.Control("adminActions")).Select(a => (string)a["action"]!));
    }

    [Fact]
    public void A_player_can_neither_read_nor_change_the_channels_through_the_moderation_events()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2" } } } });
        using var bob = new LinkApp(_double, device: "device-B");
        bob.ConnectFromStart("p2");
        Post(bob, "7c", "mine");
        bob.WaitUntil(() => ((JArray)_double.Control("chat", new { channelId = "7c" })).Count == 1, "bob's line");
        var id = (string)((JArray)_double.Control("chat", new { channelId = "7c" }))[0]["_id"]!;
        var got = Listen(bob, "Admin_GetChattingChannelsResponse", "Admin_GetChannelChatsResponse", "Admin_EditChat_MarkDeletedResponse", "Admin_EditChat_newMessageResponse", "testMarker");

        bob.In(() =>
        {
            bob.Manager.Admin_GetChattingChannels();
            bob.Manager.Admin_GetChannelChats("7c");
            bob.Manager.Admin_EditChat_MarkDeleted("7c", id);
            bob.Manager.Admin_EditChat_newMessage("All", new GlobalChat.ChatMessage { playerId = "p2", playerName = "bob", important = "Y", message = "fake" });
        });
        // One refusal for each event sent above. Awaiting all of them makes sure the requests are
        // handled before the marker goes out and the stored chat is read.
        bob.WaitUntil(() => _double.Logged("admin refused").Count() == 4, "the four refusals");
        Marker(bob, "p2", got);
        Assert.Equal(new[] { "testMarker" }, Events(got));
        // Bob's line is still there although he wrote it himself: owning a line gives no right to
        // delete it through the moderation event.
        Assert.Single((JArray)_double.Control("chat", new { channelId = "7c" }));
        Assert.Empty((JArray)_double.Control("chat", new { channelId = "All" }));
    }

    [Fact]
    public void A_whole_app_maintenance_pushes_the_stored_message_and_keeps_players_out_until_it_ends()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        var bobGot = Listen(bob, "MaintenanceResponse", "testMarker");

        // Nothing running: the push is refused whatever the payload says.
        admin.In(() => admin.Manager.SendApplicationOnMaintenance("1", "forged"));
        admin.WaitUntil(() => _double.Logged("admin action refused").Any(), "the refused push");
        Marker(bob, "p2", bobGot);
        Assert.Equal(new[] { "testMarker" }, Events(bobGot));

        // A player's call to start it is refused.
        string? refused = null;
        bob.In(() => APICallSocketIO.GET(_double.ApiBase + "players/setApplicationVersionOnMaintenance/1.0", null, r => refused = r.text, in_isHighPriority: true));
        bob.WaitUntil(() => refused is not null, "the player's refused call");
        Assert.Contains("Forbidden: txtInvalidRequest", refused);
        // A missing maintenance key means that none is running, so the refused call changed
        // nothing in the store.
        Assert.Null(((JObject)_double.Control("storedServerInfo"))["maintenance"]);

        string? answer = null;
        admin.In(() => APICallSocketIO.GET(_double.ApiBase + "players/setApplicationVersionOnMaintenance/1.0", null, r => answer = r.text, in_isHighPriority: true));
        admin.WaitUntil(() => answer is not null, "the maintenance's start");
        var result = (JObject)JObject.Parse(answer!)["result"]!;
        Assert.Equal("1", (string?)result["maintenanceId"]);
        var message = (string)result["maintenanceMessage"]!;
        Assert.False(string.IsNullOrEmpty(message));

        // The payload is wrong on purpose. The push below must carry the id "1" and the message
        // returned by the start, not "7" and "forged".
        admin.In(() => admin.Manager.SendApplicationOnMaintenance("7", "forged"));
        bob.WaitUntil(() => bobGot.Any(g => (string?)g["event"] == "MaintenanceResponse"), "the maintenance push");
        var push = (JObject)bobGot.First(g => (string?)g["event"] == "MaintenanceResponse")["data"]!;
        Assert.Equal(("1", message), ((string?)push["maintenanceId"], (string?)push["maintenanceMessage"]));
        var info = (JObject)_double.Control("storedServerInfo");
        Assert.Equal(("1", message), ((string?)info["maintenance"], (string?)info["message"]));

        _double.Control("appMaintenance", new { end = true });
        Assert.Null(((JObject)_double.Control("storedServerInfo"))["maintenance"]);
        // The push refused at the beginning and the player's refused start are absent: the record
        // holds the actions that took effect, in their order.
        Assert.Equal(new[] { "StartMaintenance", "ApplicationMaintenance", "EndMaintenance" },
            ((JArray)_double.Control("adminActions")).Select(a => (string)a["action"]!));
    }

    /// <summary>
    /// Runs the admin script under node on the given data folder and returns its exit code with
    /// both output streams joined. ArgumentList passes each argument as it is, with no shell
    /// between, so an empty string or a text with "|" reaches the script unchanged.
    /// </summary>
    internal static (int Code, string Output) Operator(string folder, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(BackendDouble.Folder, "tools", "admin.js"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(folder);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended, so a command that hangs for a
        // minute fails here.
        Assert.True(p.WaitForExit(60000), "the operator's command ends");
        return (p.ExitCode, output);
    }

    [Fact]
    public async Task The_operators_command_plans_starts_and_ends_a_maintenance_in_the_running_servers_store()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-maint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Server and commands work on the same folder, which is how a command reaches a server
            // that is already running. Declared inside the try, the server is disposed before the
            // finally block deletes the folder.
            using var server = BackendDouble.StartWithData(folder);
            using var http = new HttpClient();
            // Exit code 2 answers unusable arguments: "x" where a number is expected, a zero, a
            // negative number and an empty message. None of them may leave a trace in the actions
            // checked at the end.
            Assert.Equal(2, Operator(folder, "maintenance", "plan", "9", "x", "30", "en|pr|it|es").Code);
            Assert.Equal(2, Operator(folder, "maintenance", "plan", "9", "10", "0", "en|pr|it|es").Code);
            Assert.Equal(2, Operator(folder, "maintenance", "start", "-5").Code);
            Assert.Equal(2, Operator(folder, "maintenance", "message", "").Code);

            Assert.Equal(0, Operator(folder, "maintenance", "plan", "9", "120", "30", "soon|breve|presto|pronto").Code);
            // Asked over HTTP without a restart, so the running server must see what the command
            // has just written.
            var planned = JObject.Parse(await http.GetStringAsync(server.ApiBase + "maintenance/getLatestMaintenanceData"));
            Assert.Equal(("9", "soon|breve|presto|pronto"), ((string?)planned["maintenanceData"]!["id"], (string?)planned["maintenanceData"]!["maintenanceMessages"]));

            Assert.Equal(0, Operator(folder, "maintenance", "message", "back soon|volto|torno|vuelvo").Code);
            Assert.Equal(0, Operator(folder, "maintenance", "start", "45").Code);
            var info = (JObject)server.Control("storedServerInfo");
            // The message set by its own command wins over the planned "soon|breve|presto|pronto",
            // and the text with its four parts is stored as one string.
            Assert.Equal(("1", "back soon|volto|torno|vuelvo"), ((string?)info["maintenance"], (string?)info["message"]));

            Assert.Equal(0, Operator(folder, "maintenance", "end").Code);
            Assert.Null(((JObject)server.Control("storedServerInfo"))["maintenance"]);
            Assert.Equal(new[] { "PlanMaintenance", "MaintenanceMessage", "StartMaintenance", "EndMaintenance" },
                ((JArray)server.Control("adminActions")).Select(a => (string)a["action"]!));
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or hide the real
            // one, so a failed cleanup is ignored.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
