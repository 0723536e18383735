using Engine;
using Engine.UI;
using P = Varnoce.TablesManager.Paths;

namespace Varnoce;

/// <summary>
/// The lobby screen: six table slots of the rule shown, the rule and size choices, the pages, the
/// create button, the password popup, the blocker and the overlays. It draws what the registry
/// holds and hands the player's taps to it.
/// </summary>
public partial class TablesManager : Behaviour
{
    private static readonly AppLocal<TablesManager?> _instance = new();
    public static TablesManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public static TablesManager? Instance => instance;

    /// <summary>The fixed answer to an administrator's create or chair tap.</summary>
    public const string AdminCannotSit = "U admin u can't sit :) go use a different account! ";

    /// <summary>The lobby screen's object is active.</summary>
    public static bool Enabled => instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    public readonly List<Table> tables = new();
    public readonly Toggle[] _NumOfPlayers = new Toggle[2];
    public Toggle ruleItalian = null!, ruleQatari = null!;
    public InputField inputPassword = null!;
    private Text _counter = null!;
    private GameObject _prevPage = null!, _blocker = null!, _passwordPopUp = null!, _adminButton = null!;
    private bool _shownOnce, _languageSubscribed;

    private GameObject Need(string path) => gameObject.Find(path) ?? throw new InvalidOperationException("Lobby has no \"" + path + "\"");

    public void Init()
    {
        instance = this;
        _GameRule = 1;
        var holder = Need(P.Tables);
        tables.Clear();
        for (int i = 0; i < holder.childCount; i++)
        {
            var slot = holder.GetChild(i);
            var t = slot.GetComponent<Table>() ?? slot.AddComponent<Table>();
            t.Init();
            tables.Add(t);
        }
        _NumOfPlayers[0] = Need(P.TwoPlayers).GetComponent<Toggle>()!;
        _NumOfPlayers[1] = Need(P.FourPlayers).GetComponent<Toggle>()!;
        ruleItalian = Need(P.RuleItalian).GetComponent<Toggle>()!;
        ruleQatari = Need(P.RuleQatari).GetComponent<Toggle>()!;
        inputPassword = Need(P.PasswordInput).GetComponent<InputField>()!;
        _counter = Need(P.Counter).GetComponent<Text>()!;
        _prevPage = Need(P.PreviousPage);
        _blocker = Need(P.Blocker);
        _passwordPopUp = Need(P.PasswordPopUp);
        _adminButton = Need(P.AdminButton);
        OnButtonEvents();
    }

