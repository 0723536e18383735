using Engine;
using Engine.UI;

namespace Varnoce;

// The card's club line and club buttons, the report question and the enlarged avatar. The club
// name is outside text and goes through the sanitiser; the prefix before it is the card's own.
public partial class UserInfo_SideMenu
{
    public const string ClubPrefix = "<color=#FFFFFFFF>CLUB: </color>";

    private static readonly AppLocal<bool> _otherInClub = new(), _otherBoss = new();

    /// <summary>The card shows another player who is a club member.</summary>
    public static bool IsOtherPlayerAndInClub { get => _otherInClub.Value; set => _otherInClub.Value = value; }

    /// <summary>That player leads his club.</summary>
    public static bool IsOtherPlayerAsBoss { get => _otherBoss.Value; set => _otherBoss.Value = value; }

    public string ClubLine => _clubName is { activeSelf: true } c && c.Find("label")?.GetComponent<Text>() is { } t ? t.text : "";

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>Shows the player's club from the local store, which the profile fetch filled.</summary>
    public void SetPlayerClubInfo()
    {
        string id = targetPlayerId;
        bool me = id == PlayerManager.PlayerId;
        var member = me ? ClubManager.MyClubPlayer : ClubManager.GetPlayer(id);
        DBClub? club = me ? (ClubManager.IsInClub ? ClubManager.MyClub : null) : member is null ? null : DB.Club_Get(member.c);
        // A member row whose club is not stored counts as no membership.
        bool inClub = club is not null;
        _clubName?.SetActive(inClub);
        _clubIcon?.gameObject.SetActive(inClub);
        IsOtherPlayerAndInClub = !me && inClub;
        IsOtherPlayerAsBoss = false;
        if (club is null) return;
        if (_clubIcon is { } icon)
        {
            if (club.ic == DBClub.icon_custom)
            {
                icon.sprite = AvatarScreen.LoadingAvatar;
                string holder = id;
                ImageDownloader.GetImage(new DownloadImageRequest
                {
                    ImageUrl = ClubLinks.Links.IconsFolder + club.i, HolderId = holder,
                    SuccessCallBackSprite = (r, sprite) => { if (r.HolderId == targetPlayerId && !icon.IsDestroyed) icon.sprite = sprite; },
                }, true, false);
            }
            else
            {
                var icons = Clubs.ClubIcons;
                icon.sprite = int.TryParse(club.ic, out var n) && n >= 0 && n < icons.Count ? icons[n] : Clubs.DefaultClubIcon;
            }
        }
        if (_clubName?.Find("label")?.GetComponent<Text>() is { } label)
        {
            label.supportRichText = true;
            label.text = ClubPrefix + RichText.SanitizeForeign(club.n ?? "");
        }
        IsOtherPlayerAsBoss = !me && member?.r == DBClub.rank_leader;
    }

    private void OnClubInfo()
    {
        string id = targetPlayerId;
        if (ClubManager.GetPlayer(id) is not { } member) return;
        string clubId = member.c ?? "";
        void Fallback()
        {
            // The club is gone: forget the membership and show the player afresh.
            DB.ClubPlayer_Remove(id);
            PlayerManager.GetPlayerInfo(id, p => ShowUserInfo(p.player_name, p.player_id, false, false), null);
        }
        ClubManager.GetClub(clubId, () =>
        {
            if (DB.Club_Get(clubId) is null)
            {
                Fallback();
                return;
            }
            ShowClubDetails(clubId);
            MenuMngr_SideMenu.instance?.ToggleSubMenu_UserInfo(false, false);
        }, Fallback);
    }

    /// <summary>Opens the side menu's club panel on that club's details, not the own club's.</summary>
    public static void ShowClubDetails(string clubId)
    {
        Clubs.otherClubToView = clubId;
        MenuMngr_SideMenu.instance?.OnShowClubView(true);
        Clubs.ShowClubInfoUserInfo(clubId);
    }

    // Invitation and removal close the card and reload the own club whatever the server answered.
    private static void ClubActionDone()
    {
        MenuMngr_SideMenu.instance?.ToggleSubMenu_UserInfo(false, false);
        ClubManager.GetClub("-1", null, null);
    }

    private void OnClubSendJoin()
    {
        SoundManager.PlayClickSound();
        string id = targetPlayerId;
        ErrorPopUp.ShowOptions(T("txtInvitePlayerToJoinClub"), () => ClubManager.InvitePlayer(id, ClubActionDone, ClubActionDone, null), null);
        ShowHideButtons(false);
    }

    private void OnClubRemove()
    {
        SoundManager.PlayClickSound();
        string id = targetPlayerId;
        if (!ClubManager.IsPlayerInClub(id)) return;
        string clubId = ClubManager.MyClubID;
        ErrorPopUp.ShowOptions(T("txtKick") + " " + RichText.SanitizeForeign(Nickname), () => ClubManager.KickPlayer(id, clubId, ClubActionDone, ClubActionDone, null), null);
    }

    private void OnReportPlayer()
    {
        string question = T("txtReportMessagePart1") + " <b><color=" + Mngr_GameUI.PlayerScoreColor_Hex_Gold + ">" + RichText.SanitizeForeign(Nickname) + "</color></b> " + T("txtReportMessagePart2");
        ErrorPopUp.ShowOptions(question, ErrorPopUp.OnReport, null);
    }

    // A built-in avatar shows without the frame, an uploaded photo or the default with it.
    private void OnAvatarClick()
    {
        if (_avatar?.sprite is not { } sprite) return;
        DB.GetPlayer(targetPlayerId, out var row);
        bool builtIn = row is not null && row.a is { Length: > 0 } a && a != "1";
        ZoomAvatar.ShowImage(sprite, !builtIn);
    }
}

// The backdrop around the card: a tap on it reaches the screen behind, then the card closes unless
// that tap opened another player's card.
public partial class UserInfo_SideMenu
{
    private Image? _backdrop;

    private void BindBackdrop()
    {
        _backdrop = gameObject.Find("BackgroundBack")?.GetComponent<Image>();
        _backdrop?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnBackdropTap);
    }

    public void OnBackdropTap()
    {
        if (_backdrop is not null) _backdrop.raycastTarget = false;
        string shown = targetPlayerId;
        try
        {
            var menu = MenuMngr_SideMenu.instance;
            bool searching = SearchPlayers.instance is { IsDestroyed: false } s && s.gameObject.activeInHierarchy;
            // The requests view lies inside the friends screen.
            var behind = pf_playerBlackList.instance is { IsDestroyed: false } b && b.gameObject.activeInHierarchy ? b.gameObject
                : pf_playerFriends.instance is { IsDestroyed: false } f && f.gameObject.activeInHierarchy ? f.gameObject
                : null;
            if (menu is not null && !searching)
            {
                if (behind is not null) { if (!UIManager.IsIPad) menu.FireAndReturnMouseClickIn(behind); }
                else if (InviteFriendsToGame._IsShowing) menu.FireAndReturnMouseClick(InviteFriendsToGame.instance?.raycaster);
            }
            if (IsShowing && targetPlayerId == shown) menu?.ToggleSubMenu_UserInfo(false, false);
        }
        finally
        {
            if (_backdrop is not null) _backdrop.raycastTarget = true;
        }
    }
}
