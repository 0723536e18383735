/*
 * Drives the static ErrorPopUp calls inside a MainApp that each test builds for itself, moves time
 * on with main.Seconds and reads the result back from the scene. Most taps go in as canvas
 * positions, so the button layout is tested together with the callbacks. The popup is reached
 * through static members, so a MainApp has to exist before Holder, Mark or a Show call is used.
 * Static state such as the active side panel is set before the call that has to respect it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.foundation;

public class ErrorPopUpTests
{
    /// <summary>
    /// Offsets from the canvas centre, y upwards. On the 1920 x 1080 design Ok (0, -220) is the
    /// screen point (960, 760), which the layer test raycasts; Corner lies outside the dialog, on
    /// the background.
    /// </summary>
    private static readonly Vector2 Ok = new(0, -220), Yes = new(-220, -220), No = new(220, -220), Corner = new(-900, 500);

    private static GameObject? Tap(MainApp main, Vector2 at) => main.TapCanvas(at.X, at.Y);

    private static string Txt(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>
    /// Looked up again on each use, so it belongs to the popup of the MainApp now alive and is not
    /// kept from an earlier one.
    /// </summary>
    private static GameObject Holder => ErrorPopUp.MainErrorPopUp!.gameObject.Find("Holder")!;

    /// <summary>
    /// Reads the mark's own flag, not whether its parents are active. False after closing therefore
    /// means the mark itself was switched off, not just hidden with the dialog.
    /// </summary>
    private static bool Mark(string name) => Holder.Find(name)!.activeSelf;

    [Theory]
    [InlineData("ok")]
    [InlineData("background")]
    [InlineData("ok then background")]
    [InlineData("background then ok")]
    public void The_ok_action_runs_once_whatever_is_tapped(string taps)
    {
        using var main = new MainApp();
        int runs = 0;
        // With these arguments the background tap alone also closes the dialog and runs the
        // action; other tests pass false as the fourth argument and the corner leaves their dialog
        // open.
        ErrorPopUp.ShowError("Something failed", false, () => runs++, true, true, false);
        Assert.True(ErrorPopUp.Showing());
        // "ok then background" becomes two taps. The second lands after the dialog has closed, so
        // a count of 2 would mean the action outlived it.
        foreach (var tap in taps.Split(" then "))
            Tap(main, tap == "ok" ? Ok : Corner);
        Assert.Equal(1, runs);
        Assert.False(ErrorPopUp.Showing());
        Assert.Equal("", ErrorPopUp._ErrorText());
        Assert.False(Mark("xMark"));
    }

    [Fact]
    public void A_message_hides_the_loading_overlay_unless_it_only_confirms()
    {
        using var main = new MainApp();
        LoadingSpinnerCall.Show();
        main.Seconds(0.5f);
        // The second argument is true here: the loading bar stays up, and neither the button
        // position nor the background closes the dialog.
        ErrorPopUp.ShowError("Busy", true, null, false, true, false);
        main.Seconds(1f);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        Tap(main, Ok);
        Tap(main, Corner);
        Assert.True(ErrorPopUp.Showing());

        // Shown over the message still open. With the second argument false the same call takes
        // the loading bar down.
        ErrorPopUp.ShowError("Failed", false, null, false, true, false);
        main.Seconds(0.5f);
        Assert.False(ProgressBar.IsShowingLoadingBar);
    }

    [Fact]
    public void The_popup_is_above_every_screen_on_its_own_layer()
    {
        using var main = new MainApp();
        // The loading panel is switched on to compete for the raycast; without it the popup could
        // come first merely for want of a rival.
        UIManager.instance!.gameObject.Find("LoadingPopUp")!.SetActive(true);
        ErrorPopUp.ShowError("On top", false, null, false, true, false);
        var top = EventSystem.current!.RaycastAt(new Vector2(960, 540 + 220))[0];
        Assert.True(top.gameObject.IsChildOf(ErrorPopUp.MainErrorPopUp!.gameObject));
        var canvas = ErrorPopUp.MainErrorPopUp!.gameObject.GetComponent<Canvas>()!;
        Assert.Equal("AboveAll", canvas.sortingLayerName);
        Assert.Equal(32766, canvas.sortingOrder);
        // The last argument true drops the canvas to the Default layer. Hide must put AboveAll
        // back, or the lowered layer would carry over to later messages.
        ErrorPopUp.ShowError("Below", false, null, false, true, true);
        Assert.Equal("Default", canvas.sortingLayerName);
        ErrorPopUp.Hide();
        Assert.Equal("AboveAll", canvas.sortingLayerName);
    }

    [Fact]
    public void A_question_never_runs_an_action_left_by_an_earlier_message()
    {
        using var main = new MainApp();
        int old = 0, yes = 0, no = 0;
        ErrorPopUp.ShowError("First", false, () => old++, false, true, false);
        // Replaces a message whose action is still pending. That action has to be dropped, which
        // the 0 for old proves after Yes is tapped.
        ErrorPopUp.ShowOptions("Sure?", () => yes++, () => no++);
        Assert.Equal("Sure?", ErrorPopUp._ErrorText());
        Assert.False(Holder.Find("OkayBtn")!.activeSelf);
        Assert.True(Holder.Find("YesNo_Buttons")!.activeSelf);
        // A question needs an answer, so the background tap must not close it.
        Tap(main, Corner);
        Assert.True(ErrorPopUp.Showing());
        Tap(main, Yes);
        Tap(main, Yes);
        Assert.Equal((0, 1, 0), (old, yes, no));
        Assert.False(ErrorPopUp.Showing());

        // The counters carry on from the first question: going from (0, 1, 0) to (0, 1, 1) shows
        // that No ran its own action and Yes was not run again.
        ErrorPopUp.ShowOptions("Again?", () => yes++, () => no++);
        Tap(main, No);
        Assert.Equal((0, 1, 1), (old, yes, no));
    }

    [Fact]
    public void Three_answers_each_run_their_own_action_once()
    {
        using var main = new MainApp();
        var said = new List<string>();
        ErrorPopUp.ShowThreeOptions("Save?", () => said.Add("yes"), () => said.Add("no"), () => said.Add("cancel"));
        Assert.True(Holder.Find("YesNoCancel_Buttons")!.activeSelf);
        Assert.False(Holder.Find("YesNo_Buttons")!.activeSelf);
        Assert.Equal(Txt("txtCancel"), Holder.Find("YesNoCancel_Buttons/Cancel/Text")!.GetComponent<Text>()!.text);
        // This point is the Cancel button of the three-button row. The second tap finds the dialog
        // closed, so the list must still hold one entry.
        main.TapCanvas(340, -220);
        main.TapCanvas(340, -220);
        Assert.Equal(new[] { "cancel" }, said);
        Assert.False(ErrorPopUp.Showing());
        // The row's own flag must be off as well, so that it does not appear beside the buttons of
        // the next message.
        Assert.False(Holder.Find("YesNoCancel_Buttons")!.activeSelf);
    }

    [Fact]
    public void The_no_internet_notice_leaves_the_quit_question_and_closes_with_its_ok()
    {
        using var main = new MainApp();
        int quit = 0, old = 0;
        ErrorPopUp.ShowOptions(Txt("txtAresureyouwanttoquitthegame?"), () => quit++, null);
        // The notice gives way to the open quit question: text and buttons stay. Hide then closes
        // the question without answering it, so quit remains 0.
        ErrorPopUp.ShowNoInternet();
        Assert.Equal(Txt("txtAresureyouwanttoquitthegame?"), ErrorPopUp._ErrorText());
        Assert.True(Holder.Find("YesNo_Buttons")!.activeSelf);
        ErrorPopUp.Hide();

        ErrorPopUp.ShowError("Earlier", false, () => old++, false, true, false);
        // An ordinary message is replaced, and its action is dropped with it. The notice ignores
        // the background and closes with Ok, leaving old at 0.
        ErrorPopUp.ShowNoInternet();
        Assert.Equal(Txt("txtNoInternetConnection"), ErrorPopUp._ErrorText());
        Tap(main, Corner);
        Assert.True(ErrorPopUp.Showing());
        Tap(main, Ok);
        Assert.False(ErrorPopUp.Showing());
        Assert.Equal((0, 0), (quit, old));
    }

    [Fact]
    public void A_support_request_or_a_new_game_holds_the_popup_open()
    {
        using var main = new MainApp();
        ErrorPopUp.ShowError("Sending", true, null, false, false, false);
        // While this flag is set, a plain Hide() is refused and Hide(true) gets through.
        ErrorPopUp.IsSendingAssistanceReq = true;
        ErrorPopUp.Hide();
        Assert.True(ErrorPopUp.Showing());
        ErrorPopUp.Hide(true);
        Assert.False(ErrorPopUp.Showing());

        // Clears the first flag, so the second half tests the new-game flag alone.
        ErrorPopUp.ResetLoading();
        ErrorPopUp.ShowError("New game", true, null, false, false, false);
        ErrorPopUp.IsNewGameClicked = true;
        // Under the new-game flag Hide(false) is refused while the plain Hide() that follows
        // closes the popup, so leaving the argument out is not the same as passing false.
        ErrorPopUp.Hide(false);
        Assert.True(ErrorPopUp.Showing());
        ErrorPopUp.Hide();
        Assert.False(ErrorPopUp.Showing());
        ErrorPopUp.ResetLoading();
        Assert.False(ErrorPopUp.IsNewGameClicked || ErrorPopUp.IsSendingAssistanceReq);
    }

    /// <summary>
    /// -1 stands for no open panel. Indexes 6 and 12 are the two exempt panels; their neighbours 5,
    /// 7 and 11 pin the exceptions to exactly those values.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 85f)]
    [InlineData(2, 85f)]
    [InlineData(5, 85f)]
    [InlineData(6, 0f)]
    [InlineData(7, 85f)]
    [InlineData(11, 85f)]
    [InlineData(12, 0f)]
    public void An_open_side_panel_other_than_chat_and_rules_moves_the_dialog_aside(int panel, float x)
    {
        using var main = new MainApp();
        MenuMngr_SideMenu.activeIdx = panel;
        ErrorPopUp.ShowWarning("Aside", false, null, true, true);
        Assert.Equal(new Vector2(x, 0), Holder.transform.anchoredPosition);
        // A second show while already aside must set the offset, not add to it: x stays 85 and
        // does not become 170. Hide then centres the dialog again.
        ErrorPopUp.ShowOptions("Aside?", null, null);
        Assert.Equal(new Vector2(x, 0), Holder.transform.anchoredPosition);
        ErrorPopUp.Hide();
        Assert.Equal(Vector2.Zero, Holder.transform.anchoredPosition);
    }

    [Fact]
    public void A_warning_shows_its_mark_and_keeps_the_order()
    {
        using var main = new MainApp();
        var canvas = ErrorPopUp.MainErrorPopUp!.gameObject.GetComponent<Canvas>()!;
        // A marker value: a warning must leave it at 5, whereas the layer test shows ShowError
        // setting 32766.
        canvas.sortingOrder = 5;
        ErrorPopUp.ShowWarning("Careful", false, null, true, true);
        Assert.True(Mark("warnMark"));
        Assert.False(Mark("xMark"));
        Assert.Equal(5, canvas.sortingOrder);
        // The two marks exclude each other, so changing from warning to error has to switch one
        // off as well as the other on.
        ErrorPopUp.ShowError("Broken", false, null, true, true, false);
        Assert.False(Mark("warnMark"));
        Assert.True(Mark("xMark"));
        Assert.Equal("Broken", ErrorPopUp._ErrorText());
    }

    [Fact]
    public void A_self_hiding_message_closes_after_its_time_but_never_closes_its_replacement()
    {
        using var main = new MainApp();
        ErrorPopUp.ShowAutoHide("Saved", 2f);
        Assert.False(Holder.Find("OkayBtn")!.activeSelf);
        main.Seconds(2.1f);
        Assert.False(ErrorPopUp.Showing());

        // The message is replaced 1 s into its 2 s. After 3 more seconds its deadline is long
        // past, so a timer that was still live would have closed the replacement.
        ErrorPopUp.ShowAutoHide("Saved", 2f);
        main.Seconds(1f);
        ErrorPopUp.ShowError("Replaced", false, null, false, true, false);
        main.Seconds(3f);
        Assert.True(ErrorPopUp.Showing());
        Assert.Equal("Replaced", ErrorPopUp._ErrorText());
    }

    /// <summary>
    /// The shape decides, not the size: 1920/1080 is about 1.78 and keeps full scale, while
    /// 2388/1668 (1.43) and 2048/1536 (1.33) get 0.75. Both panels are already scaled before a
    /// message is shown.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2388, 1668, 0.75f)]
    [InlineData(2048, 1536, 0.75f)]
    public void On_a_tablet_the_dialog_and_the_loading_panel_are_drawn_at_three_quarters(int w, int h, float scale)
    {
        using var main = new MainApp(w, h);
        Assert.Equal(new Vector3(scale, scale, 1f), Holder.transform.localScale);
        Assert.Equal(new Vector3(scale, scale, 1f), main.UI.LoadingPopup!.gameObject.Find("Holder")!.transform.localScale);
    }

    [Fact]
    public void The_locked_message_shows_on_the_loading_panel()
    {
        using var main = new MainApp();
        var panel = main.UI.LoadingPopup!.gameObject;
        // The side panel offset applies to the loading panel too: index 3 gives x = 85 until
        // ResetLoading centres it.
        MenuMngr_SideMenu.activeIdx = 3;
        ErrorPopUp.LockedPopup("Please wait", true, true);
        Assert.True(panel.activeSelf);
        Assert.Equal("Please wait", panel.Find("Holder/errorText")!.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(85, 0), panel.Find("Holder")!.transform.anchoredPosition);
        ErrorPopUp.ResetLoading();
        Assert.Equal(Vector2.Zero, panel.Find("Holder")!.transform.anchoredPosition);
        ErrorPopUp.LockedPopup("", false, false);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_second_toast_starts_again_from_the_right_edge_and_each_leaves_after_its_time()
    {
        using var main = new MainApp();
        var layer = ErrorPopUp.instance!.gameObject.Find("NotificationPopUp")!;
        var toast = layer.Find("Holder")!;
        // The toast starts one full width to the right of its resting place, so x runs from w down
        // to 0.
        float w = toast.transform.rect.width;
        ErrorPopUp.Notification_ShowRightSide("One", 2f);
        main.Seconds(1f);
        Assert.True(toast.transform.anchoredPosition.X < w);
        // A stray child in the layer; the next toast has to clear it, which the single-child check
        // confirms later.
        new GameObject("Leftover", layer);
        ErrorPopUp.Notification_ShowRightSide("Two", 2f);
        // No time has passed since the call, so this is the restart position and not a point on
        // the first toast's way.
        Assert.Equal(new Vector2(w, -20), toast.transform.anchoredPosition);
        Assert.Equal("Two", toast.Find("BG/Text")!.GetComponent<Text>()!.text);
        main.Seconds(1.6f);
        Assert.Equal(new Vector2(0, -20), toast.transform.anchoredPosition);
        Assert.Single(layer.Children);
        // 3.6 s into the second toast. The first had a 1 s lead and the same duration; since such
        // a toast is gone by 4.5 s, its timing would have closed the layer by 3.5 s if it still
        // ran.
        main.Seconds(2f);
        Assert.True(layer.activeSelf);
        main.Seconds(0.9f);
        Assert.False(layer.activeSelf);
        Assert.False(toast.activeSelf);
    }

    [Fact]
    public void A_tap_sends_the_toast_back_at_once()
    {
        using var main = new MainApp();
        var layer = ErrorPopUp.instance!.gameObject.Find("NotificationPopUp")!;
        var toast = layer.Find("Holder")!;
        // 30 s is far beyond the test's length, so only the click can explain the toast leaving.
        ErrorPopUp.Notification_ShowRightSide("Hello", 30f);
        main.Seconds(1.6f);
        toast.GetComponent<Button>()!.onClick.Invoke();
        main.Seconds(0.8f);
        Assert.False(layer.activeSelf);
    }

    [Fact]
    public void The_disk_full_notice_shows_once_a_run()
    {
        using var main = new MainApp();
        UIManager.ShowDiskFull();
        Assert.Equal(Txt("txtDiskFull"), ErrorPopUp._ErrorText());
        Assert.True(Mark("warnMark"));
        Tap(main, Ok);
        // The first notice was closed by its Ok, so a popup showing now could come only from this
        // second call.
        UIManager.ShowDiskFull();
        Assert.False(ErrorPopUp.Showing());
    }

    [Fact]
    public void A_shake_comes_back_to_where_it_started()
    {
        using var main = new MainApp();
        ErrorPopUp.ShowError("Wrong", false, null, false, true, false);
        var bg = Holder.Find("BG")!;
        float x = bg.transform.localPosition.X;
        ErrorPopUp.Shake();
        main.Seconds(0.05f);
        // Checked in mid-shake, more than 5 units to the left; otherwise a shake that never moved
        // would pass the return check below.
        Assert.True(bg.transform.localPosition.X < x - 5);
        main.Seconds(0.7f);
        Assert.Equal(x, bg.transform.localPosition.X, 3);
    }
}
