using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Varnoce.Benchmarks;

/// <summary>
/// The computer's decisions at the offline table on seeded rounds it plays alone: each turn's draw
/// or take, both scans, the meld-phase passes, wild placement, the last card and the discard, with
/// the table operations they call. The turn's routines run here without their pauses: each wait is
/// passed at once, and only pot hand-overs are left to the clock between two timed steps.
/// </summary>
[MemoryDiagnoser]
public class ComputerTurnBenchmarks
{
    private ComputerTurns _turns = null!;

    [Params(RuleVariant.Italian, RuleVariant.Qatari)]
    public RuleVariant Variant { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _turns = new ComputerTurns(Variant, 1);
        for (int i = 0; i < 200; i++) _turns.PlayTurn(null);
    }

    /// <summary>One whole turn: every decision between the seat's first pause and its discard.</summary>
    [Benchmark]
    public int Turn() => _turns.PlayTurn(null);

    [GlobalCleanup]
    public void Cleanup() => _turns.Dispose();

    /// <summary>
    /// Times every decision (a routine's step from one pause to the next) and every turn, one by one,
    /// at the offline table and then, on the same seeds, at the online table through the back end.
    /// </summary>
    public static void Spread(int turns, int onlineTurns)
    {
        foreach (var variant in new[] { RuleVariant.Italian, RuleVariant.Qatari })
        {
            using (var play = new ComputerTurns(variant, 1))
            {
                for (int i = 0; i < 2000; i++) play.PlayTurn(null);
                int stuck = play.StuckRounds;
                Print(variant + " offline", turns, play.PlayTurn);
                Console.WriteLine($"  {play.StuckRounds - stuck} rounds dealt anew with the seat in turn stuck");
            }
            if (onlineTurns <= 0) continue;
            using var online = new Sync.OnlineComputerTurns(variant, 1);
            for (int i = 0; i < 50; i++) online.PlayTurn(null);
            int stuckOnline = online.StuckRounds, held = online.HeldBackMoves;
            Print(variant + " online", onlineTurns, online.PlayTurn);
            Console.WriteLine($"  {online.StuckRounds - stuckOnline} rounds dealt anew with the seat in turn stuck; {online.HeldBackMoves - held} moves held back behind an echo in flight");
        }
    }

    private static void Print(string what, int turns, Func<List<double>, int> playTurn)
    {
        var steps = new List<double>(turns * 8);
        var turnTimes = new double[turns];
        for (int i = 0; i < turns; i++)
        {
            int before = steps.Count;
            playTurn(steps);
            for (int k = before; k < steps.Count; k++) turnTimes[i] += steps[k];
        }
        var s = steps.ToArray();
        Array.Sort(s);
        Array.Sort(turnTimes);
        Console.WriteLine($"{what}: {s.Length} decisions in {turns} turns; decision median {s[s.Length / 2]:F1} us, p99 {s[(int)(s.Length * 0.99)]:F1} us, " +
            $"{1e6 / s.Average():F0} a second; turn median {turnTimes[turns / 2]:F1} us, p99 {turnTimes[(int)(turns * 0.99)]:F1} us");
    }
}

/// <summary>Seeded four-seat rounds at the offline table played by the computer alone, dealt anew when one ends.</summary>
public sealed class ComputerTurns : IDisposable
{
    private readonly App _app;
    private readonly RuleVariant _variant;
    private readonly ComputerPlayer<Card_SP> _computer;
    private Game_SP _table = null!;
    private SyncTable _sync = null!;
    private int _seed;

    public ComputerTurns(RuleVariant variant, int seed)
    {
        _variant = variant;
        _seed = seed;
        _computer = VariantRules.Of(variant).Choose<ComputerPlayer<Card_SP>>(() => new ComputerPlayer_Italian<Card_SP>(), () => new ComputerPlayer_Qatari<Card_SP>());
        _app = new App(new AppOptions { Seed = seed });
        _app.Log.WriteToConsole = false;
        _app.Run(() =>
        {
            LocalizationService.RegisterTable(_app);
            _table = Game_SP.CreateModel();
            _sync = new SyncTable(_table);
            Deal();
        });
    }

