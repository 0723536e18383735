/*
 * Draws the club screen's notifications tab and keeps its counter, bell and news list in step with
 * what ClubManager holds. InitNotifications must run before the switch and the clear-all button
 * respond. Opening the tab goes through OnNotifsToggle, which asks for the club history and has
 * OnViewNotifications rebuild the request and invitation rows from ClubManager's lists. News rows
 * take a separate path: SetHistoryMessages receives the texts and rebuilds them. Answering a row
 * goes out through ClubManager, then the data is read again and the view redrawn, or CallOnEnable
 * runs when the list is empty. Static fields hold the last texts, the layout and the counter's
 * kind, so they can be read without a screen.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The notifications view's sizes, in the sections' 1536-wide units.</summary>
public sealed record NotificationsLayout(
    Vector2 HolderCell, Vector2 HolderSpacing, Vector2 RowCell, Vector2 RowSpacing, Vector2 NewsCell, Vector2 NewsSpacing, Vector2 ClearAll);

// The notifications view in two modes: a club's leader sees the players asking to join (for a club
// joined by request) and his open invitations; anyone else sees the invitations of other clubs.
// Both see the club news newest first with "new" marks. Also the tab's counter and bell.
public partial class Clubs
{
    /// <summary>
    /// A copy of the last texts, replaced as a whole by SetHistoryMessages even when there is no
    /// screen to draw them on.
    /// </summary>
    private static readonly AppLocal<Dictionary<long, string>> _history = new(() => new());
    private static readonly AppLocal<long> _lastRead = new();
    /// <summary>
    /// Set by OnViewNotifications on each draw, just before the matching layout is applied.
    /// </summary>
    private static readonly AppLocal<bool> _compact = new();

    /// <summary>The news texts handed over last, by id.</summary>
    public static IReadOnlyDictionary<long, string> ShownHistory => _history.Value;

    /// <summary>Counter colours: news, invitations, join requests.</summary>
    public static readonly string[] CounterColours = { "#D4AF37", "#EC6565", "#69C0EA" };

    /// <summary>Both layouts: compact when all three sections show, roomy otherwise.</summary>
    public static readonly NotificationsLayout CompactLayout = new(
        new(1536, 300.7f), new(0, 24.4f), new(730, 67.4f), new(60, 5), new(1525, 95), new(0, -23.8f), new(-251.6602f, 118.73f));
    public static readonly NotificationsLayout RoomyLayout = new(
        new(1536, 419.4f), new(0, 72.7f), new(730, 80), new(60, 20), new(1525, 95), new(0, 0), new(-251.6602f, 238));

    /// <summary>Row colours, by pairs of rows: every other pair is the mode's colour.</summary>
    public const string PairColour = "#FFFFFF2C", InvitationPairColour = "#EA6668D8", RequestPairColour = "#126EA5D8";

    public const string InvitesTitleColour = "#EC6565FF", RequestsTitleColour = "#69C0EAFF";
    public const string NewsSelectedText = "#27435F", NewsText = "#FFFFFF";

    /// <summary>Whether the view was last drawn in its compact layout.</summary>
    public static bool IsCompactLayout => _compact.Value;

    /// <summary>
    /// Starts at -1 because the default 0 would already mean that news is showing.
    /// </summary>
    private static readonly AppLocal<int> _indicatorKind = new(() => -1);

    /// <summary>The kind the counter shows (0 news, 1 invitations, 2 join requests), or -1 when it is hidden.</summary>
    public static int IndicatorKind => _indicatorKind.Value;

    /// <summary>
    /// Paths are relative to the view's "Holder" object. The result is null when the view or the
    /// child is missing, so callers test it before use.
    /// </summary>
    private static GameObject? Holder(string path) => S.ViewNotifications?.Find("Holder/" + path);
    private GameObject? News(string path) => Holder("News/" + path);
    private static GameObject? NewsContent => Holder("News/Scroll View/List/Content");

    /// <summary>
    /// Wires the controls that outlive a redraw. The rows' own buttons are wired as the rows are
    /// made.
    /// </summary>
    private void InitNotifications()
    {
        if (News("toNotify/toggle")?.GetComponent<Toggle>() is { } receive)
            receive.onValueChanged.AddListener(on =>
            {
                UIManager.PlaySound(0);
                PlayerData.Club_ReceiveNotifs = on;
                if (!on) ErrorPopUp.ShowError(Text("txtYouDisabledClubNotifications"));
            });
        // Nothing is deleted until the player confirms. Both ClubManager and NotificationManager
        // are told, as for a single row's delete button.
        OnClick(News("Clear All"), () => ErrorPopUp.ShowOptions(Text("txtClearAllNewsQ"), () =>
        {
            ClubManager.DeleteHistory(-1);
            NotificationManager._DeleteClubHistory("");
        }, null));
        // Removing the handler first keeps a single subscription if this runs again; otherwise one
        // deletion would call RefreshNotifications several times.
        NotificationManager.ClubHistoryDeleted -= RefreshNotifications;
        NotificationManager.ClubHistoryDeleted += RefreshNotifications;
    }

    private void OnNotifsToggle(bool on)
    {
        Go("ViewContents/ToggleSelection/Notifs/Selected")?.SetActive(on);
        Go("ViewContents/ToggleSelection/Notifs/NotSelected")?.SetActive(!on);
        if (on)
        {
            // Only the history request can bring news rows: OnViewNotifications draws requests and
            // invitations, and the news arrives through SetHistoryMessages.
            NotificationManager._GetClubHistory();
            OnViewNotifications();
            _newsTrigger?.OnShown();
            return;
        }
        _newsTrigger?.OnHidden();
        S.ViewNotifications?.SetActive(false);
        UnselectNews();
        // When none of these views is up, closing the tab would leave nothing shown, so the enable
        // logic is asked for. A view that is null counts as not showing.
        if (S.ViewList is not { activeSelf: true } && S.ViewClubInfo is not { activeSelf: true } && S.ViewCreateModify is not { activeSelf: true })
            CallOnEnable();
        if (_indicatorKind.Value >= 0) HideCounter();
    }

    /// <summary>Opens the screen on its notifications.</summary>
    public void OnShowViewNotifications()
    {
        // Setting a toggle to the value it already has raises no change, so a tab that is already
        // on is opened by a direct call.
        if (S.Notifs is { } n) { if (n.isOn) OnNotifsToggle(true); else n.isOn = true; }
    }

    /// <summary>Draws the notifications view again.</summary>
    public static void RefreshViewNotifications()
    {
        Journal("Clubs.RefreshViewNotifications()");
        instance?.OnViewNotifications();
    }

    /// <summary>
    /// Rebuilds the tab from ClubManager's current lists: close the other views, clear the old
    /// rows, choose sections and layout, then make the new rows. It leaves the news rows in place
    /// apart from unselecting them.
    /// </summary>
    private void OnViewNotifications()
    {
        if (IsDestroyed || S.ViewNotifications is not { } view) return;
        // The switch shows the stored choice for a player in no club too (it is on by default).
        if (News("toNotify/toggle")?.GetComponent<Toggle>() is { } receive) receive.SetIsOnWithoutNotify(PlayerData.Club_ReceiveNotifs);
        // Comparing the text makes sure that only the "notifications disabled" message is closed;
        // another error on show stays up.
        if (ClubManager.IsInClub && ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == Text("txtYouDisabledClubNotifications")) ErrorPopUp.Hide();
        CloseMainToggles();
        // Every other view closes; this one stays up, so its read-mark trigger keeps its timing.
        foreach (var v in new[] { S.ViewList, S.ViewRequests, S.ViewCreateModify, S.ViewClubInfo, S.ViewObjectives, S.ViewInvites }) v?.SetActive(false);
        ClearMembers();
        UnselectNews();
        // Kind 0 matters here: it passes the role check for leaders and others alike, and it skips
        // the redraw that kinds 1 and 2 can cause, which would call this method again without end.
        SetNotificationIndicator(false, 0, true);
        view.SetActive(true);
        var requests = Holder("InvitesRequests");
        var sent = Holder("SentInvites");
        var requestRows = Holder("InvitesRequests/Scroll View/List/Content");
        var sentRows = Holder("SentInvites/Scroll View/List/Content");
        // The children are copied with ToList because destroying a row changes the collection
        // being walked. Immediate destruction keeps old rows from being laid out among the new
        // ones below.
        foreach (var content in new[] { requestRows, sentRows })
            if (content is not null) foreach (var row in content.Children.ToList()) GameObject.DestroyImmediate(row);

        bool leader = ClubManager.IsLeader;
        var club = ClubManager.MyClub;
        bool byRequest = club?.IsByRequest == true;
        // One section serves both roles, so this counts join requests for a leader and received
        // invitations for anyone else.
        int pending = leader ? ClubManager.joinRequesters.Count : ClubManager.inviteRequests.Count;
        bool showSent = leader && ClubManager.sentInvitations.Count > 0;
        // A leader whose club is not joined by request sees no request section even when
        // requesters are listed; for other players a single invitation is enough.
        bool showRequests = pending > 0 && (!leader || byRequest);
        sent?.SetActive(showSent);
        requests?.SetActive(showRequests);
        // Compact needs requests and sent invitations together. A leader of a by-request club with
        // 2 requesters and 1 sent invitation gets it; with 0 sent invitations the layout is roomy,
        // as it is for a player who is not a leader.
        _compact.Value = leader && showSent && byRequest && ClubManager.joinRequesters.Count > 0;
        ApplyLayout(_compact.Value ? CompactLayout : RoomyLayout);

        var count = view.Find("MembersCount");
        count?.SetActive(leader && byRequest);
        // Gives the club name, the members label and the numbers, ending for example in ": 12/50".
        // The name goes through SanitizeForeign because it is put into a text that can hold
        // markup.
        if (leader && byRequest && club is not null && count?.Find("text")?.GetComponent<Text>() is { } countText)
            countText.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}/{3}",
                RichText.SanitizeForeign(club.n ?? ""), Text("txtMembers"), club.nPlayers, club.MaxPlayers);

        // The same title object is used in both roles, so its key, text and colour are set
        // together on each draw; otherwise a change of role would leave the previous role's title.
        if (requests?.Find("Title") is { } title)
        {
            string key = leader ? "txtJoinRequests" : "txtJoinInvites";
            if (title.GetComponent<UILocalization>() is { } loc) loc.Key = key;
            if (title.GetComponent<Text>() is { } t)
            {
                t.text = UILocalization.ParceText(Text(key));
                t.color = Helper.StrToColor(leader ? RequestsTitleColour : InvitesTitleColour);
            }
        }

        // The template sits beside "Content", not inside it, so clearing the rows above does not
        // destroy it. Without a template the section stays up but gets no rows.
        if (showRequests && requestRows is not null && Holder("InvitesRequests/Scroll View/List/c_InvReqPrefab") is { } template)
        {
            var pair = Helper.StrToColor(leader ? RequestPairColour : InvitationPairColour);
            int index = 0;
            if (leader)
                foreach (var id in ClubManager.joinRequesters.ToList()) JoinRequestRow(NewRow(template, requestRows, "R" + id, index++, pair), id);
            else
                foreach (var (clubId, clubName) in ClubManager.inviteRequests.ToList()) InvitationRow(NewRow(template, requestRows, "I" + clubId, index++, pair), clubId, clubName);
        }
        // Index -1 leaves these rows in the template's own colour instead of colouring them by
        // pairs.
        if (showSent && sentRows is not null && Holder("SentInvites/Scroll View/List/c_SentInvs") is { } sentTemplate)
            foreach (var id in ClubManager.sentInvitations.ToList()) SentInvitationRow(NewRow(sentTemplate, sentRows, "S" + id, -1, default), id);
        // Sections, cell sizes and rows have all changed by now, so the layout is computed at
        // once, after the last row is in.
        if (Holder("") is { } holder) LayoutRebuilder.ForceRebuildLayoutImmediate(holder.transform);
    }

    /// <summary>
    /// Sets the holder, both row lists, the news list and the clear-all button from one layout. A
    /// part that is not found is skipped and the rest still change.
    /// </summary>
    private static void ApplyLayout(NotificationsLayout layout)
    {
        if (Holder("")?.GetComponent<GridLayoutGroup>() is { } holder)
        {
            holder.cellSize = layout.HolderCell;
            holder.spacing = layout.HolderSpacing;
        }
        foreach (var section in new[] { "InvitesRequests", "SentInvites" })
            if (Holder(section + "/Scroll View/List/Content")?.GetComponent<GridLayoutGroup>() is { } rows)
            {
                rows.cellSize = layout.RowCell;
                rows.spacing = layout.RowSpacing;
            }
        if (NewsContent?.GetComponent<GridLayoutGroup>() is { } news)
        {
            news.cellSize = layout.NewsCell;
            news.spacing = layout.NewsSpacing;
        }
        if (Holder("News/Clear All") is { } clear) clear.transform.anchoredPosition = layout.ClearAll;
    }

    // A row from its template; with an index, its colour by pairs: the first two plain, the next two in the mode's colour.
    private static GameObject NewRow(GameObject template, GameObject content, string name, int index, Color pairColour)
    {
        var row = GameObject.Instantiate(template, content);
        row.name = name;
        row.SetActive(true);
        // Integer division numbers the pairs and the remainder alternates them: index 3 gives 3 /
        // 2 = 1, so the mode's colour; index 5 gives 2, and 2 % 2 = 0, so the plain one. With
        // 730-wide cells and a gap of 60, two rows take 1520 units and fit side by side in the
        // 1536-wide holder.
        if (index >= 0 && row.GetComponent<Image>() is { } bg) bg.color = index / 2 % 2 == 0 ? Helper.StrToColor(PairColour) : pairColour;
        return row;
    }

    /// <summary>
    /// Writes the label and makes it tappable with the click sound. A row without a "name" child
    /// gets neither.
    /// </summary>
    private static void SetName(GameObject row, string name, Action onTap)
    {
        if (row.Find("name") is not { } label) return;
        if (label.GetComponent<Text>() is { } t) t.text = name;
        OnClick(label, () => { UIManager.PlaySound(0); onTap(); });
    }

    /// <summary>
    /// A received invitation needs no profile lookup, since the club's name comes with it; the
    /// label and both answers work as soon as the row is made.
    /// </summary>
    private static void InvitationRow(GameObject row, string clubId, string clubName)
    {
        SetName(row, clubName, () => ShowSelectedClub(clubId));
        Answer(row, "Accept", () =>
        {
            // The role is tested at the tap, not at the draw: these rows are made for players who
            // are not leaders, but the role can change while they are on screen.
            if (ClubManager.IsLeader) { ErrorPopUp.ShowError(Text("txtLeaderCannotLeaveClubChooseANewLeaderFirst")); return; }
            // Joining would end the present membership, so a member is asked first, with both club
            // names in the question; a player in no club joins directly.
            if (ClubManager.IsInClub)
                ErrorPopUp.ShowOptions(string.Format(CultureInfo.InvariantCulture, Text("txtToJoinClubYouWillLeaveClubAutomatically"), clubName, ClubManager.MyClubName),
                    () => AcceptInvitation(clubId), null);
            else AcceptInvitation(clubId);
        });
        Answer(row, "Decline", () =>
        {
            // The invitations are read again before they are counted, so the choice between a
            // redraw and CallOnEnable rests on the list after the answer.
            void Next() => ClubManager.GetInvites(() =>
            {
                if (ClubManager.inviteRequests.Count == 0) CallOnEnable();
                else RefreshViewNotifications();
            }, null);
            ClubManager.RespondJoin_AsPlayer(clubId, false, Next, Next, null);
        });
    }

    private static void AcceptInvitation(string clubId)
    {
        // The own club's data has to be read again after the answer, as joining changes it; the
        // views are refreshed from that reading.
        void Next() => ClubManager.GetClub("-1", CallOnEnable, RefreshViews);
        ClubManager.RespondJoin_AsPlayer(clubId, true, Next, Next, null);
    }

    /// <summary>
    /// Name and buttons are wired only when the profile arrives, because the leader's answer
    /// carries the player's name and avatar. If the lookup fails, the error is logged and neither
    /// is wired.
    /// </summary>
    private static void JoinRequestRow(GameObject row, string playerId)
    {
        PlayerManager.GetPlayerInfo(playerId, profile =>
        {
            // A redraw destroys the rows while lookups may still be running, so a late profile for
            // a destroyed row is dropped.
            if (row.IsDestroyed) return;
            string name = profile.player_name, avatar = profile.avatar_url;
            SetName(row, name, () => UserInfo_SideMenu.ShowUserInfo(name, playerId, false, false));
            void Next()
            {
                // Leadership may be gone by the time the answer is back; then there is no request
                // list to redraw. Otherwise the club is read again before the requesters are
                // counted.
                if (!ClubManager.IsLeader) { CallOnEnable(); return; }
                ClubManager.GetClub("-1", () =>
                {
                    if (ClubManager.joinRequesters.Count == 0) CallOnEnable();
                    else RefreshViewNotifications();
                }, null);
            }
            Answer(row, "Accept", () =>
            {
                // Only accepting needs a free place, so declining has no such test. When MyClub is
                // null the pattern does not match and the request goes on.
                if (ClubManager.MyClub is { CanAddMember: false }) { ErrorPopUp.ShowError(Text("txtMaxNumOfPlayersReached")); return; }
                ClubManager.RespondJoin_AsLeader(playerId, name, avatar, true, Next, Next, null);
            });
            Answer(row, "Decline", () => ClubManager.RespondJoin_AsLeader(playerId, name, avatar, false, Next, Next, null));
        }, e => Debug.LogError("1 OnViewNotifications er:  " + playerId + " == " + e));
    }

    /// <summary>
    /// The profile supplies only the name and its tap. Withdrawing works from the id alone, then
    /// reads the club again and redraws while other sent invitations remain.
    /// </summary>
    private static void SentInvitationRow(GameObject row, string playerId)
    {
        PlayerManager.GetPlayerInfo(playerId, profile =>
        {
            if (row.IsDestroyed) return;
            string name = profile.player_name;
            SetName(row, name, () => UserInfo_SideMenu.ShowUserInfo(name, playerId, false, false));
        }, e => Debug.LogError("2 OnViewNotifications er: " + playerId + " == " + e));
        // Withdrawing needs no name: the button works while the profile is still on its way.
        Answer(row, "Decline", () => ClubManager.CancelInvite_AsLeader(playerId, () => ClubManager.GetClub("-1", () =>
        {
            if (ClubManager.sentInvitations.Count == 0) CallOnEnable();
            else RefreshViewNotifications();
        }, null), null, null));
    }

    /// <summary>
    /// Shows the named button and ties the action to it with the click sound; a row whose template
    /// lacks that button is left as it is.
    /// </summary>
    private static void Answer(GameObject row, string button, Action act)
    {
        if (row.Find(button) is not { } b) return;
        b.SetActive(true);
        OnClick(b, () => { UIManager.PlaySound(0); act(); });
    }

    /// <summary>
    /// Switching a toggle off raises its change handler, which puts the row's look back through
    /// ShowNewsSelection, so no look is reset here.
    /// </summary>
    private static void UnselectNews()
    {
        if (NewsContent is not { } content) return;
        foreach (var row in content.Children)
            if (row.GetComponent<Toggle>() is { isOn: true } t) t.isOn = false;
    }

    // A news row's look follows its selection: dark text on its backdrop with the delete button, or white text alone.
    private static void ShowNewsSelection(GameObject row, bool on)
    {
        if (row.Find("description")?.GetComponent<Text>() is { } t) t.color = Helper.StrToColor(on ? NewsSelectedText : NewsText);
        row.Find("delete")?.SetActive(on);
        if (row.Find("BG")?.GetComponent<Image>() is { } bg) bg.enabled = on;
    }

    /// <summary>
    /// Closes the tab when nothing is left in it (no join request, no invitation, no open
    /// invitation of the leader, no news), and
    /// shows the news list's empty label or its clear-all button.
    /// </summary>
    public static void RefreshNotifications()
    {
        if (instance is not { IsDestroyed: false } c) return;
        // Counts the rows on screen, not the stored texts; with no news list found the count is 0.
        bool anyNews = (NewsContent?.childCount ?? 0) > 0;
        // A leader's open invitations are rows of the tab too: it stays while they are listed.
        bool sent = ClubManager.IsLeader && ClubManager.sentInvitations.Count > 0;
        if (ClubManager.joinRequesters.Count == 0 && ClubManager.inviteRequests.Count == 0 && !sent && !anyNews && S.Notifs is { isOn: true } notifs)
            notifs.isOn = false;
        c.News("noNewsLbl")?.SetActive(!anyNews);
        c.News("Clear All")?.SetActive(anyNews);
    }

    /// <summary>The news list as the club service read it, newest id first; ids above the last read are new.</summary>
    public static void SetHistoryMessages(IReadOnlyDictionary<long, string> messages, long lastReadNotificationId)
    {
        // In the splash scene the call is dropped entirely: the texts are not even stored.
        if (CONSTS._IsInScene_Splash) return;
        // With -1 the caller gives no last-read id, so the stored one is used and handed to the
        // trigger as well, keeping both on the same value.
        if (lastReadNotificationId == -1)
        {
            lastReadNotificationId = PlayerDataOnline.LastReadClubNotification;
            Triggers_ClubNotifications.LastReadClubNotificationId = lastReadNotificationId;
        }
        _history.Value = new Dictionary<long, string>(messages);
        _lastRead.Value = lastReadNotificationId;
        Journal("Clubs.SetHistoryMessages(" + messages.Count + ", " + lastReadNotificationId + ")");
        // The texts are stored above this point, so ShownHistory is up to date even when there is
        // no screen to draw on.
        if (instance is not { IsDestroyed: false } || NewsContent is not { } content || Holder("News/Scroll View/List/c_newsPrefab") is not { } template) return;
        foreach (var row in content.Children.ToList()) GameObject.DestroyImmediate(row);
        // With ids 5, 9 and 7 and a last read of 7, the rows come out as 9, 7, 5 and only 9 is
        // marked new, since the comparison is strict.
        foreach (var (id, text) in _history.Value.OrderByDescending(e => e.Key))
        {
            var row = NewRow(template, content, "N" + id.ToString(CultureInfo.InvariantCulture), -1, default);
            if (row.Find("description")?.GetComponent<Text>() is { } t) t.text = text;
            row.Find("new")?.SetActive(id > lastReadNotificationId);
            if (row.GetComponent<Toggle>() is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(false);
                // Switching another row off calls that row's own handler with false, which skips
                // the loop and only resets its look, so the handlers do not chase each other.
                toggle.onValueChanged.AddListener(on =>
                {
                    // One row selected at a time.
                    if (on) foreach (var other in content.Children)
                            if (other != row && other.GetComponent<Toggle>() is { isOn: true } o) o.isOn = false;
                    ShowNewsSelection(row, on);
                });
            }
            // The toggle was set without notifying, so the unselected look has to be applied by
            // hand once.
            ShowNewsSelection(row, false);
            long key = id;
            // Asks both services to delete this one id and leaves the row itself alone.
            OnClick(row.Find("delete"), () =>
            {
                ClubManager.DeleteHistory(key);
                NotificationManager._DeleteClubHistory(key.ToString(CultureInfo.InvariantCulture));
            });
        }
        instance.News("noNewsLbl")?.SetActive(content.childCount == 0);
        instance.News("Clear All")?.SetActive(content.childCount > 0);
        if (Holder("") is { } holder) LayoutRebuilder.ForceRebuildLayoutImmediate(holder.transform);
    }

    /// <summary>Drops the news rows' "new" marks.</summary>
    public static void ClearNewMarks()
    {
        Journal("Clubs.ClearNewMarks()");
        _lastRead.Value = long.MaxValue;
        // The mark objects are destroyed, not hidden, so these rows cannot show them again. The
        // next SetHistoryMessages makes new rows from the template and decides the marks afresh.
        if (NewsContent is { } content)
            foreach (var row in content.Children)
                if (row.Find("new") is { } mark) GameObject.Destroy(mark);
    }

    private static void HideCounter()
    {
        // The kind is reset even without a screen, so IndicatorKind does not go on reporting a
        // counter that was hidden.
        _indicatorKind.Value = -1;
        instance?.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter")?.SetActive(false);
    }

    /// <summary>Shows or hides the tab's counter for a kind (0 news, 1 invitations, 2 join requests).</summary>
    public static void SetNotificationIndicator(bool show, int kind, bool playSound)
    {
        if (instance is not { IsDestroyed: false } c) return;
        // Invitations are not a leader's, join requests only a leader's.
        if ((kind == 1 && ClubManager.IsLeader) || (kind == 2 && !ClubManager.IsLeader)) return;
        // A kind outside 0 to 2 with show set does nothing: it neither lights the counter nor
        // hides one that is already lit.
        if (show && kind is >= 0 and <= 2)
        {
            c.TriggerClubBellNotif(true, playSound);
            var counter = c.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter");
            if (counter?.GetComponent<Image>() is { } img) img.color = Helper.StrToColor(CounterColours[kind]);
            // With club notifications switched off the counter is hidden and the kind becomes -1,
            // so IndicatorKind agrees with what is on screen.
            bool on = PlayerData.Club_ReceiveNotifs;
            counter?.SetActive(on);
            _indicatorKind.Value = on ? kind : -1;
        }
        else if (!show) HideCounter();
        // Invitations and requests are rows of the view, so an open view is drawn again. News is
        // left out because its rows come through SetHistoryMessages.
        if (kind is 1 or 2 && IsShowingNotifications) RefreshViewNotifications();
    }

    /// <summary>
    /// Shakes the tab's bell and plays the club chime; neither right after a login (the stored
    /// marks light then) nor with club notifications switched off.
    /// </summary>
    public void TriggerClubBellNotif(bool toAnimate, bool playSound)
    {
        bool allowed = !UIManager.justLoggedIn && PlayerData.Club_ReceiveNotifs;
        // The tab has one bell for each state and OnNotifsToggle shows one of them at a time, so
        // both are shaken to reach the visible one.
        if (toAnimate && allowed)
            foreach (var bell in new[] { "NotSelected", "Selected" }) Helper.ShakeObj(gameObject.Find("ViewContents/ToggleSelection/Notifs/" + bell), false);
        // The chime also needs the general sound setting, which the shaking does not depend on.
        if (playSound && allowed && NW_GeneralSettings.IsSoundEnabled) SoundManager.PlayClubNotif();
    }

    /// <summary>Lights the stored marks: invitations, join requests, then news.</summary>
    public static void RefreshNewsStatus()
    {
        Journal("Clubs.RefreshNewsStatus()");
        var marks = PlayerDataOnline.ClubNewsSeenStatus;
        // The list is indexed by kind and may be shorter than three; a missing entry reads as "0",
        // which lights nothing.
        string Mark(int i) => i < marks.Count ? marks[i] : "0";
        // The order decides which kind the single counter ends on, as each lit kind replaces the
        // one before. For a leader with "1" for both requests and news, kind 2 is set first and
        // then kind 0, leaving the news colour.
        foreach (var (kind, icon) in new[] { (1, "I_c_notif"), (2, "R_c_notif"), (0, "GC_c_notif") })
        {
            // "1" lights the tab's counter, without sound, subject to the role check there. "2"
            // lights the side menu's club dot and the kind's icon instead.
            if (Mark(kind) == "1") SetNotificationIndicator(true, kind, false);
            else if (Mark(kind) == "2")
            {
                MenuMngr_SideMenu.instance?.setNotifcationWAnimation(true, MenuMngr_SideMenu.DotClub, false, "Clubs.RefreshNewsStatus");
                UIManager.setNotificationWAnimation(icon, true, UIManager.NotifClub, false);
            }
        }
    }
}
