/*
 * Turns a move made at this table into a delta of the room properties and sends it. A sender first
 * checks that sending is allowed, takes the command and content from RoomMoveCodec, and adds the
 * hand, piles, pots and move id the move changes. Finish then adds the old values from the room
 * and passes the delta through UpdateGameProps to GameNetwork. Steps that compute totals lay the
 * delta over the room, so the cards and pots must be in it before they run. When the table is out
 * of step, nothing is sent and a delayed LoadGame rebuilds it.
 */
using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The online table's move commands: writes each move's delta of the room properties and sends
/// it through the one exit, and reads each received move back to the table.
/// </summary>
public partial class GameCommands : Behaviour
{
    /// <summary>
    /// These numbers travel in "Cmd" and are compared again on receipt, so clients sharing a table
    /// must agree on them.
    /// </summary>
    public enum CommandCode
    {
        FindWhichPlayer1st = 0,
        TakeFromDeck = 1,
        DiscardCard = 2,
        TakeDiscardPile = 3,
        NewRun = 4,
        AddToRun = 5,
        NewRuns_AllPlayed = 6,
    }

    /// <summary>
    /// Compared with the "pcc" count of a chair after it is raised, so the turn that brings it to
    /// 12 is the one that forfeits.
    /// </summary>
    public const int ForfeitTurns = 12;

    private static readonly AppLocal<GameCommands?> _instance = new();
    /// <summary>
    /// The static methods need this object only for delayed calls; without one, no rebuild gets
    /// scheduled.
    /// </summary>
    public static GameCommands? Instance { get => _instance.Value; set => _instance.Value = value; }

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Paired by index with oldKeysNames: AssignOldCards copies the room's value of entry i here to
    /// entry i there, so both lists must keep the same length and order.
    /// </summary>
    public static readonly IReadOnlyList<string> targetKeysNames = ["PNT", "D", "G", "Pt", "RS0", "RS1", "PH0", "PH1", "PH2", "PH3"];
    public static readonly IReadOnlyList<string> oldKeysNames =
        ["oldPlayerInTurn", "oldDeckCards", "oldGarbageCards", "oldPotCards", "oldRunSide0Cards", "oldRunSide1Cards",
         "oldPlayer0Cards", "oldPlayer1Cards", "oldPlayer2Cards", "oldPlayer3Cards"];

    private static OrderedDictionary<string, object?> Props => SocketIONetworkManager.RoomProperties;

    /// <summary>
    /// A missing or null property reads as empty text, which lets callers parse it with a fallback
    /// instead of testing for the key.
    /// </summary>
    private static string Room(string key) => Props.TryGetValue(key, out var v) && v is not null ? GameSync.PropText(v) : "";

