using System.Collections;
using System.Diagnostics;
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Sync;

/// <summary>
/// Seeded four-seat rounds at the online table played by the computer alone through the real back
/// end: one headless client at chair 0, the master, with computer seats on chairs 1 to 3; its own
/// seat is played by the same computer. Each round is dealt as the offline computer-turn benchmark
/// deals the same seed. The shared computer player runs its online turn through
/// <see cref="OnlineComputerTable"/>; its routines run here without their pauses, and at each wait
/// the harness waits, untimed, for the echo of a move in flight, as the pause would in play. A move
/// goes out through the sync layer as in play: its encoding and send are in the timed steps, the
/// echo's application on the table is not.
/// </summary>
public sealed class OnlineComputerTurns : IDisposable
{
    private readonly BackendProcess _backend = new();
    private readonly RuleVariant _variant;
    private readonly ComputerPlayer<Card> _computer;
    private LiveClient? _client;
    private BenchTable _table = null!;
    private int _seed;
    private int _rooms;

    public OnlineComputerTurns(RuleVariant variant, int seed)
    {
        _variant = variant;
        _seed = seed;
        _computer = VariantRules.Of(variant).Choose<ComputerPlayer<Card>>(() => new ComputerPlayer_Italian<Card>(), () => new ComputerPlayer_Qatari<Card>());
        Deal();
    }

    private LiveClient Client => _client!;

    /// <summary>A new room with the seed's deal, the same cards in the same places as the offline deal of that seed.</summary>
    private void Deal()
    {
        if (_client is not null) _heldBefore = HeldBackMoves;
        _client?.Dispose();
        var rules = VariantRules.Of(_variant);
        var deck = ComputerTurns.SeededDeck(_variant, _seed);
        const int hand = 11;
        var props = new JObject
        {
            ["gameState"] = "1", ["RS0"] = "", ["RS1"] = "", ["PNT"] = 1, ["CD"] = "0", ["LCG"] = "-1;-1;-1",
            ["PTT0"] = 0, ["PTT1"] = 0, ["PTTB0"] = -1, ["PTTB1"] = -1, ["LRS0"] = 0, ["LRS1"] = 0, ["DId"] = 0,
            ["Pt"] = GameSync.EncodeCards(deck.Skip(4 * hand).Take(2 * hand)),
            ["G"] = GameSync.EncodeCards(deck.Skip(6 * hand).Take(1)),
            ["D"] = GameSync.EncodeCards(deck.Skip(6 * hand + 1)),
        };
        for (int chair = 0; chair < 4; chair++) props["PH" + chair] = GameSync.EncodeCards(deck.Skip(chair * hand).Take(hand));
        string player = "cpu" + _rooms;
        string table = "t_cpu" + _rooms++;
        var seats = new JObject { ["0"] = new JObject { ["id"] = player, ["bot"] = false, ["address"] = "k0", ["name"] = "Own" } };
        for (int chair = 1; chair < 4; chair++) seats[chair.ToString()] = new JObject { ["id"] = "b" + chair, ["bot"] = true, ["address"] = "", ["name"] = "Computer" };
        _backend.Control("game/open", new JObject
        {
            ["table"] = table,
            ["values"] = new JObject { ["tableNameServer"] = table, ["tableName"] = "Bench", ["gameRule"] = rules.Code.ToString(), ["numberOfPlayers"] = "4", ["pointsToWin"] = "1", ["turnTime"] = "0" },
            ["seats"] = seats,
            ["props"] = props,
        }.ToString());
        _client = new LiveClient(_backend, player);
        Client.Run(() => GameNetwork.OnTableReady(table, true));
        Wait(() => GameSync.playerIsJoinedInGameRoom && GameNetwork._TableName == table && Game.instance is not null, "the room");
        Client.App.StepSeconds(0.6f);
        int difficulty = _seed % 2;
        Client.Run(() =>
        {
            LiveMoveBenchmarks.LoadTable(rules.Code, 4);
            Game.instance!.difficulty = difficulty;
            if (!SocketIONetworkManager.IsMasterClient) throw new InvalidOperationException("the client is not the master");
        });
        _table = Client.Run(() => new BenchTable(new OnlineComputerTable(Game.instance!), this));
        _seed++;
    }

