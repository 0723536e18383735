using Engine;

namespace Varnoce.Tests.rules;

/// <summary>The candidates of the computer's meld phase, the cards each offers and the limits of the levels.</summary>
public class MeldPhaseTests
{
    private static MeldPhaseValues Values(string hand) => new(Cards.List(hand).Cast<ICardValue>().ToList());

    private static string Names(MeldPhaseValues v, IEnumerable<int> positions) =>
        string.Join(" ", positions.Select(p => Cards.Name(v.Card(p).color, v.Card(p).number)));

    [Theory]
    [InlineData("5S 6S 8S 2H", "(0, 3, 4, 2)")]
    [InlineData("9S 9D", "(-1, 7, 2, -1)")]
    [InlineData("9S 9D 9C 2H", "(-1, 7, 3, -1)")]
    // A king and an ace give no sequence, even with a wild, and nothing carries over to the next suit.
    [InlineData("KS AS 2H 3D", "")]
    // A chain of three takes no planned wild.
    [InlineData("TS JS QS 2H", "(0, 8, 3, -1)")]
    [InlineData("QS AS 2H", "(0, 10, 3, 1)")]
    [InlineData("3S 4S 5S 7S 8S 9S", "(0, 1, 3, -1) (0, 5, 3, -1)")]
    [InlineData("3S 5S 7S 2D", "(0, 1, 3, 1)")]
    [InlineData("6S 7S 2H", "(0, 4, 3, 2)")]
    [InlineData("JS QS KS AS", "(0, 9, 4, -1)")]
    public void Candidates_of_a_hand(string hand, string expected) =>
        Assert.Equal(expected, string.Join(" ", MeldPhase.BuildCandidates(Values(hand))));

    [Fact]
    public void Candidates_sort_longest_first_and_keep_their_order_among_equals()
    {
        var sorted = MeldPhase.Sorted(MeldPhase.BuildCandidates(Values("9S 9D 9C 4H 5H 6H 7H JD QD KD")));
        Assert.Equal("(3, 2, 4, -1) (-1, 7, 3, -1) (1, 9, 3, -1)", string.Join(" ", sorted));
    }

    /// <summary>What an Italian pass offers the table when it refuses every meld: each offer's cards, in order.</summary>
    private static List<string> ItalianOffers(string hand, int smallest = 3, int groupLimit = 13)
    {
        var v = Values(hand);
        var offers = new List<string>();
        foreach (var c in MeldPhase.Sorted(MeldPhase.BuildCandidates(v)))
        {
            var taken = c.IsGroup ? MeldPhase.TakeItalianGroup(v, c, smallest, groupLimit, out _) : MeldPhase.TakeItalianSequence(v, c, smallest, out _);
            if (taken is not null) offers.Add(Names(v, taken));
        }
        return offers;
    }

    [Theory]
    // The 2 of the suit lengthens the sequence downward; a 2 of another suit stays in the hand.
    [InlineData("5S 6S 7S 2S", "2S 5S 6S 7S")]
    [InlineData("5S 6S 7S 2H", "5S 6S 7S")]
    [InlineData("5S 7S 8S 2D", "5S 2D 7S 8S")]
    // A wild for the top number goes in front.
    [InlineData("6S 7S 2H", "2H 6S 7S")]
    // Two 9s and a 2 make a group only in a hand of four, leaving one card to discard.
    [InlineData("9S 9D 2H 4C 6D", "")]
    [InlineData("9S 9D 2H 4C", "2H 9S 9D")]
    // One short of the smallest meld with nothing but wilds beside: the wild completes it.
    [InlineData("9S 9D 2H", "2H 9S 9D")]
    // Three naturals in a hand of four take no wild.
    [InlineData("9S 9D 9C 2H", "9S 9D 9C")]
    public void Italian_offers(string hand, string offers) =>
        Assert.Equal(offers, string.Join(" | ", ItalianOffers(hand)));