    private static string C(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string NextMoveId => (GameNetwork.MoveId_L + 1).ToString(CultureInfo.InvariantCulture);

    // ---- shared steps ----

    /// <summary>False when nothing may be sent: not in the game room (the failure handler runs), or out of step (a rebuild follows).</summary>
    private static bool CanSend()
    {
        if (!GameNetwork._IsInGameRoom)
        {
            GameNetwork.OnFailedToUpdateGamePropsDuoToNotInGameRoom();
            return false;
        }
        if (!GameSync.IsSynced)
        {
            // A rebuild already waiting is left alone; calling InvokeLoadGame again would restart
            // its 0.1 s and repeated attempts could keep pushing it back.
            if (Instance is { } gc && !gc.IsInvoking(nameof(LoadGame))) InvokeLoadGame();
            return false;
        }
        return true;
    }

    public static void InvokeLoadGame()
    {
        if (Instance is not { } gc) return;
        gc.CancelInvoke(nameof(LoadGame));
        gc.Invoke(nameof(LoadGame), 0.1f);
    }

    /// <summary>Adds the room's game state and player in turn when the delta lacks them, and the ten old values.</summary>
    public static void AssignOldCards(ref OrderedDictionary<string, object?> delta)
    {
        // Values the move sets itself win: a discard brings its own "PNT", and a delta that ends
        // the game brings its own "gameState".
        foreach (var key in new[] { "gameState", "PNT" })
            if (!delta.ContainsKey(key) && Props.TryGetValue(key, out var v) && v is not null) delta[key] = GameSync.PropText(v);
        // Read from the room before the delta is applied. If chair 0 discards and chair 1 is next,
        // "PNT" is 1 while "oldPlayerInTurn" still holds 0.
        for (int i = 0; i < targetKeysNames.Count; i++) delta[oldKeysNames[i]] = Room(targetKeysNames[i]);
    }

    /// <summary>The only way out for a delta of the table: empty melds dropped, then the game room's exit.</summary>
    public static void UpdateGameProps(ref OrderedDictionary<string, object?> delta, bool processGraphically)
    {
        // While the client is re-entering the game the delta is dropped without calling the
        // failure handler, unlike the case below.
        if (GameNetwork.IsAppFromBackground) return;
        if (!SocketIONetworkManager.InRoom)
        {
            GameNetwork.OnFailedToUpdateGamePropsDuoToNotInGameRoom();
            return;
        }
        foreach (var key in new[] { "RS0", "RS1" })
            if (delta.TryGetValue(key, out var v) && v is not null) delta[key] = GameSync.RepairOnce(GameSync.PropText(v));
        GameNetwork.UpdateRoomProps(delta, processGraphically);
    }

    public static void Send_GameState(CONSTS.GameState state)
    {
        string value = C((int)state);
        // Compared as text because the room may hold the state as a number or a string. An
        // unchanged state, or a room that has none yet, sends nothing.
        if (!GameNetwork._IsInGameRoom || !Props.TryGetValue("gameState", out var current) || GameSync.PropText(current) == value) return;
        var delta = new OrderedDictionary<string, object?> { ["gameState"] = (int)state };
        UpdateGameProps(ref delta, true);
    }

    private static void PotKeys(OrderedDictionary<string, object?> d, List<CardInfo>? newPots, string? potSide, string? potTaker)
    {
        // Null means the pots did not change and leaves "Pt" out, whereas an empty list is still
        // written. Side "0" taken by "2" gives "PTT0" = "1" and "PTTB0" = "2".
        if (newPots is not null) d["Pt"] = GameSync.EncodeCards(newPots);
        if (!string.IsNullOrEmpty(potSide))
        {
            d["PTT" + potSide] = "1";
            d["PTTB" + potSide] = potTaker ?? "";
        }
    }

    /// <summary>The round ends: "RO" and the next round id, then the game-end check over the room with the delta applied.</summary>
    private static void RoundEnd(OrderedDictionary<string, object?> d, string? roundEnd)
    {
        if (string.IsNullOrEmpty(roundEnd)) return;
        d["RO"] = "1";
        // A round id of "3" becomes 4; one that cannot be parsed starts again at 1.
        d["rId"] = int.TryParse(Room("rId"), out int r) ? r + 1 : 1;
        var data = new Dictionary<string, string>();
        foreach (var (k, v) in Props) data[k] = GameSync.PropText(v);
        // The delta goes second so that its values replace the room's, and the totals count the
        // cards as they lie after this move.
        foreach (var (k, v) in d) data[k] = GameSync.PropText(v);
        if (Game._gameManager is not { } rules || Game.instance is not { } table) return;
        var totals = rules.GetRoundScoreFromGameData(data);
        int t1 = totals[0], t2 = totals[1];
        // The game goes on after a tie or while both sides are short. With 1000 to win, 1010 to
        // 1010 plays another round, while 1020 to 990 ends it for team "1".
        if (t1 == t2 || (t1 < table.pointsToWin && t2 < table.pointsToWin)) return;
        EndsGame(d, t1 > t2 ? "1" : "2", t1, t2);
    }

    private static void EndsGame(OrderedDictionary<string, object?> d, string wonTeam, int t1, int t2)
    {
        d["SetGameScore"] = "1";
        d["WonTeamId"] = wonTeam;
        d["team1Score"] = t1;
        d["team2Score"] = t2;
        d["gameState"] = CONSTS.C_GameState.FINISHED;
    }

    /// <summary>Draws and pile takes count the turns played for a human seat; the twelfth forfeits the seat.</summary>
    private static void ControlledTurn(OrderedDictionary<string, object?> d, int chair, bool controlled)
    {
        if (!controlled || GameNetwork.IsBot(chair)) return;
        // A missing or unreadable count is taken as 0, so the first such turn writes 1.
        int count = (int.TryParse(Room("pcc" + chair), out int c) ? c : 0) + 1;
        d["pcc" + chair] = C(count);
        if (count < ForfeitTurns) return;
        // Set before TotalsWith, which reads the delta and so scores the seat as having left.
        d["l" + chair] = "1";
        int side = GameSync.ChairId_PlayerRunSide(chair);
        var totals = TotalsWith(d);
        // The other side wins: team "1" stands for side 0 and totals[0], so a forfeit on side 1
        // names "1".
        EndsGame(d, side == 1 ? "1" : "2", totals[0], totals[1]);
    }

    /// <summary>
    /// The game's totals by server side with the delta applied to the room, as every board shows them:
    /// a leave gives the staying side the points to win and the leaver's none, not the round's points.
    /// </summary>
    public static int[] TotalsWith(OrderedDictionary<string, object?> d)
    {
        var data = new Dictionary<string, string>();
        foreach (var (k, v) in Props) data[k] = GameSync.PropText(v);
        foreach (var (k, v) in d) data[k] = GameSync.PropText(v);
        // Without a rules object both totals are 0.
        return Game._gameManager?.GetRoundScoreFromGameData(data).ToArray() ?? [0, 0];
    }

    private static void Finish(OrderedDictionary<string, object?> d, bool processGraphically)
    {
        // The old values have to be taken before the update, which may change the room they are
        // read from.
        AssignOldCards(ref d);
        UpdateGameProps(ref d, processGraphically);
    }

    // ---- the six senders ----

    public static void Send_TakeFromDeck(int chair, List<CardInfo> hand, List<CardInfo> deck, CardInfo card, List<CardInfo>? newPots,
        string? potSide, string? potTaker, bool controlled, bool processGraphically)
    {
        if (!CanSend()) return;
        var d = RoomMoveCodec.Delta(new TableMove(TableMoveKind.TakeFromDeck, chair, controlled) { Card = card });
        d["PH" + chair] = GameSync.EncodeCards(hand);
        d["CD"] = "1";
        d["LCG"] = GameSync.EncodeCard(Game._LastCardFromDiscardPile);
        // While cards are being dealt to all players the draw pile stays out of the delta; with no
        // table object it is written.
        if (Game.instance is not { isGiveCardsToAllPlayers: true }) d["D"] = GameSync.EncodeCards(deck);
        PotKeys(d, newPots, potSide, potTaker);
        ControlledTurn(d, chair, controlled);
        d["mId"] = NextMoveId;
        Finish(d, processGraphically);
    }

    public static void Send_DiscardCard(int chair, CardInfo card, List<CardInfo> hand, List<CardInfo> pile, int nextChair, List<CardInfo>? newPots,
        string? potSide, string? potTaker, string? roundEnd, bool hideOwnCards, string? partnerChair, bool controlled, bool processGraphically)
    {
        if (!CanSend()) return;
        var d = RoomMoveCodec.Delta(new TableMove(TableMoveKind.DiscardCard, chair, controlled) { Card = card });
        d["PH" + chair] = GameSync.EncodeCards(hand);
        d["G"] = GameSync.EncodeCards(pile);
        d["PNT"] = nextChair;
        d["CD"] = "0";
        d["LDT"] = "";
        d["LCG"] = GameSync.EncodeCard(Game._LastCardFromDiscardPile);
        d["mId"] = NextMoveId;
        // Writes 1 only when the chair's count is missing, unreadable or 0. A controlled draw has
        // already raised it, so a discard in the same turn is not counted twice.
        if (controlled && !GameNetwork.IsBot(chair) && (!int.TryParse(Room("pcc" + chair), out int c) || c == 0)) d["pcc" + chair] = "1";
        PotKeys(d, newPots, potSide, potTaker);
        if (hideOwnCards) d["FHC" + chair] = "1";
        if (!string.IsNullOrEmpty(partnerChair)) d["FHC" + partnerChair] = "0";
        // Comes after the hand, pile and pots, because the game-end check scores the delta as
        // filled so far.
        RoundEnd(d, roundEnd);
        Finish(d, processGraphically);
    }

    public static void Send_TakeDiscardPile(int chair, List<CardInfo> hand, bool controlled, bool processGraphically, string lastCard)
    {
        if (!CanSend()) return;
        var d = RoomMoveCodec.Delta(new TableMove(TableMoveKind.TakeDiscardPile, chair, controlled));
        d["PH" + chair] = GameSync.EncodeCards(hand);
        d["G"] = "";
        d["CD"] = "1";
        // The card comes from the caller here, where the draw and the discard read
        // Game._LastCardFromDiscardPile.
        d["LCG"] = lastCard;
        ControlledTurn(d, chair, controlled);
        d["mId"] = NextMoveId;
        Finish(d, processGraphically);
    }

    /// <summary>
    /// Builds what a new run and an addition to a run have in common, leaving the sending to the
    /// caller. The side text replaces the whole run side of the chair, not just the changed meld.
    /// </summary>
    private static OrderedDictionary<string, object?> MeldDelta(TableMove move, List<CardInfo> hand, string side,
        List<CardInfo>? newPots, string? potSide, string? potTaker, string? roundEnd)
    {
        int chair = move.Seat;
        var d = RoomMoveCodec.Delta(move);
        d["PH" + chair] = GameSync.EncodeCards(hand);
        d["RS" + GameSync.ChairId_PlayerRunSide(chair)] = side;
        PotKeys(d, newPots, potSide, potTaker);
        if (!string.IsNullOrEmpty(potSide)) d["LDT"] = "";
        d["mId"] = NextMoveId;
        RoundEnd(d, roundEnd);
        return d;
    }

    public static void Send_NewRun(int chair, List<CardInfo> meld, List<CardInfo> hand, string side, List<CardInfo>? newPots,
        string? potSide, string? potTaker, string? roundEnd, List<int> selected, bool processGraphically)
    {
        if (!CanSend()) return;
        var move = new TableMove(TableMoveKind.NewRun, chair, false) { Selected = selected, Cards = meld };
        Finish(MeldDelta(move, hand, side, newPots, potSide, potTaker, roundEnd), processGraphically);
    }

    public static void Send_AddToRun(int chair, int runId, List<CardInfo> added, List<CardInfo> hand, string side, List<CardInfo>? newPots,
        string? potSide, string? potTaker, string? roundEnd, List<int> selected, bool processGraphically)
    {
        if (!CanSend()) return;
        var move = new TableMove(TableMoveKind.AddToRun, chair, false) { RunId = runId, Selected = selected, Cards = added };
        Finish(MeldDelta(move, hand, side, newPots, potSide, potTaker, roundEnd), processGraphically);
    }

    public static void Send_AllPlayedRuns(int chair, List<CardInfo> hand, string side, string serverSide, List<CardInfo>? newPots,
        string? potSide, string? potTaker, string? roundEnd, bool processGraphically)
    {
        // Makes the same two checks as CanSend, but raises a flag on the local side between them.
        // A table must exist and serverSide must be a number, or this throws.
        if (!GameNetwork._IsInGameRoom)
        {
            GameNetwork.OnFailedToUpdateGamePropsDuoToNotInGameRoom();
            return;
        }
        // The server's side number is mapped to the side as seen at this table for the local
        // object, while the "RS" key below uses the server's number unchanged.
        var local = Game.instance!.runSides[GameSync.ViewSideOfServerSide(int.Parse(serverSide, CultureInfo.InvariantCulture))];
        local._RoundStartedWith1K = true;
        if (!GameSync.IsSynced)
        {
            // The provisional melds stay hand cards until the rebuild.
            if (Instance is { } gc && !gc.IsInvoking(nameof(LoadGame))) InvokeLoadGame();
            return;
        }
        // Lowered only once the move is going out; on the out-of-step path above the flag stays
        // raised.
        local._RoundStartedWith1K = false;
        var d = RoomMoveCodec.Delta(RoomMoveCodec.AllPlayed(chair, side));
        d["PH" + chair] = GameSync.EncodeCards(hand);
        d["RS" + serverSide] = side;
        PotKeys(d, newPots, potSide, potTaker);
        d["mId"] = NextMoveId;
        RoundEnd(d, roundEnd);
        Finish(d, processGraphically);
    }
}
