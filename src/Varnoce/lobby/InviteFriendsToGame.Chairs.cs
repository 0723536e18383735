/*
 * Draws one table's registry data onto the private-table screen. OnSetTableInfo is the full
 * redraw: it runs SetAvatar for the four chairs, then DrawTexts, then ShowFor, which relies on the
 * avatars already being shown or hidden. OnGetTableProps and OnAcceptedInvite draw only the
 * player's own card, from local account data. The game object name of a chair's name label holds
 * the id of the player drawn there, and the picture callbacks compare against it before they touch
 * a chair. SetAvatar also fills _sittedFriends, by which the invite list hides seated players. The
 * controls must be bound by Bind before any of this runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using S = Varnoce.Table.Paths;

namespace Varnoce;

// Drawing the table: its texts, the chairs with the seated players' avatars, names, badges and
// clubs, and the host's invite buttons.
public partial class InviteFriendsToGame
{
    /// <summary>
    /// Level background by relation to the player: index 0 for others, 1 for friends and club
    /// members, 2 for blocked players.
    /// </summary>
    private static readonly string[] LevelColours = { "#27425e", "#8D1B3D", "#161616" };

    /// <summary>
    /// Redraws everything from the table's properties; n is the table's number of players. The
    /// caller empties _sittedFriends first, because SetAvatar only adds to it.
    /// </summary>
    private void OnSetTableInfo(Hashtable t, int n)
    {
        int seated = 0;
        for (int i = 0; i < 4; i++)
        {
            string k = i.ToString(Inv);
            // The name key decides whether a chair is filled from the table; without it the chair
            // is drawn empty, which also wipes a player who has left.
            if (t.ContainsKey("player_name" + k)) SetAvatar(i, V(t, "player" + k), V(t, "player_name" + k), V(t, "avatar_url" + k), V(t, "player_points" + k), t);
            else SetAvatar(i, "", "", "", "", t);
            if (V(t, "player" + k).Length > 0) seated++;
        }
        // Text that is missing or not a number leaves 0 in these three values, so drawing goes on
        // instead of failing.
        int.TryParse(V(t, "pointsToWin"), NumberStyles.Integer, Inv, out int points);
        int.TryParse(V(t, "turnTime"), NumberStyles.Integer, Inv, out int turn);
        int.TryParse(V(t, "gameRule"), NumberStyles.Integer, Inv, out int rule);
        DrawTexts(V(t, "tableName"), rule, points, turn, V(t, "isDirect") == "1", V(t, "isMakart") == "1");
        _count.text = seated.ToString(Inv) + "/" + n.ToString(Inv);
        // Must follow the SetAvatar loop, since it offers an invite button where no avatar is
        // active.
        ShowFor(n);
        if (!_isInvited)
        {
            // The key also decides what the button does, since OnStartOrOpen branches on it: with
            // 4 of 4 seated a click starts the table, with 3 of 4 it opens it.
            SetStartOpen(seated == n ? "txtStartTable" : "txtOpenTable");
            // A redraw while the start is under way keeps the button locked.
            StartOpenUsable = !tableIsStarting;
        }
        _noChat.SetActive(V(t, "chatOn") != "1");
    }

    /// <summary>The room name (the table's own name shown as typed), the short information and the points.</summary>
    private void DrawTexts(string tableName, int rule, int points, int turn, bool direct, bool makart)
    {
        var variant = VariantRules.FromCode(rule);
        // The points arrive as an index into the rule's choices, not as the number of points to
        // play for.
        int value = CONSTS.PointsToWinIndexToValue(points, rule);
        _PointsToWin_OR_OneEnd = value == VariantRules.OneRound ? LocalizationService.sGetTextByKey("txtOneEnd") : value.ToString(Inv);
        _points.text = _PointsToWin_OR_OneEnd;
        // The name is sanitized before the colour tags are added, so only the screen's own markup
        // is appended to it.
        string room = RichText.SanitizeForeign(tableName);
        if (variant.HasDirectAndMakart)
            room += "\n<color=" + Mngr_GameUI.PlayerScoreColor_Hex_Gold + ">" + LocalizationService.sGetTextByKey(direct ? "txtDirect" : "txtInDirect")
                + (makart ? " - Makart" : "") + "</color>";
        _roomName.text = room;
        _shortInfo.text = LocalizationService.sGetTextByKey(variant.NameTextKey) + " - " + CONSTS.RoundTimeToString(turn) + "s. - " + _PointsToWin_OR_OneEnd;
        _friendly.text = "";
    }

    /// <summary>The shown table's room name, as the label holds it.</summary>
    public string RoomNameText => _roomName.text;

    public string ShortInfoText => _shortInfo.text;

    public string CountText => _count.text;

    /// <summary>Chairs 0 and 2 exist only at four; the creator's chair never has an invite button.</summary>
    private void ShowFor(int n)
    {
        // Any count but 2 is treated as four, including the 0 that an unreadable number of players
        // gives.
        bool four = n != 2;
        foreach (int k in new[] { 0, 2 })
        {
            _PlayerSeats[k].SetActive(four);
            if (!four)
            {
                // A chair that does not exist at two players must not keep a button or an avatar
                // from an earlier four-player drawing.
                _PlayersInviteBtn[k].SetActive(false);
                _PlayersAvatar[k].SetActive(false);
            }
        }
        if (four && !_isInvited)
        {
            // Free chairs get the button and taken ones lose it; at two players the buttons of
            // chairs 1 and 3 stay as SetAvatar left them.
            foreach (int k in new[] { 0, 1, 3 }) _PlayersInviteBtn[k].SetActive(!_PlayersAvatar[k].activeSelf);
            _PlayersInviteBtn[2].SetActive(false);
        }
    }

    public void showFor2players(bool two) => ShowFor(two ? 2 : 4);

    /// <summary>
    /// Clears the chair first, then fills it if id is not empty, so nothing of the previous player
    /// remains. An empty id leaves a hidden avatar and, for the host, a visible invite button.
    /// </summary>
    public void SetAvatar(int k, string id, string name, string avatarCode, string points, Hashtable t)
    {
        var avatar = _PlayersAvatar[k];
        avatar.SetActive(false);
        ResetMyBadges(k);
        var invite = _PlayersInviteBtn[k];
        if (_isInvited) invite.SetActive(false);
        else if (_PlayerSeats[k].activeSelf)
        {
            invite.SetActive(id.Length == 0);
            // Recoloured only while no chair is picked, so a redraw does not wipe the highlight of
            // the picked one.
            if (invite.activeSelf && selectedIdx == -1) InviteButtonColour(k, IdleColour);
        }
        var label = NameLabel(k);
        label.text = "";
        // Dropping the old id makes a picture still loading for the previous player fail the check
        // in its callback.
        label.gameObject.name = "";
        avatar.Find(S.Club)!.SetActive(false);
        var image = avatar.Find(S.AvatarImage)!.GetComponent<Image>()!;
        image.sprite = AvatarScreen.OfflineAvatar;
        if (id.Length == 0) return;

        Table.SetNameBG(avatar, id);
        string rule = V(t, "gameRule");
        int.TryParse(points, NumberStyles.Integer, Inv, out int p);
        // The badge box depends on the rule: one for rules that have the direct and Makart
        // options, the other for the rest. Unreadable points count as 0, which shows no badge.
        SetPlayerBadge(id, avatar.Find(VariantRules.OfListed(rule).HasDirectAndMakart ? S.Qat : S.Ita)!, p);
        // Names are cut to 8 characters: "Alexander" shows as "Alexande".
        string shown = name.Length > 8 ? name[..8] : name;
        label.text = shown;
        label.gameObject.name = id;
        // Eight characters without lower-case letters, such as "ABCDEFGH", get a fixed size of 24;
        // other names are sized automatically.
        bool plain8 = IsAllUpper(shown);
        label.enableAutoSizing = !plain8;
        label.fontSize = plain8 ? 24 : 26.5f;

        string url = PlayerManager.GenerateAvatarUrl(id, avatarCode) ?? "";
        // Activated before the picture is requested, because the callback puts the offline picture
        // on an avatar it finds hidden.
        avatar.SetActive(true);
        // The player's own id is left out and an id is added once; the invite list hides the rows
        // of the ids kept here.
        if (id != PlayerManager.PlayerId && !_sittedFriends.Contains(id)) _sittedFriends.Add(id);
        ImageDownloader.GetImage(new DownloadImageRequest
        {
            ImageUrl = url,
            HolderId = id,
            IsPlayer = true,
            SuccessCallBackSprite = (r, sprite) =>
            {
                // The chair may have been emptied or given to someone else during the download, so
                // the picture is used only if the label still carries the requested id.
                if (!avatar.activeSelf) image.sprite = AvatarScreen.OfflineAvatar;
                else if (label.gameObject.name == r.HolderId) image.sprite = sprite;
            },
        }, true, true);
        SetPlayerClubIcon(k, id, t);
    }

    /// <summary>Exactly 8 characters with no lower-case a to z.</summary>
    public static bool IsAllUpper(string shown) => shown.Length == 8 && !shown.Any(c => c is >= 'a' and <= 'z');

    /// <summary>
    /// Clears both rule boxes, since the last drawing may have used either one.
    /// </summary>
    public void ResetMyBadges(int k)
    {
        foreach (var box in new[] { S.Ita, S.Qat })
        {
            var b = _PlayersAvatar[k].Find(box)!;
            b.Find(S.BadgeImage)!.GetComponent<Image>()!.color = Color.clear;
            b.Find(S.LevelBox)!.SetActive(false);
        }
    }

    /// <summary>
    /// Fills one badge box from the points: info[0] selects the badge picture and info[1] is the
    /// level number written on it. The values are also left in the shared lpBadge, replacing those
    /// of the previous call.
    /// </summary>
    public static void SetPlayerBadge(string id, GameObject box, int points)
    {
        var info = BadgeMngr.GetPlayerBadgeInfo(points);
        lpBadge.Clear();
        lpBadge.AddRange(info);
        var badge = box.Find(S.BadgeImage)!.GetComponent<Image>()!;
        // 0 to 6 points earn no badge, so the box is blanked; 7 is the first value that shows a
        // badge with its level.
        if (points is >= 0 and <= 6)
        {
            badge.color = Color.clear;
            box.Find(S.LevelBox)!.SetActive(false);
            return;
        }
        badge.sprite = BadgeMngr.SetPlayerBadge(info[0]);
        badge.color = Color.white;
        box.Find(S.LevelText)!.GetComponent<Text>()!.text = "<color=#ffffff>" + info[1].ToString(Inv) + "</color>";
        box.Find(S.LevelBox)!.SetActive(points > 6);
        // Blocked is tested first, so a friend who is also blocked gets the blocked colour.
        box.Find(S.LevelFront)!.GetComponent<Image>()!.color = Helper.StrToColor(
            pf_playerBlackList.IsBlocked(id) ? LevelColours[2] : pf_playerFriends._friendsAndMembersIds.Contains(id) ? LevelColours[1] : LevelColours[0]);
    }

    /// <summary>
    /// Draws the club badge if the table data gives one, and moves the name label to the position
    /// that fits the result. A late club picture is dropped when the chair's label no longer
    /// carries its holder's id.
    /// </summary>
    public void SetPlayerClubIcon(int k, string id, Hashtable t)
    {
        var avatar = _PlayersAvatar[k];
        var label = NameLabel(k);
        bool club = ClubBadge.Draw(t, k.ToString(Inv), id, avatar.Find(S.Club)!, avatar.Find(S.ClubImage)!.GetComponent<Image>()!,
            (r, sprite) => { if (label.gameObject.name == r.HolderId) avatar.Find(S.ClubImage)!.GetComponent<Image>()!.sprite = sprite; });
        label.transform.anchoredPosition = club ? ClubBadge.LabelWithClub : ClubBadge.LabelAlone;
    }

    /// <summary>The host's own table before the back end confirms it.</summary>
    public void OnGetTableProps(string tableName, string gameRuleIdx, byte nPlayers, string pointsToWinIdx, string turnTimeIdx, bool friendly, string chairIdx,
        bool reserved, bool spectators, bool isDirect, bool hasChat, bool isMakart, string? pswrd)
    {
        // This can run before the screen was ever enabled, when the controls are not bound yet;
        // repeated calls do nothing.
        Bind();
        int.TryParse(gameRuleIdx, NumberStyles.Integer, Inv, out int rule);
        int.TryParse(pointsToWinIdx, NumberStyles.Integer, Inv, out int points);
        int.TryParse(turnTimeIdx, NumberStyles.Integer, Inv, out int turn);
        DrawTexts(tableName, rule, points, turn, isDirect, isMakart);
        _count.text = "1/" + nPlayers.ToString(Inv);
        // Unlike the values above, the chair must be a valid number from 0 to 3: it is parsed
        // strictly and used as an index.
        int own = int.Parse(chairIdx, Inv);
        for (int k = 0; k < 4; k++)
        {
            _PlayersAvatar[k].SetActive(false);
            ResetMyBadges(k);
        }
        var avatar = _PlayersAvatar[own];
        avatar.Find(S.AvatarImage)!.GetComponent<Image>()!.sprite = pf_playerAccountInfo.MyAvatarImage ?? AvatarScreen.OfflineAvatar;
        Table.SetNameBG(avatar, PlayerManager.PlayerId);
        NameLabel(own).text = pf_playerAccountMngr.myNickname;
        NameLabel(own).gameObject.name = PlayerManager.PlayerId;
        avatar.Find(S.Club)!.SetActive(false);
        ShowFor(nPlayers);
        // Comes after ShowFor, which hides the avatars of chairs 0 and 2 at a two-player table.
        // ShowFor also saw this chair as free, so its invite button is taken away next.
        avatar.SetActive(true);
        _PlayersInviteBtn[own].SetActive(false);
        for (int k = 0; k < 4; k++)
            if (_PlayersInviteBtn[k].activeSelf) _PlayersInviteBtn[k].GetComponent<Button>()!.interactable = true;
        _noChat.SetActive(!hasChat);
    }

    /// <summary>A seated guest: his own card on his chair, no invite buttons, and he waits.</summary>
    public void OnAcceptedInvite()
    {
        // The chair he sits on, not the one a pending invitation offers.
        string chair = TLRoomManager._IsPlayerSitOnTable ? TLRoomManager._PlayerChairIdx : InviteIdx;
        // Without a usable chair from 0 to 3 nothing is drawn.
        if (!int.TryParse(chair, NumberStyles.Integer, Inv, out int k) || k is < 0 or > 3) return;
        var avatar = _PlayersAvatar[k];
        // Redraw calls this each time it draws for a guest; once his card is up there is nothing
        // left to do.
        if (avatar.activeSelf) return;
        foreach (var b in _PlayersInviteBtn) b.SetActive(false);
        avatar.Find(S.AvatarImage)!.GetComponent<Image>()!.sprite = pf_playerAccountInfo.MyAvatarImage ?? AvatarScreen.OfflineAvatar;
        Table.SetNameBG(avatar, PlayerManager.PlayerId);
        NameLabel(k).text = pf_playerAccountMngr.myNickname;
        NameLabel(k).gameObject.name = PlayerManager.PlayerId;
        avatar.SetActive(true);
        SetDescription("txtWaitingForOtherPlayers");
        _startOpen.SetActive(false);
    }
}
