/*
 * Stages the score screens of the online table inside a running window and takes a picture of
 * each. Shoot drives the main scene frame by frame: an early frame opens a new game over the
 * hidden menus, a later one empties the hands and sets the totals, and the test's own callback
 * then raises its screen. Each test leaves enough frames after that callback for the screen to
 * appear, and checks that the returned texture has a width.
 */
using Engine;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online table's score screens in the real window: a board between rounds, the final board, the player-left screen, the score popup.</summary>
[Collection("raylib")]
public class ScoreboardWindowTests
{
    /// <summary>
    /// Without a display, each test returns at once and counts as passed; a CI run goes ahead even
    /// when DISPLAY is empty.
    /// </summary>
    private static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>
    /// Frame of the staging, 25 after the game is opened at frame 5. The tests add their own
    /// waiting time to it, so moving it keeps their margins.
    /// </summary>
    private const int Ready = 30;

    /// <summary>The online table shown over the menus with an emptied round and the earlier totals; <paramref name="then"/> ends it.</summary>
    private static Texture2D Shoot(string name, int frames, int players, int left, int right, int points, Action<Game> then) =>
        MainSceneWindow.Shoot(name, frames, (a, f) =>
        {
            if (f == 5)
            {
                UIManager.instance!.gameSpeed = 4;
                GameplayManager.Instance!.LoadMultiPlayerGame();
                var table = Game.instance!;
                UIManager.AllMainMenus.ForEach(m => m.SetActive(false));
                table.gameObject.SetActive(true);
                table.NewGame(players, true, false, 1, points, false, 2, true, false, 1, false, false);
                table.FindWhichPlayerFirst_Stop();
                GameNetwork._TableInfo = new OrderedDictionary<string, object?> { ["tableNameServer"] = "t_window", ["numberOfPlayers"] = players.ToString() };
            }
            if (f == Ready)
            {
                var table = Game.instance!;
                foreach (var container in table.playerHands)
                {
                    // Hidden before the list is cleared, since the loop can no longer reach the
                    // cards afterwards.
                    foreach (var c in container.cards) c.gameObject?.SetActive(false);
                    container.cards.Clear();
                }
                for (int s = 0; s < 2; s++) table.runSides[s].potTaken = true;
                table.runSides[0].lastRoundScore = left;
                table.runSides[1].lastRoundScore = right;
                BigScoreCanvas.Instance!.displayName(players == 4 ? ["Ana", "Bo", "Cy", "Di"] : ["Ana", "", "Bo", ""]);
                then(table);
            }
        });

    [Fact]
    public void A_board_between_rounds_shows_the_rows_the_countdown_and_next_round()
    {
        if (!HasDisplay) return;
        var shot = Shoot("online-board-next-round", Ready + 140, 4, 740, 655, 1505, t => t.EndRound(10, true));
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void The_final_board_shows_the_trophy_and_the_end_of_game_buttons()
    {
        if (!HasDisplay) return;
        // The call is the same as between rounds; the totals differ: 1560 passes the 1505 given to
        // NewGame, where 740 and 655 did not.
        var shot = Shoot("online-board-final", Ready + 160, 2, 1560, 900, 1505, t => t.EndRound(10, true));
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void The_player_left_screen_shows_the_leaver_and_the_winners()
    {
        if (!HasDisplay) return;
        var shot = Shoot("online-player-left", Ready + 40, 4, 300, 200, 1505, t =>
        {
            // Set before the win arrives; "Cy" is the third of the four names displayed.
            GameSync.playerNameForfeited = "Cy";
            t.EndRound(10, true);
            t.OnReceived_InstantWinner(1);
        });
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void The_score_popup_shows_over_the_table()
    {
        if (!HasDisplay) return;
        var shot = Shoot("online-score-popup", Ready + 20, 4, 740, 655, 1505, t =>
        {
            t.runSides[0].score = 120;
            t.runSides[1].score = -15;
            ScoreCanvas.Instance!.OnScore();
        });
        Assert.True(shot.Width > 0);
    }
}
