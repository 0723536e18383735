using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Starts watching another player's running online game: leaves the own game, shows the loading
/// message and asks the back end for the watched player's room; the re-entry checker takes the answer.
/// </summary>
public class SpectateManager : Behaviour
{
    private static readonly AppLocal<SpectateManager?> _instance = new();

    public static SpectateManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    public const float AutoHideInviteSeconds = 7f;

    private string _autoHideText = "";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>The loading message of a watch, with the watched player's name as typed.</summary>
    public static string LoadingText(string in_playerName) => T("txtSpectateLdngGame").Replace("{0}", RichText.SanitizeForeign(in_playerName));

    /// <summary>The text is a watch's loading message, whoever's name it carries.</summary>
    public static bool IsLoadingText(string text)
    {
        var template = T("txtSpectateLdngGame");
        int at = template.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return text == template;
        return text.Length >= template.Length - 3 && text.StartsWith(template[..at], StringComparison.Ordinal) && text.EndsWith(template[(at + 3)..], StringComparison.Ordinal);
    }

    public static void WatchGame(string in_playerId, string in_playerName)
    {
        if (!SocketIONetworkManager.GetIsConnected())
        {
            ErrorPopUp.ShowError(T("txtPleaseCheckYourInternetConnection"));
            return;
        }
        if (GameplayManager._IsIn_Multi) Mngr_GameUI.instance?.OnButtonClicked_Exit_Yes();
        // A tap on the message asks again, once per showing.
        ErrorPopUp.ShowError(LoadingText(in_playerName), false, () => Retry(in_playerId, in_playerName), showXmark: false, showOkButton: false);
        GameNetwork.Observed_PlayerId = in_playerId;
        SocketIONetworkManager.Instance?.GetGameNameToWatch(in_playerId);
    }

    private static void Retry(string in_playerId, string in_playerName)
    {
        if (SocketIONetworkManager.GetIsConnected())
        {
            WatchGame(in_playerId, in_playerName);
            if (NW_Menu.instance is { IsDestroyed: false } menu && menu.gameObject.activeInHierarchy) ErrorPopUp.Hide();
            return;
        }
        ErrorPopUp.ShowError(T("txtPleaseCheckYourInternetConnection"));
        GameNetwork.Observed_PlayerId = "";
    }

    /// <summary>7 s later, hides the message popup when it still shows exactly this message.</summary>
    public void AutoHideInvite(string in_message)
    {
        _autoHideText = in_message ?? "";
        CancelInvoke(nameof(AutoHideInviteNow));
        Invoke(nameof(AutoHideInviteNow), AutoHideInviteSeconds);
    }

    public void AutoHideInviteNow()
    {
        if (ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == _autoHideText) ErrorPopUp.Hide();
    }
}
