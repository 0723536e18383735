using System.Collections;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

[Collection(BackendCollection.Name)]
public class TableSeatTests
{
    private readonly BackendDouble _double;

    public TableSeatTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private (LinkApp A, LinkApp B) TwoInTheLobby()
    {
        // One address each: two players behind one address never share a table.
        _double.Control("address", new { player = "p1", ip = "10.0.0.1" });
        _double.Control("address", new { player = "p2", ip = "10.0.0.2" });
        var a = new LinkApp(_double, device: "device-A");
        var b = new LinkApp(_double, device: "device-B");
        // The lobby on screen keeps its player in the list channel; a hidden one leaves it at each refresh.
        foreach (var x in new[] { a, b }) x.In(() => TablesManager.instance!.gameObject.SetActive(true));
        a.ConnectToLobby("p1");
        b.ConnectToLobby("p2");
        a.FetchList();
        b.FetchList();
        return (a, b);
    }

    private static void WaitBoth(LinkApp a, LinkApp b, Func<LinkApp, bool> condition, string what) =>
        TableLinks.WaitAll(new[] { a, b }, () => condition(a) && condition(b), what);

    private static string Own(LinkApp app) => app.In(() => TLRoomManager._PlayerTableName);

    private static (int Page, int Idx) Pinned(LinkApp app) => app.In(() => (TablesManager._DesiredPage, TablesManager._DesiredIdx));

    [Fact]
    public void Seats_move_between_chairs_and_tables_in_both_caches_and_a_table_left_empty_drops_out()
    {
        var (a, b) = TwoInTheLobby();
        using var _a = a;
        using var _b = b;

        // A creates a table by sitting at it.
        a.Sit("t_A", 0);
        WaitBoth(a, b, x => x.Value("t_A", "player0") == "p1", "A's new table in both caches");
        // A sits there, pinned to the first slot; B's lobby lists the table with A in it.
        a.WaitUntil(() => Own(a) == "t_A", "A's own table");
        Assert.Equal((0, 0), Pinned(a));
        b.WaitUntil(() => b.Listed("t_A", "player0") == "p1", "the table in B's registry");
        Assert.Equal("", Own(b));

        // B sits, then moves one chair on: the old chair is freed, its other seat members stay.
        b.Sit("t_A", 2);
        WaitBoth(a, b, x => x.Value("t_A", "player2") == "p2", "B at chair 2");
        b.Sit("t_A", 3);
        WaitBoth(a, b, x => x.Value("t_A", "player3") == "p2", "B at chair 3");
        foreach (var x in new[] { a, b })
        {
            var t = x.Table("t_A")!;
            Assert.False(t.ContainsKey("player2"));
            Assert.False(t.ContainsKey("ip2"));
            // The name shown is the account's own (the test's accounts are named by their ids), not the request's "name-p2".
            Assert.Equal("p2", t["player_name2"]);
        }
        b.WaitUntil(() => b.In(() => TLRoomManager._PlayerChairIdx) == "3", "B's own chair");
        a.WaitUntil(() => a.Listed("t_A", "player3") == "p2" && a.Listed("t_A", "player2") is null, "B's move in A's registry");

        // B moves to a new table; A stays where it was.
        b.Sit("t_B", 1);
        WaitBoth(a, b, x => x.Value("t_B", "player1") == "p2", "B's new table");
        foreach (var x in new[] { a, b })
        {
            Assert.False(x.Table("t_A")!.ContainsKey("player3"));
            Assert.Equal("p1", x.Value("t_A", "player0"));
        }
        b.WaitUntil(() => Own(b) == "t_B", "B's new own table");
        a.WaitUntil(() => a.Listed("t_A", "player3") is null && a.Listed("t_B", "player1") == "p2", "B's move in A's registry");

        // A, now alone, moves chairs: the table stays.
        a.Sit("t_A", 2);
        WaitBoth(a, b, x => x.Value("t_A", "player2") == "p1", "A at chair 2");
        foreach (var x in new[] { a, b })
        {
            Assert.False(x.Table("t_A")!.ContainsKey("player0"));
        }
        a.WaitUntil(() => a.In(() => TLRoomManager._PlayerChairIdx) == "2", "A's own chair");

        // A joins B's table: its old one, left empty, leaves both caches and the double.
        a.Sit("t_B", 3);
        WaitBoth(a, b, x => x.Value("t_B", "player3") == "p1", "A at B's table");
        foreach (var x in new[] { a, b })
        {
            Assert.Null(x.Table("t_A"));
            Assert.Equal("p2", x.Value("t_B", "player1"));
        }
        a.WaitUntil(() => Own(a) == "t_B", "A's new own table");
        b.WaitUntil(() => b.Listed("t_B", "player3") == "p1" && b.Listed("t_A", "player0") is null, "A's move in B's registry");
        var registry = (JArray)_double.Control("tables/state");
        Assert.Equal(new[] { "t_B" }, registry.Select(t => (string?)t["tableNameServer"]));

        // A cache that disagrees with a push asks for the whole list and tells the lobby nothing.
        // The own seat push pins the table again; a page set aside shows whether one arrived.
        a.In(() => TablesManager._DesiredPage = 5);
        int lists = _double.Logged("getTableList2").Count(e => (string?)e["player"] == "p1");
        var known = new { tableNameServer = "t_B", in_chairIdx = "3", playerId = "p1", ipAddress = "127.0.0.1", botId = "", player_name = "name-p1" };
        _double.Push(new { player = "p1" }, "sitAtTableResponse", new { sitData = known });
        a.WaitUntil(() => _double.Logged("getTableList2").Count(e => (string?)e["player"] == "p1") == lists + 1, "a list request after the known seat");
        _double.Push(new { player = "p1" }, "unSitFromTableResponse", new { data = new { playerId = "p9", tableNameServer = "t_B" } });
        a.WaitUntil(() => _double.Logged("getTableList2").Count(e => (string?)e["player"] == "p1") == lists + 2, "a list request after the unknown leaver");
        TableLinks.Settle(_double, a);
        Assert.Equal(5, Pinned(a).Page);
        Assert.Equal("t_B", Own(a));

        // Leaving frees the seat for everyone.
        b.In(() => b.Manager.LeaveTable("t_B"));
        WaitBoth(a, b, x => x.Table("t_B") is { } t && !t.ContainsKey("player1"), "B left");
        a.WaitUntil(() => a.Listed("t_B", "player1") is null, "B's leave in A's registry");
        b.WaitUntil(() => Own(b) == "", "B no longer seated");
    }

