/*
 * Draws one lobby slot and turns taps on it into seat, leave or profile actions. Init must run
 * first, since it finds the child objects and hooks up the buttons. A property set then enters
 * through the Hashtable overload of OnSetTableInfo, which parses it and hands plain values to the
 * second overload; that one sets chairs, texts and markers and calls SetAvatar for each chair.
 * Part of the state lives in the scene: object names carry player and table ids, and a chair tap
 * on a proposal reads its options back from the drawn text, so drawing and reading must change
 * together.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using S = Varnoce.Table.Paths;

namespace Varnoce;

/// <summary>
/// One slot of the lobby page: a table's name, points and turn time, its markers, two or four
/// chairs and an avatar with name, badge and club for each seated player. A proposal is drawn the
/// same way, with no id and no players.
/// </summary>
public partial class Table : Behaviour
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// SetPlayerBadge picks by position: 0 for anyone, 1 for a confirmed friend, 2 for a blocked
    /// player, so the order must stay.
    /// </summary>
    public static readonly string[] avatarsColors = { "#27425e", "#8D1B3D", "#161616" };
    public const string inforTextFormat = "{0} sec \n</color>";

    /// <summary>
    /// The set last handed to the slot. JoinTable uses it to tell a real table from a proposal, and
    /// SetAvatar falls back to it when TLProps has no entry for the room.
    /// </summary>
    public Hashtable _tableProps = new();
    /// <summary>
    /// Empty while a proposal is shown. TablesManager finds a table's slot by this id and treats an
    /// empty one as free.
    /// </summary>
    public string _RoomName_Server = "";
    public string _PointsToWin_OR_OneEnd = "";
    public string roomTextFormat = "";

    /// <summary>
    /// Indexed by chair number; a two-player table shows only chairs 1 and 3.
    /// </summary>
    public GameObject[] _PlayerSeats = new GameObject[4];
    public GameObject[] _PlayersAvatar = new GameObject[4];
    /// <summary>
    /// Each label object holds two things after a draw: its object name is the player id, empty
    /// when nobody sits there, and its Text is the shortened player name.
    /// </summary>
    public List<GameObject> _PlayersIds = new();
    public RichText roomNameText = null!;
    public RichText InfoText = null!;
    public Text FriendlyText = null!;
    public GameObject Go_Password = null!, Go_Direct = null!, Go_NoChat = null!, roomIdHidden = null!, bottomOptions = null!;

    /// <summary>
    /// Guards Init: a second pass would add the button listeners again, and one tap would then act
    /// twice.
    /// </summary>
    private bool _bound;

    /// <summary>The slot's gold: intense on the second row of a tablet-shaped lobby.</summary>
    public string Gold => !UIManager._IsIPhone && name is "3" or "4" or "5" ? Mngr_GameUI.PlayerScoreColor_Hex_IntenseGold : Mngr_GameUI.PlayerScoreColor_Hex_Gold;

    /// <summary>
    /// A slot that lacks a required child fails in Init with the path in the message, not later
    /// with a null reference.
    /// </summary>
    private GameObject Need(string path) => gameObject.Find(path) ?? throw new InvalidOperationException("Table slot " + name + " has no \"" + path + "\"");

    public void Init()
    {
        if (_bound) return;
        _bound = true;
        roomIdHidden = Need(S.RoomId);
        roomNameText = Need(S.RoomName).GetComponent<RichText>()!;
        InfoText = Need(S.Info).GetComponent<RichText>()!;
        FriendlyText = Need(S.Friendly).GetComponent<Text>()!;
        Go_Password = Need(S.Password);
        Go_Direct = Need(S.Direct);
        Go_NoChat = Need(S.NoChat);
        bottomOptions = Need(S.Markers);
        var chairs = Need(S.Chairs);
        var avatars = Need(S.Avatars);
        _PlayersIds.Clear();
        for (int k = 0; k < 4; k++)
        {
            // The lambdas would share the loop variable, so each chair needs its own copy; without
            // it all four would report 4.
            int chair = k;
            string key = k.ToString(Inv);
            _PlayerSeats[k] = chairs.Find(key) ?? throw new InvalidOperationException("Table slot " + name + " has no chair " + key);
            _PlayersAvatar[k] = avatars.Find(key) ?? throw new InvalidOperationException("Table slot " + name + " has no avatar " + key);
            // Taken by position, because SetAvatar renames this object to the player id;
            // reordering the avatar's children would break it.
            _PlayersIds.Add(_PlayersAvatar[k].transform.GetChild(2).gameObject);
            _tableMarks[k] = _PlayersAvatar[k].Find(S.TableId) ?? throw new InvalidOperationException("Table slot " + name + " has no table mark " + key);
            _PlayerSeats[k].GetComponent<Button>()?.onClick.AddListener(() => onClicked_Chair(chair));
            // Text and name are read at the tap, not here, so the listener reports whoever sits in
            // the chair at that moment.
            var label = _PlayersIds[k];
            _PlayersAvatar[k].Find(S.AvatarImage)?.GetComponent<Button>()?.onClick.AddListener(() =>
                onClicked_Avatar(label.GetComponent<Text>()?.text ?? "", label.name));
        }
        // Computed once from Gold, which depends on the slot's object name, so that name must be
        // set before Init runs.
        roomTextFormat = "<color=" + Gold + ">";
    }

    // ---- what a chair tap on a proposal reads back ----

    public static int _GameRules => TablesManager._GameRule;

    /// <summary>
    /// Chair 2 is shown only when the table is drawn for four, so its visibility gives the size.
    /// </summary>
    public byte _NumberOfPlayers => _PlayerSeats[2].activeSelf ? (byte)4 : (byte)2;

    public string _PointsToWinIDx
    {
        get
        {
            // Reads the first line that OnSetTableInfo wrote: the localized one-round text, or a
            // number such as "21", which is turned back into the index a new table is created
            // with.
            string info = InfoText.text;
            int value = info.Contains(LocalizationService.sGetTextByKey("txtOneEnd"), StringComparison.Ordinal)
                ? VariantRules.OneRound
                : int.Parse(info.Split('\n')[0], Inv);
            return CONSTS.PointsToWinValueToIndex(value, TablesManager._GameRule).ToString(Inv);
        }
    }

    public string _TurnTime
    {
        get
        {
            // The second line holds a colour tag, the time and " sec ". Both known tags are
            // stripped, so "15 sec " ends as "15"; a Gold with another hex would leave its tag in
            // and make int.Parse throw.
            var line = InfoText.text.Split('\n')[1].Replace(" sec", "").Replace("<color=#FFDB67FF>", "").Replace("<color=#FFC300FF>", "");
            return CONSTS.RoundTimeToIndex(int.Parse(line.Trim(), Inv).ToString(Inv));
        }
    }

    public bool _Friendly => FriendlyText.text.Length > 0;
    public bool _Direct => Go_Direct.activeSelf;
    public bool _IsMakart => TLRoomManager.V(_tableProps, "isMakart") == "1";

    // ---- drawing ----

    private static readonly string[] OptionalKeys = { "cardsBackgroundImage", "CRTBL_CB", "CRTBL_CF", "chatOn", "isDirect", "isMakart" };
    private static readonly string[] TournamentNames = { "Tournament", "Ramadan Tournament", "Torneio Ramadan", "Torneo Ramadan" };

    /// <summary>Draws a property set; a set that cannot be read leaves the slot as it was.</summary>
    public void OnSetTableInfo(Hashtable in_tableInfo, string roomName, List<string?>? playersIDs, bool tablePropsChanged, bool in_forceUpdateAvatars)
    {
        // When a change leaves no chair taken, the whole page is drawn again. Refresh passes
        // tablePropsChanged as false, so it cannot come back here and loop.
        if (playersIDs is not null && tablePropsChanged && playersIDs.All(string.IsNullOrEmpty)) TablesManager.Refresh();
        // Kept before parsing, so a later chair tap works with the new set even if the parse fails
        // and the drawing stays.
        _tableProps = in_tableInfo;
        string? V(string key) => TLRoomManager.V(in_tableInfo, key);
        try
        {
            string tableName = V("tableName") ?? throw new FormatException("no tableName");
            // Both are indices into the choices, not points or seconds. A missing key gives
            // int.Parse a null, and that exception is caught below just like a malformed number.
            int points = int.Parse(V("pointsToWin")!, Inv), turn = int.Parse(V("turnTime")!, Inv);
            int players = int.Parse(V("numberOfPlayers")!, Inv), rule = int.Parse(V("gameRule")!, Inv);
            // A missing chatOn means chat is allowed, whereas a missing isDirect or isMakart reads
            // as off.
            bool chat = !in_tableInfo.ContainsKey("chatOn") || V("chatOn") == "1";
            bool direct = V("isDirect") == "1", makart = V("isMakart") == "1";
            string? pswrd = V("password") is { Length: > 0 } p ? p : null;
            OnSetTableInfo(tableName, points, turn, players, rule, chat, direct, makart, roomName, playersIDs, pswrd, in_forceUpdateAvatars);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentNullException or OverflowException)
        {
            // Entries are removed from the caller's own set, so its next draw no longer meets the
            // empty optional values. Looping over a fixed key list avoids changing the Hashtable
            // while enumerating it.
            foreach (var key in OptionalKeys)
                if (in_tableInfo.ContainsKey(key) && string.IsNullOrEmpty(V(key))) in_tableInfo.Remove(key);
            if (TournamentNames.Contains(V("tableName"))) in_tableInfo.Remove("isMakart");
        }
    }

    public void OnSetTableInfo(string tableName, int pointsToWinIdx, int turnTimeIdx, int nPs, int rule, bool in_hasChat, bool in_isDirect, bool in_isMakart,
        string roomName, List<string?>? playersIDs, string? pswrd, bool in_forceUpdateAvatars)
    {
        // Must precede the avatars: SetAvatar compares this id with the table mark and looks up
        // player names under it.
        _RoomName_Server = roomName;
        playersIDs ??= new List<string?> { null, null, null, null };
        // Any count but 2 gives four chairs. They are switched first because SetAvatar shows an
        // avatar only where its chair is active.
        bool four = nPs != 2;
        _PlayerSeats[0].SetActive(four);
        _PlayerSeats[2].SetActive(four);
        if (!four)
        {
            _PlayersAvatar[0].SetActive(false);
            _PlayersAvatar[2].SetActive(false);
        }
        // A short list is padded with empty ids, so all four chairs are visited and players from
        // the last draw are cleared.
        for (int k = 0; k < 4; k++) SetAvatar(k, k < playersIDs.Count ? playersIDs[k] ?? "" : "", in_forceUpdateAvatars);

        int value = CONSTS.PointsToWinIndexToValue(pointsToWinIdx, rule);
        _PointsToWin_OR_OneEnd = (value == VariantRules.OneRound ? LocalizationService.sGetTextByKey("txtOneEnd") : value.ToString(Inv)) + "\n";
        string turn = CONSTS.RoundTimeToString(turnTimeIdx);

        // Another player's table name is shown as typed; the rule line is ours.
        string shown = RichText.SanitizeForeign(tableName);
        // The lobby's current rule decides whether this line appears, while the points below use
        // the table's own rule.
        if (VariantRules.FromCode(_GameRules).HasDirectAndMakart)
            shown += "\n" + roomTextFormat + LocalizationService.sGetTextByKey(in_isDirect ? "txtDirect" : "txtInDirect") + (in_isMakart ? " - Makart" : "") + "</color>";
        roomNameText.text = shown;
        // The layout is a contract: points on the first line, turn time on the second, as
        // _PointsToWinIDx and _TurnTime split it. The points text is part of the format string
        // itself; only the turn fills the placeholder.
        InfoText.text = string.Format(Inv, _PointsToWin_OR_OneEnd + "<color=" + Gold + ">" + inforTextFormat, turn);

        roomIdHidden.name = roomName;
        Go_Password.SetActive(pswrd is not null);
        FriendlyText.text = "";
        Go_Direct.SetActive(in_isDirect);
        Go_NoChat.SetActive(!in_hasChat);
        // Has to follow the SetActive calls, since it counts active markers.
        LayOutMarkers();
    }

    /// <summary>The shown markers side by side, centred under the table.</summary>
    private void LayOutMarkers()
    {
        var shown = new[] { Go_Password, Go_Direct, Go_NoChat }.Where(m => m.activeSelf).ToList();
        // Markers stand 46 units apart around 0: one at 0, two at -23 and 23, three at -46, 0 and
        // 46.
        for (int i = 0; i < shown.Count; i++)
            shown[i].transform.anchoredPosition = new System.Numerics.Vector2((i - (shown.Count - 1) / 2f) * 46, 0);
    }

    private Text NameLabel(int k) => _PlayersIds[k].GetComponent<Text>()!;
    // The marker's object name carries the table id, so it is kept rather than looked up.
    private readonly GameObject[] _tableMarks = new GameObject[4];
    private GameObject TableMark(int k) => _tableMarks[k];
    private Image AvatarImage(int k) => _PlayersAvatar[k].Find(S.AvatarImage)!.GetComponent<Image>()!;

    public void SetAvatar(int in_playerIdx, string in_playerID, bool in_forceUpdateAvatar)
    {
        int k = in_playerIdx;
        var avatar = _PlayersAvatar[k];
        var label = _PlayersIds[k];
        // Nothing is redrawn when the same player at the same table is already visible; the object
        // names written by the last draw are the record of that.
        if (!in_forceUpdateAvatar && TableMark(k).name == _RoomName_Server && label.name == in_playerID && in_playerID.Length > 0 && avatar.activeSelf) return;
        try
        {
            // Read before the name is cleared on the next line; it decides below whether the
            // current picture may stay.
            bool hadId = label.name == in_playerID;
            label.name = "";
            NameLabel(k).text = "";
            avatar.SetActive(false);
            // Both boxes are cleared because the rule may differ from the last draw and only one
            // of them is filled below.
            ResetBadge(avatar.Find(S.Ita)!);
            ResetBadge(avatar.Find(S.Qat)!);
            avatar.Find(S.Club)!.SetActive(false);
            if (in_playerID.Length == 0)
            {
                AvatarImage(k).sprite = AvatarScreen.OfflineAvatar;
                return;
            }
            // OnImageLoaded matches pictures to chairs by this name, so it must be set before the
            // image is requested.
            label.name = in_playerID;
            TableMark(k).name = _RoomName_Server;
            var props = TLRoomManager.TLProps.TryGetValue(_RoomName_Server, out var t) ? t : _tableProps;
            string key = k.ToString(Inv);
            var who = new PlayerManager.LocalDBProfile
            {
                player_id = in_playerID,
                player_name = TLRoomManager.V(props, "player_name" + key) ?? "",
                avatar_url = TLRoomManager.V(props, "avatar_url" + key) ?? "",
            };
            SetNameBG(avatar, in_playerID);
            // Only "0" selects the Qat box; a missing gameRule falls to the Ita one. Points that
            // cannot be parsed count as 0.
            bool italianBox = TLRoomManager.V(_tableProps, "gameRule") != "0";
            int.TryParse(TLRoomManager.V(_tableProps, "player_points" + key), NumberStyles.Integer, Inv, out int points);
            SetPlayerBadge(in_playerID, avatar.Find(italianBox ? S.Ita : S.Qat)!, points);

            var text = NameLabel(k);
            text.text = who.player_name.Length > 8 ? who.player_name[..8] : who.player_name;
            // Eight characters with no lowercase a to z, such as "ALEXANDRA" cut to "ALEXANDR",
            // get a fixed size of 24; other names start from 26.5 with auto sizing.
            bool plain8 = text.text.Length == 8 && !text.text.Any(c => c is >= 'a' and <= 'z');
            text.enableAutoSizing = !plain8;
            text.fontSize = plain8 ? 24 : 26.5f;

            string url = PlayerManager.GenerateAvatarUrl(in_playerID, who.avatar_url) ?? "";
            // The old picture stays only for the same player with a cached url. Otherwise the
            // offline avatar stands in until the download arrives, so a previous player's picture
            // is not left under a new name.
            if (!(hadId && Cache_Sprite.Contains(url))) AvatarImage(k).sprite = AvatarScreen.OfflineAvatar;
            avatar.SetActive(_PlayerSeats[k].activeSelf);
            var image = AvatarImage(k);
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = url,
                HolderId = in_playerID,
                IsPlayer = true,
                SuccessCallBackSprite = TablesManager.OnImageLoaded,
                errorCallBack = () => { if (!avatar.activeSelf) image.sprite = AvatarScreen.OfflineAvatar; },
            }, true, true);
            SetPlayerClubIcon(k, in_playerID, props);
        }
        catch (Exception ex)
        {
            // Logged and not rethrown, so the slot's remaining chairs are still drawn.
            Debug.LogError("SetAvatar Error: " + ex.StackTrace + " pId: " + in_playerID + " & error: " + ex.Message);
        }
    }

    private static void ResetBadge(GameObject box)
    {
        box.Find(S.BadgeImage)!.GetComponent<Image>()!.color = Color.clear;
        box.Find(S.LevelBox)!.SetActive(false);
    }

    /// <summary>The name's background: own, blocked, friend or anyone else.</summary>
    public static void SetNameBG(GameObject avatar, string playerId)
    {
        // The first match wins, so a friend who is also blocked gets the blocked colour.
        string hex = playerId == PlayerManager.PlayerId ? "#27425E"
            : PlayerManager.IsBlocked(playerId) ? "#161616"
            : pf_FriendRequests.ConfirmedFriend(playerId) ? "#8D1B3D"
            : "#27425E";
        avatar.Find(S.NameBG)!.GetComponent<Image>()!.color = Helper.StrToColor(hex);
    }

    public static void SetPlayerBadge(string id, GameObject box, int points)
    {
        var info = BadgeMngr.GetPlayerBadgeInfo(points);
        var badge = box.Find(S.BadgeImage)!.GetComponent<Image>()!;
        badge.sprite = BadgeMngr.SetPlayerBadge(info[0]);
        box.Find(S.LevelFront)!.GetComponent<Image>()!.color = Helper.StrToColor(
            pf_playerBlackList.IsBlocked(id) ? avatarsColors[2] : pf_FriendRequests.ConfirmedFriend(id) ? avatarsColors[1] : avatarsColors[0]);
        box.Find(S.LevelText)!.GetComponent<Text>()!.text = "<color=#ffffff>" + info[1].ToString(Inv) + "</color>";
        // From 0 to 6 points both the badge and the level box are hidden; 7 is the first total
        // that shows both.
        badge.color = points is >= 0 and <= 6 ? Color.clear : Color.white;
        box.Find(S.LevelBox)!.SetActive(points > 6);
    }

    public void SetPlayerClubIcon(int in_pidx, string p_id, Hashtable props)
    {
        var avatar = _PlayersAvatar[in_pidx];
        var image = avatar.Find(S.ClubImage)!;
        // Draw's result says whether there is a club to show; it switches the icon and moves the
        // name label to make room for it.
        bool club = ClubBadge.Draw(props, in_pidx.ToString(Inv), p_id, avatar.Find(S.Club)!, image.GetComponent<Image>()!, TablesManager.OnImageLoaded);
        image.SetActive(club);
        _PlayersIds[in_pidx].transform.anchoredPosition = club ? ClubBadge.LabelWithClub : ClubBadge.LabelAlone;
    }

    // ---- taps ----

    public void onClicked_Chair(int k)
    {
        if (PlayerManager.IsAdmin(PlayerManager.PlayerId))
        {
            ErrorPopUp.ShowError(TablesManager.AdminCannotSit);
            return;
        }
        // The slot's object name doubles as its index in TablesManager.tables, so a name that is
        // not a number throws here.
        TablesManager.instance?.JoinTable(int.Parse(name, Inv), k);
    }

    public void onClicked_Avatar(string in_playerName, string in_playerId)
    {
        // A chair without a player has an empty id and ignores the tap; one's own avatar means
        // leaving the table.
        if (in_playerId.Length == 0) return;
        if (in_playerId == PlayerManager.PlayerId) TablesManager.LeaveCurrentTable();
        else UserInfo_SideMenu.ShowUserInfo(in_playerName, in_playerId, true, false);
    }
}
