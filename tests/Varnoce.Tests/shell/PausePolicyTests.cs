/*
 * Checks what a pause, a return and a focus change do to the stored login, the socket and the
 * loading overlay. Each test builds its own MainApp, and most log in or show the overlay before
 * the app goes away. Away moves the clock between the two Pause calls without running frames, so
 * an absence takes time but no updates. The app acts on a return only after a short delay, so the
 * tests run frames with Seconds before they check the result.
 */
using Varnoce.Tests.accounts;
using Engine;

namespace Varnoce.Tests.shell;

public class PausePolicyTests
{
    // A connect was asked for: the client is initialised and will open once its start delay passed.
    private static bool SocketAsked => SocketClientManager.instance is { isInitialised: true };

    private static void LogIn(bool storeLogin = true)
    {
        AccountSteps.LogIn(store: storeLogin);
        SocketIONetworkManager.Instance!.Connect();
        // Secures the starting point: if no connect were pending here, a later check that the
        // socket is gone would prove nothing.
        Assert.True(SocketAsked);
    }

    private static void Away(MainApp main, double seconds)
    {
        // The pause has to come before the clock moves, because the app stores the time at which
        // the pause began and measures the absence from it.
        main.App.Pause(true);
        main.Clock.PassWithoutFrames(seconds);
        main.App.Pause(false);
    }

    /// <summary>
    /// The limit is 60 seconds: 59 keeps the login and exactly 60 ends it. With a single player or
    /// online game loaded, even 600 seconds keep it.
    /// </summary>
    [Theory]
    [InlineData(0.0, "none", true)]
    [InlineData(59.0, "none", true)]
    [InlineData(60.0, "none", false)]
    [InlineData(600.0, "none", false)]
    [InlineData(600.0, "single", true)]
    [InlineData(600.0, "multi", true)]
    public void With_a_stored_login_a_short_absence_or_a_game_reconnects_and_a_long_one_logs_out(double away, string game, bool staysLoggedIn)
    {
        using var main = new MainApp();
        LogIn();
        if (game == "single") GameplayManager.Instance!.LoadSinglePlayerGame();
        // An online game in play: the loaded table shown.
        if (game == "multi") { GameplayManager.Instance!.LoadMultiPlayerGame(); Game.instance!.gameObject.SetActive(true); }
        Away(main, away);
        // The socket is dropped in every case, even after an absence of 0 seconds; only what
        // follows depends on the time away.
        Assert.False(SocketAsked);
        Assert.True(UIManager.FromBackground);
        // Brackets the delay: at 0.4 seconds nothing is decided and the login is still stored, at
        // 0.6 the app has either reconnected or logged out.
        main.Seconds(0.4f);
        Assert.False(SocketAsked);
        Assert.True(UIManager.HasStoredLogin);

        main.Seconds(0.2f);
        Assert.Equal(staysLoggedIn, SocketAsked);
        Assert.Equal(staysLoggedIn, UIManager.HasStoredLogin);
        Assert.Equal(staysLoggedIn, PlayerManager._IsLogged);
    }

    [Fact]
    public void The_pause_stores_the_time_it_began()
    {
        using var main = new MainApp();
        main.Clock.PassWithoutFrames(1234);
        main.App.Pause(true);
        Assert.Equal(Helper.UnixTimeNow(), PlayerData.LastAccessTime_long);
        // The return must not overwrite the stored time, so after 30 seconds away it still equals
        // now minus 30.
        main.Clock.PassWithoutFrames(30);
        main.App.Pause(false);
        Assert.Equal(Helper.UnixTimeNow() - 30, PlayerData.LastAccessTime_long);
    }

    [Fact]
    public void Without_a_stored_time_the_player_stays_logged_in()
    {
        using var main = new MainApp();
        LogIn();
        main.App.Pause(true);
        // As after an update that left no stored time.
        PlayerData.DeleteKey("LastAccessTime_long");
        main.Clock.PassWithoutFrames(3600);
        main.App.Pause(false);
        main.Seconds(0.6f);
        Assert.True(SocketAsked);
        Assert.True(UIManager.HasStoredLogin);
    }

    [Theory]
    [InlineData(10.0)]
    [InlineData(600.0)]
    public void Without_a_stored_login_nothing_happens_but_a_stale_overlay_hides(double away)
    {
        using var main = new MainApp();
        LogIn(storeLogin: false);
        LoadingSpinnerCall.Show();
        main.Seconds(1f);
        // FromBackground stays false here, unlike with a stored login, and even 600 seconds leave
        // the player logged in.
        Away(main, away);
        Assert.False(UIManager.FromBackground);
        main.Seconds(0.6f);
        Assert.False(SocketAsked);
        Assert.True(PlayerManager._IsLogged);
        Assert.False(ProgressBar.IsShowingLoadingBar);
    }

    [Fact]
    public void A_pause_during_a_running_login_leaves_the_overlay_alone()
    {
        using var main = new MainApp();
        pf_LoginCtrl.IsLoggingIn = true;
        LoadingSpinnerCall.Show();
        Away(main, 5);
        // A focus round trip also hides a stale overlay, so it is tried here on top of the pause.
        main.App.Focus(false);
        main.App.Focus(true);
        main.Seconds(0.6f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Regaining_the_focus_hides_a_stale_overlay_outside_an_online_game(bool inOnlineGame, bool overlayStays)
    {
        using var main = new MainApp();
        if (inOnlineGame) { GameplayManager.Instance!.LoadMultiPlayerGame(); Game.instance!.gameObject.SetActive(true); }
        LoadingSpinnerCall.Show();
        main.App.Focus(false);
        main.Seconds(0.1f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        main.App.Focus(true);
        main.Seconds(0.6f);
        Assert.Equal(overlayStays, ProgressBar.IsShowingLoadingBar);
    }

    [Fact]
    public void The_auto_logout_marks_the_return_from_the_background_and_clears_the_stored_login()
    {
        using var main = new MainApp();
        LogIn();
        main.UI.Invoke(nameof(UIManager.OnDoAutoLogout), 0.5f);
        main.Seconds(0.6f);
        Assert.True(UIManager.FromBackground);
        Assert.False(UIManager.HasStoredLogin);
        Assert.False(SocketAsked);
    }
}
