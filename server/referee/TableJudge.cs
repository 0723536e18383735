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

    /// <summary>Null when the table's own check lets the move go; else why not (the reason the mover's client would show).</summary>
    public string? Judge(IReadOnlyDictionary<string, string> before, TableMove move)
    {
        if (move.Kind is TableMoveKind.FirstPlayerDraw or TableMoveKind.AllPlayedRuns) return null;
        // One table: the judgements of the process's rooms take their turns at it.
        lock (_table) return JudgeAtTable(before, move);
    }

    private string? JudgeAtTable(IReadOnlyDictionary<string, string> before, TableMove move)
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
            if (code == 0) return null;
            string why = _refusals.Key is { } key ? " (" + key + ")" : "";
            return $"the table's own check refuses the {Name(move.Kind)}: {Meaning(code)}{why}";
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
