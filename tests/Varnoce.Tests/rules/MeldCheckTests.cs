/*
 * Pins down which selections MeldCheck accepts as a meld under the Italian and Qatari rules, the
 * order it keeps the cards in and the further cards it lists as needed. Inputs are card names that
 * the Cards helper turns into cards; the answer is a list of input positions, empty for no meld,
 * which AssertMeld turns back into names. Some tests go through the hands of an online and an
 * offline table to hold both to the same answers, while others call MeldCheck directly. Permuted,
 * shuffled and seeded random lists cover the rules that must hold for any order.
 */
namespace Varnoce.Tests.rules;

public class MeldCheckTests
{
    private const string I = "Italian", Q = "Qatari", None = "", Rejected = "rejected";

    /// <summary>
    /// The two lists differ only in the suit of the last 2. The spade 2 takes its natural place
    /// after the ace under both rules; the heart 2 does so only in the Italian rows, while the
    /// Qatari row puts it between queen and ace, in the king's place.
    /// </summary>
    private const string AceTo12Spades2S = "AS 3S 4S 5S 6S 7S 8S 9S 10S JS QS 2S";
    private const string AceTo12Spades2H = "AS 3S 4S 5S 6S 7S 8S 9S 10S JS QS 2H";

    /// <summary>
    /// Columns are variant, selection as picked, meld in its kept order, and needed cards. In the
    /// row "3S 5S JK" the joker fills the gap, so the needed cards are 6S, which extends the run,
    /// and 4S, the card the joker stands for. "*3" asks for a 3 without naming a suit. The order of
    /// the needed names counts, since they are compared as one text.
    /// </summary>
    public static TheoryData<string, string, string, string> WorkedTable => new()
    {
        { I, "5S 3S 4S", "3S 4S 5S", "6S" }, { Q, "5S 3S 4S", "3S 4S 5S", "6S" },
        { I, "3S 5S JK", "3S JK 5S", "6S 4S" }, { Q, "3S 5S JK", "3S JK 5S", "6S 4S" },
        { I, "4S JK 6S", "4S JK 6S", "3S 7S 5S" }, { Q, "4S JK 6S", "4S JK 6S", "3S 7S 5S" },
        { I, "AS 3S 4S 2H", "AS 2H 3S 4S", None }, { Q, "AS 3S 4S 2H", "AS 2H 3S 4S", None },
        { I, "QS KS AS", "QS KS AS", "JS" }, { Q, "QS KS AS", "QS KS AS", "JS" },
        { I, "KS AS 2S", "2S KS AS", "QS" }, { Q, "KS AS 2S", "2S KS AS", "QS" },
        { I, "2H 3S 4S", "2H 3S 4S", "5S" }, { Q, "2H 3S 4S", "2H 3S 4S", "5S" },
        { I, "3S 3H JK", "JK 3S 3H", "*3" }, { Q, "3S 3H JK", "JK 3S 3H", "*3" },
        { I, "AS AS' AH", "AS AS' AH", "*A" }, { Q, "AS AS' AH", "AS AS' AH", "*A" },
        { I, "3S 4S 2S JK", "JK 2S 3S 4S", "5S" }, { Q, "3S 4S 2S JK", Rejected, None },
        { I, "AS 2S JK", "AS 2S JK", None }, { Q, "AS 2S JK", Rejected, None },
        { I, "2S 2H 2D", Rejected, None }, { Q, "2S 2H 2D", "2S 2D 2H", None },
        { I, AceTo12Spades2S, "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS", None },
        { Q, AceTo12Spades2S, "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS", "KS" },
        { I, AceTo12Spades2H, "AS 2H 3S 4S 5S 6S 7S 8S 9S 10S JS QS", None },
        { Q, AceTo12Spades2H, "3S 4S 5S 6S 7S 8S 9S 10S JS QS 2H AS", "KS" },
        { I, "JS QS AS JK", "JS QS JK AS", "10S KS" }, { Q, "JS QS AS JK", "JS QS JK AS", "10S KS" },
        { I, "5S 6S 7S 2S JK", Rejected, None }, { Q, "5S 6S 7S 2S JK", Rejected, None },
        { I, "9S 10S 2H KS", Rejected, None }, { Q, "9S 10S 2H KS", Rejected, None },
        // Fourteen cards: the 3 to the ace of one suit with two 2s.
        { I, "2S 2H 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS", "2H 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS", None },
        { Q, "2S 2H 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS", Rejected, None },
    };

