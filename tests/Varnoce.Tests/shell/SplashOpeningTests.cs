/*
 * Drives the splash scene frame by frame, from its load to the moment the main scene takes over.
 * NewApp builds an app with a fake operating system and a chosen culture, screen and data folder;
 * Boot then loads the splash scene and returns its SplashOpening. Time moves when a test steps the
 * app, so what is asserted right after Boot has to come from the load itself. Longer runs step
 * until the main scene is active, under a frame cap that turns a stuck start into a failed
 * assertion.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Varnoce.Tests.shell;

public class SplashOpeningTests
{
    /// <summary>
    /// Culture and screen size are set before any scene loads, because the splash picks its
    /// language and its layout from them. A test that shares or inspects stored files passes its
    /// own dataPath.
    /// </summary>
    private static App NewApp(string culture = "en-US", string? dataPath = null, int width = 1280, int height = 720)
    {
        var app = new App(new AppOptions { Seed = 5, DataPath = dataPath });
        app.Log.WriteToConsole = false;
        app.Os = new FakeOperatingSystem { UICulture = CultureInfo.GetCultureInfo(culture) };
        app.Screen.Width = width;
        app.Screen.Height = height;
        GameBoot.Register(app);
        return app;
    }

    private static SplashOpening Boot(App app)
    {
        app.Run(() => app.Scenes.LoadScene(SplashScene.Name));
        return app.Run(() => GameObject.FindObjectOfType<SplashOpening>()!);
    }

    [Fact]
    public void The_scene_load_starts_five_and_a_half_seconds_and_one_frame_after_the_first_frame()
    {
        // A quarter second is exact in binary, so 5.5 s is exactly 22 frames and the expected gap
        // is 5.5 + 0.25 = 5.75 s with no rounding drift.
        const float dt = 0.25f;
        using var app = NewApp();
        var splash = Boot(app);
        app.Step(dt);
        double firstFrame = app.Clock.Time;
        Assert.Equal(firstFrame, splash.FirstFrameAt);
        while (double.IsNaN(splash.LoadStartedAt) && app.Clock.Time < 20) app.Step(dt);
        Assert.Equal(5.5 + dt, splash.LoadStartedAt - firstFrame, 6);
        Assert.Equal(SplashScene.Name, app.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Main_is_activated_when_the_progress_reaches_ninety_percent_with_the_bar_full()
    {
        using var app = NewApp();
        var splash = Boot(app);
        var seen = new List<(float Progress, float Bar, string? Scene)>();
        for (int i = 0; i < 600 && app.Scenes.ActiveSceneName != MainScene.Name; i++)
        {
            app.Step();
            // LoadOperation is null until the load starts, so sampling begins there. Each sample
            // is taken after the step and keeps the scene name, which lets the frames before the
            // switch be picked out later.
            if (splash.LoadOperation is { } op) seen.Add((op.progress, splash.BarValue, app.Scenes.ActiveSceneName));
        }
        Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
        var beforeMain = seen.Where(s => s.Scene == SplashScene.Name).ToList();
        Assert.True(beforeMain.Count >= 2);
        // The bar is the progress scaled so that 0.9 fills it: a progress of 0.45 must show 0.5,
        // and 0.9 must show 1.
        foreach (var s in beforeMain) Assert.Equal(Math.Clamp(s.Progress / 0.9f, 0f, 1f), s.Bar, 5);
        var last = beforeMain[^1];
        Assert.True(last.Progress >= 0.9f);
        Assert.Equal(1f, last.Bar);
        // No frame is spent waiting once the bar is full.
        Assert.Single(beforeMain, s => s.Bar >= 1f);
        Assert.True(app.Run(() => UIManager.instance) is not null);
    }

    [Theory]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("it-IT", "Italian")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("fr-FR", "English")]
    [InlineData("de-DE", "English")]
    [InlineData("", "English")]
    public void The_first_run_takes_the_language_of_the_system(string culture, string language)
    {
        using var app = NewApp(culture);
        Boot(app);
        app.Step();
        Assert.Equal(language, app.Prefs.GetString("LocalizeId"));
        // The default of -1 tells a key that was never written from one that was stored.
        Assert.Equal(1, app.Prefs.GetInt("1stTime", -1));
        Assert.Equal(language, app.Run(() => LocalizationService.Instance!.Localization));
    }

    [Fact]
    public void A_later_run_keeps_the_stored_language()
    {
        using var app = NewApp("pt-BR");
        // A stored 1 marks the first run as done, so Italian must survive even though the system
        // culture is Brazilian Portuguese.
        app.Prefs.SetInt("1stTime", 1);
        app.Prefs.SetString("LocalizeId", "Italian");
        Boot(app);
        app.Step();
        Assert.Equal("Italian", app.Prefs.GetString("LocalizeId"));
    }

    [Fact]
    public void The_start_is_recorded_with_the_screen_keys()
    {
        using var app = NewApp(width: 1600, height: 900);
        Boot(app);
        // No step has run since Boot, so the app's clock still gives the second at which the start
        // was recorded.
        long now = new DateTimeOffset(app.Clock.UtcNow).ToUnixTimeSeconds();
        Assert.Equal(now, app.Run(() => PlayerData.LastAccessTime_long));
        Assert.Equal(900, app.Prefs.GetInt("Screenmanager Resolution Height"));
        Assert.Equal(1600, app.Prefs.GetInt("Screenmanager Resolution Width"));
        Assert.Equal(0, app.Prefs.GetInt("Screenmanager Is Fullscreen mode", -1));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_quits_before_writing_anything()
    {
        var data = Path.Combine(Path.GetTempPath(), "varnoce-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first copy is stepped once so that its files exist before the snapshot; without
            // them the comparison further down would prove nothing.
            using var first = NewApp(dataPath: data);
            Boot(first);
            first.Step();

            var before = Snapshot(data);
            Assert.NotEmpty(before);
            first.Clock.Advance(100f);

            // Disposed by hand rather than with using, so that anything written while it shuts
            // down is also in the second snapshot.
            var second = NewApp(dataPath: data);
            var other = Boot(second);
            second.Step();
            Assert.True(other.StepsAside);
            Assert.True(second.HasQuit);
            Assert.Null(second.Run(() => LocalizationService.Instance));
            second.Dispose();
            Assert.Equal(before, Snapshot(data));

            Assert.False(first.HasQuit);
            // Disposing the first copy must release the lock, which the third copy proves by not
            // stepping aside. The using disposes the first copy again at the end of the block, so
            // Dispose has to stand a second call. The block also closes the third copy before the
            // folder is deleted.
            first.Dispose();
            using var third = NewApp(dataPath: data);
            Assert.False(Boot(third).StepsAside);
        }
        finally { Directory.Delete(data, true); }
    }

    // Every file of the data folder but the log, with its bytes.
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".log") && !f.EndsWith(SingleInstance.LockFileName)).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>
    /// The rows cross two screen shapes with and without a 44-pixel left inset. At 1024x768 the
    /// intro is 2100x1550, but with the inset it gets the same 1920x1080 times 1.22 as the wide
    /// screen, so the inset wins over the shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1920f, 1080f)]
    [InlineData(1024, 768, 0f, 2100f, 1550f)]
    [InlineData(1280, 720, 44f, 1920f * 1.22f, 1080f * 1.22f)]
    [InlineData(1024, 768, 44f, 1920f * 1.22f, 1080f * 1.22f)]
    public void The_intro_is_sized_for_notch_first_then_tablet(int w, int h, float safeLeft, float iw, float ih)
    {
        using var app = NewApp(width: w, height: h);
        // The inset has to be in place before Boot, since the size is read with no step in
        // between.
        if (safeLeft > 0) app.Screen.SafeAreaOverride = new Engine.Rect(safeLeft, 0, w - safeLeft, h);
        var splash = Boot(app);
        var size = app.Run(() => splash.gameObject.Find("Intro")!.transform.sizeDelta);
        Assert.Equal(new Vector2(iw, ih), size);
    }

    [Fact]
    public void The_shine_pulses_between_half_and_full_alpha()
    {
        using var app = NewApp();
        var splash = Boot(app);
        var shine = app.Run(() => splash.gameObject.Find("Intro/shine")!.GetComponent<Engine.UI.Graphic>()!);
        app.StepSeconds(3.1f);
        var seen = new List<float>();
        for (int i = 0; i < 120; i++) { app.Step(); seen.Add(shine.color.a); }
        // Sampled frames may miss the exact turning points, hence the small margins. Checking both
        // ends means a constant alpha fails.
        Assert.InRange(seen.Min(), 0.49f, 0.52f);
        Assert.InRange(seen.Max(), 0.98f, 1.001f);
    }

    [Fact]
    public void The_intro_motions_reach_their_marks()
    {
        using var app = NewApp();
        var splash = Boot(app);
        app.StepSeconds(3f);
        app.Run(() =>
        {
            var intro = splash.gameObject.Find("Intro")!;
            Assert.Equal(0.39f, intro.Find("Logo")!.transform.localScale.X, 3);
            // Compared without rounding, unlike the single coordinates around it, so this motion
            // has to land exactly on its end value.
            Assert.Equal(new Vector3(0.35f, 0.35f, 1f), intro.Find("Cards_Group")!.transform.localScale);
            Assert.Equal(-310f, intro.Find("Cards_Group/ace")!.transform.localPosition.X, 3);
            Assert.Equal(-43f, intro.Find("Cards_Group/king")!.transform.localPosition.X, 3);
            Assert.Equal(553f, intro.Find("Cards_Group/jack")!.transform.localPosition.X, 3);
            Assert.Equal(1f, intro.Find("shine2")!.transform.localScale.X, 3);
            Assert.True(splash.gameObject.Find("Opening/Loading")!.activeSelf);
            Assert.Equal(new Color(1, 1, 1, 1), intro.GetComponent<Engine.UI.Graphic>()!.color);
            Assert.Equal(80f / 255f, intro.Find("sunburstBig")!.GetComponent<Engine.UI.Graphic>()!.color.a, 3);
            Assert.Equal(1f, intro.Find("sunburstBig")!.transform.localScale.X, 3);
        });
    }

    [Fact]
    public void The_bar_rises_in_at_least_ten_steps_while_the_start_menu_is_made()
    {
        using var app = NewApp();
        var splash = Boot(app);
        var progress = new List<float>();
        for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++)
        {
            app.Step();
            if (splash.LoadOperation is { } op && app.Scenes.ActiveSceneName == SplashScene.Name) progress.Add(op.progress);
        }
        Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
        // Neighbouring samples are paired and the rises counted: 0.1, 0.1, 0.2 holds one rise. A
        // load that jumps straight to 0.9 would give one at most and fail.
        int steps = progress.Zip(progress.Skip(1)).Count(p => p.Second > p.First && p.First < 0.9f);
        Assert.True(steps >= 10, $"the progress rose in {steps} steps: {string.Join(" ", progress.Select(p => p.ToString("0.00", CultureInfo.InvariantCulture)))}");
        // It never falls back, and it stops at 0.9 until the scene is let in.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        // Everything the start menu shows was made while the bar moved.
        Assert.All(GameArt.StartMenuPaths(), p => Assert.NotNull(ArtCache.Warm(p)));
    }

    [Fact]
    public void The_start_menu_draws_no_picture_the_load_did_not_make()
    {
        using var app = NewApp();
        Boot(app);
        // Splits the list of loaded assets: the first splashLoads entries came with the splash and
        // the rest later. This relies on LoadedAssets keeping load order.
        int splashLoads = app.Resources.LoadedAssets.Count;
        for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++) app.Step();
        app.Step();
        app.Step();
        Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
        // Drawn paths the splash and the first frames of the menu loaded: all made ahead of need.
        var drawn = ArtCache.DrawnPaths.ToHashSet();
        var made = GameArt.StartMenuPaths().ToHashSet();
        // Looks at the whole list, splash entries included, so a drawn picture the splash loads
        // has to be in StartMenuPaths as well as in SplashPaths, which the last assertion checks.
        var missing = app.Resources.LoadedAssets.Where(drawn.Contains).Where(p => !made.Contains(p)).ToList();
        Assert.True(missing.Count == 0, $"drawn in the frame that builds the menu (add them to GameArt.StartMenuPaths): {string.Join(", ", missing)}");
        Assert.All(app.Resources.LoadedAssets.Take(splashLoads).Where(drawn.Contains), p => Assert.Contains(p, GameArt.SplashPaths));
    }

    [Fact]
    public void The_error_dialog_the_menu_builds_takes_its_frame_and_marks_from_the_made_art()
    {
        using var app = NewApp();
        Boot(app);
        for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++) app.Step();
        app.Step();
        Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
        // Drawn by hand in the frame that builds the menu, they would be drawn again on every start.
        var sprites = app.Run(() => new[] { ErrorPopUp.Frame(), ErrorPopUp.XMark(), ErrorPopUp.WarnMark() });
        // Must keep the order of the sprites above, as the loop pairs them by index.
        var paths = new[] { GameArt.DialogFramePath, GameArt.XMarkPath, GameArt.WarnMarkPath };
        for (int i = 0; i < paths.Length; i++)
        {
            Assert.Contains(paths[i], app.Resources.LoadedAssets);
            // Compares references, so a dialog that drew an identical picture of its own would
            // still fail.
            Assert.Same(ArtCache.Warm(paths[i]), sprites[i]);
        }
    }
}
