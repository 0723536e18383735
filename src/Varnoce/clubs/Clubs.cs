/*
 * Runs the clubs panel from the time its tree is built until it is hidden, and gives outside code
 * a static way to ask what it shows. Init has ClubsScreen build the tree, finds the views and tabs
 * by path and wires their listeners; until it has registered the instance, OnEnable does nothing.
 * ShowSteps then picks the club or the list by membership and starts the timer, SelectTab changes
 * view on a tap, and OnDisable returns to the list and stops the timer. View references and ids
 * sit in one ScreenState, so static and instance methods work on the same values.
 */
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The clubs screen: the side menu's Club panel. Owns the views (list, details with members,
/// create or modify form, notifications, objectives), the tab row and the 20-second refresh while
/// it shows; the club service reaches it through the static queries and redraw entry points.
/// </summary>
public partial class Clubs : Behaviour
{
    /// <summary>
    /// Set by Init. OnEnable and OnDisable compare themselves with it, so a component that is not
    /// the registered one leaves the shared state alone.
    /// </summary>
    private static readonly AppLocal<Clubs?> _instance = new();
    public static Clubs? Instance => _instance.Value;
    public static Clubs? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The tag of the member popups a tap elsewhere closes.</summary>
    public const string PopupTag = "clubPlayerPopup";

    private sealed class ScreenState
    {
        public GameObject? ViewList, ViewCreateModify, ViewClubInfo, ViewObjectives, ViewNotifications, ViewRequests, ViewInvites;
        public List<Toggle> Toggles = new();
        public Toggle? Notifs;
        /// <summary>
        /// The number SelectTab parsed from the chosen tab's object name: 0 is the list, anything
        /// else the club or form side.
        /// </summary>
        public int whichToggleOn;
        public string ShowingClubId = "";
        /// <summary>
        /// Id of another club to show in place of the player's own; empty means none. While it is
        /// set, ShowSteps and SelectTab do not load the player's own club. SelectTab and OnDisable
        /// empty it again.
        /// </summary>
        public string otherClubToView = "";
        public int newStartPos;
        public bool isLoadingOnDrag, isLoadingOnAutoRefresh;
        public int RefreshRuns;
    }

    private static readonly AppLocal<ScreenState> _state = new(() => new ScreenState());
    private static ScreenState S => _state.Value;

    private static readonly AppLocal<StandInCalls> _viewCalls = new(() => new StandInCalls());

    /// <summary>The redraws the club service asked of the screen, one line each, in order.</summary>
    public static IReadOnlyList<string> ViewCalls => _viewCalls.Value;

    private static void Journal(string call) => _viewCalls.Value.Add(call);

    public static GameObject? ViewList => S.ViewList;
    public static GameObject? ViewCreateModify => S.ViewCreateModify;
    public static GameObject? ViewClubInfo => S.ViewClubInfo;
    public static GameObject? ViewObjectives => S.ViewObjectives;
    public static GameObject? ViewNotifications => S.ViewNotifications;

    public static int whichToggleOn { get => S.whichToggleOn; set => S.whichToggleOn = value; }
    public static string ShowingClubId => S.ShowingClubId;
    public static string otherClubToView { get => S.otherClubToView; set => S.otherClubToView = value ?? ""; }
    public static int newStartPos => S.newStartPos;
    public static bool isLoadingOnDrag => S.isLoadingOnDrag;
    public static bool isLoadingOnAutoRefresh => S.isLoadingOnAutoRefresh;

    /// <summary>How many periodic refreshes ran (each "RefreshClubs" run, whatever it then did).</summary>
    public static int RefreshRuns => S.RefreshRuns;

    // ---- queries ----

    /// <summary>True while the clubs screen's object is active.</summary>
    public static bool Enabled => instance is { IsDestroyed: false } c && c.gameObject.activeInHierarchy;

    public static bool IsClubViewShowing => PlayerManager._IsLogged && Enabled;

    public static bool IsShowingMyClub => IsClubViewShowing && ClubManager.IsInClub && S.ShowingClubId == ClubManager.MyClubID;

