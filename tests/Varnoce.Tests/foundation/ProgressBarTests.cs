/*
 * Runs the loading overlay inside a whole MainApp and checks it by moving app time on. A test
 * shows or hides the overlay through LoadingSpinnerCall, lets main.Seconds play out the timers and
 * tweens, and then reads ProgressBar, ErrorPopUp, the login flags or scene objects. Those are
 * reached through statics, so the MainApp has to be built before StartLogin or Bar is used. The
 * times are picked to fall just before or after two limits: the 15 s login timeout and the 0.4 s
 * final fill that follows a hide.
 */
using Varnoce.Tests.accounts;
using Engine;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.foundation;

public class ProgressBarTests
{
    /// <summary>
    /// Looked up at each use instead of being kept, so it follows the instance of the app that the
    /// running test has built.
    /// </summary>
    private static ProgressBar Bar => ProgressBar.instance!;

    /// <summary>
    /// Needs a MainApp already in place. The IsLoggingIn flag is set by hand after LogIn, so a
    /// login counts as running whatever LogIn itself left in the flag.
    /// </summary>
    private static void StartLogin()
    {
        PlayerData.PF_loginType = "email";
        PlayerData.UserInfo = "{\"id\":\"p1\"}";
        AccountSteps.LogIn();
        pf_LoginCtrl.IsLoggingIn = true;
    }

    [Fact]
    public void A_login_still_running_15_s_after_the_overlay_came_up_is_reset_and_the_player_told()
    {
        using var main = new MainApp();
        StartLogin();
        LoadingSpinnerCall.Show();
        main.Seconds(14.5f);
        Assert.True(pf_LoginCtrl.IsLoggingIn);
        Assert.True(ProgressBar.IsShowingLoadingBar);

        // 14.5 + 0.6 = 15.1 s, just past the limit. The login is reset at once, but the message
        // waits for the overlay: it is still absent here, and 0.45 s later, when the 0.4 s final
        // fill is over, the overlay is down and the message is up.
        main.Seconds(0.6f);
        Assert.False(pf_LoginCtrl.IsLoggingIn);
        Assert.False(PlayerManager._IsLogged);
        Assert.False(ErrorPopUp.Showing());
        main.Seconds(0.45f);
        Assert.False(ProgressBar.IsShowingLoadingBar);
        Assert.True(ErrorPopUp.Showing());
        Assert.Equal(LocalizationService.sGetTextByKey("txtSessionTimeout"), ErrorPopUp._ErrorText());
        Assert.True(ErrorPopUp.MainErrorPopUp!.gameObject.Find("Holder/warnMark")!.activeSelf);
    }

