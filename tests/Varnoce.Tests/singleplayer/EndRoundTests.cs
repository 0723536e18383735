/*
 * Ends offline rounds by hand and checks what follows: a win or another round, the board's numbers
 * and buttons, the sounds, and the timed start of the next round or return to the menu. EmptyRound
 * builds a table with chosen totals, EndRoundNow ends its round and steps frames until the board
 * is active, and a test then reads the table, the board and the recorded clips. Time moves only
 * when a test steps the app, so waits are measured on the app's clock and a pending start can be
 * inspected between steps.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// The end of a round at the offline table: the scoreboard it fills, the next round or the end of
/// the game it decides, and the sounds, trophies and countdown the player sees.
/// </summary>
public class EndRoundTests
{
    /// <summary>
    /// A started table whose deal is stopped at once and whose containers are emptied: a round
    /// then scores 0 for both sides (no melds, nothing in hand, each side's pot taken), so the
    /// totals are the earlier totals the test sets.
    /// </summary>
    internal static TableApp EmptyRound(int rules, int players, int points, int left, int right)
    {
        var t = new TableApp(gameSpeed: 4, seed: 3);
        t.App.Log.WriteToConsole = false;
        // Start takes the players before the rules, the reverse of this method's own parameter
        // order.
        t.Start(players, rules, points);
        var table = t.Table;
        table.FindWhichPlayerFirst_Stop();
        table.StopGiveCardsToAllPlayers();
        Varnoce.Tests.table.EndRoundTables.EmptyWithPotsTaken(table.playerHands, table.runSides, left, right);
        // Drops the sounds of the start, so the clips a test finds or counts come from the round's
        // end.
        t.Main.Audio.Played.Clear();
        return t;
    }

    internal static BigScoreCanvas_SP Board(TableApp t) => t.Table.bigScoreCanvas!;

    private static string Clip(TableApp t, int clipIndex) => t.Main.UI.clips[clipIndex].name;

    /// <summary>Steps past pause A (and B), to the board's fill.</summary>
    private static void EndRoundNow(TableApp t)
    {
        t.Table.RoundEnding(10, true);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 5);
    }

    /// <summary>
    /// The two totals and the target, then what must follow. The game ends when a side has reached
    /// the target and the totals differ: 1005 to 1004 with target 1005 ends it, 1000 to 990 with
    /// 1505 does not. The higher total takes the trophy.
    /// </summary>
    [Theory]
    // Equal totals play on, even past the target.
    [InlineData(1500, 1500, 1505, false, false, false, 11)]
    [InlineData(2100, 2100, 2005, false, false, false, 11)]
    [InlineData(1000, 990, 1505, false, false, false, 11)]
    [InlineData(2010, 1990, 2005, true, true, false, 5)]
    [InlineData(1200, 2100, 2005, true, false, true, 6)]
    [InlineData(1005, 1004, 1005, true, true, false, 5)]
    public void The_totals_decide_between_the_next_round_and_the_end(int left, int right, int points, bool over, bool trophy0, bool trophy1, int sound)
    {
        using var t = EmptyRound(1, 4, points, left, right);
        EndRoundNow(t);
        var board = Board(t);
        var rows = board.scoreNumbers.Select(c => c!.numberTexts.Select(x => x.text).ToArray()).ToArray();
        Assert.Equal(left.ToString(), rows[0][8]);
        Assert.Equal(right.ToString(), rows[1][8]);
        Assert.Equal(over, t.Table.gameOver);
        Assert.Equal(over, board.endGame);
        Assert.Equal(trophy0, board.trophies[0]!.activeSelf);
        Assert.Equal(trophy1, board.trophies[1]!.activeSelf);
        Assert.Equal(!over, board.nextRoundButton!.gameObject.activeSelf);
        Assert.Equal(over, board.newGameButton!.gameObject.activeSelf);
        // Playing on raises the round number as soon as the board is up, while the start of the
        // next round is still only scheduled.
        Assert.Equal(over ? 0 : 1, t.Table.roundNumber);
        Assert.Equal(!over, t.Table.IsInvoking(nameof(Game_SP.StartNextRound)));
        // Maps the sound column to an index in the UI's clips: 5 gives 11 (the left side wins), 6
        // gives 12 (the right side wins) and 11 gives 15 (play goes on).
        int clip = sound switch { 5 => 11, 6 => 12, _ => 15 };
        Assert.Contains(Clip(t, clip), t.Main.Audio.Played);
        // The round's score and melds' points are cleared for the next round.
        Assert.All(t.Table.runSides, s => Assert.Equal(0, s.score));
    }

    [Fact]
    public void The_board_comes_after_pause_A_and_the_final_board_after_pause_B_at_the_game_speed()
    {
        using (var t = EmptyRound(1, 4, 1505, 0, 0))
        {
            t.Table.RoundEnding(10, true);
            Assert.True(t.Table.roundOver);
            // Steps of 1/100 s are fine enough for a window 0.03 s wide; at game speed 4 pause A
            // comes out near 0.75 s.
            float took = t.StepUntil(() => Board(t).gameObject.activeSelf, 5, 1f / 100f);
            Assert.InRange(took, 0.74f, 0.77f);
        }
        // 2000 is past 1505, so this round ends the game and pause B is added: about 1.25 s in
        // all.
        using (var t = EmptyRound(1, 4, 1505, 2000, 0))
        {
            t.Table.RoundEnding(10, true);
            float took = t.StepUntil(() => Board(t).gameObject.activeSelf, 5, 1f / 100f);
            Assert.InRange(took, 1.24f, 1.27f);
        }
    }

    [Fact]
    public void An_outright_win_from_behind_plays_the_winning_sound()
    {
        // Both totals are below 1505, so the game can end only through WonOutright, set here on
        // the side that trails by 500.
        using var t = EmptyRound(0, 4, 1505, 500, 1000);
        t.Table.runSides[0]._RSManager!.WonOutright = true;
        EndRoundNow(t);
        var board = Board(t);
        Assert.True(t.Table.gameOver);
        Assert.True(board.trophies[0]!.activeSelf);
        Assert.False(board.trophies[1]!.activeSelf);
        Assert.Contains(Clip(t, 11), t.Main.Audio.Played);
        Assert.DoesNotContain(Clip(t, 12), t.Main.Audio.Played);
    }

    [Fact]
    public void Two_end_requests_in_one_turn_make_one_board_and_one_next_round()
    {
        using var t = EmptyRound(1, 4, 1505, 100, 50);
        // Both requests come before a frame is stepped. Round number 1 and a single playing of
        // clip 15 show that only one took effect; the total could not show it, as the round scores
        // 0.
        t.Table.RoundEnding(10, true);
        t.Table.EndRound(10, true);
        t.Main.Seconds(2f);
        Assert.Equal(1, t.Table.roundNumber);
        Assert.Equal("100", Board(t).scoreNumbers[0]!.numberTexts[8].text);
        Assert.Equal(1, t.Main.Audio.Played.Count(c => c == Clip(t, 15)));
        Assert.Equal(100, t.Table.runSides[0].lastRoundScore);
    }

    [Fact]
    public void The_next_round_starts_ten_seconds_later_with_the_next_seat_and_the_totals_kept()
    {
        using var t = EmptyRound(1, 2, 1505, 300, 200);
        EndRoundNow(t);
        int first = t.Table.firstId;
        t.Main.Seconds(9.5f);
        Assert.True(t.Table.roundOver);
        t.Main.Seconds(0.6f);
        Assert.False(t.Table.roundOver);
        Assert.False(Game_SP._roundEnded);
        // With two seats the starter wraps: 0 gives 1, and 1 gives 0.
        Assert.Equal(first + 1 > 1 ? 0 : first + 1, t.Table.firstId);
        Assert.Equal(1, t.Table.roundNumber);
        // lastRoundScore carries the running total from round to round, while score is cleared
        // when a round ends.
        Assert.Equal(300, t.Table.runSides[0].lastRoundScore);
        Assert.Equal(200, t.Table.runSides[1].lastRoundScore);
        Assert.False(Board(t).gameObject.activeSelf);
    }

    [Fact]
    public void Next_round_starts_the_round_once_and_cancels_the_pending_start()
    {
        using var t = EmptyRound(1, 4, 1505, 300, 200);
        EndRoundNow(t);
        // One second into the ten-second wait, so the scheduled start is still pending when the
        // button is tapped.
        t.Main.Seconds(1f);
        int first = t.Table.firstId;
        var hit = t.Tap(Board(t).nextRoundButton!.gameObject);
        Assert.Equal(Board(t).nextRoundButton!.gameObject, hit);
        Assert.False(t.Table.roundOver);
        // No wrap is applied here, so the seeded table must have started with a seat below 3.
        Assert.Equal(first + 1, t.Table.firstId);
        Assert.False(t.Table.IsInvoking(nameof(Game_SP.StartNextRound)));
        // Longer than the ten-second wait: a start left pending would have moved firstId once
        // more.
        t.Main.Seconds(12f);
        Assert.Equal(first + 1, t.Table.firstId);
    }

    [Fact]
    public void Leaving_the_table_during_the_wait_cancels_the_next_round()
    {
        using var t = EmptyRound(1, 4, 1505, 300, 200);
        EndRoundNow(t);
        t.Tap(Board(t).menuButton!.gameObject);
        Assert.True(t.Table.gameOver);
        Assert.False(t.Table.IsInvoking(nameof(Game_SP.StartNextRound)));
        t.Main.Seconds(12f);
        // The 1 dates from the board's arrival; a round started after leaving would have to show
        // up as a higher number or an active table.
        Assert.Equal(1, t.Table.roundNumber);
        Assert.False(t.Table.gameObject.activeSelf);
    }

    [Fact]
    public void The_countdown_reads_ten_to_one_and_the_final_board_returns_to_the_menu_once_ten_seconds_later()
    {
        using var t = EmptyRound(1, 4, 1005, 1200, 100);
        EndRoundNow(t);
        var board = Board(t);
        var shown = new List<string> { board.timerText!.text };
        double start = t.App.Clock.Time;
        int menus = 0;
        // Runs 3 s past the expected return, so a second return would be counted too.
        while (t.App.Clock.Time - start < 13)
        {
            bool wasActive = t.Table.gameObject.activeSelf;
            bool wasToMenu = board.toMenu;
            t.App.Step(1f / 30f);
            // toMenu going from true to false within one step counts as one return to the menu.
            if (wasToMenu && !board.toMenu) menus++;
            if (shown[^1] != board.timerText.text) shown.Add(board.timerText.text);
            // Checked only in the frame where the table is hidden; the assertion after the loop
            // covers a table that never is.
            if (wasActive && !t.Table.gameObject.activeSelf) Assert.InRange(t.App.Clock.Time - start, 9.9, 10.8);
        }
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(i => i.ToString()), shown);
        Assert.Equal(1, menus);
        Assert.False(t.Table.gameObject.activeSelf);
        Assert.True(MenuMngr_SinglePlayer.instance!.gameObject.activeSelf);
    }

    /// <summary>
    /// The expected values fit the whole part plus one, held between 1 and 10: 9.0 shows 10, not 9
    /// as plain rounding up would give, 8.99 shows 9, and 12 would make 13 but shows 10.
    /// </summary>
    [Theory]
    [InlineData(9.999f, 10)]
    [InlineData(9.0f, 10)]
    [InlineData(8.99f, 9)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-0.9f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(12f, 10)]
    public void The_countdown_text_stays_between_one_and_ten(float timer, int shown) =>
        Assert.Equal(shown, BigScoreCanvas_SP.CountdownShown(timer));

    [Fact]
    public void The_board_slides_in_over_the_dimmed_table_and_away_without_stopping_the_next_round()
    {
        using var t = EmptyRound(1, 4, 1505, 300, 200);
        var board = Board(t);
        // The new game brought the (hidden) board into view.
        Assert.Equal(BigScoreCanvas_SP.UpY, board.BoardY, 3);
        EndRoundNow(t);
        t.Main.Seconds(0.6f);
        Assert.Equal(BigScoreCanvas_SP.OverlayAlpha, board.BlackAlpha, 3);
        board.closeScoeBoard!.onClick.Invoke();
        t.Main.Seconds(0.05f);
        Assert.InRange(board.BoardY, BigScoreCanvas_SP.DownY, BigScoreCanvas_SP.UpY - 0.01f);
        t.Main.Seconds(0.5f);
        Assert.Equal(BigScoreCanvas_SP.DownY, board.BoardY, 3);
        Assert.Equal(0f, board.BlackAlpha, 3);
        Assert.True(board.gameObject.activeSelf);
        Assert.True(t.Table.IsInvoking(nameof(Game_SP.StartNextRound)));
        // Starts from DownY, where closing left the board. Half the time being 0.25 s, a slide
        // lasts 0.5 s, which is why the close above has finished after 0.55 s.
        board.SlideDownBigScore(true);
        t.Main.Seconds(0.25f);
        // Quadratic in and out: half way in time is half way in place.
        Assert.InRange(board.BoardY, -760f, -690f);
    }

    [Fact]
    public void The_board_shows_nine_rows_a_side_under_the_variants_row_keys_and_the_names_on_two_lines()
    {
        using var t = EmptyRound(0, 4, 1505, 300, 200);
        var board = Board(t);
        foreach (var side in new[] { "Left", "Right" })
        {
            var texts = board.gameObject.FindDeep(side)!.Find("Texts")!;
            Assert.Equal(9, texts.childCount);
            Assert.Equal(Game_SP._gameManager!.GetScoreTextsKeys(), texts.Children.Select(c => c.GetComponent<UILocalization>()!.Key));
            Assert.Equal(LocalizationService.sGetTextByKey("txtNoBuraco"), texts.GetChild(1).GetComponent<Text>()!.text);
        }
        Assert.Equal(9, board.scoreNumbers[1]!.numberTexts.Count);
        // Four names in the order player, partner, first opponent, second opponent.
        var names = BigScoreCanvas_SP.displayName.Split(',');
        Assert.Equal(names[0], board.MyName!.text);
        Assert.Equal(names[1], board.MyTeamName!.text);
        Assert.Equal(names[2], board.OpponentName1!.text);
        Assert.Equal(names[3], board.OpponentName2!.text);
        Assert.True(board.MyTeamName.gameObject.activeSelf);

        // With two names there is no partner: the second name goes to the opponent and the two
        // texts left over are hidden.
        board.ShowNames("Ana,Bot");
        Assert.Equal("Ana", board.MyName.text);
        Assert.Equal("Bot", board.OpponentName1.text);
        Assert.False(board.MyTeamName.gameObject.activeSelf);
        Assert.False(board.OpponentName2.gameObject.activeSelf);
    }

    [Fact]
    public void The_final_boards_back_leaves_the_game_instead_of_starting_another_round()
    {
        using var t = EmptyRound(1, 4, 1005, 1200, 100);
        EndRoundNow(t);
        Board(t).backButton!.onClick.Invoke();
        Assert.Equal(0, t.Table.roundNumber);
        Assert.True(t.Table.roundOver);
        t.Main.Seconds(1f);
        Assert.False(t.Table.gameObject.activeSelf);
    }
}