    /// <summary>
    /// Each row is checked on a hand of both tables, chosen by the variant's table code. The
    /// selection is built twice because the two hands take different card types.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkedTable))]
    public void Worked_table_on_both_tables(string variant, string input, string expected, string needed)
    {
        var v = Enum.Parse<RuleVariant>(variant);
        using var t = new Tables();
        var online = t.Online(Tables.CodeOf(v)).playerHands[0];
        var offline = t.Offline(Tables.CodeOf(v)).playerHands[0];

        var onlineCards = Cards.ForOnline(input);
        var onlineResult = online.CheckIfRun(ref onlineCards);
        var offlineCards = Cards.ForOffline(input);
        var offlineResult = offline.CheckIfRun(ref offlineCards);

        // AssertMeld below sees the online answer only; this equality is what extends the expected
        // meld to the offline hand.
        Assert.Equal(offlineResult, onlineResult);
        AssertMeld(input, expected, onlineResult);
        // For a rejected row the needed column is not compared, so its None says nothing about
        // what the hands' lists then hold.
        if (expected != Rejected)
        {
            Assert.Equal(needed, Cards.NeededNames(online.neededCards));
            Assert.Equal(needed, Cards.NeededNames(offline.neededCards));
            Assert.All(online.neededCards, n => Assert.Equal(0, n.id));
        }
    }

