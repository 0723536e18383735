/*
 * Tests the client's maintenance notices at two levels. The first class feeds hand-made records
 * straight to MaintenanceManager and checks the chosen alarm, the wait, the texts, the banner and
 * the popup. The live class runs a real client against a started server, where the same notices
 * arrive by the check on connect or by a push. It borrows Banner and PopupText from the first
 * class, run through app.In. Two memories matter throughout: the last notice id kept on the
 * device, and the alarms already shown since login.
 */
using System.Globalization;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

/// <summary>The maintenance notices: what a record asks for at the server's time, the banner and the popup.</summary>
public sealed class MaintenanceManagerTests
{
    /// <summary>
    /// A fixed time makes the results exact: Evaluate measures from the record's server_dateTime,
    /// so the clock of the machine running the tests plays no part.
    /// </summary>
    private static readonly DateTime ServerNow = new(2026, 12, 28, 10, 0, 0);

    /// <summary>A record whose window opens the given minutes after the server's time and lasts 30 minutes.</summary>
    internal static JObject Record(double minutesBefore, string id = "5", string? messages = null)
    {
        // A negative value puts the start in the past: -29.9 opens at 09:30:06 and ends at
        // 10:00:06, six seconds after the server's time.
        var start = ServerNow.AddMinutes(minutesBefore);
        var r = new JObject
        {
            ["id"] = id,
            ["start_at"] = start.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
            ["expire_at"] = start.AddMinutes(30).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
            ["server_dateTime"] = ServerNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["alarm_1"] = "60", ["alarm_2"] = "30", ["alarm_3"] = "10",
        };
        if (messages is not null) r["maintenanceMessages"] = messages;
        return r;
    }

    /// <summary>
    /// Gives the popup's text without its tags, or null when the popup is missing or hidden, so a
    /// null does not tell those two apart.
    /// </summary>
    internal static string? PopupText()
    {
        var popup = UIManager.myTransform!.gameObject.Find("MaintenancePopup");
        return popup is { activeInHierarchy: true } ? RichTextParser.StripTags(popup.Find("BG/errorText")!.GetComponent<Text>()!.text) : null;
    }

    /// <summary>
    /// The holder's visibility decides, not the text, so a text left on a hidden banner reads as
    /// null. MaintenanceManager.Instance must exist by now.
    /// </summary>
    internal static string? Banner()
    {
        var holder = MaintenanceManager.Instance!.gameObject.Find("Holder")!;
        return holder.activeInHierarchy ? MaintenanceManager.Instance.BannerText : null;
    }

    // Minutes until the start; the alarm chosen (none: "-") and the minutes to the next check.
    [Theory]
    [InlineData(90, "-", 30)]
    [InlineData(60, "1", 30)]
    [InlineData(45, "1", 15)]
    [InlineData(30, "2", 20)]
    [InlineData(10, "3", 10)]
    [InlineData(0.5, "3", 0.5)]
    public void The_alarm_bands_choose_the_alarm_and_the_next_check(double before, string alarm, double nextMinutes)
    {
        // An alarm is due from its own minute until the next one's, and the wait runs to that next
        // mark. At 45 minutes alarm 1 (60) is due and alarm 2 (30) is not, so the wait is 45 - 30
        // = 15 minutes, or 900 seconds. After alarm 3 the next mark is the start itself, which is
        // why 10 minutes gives a wait of 10.
        var e = MaintenanceManager.Evaluate(Record(before));
        Assert.Equal((false, alarm, nextMinutes * 60), (e.OpenWindow, e.Alarm ?? "-", Math.Round(e.WaitSeconds, 3)));
    }

    // The window opens at its start and is over at its end (30 minutes later), when nothing follows.
    [Theory]
    [InlineData(0, true)]
    [InlineData(-29.9, true)]
    [InlineData(-30, false)]
    [InlineData(-90, false)]
    public void The_window_holds_from_its_start_up_to_but_not_at_its_end(double before, bool open)
    {
        var e = MaintenanceManager.Evaluate(Record(before));
        // An open window and a finished one both give no alarm and a wait of 0, so OpenWindow
        // alone tells them apart.
        Assert.Equal((open, (string?)null, 0d), (e.OpenWindow, e.Alarm, e.WaitSeconds));
    }

    [Fact]
    public void A_record_without_the_servers_time_cannot_be_read()
    {
        var r = Record(30);
        r.Remove("server_dateTime");
        Assert.ThrowsAny<FormatException>(() => MaintenanceManager.Evaluate(r));
    }