    [Fact]
    public void Computer_seats_have_no_address_wrong_passwords_get_no_seat_and_no_client_learns_a_password()
    {
        var (a, b) = TwoInTheLobby();
        using var _a = a;
        using var _b = b;
        var heard = new[] { "sitAtTableResponse", "getTableListResponse", "TableIsStartingResponse" }
            .SelectMany(ev => new[] { a.Record(ev), b.Record(ev) }).ToList();

        a.Sit("t_P", 0, password: "s3cret");
        WaitBoth(a, b, x => x.Value("t_P", "player0") == "p1", "the protected table");
        var bot = (string)_double.Control("tables/seatBot", new { table = "t_P", chair = 1 })["botId"]!;
        WaitBoth(a, b, x => x.Value("t_P", "player1") == bot, "the computer's seat");
        foreach (var x in new[] { a, b })
        {
            Assert.Equal("", x.Value("t_P", "ip1"));
        }
        b.WaitUntil(() => b.Listed("t_P", "player1") == bot, "the computer in B's registry");

        // A wrong password: no seat, no push to anyone.
        b.Sit("t_P", 2, password: "guess");
        b.WaitUntil(() => _double.Logged("sitAtTable2").Count() == 2, "the refused seat at the double");
        TableLinks.Settle(_double, a, b);
        Assert.Null(a.Value("t_P", "player2"));
        Assert.Null(b.Value("t_P", "player2"));
        Assert.Null(a.Listed("t_P", "player2"));
        Assert.Equal("", Own(b));

        // The right one seats B at the address the back end sees, not the one B claims.
        _double.Control("address", new { player = "p2", ip = "10.1.2.3" });
        b.In(() => SocketIONetworkManager.ipAddress = "6.6.6.6");
        b.Sit("t_P", 2, password: "s3cret");
        WaitBoth(a, b, x => x.Value("t_P", "player2") == "p2", "B seated with the password");
        Assert.Equal("6.6.6.6", (string?)JObject.Parse((string)_double.Logged("sitAtTable2").Last()["payload"]!)["ipAddress"]);
        // Addresses travel only as the back end's keyed hash: B's differs from A's and names neither.
        foreach (var x in new[] { a, b })
        {
            var shown = x.Value("t_P", "ip2")!;
            Assert.StartsWith("a", shown);
            Assert.NotEqual(x.Value("t_P", "ip0"), shown);
            Assert.DoesNotContain("10.1.2.3", shown);
        }

        // The table fills up and starts.
        var bot2 = (string)_double.Control("tables/seatBot", new { table = "t_P", chair = 3 })["botId"]!;
        WaitBoth(a, b, x => x.Value("t_P", "player3") == bot2, "the second computer's seat");
        a.In(() =>
        {
            var info = a.Table("t_P")!;
            var players = new List<string> { "p1", bot, "p2", bot2 };
            a.Manager.TableIsStarting("t_P", ref info, ref players);
        });
        // Started, the table goes to the game room, whose snapshot empties the lobby's cache.
        WaitBoth(a, b, x => x.Value("t_P", "gameState") == "1" || x.In(() => GameNetwork._TableName) == "t_P", "the start");

        // The list, a pushed list and the seat and start pushes carry only the mark.
        var answers = new List<string>();
        b.In(() => b.Client.Emit("getTableList2", b.Manager.CreatePayload(), (string d) => answers.Add(d), null));
        _double.Control("tables/push", new { });
        b.WaitUntil(() => answers.Count == 1, "the list answer");
        TableLinks.Settle(_double, a, b);
        b.FetchList();
        Assert.Equal(1, b.Table("t_P")!["password"]);
        var texts = heard.SelectMany(h => h).Concat(answers).ToList();
        // B heard the four seats, the pushed list and the start.
        Assert.Equal(4, heard[1].Count);
        Assert.Single(heard[3]);
        Assert.Single(heard[5]);
        Assert.All(texts, t => Assert.DoesNotContain("s3cret", t));
        Assert.Contains(texts, t => t.Contains("\"password\":\"1\""));
    }

