/*
 * Checks how scores turn into badge levels, pending level-ups, statistics labels and finally the
 * level-up popup. The badge code keeps the previous levels and a pending flag in static fields of
 * pf_playerAccountInfo; LevelUp consumes that flag once the lobby shows. Statistics likewise holds
 * the own scores statically and takes a mode with each reply, 0 for the player's own and 1 for
 * another player's card. Each test builds its own MainApp first, then logs in where a player is
 * needed, and moves time forward by stepping the app.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

/// <summary>The own badges and their level-ups, the statistics panel and the level-up popup, in the game's main scene.</summary>
public class ProgressTests
{
    /// <summary>
    /// Both scores go in before the redraw, because SetMyBadges compares the two new levels with
    /// the recorded ones in one pass.
    /// </summary>
    private static void Points(int ita, int qar)
    {
        Statistics.myCurrentScore_ITA = ita;
        Statistics.myCurrentScore_QAR = qar;
        pf_playerAccountInfo.SetMyBadges();
    }

    [Fact]
    public void The_first_redraw_records_then_a_rise_is_pending_a_drop_only_lowers_the_level_and_both_rising_is_the_qatari()
    {
        using var m = new MainApp(store: true);
        // No player: nothing is drawn or compared.
        Points(150, 150);
        // A previous level of -1 means nothing is recorded yet, and the redraw before the login
        // leaves it so.
        Assert.Equal(-1, pf_playerAccountInfo.previousLevelITA);
        AccountSteps.LogIn();

        // With nothing recorded, 150 and 7 points only store levels 20 and 1; going from -1 to 20
        // does not count as a rise.
        Points(150, 7);
        Assert.Equal((false, 20, 1), (pf_playerAccountInfo.LeveledUp, pf_playerAccountInfo.previousLevelITA, pf_playerAccountInfo.previousLevelQAR));

        // Level 20 ends at 175 points, so this step reaches level 21 on the Italian side alone.
        Points(175, 7);
        Assert.Equal((true, "ita", 21), (pf_playerAccountInfo.LeveledUp, pf_playerAccountInfo.whichRuleLeveledUp, pf_playerAccountInfo.newLvl));

        // The flag is cleared by hand so that the next assertion can tell whether the drop raises
        // it again. 140 points still belong to level 20, so newLvl falls from 21 to 20.
        pf_playerAccountInfo.LeveledUp = false;
        Points(140, 7);
        Assert.Equal((false, 20), (pf_playerAccountInfo.LeveledUp, pf_playerAccountInfo.newLvl));

        // Both sides rise here, the Italian from 140 points and the Qatari from 7 to 21, which is
        // level 3. One pending level-up is kept, and the Qatari one wins.
        Points(210, 21);
        Assert.Equal((true, "pro", 3), (pf_playerAccountInfo.LeveledUp, pf_playerAccountInfo.whichRuleLeveledUp, pf_playerAccountInfo.newLvl));

        // After the logout's reset the next redraw only records again.
        pf_playerAccountInfo.LeveledUp = false;
        pf_playerAccountInfo.ResetLevels();
        Points(900, 900);
        Assert.False(pf_playerAccountInfo.LeveledUp);
    }

    /// <summary>
    /// The cases sit on the edges: 6 points are still level 0 with a transparent picture, 7 open
    /// level 1, and from 14840 on the level stays at 140 with MAX in place of a next threshold.
    /// Negative points count towards 7 as well, but show a visible picture without a sub-level.
    /// </summary>
    [Theory]
    [InlineData(0, "0/7", true, false, "0")]
    [InlineData(6, "6/7", true, false, "0")]
    [InlineData(7, "7/14", false, true, "1")]
    [InlineData(150, "150/175", false, true, "20")]
    [InlineData(14840, "14840/MAX", false, true, "140")]
    [InlineData(20000, "20000/MAX", false, true, "140")]
    [InlineData(-3, "-3/7", false, false, "0")]
    public void A_badge_shows_its_picture_level_and_progress(int points, string progress, bool transparent, bool subShown, string level)
    {
        using var m = new MainApp(store: true);
        AccountSteps.LogIn();
        Points(points, 0);
        var b = pf_playerAccountInfo.BadgeITA;
        Assert.Equal((progress, transparent, subShown, level), (b.Progress, b.Transparent, b.SubLevelShown, b.Level));
        // Negative points take the red skull; otherwise the picture is looked up from the first
        // element of the badge info. Assert.Same demands the very same object, not an equal one.
        Assert.Same(points < 0 ? BadgeMngr.GetRedSkull() : BadgeMngr.SetPlayerBadge(BadgeMngr.GetPlayerBadgeInfo(points)[0]), b.Picture);
        // The profile's badge shows the same.
        var view = pf_playerAccountInfo.instance!.gameObject.Find("Panel/Content/Badges/pBadgeITA")!;
        Assert.Equal(transparent ? 0f : 1f, view.GetComponent<Image>()!.color.a);
        Assert.Equal(progress, view.Find("Progress")!.GetComponent<Text>()!.text);
        Assert.Equal(subShown, view.Find("SubLevel")!.activeSelf);

        pf_playerAccountInfo.ResetMyBadges();
        Assert.Equal(("", true, false), (view.Find("Progress")!.GetComponent<Text>()!.text, view.GetComponent<Image>()!.color.a == 0f, view.Find("SubLevel")!.activeSelf));
    }

    /// <summary>
    /// Presets the four counts a reply must contain, so a case names just the entries it cares
    /// about. The indexer overwrites a preset where Add would throw on the duplicate key.
    /// </summary>
    private static Dictionary<string, string> Stats(params (string Key, string Value)[] entries)
    {
        var d = new Dictionary<string, string>
        {
            ["ITA_victories"] = "0", ["ITA_NumOfPlayedGames"] = "0", ["QAR_victories"] = "0", ["QAR_NumOfPlayedGames"] = "0",
        };
        foreach (var (k, v) in entries) d[k] = v;
        return d;
    }

    /// <summary>
    /// Own labels carry a localized caption before the value, while the card's labels below show
    /// the bare value. In the labels asserted here, indexes up to 5 are Qatari and those from 6 on
    /// Italian.
    /// </summary>
    private static string Own(int label) => Statistics.Instance!.statisticsTexts[label]!.text;

    private static string Card(int label) => Statistics.Instance!.statsUserInfoTexts[label]!.text;

    /// <summary>
    /// 1 of 8 is 12.5 and goes down to 12, 3 of 8 is 37.5 and goes up to 38: both halves land on
    /// the even number. Zero games give 0 even with 5 victories, so no division by zero reaches the
    /// label.
    /// </summary>
    [Theory]
    [InlineData(1, 8, "12")]
    [InlineData(3, 8, "38")]
    [InlineData(2, 3, "67")]
    [InlineData(0, 0, "0")]
    [InlineData(5, 0, "0")]
    public void The_victory_percentage_is_rounded_half_to_even_and_zero_without_games(int victories, int games, string shown)
    {
        using var m = new MainApp(store: true);
        AccountSteps.LogIn();
        Statistics.ShowFetchedStatistics(Stats(("ITA_victories", victories.ToString()), ("ITA_NumOfPlayedGames", games.ToString())), 0);
        Assert.Equal(LocalizationService.sGetTextByKey("txtVictoryPercentage:") + " " + shown + "%", Own(10));
        Statistics.ShowFetchedStatistics(Stats(("QAR_victories", victories.ToString()), ("QAR_NumOfPlayedGames", games.ToString())), 1);
        Assert.Equal(shown + "%", Card(4));
    }

    [Fact]
    public void Own_statistics_fill_the_labels_points_and_badges_and_another_players_leave_them_untouched()
    {
        using var m = new MainApp(store: true);
        AccountSteps.LogIn("p1");
        var mine = Stats(("ITA_Score", "150"), ("QAR_Score", "-4"), ("ITA_victories", "3"), ("QAR_victories", "4"), ("QAR_loses", "2"), ("QAR_GWIAR", "-1"), ("ITA_GWIAR", "5"));
        Statistics.ShowFetchedStatistics(mine, 0);
        // Without a Gen_Victories entry the general count is the sum of both rules, 3 + 4 = 7.
        Assert.Equal((150, -4, 7), (Statistics.myCurrentScore_ITA, Statistics.myCurrentScore_QAR, Statistics.myCurrentGenVictories));
        Assert.Same(mine, Statistics._MyStatistics);
        Assert.Equal(LocalizationService.sGetTextByKey("txtPoints:") + " 150", Own(6));
        Assert.Equal(LocalizationService.sGetTextByKey("txtLoses:") + ": 2", Own(2));
        // The Qatari streak in the reply is -1, and the label shows a negative streak as 0.
        Assert.Equal(LocalizationService.sGetTextByKey("txtGamesWonInARow:") + ": 0", Own(5));
        Assert.Equal(LocalizationService.sGetTextByKey("txtGamesWonInARow:") + ": 5", Own(11));
        Assert.Equal(LocalizationService.sGetTextByKey("txtGamesLeft:") + " 0", Own(3));
        Assert.Equal("20", pf_playerAccountInfo.BadgeITA.Level);

        // An explicit Gen_Victories takes precedence over the sum, so 40 replaces 7.
        mine["Gen_Victories"] = "40";
        Statistics.ShowFetchedStatistics(mine, 0);
        Assert.Equal(40, Statistics.myCurrentGenVictories);

        var other = Stats(("ITA_Score", "9000"), ("QAR_Score", "12"), ("ITA_victories", "99"), ("QAR_GWIAR", "3"));
        Statistics.ShowFetchedStatistics(other, 1);
        // Mode 1 fills the card alone: the stored dictionary, the scores and the own labels keep
        // the values of the earlier mode 0 call.
        Assert.Same(mine, Statistics._MyStatistics);
        Assert.Equal((150, -4, 40), (Statistics.myCurrentScore_ITA, Statistics.myCurrentScore_QAR, Statistics.myCurrentGenVictories));
        Assert.Equal(LocalizationService.sGetTextByKey("txtPoints:") + " 150", Own(6));
        Assert.Equal(("9000", "99", "3"), (Card(6), Card(7), Card(5)));

        // A reply without one of the four counts changes nothing.
        var broken = Stats(("ITA_Score", "1"));
        broken.Remove("QAR_NumOfPlayedGames");
        Statistics.ShowFetchedStatistics(broken, 0);
        Assert.Same(mine, Statistics._MyStatistics);
        Assert.Equal(150, Statistics.myCurrentScore_ITA);

        // Clearing leaves the own label with its caption and no value, while the card's label
        // falls back to 0.
        Statistics.Clear();
        Assert.Equal((LocalizationService.sGetTextByKey("txtPoints:"), "0"), (Own(6), Card(6)));
    }

    [Theory]
    [InlineData("a Qatari game", 1)]
    [InlineData("an Italian game", 0)]
    [InlineData("a game without a rule", 0)]
    [InlineData("the lobby on the Qatari rules", 1)]
    [InlineData("the lobby on the Italian rules", 0)]
    [InlineData("the rankings on the general tab", 0)]
    [InlineData("the rankings on the Qatari tab", 1)]
    [InlineData("a card not asked by a page", 0)]
    public void The_statistics_open_on_the_page_of_what_is_showing(string where, int page)
    {
        using var m = new MainApp(store: true);
        UserInfo_SideMenu.setStatPage = where != "a card not asked by a page";
        // The two lobby cases rest on this value: 0 selects the Qatari rules and page 1, 1 the
        // Italian rules and page 0.
        TablesManager._GameRule = where.Contains("Qatari") ? 0 : 1;
        switch (where)
        {
            case "a Qatari game" or "an Italian game" or "a game without a rule":
                Game.CreateModel();
                // An empty table info stands for a game whose rule is not known, which opens page
                // 0.
                GameNetwork._TableInfo = where == "a game without a rule" ? new() : new() { ["gameRule"] = where == "a Qatari game" ? 0 : 1 };
                Assert.True(GameplayManager._IsInGamePlay);
                break;
            case "the rankings on the general tab" or "the rankings on the Qatari tab":
                PlayerRankings.instance!.gameObject.SetActive(true);
                PlayerRankings.currentRule = where.Contains("Qatari") ? "pro" : "general";
                break;
        }
        var cardPages = Statistics.Instance!.gameObject.Find("Scroll View")!.GetComponent<PageScroll>()!;
        Statistics.SetStatsPage();
        // in_page changes at once, but the card's scroll is still on page 0 until the delayed move
        // has run.
        Assert.Equal((page, 0), (Statistics.in_page, cardPages.CurrentPage));
        // The card opens the page 0.01 s later.
        m.Seconds(0.02f);
        Assert.Equal(page, cardPages.CurrentPage);
    }
}

/// <summary>The level-up popup over the lobby, in the game's main scene on the virtual clock.</summary>
public class LevelUpPopupTests
{
    private static LevelUp Popup => LevelUp.instance!;

    /// <summary>
    /// Activating the lobby is not enough by itself; one step of the app lets the scene react to
    /// it.
    /// </summary>
    private static void ShowLobby(MainApp m)
    {
        m.UI.LobbyScreen!.SetActive(true);
        m.App.Step();
    }

    [Fact]
    public void A_pending_level_up_waits_for_the_lobby_names_its_rule_and_hides_after_fifteen_seconds()
    {
        using var m = new MainApp(store: true);
        pf_playerAccountInfo.LeveledUp = true;
        pf_playerAccountInfo.newLvl = 21;
        pf_playerAccountInfo.whichRuleLeveledUp = "pro";
        // Without the lobby the check shows nothing and leaves the flag set, so the level-up is
        // not lost.
        LevelUp.CheckLevelUp();
        Assert.False(LevelUp.IsShowing);
        Assert.True(pf_playerAccountInfo.LeveledUp);

        // CheckLevelUp is not called again by the test: showing the lobby brings up the waiting
        // popup, which clears the flag.
        ShowLobby(m);
        Assert.True(LevelUp.IsShowing);
        Assert.False(pf_playerAccountInfo.LeveledUp);
        Assert.Equal("21", Popup.PlayerLevel!.text);
        Assert.Equal(LocalizationService.sGetTextByKey("txtProfessional"), Popup.PlayerRule!.text);
        m.Seconds(1.5f);
        // After the bounce and the title's fade: the level and the rule show, drawn over the lobby.
        Assert.True(Popup.PlayerLevel.gameObject.activeSelf);
        Assert.True(Popup.PlayerRule.gameObject.activeSelf);
        Assert.Equal(Helper.StrToColor(LevelUp.PlayerColour), Popup.PlayerLevel.color);
        Assert.True(Popup.transform.GetSiblingIndex() > m.UI.LobbyScreen!.transform.GetSiblingIndex());

        // 1.5 + 13 = 14.5 s after showing, the popup is still up. At 15.5 s its coroutine has
        // ended, and by 16.5 s it is hidden.
        m.Seconds(13f);
        Assert.True(LevelUp.IsShowing);
        m.Seconds(1.0f);
        Assert.False(Popup.isCR_Running);
        m.Seconds(1f);
        Assert.False(LevelUp.IsShowing);
    }

    [Fact]
    public void A_tap_in_the_first_second_is_ignored_and_a_later_tap_closes()
    {
        using var m = new MainApp(store: true);
        ShowLobby(m);
        Popup.LeveledUp(5, false);
        m.Seconds(0.5f);
        // This tap comes at 0.5 s and is ignored. The next comes at 2 s, after TakesTaps has
        // turned true, and closes the popup long before its own fifteen seconds are over.
        m.TapCanvas(0, 0);
        m.Seconds(1.0f);
        Assert.True(LevelUp.IsShowing);
        Assert.True(Popup.TakesTaps);
        m.Seconds(0.5f);
        m.TapCanvas(0, 0);
        m.Seconds(1f);
        Assert.False(LevelUp.IsShowing);
    }

    [Fact]
    public void A_club_level_up_has_its_colour_and_title_and_no_rule_and_a_second_call_while_shown_keeps_the_flag()
    {
        using var m = new MainApp(store: true);
        // The second argument marks a club level-up. LeveledUp is called directly here, so the
        // popup shows without the lobby being active.
        Popup.LeveledUp(3, true);
        m.Seconds(1.5f);
        Assert.Equal(Helper.StrToColor("#0078EEAB"), Popup.PlayerLevel!.color);
        Assert.Same(Popup.imgToShow[1], Popup.Title!.sprite);
        Assert.True(Popup.PlayerLevel.gameObject.activeSelf);
        Assert.False(Popup.PlayerRule!.gameObject.activeSelf);

        pf_playerAccountInfo.LeveledUp = true;
        pf_playerAccountInfo.newLvl = 9;
        // While a popup is up the call is dropped: the text stays at 3 and the pending flag
        // survives for a later check.
        Popup.LeveledUp(9, false);
        Assert.Equal("3", Popup.PlayerLevel.text);
        Assert.True(pf_playerAccountInfo.LeveledUp);
    }
}
