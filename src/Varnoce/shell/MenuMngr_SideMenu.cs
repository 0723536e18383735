/*
 * Drives the two icon strips and the panels they open. Init looks up the objects, Start wires the
 * toggles a moment later, and Enable picks the strip for a screen and schedules the measuring of
 * slide positions. A toggle then runs onButtonClick_Toggle_Setting, which calls toggleSetting to
 * slide the panel and do its side effects. Open and Close move the strip and the dimmed catcher;
 * Close also turns the toggles off, which sends their listeners back into toggleSetting. Measured
 * positions and the active panel id are per-app statics, while the current screen name and the
 * last panel live on the instance.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The app's navigation bar: a strip of icon toggles that slides in from the left edge, one
/// for the menus and the lobby and one for the tables. Each toggle opens one panel; a dimmed
/// catcher behind the open strip closes it and passes the tap on to what lies underneath.
/// </summary>
public partial class MenuMngr_SideMenu : Behaviour
{
    /// <summary>
    /// The numbers tie three things together: the toggle's object name in the strip, the id given
    /// to toggleSetting, and the child position under "ContentHolders". Toggle "5" is parsed to 5
    /// and opens child 5, so reordering the children or renaming a toggle breaks the link.
    /// </summary>
    public enum _settingsIconIds
    {
        GameSettings = 1, Profile = 2, Friends = 3, BlackList = 4, Messages = 5, Chat = 6,
        GamePlaySettings = 7, UserInfo = 8, Search = 9, Ranking = 10, Club = 11, Rules = 12,
    }

    /// <summary>
    /// Seconds for the slides of strip, panels and player card, and for the catcher's fade.
    /// </summary>
    public const float _animationSpeed = 0.1f;
    public const float _closingDelay = 0f;
    /// <summary>
    /// The alpha is 50/255. Fading out goes to the same colour with alpha 0.
    /// </summary>
    public static readonly Color CatcherDim = new(0f, 0f, 0f, 0.19607843f);

    // ---- statics, one set per app ----
    private static readonly AppLocal<MenuMngr_SideMenu?> _instance = new();
    private static readonly AppLocal<bool> _buttonsDone = new();
    private static readonly AppLocal<float> _openPos = new(), _closePos = new(), _smallOpen = new(), _smallClose = new(), _smallWidth = new();
    private static readonly AppLocal<bool> _animInit = new(), _toOpenMenu = new(), _showPointer = new(() => true);
    private static readonly AppLocal<RectTransform?> _sideMenuTrans = new(), _contentHoldersT = new();
    /// <summary>
    /// Starts at -1 because int's default of 0 would be a valid child position.
    /// </summary>
    private static readonly AppLocal<int> _activeIdx = new(() => -1);

    /// <summary>
    /// Both spellings read and write the same slot, so setting one sets the other. Init fills it.
    /// </summary>
    public static MenuMngr_SideMenu? instance { get => _instance.Value; set => _instance.Value = value; }
    public static MenuMngr_SideMenu? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>Whether every button and toggle of the canvas has its click sound.</summary>
    public static bool ButtonsDone { get => _buttonsDone.Value; private set => _buttonsDone.Value = value; }

    /// <summary>
    /// Local X places of the strip, followed by those of the narrow panels. They hold 0 until
    /// initializeAnimationValues succeeds, so check _AnimationValuesInitialized before relying on
    /// them.
    /// </summary>
    public static float _settingsHolderOpenPos { get => _openPos.Value; set => _openPos.Value = value; }
    public static float _settingsHolderClosePos { get => _closePos.Value; set => _closePos.Value = value; }
    public static float _smallHolderOpenPos { get => _smallOpen.Value; set => _smallOpen.Value = value; }
    public static float _smallHolderClosePos { get => _smallClose.Value; set => _smallClose.Value = value; }
    public static float _smallHolderWidth { get => _smallWidth.Value; set => _smallWidth.Value = value; }
    /// <summary>
    /// While false, Open and Close place the strip directly without a slide, and toggleSetting
    /// stops after hiding the full screens.
    /// </summary>
    public static bool _AnimationValuesInitialized { get => _animInit.Value; set => _animInit.Value = value; }
    public static RectTransform? sideMenuTrans { get => _sideMenuTrans.Value; set => _sideMenuTrans.Value = value; }
    public static RectTransform? _contentHolders { get => _contentHoldersT.Value; set => _contentHoldersT.Value = value; }
    /// <summary>The strip is open.</summary>
    public static bool toOpenMenu { get => _toOpenMenu.Value; set => _toOpenMenu.Value = value; }
    /// <summary>The arrow may show.</summary>
    public static bool showPointer { get => _showPointer.Value; set => _showPointer.Value = value; }
    /// <summary>The panel id last toggled; -1 after a close.</summary>
    public static int activeIdx { get => _activeIdx.Value; set => _activeIdx.Value = value; }

    // ---- instance fields ----
    public GameObject? BackButton;
    public GameObject? _general_settings_arrow, _gameplay_settings_arrow;
    public RectTransform? _settings_general, _settings_gameplay;
    /// <summary>
    /// Written by Enable. Only "Gameplay" selects the game strip; any other name, including the
    /// empty start value, selects the menus' strip.
    /// </summary>
    public string _currentMenuName = "";
    /// <summary>
    /// Survives a close, unlike activeIdx, so the next toggle knows which panel to clear away and
    /// ShowLastSettingMenu can bring it back. toggleSetting never stores 8 here, because the player
    /// card lies on top of another panel.
    /// </summary>
    public int _lastActiveSettingIdx = 1;
    /// <summary>
    /// Index 0 is the image while a panel is open, index 1 the one for the closed state.
    /// </summary>
    public Sprite[] targetImage_ArrowPointer = Array.Empty<Sprite>();
    /// <summary>
    /// The state last asked for. It turns false as soon as the card starts to close, whereas
    /// IsShowingUserInfo stays true until the slide out ends and the panel is deactivated.
    /// </summary>
    public bool _userInfoWasToggled;
    private GameObject? _catcher;

    /// <summary>The current strip: the game strip during a game, the menus' strip otherwise.</summary>
    public RectTransform? _settings => _currentMenuName == "Gameplay" ? _settings_gameplay : _settings_general;
    public GameObject? _settings_arrow => _currentMenuName == "Gameplay" ? _gameplay_settings_arrow : _general_settings_arrow;
    public GameObject? Settings_arrow => _settings_arrow;
    public static bool UserInfoInView => instance?._userInfoWasToggled ?? false;

    public static bool IsShowingChat => instance?.ContentPanel(6)?.activeSelf ?? false;
    public static bool IsShowingUserInfo => instance?.ContentPanel(8)?.activeSelf ?? false;
    public static bool IsShowingMessages => instance?.GetChild_ContentHolder("Messages")?.activeSelf ?? false;

    // ---- set-up ----

    public void Init()
    {
        // The lookups come first because the rest of Init depends on them: GetChild_ContentHolder
        // and ContentPanel read _contentHolders, and FindNotificationDots reads the strips and
        // arrows. A missing object leaves null, which the later steps skip.
        instance = this;
        var side = gameObject.Find("SideMenu");
        sideMenuTrans = side?.transform;
        _settings_general = gameObject.Find("SideMenu/Settings_General")?.transform;
        _settings_gameplay = gameObject.Find("SideMenu/Settings_Gameplay")?.transform;
        _contentHolders = gameObject.Find("SideMenu/ContentHolders")?.transform;
        _general_settings_arrow = _settings_general?.gameObject.Find("Arrow_SideMenu");
        _gameplay_settings_arrow = _settings_gameplay?.gameObject.Find("Arrow_SideMenu");
        BackButton = gameObject.Find("SideMenu/Settings_General/BackButton");
        _catcher = _contentHolders?.gameObject.Find("HiddenCloseButton");

        if (UIManager.IsIPhoneX)
        {
            // The same place PlaceArrowForNotch uses for a closed strip, so the arrow does not
            // jump at the first close.
            if (_settings_arrow is { } arrow) arrow.transform.anchoredPosition = new Vector2(220, -10);
            if (BackButton is not null) BackButton.transform.anchoredPosition = new Vector2(300, 0);
            foreach (var name in new[] { "Clubs", "PlayerAccountInfo", "PlayerFriends", "PlayerBlackList", "General Setting" })
                if (gameObject.Find(name) is { } screen) screen.transform.anchoredPosition = new Vector2(217, 0);
        }
        if (UIManager.IsIPad)
            foreach (var arrow in new[] { _general_settings_arrow, _gameplay_settings_arrow })
                if (arrow is not null) arrow.transform.localScale = new Vector3(1.1f, 1.1f, 1f);

        _catcher?.GetComponent<Button>()?.onClick.AddListener(OnHiddenCloseClicked);
        BackButton?.GetComponent<Button>()?.onClick.AddListener(OnBack);

        if (GetChild_ContentHolder("UserInfo")?.GetComponent<UserInfo_SideMenu>() is { } card) card.Init();

        showPointer = true;
        FindNotificationDots();
        ChangeBackText("txtLogout");
        gameObject.Find("SideMenu/Settings_General/WhatsNew/btn")?.GetComponent<Button>()?.onClick.AddListener(() => UIManager.instance?.ShowWhatsNew(true));

        if (UIManager.IsIPad)
        {
            SetGrid(_settings_general, 55);
            SetGrid(_settings_gameplay, 65);
        }
        else if (ContentPanel(8)?.transform is { } cardPanel)
        {
            // Pins the card panel to the right edge of its parent at full height. The first child
            // then gets a local X of minus half its width: 400 wide gives -200.
            cardPanel.anchorMin = new Vector2(1, 0);
            cardPanel.anchorMax = new Vector2(1, 1);
            if (cardPanel.childCount > 0)
            {
                var first = cardPanel.GetChild(0);
                first.localPosition = first.localPosition with { X = -first.rect.width / 2f };
            }
        }
    }

    private static void SetGrid(RectTransform? strip, float verticalSpacing)
    {
        if (strip?.gameObject.Find("SettingsHolder")?.GetComponent<GridLayoutGroup>() is not { } grid) return;
        grid.cellSize = new Vector2(80, 80);
        // Changes only the vertical gap; the horizontal one keeps its value from the scene.
        grid.spacing = grid.spacing with { Y = verticalSpacing };
    }

    protected override void Start() => StartCoroutine(co_WireStrips());

    private IEnumerator co_WireStrips()
    {
        // No listener exists during this wait, so a toggle flipped in the first 0.1 s does not
        // open a panel through this class.
        yield return new WaitForSeconds(0.1f);
        WireStrip(_settings_general, _general_settings_arrow, "GameSettings_General");
        WireStrip(_settings_gameplay, _gameplay_settings_arrow, "GameSettings_Gameplay");
        // The images must be loaded before the call below, since ToggleSettingsArrow does nothing
        // with fewer than two.
        targetImage_ArrowPointer = App.Resources.LoadAll<Sprite>(GameArt.ArrowPointerPath);
        ToggleSettingsArrow(false);
    }

    private void WireStrip(RectTransform? strip, GameObject? arrow, string settingsPanel)
    {
        if (strip is null) return;
        arrow?.GetComponent<Button>()?.onClick.AddListener(ToggleStrip);
        // Inactive toggles are wired too, because Enable shows and hides them by login and screen
        // long after this has run.
        foreach (var toggle in strip.gameObject.GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            var t = toggle;
            t.onValueChanged.AddListener(_ => onButtonClick_Toggle_Setting(t));
            // The messages toggle gets a second listener, which hears both on and off.
            if (t.name == "5") t.onValueChanged.AddListener(on => UIManager.instance?.RefreshLocation_Notifications(on));
        }
        if (GetChild_ContentHolder(settingsPanel) is { } panel)
            foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true))
                b.onClick.AddListener(() => onButtonClicked_ShowGeneralSettings("", ""));
    }

    // ---- lookups ----

    /// <summary>The content panel at a panel id's position under "ContentHolders".</summary>
    public GameObject? ContentPanel(int id)
    {
        // Accepts ids from 0 to childCount - 1: with 13 children, 12 gives the last panel, while
        // 13 and -1 give null.
        var holders = _contentHolders;
        if (holders is null || id < 0 || id >= holders.childCount) return null;
        return holders.GetChild(id).gameObject;
    }

    public GameObject? GetChild_ContentHolder(string name) => _contentHolders?.gameObject.Find(name);

    public GameObject? GetObject_Msgs(string name) => GetChild_ContentHolder("Messages")?.FindDeep(name);

    private GameObject? Holder(RectTransform? strip) => strip?.gameObject.Find("SettingsHolder");

    /// <summary>The current strip's toggle of a name ("5", "Exit").</summary>
    public Toggle? StripToggle(string name) => Holder(_settings)?.Find(name)?.GetComponent<Toggle>();

    /// <summary>
    /// "Rules" and "NotificationsHolder" are looked up beside the side menu, under its parent, and
    /// not among the content panels.
    /// </summary>
    private GameObject? Canvas => sideMenuTrans?.parent?.gameObject;
    private GameObject? RulesPanel => Canvas?.Find("Rules");
    /// <summary>
    /// A destroyed component counts as missing. Shown is then false and Hide and Show do nothing,
    /// so callers can pass a static instance without testing it.
    /// </summary>
    private static GameObject? Screen(Component? c) => c is { IsDestroyed: false } ? c.gameObject : null;
    private static bool Shown(Component? c) => Screen(c)?.activeSelf ?? false;
    private static void Hide(Component? c) { if (Shown(c)) c!.gameObject.SetActive(false); }
    private static void Show(Component? c) => Screen(c)?.SetActive(true);

    // ---- strip ----

    private void ToggleStrip()
    {
        // The toggles are turned off after opening as well, so a strip opened by its arrow starts
        // with nothing selected.
        if (toOpenMenu) Close(); else Open();
        TurnTogglesOff(_settings);
    }

    private void TurnTogglesOff(RectTransform? strip)
    {
        if (Holder(strip) is not { } holder) return;
        // Setting isOn runs the listeners of a toggle that was on, so its panel is closed through
        // toggleSetting as well.
        foreach (var t in holder.GetComponentsInChildren<Toggle>(includeInactive: true)) t.isOn = false;
    }

    public void onButtonClick_Toggle_Setting(Toggle toggle)
    {
        bool on = toggle.isOn;
        switch (toggle.name)
        {
            case "5":
                // Only turning on opens the strip: the strip's own close turns this toggle off too.
                if (on) Open();
                toggleSetting(5, on, false);
                break;
            // The table actions run when chosen, not again when the close turns their toggle off.
            case "Exit":
                if (on) { GameplayManager.ShowExitGameConfirm(); Close(); }
                break;
            case "Score":
                if (on) { GameplayManager.GamePlay_ShowScore(); Close(); }
                break;
            case "ChatHistory":
                if (on) { GameplayManager.GamePlay_ShowChatHistory(); Close(); }
                break;
            default:
                // Toggles named by a number go straight to their panel, "11" to id 11. A name that
                // is no number is ignored.
                if (int.TryParse(toggle.name, out int id)) toggleSetting(id, on, false);
                break;
        }
        if (on) UIManager.instance?.ShowWhatsNew(false);
    }

    public void initializeAnimationValues()
    {
        var side = sideMenuTrans;
        // Every check here leaves without touching the values or the flag, so earlier measurements
        // stay in force if the strip is inactive or a mark is missing.
        if (side is null || _settings_general?.parent is not { } parent || !parent.gameObject.activeInHierarchy) return;
        var closeMark = side.gameObject.Find("Settings_ClosePos");
        var openMark = side.gameObject.Find("Settings_OpenPos");
        var narrow = GetChild_ContentHolder("GameSettings_General");
        if (closeMark is null || openMark is null || narrow is null) return;
        _settingsHolderClosePos = closeMark.transform.localPosition.X;
        _settingsHolderOpenPos = openMark.transform.localPosition.X + (UIManager.IsIPhoneX ? 130f : 0f);
        _smallHolderWidth = narrow.transform.rect.width;
        _smallHolderOpenPos = narrow.transform.localPosition.X;
        // The closed place lies one width to the right of the open one: open at 100 with a width
        // of 300 gives 400.
        _smallHolderClosePos = _smallHolderOpenPos + _smallHolderWidth;
        _AnimationValuesInitialized = true;
    }

    public void Open()
    {
        // Reads the places again only once a first measuring has succeeded. That first one comes
        // from the delayed call in Enable; until then the strip is set to zero below.
        if (_AnimationValuesInitialized) initializeAnimationValues();
        var strip = _settings;
        Holder(strip)?.SetActive(true);
        toOpenMenu = true;
        if (strip is not null)
        {
            // Stops a close still under way, which would otherwise pull against the new slide.
            Tween.Kill(strip.gameObject);
            if (_AnimationValuesInitialized) Tween.MoveLocalX(strip.gameObject, _settingsHolderOpenPos, _animationSpeed);
            else strip.anchoredPosition = Vector2.Zero;
        }
        // Does not touch the arrow itself; the next toggleSetting copies this flag to it.
        showPointer = false;
        toggleHiddenCloseButton(true);
        PlaceArrowForNotch();
    }

    public void Close()
    {
        if (_AnimationValuesInitialized) initializeAnimationValues();
        toOpenMenu = false;
        var strip = _settings;
        if (strip is not null)
        {
            Tween.Kill(strip.gameObject);
            if (_AnimationValuesInitialized)
            {
                // Has to be read before CloseContentHolder starts closing that panel. If the panel
                // is still up, the strip waits 0.1 s, the time the panel needs to slide out;
                // otherwise it leaves at once.
                float delay = ContentPanel(_lastActiveSettingIdx)?.activeSelf == true ? 0.1f : _closingDelay;
                Tween.MoveLocalX(strip.gameObject, _settingsHolderClosePos, _animationSpeed).SetDelay(delay);
            }
            else
            {
                float w = strip.rect.width;
                // Without measured places the strip moves one width away on the side where it
                // stands. With a width of 200, an X of 50 gives 200, while 0 or -50 gives -200.
                strip.anchoredPosition = new Vector2(strip.anchoredPosition.X > 0 ? w : -w, 0);
            }
        }
        toggleHiddenCloseButton(false);
        TurnTogglesOff(strip);
        // Must be true before CloseContentHolder, because toggleSetting sets the arrow's
        // visibility from it.
        showPointer = true;
        CloseContentHolder();
        Hide(SearchPlayers.instance);
        Hide(PlayerRankings.instance);
        // Comes after the panel is closed, since toggleSetting writes the id it was given even
        // when turning off.
        activeIdx = -1;
        PlaceArrowForNotch();
        Holder(strip)?.SetActive(false);
        UIManager.instance?.ShowWhatsNew(false);
    }

    private void CloseContentHolder()
    {
        // Closes the last panel by its id, which also covers one that was opened without its
        // toggle.
        toggleSetting(_lastActiveSettingIdx, false, false);
        toggleHiddenCloseButton(false);
    }

    private void PlaceArrowForNotch()
    {
        if (!UIManager.IsIPhoneX || _settings_arrow is not { } arrow) return;
        arrow.transform.anchoredPosition = toOpenMenu ? new Vector2(97, -10) : new Vector2(220, -10);
    }

    public void toggleHiddenCloseButton(bool show)
    {
        if (_catcher?.GetComponent<Image>() is not { } img) return;
        // Ends the previous fade first. A fade out left running would deactivate the catcher on
        // completion, even if it had just been shown again.
        Tween.Kill(img.gameObject);
        var go = img.gameObject;
        if (show)
        {
            go.SetActive(true);
            Tween.Value(go, img.color, CatcherDim, _animationSpeed, c => img.color = c).SetDelay(0.05f);
        }
        else
        {
            // Starts from the current colour, so an interrupted fade goes on smoothly. The object
            // stays active until the fade ends, which is why OnHiddenCloseClicked has to take it
            // out of the raycast.
            Tween.Value(go, img.color, CatcherDim.WithAlpha(0f), _animationSpeed, c => img.color = c).OnComplete(() => go.SetActive(false));
        }
    }

    public void EnableHiddenCloseBtn()
    {
        // Run by Invoke 0.6 s after a panel is opened from a notification or the player card; only
        // activates the object and leaves its colour alone.
        if (_catcher is { activeSelf: false } c) c.SetActive(true);
    }

    // ---- panels ----

    private (float Open, float Close) SlidePlaces(GameObject panel)
    {
        // Panels narrower than the measured small width use the small places; the others rest at 0
        // and hide one width to the left. With a small width of 300, a panel of 200 uses the small
        // places, and one of 800 gets 0 and -800.
        float w = panel.transform.rect.width;
        return w < _smallHolderWidth ? (_smallHolderOpenPos, _smallHolderClosePos) : (0f, -w);
    }

    private static void SetLocalX(GameObject go, float x) => go.transform.localPosition = go.transform.localPosition with { X = x };

    /// <summary>
    /// Opens or closes one panel in a fixed order: hide the full screens, slide the panel, settle
    /// the previous one, then do the panel's own side effects. Without measured places or a panel
    /// for the id it stops after the first step. The last argument has no effect.
    /// </summary>
    public void toggleSetting(int id, bool on, bool unused = false)
    {
        var options = NW_GeneralSettings.instance;
        var profile = pf_playerAccountInfo.instance;
        var friends = pf_playerFriends.instance;
        var blackList = pf_playerBlackList.instance;
        var clubs = Clubs.instance;
        float slide = _animationSpeed;
        // The five screens are hidden only when all of them exist.
        if (Screen(options) is not null && Screen(profile) is not null && Screen(friends) is not null && Screen(blackList) is not null && Screen(clubs) is not null)
        {
            // Has to be read before the screens are hidden. The zero time applies to the closing
            // slide only, as opening uses openSlide, and the black list does not count here.
            if (Shown(options) || Shown(profile) || Shown(friends) || Shown(clubs)) slide = 0f;
            Hide(options); Hide(profile); Hide(friends); Hide(blackList); Hide(clubs);
        }
        if (!_AnimationValuesInitialized) return;

        var target = ContentPanel(id);
        var previous = ContentPanel(_lastActiveSettingIdx);
        if (target is null) return;
        activeIdx = id;
        var (openX, closeX) = SlidePlaces(target);

        if (on)
        {
            SetLocalX(target, closeX);
            // Ids 1, 2, 3, 4 and 7 show a full screen in the switch below, so their content panel
            // stays inactive.
            if (id is not (1 or 2 or 3 or 4 or 7)) target.SetActive(true);
            // If another panel is still up, the new one takes its place at once: going from 6 to 5
            // gives 0, while opening 5 alone takes 0.1 s.
            float openSlide = id != _lastActiveSettingIdx && previous is { activeSelf: true } ? 0f : _animationSpeed;
            switch (id)
            {
                case 1 or 7: Show(options); break;
                case 2: Show(profile); break;
                case 3: ShowFriendsList(friends); break;
                case 4: Show(blackList); break;
                case 11:
                    Show(clubs);
                    if (ClubManager.IsInClub) clubs?.AddMembersToGetStatus();
                    break;
                default:
                    Tween.Kill(target);
                    Tween.MoveLocalX(target, openX, openSlide).OnComplete(() => SetLocalX(target, openX));
                    break;
            }
            Hide(SearchPlayers.instance);
            Hide(PlayerRankings.instance);
            // Clears the rules for every panel that opens. For id 12 the second switch shows them
            // again, so this has to come before it.
            if (RulesPanel is { activeSelf: true } rules) rules.SetActive(false);
        }
        else
        {
            TLRoomManager.Instance?.Invoke(nameof(TLRoomManager.GetTableList_AutoCaller), 0.1f);
            // Cancels an opening slide together with its completion step, which would put the
            // panel back at its open place.
            Tween.Kill(target);
            Tween.MoveLocalX(target, closeX, slide).OnComplete(() => target.SetActive(false));
        }

        // The player card leaves before the shared steps, so it neither closes itself below nor
        // becomes the last active panel.
        if (id == 8) return;

        // A previous panel caught in mid-slide is put at its closed place and deactivated by hand,
        // because killing its tween also drops the completion step that would have done so.
        if (id != _lastActiveSettingIdx && previous is not null && Tween.IsTweening(previous))
        {
            Tween.Kill(previous);
            SetLocalX(previous, SlidePlaces(previous).Close);
            previous.SetActive(false);
        }

        ToggleSubMenu_UserInfo(false);
        var arrow = _settings_arrow;
        // Hides the arrow while the strip is open and shows it during Close.
        arrow?.SetActive(showPointer);
        _lastActiveSettingIdx = id;

        switch (id)
        {
            case 6:
                GlobalChat.Instance?.RefreshChatMessages(true);
                if (!on)
                {
                    if (!GameplayManager._IsInGamePlay) BatteryLevel.Instance?.RepositionGoOn("");
                    if (TablesManager.Enabled) BatteryLevel.Instance?.RepositionGoOn("Table iPhoneX");
                }
                break;
            case 3 when on:
                if (NewFriendRequestNotif_GS is { activeSelf: true } || NewFriendRequestNotif_GP is { activeSelf: true })
                {
                    // The sound flag has no effect here, as setNotifcationWAnimation plays only
                    // for a dot that becomes visible.
                    setNotifcationWAnimation(false, 2, true, "sideMenu");
                    UIManager.setNotificationWAnimation("sideMenu", false, 2, true);
                }
                break;
            case 5 when !on:
                PrivateChat.instance?.SetOffConversationToggles();
                PrivateChat.instance?.resetMessages();
                Hide(MultiplayerScreenCtrl.instance);
                BatteryLevel.Instance?.RepositionGoOn(GameplayManager._IsInGamePlay ? "Gameplay" : "");
                if (TablesManager.Enabled) BatteryLevel.Instance?.RepositionGoOn("Table iPhoneX");
                ToggleSettingsArrow(false);
                ShowBackButton(true);
                break;
            // Reached only when turning on, because the guarded case above takes the other
            // direction. Cases 9, 10 and 11 are split by order in a similar way.
            case 5:
                NotificationManager._OnMessagesOpened();
                if (GetObject_Msgs("PlayerConversations")?.Find("Title/btnNewMessage")?.GetComponent<Toggle>() is { } newMessage) newMessage.isOn = false;
                ShowArrowOpen(arrow);
                ShowBackButton(false);
                if (NewMessage_GS is { activeSelf: true } || NewMessage_GP is { activeSelf: true })
                {
                    setNotifcationWAnimation(false, 0, false, "sideMenu line 572");
                    UIManager.setNotificationWAnimation("sideMenu line 572", false, 0, false);
                }
                BatteryLevel.Instance?.RepositionGoOn("Messages");
                Hide(pf_FriendRequests.instance);
                return;
            case 9 when on:
                Hide(PlayerRankings.instance);
                Show(SearchPlayers.instance);
                ShowArrowOpen(arrow);
                return;
            case 9:
                Hide(SearchPlayers.instance);
                break;
            case 10 when on:
                Hide(SearchPlayers.instance);
                Show(PlayerRankings.instance);
                ShowArrowOpen(arrow);
                break;
            case 10:
                Hide(PlayerRankings.instance);
                break;
            case 12:
                if (on) arrow?.SetActive(true);
                // Follows the toggle both ways, so closing id 12 hides the rules too.
                RulesPanel?.SetActive(on);
                break;
            case 11 when on:
                if (ClubNotif_GS is { activeSelf: true } || ClubNotif_GP is { activeSelf: true })
                    setNotifcationWAnimation(false, 1, false, "sideMenu 626");
                if (Canvas?.Find("NotificationsHolder/NotifIcons/Club") is { activeInHierarchy: true })
                    UIManager.setNotificationWAnimation("sideMenu 626", false, 1, false);
                Show(clubs);
                ShowArrowOpen(arrow);
                break;
            case 11:
                Hide(clubs);
                break;
        }

        // If one panel is closed while the strip stays open, showPointer has just hidden the
        // arrow; this brings it back with the pointer-on image.
        if (!on && arrow is { activeSelf: false }) ShowArrowOpen(arrow);
    }

    private void ShowFriendsList(pf_playerFriends? friends)
    {
        if (friends is null) return;
        friends.gameObject.SetActive(true);
        // Always begins on the list and not on the request view, so a caller that wants another
        // view has to switch after this.
        friends.objFriendsList?.SetActive(true);
        friends.NewFriendRequestView?.SetActive(false);
    }

    private void ShowArrowOpen(GameObject? arrow)
    {
        arrow?.SetActive(true);
        ToggleSettingsArrow(true);
    }

    /// <summary>The menus' arrow shows the pointer-on image while a panel is open.</summary>
    public void ToggleSettingsArrow(bool active)
    {
        // The game strip's arrow keeps its image. Calls made before co_WireStrips has loaded the
        // images are ignored.
        if (_currentMenuName == "Gameplay" || targetImage_ArrowPointer.Length < 2) return;
        if (_general_settings_arrow?.GetComponent<Image>() is { } img) img.sprite = targetImage_ArrowPointer[active ? 0 : 1];
    }

    public void DoToggleClick(int panelId)
    {
        // Only turns the toggle off, never on, and looks in the current strip alone.
        if (StripToggle(panelId.ToString()) is { } t) t.isOn = false;
    }

    public void UntoggleAll()
    {
        if (Holder(_settings_general)?.GetComponent<ToggleGroup>()?.GetFirstActiveToggle() is not { } on) return;
        on.isOn = false;
        // Runs the listeners explicitly with false. isOn must be cleared first, because
        // onButtonClick_Toggle_Setting reads the toggle and not the event's argument.
        on.onValueChanged.Invoke(false);
    }

    // ---- preparing for a screen ----

    public static void CloseAndRefresh(string screenName)
    {
        if (instance is not { IsDestroyed: false } menu) return;
        // Close works on the strip chosen by _currentMenuName, which Enable overwrites. In the
        // other order the old strip would stay open.
        menu.Close();
        menu.Enable(screenName);
    }

    public void Enable(string name)
    {
        _currentMenuName = name;
        bool game = name == "Gameplay";
        _settings_gameplay?.gameObject.SetActive(game);
        _settings_general?.gameObject.SetActive(!game);
        bool loggedIn = pf_playerAccountMngr.onlinePlayer;

        if (game && _settings_gameplay is { } gp)
        {
            // Everything is switched on first, so that what an earlier visit hid comes back; the
            // login rules then hide what does not apply.
            foreach (var child in gp.gameObject.Children) child.SetActive(true);
            var holder = Holder(gp);
            // The toggle for panel 2 shows in a game only to a spectator who is logged in.
            holder?.Find("2")?.SetActive(GameNetwork.IsSpectator && loggedIn);
            foreach (var id in new[] { "5", "3", "4", "11" }) holder?.Find(id)?.SetActive(loggedIn);
            if (GetChild_ContentHolder("GameSettings_Gameplay") is { } settings)
                foreach (var child in settings.Children) child.SetActive(true);
        }
        else if (_settings_general is { } gs && Holder(gs) is { } holder)
        {
            // Works by child position, whereas the lines after it work by name. The Math.Min keeps
            // a holder with fewer than six children in range.
            for (int i = 0; i < Math.Min(6, holder.childCount); i++) holder.GetChild(i).SetActive(true);
            foreach (var id in new[] { "10", "9", "11" }) holder.Find(id)?.SetActive(loggedIn);
            switch (name)
            {
                case "Menu_SinglePlayer" or "New Multiplayer Menu":
                    if (!loggedIn)
                        foreach (var id in new[] { "2", "3", "4", "5", "11" }) holder.Find(id)?.SetActive(false);
                    holder.Find("6")?.SetActive(false);
                    _general_settings_arrow?.SetActive(true);
                    break;
                case "MultiplayerScreen":
                    break;
                case "TableList":
                    holder.Find("6")?.SetActive(false);
                    break;
                default:
                    // On screens not named above, the strip's first seven children are hidden, and
                    // "WhatsNew" is switched on afterwards in case it was among them.
                    for (int i = 0; i < Math.Min(7, gs.childCount); i++) gs.GetChild(i).gameObject.SetActive(false);
                    gs.gameObject.Find("WhatsNew")?.SetActive(true);
                    break;
            }
            // Toggles have just been shown or hidden, so the grid is laid out now and not at the
            // next layout pass.
            LayoutRebuilder.ForceRebuildLayoutImmediate(holder.transform);
        }

        sideMenuTrans?.gameObject.SetActive(true);
        if (Canvas?.Find("NotificationsHolder") is { activeSelf: false } top && !GameplayManager._IsIn_Multi && !GameplayManager._IsIn_Single)
            top.SetActive(true);

        // Repeated on each Enable until a measuring succeeds; after that Open and Close refresh
        // the values.
        if (!_AnimationValuesInitialized) Invoke(nameof(initializeAnimationValues), 0.5f);
        PlaceArrowForNotch();
    }

    // ---- opening from a notification ----

    public void OnShowMessagesFromNotif(bool global)
    {
        if (global && !TablesManager.Enabled) NW_MultiplayerMenu.instance?.OnShowMultiplayer();
        Open();
        // Panels 5 and 6 are left alone here, because one of them is about to be opened by its
        // toggle.
        if (_lastActiveSettingIdx is not (5 or 6)) toggleSetting(_lastActiveSettingIdx, false, false);
        if (StripToggle(global ? "6" : "5") is { } t) t.isOn = true;
        Invoke(nameof(EnableHiddenCloseBtn), 0.6f);
    }

    /// <summary>Switches to the messages panel and closes the player card.</summary>
    public void OnShowMessagesFromUseerInfo()
    {
        Open();
        if (_lastActiveSettingIdx != 5) toggleSetting(_lastActiveSettingIdx, false, false);
        if (StripToggle("5") is { } t) t.isOn = true;
        ToggleSubMenu_UserInfo(false, false);
        Invoke(nameof(EnableHiddenCloseBtn), 0.6f);
    }

    public void OnShowFriendListFromNotif(bool unused)
    {
        Open();
        if (_lastActiveSettingIdx != 3) toggleSetting(_lastActiveSettingIdx, false, false);
        if (StripToggle("3") is { } t) t.isOn = true;
        ShowFriendsList(pf_playerFriends.instance);
        // Must follow ShowFriendsList, which goes back to the plain list. The explicit
        // ShowFriendsList covers a toggle that was already on and so reports no change.
        pf_playerFriends.instance?.OnShowAddFriends();
        Invoke(nameof(EnableHiddenCloseBtn), 0.6f);
    }

    public void OnShowClubView(bool unused)
    {
        Open();
        if (_lastActiveSettingIdx != 11) toggleSetting(_lastActiveSettingIdx, false, false);
        if (StripToggle("11") is { } t) t.isOn = true;
        Invoke(nameof(EnableHiddenCloseBtn), 0.6f);
        Clubs.instance?.OnShowViewNotifications();
    }

    // ---- player card ----

    public void ToggleSubMenu_UserInfo(bool open, bool unused = false)
    {
        // Recorded before the early return, so the flag follows the request even when the panel is
        // missing or already in that state.
        _userInfoWasToggled = open;
        if (ContentPanel(8) is not { } panel || panel.activeSelf == open) return;
        var holder = panel.Find("Holder");
        bool tablet = UIManager.IsIPad;
        if (open)
        {
            panel.SetActive(true);
            if (holder is not null) Tween.MoveLocalX(holder, tablet ? 258.3f : -500f, _animationSpeed);
        }
        else if (holder is not null)
        {
            Tween.Kill(holder);
            // The panel is deactivated only when the slide ends, so the holder can be seen moving
            // out.
            Tween.MoveLocalX(holder, tablet ? 43f : -43f, _animationSpeed).OnComplete(() => panel.SetActive(false));
        }
        else panel.SetActive(false);
    }

    public void ShowLastSettingMenu()
    {
        // Ids up to 7 are ignored. For the rest only the content panel is activated, with no slide
        // and none of toggleSetting's side effects.
        if (_lastActiveSettingIdx <= 7) return;
        ContentPanel(_lastActiveSettingIdx)?.SetActive(true);
        toggleHiddenCloseButton(true);
    }

    // ---- back button ----

    public void ChangeBackText(string key)
    {
        if (BackButton?.Find("Text") is not { } label) return;
        // A null or empty key falls back to the logout text.
        var k = string.IsNullOrEmpty(key) ? "txtLogout" : key;
        if (label.GetComponent<UILocalization>() is { } loc) loc.Key = k;
        if (label.GetComponent<Text>() is { } text) text.text = UILocalization.ParceText(LocalizationService.sGetTextByKey(k));
    }

    public void ShowBackButton(bool show) => BackButton?.SetActive(show);

    public void OnBack()
    {
        // The first screen that matches takes the press, so the order decides when more than one
        // is active.
        if (NW_Menu.instance is { IsDestroyed: false } start && start.gameObject.activeInHierarchy) NW_Menu.OnQuit();
        else if (NW_MultiplayerMenu.instance is { IsDestroyed: false } modes && modes.gameObject.activeInHierarchy) NW_MultiplayerMenu.OnBack();
        else if (MenuMngr_SinglePlayer.instance is { IsDestroyed: false } single && single.gameObject.activeInHierarchy) MenuMngr_SinglePlayer.OnBack();
        else if (InviteFriendsToGame._IsShowing) InviteFriendsToGame.instance!.OnBack();
        else if (TablesManager.Enabled) TablesManager.instance!.OnBack();
    }

    // ---- the catcher's pass-through ----

    /// <summary>A tap on the dimmed catcher: closes the strip and hands the tap to the control below.</summary>
    public void OnHiddenCloseClicked()
    {
        // Has to be worked out before Close, which hides several of these views. Where one of them
        // covered the screen, the tap only closes the strip.
        bool covered = Shown(SearchPlayers.instance) || Shown(PlayerRankings.instance) || (RulesPanel?.activeSelf ?? false)
            || Shown(pf_playerFriends.instance) || Shown(pf_playerBlackList.instance) || Shown(WhatsNew.instance);
        Close();
        var img = _catcher?.GetComponent<Image>();
        // The catcher is still active while it fades out and would be hit by the tap itself. The
        // finally block makes it tappable again even if a click handler throws.
        if (img is not null) img.raycastTarget = false;
        try
        {
            if (!covered) FireMouseClick();
        }
        finally
        {
            if (img is not null) img.raycastTarget = true;
        }
    }

    private void FireMouseClick()
    {
        if (GameplayManager._IsInGamePlay) return;
        var raycaster = InviteFriendsToGame._IsShowing ? InviteFriendsToGame.instance?.raycaster : null;
        foreach (var hit in Hits(raycaster))
        {
            // Looks from the hit object up through its parents for a click handler, so a tap on a
            // button's label finds the button.
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
            if (handler is null) continue;
            if (handler.GetComponent<Button>() is { } button) Click(handler, button, hit);
            else if (handler.GetComponent<Toggle>() is { } toggle) toggle.isOn = true;
            // The first hit with a handler ends the search, even if it is neither a button nor a
            // toggle, so nothing beneath it is clicked.
            return;
        }
    }

    /// <summary>
    /// Clicks what lies under the pointer for the player card: the button clicked, the toggle
    /// turned on, an object with an event trigger untouched; null in a game or over the search.
    /// </summary>
    public GameObject? FireAndReturnMouseClick(GraphicRaycaster? raycaster)
    {
        if (GameplayManager._IsInGamePlay || Shown(SearchPlayers.instance)) return null;
        foreach (var hit in Hits(raycaster))
        {
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
            if (handler is null) continue;
            if (handler.GetComponent<Button>() is { } button) { Click(handler, button, hit); return handler; }
            if (handler.GetComponent<Toggle>() is { } toggle) { toggle.isOn = true; return handler; }
            if (handler.GetComponent<EventTrigger>() is not null) return handler;
            // A handler of another kind ends the search with null, so the caller cannot tell it
            // from a tap on nothing.
            return null;
        }
        return null;
    }

    /// <summary>The same within one panel: what lies under the pointer outside it is not touched.</summary>
    public GameObject? FireAndReturnMouseClickIn(GameObject panel)
    {
        if (GameplayManager._IsInGamePlay || Shown(SearchPlayers.instance)) return null;
        foreach (var hit in Hits(null))
        {
            // Hits outside the panel are skipped rather than ending the search, so an object lying
            // above the panel does not block it.
            if (hit.gameObject != panel && !hit.gameObject.IsChildOf(panel)) continue;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
            if (handler is null) continue;
            if (handler.GetComponent<Button>() is { } button) { Click(handler, button, hit); return handler; }
            if (handler.GetComponent<Toggle>() is { } toggle) { toggle.isOn = true; return handler; }
            if (handler.GetComponent<EventTrigger>() is not null) return handler;
            return null;
        }
        return null;
    }

    private void Click(GameObject handler, Button button, RaycastResult hit)
    {
        // Builds the event by hand, since the real press went to another object. Press and release
        // share the hit's position.
        var data = new PointerEventData(EventSystem.current) { position = hit.screenPosition, pressPosition = hit.screenPosition, pointerPress = handler, eligibleForClick = true, pointerCurrentRaycast = hit };
        button.OnPointerClick(data);
    }

    /// <summary>What lies under the pointer, top-most first, for one raycaster or the side menu's canvas.</summary>
    private IEnumerable<RaycastResult> Hits(GraphicRaycaster? raycaster)
    {
        var pixel = App.Input.PointerPosition;
        if (raycaster is not null)
        {
            var list = new List<RaycastResult>();
            raycaster.Raycast(new PointerEventData(EventSystem.current) { position = pixel }, list);
            return list;
        }
        var events = EventSystem.current ?? EventSystem.Ensure();
        var root = Canvas?.GetComponent<Canvas>()?.rootCanvas;
        // Keeps the hits whose root canvas is the side menu's own; if that canvas is not found,
        // all hits pass.
        return events.RaycastAt(pixel).Where(h => root is null || h.canvas.rootCanvas == root);
    }

    // ---- small actions ----

    public void OnDone_InitAllButtons()
    {
        // Without a sprite the image is a plain rectangle of its colour, which is what the dimming
        // fade needs.
        if (_catcher?.GetComponent<Image>() is { } img) img.sprite = null;
        ButtonsDone = true;
    }

    public void initSettingButtons_MessagesSettings()
    {
        if (GetChild_ContentHolder("Messages") is not { } messages) return;
        // Each call adds one more listener to every button, so it is meant to run once per
        // messages panel.
        foreach (var b in messages.GetComponentsInChildren<Button>(includeInactive: true))
            b.onClick.AddListener(() => onButtonClicked_ShowGeneralSettings("", ""));
    }

    public void onButtonClicked_ShowGeneralSettings(string unusedA, string unusedB) => Show(NW_GeneralSettings.instance);
}
