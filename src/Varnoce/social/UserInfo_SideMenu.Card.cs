/*
 * Drives one player card whose subject is the shared static targetPlayerId. FindParts looks up the
 * card's objects and wires the buttons, so it has to run before the rest has anything to show.
 * ShowUserInfo clears what the previous player left, draws the buttons from local data and
 * requests the profile; OnProfile then fills in the rest and runs ShowHideButtons again, now with
 * the club known. Profile and avatar replies arrive later, so they are matched against
 * targetPlayerId and dropped when the card has moved to another player.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The card itself: opening (a second call for the same player within 0.5 s reloads it, later
// closes it), the profile from the directory, the badges of both rule variants, the statistics as
// the own only for the own player, and the friendship and block buttons.
public partial class UserInfo_SideMenu
{
    /// <summary>
    /// Seconds on Time.time. The comparison is strict, so a repeat at exactly 0.5 s still reloads.
    /// </summary>
    public const float ReloadWindow = 0.5f;

    private static readonly AppLocal<StandInCalls> _shows = new(() => new StandInCalls());
    /// <summary>
    /// Time of the last call that loaded the card. A closing call leaves it alone and each reload
    /// moves it on, so the window rolls: after loads at 10.0 and 10.4 a call at 10.8 reloads,
    /// though 10.0 is 0.8 s back.
    /// </summary>
    private static readonly AppLocal<float> _lastCall = new();

    public Button? RemoveFriend, AcceptRequest, CancelRequest, Block, UnBlock, SendMessage, ReportPlayer, ClubInfo, ClubSendJoin, ClubRemove;
    private Text? _nickname, _registerDate;
    private Image? _avatar, _clubIcon;
    private GameObject? _loader, _friendIndicator, _clubName;

    /// <summary>The cards asked for, one line each (the latest 200).</summary>
    public static IReadOnlyList<string> ShowCalls => _shows.Value;

    public static float LastShowUserInfo_callTime => _lastCall.Value;

    public string Nickname => _nickname?.text ?? "";

    public bool LoaderShown => _loader is { activeSelf: true };

    /// <summary>
    /// The paths must match the card's object names: a missing object gives a null field, which the
    /// users of these fields skip silently. Listeners are added, not replaced, so a second run on
    /// the same object would make one click act twice.
    /// </summary>
    private void FindParts()
    {
        var profile = gameObject.Find("Holder/Profile");
        _nickname = profile?.Find("Nickname/txt_Nickname")?.GetComponent<Text>();
        _registerDate = profile?.Find("RegisterDate/txt_regDate")?.GetComponent<Text>();
        _avatar = profile?.Find("Avatar/Mask/AvatarImage")?.GetComponent<Image>();
        _friendIndicator = profile?.Find("FriendInidcator");
        _clubName = profile?.Find("MyClubName");
        _clubIcon = profile?.Find("ClubImg")?.GetComponent<Image>();
        _clubName?.Find("name")?.GetComponent<Button>()?.onClick.AddListener(OnClubInfo);
        if (_avatar is not null)
        {
            _avatar.raycastTarget = true;
            (_avatar.gameObject.GetComponent<Button>() ?? _avatar.gameObject.AddComponent<Button>()).onClick.AddListener(OnAvatarClick);
        }
        _loader = gameObject.Find("Holder/Loader");
        // Looks under Profile/Buttons and returns null for a missing button, so one absent button
        // does not stop the others from being wired.
        Button? B(string name, Action act)
        {
            var b = profile?.Find("Buttons/" + name)?.GetComponent<Button>();
            b?.onClick.AddListener(() => act());
            return b;
        }
        AddFriend = B("AddFriend", OnAddFriend);
        RemoveFriend = B("RemoveFriend", OnRemoveFriend);
        // The lambda reads targetPlayerId at the click, not here, so one listener serves every
        // player the card shows.
        AcceptRequest = B("AcceptRequest", () => pf_FriendRequests.AcceptFriend(targetPlayerId));
        CancelRequest = B("CancelRequest", () => CancelFriendRequestPopup(targetPlayerId));
        Block = B("Block", OnBlock);
        UnBlock = B("UnBlock", OnUnBlock);
        SendMessage = B("SendMessage", OnSendMessage);
        ReportPlayer = B("ReportPlayer", OnReportPlayer);
        ClubInfo = B("ClubInfo", OnClubInfo);
        ClubSendJoin = B("ClubSendJoin", OnClubSendJoin);
        ClubRemove = B("ClubRemove", OnClubRemove);
    }

    public static void ShowUserInfo(string in_playerName, string in_playerId, bool _setStatPage, bool in_fromChat)
    {
        // Recorded before any check, so refused and closing calls are listed too. The name goes in
        // only as its length; a null name would throw here.
        _shows.Value.Record("UserInfo_SideMenu.ShowUserInfo(" + in_playerName.Length + ", " + in_playerId + ", " + _setStatPage + ", " + in_fromChat + ")");
        if (in_playerId == "0") return;
        setStatPage = _setStatPage;
        // Without a live card only the target is remembered; no profile is requested.
        if (instance is not { IsDestroyed: false } card)
        {
            targetPlayerId = in_playerId;
            return;
        }
        card.Loader(0);
        card.ResetBadges();
        card._friendIndicator?.SetActive(in_playerId != PlayerManager.PlayerId);
        // This must compare before targetPlayerId and _lastCall are overwritten below. The loader
        // was already switched on above, so this branch has to switch it off again.
        if (targetPlayerId == in_playerId && IsShowing && Time.time - _lastCall.Value > ReloadWindow)
        {
            MenuMngr_SideMenu.instance?.ToggleSubMenu_UserInfo(false, false);
            card.Loader(1);
            return;
        }
        _lastCall.Value = Time.time;
        card._clubName?.SetActive(false);
        card._clubIcon?.gameObject.SetActive(false);
        // Cleared before ShowHideButtons reads them; otherwise the previous player's club would
        // decide the club buttons until the new profile arrives.
        IsOtherPlayerAndInClub = IsOtherPlayerAsBoss = false;
        // The message button waits for the profile, which writes the row it reads.
        if (card.SendMessage is not null) card.SendMessage.interactable = false;
        if (card._nickname is not null) card._nickname.text = in_playerName;
        if (card._registerDate is not null) card._registerDate.text = "";
        if (card._avatar is not null) card._avatar.sprite = AvatarScreen.LoadingAvatar;
        // Set before the buttons are drawn and the profile is requested, because ShowHideButtons
        // reads this id and OnProfile drops a reply that does not match it.
        targetPlayerId = in_playerId;
        ShownPlayerId = in_playerId;
        card.ShowHideButtons(in_fromChat);
        Statistics.SetStatsPage();
        string asked = in_playerId;
        PlayerManager.GetPlayerFullInfo(in_playerId, p => card.OnProfile(p), e =>
        {
            Debug.LogError("GetPlayerFullInfo error: " + e);
            // The card keeps the name and the buttons; the loader does not spin on for ever.
            if (!card.IsDestroyed && targetPlayerId == asked) card.Loader(1);
        }, true, true, false);
        if (MenuMngr_SideMenu.instance is { } menu) menu.ToggleSubMenu_UserInfo(true, false);
        else card.gameObject.SetActive(true);
    }

    private void OnProfile(PlayerManager.DBPlayerProfile p)
    {
        // A late reply for an earlier card.
        if (IsDestroyed || p.PlayerId != targetPlayerId) return;
        if (_nickname is not null) _nickname.text = p.DisplayName;
        if (_registerDate is not null) _registerDate.text = p.Created is { } c ? c.ToString("dd-MMM-yyyy", CultureInfo.CurrentCulture) : "";
        // The message and report buttons read the player's row.
        var code = p.AvatarUrl;
        DB.AddPlayer(new DBPlayer(p.PlayerId, p.DisplayName, code));
        // With no address the loading picture set by ShowUserInfo stays.
        if (_avatar is not null && PlayerManager.GenerateAvatarUrl(p.PlayerId, code) is { Length: > 0 } url)
        {
            // The id travels with the request and is compared with targetPlayerId when the picture
            // arrives, so a slow download cannot land on another player's card.
            string holder = p.PlayerId;
            var image = _avatar;
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = url, HolderId = holder,
                SuccessCallBackSprite = (r, sprite) => { if (r.HolderId == targetPlayerId && !image.IsDestroyed) image.sprite = sprite; },
            }, false, false);
        }
        var map = new Dictionary<string, string>();
        foreach (var s in p.Statistics)
        {
            // The first value of a name stays in the map; a later duplicate does not replace it.
            if (!map.ContainsKey(s.Name)) map[s.Name] = s.Value.ToString(CultureInfo.InvariantCulture);
            if (s.Name is "ITA_Score" or "QAR_Score") SetPlayerBadge(s.Name, s.Value);
        }
        // The own statistics only for the own player, told by id: another player whose name
        // starts like the own must not overwrite the own scores, badges and level-up check.
        Statistics.ShowFetchedStatistics(map, p.PlayerId == PlayerManager.PlayerId ? 0 : 1);
        if (SendMessage is not null) SendMessage.interactable = true;
        // Has to precede ShowHideButtons, since it sets the two club flags that decide the invite
        // and club info buttons.
        SetPlayerClubInfo();
        // A card opened from a chat line keeps its report button.
        ShowHideButtons(ReportPlayer is { gameObject.activeSelf: true });
        Loader(1);
    }

    /// <summary>
    /// Zero shows the loader, any other value hides it.
    /// </summary>
    public void Loader(int S) => _loader?.SetActive(S == 0);

    private GameObject? Badge(string type) => gameObject.Find("Holder/Profile/PBadge/" + (type == "ITA_Score" ? "ita" : "qat"));

    /// <summary>
    /// Blanks both badges, because a profile may lack either score and SetPlayerBadge runs only for
    /// those it contains. The image is made transparent rather than inactive; SetPlayerBadge brings
    /// it back by colour.
    /// </summary>
    private void ResetBadges()
    {
        foreach (var t in new[] { "ITA_Score", "QAR_Score" })
        {
            if (Badge(t) is not { } b) continue;
            b.Find("lvl")?.SetActive(false);
            if (b.Find("img")?.GetComponent<Image>() is { } img) img.color = Color.clear;
            foreach (var l in new[] { "LevelInfo/lvl", "LevelInfo/nxtlvl" })
                if (b.Find(l)?.GetComponent<Text>() is { } text) text.text = "";
        }
    }

    /// <summary>The level badge of one rule variant from its points.</summary>
    public void SetPlayerBadge(string type, int points)
    {
        if (Badge(type) is not { } b) return;
        var info = BadgeMngr.GetPlayerBadgeInfo(points);
        if (b.Find("img")?.GetComponent<Image>() is { } img)
        {
            img.sprite = BadgeMngr.SetPlayerBadge(info[0]);
            // Only 0 up to minPoints - 1 hides the image; a negative value falls outside the
            // pattern and shows it.
            img.color = points is >= 0 and < BadgeMngr.minPoints ? Color.clear : Color.white;
        }
        if (b.Find("lvl/front/txt")?.GetComponent<Text>() is { } lvl) lvl.text = info[1].ToString(CultureInfo.InvariantCulture);
        if (b.Find("LevelInfo/lvl")?.GetComponent<Text>() is { } rank) rank.text = info[2].ToString(CultureInfo.InvariantCulture);
        // The target after the slash: with info[3] at 120 and info[4] at 300 the text is 120/300,
        // and from maxPoints on it is 120/MAX. info[4] is read only between the two limits.
        string next = points < BadgeMngr.minPoints ? "7" : points < BadgeMngr.maxPoints ? info[4].ToString(CultureInfo.InvariantCulture) : "MAX";
        if (b.Find("LevelInfo/nxtlvl")?.GetComponent<Text>() is { } n) n.text = info[3].ToString(CultureInfo.InvariantCulture) + "/" + next;
        b.Find("lvl")?.SetActive(points >= BadgeMngr.minPoints);
    }

    // ---- the buttons ----

    public void ShowHideButtons(bool fromChat = false)
    {
        string id = targetPlayerId;
        // An empty id is treated like the own player, which hides every button below.
        bool me = id == PlayerManager.PlayerId || id.Length == 0;
        bool admin = PlayerManager.IsAdmin(id);
        bool friend = pf_FriendRequests.ConfirmedFriend(id), sent = pf_FriendRequests.FriendRequestSender(id), received = pf_FriendRequests.FriendRequestReceiver(id);
        bool blocked = pf_playerBlackList.IsBlocked(id);
        // Everything starts hidden except unblock. An admin can get only the message button from
        // this group, and a blocked player only unblock.
        bool unblock = blocked && !admin, remove = false, respond = false, cancel = false, add = false, block = false, message = false;
        if (admin) message = !me;
        else if (!me && !blocked)
        {
            remove = friend;
            // Exactly one of remove, respond, cancel and add comes out true. Friendship wins, then
            // a sent request, then a received one: with both sent and received set, cancel shows
            // and respond does not.
            respond = received && !friend && !sent;
            cancel = sent && !friend;
            add = !remove && !cancel && !received;
            block = true;
            // At the table the players talk in the table's chat, not in private.
            bool atMyTable = GameAvatars.instance?.CurrentPlayersInGameWithMeId.Contains(id) ?? false;
            message = PlayerManager.IsAdmin(PlayerManager.PlayerId) || !GameplayManager._IsIn_Multi || !atMyTable;
        }
        if (me) unblock = false;
        AddFriend?.gameObject.SetActive(add);
        RemoveFriend?.gameObject.SetActive(remove);
        AcceptRequest?.gameObject.SetActive(respond);
        CancelRequest?.gameObject.SetActive(cancel);
        Block?.gameObject.SetActive(block);
        UnBlock?.gameObject.SetActive(unblock);
        SendMessage?.gameObject.SetActive(message);
        // Undoes the lock OnRemoveFriend sets, so the button works again after each redraw.
        if (RemoveFriend is not null) RemoveFriend.interactable = true;
        // Marks friends and blocked players; someone who is both gets the friend colour.
        _friendIndicator?.SetActive(!me && (friend || blocked));
        if (_friendIndicator?.GetComponent<Image>() is { } mark)
            mark.color = friend ? new Color(141 / 255f, 27 / 255f, 61 / 255f, 1f) : new Color(26 / 255f, 27 / 255f, 27 / 255f, 1f);

        // Leader and vice leader may invite, but removing a member below asks for the leader
        // alone.
        bool leads = ClubManager.IsInClub && (ClubManager.IsLeader || ClubManager.IsViceLeader);
        bool ownMember = Clubs.MembersList.Contains(id);
        ClubSendJoin?.gameObject.SetActive(!me && !admin && leads && !IsOtherPlayerAsBoss && !ownMember);
        ClubInfo?.gameObject.SetActive(!me && IsOtherPlayerAndInClub && !leads);
        ClubRemove?.gameObject.SetActive(!me && ClubManager.IsInClub && ownMember && ClubManager.IsLeader);
        ReportPlayer?.gameObject.SetActive(!me && !admin && (fromChat || (GameplayManager._IsIn_Multi && !GameNetwork.IsSpectator)));
    }

    private void OnAddFriend()
    {
        string id = targetPlayerId;
        // The first match wins, so the order decides which message appears when several hold. Only
        // a null refusal goes on to the request.
        string? refusal = id == PlayerManager.PlayerId ? "txtInvalidRequest"
            : pf_FriendRequests.ConfirmedFriend(id) ? "txtYouAreAlreadyFriendsWithPlayer"
            : pf_FriendRequests.FriendRequestReceiver(id) ? "txtSentYouFRequest"
            : pf_FriendRequests.FriendRequestSender(id) ? "txtYouSentFRequestAlready"
            : pf_playerBlackList._blockedPlayersIds.Contains(id) ? "txtYouCantSendBecauseYouBL_thisPlayer"
            : null;
        if (refusal is not null)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(refusal));
            return;
        }
        ErrorPopUp.LockedPopup(LocalizationService.sGetTextByKey("txtloadingFriend").ToUpperInvariant(), true, false);
        pf_FriendRequests.CheckFriendRequestsCommands(id);
    }

    private void OnRemoveFriend()
    {
        // Stops a second click from sending the removal twice; ShowHideButtons unlocks it.
        if (RemoveFriend is not null) RemoveFriend.interactable = false;
        pf_playerFriends.RemoveFriend(targetPlayerId);
    }

    private void OnBlock()
    {
        // The id is copied because the card may show another player by the time the reply comes;
        // both callbacks must act on the one blocked.
        string id = targetPlayerId;
        PlayerManager.BlockPlayer(id, () =>
        {
            // Blocking also ends a friendship or a pending request in either direction, but only
            // after the block succeeded.
            if (pf_FriendRequests.ConfirmedFriend(id) || pf_FriendRequests.FriendRequestSender(id) || pf_FriendRequests.FriendRequestReceiver(id))
                pf_playerFriends.RemoveFriend(id);
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPlayerBlockedSuccessfully"));
            RefreshButtonsFor(id);
        }, () => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtErrorWhileAddingPlayerToBlacklist")));
    }

    /// <summary>
    /// Does not bring back a friendship or request that OnBlock removed; the player has to be added
    /// again.
    /// </summary>
    private void OnUnBlock()
    {
        string id = targetPlayerId;
        PlayerManager.UnBlockPlayer(id, () =>
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtPlayerUnblockedSuccessfully"));
            RefreshButtonsFor(id);
        }, () => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtErrorWhileRemovingPlayerFromBlacklist")));
    }

    // Needs the player's row, which the profile writes.
    private void OnSendMessage()
    {
        string id = targetPlayerId;
        DB.GetPlayer(id, out var row);
        if (row is null) return;
        // Stays locked until OnProfile unlocks it on the next load; ShowHideButtons changes only
        // its visibility.
        if (SendMessage is not null) SendMessage.interactable = false;
        pf_playerFriends.OpenConversation(id, row.n ?? "", row.a ?? "", false);
    }
}
