using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The requests view of the friends screen: the requests I received (accept, decline) and the ones
// I sent (cancel), switched by two toggles, and the counter on the friends list's add button.
public partial class pf_FriendRequests
{
    private static readonly AppLocal<List<string>> _sent = new(() => new());
    private static readonly AppLocal<List<string>> _receivedIds = new(() => new());
    private static readonly AppLocal<StandInCalls> _lists = new(() => new StandInCalls());

    /// <summary>The lists handed over, one line per load (the latest 200).</summary>
    public static IReadOnlyList<string> ListCalls => _lists.Value;

    public static List<string> SentX => _sent.Value;

    public static List<string> ReceivedX => _receivedIds.Value;

    private GameObject Popup => gameObject.Find("Popup")!;

    public static RectTransform? SentContent => instance is { IsDestroyed: false } p ? p.gameObject.Find("Popup/Sent/Scroll View/List/SentContent")?.transform : null;

    public static RectTransform? ReceivedContent => instance is { IsDestroyed: false } p ? p.gameObject.Find("Popup/Received/Scroll View/List/ReceivedContent")?.transform : null;

    /// <summary>The pending requests: the rows of the received list.</summary>
    public static int NumRequests => ReceivedContent?.childCount ?? 0;

    public void init()
    {
        instance = this;
        if ((gameObject.Find("FRBack") ?? gameObject.Find("Popup/FRBack"))?.GetComponent<Button>() is { } back) back.onClick.AddListener(pf_playerFriends.FR_OnBack);
        foreach (var name in new[] { "ReceivedToggle", "SentToggle" })
            if (gameObject.Find("Popup/Options/" + name)?.GetComponent<Toggle>() is { } t) t.onValueChanged.AddListener(on => { if (on) OnToggleClick(); });
        foreach (var name in new[] { "btnSearchAPlayer", "btnInviteByNickname" })
            if (gameObject.Find("Popup/Buttons/" + name)?.GetComponent<Button>() is { } b)
                b.onClick.AddListener(SearchPlayers.Open);
        // No Facebook SDK on the desktop.
        gameObject.Find("Popup/Buttons/btnInviteByFacebook")?.SetActive(false);
    }

    protected override void OnEnable()
    {
        OnToggleClick();
        HideNotificationOnFriends();
    }

    protected override void OnDisable() => HideNotificationOnFriends();

    public void OnToggleClick()
    {
        bool received = gameObject.Find("Popup/Options/ReceivedToggle")?.GetComponent<Toggle>()?.isOn ?? true;
        bool sent = gameObject.Find("Popup/Options/SentToggle")?.GetComponent<Toggle>()?.isOn ?? false;
        Popup.Find("Received")?.SetActive(received && !sent);
        Popup.Find("Sent")?.SetActive(sent && !received);
    }

    private static string ShortId(string id) => id.Length > 8 ? id[..8] : id;

    // A request row's message button: the conversation needs the player's current profile.
    private static void MessageTo(string id) =>
        PlayerManager.GetPlayerInfo(id, p => pf_playerFriends.CreateContactInDisplay(p.player_id, p.player_name, p.avatar_url), null);

