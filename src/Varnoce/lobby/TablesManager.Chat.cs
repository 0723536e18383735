using Engine;
using Engine.UI;

namespace Varnoce;

// The lobby's chat: its button, its tabs by club membership, and the panel shown and cleared with the lobby.
public partial class TablesManager
{
    public const string ChatButtonPath = "BTN_GlobalChat", ChatPanelPath = "Global Chat";

    private void WireChat()
    {
        if (gameObject.Find(ChatButtonPath)?.GetComponent<Button>() is not { } button) return;
        button.onClick.AddListener(OnChatButton);
    }

    /// <summary>Opens the chat panel; the attention state ends, so only a newer important line raises it again.</summary>
    public void OnChatButton()
    {
        var button = gameObject.Find(ChatButtonPath);
        button?.Find("img1")?.SetActive(true);
        if (button?.Find("img2") is { } img2)
        {
            Engine.Tweens.Tween.Kill(img2);
            img2.SetActive(false);
        }
        PlayerData.LastAdminMsgTime += 1;
        gameObject.Find(ChatPanelPath)?.SetActive(true);
        GlobalChat.Instance?.RefreshChatMessages(true);
        UIManager.instance?.gameObject.Find("NotificationsHolder")?.SetActive(false);
    }

    /// <summary>The club's tab group for a club member, the world tab alone otherwise; the first tab selected.</summary>
    public static void RefreshChatToggles()
    {
        bool club = ClubManager.IsInClub;
        Part("Global Chat/Chat/ToggleGroup_ChatType")?.SetActive(!club);
        Part("Global Chat/Chat/ToggleGroup_ChatTypeClub")?.SetActive(club);
        if (Part("Global Chat/Chat/ToggleGroup_ChatTypeClub/2/Label")?.GetComponent<Text>() is { } label)
            label.text = club ? LocalizationService.sGetTextByKey("txtClub") + " - " + Engine.UI.RichText.SanitizeForeign(ClubManager.MyClubName.ToUpperInvariant()) : LocalizationService.sGetTextByKey("txtClub");
        GlobalChat.Instance?.SelectChat(0);
    }

    // The lobby asks for the histories each time it shows: away from it the player left "All" and
    // the club's channel, and the back end puts a socket back in them only as it answers a history.
    private void OnChatShown()
    {
        GlobalChat.Instance?.DisableGlobalChatForPlayers(false);
        RefreshChatToggles();
        if (PlayerManager._IsLogged) PhotonChatManager.GetMessagesList();
    }

    private static void OnChatHidden() => GlobalChat.Instance?.Clear();
}