    [Fact]
    public void No_seat_request_goes_out_before_the_address_is_known_or_while_the_list_is_locked()
    {
        using var app = new LinkApp(_double);
        _double.Control("hold", new { @event = "firstConnection", on = true });
        app.ConnectFromStartNoWait("p1");
        app.WaitUntil(() => _double.Logged("firstConnection").Any(), "the handshake at the double");
        var set = new Hashtable { ["tableNameServer"] = "t_1", ["numberOfPlayers"] = "4", ["player0"] = "x" };
        app.In(() => app.Manager.JoinOrCreateTable(set, "0", "n", "", "1", "", "", "", true, "0", "0"));
        var echoed = new List<string>();
        app.In(() => app.Client.Emit("testEcho", new JObject(), (string d) => echoed.Add(d), null));
        app.WaitUntil(() => echoed.Count == 1, "the marker's answer");
        Assert.Empty(_double.Logged("sitAtTable2"));
        Assert.True(set.ContainsKey("player0"));

        _double.Control("hold", new { @event = "firstConnection", on = false });
        app.WaitUntil(() => app.IsConnected, "the link is up");
        app.In(() =>
        {
            SocketIONetworkManager._LockTableListInteractionsUntilResponse = true;
            app.Manager.JoinOrCreateTable(set, "0", "n", "", "1", "", "", "", true, "0", "0");
            app.Manager.LeaveTable("t_1");
            app.Manager.OpenTable("t_1");
        });
        echoed.Clear();
        app.In(() => app.Client.Emit("testEcho", new JObject(), (string d) => echoed.Add(d), null));
        app.WaitUntil(() => echoed.Count == 1, "the marker's answer");
        foreach (var ev in new[] { "sitAtTable2", "unSitFromTable2", "OpenTable" }) Assert.Empty(_double.Logged(ev));
        Assert.True(app.Locked());
    }

    [Fact]
    public void The_seat_request_strips_the_callers_set_and_sends_its_members_in_order()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        var set = new Hashtable
        {
            ["tableNameServer"] = "t_1", ["numberOfPlayers"] = 4, ["chatOn"] = true, ["password"] = "pw", ["cardsFrontImage"] = null,
            ["gameRule"] = "1", ["pointsToWin"] = "0", ["turnTime"] = "0", ["player0"] = "p7", ["ip0"] = "1.2.3.4", ["players"] = "p7", ["_id"] = "9", ["dbTid"] = 9, ["avatar_url2"] = "x",
            ["channelId"] = "other", ["room"] = "r", ["player_club_icon3"] = "i", ["botId"] = "b",
        };
        app.In(() => app.Manager.JoinOrCreateTable(set, "2", "Ann", "a.png", "15", "c1", "Club", "ic", true, "1", "4"));
        app.WaitUntil(() => _double.Logged("sitAtTable2").Any(), "the seat request");

