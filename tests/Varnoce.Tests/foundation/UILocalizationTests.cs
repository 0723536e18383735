/*
 * Checks the parts of the UI that follow the language: text labels, images and the flag menu.
 * NewApp registers a small in-memory table and then creates the LocalizationService that reads it.
 * Labels and images are built inside app.Run and start at the next app.Step; from then on a change
 * of Localization reaches them at once, so the tests look at the result without another step.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.foundation;

public class UILocalizationTests
{
    /// <summary>
    /// The doubled backslash puts a backslash and an n into the cell, so the English txtTwo holds 8
    /// characters on one line. The single \n at the end of a row is a real line break.
    /// </summary>
    private const string Table = "Key,English,Portuguese,Italian,Spanish\ntxtTwo,one\\ntwo,um\\ndois,uno\\ndue,uno\\ndos\ntxtPlay,Play,Jogar,Gioca,Jugar\n";

    /// <summary>
    /// The table is registered before the service is created, so it is there when the service looks
    /// for it. The caller disposes the app.
    /// </summary>
    private static App NewApp()
    {
        var app = new App(new AppOptions { Seed = 4 });
        app.Log.WriteToConsole = false;
        app.Resources.RegisterText(LocalizationService.LocalizationFilePath, () => Table);
        app.Run(() => new GameObject("Loc").AddComponent<LocalizationService>());
        return app;
    }

    /// <summary>
    /// The key is set before the component has started, so the label stays empty until the caller
    /// steps the app.
    /// </summary>
    private static (UILocalization Loc, Text Label) NewLabel(App app, string key) => app.Run(() =>
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        var loc = go.AddComponent<UILocalization>();
        loc.Key = key;
        return (loc, text);
    });

    [Fact]
    public void A_backslash_n_becomes_a_line_break_on_the_label_only()
    {
        using var app = NewApp();
        var (_, label) = NewLabel(app, "txtTwo");
        app.Step();
        Assert.Equal("one\ntwo", label.text);
        // The service still returns the backslash and the n; the conversion is done by the label,
        // not in the table.
        Assert.Equal("one\\ntwo", app.Run(() => LocalizationService.sGetTextByKey("txtTwo")));
    }

    [Fact]
    public void The_label_follows_every_language_change()
    {
        using var app = NewApp();
        var (_, label) = NewLabel(app, "txtPlay");
        app.Step();
        app.Run(() => LocalizationService.Instance!.Localization = "Spanish");
        // No step since the change: the label is rewritten while Localization is being set.
        Assert.Equal("Jugar", label.text);
        app.Run(() => LocalizationService.Instance!.Localization = "Portuguese");
        Assert.Equal("Jogar", label.text);
    }

    [Fact]
    public void A_key_set_before_start_shows_when_the_component_starts()
    {
        using var app = NewApp();
        var (loc, label) = NewLabel(app, "txtPlay");
        Assert.Equal("", label.text);
        app.Step();
        Assert.Equal("Play", label.text);
        // Once the component has started, setting Key writes the text straight away, unlike the
        // first key, which had to wait for the step.
        app.Run(() => loc.Key = "txtTwo");
        Assert.Equal("one\ntwo", label.text);
    }

    [Theory]
    [InlineData("txtNope", "[ERROR KEY txtNope]")]
    [InlineData("", "[EMPTY]")]
    public void A_missing_text_turns_the_label_red_and_is_logged(string key, string shown)
    {
        using var app = NewApp();
        var (loc, label) = NewLabel(app, key);
        app.Step();
        Assert.Equal(shown, label.text);
        Assert.Equal(Color.red, label.color);
        Assert.Contains(app.Log.Recent, l => l.Message == "Error Here _key: " + key);
        app.Run(() => loc.Key = "txtPlay");
        Assert.Equal("Play", label.text);
        // A valid key brings the text back but not the colour: the label stays red.
        Assert.Equal(Color.red, label.color);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        using var app = NewApp();
        var (loc, label) = NewLabel(app, "txtPlay");
        app.Step();
        app.Run(() => GameObject.DestroyImmediate(loc.gameObject));
        app.Run(() => LocalizationService.Instance!.Localization = "Italian");
        // If the destroyed component were still subscribed, the label would now read Gioca.
        Assert.Equal("Play", label.text);
    }

    /// <summary>
    /// The tests tell sprites apart by name; the 2 by 2 texture is there because a sprite needs
    /// one.
    /// </summary>
    private static Sprite Named(string name) => new(new Texture2D(2, 2), new Engine.Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100f, name);

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Italian", "it")]
    [InlineData("Spanish", "en")]
    public void The_image_follows_the_language(string language, string sprite)
    {
        using var app = NewApp();
        var img = app.Run(() =>
        {
            var go = new GameObject("Title");
            var image = go.AddComponent<Image>();
            var loc = go.AddComponent<UILocalizationImg>();
            loc.Images.AddRange(new[] { Named("en"), Named("pt"), Named("it") });
            return image;
        });
        app.Step();
        app.Run(() => LocalizationService.Instance!.Localization = language);
        Assert.Equal(sprite, img.sprite!.name);
    }

    [Fact]
    public void A_short_image_list_leaves_the_image_alone()
    {
        using var app = NewApp();
        var img = app.Run(() =>
        {
            var go = new GameObject("Title");
            var image = go.AddComponent<Image>();
            go.AddComponent<UILocalizationImg>().Images.Add(Named("en"));
            return image;
        });
        app.Step();
        // Italian takes the third image, but the list holds one. The sprite has to stay as it was,
        // with no exception.
        app.Run(() => LocalizationService.Instance!.Localization = "Italian");
        Assert.Equal("en", img.sprite!.name);
    }

    [Fact]
    public void The_flag_menu_sets_the_language_and_hides_for_ten_seconds()
    {
        using var app = NewApp();
        var (langs, group) = app.Run(() =>
        {
            var go = new GameObject("Flags");
            var g = go.AddComponent<CanvasGroup>();
            var m = go.AddComponent<LangsManager>();
            m.selectedLanguageImage = new GameObject("Flag").AddComponent<Image>();
            m.selectedLanguage = new Sprite?[] { Named("us"), Named("it"), Named("br") };
            return (m, g);
        });
        app.Run(() =>
        {
            Assert.Same(langs, LangsManager.Instance);
            langs.SetLanguage("Italian");
            Assert.Equal("Italian", LocalizationService.Instance!.Localization);
            // The flags are in the order us, it, br, so brazil selects the third. An unknown name
            // such as Klingon leaves the current flag in place.
            langs.setSelectedLanguage("brazil");
            Assert.Equal("br", langs.selectedLanguageImage!.sprite!.name);
            langs.setSelectedLanguage("Klingon");
            Assert.Equal("br", langs.selectedLanguageImage.sprite.name);
            langs.Hide();
        });
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        // 9.9 s is just short of the ten seconds, and 0.2 s more makes 10.1 s. The menu is hidden
        // through its CanvasGroup, and coming back has to restore input as well as alpha.
        app.StepSeconds(9.9f);
        Assert.Equal(0f, group.alpha);
        app.StepSeconds(0.2f);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);
    }

    [Fact]
    public void The_learn_to_play_marker_is_written_once()
    {
        using var app = NewApp();
        var langs = app.Run(() => new GameObject("Flags").AddComponent<LangsManager>());
        app.Run(langs.showOnLearnHowToPlay);
        Assert.Equal(1, app.Prefs.GetInt("2ndScreen", -1));
        // A value the method would not write itself, so a second write would show as a 1. The
        // default of -1 in GetInt tells a missing key from a stored number.
        app.Prefs.SetInt("2ndScreen", 5);
        app.Run(langs.showOnLearnHowToPlay);
        Assert.Equal(5, app.Prefs.GetInt("2ndScreen", -1));
    }
}
