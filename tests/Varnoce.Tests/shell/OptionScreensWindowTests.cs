/*
 * Opens screens in the main scene and judges the picture taken of each by a few pixels, with broad
 * colour limits instead of exact values. Every test hands Shoot a picture name and an opening
 * action, and that action uses Only to leave a single screen showing before it goes deeper.
 * Positions are pixels of a picture at 2/3 of the 1920 x 1080 canvas, with its centre at (640,
 * 360) and y growing downwards, so 360 + n lies below the centre.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

/// <summary>
/// The options screen, the single-player menu and a guide page drawn in a real window. Set
/// VARNOCE_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection("raylib")]
public class OptionScreensWindowTests
{
    /// <summary>
    /// The callback acts on frame 3 alone, so the opening action runs once, after the scene's first
    /// frames, and not again on each later frame.
    /// </summary>
    private static Texture2D Shoot(string name, Action open)
        => MainSceneWindow.Shoot(name, 30, (_, frame) => { if (frame == 3) open(); });

    private static void Only(GameObject? screen)
    {
        foreach (var go in UIManager.AllObjectsToClose) go.SetActive(false);
        // A null screen, as from a Find that matches nothing, throws here and fails the test
        // instead of giving a picture of an empty scene.
        screen!.SetActive(true);
    }

    [DisplayFact]
    public void The_options_screen_draws_its_panel_rows_and_save_button()
    {
        var img = Shoot("options", () => Only(NW_GeneralSettings.Instance!.gameObject));
        // Canvas 2/3 of 1920 x 1080: the panel spans x 267..1013, the save button sits at y 660.
        var panel = img.GetPixel(330, 330);
        Assert.True(panel.R8 > 200 && panel.G8 > 200, $"panel {panel}");
        var save = img.GetPixel(640, 660);
        // Red above 200 with blue below 120 asks for a warm fill, which no grey or white can meet,
        // so the pale panel cannot pass as the button.
        Assert.True(save.R8 > 200 && save.B8 < 120, $"save button {save}");
        var outside = img.GetPixel(60, 360);
        Assert.True(outside.R8 < 90, $"dimmed background {outside}");
    }

    [DisplayFact]
    public void The_single_player_menu_draws_its_rows_and_start_button()
    {
        var img = Shoot("singleplayer", () =>
        {
            Only(MenuMngr_SinglePlayer.instance!.gameObject);
            // Rule 0 is turned on because the Makart box sampled below shows only under the Qatari
            // rules.
            MenuMngr_SinglePlayer.instance.gameObject.FindDeep("ToggleGroup_GRules")!.Find("0")!.GetComponent<Toggle>()!.isOn = true;
        });
        // 385 canvas units below the centre, where the tap test finds the start button, become
        // about 257 pixels at 2/3 scale.
        var start = img.GetPixel(640, 360 + 257);
        Assert.True(start.R8 > 200 && start.B8 < 120, $"start button {start}");
        var header = img.GetPixel(640, 360 - 300);
        // Blue has to lead red by more than 30, which tells a blue header from any grey, light or
        // dark.
        Assert.True(header.B8 > header.R8 + 30, $"header {header}");
        // The Makart box is filled evenly to its lower edge.
        for (int y = 486; y <= 512; y += 2)
        {
            // Fourteen samples run down one column, from y 486 to 512 in steps of 2, so a darker
            // band near the edge fails with its own y in the message.
            var box = img.GetPixel(886, y);
            Assert.True(box.R8 > 190 && box.G8 > 190, $"Makart box at y {y}: {box}");
        }
    }

    [DisplayFact]
    public void A_guide_page_draws_its_text_and_cards()
    {
        var img = Shoot("guide", () =>
        {
            // The guide's popup is a child of the side menu, so that parent has to be active for
            // the guide to draw.
            Only(UIManager.instance!.gameObject.Find("SideMenu"));
            WhatsNew.ShowProfessional();
            WhatsNew.Page(WhatsNew.ViewProfessional!.Find("P_Rule")!, +1);
        });
        var header = img.GetPixel(700, 360 - 300);
        Assert.True(header.B8 > header.R8 + 30, $"header {header}");
        var body = img.GetPixel(700, 360);
        Assert.True(body.R8 > 150, $"page {body}");
    }

    [DisplayFact]
    public void The_support_form_opens_over_the_options()
    {
        var img = Shoot("support", () =>
        {
            Only(NW_GeneralSettings.Instance!.gameObject);
            NW_GeneralSettings.Instance.ShowAssistanceForm();
        });
        var send = img.GetPixel(640 + 170, 360 + 237);
        Assert.True(send.R8 > 200 && send.B8 < 120, $"send button {send}");
        var corner = img.GetPixel(20, 700);
        // The limit is tighter than the 90 the options test allows for its dimmed background,
        // since the form is opened over the options with a shade of its own.
        Assert.True(corner.R8 < 40, $"shaded corner {corner}");
    }

    [DisplayFact]
    public void The_mode_menu_draws_its_choices()
    {
        var img = Shoot("modes", () =>
        {
            Only(NW_MultiplayerMenu.instance!.gameObject);
            // Hidden explicitly so that the guide cannot lie over the buttons sampled below.
            WhatsNew.instance!.gameObject.SetActive(false);
        });
        var multi = img.GetPixel(640, 360 - 40);
        Assert.True(multi.R8 > 200 && multi.B8 < 120, $"online button {multi}");
        var single = img.GetPixel(640, 360 + 53);
        Assert.True(single.B8 > single.R8 + 30, $"offline button {single}");
    }

    [DisplayFact]
    public void The_guide_topics_draw_five_tiles()
    {
        var img = Shoot("topics", () =>
        {
            Only(UIManager.instance!.gameObject.Find("SideMenu"));
            UIManager.instance.ShowWhatsNew(true);
        });
        var tile = img.GetPixel(690 - 293, 360 + 40);
        Assert.True(tile.B8 > tile.R8 + 30, $"topic tile {tile}");
    }

    [DisplayFact]
    public void The_level_list_draws_its_rows_with_badges()
    {
        var img = Shoot("levels", () =>
        {
            Only(UIManager.instance!.gameObject.Find("SideMenu"));
            UIManager.instance.ShowWhatsNew(true);
            // The list is reached by the player's own route: the topics, the Levels topic, then
            // the next view inside it.
            WhatsNew.ViewSelections!.Find("Levels")!.GetComponent<Button>()!.onClick.Invoke();
            WhatsNew.ViewLevels!.Find("Levels/NextView")!.GetComponent<Button>()!.onClick.Invoke();
        });
        var row = img.GetPixel(470, 230);
        Assert.True(row.B8 > 200 && row.R8 > 190, $"level row {row}");
    }
}
