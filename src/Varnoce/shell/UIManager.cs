/*
 * Brings up the main canvas in two phases. Awake publishes the shared instance, runs init, loads
 * the saved options and activates the children; Start then hides the non-permanent ones and opens
 * the start menu. Within init, SetUp finds a component by its path under the canvas and runs its
 * set-up call, logging a failure and moving on, so one broken screen does not stop the rest. The
 * static state sits in AppLocal holders, and StartupStep announces the steps by name as they are
 * reached.
 */
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// The frame of scene "main": sets up every screen in one fixed order when the canvas is
/// created, hides all but the permanent layers before the first frame and shows the start
/// menu, then gives every button and toggle its click sound over the next frames.
/// </summary>
public partial class UIManager : Behaviour
{
    // ---- instance fields ----
    public bool testMode;
    public List<GameObject> testButtons = new();
    public List<Sprite> ThreeDEffect = new();
    public Sprite?[] cardSprites = new Sprite?[52];
    public List<Sprite> cardBackSprites = new();
    public List<Sprite> defaultCardBackSprites = new();
    public Sprite[] allCardBackSprites = Array.Empty<Sprite>();
    public List<Sprite> jokersSprites = new();
    public Sprite? joker;
    public List<AudioClip> clips = new();
    public List<AudioClip> placeClips = new();
    public List<AudioClip> slideClips = new();
    public List<AudioClip> _endTurnClips = new();
    public float gameSpeed = 1f;
    public bool manualCardSorting = true;
    public bool dimmingScreen = true;
    public int currentCardBacks;
    public int currentCardFronts;
    public GameObject? GameInvitePopUp;
    public RectTransform? LoadingPopup;
    public GameObject? n_MsgNotif;
    public GameObject? n_FriendReq;
    public GameObject? n_ClubNotif;
    public GameObject? n_whichNotif;
    public bool loggedIn;
    public string userLogin = " ";

    public int gameSpeedIdx => CONSTS.Convert_GameSpeedValueToIdx(gameSpeed);

    // ---- static fields, one set per app ----
    private static readonly AppLocal<UIManager?> _instance = new();
    private static readonly AppLocal<RectTransform?> _myTransform = new();
    /// <summary>
    /// Needs a start value of its own: a bool defaults to false, and _PlaySound returns at once
    /// while this is false.
    /// </summary>
    private static readonly AppLocal<bool> _soundOn = new(() => true);
    private static readonly AppLocal<bool> _isTester = new();
    private static readonly AppLocal<bool> _justLoggedIn = new();
    private static readonly AppLocal<bool> _fromBackground = new();
    private static readonly AppLocal<int> _showPrivacyFrom = new();
    /// <summary>
    /// Shared by the disk-full and the data-not-kept warnings, so whichever comes first suppresses
    /// the other for the rest of the run.
    /// </summary>
    private static readonly AppLocal<bool> _diskFullSeen = new();
    /// <summary>
    /// Index of the rotating audio source last used. _PlaySound advances it before playing, so from
    /// 0 the next sounds use 1, 2, 3 and then 0 again.
    /// </summary>
    private static readonly AppLocal<int> _source = new();
    /// <summary>
    /// Starts at the identity because a default Quaternion has four zero components and is not a
    /// valid rotation.
    /// </summary>
    private static readonly AppLocal<Quaternion> _latestSunBurstRotation = new(() => Quaternion.Identity);

    public static UIManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public static RectTransform? myTransform { get => _myTransform.Value; set => _myTransform.Value = value; }
    public static bool soundOn { get => _soundOn.Value; set => _soundOn.Value = value; }
    public static bool IsTester { get => _isTester.Value; set => _isTester.Value = value; }
    public static bool justLoggedIn { get => _justLoggedIn.Value; set => _justLoggedIn.Value = value; }
    /// <summary>
    /// Set when the app returns from a pause with a stored login, and again by OnDoAutoLogout just
    /// before it logs the player out.
    /// </summary>
    public static bool FromBackground { get => _fromBackground.Value; set => _fromBackground.Value = value; }
    public static int showPrivacyFrom { get => _showPrivacyFrom.Value; set => _showPrivacyFrom.Value = value; }
    public static bool _DiskFullSeen { get => _diskFullSeen.Value; set => _diskFullSeen.Value = value; }
    public static int source { get => _source.Value; set => _source.Value = value; }
    public static Quaternion LatestSunBurstRotation { get => _latestSunBurstRotation.Value; set => _latestSunBurstRotation.Value = value; }

