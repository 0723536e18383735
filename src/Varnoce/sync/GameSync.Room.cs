using System.Globalization;
using Engine;

namespace Varnoce;

// The steps that bring the table screen up for a game room, and the room's opening values.
public partial class GameSync
{
    private sealed class Flags
    {
        public bool Joined, GoingToGame, InLoadGame;
        public int LoadGameCalls;
        // The table and the room ("name/gameId") whose new game that table started.
        public Game? StartedTable;
        public string StartedRoom = "";
    }

    private static readonly AppLocal<Flags> _flags = new(() => new Flags());

    /// <summary>The room is joined and its state held.</summary>
    public static bool playerIsJoinedInGameRoom { get => _flags.Value.Joined; set => _flags.Value.Joined = value; }

    /// <summary>The table screen is being brought up.</summary>
    public static bool GoingToGame { get => _flags.Value.GoingToGame; set => _flags.Value.GoingToGame = value; }

    /// <summary>The table is being rebuilt from the room properties.</summary>
    public static bool IsInLoadGame { get => _flags.Value.InLoadGame; set => _flags.Value.InLoadGame = value; }

    /// <summary>This client waits for the echo of its own end of turn (the game room holds the lock).</summary>
    public static bool IsWaitingForMyEndTurnResponse => GameNetwork.IsWaitingForMyEndTurnResponse;

    public static bool _IsRendering => GameplayManager._IsIn_Multi;

    public static bool _IsMaster => SocketIONetworkManager.IsMasterClient;

    public static bool _IsGoingToGame => Instance is { IsDestroyed: false } s && s.IsInvoking(nameof(GoToGame));

    /// <summary>A round is under way: cards have left the full pile, or the first-player draw or the deal runs.</summary>
    public static bool _IsPlaying => Game.instance is { } t && (t.cardDeck.Count < 104 || t.isNFindWhichPlayerFirst || t.isGiveCardsToAllPlayers);

    private static string Room(string key) =>
        SocketIONetworkManager.RoomProperties.TryGetValue(key, out var v) && v is not null ? PropText(v) : "";


    /// <summary>
    /// A failed load: counted, the fifth in a row declaring the game corrupted, else the table and its
    /// room are entered again. A spectator's failures are not counted: he never ends a game for others.
    /// </summary>
    public void OnUnableToLoadGame()
    {
        // The table is entered again from the start: a room still without a deal gets its new game anew.
        MoveTrace.Record(() => "unable to load, " + nMovesWhileNotSynced + " before");
        ForgetStartedGame();
        if (!GameNetwork.IsSpectator)
        {
            nMovesWhileNotSynced++;
            if (nMovesWhileNotSynced > maxMovesWhileNotSynced - 1)
            {
                GameNetwork.SendToPlayers_GameCorrupted();
                return;
            }
        }
        if (GameplayManager._IsIn_Multi && GameNetwork._TableName.Length > 0) GameNetwork.OnTableReady(GameNetwork._TableName, false);
    }

    /// <summary>The room is joined: a seated client writes the opening values of a room still in the list, then the table screen comes up.</summary>
    public static void OnReadyToJoinGame()
    {
        Instance?.CancelInvoke(nameof(GoToGame));
        SocketIONetworkManager.ClearTablesData();
        playerIsJoinedInGameRoom = true;
        if (GameplayManager._IsIn_Multi)
        {
            // Going to the background stopped the table's routines, the draw and the deal among them:
            // a round still in its set-up starts them again, or its deal never comes.
            if (GameNetwork.IsAppFromBackground)
            {
                GameNetwork.CheckIfWhichPlayer1stFound();
                // A room without its deal has nothing to resume, and the restarted draw's deal must go out.
                if (!SocketIONetworkManager.RoomProperties.ContainsKey("D")) GameNetwork.IsAppFromBackground = false;
            }
            if (!IsSynced)
            {
                LoadGame();
                if (SocketIONetworkManager.RoomProperties.ContainsKey("D")) GameNetwork.IsAppFromBackground = false;
            }
            return;
        }
        if (!GameNetwork.IsSpectator && Room("gameState") == CONSTS.C_GameState.IN_TableList)
            GameNetwork.UpdateRoomProps(OpeningValues(), false);
        GoingToGame = true;
        Instance?.Invoke(nameof(GoToGame), GameNetwork.IsSpectator || !TablesManager.Enabled ? 0.1f : 0.5f);
    }

    /// <summary>The values a room has before its first deal.</summary>
    public static OrderedDictionary<string, object?> OpeningValues()
    {
        var d = new OrderedDictionary<string, object?> { ["gameState"] = CONSTS.C_GameState.STARTED };
        for (int side = 0; side < 2; side++)
        {
            d["PTT" + side] = 0;
            d["PTTB" + side] = -1;
            d["LRS" + side] = 0;
        }
        d["LCG"] = "-1;-1;-1";
        d["CD"] = "0";
        d["DId"] = -1;
        d["PNT"] = -1;
        return d;
    }

    private static bool CanGoToGame =>
        PlayerManager._IsLogged && SocketIONetworkManager.InRoom && SocketIONetworkManager.RoomName == GameNetwork._TableName
        && SocketIONetworkManager.RoomProperties.ContainsKey("gameState");

