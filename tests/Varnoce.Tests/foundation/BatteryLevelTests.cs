/*
 * Tests the status bar's battery, clock, network icons and screen positions against a fake
 * operating system. Battery readings come from a temporary folder with one subfolder for each
 * supply, holding small type and capacity files. NewApp boots the main scene so that
 * BatteryLevel.Instance exists; the tests then change the fake, step time outside app.Run and read
 * the bar inside it. Network changes are noticed by a timed check, so a test must step past two
 * seconds before it expects an event.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.foundation;

public sealed class BatteryLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so the random name gives each case a folder of
    /// its own, even when runs overlap.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnoce-power-" + Guid.NewGuid().ToString("N"));

    public BatteryLevelTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// xUnit calls this after each case. An IOException during the cleanup is swallowed so that a
    /// leftover temporary folder does not fail a passing test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null capacity writes no capacity file at all, which differs from an empty one. The values
    /// end in a newline, so the reader has to cope with "80" followed by a line break.
    /// </summary>
    private void Supply(string name, string type, string? capacity)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
        if (capacity is not null) File.WriteAllText(Path.Combine(dir, "capacity"), capacity + "\n");
    }

    /// <summary>
    /// The fake system and the screen size are set before the scene loads, so the bar starts with
    /// them, and one step then runs its first frame. The caller disposes the app. The size matters
    /// to the placement tests, where 1024 by 768 counts as a tablet.
    /// </summary>
    internal static App NewApp(FakeOperatingSystem os, int width = 1280, int height = 720)
    {
        var app = new App(new AppOptions { Seed = 5 });
        app.Log.WriteToConsole = false;
        app.Os = os;
        app.Screen.Width = width;
        app.Screen.Height = height;
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(MainScene.Name));
        app.Step();
        return app;
    }

    /// <summary>
    /// The rows bracket the thresholds: 80 and 100 take icon 0, 45 and 53 take icon 1, and 0 and 14
    /// take icon 3. A charge of 0 is a valid reading and still shows the icon.
    /// </summary>
    [Theory]
    [InlineData("80", 0, "80%")]
    [InlineData("45", 1, "45%")]
    [InlineData("14", 3, "14%")]
    [InlineData("53", 1, "53%")]
    [InlineData("100", 0, "100%")]
    [InlineData("0", 3, "0%")]
    public void The_battery_shows_the_icon_of_the_first_threshold_it_reaches(string capacity, int icon, string label)
    {
        Supply("AC", "Mains", null);
        Supply("BAT0", "Battery", capacity);
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root });
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            Assert.Equal(4, bar.batterySprites.Length);
            Assert.True(bar.batteryImage!.gameObject.activeSelf);
            Assert.Same(bar.batterySprites[icon], bar.batteryImage.sprite);
            Assert.Equal(label, bar.batteryText!.text);
        });
    }

    [Fact]
    public void The_first_battery_in_name_order_is_read_and_other_supplies_are_skipped()
    {
        // The mains supply gets a capacity too, so only its type can rule it out. BAT1 is written
        // before BAT0, so the order of creation cannot explain the result of 80.
        Supply("AC", "Mains", "99");
        Supply("BAT1", "Battery", "14");
        Supply("BAT0", "Battery", "80");
        Supply("ucsi-source-psy", "USB", "50");
        Assert.Equal(80, BatteryLevel.ReadCapacity(_root));
    }

    /// <summary>
    /// Covers no battery at all, text that is not a number, a number above 100 and a blank file;
    /// all four end as -1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("full")]
    [InlineData("140")]
    [InlineData("")]
    public void Without_a_readable_battery_the_icon_hides_and_the_label_empties(string? capacity)
    {
        // The mains reads 100, so taking it by mistake would show a full battery where none is
        // expected.
        Supply("AC", "Mains", "100");
        if (capacity is not null) Supply("BAT0", "Battery", capacity);
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root });
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            Assert.Equal(-1, bar.batteryLevel);
            Assert.False(bar.batteryImage!.gameObject.activeSelf);
            Assert.Equal("", bar.batteryText!.text);
            Assert.Equal(-1f, bar.GetBatteryLevel());
        });
    }

    /// <summary>
    /// An absent folder gives the same -1 as an absent battery, and no exception.
    /// </summary>
    [Fact]
    public void A_missing_power_supply_folder_reads_as_no_battery() => Assert.Equal(-1, BatteryLevel.ReadCapacity(Path.Combine(_root, "absent")));

    [Fact]
    public void The_clock_shows_the_local_time_and_follows_it()
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root });
        var first = app.Run(() => BatteryLevel.Instance!.timeText!.text);
        Assert.Equal(app.Clock.Now.ToString("HH:mm"), first);
        // In 121 s at least two minute boundaries pass, so the text must differ whatever second
        // the clock started at.
        app.StepSeconds(121f);
        Assert.Equal(app.Clock.Now.ToString("HH:mm"), app.Run(() => BatteryLevel.Instance!.timeText!.text));
        Assert.NotEqual(first, app.Run(() => BatteryLevel.Instance!.timeText!.text));
    }

    [Fact]
    public void A_start_with_a_network_raises_nothing_and_a_loss_raises_one_event_within_two_seconds()
    {
        var os = new FakeOperatingSystem { BatteryRoot = _root, InternetReachability = NetworkReachability.ViaLocalArea };
        using var app = NewApp(os);
        var seen = new List<NetworkReachability>();
        // Added after the boot, so this handler sees only what later checks raise; the ten quiet
        // seconds show that the starting state is not reported as a change.
        app.Run(() => BatteryLevel.OnNetworkChanged += seen.Add);
        app.StepSeconds(10f);
        Assert.Empty(seen);

        os.InternetReachability = NetworkReachability.NotReachable;
        // Just over the two seconds between checks, so one check is sure to have seen the loss.
        app.StepSeconds(2.05f);
        Assert.Equal(new[] { NetworkReachability.NotReachable }, seen);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            // The off mark comes on beside the Wi-Fi icon, which is not hidden by the loss.
            Assert.True(bar.NetworkTypeOff!.activeSelf);
            Assert.True(bar.NetworkTypeWifi!.activeSelf);
            Assert.Equal(NetworkReachability.NotReachable, BatteryLevel._currentNetworkReachability);
        });
        // The event marks the change and not the state: several more checks while still offline
        // add nothing.
        app.StepSeconds(10f);
        Assert.Single(seen);

        os.InternetReachability = NetworkReachability.ViaCarrier;
        // On the return the off mark goes and the icon of the new network replaces the old one.
        app.StepSeconds(2.05f);
        Assert.Equal(new[] { NetworkReachability.NotReachable, NetworkReachability.ViaCarrier }, seen);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            Assert.False(bar.NetworkTypeOff!.activeSelf);
            Assert.True(bar.NetworkTypeData!.activeSelf);
            Assert.False(bar.NetworkTypeWifi!.activeSelf);
        });

        // A switch between two networks is not a change.
        os.InternetReachability = NetworkReachability.ViaLocalArea;
        app.StepSeconds(6f);
        Assert.Equal(2, seen.Count);
        // The stored reachability follows the switch to the local network, but the icon still
        // shows mobile data. Code that needs the present network must read the stored value and
        // not the icon.
        app.Run(() => Assert.True(BatteryLevel.Instance!.NetworkTypeData!.activeSelf));
        Assert.Equal(NetworkReachability.ViaLocalArea, app.Run(() => BatteryLevel._currentNetworkReachability));
    }

    [Fact]
    public void A_start_without_a_network_reports_the_loss_at_the_first_check()
    {
        var os = new FakeOperatingSystem { BatteryRoot = _root, InternetReachability = NetworkReachability.NotReachable };
        var seen = new List<NetworkReachability>();
        // Built by hand because NewApp loads the scene and steps before it returns, which would be
        // too early for this handler. Here the handler is in place before the bar exists.
        var app = new App(new AppOptions { Seed = 5 });
        app.Log.WriteToConsole = false;
        app.Os = os;
        GameBoot.Register(app);
        app.Run(() =>
        {
            BatteryLevel.OnNetworkChanged += seen.Add;
            app.Scenes.LoadScene(MainScene.Name);
        });
        using (app)
        {
            // Long enough for more than one check, so the single event also shows that the loss is
            // not repeated.
            app.StepSeconds(5f);
            Assert.Equal(new[] { NetworkReachability.NotReachable }, seen);
        }
    }

    [Fact]
    public void During_an_online_game_the_game_network_hears_of_the_change_too()
    {
        var os = new FakeOperatingSystem { BatteryRoot = _root };
        using var app = NewApp(os);
        var net = app.Run(() =>
        {
            // The network component and the game model are both in place before the connection
            // drops, because the test needs a running online game to hear of it.
            var n = new GameObject("GameConnector").AddComponent<GameNetwork>();
            n.Init();
            Game.CreateModel();
            return n;
        });
        os.InternetReachability = NetworkReachability.NotReachable;
        app.StepSeconds(2.05f);
        // The coming-back steps run: re-entering, with the two 10-s timers armed.
        Assert.True(app.Run(() => GameNetwork.IsAppFromBackground));
        // IsInvoking is true only while a delayed call is pending, so this shows both timers armed
        // and not yet fired.
        Assert.True(app.Run(() => net.IsInvoking(nameof(GameNetwork.HideLoadingPopup)) && net.IsInvoking(nameof(GameNetwork.resetIsAppFromBackground))));
    }

    // Each screen's place on a phone with a notch (safe area right of the left edge), then a
    // place that keeps the scale it found, here the tablet game's 1.
    [Theory]
    [InlineData("", -211f, -45f, 1.35f)]
    [InlineData("Gameplay", -211f, -37f, 1.35f)]
    [InlineData("Messages", 277f, -75f, 1.35f)]
    [InlineData("Global Chat", 230f, -135f, 1.35f)]
    [InlineData("Table iPhoneX", -211f, -45f, 1.35f)]
    public void A_notch_phone_has_its_own_places(string screen, float x, float y, float scale)
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root }, 2436, 1125);
        // The area leaves 44 pixels free on the left and, since 44 + 2348 is 2392 of 2436, 44 on
        // the right. It is set after the boot, so RepositionGoOn has to read it when called.
        app.Screen.SafeAreaOverride = new Rect(44, 0, 2348, 1125);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            bar.RepositionGoOn(screen);
            Assert.Equal(new Vector2(x, y), bar.transform.anchoredPosition);
            Assert.Equal(scale, bar.transform.localScale.X);
        });
    }

    [Theory]
    [InlineData("Messages")]
    [InlineData("Global Chat")]
    [InlineData("Table iPhoneX")]
    public void Only_the_default_place_resets_the_scale(string screen)
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root }, 1024, 768);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            // The tablet game sets the scale to 1 first. From the usual 1.35 the test could not
            // tell a kept scale from a reset one.
            bar.RepositionGoOn("Gameplay");
            bar.RepositionGoOn(screen);
            Assert.Equal(1f, bar.transform.localScale.X);
            // TableList has no place of its own, so it takes the default one, which puts 1.35
            // back.
            bar.RepositionGoOn("TableList");
            Assert.Equal(1.35f, bar.transform.localScale.X);
        });
    }

    /// <summary>
    /// Without a notch "Table iPhoneX" lands on the default place. Only the game place differs
    /// between the two sizes: the tablet moves it from -159 to -133 and uses scale 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "", -162.6004f, -45f, 1.35f)]
    [InlineData(1280, 720, "Messages", 165f, -75f, 1.35f)]
    [InlineData(1280, 720, "Global Chat", 230f, -135f, 1.35f)]
    [InlineData(1280, 720, "Gameplay", -159f, -38.8f, 1.35f)]
    [InlineData(1024, 768, "Gameplay", -133f, -38.8f, 1f)]
    [InlineData(1024, 768, "Table iPhoneX", -162.6004f, -45f, 1.35f)]
    public void The_bar_is_placed_for_each_screen(int w, int h, string screen, float x, float y, float scale)
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root }, w, h);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            // Hidden first, so the last check proves that placing the bar also shows it.
            bar.gameObject.SetActive(false);
            bar.RepositionGoOn(screen);
            var t = bar.transform;
            Assert.Equal(new Vector2(x, y), t.anchoredPosition);
            Assert.Equal(scale, t.localScale.X);
            Assert.True(bar.gameObject.activeSelf);
        });
    }

    [Fact]
    public void A_tablet_game_places_the_bar_on_screen()
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root }, 1024, 768);
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            bar.RepositionGoOn("Gameplay");
            var canvas = UIManager.myTransform!;
            var corners = bar.transform.GetWorldCorners();
            var area = canvas.rect;
            // Each corner's height must lie within the canvas, edges included; the horizontal
            // position is not part of this check.
            Assert.All(corners, c => Assert.True(c.Y >= area.yMin && c.Y <= area.yMax, $"{c} outside {area}"));
        });
    }

    [Fact]
    public void The_window_change_picks_the_game_the_lobby_or_the_default_place()
    {
        using var app = NewApp(new FakeOperatingSystem { BatteryRoot = _root });
        app.Run(() =>
        {
            var bar = BatteryLevel.Instance!;
            TablesManager.instance!.gameObject.SetActive(true);
            // Moves the bar away from the default place first, so that finding it there afterwards
            // proves OnChangeWindow moved it.
            bar.RepositionGoOn("Messages");
            bar.OnChangeWindow();
            Assert.Equal(new Vector2(-162.6004f, -45f), bar.transform.anchoredPosition);
            TablesManager.instance.gameObject.SetActive(false);
            // With the tables screen hidden, a single-player model is enough to select the game
            // place.
            Game_SP.CreateModel();
            bar.OnChangeWindow();
            Assert.Equal(new Vector2(-159f, -38.8f), bar.transform.anchoredPosition);
        });
    }
}
