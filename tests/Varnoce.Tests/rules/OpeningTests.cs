using Engine;
using Engine.UI;

namespace Varnoce.Tests.rules;

public class OpeningTests
{
    private static Text ReturnButton(out GameObject button)
    {
        button = new GameObject("ReturnRunsToHand");
        return new GameObject("ReturnRunsToHandTxt", button).AddComponent<Text>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_qatari_side_scores_nothing_until_its_melds_reach_75(bool online)
    {
        using var t = new Tables();
        var label = ReturnButton(out var button);
        const string hand = "KS QS JS TH 9H 8H AD KD QD 5C 6C 9C 4H";
        Func<string, int> lay;
        MeldSide<Card>? onSide = null;
        MeldSide<Card_SP>? offSide = null;
        if (online)
        {
            var table = t.Online(0);
            Game._Go_ReturnRunsToHand = button;
            table.runSides[0]._RoundStartedWith1K = true;
            MeldFixtures.Deal(table, 0, hand);
            onSide = table.runSides[0];
            lay = cards => table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], cards), 0, true, false);
        }
        else
        {
            var table = t.Offline(0);
            Game_SP._Go_ReturnRunsToHand = button;
            ((RunSide_Qatari_SP)table.runSides[0]._RSManager!)._roundStartedWith1K = true;
            MeldFixtures.Deal(table, 0, hand);
            offSide = table.runSides[0];
            lay = cards => table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], cards), 0, true, false);
        }
        button.SetActive(false);
        int Score() => onSide?.score ?? offSide!.score;
        int Melds() => onSide?.runs.Count ?? offSide!.runs.Count;
        bool Locked() => onSide is RunSide r ? r._RoundStartedWith1K : ((RunSide_Qatari_SP)((RunSide_SP)offSide!)._RSManager!)._roundStartedWith1K;

        Assert.Equal(0, lay("JS QS KS"));
        Assert.Equal(0, lay("8H 9H TH"));
        Assert.Equal(2, Melds());
        Assert.Equal("<color=#8D1B3D>60</color> / 75", label.text);
        Assert.Equal(0, Score());
        Assert.True(Locked());
        Assert.True(button.activeSelf);
        Assert.Empty(GameSync.SentMeldMoves);

        Assert.Equal(0, lay("QD KD AD"));
        Assert.False(Locked());
        Assert.Equal("<color=#8D1B3D>95</color> / 75", label.text);
        Assert.Equal(95, Score());
        Assert.False(button.activeSelf);
        Assert.Equal(online ? ["Send_AllPlayedRuns seat 0 controlled False"] : [], GameSync.SentMeldMoves);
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
        Assert.Equal(245, table.runSides[0].score);
    }

    [Fact]
    public void A_computer_seat_of_a_locked_side_scores_as_usual()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        var rules = (RunSide_Qatari_SP)table.runSides[0]._RSManager!;
        rules._roundStartedWith1K = true;
        table.whichPlayerTurn = 2;
        MeldFixtures.Lay(table, 0, "KS QS JS");
        Assert.Equal(30, table.runSides[0].score);
        Assert.True(rules._roundStartedWith1K);
    }
}
