/*
 * Keeps the friends and their presence in static state and draws one row per player id, with
 * online friends moved up. A fetched list is sorted and drawn by OnRetrieveList, and each row
 * remembers its sorted index in a child object. Presence changes update the online, available and
 * status records at once, then queue the id so that LateUpdate moves the row. Row order is the
 * sibling order, which Reposition turns into places on the screen. The static state outlives the
 * screen, so a logout needs both Clear and ClearOnlineFriends to empty it.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The friends list itself: the profiles handed over after every fetch, sorted by name in place,
// one row each; presence moving rows; ending a friendship; the logout reset.
public partial class pf_playerFriends
{
    private static readonly AppLocal<List<PlayerManager.DBPlayerProfile>> _fsList = new(() => new());
    /// <summary>
    /// Set by a handover even when the list is empty, which tells having no friends from not having
    /// loaded them yet.
    /// </summary>
    private static readonly AppLocal<bool> _friendsLoaded = new();
    /// <summary>
    /// OnRetrieveList adds ids without duplicates and takes none out; Clear empties it.
    /// </summary>
    private static readonly AppLocal<List<string>> _friendsAndMembers = new(() => new());
    private static readonly AppLocal<List<string>> _online = new(() => new());
    private static readonly AppLocal<List<string>> _available = new(() => new());
    /// <summary>
    /// The last status per friend, kept because UpdateRow runs later than the change and has to
    /// look it up.
    /// </summary>
    private static readonly AppLocal<Dictionary<string, PlayerStatus>> _status = new(() => new());
    /// <summary>
    /// Ids waiting for LateUpdate. An id queued twice in a frame is harmless, as both updates read
    /// the latest status.
    /// </summary>
    private static readonly AppLocal<List<string>> _rowUpdates = new(() => new());
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    /// <summary>The friends last handed over, sorted by name; the same list as PlayerManager's.</summary>
    public static List<PlayerManager.DBPlayerProfile> _fs => _fsList.Value;

    public static bool friendsLoaded => _friendsLoaded.Value;

    /// <summary>Ids of friends and club members whose presence the app follows.</summary>
    public static List<string> _friendsAndMembersIds => _friendsAndMembers.Value;

    /// <summary>Friends reported with any status but offline.</summary>
    public static List<string> onlineFriends => _online.Value;

    /// <summary>Ids of friends who can be invited to a table.</summary>
    public static List<string> availableFriends => _available.Value;

    /// <summary>What a logout asked of the friends screens, one line each.</summary>
    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    internal static void RecordLogoutCall(string line) => _logoutCalls.Value.Record(line);

    /// <summary>Empties the list of available friends.</summary>
    public static void clearList() => _available.Value.Clear();

    public static bool isAFriend(string id) => pf_FriendRequests.ConfirmedFriend(id);

    public static void OnRetrieveList(List<PlayerManager.DBPlayerProfile> fs, string in_tag)
    {
        foreach (var p in fs)
            if (p.PlayerId.Length > 0 && !_friendsAndMembers.Value.Contains(p.PlayerId)) _friendsAndMembers.Value.Add(p.PlayerId);
        _fsList.Value = fs;
        _friendsLoaded.Value = true;
        // Sorting comes before drawing because a row's stored index is its position in this list.
        // It reorders the caller's own list.
        if (fs.Count > 0) fs.Sort(new MyOrderingClass());
        // The data above is taken over for any tag; rows are rebuilt only in the main scene and
        // for these three tags.
        if (CONSTS._IsInScene_Main && in_tag is "login" or "Accepted" or "decline_friend_request") instance?.DisplayFriends(fs, in_tag);
    }

    /// <summary>
    /// Stands in for an empty display name: "0123456789" becomes "01234567", and an id of up to 8
    /// characters stays whole.
    /// </summary>
    private static string ShortId(string id) => id.Length > 8 ? id[..8] : id;

    private void DisplayFriends(List<PlayerManager.DBPlayerProfile> fs, string tag)
    {
        if (_content is null) return;
        foreach (var row in Rows) GameObject.DestroyImmediate(row);
        for (int i = 0; i < fs.Count; i++)
        {
            var p = fs[i];
            // An id listed twice keeps one row and takes the later index: at positions 2 and 5 it
            // ends with 5. The gap this leaves in the places is closed by Reposition.
            if (_content.Find(p.PlayerId) is { } twice)
            {
                SetIdx(twice, i);
                continue;
            }
            BuildRow(p, i);
        }
        Reposition();
        // The new rows carry no presence yet, so it is asked for again while the screen shows.
        if (tag is "login" or "Accepted" or "decline_friend_request" && IsShowing) PhotonChatManager.OnRefreshPlayersListToListen();
        DisplayNoFriendsMessage();
    }

    /// <summary>
    /// The index is stored as the name of the first child under "idx", and IdxOf parses it back.
    /// Both use the invariant culture so the number survives the round trip.
    /// </summary>
    private static void SetIdx(GameObject row, int i)
    {
        var idx = row.FindOrCreate("idx");
        if (idx.transform.childCount == 0) new GameObject("i", idx);
        idx.transform.GetChild(0).gameObject.name = i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A missing or unreadable index gives 0, the same as the first friend in the sorted list.
    /// </summary>
    private static int IdxOf(GameObject row) =>
        row.Find("idx") is { } idx && idx.transform.childCount > 0 && int.TryParse(idx.transform.GetChild(0).gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : 0;

    private void BuildRow(PlayerManager.DBPlayerProfile p, int i)
    {
        // The player id passed here is what later lookups with Find use to reach the row.
        var row = SocialScreens.Row(_content!, p.PlayerId, i, 1280, avatar: true);
        SetIdx(row, i);
        var name = SocialScreens.NameLabel(row, "f_name", 110, 480);
        name.text = p.DisplayName.Length > 0 ? p.DisplayName : ShortId(p.PlayerId);
        var remove = SocialScreens.RowButton(row, "f_btnremove", "txtRemove", 90, new Color(0.85f, 0.3f, 0.3f, 1f));
        var observe = SocialScreens.RowButton(row, "f_btnObserve", "txtWatch", 260, Look.Gold);
        // Hidden until UpdateRow sees a status that can be watched.
        observe.gameObject.SetActive(false);
        var message = SocialScreens.RowButton(row, "f_btnmsg", "txtMessage", 430, Look.Gold);
        // Both marks share the offset 600; UpdateRow turns this one off for status 7, the one that
        // shows the other.
        SocialScreens.Mark(row, "f_playing", "txtPlaying", 600);
        SocialScreens.Mark(row, "f_watching", "txtWatching", 600);
        string id = p.PlayerId, display = p.DisplayName, code = p.AvatarUrl;
        void Card()
        {
            UIManager.PlaySound(0);
            UserInfo_SideMenu.ShowUserInfo(display, id, false, false);
        }
        name.GetComponent<Button>()!.onClick.AddListener(Card);
        row.Find("Mask/f_avatar")!.GetComponent<Button>()!.onClick.AddListener(Card);
        observe.onClick.AddListener(() => { UIManager.PlaySound(0); SpectateManager.WatchGame(id, display); });
        remove.onClick.AddListener(() => { UIManager.PlaySound(0); RemoveFriend(id); });
        message.onClick.AddListener(() =>
        {
            UIManager.PlaySound(0);
            message.interactable = false;
            message.interactable = true;
            CreateContactInDisplay(id, display, code);
        });
    }

    /// <summary>
    /// Changing the sibling order or destroying a row does not place the others anew, so this
    /// follows each such change.
    /// </summary>
    private void Reposition()
    {
        int i = 0;
        foreach (var row in Rows) SocialScreens.Place(row, i++);
    }

    /// <summary>Ends a friendship: the row goes once the back end confirms.</summary>
    public static void RemoveFriend(string id)
    {
        // Leaves both lists at once, without waiting for the back end, while the row stays until
        // RemoveFriendFrom_List is called.
        _online.Value.Remove(id);
        _available.Value.Remove(id);
        pf_FriendRequests.DeclineFriendRequest(id, false);
    }

    public static void RemoveFriendFrom_List(string id)
    {
        // Without a live screen or a matching row there is nothing to redraw. The friends list
        // itself is not changed here.
        if (instance is not { IsDestroyed: false } f || f._content?.Find(id) is not { } row) return;
        GameObject.DestroyImmediate(row);
        f.Reposition();
        DisplayNoFriendsMessage();
    }

    /// <summary>Asks for fresh presence while the friends screen or the invitation screen shows.</summary>
    public static void OnFriendsChanged(string tag, bool process)
    {
        if (IsShowing || InviteFriendsToGame._IsShowing) PhotonChatManager.OnRefreshPlayersListToListen();
    }

    /// <summary>Opens the private conversation with a player on the messages panel, creating its
    /// placeholder when none exists yet; it goes right under the club's row when that row shows.</summary>
    public static void CreateContactInDisplay(string id, string name, string avatarCode) => OpenConversation(id, name, avatarCode, true);

    // The card puts a new conversation first; the list views put it under the club's row, where
    // the contacts list keeps the club anyway.
    internal static void OpenConversation(string id, string name, string avatarCode, bool underClubRow)
    {
        if (id.Length == 0) return;
        string conversationId = MessageManager.GetConversationId(id, false);
        // The id "0" means no conversation exists yet. The placeholder is stored under the
        // player's id, so the lookup further down finds it like a real one.
        if (conversationId == "0")
            MessageManager.playersConversationData[id] = new PrivateChat.ConversationData { playerId = id, playerName = name, imageCode = avatarCode, conversationId = "0", isRead = true };
        var chat = PrivateChat.instance is { IsDestroyed: false } c ? c : null;
        var ids = PrivateChat.conversationsIdList;
        if (!ids.Contains(conversationId))
        {
            // The second slot is used only when the club's row is really drawn. The count check
            // keeps the insert in range, as index 1 in an empty list would throw.
            bool clubRowFirst = underClubRow && ClubManager.IsInClub && MessageManager.clubConversationData is { } club && chat?.Row(club.conversationId) is not null;
            ids.Insert(clubRowFirst && ids.Count > 0 ? 1 : 0, conversationId);
            chat?.AddToConvo(true, false, false);
        }
        if (MessageManager.playersConversationData.TryGetValue(id, out var record)) chat?.putContactOnTopOfList(record, false);
        MenuMngr_SideMenu.instance?.OnShowMessagesFromUseerInfo();
        // Showing the panel rebuilds the rows, so the selection comes after it.
        PrivateChat.instance?.SelectConversation(conversationId);
    }

    // ---- presence ----

    /// <summary>A presence change while the screen shows: confirmed friends only.</summary>
    public static void sortFriendList(string id, PlayerStatus status)
    {
        // Comes before the friend check because a club member need not be a friend.
        Clubs.UpdateAvailableMembers(id, status);
        if (pf_FriendRequests.ConfirmedFriend(id)) UpdateAvailableFriends(id, status);
    }

    public static void UpdateAvailableFriends(string id, PlayerStatus status)
    {
        // Changes that arrive while neither screen shows are dropped, status included, so a screen
        // that opens needs a fresh presence request.
        if (!pf_FriendRequests.ConfirmedFriend(id) || !(IsShowing || InviteFriendsToGame._IsShowing)) return;
        _status.Value[id] = status;
        int s = (int)status;
        if (s == 0)
        {
            _online.Value.Remove(id);
            _available.Value.Remove(id);
            if (InviteFriendsToGame._IsShowing && InviteFriendsToGame.instance is { } inv)
            {
                inv.OnUpdateDisplayAvailableFriends(id, false);
                inv.CheckPlayersWithMe(id);
            }
        }
        else
        {
            // A status above 7 adds nobody, yet leaves a friend already listed in place; UpdateRow
            // counts such a status as online by its number.
            if (s <= 7 && !_online.Value.Contains(id)) _online.Value.Add(id);
            // Removing first keeps the id in the list at most once and makes any status but LFG
            // end the availability.
            _available.Value.Remove(id);
            if (status == PlayerStatus.LFG) _available.Value.Add(id);
            if (InviteFriendsToGame._IsShowing) InviteFriendsToGame.instance?.OnUpdateDisplayAvailableFriends(id, status == PlayerStatus.LFG);
        }
        if (IsShowing) _rowUpdates.Value.Add(id);
    }

    // Row updates wait for the end of the frame in which the change arrived.
    protected override void LateUpdate()
    {
        if (_rowUpdates.Value.Count == 0) return;
        // Copied and cleared before the work, so an id queued during an update waits for the next
        // frame instead of breaking the loop.
        var ids = _rowUpdates.Value.ToList();
        _rowUpdates.Value.Clear();
        foreach (var id in ids) UpdateRow(id);
    }

    private void UpdateRow(string id)
    {
        if (!IsShowing || id.Length == 0 || _content?.Find(id) is not { activeSelf: true } row) return;
        var status = _status.Value.TryGetValue(id, out var st) ? st : PlayerStatus.Offline;
        int s = (int)status, k = IdxOf(row);
        var avatar = row.Find("Mask/f_avatar")?.GetComponent<Image>();
        // Some statuses count as online by number alone; 3 to 6 rely on the online list, which was
        // updated before the row was queued.
        if (s is 1 or 2 or >= 7 || _online.Value.Contains(id))
        {
            if (k > 0) row.transform.SetSiblingIndex(0);
            if (avatar is not null)
            {
                // The loading picture stays until the download fills the image, or for good when
                // there is no address.
                avatar.sprite = AvatarScreen.LoadingAvatar;
                var profile = _fsList.Value.FirstOrDefault(p => p.PlayerId == id);
                var url = profile is null ? "" : PlayerManager.GenerateAvatarUrl(id, profile.AvatarUrl) ?? "";
                if (url.Length > 0) ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = url, ImageHolder = avatar }, false, false);
            }
        }
        else
        {
            // An offline row returns to its sorted index, pushed below the online block if it
            // would fall inside it. With 3 online, index 1 goes to 4 and index 5 stays 5; with
            // only 4 rows, 4 is capped at 3.
            int online = _online.Value.Count;
            row.transform.SetSiblingIndex(Math.Min(k < online ? k + online : k, _content.transform.childCount - 1));
            row.Find("f_playing")?.SetActive(false);
            if (avatar is not null) avatar.sprite = AvatarScreen.OfflineAvatar;
        }
        // Status 2 matches neither branch and leaves the mark as it was; status 0 has already had
        // it hidden above.
        if (s is 1 or 3 or 7) row.Find("f_playing")?.SetActive(false);
        else if (s is 4 or 5 or 6 or > 7) row.Find("f_playing")?.SetActive(true);
        // Status 4 alone offers watching, and while _IsIn_Multi is set the own player must be a
        // spectator too.
        row.Find("f_btnObserve")?.SetActive(s == 4 && (!GameplayManager._IsIn_Multi || GameNetwork.IsSpectator));
        row.Find("f_watching")?.SetActive(s == 7);
        Reposition();
    }

    /// <summary>
    /// Puts the rows of online friends back to their sorted index with the offline look. The online
    /// list and the statuses stay as they are.
    /// </summary>
    private void RestoreOnlineRows()
    {
        if (_friendsAndMembers.Value.Count == 0 || _content is null) return;
        try
        {
            foreach (var id in _online.Value.ToList())
            {
                if (_content.Find(id) is not { activeSelf: true } row) continue;
                // Rows keep their stored index when another is removed, so it can lie past the
                // end: of 5 rows with one gone, index 4 is capped at 3.
                row.transform.SetSiblingIndex(Math.Min(IdxOf(row), _content.transform.childCount - 1));
                if (row.Find("Mask/f_avatar")?.GetComponent<Image>() is { } img) img.sprite = AvatarScreen.OfflineAvatar;
                foreach (var mark in new[] { "f_playing", "f_watching", "f_btnObserve" }) row.Find(mark)?.SetActive(false);
            }
            Reposition();
        }
        catch (Exception e)
        {
            Debug.LogError("Error on Friends msg: " + e.Message);
            Debug.LogError("Error on Friends st: " + e.StackTrace);
        }
    }

    // ---- logout ----

    /// <summary>Forgets the friends and empties the list.</summary>
    public static void Clear()
    {
        RecordLogoutCall("pf_playerFriends.Clear()");
        // A new list rather than emptying the old one, which belongs to the caller that handed it
        // over.
        _fsList.Value = new List<PlayerManager.DBPlayerProfile>();
        _friendsLoaded.Value = false;
        _friendsAndMembers.Value.Clear();
        _status.Value.Clear();
        if (instance is { IsDestroyed: false } f)
            foreach (var row in f.Rows) GameObject.DestroyImmediate(row);
        _available.Value.Clear();
    }

    /// <summary>Empties the panel's list of online friends.</summary>
    public static void ClearOnlineFriends()
    {
        RecordLogoutCall("pf_playerFriends.ClearOnlineFriends()");
        // Available friends are not touched here; Clear and clearList empty those.
        _online.Value.Clear();
    }
}
