/*
 * Checks what players see and can do once an online round or game has ended. Most tests take a
 * table whose round was ended at once, then press the board's buttons, feed in chat lines or let
 * time pass, and read the board's state. The rematch tests follow one path: a tap or another
 * player's chat notice leads to InvokeNewGame, which leaves the new table's record in
 * TLRoomManager.TableFrom, so a null there means no rematch has started. The last tests cover the
 * smaller score popup, which has its own texts and title picture.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online scoreboard's countdown, buttons, names and slide, the rematch it runs, and the score popup.</summary>
public class ScoreboardTests
{
    private static BigScoreCanvas Board(OnlineTableApp t) => EndRoundTests.Board(t);

    /// <summary>The table as the game room holds it: a four-seat table, the own player at chair 1 with three others.</summary>
    private static OrderedDictionary<string, object?> TableInfo(string players = "4") => new()
    {
        ["chatOn"] = "1",
        ["tableName"] = "Evening",
        ["numberOfPlayers"] = players,
        ["tableNameServer"] = "t_p1901",
        ["gameRule"] = "0",
        ["turnTime"] = "30",
        ["pointsToWin"] = "2000",
        ["isDirect"] = "1",
        ["isMakart"] = "",
        ["cardsFrontImage"] = "2",
        ["player0"] = "p0", ["ip0"] = "1.1.1.1",
        ["player1"] = "me", ["ip1"] = "1.1.1.2",
        ["player2"] = "bot", ["ip2"] = "",
        ["player3"] = "p3", ["ip3"] = "1.1.1.4",
    };

    /// <summary>
    /// Ends a four-player game to 1505 points with the own side at 1600 and the other at 200, so
    /// the game is over and not just the round. The table information is set last; the rematch
    /// takes the new table's settings from it.
    /// </summary>
    private static OnlineTableApp FinishedGame()
    {
        var t = EndRoundTests.EmptyRound(4, 1505, 1600, 200);
        EndRoundTests.EndRoundNow(t);
        GameNetwork._TableInfo = TableInfo();
        return t;
    }

    /// <summary>
    /// Builds one chat line in the shape ReceivedChat takes. Its default channel equals
    /// tableNameServer in TableInfo, so the line counts as this table's chat.
    /// </summary>
    private static JObject Line(string sender, string message, string channel = "t_p1901") =>
        new() { ["_id"] = "1", ["channelId"] = channel, ["playerId"] = sender, ["playerName"] = "x", ["important"] = "N", ["message"] = message };

    /// <summary>
    /// Runs the button's handler directly, whether or not the button could be reached on screen.
    /// Click below goes through the canvas instead.
    /// </summary>
    private static void Tap(GameObject? button) => button!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void The_countdown_shows_ten_first_and_counts_to_one_never_zero_on_real_time_whatever_the_game_speed()
    {
        using var t = EndRoundTests.EmptyRound(4, 1505, 100, 50, gameSpeed: 4);
        EndRoundTests.EndRoundNow(t);
        var board = Board(t);
        Assert.Equal("10", board.timerText!.text);
        var shown = new List<string>();
        // Thirteen seconds of frames run past the end of the ten-second count, so a 0 or a restart
        // to another number would turn up in the list.
        for (int frame = 0; frame < 13 * 60; frame++)
        {
            t.App.Step(1f / 60f);
            shown.Add(board.timerText.text);
            Assert.Equal(board.timerText.text, board.timerText2!.text);
        }
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(i => i.ToString()), shown.Distinct());
        // Ten real seconds from the fill the board shows 1, at any game speed.
        int firstOne = shown.IndexOf("1");
        // The 10 is up from the fill, so the 1 comes nine steps later, at about 9 s. If the count
        // followed game speed 4 it would come at about 2.25 s.
        Assert.InRange(firstOne / 60f, 8.9f, 9.1f);
    }

    /// <summary>
    /// A side gets a trophy when no other side has more, so equal scores light both, and a negative
    /// score simply loses to a higher one.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, true)]
    [InlineData(6, 5, true, false)]
    [InlineData(-7, 2, false, true)]
    public void A_tie_shows_both_trophies(int own, int other, bool trophy0, bool trophy1)
    {
        Assert.Equal((trophy0, trophy1), (ScoreBoard.TrophyShown([own, other], 0), ScoreBoard.TrophyShown([own, other], 1)));
    }

    /// <summary>
    /// Runs one board through its button states in turn: next round, no buttons, new game, then new
    /// game as a spectator. The panel's height and position must be set again by each state, since
    /// the row of buttons under the scores comes and goes.
    /// </summary>
    [Fact]
    public void Each_button_state_sizes_the_panel_for_its_button_row()
    {
        using var t = EndRoundTests.EmptyRound(4, 1505, 100, 50);
        var board = Board(t);
        var panel = board.BigScore!.Find("Background")!.transform;
        var clock = board.timerText!.transform;
        // The expected sizes follow the same device flags that the board's layout depends on, so
        // the test holds for either shape.
        bool phone = !UIManager.IsIPad || UIManager._IsIPhone;
        board.NextRound();
        Assert.Equal(phone ? new Vector2(1580, 1319.3f) : new Vector2(1580, 1345.025f), panel.sizeDelta);
        Assert.Equal(new Vector2(0, -620.2f), clock.anchoredPosition);
        board.HideButtons();
        Assert.Equal(phone ? new Vector2(1580, 1200.2f) : new Vector2(1580, 1224.4f), panel.sizeDelta);
        Assert.Equal(phone ? new Vector2(20.93f, -34.5f) : new Vector2(20.93f, -81.8f), panel.anchoredPosition);
        Assert.All(new[] { board.nextRoundButton, board.newGameButton, board.backToTablesButton, board.showGameButton, board.exitButton }, b => Assert.False(b!.activeSelf));
        // The away popup is opened first to show that offering a new game closes it.
        var afk = Mngr_GameUI._AFKPopup!;
        afk.SetActive(true);
        board.NewGame();
        Assert.Equal(phone ? new Vector2(20.93f, -94f) : new Vector2(20.93f, -129.51f), panel.anchoredPosition);
        Assert.True(board.newGameButton!.activeSelf && board.backToTablesButton!.activeSelf && board.showGameButton!.activeSelf);
        Assert.False(board.nextRoundButton!.activeSelf || board.exitButton!.activeSelf);
        Assert.False(afk.activeSelf);
        // A spectator has no seat to play a rematch from, so the same call now hides the three
        // buttons it has just shown.
        GameNetwork.IsSpectator = true;
        board.NewGame();
        Assert.False(board.newGameButton.activeSelf || board.backToTablesButton.activeSelf || board.showGameButton.activeSelf);
    }

    [Theory]
    [InlineData(4, "A", "C", "B", "D", true)]
    [InlineData(2, "A", "", "C", "", false)]
    public void The_names_fill_by_team_and_a_two_player_board_hides_the_second_of_each(int players, string me, string partner, string opponent1, string opponent2, bool both)
    {
        using var t = EndRoundTests.EmptyRound(players, 1505, 0, 0);
        var board = Board(t);
        // Names come by position around the table: 0 is the own player, 2 sits opposite and 1 and
        // 3 are the sides. With four players C is therefore the partner, but with two the opponent
        // sits opposite, so C fills the first opponent label.
        board.displayName(["A", "B", "C", "D"]);
        Assert.Equal((me, opponent1), (board.MyName!.text, board.OpponentName1!.text));
        Assert.Equal((both, both), (board.MyTeamName!.gameObject.activeSelf, board.OpponentName2!.gameObject.activeSelf));
        if (both) Assert.Equal((partner, opponent2), (board.MyTeamName.text, board.OpponentName2.text));
    }

    [Fact]
    public void Show_game_slides_the_view_away_and_the_next_names_bring_it_back()
    {
        using var t = EndRoundTests.EmptyRound(4, 1505, 100, 50);
        EndRoundTests.EndRoundNow(t);
        var board = Board(t);
        var black = board.BigScore!.Find("BlackBG")!;
        Tap(board.BigScore.Find("Background")!.Find("CloseBigScore"));
        // Gives the slide time to finish, since BoardY and BlackAlpha change over several frames.
        t.Main.Seconds(0.6f);
        Assert.Equal(ScoreBoard.DownY, board.BoardY, 0.01f);
        Assert.False(black.activeSelf);
        // The board object must stay active while its view is down, or the next names could not
        // slide it back.
        Assert.True(board.gameObject.activeSelf);
        board.displayName(["A", "B", "C", "D"]);
        t.Main.Seconds(0.6f);
        Assert.Equal(ScoreBoard.UpY, board.BoardY, 0.01f);
        Assert.True(black.activeSelf);
        Assert.Equal(ScoreBoard.OverlayAlpha, board.BlackAlpha, 0.01f);
    }

    /// <summary>A tap with the mouse at the centre of the object, as the player clicks it.</summary>
    private static GameObject? Click(OnlineTableApp t, GameObject target)
    {
        // Aims at where the target is now, so a sliding board has to come to rest first. The
        // object that was hit is returned, which lets the caller notice when something else covers
        // the button.
        var at = target.transform.position;
        var hit = t.Main.TapCanvas(at.X, at.Y);
        t.App.Step();
        return hit;
    }

    [Theory]
    [InlineData("New Game")]
    [InlineData("Back to Tables")]
    [InlineData("Show Game")]
    [InlineData("Exit")]
    public void The_final_boards_buttons_answer_the_mouse(string button)
    {
        using var t = FinishedGame();
        var board = Board(t);
        if (button == "Exit")
        {
            // The player-left screen's way out.
            GameSync.playerNameForfeited = "Bo";
            // The player-left screen has an Exit button of its own, so the win by forfeit must be
            // received before that button is looked up.
            t.Table.OnReceived_InstantWinner(1);
        }
        t.Main.Seconds(0.6f);
        var target = button == "Exit" ? board.PlayerLeftCanvas!.Find("Exit")! : board.BigScore!.FindDeep(button)!;
        Assert.Equal(button, Click(t, target)?.name);
        switch (button)
        {
            case "New Game":
                Assert.True(BigScoreCanvas.NewGameIsClicked);
                // A tap only schedules the rematch, which leaves time for the other players to
                // answer.
                Assert.True(board.IsInvoking(nameof(BigScoreCanvas.InvokeNewGame)));
                break;
            case "Show Game":
                t.Main.Seconds(0.6f);
                Assert.Equal(ScoreBoard.DownY, board.BoardY, 0.01f);
                Assert.True(board.gameObject.activeSelf);
                break;
            // Back to Tables and Exit end alike: the board is put away and no rematch table is
            // left behind.
            default:
                Assert.False(board.gameObject.activeSelf);
                Assert.Null(TLRoomManager.TableFrom);
                break;
        }
    }

    /// <summary>
    /// Once the game is over, neither closing the board nor a late StartNextRound may deal again.
    /// The unchanged dealer and the 1600 still on the board show that no new round has begun.
    /// </summary>
    [Fact]
    public void Closing_the_final_board_or_a_late_deal_starts_no_round_of_the_finished_game()
    {
        using var t = FinishedGame();
        int dealer = t.Table.dealerId;
        Tap(Board(t).backCloseButton);
        Assert.False(Board(t).gameObject.activeSelf);
        t.Table.StartNextRound();
        Assert.True(t.Table.roundOver && t.Table.gameOver);
        Assert.Equal(dealer, t.Table.dealerId);
        Assert.Equal("1600", Board(t).scoreNumbers[0]!.numberTexts[8].text);
    }

    [Fact]
    public void Both_tapping_new_game_name_one_new_table_the_first_wait_cut_short_by_the_second_notice()
    {
        // The first to tap waits under the message; the other's notice starts it at once.
        Hashtable first;
        // The first player's app is disposed before the second boots, because both keep their
        // state in the same static fields. Only the record is carried out of the block for the
        // comparison.
        using (var a = FinishedGame())
        {
            Tap(Board(a).newGameButton);
            Assert.True(BigScoreCanvas.NewGameIsClicked);
            Assert.True(ErrorPopUp.Showing());
            Assert.Equal("\n" + LocalizationService.sGetTextByKey("txtWaitingForOtherPlayers"), ErrorPopUp._ErrorText());
            Assert.True(Board(a).IsInvoking(nameof(BigScoreCanvas.InvokeNewGame)));
            a.Main.Seconds(2f);
            // Two seconds into the wait nothing has started, so the table that appears after the
            // next line comes from the notice and not from the timer.
            Assert.Null(TLRoomManager.TableFrom);
            PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("p3", CONSTS.PCPMPs_GCMD_NewGameClicked) }, true);
            first = TLRoomManager.TableFrom!;
            Assert.NotNull(first);
            Assert.False(Board(a).IsInvoking(nameof(BigScoreCanvas.InvokeNewGame)));
            Assert.False(ErrorPopUp.Showing());
        }
        // The second has the notice already: its tap starts at once.
        using var b = FinishedGame();
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("p0", CONSTS.PCPMPs_GCMD_NewGameClicked) }, true);
        Assert.True(GameNetwork.OnNewGameNotificationReceived);
        // A notice alone starts nothing; the player still has to tap.
        Assert.Null(TLRoomManager.TableFrom);
        Tap(Board(b).newGameButton);
        var second = TLRoomManager.TableFrom!;
        Assert.NotNull(second);
        // The new name is the old server name followed by the number of seats, "t_p1901" and "4".
        // Both players work it out alone and reach the same name, which is how they meet at one
        // table.
        Assert.Equal("t_p19014", first["tableNameServer"]);
        Assert.Equal(first["tableNameServer"], second["tableNameServer"]);
        // The chair must be a number here, unlike the table information, whose values are text.
        Assert.IsType<int>(second["sedia"]);
    }

    [Fact]
    public void The_rematch_record_holds_its_keys_in_order_with_the_chair_as_a_number_and_the_options_only_when_set()
    {
        // In TableInfo isDirect is "1" and isMakart is empty, so the record keeps the first and
        // leaves out the second. The time is passed in, which makes the whole record predictable.
        var record = BigScoreCanvas.RematchRecord(TableInfo("2"), 3, "1767000000000");
        Assert.Equal(
            ["tableName", "tableNameServer", "gameRule", "pointsToWin", "turnTime", "numberOfPlayers", "gameState", "stateChangedTime", "chatOn", "sedia", "reserved", "isDirect", "cardsFrontImage"],
            record.Keys);
        Assert.Equal("t_p19012", record["tableNameServer"]);
        Assert.Equal(3, record["sedia"]);
        Assert.Equal(("0", "0", "1767000000000", "1"), (record["gameState"], record["reserved"], record["stateChangedTime"], record["isDirect"]));
    }

    [Fact]
    public void A_player_who_never_taps_goes_back_to_the_tables_when_the_countdown_ends_even_after_another_asked()
    {
        using var t = FinishedGame();
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("p0", CONSTS.PCPMPs_GCMD_NewGameClicked) }, true);
        Assert.True(GameNetwork.OnNewGameNotificationReceived);
        // Half a second past the ten-second countdown. The earlier notice must not stand in for
        // this player's own tap, so no table record may appear.
        t.Main.Seconds(10.5f);
        Assert.False(Board(t).toMenu);
        Assert.Null(TLRoomManager.TableFrom);
        // Back to the tables: the board is put away with the table.
        Assert.False(Board(t).gameObject.activeSelf);
        Assert.False(Board(t).IsInvoking(nameof(BigScoreCanvas.InvokeNewGame)));
    }

    [Fact]
    public void A_corrupted_game_offers_the_next_match_after_the_wait_without_a_tap_or_a_notice()
    {
        using var t = FinishedGame();
        BigScoreCanvas.OnButton_NewGame("txtGameCancledStartNewMatch");
        Assert.Equal("\n" + LocalizationService.sGetTextByKey("txtGameCancledStartNewMatch"), ErrorPopUp._ErrorText());
        // The flag marks a tap by the player. This start comes from the game, so the flag stays
        // false although the same waiting message machinery is used.
        Assert.False(BigScoreCanvas.NewGameIsClicked);
        // Ordinary hide requests leave the waiting message up.
        ErrorPopUp.Hide(false);
        Assert.True(ErrorPopUp.Showing());
        // The two waits bracket the five-second delay: nothing at 4.9 s, the new table at 5.1 s.
        t.Main.Seconds(4.9f);
        Assert.Null(TLRoomManager.TableFrom);
        t.Main.Seconds(0.2f);
        Assert.Equal("t_p19014", TLRoomManager.TableFrom!["tableNameServer"]);
    }

    /// <summary>
    /// The new table is built from the old one's information, so without it InvokeNewGame must
    /// leave everything as it was, including the board the player is looking at.
    /// </summary>
    [Fact]
    public void Without_table_information_the_rematch_does_nothing_and_the_board_stays()
    {
        using var t = FinishedGame();
        GameNetwork._TableInfo = null;
        Board(t).InvokeNewGame();
        Assert.Null(TLRoomManager.TableFrom);
        Assert.True(Board(t).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(4, 1, true, 1505, "P0 P1 P2 P3")]
    [InlineData(2, 1, true, int.MinValue, "P0 P2 - -")]
    [InlineData(4, 0, false, 2000, "P0 P1 P2 P3")]
    public void The_score_popup_writes_each_side_the_names_and_the_variant(int players, int rules, bool ranked, int points, string names)
    {
        using var t = new OnlineTableApp();
        var table = t.Table;
        // Direct and Makart are both passed as true, yet only the rows with rules 0 name them in
        // the text; the classic variant leaves them out.
        table.NewGame(players, true, false, rules, points, false, 1, ranked, false, 1, true, true);
        table.runSides[0].score = 120;
        table.runSides[0].lastRoundScore = 300;
        table.runSides[1].score = -15;
        table.runSides[1].lastRoundScore = 40;
        var popup = ScoreCanvas.Instance!;
        popup.OnScore();
        Assert.True(popup.gameObject.activeSelf);
        string T(string k) => LocalizationService.sGetTextByKey(k);
        // The total is the current score plus lastRoundScore: 120 + 300 = 420 here, and -15 + 40 =
        // 25 for the other side.
        Assert.Equal(T("txtCurrent") + " <color=#344264FF>120\n</color><size=130%>" + T("txtTotal") + " <color=#344264FF>420</color></size>", popup._yourPoints!.text);
        Assert.Equal(T("txtCurrent") + " <color=#344264FF>-15\n</color><size=130%>" + T("txtTotal") + " <color=#344264FF>25</color></size>", popup._enemyPoints!.text);
        // int.MinValue stands for a game of a single round, which has no points target, so a text
        // takes the number's place.
        string target = points == int.MinValue ? T("txtOneEnd") : points.ToString();
        string type = rules != 0 ? T("txtClassic") + "\n" + target : T("txtProfessional") + "\n" + T("txtDirect") + " - Makart - " + target;
        if (!ranked) type += "\n" + T("txtFriendly");
        Assert.Equal(type, popup._typeText!.text);
        // By position: at two players the opponent's label is the third, and the last two stay empty.
        Assert.Equal(names.Split(' ').Select(n => n == "-" ? "" : n), ScorePopupTexts.Names(i => "P" + i, players == 4));
    }

    /// <summary>
    /// The picture's index in titleImages is tied to the language, so the order of that array must
    /// not change without these numbers.
    /// </summary>
    [Theory]
    [InlineData("Portuguese", 0)]
    [InlineData("English", 1)]
    [InlineData("Italian", 2)]
    [InlineData("Spanish", 3)]
    public void The_popup_title_follows_the_language(string language, int sprite)
    {
        using var t = new OnlineTableApp();
        var popup = ScoreCanvas.Instance!;
        popup.OnChangeTitleImage(language);
        Assert.Same(popup.titleImages[sprite], popup.title!.sprite);
    }
}
