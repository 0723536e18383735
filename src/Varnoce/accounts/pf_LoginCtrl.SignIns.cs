/*
 * Runs the Facebook, Google Play Games and Game Center sign-ins. Each Start method asks the
 * platform first; an empty result ends the attempt, while a token or id goes on to the matching
 * LoginWith method, which records the login method and asks the back end. Accepted replies go to
 * On_PMLoginResult and refusals to ShowSocialError. The end of the file offers a Facebook player a
 * password, through a call scheduled by name on the controller object.
 */
using Engine;

namespace Varnoce;

// The platform sign-ins: each platform's own sign-in first, then its result to the back end.
public partial class pf_LoginCtrl
{
    /// <summary>
    /// Holds what must outlast a single sign-in attempt. The string properties over it store null
    /// as an empty string.
    /// </summary>
    private sealed class SignInState
    {
        public bool GameCenterAuthfailed;
        public string GoogleId = "";
        public string GoogleAvatarUrl = "";
    }

    private static readonly AppLocal<SignInState> _signIn = new(() => new SignInState());

    /// <summary>Facebook read permissions.</summary>
    public static readonly IReadOnlyList<string> FBparams = new[] { "public_profile" };

    /// <summary>The last Game Center authentication failed.</summary>
    public static bool GameCenterAuthfailed { get => _signIn.Value.GameCenterAuthfailed; set => _signIn.Value.GameCenterAuthfailed = value; }
    /// <summary>The Google Play Games account id of the last sign-in; emptied by logout.</summary>
    public static string pg_googleId { get => _signIn.Value.GoogleId; set => _signIn.Value.GoogleId = value ?? ""; }
    public static string pg_avatarUrl { get => _signIn.Value.GoogleAvatarUrl; set => _signIn.Value.GoogleAvatarUrl = value ?? ""; }

    /// <summary>
    /// Invoke and IsInvoking find the method by this name, so nameof keeps the two in step with a
    /// rename of Password.
    /// </summary>
    private const string PasswordCall = nameof(Password);
    private const float PasswordDelay = 2f;

    public static void StartFacebookLogin()
    {
        IsLoggingIn = true;
        var fb = SignIns.Facebook;
        // The spinner appears only after a token has arrived, unlike in the other two sign-ins,
        // which show it before asking the platform.
        fb.LogIn(token =>
        {
            if (string.IsNullOrEmpty(token))
            {
                // A failed or cancelled sign-in shows nothing.
                LoadingSpinnerCall.Hide("StartFacebookLogin");
                // A platform session left without a usable token is closed, so the next attempt
                // does not start from it.
                if (fb.IsLoggedIn) fb.LogOut();
                return;
            }
            LoadingSpinnerCall.Show();
            LoginWithFacebook(token);
        });
    }

    public static void LoginWithFacebook(string token)
    {
        // Set before the request, because the processing of the reply reads it for the new-player
        // step and the password offer.
        LoginMethodUsed = LoginTypes.facebook;
        var request = new LoginBySocialRequest { AccessTokenOrId = token, Platform = ((int)LoginIdentityProvider.Facebook).ToString(), DeviceId = GetDeviceId() };
        // The error's own language key replaces the token text, but it takes effect only for code
        // 403; ShowSocialError has fixed texts for the rest.
        PlayerManagerProfileAPI.LoginBySocials(request, On_PMLoginResult, err =>
            ShowSocialError(err, err.HasLanguageKey ? err.LanguageKey : "txtInvalidAccessTokenPleaseTryAgain"));
    }

    public static void StartGoogleAccountLogin()
    {
        LoadingSpinnerCall.Show();
        IsLoggingIn = true;
        SignIns.Google.LogIn(id =>
        {
            if (string.IsNullOrEmpty(id))
            {
                LoadingSpinnerCall.Hide("StartGoogleAccountLogin");
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGooglePlayGamesFailedToAuthorize"), false, null, true);
                return;
            }
            pg_googleId = id;
            LoginWithGoogle(id);
        });
    }

    /// <summary>Sends the Google account id; the platform's server code is not used.</summary>
    public static void LoginWithGoogle(string googleId)
    {
        LoginMethodUsed = LoginTypes.googleAccount;
        var request = new LoginBySocialRequest { AccessTokenOrId = googleId, Platform = ((int)LoginIdentityProvider.GooglePlay).ToString(), DeviceId = GetDeviceId() };
        PlayerManagerProfileAPI.LoginBySocials(request, On_PMLoginResult, err => ShowSocialError(err, "txtInvalidAccessPleaseTryAgain"));
    }

    public static void StartGameCenterLogin()
    {
        var gc = SignIns.GameCenter;
        // After a failed authentication the player is sent to the device settings instead of being
        // asked again. Once signed in there, IsLoggedIn is true and the attempt goes ahead despite
        // the old flag.
        if (!gc.IsLoggedIn && GameCenterAuthfailed)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGoToYourSettingsAndLoginAGameCenterAccount"));
            return;
        }
        LoadingSpinnerCall.Show();
        IsLoggingIn = true;
        gc.LogIn(id =>
        {
            if (string.IsNullOrEmpty(id))
            {
                GameCenterAuthfailed = true;
                LoadingSpinnerCall.Hide("StartGameCenterLogin");
                ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameCenterAuthenticationFailed"), false, null, true);
                return;
            }
            // Success clears the flag, so an earlier failure no longer blocks a later attempt.
            GameCenterAuthfailed = false;
            LoginWithGameCenter(id, id);
        });
    }

    public static void LoginWithGameCenter(string gameCenterPlayerId, string teamPlayerId)
    {
        LoginMethodUsed = LoginTypes.gameCenter;
        PlayerManagerProfileAPI.LoginBySocials_GameCenter(gameCenterPlayerId, teamPlayerId, On_PMLoginResult,
            err => ShowSocialError(err, "txtInvalidAccessPleaseTryAgain"));
    }

    private static void ShowSocialError(APIErrors.APIError err, string forbiddenKey)
    {
        var code = (int)err.code;
        // 405 is tested first and gives the ban text, 403 gives the caller's key, and anything
        // else, such as 500, gives the general text.
        var key = code == 405 ? "txtAccountHasBeenBanned" : code == 403 ? forbiddenKey : "txtSomethingWentWrongWithYourLogin";
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
    }

    /// <summary>Logs out of the Facebook sign-in when it is initialised and signed in.</summary>
    public static void CallFBLogout()
    {
        var fb = SignIns.Facebook;
        if (fb.IsInitialized && fb.IsLoggedIn) fb.LogOut();
    }

    /// <summary>A Facebook account without a password of its own is offered one, 2 s later, once at a time.</summary>
    public static void CreatePw()
    {
        if (pf_playerAccountInfo.instance is null) return;
        // The record processing calls this near its end, so the login method is known by then.
        if (LoginMethodUsed != LoginTypes.facebook || PlayerDataOnline.IsPasswordForFacebookInserted) return;
        if (PlayerData.Facebookpw) InvokePassword();
    }

    public static void InvokePassword()
    {
        // A repeated call within the 2 s is ignored and does not restart the delay; without a
        // controller object no offer is made.
        if (instance is { } c && !c.IsInvoking(PasswordCall)) c.Invoke(PasswordCall, PasswordDelay);
    }

    /// <summary>The scheduled offer; its dialog belongs to the password form.</summary>
    public void Password()
    {
        // Checked again when the delay is over, since the player may have logged out in the
        // meantime.
        if (onlinePlayerIsLoggedIn) PasswordManager.OnCreate(true);
    }
}
