/*
 * Changes the account's nickname and password from the edit popup and prompts a player whose
 * nickname breaks the rules. SaveNickname and SavePassword check the input first, then send a
 * request; its success callback updates PlayerData and closes the popup, while the error and
 * no-reply callbacks show or log a message. CheckNickName schedules forceChangeNickname on the
 * current screen; a successful nickname change cancels it, as does a run that finds nobody logged
 * in. The remembered password in PlayerData ties this to the login form, which writes it too.
 */
using System.Globalization;
using Engine;

namespace Varnoce;

// The nickname and password changes of the edit popup, and the prompt that repeats while the
// account's own nickname breaks the nickname rules.
public partial class pf_playerAccountInfo
{
    /// <summary>
    /// Compared with PlayerData.NNChgeCt, which a successful change raises by one: counts 0 to 5
    /// let a change through, and 6 refuses it.
    /// </summary>
    public const int NicknameChangesAllowed = 6;
    public const float PromptPeriod = 5f;
    /// <summary>
    /// Names the schedule for InvokeRepeating and CancelInvoke alike; with different names the
    /// prompt could not be stopped.
    /// </summary>
    private const string Prompt = nameof(forceChangeNickname);

    private string _previousNickname = "";

    /// <summary>The nickname field's filter: an Arabic letter puts the previous text back; emojis, then blanks, go.</summary>
    private void OnNicknameEdited(string text)
    {
        if (newNickname is null) return;
        string next = Helper.hasOneArabicCharacter(text) ? _previousNickname : Helper.RemoveEmojis(text).Replace(" ", "", StringComparison.Ordinal);
        // The step before removes only the ordinary space; this one also takes tabs and other
        // white space.
        next = string.Concat(next.Where(c => !char.IsWhiteSpace(c)));
        _previousNickname = next;
        if (newNickname.text != next) newNickname.SetTextWithoutNotify(next);
    }

    private void SaveNickname()
    {
        if (PlayerData.NNChgeCt >= NicknameChangesAllowed)
        {
            LoadingSpinnerCall.Hide("OnSaveAccountChanges");
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtChangeNicknameReachedLmt"));
            return;
        }
        var n = (newNickname?.text ?? "").Trim();
        if (!Online)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        // Tested before IsValidNickname so that a short name gets its own message; "Ali" has 3
        // characters and stops here.
        if (n.Length < 4)
        {
            LoadingSpinnerCall.Hide("OnSaveAccountChanges");
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtNicknameMustBeMinimumOf4Characters"));
            return;
        }
        if (!Helper.IsValidNickname(n))
        {
            LoadingSpinnerCall.Hide("OnSaveAccountChanges");
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInvalidNickname"));
            return;
        }
        // An unchanged name closes the popup without a request and uses up none of the allowed
        // changes.
        if (n == PlayerManager.DisplayName)
        {
            showPopUp(false);
            LoadingSpinnerCall.Hide("OnSaveAccountChanges");
            return;
        }
        PlayerManagerProfileAPI.UpdatePlayerDisplayName(new UpdateDisplayNameRequest { DisplayName = n, PlayerId = PlayerManager.PlayerId },
            OnUpdateDisplayNameSuccess, OnUpdateDisplayNameError, OnNoReply);
    }

    public void OnUpdateDisplayNameSuccess(PMPlayerProfileResult result)
    {
        showPopUp(false);
        if (pf_playerAccountMngr.myAccountInfo is { } acc) acc.DisplayName = result.DisplayName;
        // Only a Facebook login with FbwithPW false is left out: its nickname is neither
        // remembered nor put in the label by this block.
        if (!(PlayerData.PF_loginType == CONSTS.S_facebook && !PasswordManager.FbwithPW))
        {
            PlayerData.REM_DName = result.DisplayName ?? "";
            if (playerDisplayName is not null) playerDisplayName.text = result.DisplayName ?? "";
        }
        RegisterDate?.gameObject.SetActive(true);
        LoadingSpinnerCall.Hide("OnUpdateDisplayNameSuccess");
        // The new name was accepted, so the forced prompt ends here instead of coming back at its
        // next period.
        CancelInvoke(Prompt);
        PlayerData.NNChgeCt = PlayerData.NNChgeCt + 1;
        // For these two login methods the nickname is remembered even when the condition above
        // skipped it; otherwise this repeats the same value.
        if (pf_LoginCtrl.LoginMethodUsed is pf_LoginCtrl.LoginTypes.pf_email or pf_LoginCtrl.LoginTypes.displayName) PlayerData.REM_DName = result.DisplayName ?? "";
        if (newNickname is not null) newNickname.text = "";
    }