    /// <summary>Direct children of the canvas that are never hidden.</summary>
    public static readonly IReadOnlyList<string> PermanentLayers = new[] { "BG", "WhatWasOutSideDown", "Battery and Time", "GameplayManager", "Maintenance" };

    private static readonly AppEvent<Action<string>> _startupStep = new();

    /// <summary>Each set-up step as it runs, named "Class.Operation"; the start-up trace of the log and of tests.</summary>
    public static event Action<string> StartupStep { add => _startupStep.Add(value); remove => _startupStep.Remove(value); }

    /// <summary>
    /// Raised before the work it names, so after a failure the last name in the trace is the step
    /// that was under way. Without subscribers it does nothing.
    /// </summary>
    private static void Step(string name) => _startupStep.Handlers?.Invoke(name);

    /// <summary>The lobby copy made from its template at set-up.</summary>
    public GameObject? LobbyScreen { get; private set; }

    // ---- creation ----

    protected override void Awake()
    {
        Step("UIManager.SetScreenOrientation");
        SetScreenOrientation();
        Step("FrameRate");
        App.Screen.TargetFrameRate = 60;
        // Copied from the settings here because Start reads it to decide whether the test buttons
        // stay visible.
        testMode = App.Settings.TestMode;
        Step("DragThreshold");
        ApplyDragThreshold();
        loggedIn = false;
        // Both are published before init so that static members which depend on them, such as
        // AllObjectsToClose, already work while the screens are being set up.
        instance = this;
        myTransform = transform;
        init();
        Step("NW_GeneralSettings.OnLoadOptionSavedByPlayer");
        NW_GeneralSettings.OnLoadOptionSavedByPlayer();
        Step("ActivateEveryScreen");
        // Loops over a copy, since activating a child can run code that adds, removes or reorders
        // children. The try is inside the loop so that one failing screen leaves the others to be
        // activated. Start hides the non-permanent ones again.
        foreach (var child in gameObject.Children.ToArray())
        {
            try { child.SetActive(true); }
            catch (Exception ex) { Debug.LogException("UIManager activate " + child.name, ex); }
        }
    }

