using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.rules;
using Varnoce.Tests.sync;
using Xunit.Abstractions;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// Seeded two-player rounds on the online table, two live clients in one process on the real back
/// end, played with the offline simulation's policy through the table's public operations: every
/// move a seat decides goes out through the room's link and is carried out on both tables by the
/// back end's echo. After every move both tables hold every card of the deck exactly once and agree
/// with the room.
/// </summary>
[Collection(BackendCollection.Name)]
public class LiveSimulationTests
{
    private const int MaxTurns = 400;

    private readonly BackendDouble _double;
    private readonly ITestOutputHelper _out;

    public LiveSimulationTests(BackendFixture fixture, ITestOutputHelper output)
    {
        _double = fixture.Double;
        _double.Reset();
        _out = output;
    }

    private static Game T => Game.instance!;

    /// <summary>Counts the moves a table hands to its link, which carries them on to the room.</summary>
    private sealed class Counting(IMoveLink inner) : IMoveLink
    {
        public IMoveLink Inner => inner;
        public int Submitted { get; private set; }
        public bool CarriesOutAtOnce => inner.CarriesOutAtOnce;
        public void Submit(TableMove move)
        {
            Submitted++;
            inner.Submit(move);
        }
    }

    [Theory]
    [InlineData(CONSTS.GameRule_Ita, 1)]
    [InlineData(CONSTS.GameRule_Ita, 2)]
    [InlineData(CONSTS.GameRule_Ita, 3)]
    [InlineData(CONSTS.GameRule_Prof, 1)]
    [InlineData(CONSTS.GameRule_Prof, 2)]
    [InlineData(CONSTS.GameRule_Prof, 3)]
    public void A_seeded_online_round_goes_through_the_room_and_keeps_every_card_on_both_tables(int rule, int seed)
    {
        var full = VariantRules.FromCode(rule).NewDeck();
        var policy = new Rand(seed * 7919);
        var deck = new List<CardInfo>(full);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = policy.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        using var live = LiveTable.Connect(_double, "p1", "p2");
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, DealtRound(deck), rule);
        live.HandOver();
        live.LoadTables(rule);
        var links = new Dictionary<LinkApp, Counting>();
        foreach (var a in live.Apps)
            a.In(() =>
            {
                // No seat runs out of time while the test decides its moves: no computer plays for it.
                T.turnTime = 100000;
                T.timer = 100000;
                var link = new Counting(T.Moves!);
                Assert.IsType<RoomMoveLink>(link.Inner);
                T.Moves = link;
                links[a] = link;
            });
        var sim = new Sim(live, links, full, seed);
        sim.AssertEveryCardAndTheRoom(0);

