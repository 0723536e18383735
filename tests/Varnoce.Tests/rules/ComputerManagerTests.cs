using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// The computer's start and stop on the offline table's managers, and the hands' meld phases laying
/// through the table: their waits, their order and how they end.
/// </summary>
public class ComputerManagerTests
{
    private static Game_SP Table(Tables t, RuleVariant variant, int seat = 1)
    {
        var table = t.Offline(Tables.CodeOf(variant));
        t.App.Log.WriteToConsole = false;
        table.currentNumberOfPlayers = 4;
        table.difficulty = 1;
        table.whichPlayerTurn = seat;
        return table;
    }

    [Fact]
    public void StartAI_runs_the_turn_to_its_first_wait_and_StopAI_stops_it()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Italian);
        MeldFixtures.Deal(table, 1, "3S 8D KH");
        MeldFixtures.Deal(table, 4, "9C");
        table.cardDeck.CopyFrom(Cards.List("5H 6H"));
        var manager = Game_SP._gameManager!;

        manager.StartAI();
        Assert.True(table.isNPCInTurn);
        Assert.Equal(1, table.NPCTurn_Count);
        Assert.True(t.App.Routines.IsRunning(manager, "playAsAI"));

        // A second start begins the run again from its start.
        t.App.StepSeconds(1.5f, 0.05f);
        manager.StartAI();
        Assert.Equal(2, table.NPCTurn_Count);
        t.App.StepSeconds(1.5f, 0.05f);
        Assert.False(table.cardDrawn);

        manager.StopAI();
        t.App.StepSeconds(5f, 0.05f);
        Assert.False(t.App.Routines.IsRunning(manager, "playAsAI"));
        Assert.False(table.cardDrawn);
        Assert.Equal(3, table.playerHands[1].cards.Count);
    }

    [Fact]
    public void StopAI_also_stops_the_hands_meld_phases()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Italian);
        table.cardDeck.CopyFrom(Cards.List("5H 6H"));
        MeldFixtures.Deal(table, 1, "5S 6S 7S 9D 9H 9C KH 4C");
        var hand = table.playerHands[1]._PHManager!;
        table.StartCoroutine(hand.StartAI());
        // The first pass lays at once; the next waits.
        Assert.Single(table.runSides[1].runs);
        Assert.True(hand.IsInAutoTurn);

        Game_SP._gameManager!.StopAI();
        Assert.False(hand.IsInAutoTurn);
        t.App.StepSeconds(3f, 0.05f);
        Assert.Single(table.runSides[1].runs);
    }

    /// <summary>Steps the clock and notes the time of each new meld on the side until the phase ends.</summary>
    private static List<double> MeldTimes(Tables t, Game_SP table, SinglePlayer.PlayerHandMngr hand, int side)
    {
        var times = new List<double>();
        int seen = 0;
        var routine = table.StartCoroutine(hand.StartAI());
        for (int i = 0; ; i++)
        {
            for (; seen < table.runSides[side].runs.Count; seen++) times.Add(t.App.Clock.Time);
            if (routine.IsDone) break;
            Assert.True(i < 2000, "the meld phase did not end");
            t.App.Step(0.05f);
        }
        return times;
    }

    [Fact]
    public void The_Italian_phase_lays_one_meld_a_pass_longest_first_and_waits_before_each_but_the_first()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Italian);
        table.cardDeck.CopyFrom(Cards.List("5H 6H"));
        MeldFixtures.Deal(table, 1, "9D 5S 6S 7S 8S 9H 9C KH 4C");
        var hand = table.playerHands[1]._PHManager!;
        var times = MeldTimes(t, table, hand, 1);
        Assert.Equal(2, times.Count);
        Assert.Equal(times[0] + 1.35, times[1], 1);
        Assert.Equal("8S 7S 6S 5S", MeldFixtures.Names(table.runSides[1].runs[0]));
        Assert.Equal("9H 9C 9D", MeldFixtures.Names(table.runSides[1].runs[1]));
        Assert.False(hand.IsInAutoTurn);
        Assert.Equal("KH 4C", MeldFixtures.Names(table.playerHands[1].cards));
    }

    [Fact]
    public void The_normal_Italian_level_early_in_the_round_keeps_its_threes_and_high_groups()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Italian);
        // A long draw pile, no buraco on the table and a small hand.
        table.cardDeck.CopyFrom(VariantRules.Of(RuleVariant.Italian).NewDeck().Take(30).ToList());
        MeldFixtures.Deal(table, 1, "5S 6S 7S 9D 9H 9C 9S' 3H 3C 3D 3S' KH");
        var times = MeldTimes(t, table, table.playerHands[1]._PHManager!, 1);
        Assert.Single(times);
        Assert.All(table.runSides[1].runs[0], c => Assert.Equal(1, c.number));
        Assert.Equal("5S 6S 7S 9D 9H 9C 9S' KH", MeldFixtures.Names(table.playerHands[1].cards));
    }

    [Theory]
    // 70 points in trial melds: a side bound to open with 75 lays nothing.
    [InlineData("8S 9S TS JS 5D 6D 7D 3C 4C 5C KH", 0)]
    // Two melds worth 80, laid one after the other: the trial lets the second through once the side has opened.
    [InlineData("8S 9S TS JS QS 8D 9D TD 4H 6C", 2)]
    // A seven-card meld opens whatever the points.
    [InlineData("3S 4S 5S 6S 7S 8S 9S KH", 1)]
    public void A_Qatari_side_bound_to_the_opening_lays_only_what_reaches_it(string cards, int melds)
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Qatari);
        ((RunSide_Qatari_SP)table.runSides[1]._RSManager!)._roundStartedWith1K = true;
        MeldFixtures.Deal(table, 1, cards);
        var hand = table.playerHands[1]._PHManager!;
        var times = MeldTimes(t, table, hand, 1);
        Assert.Equal(melds, times.Count);
        Assert.False(hand.IsInAutoTurn);
        if (melds == 2) Assert.Equal(times[0] + 1.35, times[1], 1);
    }

    [Fact]
    public void A_Qatari_side_not_bound_offers_groups_only_in_a_second_pass_it_may_play()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Qatari);
        table.cardDeck.CopyFrom(Cards.List("5H 6H"));
        MeldFixtures.Lay(table, 1, "7H 6H 5H");
        MeldFixtures.Lay(table, 1, "KC QC JC");
        MeldFixtures.Deal(table, 1, "9S 9D 9C 4D KS");
        MeldTimes(t, table, table.playerHands[1]._PHManager!, 1);
        Assert.Equal(2, table.runSides[1].runs.Count);

        MeldFixtures.Lay(table, 1, "8D 7D 6D");
        MeldTimes(t, table, table.playerHands[1]._PHManager!, 1);
        Assert.Equal(4, table.runSides[1].runs.Count);
        Assert.Equal("9C 9D 9S", MeldFixtures.Names(table.runSides[1].runs[3]));
    }

    [Fact]
    public void A_phase_whose_candidates_the_table_refuses_ends_with_no_meld_and_no_message()
    {
        using var t = new Tables();
        var table = Table(t, RuleVariant.Italian);
        table.cardDeck.CopyFrom(Cards.List("5H 6H"));
        // The side has its set of 9s: a second one is refused to a computer seat.
        MeldFixtures.Lay(table, 1, "9S 9D 9C");
        table.runSides[1].numberRuns.Add(7);
        MeldFixtures.Deal(table, 1, "9H 9H' 9D' KS 4C");
        var hand = table.playerHands[1]._PHManager!;
        t.OfflineEvents!.Clear();
        MeldTimes(t, table, hand, 1);
        Assert.Single(table.runSides[1].runs);
        Assert.Equal(5, table.playerHands[1].cards.Count);
        Assert.False(hand.IsInAutoTurn);
        Assert.Empty(t.OfflineEvents.PopUps);
    }
}