    [Fact]
    public void Italian_groups_above_the_limit_are_not_offered()
    {
        Assert.Empty(ItalianOffers("9S 9D 9C 4H", groupLimit: 3));
        Assert.Equal(["5S 5D 5C"], ItalianOffers("5S 5D 5C 9H", groupLimit: 3));
    }

    [Fact]
    public void Italian_needed_cards_name_the_wild_and_both_ends()
    {
        var v = Values("5S 7S 8S 2D");
        var c = MeldPhase.BuildCandidates(v).Single();
        MeldPhase.TakeItalianSequence(v, c, 3, out var needed);
        Assert.Equal("6S 4S 9S", string.Join(" ", needed.Select(n => Cards.Name(n.color, n.number))));
    }

    [Fact]
    public void A_wild_taken_for_a_too_short_sequence_goes_back()
    {
        var v = Values("5S 7S 2D KH");
        var c = MeldPhase.BuildCandidates(v).Single();
        Assert.Null(MeldPhase.TakeItalianSequence(v, c, 4, out _));
        Assert.Single(v.wildcards);
        Assert.Equal(1, v.wildsPerColor[1]);
    }

    [Theory]
    // The normal level, no buraco on the table, a long draw pile and a small hand: melds of 4, groups of 3s to 5s only.
    [InlineData(1, false, 13, 26, 4, 3)]
    [InlineData(1, false, 14, 26, 3, 3)]
    [InlineData(1, false, 13, 25, 3, 13)]
    [InlineData(1, true, 13, 26, 3, 13)]
    [InlineData(0, false, 13, 26, 3, 13)]
    public void Italian_limits(int difficulty, bool buraco, int hand, int drawPile, int smallest, int groupLimit) =>
        Assert.Equal((smallest, groupLimit), MeldPhase.ItalianLimits(difficulty, buraco, hand, drawPile));

    [Theory]
    [InlineData(0, 0, 5, 50, 3)]
    [InlineData(1, 2, 5, 50, 3)]
    [InlineData(1, 1, 20, 50, 3)]
    [InlineData(1, 1, 19, 16, 4)]
    [InlineData(1, 1, 19, 15, 3)]
    public void Qatari_smallest_meld(int difficulty, int buracos, int hand, int drawPile, int smallest) =>
        Assert.Equal(smallest, MeldPhase.QatariSmallest(difficulty, buracos, hand, drawPile));

    [Theory]
    // difficulty, bound, buracos, sequence melds: second pass, groups from the start, group filter
    [InlineData(1, false, 0, 2, false, false, true)]
    [InlineData(1, false, 0, 3, true, false, false)]
    [InlineData(1, false, 1, 0, true, false, true)]
    [InlineData(1, true, 0, 0, true, true, true)]
    [InlineData(0, false, 0, 5, true, true, true)]
    public void Qatari_passes(int difficulty, bool bound, int buracos, int sequences, bool second, bool fromStart, bool filter)
    {
        var side = new MeldPhase.QatariSideState(bound, bound, bound ? 0 : 100, sequences, buracos);
        Assert.Equal((second, fromStart, filter), MeldPhase.QatariPasses(difficulty, side));
    }

    [Theory]
    // A side not bound to the opening skips groups under the filter, whatever its score; a bound one offers them.
    [InlineData(false, 0, true, true)]
    [InlineData(false, 100, true, true)]
    [InlineData(true, 40, true, false)]
    [InlineData(false, 100, false, false)]
    public void Qatari_group_filter(bool obligation, int score, bool filter, bool skips)
    {
        var side = new MeldPhase.QatariSideState(obligation && score < 75, obligation, score, 0, 0);
        Assert.Equal(skips, MeldPhase.QatariSkipsGroup(side, filter));
    }

