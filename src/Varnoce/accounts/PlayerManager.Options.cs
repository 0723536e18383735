using Engine;

namespace Varnoce;

// Stand-ins for the profile facade's members the menus and the support form use.
public partial class PlayerManager
{
    /// <summary>The administrator list of the settings names the player.</summary>
    public static bool IsAdmin(string playerId) => playerId.Length > 0 && App.Current.Settings.AdminIds.Contains(playerId);

    /// <summary>
    /// Without a back end the request goes out as a mail to the support address; the result
    /// handler hears "ok" when the mail program opened, else the failure.
    /// </summary>
    public static void OnSendPlayerAssistance(string nickname, string email, string subject, string message)
    {
        var app = App.Current;
        var to = app.Settings.SupportAddress;
        bool sent = false;
        if (to.Length > 0)
        {
            var body = message + "\n\n" + nickname + " <" + email + ">";
            sent = app.Os.OpenUrl("mailto:" + Uri.EscapeDataString(to) + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
        }
        else app.Log.Error("PlayerManager the support address is not set");
        ErrorPopUp.IsSendingAssistanceReq = false;
        if (sent)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAssistanceRequestHasBeenSumitted"));
            NW_GeneralSettings.HideAssistanceForm();
        }
        else
        {
            NW_GeneralSettings.HideAssistanceForm();
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtAssistanceWasNotSent"));
        }
    }
}