    /// <summary>
    /// The order of the calls matters: the icons and the lobby copy must exist before the steps
    /// that look them up, and a new screen belongs after whatever its own set-up reads.
    /// </summary>
    public void init()
    {
        Step("audioSource");
        TakeAudioSources();
        Step("defaultCardBackSprites");
        // Cleared first so that a second run does not append the same two sprites again. With
        // fewer than two card backs the error is logged and Take passes on what there is.
        defaultCardBackSprites.Clear();
        if (cardBackSprites.Count < 2) Debug.LogError("UIManager the scene gives fewer than two card backs");
        defaultCardBackSprites.AddRange(cardBackSprites.Take(2));
        allCardBackSprites = App.Resources.LoadAll<Sprite>("CardSprites/cards_back_new");
        Step("NotificationIcons");
        // Found before the screens are set up, because setNotificationWAnimation and
        // WireNotificationIcons both work on these fields. An icon that is not found stays null;
        // showing it is then skipped and wiring it logs an error.
        n_MsgNotif = gameObject.Find("NotificationsHolder/NotifIcons/Message");
        n_FriendReq = gameObject.Find("NotificationsHolder/NotifIcons/FriendRequest");
        n_ClubNotif = gameObject.Find("NotificationsHolder/NotifIcons/Club");

        SetUp<RLobbyManager>("WhatWasOutSideDown/RealLobbyManager", c => c.Init(), "RLobbyManager.Init");
        // The empty path makes SetUp look for the component on this object itself.
        SetUp<MenuMngr_SideMenu>("", c => c.Init(), "MenuMngr_SideMenu.Init");
        // Must come before the next three set-ups, whose paths lie inside the copy.
        LobbyScreen = CreateLobby();
        // If no lobby could be made, the iPhone name stands in, so the lookups below have a path
        // to report in the log.
        var lobby = LobbyScreen?.name ?? "Table iPhone";
        SetUp<TablesManager>(lobby, c => c.Init(), "TablesManager.Init");
        SetUp<InviteFriendsToGame>(lobby + "/Customize Table/InviteFriends", c => c.Init(), "InviteFriendsToGame.Init");
        SetUp<ButtonEmojis>(lobby + "/Global Chat/Chat/CustomEmoticons", c => c.Init(), "ButtonEmojis.Init");
        SetUp<BatteryLevel>("Battery and Time", c => c.Init(), "BatteryLevel.Init");
        SetUp<ProgressBar>("LoadingBar", c => c.Init(), "ProgressBar.Init");
        // This screen has no set-up call here; only its static instance is assigned, which
        // AllMainMenus reads later.
        SetUp<MultiplayerScreenCtrl>("MultiplayerScreen", c => MultiplayerScreenCtrl.instance = c, "MultiplayerScreenCtrl.instance");
        SetUp<NW_MultiplayerMenu>("New Multiplayer Menu", c => c.Init(), "NW_MultiplayerMenu.Init");
        SetUp<pf_playerAccountMngr>("New Multiplayer Menu", c => c.Init(), "pf_playerAccountMngr.Init");
        SetUp<MenuMngr_SinglePlayer>("Menu_SinglePlayer", c => c.Init(), "MenuMngr_SinglePlayer.Init");
        SetUp<NW_GeneralSettings>("General Setting", c => c.Init(), "NW_GeneralSettings.Init");
        SetUp<AvatarScreen>("Avatar", c => c.Init(), "AvatarScreen.Init");
        // Three components share the "New Menu" object and are set up one after another, login
        // control first.
        SetUp<pf_LoginCtrl>("New Menu", c => c.Init(), "pf_LoginCtrl.Init");
        SetUp<NW_Menu>("New Menu", c => c.Init(), "NW_Menu.Init");
        SetUp<pf_loginActionCtrl>("New Menu", c => c.Init(), "pf_loginActionCtrl.Init");
        SetUp<SearchPlayers>("SearchPlayers", c => c.Init(), "SearchPlayers.Init");
        SetUp<pf_playerBlackList>("PlayerBlackList", c => c.Init(), "pf_playerBlackList.Init");
        SetUp<pf_playerAccountInfo>("PlayerAccountInfo", c => c.Init_(), "pf_playerAccountInfo.Init_");
        SetUp<Clubs>("Clubs", c => c.Init(), "Clubs.Init");
        SetUp<PlayerRankings>("PlayerRankings", c => c.Init(), "PlayerRankings.Init");
        SetUp<PictureChooser>("PictureChooser", c => c.Init(), "PictureChooser.Init");
        SetUp<PrivateChat>("SideMenu/ContentHolders/Messages", c => c.Init(), "PrivateChat.Init");
        SetUp<LevelUp>("Level Up", c => c.Init(), "LevelUp.Init");
        SetUp<pf_FriendRequests>("PlayerFriends/FriendRequestList", c => c.init(), "pf_FriendRequests.init");
        SetUp<ButtonEmojis>("SideMenu/ContentHolders/Messages/CustomEmoticons", c => c.Init(), "ButtonEmojis.Init");
        SetUp<GlobalChat>("MultiplayerScreen", c => c.Init(), "GlobalChat.Init");
        SetUp<AdminManager>("AdminMngrView", c => c.Init(), "AdminManager.Init");
        Step("FriendInvitePopUp");
        WireInvitePopup();
        SetUp<PasswordManager>("Password", c => c.Init(), "PasswordManager.Init");

        Step("RulesPage");
        WireRulesPage();
        Step("co_InitAllButtons");
        // The coroutine waits before it searches for buttons, so the steps below do not have to be
        // finished first.
        StartCoroutine(co_InitAllButtons(), nameof(co_InitAllButtons));
        Step("NotificationIconActions");
        WireNotificationIcons();
        SetUp<WhatsNew>("SideMenu/WhatsNewPopup", c => c.Init(), "WhatsNew.Init");
        Step("RulesClose");
        WireRulesClose();
        Step("PlayerData.LastAccessTime_long");
        // OnApplicationPause measures the time away from this value. Stamping it here means a
        // return that no pause preceded is measured from this launch and not from a time stored in
        // an earlier run.
        PlayerData.LastAccessTime_long = Helper.UnixTimeNow();
        Step("UIManager.SetScreenOrientation");
        SetScreenOrientation();
        Step("LoadingPopup");
        LoadingPopup = gameObject.Find("LoadingPopUp")?.transform;
    }