        int melds = 0, additions = 0, takes = 0;
        int turn = 0;
        for (; turn < MaxTurns && !sim.RoundOver; turn++)
        {
            var mover = live.Apps.Single(a => a.In(() => T.whichPlayerTurn) == 0);
            if (mover.In(() => T.playerHands[TableModel.DiscardPile].cards.Count) > 0 && policy.Range(0, 4) == 0)
            {
                sim.Move(mover, () => T.OnGarbage(0), turn, "take");
                if (mover.In(() => T.cardDrawn)) takes++;
            }
            if (!mover.In(() => T.cardDrawn)) sim.Move(mover, () => T.GivePlayerCard(0, true), turn, "draw");
            Assert.True(sim.RoundOver || mover.In(() => T.cardDrawn), $"seed {seed} turn {turn}: the seat got no card");
            if (sim.RoundOver) break;

            melds += LayMelds(sim, mover, turn);
            additions += AddToMelds(sim, mover, turn);
            if (sim.RoundOver) break;

            int cards = mover.In(() =>
            {
                T.playerHands[0]._PHManager!.SelectWorstCard();
                return T.playerHands[0].cards.Count;
            });
            if (cards == 0) break;
            Assert.Equal(1, mover.In(() => T.playerHands[0].SelectedPositions().Count));
            sim.Move(mover, () => T.OnGarbage(0), turn, "discard " + mover.In(() => Cards.Name(T.playerHands[0].cards[T.playerHands[0].SelectedPositions()[0]].ToCardInfo())));
            Assert.True(sim.RoundOver || mover.In(() => T.whichPlayerTurn) == 1, $"seed {seed} turn {turn}: the discard was refused");
        }
        Assert.True(sim.RoundOver, $"seed {seed}: the round did not end in {MaxTurns} turns");
        // The rounds really play: melds are laid and extended, and every move was the back end's.
        Assert.True(melds > 0 && additions > 0, $"{melds} melds, {additions} additions, {takes} takes");
        Assert.Equal(links.Values.Sum(l => l.Submitted), (int)live.Room()["moves"]!);
        Assert.Empty(_double.Logged("move refused"));
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", sim.Log)));
        int pots = live.Apps[0].In(() => T.runSides.Count(s => s.potTaken));
        _out.WriteLine($"rule {rule} seed {seed}: {turn} turns, {sim.Log.Count} moves ({melds} melds, {additions} additions, {takes} takes, {pots} pots), hash {Convert.ToHexString(hash)[..16]}");
    }

    /// <summary>The room of a round just dealt from the shuffled deck: chair 1 in turn with nothing drawn, 11 cards a hand, 22 in the pots, one on the discard pile.</summary>
    private static Dictionary<string, object> DealtRound(List<CardInfo> deck) => new()
    {
        ["gameState"] = "1",
        ["PH1"] = GameSync.EncodeCards(deck.Take(11)),
        ["PH3"] = GameSync.EncodeCards(deck.Skip(11).Take(11)),
        ["PH0"] = "",
        ["PH2"] = "",
        ["Pt"] = GameSync.EncodeCards(deck.Skip(22).Take(22)),
        ["G"] = GameSync.EncodeCards(deck.Skip(44).Take(1)),
        ["D"] = GameSync.EncodeCards(deck.Skip(45)),
        ["RS0"] = "",
        ["RS1"] = "",
        ["PNT"] = 1,
        ["CD"] = "0",
        ["LCG"] = "-1;-1;-1",
        ["PTT0"] = 0, ["PTT1"] = 0, ["PTTB0"] = -1, ["PTTB1"] = -1, ["LRS0"] = 0, ["LRS1"] = 0, ["DId"] = -1,
    };

    /// <summary>Lays the sets and sequences the mover's hand holds while a card stays; returns how many were laid.</summary>
    private static int LayMelds(Sim sim, LinkApp mover, int turn)
    {
        int laid = 0;
        for (int attempt = 0; attempt < 6 && !sim.RoundOver; attempt++)
        {
            var chosen = mover.In(() =>
            {
                var hand = T.playerHands[0];
                var candidate = SimulationTests.Candidates(hand.cards).FirstOrDefault(c => c.Count < hand.cards.Count && c.Count >= 3);
                if (candidate is null) return null;
                var cards = candidate.Select(i => hand.cards[i]).ToList();
                var order = hand.CheckIfRun(ref cards);
                return order.Count == 0 ? null : order.Select(i => candidate[i]).ToList();
            });
            if (chosen is null) break;
            int before = mover.In(() => T.playerHands[0].cards.Count);
            string names = mover.In(() => Cards.Names(chosen.Select(i => T.playerHands[0].cards[i].ToCardInfo())));
            int code = -1;
            sim.Move(mover, () => code = T.NewRun(true, chosen, 0, true, false), turn, "meld " + names);
            if (code != 0 || mover.In(() => T.playerHands[0].cards.Count) == before) break;
            laid++;
        }
        return laid;
    }

    /// <summary>Adds single hand cards to the mover's melds the meld check extends; the last card may go too.</summary>
    private static int AddToMelds(Sim sim, LinkApp mover, int turn)
    {
        int added = 0;
        bool progress = true;
        while (progress && !sim.RoundOver && mover.In(() => T.playerHands[0].cards.Count) > 0)
        {
            progress = false;
            var fits = mover.In(() =>
            {
                var hand = T.playerHands[0];
                var side = T.runSides[0];
                var found = new List<(int Run, CardInfo Card)>();
                for (int run = 0; run < side.runs.Count; run++)
                    for (int i = 0; i < hand.cards.Count; i++)
                    {
                        var trial = new List<Card>(side.runs[run]) { hand.cards[i] };
                        if (hand.CheckIfRun(ref trial).Count > 0) found.Add((run, hand.cards[i].ToCardInfo()));
                    }
                return found;
            });
            foreach (var (run, card) in fits)
            {
                int before = mover.In(() => T.playerHands[0].cards.Count);
                bool held = mover.In(() =>
                {
                    var hand = T.playerHands[0];
                    int at = hand.cards.FindIndex(c => card.Equals_WDeckId(c));
                    if (at < 0 || run >= T.runSides[0].runs.Count) return false;
                    for (int k = 0; k < hand.selectedCards.Count; k++) hand.selectedCards[k] = k == at;
                    return true;
                });
                if (!held) continue;
                int code = -1;
                sim.Move(mover, () => code = T.runSides[0].AddToRun(run, false, 0), turn, $"add {Cards.Name(card)} to {run}");
                mover.In(() =>
                {
                    for (int k = 0; k < T.playerHands[0].selectedCards.Count; k++) T.playerHands[0].selectedCards[k] = false;
                });
                if (code == 0 && mover.In(() => T.playerHands[0].cards.Count) < before)
                {
                    added++;
                    progress = true;
                    break;
                }
                if (sim.RoundOver) break;
            }
        }
        return added;
    }

    /// <summary>The live table under the simulation: makes a move on the mover's table and waits until both tables have carried it out.</summary>
    private sealed class Sim(LiveTable live, Dictionary<LinkApp, Counting> links, List<CardInfo> full, int seed)
    {
        private static readonly string[] CardKeys = ["mId", "PNT", "CD", "D", "G", "Pt", "RS0", "RS1", "PH1", "PH3"];

        public List<string> Log { get; } = new();

        public bool RoundOver => live.Apps.Any(a => a.In(() => T.roundOver));

        private int Submitted => links.Values.Sum(l => l.Submitted);

        /// <summary>Runs the action on the mover's table; a move it handed to the link is waited for on both tables, and then checked.</summary>
        public void Move(LinkApp mover, Action action, int turn, string what)
        {
            int before = Submitted;
            int moveId = int.Parse(mover.In(() => GameNetwork.MoveId_S));
            mover.In(action);
            int sent = Submitted - before;
            Log.Add($"{seed}/{turn} {what} {sent}");
            if (sent == 0) return;
            string expected = (moveId + sent).ToString();
            LiveRoundTests.PlayUntil(live, () => live.Apps.All(a => a.In(() =>
                    GameNetwork.MoveId_S == expected && !GameNetwork.IsWaitingForMyEndTurnResponse && T is { addingCards: false, addingCardsTo: -1 })),
                () => $"seed {seed} turn {turn}: {what} as move {expected} on both tables, at " + string.Join(", ", live.Apps.Select(a => a.In(() => $"{GameNetwork.MoveId_S} waiting {GameNetwork.IsWaitingForMyEndTurnResponse} adding {T.addingCards} to {T.addingCardsTo} hand {T.playerHands[0].cards.Count} over {T.roundOver}")))
                    + "\n" + string.Join("\n", Log.TakeLast(8)), 60);
            live.WaitInStep(expected);
            AssertEveryCardAndTheRoom(turn);
        }

        /// <summary>Both tables hold every card of the deck exactly once, agree with each other, and each one's copy of the room is the room.</summary>
        public void AssertEveryCardAndTheRoom(int turn)
        {
            static string Key(CardInfo c) => $"{c.color}:{c.number}:{c.deckId}";
            var deck = full.Select(Key).Order().ToList();
            foreach (var a in live.Apps)
            {
                var held = a.In(() =>
                {
                    var t = T;
                    var cards = new List<CardInfo>(t.cardDeck);
                    for (int c = 0; c <= TableModel.DiscardPile; c++) cards.AddRange(t.playerHands[c].cards.Select(x => x.ToCardInfo()));
                    cards.AddRange(t.playerHands[TableModel.Pots].cards.Select(x => x.ToCardInfo()));
                    foreach (var side in t.runSides) cards.AddRange(side.runs.SelectMany(run => run).Select(x => x.ToCardInfo()));
                    return cards;
                });
                Assert.True(deck.SequenceEqual(held.Select(Key).Order()), $"seed {seed} turn {turn}: {held.Count} cards held of {full.Count} on {a.Device}");
            }
            Assert.Single(live.Apps.Select(LiveRoundTests.TableByChair).Distinct());
            var props = (JObject)live.Room()["props"]!;
            string room = string.Join(" ", CardKeys.Select(k => k + "=" + (props[k] is JValue v ? GameSync.PropText(v.Value) : "")));
            foreach (var a in live.Apps)
                Assert.Equal(room, string.Join(" ", CardKeys.Select(k => k + "=" + LiveRoundTests.Room(a, k))));
        }
    }
}
