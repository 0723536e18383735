using Engine;
using Engine.UI;

namespace Varnoce;

// The notifications view: join requests for the own club's leader and vice leaders, the leader's
// open invitations, invitations for a player in no club, and the club news newest first with "new" marks; the tab's counter.
public partial class Clubs
{
    private static readonly AppLocal<Dictionary<long, string>> _history = new(() => new());
    private static readonly AppLocal<long> _lastRead = new();

    /// <summary>The news texts handed over last, by id.</summary>
    public static IReadOnlyDictionary<long, string> ShownHistory => _history.Value;

    /// <summary>Counter colours: news, invitations, join requests.</summary>
    public static readonly string[] CounterColours = { "#D4AF37", "#EC6565", "#69C0EA" };

    private static readonly AppLocal<int> _indicatorKind = new(() => -1);

    /// <summary>The kind the counter shows (0 news, 1 invitations, 2 join requests), or -1 when it is hidden.</summary>
    public static int IndicatorKind => _indicatorKind.Value;

    private GameObject? News(string path) => S.ViewNotifications?.Find("Holder/News/" + path);

    private void InitNotifications()
    {
        if (News("toNotify/toggle")?.GetComponent<Toggle>() is { } receive)
            receive.onValueChanged.AddListener(on =>
            {
                UIManager.PlaySound(0);
                PlayerData.Club_ReceiveNotifs = on;
                if (!on) ErrorPopUp.ShowError(Text("txtYouDisabledClubNotifications"));
            });
        OnClick(News("Clear All"), () =>
        {
            NotificationManager._DeleteClubHistory("");
            foreach (var id in _history.Value.Keys.ToList()) ClubManager.DeleteHistory(id);
            _history.Value = new Dictionary<long, string>();
            RefreshViewNotifications();
        });
    }

    private void OnNotifsToggle(bool on)
    {
        if (on)
        {
            CloseViews(false);
            S.ViewNotifications?.SetActive(true);
            CloseMainToggles();
            if (News("toNotify/toggle")?.GetComponent<Toggle>() is { } receive) receive.SetIsOnWithoutNotify(PlayerData.Club_ReceiveNotifs);
            NotificationManager._GetClubHistory();
            SetNotificationIndicator(false, 0, false);
            RefreshViewNotifications();
            _newsTrigger?.OnShown();
        }
        else
        {
            _newsTrigger?.OnHidden();
            if (S.ViewNotifications is { activeSelf: true } v)
            {
                v.SetActive(false);
                if (ClubManager.IsInClub) SetTab(1, true);
                else SetTab(0, true);
            }
        }
    }

    /// <summary>Opens the screen on its notifications.</summary>
    public void OnShowViewNotifications()
    {
        if (S.Notifs is { } n) { if (n.isOn) OnNotifsToggle(true); else n.isOn = true; }
    }

