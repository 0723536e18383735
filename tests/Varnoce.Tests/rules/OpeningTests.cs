/*
 * Checks the Qatari opening, where a locked side's melds are counted on a label but not scored
 * until they reach 75. The tests lay melds on a locked side and follow the lock, the label, the
 * score and the button that returns the melds. The button must be attached before the first meld,
 * as laying is what updates it.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.rules;

public class OpeningTests
{
    /// <summary>
    /// Builds the button with its label as a child object. The caller hands the button to the table
    /// and keeps the label to read the running total.
    /// </summary>
    private static Text ReturnButton(out GameObject button)
    {
        button = new GameObject("ReturnRunsToHand");
        return new GameObject("ReturnRunsToHandTxt", button).AddComponent<Text>();
    }

    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void A_locked_qatari_side_scores_nothing_until_its_melds_reach_75(TableKind kind)
    {
        using var t = new Tables();
        var label = ReturnButton(out var button);
        var table = RuleTable.Of(t, kind, 0);
        table.ReturnRuns = button;
        table.SetLocked(0, true);
        table.Deal(0, "KS QS JS TH 9H 8H AD KD QD 5C 6C 9C 4H");
        button.SetActive(false);
        // Positions are looked up anew at each call, because every meld laid takes cards out of
        // the hand and shifts the rest. The expected 0 is the result for an accepted meld.
        int Lay(string cards) => table.NewRun(true, table.Positions(0, cards), 0);

        Assert.Equal(0, Lay("JS QS KS"));
        Assert.Equal(0, Lay("8H 9H TH"));
        Assert.Equal(2, table.Melds(0).Count);
        Assert.Equal("<color=#8D1B3D>60</color> / 75", label.text);
        Assert.Equal(0, table.Score(0));
        Assert.True(table.Locked(0));
        Assert.True(button.activeSelf);
        Assert.Empty(table.Events.Sent);

        // The first two melds count 30 each, which gives the 60 above. This one adds 10 + 10 + 15
        // = 35, so 95 passes 75, and the whole sum is scored at once.
        Assert.Equal(0, Lay("QD KD AD"));
        Assert.False(table.Locked(0));
        Assert.Equal("<color=#8D1B3D>95</color> / 75", label.text);
        Assert.Equal(95, table.Score(0));
        Assert.False(button.activeSelf);
        // The online table holds its melds back while locked and sends them all in one move on
        // opening; the offline table sends nothing.
        Assert.Equal(table.Online ? [new TableMove(TableMoveKind.AllPlayedRuns, 0, false) { Melds = table.Melds(0).Select(m => (IReadOnlyList<CardInfo>)Cards.List(m)).ToList() }] : [], table.Events.Sent);
    }

    [Fact]
    public void A_buraco_counts_200_towards_the_opening()
    {
        using var t = new Tables();
        var label = ReturnButton(out var button);
        var table = t.Offline(0);
        Game_SP._Go_ReturnRunsToHand = button;
        var rules = (RunSide_Qatari_SP)table.runSides[0]._RSManager!;
        rules._roundStartedWith1K = true;
        MeldFixtures.Lay(table, 0, "9S 8S 7S 6S 5S 4S 3S");
        Assert.False(rules._roundStartedWith1K);
        Assert.Equal("<color=#8D1B3D>45</color> / 75", label.text);
        // The seven cards are worth 45 (two at 10, five at 5), which is all the label shows, but
        // with the 200 they make 245 and unlock the side.
        Assert.Equal(245, table.runSides[0].score);
    }

    [Fact]
    public void A_computer_seat_of_a_locked_side_scores_as_usual()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        var rules = (RunSide_Qatari_SP)table.runSides[0]._RSManager!;
        rules._roundStartedWith1K = true;
        // Seat 2 belongs to side 0 as well, so the same lock applies to the side, yet 30 points
        // are scored at once and the lock stays on.
        table.whichPlayerTurn = 2;
        MeldFixtures.Lay(table, 0, "KS QS JS");
        Assert.Equal(30, table.runSides[0].score);
        Assert.True(rules._roundStartedWith1K);
    }
}
