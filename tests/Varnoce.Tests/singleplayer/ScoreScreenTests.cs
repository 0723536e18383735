/*
 * Checks the texts, visibility and positions that the score table, the scoreboard and the in-game
 * menu take on. Each test owns a TableApp or gets one from EndRoundTests.EmptyRound, then reaches
 * the screens through static instances, so the table has to exist before they are read. Board
 * tests call RoundEnding and step time until the board is active, because the ending runs over
 * several frames. Waits of 0.6 seconds let the board finish its slide, and waits of 10.5 or 12
 * seconds outlast its countdown.
 */
using Engine;
using Engine.UI;
using P = Varnoce.Mngr_GameUI_SP.Paths;

namespace Varnoce.Tests.singleplayer;

/// <summary>The in-game score table, the scoreboard reopened to view the last round, and the table screen's menu and exit question.</summary>
public class ScoreScreenTests
{
    /// <summary>
    /// Expected texts come from the same lookup as the screen's own, so the assertions compare
    /// composition and do not depend on one language's wording.
    /// </summary>
    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    private static BigScoreCanvas_SP Board(TableApp t) => t.Table.bigScoreCanvas!;

    private static GameObject Screen(TableApp t, string path) => Mngr_GameUI_SP.instance!.Require(path);

    /// <summary>
    /// The target int.MinValue stands for a game of one round and prints txtOneEnd in place of a
    /// number. With rules 0 the second line names direct or indirect in each row, while Makart
    /// appears only when set: (0, false, true, 1505) gives the professional name, then "indirect -
    /// Makart - 1505".
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 1005, "txtClassic", "\n1005")]
    [InlineData(1, false, false, int.MinValue, "txtClassic", "\n#txtOneEnd")]
    [InlineData(0, false, true, 1505, "txtProfessional", "\n#txtInDirect - Makart - 1505")]
    [InlineData(0, true, false, 2000, "txtProfessional", "\n#txtDirect - 2000")]
    [InlineData(0, true, true, int.MinValue, "txtProfessional", "\n#txtDirect - Makart - #txtOneEnd")]
    public void The_type_text_names_the_variant_its_options_and_the_target(int rules, bool direct, bool makart, int points, string first, string rest)
    {
        using var t = new TableApp();
        // "#key" stands for the key's text in the player's language.
        string expected = T(first) + System.Text.RegularExpressions.Regex.Replace(rest, "#(txt[A-Za-z]+)", m => T(m.Groups[1].Value));
        Assert.Equal(expected, ScoreCanvas_SP.TypeText(rules, direct, makart, points));
    }

    [Fact]
    public void The_score_table_shows_each_sides_round_and_total_composed_exactly()
    {
        // The last two arguments are the sides' earlier totals. With the round scores set below,
        // the totals shown must be 700 + 85 = 785 and 1210 - 40 = 1170.
        using var t = EndRoundTests.EmptyRound(0, 4, 1505, 700, 1210);
        t.Table.runSides[0].score = 85;
        t.Table.runSides[1].score = -40;
        // These options are static on Game_SP and feed the type text, so they are set before the
        // button opens the canvas.
        Game_SP.IsDirect = false;
        Game_SP.IsMakart = true;
        Mngr_GameUI_SP.instance!.OnButtonClicked_Score();
        var canvas = ScoreCanvas_SP.Instance!;
        Assert.True(canvas.gameObject.activeSelf);
        Assert.Equal(T("txtCurrent") + " <color=#344264FF>85\n</color><size=130%>" + T("txtTotal") + " <color=#344264FF>785</color></size>", canvas._yourPoints!.text);
        Assert.Equal(T("txtCurrent") + " <color=#344264FF>-40\n</color><size=130%>" + T("txtTotal") + " <color=#344264FF>1170</color></size>", canvas._enemyPoints!.text);
        Assert.Equal(T("txtProfessional") + "\n" + T("txtInDirect") + " - Makart - 1505", canvas._typeText!.text);
        var names = t.Table.GetComponent<GameAvatars_SP>()!.avatarNames;
        Assert.Equal(names[0].text, canvas._p0Text!.text);
        Assert.Equal(names[1].text, canvas._p1Text!.text);
        Assert.Equal(names[3].text, canvas._p3Text!.text);
        // Two empty labels would also compare equal above, so this proves that a name was really
        // written.
        Assert.NotEqual("", canvas._p3Text.text);
    }

    [Fact]
    public void With_two_players_the_score_table_names_the_opponent_and_leaves_the_other_seats_empty()
    {
        using var t = EndRoundTests.EmptyRound(1, 2, 1005, 0, 0);
        Mngr_GameUI_SP.instance!.ShowScore();
        var canvas = ScoreCanvas_SP.Instance!;
        var names = t.Table.GetComponent<GameAvatars_SP>()!.avatarNames;
        // At a two-player table the opponent's name is held in avatar place 2 but is shown in the
        // score table's second slot, unlike the four-player table, where places 1 and 3 keep their
        // own numbers.
        Assert.Equal(names[2].text, canvas._p1Text!.text);
        Assert.Equal("", canvas._p2Text!.text);
        Assert.Equal("", canvas._p3Text!.text);
        Assert.Equal(T("txtClassic") + "\n1005", canvas._typeText!.text);
    }

    /// <summary>
    /// A language without a title picture of its own, here "Klingon", falls back to index 1, the
    /// same as English.
    /// </summary>
    [Theory]
    [InlineData("Spanish", 3)]
    [InlineData("Italian", 2)]
    [InlineData("Portuguese", 0)]
    [InlineData("English", 1)]
    [InlineData("Klingon", 1)]
    public void The_title_follows_the_stored_language(string language, int index)
    {
        using var t = new TableApp();
        Assert.Equal(index, ScoreCanvas_SP.TitleIndex(language));
        // Stored before the canvas opens, so that opening it has to pick the matching sprite.
        PlayerData.Settings_LocalizeId = language;
        Mngr_GameUI_SP.instance!.ShowScore();
        var canvas = ScoreCanvas_SP.Instance!;
        Assert.Equal(4, canvas.titleImages.Length);
        Assert.Same(canvas.titleImages[index], canvas.title!.sprite);
    }

    [Fact]
    public void The_score_buttons_are_inert_in_the_tutorial_but_the_side_menu_opens_the_table()
    {
        using var t = new TableApp();
        t.Table.learnHowToPlay = true;
        var canvas = ScoreCanvas_SP.Instance!;
        // Cleared so that the empty check below covers the button press alone.
        t.Main.Audio.Played.Clear();
        Mngr_GameUI_SP.instance!.OnButtonClicked_Score();
        Assert.False(canvas.gameObject.activeSelf);
        Assert.Empty(t.Main.Audio.Played);
        // ShowScore opens the canvas even with the tutorial flag set; only the button's handler
        // holds back.
        Mngr_GameUI_SP.instance.ShowScore();
        Assert.True(canvas.gameObject.activeSelf);
    }

    [Fact]
    public void The_in_game_menu_opens_the_score_table_and_the_exit_question_and_closes()
    {
        using var t = EndRoundTests.EmptyRound(1, 4, 1505, 0, 0);
        var menu = Screen(t, P.SingleplayerMenu);
        t.Tap(Screen(t, P.MenuButton), 0.5f, 0.1f);
        Assert.True(menu.activeSelf);
        t.Tap(menu.Find("Score")!);
        Assert.True(ScoreCanvas_SP.Instance!.gameObject.activeSelf);
        // The score table is put away first, leaving the menu beneath it still open for the Exit
        // tap.
        ScoreCanvas_SP.Instance.OnButtonClicked_Back();
        t.Tap(menu.Find("Exit")!);
        Assert.True(Screen(t, P.ExitGamePopup).activeSelf);
        t.Tap(Screen(t, P.ExitNo));
        Assert.False(Screen(t, P.ExitGamePopup).activeSelf);
        // Answering no closes the question only; the game must still be running.
        Assert.False(t.Table.gameOver);
        t.Tap(menu.Find("CloseMenu")!);
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void The_exit_questions_red_border_shows_over_the_score_table_or_the_tutorial_popup()
    {
        using var t = new TableApp();
        var ui = Mngr_GameUI_SP.instance!;
        var red = Screen(t, P.ExitRedBorder);
        // Neither the score table nor the tutorial popup is up, so the question opens without its
        // border.
        ui.ShowConfirmExitGame();
        Assert.False(red.activeSelf);
        ui.OnButtonClicked_Exit_No();
        ui.ShowScore();
        ui.ShowConfirmExitGame();
        Assert.True(red.activeSelf);
        ui.OnButtonClicked_Exit_No();
        // With the score table closed, a border worked out anew would be hidden. The true below
        // can therefore only be the state left by the previous question.
        ScoreCanvas_SP.Instance!.OnButtonClicked_Back();
        // From the in-game menu the border is left as it was.
        ui.OnButtonClicked_Exit();
        Assert.True(red.activeSelf);
        ui.OnButtonClicked_Exit_No();
        Screen(t, P.BigPopUp).SetActive(true);
        // Hidden by hand, because it is still on from the steps above and the last assertion must
        // see the skip tap turn it on.
        red.SetActive(false);
        // The tap reaches the table only once the menus are out of the way, as a game shows it.
        foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
        t.Tap(Screen(t, P.BigPopUpSkip));
        Assert.True(Screen(t, P.ExitGamePopup).activeSelf);
        Assert.True(red.activeSelf);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Options_saved_mid_game_lay_out_the_hand_again_and_manual_sorting_takes_mode_3(bool manual, int mode)
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        // Mode 1 is neither the manual mode 3 nor a fresh table's mode, so the result shows
        // whether the refresh kept it or replaced it.
        t.Table.sortingCards = 1;
        // Changing the option does not touch the table by itself; RefreshGameSettings carries it
        // over.
        t.Main.UI.manualCardSorting = manual;
        GameplayManager.RefreshGameSettings();
        Assert.Equal(mode, t.Table.sortingCards);
    }

    [Fact]
    public void The_history_board_during_play_only_views_the_last_round()
    {
        using var t = EndRoundTests.EmptyRound(1, 4, 1505, 300, 200);
        t.Table.RoundEnding(10, true);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 5);
        // Long enough for the board's countdown to run out and start the next round.
        t.Main.Seconds(10.5f);
        // The next round is in play; the score table reopens the last board.
        Assert.False(t.Table.roundOver);
        // Kept to prove later that closing the history board started no round: a new one would
        // change these values.
        int round = t.Table.roundNumber, first = t.Table.firstId;
        Mngr_GameUI_SP.instance!.ShowScore();
        t.Tap(ScoreCanvas_SP.Instance!.gameObject.FindDeep("ShowHistory")!);
        var board = Board(t);
        Assert.True(board.gameObject.activeSelf);
        Assert.True(board.viewingHistory);
        // This text reads the 300 that EmptyRound was given as side 0's earlier total, so the
        // board still holds the last round's figures.
        Assert.Equal("300", board.scoreNumbers[0]!.numberTexts[8].text);
        t.Main.Seconds(0.6f);
        Assert.Equal(BigScoreCanvas_SP.UpY, board.BoardY, 3);

        // "Next Round" and back put it away and start nothing.
        t.Tap(board.nextRoundButton!.gameObject);
        t.Main.Seconds(0.6f);
        Assert.Equal(BigScoreCanvas_SP.DownY, board.BoardY, 3);
        Assert.Equal(round, t.Table.roundNumber);
        Assert.Equal(first, t.Table.firstId);
        Assert.False(t.Table.roundOver);
        // Out of view, the board does not keep the table's taps.
        Assert.NotEqual(board.gameObject.Find("Black"), t.Tap(t.Table.cardDeckObj!));

        // Its countdown never leaves the game.
        board.endGame = true;
        // The flag was forced on by hand, and 12 seconds is longer than the wait that let the
        // countdown finish above. A countdown running behind the history view would have left the
        // table by now.
        t.Main.Seconds(12f);
        Assert.True(t.Table.gameObject.activeSelf);
        Assert.False(t.Table.gameOver);
    }

    [Fact]
    public void A_round_ending_under_the_history_board_is_scored()
    {
        using var t = EndRoundTests.EmptyRound(1, 4, 1505, 300, 200);
        t.Table.RoundEnding(10, true);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 5);
        t.Main.Seconds(10.5f);
        Assert.Equal(1, t.Table.roundNumber);
        // The new round is being dealt at this point, so its cards and running steps are removed
        // before the round is ended by hand.
        EmptyTheTable(t.Table);
        ScoreCanvas_SP.Instance!.OnScore();
        ScoreCanvas_SP.Instance.OnShowHistory();
        t.Main.Seconds(0.6f);
        Board(t).OnButtonClicked_Back();
        t.Main.Seconds(0.6f);
        // Above the 1505 target, so the coming round end must also end the game.
        t.Table.runSides[0].lastRoundScore = 1600;

        t.Table.RoundEnding(10, true);
        // Waits for the new total and not for the board to become active, since the board has
        // already been opened for viewing in this test.
        t.StepUntil(() => Board(t).scoreNumbers[0]!.numberTexts[8].text == "1600", 5);
        var board = Board(t);
        // The viewing flag from the history visit has to be gone, or this round end would be
        // treated as a mere look back.
        Assert.False(board.viewingHistory);
        t.StepUntil(() => t.Table.gameOver, 3);
        t.Main.Seconds(0.6f);
        Assert.Equal(BigScoreCanvas_SP.UpY, board.BoardY, 3);
        Assert.True(board.trophies[0]!.activeSelf);
    }

    [Fact]
    public void After_a_game_left_early_the_next_games_history_board_does_not_leave_it()
    {
        // Side 0 starts at 1200 with a target of 1005, so this round end finishes the game and
        // sets endGame.
        using var t = EndRoundTests.EmptyRound(1, 4, 1005, 1200, 100);
        t.Table.RoundEnding(10, true);
        t.StepUntil(() => Board(t).endGame, 5);
        t.Tap(Board(t).newGameButton!.gameObject);
        t.Main.Seconds(2f);
        Assert.False(t.Table.gameObject.activeSelf);

        t.Start(4, 1, 1005);
        // The flag from the finished game must be cleared by the new start; otherwise the history
        // board's countdown could leave the new game.
        Assert.False(Board(t).endGame);
        ScoreCanvas_SP.Instance!.OnScore();
        ScoreCanvas_SP.Instance.OnShowHistory();
        t.Main.Seconds(12f);
        Assert.True(t.Table.gameObject.activeSelf);
        Assert.False(t.Table.gameOver);
    }

    /// <summary>
    /// Brings a table in mid-deal to an empty state that RoundEnding can score. The first-player
    /// draw and the deal are stopped first, as they would go on adding cards to the cleared hands.
    /// The draw pile is not touched.
    /// </summary>
    private static void EmptyTheTable(Game_SP table)
    {
        table.FindWhichPlayerFirst_Stop();
        table.StopGiveCardsToAllPlayers();
        foreach (var container in table.playerHands)
        {
            // Card objects are hidden while the list still refers to them; after Clear they could
            // no longer be reached from here.
            foreach (var c in container.cards) c.gameObject?.SetActive(false);
            container.cards.Clear();
            // Holds one flag per card, in step with the card list, so both are cleared together.
            container.selectedCards.Clear();
        }
        for (int s = 0; s < 2; s++)
        {
            table.runSides[s].runs.Clear();
            // Each side is marked as having taken its pot, with seat 0 or 1 as the taker, which
            // matches the side's own index.
            table.runSides[s].potTaken = true;
            table.runSides[s]._potTakenBy = s;
        }
    }
}
