/*
 * Tests how the client times a chat ban and how it treats platform logins on a desktop. The ban's
 * length is the expiry minus the server time passed in, not the machine's time, and it runs down
 * as the test advances the app's seconds. The login tests look at the queue of calls, feed back a
 * reply where one is due, and read the popup and the login state. ChatBanExpired and the password
 * offer are delayed invokes, so a test can ask whether one is pending.
 */
using System.Globalization;

namespace Varnoce.Tests.accounts;

/// <summary>The chat ban's expiry on the app clock, and the platform sign-ins a desktop has.</summary>
public class BanAndSignInTests
{
    /// <summary>
    /// The first row leaves 90.2 seconds, rounded up to 91; the second leaves 0.4, which becomes 1;
    /// the third crosses midnight.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27 10:00:00", "2026-12-27 10:01:30.2", 91f)]
    [InlineData("2026-12-27 10:00:00", "2026-12-27 10:00:00.4", 1f)]
    [InlineData("2026-12-27 23:59:59", "2026-12-28 00:00:02", 3f)]
    public void A_chat_ban_lasts_its_remaining_seconds_rounded_up_on_the_app_clock(string server, string expiry, float lasts)
    {
        using var a = new AccountApp();
        // The parse must not follow the machine's culture.
        var culture = CultureInfo.CurrentCulture;
        // This culture's default calendar is not Gregorian, so a parse that followed it would
        // misread the year 2026.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try { pf_LoginCtrl.OnCMDReceived_ChatBan(server, expiry); }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.True(PlayerManager.IsBannedToChat);
        // Looks 0.1 seconds before the end and 0.1 seconds after it, which pins the length
        // closely.
        a.Seconds(lasts - 0.1f);
        Assert.True(PlayerManager.IsBannedToChat);
        a.Seconds(0.2f);
        Assert.False(PlayerManager.IsBannedToChat);
    }

    [Theory]
    [InlineData("2026-12-27 10:00:00")]
    [InlineData("2026-12-27 09:59:59")]
    public void A_chat_ban_ending_at_or_before_the_server_time_clears_at_once_and_schedules_nothing(string expiry)
    {
        using var a = new AccountApp();
        // A ten-minute ban is put in place first, so the next call has both a flag and a pending
        // expiry to clear.
        pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", "2026-12-27 10:10:00");
        pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", expiry);
        Assert.False(PlayerManager.IsBannedToChat);
        Assert.False(pf_LoginCtrl.instance!.IsInvoking(nameof(pf_LoginCtrl.ChatBanExpired)));
    }

    [Fact]
    public void A_second_chat_ban_replaces_the_first_one_s_expiry_and_a_login_cancels_it()
    {
        using var a = new AccountApp();
        pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", "2026-12-27 10:00:10");
        pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", "2026-12-27 10:01:00");
        // Past the first ban's 10 seconds but within the second's 60, so an expiry left over from
        // the first would show here.
        a.Seconds(30f);
        Assert.True(PlayerManager.IsBannedToChat);
        // Now 61 seconds in all, just past the second expiry.
        a.Seconds(31f);
        Assert.False(PlayerManager.IsBannedToChat);

        pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", "2026-12-27 10:00:05");
        // No time is run after the five-second ban, so it is the login and not the expiry that
        // ends it.
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        a.Answer(200, AccountApp.Reply());
        Assert.False(PlayerManager.IsBannedToChat);
        Assert.False(pf_LoginCtrl.instance!.IsInvoking(nameof(pf_LoginCtrl.ChatBanExpired)));
    }

    [Fact]
    public void A_date_text_that_does_not_parse_fails_the_call_and_changes_nothing()
    {
        using var a = new AccountApp();
        // The server time parses and the expiry does not, so the failure must come before the ban
        // flag is set.
        Assert.ThrowsAny<FormatException>(() => pf_LoginCtrl.OnCMDReceived_ChatBan("2026-12-27 10:00:00", "tomorrow"));
        Assert.False(PlayerManager.IsBannedToChat);
    }

