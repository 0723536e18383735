using Engine.UI;
using System.Collections;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>From the login to a seat: the lobby reached by "Play online", a table another live client made, its password, the start.</summary>
[Collection(BackendCollection.Name)]
public partial class LobbyRoadTests
{
    private readonly BackendFixture _backend;

    public LobbyRoadTests(BackendFixture backend) => _backend = backend;

    private const string Form = RoadDriver.StartMenu + "/LoginForm";

    /// <summary>From the start menu: the login form filled and sent, then "Play online" up to the lobby.</summary>
    internal static void ToLobby(RoadDriver road, string name, string password)
    {
        road.WaitFor(RoadDriver.Skip, 30f);
        road.Type(Form + "/EmailForm/input_email", name);
        road.Type(Form + "/EmailForm/input_password", password);
        LogInAndPlayOnline(road);
    }

    /// <summary>The filled login form's button, then "Play online" on the mode menu, to the lobby.</summary>
    internal static void LogInAndPlayOnline(RoadDriver road)
    {
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(RoadDriver.ModeMenu);
        road.Seconds(1.5f);
        road.ClickText(LocalizationService.sGetTextByKey("txtMultiplayer"));
        road.Until(() => TablesManager.Enabled, "the lobby");
    }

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
        ToLobby(road, "ruth9", "secret9");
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