    private void Deal()
    {
        var table = _table;
        Game_SP._GameRules = VariantRules.Of(_variant).Code;
        foreach (var hand in table.playerHands) hand.DeleteCards();
        foreach (var side in table.runSides)
        {
            side.runs.Clear();
            side.needed.Clear();
            side.numberRuns.Clear();
            side.points.Clear();
            side._RunsBuracoType.Clear();
            side._l_RunsBuracoType.Clear();
            side.pointsSum = new Points(0);
            side.score = 0;
            side.potTaken = false;
            side._potTakenBy = -1;
            side._RSManager?.NewVariables();
        }
        table.roundOver = false;
        table.gotPot = -1;
        table.NPCTurn_Count = 0;
        table.cardDrawn = false;
        table.currentNumberOfPlayers = 4;
        table.difficulty = _seed % 2;
        var deck = SeededDeck(_variant, _seed);
        int next = 0;
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < table.numberOfCardsAtStart; k++, next++)
                table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, seat);
        for (int k = 0; k < 2 * table.numberOfCardsAtStart; k++, next++)
            table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, Game_SP.Pots);
        table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, Game_SP.DiscardPile);
        table.cardDeck.CopyFrom(deck.Skip(next + 1).ToList());
        Game_SP._gameManager!.OnNewGame();
        table.whichPlayerTurn = (table.whichPlayerTurn + 1) % 4;
        _seed++;
    }

    /// <summary>The variant's deck shuffled for a round's seed: seats 0 to 3 take 11 cards each in turn, then the pots, the discard and the pile.</summary>
    public static List<CardInfo> SeededDeck(RuleVariant variant, int seed)
    {
        var deck = VariantRules.Of(variant).NewDeck();
        var shuffle = new Rand(seed * 7919);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = shuffle.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    /// <summary>The rounds dealt anew because the seat in turn could not end its turn.</summary>
    public int StuckRounds { get; private set; }

    /// <summary>Plays the turn of the seat in turn; the time of each decision goes to <paramref name="steps"/> (microseconds).</summary>
    public int PlayTurn(List<double>? steps)
    {
        using var scope = _app.Enter();
        var table = _table;
        // A seat that went through every run its turn allows without passing the turn is stuck.
        if (table.NPCTurn_Count >= table.NPCTurn_MaxCount) StuckRounds++;
        if (table.roundOver || table.NPCTurn_Count >= table.NPCTurn_MaxCount) Deal();
        int seat = table.whichPlayerTurn;
        table.gotPot = -1;
        for (int run = 0; run < 12 && table.whichPlayerTurn == seat && !table.roundOver; run++)
        {
            _sync.Restarted = false;
            Execute(_computer.PlayAsAI(_sync), steps);
                // The table would stop the turn's routine here; a pot is handed over before the next run.
            Game_SP._gameManager!.StopAI();
            Settle();
            if (!_sync.Restarted) break;
        }
        return table.whichPlayerTurn;
    }

    private void Settle()
    {
        for (int i = 0; i < 100 && _table.addingCards; i++) _app.Step(0.2f);
    }

    /// <summary>Runs a routine and the routines it yields at once, passing every wait; each step from one wait to the next is timed.</summary>
    private static void Execute(IEnumerator root, List<double>? steps)
    {
        var watch = Stopwatch.StartNew();
        RoutineSteps.RunNow(root, () =>
        {
            steps?.Add(watch.Elapsed.TotalMicroseconds);
            watch.Restart();
        });
        steps?.Add(watch.Elapsed.TotalMicroseconds);
    }

    /// <summary>The offline table with the hand's meld phase run in line and the restart noted.</summary>
    private sealed class SyncTable : IComputerTable<Card_SP>
    {
        private readonly OfflineComputerTable _t;

        public SyncTable(Game_SP table) => _t = new OfflineComputerTable(table, () => Restarted = true);

        public bool Restarted { get; set; }

        public IEnumerator HandStartAI(int seat)
        {
            var hand = _t.Table.playerHands[seat]._PHManager!;
            hand.IsInAutoTurn = false;
            return hand is PlayerHand_Qatari_SP q
                ? MeldPhaseRoutines.Qatari(this, seat, () => hand.IsInAutoTurn, v => hand.IsInAutoTurn = v, (runs, values, smallest) =>
                {
                    bool left = seat % 2 == 0;
                    return q.AI_IsLessThan75Points(ref left, ref runs, ref values, ref smallest);
                })
                : MeldPhaseRoutines.Italian(this, seat, () => hand.IsInAutoTurn, v => hand.IsInAutoTurn = v);
        }

        public void RestartNPCTurn() => _t.RestartNPCTurn();

        public bool RoundOver => _t.RoundOver;
        public int SeatInTurn => _t.SeatInTurn;
        public bool CardDrawn => _t.CardDrawn;
        public bool IsNPCInTurn { get => _t.IsNPCInTurn; set => _t.IsNPCInTurn = value; }
        public int NPCTurn_Count { get => _t.NPCTurn_Count; set => _t.NPCTurn_Count = value; }
        public int NPCTurn_MaxCount => _t.NPCTurn_MaxCount;
        public int Difficulty => _t.Difficulty;
        public bool IsMakart => _t.IsMakart;
        public int GotPot => _t.GotPot;
        public int PotCards => _t.PotCards;
        public int DrawPileCount => _t.DrawPileCount;
        public float W8ForPot => _t.W8ForPot;
        public float W8BetweenPlays => _t.W8BetweenPlays;
        public Rand Random => _t.Random;
        public CardContainer<Card_SP> Hand(int seat) => _t.Hand(seat);
        public IReadOnlyList<Card_SP> DiscardPile => _t.DiscardPile;
        public MeldSide<Card_SP> Side(int side) => _t.Side(side);
        public bool OpeningObligation(int side) => _t.OpeningObligation(side);
        public List<int> GetCardsWeights(int seat, IReadOnlyList<Card_SP> a, IReadOnlyList<Card_SP> b, bool runs, bool self) => _t.GetCardsWeights(seat, a, b, runs, self);
        public void SelectWorstCard(int seat) => _t.SelectWorstCard(seat);
        public List<int> CheckIfRun(int seat, List<Card_SP> cards) => _t.CheckIfRun(seat, cards);
        public int CardScore(Card_SP card) => _t.CardScore(card);
        public void GivePlayerCard(int seat) => _t.GivePlayerCard(seat);
        public void OnGarbage(int seat) => _t.OnGarbage(seat);
        public int AddToRun(int side, int runId, int seat) => _t.AddToRun(side, runId, seat);
        public int NewRun(bool leftSide, List<int> positions, int seat) => _t.NewRun(leftSide, positions, seat);
        public void GiveNewSetOfCardsIfEmptyHand(int seat) => _t.GiveNewSetOfCardsIfEmptyHand(seat);
        public void DeactivateBot() => _t.DeactivateBot();
    }

    public void Dispose() => _app.Dispose();
}