    // Two aces of one suit: 12 cards or fewer never make a sequence, nor does a longer run from ace
    // to ace; three aces of any suits are a set.
    [Theory]
    [InlineData("AS 2H 3S AS'", Rejected, None)]
    [InlineData("QS KS AS AS'", Rejected, None)]
    [InlineData("JS QS KS AS AS'", Rejected, None)]
    [InlineData("AS AS' AH", "AS AS' AH", "*A")]
    [InlineData("AS AS' AH 2D", "2D AS AS' AH", "*A")]
    [InlineData("AS 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS'", Rejected, None)]
    [InlineData("AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS'", Rejected, None)]
    [InlineData("AS 2H 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS'", Rejected, None)]
    [InlineData("AS 2H 3S 4S 5S 6S 7S 8S 9S 10S JS QS AS'", Rejected, None)]
    [InlineData("AS 2H 3S 4S 5S 6S 8S 9S 10S JS QS KS AS'", Rejected, None)]
    // The offline Qatari table's own cases.
    [InlineData("5S 6S 7S", "5S 6S 7S", "4S 8S")]
    [InlineData("7S 5S 6S", "5S 6S 7S", "4S 8S")]
    [InlineData("AS 2H 3S", "AS 2H 3S", None)]
    [InlineData("AS 3S 4S", Rejected, None)]
    [InlineData("3S 5S 2H", "3S 2H 5S", "6S 4S")]
    [InlineData("3S 6S 2H", Rejected, None)]
    [InlineData("3S 4S 5S 2S", "2S 3S 4S 5S", "6S")]
    [InlineData("3S 4S 5S 6S 7S 8S 9S 10S JS QS 2S AS", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS", "KS")]
    [InlineData("7S 7H 7D", "7S 7D 7H", "*7")]
    [InlineData("7S 7H 2C 7D", "2C 7S 7D 7H", "*7")]
    [InlineData("2S 2H 5S 6S 7S", Rejected, None)]
    [InlineData("2S 2H", Rejected, None)]
    [InlineData("2S 2H 2D 2C", "2S 2D 2C 2H", None)]
    [InlineData("7S 7H 7D 7C 7S' 7H' 7D' 7C' 7S 7H 7D 7C 7S' 7H' 7D'", Rejected, None)]
    public void Qatari_cases_on_both_twins(string input, string expected, string needed)
    {
        using var t = new Tables();
        var online = t.Online(0).playerHands[0];
        var offline = t.Offline(0).playerHands[0];
        // The type is matched exactly, so a table code that led to other rules would fail here and
        // not as a puzzling difference in some meld.
        Assert.IsType<PlayerHand_Qatari>(online._PHManager);
        Assert.IsType<PlayerHand_Qatari_SP>(offline._PHManager);

        // One wild can close one gap: "3S 5S 2H" is kept as 3S 2H 5S, while "3S 6S 2H" would need
        // both a 4 and a 5 and is rejected.
        var onlineCards = Cards.ForOnline(input);
        var offlineCards = Cards.ForOffline(input);
        AssertMeld(input, expected, online.CheckIfRun(ref onlineCards));
        AssertMeld(input, expected, offline.CheckIfRun(ref offlineCards));
        if (expected != Rejected)
        {
            Assert.Equal(needed, Cards.NeededNames(online.neededCards));
            Assert.Equal(needed, Cards.NeededNames(offline.neededCards));
        }
    }

    // Two wilds: the suit's 2 takes its natural place and the other wild fills a gap or extends an end.
    [Theory]
    [InlineData("AS 2S JK 3S 4S", "AS 2S 3S 4S JK", None)]
    [InlineData("AS 2S JK 4S 5S 6S 7S 8S 9S 10S JS QS", "AS 2S JK 4S 5S 6S 7S 8S 9S 10S JS QS", "3S 3S")]
    [InlineData("AS 2S JK 3S AS'", Rejected, None)]
    [InlineData("AS 2S JK 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS AS'", Rejected, None)]
    [InlineData("4S 2H JK 6S", Rejected, None)]
    [InlineData("JK JK' 5S", Rejected, None)]
    [InlineData("4S 5S 6S 7S 8S 9S 10S JS QS AS JK", "4S 5S 6S 7S 8S 9S 10S JS QS JK AS", "3S KS")]
    public void Italian_two_wild_cases(string input, string expected, string needed)
    {
        // Calls the check without any table. In the last row the joker stands between QS and AS as
        // the king, so the needed cards are 3S, for the low end, and KS, the card it replaces.
        var cards = Cards.List(input);
        var result = MeldCheck.CheckIfRun(cards, RuleVariant.Italian, out var neededCards, out _);
        AssertMeld(input, expected, result);
        if (expected != Rejected) Assert.Equal(needed, Cards.NeededNames(neededCards));
    }

    [Theory]
    [InlineData(RuleVariant.Italian, "")]
    [InlineData(RuleVariant.Italian, "5S")]
    [InlineData(RuleVariant.Italian, "5S 6S")]
    [InlineData(RuleVariant.Italian, "JK JK' 2S")]
    [InlineData(RuleVariant.Qatari, "")]
    [InlineData(RuleVariant.Qatari, "5S 6S")]
    public void Short_lists_and_wilds_alone_are_no_meld(RuleVariant variant, string input)
    {
        // Too few cards give an empty list, not null or an exception, and so does the empty
        // selection. The three wilds are tried under the Italian rules only, as a set of 2s is a
        // meld in the Qatari rows above.
        var result = MeldCheck.CheckIfRun(Cards.List(input), variant, out _, out _);
        Assert.Empty(result);
    }

    [Fact]
    public void Number_table_holds_each_natural_position_and_is_rebuilt_each_check()
    {
        using var t = new Tables();
        var hand = t.Online(1).playerHands[0];
        // The table is indexed by card number and holds input positions. 4S has number 2 and sits
        // at position 2; 6S has number 4 and sits at position 0. The joker gets no entry, which
        // leaves 11 of the 13 places at -1.
        var list = Cards.ForOnline("6S JK 4S");
        Assert.NotEmpty(hand.CheckIfRun(ref list));
        Assert.Equal(2, hand.numbersInRun[2]);
        Assert.Equal(0, hand.numbersInRun[4]);
        Assert.Equal(11, hand.numbersInRun.Count(x => x == -1));

        // A set without a 4 on the same hand: the 4S entry of the first check must be gone, or
        // later readers would be pointed at a card of an earlier selection.
        var set = Cards.ForOnline("9S 9H 9D");
        hand.CheckIfRun(ref set);
        Assert.Equal(-1, hand.numbersInRun[2]);
        Assert.Equal("*9", Cards.NeededNames(hand.neededCards));
    }

    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void A_cleared_card_is_no_card_of_any_meld(RuleVariant variant)
    {
        // With the cleared card the list is three long, so its length cannot be what rejects it.
        var list = Cards.List("5S 6S");
        list.Add(new CardInfo(-1, -1, -1));
        Assert.Empty(MeldCheck.CheckIfRun(list, variant, out _, out _));
    }

    // Acceptance never depends on the order of the selection.
    [Theory]
    [InlineData(RuleVariant.Italian, "JS QS AS JK")]
    [InlineData(RuleVariant.Italian, "AS 3S 4S 2H")]
    [InlineData(RuleVariant.Qatari, "KS AS 2S")]
    [InlineData(RuleVariant.Qatari, "9S 10S 2H KS")]
    public void Every_order_of_the_selection_gives_the_same_verdict(RuleVariant variant, string input)
    {
        // The verdict for the order as written is the yardstick; four cards give 24 orders to
        // compare with it. The rows include a selection that is rejected, so a refusal must hold
        // in every order too.
        var cards = Cards.List(input);
        bool accepted = MeldCheck.CheckIfRun(cards, variant, out _, out _).Count > 0;
        foreach (var perm in Permutations(cards))
            Assert.Equal(accepted, MeldCheck.CheckIfRun(perm, variant, out _, out _).Count > 0);
    }

    // Over many seeded lists, an accepted meld lists every position once and keeps the wild limits.
    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void Accepted_melds_hold_every_card_once_within_the_wild_limits(RuleVariant variant)
    {
        // A fixed seed repeats the same lists on each run, so a failure can be reproduced.
        var rand = new Engine.Rand(5);
        var deck = VariantRules.Of(RuleVariant.Italian).NewDeck();
        int accepted = 0;
        for (int n = 0; n < 20000; n++)
        {
            int size = rand.Range(3, 15);
            var list = new List<CardInfo>(size);
            int suit = rand.Range(0, 4), start = rand.Range(1, 13);
            // Even rounds build neighbours of one suit, odd rounds draw freely from the deck.
            // Numbers wrap from 12 back to 1: start 11 with three cards gives 11, 12, 1. Only 12
            // numbers exist here, so a list of 13 or 14 repeats some.
            for (int k = 0; k < size; k++)
                list.Add(n % 2 == 0 ? new CardInfo(suit, 1 + (start + k - 1) % 12, 0) : deck[rand.Range(0, deck.Count)]);
            // Replaces one card in every third round and one in every fifth. In rounds divisible
            // by 15 both apply, and the second may overwrite the first.
            if (n % 3 == 0) list[rand.Range(0, size)] = deck[rand.Range(0, 8)];
            if (n % 5 == 0) list[rand.Range(0, size)] = new CardInfo(4, 0, 0);

            var result = MeldCheck.CheckIfRun(list, variant, out _, out _);
            if (result.Count == 0) continue;
            accepted++;
            // Sorted, the answer must read 0, 1, 2 and so on up to size - 1, which rules out a
            // lost, doubled or invented position.
            Assert.Equal(Enumerable.Range(0, size), result.OrderBy(x => x));
            int wilds = list.Count(c => c._IsWild);
            // Italian melds carry at most two wilds. Qatari melds carry at most one, unless the
            // whole meld is wild, as in a set of 2s.
            if (variant == RuleVariant.Italian) Assert.InRange(wilds, 0, 2);
            else Assert.True(wilds <= 1 || wilds == size);
        }
        // Guards the loop against passing without testing anything: at least 100 lists must have
        // been accepted, and at least one of the 20000 rejected.
        Assert.InRange(accepted, 100, 19999);
    }

    /// <summary>
    /// Puts each item first in turn and permutes the rest, so n items give n! lists. An empty input
    /// gives one empty list.
    /// </summary>
    private static IEnumerable<List<CardInfo>> Permutations(List<CardInfo> items)
    {
        if (items.Count <= 1) { yield return new List<CardInfo>(items); yield break; }
        for (int i = 0; i < items.Count; i++)
        {
            var rest = new List<CardInfo>(items);
            rest.RemoveAt(i);
            // Inserting into the yielded list is allowed because the inner call hands over a fresh
            // copy and does not use it again.
            foreach (var p in Permutations(rest)) { p.Insert(0, items[i]); yield return p; }
        }
    }

    // Each table of a room builds the cards it checks in its own order (its hand's, its copy of a
    // meld's): the answer, the order a meld is kept in and so its class, follows from the cards alone.
    [Theory]
    [InlineData(I, "3H' 3C' 3D 3D' 3S 3S' 2H'")]
    [InlineData(I, "7S 7H 7D 7C JK 7S'")]
    [InlineData(I, "2H 2H' 3H 5H 6H")]
    [InlineData(I, "AS 2S JK 4S 5S 6S 7S 8S 9S 10S JS QS")]
    [InlineData(Q, AceTo12Spades2H)]
    [InlineData(Q, "2S 2H 2D 2C 2S'")]
    [InlineData(Q, "7S 7H 2C 7D 7D'")]
    public void The_answer_follows_from_the_cards_not_from_their_order(string variant, string input)
    {
        var v = Enum.Parse<RuleVariant>(variant);
        var cards = Cards.List(input);
        var random = new Random(11);
        // Collects the distinct answers, kept order and needed cards together, over 40 seeded
        // shuffles; a single entry at the end means the order of the input had no influence.
        var answers = new HashSet<string>();
        for (int round = 0; round < 40; round++)
        {
            var shuffled = cards.OrderBy(_ => random.Next()).ToList();
            var result = MeldCheck.CheckIfRun(shuffled, v, out var needed, out var numbers);
            Assert.NotEmpty(result);
            // The number table points at the input's own positions.
            Assert.All(numbers.Select((p, n) => (p, n)).Where(x => x.p >= 0), x => Assert.Equal(x.n, shuffled[x.p].number));
            // Positions change with each shuffle, so they are turned into names before the answers
            // are compared.
            answers.Add(Cards.Names(result.Select(i => shuffled[i])) + " / " + Cards.NeededNames(needed));
        }
        Assert.Single(answers);
    }

    /// <summary>
    /// The positions in the result refer to the selection as written, so the cards are built anew
    /// from the input text and not taken from the list that was passed by ref. For "5S 3S 4S" the
    /// result 1, 2, 0 reads 3S 4S 5S.
    /// </summary>
    private static void AssertMeld(string input, string expected, List<int> result)
    {
        if (expected == Rejected) { Assert.Empty(result); return; }
        var cards = Cards.List(input);
        // Checked before the names, so a missing or repeated position shows up as such.
        Assert.Equal(Enumerable.Range(0, cards.Count), result.OrderBy(x => x));
        Assert.Equal(expected, Cards.Names(result.Select(i => cards[i])));
    }
}
