/*
 * Plays a real game in the window and captures it at a chosen frame. Shoot starts a four-player
 * game at frame 5, sets both totals at frame Dealt and runs the test's own step there; the frame
 * count passed in leaves time for the screen to appear. The assertions only check that a picture
 * came back, and without a display each test returns at once.
 */
using Engine;
using Engine.UI;
using Varnoce.Managers;

namespace Varnoce.Tests.singleplayer;

/// <summary>The score screens in the real window: the in-game score table, a board between rounds and the final board.</summary>
[Collection("raylib")]
public class ScoreWindowTests
{
    private static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>
    /// The frame at which the deal has to be over. Frame counts are written as Dealt plus the time
    /// the screen needs to settle.
    /// </summary>
    private const int Dealt = 720;

    /// <summary>A four-player game dealt in the window; at the deal's end the earlier totals are set and <paramref name="then"/> runs.</summary>
    private static Texture2D Shoot(string name, int frames, int left, int right, int points, Action<Game_SP> then) =>
        MainSceneWindow.Shoot(name, frames, (a, f) =>
        {
            if (f == 5)
            {
                UIManager.instance!.gameSpeed = 4;
                GameplayManager.Instance!.LoadSinglePlayerGame();
                var table = Game_SP.instance!;
                ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () => table.NewGame(4, false, false, 1, points, false, 0, false, false, 1, false, false));
            }
            if (f == Dealt)
            {
                var table = Game_SP.instance!;
                Game_SP._AutoPlay = false;
                table.runSides[0].lastRoundScore = left;
                table.runSides[1].lastRoundScore = right;
                then(table);
            }
        });

    [Fact]
    public void The_in_game_score_table_shows_over_the_dealt_table()
    {
        if (!HasDisplay) return;
        var shot = Shoot("score-table", Dealt + 40, 740, 655, 1505, _ => Mngr_GameUI_SP.instance!.ShowScore());
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void A_board_between_rounds_shows_the_rows_and_the_countdown()
    {
        if (!HasDisplay) return;
        var shot = Shoot("board-next-round", Dealt + 150, 740, 655, 1505, t => t.RoundEnding(10, true));
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void The_final_board_shows_the_trophy_over_the_winners()
    {
        if (!HasDisplay) return;
        // The left side's 1450 is past the 1005 target, so this round end leads to the final
        // board; 740 and 655 against 1505 above do not.
        var shot = Shoot("board-final", Dealt + 200, 1450, 900, 1005, t => t.RoundEnding(10, true));
        Assert.True(shot.Width > 0);
    }
}
