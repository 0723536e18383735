/*
 * Drives the UIManager services of the main scene: notification icons and their chimes, the
 * privacy popup, logout, web links, the guide and the background cards. Each test that needs the
 * scene builds a MainApp, calls UIManager or presses a real button, and reads the result from the
 * scene objects, the played clip names or the opened addresses. Time moves only through
 * main.Seconds, so delays and tweens are checked by stepping to just before or after the moment in
 * question. Login state comes from AccountSteps and has to be set before the call under test.
 */
using Varnoce.Tests.accounts;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce.Tests.shell;

public class UIManagerServiceTests
{
    /// <summary>
    /// Works only once a MainApp exists, because it starts from UIManager.instance. The lookup has
    /// to find inactive icons too, as several tests assert that one is hidden.
    /// </summary>
    private static GameObject Icon(string name) => UIManager.instance!.gameObject.Find("NotificationsHolder/NotifIcons/" + name)!;

    [Theory]
    [InlineData(0, "Message", 0.65f, 0.7f)]
    [InlineData(1, "Club", 0.65f, 0.9f)]
    [InlineData(2, "FriendRequest", 0.75f, 0.99f)]
    public void A_shown_icon_pulses_from_its_resting_scale_twice_and_settles(int type, string name, float sx, float sy)
    {
        using var main = new MainApp();
        UIManager.setNotificationWAnimation("", true, type, false);
        var icon = Icon(name);
        Assert.True(icon.activeInHierarchy);
        Assert.Same(icon, main.UI.n_whichNotif);
        // No time has passed yet, so this is the resting scale itself, which differs per icon and
        // is not uniform.
        Assert.Equal(new Vector3(sx, sy, 1f), icon.transform.localScale);
        // At 0.7 s the width is 0.2 above rest, for example 0.65 to 0.85. By 1.3 s it is back and
        // no tween is left, so the icon cannot drift from its resting scale.
        main.Seconds(0.7f);
        Assert.Equal(sx + 0.2f, icon.transform.localScale.X, 2);
        main.Seconds(0.6f);
        Assert.Equal(sx, icon.transform.localScale.X, 2);
        Assert.Equal(sy, icon.transform.localScale.Y, 2);
        Assert.False(Tween.IsTweening(icon));
    }

    [Fact]
    public void Icons_stay_hidden_during_a_game_and_behind_their_open_panel()
    {
        using var main = new MainApp();
        var messages = MenuMngr_SideMenu.instance!.GetChild_ContentHolder("Messages")!;
        messages.SetActive(true);
        UIManager.setNotificationWAnimation("msgmngr", true, 0, true);
        Assert.False(Icon("Message").activeSelf);
        // An open messages panel holds back only its own icon; a friend request still shows.
        UIManager.setNotificationWAnimation("", true, 2, true);
        Assert.True(Icon("FriendRequest").activeSelf);

        // The panel is closed again so that the game alone accounts for the hidden icons.
        // FriendRequest was showing until now, so it must be actively hidden and not just left
        // unshown.
        messages.SetActive(false);
        GameplayManager.Instance!.LoadSinglePlayerGame();
        UIManager.setNotificationWAnimation("", true, 0, true);
        UIManager.setNotificationWAnimation("", true, 2, true);
        Assert.False(Icon("Message").activeSelf);
        Assert.False(Icon("FriendRequest").activeSelf);
    }