        Assert.Equal(new[] { "tableNameServer", "numberOfPlayers", "chatOn", "password", "cardsFrontImage", "gameRule", "pointsToWin", "turnTime" }.Order(), set.Keys.Cast<string>().Order());
        // The back end's log hides every password, a table's too.
        var sent = JObject.Parse((string)_double.Logged("sitAtTable2").Single()["payload"]!);
        var names = sent.Properties().Select(p => p.Name).ToList();
        Assert.Equal(new[] { "playerId", "in_chairIdx", "player_name", "avatar_url", "player_points", "player_club_id", "player_club_name",
            "player_club_icon", "IsNewMatch", "desiredPage", "desiredTableIdx", "ipAddress" }, names.Take(12));
        Assert.Equal(new[] { "dbTid", "botId", "channelId" }, names.TakeLast(3));
        Assert.Equal(set.Keys.Cast<string>().Order(), names.Skip(12).SkipLast(3).Order());
        Assert.Equal(new JObject
        {
            ["playerId"] = "p1", ["in_chairIdx"] = "2", ["player_name"] = "Ann", ["avatar_url"] = "a.png", ["player_points"] = "15",
            ["player_club_id"] = "c1", ["player_club_name"] = "Club", ["player_club_icon"] = "ic", ["IsNewMatch"] = "1",
            ["desiredPage"] = "1", ["desiredTableIdx"] = "4", ["ipAddress"] = app.In(() => SocketIONetworkManager.ipAddress),
            ["tableNameServer"] = "t_1", ["numberOfPlayers"] = "4", ["chatOn"] = "True", ["password"] = "…", ["cardsFrontImage"] = "",
            ["gameRule"] = "1", ["pointsToWin"] = "0", ["turnTime"] = "0",
            ["dbTid"] = "", ["botId"] = "", ["channelId"] = "tableList",
        }, sent, JToken.EqualityComparer);