    private void OnButtonEvents()
    {
        Need(P.PreviousPage).GetComponent<Button>()!.onClick.AddListener(() => TurnPage(-1));
        Need(P.NextPage).GetComponent<Button>()!.onClick.AddListener(() => TurnPage(1));
        foreach (var size in _NumOfPlayers)
            size.onValueChanged.AddListener(_ =>
            {
                _NumberPlayers = SizeFilter;
                TLRoomManager.Instance?.RefreshTables(false);
                FillHashT();
            });
        ruleItalian.onValueChanged.AddListener(on => OnRuleValueChanged(ruleItalian, on));
        ruleQatari.onValueChanged.AddListener(on => OnRuleValueChanged(ruleQatari, on));
        Need(P.CreateTable).GetComponent<Button>()!.onClick.AddListener(OnCreateTable);
        _blocker.GetComponent<Button>()!.onClick.AddListener(() =>
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtYoureAlreadyCreatingOrSittingInATable")));
        Need(P.PasswordCancel).GetComponent<Button>()!.onClick.AddListener(() => OnShowHidePasswordPopUp(false));
        Need(P.PasswordProceed).GetComponent<Button>()!.onClick.AddListener(() => TLRoomManager.CheckPassword(inputPassword.text));
        _adminButton.GetComponent<Button>()!.onClick.AddListener(OnButtonClicked_ShowAdminMngr);
        WireChat();
    }

    /// <summary>The lobby's administrator button: shows the administrator panel.</summary>
    public void OnButtonClicked_ShowAdminMngr() => AdminManager.Instance?.gameObject.SetActive(true);

    /// <summary>2 with only the two-player toggle on, 4 with only the four-player one, else -1.</summary>
    private int SizeFilter => _NumOfPlayers[0].isOn == _NumOfPlayers[1].isOn ? -1 : _NumOfPlayers[0].isOn ? 2 : 4;

    private void TurnPage(int by)
    {
        page = Math.Max(0, page + by);
        FillHashT();
        TLRoomManager.Instance?.RefreshTables(false);
    }

    private void OnRuleValueChanged(Toggle toggle, bool on)
    {
        if (on)
        {
            _GameRule = CONSTS.GameRuleToInt(toggle.name);
            TLRoomManager.Instance?.RefreshTables(false);
        }
        FillHashT();
    }

    private void OnCreateTable()
    {
        if (PlayerManager.IsAdmin(PlayerManager.PlayerId))
        {
            ErrorPopUp.ShowError(AdminCannotSit);
            return;
        }
        UIManager.PlaySound(0);
        CustomizeTable.Show();
    }

    // ---- showing and hiding ----

    protected override void OnEnable()
    {
        SocketIONetworkManager.OnDisconnected += ShowOffline;
        SocketIONetworkManager.OnConnected += HideOfflineStatic;
        if (PlayerManager._IsLogged) pf_playerAccountInfo.CheckNickName();
        if (!_languageSubscribed && LocalizationService.Instance is { } loc)
        {
            loc.OnChangeLocalization += OnLanguageChanged;
            _languageSubscribed = true;
        }
        if (!_shownOnce)
        {
            // The counter's labels are read at the first showing.
            _shownOnce = true;
            OnLanguageChanged();
        }
        CustomizeTable.Hide();
        MenuMngr_SideMenu.CloseAndRefresh("TableList");
        if (PlayerManager._IsLogged)
        {
            CancelInvoke(ConnectionWatch);
            InvokeRepeating(ConnectionWatch, c_CheckLobbyConnection, 0f, 4f);
        }
        MenuMngr_SideMenu.instance?.ChangeBackText("txtBack");
        LevelUp.CheckLevelUp();
        UIManager.instance?.HideBGcards();
        if (PlayerManager._IsLogged && !IsInvoking(nameof(FillHashT))) InvokeRepeating(nameof(FillHashT), 30f, 60f);

        // Every model is emptied: the slots show proposals until the list answers.
        SocketIONetworkManager.ClearGameData();
        SocketIONetworkManager.ClearTablesData();
        TLRoomManager.Tables_ToView.Clear();
        TLRoomManager.TLProps.Clear();
        TLRoomManager.Tables_Italian.Clear();
        TLRoomManager.Tables_Professional.Clear();
        TLRoomManager.RefreshTablesToView();
        Refresh();
        ToggleBlocker(false);
        _adminButton.SetActive(PlayerManager.IsAdmin(PlayerManager.PlayerId));
        OnChatShown();
    }

    protected override void OnDisable()
    {
        SocketIONetworkManager.OnDisconnected -= ShowOffline;
        SocketIONetworkManager.OnConnected -= HideOfflineStatic;
        OnChatHidden();
        HideOffline();
        HideConnecting();
        if (PopUpShows(LocalizationService.sGetTextByKey("txtSessionExpired"))) ErrorPopUp.Hide();
        CancelInvoke(ConnectionWatch);
        ToggleBlocker(false);
        CancelCountdown();
        // A player who walks away from the lobby gives up the seat of a table still waiting:
        // otherwise the others' countdown would start the game with him away, and its start
        // would pull him from the screen he went to. A started table is being handed over.
        if (TLRoomManager._IsPlayerSitOnTable && !TLRoomManager._IsTableStarted && !GameSync.GoingToGame && !GameplayManager._IsIn_Multi && !GameNetwork._IsInGameRoom)
            LeaveCurrentTable();
        CancelInvoke(nameof(FillHashT));
        if (PopUpShows(LocalizationService.sGetTextByKey("txtTableCreated")) || PopUpShows(LocalizationService.sGetTextByKey("txtTableWillStart")))
        {
            Invoke(nameof(Disable_CustomizeTable), 0.1f);
            ErrorPopUp.Hide();
        }
    }

    private static bool PopUpShows(string text) => ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == text;

    public void Disable_CustomizeTable() => CustomizeTable.Hide();

    /// <summary>The lobby's connection watch: a dropped link with the checker off switches it on.</summary>
    private void c_CheckLobbyConnection()
    {
        if (!TLRoomManager._IsInTableListRoom && !RLobbyManager.Enabled) RLobbyManager.Enabled = true;
    }

    /// <summary>Leaves the lobby for the mode menu and gives the back button its default label.</summary>
    public void OnBack()
    {
        ScreenFade.Fade(gameObject, NW_MultiplayerMenu.instance?.gameObject, null);
        Invoke("ShowBGCards", () => UIManager.instance?.ShowBGcards(), 0.3f);
        MenuMngr_SideMenu.instance?.ChangeBackText("");
    }

    public static void OnLanguageChanged()
    {
        txtNumActivePlayers = LocalizationService.sGetTextByKey("txtNumActivePlayers");
        txtMatch = LocalizationService.sGetTextByKey("txtMatch");
        SetNumberOfPlayersMatches(_screen.Value.Players, _screen.Value.Matches);
        Refresh();
    }
}
