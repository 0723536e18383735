/*
 * Builds and drives the list from which the host invites players to a picked chair.
 * OnClickedAddBtn stores the chair in selectedIdx and rebuilds the list, a row's invite button
 * passes its player to OnSendAnInvite, and HideFriendsToInvite drops the pick and closes the list.
 * OnDisplayAvailableFriends does every rebuild, destroying the old rows and completing the new
 * ones when their profiles arrive. It shows the list only to a host who has picked a chair, so
 * selectedIdx must be set before it is called. availableListToShow remembers the chosen source,
 * "1" for club members and otherwise friends.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

// The host's invite list: available confirmed friends or club members, each row with its invite
// button; players seated at this table are hidden.
public partial class InviteFriendsToGame
{
    /// <summary>
    /// Height of a row's slot; rows are placed by hand from it.
    /// </summary>
    private const float RowStep = 104f;

    /// <summary>The rows now in the list, by player id.</summary>
    public IEnumerable<GameObject> Rows => Enumerable.Range(0, avViewContent.childCount).Select(avViewContent.GetChild);

    public bool ListShown => _list.activeSelf;

    /// <summary>
    /// Rebuilds the list from club members when type is 1, otherwise from friends. It may run with
    /// the list closed, as the last lines set the final visibility.
    /// </summary>
    public void OnDisplayAvailableFriends(int type)
    {
        var source = type == 1 ? Clubs.AvailableMembers : pf_playerFriends.availableFriends;
        _list.SetActive(true);
        clearUI();
        int shown = 0;
        // Loops over a copy, so a change to the source during the loop cannot break the
        // enumeration.
        foreach (var id in source.ToList())
        {
            bool usable = type == 1 ? Clubs.MembersList.Contains(id) : pf_FriendRequests.ConfirmedFriend(id);
            if (!usable) continue;
            var row = GameObject.Instantiate(_rowTemplate, avViewContent);
            // The row is named after the player id, which is how SetRowInvite finds it later.
            row.name = id;
            // Centres each row in its slot: the first at -52, the second at -156.
            row.transform.anchoredPosition = new System.Numerics.Vector2(0, -RowStep * shown++ - RowStep / 2);
            row.Find("Avatar")!.GetComponent<Image>()!.sprite = AvatarScreen.OfflineAvatar;
            var invite = row.Find("Invite")!.GetComponent<Button>()!;
            // Stays locked until the profile arrives; if fetching it fails, the row cannot be used
            // to invite.
            invite.interactable = false;
            row.SetActive(!_sittedFriends.Contains(id));
            PlayerManager.GetPlayerInfo(id, profile =>
            {
                // The list may have been rebuilt while the profile was loading, which destroys
                // this row.
                if (row.IsDestroyed) return;
                var nameText = row.Find("Name")!.GetComponent<Text>()!;
                nameText.text = profile.player_name;
                void Card()
                {
                    UIManager.PlaySound(0);
                    UserInfo_SideMenu.ShowUserInfo(profile.player_name, id, false, false);
                }
                var avatar = row.Find("Avatar")!;
                var avatarTap = avatar.GetComponent<Button>() ?? avatar.AddComponent<Button>();
                avatarTap.targetGraphic = avatar.GetComponent<Image>();
                avatarTap.onClick.AddListener(Card);
                row.Find("Name")!.GetComponent<Button>()!.onClick.AddListener(Card);
                invite.interactable = true;
                if (!_sittedFriends.Contains(id))
                    invite.onClick.AddListener(() =>
                    {
                        UIManager.PlaySound(0);
                        OnSendAnInvite(id);
                    });
                // Checked again because the player may have sat down, or left, since the row was
                // made.
                row.SetActive(!_sittedFriends.Contains(id));
            }, _ =>
            {
                if (gameObject.activeInHierarchy) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtFailedToFetchPlayerProfile"));
            });
        }
        // Visible only to a host with a picked chair; a guest, or a host without a pick, gets the
        // rows built but hidden.
        _list.SetActive(!_isInvited && selectedIdx != -1);
        _noAvailable.SetActive(source.Count == 0);
    }

    /// <summary>Destroys every row of the invite list.</summary>
    public static void clearUI()
    {
        if (instance is not { IsDestroyed: false } s) return;
        // The rows are copied first because destroying one changes the child count being walked.
        // Immediate destruction leaves the content empty before new rows are added.
        foreach (var row in s.Rows.ToList()) GameObject.DestroyImmediate(row);
    }

    /// <summary>
    /// Rebuilds the whole list on a status change, but only for a host whose screen is visible and
    /// whose table is not starting.
    /// </summary>
    public void OnUpdateDisplayAvailableFriends(string friendId, bool available)
    {
        if (gameObject.activeInHierarchy && !_isInvited && !tableIsStarting) OnDisplayAvailableFriends(availableListToShow == "1" ? 1 : 0);
    }

    public static void OnRefreshList()
    {
        instance?.OnDisplayAvailableFriends(0);
        PhotonChatManager.OnRefreshPlayersListToListen();
    }

    /// <summary>When that player sits on one of the chairs, the table is drawn again once.</summary>
    public void CheckPlayersWithMe(string playerId)
    {
        for (int k = 0; k < 4; k++)
            if (_PlayersAvatar[k].activeSelf && NameLabel(k).gameObject.name == playerId)
            {
                // Forgetting the last drawn table gets past Redraw's check for unchanged data,
                // which would otherwise skip the drawing.
                lastHashTable = null;
                OnRefresh(null);
                return;
            }
    }

    /// <summary>
    /// Picks the chair to invite to: its button turns gold and the other three are locked until
    /// HideFriendsToInvite frees them.
    /// </summary>
    public void OnClickedAddBtn(int idx)
    {
        UIManager.PlaySound(0);
        // Set before the rebuild below, which opens the list only when a chair is picked.
        selectedIdx = idx;
        for (int k = 0; k < 4; k++)
        {
            InviteButtonColour(k, k == idx ? Helper.StrToColor("#d4af37") : IdleColour);
            _PlayersInviteBtn[k].GetComponent<Button>()!.interactable = k == idx;
        }
        OnDisplayAvailableFriends(availableListToShow == "1" ? 1 : 0);
    }

    /// <summary>
    /// Undoes a pick; it serves the list's close button, a yes from the invited player, and the
    /// host's own acceptance of another invitation.
    /// </summary>
    public void HideFriendsToInvite()
    {
        selectedIdx = -1;
        _list.SetActive(false);
        for (int k = 0; k < 4; k++)
        {
            InviteButtonColour(k, Helper.StrToColor("#201b1bdd"));
            _PlayersInviteBtn[k].GetComponent<Button>()!.interactable = true;
        }
    }

    /// <summary>
    /// Switches between friends ("0") and club members ("1"). The chosen toggle is locked so it
    /// cannot be clicked off, and the choice is kept for later rebuilds.
    /// </summary>
    public void OnToggleSelection(string which)
    {
        _toggles[0].interactable = which != "0";
        _toggles[1].interactable = which != "1";
        availableListToShow = which;
        OnDisplayAvailableFriends(which == "1" ? 1 : 0);
    }
}
