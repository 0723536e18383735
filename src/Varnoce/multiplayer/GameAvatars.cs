using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The online table's four seat avatars: picture, name, frame, level badge, club icon and the
/// computer-play mark, all filled from the room's per-chair keys whoever sits there.
/// </summary>
public partial class GameAvatars : Behaviour
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly AppLocal<GameAvatars?> _instance = new();

    public static GameAvatars? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The name background on tablets.</summary>
    public static readonly Color defaultBG = new(206 / 255f, 157 / 255f, 0, 1);

    /// <summary>The badge information of the last badge set.</summary>
    public static List<int> lpBadge { get => _lpBadge.Value; set => _lpBadge.Value = value; }
    private static readonly AppLocal<List<int>> _lpBadge = new(() => new());

    /// <summary>The names and ids of the seats loaded in the current pass.</summary>
    public List<string> CurrentPlayersInGameWithMeName = new();
    public List<string> CurrentPlayersInGameWithMeId = new();

    private GameObject?[] _slots = new GameObject?[4];
    private readonly string[] _rawNames = { "", "", "", "" };
    private bool _wired;

    /// <summary>The slot of view k: its layout variant for this screen.</summary>
    public static GameObject?[] _Avatars => instance?._slots ?? new GameObject?[4];

    private static bool Phone => UIManager.isIphoneRatio;

    /// <summary>The four seat name labels in view order; a seat without a label is none.</summary>
    public static Text?[] _AvatarNames => Enumerable.Range(0, 4).Select(NameLabel).ToArray();

    /// <summary>The four seat pictures in view order.</summary>
    public static Image?[] _AvatarImages => _Avatars.Select(s => s?.Find("AvatarImage")?.GetComponent<Image>()).ToArray();

    private static Text? NameLabel(int view) =>
        _Avatars[view] is not { } slot ? null : (Phone ? slot : slot.parent)?.FindDeep("PlayerName")?.GetComponent<Text>();

    /// <summary>The name shown at a view, as the label holds it (another player's made safe for rich text).</summary>
    public static string NameAt(int view) => view is >= 0 and < 4 ? NameLabel(view)?.text ?? "" : "";

    /// <summary>The name of the player at a view as the room gives it, for comparisons and the player card.</summary>
    public static string RawNameAt(int view) => view is >= 0 and < 4 && instance is { } a ? a._rawNames[view] : "";

    /// <summary>The player id the slot of a view was loaded with.</summary>
    public static string IdAt(int view) => view is >= 0 and < 4 && _Avatars[view] is { } slot && slot.name is not ("Phone" or "Tablet") ? slot.name : "";

    public void Init()
    {
        instance = this;
        if (_slots.All(s => s is null))
            for (int k = 0; k < 4 && k < gameObject.childCount; k++)
            {
                var seat = gameObject.GetChild(k);
                int variant = Phone ? 0 : 1;
                for (int v = 0; v < 2 && v < seat.childCount; v++) seat.GetChild(v).SetActive(v == variant);
                _slots[k] = seat.childCount > variant ? seat.GetChild(variant) : null;
                // Phones tap the seat's button; the other screens tap the slot itself.
                seat.Find("Button")?.SetActive(Phone);
                seat.Find("NameHolder")?.SetActive(!Phone);
            }
        ResetBadgeAndAvatars();
        if (_wired) return;
        _wired = true;
        for (int k = 0; k < 4; k++)
        {
            int view = k;
            var target = Phone ? _slots[k]?.parent?.Find("Button") : _slots[k];
            target?.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                if (view is 1 or 3 && Game.instance is { currentNumberOfPlayers: not 4 }) return;
                Game.instance?.OnAvatarClick(view);
            });
        }
    }

    private static string Room(string key) => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault(key));

    private static string Chair(int view) => GameSync.SendChairId(view).ToString(Inv);

    private static bool InPlay(int view, int players) => players == 4 || view is 0 or 2;

    /// <summary>Fills every seat from the room; waits and tries again while a seat's id or name is still missing.</summary>
    public static void LoadAvatars()
    {
        if (!GameplayManager._IsIn_Multi || instance is not { IsDestroyed: false } a) return;
        try
        {
            a.Load();
        }
        catch (Exception e)
        {
            Debug.LogError("GameAvatars Error e: " + e);
            Debug.LogError("GameAvatars Error msg: " + e.Message);
            Debug.LogError("GameAvatars Error st: " + e.StackTrace);
            GameSync.Instance?.Invoke(nameof(GameSync.OnUnableToLoadGame), 1f);
        }
    }

    private void Load()
    {
        CurrentPlayersInGameWithMeName.Clear();
        CurrentPlayersInGameWithMeId.Clear();
        var frame = Mngr_GameUI.instance?.avatarframses.FirstOrDefault();
        if (!GameNetwork.IsSpectator && _slots[0] is { } own)
        {
            if (own.Find("AvatarImage")?.GetComponent<Image>() is { } picture && pf_playerAccountMngr.AvatarImageSprite is { } mine) picture.sprite = mine;
            string nick = pf_playerAccountMngr.myNickname;
            _rawNames[0] = nick.Length > 8 ? nick[..8] : nick;
            if (NameLabel(0) is { } label) label.text = RichText.SanitizeForeign(_rawNames[0]);
            DressSlot(0, frame);
        }
        var menu = Mngr_GameUI._AlarmsMenu;
        menu?.SetActive(false);
        Mngr_GameUI._AlarmButton?.SetActive(false);
        var alarmLabels = Mngr_GameUI.AlarmMenuLabels();
        foreach (var l in alarmLabels)
        {
            l.text = "";
            l.gameObject.parent?.SetActive(false);
        }
        int players = Game.instance?.currentNumberOfPlayers ?? 4;
        for (int view = 0; view < 4; view++)
        {
            if (!InPlay(view, players))
            {
                SetShown(view, false);
                continue;
            }
            var label = NameLabel(view);
            if (label is not null) label.text = "";
            _rawNames[view] = "";
            string c = Chair(view);
            string code = Room("avatar_url" + c), name = Room("player_name" + c);
            var ids = GameNetwork._PlayersIds;
            int chair = GameSync.SendChairId(view);
            string id = ids is not null && chair >= 0 && chair < ids.Count ? ids[chair] ?? "" : "";
            if (_slots[view] is { } slot) slot.name = id.Length > 0 ? id : slot.name;
            if (id.Length > 0 && !CurrentPlayersInGameWithMeId.Contains(id)) CurrentPlayersInGameWithMeId.Add(id);
            // Seats are told apart by id: two computer seats may carry one name. Only a seat whose
            // id or name has not arrived yet is waited for.
            if (id.Length == 0 || name.Length == 0)
            {
                if (!IsInvoking(nameof(LoadAvatarsAgain))) Invoke(nameof(LoadAvatarsAgain), 1f);
                return;
            }
            CurrentPlayersInGameWithMeName.Add(name);
            _rawNames[view] = name;
            if (label is not null) label.text = RichText.SanitizeForeign(name);
            if (_slots[view]?.Find("AvatarImage")?.GetComponent<Image>() is { } image)
                ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = PlayerManager.GenerateAvatarUrl(id, code) ?? "", ImageHolder = image, HolderId = id, IsPlayer = true }, true, false);
            if (view < alarmLabels.Count) alarmLabels[view].text = RichText.SanitizeForeign(name);
            GameNetwork.RefreshAlarmsRoomProps();
            DressSlot(view, frame);
            SetShown(view, true);
        }
        Game.instance?.setPlayerName(players);
        GameNetwork.CheckAlarmsUI(SocketIONetworkManager.RoomProperties);
    }

    private void LoadAvatarsAgain() => LoadAvatars();

    /// <summary>A pass met a seat whose id or name has not arrived and tries again in a second.</summary>
    public static bool IsWaitingForSeats => instance is { IsDestroyed: false } a && a.IsInvoking(nameof(LoadAvatarsAgain));

    private void DressSlot(int view, Sprite? frame)
    {
        if (_slots[view] is not { } slot) return;
        if (frame is not null && slot.Find("AvatarFrame")?.GetComponent<Image>() is { } f) f.sprite = frame;
        if (slot.Find("hof_badge")?.GetComponent<Image>() is { } hof)
        {
            hof.sprite = null;
            hof.gameObject.SetActive(false);
        }
        if (!Phone && NameLabel(view) is { } label)
        {
            if (label.gameObject.parent?.GetComponent<Image>() is { } behind) behind.color = defaultBG;
            label.color = Color.white;
        }
    }

    /// <summary>A seat's name and picture shown or hidden together; their texts stay.</summary>
    public static void SetShown(int view, bool on)
    {
        NameLabel(view)?.gameObject.parent?.SetActive(on);
        var picture = _Avatars[view]?.Find("AvatarImage");
        picture?.parent?.parent?.SetActive(on);
    }

    // ---- badges and clubs ----

    /// <summary>The level badges of the seats in play, from the room's points under the table's rule.</summary>
    public static void RefreshAndSetPlayerBadges()
    {
        if (instance is not { IsDestroyed: false } a || a.gameObject.parent?.parent is not { activeInHierarchy: true }) return;
        if (!GameNetwork._IsInGameRoom || !SocketIONetworkManager.RoomProperties.ContainsKey("gameRule")) return;
        for (int k = 0; k < 4; k++) ResetMyBadges(ref k);
        bool spectator = GameNetwork.IsSpectator;
        if (!spectator && Badge(0) is { } own)
        {
            // The own points under the table's rule, as the lobby reads them.
            int.TryParse(TLRoomManager.PointsOf(Room("gameRule")), NumberStyles.Integer, Inv, out int mine);
            string id = PlayerManager.PlayerId;
            object box = own;
            SetPlayerBadge(ref id, ref box, ref mine);
        }
        int players = Game.instance?.currentNumberOfPlayers ?? 4;
        for (int view = spectator ? 0 : 1; view < 4; view++)
        {
            if (!InPlay(view, players)) continue;
            try
            {
                string id = IdAt(view), c = Chair(view);
                if (id.Length == 0 || !SocketIONetworkManager.RoomProperties.ContainsKey("player_points" + c) || _Avatars[view] is not { activeInHierarchy: true }) return;
                int.TryParse(Room("player_points" + c), NumberStyles.Integer, Inv, out int points);
                object box = Badge(view)!;
                SetPlayerBadge(ref id, ref box, ref points);
            }
            catch (Exception e)
            {
                Debug.LogError("RefreshAndSetPlayerBadges TC msg: " + e.Message);
                Debug.LogError("RefreshAndSetPlayerBadges TC st: " + e.StackTrace);
            }
        }
    }

    private static GameObject? Badge(int view) => _Avatars[view]?.Find("PBadge/badge");

    /// <summary>One badge: shown only below 0 or above 6 points; the sub-level only above 6.</summary>
    public static void SetPlayerBadge(ref string in_pid, ref object in_obj, ref int pp)
    {
        if (in_obj is not GameObject box) return;
        var info = BadgeMngr.GetPlayerBadgeInfo(pp);
        lpBadge = info;
        bool shown = pp < 0 || pp > 6;
        box.SetActive(shown);
        if (!shown) return;
        if (box.Find("img")?.GetComponent<Image>() is { } img)
        {
            img.sprite = BadgeMngr.SetPlayerBadge(info[0]);
            img.color = Color.white;
        }
        var lvl = box.Find("lvl");
        lvl?.SetActive(pp > 6);
        if (pp <= 6 || lvl is null) return;
        bool friend = pf_FriendRequests.ConfirmedFriend(in_pid);
        if (lvl.Find("front")?.GetComponent<Image>() is { } front) front.color = friend ? Helper.StrToColor(Table.avatarsColors[1]) : Color.white;
        if (lvl.FindDeep("txt")?.GetComponent<Text>() is { } txt)
            txt.text = "<color=" + (friend ? "#ffffff" : "#214C76FF") + ">" + info[1].ToString(Inv) + "</color>";
    }

    public static void ResetMyBadges(ref int in_pidx)
    {
        if (Badge(in_pidx) is not { } box) return;
        box.SetActive(false);
        if (box.Find("img")?.GetComponent<Image>() is { } img) img.color = Color.clear;
        box.Find("lvl")?.SetActive(false);
    }

    /// <summary>The club icons of the seats with a known player, from the room's club keys.</summary>
    public static void RefreshAndSetPlayerClubIcons()
    {
        if (instance is not { IsDestroyed: false } || GameNetwork._PlayersIds is null) return;
        bool spectator = GameNetwork.IsSpectator;
        for (int view = 0; view < 4; view++) _Avatars[view]?.Find("Club")?.SetActive(false);
        if (!spectator) SetPlayerClubIcon(0, PlayerManager.PlayerId);
        int players = Game.instance?.currentNumberOfPlayers ?? 4;
        for (int view = spectator ? 0 : 1; view < 4; view++)
        {
            string id = IdAt(view);
            if (id.Length == 0) break;
            if (InPlay(view, players)) SetPlayerClubIcon(view, id);
        }
    }

    public static void SetPlayerClubIcon(int in_pidx, string p_id)
    {
        if (_Avatars[in_pidx]?.Find("Club") is not { } club) return;
        string c = Chair(in_pidx);
        if (!SocketIONetworkManager.RoomProperties.ContainsKey("player_club_id" + c))
            throw new InvalidOperationException("The room has no club key for chair " + c + ".");
        string clubId = Room("player_club_id" + c);
        club.SetActive(clubId.Length > 0);
        if (clubId.Length == 0 || club.GetComponent<Image>() is not { } icon) return;
        var row = new DBClub { Id = clubId, Icon = Room("player_club_icon" + c) };
        if (row.IsCustomIcon)
            ImageDownloader.GetImage(new DownloadImageRequest { ImageUrl = row.IconUrl, ImageHolder = icon, HolderId = p_id, IsClub = true }, true, false);
        else
        {
            var icons = Clubs.ClubIcons;
            int.TryParse(row.Icon, NumberStyles.Integer, Inv, out int idx);
            icon.sprite = icons.Count == 0 ? null : icons[Math.Clamp(idx, 0, icons.Count - 1)];
        }
    }

    // ---- resets ----

    /// <summary>Every slot back to the default picture with no badge, club or computer mark.</summary>
    public static void ResetBadgeAndAvatars()
    {
        for (int k = 0; k < 4; k++)
        {
            var slot = _Avatars[k];
            TableScreen.ResetAvatarSlot(slot?.Find("AvatarImage")?.GetComponent<Image>(), AvatarScreen.DefaultAvatar, slot?.Find("Club"), slot?.Find("onBot"));
            int v = k;
            ResetMyBadges(ref v);
        }
    }

    /// <summary>The profiles of the others met at this table leave the cache.</summary>
    public static void ResetPlayersStats()
    {
        string me = PlayerManager.PlayerId;
        var met = instance?.CurrentPlayersInGameWithMeId ?? new List<string>();
        IEnumerable<string> ids = met.Count > 0 ? met : (GameNetwork._PlayersIds ?? new List<string>()).Skip(1).Take(3);
        foreach (var id in ids.Where(i => !string.IsNullOrEmpty(i) && i != me).ToList()) Cache_DBPlayerProfile.Remove(id);
        Cache_DBPlayerProfile.RemoveSomeProfiles();
    }
}
