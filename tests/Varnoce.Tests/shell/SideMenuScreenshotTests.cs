/*
 * Takes two screenshots of the side menu's open strip over the mode menu, one of them with the
 * messages panel open. Shoot queues three timed steps on the side menu itself: show the mode menu
 * with its dots, open the strip, then measure where the first toggle landed. The measured point is
 * checked in the finished picture, so the steps must run in that order and before the picture is
 * taken.
 */
using Varnoce.Tests.accounts;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

[Collection("raylib")]
public class SideMenuScreenshotTests
{
    [DisplayFact]
    public void The_open_strip_draws_over_the_mode_menu() => Shoot("sidemenu-open.png", messages: false);

    [DisplayFact]
    public void The_messages_panel_draws_beside_the_open_strip() => Shoot("sidemenu-messages.png", messages: true);

    private static void Shoot(string file, bool messages)
    {
        Vector2 tile = default;
        var shot = MainSceneWindow.Shoot(Path.GetFileNameWithoutExtension(file), 110, onStart: a =>
        {
            AccountSteps.LogIn();
            PlayerData.PF_loginType = "3";
            var side = MenuMngr_SideMenu.instance!;
            // After the first frame, which shows the start menu.
            side.Invoke("modes", () =>
            {
                foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
                NW_MultiplayerMenu.instance!.gameObject.SetActive(true);
                side.setNotifcationWAnimation(true, 2);
                side.setNotifcationWAnimation(true, 1);
            }, 0.2f);
            side.Invoke("open", () =>
            {
                side.Open();
                if (messages) side.StripToggle("5")!.isOn = true;
            }, 1.0f);
            // Measured half a second after Open, so that the strip has finished sliding and the
            // point is its resting place.
            side.Invoke("measure", () =>
            {
                var t = side.StripToggle("1")!.transform;
                tile = RectTransformUtility.WorldToScreenPoint(t, t.position);
            }, 1.5f);
        }, seed: 8);
        Assert.Equal(1280, shot.Width);
        // The first toggle's tile shows where the open strip puts it.
        var px = shot.GetPixel((int)tile.X, (int)tile.Y);
        Assert.True(tile.X > 0 && tile.X < 120, $"tile at {tile}");
        // Blue must exceed red by more than 0.1, which tells the tile from a neutral grey.
        Assert.True(px.b > px.r + 0.1f, $"tile colour {px.ToHex()}");
    }
}