    /// <summary>
    /// Tests the view's own flag, so it can stay true while a parent is hidden; the notifications
    /// and objectives tests below also need their parents active.
    /// </summary>
    public static bool IsShowingClubsList => S.ViewList is { IsDestroyed: false, activeSelf: true };

    public static bool IsShowingNotifications => S.ViewNotifications is { IsDestroyed: false, activeInHierarchy: true };

    public static bool IsShowingObjectives => S.ViewObjectives is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>
    /// A list content that does not exist counts as empty, the same as one with no children.
    /// </summary>
    public static bool IsClubsListEmpty => ListContent is not { childCount: > 0 };

    public static string MyClubIconFilename => ClubManager.MyClubID;

    /// <summary>Whether the notifications view shows (the side menu opens the screen on it).</summary>
    public bool ShowingNotifications => IsShowingNotifications;

    internal static string Text(string key) => LocalizationService.sGetTextByKey(key);

    private GameObject? Go(string path) => gameObject.Find(path);

    /// <summary>
    /// Adds the handler if the object exists and has a Button; otherwise nothing is wired and no
    /// error is raised.
    /// </summary>
    private static void OnClick(GameObject? go, Action action)
    {
        if (go?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
    }

    // ---- start-up ----

    public void Init()
    {
        instance = this;
        // The tree has to exist before the lookups below, which search it by path and would give
        // null.
        ClubsScreen.Build(gameObject);
        S.ViewList = Go("ViewContents/ViewList");
        S.ViewCreateModify = Go("ViewContents/ViewCreateModify");
        S.ViewClubInfo = Go("ViewContents/ViewClubInfo");
        S.ViewObjectives = Go("ViewObjectives");
        S.ViewNotifications = Go("ViewContents/ViewNotifications");
        S.ViewRequests = Go("ViewContents/ViewRequests");
        S.ViewInvites = Go("ViewContents/ViewInvites");
        // Keeps the tabs in child order, because SetTab and OnChangeButtonText address them by
        // index. Without the group the list is empty and SetTab skips its work.
        S.Toggles = Go("ViewContents/ToggleSelection/ToggleGrp")?.Children.Select(c => c.GetComponent<Toggle>()).OfType<Toggle>().ToList() ?? new();
        S.Notifs = Go("ViewContents/ToggleSelection/Notifs")?.GetComponent<Toggle>();
        foreach (var t in S.Toggles)
        {
            var tab = t;
            // Reacts to the switch to on alone. When the group turns the old tab off, that event
            // is ignored, so one tap leads to one SelectTab.
            tab.onValueChanged.AddListener(on => { if (on) SelectTab(tab.gameObject.name); });
        }
        S.Notifs?.onValueChanged.AddListener(OnNotifsToggle);
        // The header's back arrow also slides the side menu closed.
        OnClick(Go("Panel/Header/BackBtn"), () => MenuMngr_SideMenu.instance?.Close());
        OnClick(Go("ViewObjectives/ObjBack"), () => OnClickedCancel(true));
        OnClick(Go("ViewContents/ClosePlayerPopups"), () => { if (S.ViewClubInfo is { activeSelf: true }) CloseAllPlayerPopups(); });
        OnClick(Go("ViewContents/ViewClubInfo/ClosePlayerPopups"), () => { if (S.ViewClubInfo is { activeSelf: true }) CloseAllPlayerPopups(); });
        InitList();
        InitDetails();
        InitForm();
        InitNotifications();
        InitBackground();
        _cIcon = "0";
        _cReq = "0";
        LeveledUp = false;
        // Removing the handler first keeps a single subscription if Init runs again; otherwise one
        // logout would run OnLoggedOut twice.
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
        if (S.ViewNotifications is { } news)
        {
            _newsTrigger = news.GetComponent<Triggers_ClubNotifications>() ?? news.AddComponent<Triggers_ClubNotifications>();
            _newsTrigger.Init();
        }
        RefreshNewsStatus();
    }

    // ---- showing and hiding ----

    protected override void OnEnable()
    {
        if (instance != this) return;
        ShowSteps();
    }

    /// <summary>
    /// Kept apart from OnEnable so that CallOnEnable can repeat the steps without hiding the
    /// screen, which means each step has to stand being run twice.
    /// </summary>
    private void ShowSteps()
    {
        S.newStartPos = 0;
        BatteryLevel.Instance?.RepositionGoOn("");
        OnChangeButtonText();
        SetTitleArtwork();
        if (PlayerManager._IsLogged)
        {
            if (ClubManager.IsInClub)
            {
                OnViewCreateModifyOrSeeClub(true);
                if (S.otherClubToView.Length == 0) SetClubInfo(ClubManager.MyClubID);
                SetTab(0, false);
                // Marks the tab without raising its event. SelectTab would otherwise run, load the
                // club a second time and empty otherClubToView while that club is being opened.
                SetTab(1, true, notify: false);
            }
            else
            {
                OnViewList(false);
                SetTab(0, true, notify: false);
                SetTab(1, false);
                // Outside a club the form starts from its reset values (no picture kept from a refused upload).
                ManageClubInfoUI();
            }
        }
        _btnClear?.SetActive(false);
        // The first refresh comes after 20 seconds, then one every 20. The IsInvoking test stops a
        // repeated ShowSteps from stacking a second timer.
        if (!IsInvoking(nameof(RefreshClubs))) InvokeRepeating(nameof(RefreshClubs), 20f, 20f);
        // Running the show steps again while shown keeps the sunburst turning where it is.
        if (!IsSunBurstTurning) AnimateSunBurst(SunBurstPeriod);
    }

    protected override void OnDisable()
    {
        if (instance != this) return;
        AnimateSunBurst_Stop();
        S.otherClubToView = "";
        BatteryLevel.Instance?.OnChangeWindow();
        // The tabs go back to the list silently; OnViewList further down does the actual change of
        // view.
        SetTab(0, true, notify: false);
        SetTab(1, false);
        if (_inputSearch is not null) _inputSearch.SetTextWithoutNotify("");
        _btnClear?.SetActive(false);
        Go("ViewContents/ViewList/List/ClubNotFoundLbl")?.SetActive(false);
        ResetViewRule();
        OnViewList(false);
        _photoSelection?.SetActive(false);
        CloseObjectives();
        // Cancels by method name, so a one-second retry still waiting from a failed refresh goes
        // together with the repeating timer.
        CancelInvoke(nameof(RefreshClubs));
        if (_clubImage is not null) _clubImage.sprite = LoadingIcon;
    }

    /// <summary>Runs the show steps again, as when the screen opens.</summary>
    public static void CallOnEnable()
    {
        _enableRuns.Value++;
        if (instance is { IsDestroyed: false } c && c.gameObject.activeInHierarchy) c.ShowSteps();
    }

    private static readonly AppLocal<int> _enableRuns = new();

    /// <summary>How often the show steps were asked to run again.</summary>
    public static int EnableRuns => _enableRuns.Value;

    /// <summary>The periodic list refresh while the screen shows.</summary>
    public void RefreshClubs()
    {
        // Counted before the checks, so runs that return early are included.
        S.RefreshRuns++;
        if (S.isLoadingOnDrag || !PlayerManager._IsLogged) return;
        S.isLoadingOnAutoRefresh = true;
        if (!IsShowingClubsList) return;
        // Success redraws the list. Failure plans one retry a second later, but not after logout,
        // without a connection, or while a call by this name is still scheduled, so retries do not
        // pile up on the repeating timer.
        ClubManager.GetClubs("", () => OnViewList(true), () =>
        {
            if (PlayerManager._IsLogged && SocketIONetworkManager.GetIsConnected() && !IsInvoking(nameof(RefreshClubs)))
                Invoke(nameof(RefreshClubs), 1f);
        });
    }

    // ---- tabs ----

    private static void SetTab(int index, bool on, bool notify = true)
    {
        // An index past the last tab is ignored, which covers a tree that has no tabs. With notify
        // off the mark changes but SelectTab does not run.
        if (index >= S.Toggles.Count) return;
        if (notify) S.Toggles[index].isOn = on;
        else S.Toggles[index].SetIsOnWithoutNotify(on);
    }

    private void SelectTab(string name)
    {
        // The tab's object name is its number, so "1" selects the second tab; a name that is not a
        // number changes nothing.
        if (!int.TryParse(name, out int which)) return;
        S.whichToggleOn = which;
        // The chosen tab stops taking taps. Its group allows all tabs off, so a second tap would
        // otherwise switch it off and leave no tab marked.
        for (int i = 0; i < S.Toggles.Count; i++) S.Toggles[i].interactable = i != which;
        if (which == 0) OnViewList(false);
        else
        {
            OnViewCreateModifyOrSeeClub(ClubManager.IsInClub);
            if (ClubManager.IsInClub && S.otherClubToView.Length == 0) SetClubInfo(ClubManager.MyClubID);
        }
        // Emptied after the test above has used it, so a requested club holds for one selection
        // and the next one shows the player's own.
        S.otherClubToView = "";
    }

    /// <summary>Relabels the second tab by membership and refreshes the notification marks.</summary>
    public static void OnChangeButtonText()
    {
        Journal("Clubs.OnChangeButtonText()");
        if (S.Toggles.Count > 1 && S.Toggles[1].gameObject.Find("Text")?.GetComponent<UILocalization>() is { } loc)
        {
            // The key is stored on the component and the text is also written straight away, so
            // the label is right without waiting for the component to apply the key.
            loc.Key = ClubManager.IsInClub ? "txtMyClub" : "txtCreateClub";
            if (loc.GetComponent<Text>() is { } t) t.text = UILocalization.ParceText(Text(loc.Key));
        }
        RefreshNotifications();
    }

    private static void CloseViews(bool clearPlayers)
    {
        foreach (var v in new[] { S.ViewList, S.ViewRequests, S.ViewCreateModify, S.ViewClubInfo, S.ViewObjectives, S.ViewInvites, S.ViewNotifications })
            v?.SetActive(false);
        if (clearPlayers) ClearMembers();
    }

    /// <summary>
    /// Unmarks the tabs without events and makes them tappable again; the one SelectTab had locked
    /// could not otherwise be chosen to come back.
    /// </summary>
    private static void CloseMainToggles()
    {
        foreach (var t in S.Toggles)
        {
            t.SetIsOnWithoutNotify(false);
            t.interactable = true;
        }
    }

    /// <summary>Redraws what is open after the club data changed.</summary>
    public static void RefreshViews()
    {
        Journal("Clubs.RefreshViews()");
        // Read before the redraws below, since they may close the notifications view; the last
        // test compares both moments.
        bool notifications = IsShowingNotifications;
        instance?.RefreshListView(false, 0, false);
        OnChangeButtonText();
        if (S.ShowingClubId.Length > 0) SetClubInfo(S.ShowingClubId);
        // The form was open and the player is now in a club: the view is chosen again for a
        // member, and nothing more is redrawn.
        if (S.ViewCreateModify is { activeSelf: true } && ClubManager.IsInClub)
        {
            instance?.OnViewCreateModifyOrSeeClub(true);
            return;
        }
        // Emptied meanwhile, the tab closed itself: it is not drawn open again.
        if (notifications && IsShowingNotifications) RefreshViewNotifications();
    }

    /// <summary>Hides every member popup.</summary>
    public static void CloseAllPlayerPopups()
    {
        // Searches by tag instead of walking the member rows, so a popup has to carry PopupTag to
        // be closed here.
        foreach (var go in GameObject.FindGameObjectsWithTag(PopupTag)) go.SetActive(false);
    }

    private void OnLoggedOut()
    {
        // Empties the message history before going back to the list, so the earlier login's
        // messages do not stay behind.
        SetHistoryMessages(new Dictionary<long, string>(), 0);
        OnViewList(false);
    }
}