    private void SetUp<T>(string path, Action<T> call, string step) where T : class
    {
        Step(step);
        // A missing object and a missing component are treated alike: c ends up null, the type and
        // path are logged, and the call is not made.
        var go = path.Length == 0 ? gameObject : gameObject.Find(path);
        var c = go?.GetComponent<T>();
        if (c is null)
        {
            Debug.LogError($"UIManager no {typeof(T).Name} at \"{path}\"");
            return;
        }
        // An exception from one screen's set-up is logged under its step name and stops here, so
        // init carries on with the next screen.
        try { call(c); }
        catch (Exception ex) { Debug.LogException("UIManager " + step, ex); }
    }

    /// <summary>The lobby comes from a template chosen by layout, placed right after "GameplayManager".</summary>
    private GameObject? CreateLobby()
    {
        // IsIPad decides once and remembers, so the template and the icon placement below agree. A
        // 1024 x 768 screen has a ratio of 1.333, within the 1.34 limit, and gets the iPad table.
        var name = isIphoneRatio ? "Table iPhone" : "Table iPad";
        var copy = App.Resources.InstantiateTemplate("Tables/" + name, gameObject);
        if (copy is null)
        {
            Debug.LogError("UIManager no lobby template \"Tables/" + name + "\"");
            return null;
        }
        // Gives the copy the plain template name, which init then uses as the first part of the
        // lobby paths.
        copy.name = name;
        if (gameObject.Find("NotificationsHolder/NotifIcons") is { } icons) MainScene.PlaceNotifIcons(icons, isIphoneRatio);
        var after = gameObject.Find("GameplayManager");
        // With "GameplayManager" at index 3 the copy goes to 4 and later siblings move up by one.
        // Without it the copy goes to the end.
        copy.SetSiblingIndex(after is null ? gameObject.childCount : after.GetSiblingIndex() + 1);
        return copy;
    }

    // ---- before the first frame ----

    protected override void Start()
    {
        Step("HideTestButtons");
        if (!testMode)
            foreach (var b in testButtons) b.SetActive(false);
        Step("RunInBackground");
        App.Screen.RunInBackground = true;
        App.Screen.SleepTimeout = NeverSleep;
        Step("HideScreens");
        // The list is built anew before the loop starts, so hiding objects cannot disturb it. The
        // lobby copy is in it too, as its name is not among the permanent layers.
        foreach (var go in AllObjectsToClose) go.SetActive(false);
        Step("1stTime");
        // Written only when the key is missing, so a value stored by an earlier run is kept.
        if (!PlayerPrefs.HasKey("1stTime")) PlayerPrefs.SetInt("1stTime", 1);
        Step("NW_Menu");
        // Has to follow the hiding, because "New Menu" is itself one of the hidden children.
        NW_Menu.instance?.gameObject.SetActive(true);
        // Comes after the set-up because it may show a warning at once, if a storage problem was
        // found earlier in the run.
        WatchStorage();
        App.Log.Info($"UIManager first frame of main at {StartupSeconds():0.000} s of the process");
    }

    /// <summary>Seconds since the process started, for the start-up lines of the log.</summary>
    internal static double StartupSeconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // Process.StartTime is in local time, so it is compared with DateTime.Now and not with
        // UtcNow.
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The screen never dims while the app runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Every direct child of the canvas that is not a permanent layer, as a new list.</summary>
    public static List<GameObject> AllObjectsToClose
    {
        get
        {
            var list = new List<GameObject>();
            var root = myTransform?.gameObject;
            // Before Awake has set myTransform the result is an empty list, not null, so callers
            // can loop over it directly.
            if (root is null) return list;
            foreach (var child in root.Children)
                if (!PermanentLayers.Contains(child.name)) list.Add(child);
            return list;
        }
    }

    /// <summary>The five main menus, as a new list.</summary>
    public static List<GameObject> AllMainMenus
    {
        get
        {
            var list = new List<GameObject>();
            // A menu whose instance is not set is left out, so the list can hold fewer than five
            // entries.
            void Add(Component? c) { if (c is not null) list.Add(c.gameObject); }
            Add(NW_Menu.instance);
            Add(NW_MultiplayerMenu.instance);
            Add(MenuMngr_SinglePlayer.instance);
            Add(MultiplayerScreenCtrl.instance);
            Add(TablesManager.instance);
            return list;
        }
    }

    /// <summary>
    /// Called at the end of co_InitAllButtons; passes the news on to the side menu, if there is
    /// one.
    /// </summary>
    public void OnDone_InitAllButtons() => MenuMngr_SideMenu.instance?.OnDone_InitAllButtons();

}
