/*
 * Checks the online table screen against its templates: that the paths it looks up exist, how
 * missing objects are treated, what the score button opens, and which buttons get a click sound.
 * The path test reads the constants of Mngr_GameUI.Paths by reflection, so a newly added path is
 * covered without a change here. Tests of single controls build bare objects, while the others
 * work on a whole table from OnlineViews or OnlineTableApp.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

public class TableScreenTests
{
    /// <summary>
    /// IsLiteral keeps the public const strings; a static readonly field would be passed over and
    /// go unchecked.
    /// </summary>
    private static IEnumerable<string> PathsOf(Type paths) =>
        paths.GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

    [Theory]
    [InlineData(GameplayManager.MultiIPhone)]
    [InlineData(GameplayManager.MultiIPad)]
    public void Every_path_of_the_online_table_screen_is_in_its_template(string layout)
    {
        using var t = new Tables();
        Game.RegisterTemplates(t.App);
        var screen = t.App.Resources.InstantiateTemplate(GameplayManager.TemplateFolder + layout, null)!;
        var ui = screen.GetComponent<Mngr_GameUI>()!;
        var paths = PathsOf(typeof(Mngr_GameUI.Paths)).ToList();
        // An empty list would let the loop below pass without checking a single path.
        Assert.NotEmpty(paths);
        foreach (var path in paths) Assert.NotNull(ui.Require(path));

        ui.ShowConfirmExitGame();
        Assert.True(ui.Require(Mngr_GameUI.Paths.ExitGamePopup).activeSelf);
    }

    [Fact]
    public void A_missing_required_object_fails_loudly_and_an_optional_one_answers_none()
    {
        using var t = new Tables();
        var ui = new GameObject("Bare screen").AddComponent<Mngr_GameUI>();
        var error = Assert.Throws<InvalidOperationException>(() => ui.Require(Mngr_GameUI.Paths.BigScoreCanvas));
        Assert.Contains(Mngr_GameUI.Paths.BigScoreCanvas, error.Message);
        // FindChild answers null where Require throws, so callers of FindChild have to handle an
        // absent object.
        Assert.Null(ui.FindChild(Mngr_GameUI.Paths.ExitGamePopup));
    }

    [Fact]
    public void The_score_button_opens_the_score_popup_and_leaves_the_round_s_board_closed()
    {
        using var t = new OnlineViews(players: 2);
        var ui = Mngr_GameUI.instance!;
        ui.OnButtonClicked_Score();
        t.Frames(2);
        Assert.True(ScoreCanvas.Instance!.gameObject.activeInHierarchy);
        Assert.False(Mngr_GameUI.IsShowingScoreboard);
        Assert.False(Mngr_GameUI.IsShowingPlayerLeft);
    }

    [Fact]
    public void The_opening_label_is_optional_on_the_return_melds_control()
    {
        using var t = new Tables();
        var control = new GameObject("ReturnRunsToHand");
        // Called before the label exists, to show that a control without one is accepted. The same
        // call after adding the label fills it.
        ReturnRunsControl.ShowTotal(control, "#000000", 40);
        var label = new GameObject(ReturnRunsControl.Paths.Label, control).AddComponent<Text>();
        ReturnRunsControl.ShowTotal(control, "#000000", 40);
        Assert.Equal("<color=#000000>40</color> / 75", label.text);
    }

    [Fact]
    public void Shown_the_table_gives_its_text_and_known_picture_buttons_one_click_sound_however_often_it_is_shown()
    {
        using var t = new OnlineTableApp();
        var buttons = t.Table.gameObject.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true);
        var sounding = buttons.Where(b => b.targetGraphic is Engine.UI.Text
            || b.targetGraphic is Engine.UI.Image { sprite: { } s } && Game.ClickSprites.Contains(s.name)).ToList();
        var silent = buttons.Except(sounding).ToList();
        Assert.NotEmpty(sounding);
        // Counted before the table's first seconds run, so the expected increase of one covers the
        // first showing and the two repeats together. A listener added per showing would give
        // three.
        var before = buttons.ToDictionary(b => b, b => b.onClick.ListenerCount);
        t.Main.Seconds(3f);
        for (int shown = 0; shown < 2; shown++)
        {
            t.Table.gameObject.SetActive(false);
            t.Table.gameObject.SetActive(true);
            t.Main.Seconds(3f);
        }
        Assert.All(sounding, b => Assert.Equal(before[b] + 1, b.onClick.ListenerCount));
        Assert.All(silent, b => Assert.Equal(before[b], b.onClick.ListenerCount));
    }
}
