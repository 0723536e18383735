/*
 * Runs the end of a round on an online table whose round is worth nothing, so that the planted
 * totals alone decide the outcome. EmptyRound builds the table, EndRoundNow calls EndRound and
 * steps until the score board shows, and the tests read the board, the flags and the pending
 * StartNextRound. The static Game._roundEnded marks the end as done, so a repeated call does
 * nothing, while a leaver's win can still run it again. The last tests cover the saved room copies
 * and the texts that ComposePlayerLeft builds for the player-left screen.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// The end of a round at the online table: the totals decide between the next round and the end of
/// the game, the board and the player-left screen show once a round, the finished game is handed on.
/// </summary>
public class EndRoundTests
{
    /// <summary>
    /// A shown online table whose draw is stopped and whose containers are empty: the round scores 0
    /// for both sides (no melds, no cards in hand, both pots taken), so the totals are the earlier ones.
    /// </summary>
    internal static OnlineTableApp EmptyRound(int players, int points, int left, int right, int turnCode = 1, float gameSpeed = 4)
    {
        var t = new OnlineTableApp(gameSpeed);
        t.App.Log.WriteToConsole = false;
        var table = t.Table;
        table.NewGame(players, true, false, 1, points, false, turnCode, true, false, 1, false, false);
        // NewGame begins the draw for the first player; it is stopped here so that it cannot deal
        // or change turns while the test waits.
        table.FindWhichPlayerFirst_Stop();
        // Has to follow NewGame, which sets up the hands and sides that are emptied here and given
        // their earlier totals.
        Varnoce.Tests.table.EndRoundTables.EmptyWithPotsTaken(table.playerHands, table.runSides, left, right);
        t.App.Step();
        // Sounds from the set-up are forgotten, so a clip found later was played by the end of the
        // round.
        t.Main.Audio.Played.Clear();
        return t;
    }

    internal static BigScoreCanvas Board(OnlineTableApp t) => t.Table.bigScoreCanvas!;

    /// <summary>
    /// The board comes after 6 s divided by the game speed, 1.5 s at the default 4, so the limit of
    /// 8 s is generous. If the board is already up, no step is awaited.
    /// </summary>
    internal static void EndRoundNow(OnlineTableApp t)
    {
        t.Table.EndRound(10, true);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 8);
    }

    private static string Clip(OnlineTableApp t, int clipIndex) => t.Main.UI.clips[clipIndex].name;

    /// <summary>
    /// Gives one side's column of the board as text; the tests read entry 8, which holds the side's
    /// total.
    /// </summary>
    private static string[] Row(BigScoreCanvas board, int side) => board.scoreNumbers[side]!.numberTexts.Select(x => x.text).ToArray();

    /// <summary>
    /// The game ends when a side has reached the target and the totals differ: 1505 to 1504 at a
    /// target of 1505 is over, 1200 each at 1005 is not. The higher side gets the trophy. The sound
    /// number picks the clip: 5 for a win of side 0 gives clip 11, 6 for a win of side 1 gives clip
    /// 12, and 11 for playing on gives clip 15.
    /// </summary>
    [Theory]
    // Equal totals play on, even past the target.
    [InlineData(1200, 1200, 1005, false, false, false, 11)]
    [InlineData(1010, 400, 1005, true, true, false, 5)]
    // Negative totals below the target play on.
    [InlineData(-50, -200, 1505, false, false, false, 11)]
    [InlineData(900, 2010, 2005, true, false, true, 6)]
    [InlineData(1505, 1504, 1505, true, true, false, 5)]
    public void The_totals_decide_between_the_next_round_and_the_end(int left, int right, int points, bool over, bool trophy0, bool trophy1, int sound)
    {
        using var t = EmptyRound(4, points, left, right);
        EndRoundNow(t);
        var board = Board(t);
        Assert.Equal(left.ToString(), Row(board, 0)[8]);
        Assert.Equal(right.ToString(), Row(board, 1)[8]);
        Assert.Equal(over, t.Table.gameOver);
        Assert.Equal(over, board.endGame);
        Assert.Equal((trophy0, trophy1), (board.trophies[0]!.activeSelf, board.trophies[1]!.activeSelf));
        Assert.Equal(over, board._IsGameFinished);
        Assert.Equal(!over, board.nextRoundButton!.activeSelf);
        Assert.Equal(!over, t.Table.IsInvoking(nameof(Game.StartNextRound)));
        // The finished game went through the synchronisation layer, which brought the end-of-game buttons.
        Assert.Equal(over, board.newGameButton!.activeSelf);
        Assert.Equal(over, board.backToTablesButton!.activeSelf);
        Assert.Equal(over, board.showGameButton!.activeSelf);
        Assert.False(board.exitButton!.activeSelf);
        int clip = sound switch { 5 => 11, 6 => 12, _ => 15 };
        Assert.Contains(Clip(t, clip), t.Main.Audio.Played);
        Assert.True(board.BigScore!.activeSelf);
        Assert.False(board.PlayerLeftCanvas!.activeSelf);
        // Confirms that the round itself added nothing, so the totals above can only be the ones
        // planted by EmptyRound.
        Assert.All(t.Table.runSides, s => Assert.Equal((0, 0), (s.score, s.points.Count)));
    }

    [Fact]
    public void The_board_waits_six_game_speed_seconds_and_the_next_round_follows_ten_seconds_later_with_its_turn_time()
    {
        using var t = EmptyRound(2, 1505, 300, 200, turnCode: 3, gameSpeed: 2);
        Assert.Equal(15, t.Table.turnTime);
        int dealer = t.Table.dealerId;
        t.Table.EndRound(10, true);
        // The pause is 6 s at speed 2, so 3 s: the board is still away at 2.9 s and up at 3.1 s.
        // The next round is not scaled by the speed: it is still pending at 12.9 s and has begun
        // by 13.2 s, ten seconds after the board.
        t.Main.Seconds(2.9f);
        Assert.False(Board(t).gameObject.activeSelf);
        t.Main.Seconds(0.2f);
        Assert.True(Board(t).gameObject.activeSelf);
        t.Main.Seconds(9.8f);
        Assert.True(t.Table.roundOver);
        t.Main.Seconds(0.3f);
        // The next round: the board put away, the round open, the same 15-s turns, the next dealer.
        Assert.False(t.Table.roundOver);
        Assert.False(Board(t).gameObject.activeSelf);
        Assert.Equal(15, t.Table.turnTime);
        // The total of the finished round is carried over as the side's starting score for the
        // next one.
        Assert.Equal(300, t.Table.runSides[0].lastRoundScore);
        Assert.NotEqual(dealer, t.Table.dealerId);
    }

    /// <summary>
    /// Code 0 serves both 60 s and a time without a code, such as 20 s, so it cannot be turned back
    /// into one time; the way back is checked for codes 1 to 3 only.
    /// </summary>
    [Theory]
    [InlineData(15, 3)]
    [InlineData(30, 2)]
    [InlineData(45, 1)]
    [InlineData(60, 0)]
    [InlineData(20, 0)]
    public void The_next_round_takes_the_turn_time_code_of_the_turn_time(int seconds, int code)
    {
        Assert.Equal(code, Game.TurnTimeCode(seconds));
        if (code != 0) Assert.Equal(seconds, Game.TurnTimeOfCode(code));
    }

    [Fact]
    public void A_second_end_in_the_same_round_returns_at_once_and_the_board_is_filled_once()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        t.Table.EndRound(10, true);
        // This call falls into the pause before the board, the one further down into the time when
        // the board is already shown; both must return without effect.
        t.Table.EndRound(10, true);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 8);
        var board = Board(t);
        t.Main.Seconds(3f);
        float timer = board.timer;
        // A planted mark: if the later EndRound filled the board again, the row would no longer
        // read 100.
        t.Table.runSides[0].lastRoundScore = 999;
        t.Table.EndRound(10, true);
        t.Main.Seconds(2f);
        Assert.Equal("100", Row(board, 0)[8]);
        Assert.True(board.timer < timer, "the countdown was not restarted");
        Assert.True(Game._roundEnded);
    }

    [Fact]
    public void The_own_last_move_waiting_for_its_answer_holds_the_end_back_until_the_answer_runs_it()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        // While the answer to the own discard is awaited, EndRound may set roundOver but must
        // neither show the board nor set _roundEnded.
        GameNetwork.Lock_WaitingForMyDiscardCardResponse();
        t.Table.EndRound(10, true);
        // 7 s is well past the 1.5 s after which the board would appear at game speed 4, so the
        // end is truly held and not just slow.
        t.Main.Seconds(7f);
        Assert.False(Board(t).gameObject.activeSelf);
        Assert.False(Game._roundEnded);
        Assert.True(t.Table.roundOver);
        GameNetwork.Unlock_WaitingForMyDiscardCardResponse(false);
        // EndRound is called again after the unlock and now runs through: roundOver being true
        // already does not stop it, since only _roundEnded counts as done.
        EndRoundNow(t);
        Assert.Equal("100", Row(Board(t), 0)[8]);
    }

    [Fact]
    public void A_leaver_while_the_board_shows_reruns_the_end_at_once_with_the_player_left_screen()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        EndRoundNow(t);
        var board = Board(t);
        Assert.True(board.nextRoundButton!.activeSelf);
        // The name has to be recorded before the win arrives, as it is what makes the end show the
        // player-left screen in place of the scores.
        GameSync.playerNameForfeited = "Bo";
        t.Table.OnReceived_InstantWinner(1);
        // No 6-s pause: the player-left screen is up at once.
        Assert.True(board.gameObject.activeSelf);
        Assert.True(board.PlayerLeftCanvas!.activeSelf);
        Assert.False(board.BigScore!.activeSelf);
        Assert.True(t.Table.gameOver);
        Assert.True(board.endGame);
        Assert.Equal((false, true), (board.trophies[0]!.activeSelf, board.trophies[1]!.activeSelf));
        // The totals of 100 and 50 no longer count: side 1, named the winner by the call, is given
        // the target of 1505 and the leaver's side 0.
        Assert.Equal("0", Row(board, 0)[8]);
        Assert.Equal("1505", Row(board, 1)[8]);
        Assert.False(t.Table.IsInvoking(nameof(Game.StartNextRound)));
        Assert.Contains(Clip(t, 12), t.Main.Audio.Played);
    }

    /// <summary>
    /// With totals below the target and no instant win, the game would continue, and a recorded
    /// leaver then suppresses the board altogether. The end still counts as done, which _roundEnded
    /// shows; 3 s is twice the pause at speed 4.
    /// </summary>
    [Fact]
    public void A_leaver_recorded_while_the_game_would_go_on_shows_nothing()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        GameSync.playerNameForfeited = "Bo";
        t.Table.EndRound(10, true);
        t.Main.Seconds(3f);
        Assert.False(Board(t).gameObject.activeSelf);
        Assert.True(Game._roundEnded);
    }

    [Fact]
    public void A_spectator_sees_every_hand_and_no_buttons_and_reaches_the_table_through_the_backdrop()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        GameNetwork.IsSpectator = true;
        t.Table.EndRound(0, false);
        t.StepUntil(() => Board(t).gameObject.activeSelf, 8);
        Assert.True(Mngr_GameUI.showingCards);
        var board = Board(t);
        Assert.False(board.nextRoundButton!.activeSelf);
        Assert.False(t.Table.IsInvoking(nameof(Game.StartNextRound)));
        // With the backdrop no longer catching the pointer, clicks pass through it to the table
        // behind.
        Assert.False(board.BigScore!.Find("BlackBG")!.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void Next_round_by_the_mouse_puts_the_board_away_and_starts_the_round()
    {
        using var t = EmptyRound(4, 1505, 100, 50);
        EndRoundNow(t);
        t.Main.Seconds(1f);
        // Taps a point of the canvas and not the button object, so the test also fails if
        // something else covers the button; the name of what was hit is checked for that reason.
        var hit = t.Main.TapCanvas(15, -433);
        Assert.Equal("Next Round", hit?.name);
        t.App.Step();
        Assert.False(Board(t).gameObject.activeSelf);
        Assert.False(t.Table.roundOver);
        // The automatic start still pending from EndRound must be cancelled, or the round begun by
        // the tap would be started over a few seconds later.
        Assert.False(t.Table.IsInvoking(nameof(Game.StartNextRound)));
    }

    [Fact]
    public void The_room_copies_leave_out_the_move_counters_and_the_table_names_and_keep_the_latest_ten()
    {
        using var t = new OnlineTableApp();
        var room = SocketIONetworkManager.RoomProperties;
        foreach (var (k, v) in new (string, object?)[] { ("Cnt", "1,0;5;0"), ("Cmd", "1"), ("tableNameServer", "t_a"), ("tableName", "A"), ("PNT", "1") }) room[k] = v;
        // Twelve saves against a limit of ten: moves 1 and 2 are dropped from the front, so the
        // first copy left is that of move 3. PNT stands for the properties that must be kept.
        for (int move = 1; move <= 12; move++)
        {
            room["mId"] = move.ToString();
            t.Table.SaveGameInfo();
        }
        Assert.Equal(10, t.Table.GameInfoSaves.Count);
        var oldest = Newtonsoft.Json.Linq.JObject.Parse(t.Table.GameInfoSaves[0]);
        Assert.Equal("3", (string?)oldest["mId"]);
        var keys = oldest.Properties().Select(p => p.Name).ToList();
        Assert.Contains("PNT", keys);
        Assert.Empty(keys.Intersect(["Cnt", "Cmd", "tableNameServer", "tableName"]));
    }

    /// <summary>
    /// Columns: names by label, the leaver, whether four play, whether a spectator watches, then
    /// losers, their scores, winners, their scores and the notice. Words in braces are filled in by
    /// the test: a name by its sanitised form, {P}, {L} and {Y} by localised texts. Labels two
    /// apart are partners, so when Di on label 3 leaves, Bo on label 1 is listed with the losers.
    /// </summary>
    public static TheoryData<string[], string, bool, bool, string, string, string, string, string> Leavers => new()
    {
        // Four players, the partner (label 2) leaves: name 0 blue with 0, name 2 red with -2, names 1 and 3 gold with +1.
        {
            ["Ana", "Bo", "Cy", "Di"], "Cy", true, false,
            "<color=#191547>{Ana}</color>\n<color=#C20203>{Cy}</color>", "<color=#191547> 0</color>\n<color=#C20203>-2</color>",
            "<color=#FFC300FF>{Bo}</color>\n<color=#FFC300FF>{Di}</color>", "<color=#FFC300FF> +1</color>\n<color=#FFC300FF> +1</color>",
            "{P} <color=#C20203>{Cy}</color> {L}"
        },
        // Four players, an opponent (label 3) leaves.
        {
            ["Ana", "Bo", "Cy", "Di"], "Di", true, false,
            "<color=#191547>{Bo}</color>\n<color=#C20203>{Di}</color>", "<color=#191547> 0</color>\n<color=#C20203>-2</color>",
            "<color=#FFC300FF>{Ana}</color>\n<color=#FFC300FF>{Cy}</color>", "<color=#FFC300FF> +1</color>\n<color=#FFC300FF> +1</color>",
            "{P} <color=#C20203>{Di}</color> {L}"
        },
        // Two players, the local player leaves.
        {
            ["Ana", "", "Bo", ""], "Ana", false, false,
            "<color=#C20203>{Ana}</color>", "<color=#C20203>-2</color>", "<color=#FFC300FF>{Bo}</color>", "<color=#FFC300FF> +1</color>",
            "{Y}"
        },
        // Two players, watched by a spectator whose label 0 is the leaver: the notice names the leaver.
        {
            ["Ana", "", "Bo", ""], "Ana", false, true,
            "<color=#C20203>{Ana}</color>", "<color=#C20203>-2</color>", "<color=#FFC300FF>{Bo}</color>", "<color=#FFC300FF> +1</color>",
            "{P} <color=#C20203>{Ana}</color> {L}"
        },
    };

    [Theory]
    [MemberData(nameof(Leavers))]
    public void The_player_left_screen_marks_the_leaver_the_partner_and_the_winners(string[] names, string leaver, bool four, bool spectator,
        string losers, string loserScores, string winners, string winnerScores, string desc)
    {
        using var t = new OnlineTableApp();
        // Turns an expected text with braces into the real one. Names pass through the same
        // sanitising as on the screen, and the empty labels of a two-player table are skipped.
        string X(string s)
        {
            foreach (var n in names.Where(n => n.Length > 0)) s = s.Replace("{" + n + "}", RichText.SanitizeForeign(n));
            return s.Replace("{P}", LocalizationService.sGetTextByKey("txtPlayer1")).Replace("{L}", LocalizationService.sGetTextByKey("txtLeft"))
                .Replace("{Y}", LocalizationService.sGetTextByKey("txtYouLeftTheGame"));
        }
        var texts = BigScoreCanvas.ComposePlayerLeft(names, leaver, four, spectator);
        Assert.Equal((X(losers), X(loserScores), X(winners), X(winnerScores)), (texts.LosersPlayers, texts.LosersScores, texts.WinnersPlayers, texts.WinnersScores));
        Assert.Equal(X(desc), texts.Desc);
    }

    /// <summary>
    /// The name opens a colour tag and never closes it. Unsanitised, that tag would swallow part of
    /// the label; and the leaver must still be matched by the raw name, although the label shows
    /// the sanitised one.
    /// </summary>
    [Fact]
    public void A_name_with_tags_of_its_own_neither_hides_nor_restyles_the_player_left_texts_and_is_still_told_apart()
    {
        using var t = new OnlineTableApp();
        string odd = "<color=#0000>Cy";
        var texts = BigScoreCanvas.ComposePlayerLeft(["Ana", "Bo", odd, "Di"], odd, true, false);
        // The label shows the name as typed, in the leaver's red, and the other lines keep their colours.
        Assert.Equal("Ana\n" + odd, RichTextParser.StripTags(texts.LosersPlayers));
        // Players are separated by a line break, partner first, so entry 1 is the leaver's line.
        Assert.Equal("<color=#C20203>" + RichText.SanitizeForeign(odd) + "</color>", texts.LosersPlayers.Split('\n')[1]);
        Assert.Equal("<color=#191547> 0</color>\n<color=#C20203>-2</color>", texts.LosersScores);
    }
}