    // The request as built: platform, token, device id.
    [Theory]
    [InlineData("", "token", "device")]
    [InlineData("9", "", "device")]
    [InlineData("4", "1234", "")]
    public void A_social_login_missing_a_part_fails_at_once_with_403_and_sends_nothing(string platform, string token, string device)
    {
        using var a = new AccountApp();
        APIErrors.APIError? got = null;
        PlayerManagerProfileAPI.LoginBySocials(new LoginBySocialRequest { Platform = platform, AccessTokenOrId = token, DeviceId = device }, null, e => got = e);
        // No time is run before this, so the error has to arrive within the call itself, with
        // nothing queued.
        Assert.Empty(APICallSocketIO._WSCalls);
        Assert.Equal((403, "txtInvalidAccessPleaseTryAgain", "LoginBySocials"), ((int)got!.code, got.message, got.debug!.source));
        Assert.Equal(CONSTS.serverLink2 + "users/newSocialLogin", got.APIurl);
    }

    [Fact]
    public void A_social_token_travels_escaped_with_its_platform_and_the_device_fields()
    {
        using var a = new AccountApp();
        // The token holds a slash and a plus, which must travel as %2F and %2B to survive in the
        // request's text.
        pf_LoginCtrl.LoginWithFacebook("tok/+");
        var call = Assert.Single(APICallSocketIO._WSCalls);
        Assert.Equal("users/newSocialLogin", a.HeadUrl);
        Assert.Equal(("9", "tok%2F%2B", "Desktop"), (call.Params!["platformId"], call.Params["socialUserId"], call.Params["deviceType"]));
        // The message carries a text key after "Forbidden: ", and the popup must show that key's
        // text without the prefix.
        a.Answer(403, """{"APIurl":"x","error":{"code":403,"message":"Forbidden: txtInvalidAccessPleaseTryAgain"},"debug":{"source":"users/newSocialLogin"}}""");
        Assert.Equal(AccountApp.Text("txtInvalidAccessPleaseTryAgain"), a.Popup);
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
    }

    /// <summary>
    /// A null key means that no popup is expected, as with Facebook; the other two name the text to
    /// show.
    /// </summary>
    [Theory]
    [InlineData("googleAccount", "txtGooglePlayGamesFailedToAuthorize")]
    [InlineData("gameCenter", "txtGameCenterAuthenticationFailed")]
    [InlineData("facebook", null)]
    public void A_desktop_sign_in_is_unavailable_and_sends_nothing(string method, string? key)
    {
        using var a = new AccountApp();
        if (method == "googleAccount") pf_LoginCtrl.StartGoogleAccountLogin();
        else if (method == "gameCenter") pf_LoginCtrl.StartGameCenterLogin();
        else pf_LoginCtrl.StartFacebookLogin();
        a.Seconds(0.5f);
        Assert.Empty(APICallSocketIO._WSCalls);
        Assert.Equal(key is null ? null : AccountApp.Text(key), a.Popup);
        // The progress bar must not be left on screen after a sign-in that cannot go on.
        Assert.False(ProgressBar.instance!.gameObject.activeInHierarchy);
        if (method != "gameCenter") return;
        // A second Game Center try says where to sign in, without trying.
        ErrorPopUp.Hide();
        pf_LoginCtrl.StartGameCenterLogin();
        Assert.Equal(AccountApp.Text("txtGoToYourSettingsAndLoginAGameCenterAccount"), a.Popup);
    }

    [Fact]
    public void The_password_offer_is_made_only_to_a_Facebook_login_and_never_on_this_desktop_s_logins()
    {
        using var a = new AccountApp();
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        a.Answer(200, AccountApp.Reply());
        Assert.False(pf_LoginCtrl.instance!.IsInvoking("Password"));
        // The account came in by name, so the login type is set by hand to reach the Facebook
        // branch.
        pf_LoginCtrl.LoginMethodUsed = pf_LoginCtrl.LoginTypes.facebook;
        pf_LoginCtrl.CreatePw();
        // Called twice while the first offer is pending; a single OnCreate below shows that the
        // offers do not pile up.
        pf_LoginCtrl.CreatePw();
        Assert.True(pf_LoginCtrl.instance.IsInvoking("Password"));
        a.Seconds(2.1f);
        Assert.Equal(new[] { "PasswordManager.OnCreate(True)" }, PasswordManager.ReceivedCalls);
        // Once this is "1" the offer is no longer scheduled, though the login type is still
        // Facebook.
        PlayerDataOnline.All["FacebookPasswordEntered"] = "1";
        pf_LoginCtrl.CreatePw();
        Assert.False(pf_LoginCtrl.instance.IsInvoking("Password"));
    }
}