    // Minutes left, rounded half to even, and the banner's text.
    [Theory]
    [InlineData(1, "System maintenance in 1 minute")]
    [InlineData(0.4, "System maintenance in 0 minutes")]
    [InlineData(2.5, "System maintenance in 2 minutes")]
    [InlineData(3.5, "System maintenance in 4 minutes")]
    [InlineData(30, "System maintenance in 30 minutes")]
    public void The_banner_counts_whole_minutes_through_the_games_texts(double minutes, string text)
    {
        // The text comes out of the game's localized texts, so an app has to be up even though
        // AlarmText takes just a number.
        using var a = new AccountApp();
        Assert.Equal(text, MaintenanceManager.AlarmText(minutes));
    }

    [Theory]
    [InlineData("Back soon|Volte logo", "Italian", "Back soon")]
    [InlineData("Back soon|Volte logo", "Portuguese", "Volte logo")]
    [InlineData("Only one", "Spanish", "Only one")]
    [InlineData("{\"en\":\"Back\",\"pr\":\"Volte\"}", "Portuguese", "Volte")]
    [InlineData("{\"en\":\"Back\",\"pr\":\"Volte\"}", "English", "Back")]
    [InlineData("Line one\\nline \\two", "English", "Line one<br>line two")]
    public void The_message_is_picked_in_the_players_language_and_cleaned(string messages, string language, string shown)
    {
        // Picking comes before cleaning. In a piped message Portuguese takes the second part,
        // while Italian falls back to the first; a message without a pipe serves as it is.
        // Cleaning turns a literal backslash followed by n into a line break tag and drops other
        // backslashes, as the last case shows.
        Assert.Equal(shown, MaintenanceManager.CleanMessage(MaintenanceManager.PickMessage(messages, language)));
    }

    // Whole-app maintenance logs out and shows each time; any other id shows once per device.
    [Theory]
    [InlineData("7", "Back soon, none, True")]
    [InlineData("1", "Back soon, Back soon, False")]
    public void A_notice_shows_once_per_device_unless_it_is_whole_app_maintenance(string id, string expected)
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        var mm = MaintenanceManager.Instance!;
        mm.ShowMaintenancePopup(id, "Back soon|Volte logo");
        a.Seconds(1f);
        var first = PopupText();
        var canvas = UIManager.myTransform!.gameObject;
        var popup = canvas.Find("MaintenancePopup")!;
        // The popup belongs directly after the side menu among the canvas's children; the order of
        // siblings decides what covers what.
        Assert.Equal(canvas.Find("SideMenu")!.GetSiblingIndex() + 1, popup.GetSiblingIndex());
        popup.Find("OkayBtn")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Null(PopupText());

        // The same id a second time, after the first was closed: id 7 is held back by the stored
        // last id, id 1 ignores it.
        mm.ShowMaintenancePopup(id, "Back soon|Volte logo");
        a.Seconds(1f);
        // The three outcomes go into one string: the first popup, the second popup, and whether
        // the player is still logged in.
        Assert.Equal(expected, $"{first}, {PopupText() ?? "none"}, {pf_LoginCtrl.onlinePlayerIsLoggedIn}");
        // Showing again must not leave a second popup object behind on the canvas.
        Assert.Equal(1, canvas.Children.Count(c => c.name == "MaintenancePopup"));
        Assert.Equal(id, PlayerData.LastMaintenanceId);
    }

    [Fact]
    public void Each_alarm_of_a_maintenance_shows_one_banner_until_the_player_logs_out()
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        var mm = MaintenanceManager.Instance!;
        mm.OnMaintenanceJsonReceived(Record(30));
        a.Seconds(0.1f);
        Assert.Equal("System maintenance in 30 minutes", Banner());
        // Slide in, five seconds shown, slide out.
        a.Seconds(7.5f);
        Assert.Null(Banner());

        // The same alarm, pushed again a little later, shows nothing; the next one shows.
        mm.OnMaintenanceJsonReceived(Record(29));
        a.Seconds(0.1f);
        Assert.Null(Banner());
        mm.OnMaintenanceJsonReceived(Record(10));
        a.Seconds(0.1f);
        Assert.Equal("System maintenance in 10 minutes", Banner());

        // A tap hides it once it has slid in.
        a.Seconds(1.5f);
        mm.gameObject.Find("Holder")!.GetComponent<Button>()!.onClick.Invoke();
        a.Seconds(1.5f);
        Assert.Null(Banner());

        // After a new login the countdown's alarms show again.
        mm.OnLoggedOut();
        mm.OnMaintenanceJsonReceived(Record(10));
        a.Seconds(0.1f);
        Assert.Equal("System maintenance in 10 minutes", Banner());
    }
}