    private static void Clear(RectTransform? content)
    {
        if (content is null) return;
        foreach (var row in Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).ToList()) GameObject.DestroyImmediate(row);
    }

    public static void GetSentRequests(List<string> ids)
    {
        _lists.Value.Record("pf_FriendRequests.GetSentRequests(" + string.Join(",", ids) + ")");
        if (!ReferenceEquals(ids, _sent.Value))
        {
            _sent.Value.Clear();
            _sent.Value.AddRange(ids);
        }
        if (CONSTS._IsInScene_Splash || SentContent is not { } content) return;
        Clear(content);
        int i = 0;
        foreach (var id in _sent.Value.Distinct().ToList())
        {
            var row = SocialScreens.Row(content.gameObject, id, i++, 1200, avatar: false);
            var name = SocialScreens.NameLabel(row, "receiver_name", 40, 600);
            SocialScreens.RowButton(row, "Cancel", "txtCancel", 100, new Color(0.85f, 0.3f, 0.3f, 1f));
            var sentMessage = SocialScreens.RowButton(row, "Message", "txtMessage", 280, Look.Gold);
            PlayerManager.GetPlayerInfo(id, p =>
            {
                if (row.IsDestroyed) return;
                name.text = p.player_name.Length > 0 ? p.player_name : ShortId(id);
                name.GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); UserInfo_SideMenu.ShowUserInfo(p.player_name, id, false, false); });
                row.Find("Cancel")!.GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); UserInfo_SideMenu.CancelFriendRequestPopup(id); });
                sentMessage.onClick.AddListener(() => { UIManager.PlaySound(0); MessageTo(id); });
            }, null);
        }
        instance?.Popup.Find("Sent/NoSentFriendRequest")?.SetActive(content.childCount == 0);
    }

    public static void GetReceivedRequests(List<string> ids, bool showNotification)
    {
        _lists.Value.Record("pf_FriendRequests.GetReceivedRequests(" + string.Join(",", ids) + ", " + (showNotification ? "true" : "false") + ")");
        if (!ReferenceEquals(ids, _receivedIds.Value))
        {
            _receivedIds.Value.Clear();
            _receivedIds.Value.AddRange(ids);
        }
        if (CONSTS._IsInScene_Splash || ReceivedContent is not { } content) return;
        Clear(content);
        int i = 0;
        foreach (var id in _receivedIds.Value.ToList())
        {
            if (content.gameObject.Find(id) is not null) continue;
            var row = SocialScreens.Row(content.gameObject, id, i++, 1200, avatar: false);
            var name = SocialScreens.NameLabel(row, "sender_name", 40, 500);
            var accept = SocialScreens.RowButton(row, "Accept", "txtAccept", 280, new Color(0.3f, 0.7f, 0.35f, 1f));
            var decline = SocialScreens.RowButton(row, "Decline", "txtDecline", 100, new Color(0.85f, 0.3f, 0.3f, 1f));
            accept.onClick.AddListener(() => { UIManager.PlaySound(0); AcceptFriend(id); });
            var message = SocialScreens.RowButton(row, "Message", "txtMessage", 460, Look.Gold);
            decline.onClick.AddListener(() => { UIManager.PlaySound(0); DeclineFriendRequest(id, true); });
            message.onClick.AddListener(() => { UIManager.PlaySound(0); MessageTo(id); });
            PlayerManager.GetPlayerInfo(id, p =>
            {
                if (row.IsDestroyed) return;
                name.text = p.player_name.Length > 0 ? p.player_name : ShortId(id);
                name.GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); UserInfo_SideMenu.ShowUserInfo(p.player_name, id, false, false); });
            }, null);
        }
        ShowNumRequests(true);
        if (showNotification && content.childCount > 0)
        {
            UIManager.setNotificationWAnimation("", true, 2, true);
            MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, 2, true, "");
        }
        instance?.Popup.Find("Received/NoFriendRequest")?.SetActive(content.childCount == 0);
    }

    /// <summary>Removes the player's rows from both lists.</summary>
    public static void RefreshList(string id)
    {
        foreach (var content in new[] { SentContent, ReceivedContent })
        {
            if (content is null) continue;
            foreach (var row in Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).Where(r => r.name == id).ToList()) GameObject.DestroyImmediate(row);
            int i = 0;
            foreach (var row in Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject)) SocialScreens.Place(row, i++);
        }
        if (instance is { IsDestroyed: false } p)
        {
            p.Popup.Find("Sent/NoSentFriendRequest")?.SetActive((SentContent?.childCount ?? 0) == 0);
            p.Popup.Find("Received/NoFriendRequest")?.SetActive(NumRequests == 0);
        }
        ShowNumRequests(true);
    }

    /// <summary>The counter on the friends list's add button.</summary>
    public static void ShowNumRequests(bool isShow)
    {
        var badge = pf_playerFriends.instance?.gameObject.Find("FriendsList/ListFriends/btnAddFriend/NewFriendRequest");
        if (badge is null) return;
        int n = NumRequests;
        badge.SetActive(isShow && n > 0);
        if (badge.Find("Text")?.GetComponent<Text>() is { } label) label.text = n.ToString(CultureInfo.InvariantCulture);
    }

    private static void HideNotificationOnFriends()
    {
        if (NumRequests == 0) pf_playerFriends.instance?.gameObject.Find("FriendsList/ListFriends/btnAddFriend/NewFriendRequest")?.SetActive(false);
        UIManager.setNotificationWAnimation("", false, 2, false);
        MenuMngr_SideMenu.instance?.setNotifcationWAnimation(false, 2, false, "");
    }

    /// <summary>Tells the back end the requests were looked at.</summary>
    public static void DeleteAllFriendN() => NotificationManager._OnFriendRequestsOpened();

    public static void ClearView()
    {
        pf_playerFriends.RecordLogoutCall("pf_FriendRequests.ClearView()");
        _sent.Value.Clear();
        _receivedIds.Value.Clear();
        Clear(SentContent);
        Clear(ReceivedContent);
        pf_playerFriends.instance?.gameObject.Find("FriendsList/ListFriends/btnAddFriend/NewFriendRequest")?.SetActive(false);
        UIManager.setNotificationWAnimation("", false, 2, false);
        MenuMngr_SideMenu.instance?.setNotifcationWAnimation(false, 2, false, "");
    }
}
