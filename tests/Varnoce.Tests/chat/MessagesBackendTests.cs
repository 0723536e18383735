/*
 * Drives private and club messages between live LinkApp clients and a BackendDouble, and checks
 * the replies, the double's log and stores, and the pushes other clients receive. Tests seed
 * accounts through Control, log clients in with ConnectFromStart, then call Get and Post, which
 * block until the reply is in. To show that nothing was pushed, they push a marker afterwards and
 * check that it arrives first. The second class runs a double of its own over a data folder and
 * borrows the first class's helpers to check a conversation across a kill and a restart.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.chat;

/// <summary>
/// The back end's private conversations over live clients: who may write to whom, who may read
/// which conversation, the push to the receiver alone, the stored lines and the notification times.
/// </summary>
[Collection(BackendCollection.Name)]
public class MessagesBackendTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit builds the class anew for each test case, theory rows included, so the reset runs
    /// before each of them. The double belongs to the collection's fixture and is shared; without
    /// the reset, accounts, conversations and log entries of one test would show up in the next.
    /// </summary>
    public MessagesBackendTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    internal static void Accounts(BackendDouble server, params object[] accounts) => server.Control("accounts", new { accounts });

    /// <summary>
    /// The anonymous object's member names are the field names the double receives. Avatar "4"
    /// comes back in later assertions as imageCode and avatar_url, so a new default here breaks
    /// those. The e-mail is built from the nickname, so two accounts with one nickname would share
    /// an address.
    /// </summary>
    internal static object Account(string id, string nickname, long chatBanUntil = 0, bool admin = false) =>
        new { id, nickname, email = nickname + "@example.com", password = "secret9", avatar = "4", chatBanUntil, admin };

    private void ThreePlayers() => Accounts(_double, Account("pA", "anna"), Account("pB", "bruno"), Account("pC", "carla"));

    /// <summary>A REST call's body once it is answered, and whether it went through.</summary>
    internal sealed class Reply
    {
        public bool Done, Success;
        /// <summary>
        /// Empty until the answer arrives. Json parses it again at each access and throws on empty
        /// text, so it is to be read after Done.
        /// </summary>
        public string Text = "";
        // Dates stay the texts the back end sent.
        public JToken Json => JToken.ReadFrom(new Newtonsoft.Json.JsonTextReader(new StringReader(Text)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None });
        /// <summary>
        /// Done is set last, so a wait that sees it true finds Success and Text already filled.
        /// </summary>
        public Action<HttpCallResult> Callback => r => { Success = r.Success; Text = r.text; Done = true; };
    }

    /// <summary>
    /// Returns once the callback has run, whatever the verdict: a refusal completes the wait too,
    /// so callers must look at Success or ErrorCode themselves. The http flag forces the ordinary
    /// API call instead of the socket.
    /// </summary>
    internal static Reply Get(LinkApp app, string path, bool http = false)
    {
        var reply = new Reply();
        app.In(() => GET(CONSTS.serverLink2 + path, null, reply.Callback, in_isHighPriority: true, in_IsOnlyUseNormalAPICall: http));
        app.WaitUntil(() => reply.Done, "the answer of " + path);
        return reply;
    }

    /// <summary>
    /// With an action, the post also asks for a relay to the receiver: the action's parameter is
    /// the sending client's own id, the relay is limited to an ok answer, and the API's answer is
    /// forwarded with it. Without an action these are null or false and it is a plain post.
    /// </summary>
    internal static Reply Post(LinkApp app, string path, Dictionary<string, string> fields, bool http = false, string? action = null, string? receiver = null)
    {
        var reply = new Reply();
        // The call is made inside In, so the static PlayerId read here is that of this client and
        // not of another one alive in the same test.
        app.In(() => POST(CONSTS.serverLink2 + path, fields, reply.Callback, in_isHighPriority: true, in_IsOnlyUseNormalAPICall: http,
            in_action: action, in_actionParams: action is null ? null : PlayerManager.PlayerId, in_receiverId: receiver,
            in_actionOnSuccessOkOnly: action is not null, in_forwardApiResponse: action is not null));
        app.WaitUntil(() => reply.Done, "the answer of " + path);
        return reply;
    }

    /// <summary>
    /// Hands back a live list that grows as pushes arrive, so it must be hung on before the message
    /// under test is sent. A push without data adds an empty text, which keeps the count true to
    /// the number of pushes.
    /// </summary>
    private static List<string> Pushes(LinkApp app)
    {
        var list = new List<string>();
        app.In(() => app.Client.On("sendMessageResponse", e => list.Add(e.data?.ToString() ?? "")));
        return list;
    }

    /// <summary>
    /// {"error":{"code":403}} gives 403. A bare array, such as a contacts list, or an object
    /// without an error object gives 0, so 0 means the call was not refused. An error object
    /// without a code throws.
    /// </summary>
    private static int ErrorCode(Reply r) => r.Json is JObject o && o["error"] is JObject e ? (int)e["code"]! : 0;

    [Fact]
    public void A_message_through_the_tunnel_is_kept_and_pushed_to_its_receiver_alone_who_reads_it_and_no_one_else()
    {
        ThreePlayers();
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        using var c = new LinkApp(_double, device: "device-C");
        a.ConnectFromStart("pA");
        b.ConnectFromStart("pB");
        c.ConnectFromStart("pC");
        // Both listeners are in place before the first send; a push that came earlier would be
        // missed, and the checks on B and C would prove nothing.
        var atB = Pushes(b);
        var atC = Pushes(c);

        // A writes to B as the window does: a quote escaped on the form, the message service's relay.
        a.In(() => MessageManager.SendPrivateMessage("pB", "say \"hi\" <sprite=7>", "bruno", "4"));
        // The table is keyed by the other party's id, so at B the message from A appears under
        // "pA".
        b.WaitUntil(() => MessageManager.playersConversationData.ContainsKey("pA"), "the message at B");
        var record = b.In(() => MessageManager.playersConversationData["pA"]);
        Assert.Matches("^[0-9a-f]{32}$", record.conversationId);
        Assert.Equal(("anna", "4", false), (record.playerName, record.imageCode, record.isRead));
        // The route reads conversation id, sender, receiver. A 0 as the id names no conversation
        // and leaves it to the back end to find or make the pair's own.
        var served = Assert.Single(_double.Logged("POST messages/createMessage/0/pA/pB"));
        Assert.Equal("socket", (string?)served["transport"]);
        // The logged form still carries the backslashes before the quotes, while the push and the
        // stored line checked below have them removed. The unescaping therefore happens in the
        // back end, between the request and what it keeps and sends.
        Assert.Equal("say \\\"hi\\\" <sprite=7>", (string?)JObject.Parse((string)served["payload"]!)["message"]);
        var push = JObject.Parse(Assert.Single(atB));
        Assert.Equal("say \"hi\" <sprite=7>", (string?)push["data"]!["message"]);
        Assert.Equal("anna", (string?)push["data"]!["senderName"]);

        // B reads it from the back end; C, by the id or by the pair, is refused.
        var history = Get(b, "messages/messagesListByConversationId/" + record.conversationId);
        var line = Assert.Single((JArray)history.Json["messages"]!);
        Assert.Equal(("pA", "pB", "say \"hi\" <sprite=7>"), ((string?)line["sender"], (string?)line["receiver"], (string?)line["message_content"]));
        // Matches the raw text because Reply.Json switches date parsing off. With Json.NET's
        // default the value would become a date token, and its cast to string would lose this
        // format.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", (string?)line["received_at"]);
        Assert.Equal(403, ErrorCode(Get(c, "messages/messagesListByConversationId/" + record.conversationId)));
        Assert.Equal(403, ErrorCode(Post(c, "messages/getMessagesByPlayersIds", new() { ["playerId1"] = "pA", ["playerId2"] = "pB" })));
        // A's next line in the same conversation names its id; naming C as the receiver of A-B's id is refused.
        var again = Post(a, $"messages/createMessage/{record.conversationId}/pA/pC", new() { ["message"] = "not yours" }, action: "sendMessage", receiver: "pC");
        Assert.Equal(403, ErrorCode(again));
        // A sender cannot aim the push of its message at another player than the route's receiver.
        var aimed = Post(a, "messages/createMessage/0/pA/pB", new() { ["message"] = "aimed" }, action: "sendMessage", receiver: "pC");
        Assert.Equal("ok", (string?)aimed.Json["ResponseToSender"]!["success"]);
        // An absence cannot be waited for, so a marker is pushed to C after everything else. Had
        // an earlier push reached C, it would sit at atC[0] and the Contains check would fail.
        _double.Push(new { player = "pC" }, "sendMessageResponse", new { data = new { marker = "1" } });
        c.WaitUntil(() => atC.Count == 1, "the marker at C");
        Assert.Contains("marker", atC[0]);
        Assert.Contains(_double.Logged("relay refused"), e => ((string)e["payload"]!).Contains("sendMessage"));
    }

    /// <summary>
    /// The first text picks the setup by string comparison in the test body, so a case renamed here
    /// must be renamed there as well. One that matches nothing there sends an ordinary valid
    /// message, and the test fails on it. An empty reason skips the look at the log.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // case, the refusal's reason as logged
        { "blocked by the receiver", "blocked" },
        { "blocked the receiver", "blocked" },
        { "chat ban", "chat ban" },
        { "not the pair's conversation", "not that pair's conversation" },
        { "over plain HTTP", "" },
        { "for another player", "" },
        { "too long", "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_message_is_refused_stored_nowhere_and_pushed_to_no_one(string kind, string reason)
    {
        // Only the "chat ban" case gives A a ban time; in the others 0 leaves A free to write, so
        // the refusal must come from that case's own cause.
        Accounts(_double, Account("pA", "anna", chatBanUntil: kind == "chat ban" ? 4102444800000 : 0), Account("pB", "bruno"), Account("pC", "carla"));
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        a.ConnectFromStart("pA");
        b.ConnectFromStart("pB");
        var atB = Pushes(b);
        // The route names the blocker first and the blocked second, and the call is made by the
        // blocker's own client. The next line is the mirror case, where A blocks B and then writes
        // to him; both directions are logged with the reason "blocked".
        if (kind == "blocked by the receiver") Assert.True(Get(b, "players/blacklist/add/pB/pA").Success);
        if (kind == "blocked the receiver") Assert.Equal("ok", (string?)Get(a, "players/blacklist/add/pA/pB").Json["ResponseToSender"]!["success"]);
        // The made-up id has the right form, 32 hex digits, so it is refused for not being the
        // pair's and not for its shape. In "for another player" the route names pC as the sender
        // while the logged-in client is A.
        string path = kind switch
        {
            "not the pair's conversation" => "messages/createMessage/0123456789abcdef0123456789abcdef/pA/pB",
            "for another player" => "messages/createMessage/0/pC/pB",
            _ => "messages/createMessage/0/pA/pB",
        };
        // 2049 characters must already be too long; the other cases send five letters, so length
        // plays no part in their refusal.
        string message = kind == "too long" ? new string('x', 2049) : "hello";
        var reply = Post(a, path, new() { ["message"] = message }, http: kind == "over plain HTTP", action: "sendMessage", receiver: "pB");
        // The cases do not share one code, so either is accepted. An accepted message has no error
        // object, gives 0 and fails here.
        Assert.Contains(ErrorCode(reply), new[] { 400, 403 });
        if (reason.Length > 0) Assert.Contains(_double.Logged("createMessage refused"), e => ((string)e["payload"]!).Contains(reason));
        // Read from the back end's own store rather than through a client. B is the receiver in
        // each case, so an empty list shows that the refused line did not even open a
        // conversation.
        Assert.Empty((JArray)_double.Control("conversations", new { player = "pB" }));
        // Behind a marker sent later on the same link, nothing else reached B.
        _double.Push(new { player = "pB" }, "sendMessageResponse", new { data = new { marker = "1" } });
        b.WaitUntil(() => atB.Count == 1, "the marker");
        Assert.Contains("marker", atB[0]);
    }

    /// <summary>
    /// Same block as in the "blocked by the receiver" case above, but A's account has admin set,
    /// and that alone turns the refusal into an ok.
    /// </summary>
    [Fact]
    public void An_administrator_writes_to_a_player_who_blocked_him()
    {
        Accounts(_double, Account("pA", "anna", admin: true), Account("pB", "bruno"));
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        a.ConnectFromStart("pA");
        b.ConnectFromStart("pB");
        Assert.Equal("ok", (string?)Get(b, "players/blacklist/add/pB/pA").Json["ResponseToSender"]!["success"]);
        var reply = Post(a, "messages/createMessage/0/pA/pB", new() { ["message"] = "your ban" }, action: "sendMessage", receiver: "pB");
        Assert.Equal("ok", (string?)reply.Json["ResponseToSender"]!["success"]);
        // The pair's existing conversation answers with its id.
        var second = Post(a, "messages/createMessage/0/pA/pB", new() { ["message"] = "again" }, action: "sendMessage", receiver: "pB");
        Assert.Equal((string?)reply.Json["ResponseToSender"]!["conversationId"], (string?)second.Json["ResponseToSender"]!["conversationId"]);
    }

    /// <summary>
    /// The steps lean on one another: one conversation goes from unread to read, is deleted by B
    /// and is then revived by A. Moving a step changes what the later assertions should see.
    /// </summary>
    [Fact]
    public void Contacts_read_marks_deletions_and_the_notification_times_are_the_callers_own()
    {
        ThreePlayers();
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        a.ConnectFromStart("pA");
        b.ConnectFromStart("pB");
        var sent = Post(a, "messages/createMessage/0/pA/pB", new() { ["message"] = "one" }, action: "sendMessage", receiver: "pB");
        string id = (string)sent.Json["ResponseToSender"]!["conversationId"]!;

        // The last part of the route is the club's id; 0 stands for no club, where the club test
        // below passes "K".
        var contacts = (JArray)Get(b, "messages/contactsList/pB/0").Json;
        var row = (JObject)Assert.Single(contacts);
        // The row is told from the asking player's side: player_receiver is the other party, here
        // pA, although pA was the sender. is_read is a text, "0" for unread and "1" for read.
        Assert.Equal((id, "pA", "anna", "4", "0"), ((string?)row["id"], (string?)row["player_receiver"], (string?)row["player_name"], (string?)row["avatar_url"], (string?)row["is_read"]));
        // The sender's own row is read.
        Assert.Equal("1", (string?)Get(a, "messages/contactsList/pA/0").Json[0]!["is_read"]);
        // Another player's contacts, and a mark set for another, are refused.
        Assert.Equal(403, ErrorCode(Get(a, "messages/contactsList/pB/0")));
        Assert.Equal(403, ErrorCode(Post(a, "messages/setConversationAsRead", new() { ["playerId"] = "pB", ["conversationId"] = id })));
        Assert.True(Post(b, "messages/setConversationAsRead", new() { ["playerId"] = "pB", ["conversationId"] = id }).Success);
        Assert.Equal("1", (string?)Get(b, "messages/contactsList/pB/0").Json[0]!["is_read"]);

        // The notification check: every key, B's sender, times as texts, "never" as 1970.
        var n = (JObject)Get(b, "players/getMessageAndFriendRequestNotifictions/pB").Json;
        string[] keys = ["senderId", "clubId", "last_message_notification_datetime", "last_message_opened_datetime", "clubMessageSentTime", "privateMessageSentTime",
            "player_receiver", "last_friend_request_notification_datetime", "last_friend_request_opened_dateTime", "friendRequestSentTime", "result"];
        // Both sides are sorted because the order of the properties does not matter, only the set
        // of names. The comparison is exact: one key more, one less or one respelled fails, so the
        // uneven spellings above must stay as they are.
        Assert.Equal(keys.Order(), n.Properties().Select(p => p.Name).Order());
        Assert.Equal("pA", (string?)n["senderId"]);
        Assert.Equal("1970-01-01 00:00:00", (string?)n["last_message_opened_datetime"]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", (string?)n["privateMessageSentTime"]);
        Assert.Equal(403, ErrorCode(Get(a, "players/getMessageAndFriendRequestNotifictions/pB")));
        Assert.Equal(403, ErrorCode(Get(a, "players/resetLastMessageOpenedDateTime/pB")));
        // Despite its name, the call does not put the time back to the 1970 text: the next check
        // wants a value that differs from it.
        Get(b, "players/resetLastMessageOpenedDateTime/pB");
        Assert.NotEqual("1970-01-01 00:00:00", (string?)Get(b, "players/getMessageAndFriendRequestNotifictions/pB").Json["last_message_opened_datetime"]);

        // B deletes the conversation: gone from B's list and history, still A's.
        Assert.Empty((JArray)Post(b, "messages/deleteConversationsByConversationsId/pB/0", new() { ["conversationsIds"] = id + ",nope" }).Json);
        // A conversation B has deleted answers B with an empty list, not with a refusal; the next
        // line shows that the deletion holds for B alone.
        Assert.Empty((JArray)Get(b, "messages/messagesListByConversationId/" + id).Json["messages"]!);
        Assert.Single((JArray)Get(a, "messages/messagesListByConversationId/" + id).Json["messages"]!);
        // A's later line brings it back to B, with that line alone.
        Post(a, $"messages/createMessage/{id}/pA/pB", new() { ["message"] = "two" }, action: "sendMessage", receiver: "pB");
        Assert.Equal("two", (string?)Assert.Single((JArray)Get(b, "messages/messagesListByConversationId/" + id).Json["messages"]!)["message_content"]);
    }

    /// <summary>
    /// The flag is set on the reported player, not on the one who reports.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_report_from_the_messages_is_kept_unless_it_names_an_administrator(bool admin)
    {
        Accounts(_double, Account("pA", "anna"), Account("pB", "bruno", admin: admin));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        // Taken before the report is sent, so the wait ends with this report's answer. Read
        // afterwards, the count might already include it, and the wait would go on in vain.
        int before = a.In(() => PlayerManager.ReportReplies);
        a.In(() => a.Manager.SaveReportPlayerInPrivateMessages("pB", "bruno"));
        a.WaitUntil(() => PlayerManager.ReportReplies > before, "the report's answer");
        var kept = (JArray)_double.Control("reports");
        if (admin)
        {
            Assert.Empty(kept);
            // The expected text is looked up by its key, so rewording the translation does not
            // break the test.
            Assert.Equal(LocalizationService.sGetTextByKey("txtReportIsNotSubmitted"), a.In(ErrorPopUp._ErrorText));
        }
        else Assert.Equal("pB", (string?)Assert.Single(kept)["payload"]!["reportedPlayerId"]);
    }

    [Fact]
    public void The_club_conversation_is_read_by_members_only()
    {
        ThreePlayers();
        // The club holds pA and pB and leaves pC out. Its message is placed straight into the back
        // end, so no client for A is needed.
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["K"] = ["pA", "pB"] } });
        _double.Control("clubMessage", new { club = "K", sender = "pA", message = "meeting at nine" });
        using var b = new LinkApp(_double, device: "device-B");
        using var c = new LinkApp(_double, device: "device-C");
        b.ConnectFromStart("pB");
        c.ConnectFromStart("pC");
        var contacts = (JArray)Get(b, "messages/contactsList/pB/K").Json;
        // The club row has the fixed id "club" and no player. Its is_read runs against that of the
        // private rows: "1" while the message is unread, "0" once it has been listed.
        Assert.Equal(("club", "", "1"), ((string?)contacts[0]["id"], (string?)contacts[0]["player_receiver"], (string?)contacts[0]["is_read"]));
        // Listing the club's messages is what marks them as read; no setConversationAsRead call is
        // made before the row is fetched again below.
        var list = Get(b, "messages/messagesListByClubId/K/pB").Json;
        Assert.Equal("meeting at nine", (string?)Assert.Single((JArray)list["messages"]!)["message_content"]);
        // Read once listed: the club row reads "0".
        Assert.Equal("0", (string?)Get(b, "messages/contactsList/pB/K").Json[0]!["is_read"]);
        Assert.Equal(403, ErrorCode(Get(c, "messages/messagesListByClubId/K/pC")));
        // Unlike the message list, the contacts call does not refuse an outsider who names the
        // club: it answers with no row at all.
        Assert.Empty((JArray)Get(c, "messages/contactsList/pC/K").Json);
    }
}

/// <summary>The conversations in a data folder of the back end's own: they outlive a restart.</summary>
public sealed class MessagesStoreTests : IDisposable
{
    /// <summary>
    /// The random part gives each instance a folder of its own, so parallel or repeated runs do not
    /// find each other's data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnoce-messages-" + Guid.NewGuid().ToString("N"));

    public MessagesStoreTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The pools are cleared first because pooled SQLite connections keep the database file open,
    /// and Windows does not delete an open file. If the delete still fails with an IOException, the
    /// folder stays behind and the test's result is unaffected.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_conversation_outlives_a_restart_of_the_back_end()
    {
        // Disposed when the test method returns, which is before xUnit calls Dispose on the class,
        // so the server is down by the time its folder is deleted.
        using var server = BackendDouble.StartWithData(_folder);
        MessagesBackendTests.Accounts(server, MessagesBackendTests.Account("pA", "anna"), MessagesBackendTests.Account("pB", "bruno"));
        string id;
        // The block closes A's client before the server is killed; only the conversation's id is
        // carried out of it.
        using (var a = new LinkApp(server, device: "device-A"))
        {
            a.ConnectFromStart("pA");
            var sent = MessagesBackendTests.Post(a, "messages/createMessage/0/pA/pB", new() { ["message"] = "kept" }, action: "sendMessage", receiver: "pB");
            id = (string)sent.Json["ResponseToSender"]!["conversationId"]!;
        }
        // Nothing is seeded again after the restart, so the conversation and line found below can
        // only come from the data folder.
        server.Kill();
        server.Restart();
        using var b = new LinkApp(server, device: "device-B");
        b.ConnectFromStart("pB");
        var contacts = (JArray)MessagesBackendTests.Get(b, "messages/contactsList/pB/0").Json;
        // The "0" shows that the unread mark was kept too, not just the conversation.
        Assert.Equal((id, "0"), ((string?)contacts[0]["id"], (string?)contacts[0]["is_read"]));
        Assert.Equal("kept", (string?)MessagesBackendTests.Get(b, "messages/messagesListByConversationId/" + id).Json["messages"]![0]!["message_content"]);
    }
}