    /// <summary>Brings the table screen up: a game in progress is rebuilt, a new one started.</summary>
    public void GoToGame()
    {
        if (!CanGoToGame) return;
        if (Game.instance is { } table && !table.gameObject.activeSelf)
        {
            table.gameObject.SetActive(true);
            // A re-entry after the login comes straight from the start menus: none stays over the table.
            foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
        }
        if (!CanGoToGame)
        {
            if (GameplayManager._IsIn_Multi && !IsInvoking(nameof(GoToGame))) Invoke(nameof(GoToGame), 1f);
            return;
        }
        GoingToGame = false;
        if (SocketIONetworkManager.RoomProperties.ContainsKey("Cmd"))
        {
            LoadGame();
            return;
        }
        // A room update that comes late (a second snapshot or hand-over) finds this room's new game
        // started on this table already, waiting for its deal: starting it again would lose that start.
        // A table that took a deal the room does not hold (one the back end refused) waits no more.
        var f = _flags.Value;
        string started = Room("tableNameServer") + "/" + Room("gameId");
        if (Game.instance is { cardsInPlay: 0, isNFindWhichPlayerFirst: false, isGiveCardsToAllPlayers: false } current
            && ReferenceEquals(f.StartedTable, current) && f.StartedRoom == started) return;
        f.StartedTable = Game.instance;
        f.StartedRoom = started;
        int rules = int.TryParse(Room("gameRule"), out int r) ? r : 1;
        int points = int.TryParse(Room("pointsToWin"), out int p) ? p : 0;
        int turn = int.TryParse(Room("turnTime"), out int tt) ? tt : 0;
        Game.instance?.NewGame(int.TryParse(Room("numberOfPlayers"), out int n) ? n : 4, false, false, rules,
            CONSTS.PointsToWinIndexToValue(points, rules), false, turn, true, false, 1, Room("isDirect") == "1", Room("isMakart") == "1");
    }

    public static void StopGoToGame() => Instance?.CancelInvoke(nameof(GoToGame));

    /// <summary>No new game counts as started for the current room: the next start makes one.</summary>
    public static void ForgetStartedGame()
    {
        _flags.Value.StartedTable = null;
        _flags.Value.StartedRoom = "";
    }

    /// <summary>The own seat's exit: after the game back to the menu or a rebuild; during it the seat is recorded as left.</summary>
    public static void _sendExit()
    {
        if (Game.instance is not { } table) return;
        if (table.gameOver)
        {
            LoadGame();
            return;
        }
        Game.playerLeave = true;
        GameNetwork.Save_PlayerLeft(GameNetwork._PlayerRealIdx);
    }

    // ---- the sync check ----

    /// <summary>The table equals the room properties: turn, hands, piles, pots and both meld sides.</summary>
    public static bool IsSynced
    {
        get
        {
            if (Game.instance is not { } t) return false;
            var room = new Dictionary<string, string>();
            foreach (var (k, v) in SocketIONetworkManager.RoomProperties) room[k] = PropText(v);
            if (room.TryGetValue("PNT", out var pnt) && pnt != SendChairId(t.whichPlayerTurn).ToString(CultureInfo.InvariantCulture)) return false;
            int n = Game.nPlayers > 0 ? Game.nPlayers : t.currentNumberOfPlayers;
            for (int s = 0; s < n; s++)
            {
                if (!room.TryGetValue("PH" + SendChairId(s), out var handText)) return false;
                var hand = Decode_ToList(handText);
                List<CardInfo> compare;
                if (t.addingCardsTo == s) compare = t.cardsToAdd.Select(c => c.ToCardInfo()).ToList();
                else
                {
                    compare = t.playerHands[s].cards.Select(c => c.ToCardInfo()).ToList();
                    if (Variant.OpeningRule && t.runSides[s % 2]._RoundStartedWith1K)
                        compare.AddRange(t.runSides[s % 2].runs.SelectMany(run => run.Select(c => c.ToCardInfo())));
                }
                if (hand.Count == 0 && compare.Count > 0) return false;
                foreach (var card in hand) if (!compare.Any(c => c.Equals_WDeckId(card))) return false;
            }
            if (room.TryGetValue("G", out var g) && EncodeCards(t.playerHands[TableModel.DiscardPile].cards) != g) return Differs("Wrong Garbage!");
            if (room.TryGetValue("Pt", out var pt) && EncodeCards(t.playerHands[TableModel.Pots].cards) != pt) return Differs("Wrong Pot!");
            if (room.TryGetValue("D", out var d))
            {
                if (t.addingCardsTo == TableModel.DrawPileHolder) { if (EncodeCards(t.cardsToAdd) != d) return Differs("Wrong cards to add!"); }
                else if (EncodeCards(t.cardDeck) != d) return Differs("Wrong Deck!");
            }
            for (int i = 0; i < 2; i++)
            {
                var types = new List<BuracoType>();
                var roomRuns = Decode_ToRuns(room.GetValueOrDefault("RS" + i, ""), ref types);
                var side = t.runSides[ViewSideOfServerSide(i)];
                var local = Variant.OpeningRule && side._RoundStartedWith1K ? new List<List<Card>>() : side.runs;
                if (roomRuns.Count != local.Count) return false;
                for (int k = 0; k < roomRuns.Count; k++)
                {
                    if (roomRuns[k].Count != local[k].Count) return false;
                    foreach (var card in roomRuns[k]) if (!local[k].Any(c => c.ToCardInfo().Equals_WDeckId(card))) return false;
                }
            }
            return true;
        }
    }

    private static bool Differs(string reason)
    {
        if (UIManager.IsTester) ErrorPopUp.ShowError(reason);
        return false;
    }
}
