/*
 * Draws a club's members and keeps the presence of the own club's members up to date. ViewPlayers
 * reads the members from DB, puts them in order and has BuildMembers add the rows through
 * AddMember, which calls FillPopup where the player may manage that member. Separately,
 * UpdateAvailableMembers takes presence changes, updates the online and available lists and then
 * the matching row. The two paths meet in those lists, which AddMember reads to choose an avatar,
 * and in the row names, which are member ids and serve as lookup keys.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Varnoce;

// The member list of the details view: leader first, vice leaders next, members after; the
// leader's actions per member; and the own club's presence lists the table invitations read.
public partial class Clubs
{
    /// <summary>Rows built at once; the rest follow one every <see cref="RowDelay"/> seconds.</summary>
    public const int RowsAtOnce = 9;
    public const float RowDelay = 0.2f;

    /// <summary>
    /// Both lists are changed by UpdateAvailableMembers, which puts an id into the second only once
    /// it is in the first. The public properties hand out these same lists, not copies.
    /// </summary>
    private static readonly AppLocal<List<string>> _online = new(() => new List<string>());
    private static readonly AppLocal<List<string>> _available = new(() => new List<string>());

    /// <summary>
    /// Handle of the drawing in progress, kept so that ViewPlayers can stop it.
    /// </summary>
    private Coroutine? _membersRoutine;

    /// <summary>Ids of the own club's members, read from the store each time; empty outside a club.</summary>
    public static List<string> MembersList => ClubManager.IsInClub ? ClubManager.GetMembersIds(ClubManager.MyClubID).ToList() : new List<string>();

    /// <summary>Own-club members last seen online, away or looking for a game.</summary>
    public static List<string> OnlineMembers => _online.Value;

    /// <summary>Own-club members looking for a game: the ones a private table can invite.</summary>
    public static List<string> AvailableMembers => _available.Value;

    /// <summary>The member rows, each named by its member's id.</summary>
    public static RectTransform? MembersContent => instance?.gameObject.Find("ViewContents/ViewClubInfo/MembersList/ListScrollView/ListViewPort/c_viewContent")?.transform;

    /// <summary>The order the list shows: the leader, then each vice leader moved up behind him (so in reverse table order), then the members.</summary>
    public static List<DBClubPlayer> OrderMembers(IEnumerable<DBClubPlayer> members)
    {
        // Works on a copy, so the caller's sequence keeps its order.
        var list = members.ToList();
        int leader = list.FindIndex(m => m.r == DBClub.rank_leader);
        // 0 means the leader is already first and -1 that there is none; neither needs a move.
        if (leader > 0)
        {
            var l = list[leader];
            list.RemoveAt(leader);
            list.Insert(0, l);
        }
        int count = list.Count;
        // Moving an entry from i to 1 shifts only entries already visited, so none is skipped.
        // Leader, M1, V1, M2, V2 becomes Leader, V1, M1, M2, V2 and then Leader, V2, V1, M1, M2.
        // Index 0 is never moved, even when there is no leader.
        for (int i = 1; i < count; i++)
        {
            if (list[i].r != DBClub.rank_viceLeader) continue;
            var v = list[i];
            list.RemoveAt(i);
            list.Insert(1, v);
        }
        return list;
    }

    /// <summary>Draws the club's member list; a new drawing stops the one still filling in.</summary>
    public void ViewPlayers(string clubId)
    {
        // The old drawing must stop before the rows are cleared, or it would go on adding its
        // members to the new list.
        if (_membersRoutine is not null) StopCoroutine(_membersRoutine);
        _membersRoutine = null;
        if (MembersContent is not { } content) return;
        ClearMembers();
        DB.ClubPlayer_GetPlayers(clubId, out var members);
        var ordered = OrderMembers(members);
        // While the object is inactive no coroutine is started; all rows are built in this call
        // without the delay.
        if (!gameObject.activeInHierarchy)
        {
            foreach (var m in ordered) AddMember(content, m, clubId);
            return;
        }
        _membersRoutine = StartCoroutine(BuildMembers(content, ordered, clubId));
    }

    private IEnumerator BuildMembers(RectTransform content, List<DBClubPlayer> ordered, string clubId)
    {
        for (int i = 0; i < ordered.Count; i++)
        {
            // With 12 members, nine rows come at once and the other three follow after about 0.2,
            // 0.4 and 0.6 seconds.
            if (i >= RowsAtOnce) yield return new WaitForSeconds(RowDelay);
            // The screen may have been destroyed during the wait.
            if (content.IsDestroyed) yield break;
            AddMember(content, ordered[i], clubId);
        }
        _membersRoutine = null;
    }

    /// <summary>
    /// Removes rows at once rather than later, because AddMember derives each row's position from
    /// childCount, which has to start from 0.
    /// </summary>
    private static void ClearMembers()
    {
        if (MembersContent is not { } content) return;
        foreach (var row in content.gameObject.Children.ToList()) GameObject.DestroyImmediate(row);
        content.sizeDelta = content.sizeDelta with { Y = 0 };
    }

    private static readonly Color LeaderColour = new(0.45f, 0.33f, 0.08f, 1f);
    private static readonly Color ViceColour = new(0.2f, 0.33f, 0.5f, 1f);
    private static readonly Color MemberColour = new(0.15f, 0.26f, 0.37f, 1f);

    private void AddMember(RectTransform content, DBClubPlayer member, string clubId)
    {
        if (gameObject.Find("ViewContents/ViewClubInfo/MembersList/ListScrollView/ListViewPort/playerclubprefab") is not { } template) return;
        string id = member.i ?? "";
        int index = content.childCount;
        var row = GameObject.Instantiate(template, content.gameObject);
        row.name = id;
        if (row.Children.Count > 0) row.Children[0].name = id;
        row.transform.anchoredPosition = new System.Numerics.Vector2(0, -ClubsScreen.MemberRowHeight * index);
        // The height grows with each row, so the list can be scrolled correctly while later rows
        // are still to come.
        content.sizeDelta = content.sizeDelta with { Y = (index + 1) * ClubsScreen.MemberRowHeight };
        row.SetActive(true);
        if (row.Children[0].GetComponent<Image>() is { } bg)
            bg.color = member.r == DBClub.rank_leader ? LeaderColour : member.r == DBClub.rank_viceLeader ? ViceColour : MemberColour;
        bool me = id == PlayerManager.PlayerId;
        // The highlight marks the player's own row, and only when the player is leader or vice
        // leader.
        row.Find("myHighlight")?.SetActive(me && (ClubManager.IsLeader || ClubManager.IsViceLeader));
        void Set(string path, string value) { if (row.Find(path)?.GetComponent<Text>() is { } t) t.text = value; }
        Set("mem_type", member.rankText);
        Set("num_points", member.p ?? "0");
        bool ownClub = ClubManager.IsInClub && clubId == ClubManager.MyClubID;
        // Management pop-ups need the own club, a player who leads it and a row that is not the
        // leader's. This is decided when the row is built, so a change of rank shows only after a
        // new drawing.
        bool popups = ownClub && ClubManager.IsLeader && member.r != DBClub.rank_leader;
        if (row.Find("Mask/avatar")?.GetComponent<Image>() is { } avatar) avatar.sprite = AvatarScreen.OfflineAvatar;
        // Both stay empty until GetPlayerInfo answers below. The click handlers capture the
        // variables, not their values, and so use whatever has arrived by the time of the click.
        string name = "", avatarCode = "";
        void Card()
        {
            UIManager.PlaySound(0);
            CloseAllPlayerPopups();
            UserInfo_SideMenu.ShowUserInfo(name, id, false, false);
        }
        void Toggle()
        {
            UIManager.PlaySound(0);
            if (row.Find("popup") is not { } popup) return;
            // The state is read before all pop-ups are closed; read afterwards, a second click
            // could not tell that this one was open and would open it again.
            bool open = popup.activeSelf;
            CloseAllPlayerPopups();
            popup.SetActive(!open);
        }
        foreach (var b in new[] { "Btn_showProfile", "Btn_togglePoup" })
            OnClick(row.Find(b), () => { if (popups) Toggle(); else Card(); });
        if (popups) FillPopup(row, member, () => name, () => avatarCode);
        // Without the club view showing, no player data is requested and the row keeps the offline
        // avatar set above.
        if (!IsClubViewShowing) return;
        PlayerManager.GetPlayerInfo(id, p =>
        {
            // The answer can arrive after the list was redrawn, when this row no longer exists.
            if (row.IsDestroyed) return;
            name = p.player_name;
            avatarCode = p.avatar_url;
            Set("name", name);
            if (row.Find("Mask/avatar")?.GetComponent<Image>() is not { } img) return;
            // Only other members of the own club can count as offline here, since the presence
            // lists cover no other club. The player's own row and rows of other clubs go on to the
            // download.
            bool offline = !me && !OnlineMembers.Contains(id) && ownClub;
            if (offline) { img.sprite = AvatarScreen.OfflineAvatar; return; }
            if (PlayerManager.GenerateAvatarUrl(id, avatarCode) is { Length: > 0 } url)
                ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = url, ImageHolder = img, HolderId = id, IsPlayer = true }, true, false);
        }, null);
    }

    /// <summary>
    /// Fills the row's pop-up with copies of the template's children. Name and avatar come as
    /// functions because they are not yet known when the row is built.
    /// </summary>
    private static void FillPopup(GameObject row, DBClubPlayer member, Func<string> name, Func<string> avatar)
    {
        if (row.Find("popup") is not { } popup || instance?.gameObject.Find("ViewContents/ViewClubInfo/MembersList/ListScrollView/ListViewPort/playerclubprefabpopup") is not { } template) return;
        foreach (var child in template.Children)
        {
            var copy = GameObject.Instantiate(child, popup);
            // The copies need the template's names, as the Find calls below look the buttons up by
            // them.
            copy.name = child.name;
        }
        string id = member.i ?? "", club = ClubManager.MyClubID;
        OnClick(popup.Find("profile"), () => { UIManager.PlaySound(0); UserInfo_SideMenu.ShowUserInfo(name(), id, false, false); });
        OnClick(popup.Find("sendMessage"), () => pf_playerFriends.CreateContactInDisplay(id, name(), avatar()));
        bool vice = member.r == DBClub.rank_viceLeader;
        // Only a vice leader can be demoted. For the same rank the promote button is relabelled,
        // since it then hands over the leadership.
        popup.Find("demote")?.SetActive(vice);
        if (vice && popup.Find("promote/Text")?.GetComponent<UILocalization>() is { } loc)
        {
            loc.Key = "txtPromoteToLeader";
            if (loc.GetComponent<Text>() is { } t) t.text = UILocalization.ParceText(Text(loc.Key));
        }
        // Nothing is sent until the player confirms: the action is passed to the pop-up, and
        // declining has no handler.
        void Ask(string text, Action act) => ErrorPopUp.ShowOptions(text, act, null);
        OnClick(popup.Find("remove"), () => Ask(Text("txtKick") + " " + name(), () => ClubManager.KickPlayer(id, club, () => { }, () => { }, null)));
        OnClick(popup.Find("demote"), () => Ask(Text("txtDemote") + " " + name() + "?", () => ClubManager.DemotePlayer(id, club, () => { }, () => { }, null)));
        // One button with two meanings: a vice leader becomes leader through ChangeLeader, and an
        // ordinary member goes through PromotePlayer.
        OnClick(popup.Find("promote"), () =>
        {
            if (vice) Ask(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("txtPromotePlayerToLeaderConfirmation"), name()),
                () => ClubManager.ChangeLeader(id, club, () => { }, () => { }, null));
            else Ask(Text("txtPromoteToVice") + " " + name(), () => ClubManager.PromotePlayer(id, club, () => { }, () => { }, null));
        });
    }

    /// <summary>A presence change of a player: the own club's lists and, while it shows, the member's row.</summary>
    public static void UpdateAvailableMembers(string memberId, PlayerStatus status)
    {
        if (!ClubManager.IsInClub) return;
        var online = OnlineMembers;
        var available = AvailableMembers;
        bool isAvailable = false;
        // An id outside the own club is dropped from both lists, and neither the invitation screen
        // nor a row is updated.
        if (!MembersList.Contains(memberId)) { online.Remove(memberId); available.Remove(memberId); return; }
        // Status 0 leaves both lists, and up to 3 counts as online. Above 3 the id only leaves the
        // available list; its online entry stays as it was.
        int s = (int)status;
        if (s == 0) { online.Remove(memberId); available.Remove(memberId); }
        else if (s <= 3)
        {
            if (!online.Contains(memberId)) online.Add(memberId);
            // Removed first and added again only for LFG, so an id appears at most once however
            // often the same status is reported.
            available.Remove(memberId);
            if (status == PlayerStatus.LFG) { available.Add(memberId); isAvailable = true; }
        }
        else available.Remove(memberId);
        if (InviteFriendsToGame._IsShowing) InviteFriendsToGame.instance?.OnUpdateDisplayAvailableFriends(memberId, isAvailable);
        if (IsClubViewShowing) UpdateAvailableMembersUI(memberId, status);
    }

    private static void UpdateAvailableMembersUI(string memberId, PlayerStatus status)
    {
        // A row that is not built yet is skipped; when AddMember builds it later, its avatar is
        // chosen from the updated online list.
        if (MembersContent?.gameObject.Find(memberId) is not { } row) return;
        if ((int)status > 0)
        {
            DownloadImg(memberId);
            row.Find("Mask")?.SetActive(true);
            // The playing mark uses the same limit as the lists: status 4 shows it, status 3 hides
            // it.
            row.Find("playing")?.SetActive((int)status > 3);
        }
        else
        {
            row.Find("playing")?.SetActive(false);
            if (row.Find("Mask/avatar")?.GetComponent<Image>() is { } img) img.sprite = AvatarScreen.OfflineAvatar;
        }
    }

    /// <summary>Reloads a member row's avatar.</summary>
    public static void DownloadImg(string playerId)
    {
        if (MembersContent?.gameObject.Find(playerId + "/Mask/avatar")?.GetComponent<Image>() is not { } img) return;
        PlayerManager.GetPlayerInfo(playerId, p =>
        {
            // The image may have been destroyed with its row while the player data was on its way.
            if (img.IsDestroyed) return;
            if (PlayerManager.GenerateAvatarUrl(p.player_id, p.avatar_url) is { Length: > 0 } url)
                ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = url, ImageHolder = img, HolderId = playerId, IsPlayer = true }, true, false);
        }, null);
    }

    /// <summary>Follows the own club's members' presence with the friends'.</summary>
    public void AddMembersToGetStatus()
    {
        if (!ClubManager.IsInClub) return;
        // This is the list shared with the friends, extended in place. The Contains test keeps a
        // friend who is also a member from being entered twice, and the player's own id is left
        // out.
        var followed = pf_playerFriends._friendsAndMembersIds;
        foreach (var id in MembersList)
            if (id != PlayerManager.PlayerId && !followed.Contains(id)) followed.Add(id);
        // Runs whenever anyone is followed, even if no member was added just now; an empty list
        // requests nothing.
        if (followed.Count > 0) PhotonChatManager.OnRefreshPlayersListToListen();
    }
}