        // The create button opens the dialog: a two-seat table with a password lands in slot 0 with its lock.
        string dialog = lobby + "/" + TablesManager.Paths.CustomizeTable;
        road.Click(lobby + "/" + TablesManager.Paths.CreateTable);
        road.Until(() => CustomizeTable.IsActive, "the create-table dialog");
        Assert.Equal(CustomizeTable._CustomTableName_S, road.Find(dialog + "/" + CustomizeTable.Paths.Name)!.GetComponent<InputField>()!.text);
        // The player clears the proposed name and types his own.
        road.Click(dialog + "/" + CustomizeTable.Paths.Name);
        for (int i = CustomizeTable._CustomTableName_S.Length; i > 0; i--) road.Host.Key(Engine.Keys.Backspace);
        road.Type(dialog + "/" + CustomizeTable.Paths.Name, "Ruth's table");
        road.Click(dialog + "/Main/Players/2");
        road.Type(dialog + "/" + CustomizeTable.Paths.Password, "door7");
        road.Click(dialog + "/" + CustomizeTable.Paths.Create);
        Assert.Equal(LocalizationService.sGetTextByKey("txtTableCreated"), ErrorPopUp._ErrorText());
        Assert.False(CustomizeTable.IsActive);
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._IsPlayerSitOnTable && TablesManager.instance!.tables[0]._RoomName_Server == TLRoomManager._PlayerTableName; }, "the created table in slot 0");
        Assert.True(road.Shows(Slot(0) + "/Markers/Password"), "the created table's lock");
        string shownName = string.Concat(RichTextParser.Parse(road.Find(Slot(0) + "/RoomName")!.GetComponent<Text>()!.text).Select(r => r.Text));
        Assert.StartsWith("Ruth's table", shownName);
        Assert.Equal("2", TLRoomManager.V(TLRoomManager._playerTableInfo, "numberOfPlayers"));
        ErrorPopUp.Hide();
        road.Frames(2);
        road.Click(Slot(0) + "/Avatars/1/Image");
        road.UntilServer(() => { road.Frames(1); return !TLRoomManager._IsPlayerSitOnTable; }, "the player left his new table");

        // The invite button makes a private table and opens the private-table screen as its host.
        road.Click(lobby + "/" + TablesManager.Paths.CreateTable);
        road.Until(() => CustomizeTable.IsActive, "the create-table dialog again");
        road.Click(dialog + "/" + CustomizeTable.Paths.Invite);
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._TInfo_IsReserved && InviteFriendsToGame._IsShowing; }, "the private-table screen");
        Assert.False(InviteFriendsToGame.IsInvited);
        Assert.Equal("txtOpenTable", InviteFriendsToGame.instance!.StartOpenKey);
        road.Click(lobby + "/" + TablesManager.Paths.InviteFriends + "/" + InviteFriendsToGame.Paths.BackButton);
        road.UntilServer(() => { road.Frames(1); return !TLRoomManager._IsPlayerSitOnTable && !InviteFriendsToGame._IsShowing; }, "the host left his private table");
        // The registry closes the dialog with the screen once the seat is gone.
        road.Until(() => !CustomizeTable.IsActive, "the dialog closed");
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

        // Both tables show their cards once they come to rest: the own hand face up, the
        // opponent's backs, the discard pile face up, the pots face down, each under its container.
        road.Seconds(3f);
        host.Pass(3f);
        AssertShown();
        host.In(() => { AssertShown(); return 0; });

        // The player in turn draws from the pile and discards by clicks; the other table sees both moves.
        bool roadInTurn = Game.instance!.whichPlayerTurn == 0;
        int otherHandBefore = roadInTurn ? host.In(() => Game.instance!.playerHands[1].cards.Count) : Game.instance!.playerHands[1].cards.Count;
        if (roadInTurn) DrawAndDiscard(road.App, () => road.Host.Step(), s => road.Seconds(s));
        else host.In(() =>
        {
            DrawAndDiscard(host.App, () => host.App.Step(1f / 60f), s => host.App.StepSeconds(s));
            return 0;
        });
        static int OtherSeatCards() => Game.instance!.playerHands[1].cards.Count;
        static string Discards() => GameSync.EncodeCards(Game.instance!.playerHands[TableModel.DiscardPile].cards);
        string moverDiscards = roadInTurn ? Discards() : host.In(Discards);
        road.UntilServer(() =>
        {
            road.Frames(1);
            host.App.Step(1f / 60f);
            return roadInTurn ? host.In(Discards) == moverDiscards && host.In(() => Game.instance!.whichPlayerTurn == 0)
                : Discards() == moverDiscards && Game.instance!.whichPlayerTurn == 0;
        }, "the draw and the discard on the other table");
        Assert.Equal(otherHandBefore, roadInTurn ? host.In(OtherSeatCards) : OtherSeatCards());
        Assert.Equal(2, (roadInTurn ? host.In(() => Game.instance!.playerHands[TableModel.DiscardPile].cards.Count) : Game.instance!.playerHands[TableModel.DiscardPile].cards.Count));
        road.Seconds(2f);
        host.Pass(2f);
        AssertShown();
        host.In(() => { AssertShown(); return 0; });
        Assert.Empty(road.Errors);
    }

    /// <summary>Every card of the dealt table has its object under its container, facing as the container shows it.</summary>
    private static void AssertShown()
    {
        // The other client came in through the lobby's calls, straight from its start menu: no menu stays over the table.
        Assert.DoesNotContain(UIManager.AllMainMenus, m => m.activeInHierarchy);
        var t = Game.instance!;
        foreach (var (container, faceUp) in new[] { (0, true), (1, false), (TableModel.DiscardPile, true), (TableModel.Pots, false) })
        {
            var cards = t.playerHands[container].cards;
            Assert.NotEmpty(cards);
            foreach (var card in cards)
            {
                var go = card.gameObject;
                Assert.True(go is { activeInHierarchy: true }, $"a card of container {container} shows");
                Assert.Same(t.playerHands[container].gameObject, go!.parent);
                Assert.Equal(faceUp ? 0f : 180f, card.rectTransform!.localEulerAngles.Y);
                var face = faceUp ? UIManager.CardSprite(card.color, card.number) : UIManager.CardBackSprite(card.deckId);
                Assert.Same(face, card.image!.sprite);
            }
        }
    }

    /// <summary>The own turn played by clicks: a tap on the draw pile, a tap on the drawn card, a tap on the discard pile.</summary>
    private static void DrawAndDiscard(Engine.App app, Action step, Action<float> seconds)
    {
        var t = Game.instance!;
        int before = t.playerHands[0].cards.Count;
        Click(app, step, t.cardDeckObj!);
        for (int i = 0; i < 600 && t.playerHands[0].cards.Count == before; i++) step();
        Assert.True(t.cardDrawn, "the tap on the pile draws");
        Assert.Equal(before + 1, t.playerHands[0].cards.Count);
        seconds(2f);
        var card = t.playerHands[0].cards[^1];
        Click(app, step, card.gameObject!);
        Assert.True(t.playerHands[0].selectedCards[t.playerHands[0].cards.IndexOf(card)], "the tap selects the card");
        Click(app, step, t.playerHands[TableModel.DiscardPile].gameObject);
        for (int i = 0; i < 600 && t.whichPlayerTurn == 0; i++) step();
        Assert.NotEqual(0, t.whichPlayerTurn);
        Assert.Equal(before, t.playerHands[0].cards.Count);
        Assert.True(card.playerId == TableModel.DiscardPile, "the tapped card lies on the discard pile");
    }

    /// <summary>A quick click on a shown part of an object, one that nothing else covers.</summary>
    private static void Click(Engine.App app, Action step, Engine.GameObject target)
    {
        var pixel = HandRoadTests.VisiblePixelOf(target);
        app.Input.MovePointer(pixel);
        app.Input.PressPointer(pixel);
        app.Input.ReleasePointer(pixel);
        step();
        step();
    }
}
