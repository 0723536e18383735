using System.Globalization;
using Engine;

namespace Varnoce.Referee;

/// <summary>
/// The clients' own table, headless, as the referee's second judge: the room's values are loaded
/// into it by the clients' own rebuild from a room, seen from the mover's chair, and the move is
/// put to the check the mover's client runs before it sends one (the draw, discard and pile-take
/// checks of the variant's game manager, the new-meld and addition checks of the meld rules). So a
/// rule changed in the game changes what the referee accepts.
/// </summary>
public sealed class TableJudge
{
    private readonly App _app;
    private readonly Game _table;
    private readonly Refusals _refusals = new();

    public TableJudge()
    {
        _app = new App(new AppOptions { Seed = 1 });
        using var scope = _app.Enter();
        LocalizationService.RegisterTable(_app);
        _table = Game.CreateModel();
        _table.Events = _refusals;
    }

    /// <summary>
    /// Null when the table's own check lets the move go and the table's own carrying out of it leaves
    /// the mover's hand, the piles and the mover's melds as the move writes them; else why not.
    /// </summary>
    public string? Judge(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, TableMove move)
    {
        if (move.Kind is TableMoveKind.FirstPlayerDraw or TableMoveKind.AllPlayedRuns) return null;
        // One table: the judgements of the process's rooms take their turns at it.
        lock (_table) return JudgeAtTable(before, delta, move);
    }

    private string? JudgeAtTable(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, TableMove move)
    {
        using var scope = _app.Enter();
        try
        {
            Load(before, move.Seat);
            var seat = move with { Seat = 0, Selected = [] };
            var t = _table;
            t.isNPCInTurn = move.Controlled;
            var rules = Game._gameManager ?? throw new InvalidOperationException("The table has no rules.");
            _refusals.Clear();
            int code = move.Kind switch
            {
                TableMoveKind.TakeFromDeck => rules.CheckDraw(seat),
                TableMoveKind.DiscardCard => rules.CheckDiscard(seat),
                TableMoveKind.TakeDiscardPile => rules.CheckTake(seat),
                TableMoveKind.NewRun => NewMeldRules.Check(t.Host, seat),
                TableMoveKind.AddToRun => move.RunId >= 0 && move.RunId < t.runSides[0].runs.Count ? MeldSideRules.Check(t.Host, seat) : 4,
                _ => 0,
            };
            if (code != 0)
            {
                string why = _refusals.Key is { } key ? " (" + key + ")" : "";
                return $"the table's own check refuses the {Name(move.Kind)}: {Meaning(code)}{why}";
            }
            return Applied(before, delta, move, seat, rules);
        }
        finally
        {
            // Nothing the rebuild scheduled runs, or piles up over a game's moves: the next move loads the table anew.
            foreach (var b in _table.gameObject.GetComponents<Behaviour>())
            {
                _app.Timers.CancelAll(b);
                _app.Routines.StopAll(b);
            }
            Engine.Tweens.Tween.KillAll();
        }
    }

    /// <summary>
    /// The table's own carrying out of the move, as a client lays the room's echo of it, compared with
    /// what the move writes: the mover's hand, the draw and discard piles, and the mover's melds one
    /// by one (so cards named for one meld cannot land in another). A move that takes a pot or ends
    /// the round is left to the values' checks here: the table hands a pot over and closes a round
    /// frame by frame, and the referee's table runs no frames.
    /// </summary>
    private string? Applied(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> delta, TableMove move, TableMove seat, MultiPlayer.GameMngr rules)
    {
        string After(string k) => delta.TryGetValue(k, out var v) ? v : before.TryGetValue(k, out var b) ? b : "";
        string Before(string k) => before.TryGetValue(k, out var b) ? b : "";
        if (After("Pt") != Before("Pt") || After("RO") == "1") return null;
        var t = _table;
        int code = move.Kind switch
        {
            TableMoveKind.TakeFromDeck => rules.ApplyDraw(seat),
            TableMoveKind.DiscardCard => rules.ApplyDiscard(seat),
            TableMoveKind.TakeDiscardPile => rules.ApplyTake(seat),
            TableMoveKind.NewRun => NewMeldRules.Apply(t.Host, seat),
            _ => MeldSideRules.Apply(t.Host, seat),
        };
        // 3: the new meld's cards went into the side's meld of their number, as the room's echo lays them.
        if (code != 0 && !(code == 3 && move.Kind == TableMoveKind.NewRun))
            return $"the table's own move refuses the {Name(move.Kind)}: {Meaning(code)}";
        string chair = move.Seat.ToString(CultureInfo.InvariantCulture);
        int players = Before("numberOfPlayers") == "2" ? 2 : 4;
        string side = (players == 2 ? (move.Seat == 1 ? 0 : 1) : move.Seat % 2).ToString(CultureInfo.InvariantCulture);
        if (!Same(t.playerHands[0].cards, GameSync.Decode_ToList(After("PH" + chair)))) return $"the table's own move leaves another hand than the {Name(move.Kind)} writes";
        if (!Same(t.playerHands[TableModel.DiscardPile].cards, GameSync.Decode_ToList(After("G")))) return $"the table's own move leaves another discard pile than the {Name(move.Kind)} writes";
        if (t.cardDeck.Count != GameSync.Decode_ToList(After("D")).Count) return $"the table's own move leaves another draw pile than the {Name(move.Kind)} writes";
        var types = new List<BuracoType>();
        var melds = GameSync.Decode_ToRuns(After("RS" + side), ref types, _ => BuracoType.NON);
        var runs = t.runSides[0].runs;
        if (melds.Count != runs.Count || melds.Zip(runs).Any(p => !Same(p.Second, p.First))) return $"the table's own move leaves other melds than the {Name(move.Kind)} writes";
        return null;
    }

