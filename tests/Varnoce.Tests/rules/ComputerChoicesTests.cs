namespace Varnoce.Tests.rules;

/// <summary>The computer's draw-or-take decision, its hand index table and the order it offers wild and last cards.</summary>
public class ComputerChoicesTests
{
    private const string PileCards = "5S 9D KH 4C 7H JS 3D 6C QH 8S";

    /// <summary>A pile of plain cards whose weights against the hand (A), itself (B) and the meld count (C) are as given.</summary>
    private static bool Decide(int pileCount, int threshold, bool bad, int a, int b, int c, string needed = "")
    {
        var pile = Cards.List(PileCards).Take(pileCount).ToList();
        var hand = Cards.List("AS AD");
        var cardsNeeded = Cards.List(needed).Select(n => new CardNeeded(n.color, n.number, 0)).ToList();
        return ComputerChoices.TakesPile(pile, hand, cardsNeeded, bad, threshold, (cards, source, runs, self) =>
        {
            var w = new List<int>(new int[cards.Count + 1]);
            if (cards.Count == 0) return w;
            if (ReferenceEquals(source, hand)) { w[0] = a; w[^1] = c; }
            else w[0] = b;
            return w;
        });
    }

    [Theory]
    // A pile of the threshold or more is taken, unless the easy level's weak move draws.
    [InlineData(9, 9, false, 0, 0, 0, true)]
    [InlineData(10, 9, false, 0, 0, 0, true)]
    [InlineData(9, 9, true, 9, 9, 9, false)]
    // One card short of the threshold, the weights decide.
    [InlineData(8, 9, false, 0, 0, 0, false)]
    [InlineData(3, 8, false, 8, 5, 0, false)]
    [InlineData(3, 8, false, 8, 6, 0, true)]
    [InlineData(3, 8, false, 9, 5, 0, true)]
    [InlineData(3, 8, false, 8, 5, 1, true)]
    // The weak move draws whatever the weights.
    [InlineData(3, 8, true, 20, 20, 3, false)]
    // An empty pile is never taken.
    [InlineData(0, 8, false, 20, 20, 3, false)]
    public void Pile_size_and_weights_decide(int pileCount, int threshold, bool bad, int a, int b, int c, bool takes) =>
        Assert.Equal(takes, Decide(pileCount, threshold, bad, a, b, c));

    [Theory]
    [InlineData("5S 2H", "", false, true)]
    [InlineData("5S JK", "", false, true)]
    [InlineData("5S 9D", "9D", false, true)]
    [InlineData("5S 9D", "9S", false, false)]
    [InlineData("5S 2H", "", true, false)]
    public void A_wild_or_a_needed_card_in_the_pile_takes_it(string pileText, string neededText, bool bad, bool takes)
    {
        var pile = Cards.List(pileText);
        var needed = Cards.List(neededText).Select(n => new CardNeeded(n.color, n.number, 0)).ToList();
        bool result = ComputerChoices.TakesPile(pile, Cards.List("KS"), needed, bad, 9, (x, y, r, s) => new List<int>(new int[x.Count + 1]));
        Assert.Equal(takes, result);
    }

    [Theory]
    // The hand's own unlaid sequence is no reason to take; a card that lengthens it is.
    [InlineData("TD JD QD 5S", "8C", false)]
    [InlineData("TD JD QD 5S", "KD", true)]
    [InlineData("9D 9H 5S", "9C", true)]
    public void The_pile_is_taken_for_the_melds_it_adds(string hand, string pile, bool takes) =>
        Assert.Equal(takes, ComputerChoices.TakesPile(Cards.List(pile), Cards.List(hand), [], false, 9,
            (x, y, r, s) => CardWeights.GetCardsWeights(x, y, r, s)));

    [Fact]
    public void A_needed_card_of_any_suit_takes_the_pile_by_its_number()
    {
        var needed = new List<CardNeeded> { new(-1, 7, 0) };
        Assert.True(ComputerChoices.TakesPile(Cards.List("9C"), Cards.List("KS"), needed, false, 9, (x, y, r, s) => new List<int>(new int[x.Count + 1])));
    }

    [Fact]
    public void Cards_needed_carry_their_meld_index()
    {
        var needed = new List<List<CardNeeded>?> { new() { new(0, 2, 0), new(0, 6, 0) }, null, new() { new(-1, 9, 0) } };
        var list = ComputerChoices.CardsNeeded(needed);
        Assert.Equal("0;2;0 0;6;0 -1;9;2", string.Join(" ", list));
    }

    [Fact]
    public void The_index_table_holds_two_slots_and_follows_a_removal_in_place()
    {
        var hand = Cards.List("8S 2H 8S' JK 9D");
        var table = ComputerChoices.NumbersInColor(hand);
        Assert.Equal([0, 2], table[0][6]);
        Assert.Equal([1, -1], table[3][0]);
        Assert.Equal([4, -1], table[1][7]);

        // The 8S at position 0 leaves: every later position moves down and its twin takes slot 0.
        ComputerChoices.RemoveFromIndex(table, 0, 6, 0);
        hand.RemoveAt(0);
        Assert.Equal(ComputerChoices.NumbersInColor(hand).SelectMany(s => s.SelectMany(x => x)), table.SelectMany(s => s.SelectMany(x => x)));
    }

    /// <summary>Melds written highest card first, separated by '|'.</summary>
    private static List<List<CardInfo>> Melds(string text) => text.Split('|').Select(Cards.List).ToList();

    [Theory]
    // A 2 goes first to a short meld of its suit that ends with a 3, then the longest short melds, then the buracos of two colours, then the rest.
    [InlineData("2S", "KD QD JD TD 9D 8D 7D | 6S 5S 4S 3S | 9H 8H 7H | QC JC TC 9C | 9S 9H 9D 9C 9S 9D 9H", "1 3 2 4 0")]
    // A joker's colour matches no meld.
    [InlineData("JK", "KD QD JD TD 9D 8D 7D | 6S 5S 4S 3S | 9H 8H 7H | QC JC TC 9C", "1 3 2 0")]
    // Equal lengths keep their index order.
    [InlineData("2H", "9H 8H 7H | 5C 4C 3C | QD JD TD", "0 1 2")]
    public void Wild_placement_order(string wild, string melds, string order)
    {
        var w = Cards.Parse(wild);
        Assert.Equal(order, string.Join(" ", ComputerChoices.WildPlacementOrder(Melds(melds), w.color)));
    }

    [Fact]
    public void A_last_card_tries_sequences_before_groups()
    {
        Assert.Equal([1, 3, 0, 2], ComputerChoices.LastCardOrder(Melds("9S 9D 9H | QC JC TC | 5S 5D 5H | 7D 6D 5D")));
    }

    [Theory]
    [InlineData("2S JK 5H 6H", 2)]
    [InlineData("2S 2D JK", 0)]
    [InlineData("AS KD", 2)]
    public void Natural_cards_are_those_neither_2_nor_joker(string hand, int count) =>
        Assert.Equal(count, ComputerChoices.HowManyNonWild(Cards.List(hand)));
}
