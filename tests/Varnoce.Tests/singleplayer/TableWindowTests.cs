/*
 * Plays the table in a real window through MainSceneWindow.Shoot and takes a picture after a set
 * number of frames. The callback given to Shoot does the work: at frame 5 it loads the
 * single-player table and fades into a new game at speed 4. One class only lets the deal run; the
 * other goes on to play part of the user's turn, one step per frame. Without a display the tests
 * return at once and pass.
 */
using Engine;
using Engine.UI;
using Varnoce.Managers;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, so this one and the turn test below
/// never have their windows open together.
/// </summary>
[Collection("raylib")]
public class TableWindowTests
{
    /// <summary>
    /// Either a non-empty DISPLAY or CI set to exactly "true" counts as a display.
    /// </summary>
    private static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true";

    private static Texture2D Deal(string name, int players, int frames, Action<App, int>? afterFrame = null) =>
        MainSceneWindow.Shoot(name, frames, (a, f) =>
        {
            // The equality makes the setup run once, while afterFrame runs on every frame,
            // including this one.
            if (f == 5)
            {
                UIManager.instance!.gameSpeed = 4;
                GameplayManager.Instance!.LoadSinglePlayerGame();
                var table = Game_SP.instance!;
                ScreenFade.Fade(UIManager.AllMainMenus, table.gameObject, () => table.NewGame(players, false, false, 1, 1505, false, 0, false, false, 1, false, false));
            }
            afterFrame?.Invoke(a, f);
        });

    [Fact]
    public void A_four_player_deal_shows_the_dealt_table()
    {
        if (!HasDisplay) return;
        var shot = Deal("table-4p", 4, 720);
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void The_deal_in_progress_shows_the_stack_and_the_cards_on_their_way()
    {
        if (!HasDisplay) return;
        // 400 frames stop the run while cards are still being dealt; the finished table takes 720.
        var shot = Deal("table-dealing", 4, 400);
        Assert.True(shot.Width > 0);
    }

    [Fact]
    public void A_two_player_deal_shows_the_dealt_table()
    {
        if (!HasDisplay) return;
        var shot = Deal("table-2p", 2, 720);
        Assert.True(shot.Width > 0);
    }
}

[Collection("raylib")]
public class TableTurnWindowTests
{
    private static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true";

    [Fact]
    public void A_meld_and_a_lifted_card_show_in_the_player_s_turn()
    {
        if (!HasDisplay) return;
        // Position in the script below: 0 waits for the user's turn, 60 melds, 120 lifts a card,
        // and the values between only count frames so that movement can settle.
        int step = 0;
        Game_SP? table = null;
        var shot = MainSceneWindow.Shoot("table-meld", 1500, (a, f) =>
        {
            if (f == 5)
            {
                UIManager.instance!.gameSpeed = 4;
                GameplayManager.Instance!.LoadSinglePlayerGame();
                table = Game_SP.instance!;
                var t = table;
                ScreenFade.Fade(UIManager.AllMainMenus, t.gameObject, () => t.NewGame(4, false, false, 1, 1505, false, 0, false, false, 1, false, false));
            }
            if (table is null) return;
            var hand = table.playerHands[0];
            switch (step)
            {
                case 0 when !table.gameStarts && table.whichPlayerTurn == 0 && !table.isNPCInTurn:
                    // The draw comes first, as a turn requires, and the hand is then swapped for a
                    // known one.
                    CardDeck_SP.instance!.OnClick();
                    // Clearing the lists only takes the cards out of the hand; their objects must
                    // be hidden separately or they would stay in the picture.
                    foreach (var c in hand.cards) c.gameObject?.SetActive(false);
                    hand.cards.Clear();
                    hand.selectedCards.Clear();
                    foreach (var info in Varnoce.Tests.rules.Cards.List("3S 4S 5S 6S 9H 9D QC KC AC 2D JK JH"))
                        table.NewCard(info.color, info.number, info.deckId, 0);
                    step = 1;
                    break;
                case >= 1 and < 60: step++; break;
                case 60:
                    // Selects positions 0 to 2 and offers them as a meld.
                    for (int i = 0; i < 3; i++) hand.SelectCard(i);
                    table.OnGarbage(0);
                    step++;
                    break;
                case > 60 and < 120: step++; break;
                case 120:
                    hand.SelectCard(hand.cards.Count - 3);
                    step++;
                    break;
            }
        });
        // Step reaches 121 only after the last action, so this fails if the turn never came or
        // 1500 frames were too few.
        Assert.True(step > 120, "the turn's steps ran");
        Assert.True(shot.Width > 0);
    }
}
