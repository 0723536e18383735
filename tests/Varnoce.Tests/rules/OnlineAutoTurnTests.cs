using System.Collections;
using Engine;

namespace Varnoce.Tests.rules;

/// <summary>The hand's automatic turn at the online table, laid against a scripted online table.</summary>
public class OnlineAutoTurnTests
{
    private static (Tables t, FakeOnlineComputerTable table) Table(RuleVariant variant, int seat = 0)
    {
        var t = new Tables();
        ComputerPlayer<Card_SP> computer = variant == RuleVariant.Italian ? new ComputerPlayer_Italian<Card_SP>() : new ComputerPlayer_Qatari<Card_SP>();
        var table = new FakeOnlineComputerTable(t.App, computer, seat) { AcceptsNewRuns = true };
        table.Inner.Variant = variant;
        return (t, table);
    }

    private static IEnumerator Routine(FakeOnlineComputerTable table, RuleVariant variant, int seat = 0)
    {
        if (variant == RuleVariant.Italian) return MeldPhaseRoutines.OnlineItalian(table, seat, table, table.Owner);
        var hand = table.Hand(seat);
        return MeldPhaseRoutines.OnlineQatari(table, seat, table, table.Owner, (runs, v, smallest) =>
            MeldPhase.AI_IsLessThan75Points(seat % 2 == 0, runs, v, smallest, table.Side(seat % 2), table.Obligation, hand.cards,
                list => table.CheckIfRun(seat, list).Count > 0, table.CardScore));
    }

    private static void Play(Tables t, FakeOnlineComputerTable table, RuleVariant variant)
    {
        table.Owner.StartCoroutine(Routine(table, variant), "CO_AutoTurn");
        for (int i = 0; i < 2000 && t.App.Routines.IsRunning(table.Owner, "CO_AutoTurn"); i++) t.App.Step(0.01f);
        Assert.False(table.IsInAutoTurn);
    }

    private static List<string> Laid(FakeOnlineComputerTable table) => table.Of("new").Select(m => m.Cards).ToList();

    [Theory]
    [InlineData(RuleVariant.Italian, "9S 9D KC", "")]
    [InlineData(RuleVariant.Italian, "9S 9D 2H", "2H 9S 9D")]
    [InlineData(RuleVariant.Qatari, "9S 9D KC", "")]
    [InlineData(RuleVariant.Qatari, "9S 9D 2H", "2H 9S 9D")]
    [InlineData(RuleVariant.Italian, "5S 6S 8S 2H", "5S 6S 2H 8S")]
    [InlineData(RuleVariant.Qatari, "5S 6S 8S 2H", "5S 6S 2H 8S")]
    [InlineData(RuleVariant.Italian, "KS AS 2H", "")]
    [InlineData(RuleVariant.Qatari, "KS AS 2H 4D", "")]
    public void The_pass_lays_the_candidates_the_hand_allows(RuleVariant variant, string hand, string laid)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Deal(0, hand);
        Play(t, table, variant);
        Assert.Equal(laid, string.Join(" | ", Laid(table)));
        // A pass that laid a meld reports it; one that laid nothing asks for the pot routine.
        Assert.Equal(laid.Length > 0, table.isPlayedCardsInAutoTurn);
        Assert.Equal(laid.Length == 0, table.Of("pot routine").Any());
    }

    [Fact]
    public void An_italian_hand_with_cards_waits_before_its_pass_and_an_empty_one_goes_to_the_pot_at_once()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(0, "9S 9D 9C");
        table.Owner.StartCoroutine(Routine(table, RuleVariant.Italian), "CO_AutoTurn");
        Assert.True(table.IsInAutoTurn);
        Play(t, table, RuleVariant.Italian);
        Assert.Equal(1.35, table.Of("new").Single().Time, 2);

        var (t2, empty) = Table(RuleVariant.Italian);
        using var __ = t2;
        empty.Owner.StartCoroutine(Routine(empty, RuleVariant.Italian), "CO_AutoTurn");
        Assert.False(empty.IsInAutoTurn);
        Assert.Equal(0.0, empty.Of("pot routine").Single().Time);
    }

    // The mended case: the laid 7s leave the hand at once, and the 9s planned at positions 3-5 would lie past its end.
    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void While_adding_cards_the_walk_goes_on_over_the_hand_as_it_is_now(RuleVariant variant)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Deal(0, "7S 7D 7C 9S 9D 9C");
        table.AddingCards = true;
        Play(t, table, variant);
        Assert.Empty(table.Of("new past the hand"));
        Assert.Equal(new[] { "7S 7D 7C", "9S 9D 9C" }, Laid(table));
        // No card is laid twice, and the emptied hand goes to its pot.
        Assert.Empty(table.Hand(0).cards);
        Assert.Single(table.Of("pot routine"));
    }

    // A sent meld stays in the hand until its echo: the walk goes on past it, never sending its cards again.
    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void While_adding_cards_a_meld_still_in_the_hand_is_sent_once_and_the_walk_goes_on(RuleVariant variant)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.SendsNewRuns = true;
        table.Deal(0, "7S 7D 7C 9S 9D 9C KH");
        table.AddingCards = true;
        Play(t, table, variant);
        Assert.Equal(new[] { "7S 7D 7C", "9S 9D 9C" }, Laid(table));
        Assert.Equal(7, table.Hand(0).cards.Count);
    }

    [Fact]
    public void A_refused_meld_lets_the_walk_go_on_with_the_next_candidate()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.AcceptsNewRuns = false;
        table.Deal(0, "3S 4S 5S 6S 9D 9C 9H");
        Play(t, table, RuleVariant.Italian);
        Assert.Equal(new[] { "3S 4S 5S 6S", "9D 9C 9H" }, table.Of("refused new").Select(m => m.Cards));
        Assert.False(table.isPlayedCardsInAutoTurn);
    }

    [Fact]
    public void A_qatari_meld_is_followed_by_a_human_like_wait()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Deal(0, "9S 9D 9C KH");
        Play(t, table, RuleVariant.Qatari);
        Assert.Equal(new[] { "9S 9D 9C" }, Laid(table));
        Assert.Equal("2", table.Of("human wait").Single().Cards);
        Assert.Empty(table.Of("send all melds"));
    }

    [Theory]
    // 45 in aces and 25 in the spade sequence: 70 stays below the opening.
    [InlineData("AS AD AC 3S 4S 5S 6S 7S", "", 0)]
    // A seven-card candidate opens whatever its points; the seat lays on to 75 and sends once.
    [InlineData("3S 4S 5S 6S 7S 8S 9S AS AD AC KD", "3S 4S 5S 6S 7S 8S 9S | AS AD AC", 1)]
    public void A_bound_qatari_side_lays_only_once_it_can_reach_its_opening(string hand, string laid, int sends)
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Obligation = true;
        table.IsNPCInTurn = true;
        table.Deal(0, hand);
        Play(t, table, RuleVariant.Qatari);
        Assert.Equal(laid, string.Join(" | ", Laid(table)));
        Assert.Equal(sends, table.Of("send all melds").Count());
        // A bound side waits like no human between its melds.
        Assert.Empty(table.Of("human wait"));
    }
}