/// <summary>The notices against the back end the tests start.</summary>
[Collection(BackendCollection.Name)]
public sealed class MaintenanceLiveTests
{
    public MaintenanceLiveTests(BackendFixture fixture) => fixture.Double.Reset();

    [Fact]
    public void A_planned_maintenance_reaches_a_player_as_its_banner_then_its_popup_once_per_device()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-maint-" + Guid.NewGuid().ToString("N"));
        // This folder holds what the device remembers. Both apps below use it, so the second one
        // starts with the last notice id the first one stored.
        string kept = Path.Combine(Path.GetTempPath(), "varnoce-maint-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(kept);
        try
        {
            using var server = BackendDouble.StartWithData(folder);
            // Thirty minutes ahead is exactly the second alarm, so the check on connect has a
            // banner to show at once instead of waiting for a later mark.
            server.Control("maintenance", new { id = "7", startsInMin = 30, lastsMin = 30, alarms = new[] { 60, 30, 10 }, messages = new { en = "Back soon", pr = "Volto logo" } });
            using (var app = new LinkApp(server, device: "device-B", keptData: kept, maintenanceCheck: true))
            {
                app.ConnectFromStart("p2");
                app.WaitUntil(() => app.In(MaintenanceManagerTests.Banner) == "System maintenance in 30 minutes", "the banner at the check on connect");
                // 31 minutes on, the server stands one minute inside the window, so the push that
                // follows brings the popup and not another banner.
                server.Control("clock", new { addMs = 31 * 60 * 1000 });
                server.Control("maintenanceAlarm");
                // The popup follows the push half a second later on the app's own clock.
                app.WaitUntil(() => app.In(() => PlayerData.LastMaintenanceId) == "7", "the push once the window opened");
                app.Seconds(1f);
                Assert.Equal("Back soon", app.In(MaintenanceManagerTests.PopupText));
                // Id 7 is not whole-app maintenance, so its popup leaves the player logged in.
                Assert.True(app.IsLoggedIn);
            }

            // The same device after a restart: the check on connect finds the open window, and shows nothing.
            using var again = new LinkApp(server, device: "device-B", keptData: kept, maintenanceCheck: true);
            again.ConnectFromStart("p2");
            // Waiting for the message proves that the check has been answered. Without it the
            // missing popup below would pass merely because nothing had arrived yet.
            again.WaitUntil(() => again.In(() => MaintenanceManager.Instance!.MaintenanceMessage) == "Back soon", "the check on connect");
            again.Seconds(1f);
            Assert.Null(again.In(MaintenanceManagerTests.PopupText));

            // Whole-app maintenance logs the player out and shows, though this device saw a notice.
            server.Control("maintenance", new { id = "1", startsInMin = 0, lastsMin = 30, messages = "Down for an update" });
            server.Control("maintenanceAlarm");
            again.WaitUntil(() => !again.IsLoggedIn, "the logout");
            again.Seconds(1f);
            Assert.Equal("Down for an update", again.In(MaintenanceManagerTests.PopupText));
            Assert.Equal("1", again.In(() => PlayerData.LastMaintenanceId));
        }
        finally
        {
            // The apps and the server are disposed at the end of the try block, before this runs,
            // so they no longer hold files here. A folder that still cannot be removed must not
            // fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
            try { Directory.Delete(kept, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_maintenance_the_operator_plans_while_a_player_is_in_reaches_him_as_its_banner_without_a_new_connection()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-maint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = BackendDouble.StartWithData(folder);
            using var app = new LinkApp(server, device: "device-B", maintenanceCheck: true);
            app.ConnectFromStart("p2");
            // The check has to have run and found nothing before the plan is made; otherwise the
            // banner could come from that check rather than from the push.
            app.WaitUntil(() => server.Logged("GET maintenance/getLatestMaintenanceData").Any(), "the check on connect");
            app.Seconds(1f);
            Assert.Null(app.In(MaintenanceManagerTests.Banner));

            // The operator's command works on the running server's own data folder, and exit code
            // 0 means that it took the plan.
            Assert.Equal(0, AdminModerationBackEndTests.Operator(folder, "maintenance", "plan", "8", "30", "20", "Back soon|Volto logo").Code);
            app.WaitUntil(() => app.In(MaintenanceManagerTests.Banner) == "System maintenance in 30 minutes", "the banner of the maintenance just planned");
            // Still the single request from connecting: the banner came with the announcement, not
            // with a second fetch.
            Assert.Single(server.Logged("GET maintenance/getLatestMaintenanceData"));
            Assert.Single(server.Logged("maintenance announced"));
            // Its countdown is the client's own from then on: the next check is armed at the next alarm.
            Assert.True(app.In(() => MaintenanceManager.Instance!.IsInvoking("CheckMaintenanceInServer")));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