    internal static void OnUpdateDisplayNameError(APIErrors.APIError? e)
    {
        LoadingSpinnerCall.Hide("OnSaveAccountChanges");
        if (e?.error is null)
        {
            Debug.LogError("2 OnSaveAccountChanges");
            return;
        }
        if (e.code == APIErrors.APIErrorsCodes.NicknameOrEmailExists)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtTheNicknameEnteredIsNotAvailable"));
            return;
        }
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:UPDN_" + CodeName(e.code));
        Debug.LogError("1 OnSaveAccountChanges: " + e.error.message);
    }

    /// <summary>A code's name; of several names for one value the first declared, else its number.</summary>
    public static string CodeName(APIErrors.APIErrorsCodes code)
    {
        // Enum.ToString promises no particular name when several share a value, so the fields are
        // walked and the first match is taken.
        foreach (var field in typeof(APIErrors.APIErrorsCodes).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if ((APIErrors.APIErrorsCodes)field.GetValue(null)! == code) return field.Name;
        return ((int)code).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the password ----

    /// <summary>The password checks, first failure shown: the old password as typed, the new ones trimmed.</summary>
    public bool IsValidForPasswordUpdate(string _oldPass, string _newPass, string _confirmPass)
    {
        string? key = null;
        // Trim serves only the emptiness test here, so an old password of blanks counts as
        // missing. Order matters: with "abc123" remembered and typed, new "pass1" and confirmation
        // "pass2" report the length, not the mismatch.
        if (_oldPass.Trim().Length == 0 || _newPass.Length == 0 || _confirmPass.Length == 0) key = "txtPleaseCompleteTheRequiredFields";
        else if (_oldPass != PlayerData.REM_Pass) key = "txtOldPasswordIsIncorrect";
        else if (_newPass.Length < 6 || _confirmPass.Length < 6) key = "txtNewPasswordShouldBe6Characters";
        else if (_newPass != _confirmPass) key = "txtNewPasswordsDidNotMatch";
        if (key is null) return true;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
        return false;
    }

    private void SavePassword()
    {
        // The old password is compared as typed: the login remembers it so, blanks included.
        var o = in_oldPass?.text ?? "";
        var p = (in_newPass?.text ?? "").Trim();
        var c = (in_confirmPass?.text ?? "").Trim();
        if (!IsValidForPasswordUpdate(o, p, c)) return;
        if (!Online)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        // The two new entries are equal by now, so either could be sent; the lambda keeps c for
        // OnPasswordSaved to remember.
        PlayerManagerProfileAPI.UpdatePlayerPassword(c, _ => OnPasswordSaved(c), OnPasswordError, OnNoReply);
    }

    /// <summary>A change that got no reply at all (the link or the back end is down) says so; nothing changed.</summary>
    private static void OnNoReply() => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPleaseCheckYourInternetConnection"));

    private void OnPasswordSaved(string confirm)
    {
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtNewPasswordHasBeenSaved"));
        // Has to follow the change, because the next old-password check compares with it and the
        // login form refills from it.
        PlayerData.REM_Pass = confirm;
        foreach (var f in new[] { in_oldPass, in_newPass, in_confirmPass }) if (f is not null) f.text = "";
        showPopUp(false);
        LoadingSpinnerCall.Hide("OnPasswordSaved");
    }

    private static void OnPasswordError(APIErrors.APIError? e)
    {
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:CHP_0001");
        if (e?.error is not null) Debug.LogError("2 OnSaveAccountChanges: " + e.error.message);
        LoadingSpinnerCall.Hide("OnPasswordError");
    }

    // ---- the forced nickname change ----

    public static void CheckNickName() => CheckNickName(1);

    /// <summary>Arms the prompt while the account's own nickname breaks the rules: one schedule, re-armed at each call.</summary>
    public static void CheckNickName(float after)
    {
        if (instance is not { IsDestroyed: false } screen) return;
        if (!pf_LoginCtrl.onlinePlayerIsLoggedIn || PlayerManager.isPowerAdmin || PlayerManager.IsAdmin(PlayerManager.PlayerId)) return;
        if (Helper.IsValidNickname(PlayerManager.myRealNickname)) return;
        // Every caller re-arms the one prompt instead of adding another beside it.
        screen.CancelInvoke(Prompt);
        // CheckNickName() passes 1, so the prompt first comes after 1 and then at 6, 11 and so on.
        screen.InvokeRepeating(Prompt, screen.forceChangeNickname, after, PromptPeriod);
    }

    public void forceChangeNickname()
    {
        // The schedule can outlive a login, so the prompt checks for itself and cancels.
        if (!PlayerManager._IsLogged)
        {
            CancelInvoke(Prompt);
            return;
        }
        // This round is skipped while the popup is open, but the schedule goes on and the next one
        // tries again.
        if (IsShowingProfilePopUp) return;
        AvatarScreen.LastScreenId = (int)UIManager.ScreenFrom.Default;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPleaseEnterAValidNickname"), okAction: OnPromptOk, showXmark: false);
    }

    private void OnPromptOk()
    {
        if (!pf_LoginCtrl.onlinePlayerIsLoggedIn) return;
        var menu = MenuMngr_SideMenu.instance;
        menu?.Open();
        const int profile = (int)MenuMngr_SideMenu._settingsIconIds.Profile;
        if (menu?.StripToggle(profile.ToString(CultureInfo.InvariantCulture)) is { } toggle)
        {
            // Its change handler runs with true even when the toggle was on already.
            if (toggle.isOn) menu.toggleSetting(profile, true);
            else toggle.isOn = true;
        }
        // Reached even when no menu or toggle was found, so the nickname change is offered either
        // way.
        ShowChangeNickname();
    }
}