    /// <summary>Steps the client until the condition holds; <paramref name="seconds"/> of its clock a step, for what waits on that clock.</summary>
    private void Wait(Func<bool> condition, string what, float seconds = 0f)
    {
        var watch = Stopwatch.StartNew();
        while (!Client.Run(condition))
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("waited 30 s for " + what);
            Client.App.Step(seconds);
            Thread.Yield();
        }
    }

    /// <summary>Untimed: the echo of the move in flight arrives and is applied; a run the table started on it is stopped, as the harness plays the seat.</summary>
    private void WaitForEchoes()
    {
        // An echo that lands while a pot's cards still glide into a hand waits for the glide, which runs on the client's clock.
        Wait(() => !SocketIONetworkManager.Instance!.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout)), "a move's echo", 0.05f);
        Client.Run(() => Game._gameManager!.StopAI());
    }

    private Stopwatch _watch = new();
    private List<double>? _steps;

    /// <summary>Plays the turn of the seat in turn; the time of each decision goes to <paramref name="steps"/> (microseconds). Answers the moves the turn sent.</summary>
    public int PlayTurn(List<double>? steps)
    {
        if (_stuck) StuckRounds++;
        if (_stuck || Client.Run(() => Game.instance!.roundOver)) Deal();
        _stuck = false;
        _steps = steps;
        var app = Client.App;
        long before = Client.Run(() => GameNetwork.MoveId_L);
        int seat = Client.Run(() => Game.instance!.whichPlayerTurn);
        for (int run = 0; run < 30 && Client.Run(() => Game.instance! is { roundOver: false } t && t.whichPlayerTurn == seat); run++)
        {
            WaitForEchoes();
            SettlePots();
            using (app.Enter())
            {
                // No clock pressure: the harness passes the pauses the clock would count.
                var t = Game.instance!;
                t.timer = t.turnTime;
                _table.Restarted = false;
                Execute(_computer.PlayAsAIOnline(_table));
            }
            WaitForEchoes();
            SettlePots();
        }
        _stuck = Client.Run(() => Game.instance! is { roundOver: false } t && t.whichPlayerTurn == seat);
        return (int)(Client.Run(() => GameNetwork.MoveId_L) - before);
    }

    /// <summary>Untimed: a pot's cards reach the hand on the clock before the next run.</summary>
    private void SettlePots()
    {
        for (int i = 0; i < 100 && Client.Run(() => Game.instance! is { addingCards: true } or { gotPot: not -1 } or { addingCardsTo: not -1 }); i++)
        {
            Client.App.Step(0.2f);
            Client.Run(() => Game._gameManager!.StopAI());
        }
    }

    private bool _stuck;

    /// <summary>The rounds dealt anew because the seat in turn could not end its turn.</summary>
    public int StuckRounds { get; private set; }

    /// <summary>The moves of the rooms so far that the transport held back behind an echo in flight.</summary>
    public int HeldBackMoves => _heldBefore + Client.Run(() => SocketIONetworkManager.Instance!.HeldBackMoves);

    private int _heldBefore;

    /// <summary>Runs a routine and those it yields at once; at each wait the step is timed and the echoes awaited, untimed.</summary>
    private void Execute(IEnumerator root)
    {
        _watch.Restart();
        RoutineSteps.RunNow(root, Pause);
        _steps?.Add(_watch.Elapsed.TotalMicroseconds);
    }

    private void Pause()
    {
        _steps?.Add(_watch.Elapsed.TotalMicroseconds);
        WaitForEchoes();
        _watch.Restart();
    }

    /// <summary>
    /// The online table as the harness lets the computer see it: every seat is the computer's, a
    /// restart or a control check is the harness's next run, and the hand's automatic turn runs in line.
    /// </summary>
    private sealed class BenchTable(OnlineComputerTable t, OnlineComputerTurns owner) : IOnlineComputerTable<Card>
    {
        public bool Restarted { get; set; }

        public bool IsBot(int seat) => true;
        public bool IsShouldControlPlayer(int seat) => true;
        public void CheckAndControlPlayer() => Restarted = true;
        public void RestartNPCTurn() => Restarted = true;

        public void StartAutoTurn(int seat)
        {
            var hand = t.Table.playerHands[seat]._PHManager!;
            RoutineSteps.RunNow(hand.CO_AutoTurn(), owner.Pause);
            hand.IsInAutoTurn = false;
        }

        public bool IsInAutoTurn(int seat) => t.IsInAutoTurn(seat);

        public IEnumerator HandStartAI(int seat)
        {
            StartAutoTurn(seat);
            yield break;
        }

        public bool RoundOver => t.RoundOver;
        public bool GameOver => t.GameOver;
        public int SeatInTurn => t.SeatInTurn;
        public bool CardDrawn => t.CardDrawn;
        public bool IsNPCInTurn { get => t.IsNPCInTurn; set => t.IsNPCInTurn = value; }
        public int NPCTurn_Count { get => t.NPCTurn_Count; set => t.NPCTurn_Count = value; }
        public int NPCTurn_MaxCount => t.NPCTurn_MaxCount;
        public int Difficulty { get => t.Difficulty; set => t.Difficulty = value; }
        public bool IsMakart => t.IsMakart;
        public int GotPot => t.GotPot;
        public int PotCards => t.PotCards;
        public int DrawPileCount => t.DrawPileCount;
        public float W8ForPot => t.W8ForPot;
        public float W8BetweenPlays => t.W8BetweenPlays;
        public Rand Random => t.Random;
        public float Timer { get => t.Timer; set => t.Timer = value; }
        public bool AddingCards => t.AddingCards;
        public CardContainer<Card> Hand(int seat) => t.Hand(seat);
        public IReadOnlyList<Card> DiscardPile => t.DiscardPile;
        public MeldSide<Card> Side(int side) => t.Side(side);
        public bool OpeningObligation(int side) => t.OpeningObligation(side);
        public bool PotTaken(int side) => t.PotTaken(side);
        public List<int> GetCardsWeights(int seat, IReadOnlyList<Card> a, IReadOnlyList<Card> b, bool runs, bool self) => t.GetCardsWeights(seat, a, b, runs, self);
        public void SelectWorstCard(int seat) => t.SelectWorstCard(seat);
        public List<int> CheckIfRun(int seat, List<Card> cards) => t.CheckIfRun(seat, cards);
        public int CardScore(Card card) => t.CardScore(card);
        public void GivePlayerCard(int seat) => t.GivePlayerCard(seat);
        public void OnGarbage(int seat) => t.OnGarbage(seat);
        public int AddToRun(int side, int runId, int seat) => t.AddToRun(side, runId, seat);
        public int NewRun(bool leftSide, List<int> positions, int seat) => t.NewRun(leftSide, positions, seat);
        public void GiveNewSetOfCardsIfEmptyHand(int seat) => t.GiveNewSetOfCardsIfEmptyHand(seat);
        public void DeactivateBot() => t.DeactivateBot();
        public int ControlCount(int seat) => t.ControlCount(seat);
        public void StopTableAI() => t.StopTableAI();
        public void ReturnRunsForOpening() => t.ReturnRunsForOpening();
        public bool TakePlayedCardsInAutoTurn(int seat) => t.TakePlayedCardsInAutoTurn(seat);
        public IEnumerator WaitLikeAHuman(int waitType) => t.WaitLikeAHuman(waitType);
        public void SendAllPlayedRuns(int seat) => t.SendAllPlayedRuns(seat);
    }

    public void Dispose()
    {
        _client?.Dispose();
        _backend.Dispose();
    }
}
