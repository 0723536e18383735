namespace Varnoce.Tests.singleplayer;

/// <summary>The learn-to-play tutorial at the offline table, played by taps on the virtual clock.</summary>
public class TutorialTests
{
    private static (TableApp Table, TutorialWalk Walk) Begin(float speed, int seed)
    {
        var t = new TableApp(gameSpeed: speed, seed: seed);
        // The options' entry passes the Italian code; the tutorial plays the Qatari rules all the same.
        t.Start(4, VariantRules.ItalianCode, 1005, tutorial: true);
        var walk = new TutorialWalk(t.Table, t.App, (go, fx, fy) => t.Tap(go, fx, fy), (done, what) => t.StepUntil(done, 120));
        return (t, walk);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void The_tutorial_plays_its_script_to_the_last_popup_and_its_waits_follow_the_game_speed(float speed)
    {
        var (t, walk) = Begin(speed, 3);
        using var _ = t;
        walk.PlayToTheLastPopup();

        // One second after a draw, an addition, a take or West's turn; one and a half when the turn comes and after a new meld.
        var expected = new Dictionary<int, double> { [4] = 1.5, [5] = 1, [6] = 1.5, [7] = 1, [8] = 1.5, [9] = 1, [10] = 1, [11] = 1.5, [12] = 1, [13] = 1.5, [14] = 1 };
        foreach (var (popup, seconds) in expected)
            Assert.InRange(walk.Waits[popup], seconds / speed - 0.04, seconds / speed + 0.04);
    }

    private static (List<CardInfo> Script, string Final) PlayOnce(int seed)
    {
        var (t, walk) = Begin(4, seed);
        using var _ = t;
        walk.WaitForPopup(1);
        var script = t.Table.learnHowToPlayCards.ToList();
        walk.PlayToTheLastPopup();
        return (script, walk.Final);
    }

    [Fact]
    public void Two_tutorials_play_the_same_cards_from_packs_drawn_anew()
    {
        var first = PlayOnce(21);
        var second = PlayOnce(22);
        Assert.Equal(87, first.Script.Count);
        Assert.Equal(first.Script.Select(c => (c.color, c.number)), second.Script.Select(c => (c.color, c.number)));
        Assert.NotEqual(first.Script.Select(c => c.deckId), second.Script.Select(c => c.deckId));
        Assert.All(first.Script, c => Assert.InRange(c.deckId, 0, 1));
        Assert.Equal(first.Final, second.Final);
    }

    [Fact]
    public void Sort_score_and_drag_stay_still_while_the_tutorial_runs()
    {
        var (t, walk) = Begin(4, 5);
        using var _ = t;
        walk.WaitForPopup(1);
        var table = t.Table;
        Assert.Equal(0, table.sortingCards);
        Assert.False(Mngr_GameUI_SP.MenuButton!.Find("Score")!.activeSelf);
        Mngr_GameUI_SP.instance!.OnButtonClicked_Score();
        Assert.False(ScoreCanvas_SP.Instance!.gameObject.activeSelf);
        // The skip opens the exit question with its red border over the popup.
        t.Tap(table.learnHowToPlayPopUp!.Find("PopUp/Skip")!);
        Assert.True(Mngr_GameUI_SP.ExitPopup!.activeSelf);
        Assert.True(Mngr_GameUI_SP.instance.FindChild(Mngr_GameUI_SP.Paths.ExitRedBorder)!.activeSelf);
    }
}
