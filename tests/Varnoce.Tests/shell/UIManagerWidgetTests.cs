/*
 * Checks the input side of the built screens: the drag threshold, the click sounds wired to
 * buttons and toggles, the rules page, the invitation popup and the test buttons. Most tests boot
 * through UIManagerStartupTests.NewMainApp, add their own objects under the canvas while the app
 * has not stepped, and then run frames. The click wiring is spread over many frames, so a test
 * that looks at listeners first calls UntilWired, which steps until MenuMngr_SideMenu.ButtonsDone
 * is set.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

public class UIManagerWidgetTests
{
    /// <summary>
    /// The scale is measured against 1920 by 1080. A width of 5184 gives 2.7 and 40.5, cut to 40; a
    /// width of 960 gives 0.5 and 7.5, cut to 7. The fraction is dropped, not rounded.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 15)]
    [InlineData(5184, 2916, 40)]
    [InlineData(960, 540, 7)]
    [InlineData(3840, 2160, 30)]
    public void The_drag_threshold_is_the_canvas_scale_times_fifteen_in_whole_pixels(int w, int h, int threshold)
    {
        using var app = UIManagerStartupTests.NewMainApp(w, h);
        // No step is needed first, since the threshold is already set while the scene loads.
        Assert.Equal(threshold, app.Run(() => EventSystem.current!.pixelDragThreshold));
    }

    // The start wires every button's click a few at a time; the more screens, the longer it takes.
    [Fact]
    public void A_scale_factor_of_2_7_gives_40()
    {
        Assert.Equal(40, UIManager.DragThresholdFor(2.7f));
        Assert.Equal(15, UIManager.DragThresholdFor(1f));
        // Half a pixel is dropped here as well: 0.5 times 15 is 7.5, and rounding to the nearest
        // even number would give 8.
        Assert.Equal(7, UIManager.DragThresholdFor(0.5f));
    }

    /// <summary>
    /// The click rule goes by the sprite's name, so a blank 4 by 4 texture is enough for the
    /// picture.
    /// </summary>
    private static Sprite Named(string name) => new(new Texture2D(4, 4), new Engine.Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, name);

    /// <summary>
    /// Builds one case for the click rule. With a label the text is the target graphic and the
    /// sprite argument merely adds an Image without a sprite beside it; without a label the Image
    /// is the target and carries the named sprite, or none for null. With target false the button
    /// gets no graphic at all.
    /// </summary>
    private static Button AddButton(GameObject parent, string name, string? sprite, bool label, bool target = true)
    {
        var go = new GameObject(name, parent);
        var button = go.AddComponent<Button>();
        if (!target) return button;
        if (label)
        {
            var t = go.AddComponent<Text>();
            button.targetGraphic = t;
            if (sprite is not null) go.AddComponent<Image>();
        }
        else
        {
            var img = go.AddComponent<Image>();
            img.sprite = sprite is null ? null : Named(sprite);
            button.targetGraphic = img;
        }
        return button;
    }

    [Fact]
    public void Buttons_click_by_their_sprite_name_or_their_label_and_every_toggle_clicks()
    {
        using var app = UIManagerStartupTests.NewMainApp();
        var (bell, icon, text, bare, noTarget, toggles) = app.Run(() =>
        {
            var area = new GameObject("TestArea", UIManager.myTransform!.gameObject);
            // The area is switched off to show that the wiring also reaches buttons and toggles on
            // inactive screens.
            area.SetActive(false);
            var ts = Enumerable.Range(0, 7).Select(i => new GameObject("T" + i, area).AddComponent<Toggle>()).ToArray();
            return (AddButton(area, "bell", "w_bell", false), AddButton(area, "icon", "some_icon", false),
                    AddButton(area, "text", "some_icon", true), AddButton(area, "bare", null, false),
                    AddButton(area, "none", "w_bell", false, target: false), ts);
        });
        // The objects were added before the first step, so the wiring that runs over the coming
        // frames finds them.
        UntilWired(app);
        Assert.True(app.Run(() => MenuMngr_SideMenu.ButtonsDone));
        // A count of exactly one also shows that no button was wired twice.
        Assert.Equal(1, bell.onClick.ListenerCount);
        // An image target whose sprite is not a click sprite stays silent, while the label below
        // is enough by itself. A missing sprite or a missing target graphic gives no click either.
        Assert.Equal(0, icon.onClick.ListenerCount);
        Assert.Equal(1, text.onClick.ListenerCount);
        Assert.Equal(0, bare.onClick.ListenerCount);
        Assert.Equal(0, noTarget.onClick.ListenerCount);
        Assert.All(toggles, t => Assert.Equal(1, t.onValueChanged.ListenerCount));
    }

    [Fact]
    public void The_click_wiring_is_spread_over_frames()
    {
        using var app = UIManagerStartupTests.NewMainApp();
        app.Step();
        Assert.False(app.Run(() => MenuMngr_SideMenu.ButtonsDone));
        // Starts at one because the step above already ran a frame. The limit of 1000 makes wiring
        // that never finishes fail the assertions below instead of hanging the run.
        int frames = 1;
        while (!app.Run(() => MenuMngr_SideMenu.ButtonsDone) && frames < 1000) { app.Step(); frames++; }
        Assert.True(frames > 13, $"{frames} frames");
        Assert.True(app.Run(() => MenuMngr_SideMenu.ButtonsDone));
    }

    // The click wiring pauses after every tenth button, so it takes longer as screens gain buttons.
    private static void UntilWired(App app)
    {
        // Gives up after 3000 frames without an assertion, so the caller's own checks have to show
        // wiring that did not finish.
        for (int frames = 0; !app.Run(() => MenuMngr_SideMenu.ButtonsDone) && frames < 3000; frames++) app.Step();
        app.StepSeconds(0.1f);
    }

    [Fact]
    public void A_toggle_clicks_on_and_off()
    {
        using var app = UIManagerStartupTests.NewMainApp();
        var audio = new NullAudioBackend();
        // The backend records the names of the clips it is asked to play, which lets the test
        // count clicks without any sound output.
        app.Audio = audio;
        var toggle = app.Run(() =>
        {
            var t = new GameObject("Switch", UIManager.myTransform!.gameObject).AddComponent<Toggle>();
            return t;
        });
        UntilWired(app);
        // Flips whatever state the toggle has, so the test does not depend on its starting value.
        // Across the two flips it goes both on and off.
        app.Run(() => toggle.isOn = !toggle.isOn);
        app.StepSeconds(1f);
        app.Run(() => toggle.isOn = !toggle.isOn);
        // The game boots with its click, so both changes must be heard.
        var click = app.Run(() => SoundManager.instance!.clickSound);
        Assert.NotNull(click);
        // Counts by the click's name, so other sounds played meanwhile do not matter.
        Assert.Equal(2, audio.Played.Count(n => n == click!.name));
    }

    [Fact]
    public void Every_button_of_the_built_screens_meets_the_click_rule_except_the_notification_icons()
    {
        using var app = UIManagerStartupTests.NewMainApp();
        UntilWired(app);
        app.Run(() =>
        {
            // Inactive objects are included because start-up hides most screens.
            var buttons = UIManager.myTransform!.gameObject.GetComponentsInChildren<Button>(includeInactive: true);
            // Assert.All passes on an empty list, so this makes sure there were buttons to check.
            Assert.True(buttons.Length > 20);
            // A button counts as silent when it has no listener or when the rule itself denies it
            // the sound, so wiring and rule must agree.
            var silent = buttons.Where(b => b.onClick.ListenerCount == 0 || !UIManager.GetsClickSound(b))
                                .Select(b => b.gameObject.PathFromRoot).ToList();
            // The side menu's arrows show the pointer images and its catcher loses its sprite: none is a click sprite.
            // The player card's avatar shows the player's picture, which is no click sprite either.
            string[] sideMenu = { "SideMenu/ContentHolders/HiddenCloseButton", "Settings_General/Arrow_SideMenu", "Settings_General/WhatsNew/btn", "Settings_Gameplay/Arrow_SideMenu", "UserInfo/Holder/Profile/Avatar/Mask/AvatarImage" };
            // The notification icons match anywhere in the path, the other exceptions by the end
            // of the path. A new silent button fails here and the message gives its path.
            Assert.All(silent, p => Assert.True(p.Contains("NotifIcons") || sideMenu.Any(p.EndsWith), p));
        });
    }

    /// <summary>
    /// Italian has a page setting of its own. English and Spanish have none here, so both open the
    /// page under the plain RulesPageUrl key.
    /// </summary>
    [Theory]
    [InlineData("Italian", "https://rules.test/it")]
    [InlineData("English", "https://rules.test/en")]
    [InlineData("Spanish", "https://rules.test/en")]
    public void The_rules_button_opens_the_page_of_the_language(string language, string url)
    {
        using var app = UIManagerStartupTests.NewMainApp();
        app.Settings.Set("RulesPageUrl", "https://rules.test/en");
        app.Settings.Set("RulesPageUrl_Italian", "https://rules.test/it");
        var os = new FakeOperatingSystem();
        app.Os = os;
        app.Step();
        app.Run(() =>
        {
            // The language changes after start-up, so the button has to choose its page when it is
            // clicked and not when it is wired.
            LocalizationService.Instance!.Localization = language;
            UIManager.myTransform!.Find("Rules/Content/BG/0")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        });
        Assert.Equal(new[] { url }, os.OpenedUrls);
    }

    [Fact]
    public void The_invitation_popup_answers_close_it()
    {
        using var app = UIManagerStartupTests.NewMainApp();
        app.Step();
        app.Run(() =>
        {
            var ui = UIManager.instance!;
            foreach (var answer in new[] { "NoBtn", "YesBtn" })
            {
                // Opened again for each answer, because the previous one has just closed it.
                ui.GameInvitePopUp!.SetActive(true);
                ui.GameInvitePopUp.Find(answer)!.GetComponent<Button>()!.onClick.Invoke();
                Assert.False(ui.GameInvitePopUp.activeSelf);
            }
            Assert.NotNull(ui.GameInviteMessageText);
        });
    }

    [Fact]
    public void Test_buttons_hide_unless_test_mode_is_on()
    {
        foreach (var mode in new[] { false, true })
        {
            var app = new App();
            app.Log.WriteToConsole = false;
            if (mode) app.Settings.Set("TestMode", "1");
            GameBoot.Register(app);
            GameObject? dev = null;
            app.Run(() =>
            {
                // Subscribed before LoadScene so that the button is in testButtons by the time the
                // first step hides them. Adding it after that step would leave it visible in both
                // modes.
                app.Scenes.SceneLoaded += _ =>
                {
                    dev = new GameObject("DevButton", UIManager.myTransform!.Find("GameplayManager")!.gameObject);
                    UIManager.instance!.testButtons.Add(dev);
                };
                app.Scenes.LoadScene(MainScene.Name);
            });
            app.Step();
            Assert.Equal(mode, dev!.activeSelf);
            app.Dispose();
        }
    }
}