    /// <summary>
    /// Both playSound and the sound option must be on, and a game silences everything. Type 0
    /// chimes with the message clip, type 2 with the friend clip, type 1 with neither. With the
    /// messages panel open the icon stays hidden, yet the tag "msgmngr" still chimes while "chat"
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, false, true, true, "message")]
    [InlineData(2, "", false, false, true, true, "friend")]
    [InlineData(1, "", false, false, true, true, "none")]
    [InlineData(0, "", false, false, false, true, "none")]
    [InlineData(0, "", false, false, true, false, "none")]
    [InlineData(2, "", false, false, true, false, "none")]
    [InlineData(0, "msgmngr", true, false, true, true, "message")]
    [InlineData(0, "chat", true, false, true, true, "none")]
    [InlineData(0, "msgmngr", true, false, true, false, "none")]
    [InlineData(0, "msgmngr", false, true, true, true, "none")]
    [InlineData(2, "", false, true, true, true, "none")]
    public void A_notice_chimes_only_when_its_icon_shows_or_the_message_manager_speaks_behind_the_open_panel(
        int type, string from, bool messagesOpen, bool inGame, bool playSound, bool soundOption, string expected)
    {
        using var main = new MainApp();
        string Name(string path) => main.App.Resources.Load<AudioClip>(path)!.name;
        string message = Name(GameSounds.MessageNotifPath), friend = Name(GameSounds.FriendRequestNotifPath);
        if (messagesOpen) MenuMngr_SideMenu.instance!.GetChild_ContentHolder("Messages")!.SetActive(true);
        if (inGame) GameplayManager.Instance!.LoadSinglePlayerGame();
        // The sound option lives on the options screen, which reads the stored choice.
        PlayerData.Settings_Sound = soundOption ? 0 : 1;
        // The choice is stored as 0 for on and 1 for off, and must be stored before this call for
        // it to take effect.
        NW_GeneralSettings.OnLoadOptionSavedByPlayer();
        // Drops whatever the scene start, the panel or the game load played, so only the notice is
        // counted.
        main.Audio.Played.Clear();

        UIManager.setNotificationWAnimation(from, true, type, playSound);

        // Other clips are ignored, but a chime played twice would still fail the comparison.
        var chimes = main.Audio.Played.Where(n => n == message || n == friend).ToList();
        var want = expected switch { "message" => new[] { message }, "friend" => new[] { friend }, _ => Array.Empty<string>() };
        Assert.Equal(want, chimes);
    }

    [Theory]
    [InlineData(0, "Message", 5)]
    [InlineData(2, "FriendRequest", 3)]
    [InlineData(1, "Club", 11)]
    public void Tapping_an_icon_hides_it_and_opens_its_side_menu_panel(int type, string name, int panel)
    {
        using var main = new MainApp();
        main.Seconds(1f);
        UIManager.setNotificationWAnimation("", true, type, false);
        var icon = Icon(name);
        Assert.True(icon.activeSelf);
        // The index is -1 while no panel has been opened, so the later value can only come from
        // the tap.
        Assert.Equal(-1, MenuMngr_SideMenu.activeIdx);
        icon.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(icon.activeSelf);
        Assert.Equal(panel, MenuMngr_SideMenu.activeIdx);
    }

    [Fact]
    public void A_club_notice_obeys_the_club_notification_setting_only_for_its_tag()
    {
        using var main = new MainApp();
        // With the setting off, the tag "GC_c_notif" is held back while "I_c_notif" of the same
        // type still shows the icon.
        PlayerData.Club_ReceiveNotifs = false;
        UIManager.setNotificationWAnimation("GC_c_notif", true, 1, false);
        Assert.False(Icon("Club").activeSelf);
        UIManager.setNotificationWAnimation("I_c_notif", true, 1, false);
        Assert.True(Icon("Club").activeSelf);
        main.UI.ResetNotifHolder();
        Assert.All(main.UI.gameObject.Find("NotificationsHolder/NotifIcons")!.Children, c => Assert.False(c.activeSelf));
    }

    [Theory]
    [InlineData("I_c_notif", 1)]
    [InlineData("R_c_notif", 2)]
    [InlineData("GC_c_notif", 0)]
    [InlineData("c_notif", 0)]
    public void A_club_tag_names_the_counter_it_updates(string tag, int kind)
        => Assert.Equal(kind, UIManager.ClubIndicatorKind(tag));

    [Theory]
    [InlineData(true, -10f)]
    [InlineData(false, -98.3f)]
    public void The_icon_row_moves_up_or_down_keeping_its_x(bool up, float y)
    {
        using var main = new MainApp();
        var row = main.UI.gameObject.Find("NotificationsHolder/NotifIcons")!.transform;
        // Read before the move, so the test follows the scene's own x and fixes only the two
        // heights.
        float x = row.anchoredPosition.X;
        main.UI.RefreshLocation_Notifications(up);
        Assert.Equal(new Vector2(x, y), row.anchoredPosition);
    }

    [Fact]
    public void The_privacy_popup_after_login_shows_0_8_s_later_and_accepting_is_confirmed()
    {
        using var main = new MainApp();
        AccountSteps.LogIn();
        // Argument 1 is the delayed form used after login. The checks at 0.7 s and 0.9 s enclose
        // the 0.8 s delay.
        main.UI.ShowPrivacy(1);
        main.Seconds(0.7f);
        Assert.False(UIManager.IsPrivacyShowing);
        main.Seconds(0.2f);
        Assert.True(UIManager.IsPrivacyShowing);
        var button = main.UI.gameObject.Find("PrivacyPolicy/Holder/BtnAction")!;
        Assert.Equal(LocalizationService.sGetTextByKey("txtAccept"), button.Find("txt")!.GetComponent<Text>()!.text);
        button.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(UIManager.IsPrivacyShowing);
        // Accepting stores the string "1", the value that keeps the popup away in the next test.
        Assert.Equal("1", PlayerDataOnline.AcceptedPrivacyPolicy);
        Assert.Equal(LocalizationService.sGetTextByKey("txtPrivacyPolicyConfirmed"), ErrorPopUp._ErrorText());
    }

    /// <summary>
    /// Each row has one reason to stay away: accepted while logged in, or not accepted but without
    /// a player.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_privacy_popup_after_login_stays_away_once_accepted_or_without_a_player(string accepted, bool logged)
    {
        using var main = new MainApp();
        if (logged) AccountSteps.LogIn(); else AccountSteps.Drop();
        PlayerDataOnline.AcceptedPrivacyPolicy = accepted;
        main.UI.ShowPrivacy(1);
        // One second is past the 0.8 s delay, so a popup that was merely late would be caught.
        main.Seconds(1f);
        Assert.False(UIManager.IsPrivacyShowing);
    }

    [Fact]
    public void The_privacy_popup_from_a_menu_shows_at_once_in_italian_and_only_closes()
    {
        using var main = new MainApp();
        LocalizationService.Instance!.Localization = "Italian";
        // Argument 0 needs no wait and no login. The language is set first because the popup picks
        // its text when it is shown.
        main.UI.ShowPrivacy(0);
        Assert.True(UIManager.IsPrivacyShowing);
        Assert.True(main.UI.gameObject.Find("PrivacyPolicy/Holder/text/ita")!.activeSelf);
        Assert.False(main.UI.gameObject.Find("PrivacyPolicy/Holder/text/eng")!.activeSelf);
        main.UI.gameObject.Find("PrivacyPolicy/Holder/BtnAction")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(UIManager.IsPrivacyShowing);
        // The same button that accepts after login only closes here: the stored answer stays "0"
        // and no confirmation appears.
        Assert.Equal("0", PlayerDataOnline.AcceptedPrivacyPolicy);
        Assert.False(ErrorPopUp.Showing());
    }

    [Fact]
    public void Logout_needs_an_online_player()
    {
        using var main = new MainApp();
        PlayerData.PF_loginType = "email";
        PlayerData.UserInfo = "{}";
        NW_MultiplayerMenu.showRemindToLoginPopup = true;
        // Nobody is online yet, so the call must leave both the stored login and the reminder flag
        // as they were. The same call after LogIn clears both, which shows that the player makes
        // the difference.
        UIManager.Logout(false, false, false);
        Assert.True(UIManager.HasStoredLogin);
        Assert.True(NW_MultiplayerMenu.showRemindToLoginPopup);

        AccountSteps.LogIn();
        UIManager.Logout(false, false, false);
        Assert.False(UIManager.HasStoredLogin);
        Assert.False(NW_MultiplayerMenu.showRemindToLoginPopup);
    }

    [Fact]
    public void The_social_buttons_open_the_pages_of_the_settings_in_the_browser()
    {
        using var main = new MainApp();
        var modes = NW_MultiplayerMenu.instance!.gameObject;
        modes.Find("Social/fb")!.GetComponent<Button>()!.onClick.Invoke();
        modes.Find("Social/instagram")!.GetComponent<Button>()!.onClick.Invoke();
        UIManager.OpenPrivacyPolicyUrl();
        // The whole list is compared, so order counts and no press may open a page twice.
        Assert.Equal(new[] { "https://social.example.test/varnoce", "https://photos.example.test/varnoce", "https://www.example.test/privacy/en" }, main.Os.OpenedUrls);
    }

    [Fact]
    public void A_second_request_closes_the_guide()
    {
        using var main = new MainApp();
        var guide = main.UI.gameObject.Find("SideMenu/WhatsNewPopup")!;
        var friends = MenuMngr_SideMenu.instance!._settings_general!.gameObject.Find("SettingsHolder/3")!.GetComponent<Toggle>()!;
        // Set without notifying, so the toggle's listeners do not run and the later change to off
        // comes from ShowWhatsNew.
        friends.SetIsOnWithoutNotify(true);
        main.UI.ShowWhatsNew(true);
        Assert.True(guide.activeSelf);
        Assert.False(friends.isOn);
        // The same argument closes the guide this time: the call switches on the current state, so
        // true does not mean "keep open".
        main.UI.ShowWhatsNew(true);
        Assert.False(guide.activeSelf);
    }

    [Fact]
    public void Hidden_background_cards_go_back_to_their_start_points()
    {
        using var main = new MainApp();
        var canvas = main.UI.gameObject;
        var left = canvas.Find("BG/LcardBG")!;
        var right = canvas.Find("BG/RcardBG")!;
        main.UI.ShowBGcards();
        Assert.True(left.activeSelf && right.activeSelf);
        main.Seconds(1.5f);
        Assert.Equal(canvas.Find("BG/EndPointHolder/Right")!.transform.position.X, right.transform.position.X, 2);
        main.UI.HideBGcards();
        // The cards vanish at once but are checked at their start points 0.35 s later, so the way
        // back must also run on inactive objects. Otherwise the next show would begin from the end
        // points.
        Assert.False(left.activeSelf || right.activeSelf);
        main.Seconds(0.35f);
        Assert.Equal(canvas.Find("BG/StartPointHolder/Left")!.transform.position.X, left.transform.position.X, 2);
        Assert.Equal(canvas.Find("BG/StartPointHolder/Right")!.transform.position.X, right.transform.position.X, 2);
    }
}