    [Theory]
    [InlineData("JS QS AS 2H", true, "JS QS 2H AS")]
    [InlineData("JS QS AS 2H", false, "")]
    [InlineData("QS AS 2H", true, "QS 2H AS")]
    [InlineData("QS AS 2H", false, "")]
    [InlineData("TS JS QS 2H", false, "10S JS QS")]
    [InlineData("5S 7S 8S 2D", false, "5S 2D 7S 8S")]
    public void Qatari_sequences_up_to_the_ace_need_the_second_pass(string hand, bool secondPass, string offered)
    {
        var v = Values(hand);
        var c = MeldPhase.BuildCandidates(v).Single(x => !x.IsGroup);
        var taken = MeldPhase.TakeQatariSequence(v, c, 3, secondPass, out _);
        Assert.Equal(offered, taken is null ? "" : Names(v, taken));
        if (taken is null) Assert.Single(v.wildcards);
    }

    [Theory]
    [InlineData("9S 9D 2H", "2H 9S 9D")]
    [InlineData("9S 9D 9C 2H", "9S 9D 9C")]
    [InlineData("9S 9D", "")]
    public void Qatari_groups(string hand, string offered)
    {
        var v = Values(hand);
        var c = MeldPhase.BuildCandidates(v).Single(x => x.IsGroup);
        var taken = MeldPhase.TakeQatariGroup(v, c, 3, out _);
        Assert.Equal(offered, taken is null ? "" : Names(v, taken));
    }

    /// <summary>The opening trial on a side bound to 75 points (or not), with the Qatari meld check and card values.</summary>
    private static bool Trial(string hand, bool obligation = true, bool sideHasMeld = false, int smallest = 3)
    {
        using var t = new Tables();
        var side = new GameObject("Side").AddComponent<RunSide_SP>();
        if (sideHasMeld) side.runs.Add(Cards.ForOffline("7H 6H 5H"));
        var cards = Cards.ForOffline(hand);
        var v = new MeldPhaseValues(cards);
        var runs = MeldPhase.Sorted(MeldPhase.BuildCandidates(v));
        return MeldPhase.AI_IsLessThan75Points(true, runs, v, smallest, side, obligation, cards,
            list => MeldCheck.CheckIfRun(list, RuleVariant.Qatari, out _, out _).Count > 0,
            c => VariantRules.Of(RuleVariant.Qatari).CardScore(c.color, c.number));
    }

    [Theory]
    // 40 + 15 + 15 = 70 points stay below the opening.
    [InlineData("8S 9S TS JS 5D 6D 7D 3C 4C 5C KH", true)]
    // A trial meld of seven cards opens whatever the points.
    [InlineData("3S 4S 5S 6S 7S 8S 9S KH", false)]
    // 50 + 30 = 80 opens, but not when the melds would leave a single card and the last meld is needed for 75.
    [InlineData("8S 9S TS JS QS 8D 9D TD 4H 6C", false)]
    [InlineData("8S 9S TS JS QS 8D 9D TD 4H", true)]
    public void Opening_trial(string hand, bool holdsBack) => Assert.Equal(holdsBack, Trial(hand));

    [Fact]
    public void The_opening_trial_lets_a_side_that_has_opened_or_owes_nothing_go_on()
    {
        Assert.False(Trial("8S 9S TS 5D 6D 7D KH", sideHasMeld: true));
        Assert.False(Trial("8S 9S TS 5D 6D 7D KH", obligation: false));
    }

    [Fact]
    public void An_opening_trial_that_lets_the_phase_go_on_clears_the_used_marks_and_keeps_its_wilds_out()
    {
        using var t = new Tables();
        var side = new GameObject("Side").AddComponent<RunSide_SP>();
        var cards = Cards.ForOffline("8S 9S TS JS QS 8D 9D 2H 4H 6C");
        var v = new MeldPhaseValues(cards);
        var runs = MeldPhase.Sorted(MeldPhase.BuildCandidates(v));
        bool held = MeldPhase.AI_IsLessThan75Points(true, runs, v, 3, side, true, cards,
            list => MeldCheck.CheckIfRun(list, RuleVariant.Qatari, out _, out _).Count > 0,
            c => VariantRules.Of(RuleVariant.Qatari).CardScore(c.color, c.number));
        Assert.False(held);
        Assert.All(v.toRemove, x => Assert.Equal(0, x));
        Assert.Empty(v.wildcards);
    }
}