        // The seat echoes the page and slot the lobby asked for; what it shows of the player is the
        // account's own: its avatar code, and no club, since no club lists p1 as a member.
        app.WaitUntil(() => Own(app) == "t_1", "the seat");
        Assert.Equal((1, 4), Pinned(app));
        Assert.Equal("", app.Value("t_1", "player_club_name2"));
        Assert.Equal("0", app.Value("t_1", "avatar_url2"));
    }

    [Fact]
    public void Opening_starting_and_ending_a_table_reach_both_lobbies_once()
    {
        var (a, b) = TwoInTheLobby();
        using var _a = a;
        using var _b = b;
        var startsA = a.Record("TableIsStartingResponse");
        var startsB = b.Record("TableIsStartingResponse");

        a.Sit("t_O", 1, players: 2, reserved: "1");
        WaitBoth(a, b, x => x.Value("t_O", "player1") == "p1", "the private table");
        // A private table seats only whom its host invited.
        // B counts A as a friend, so the invitation stands until B answers.
        b.In(() => PlayerManager.Instance!.ConfirmedFreindsIds.Add("p1"));
        var invite = "p1,->*@*invReq*@*<-|p1|p1|3|p2|t_O|1|0|Table|1|0|0|2|0|1||";
        var invited = b.Record("tableInviteResponse");
        a.In(() => a.Client.Emit("simplyForward", new JObject { ["playerId"] = "p1", ["receiverId"] = "p2", ["action"] = "tableInvite", ["actionParams"] = invite }));
        b.WaitUntil(() => invited.Count == 1, "the invitation");
        b.Sit("t_O", 3, players: 2, reserved: "1");
        WaitBoth(a, b, x => x.Value("t_O", "player3") == "p2", "the full table");

        int listsBefore = _double.Logged("getTableList2").Count();
        int refreshes = a.Refreshes();
        a.In(() => a.Manager.OpenTable("t_O"));
        // Both seated players' registries read their table as public at once.
        WaitBoth(a, b, x => x.Value("t_O", "reserved") == "0" && x.Listed("t_O", "reserved") == "0", "the opened table");
        a.WaitUntil(() => _double.Logged("getTableList2").Count() == listsBefore + 1, "the list asked again after the open");
        a.WaitUntil(() => !a.Locked() && a.Refreshes() >= refreshes + 2, "the fresh list");

        // Both seated clients start the full table; the back end starts it once.
        foreach (var x in new[] { a, b })
            x.In(() =>
            {
                var info = x.Table("t_O")!;
                var players = new List<string> { "p1", "p2" };
                x.Manager.TableIsStarting("ignored", ref info, ref players);
                Assert.False(info.ContainsKey("player1"));
            });
        TableLinks.WaitAll(new[] { a, b }, () => _double.Logged("TableIsStarting").Count() == 2, "both starts at the double");
        TableLinks.Settle(_double, a, b);
        Assert.Single(startsA);
        Assert.Single(startsB);
        var started = JObject.Parse((string)_double.Logged("TableIsStarting").First()["payload"]!);
        Assert.Equal("p1,p2", (string?)started["players"]);
        Assert.Equal("tableList", (string?)started["channelId"]);
        // The game room's snapshot empties the lobby's cache.
        WaitBoth(a, b, x => x.In(() => GameNetwork._TableName) == "t_O", "both in the game room");
        foreach (var x in new[] { a, b })
        {
            Assert.Null(x.Table("t_O"));
            // The start push hands the table to the game room on each seated client.
            Assert.Contains("GameNetwork.OnTableReady(t_O, false)", x.In(() => GameNetwork.TablesReady.ToList()));
            Assert.Equal("1", x.Listed("t_O", "gameState"));
        }

        // A's leave ends the game: the table leaves the back end's registry and both caches, and
        // neither player stays seated there (a seat at a started table refuses every other seat).
        // A third player watching the list hears of the end only with the move's answers, after its
        // commit: while those are held, a marker pushed after the move reaches the watcher first.
        _double.SeedLogin("p3", "device-W", "127.0.0.3");
        using var watcher = Varnoce.Tests.accounts.RawSocket.Connect(_double.Port, "127.0.0.3");
        watcher.Emit("firstConnection", new JObject { ["playerId"] = "p3", ["deviceId"] = "device-W" });
        watcher.WaitFor("connectionResponse");
        watcher.Call("getTableList2", new JObject());
        _double.Control("hold", new { @event = "GameMove2", on = true });
        var room = (JObject)_double.Control("game/state", new { table = "t_O" })["props"]!;
        a.In(() => a.Client.Emit("GameMove2", new JObject
        {
            ["SetLDT"] = false, ["tableNameServer"] = "t_O", ["gameId"] = room["gameId"], ["playerId"] = "p1",
            ["l1"] = "1", ["WonTeamId"] = "2", ["team1Score"] = "0", ["team2Score"] = "0", ["SetGameScore"] = "1", ["gameState"] = "2",
        }));
        a.WaitUntil(() => (bool)_double.Control("game/state", new { table = "t_O" })["ended"]!, "the game ended by the leave");
        _double.Push(new { player = "p3" }, "endMarker", new { data = "marker" });
        watcher.WaitFor("endMarker");
        Assert.DoesNotContain(watcher.Pushes, p => p.Name == "TableIsEndedResponse");
        _double.Control("hold", new { @event = "GameMove2", on = false });
        Assert.Equal("t_O", (string?)watcher.WaitFor("TableIsEndedResponse").Data!["tableNameServer"]);
        Assert.Empty(_double.Logged("move refused"));
        WaitBoth(a, b, x => x.Table("t_O") is null, "the end");
        var registry = (JArray)_double.Control("tables/state");
        Assert.DoesNotContain(registry, t => (string?)t["tableNameServer"] == "t_O");
        Assert.DoesNotContain(registry.SelectMany(t => ((JObject)t["seats"]!).Properties()), seat => (string?)seat.Value["id"] is "p1" or "p2");

        // An end for a table the cache lacks still tells the lobby.
        _double.Push(new { player = "p1" }, "TableIsEndedResponse", new { tableNameServer = "t_missing" });
        _double.Push(new { player = "p1" }, "TableIsEndedResponse", new { other = "x" });
        TableLinks.Settle(_double, a);
        Assert.DoesNotContain(a.App.Log.RecentSnapshot(), l => l.Type == Engine.LogType.Error);
    }
}
