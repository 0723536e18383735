using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// Whole seeded rounds at the offline table played by the computer alone, seat 0 on auto-play, on a
/// virtual clock: every turn ends with a discard the rules accept, no popup shows while seats 1 to 3
/// play, every meld laid is a meld, and the round ends. A seat's turn depends only on what it sees.
/// </summary>
public class ComputerRoundTests
{
    private const float Dt = 0.05f;
    private const float MaxTurnSeconds = 300f;

    /// <summary>A dealt four-seat round, the deal as the table makes it: 11 cards a seat, two pots, one card face up on the pile.</summary>
    private static Game_SP Deal(Tables t, RuleVariant variant, int difficulty, int seed)
    {
        var table = t.Offline(Tables.CodeOf(variant));
        t.App.Log.WriteToConsole = false;
        table.currentNumberOfPlayers = 4;
        table.difficulty = difficulty;
        table.pointsToWin = 1505;
        Game_SP._AutoPlay = true;
        Game_SP.IsDirect = false;
        Game_SP.IsMakart = variant == RuleVariant.Qatari && seed % 3 == 0;
        var deck = VariantRules.Of(variant).NewDeck();
        var shuffle = new Rand(seed * 7919);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = shuffle.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        int next = 0;
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < table.numberOfCardsAtStart; k++, next++)
                table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, seat);
        for (int k = 0; k < 2 * table.numberOfCardsAtStart; k++, next++)
            table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, Game_SP.Pots);
        table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, Game_SP.DiscardPile);
        next++;
        table.cardDeck.CopyFrom(deck.Skip(next).ToList());
        Game_SP._gameManager!.OnNewGame();
        table.whichPlayerTurn = seed % 4;
        return table;
    }

    /// <summary>
    /// Plays one turn of the computer for the seat in turn, and steps until the turn passes, the
    /// round ends, or <paramref name="stop"/> holds.
    /// </summary>
    private static void PlayTurn(Tables t, Game_SP table, Func<bool>? stop = null)
    {
        int seat = table.whichPlayerTurn;
        var manager = Game_SP._gameManager!;
        // The discard that ended the last turn started this one; the first turn is started here.
        if (!t.App.Routines.IsRunning(manager, "playAsAI")) manager.StartAI();
        float elapsed = 0;
        while (table.whichPlayerTurn == seat && !table.roundOver && !(stop?.Invoke() ?? false))
        {
            Assert.True(elapsed < MaxTurnSeconds, $"seat {seat}'s turn did not end ({MeldFixtures.Names(table.playerHands[seat].cards)})");
            Assert.True(t.App.Routines.IsRunning(manager, "playAsAI") || table.addingCards,
                $"seat {seat}'s computer turn ended without a discard ({MeldFixtures.Names(table.playerHands[seat].cards)}) melds {string.Join(" | ", table.runSides.Select(s => s.potTaken + " " + s.pointsSum.buracos + ": " + string.Join(" ; ", s.runs.Select(MeldFixtures.Names))))} pots {table.playerHands[9].cards.Count}");
            Assert.True(table.NPCTurn_Count < table.NPCTurn_MaxCount, $"seat {seat}'s turn was started {table.NPCTurn_Count} times");
            t.App.Step(Dt);
            elapsed += Dt;
        }
    }

    [Theory]
    [InlineData(RuleVariant.Italian, 0)]
    [InlineData(RuleVariant.Italian, 1)]
    [InlineData(RuleVariant.Qatari, 0)]
    [InlineData(RuleVariant.Qatari, 1)]
    public void Seeded_rounds_play_to_their_end(RuleVariant variant, int difficulty)
    {
        for (int seed = 1; seed <= 16; seed++)
        {
            using var t = new Tables(seed);
            var table = Deal(t, variant, difficulty, seed);
            var problems = new List<string>();
            t.App.Log.MessageReceivedThreaded += (message, stack, type) =>
            {
                if (type is LogType.Exception or LogType.Error) problems.Add(message);
            };
            var events = t.OfflineEvents!;
            int melds = 0;
            for (int turn = 0; turn < 400 && !table.roundOver; turn++)
            {
                int seat = table.whichPlayerTurn;
                events.Clear();
                PlayTurn(t, table);
                if (seat != 0) Assert.Empty(events.PopUps);
                foreach (var side in table.runSides)
                    foreach (var run in side.runs)
                    {
                        var cards = new List<Card_SP>(run);
                        Assert.True(table.playerHands[0].CheckIfRun(ref cards).Count > 0, $"seed {seed} turn {turn}: {MeldFixtures.Names(run)} is no meld");
                    }
                Assert.Empty(problems);
                melds = table.runSides.Sum(s => s.runs.Count);
            }
            Assert.True(table.roundOver, $"seed {seed}: the round did not end: draw pile {table.cardDeck.Count}, pots {table.playerHands[9].cards.Count}, hands {string.Join(",", Enumerable.Range(0, 5).Select(i => table.playerHands[i].cards.Count))}, melds {string.Join(" | ", table.runSides.Select(s => string.Join(" ; ", s.runs.Select(MeldFixtures.Names))))} hand0 {MeldFixtures.Names(table.playerHands[0].cards)}");
            Assert.True(melds > 0, $"seed {seed}: nothing was laid");
        }
    }

    /// <summary>What the seat sees after its turn; a pot it received is not its to see.</summary>
    private static string Seen(Game_SP table, int seat, HashSet<Card_SP> pots) =>
        string.Join(" / ", new[]
        {
            MeldFixtures.Names(table.playerHands[seat].cards.Where(c => !pots.Contains(c))),
            MeldFixtures.Names(table.playerHands[Game_SP.DiscardPile].cards),
            string.Join(" | ", table.runSides.SelectMany(s => s.runs).Select(MeldFixtures.Names)),
            table.whichPlayerTurn.ToString(),
        });

    /// <summary>Plays the round from its deal up to turn <paramref name="turns"/>, optionally shuffles what the seat in turn cannot see, then plays its turn.</summary>
    private static (string seen, int frames) TurnAfter(RuleVariant variant, int difficulty, int seed, int turns, bool shuffleHidden)
    {
        using var t = new Tables(seed);
        var table = Deal(t, variant, difficulty, seed);
        for (int turn = 0; turn < turns && !table.roundOver; turn++) PlayTurn(t, table);
        if (table.roundOver) return ("over", 0);
        int seat = table.whichPlayerTurn;
        if (shuffleHidden) ShuffleHidden(table, seat, new Rand(seed + 99));
        int start = t.App.FrameCount;
        var pots = new HashSet<Card_SP>(table.playerHands[Game_SP.Pots].cards);
        PlayTurn(t, table, () => table.playerHands[Game_SP.Pots].cards.Count < pots.Count);
        return (Seen(table, seat, pots), t.App.FrameCount - start);
    }

    /// <summary>Deals the other hands, the pots and the draw pile below its top card again among themselves.</summary>
    private static void ShuffleHidden(Game_SP table, int seat, Rand random)
    {
        var slots = new List<(List<Card_SP>? list, int index)>();
        var cards = new List<CardInfo>();
        foreach (int c in new[] { 0, 1, 2, 3, Game_SP.Pots })
        {
            if (c == seat) continue;
            var list = table.playerHands[c].cards;
            for (int i = 0; i < list.Count; i++) { slots.Add((list, i)); cards.Add(list[i].ToCardInfo()); }
        }
        var pile = table.cardDeck;
        for (int i = 1; i < pile.Count; i++) { slots.Add((null, i)); cards.Add(pile[i]); }
        for (int i = cards.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
        for (int k = 0; k < slots.Count; k++)
        {
            var (list, index) = slots[k];
            var c = cards[k];
            if (list is null) pile[index] = c;
            else
            {
                list[index].color = c.color;
                list[index].number = c.number;
                list[index].deckId = c.deckId;
            }
        }
    }

    [Theory]
    [InlineData(RuleVariant.Italian, 0)]
    [InlineData(RuleVariant.Italian, 1)]
    [InlineData(RuleVariant.Qatari, 0)]
    [InlineData(RuleVariant.Qatari, 1)]
    public void A_turn_depends_only_on_what_the_seat_sees(RuleVariant variant, int difficulty)
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            int turns = 5 + 3 * seed;
            var plain = TurnAfter(variant, difficulty, seed, turns, false);
            var shuffled = TurnAfter(variant, difficulty, seed, turns, true);
            Assert.True(plain == shuffled, $"seed {seed}:\n{plain}\n{shuffled}");
        }
    }
}
