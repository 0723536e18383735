/*
 * Plays whole rounds from fixed seeds and checks the table's bookkeeping as they go. PlayRound
 * deals a shuffled deck, then repeats one turn per seat: take or draw, LayMelds, AddToMelds,
 * discard. Settle runs between these steps, because a hand-over needs app time to finish and the
 * card count is only checked once it has. The rounds of a variant append to one move list, whose
 * hash the test prints, so the order and wording of its entries matter.
 */
using Engine;
using Xunit.Abstractions;

namespace Varnoce.Tests.rules;

/// <summary>
/// Seeded four-seat rounds on the offline table, played only through its public operations: a draw
/// or a take of the discard pile, new melds and additions the meld check accepts, and the discard
/// the hand manager chooses. Every card stays accounted for after every turn, the score rows add
/// up, and every round ends.
/// </summary>
public class SimulationTests
{
    private const int Rounds = 50;
    /// <summary>
    /// Counts single seats' turns, not laps of the table; a round that reaches it fails the
    /// roundOver check after the loop.
    /// </summary>
    private const int MaxTurns = 1500;

    private readonly ITestOutputHelper _out;

    public SimulationTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(RuleVariant.Italian, 108)]
    [InlineData(RuleVariant.Qatari, 104)]
    public void Seeded_rounds_keep_every_card_and_end(RuleVariant variant, int deckSize)
    {
        int melds = 0, additions = 0, takes = 0, pots = 0;
        var moves = new List<string>();
        for (int seed = 1; seed <= Rounds; seed++)
        {
            var r = PlayRound(variant, seed, moves);
            Assert.Equal(deckSize, r.DeckSize);
            melds += r.Melds;
            additions += r.Additions;
            takes += r.Takes;
            pots += r.Pots;
        }
        // The rounds really play: melds are laid and extended, piles taken, pots handed over.
        Assert.True(melds > Rounds, $"{melds} melds");
        // Compared with Rounds, the count must average more than one a round, so a policy that
        // stops laying cards cannot pass unnoticed.
        Assert.True(additions > Rounds, $"{additions} additions");
        Assert.True(takes > 0, $"{takes} takes");
        Assert.True(pots > 0, $"{pots} pots");
        // The move list's hash tells whether a change to the rules changed any move.
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", moves)));
        // The hash is printed and not asserted: compare it between two runs. Its first 16 hex
        // digits are shown.
        _out.WriteLine($"{variant}: {moves.Count} moves, hash {Convert.ToHexString(hash)[..16]}");
    }

    private sealed record Result(int DeckSize, int Melds, int Additions, int Takes, int Pots);

    private static Result PlayRound(RuleVariant variant, int seed, List<string> moves)
    {
        using var t = new Tables(seed);
        var table = t.Offline(Tables.CodeOf(variant));
        // The shuffle and the choice to take the pile use this generator, apart from the seed
        // given to the app.
        var policy = new Rand(seed * 7919);
        table.currentNumberOfPlayers = 4;
        table.difficulty = seed % 2;
        table.pointsToWin = 1505;
        // Qatari rounds also play under the table options on some seeds.
        Game_SP.IsDirect = variant == RuleVariant.Qatari && seed % 2 == 0;
        // Both options are static, so each round sets them afresh. For Qatari, seed 1 has neither,
        // seed 2 direct, seed 3 Makart and seed 6 both.
        Game_SP.IsMakart = variant == RuleVariant.Qatari && seed % 3 == 0;

        var full = VariantRules.Of(variant).NewDeck();
        // Shuffles a copy; full stays as the reference that AssertAllCards compares with.
        var deck = new List<CardInfo>(full);
        // Fisher-Yates from the end: j falls in 0 to i, which relies on Range leaving out its
        // upper bound.
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = policy.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        // Runs on through hands, pots and draw pile, so no card is dealt twice. With 11 cards a
        // hand, 44 and then 22 are dealt, and 42 of 108 remain.
        int next = 0;
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < table.numberOfCardsAtStart; k++, next++)
                table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, seat);
        for (int k = 0; k < 2 * table.numberOfCardsAtStart; k++, next++)
            table.NewCard(deck[next].color, deck[next].number, deck[next].deckId, Game_SP.Pots);
        table.cardDeck.CopyFrom(deck.Skip(next).ToList());
        Game_SP._gameManager!.OnNewGame();
        table.whichPlayerTurn = 0;
        AssertAllCards(table, full, seed, 0);

        int melds = 0, additions = 0, takes = 0;
        int turn = 0;
        for (; turn < MaxTurns && !table.roundOver; turn++)
        {
            // Kept for the whole turn, since the discard moves whichPlayerTurn on. Seats 0 and 2
            // play for side 0, seats 1 and 3 for side 1.
            int seat = table.whichPlayerTurn;
            var hand = table.playerHands[seat];
            var side = table.runSides[seat % 2];

            // Tries the pile about one time in four. With an empty pile no random number is used,
            // so a rule change that alters the pile also shifts later choices.
            if (table.playerHands[Game_SP.DiscardPile].cards.Count > 0 && policy.Range(0, 4) == 0)
            {
                // The same call takes the pile before a card is drawn and discards afterwards. A
                // refused take leaves cardDrawn false, and the seat draws below.
                table.OnGarbage(seat);
                if (table.cardDrawn) takes++;
                moves.Add($"{seed}/{turn} {seat} take {table.cardDrawn}");
            }
            if (!table.cardDrawn)
            {
                table.GivePlayerCard(seat, true);
                moves.Add($"{seed}/{turn} {seat} draw");
            }
            Settle(t, table);
            Assert.True(table.cardDrawn, $"seed {seed} turn {turn}: seat {seat} got no card");
            AssertAllCards(table, full, seed, turn);

            melds += LayMelds(table, seat, seat % 2 == 0, moves);
            Settle(t, table);
            additions += AddToMelds(table, seat, moves);
            Settle(t, table);
            AssertAllCards(table, full, seed, turn);
            // The last card can go in an addition and end the round, which leaves nothing to
            // discard.
            if (table.roundOver) break;

            hand._PHManager!.SelectWorstCard();
            int selected = hand.SelectedPositions().Count;
            Assert.True(hand.cards.Count == 0 || selected == 1, $"seed {seed} turn {turn}: {selected} cards chosen from {hand.cards.Count}");
            if (hand.cards.Count == 0) break;
            // Recorded before OnGarbage, while the card is still in the hand.
            moves.Add($"{seed}/{turn} {seat} discard {Cards.Name(hand.cards[hand.SelectedPositions()[0]].ToCardInfo())}");
            table.OnGarbage(seat);
            Settle(t, table);
            // A discard that went through passes the turn on, from seat 3 back to seat 0, or ends
            // the round.
            Assert.True(table.roundOver || table.whichPlayerTurn == (seat + 1) % 4,
                $"seed {seed} turn {turn}: the discard of seat {seat} was refused ({Cards.Names(hand.cards.Select(c => c.ToCardInfo()))})");
            AssertAllCards(table, full, seed, turn);
            Assert.All(table.runSides, s => Assert.All(s.runs, run =>
                Assert.NotEmpty(table.playerHands[0].CheckIfRun(ref run))));
        }
        Assert.True(table.roundOver, $"seed {seed}: the round did not end in {MaxTurns} turns");
        Assert.Contains(new RoundEnding(10, true), t.OfflineEvents!.All);

        var rows = Game_SP._gameManager!.OnGameScores;
        // The component lookup gives null where a side has no Qatari part, which counts as no
        // instant win. Rounds won that way skip the row checks.
        bool instantWin = table.runSides.Any(s => s.GetComponent<RunSide_Qatari_SP>()?._instantWin ?? false);
        if (!instantWin)
            for (int s = 0; s < 2; s++)
            {
                var row = rows[s];
                // Entries 0 to 6 add up to entry 7, which entry 8 repeats. With 120 on the board,
                // 15 left in hand and zeros between, both are 105.
                Assert.Equal(row.Take(7).Sum(), row[7]);
                Assert.Equal(row[7], row[8]);
                // Both partners' hands count against the side: seats 0 and 2 for side 0, 1 and 3
                // for side 1.
                int left = table.playerHands[s].cards.Concat(table.playerHands[s + 2].cards).Sum(c => Game_SP.GetCardScore(c));
                Assert.Equal(-left, row[6]);
                int board = table.runSides[s].runs.SelectMany(run => run).Sum(c => Game_SP.GetCardScore(c));
                Assert.Equal(board, row[0]);
            }

        // The score rows join the hash too, so a scoring change shows even when no move differs.
        moves.Add($"{seed} end {string.Join(" ", rows.Select(r => string.Join(",", r)))}");
        int potsTaken = table.runSides.Count(s => s.potTaken);
        return new Result(full.Count, melds, additions, takes, potsTaken);
    }

    /// <summary>Lets running hand-overs finish.</summary>
    private static void Settle(Tables t, Game_SP table)
    {
        // Waits at most 400 steps of 0.05 seconds, 20 seconds of app time, so a stuck hand-over
        // fails the assertion instead of hanging.
        for (int i = 0; i < 400 && table.addingCards; i++) t.App.StepSeconds(0.05f, 0.05f);
        t.App.Step(0.05f);
        Assert.False(table.addingCards);
    }

    /// <summary>Every card of the deck lies exactly once in the draw pile, a hand, the discard pile, the pots or a meld.</summary>
    private static void AssertAllCards(Game_SP table, List<CardInfo> full, int seed, int turn)
    {
        var held = new List<CardInfo>(table.cardDeck);
        for (int c = 0; c <= Game_SP.DiscardPile; c++) held.AddRange(table.playerHands[c].cards.Select(x => x.ToCardInfo()));
        held.AddRange(table.playerHands[Game_SP.Pots].cards.Select(x => x.ToCardInfo()));
        foreach (var side in table.runSides) held.AddRange(side.runs.SelectMany(run => run).Select(x => x.ToCardInfo()));
        // The deckId keeps two equal cards of different decks apart. Comparing sorted keys also
        // catches one card lost and another doubled, where the totals still agree.
        static string Key(CardInfo c) => $"{c.color}:{c.number}:{c.deckId}";
        Assert.True(full.Select(Key).Order().SequenceEqual(held.Select(Key).Order()),
            $"seed {seed} turn {turn}: {held.Count} cards held of {full.Count}");
    }

    /// <summary>Lays every set and sequence the hand holds while at least one card stays; returns how many were laid.</summary>
    private static int LayMelds(Game_SP table, int seat, bool leftSide, List<string> moves)
    {
        var hand = table.playerHands[seat];
        int laid = 0;
        for (int attempt = 0; attempt < 6 && !table.roundOver; attempt++)
        {
            // Positions hold only for the present hand, so candidates are worked out anew after
            // each meld.
            var candidate = Candidates(hand.cards).FirstOrDefault(c => c.Count < hand.cards.Count && c.Count >= 3);
            if (candidate is null) break;
            var cards = candidate.Select(i => hand.cards[i]).ToList();
            var order = hand.CheckIfRun(ref cards);
            if (order.Count == 0) break;
            // CheckIfRun answers with indexes into the candidate, mapped back here to hand
            // positions: candidate 2, 5, 7 with order 2, 0, 1 gives 7, 2, 5.
            var positions = order.Select(i => candidate[i]).ToList();
            int before = hand.cards.Count;
            string names = Cards.Names(positions.Select(i => hand.cards[i].ToCardInfo()));
            int code = table.NewRun(leftSide, positions, seat, true, false);
            moves.Add($"{seat} meld {names} {code}");
            // Stops on a refusal, as the unchanged hand would offer the same candidate again.
            if (code != 0 || hand.cards.Count == before) break;
            laid++;
        }
        return laid;
    }

    /// <summary>Adds single hand cards to the own side's melds the meld check extends; the last card may go too.</summary>
    private static int AddToMelds(Game_SP table, int seat, List<string> moves)
    {
        var hand = table.playerHands[seat];
        var side = table.runSides[seat % 2];
        int added = 0;
        bool progress = true;
        // Each success restarts the search, because hand positions and melds have changed; a full
        // pass without one ends it.
        while (progress && !table.roundOver && hand.cards.Count > 0)
        {
            progress = false;
            for (int run = 0; run < side.runs.Count && !progress; run++)
                for (int i = 0; i < hand.cards.Count && !progress; i++)
                {
                    // The trial is a new list, so testing a card leaves the meld on the table
                    // untouched.
                    var trial = new List<Card_SP>(side.runs[run]) { hand.cards[i] };
                    if (hand.CheckIfRun(ref trial).Count == 0) continue;
                    // AddToRun is given no card, so the selection must mark just this one; it is
                    // cleared again after the try.
                    for (int k = 0; k < hand.selectedCards.Count; k++) hand.selectedCards[k] = k == i;
                    int before = hand.cards.Count;
                    string name = Cards.Name(hand.cards[i].ToCardInfo());
                    int code = side.AddToRun(run, false, seat);
                    moves.Add($"{seat} add {name} to {run} {code}");
                    if (code == 0 && hand.cards.Count < before)
                    {
                        added++;
                        progress = true;
                    }
                    for (int k = 0; k < hand.selectedCards.Count; k++) hand.selectedCards[k] = false;
                }
        }
        return added;
    }

    /// <summary>Hand positions of sets (one number, at most one wild) and runs of one suit in consecutive numbers.</summary>
    internal static IEnumerable<List<int>> Candidates<TCard>(List<TCard> cards) where TCard : TableCard
    {
        // A card is wild here when its color is 4 or its number 0.
        var wilds = Enumerable.Range(0, cards.Count).Where(i => cards[i].color == 4 || cards[i].number == 0).ToList();
        foreach (var group in Enumerable.Range(0, cards.Count).Where(i => !wilds.Contains(i)).GroupBy(i => cards[i].number))
        {
            var list = group.ToList();
            if (list.Count >= 3) yield return list;
            else if (list.Count == 2 && wilds.Count > 0) yield return [.. list, wilds[0]];
        }
        for (int suit = 0; suit < 4; suit++)
        {
            var byNumber = new Dictionary<int, int>();
            // TryAdd keeps the first position of a number, so a second copy does not enter the
            // chain.
            for (int i = 0; i < cards.Count; i++)
                if (cards[i].color == suit && cards[i].number > 0) byNumber.TryAdd(cards[i].number, i);
            var chain = new List<int>();
            // 13 never joins a chain; this extra pass hands out one ending at 12, such as 10, 11,
            // 12.
            for (int n = 1; n <= 13; n++)
            {
                if (n <= 12 && byNumber.TryGetValue(n, out int pos)) { chain.Add(pos); continue; }
                // Handed out as a copy, since chain is cleared next. With 4, 5, 7 and a wild, the
                // gap at 6 yields 4, 5 and the wild; the lone 7 yields nothing.
                if (chain.Count >= 3) yield return new List<int>(chain);
                else if (chain.Count == 2 && wilds.Count > 0) yield return [.. chain, wilds[0]];
                chain.Clear();
            }
        }
    }
}
