/*
 * Tests the ping indicator without a back end: LinkApp gets no double, and the tests call the
 * checker's connect and disconnect handlers themselves. Watch replaces the ping source with a
 * field the test can change and records each show and hide notice with its app-clock time.
 * Stepping the app clock then drives the sampling and the slower status check, and the tests
 * compare notices, icon colour and stored ping.
 */
using Varnoce.Tests.accounts;
using Engine;

namespace Varnoce.Tests.net;

/// <summary>The ping indicator on the virtual clock, the ping read through its seam.</summary>
public class PingCheckerTests
{
    private sealed class Watch : IDisposable
    {
        public readonly LinkApp App = new(null);
        public readonly List<(string What, double At)> Notices = new();

        public Watch(double ping, int attempts, bool lobby)
        {
            App.In(() =>
            {
                // The lambda reads the field at each sample, so a test can change Ping midway and
                // the next sample picks it up.
                PingChecker.PingSource = () => Ping;
                PingChecker.OnShowBadConnection += () => Notices.Add(("show", App.App.Clock.Time));
                PingChecker.OnHideBadConnection += () => Notices.Add(("hide", App.App.Clock.Time));
                if (lobby) TablesManager.instance!.gameObject.SetActive(true);
            });
            Ping = ping;
            App.LogIn("p1");
            // This must follow LogIn, which sets the attempt count back to 0.
            App.In(() => SocketClient.ConnectionAttempts = attempts);
        }

        public double Ping;
        public PingChecker Checker => App.In(() => PingChecker.Instance!);
        public Color? Icon => App.In(() => Checker._wiFiImage?.color);
        public int Count(string what) => Notices.Count(n => n.What == what);
        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// The rows test each limit from both sides: a ping of exactly 10 is still good and 10.01 is
    /// not; two attempts are too few and three are enough. Outside the lobby the same bad values
    /// show nothing.
    /// </summary>
    [Theory]
    [InlineData(10.0, 5, true, 0)]
    [InlineData(10.01, 5, true, 1)]
    [InlineData(10.01, 2, true, 0)]
    [InlineData(10.01, 3, false, 0)]
    [InlineData(10.01, 3, true, 1)]
    public void A_ping_above_ten_seconds_shows_the_notice_only_with_three_attempts_where_the_icon_may_show(double ping, int attempts, bool lobby, int shows)
    {
        using var w = new Watch(ping, attempts, lobby);
        w.App.In(() => w.Checker.OnSocketConnected());
        w.App.App.Step(0f);
        Assert.Equal(shows, w.Count("show"));
        Assert.Equal(0, w.Count("hide"));
        // The ping is stored as measured even when no notice is shown; only the notice and the red
        // icon depend on the other conditions.
        Assert.Equal(ping, w.App.In(() => PingChecker._ping));
        Assert.Equal(shows == 1 ? PingChecker._color_bad : PingChecker._color_good, w.Icon);
    }

    [Fact]
    public void A_good_ping_again_turns_the_icon_green_and_the_next_status_check_clears_the_notice()
    {
        using var w = new Watch(30, 5, lobby: true);
        w.App.In(() => w.Checker.OnSocketConnected());
        w.App.Seconds(0.5f);
        Assert.Equal(PingChecker._color_bad, w.Icon);
        w.Ping = 0.2;
        // At about 1.5 s a new sample has turned the icon green, but the notice is still up, since
        // sampling alone does not hide it.
        w.App.Seconds(1f);
        Assert.Equal(PingChecker._color_good, w.Icon);
        Assert.Equal(0, w.Count("hide"));
        // The status check at 2 s finds the icon green and clears the indicator.
        w.App.Seconds(1f);
        Assert.Equal(1, w.Count("hide"));
        Assert.False(w.App.In(() => w.Checker.IsInvoking(nameof(PingChecker.showInternetStatus))));
    }

    [Fact]
    public void A_disconnect_turns_the_icon_red_at_once_where_it_may_show()
    {
        using var w = new Watch(0.1, 0, lobby: true);
        w.App.In(() => w.Checker.OnSocketConnected());
        w.App.Seconds(1.5f);
        w.App.In(() => w.Checker.OnSocketDisconnected());
        Assert.Equal(PingChecker._color_bad, w.Icon);
        // The stored ping becomes the fixed disconnected value, although the source would still
        // return 0.1.
        Assert.Equal(PingChecker.DisconnectedPing, w.App.In(() => PingChecker._ping));
        Assert.Equal(1, w.Count("show"));
        // The sampling stopped: the ping stays the lost link's.
        w.App.Seconds(3f);
        Assert.Equal(PingChecker.DisconnectedPing, w.App.In(() => PingChecker._ping));
        Assert.Equal(0, w.Count("hide"));
        // Leaving the lobby clears it at the next status check.
        w.App.In(() => TablesManager.instance!.gameObject.SetActive(false));
        w.App.Seconds(2f);
        Assert.Equal(1, w.Count("hide"));
    }

    [Fact]
    public void A_disconnect_elsewhere_shows_once_then_hides()
    {
        using var w = new Watch(0.1, 0, lobby: false);
        // No connect came before this, so the disconnect handler must work without a running
        // sampling.
        w.App.In(() => w.Checker.OnSocketDisconnected());
        w.App.Seconds(5f);
        Assert.Equal(new[] { "show", "hide" }, w.Notices.Select(n => n.What));
        Assert.Equal(PingChecker._color_good, w.Icon);
    }

    [Fact]
    public void A_logout_hides_twice_a_tenth_of_a_second_apart()
    {
        using var w = new Watch(0.1, 0, lobby: true);
        w.App.Seconds(1f);
        double at = w.App.In(() => w.App.App.Clock.Time);
        w.App.In(pf_LoginCtrl.AutoLogout);
        Assert.Equal(0, w.App.In(() => PingChecker._ping));
        w.App.Seconds(1f);
        Assert.Equal(2, w.Count("hide"));
        var hides = w.Notices.Where(n => n.What == "hide").Select(n => n.At).ToArray();
        // The first hide carries the time of the logout call itself. The second is compared to two
        // decimals only, which leaves room for the frame it falls on.
        Assert.Equal(at, hides[0], 3);
        Assert.Equal(at + 0.1, hides[1], 2);
        Assert.Equal(0, w.Count("show"));
    }

    [Fact]
    public void The_sampling_ends_when_the_player_is_no_longer_logged_in()
    {
        using var w = new Watch(0.5, 0, lobby: true);
        w.App.In(() => w.Checker.OnSocketConnected());
        w.App.Seconds(1.5f);
        Assert.Equal(0.5, w.App.In(() => PingChecker._ping));
        // The login goes away without the disconnect handler being called, and the source still
        // returns 0.5. The fall to 0 must therefore come from the checker noticing the missing
        // login, which also hides the notice and the blinking icon.
        w.App.In(() => AccountSteps.Drop());
        w.App.Seconds(1.5f);
        Assert.Equal(0, w.App.In(() => PingChecker._ping));
        Assert.Equal(1, w.Count("hide"));
        Assert.False(w.App.In(() => w.Checker._blinkingWiFi!.activeSelf));
    }
}
