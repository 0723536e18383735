/*
 * Checks the client's socket events in both directions against the back-end double. For pushes,
 * one table gives each event's payload, a function that reads the receiver's state as text, and
 * the text it must reach; one test plays the rows through a single app, and another compares their
 * order with the registered handlers. For emits, the tests call Manager methods and compare the
 * raw payloads in the double's log, so the order of the JSON members counts too. Where nothing may
 * happen, a later event on the same link serves as a marker.
 */
using Varnoce.Tests.accounts;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>The socket event catalogue against the double: every push reaches its receiver, every emit its payload.</summary>
[Collection(BackendCollection.Name)]
public class EventCatalogueTests
{
    private readonly BackendDouble _double;

    public EventCatalogueTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // The double outlives each test, so its log and seeds are emptied before every one. The
        // asserts that want exactly one log entry depend on this.
        _double.Reset();
    }

    /// <summary>
    /// Returns null for an empty list, so a wait that compares the result with an expected call
    /// simply goes on polling until the first call is recorded.
    /// </summary>
    private static string? Last(IReadOnlyList<string> calls) => calls.Count == 0 ? null : calls[^1];

    private static string Line(string id) =>
        "{\"_id\":\"" + id + "\",\"playerId\":\"p2\",\"playerName\":\"B\",\"message\":\"line " + id + "\",\"creationDate\":\"2026-12-26T21:00:00.000Z\"}";

    /// <summary>
    /// Joins the names of the chat rows in the order shown. Destroyed rows are passed over, so
    /// after 41 is marked deleted the rows 40, 41 and 42 read "40,42".
    /// </summary>
    private static string ChatRowNames() => string.Join(",", AdminManager.Instance!.ChatRows.Where(r => !r.IsDestroyed).Select(r => r.name));

    // What the lobby makes of the table pushes, read from the registry and the hand-over.
    private static string? Own(string key) => TLRoomManager.V(TLRoomManager._playerTableInfo, key);
    /// <summary>
    /// Reads one value of a listed table by its server name, or null when the registry does not
    /// hold that table. The row for leaving a seat turns null into "free".
    /// </summary>
    private static string? Listed(string table, string key) => TLRoomManager.TLProps.TryGetValue(table, out var t) ? TLRoomManager.V(t, key) : null;

    /// <summary>Pushed event, the payload the double sends (JSON), where the receiver writes down its call, and that call.</summary>
    public static readonly (string Event, string Payload, Func<string?> Receiver, string Call)[] Pushes =
    {
        ("getTableListResponse", "{\"TLPs\":3,\"nMatches\":\"1\",\"data\":[{\"tableNameServer\":\"t_1\",\"numberOfPlayers\":\"2\",\"gameRule\":\"1\",\"gameState\":\"0\",\"reserved\":\"1\",\"player3\":\"p2\",\"ip3\":\"h2\"}]}", () => TablesManager.Counters.ToString(), "(3, 1)"),
        ("sitAtTableResponse", "{\"sitData\":{\"playerId\":\"p1\",\"tableNameServer\":\"t_1\",\"in_chairIdx\":\"1\",\"desiredPage\":\"0\",\"desiredTableIdx\":\"2\"}}", () => Own("tableNameServer") + " at " + TablesManager._DesiredIdx, "t_1 at 2"),
        ("unSitFromTableResponse", "{\"data\":{\"playerId\":\"p2\",\"tableNameServer\":\"t_1\"}}", () => Listed("t_1", "player3") ?? "free", "free"),
        ("OpenTableResponse", "{\"tableName\":\"t_1\"}", () => Own("reserved"), "0"),
        ("TableIsStartingResponse", "{\"tableNameServer\":\"t_1\",\"players\":\"p1,p2\"}", () => Last(GameNetwork.TablesReady), "GameNetwork.OnTableReady(t_1, false)"),
        ("TableIsEndedResponse", "{\"tableNameServer\":\"t_1\"}", () => SocketIONetworkManager.GetTableValues().Count.ToString(), "0"),
        ("joinRoomResponse", "{\"channelId\":\"All\",\"playerId\":\"p2\"}", () => Last(PhotonChatManager.ReceivedCalls), "OnChannelSubscribed({\"channelId\":\"All\",\"playerId\":\"p2\"})"),
        ("leaveRoomResponse", "{\"channelId\":\"All\",\"playerId\":\"p2\"}", () => Last(PhotonChatManager.ReceivedCalls), "OnChannelUnsubscribed({\"channelId\":\"All\",\"playerId\":\"p2\"})"),
        ("getPublicMessagesResponse", "{\"data\":[{\"_id\":\"1\",\"channelId\":\"x\",\"playerId\":\"p2\",\"playerName\":\"B\",\"important\":\"N\",\"message\":\"a\"}]}", () => Last(PhotonChatManager.ReceivedCalls), "ReceivedChat({\"data\":[{\"_id\":\"1\",\"channelId\":\"x\",\"playerId\":\"p2\",\"playerName\":\"B\",\"important\":\"N\",\"message\":\"a\"}]}, false)"),
        ("sendPublicMessageResponse", "{\"data\":{\"_id\":\"2\",\"channelId\":\"x\",\"playerId\":\"p2\",\"playerName\":\"B\",\"important\":\"N\",\"message\":\"b\",\"creationDate\":\"2026-12-26T21:00:00.000Z\"}}", () => Last(PhotonChatManager.ReceivedCalls), "ReceivedChat({\"data\":{\"_id\":\"2\",\"channelId\":\"x\",\"playerId\":\"p2\",\"playerName\":\"B\",\"important\":\"N\",\"message\":\"b\",\"creationDate\":\"2026-12-26T21:00:00.000Z\"}}, true)"),
        ("newClubMessageOtherPlayerResponse", "{\"data\":\"c7,p2,1700000000000\"}", () => MessageManager.clubConversationData is { clubId: "c7", isRead: false } ? "club unread" : "none", "club unread"),
        ("GetMyFriendsAndClubMembersTableStatusResponse", "{\"Playing\":[\"p3\"],\"CanInviteToTable\":[4],\"WatchingGames\":[],\"OnlineCannotInvite\":[]}", () => string.Join(" ", PhotonChatManager.pIdStatus.Select(p => p.Key + "=" + p.Value)), "4=LFG p3=Playing"),
        // A stranger's invitation of two fields is refused: its sender hears no.
        ("tableInviteResponse", "{\"data\":\"p2,->*@*invReq*@*<-|t_1\"}", () => InviteFriendsToGame.instance!.sendResponse.EndsWith("|0||p2", StringComparison.Ordinal) ? "no to p2" : InviteFriendsToGame.instance!.sendResponse, "no to p2"),
        ("gameAlarmResponse", "{\"data\":\"\\\"p2\\\",1700000000000\"}", () => Last(InGameChat.AlarmBubbles), "p2"),
        ("gameRefreshResponse", "{\"data\":\"t_9,p2\"}", () => GameCommands.lastRefreshTime > 0 ? "refreshed" : "not yet", "refreshed"),
        ("sendMessageResponse", "{\"data\":{\"conversationId\":\"c1\",\"senderId\":\"p2\",\"senderName\":\"B\",\"message\":\"hi\"}}", () => MessageManager.GetConversationId("p2", false), "c1"),
        ("addfriendResponse", "{\"data\":\"p2,1\"}", () => Last(pf_FriendRequests.ReceivedCalls), "ProcessOnFriendRequest({\"data\":\"p2,1\"})"),
        ("addedToblacklistResponse", "{\"data\":{\"player_sender\":\"p2\"}}", () => Last(pf_playerBlackList.ReceivedCalls), "OnPlayerBlockedMe(p2)"),
        ("removedFromBlacklistResponse", "{\"data\":{\"player_sender\":\"p3\"}}", () => Last(pf_playerBlackList.ReceivedCalls), "OnPlayerUnBlockedMe(p3)"),
        ("clubModifiedResponse", "{\"data\":\"playerInvited,c7,Aces,p1,1700000000000\"}", () => ClubManager.inviteRequests.GetValueOrDefault("c7"), "Aces"),
        // The own club, stored just before, takes the pushed points.
        ("clubPointsChangedResponse", "{\"data\":{\"id\":\"7\",\"level\":\"0\",\"points\":\"12\",\"sendMsg\":\"0,0,0\"}}", () => ClubManager.MyClub?.p, "12"),
        ("AccessBanResponse", "{\"data\":\"p2,1\",\"bannedPlayerId\":\"p1\"}", () => $"logged in {PlayerManager._IsLogged}", "logged in False"),
        ("SaveReportPlayerInClubChatResponse", "{\"success\":\"ok\",\"reportSaved\":\"1\"}", ErrorPopUp._ErrorText, LocalizationService.sGetTextByKey("txtReportHasBeenSubmitted")),
        ("SaveReportPlayerInGameChatResponse", "{\"success\":\"no\"}", ErrorPopUp._ErrorText, LocalizationService.sGetTextByKey("txtReportIsNotSubmitted")),
        ("SaveReportPlayerInPrivateMessagesResponse", "{\"success\":\"ok\",\"reportSaved\":\"1\"}", ErrorPopUp._ErrorText, LocalizationService.sGetTextByKey("txtReportHasBeenSubmitted")),
        // A notice other than whole-app maintenance keeps the player in: the link stays for the rest.
        ("MaintenanceResponse", "{\"maintenanceId\":\"7\",\"maintenanceMessage\":\"Back soon|Volte logo\"}", () => MaintenanceManager.Instance?.MaintenanceMessage + " " + PlayerData.LastMaintenanceId, "Back soon 7"),
        ("MaintenanceAlarmResponse", "{\"id\":\"5\",\"start_at\":\"2026-12-28 10:30:00\",\"expire_at\":\"2026-12-28 11:00:00\",\"server_dateTime\":\"2026-12-28 10:00:00\",\"alarm_1\":\"60\",\"alarm_2\":\"30\",\"alarm_3\":\"10\"}", () => MaintenanceManager.Instance?.BannerText, "System maintenance in 30 minutes"),
        ("ChatBanResponse", "{\"bannedPlayerId\":\"p1\",\"dateTime\":\"2026-12-26 10:00:00\",\"banExpirationDateTime\":\"2026-12-27 10:00:00\"}", () => $"chat ban {PlayerManager.IsBannedToChat}", "chat ban True"),
        ("UpdateToVersionResponse", "{\"version\":\"999.1.2\"}", () => $"keep open {pf_LoginCtrl.DoForceLogoutKeepAppOpen}", "keep open False"),
        // The panel's views: the club toggles, the message rows, the removed line, the lookup's status.
        ("Admin_GetChattingChannelsResponse", "{\"data\":[{\"id\":\"c7\",\"name\":\"Club\"}]}", () => string.Join(",", AdminManager.Instance!.ClubToggles.Select(t => t.name)), "c7"),
        ("Admin_GetChannelChatsResponse", "{\"data\":[" + Line("40") + "," + Line("41") + "," + Line("42") + "]}", () => ChatRowNames(), "40,41,42"),
        ("Admin_EditChat_MarkDeletedResponse", "{\"_id\":\"41\"}", () => ChatRowNames(), "40,42"),
        ("Admin_EditChat_MarkInappropriateResponse", "{\"_id\":\"42\"}", () => AdminManager.Instance!.ShownChatText("42"), RichText.SanitizeForeign("B") + ": " + AdminManager.RemovedText),
        ("Admin_EditChat_newMessageResponse", "{\"data\":" + Line("43") + "}", () => ChatRowNames(), "40,42,43"),
        ("Admin_getPlayerByIdOrNameAndOnlineStatusResponse", "{\"data\":{\"isOnline\":\"1\",\"playerId\":\"p2\",\"playerName\":\"B\"}}", () => AdminManager.Instance!.LookupShown, "p2 B ONLINE"),
        ("GetIsInGameResponse", "{}", () => InGame(), "not in game"),
        ("GameNotFoundResponse", "{}", () => InGame(), "not in game"),
        ("GetGameNameToWatchResponse", "{\"channelId\":\"t_9\"}", () => Last(GameNetwork.TablesReady), "GameNetwork.OnTableReady(t_9, false)"),
        // The game room's pushes, as the room copy holds them.
        ("GetGameRoomPlayersResponse", "{\"onlinePlayers\":[\"p1\"]}", () => string.Join(",", SocketIONetworkManager.GameRoomPlayers), "p1"),
        ("GameMoveResponse", "{\"gameProps\":{\"tableNameServer\":\"t_1\",\"mId\":3}}", () => GameNetwork.MoveId_S + " " + SocketIONetworkManager.RoomName, "3 t_1"),
        ("GetFullGameRoomPropsResponse", "{\"gameProps\":{\"tableNameServer\":\"t_2\",\"mId\":\"4\",\"G\":null},\"players\":[\"p1\"]}", () => string.Join(",", SocketIONetworkManager.RoomProperties.Keys) + " " + GameNetwork._TableName, "tableNameServer,mId t_2"),
        ("sitAtTableRefusedResponse", "{\"tableNameServer\":\"t_1\",\"in_chairIdx\":\"1\",\"reason\":\"txtSeatAlreadyTaken\"}", () => ErrorPopUp._ErrorText(), "That seat is already taken."),
    };

    // The two answers of the re-entry checker clear the mark the test sets before each.
    private static string InGame() => pf_LoginCtrl._IsInGame ? "in game" : "not in game";

    /// <summary>
    /// The rows share one app and build on each other. The table list puts p2 on t_1 before the row
    /// that frees the seat, and the chat rows go from 40,41,42 to 40,42 and then 40,42,43, so a row
    /// cannot be moved or removed alone. Sorting by a bool puts false first and keeps equal keys in
    /// order, so only the access ban changes its place.
    /// </summary>
    [Fact]
    public void Every_push_reaches_its_receiver_with_its_arguments()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        // Set to true so that the version row, which expects "keep open False", can pass only
        // after its handler has changed the flag.
        app.In(() => pf_LoginCtrl.DoForceLogoutKeepAppOpen = true);
        // Errors logged while connecting are counted here and skipped at the end, so the last
        // assert covers only what the pushes caused.
        int errorsBefore = Errors(app).Length;

        // The access ban logs the player out and closes the link, so it goes last.
        foreach (var (ev, payload, receiver, call) in Pushes.OrderBy(p => p.Event == "AccessBanResponse"))
        {
            // Without the mark, the text that both rows expect would already be true before the
            // push, and the wait would prove nothing.
            if (ev is "GetIsInGameResponse" or "GameNotFoundResponse") app.In(() => pf_LoginCtrl._IsInGame = true);
            // A refresh request names the table this client is at.
            if (ev is "gameRefreshResponse") app.In(() => RoomFixture.Enter("t_9", "1"));
            // The club starts with 3 points, so the expected 12 can come only from the push.
            // MyClubID must equal the pushed id 7, since the row reads the points through MyClub.
            if (ev is "clubPointsChangedResponse") app.In(() => { DB.Club_Insert(new DBClub { i = "7", n = "Aces", t = "0", d = "", r = "0", ic = "0", lId = "p1", nps = "1", l = "0", p = "3", b = "0", ru = "0", mps = "50", oi = "0|10;0|10" }); ClubManager.MyClubID = "7"; });
            // A notice of the own club's message makes its conversation.
            if (ev is "newClubMessageOtherPlayerResponse") app.In(() => { ClubManager.MyClubID = "c7"; ClubManager.MyClubName = "Kings"; });
            // The payload is parsed first, so the double sends an object and not a quoted string.
            // A bare string is what the test of failing handlers uses to make them fail.
            _double.Push(new { player = "p1" }, ev, SocketIOEvent.ParseObject(payload));
            // The next row is pushed only after this one has taken effect, which the later rows
            // rely on. The second argument names the event and the expected text, so a failed wait
            // tells which row it was.
            app.WaitUntil(() => receiver() == call, ev + " → " + call);
            // The newer version refetched the player's record.
            if (ev == "UpdateToVersionResponse") app.WaitUntil(() => _double.Logged("POST users/getData").Any(), "the record refetch");
        }
        // The messages are compared rather than a count, so a failure prints what was logged.
        Assert.Empty(Errors(app).Skip(errorsBefore).Select(e => e.Message));
    }

    [Fact]
    public void The_handlers_are_registered_once_each_in_catalogue_order_and_gameExpired_has_none()
    {
        // The app is not connected here: the handlers are already in place before any link exists.
        using var app = new LinkApp(_double);
        var events = app.In(() => app.Client.HandledEvents.ToList());
        // The connection three, the pushes in the order of the table above, then "disconnect".
        var expected = new[] { "connectionResponse", "onConnectedResponse", "connectionResponseFromAnotherDevice" }
            .Concat(Pushes.Select(p => p.Event)).Append("disconnect").ToList();
        // Three connection events, the 42 rows of the table and "disconnect" make 46. A new
        // handler needs a row at the place where it is registered, and this number goes up with
        // it.
        Assert.Equal(46, expected.Count);
        // Only the first 46 handlers are compared, so handlers registered after "disconnect" do
        // not disturb the order check. The two asserts below search the whole list.
        Assert.Equal(expected, events.Take(46));
        Assert.DoesNotContain("gameExpiredResponse", events);
        Assert.DoesNotContain("gameExpired", events);
    }

    /// <summary>
    /// Picks the lines of type Error from the log's recent snapshot. Callers note the length first
    /// and later skip that many, which works because the lines keep their order.
    /// </summary>
    private static (LogType Type, string Message)[] Errors(LinkApp app) =>
        app.App.Log.RecentSnapshot().Where(l => l.Type == LogType.Error).ToArray();

    /// <summary>
    /// The prefix is not always the event's name: UpdateToVersionResponse logs
    /// "ApplicationUpdateResponse ex: ", and the blacklist row has a small b in its prefix. The
    /// text is compared exactly from its start, so changing a handler's log line means changing its
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("ChatBanResponse", "chatBanResponse ex: ")]
    [InlineData("SaveReportPlayerInPrivateMessagesResponse", "OnReportPlayerInPrivateMessagesResponse ex: ")]
    [InlineData("UpdateToVersionResponse", "ApplicationUpdateResponse ex: ")]
    [InlineData("removedFromBlacklistResponse", "removedFromblacklistResponse ex: ")]
    [InlineData("GetMyFriendsAndClubMembersTableStatusResponse", "Error Processing players status ex: ")]
    [InlineData("Admin_EditChat_MarkInappropriateResponse", "Admin_EditChat_MarkInappropriate ex: ")]
    [InlineData("joinRoomResponse", "joinRoomResponse ex: ")]
    public void A_failing_handler_writes_one_line_with_its_prefix_and_the_next_event_is_handled(string ev, string prefix)
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        int before = Errors(app).Length;

        // Not an object: reading its members fails.
        _double.Push(new { player = "p1" }, ev, "not an object");
        // A well-formed event follows on the same link. It arrives only if the failure before it
        // left the dispatch running.
        _double.Push(new { player = "p1" }, "leaveRoomResponse", new { channelId = "All", playerId = "p2" });
        // Events of one link are handled in order, so once this call is recorded the failing
        // handler has finished and its log line is there.
        app.WaitUntil(() => Last(PhotonChatManager.ReceivedCalls) == "OnChannelUnsubscribed({\"channelId\":\"All\",\"playerId\":\"p2\"})", "the next event");

        var lines = Errors(app).Skip(before).ToArray();
        // Exactly one line may be new: a second one from the failing handler, or one from the
        // event after it, fails here.
        var line = Assert.Single(lines);
        Assert.StartsWith(prefix, line.Message);
    }

    [Fact]
    public void A_version_that_is_no_version_number_is_logged_and_refreshes_nothing()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        int before = Errors(app).Length;
        // Three pushes go out in a row: a text that cannot be read as a version, a version below
        // the running one, and a room join as the marker. Neither of the first two writes to
        // ReceivedCalls, so the first entry there means both have been handled.
        _double.Push(new { player = "p1" }, "UpdateToVersionResponse", new { version = "new" });
        _double.Push(new { player = "p1" }, "UpdateToVersionResponse", new { version = "0.0.1" });
        _double.Push(new { player = "p1" }, "joinRoomResponse", new { channelId = "x", playerId = "p2" });
        app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count > 0, "the marker");
        // The single new line belongs to "new". The version 0.0.1 can be read, so it logs nothing.
        Assert.StartsWith("ApplicationUpdateResponse ex: ", Assert.Single(Errors(app).Skip(before)).Message);
        // An older version than the running one asks for nothing either.
        Assert.Empty(_double.Logged("POST users/getData"));
    }

    [Fact]
    public void Bans_for_another_player_change_nothing()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        // The pushes go to p1's link but name p2 as the banned player, so the handlers must
        // compare that id with their own player before they act.
        _double.Push(new { player = "p1" }, "ChatBanResponse", new { bannedPlayerId = "p2", dateTime = "2026-12-26 10:00:00", banExpirationDateTime = "2026-12-27 10:00:00" });
        _double.Push(new { player = "p1" }, "AccessBanResponse", new { bannedPlayerId = "p2" });
        // The join comes last on the link. Once it is recorded, both bans have been handled, and
        // the state read below is final.
        _double.Push(new { player = "p1" }, "joinRoomResponse", new { channelId = "x", playerId = "p2" });
        app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count > 0, "the marker");
        Assert.False(app.In(() => PlayerManager.IsBannedToChat));
        Assert.True(app.IsLoggedIn);
    }

    private static JObject Payload(JObject logged) => JObject.Parse((string)logged["payload"]!);

    [Fact]
    public void Before_the_handshake_answer_only_the_unconditional_emits_go_out_with_their_payloads()
    {
        // Holding back the answer to firstConnection stops the client between two states: the
        // socket is open, but the link does not count as connected. The guarded emits tell these
        // two apart.
        _double.Control("hold", new { @event = "firstConnection", on = true });
        using var app = new LinkApp(_double);
        // The waiting form of this call would not return here, because the link cannot come up
        // while the answer is held.
        app.ConnectFromStartNoWait("p1");
        app.WaitUntil(() => _double.Logged("firstConnection").Any(), "the first connection is sent");
        Assert.True(app.In(() => SocketClientManager.instance!.IsWebSocketConnected()));
        Assert.False(app.IsConnected);

        app.In(() =>
        {
            // Gives the player the name Ana, which the reports further down carry as
            // reporterPlayerName.
            AccountSteps.LogIn("p1", "Ana");
            // The player is in room t_9 with game 77. That is why the join of t_9 carries a gameId
            // below and the join of All does not.
            RoomFixture.Enter("t_9", "77");
            GameNetwork.LastLeftGameName = "t_9";
            var m = app.Manager;
            // The five calls from here to the last report need a finished handshake and must send
            // nothing. The joins, the chat line and the forward after them go out regardless.
            m.LeaveRoom("All");
            m.GetMessagesList("All");
            m.SaveReportPlayerInClubChat("p2", "Bo", "c7c", "Club");
            m.SaveReportPlayerInGameChat("p2", "Bo", "p3", "Cy", "p4", "Di", "t_9", "77");
            m.SaveReportPlayerInPrivateMessages("p2", "Bo");
            m.JoinRoom("t_9");
            m.JoinRoom("All");
            // SendChat takes both arguments by reference, so they have to be variables.
            string channel = "All";
            var line = new GlobalChat.ChatMessage { playerName = "Ana", important = "N", message = "hello" };
            m.SendChat(ref channel, ref line);
            m.simplyForward("p2", "tableInvite", "p1,->*@*invReq*@*<-");
        });
        // The name was set to t_9 before that room was joined again, and it must be empty
        // afterwards even though the handshake is still unanswered.
        Assert.Equal("", app.In(() => GameNetwork.LastLeftGameName));
        var answered = new List<string>();
        // The echo is sent last on the same link, so its answer shows that the double has already
        // received whatever the calls above sent. Only then can the absence of a name in the log
        // be trusted.
        app.In(() => app.Client.Emit("testEcho", new JObject(), (string d) => answered.Add(d), null));
        app.WaitUntil(() => answered.Count == 1, "the marker's answer");

        var names = _double.Log().OfType<JObject>().Select(e => (string)e["name"]!).ToList();
        foreach (var absent in new[] { "leaveRoom", "GetMessagesList", "SaveReportPlayerInClubChat", "SaveReportPlayerInGameChat", "SaveReportPlayerInPrivateMessages" })
            Assert.DoesNotContain(absent, names);
        var joins = _double.Logged("joinRoom").Select(e => (string)e["payload"]!).ToList();
        // The two joins are compared in the order they were called, and only the game room's join
        // has a third member.
        Assert.Equal(new[] { "{\"playerId\":\"p1\",\"channelId\":\"t_9\",\"gameId\":\"77\"}", "{\"playerId\":\"p1\",\"channelId\":\"All\"}" }, joins);
        // The client sends the name and the flag from the message object as they are, and adds
        // playerId in front and channelId at the end.
        Assert.Equal("{\"playerId\":\"p1\",\"playerName\":\"Ana\",\"important\":\"N\",\"message\":\"hello\",\"channelId\":\"All\"}",
            (string?)Assert.Single(_double.Logged("newMessage"))["payload"]);
        Assert.Equal("{\"playerId\":\"p1\",\"receiverId\":\"p2\",\"action\":\"tableInvite\",\"actionParams\":\"p1,->*@*invReq*@*<-\"}",
            (string?)Assert.Single(_double.Logged("simplyForward"))["payload"]);

        // Once connected, the guarded ones go out, the reports with the reporter in place of "playerId".
        _double.Control("hold", new { @event = "firstConnection", on = false });
        // With the hold lifted the double answers, and the client moves from an open socket to a
        // connected link.
        app.WaitUntil(() => app.IsConnected, "the link is up");
        // The same five calls as before are made again, now with the handshake done.
        app.In(() =>
        {
            var m = app.Manager;
            m.LeaveRoom("All");
            m.GetMessagesList("All");
            m.SaveReportPlayerInClubChat("p2", "Bo", "c7c", "Club");
            m.SaveReportPlayerInGameChat("p2", "Bo", "p3", "Cy", "p4", "Di", "t_9", "77");
            m.SaveReportPlayerInPrivateMessages("p2", "Bo");
        });
        // The reports are the last emits of the block, so when all three are answered, the leave
        // and the history request before them are in the log as well.
        app.WaitUntil(() => PlayerManager.ReportReplies == 3, "the three report answers");
        // Exactly one entry also shows that the call made before the handshake was dropped, not
        // queued and sent later. The same holds for the four asserts that follow.
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"All\"}", (string?)Assert.Single(_double.Logged("leaveRoom"))["payload"]);
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"All\"}", (string?)Assert.Single(_double.Logged("GetMessagesList"))["payload"]);
        Assert.Equal("{\"reporterPlayerId\":\"p1\",\"reporterPlayerName\":\"Ana\",\"reportedPlayerId\":\"p2\",\"reportedPlayerName\":\"Bo\",\"channelId\":\"c7c\",\"clubName\":\"Club\"}",
            (string?)Assert.Single(_double.Logged("SaveReportPlayerInClubChat"))["payload"]);
        // The reported player comes first without a number. The other two players at the table
        // follow with the numbers 3 and 4, and then the room and the game.
        Assert.Equal("{\"reporterPlayerId\":\"p1\",\"reporterPlayerName\":\"Ana\",\"reportedPlayerId\":\"p2\",\"reportedPlayerName\":\"Bo\",\"playerId3\":\"p3\",\"playerName3\":\"Cy\",\"playerId4\":\"p4\",\"playerName4\":\"Di\",\"channelId\":\"t_9\",\"gameId\":\"77\"}",
            (string?)Assert.Single(_double.Logged("SaveReportPlayerInGameChat"))["payload"]);
        Assert.Equal("{\"reporterPlayerId\":\"p1\",\"reporterPlayerName\":\"Ana\",\"reportedPlayerId\":\"p2\",\"reportedPlayerName\":\"Bo\"}",
            (string?)Assert.Single(_double.Logged("SaveReportPlayerInPrivateMessages"))["payload"]);
        Assert.Equal(LocalizationService.sGetTextByKey("txtReportHasBeenSubmitted"), app.In(ErrorPopUp._ErrorText));
        Assert.Empty(_double.Logged("bound-id mismatch"));
    }

    [Fact]
    public void The_administration_emits_carry_their_members_and_the_double_takes_them_only_from_an_administrator()
    {
        // Only p1 is seeded as an administrator. Both apps make the same ten calls, so the
        // difference in the log comes from that seed alone.
        _double.Control("seed", new { admins = new[] { "p1" } });
        using var admin = new LinkApp(_double, device: "device-A");
        using var other = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        other.ConnectFromStart("p2");
        // Makes each of the ten administration calls once. The waits below count on ten, so a call
        // added here changes those numbers too.
        void All(LinkApp app) => app.In(() =>
        {
            var m = app.Manager;
            m.SendApplicationOnMaintenance("3", "Back at 10");
            m.SendChatBan("p9", "2");
            m.SendAccessBan("p9", "5");
            m.SendUpdateToVersion("2.1");
            m.Admin_GetChattingChannels();
            m.Admin_GetChannelChats("c7c");
            m.Admin_EditChat_MarkDeleted("All", "41");
            m.Admin_EditChat_MarkInappropriate("All", "42");
            m.Admin_EditChat_newMessage("All", new GlobalChat.ChatMessage { playerName = "Ana", important = "Y", message = "a \\ b" });
            m.Admin_getPlayerByIdOrNameAndOnlineStatus("Bo");
        });
        All(admin);
        All(other);
        // The panel answers the channel list by asking for the world channel's lines: one event more.
        admin.WaitUntil(() => _double.Logged("admin event").Count() >= 10 && _double.Logged("admin refused").Count() == 10, "both players' ten events");

        // The two logs must not mix: each accepted event belongs to p1 and each refused one to p2.
        Assert.All(_double.Logged("admin event"), e => Assert.Equal("p1", (string?)e["player"]));
        Assert.All(_double.Logged("admin refused"), e => Assert.Equal("p2", (string?)e["player"]));
        // Both players sent each event, so the entry is picked by player. First matters for
        // Admin_GetChannelChats, which p1 sends twice: the test's own request for c7c comes before
        // the one the panel makes after the channel list has arrived.
        string P(string ev) => (string)_double.Logged(ev).First(e => (string?)e["player"] == "p1")["payload"]!;
        Assert.Equal("{\"playerId\":\"p1\",\"maintenanceId\":\"3\",\"maintenanceMessage\":\"Back at 10\"}", P("ApplicationMaintenance"));
        Assert.Equal("{\"playerId\":\"p1\",\"bannedPlayerId\":\"p9\",\"banDays\":\"2\"}", P("ChatBan"));
        Assert.Equal("{\"playerId\":\"p1\",\"bannedPlayerId\":\"p9\",\"banDays\":\"5\"}", P("AccessBan"));
        Assert.Equal("{\"playerId\":\"p1\",\"version\":\"2.1\"}", P("UpdateToVersion"));
        Assert.Equal("{\"playerId\":\"p1\"}", P("Admin_GetChattingChannels"));
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"c7c\"}", P("Admin_GetChannelChats"));
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"All\",\"_id\":\"41\"}", P("Admin_EditChat_MarkDeleted"));
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"All\",\"_id\":\"42\"}", P("Admin_EditChat_MarkInappropriate"));
        // The message holds one backslash, which JSON writes as two and this C# literal as four.
        Assert.Equal("{\"playerId\":\"p1\",\"playerName\":\"Ana\",\"important\":\"Y\",\"message\":\"a \\\\ b\",\"channelId\":\"All\"}", P("Admin_EditChat_newMessage"));
        // The lookup sends only the text searched for. Unlike the nine payloads above it has no
        // playerId of the sender.
        Assert.Equal("{\"playerIdOrName\":\"Bo\"}", P("Admin_getPlayerByIdOrNameAndOnlineStatus"));
    }
}
