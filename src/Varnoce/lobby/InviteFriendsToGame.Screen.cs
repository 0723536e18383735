using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The screen's state, its opening and closing, the redraw from the registry, the start or open
// and the seat check.
public partial class InviteFriendsToGame
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed class Shared
    {
        public string InviteFromPlayerId = "", InviteIdx = "", InvitedTableFrom = "";
        public bool GameWillStart, OnPlayerLeftTable;
        public List<int> lpBadge = new();
    }

    private static readonly AppLocal<Shared> _shared = new(() => new Shared());

    /// <summary>The host whose invitation is pending or accepted.</summary>
    public static string InviteFromPlayerId { get => _shared.Value.InviteFromPlayerId; set => _shared.Value.InviteFromPlayerId = value ?? ""; }

    /// <summary>The chair that invitation offers, or a guest's own chair.</summary>
    public static string InviteIdx { get => _shared.Value.InviteIdx; set => _shared.Value.InviteIdx = value ?? ""; }

    /// <summary>The table of the invitation or the own private table.</summary>
    public static string InvitedTableFrom { get => _shared.Value.InvitedTableFrom; set => _shared.Value.InvitedTableFrom = value ?? ""; }

    /// <summary>Set by the game-room link when a game's full room data arrives.</summary>
    public static bool GameWillStart { get => _shared.Value.GameWillStart; set => _shared.Value.GameWillStart = value; }

    /// <summary>Read by the lobby when it decides to close the screen; nothing sets it.</summary>
    public static bool OnPlayerLeftTable { get => _shared.Value.OnPlayerLeftTable; set => _shared.Value.OnPlayerLeftTable = value; }

    public static List<int> lpBadge => _shared.Value.lpBadge;

    public static bool IsInvited => instance is { IsDestroyed: false } s && s._isInvited;

    public readonly GameObject[] _PlayerSeats = new GameObject[4], _PlayersAvatar = new GameObject[4], _PlayersInviteBtn = new GameObject[4];
    public bool _isInvited;
    public int selectedIdx = -1;
    public string availableListToShow = "0";
    public readonly Toggle[] _toggles = new Toggle[2];
    public readonly List<string> _sittedFriends = new();
    public Hashtable? lastHashTable;
    public bool tableIsStarting, openTable;
    public string _PointsToWin_OR_OneEnd = "";
    public string sendInvite = "", sendResponse = "";

    private RichText _roomName = null!;
    private Text _shortInfo = null!, _friendly = null!, _count = null!, _points = null!, _description = null!, _startLabel = null!;
    private GameObject _noChat = null!, _startOpen = null!, _list = null!, _noAvailable = null!, _rowTemplate = null!;
    public GameObject avViewContent = null!;
    private bool _bound;

    private GameObject Need(string path) => gameObject.Find(path) ?? throw new InvalidOperationException("Private-table screen has no \"" + path + "\"");

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _roomName = Need(Paths.RoomName).GetComponent<RichText>()!;
        _shortInfo = Need(Paths.ShortInfo).GetComponent<Text>()!;
        _friendly = Need(Paths.Friendly).GetComponent<Text>()!;
        _count = Need(Paths.Count).GetComponent<Text>()!;
        _points = Need(Paths.Points).GetComponent<Text>()!;
        _description = Need(Paths.Description).GetComponent<Text>()!;
        _noChat = Need(Paths.NoChat);
        _startOpen = Need(Paths.StartOpen);
        _startLabel = Need(Paths.StartOpen + "/Text").GetComponent<Text>()!;
        _list = Need(Paths.List);
        avViewContent = Need(Paths.List + "/" + Paths.Content);
        _noAvailable = Need(Paths.List + "/" + Paths.NoAvailable);
        _rowTemplate = Need(Paths.List + "/" + Paths.RowTemplate);
        for (int k = 0; k < 4; k++)
        {
            var chair = Need(Paths.Chair(k));
            _PlayerSeats[k] = chair.Find(Paths.Seat)!;
            _PlayersAvatar[k] = chair.Find(Paths.Avatar)!;
            _PlayersInviteBtn[k] = chair.Find(Paths.InviteButton)!;
            int idx = k;
            _PlayersInviteBtn[k].GetComponent<Button>()!.onClick.AddListener(() => OnClickedAddBtn(idx));
            var avatar = _PlayersAvatar[k];
            _nameLabels[k] = avatar.Find(Table.Paths.Name)!.GetComponent<Text>()!;
            avatar.Find(Table.Paths.AvatarImage)!.GetComponent<Button>()!.onClick.AddListener(() =>
                onClicked_Avatar(NameLabel(idx).text, NameLabel(idx).gameObject.name));
        }
        for (int i = 0; i < 2; i++)
        {
            _toggles[i] = Need(Paths.List + "/" + Paths.Toggles + "/" + i.ToString(Inv)).GetComponent<Toggle>()!;
            string which = i.ToString(Inv);
            _toggles[i].onValueChanged.AddListener(on => { if (on) OnToggleSelection(which); });
        }
        Need(Paths.List + "/" + Paths.ListClose).GetComponent<Button>()!.onClick.AddListener(HideFriendsToInvite);
        _startOpen.GetComponent<Button>()!.onClick.AddListener(OnStartOrOpen);
        Need(Paths.BackButton).GetComponent<Button>()!.onClick.AddListener(() => { UIManager.PlaySound(0); OnButtonClickedBack(); });
    }

    // The name label's object name carries the id of the player drawn there, so it is kept, not looked up.
    private readonly Text[] _nameLabels = new Text[4];

    private Text NameLabel(int k) => _nameLabels[k];

    /// <summary>The id of the player drawn on a chair; empty when none.</summary>
    public string ChairPlayerId(int k) => _PlayersAvatar[k].activeSelf ? _nameLabels[k].gameObject.name : "";

    /// <summary>The start/open button's text key.</summary>
    public string StartOpenKey { get; private set; } = "txtOpenTable";

    private void SetStartOpen(string key)
    {
        StartOpenKey = key;
        if (_startLabel.GetComponent<UILocalization>() is { } loc) loc.Key = key;
        _startLabel.text = LocalizationService.sGetTextByKey(key);
    }

    private bool StartOpenUsable { set => _startOpen.GetComponent<Button>()!.interactable = value; }

    /// <summary>The text key the description shows.</summary>
    public string DescriptionKey { get; private set; } = "txtSelectAChairToInviteYourFriend";

    private void SetDescription(string key)
    {
        DescriptionKey = key;
        if (_description.GetComponent<UILocalization>() is { } loc) loc.Key = key;
        _description.text = LocalizationService.sGetTextByKey(key);
    }

    // ---- host or guest ----

    /// <summary>Before the screen opens for the own table: the creator's chair makes the host.</summary>
    public static void OnReturnToTable()
    {
        if (instance is not { IsDestroyed: false } s) return;
        int n = TLRoomManager._IsPlayerSitOnTable ? TLRoomManager._TInfo_NPlayers : 0;
        string chair = TLRoomManager._PlayerChairIdx;
        bool host = (n != 2 && n != 4) || chair == CustomizeTable.CreatorChair(n);
        s._isInvited = !host;
        if (!host) InviteIdx = int.Parse(chair, Inv).ToString(Inv);
    }

    // ---- showing and hiding ----

    protected override void OnEnable()
    {
        Bind();
        GameWillStart = false;
        OnPlayerLeftTable = false;
        tableIsStarting = false;
        openTable = false;
        availableListToShow = "0";
        var side = MenuMngr_SideMenu.instance;
        if (!_isInvited)
        {
            selectedIdx = -1;
            SetDescription("txtSelectAChairToInviteYourFriend");
            _startOpen.SetActive(true);
            SetStartOpen("txtOpenTable");
            StartOpenUsable = true;
            OnDisplayAvailableFriends(0);
            side?.ChangeBackText("txtBack");
            side?.ShowBackButton(true);
            Clubs.instance?.AddMembersToGetStatus();
        }
        _list.SetActive(false);
        _toggles[1].gameObject.SetActive(ClubManager.IsInClub);
        if (TLRoomManager._IsPlayerSitOnTable) OnRefresh(null);
        side?.ShowBackButton(true);
    }

    protected override void OnDisable()
    {
        lastHashTable = null;
        // Closed with its dialog, the lobby keeps its back button, which the dialog gives back.
        if (CustomizeTable.IsActive) MenuMngr_SideMenu.instance?.ShowBackButton(false);
        if ((_isInvited || openTable) && TablesManager.instance is { IsDestroyed: false } lobby)
        {
            lobby.Invoke(nameof(HideParent), HideParent, 0.1f);
            // A guest whose host opened the table, however the screen learnt it, returns to the lobby on its rule.
            if (_isInvited && TLRoomManager._IsPlayerSitOnTable && !TLRoomManager._TInfo_IsReserved)
                lobby.Invoke(nameof(FollowOpenedTable), FollowOpenedTable, 0.1f);
        }
        ResetUI();
        if (pf_playerFriends.availableFriends.Count > 0)
        {
            clearUI();
            pf_playerFriends.clearList();
        }
        _list.SetActive(false);
        CancelInvoke(nameof(CheckForTable));
    }

    private static void FollowOpenedTable()
    {
        if (TLRoomManager.V(TLRoomManager._playerTableInfo, "gameRule") is { } rule && rule != TablesManager._GameRule.ToString(Inv)) TablesManager.ChangeRules(rule);
    }

    /// <summary>Closes the create-table dialog the screen lies in.</summary>
    public static void HideParent()
    {
        if (CustomizeTable.IsActive) CustomizeTable.Hide();
    }

    /// <summary>Forgets the pending inviter and the picks; every chair empty with its invite button.</summary>
    public static void ResetUI()
    {
        if (instance is not { IsDestroyed: false } s) return;
        s.Bind();
        if (PlayerManager._IsLogged) InviteFromPlayerId = "";
        s.sendInvite = "";
        s._isInvited = false;
        s._noAvailable.SetActive(true);
        for (int k = 0; k < 4; k++)
        {
            s._PlayersAvatar[k].SetActive(false);
            s._PlayerSeats[k].SetActive(true);
            s._PlayersInviteBtn[k].SetActive(true);
            s.InviteButtonColour(k, IdleColour);
            s._PlayersInviteBtn[k].GetComponent<Button>()!.interactable = true;
        }
        s._sittedFriends.Clear();
        s._toggles[0].SetIsOnWithoutNotify(true);
        s._toggles[1].SetIsOnWithoutNotify(false);
    }

    private void InviteButtonColour(int k, Color c) => _PlayersInviteBtn[k].GetComponent<Image>()!.color = c;

    // ---- the redraw ----

    public static void OnRefresh(Hashtable? tableInfo) => instance?.Redraw(tableInfo);

    private void Redraw(Hashtable? tableInfo)
    {
        if (!TLRoomManager._IsTableFull) tableIsStarting = false;
        bool showing = gameObject.activeInHierarchy;
        if (showing && !TLRoomManager._IsPlayerSitOnTable && !IsInvoking(nameof(CheckForTable))) Invoke(nameof(CheckForTable), 2.5f);
        if (!TLRoomManager._IsPlayerSitOnTable || !showing || !TablesManager.Enabled) return;
        if (tableInfo is null)
        {
            // A guest redraws the table he sits at, never the table of an invitation still pending.
            tableInfo = _isInvited ? OwnOrInvitedTable() : TLRoomManager._playerTableInfo;
            if (tableInfo is null) return;
        }
        if (_isInvited) OnAcceptedInvite();
        if (lastHashTable is not null && Helper.AllKeysAndValuesAreEqual(tableInfo, lastHashTable)
            && !Enumerable.Range(0, 4).Any(i => tableInfo.ContainsKey("player" + i.ToString(Inv)) && !_PlayersAvatar[i].activeSelf))
            return;
        lastHashTable = (Hashtable)tableInfo.Clone();
        if (V(tableInfo, "gameState") == CONSTS.C_GameState.STARTED) ShowGameStarting();

        int n = int.TryParse(V(tableInfo, "numberOfPlayers"), NumberStyles.Integer, Inv, out int np) ? np : 0;
        if (!TLRoomManager._IsTableStarted && (!TLRoomManager.TLProps.ContainsKey(V(tableInfo, "tableNameServer"))
            || !tableInfo.ContainsKey("player" + CustomizeTable.CreatorChair(n))))
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameCancelled"));
            if (TLRoomManager._IsPlayerSitOnTable) TLRoomManager.LeaveTable(TLRoomManager._PlayerTableName);
            gameObject.SetActive(false);
            return;
        }
        if (_isInvited && V(tableInfo, "reserved") != "1")
        {
            // The host opened the table: the guest goes back to the lobby, on its rule.
            openTable = true;
            string rule = V(tableInfo, "gameRule");
            if (rule != TablesManager._GameRule.ToString(Inv)) TablesManager.ChangeRules(rule);
            gameObject.SetActive(false);
        }
        _sittedFriends.Clear();
        OnSetTableInfo(tableInfo, n);
    }

    private static Hashtable? OwnOrInvitedTable()
    {
        if (TLRoomManager._IsPlayerSitOnTable) return TLRoomManager._playerTableInfo;
        return InvitedTableFrom.Length > 0 && TLRoomManager.TLProps.TryGetValue(InvitedTableFrom, out var t) ? t : null;
    }

    private static string V(Hashtable t, string key) => TLRoomManager.V(t, key) ?? "";

    // ---- start or open ----

    private void OnStartOrOpen()
    {
        UIManager.PlaySound(0);
        if (StartOpenKey == "txtOpenTable") OnOpenTable();
        else OnStartTable();
    }

    public void OnOpenTable()
    {
        openTable = true;
        TLRoomManager.DoOpenTable();
        TablesManager.ChangeRules(TLRoomManager.V(TLRoomManager._playerTableInfo, "gameRule") ?? TablesManager._GameRule.ToString(Inv));
    }

    public void OnStartTable()
    {
        if (gameObject.activeInHierarchy && !TLRoomManager._IsPlayerSitOnTable && InsideRoom && TablesManager.Enabled)
        {
            if (!GameSync.GoingToGame) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSessionExpired"));
            gameObject.SetActive(false);
            CustomizeTable.Hide();
            return;
        }
        tableIsStarting = true;
        ShowGameStarting();
        StartOpenUsable = false;
        TablesManager.DoStartTheTable(0);
    }

    /// <summary>A full own table blocks the lobby and says it will start; otherwise the notice goes.</summary>
    public static void ShowGameStarting()
    {
        if (!TablesManager.Enabled) return;
        if (TLRoomManager._IsTableFull)
        {
            TablesManager.ToggleBlocker(true);
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtTableWillStart"), true, ShowGameStarting, false, false);
        }
        else
        {
            TablesManager.ToggleBlocker(false);
            ErrorPopUp.Hide();
        }
    }

    /// <summary>2.5 s after a redraw found no seat: the seat is gone, unless the game is being entered.</summary>
    public void CheckForTable()
    {
        if (GameWillStart && GameNetwork._IsInGameRoom) return;
        if (!InsideRoom || !TablesManager.Enabled || TLRoomManager._IsPlayerSitOnTable) return;
        if (!GameSync.GoingToGame) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSessionExpired"));
        gameObject.SetActive(false);
    }

    // The lobby's list channel is the room a seated player is inside before his game has one.
    private static bool InsideRoom => SocketIONetworkManager.InRoom || TLRoomManager._IsInTableListRoom;

    public void onClicked_Avatar(string name, string playerId)
    {
        if (playerId.Length == 0) return;
        UserInfo_SideMenu.ShowUserInfo(name, playerId, false, false);
    }
}
