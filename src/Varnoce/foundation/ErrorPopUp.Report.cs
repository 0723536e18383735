using Engine;
using Engine.UI;

namespace Varnoce;

// The popup's report button: the reported player comes from the player card while it shows, else
// from the popup's own target, and the report kind from where the player is.
public partial class ErrorPopUp
{
    private static readonly AppLocal<string> _reportTarget = new(() => "");

    /// <summary>The player the popup reports when no player card shows.</summary>
    public static string ReportTargetId { get => _reportTarget.Value; set => _reportTarget.Value = value ?? ""; }

    private void BindReport()
    {
        if (_report is { childCount: > 0 } && _report.GetChild(0).GetComponent<Button>() is { } send) send.onClick.AddListener(OnReport);
    }

    public static void OnReport()
    {
        try
        {
            Hide();
            var id = UserInfo_SideMenu.IsShowing ? UserInfo_SideMenu.ShownPlayerId : ReportTargetId;
            DB.GetPlayer(id, out var row);
            // Every login empties the local player table: a report that cannot name its player says so.
            if (row is null)
            {
                ShowError(LocalizationService.sGetTextByKey("txtReportIsNotSubmitted"));
                return;
            }
            var name = row.n ?? "";
            if (PrivateChat.Enabled) PlayerManager.OnSendReportPlayerInPrivateMessages(id, name);
            else if (UserInfo_SideMenu.IsShowing)
            {
                if (GameplayManager._IsIn_Multi) PlayerManager.OnSendReportPlayerInGameChat(id, name);
                else PlayerManager.OnSendReportPlayerInClubChat(id, name);
            }
        }
        catch (Exception e) { Debug.LogException("ErrorPopUp.OnReport", e); }
    }
}
