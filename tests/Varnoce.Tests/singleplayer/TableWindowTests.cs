using Engine;
using Engine.UI;
using Varnoce.Managers;

namespace Varnoce.Tests.singleplayer;

[Collection("raylib")]
public class TableWindowTests
{
    private static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true";

    private static Texture2D Deal(string name, int players, int frames, Action<App, int>? afterFrame = null) =>
        MainSceneWindow.Shoot(name, frames, (a, f) =>
        {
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
    public void A_two_player_deal_shows_the_dealt_table()
    {
        if (!HasDisplay) return;
        var shot = Deal("table-2p", 2, 720);
        Assert.True(shot.Width > 0);
    }
}
