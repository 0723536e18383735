using Engine.UI;
using System.Collections;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>From the login to a seat: the lobby reached by "Play online", a table another live client made, its password, the start.</summary>
[Collection(BackendCollection.Name)]
public class LobbyRoadTests
{
    private readonly BackendFixture _backend;

    public LobbyRoadTests(BackendFixture backend) => _backend = backend;

    private const string Form = RoadDriver.StartMenu + "/LoginForm";

    [Fact]
    public void A_player_logs_in_plays_online_lists_a_protected_table_joins_it_with_its_password_and_both_count_down_to_the_start()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new { accounts = new[] { new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } } } });
        // The other live client, at an address of its own, makes a protected two-seat table.
        using var host = LobbyPlayers.Enter(server, "host7", "10.9.0.2");
        host.Create("t_road", 2, "1", password: "door42");

        using var road = new RoadDriver(backend: server);
        road.WaitFor(RoadDriver.Skip, 30f);
        road.Type(Form + "/EmailForm/input_email", "ruth9");
        road.Type(Form + "/EmailForm/input_password", "secret9");
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(RoadDriver.ModeMenu);
        road.Seconds(1.5f);
        road.ClickText(LocalizationService.sGetTextByKey("txtMultiplayer"));
        road.Until(() => TablesManager.Enabled, "the lobby");
        var lobby = RoadDriver.PathOf(TablesManager.instance!.gameObject);
        string Slot(int i) => lobby + "/Tables/" + i;
        // Six slots, each a table or a proposal with its name and points.
        for (int i = 0; i < TablesManager.nTables; i++)
        {
            Assert.True(road.Shows(Slot(i)), "slot " + i);
            Assert.NotEqual("", road.Find(Slot(i) + "/RoomName")!.GetComponent<Text>()!.text);
        }

        // A chair of a proposal creates that table with the player on it; his own avatar stands him up.
        road.UntilServer(() => { road.Frames(1); return !SocketIONetworkManager._LockTableListInteractionsUntilResponse && TLRoomManager.Tables_ToView.Count > 0; }, "the first list");
        int free = Enumerable.Range(0, TablesManager.nTables).First(i => TablesManager.instance!.tables[i]._RoomName_Server.Length == 0);
        road.Click(Slot(free) + "/Chairs/1");
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._IsPlayerSitOnTable; }, "the created table");
        road.UntilServer(() => { road.Frames(1); return TablesManager.instance!.tables[free]._RoomName_Server == TLRoomManager._PlayerTableName; }, "the created table in its slot");
        Assert.Equal("301", road.Find(Slot(free) + "/Avatars/1")!.transform.GetChild(2).gameObject.name);
        road.Click(Slot(free) + "/Avatars/1/Image");
        road.UntilServer(() => { road.Frames(1); return !TLRoomManager._IsPlayerSitOnTable; }, "the player stood up");

        // The lobby lists the other client's table within a poll, with its lock.
        road.UntilServer(() => { road.Seconds(0.5f); return TablesManager.IsShowingTable("t_road"); }, "the table in a slot");
        Assert.Equal("1", TLRoomManager.V(TLRoomManager.TLProps["t_road"], "password"));
        int at = Enumerable.Range(0, TablesManager.nTables).First(i => TablesManager.instance!.tables[i]._RoomName_Server == "t_road");
        Assert.True(road.Shows(Slot(at) + "/Markers/Password"), "the lock");

        // A chair tap opens the password popup: a wrong password, then the right one.
        void Tap(string password)
        {
            road.Click(Slot(at) + "/Chairs/3");
            road.Until(() => TablesManager.PasswordPopUpShown, "the password popup");
            road.Type(lobby + "/" + TablesManager.Paths.PasswordInput, password);
            road.Click(lobby + "/" + TablesManager.Paths.PasswordProceed);
        }
        Tap("door41");
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtIncorrectPassword"); }, "the wrong password refused");
        Assert.Equal("", TLRoomManager._PlayerTableName);
        ErrorPopUp.Hide();
        TablesManager.OnShowHidePasswordPopUp(false);
        road.Frames(2);
        Tap("door42");
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._PlayerTableName == "t_road" && TLRoomManager._IsTableFull; }, "seated at the full table");
        host.WaitUntil(() => TLRoomManager._IsTableFull, "the host sees the guest");

        // Both count down 7 s and are handed over to the game room.
        Assert.True(TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted)));
        Assert.True(host.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        host.Pass(7.1f);
        road.Seconds(7.05f);
        road.UntilServer(() => { road.Frames(1); return GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_road, false)"); }, "the hand-over");
        host.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_road, false)"), "the host's hand-over");
        Assert.True((bool)server.State("t_road")!["started"]!);

        // Both join the game room and take their chairs; the table screen itself is not built yet.
        road.UntilServer(() => { road.Frames(1); return GameNetwork._TableName == "t_road" && GameSync.playerIsJoinedInGameRoom; }, "the game room's snapshot");
        host.WaitUntil(() => GameNetwork._TableName == "t_road" && GameSync.playerIsJoinedInGameRoom, "the host's snapshot");
        Assert.Equal(3, GameNetwork._PlayerRealIdx);
        Assert.False(GameNetwork.IsSpectator);
        Assert.Equal(1, host.In(() => GameNetwork._PlayerRealIdx));
        road.Seconds(0.6f);
        host.Pass(0.6f);
        // A room update that lands after the start hands the no-deal room to the start again, so a
        // slow machine may record the same start twice: what counts is that it is one kind of start.
        static bool NewTwoPlayerGame() => Game.instance is { currentNumberOfPlayers: 2, gameOver: false, turnTime: > 0 } && Game._GameRules >= 0;
        road.UntilServer(() => { road.Frames(1); return NewTwoPlayerGame() && GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("PNT")) is "-1" or "1" or "3"; }, "the new game and the room's opening values");
        host.WaitUntil(NewTwoPlayerGame, "the host's new game");
        Assert.Equal(Game.instance!.turnTime, host.In(() => Game.instance!.turnTime));
        Assert.Equal(Game.instance.pointsToWin, host.In(() => Game.instance!.pointsToWin));

        // The online table: both ask for the deal, one lands, and the first round is dealt alike on both.
        static bool Dealt() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false } t && t.cardsInPlay > t.cardsToGameStart;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!(Dealt() && host.In(Dealt)))
        {
            if (watch.Elapsed.TotalSeconds > 90) Assert.Fail("The first round was not dealt on both tables.");
            road.Frames(1);
            host.App.Step(1f / 60f);
            Thread.Yield();
        }
        road.UntilServer(() => GameSync.IsSynced && host.In(() => GameSync.IsSynced), "both tables equal to the room");
        static string ByChair()
        {
            var t = Game.instance!;
            return string.Join(" ", Enumerable.Range(0, 2).OrderBy(GameSync.SendChairId)
                .Select(s => GameSync.SendChairId(s) + ":" + GameSync.EncodeCards(t.playerHands[s].cards)))
                + " G:" + GameSync.EncodeCards(t.playerHands[TableModel.DiscardPile].cards) + " turn:" + GameSync.SendChairId(t.whichPlayerTurn);
        }
        Assert.Equal(ByChair(), host.In(ByChair));
        Assert.Equal(22, Game.instance!.playerHands[TableModel.Pots].cards.Count);
        Assert.Empty(road.Errors);
    }
}