    [Fact]
    public void Once_the_login_has_completed_the_overlay_never_times_out()
    {
        using var main = new MainApp();
        StartLogin();
        // Set before the overlay is shown, so the timeout has no login to reset. The 40 s that
        // follow are well over twice the limit, and nothing here hides the overlay, so it has to
        // be still up.
        pf_AuthenticationCtrl.IsLoginProcessDone = true;
        LoadingSpinnerCall.Show();
        main.Seconds(40f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        Assert.True(pf_LoginCtrl.IsLoggingIn);
        Assert.False(ErrorPopUp.Showing());
    }

    [Fact]
    public void A_login_completed_during_the_wait_is_not_reset()
    {
        using var main = new MainApp();
        StartLogin();
        LoadingSpinnerCall.Show();
        main.Seconds(10f);
        // The login finishes at 10 s and the clock then runs to 20 s, past the limit. The timeout
        // must therefore look at the login state when it falls due, not just when the overlay
        // appears.
        pf_AuthenticationCtrl.IsLoginProcessDone = true;
        main.Seconds(10f);
        Assert.True(PlayerManager._IsLogged);
        Assert.False(ErrorPopUp.Showing());
    }

    [Theory]
    [InlineData(1f)]
    // Shown again during the final fill, while the overlay is still up.
    [InlineData(0.2f)]
    public void An_overlay_hidden_and_shown_again_counts_its_15_s_afresh(float gap)
    {
        using var main = new MainApp();
        StartLogin();
        LoadingSpinnerCall.Show();
        main.Seconds(10f);
        LoadingSpinnerCall.Hide("default");
        main.Seconds(gap);
        // Counted from the first show, the next check falls at 21 s or 20.2 s, so a count that was
        // not restarted would already have reset the login. The last wait brings the second show
        // to 10 + 5.2 = 15.2 s, which proves that the new count does run out.
        LoadingSpinnerCall.Show();
        main.Seconds(10f);
        Assert.True(pf_LoginCtrl.IsLoggingIn);
        main.Seconds(5.2f);
        Assert.False(pf_LoginCtrl.IsLoggingIn);
    }

    [Fact]
    public void The_first_hide_jumps_to_60_percent_runs_to_full_in_0_4_s_then_resets()
    {
        using var main = new MainApp();
        LoadingSpinnerCall.Show();
        main.Seconds(1f);
        float waiting = Bar.slider!.value;
        Assert.InRange(waiting, 0.05f, 0.35f);
        LoadingSpinnerCall.Hide("default");
        // No time passes between the hide and this check, so the jump to 0.6 has to happen inside
        // Hide itself.
        Assert.Equal(0.6f, Bar.slider.value, 4);
        main.Seconds(0.2f);
        // Halfway through the 0.4 s fill. The range is wide so that the test does not depend on
        // the easing. A further 0.25 s makes 0.45 s, when the overlay is down and the slider is
        // back at 0 for the next show.
        Assert.InRange(Bar.slider.value, 0.61f, 0.99f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        main.Seconds(0.25f);
        Assert.False(ProgressBar.IsShowingLoadingBar);
        Assert.Equal(0f, Bar.slider.value);
    }

    [Fact]
    public void A_second_show_fills_on_from_where_the_bar_stands_and_holds_at_60_percent()
    {
        using var main = new MainApp();
        LoadingSpinnerCall.Show();
        main.Seconds(1f);
        float v = Bar.slider!.value;
        // Shown again without a hide in between. After one step the value may not be below v, so
        // the bar does not start over from zero, and after 6 s more it waits at 0.6, the point
        // from which a hide runs it to full.
        LoadingSpinnerCall.Show();
        main.App.Step();
        Assert.True(Bar.slider.value >= v);
        main.Seconds(6f);
        Assert.Equal(0.6f, Bar.slider.value, 4);
    }

    [Fact]
    public void The_label_says_reloading_during_an_online_game()
    {
        using var main = new MainApp();
        GameplayManager.Instance!.LoadMultiPlayerGame();
        Game.instance!.gameObject.SetActive(true);
        LoadingSpinnerCall.Show();
        var label = Bar.gameObject.Find("Loading")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(LocalizationService.sGetTextByKey("txtReloadingYourGame..."), label.text);
        LoadingSpinnerCall.Hide("default");
        // 0.5 s outlasts the final fill, so the second show starts from a closed overlay. Between
        // the two shows the test changes nothing but the active state of the Game object, and that
        // alone brings the ordinary text back.
        main.Seconds(0.5f);
        Game.instance!.gameObject.SetActive(false);
        LoadingSpinnerCall.Show();
        Assert.Equal(LocalizationService.sGetTextByKey("txtLoading..."), label.text);
    }

    [Fact]
    public void Hiding_over_the_mode_menu_slides_the_background_cards_in()
    {
        using var main = new MainApp();
        NW_Menu.instance!.gameObject.SetActive(false);
        NW_MultiplayerMenu.instance!.gameObject.SetActive(true);
        var canvas = main.UI.gameObject;
        var card = canvas.Find("BG/LcardBG")!;
        var end = canvas.Find("BG/EndPointHolder/Left")!.transform.position;
        // Both positions are read before the overlay is shown, while the card is still at rest. At
        // 0.25 s the final fill is running and the card may not have moved; by 1.45 s it has to
        // stand on the end point.
        var start = card.transform.position;
        LoadingSpinnerCall.Show();
        LoadingSpinnerCall.Hide("default");
        main.Seconds(0.25f);
        Assert.Equal(start, card.transform.position);
        main.Seconds(1.2f);
        Assert.Equal(end.X, card.transform.position.X, 2);
        Assert.Equal(end.Y, card.transform.position.Y, 2);
    }

    [Fact]
    public void The_spinner_turns_clockwise_at_its_speed()
    {
        using var main = new MainApp();
        var spinner = new GameObject("Spinner").AddComponent<LoadingSpinner>();
        spinner.SpinSpeed = 90f;
        main.Seconds(1f);
        // A positive z rotation turns counterclockwise, so 90 degrees a second for 1 s clockwise
        // gives -90.
        Assert.Equal(-90f, spinner.transform.rotationZ, 1);
    }

    [Theory]
    // Every tween stopped during the final fill (a table's rebuild does so).
    [InlineData(true)]
    [InlineData(false)]
    public void A_hidden_overlay_goes_down_after_its_final_fill_even_when_every_tween_is_stopped_during_it(bool tweensStopped)
    {
        using var main = new MainApp();
        LoadingSpinnerCall.Show();
        main.Seconds(3f);
        LoadingSpinnerCall.Hide("default");
        main.Seconds(0.1f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        // Stops the fill 0.1 s after it began. The overlay still has to close and clear its slider
        // within FinalFillSeconds, so closing may not hang on a tween reaching its end.
        if (tweensStopped) Engine.Tweens.Tween.KillAll(false);
        main.Seconds(ProgressBar.FinalFillSeconds);
        Assert.False(ProgressBar.IsShowingLoadingBar);
        Assert.Equal(0f, Bar.slider!.value);
    }

    [Fact]
    public void An_overlay_shown_again_during_its_final_fill_stays_up()
    {
        using var main = new MainApp();
        LoadingSpinnerCall.Show();
        main.Seconds(3f);
        LoadingSpinnerCall.Hide("default");
        main.Seconds(0.2f);
        // The hide is 0.2 s old, so its closing is still pending. The show has to cancel it, or
        // the overlay would go down early in the following 2 s.
        LoadingSpinnerCall.Show();
        main.Seconds(2f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
    }
}