    /// <summary>Redraws the notifications list.</summary>
    public static void RefreshViewNotifications()
    {
        Journal("Clubs.RefreshViewNotifications()");
        if (instance is not { IsDestroyed: false } c || c.News("List/ListScrollView/ListViewPort/n_viewContent") is not { } content || c.News("n_template") is not { } template) return;
        foreach (var row in content.Children.ToList()) GameObject.DestroyImmediate(row);
        int index = 0;
        GameObject Row(string name, string text)
        {
            var row = GameObject.Instantiate(template, content);
            row.name = name;
            row.transform.anchoredPosition = new System.Numerics.Vector2(0, -74f * index++);
            row.SetActive(true);
            if (row.Find("text")?.GetComponent<Text>() is { } t) t.text = text;
            return row;
        }
        if (ClubManager.IsLeader || ClubManager.IsViceLeader)
            foreach (var id in ClubManager.joinRequesters.ToList())
            {
                DB.GetPlayer(id, out var known);
                string name = known?.n ?? id, avatar = known?.a ?? "";
                var row = Row("R" + id, RichText.SanitizeForeign(name) + " " + Text("txtWantsToJoinYourClub"));
                Answer(row, "accept", () => ClubManager.RespondJoin_AsLeader(id, name, avatar, true, Reload, Reload, null));
                Answer(row, "decline", () => ClubManager.RespondJoin_AsLeader(id, name, avatar, false, Reload, Reload, null));
            }
        // The leader's invitations not yet answered; withdrawing one reloads the own club.
        if (ClubManager.IsLeader)
            foreach (var id in ClubManager.sentInvitations.ToList())
            {
                DB.GetPlayer(id, out var known);
                var row = Row("S" + id, Text("txtInvited") + ": " + RichText.SanitizeForeign(known?.n ?? id));
                Answer(row, "decline", () => ClubManager.CancelInvite_AsLeader(id, () => ClubManager.GetClub("-1", () =>
                {
                    if (ClubManager.sentInvitations.Count == 0) CallOnEnable();
                    else RefreshViewNotifications();
                }, null), null, null));
            }
        if (!ClubManager.IsInClub)
            foreach (var (clubId, clubName) in ClubManager.inviteRequests.ToList())
            {
                var row = Row("I" + clubId, Text("txtInvitedYouToClub") + " " + RichText.SanitizeForeign(clubName));
                Answer(row, "accept", () => ClubManager.RespondJoin_AsPlayer(clubId, true, Reload, Reload, null));
                Answer(row, "decline", () => ClubManager.RespondJoin_AsPlayer(clubId, false, Reload, Reload, null));
            }
        foreach (var (id, text) in _history.Value.OrderByDescending(e => e.Key))
        {
            var row = Row("N" + id, text);
            row.Find("new")?.SetActive(id > _lastRead.Value);
            long key = id;
            if (row.Find("delete") is { } del)
            {
                del.SetActive(true);
                OnClick(del, () =>
                {
                    NotificationManager._DeleteClubHistory(key.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    ClubManager.DeleteHistory(key);
                    _history.Value.Remove(key);
                    RefreshViewNotifications();
                });
            }
        }
        content.transform.sizeDelta = content.transform.sizeDelta with { Y = 74f * index };
        RefreshNotifications();
    }

    private static void Reload() => ClubManager.GetClub("-1", RefreshViews, RefreshViews);

    private static void Answer(GameObject row, string button, Action act)
    {
        if (row.Find(button) is not { } b) return;
        b.SetActive(true);
        OnClick(b, () => { UIManager.PlaySound(0); act(); });
    }

    /// <summary>The news list's empty label and clear-all button.</summary>
    public static void RefreshNotifications()
    {
        if (instance is not { IsDestroyed: false } c) return;
        bool any = (c.News("List/ListScrollView/ListViewPort/n_viewContent")?.childCount ?? 0) > 0;
        c.News("Empty")?.SetActive(!any);
        c.News("Clear All")?.SetActive(_history.Value.Count > 0);
    }

    /// <summary>The news list as the club service read it, newest id first; ids above the last read are new.</summary>
    public static void SetHistoryMessages(IReadOnlyDictionary<long, string> messages, long lastReadNotificationId)
    {
        _history.Value = new Dictionary<long, string>(messages);
        _lastRead.Value = lastReadNotificationId;
        Journal("Clubs.SetHistoryMessages(" + messages.Count + ", " + lastReadNotificationId + ")");
        if (IsShowingNotifications) RefreshViewNotifications();
    }

    /// <summary>Drops the news rows' "new" marks.</summary>
    public static void ClearNewMarks()
    {
        Journal("Clubs.ClearNewMarks()");
        _lastRead.Value = long.MaxValue;
        if (instance?.News("List/ListScrollView/ListViewPort/n_viewContent") is { } content)
            foreach (var row in content.Children) row.Find("new")?.SetActive(false);
    }

    /// <summary>Shows or hides the tab's counter for a kind (0 news, 1 invitations, 2 join requests).</summary>
    public static void SetNotificationIndicator(bool show, int kind, bool playSound)
    {
        if (instance is not { IsDestroyed: false } c) return;
        // Invitations are not a leader's, join requests only a leader's.
        if ((kind == 1 && ClubManager.IsLeader) || (kind == 2 && !ClubManager.IsLeader)) return;
        var counter = c.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter");
        var bell = c.gameObject.Find("ViewContents/ToggleSelection/Notifs/Bell");
        bool on = show && PlayerData.Club_ReceiveNotifs && kind is >= 0 and <= 2;
        _indicatorKind.Value = on ? kind : -1;
        counter?.SetActive(on);
        bell?.SetActive(on);
        if (on && counter?.GetComponent<Image>() is { } img ) img.color = Helper.StrToColor(CounterColours[kind]);
        if (on) c.TriggerClubBellNotif(true, playSound);
        if (kind is 1 or 2 && IsShowingNotifications) RefreshViewNotifications();
    }

    /// <summary>
    /// Shakes the tab's bell and plays the club chime; neither right after a login (the stored
    /// marks light then) nor with club notifications switched off.
    /// </summary>
    public void TriggerClubBellNotif(bool toAnimate, bool playSound)
    {
        bool allowed = !UIManager.justLoggedIn && PlayerData.Club_ReceiveNotifs;
        if (toAnimate && allowed) Helper.ShakeObj(gameObject.Find("ViewContents/ToggleSelection/Notifs/Bell"), false);
        if (playSound && allowed && NW_GeneralSettings.IsSoundEnabled) SoundManager.PlayClubNotif();
    }

    /// <summary>Lights the stored marks: news, invitations, join requests.</summary>
    public static void RefreshNewsStatus()
    {
        Journal("Clubs.RefreshNewsStatus()");
        var marks = PlayerDataOnline.ClubNewsSeenStatus;
        for (int kind = 2; kind >= 0; kind--)
            if (kind < marks.Count && marks[kind] != "0")
            {
                SetNotificationIndicator(true, kind, false);
                return;
            }
    }
}