    private static bool Same(IEnumerable<Card> table, List<CardInfo> room)
    {
        var left = new List<CardInfo>(room);
        foreach (var card in table)
        {
            int i = left.FindIndex(c => c.Equals_WDeckId(card.ToCardInfo()));
            if (i < 0) return false;
            left.RemoveAt(i);
        }
        return left.Count == 0;
    }

    /// <summary>What the table's app still keeps scheduled between judgements: its timers, routines and tweens.</summary>
    public (int Timers, int Routines, int Tweens) Scheduled()
    {
        lock (_table)
        {
            using var scope = _app.Enter();
            return (_app.Timers.PendingCount, _app.Routines.RunningCount, Engine.Tweens.Tween.Count);
        }
    }

    /// <summary>The room into the table by the clients' own rebuild, the chair as this client's own seat.</summary>
    private void Load(IReadOnlyDictionary<string, string> before, int chair)
    {
        var props = SocketIONetworkManager.RoomProperties;
        props.Clear();
        foreach (var (k, v) in before) props[k] = v;
        var ids = new List<string>();
        for (int c = 0; c < 4; c++) ids.Add(before.TryGetValue("player" + c.ToString(CultureInfo.InvariantCulture), out var id) && id.Length > 0 ? id : "seat" + c.ToString(CultureInfo.InvariantCulture));
        GameNetwork.SetSeats(ids, chair);
        SocketIONetworkManager.ServerTimestamp = before.TryGetValue("LDT", out var ldt) && long.TryParse(ldt, out long at) ? at : 0;
        GameSync.FillMissingKeys(props);
        // Keys a room has from its opening; the rebuild reads them, no check of a move does.
        props.TryAdd("turnTime", "0");
        props.TryAdd("pointsToWin", "0");
        var sync = GameSync.Instance ?? throw new InvalidOperationException("The table has no sync.");
        sync.LoadGame(GameSync.Snapshot(props).ToJSON());
        // The rebuild never fails upwards: a table that does not hold the room's cards judges nothing.
        int Count(string key) => before.TryGetValue(key, out var text) ? GameSync.Decode_ToList(text).Count : 0;
        if (_table.playerHands[0].cards.Count != Count("PH" + chair.ToString(CultureInfo.InvariantCulture)) || _table.cardDeck.Count != Count("D"))
            throw new InvalidOperationException("the table does not rebuild from the room");
    }

    private static string Name(TableMoveKind kind) => kind switch
    {
        TableMoveKind.TakeFromDeck => "draw",
        TableMoveKind.DiscardCard => "discard",
        TableMoveKind.TakeDiscardPile => "pile take",
        TableMoveKind.NewRun => "new meld",
        _ => "addition",
    };

    private static string Meaning(int code) => code switch
    {
        1 => "a rule of the variant forbids it",
        2 => "not the seat's time for it",
        4 => "the cards are not the hand's or make no meld",
        _ => "refusal " + code.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>What the table tells the mover: the first refusal's text key is kept.</summary>
    private sealed class Refusals : ITableEvents
    {
        public string? Key { get; private set; }
        public void Clear() => Key = null;
        public void Sound(int sound) { }
        public void BuracoSound(BuracoType type, bool leftTeam) { }
        public void PopUp(string key) => Key ??= key;
        public void RulePopUp(string key) => Key ??= key;
        public void ErrorMessage(string key) => Key ??= key;
        public void TurnPassed(int seat) { }
        public void RoundEnding(float seconds, bool loadNextRoundNormally) { }
        public void PotTaken(int seat) { }
        public void DrawPileChanged(bool cardAdded) { }
    }
}
