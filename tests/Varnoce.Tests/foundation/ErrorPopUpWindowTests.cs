/*
 * Draws the popup and the loading panel in a real window and samples three pixels, with colour
 * ranges in place of exact values.
 */
using Engine;

namespace Varnoce.Tests.foundation;

[Collection("raylib")]
public class ErrorPopUpWindowTests
{
    [DisplayFact]
    public void The_popup_is_drawn_over_the_start_menu_and_the_loading_panel()
    {
        var img = MainSceneWindow.Shoot("popup", 8, (_, frame) =>
        {
            // Both are put up once, at frame 3, loading panel first, so the dialog has to cover
            // it.
            if (frame != 3) return;
            ErrorPopUp.LockedPopup("Please wait", true, false);
            ErrorPopUp.ShowError("Something went wrong", false, null, true, true, false);
        });
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // The canvas is 2/3 of its 1920 x 1080 design here; the dialog sits in the middle.
        var body = img.GetPixel(640 - 300, 360);
        Assert.True(body.R8 > 235 && body.G8 > 230 && body.B8 > 215, $"panel body {body}");
        var band = img.GetPixel(640 + 200, 202);
        Assert.True(band.B8 > band.R8 + 30 && band.R8 < 60, $"title band {band}");
        // Bottom left, well outside the dialog: dark here means the dimming reaches the window's
        // edge.
        var corner = img.GetPixel(30, 690);
        Assert.True(corner.R8 < 60 && corner.G8 < 60 && corner.B8 < 80, $"dimmed corner {corner}");
    }
}
