/*
 * Sends chat through live client links to a back end under test and checks what it stores, echoes,
 * refuses and keeps over a restart. Actions run on a link through LinkApp.In. Because replies
 * arrive later, a test waits with WaitUntil for an echo, notice or refusal before it asserts.
 * Results are read from three places: the calls each client received (Heard, HeardLines), the
 * lines the back end holds (Lines) and its log of refusals (Refusals). The back end is shared
 * through the collection fixture and reset before each case; the restart test starts a separate
 * one on its own data folder.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.chat;

/// <summary>
/// The back end's own chat rules, over live clients: who may write and read which channel, the
/// markers, the line bound, the name and attention flag from the account, who hears joins and
/// leaves, the kept histories.
/// </summary>
[Collection(BackendCollection.Name)]
public class ChatBackendTests
{
    /// <summary>
    /// Shared with the other classes of the collection, so whatever one case seeds would still be
    /// there for the next without the reset in the constructor.
    /// </summary>
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so this reset
    /// runs before every one of them.
    /// </summary>
    public ChatBackendTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Sets up club "K", whose chat channel is "Kc". pA is the administrator and not a member; pO
    /// is in neither list and serves as the outsider. The second call has to name the same members
    /// again beside the level, because the level decides which level-up markers the back end lets
    /// through.
    /// </summary>
    private void SeedClub()
    {
        _double.Control("seed", new
        {
            admins = new[] { "pA" },
            clubs = new Dictionary<string, string[]> { ["K"] = new[] { "pM", "pN", "pB", "marianne9" } },
        });
        // The club has reached level 5, so its level markers up to 5 pass.
        _double.Control("clubs", new { clubs = new[] { new { id = "K", name = "Club K", level = 5, members = new[] { "pM", "pN", "pB", "marianne9" } } } });
    }

    // A payload that claims what only an administrator's account gives.
    internal static void Say(LinkApp app, string channel, string message) => app.In(() =>
    {
        // The forged name and the "Y" go out with each line sent through here, so a test that
        // finds the account's own name and flag in the store has shown that the payload's claims
        // were dropped.
        var line = new GlobalChat.ChatMessage { playerName = "forged name", important = "Y", message = message };
        app.Manager.SendChat(ref channel, ref line);
    });

    /// <summary>
    /// Rebuilds the payloads from the client's call log, whose entries read like
    /// "ReceivedChat({...}, true)": the prefix and the suffix are cut off and the JSON between them
    /// is parsed. With single set it returns live lines, where "data" is one object; otherwise
    /// histories, where "data" is an array. The log is a static member, so it is read inside app.In
    /// to get this link's calls.
    /// </summary>
    internal static List<JObject> Heard(LinkApp app, bool single)
    {
        string suffix = single ? ", true)" : ", false)";
        return app.In(() => PhotonChatManager.ReceivedCalls
            .Where(c => c.StartsWith("ReceivedChat(", StringComparison.Ordinal) && c.EndsWith(suffix, StringComparison.Ordinal))
            .Select(c => JsonConvert.DeserializeObject<JObject>(c["ReceivedChat(".Length..^suffix.Length], Texts)!)
            .ToList());
    }

    // Dates stay the texts the back end sent.
    private static readonly JsonSerializerSettings Texts = new() { DateParseHandling = DateParseHandling.None };

    /// <summary>
    /// Texts of the live lines in the order they arrived; lines that came as part of a history are
    /// not among them.
    /// </summary>
    private static List<string> HeardLines(LinkApp app) => Heard(app, true).Select(h => (string)h["data"]!["message"]!).ToList();

    /// <summary>
    /// Asks the back end for what it holds, so a check on storage does not depend on any client
    /// having received the line.
    /// </summary>
    private JArray Lines(string channel) => (JArray)_double.Control("chat", new { channelId = channel });

    /// <summary>
    /// Log entries are named after the request that was turned down, such as "newMessage refused"
    /// or "joinRoom refused".
    /// </summary>
    private List<JObject> Refusals(string ev) => _double.Logged(ev + " refused").ToList();

    // "x*2048" stands for 2048 times "x".
    private static string Expand(string message) =>
        Regex.Match(message, @"^(.)\*(\d+)$") is { Success: true } m ? string.Concat(Enumerable.Repeat(m.Groups[1].Value, int.Parse(m.Groups[2].Value))) : message;

    /// <summary>
    /// The rows come in pairs around a limit. Club K stands at level 5, so the marker with 5 passes
    /// and the one with 6 does not. The length limit is 2048 bytes, not characters: 2048 times "x"
    /// passes and 2049 does not, while 1025 times "é" is refused because each takes two bytes in
    /// UTF-8, 2050 in all. A marker has to be the whole line and well formed, so text before it or
    /// "99x" for its number gets it refused.
    /// </summary>
    [Theory]
    [InlineData("pA", "All", "hello all", true)]
    [InlineData("pM", "All", "hello all", false)]
    [InlineData("pM", "Kc", "hello club", true)]
    [InlineData("marianne9", "Kc", "hello club", true)]
    [InlineData("pO", "Kc", "hello club", false)]
    [InlineData("pB", "Kc", "banned but talking", false)]
    [InlineData("pM", "Zc", "no such club", false)]
    [InlineData("pM", "lobby", "hello lobby", false)]
    [InlineData("pM", "t_nowhere", "no running table", false)]
    [InlineData("pM", "Kc", "->*@*cLvlUp*@*<-,5", true)]
    [InlineData("pM", "Kc", "->*@*cLvlUp*@*<-,6", false)]
    [InlineData("pM", "Kc", "->*@*objReached*@*<-,12,1", false)]
    [InlineData("pM", "Kc", "->*@*chatInappropriate*@*<-,x", false)]
    [InlineData("pM", "Kc", "well done ->*@*cLvlUp*@*<-,5", false)]
    [InlineData("pM", "Kc", "->*@*cLvlUp*@*<-,99x", false)]
    [InlineData("pM", "Kc", "->*@*objReached*@*<-,12,2", false)]
    [InlineData("pM", "Kc", "half *@*<- marker", false)]
    [InlineData("pA", "All", "->*@*cLvlUp*@*<-,5", false)]
    [InlineData("pM", "Kc", "   ", false)]
    [InlineData("pM", "Kc", "x*2048", true)]
    [InlineData("pM", "Kc", "x*2049", false)]
    [InlineData("pM", "Kc", "é*1025", false)]
    public void A_line_is_kept_and_echoed_only_when_its_sender_may_write_there(string sender, string channel, string message, bool kept)
    {
        SeedClub();
        using var app = new LinkApp(_double, device: "device-" + sender);
        app.ConnectFromStart(sender);
        // pB belongs to the club and could otherwise write. The ban is placed once the link is
        // already up, so the refusal has to come from a check made when the line is sent, not at
        // login.
        if (sender == "pB") _double.Control("ban", new { player = "pB", kind = "chat", days = 1, push = false });
        // The expanded text is what gets sent, and the same string is compared with the stored
        // line and the echo, so a line cut short at the limit would fail the test.
        string text = Expand(message);

        Say(app, channel, text);
        // Waits for the outcome the row expects. Looking at the store straight after sending could
        // find it empty merely because the back end had not yet handled the line.
        if (kept) app.WaitUntil(() => Heard(app, true).Count > 0, "the echo");
        else app.WaitUntil(() => Refusals("newMessage").Count > 0, "the refusal");

        var lines = Lines(channel);
        if (!kept)
        {
            Assert.Empty(lines);
            // Exactly one refusal is expected, logged under the sender's id. When the text is
            // later looked for in it, the blank row searches for "hello" instead, since
            // JObject.ToString() indents its output and a search for three spaces could match the
            // layout.
            var refusal = Assert.Single(Refusals("newMessage"));
            Assert.Equal(sender, (string?)refusal["player"]);
            // The refusal names its reason, never the text.
            Assert.DoesNotContain(text.Trim().Length > 0 ? text : "hello", refusal.ToString());
            return;
        }
        // For "marianne9" the stored name has to be "marianne", its first 8 characters, in place
        // of the "forged name" that Say sent.
        var line = (JObject)Assert.Single(lines);
        Assert.Equal(text, (string?)line["message"]);
        Assert.Equal(sender, (string?)line["playerId"]);
        // The name is the account's cut to 8; "important" is "Y" for an administrator alone.
        Assert.Equal(sender.Length > 8 ? sender[..8] : sender, (string?)line["playerName"]);
        Assert.Equal(sender == "pA" ? "Y" : "N", (string?)line["important"]);
        // The echo must carry the id of the stored line, which ties the two together as one
        // message rather than two with equal text.
        var echo = (JObject)Heard(app, true)[0]["data"]!;
        Assert.Equal((string?)line["_id"], (string?)echo["_id"]);
        Assert.Equal(text, (string?)echo["message"]);
        Assert.Equal((string?)line["playerName"], (string?)echo["playerName"]);
        Assert.Empty(Refusals("newMessage"));
    }

    /// <summary>
    /// Shows that something did not arrive by sending a later line that must arrive. The outsider's
    /// complete list of lines is compared after that, so no fixed waiting time is needed.
    /// </summary>
    [Fact]
    public void A_club_line_reaches_the_members_alone_and_only_members_get_the_club_history()
    {
        SeedClub();
        using var m = new LinkApp(_double, device: "device-M");
        using var n = new LinkApp(_double, device: "device-N");
        using var o = new LinkApp(_double, device: "device-O");
        m.ConnectFromStart("pM");
        n.ConnectFromStart("pN");
        o.ConnectFromStart("pO");
        // The history request joins a member to the channel; an outsider's is refused and joins nothing.
        n.In(() => n.Manager.GetMessagesList("Kc"));
        // The outsider asks for the same history as the member; the refusal awaited below confirms
        // that the request has been handled before the club line is sent.
        o.In(() => o.Manager.GetMessagesList("Kc"));
        n.WaitUntil(() => Heard(n, false).Count == 1, "the member's history");
        o.WaitUntil(() => Refusals("GetMessagesList").Count == 1, "the outsider's refusal");
        // Nor does an outsider's join of the channel put it in.
        o.In(() => o.Manager.JoinRoom("Kc"));
        o.WaitUntil(() => Refusals("joinRoom").Count == 1, "the outsider's join refused");

        // Sent after both of the outsider's attempts were refused, so if either had still put it
        // into the channel, this line would reach it.
        Say(m, "Kc", "members only");
        n.WaitUntil(() => HeardLines(n).Contains("members only"), "the line at the other member");
        m.WaitUntil(() => HeardLines(m).Contains("members only"), "the echo");
        // A later line to "All" reaches the outsider, so the club line would have come before it.
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        o.In(() => o.Manager.GetMessagesList("All"));
        o.WaitUntil(() => Heard(o, false).Count == 1, "the outsider's history of All");
        // The outsider's history of "All" has already arrived, and with it the link has joined
        // that channel, so this line is delivered to it live.
        Say(a, "All", "to everyone");
        o.WaitUntil(() => HeardLines(o).Contains("to everyone"), "the line on All");
        // Compares the whole list and not just the presence of the last line, so a leaked club
        // line would show up here as an extra entry.
        Assert.Equal(new[] { "to everyone" }, HeardLines(o));
        // The history was requested before anything was written to "All", so it is empty, but it
        // still arrives as a reply.
        Assert.Empty((JArray)Heard(o, false)[0]["data"]!);

        // Asked for after the line was sent, so this history must contain it, unlike the empty one
        // of "All" above.
        m.In(() => m.Manager.GetMessagesList("Kc"));
        m.WaitUntil(() => Heard(m, false).Count == 1, "the member's history");
        Assert.Equal("members only", (string?)Heard(m, false)[0]["data"]![0]!["message"]);
    }

    /// <summary>
    /// p2 is a friend of p1, p3 shares a club with p1, and p4 has no tie to any of them. The three
    /// listeners join the table list first, because they can hear p1 come and go only while they
    /// are in it.
    /// </summary>
    [Fact]
    public void Table_list_joins_and_leaves_reach_the_joiners_friends_and_club_members_and_a_leave_without_a_join_reaches_nobody()
    {
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["K"] = new[] { "p1", "p3" } } });
        _double.Control("friends", new { friends = new[] { new { sender = "p2", receiver = "p1", accepted = true } } });
        using var one = new LinkApp(_double, device: "device-1");
        using var friend = new LinkApp(_double, device: "device-2");
        using var member = new LinkApp(_double, device: "device-3");
        using var stranger = new LinkApp(_double, device: "device-4");
        one.ConnectFromStart("p1");
        friend.ConnectFromStart("p2");
        member.ConnectFromStart("p3");
        stranger.ConnectFromStart("p4");
        // Each listener waits for the notice of its own join, so all three are known to be in the
        // list before p1 enters.
        foreach (var (app, id) in new[] { (friend, "p2"), (member, "p3"), (stranger, "p4") })
        {
            app.In(() => app.Manager.JoinRoom("tableList"));
            app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(Notice("OnChannelSubscribed", id)), "the own join");
        }

        one.In(() => one.Manager.JoinRoom("tableList"));
        friend.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(Notice("OnChannelSubscribed", "p1")), "the friend hears the join");
        member.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(Notice("OnChannelSubscribed", "p1")), "the club member hears the join");
        one.In(() => one.Manager.LeaveRoom("tableList"));
        // The leave is confirmed at the leaver before it is repeated, so the three leaves that
        // follow surely start from outside the list.
        one.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(Notice("OnChannelUnsubscribed", "p1")), "the leaver hears its leave");
        friend.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(Notice("OnChannelUnsubscribed", "p1")), "the friend hears the leave");
        // The lobby's repeated leave while outside the list, several times: nobody hears of it.
        for (int i = 0; i < 3; i++) one.In(() => one.Manager.LeaveRoom("tableList"));

        // Every link's own table-list join (after a leave) comes after all of the above.
        foreach (var (app, id) in new[] { (one, "p1"), (friend, "p2"), (member, "p3"), (stranger, "p4") })
        {
            // p1 is already outside the list, so it just joins; the others have to leave first, or
            // their join would not be a second one.
            if (id != "p1") app.In(() => app.Manager.LeaveRoom("tableList"));
            app.In(() => app.Manager.JoinRoom("tableList"));
            // Counts to two: the join made earlier in the test and this one. When the second
            // arrives, any notice caused by p1's repeated leaves would have arrived before it, so
            // the counts below are final.
            app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count(c => c == Notice("OnChannelSubscribed", id)) == 2, "the own second join");
        }
        Assert.Single(one.In(() => PhotonChatManager.ReceivedCalls.Where(c => c == Notice("OnChannelUnsubscribed", "p1")).ToList()));
        // p4 stayed in the list while the other three rejoined and must have heard of none of
        // them. Its own notices carry "p4" and do not match.
        Assert.DoesNotContain(stranger.In(() => PhotonChatManager.ReceivedCalls.ToList()), c => c.Contains("\"p1\"") || c.Contains("\"p2\"") || c.Contains("\"p3\""));
        Assert.Single(friend.In(() => PhotonChatManager.ReceivedCalls.Where(c => c == Notice("OnChannelUnsubscribed", "p1")).ToList()));
    }

    /// <summary>
    /// Builds the log entry exactly as the client records it, for example
    /// OnChannelSubscribed({"playerId":"p1","channelId":"tableList"}). The tests compare whole
    /// strings, so key order and the absence of spaces matter.
    /// </summary>
    private static string Notice(string kind, string player) => kind + "({\"playerId\":\"" + player + "\",\"channelId\":\"tableList\"})";

    /// <summary>
    /// Of four links, p1 and p2 sit at the table, p3 joins its channel as a spectator and p4 stays
    /// outside.
    /// </summary>
    [Fact]
    public void On_a_running_table_the_seated_and_the_watchers_write_and_read_and_nobody_else()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3", "p4");
        var (a, b, spectator, outsider) = (live.Apps[0], live.Apps[1], live.Apps[2], live.Apps[3]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        spectator.In(() => spectator.Manager.JoinRoom(LiveTable.Name));
        // The spectator may write only once its join has been handled, so its own notice is
        // awaited before any line is sent.
        spectator.WaitUntil(() => spectator.In(() => PhotonChatManager.ReceivedCalls.Any(c => c.Contains("\"playerId\":\"p3\"") && c.StartsWith("OnChannelSubscribed("))), "the spectator's join");

        Say(outsider, LiveTable.Name, "from outside");
        // Sent on the same link after the outsider's line, so once this request is refused the
        // line before it has been dealt with too.
        outsider.In(() => outsider.Manager.GetMessagesList(LiveTable.Name));
        outsider.WaitUntil(() => Refusals("GetMessagesList").Count == 1, "the outsider's history refused");
        Say(spectator, LiveTable.Name, "from the rail");
        Say(a, LiveTable.Name, "from the chair");
        b.WaitUntil(() => HeardLines(b).Count == 2, "the spectator's and the seated line");
        // The two lines travel over different links and may arrive in either order, so they are
        // sorted before comparing; "from the chair" sorts before "from the rail".
        Assert.Equal(new[] { "from the chair", "from the rail" }, HeardLines(b).Order());
        Assert.Single(Refusals("newMessage"));
        Assert.Equal(2, Lines(LiveTable.Name).Count);
        spectator.In(() => spectator.Manager.GetMessagesList(LiveTable.Name));
        // (The room's snapshot already brought one history, from before the lines.)
        spectator.WaitUntil(() => Heard(spectator, false).Any(h => ((JArray)h["data"]!).Count == 2), "the spectator's history with both lines");
        Assert.Empty(HeardLines(outsider));
    }

    /// <summary>
    /// Uses a back end of its own, because the test kills it and needs its data to stay in a folder
    /// that the next start reads again.
    /// </summary>
    [Fact]
    public void The_newest_50_lines_of_All_and_of_a_club_outlive_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-chat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = BackendDouble.StartWithData(folder);
            server.Control("seed", new { admins = new[] { "pA" }, clubs = new Dictionary<string, string[]> { ["K"] = new[] { "pA" } } });
            using (var a = new LinkApp(server, device: "device-A"))
            {
                a.ConnectFromStart("pA");
                for (int i = 1; i <= 51; i++) Say(a, "All", "line " + i);
                Say(a, "Kc", "club line");
                // The club line goes out last on the same link, so its echo means the 51 lines
                // before it have been handled and the kill does not cut them off.
                a.WaitUntil(() => HeardLines(a).Contains("club line"), "the last echo");
            }
            server.Kill();
            server.Restart();
            // Administrators and clubs are seeded again, but no chat line is sent, so the lines
            // read below must come from the data folder.
            server.Control("seed", new { admins = new[] { "pA" }, clubs = new Dictionary<string, string[]> { ["K"] = new[] { "pA" } } });
            var all = (JArray)server.Control("chat", new { channelId = "All" });
            Assert.Equal(Enumerable.Range(2, 50).Select(i => "line " + i), all.Select(l => (string)l["message"]!));
            Assert.Equal(new[] { "club line" }, ((JArray)server.Control("chat", new { channelId = "Kc" })).Select(l => (string)l["message"]!));

            using var again = new LinkApp(server, device: "device-A");
            again.ConnectFromStart("pA");
            again.In(() => again.Manager.GetMessagesList("All"));
            again.WaitUntil(() => Heard(again, false).Count == 1, "the history after the restart");
            var history = (JArray)Heard(again, false)[0]["data"]!;
            Assert.Equal(50, history.Count);
            // Histories run from oldest to newest, so the last of the 50 entries, index 49, is the
            // newest line.
            Assert.Equal("line 51", (string?)history[49]!["message"]);
            // Checks the date as it was sent: UTC with exactly three digits of milliseconds. It
            // works because Heard parses with dates left as text; Json.NET would by default turn
            // the value into a date and the cast would give another format.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", (string)history[0]!["creationDate"]!);
        }
        finally
        {
            // The server is declared inside the try block and so is disposed before this runs. If
            // a file is still held, the folder is left behind rather than failing the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
