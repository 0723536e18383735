using Engine;

namespace Varnoce;

// The password-recovery mail, asked for from the login form.
public partial class pf_playerAccountInfo
{
    /// <summary>Checks the address and asks the back end to mail a recovery link in the player's language.</summary>
    public static void ForgotPW(string EmailInput_ForgotPW)
    {
        if (!TestEmail.IsEmail(EmailInput_ForgotPW))
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtInvalidEmailAddress"));
            return;
        }
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        LoadingSpinnerCall.Show();
        var language = NW_GeneralSettings.LocalizeId switch { "Italian" => "it", "Portuguese" => "br", _ => "en" };
        PlayerManagerProfileAPI.SendPasswordRecoveryEmail(EmailInput_ForgotPW, language, OnSendRecoveryEmailSuccess, OnSendRecoveryEmailError);
    }

    private static void OnSendRecoveryEmailSuccess()
    {
        PlayerData.PF_loginType = "";
        PlayerData.UserInfo = "";
        LoadingSpinnerCall.Hide("ForgotPW");
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtRecoveryEmailHasBeenSent"));
        if (pf_loginActionCtrl.instance?.EmailInput_ForgotPW is { } field) field.text = "";
        NW_Menu.instance?.gameObject.Find(pf_loginActionCtrl.Paths.ForgotPwForm)?.SetActive(false);
    }

    private static void OnSendRecoveryEmailError(string text)
    {
        // The overlay would otherwise stay over a form that waits for nothing.
        LoadingSpinnerCall.Hide("ForgotPW");
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrong:") + " Code:FP_0001");
        App.Current.Log.Error("ForgotPW e: " + text);
    }
}
