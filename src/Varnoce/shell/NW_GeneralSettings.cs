/*
 * Holds the player's options in fields and carries them between the screen, storage and the
 * running app. Init finds the scene objects, wires the arrows and buttons, and subscribes to
 * language changes and to the arrival of online data. Showing the screen loads and applies the
 * values; arrow presses alter only the fields and the rows. OnSaveButton leads to OnSaveOptions,
 * which stores the values, switches the language and applies everything again. Data arriving after
 * a login goes through OnOnlineDataProcessed and ends in the same OnSaveOptions. The support form,
 * the tutorial start and the background animation live here as well.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The options screen "General Setting": seven options with their arrows, kept in step between
/// the screen, the local encrypted keys and the server-side copy "PSs", and applied to the app.
/// Values are 0 on and 1 off, except the language (a name), the speed (an index) and curved
/// hands (a flag).
/// </summary>
public partial class NW_GeneralSettings : Behaviour
{
    /// <summary>
    /// These numbers are child positions under OptionsHolder/Buttons, because Row uses them as
    /// indexes; reordering the rows in the scene means changing them too.
    /// </summary>
    public const int RowSound = 0, RowTrill = 1, RowLanguage = 2, RowSpeed = 3, RowDimming = 4, RowManualSorting = 5, RowCurved = 6;
    public const string On = "On", Off = "Off";
    public const int DefaultCardFronts = 0, DefaultCardBacks = 2;

    /// <summary>The keys of the server-side copy, in the order they are written.</summary>
    public static readonly IReadOnlyList<string> OnlineKeys = new[] { "GenS_S", "GenS_Dim", "GenS_MS", "GenS_GS", "GenS_T", "GenS_L", "CRTBL_CF", "CRTBL_CB", "GenS_CC" };

    /// <summary>The languages in the order of the language row.</summary>
    public static readonly IReadOnlyList<string> languageOpts = new[] { "English", "Portuguese", "Italian", "Spanish" };

    private static readonly AppLocal<NW_GeneralSettings?> _instance = new();
    private static readonly AppLocal<string?> _localizeId = new();
    private static readonly AppLocal<bool> _curvedCards = new();
    private static readonly AppLocal<RectTransform?> _assistanceForm = new();

    public static NW_GeneralSettings? Instance { get => _instance.Value; set => _instance.Value = value; }
    public static NW_GeneralSettings? instance { get => Instance; set => Instance = value; }

    /// <summary>
    /// The chosen language. Until the options load one it is the language the app uses, so the
    /// screen never shows (or saves) another language than the one on screen.
    /// </summary>
    public static string LocalizeId { get => _localizeId.Value ?? LocalizationService.CurrentLanguage; set => _localizeId.Value = value; }

    /// <summary>Curved hands; false until the first load.</summary>
    public static bool CurvedCards { get => _curvedCards.Value; set => _curvedCards.Value = value; }

    /// <summary>
    /// Static so that the static HideAssistanceForm can reach the form.
    /// </summary>
    public static RectTransform? t_assistanceForm { get => _assistanceForm.Value; set => _assistanceForm.Value = value; }

    /// <summary>
    /// Both properties read the field in memory, so an arrow press counts before it is saved;
    /// without a live screen both are false.
    /// </summary>
    public static bool IsSoundEnabled => Instance is { IsDestroyed: false } s && s._sound == 0;
    public static bool IsNudgeEnabled => Instance is { IsDestroyed: false } s && s._trill == 0;

    public int _sound;
    public int _trill;
    public int _scrnDim;
    public int _manSort;
    /// <summary>
    /// The label is drawn from _gameSpeed while the arrows move speedIdx. Loading and saving make
    /// them equal; between a press and a save only speedIdx has moved.
    /// </summary>
    public int _gameSpeed = 1;
    public int speedIdx = 1;

    public GameObject? OptionsHolder;
    public GameObject? OptionsBtns;
    public RectTransform? t_BG, t_sunburstBig, t_save, t_tutorial, t_support;
    public Sprite[] titleImages = Array.Empty<Sprite>();
    public InputField? af_nname, af_email, af_subject, af_message;

    /// <summary>
    /// Kept so that the running animation can be handed to SunBurstSpin.Stop.
    /// </summary>
    private Tweener? _sunBurst;

    // ---- set-up ----

    public void Init()
    {
        Instance = this;
        OptionsHolder = gameObject.Find("OptionsHolder");
        OptionsBtns = OptionsHolder?.Find("Buttons");
        t_BG = gameObject.Find("BG")?.transform;
        t_sunburstBig = gameObject.Find("BG/sunburstBig")?.transform;
        t_save = gameObject.Find("Save")?.transform;
        t_tutorial = OptionsHolder?.Find("Tutorial")?.transform;
        t_support = OptionsHolder?.Find("Support")?.transform;
        var form = gameObject.Find("AssistanceForm");
        t_assistanceForm = form?.transform;
        af_nname = form?.Find("BG/Fields/nick/input_nick")?.GetComponent<InputField>();
        af_email = form?.Find("BG/Fields/email/input_email")?.GetComponent<InputField>();
        af_subject = form?.Find("BG/Fields/subject/input_subject")?.GetComponent<InputField>();
        af_message = form?.Find("BG/Fields/message/InputField_Scroll/MessageInputField")?.GetComponent<InputField>();
        if (OptionsBtns is null) Debug.LogError("NW_GeneralSettings no option rows at OptionsHolder/Buttons");

        // Each row has its label as child 0, the left arrow as child 1 and the right arrow as
        // child 2; a row with fewer children gets no listeners.
        for (int row = 0; OptionsBtns is not null && row < OptionsBtns.childCount; row++)
        {
            // A for loop shares one variable among its lambdas, so without this copy every arrow
            // of seven rows would report row 7.
            int r = row;
            var go = OptionsBtns.GetChild(row);
            if (go.childCount < 3) continue;
            go.GetChild(1).GetComponent<Button>()?.onClick.AddListener(() => OnSetSelection(r, 0));
            go.GetChild(2).GetComponent<Button>()?.onClick.AddListener(() => OnSetSelection(r, 1));
        }
        Bind(t_save?.gameObject, OnSaveButton);
        Bind(t_tutorial?.gameObject, OnLearnHowToPlay);
        Bind(t_support?.gameObject, ShowAssistanceForm);
        Bind(form?.Find("BG/Buttons/Cancel"), HideAssistanceForm);
        Bind(form?.Find("BG/Buttons/Send"), SendAssistanceForm);

        if (t_assistanceForm is { } f)
        {
            f.localPosition = UIManager.IsIPad ? new Vector3(0, -185, 0) : Vector3.Zero;
            f.localScale = UIManager.IsIPhoneX ? new Vector3(2.75f, 2.55f, 1) : UIManager._IsIPhone ? new Vector3(2.55f, 2.55f, 1) : new Vector3(1.9f, 1.9f, 1);
        }
        if (UIManager.IsIPhoneX && t_BG is { } bg)
        {
            // Multiplies the present size, so running Init twice would enlarge the background
            // twice.
            bg.sizeDelta *= 1.22f;
            if (t_sunburstBig is { } sun) sun.anchoredPosition = new Vector2(-1000, 415);
        }
        // The order of these sprites has to match the positions given by TitleIndex.
        titleImages = App.Resources.LoadAll<Sprite>(GameArt.UiFolder + "OptionsTitle");
        // The service is kept in a field so that OnDestroy unsubscribes from the same object it
        // subscribed to here.
        _service = LocalizationService.Instance;
        if (_service is not null) _service.OnChangeLocalization += OnServiceLanguageChanged;
        // The online data may have been processed before this screen existed, and then the event
        // would be missed. If the stored copy is no longer the empty object "{}", the handler is
        // therefore also scheduled directly, after a short delay.
        PlayerDataOnline.On1stOnlineDataProcessed += OnOnlineDataProcessed;
        if (PlayerDataOnline.All[PlayerDataOnline.PSs] != "{}")
            Invoke(nameof(OnOnlineDataProcessed), 0.2f);
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
        else Debug.LogError("NW_GeneralSettings no button at " + (go?.PathFromRoot ?? "a missing object"));
    }

    private LocalizationService? _service;

    /// <summary>A language chosen elsewhere (the flag menu) becomes the options' language too.</summary>
    private void OnServiceLanguageChanged()
    {
        // Stops when the names already agree, as they do after a save from this screen has set
        // LocalizeId first.
        if (LocalizeId == LocalizationService.CurrentLanguage) return;
        OnLanguageChange(LocalizationService.CurrentLanguage);
        // The action -1 means no step: the arrows are only redrawn for the position the language
        // has now.
        SetArrowButtons(RowLanguage, -1);
    }

    /// <summary>
    /// The event on PlayerDataOnline is static and would go on calling a destroyed screen if it
    /// were not removed. Instance is cleared only if it still points here, so a newer screen keeps
    /// its registration.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_service is not null) _service.OnChangeLocalization -= OnServiceLanguageChanged;
        _service = null;
        PlayerDataOnline.On1stOnlineDataProcessed -= OnOnlineDataProcessed;
        if (Instance == this) Instance = null;
    }

    // ---- shown and hidden ----

    protected override void OnEnable()
    {
        // Before Init has set Instance the scene references are still null, so nothing is loaded
        // or shown yet.
        if (Instance != this) return;
        OnLoadOptionSavedByPlayer();
        bool inGame = GameplayManager._IsInGamePlay;
        bool tutorial = GameplayManager._IsLearnHowToPlay;
        // The language is hidden during a game, which matches OnSaveOptions: it does not switch
        // the app's language in gameplay.
        SetShown("Labels/Language", !inGame);
        SetShown("Buttons/Language", !inGame);
        t_tutorial?.gameObject.SetActive(!inGame);
        SetShown("Labels/Manual Sorting", !tutorial);
        SetShown("Buttons/Manual Sorting", !tutorial);
        SetShown("Labels/CurvedCards", !tutorial);
        SetShown("Buttons/CurvedCards", !tutorial);
        // The trill value is read from and written to the server copy alone, so its row is shown
        // only to a logged-in player.
        bool online = pf_LoginCtrl.onlinePlayerIsLoggedIn;
        SetShown("Buttons/Trill", online);
        SetShown("Labels/Trill", online);
        BatteryLevel.instance?.RepositionGoOn("");
        t_save?.gameObject.SetActive(true);
        OptionsHolder?.SetActive(true);
        AnimateSunBurst(120);
        t_assistanceForm?.gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (Instance != this) return;
        AnimateSunBurst_Stop();
        BatteryLevel.instance?.OnChangeWindow();
        t_assistanceForm?.gameObject.SetActive(false);
    }

    private void SetShown(string path, bool shown) => OptionsHolder?.Find(path)?.SetActive(shown);

    // ---- loading and applying ----

    /// <summary>Loads (no login) or takes (logged in) the option values and applies them.</summary>
    public static void OnLoadOptionSavedByPlayer()
    {
        var s = Instance;
        if (s is null || s.IsDestroyed)
        {
            // Before the screen exists only the sound matters.
            UIManager.SetSound(PlayerData.Settings_Sound == 0);
            return;
        }
        s.LoadAndApply();
    }

    private void LoadAndApply()
    {
        // While logged in the local keys are not read, because the fields were filled from the
        // server copy by OnOnlineDataProcessed and reading here would overwrite them.
        if (!pf_LoginCtrl.onlinePlayerIsLoggedIn)
        {
            _sound = PlayerData.Settings_Sound;
            _scrnDim = PlayerData.Settings_Dimming;
            _manSort = PlayerData.Settings_ManualSorting;
            // Both speed fields are set together so that the label and the arrows start from the
            // same index.
            _gameSpeed = speedIdx = PlayerData.Settings_GameSpeed;
            CurvedCards = PlayerData.Settings_CurvedCards == "1";
            // The language in use is the one the localization service holds.
            LocalizeId = LocalizationService.CurrentLanguage;
        }
        Apply();
        RefreshRows();
        // In gameplay the language row is hidden, so its label and the title image are left alone.
        if (!GameplayManager._IsInGamePlay) OnLanguageChange(LocalizeId);
    }

    /// <summary>
    /// Turns the stored coding, where 0 is on, into the flags the app uses, and the speed index
    /// into a speed value. Without a UIManager instance only the sound is applied.
    /// </summary>
    private void Apply()
    {
        UIManager.SetSound(_sound == 0);
        if (UIManager.instance is { } ui)
        {
            ui.dimmingScreen = _scrnDim == 0;
            ui.manualCardSorting = _manSort == 0;
            ui.gameSpeed = CONSTS.Convert_GameSpeedIdxToValue(speedIdx);
        }
    }

    /// <summary>
    /// CurvedCards is a flag with true for on, so it is turned round to fit the other switches:
    /// true becomes 0 and shows "On". Language and speed pass -1 to SetArrowButtons because their
    /// position is read from the current value.
    /// </summary>
    private void RefreshRows()
    {
        (int Row, int Value)[] switches =
        {
            (RowSound, _sound), (RowTrill, _trill), (RowDimming, _scrnDim), (RowManualSorting, _manSort), (RowCurved, CurvedCards ? 0 : 1),
        };
        foreach (var (row, value) in switches)
        {
            SetPlain(row, value == 0 ? On : Off);
            SetArrowButtons(row, value);
        }
        SetArrowButtons(RowLanguage, -1);
        SetKey(RowSpeed, SpeedKey(_gameSpeed));
        SetArrowButtons(RowSpeed, -1);
    }

    /// <summary>
    /// An index other than 0 and 2 is labelled medium.
    /// </summary>
    public static string SpeedKey(int index) => index switch { 0 => "txtLow", 2 => "txtFast", _ => "txtMedium" };

    /// <summary>
    /// The number in each key is the position in languageOpts plus one: Italian is at 2 and gives
    /// "localization3". OnSetOtherSelection builds the same keys by that sum, so the list and these
    /// cases must stay in step.
    /// </summary>
    public static string LanguageKey(string language) => language switch
    {
        "Spanish" => "localization4",
        "Italian" => "localization3",
        "Portuguese" => "localization2",
        _ => "localization1",
    };

    /// <summary>Position of a title sprite: 0 Portuguese, 1 English (any other), 2 Italian, 3 Spanish.</summary>
    public static int TitleIndex(string language) => language switch { "Spanish" => 3, "Italian" => 2, "Portuguese" => 0, _ => 1 };

    /// <summary>
    /// Changes only what this screen shows and remembers; the app itself changes language in
    /// OnSaveOptions.
    /// </summary>
    public void OnLanguageChange(string language)
    {
        LocalizeId = language;
        SetKey(RowLanguage, LanguageKey(language));
        OnChangeTitleImg();
    }

    public void OnChangeTitleImg()
    {
        if (OptionsHolder?.Find("TitleImg")?.GetComponent<Image>() is not { } img) return;
        int i = TitleIndex(LocalizeId);
        // With too few sprites loaded the image keeps the one it has.
        if (i < titleImages.Length) img.sprite = titleImages[i];
    }

    // ---- rows ----

    private GameObject? Row(int row) => OptionsBtns is { } b && row >= 0 && row < b.childCount ? b.GetChild(row) : null;

    /// <summary>
    /// Gives null for a missing row, a row with fewer than three children or a child without a
    /// Button, and callers treat that as no arrow.
    /// </summary>
    private Button? Arrow(int row, int child) => Row(row) is { childCount: >= 3 } r ? r.GetChild(child).GetComponent<Button>() : null;

    /// <summary>The value label of a row.</summary>
    public Text? RowLabel(int row) => Row(row) is { childCount: >= 1 } r ? r.GetChild(0).GetComponent<Text>() : null;

    public bool LeftEnabled(int row) => Arrow(row, 1)?.interactable ?? false;
    public bool RightEnabled(int row) => Arrow(row, 2)?.interactable ?? false;

    private void SetPlain(int row, string text)
    {
        // These rows carry no text key: "On" and "Off" stand as they are in every language.
        if (RowLabel(row) is { } t) t.text = text;
    }

    /// <summary>
    /// The key is put on the label's UILocalization, which is added when missing, and the text is
    /// also written at once.
    /// </summary>
    private void SetKey(int row, string key)
    {
        if (RowLabel(row) is not { } t) return;
        var loc = t.GetComponent<UILocalization>() ?? t.gameObject.AddComponent<UILocalization>();
        loc.Key = key;
        t.text = UILocalization.ParceText(LocalizationService.sGetTextByKey(key));
    }

    /// <summary>
    /// Turns an arrow action into a move: 0 gives -1, a positive action gives 1 and a negative one
    /// gives 0, which serves for a plain redraw.
    /// </summary>
    private static int Step(int action) => action == 0 ? -1 : action > 0 ? 1 : 0;

    /// <summary>Position of the language in the row: the first entry that contains it, -1 when none does.</summary>
    public static int LanguagePosition(string language)
    {
        // The test is case-sensitive and accepts part of a name: "Ital" gives 2, while "italian"
        // gives -1.
        for (int i = 0; i < languageOpts.Count; i++)
            if (languageOpts[i].Contains(language, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Works out where the press will lead and disables the arrow that would go past the end. For
    /// language and speed it adds the step to the stored value itself, so it must be called before
    /// that value changes.
    /// </summary>
    public void SetArrowButtons(int row, int action)
    {
        var left = Arrow(row, 1);
        var right = Arrow(row, 2);
        if (left is null || right is null) return;
        switch (row)
        {
            case RowSound or RowTrill or RowDimming or RowManualSorting or RowCurved:
                // Here the action is the new value: 1 is off, which leaves only the left arrow to
                // turn it on again. An action of -1 leaves both arrows as they are.
                if (action == 1) { left.interactable = true; right.interactable = false; }
                else if (action == 0) { left.interactable = false; right.interactable = true; }
                break;
            case RowLanguage:
            {
                // From Italian at 2, the right arrow gives 3, the last language, and the right
                // arrow goes dark. An unknown language counts as -1, so a redraw disables only the
                // left arrow.
                int next = LanguagePosition(LocalizeId) + Step(action);
                left.interactable = right.interactable = true;
                if (next <= 0) left.interactable = false;
                else if (next >= 3) right.interactable = false;
                break;
            }
            case RowSpeed:
            {
                int next = speedIdx + Step(action);
                left.interactable = right.interactable = true;
                // Of the positions 0 to 2 only the middle one leaves both arrows enabled.
                if (next <= 0) left.interactable = false;
                else if (next != 1) right.interactable = false;
                break;
            }
        }
    }

    /// <summary>An arrow press: 0 the left arrow, 1 the right one. Nothing is stored until the player saves.</summary>
    public void OnSetSelection(int row, int action)
    {
        // Comes before the value moves. With speed 0 and the right arrow, next is 1 and both
        // arrows stay enabled; after the move the step would count twice, give 2 and disable the
        // right one.
        SetArrowButtons(row, action);
        switch (row)
        {
            case RowSound or RowTrill or RowDimming or RowManualSorting or RowCurved:
                if (action is 0 or 1) SetPlain(row, action == 0 ? On : Off);
                // The curved row sets no field here; its choice stays in the state of its arrows
                // until OnSaveButton reads it.
                if (row == RowSound) _sound = action;
                else if (row == RowTrill) _trill = action;
                else if (row == RowDimming) _scrnDim = action;
                else if (row == RowManualSorting) _manSort = action;
                break;
            case RowLanguage or RowSpeed:
                OnSetOtherSelection(row, action == 0 ? -1 : 1);
                break;
        }
    }

    public void OnSetOtherSelection(int row, int step)
    {
        if (row == RowSpeed)
        {
            // A step outside 0 to 2 is dropped before the label or the index is touched, so the
            // two cannot drift apart.
            int next = speedIdx + step;
            if (next is < 0 or > 2) return;
            SetKey(RowSpeed, SpeedKey(next));
            speedIdx = next;
        }
        else if (row == RowLanguage)
        {
            // A language missing from the list has position -1, so a step to the right lands on 0,
            // English, and a step to the left is refused.
            int next = LanguagePosition(LocalizeId) + step;
            if (next is < 0 or > 3) return;
            SetKey(RowLanguage, "localization" + (next + 1).ToString(CultureInfo.InvariantCulture));
            LocalizeId = languageOpts[next];
        }
    }

    // ---- saving ----

    /// <summary>The Save button: curved hands follow the row's arrows, then everything is stored.</summary>
    public void OnSaveButton()
    {
        // An enabled right arrow means that "On" is chosen, since SetArrowButtons disables it for
        // off. If the button is not found the current value stays.
        CurvedCards = OptionsBtns?.Find("CurvedCards/right")?.GetComponent<Button>()?.interactable ?? CurvedCards;
        OnSaveOptions(true, true);
    }

    /// <summary>The server-side copy of the values in force, every key in its order.</summary>
    public JObject OnlineCopy()
    {
        var ui = UIManager.instance;
        // Paired with OnlineKeys by position alone, so a key added there needs its value at the
        // same place here. The speed, for example, is fourth in both.
        string[] values =
        {
            Num(_sound), Num(_scrnDim), Num(_manSort), Num(speedIdx), Num(_trill), LocalizeId,
            Num(ui?.currentCardFronts ?? DefaultCardFronts), Num(ui?.currentCardBacks ?? DefaultCardBacks), CurvedCards ? "1" : "0",
        };
        var o = new JObject();
        for (int i = 0; i < OnlineKeys.Count; i++) o.Add(OnlineKeys[i], values[i]);
        return o;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first argument asks for the server copy to be written, which also needs a login; the
    /// local keys are written in either case.
    /// </summary>
    public void OnSaveOptions(bool _isNOTGenOptionsSavedInDB, bool _showPopup)
    {
        if (_isNOTGenOptionsSavedInDB && pf_LoginCtrl.onlinePlayerIsLoggedIn)
            PlayerDataOnline.Player_Settings = OnlineCopy();

        PlayerData.Settings_Sound = _sound;
        PlayerData.Settings_LocalizeId = LocalizeId;
        PlayerData.Settings_Dimming = _scrnDim;
        PlayerData.Settings_ManualSorting = _manSort;
        // Brings the label's index up to the one the arrows moved; otherwise RefreshRows would
        // draw the old speed for a logged-in player.
        _gameSpeed = speedIdx;
        PlayerData.Settings_GameSpeed = speedIdx;
        PlayerData.Settings_CurvedCards = CurvedCards ? "1" : "0";

        if (GameplayManager._IsIn_Multi) GameNetwork.RefreshAlarmsRoomProps();
        // A name the text table does not know (a bad server copy) would blank every text: the app keeps its language.
        if (!GameplayManager._IsInGamePlay && languageOpts.Contains(LocalizeId))
        {
            // LangsManager makes the switch when it exists; the localization service is set
            // directly only without it.
            if (LangsManager.Instance is { } langs) langs.SetLanguage(LocalizeId);
            else if (LocalizationService.Instance is { } svc) svc.Localization = LocalizeId;
            if (UIManager.instance?.LobbyScreen?.Find("Customize Table") is { activeInHierarchy: true })
                CustomizeTable.OnChangeTitleImage(LocalizeId);
            SearchPlayers.OnChangeTitleImage(LocalizeId);
        }
        // Must follow both the local writes and the language switch. For a player who is not
        // logged in it reads those keys back and takes LocalizeId from the service, so running it
        // earlier would bring the old values back.
        LoadAndApply();
        GameplayManager.RefreshGameSettings();
        if (_showPopup) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtChangesHasBeenSaved"));
    }

    // ---- the server-side copy ----

    /// <summary>Takes the server-side copy after a login; a copy that lacks a key is written back whole.</summary>
    public void OnOnlineDataProcessed()
    {
        var ui = UIManager.instance;
        try
        {
            var o = PlayerDataOnline.Player_Settings;
            // A key missing from the copy falls back to the locally stored value, for this option
            // and the next two.
            _sound = Int(o, "GenS_S", PlayerData.Settings_Sound);
            _scrnDim = Int(o, "GenS_Dim", PlayerData.Settings_Dimming);
            _manSort = Int(o, "GenS_MS", PlayerData.Settings_ManualSorting);
            // An index beyond its list would leave the screen unable to change it, and be uploaded back:
            // such a value is ignored and the local one stays.
            var ignored = new List<string>();
            // Two fallbacks apply: a missing key takes the stored speed, while an index such as 5
            // is noted in the ignored list and leaves speedIdx as it was.
            _gameSpeed = speedIdx = InRange(Int(o, "GenS_GS", PlayerData.Settings_GameSpeed), "GenS_GS", 0, 2, speedIdx, ignored);
            // With no local key to fall back on, a missing trill counts as 1, off.
            _trill = Int(o, "GenS_T", 1);
            // The name is not compared with languageOpts here; OnSaveOptions does that before it
            // switches the app.
            LocalizeId = o.TryGetValue("GenS_L", out var l) ? (string?)l ?? LocalizationService.CurrentLanguage : LocalizationService.CurrentLanguage;
            CurvedCards = (o.TryGetValue("GenS_CC", out var cc) ? (string?)cc : "1") == "1";
            int fronts = InRange(Int(o, "CRTBL_CF", DefaultCardFronts), "CRTBL_CF", 0, UIManager.FaceStyleCount - 1, ui?.currentCardFronts ?? DefaultCardFronts, ignored);
            if (ui is not null) ui.currentCardFronts = fronts;
            // Each back style takes two sprites: ten sprites make five styles, 0 to 4. Before the
            // sprites are there the count is 3, just enough to accept the default back 2.
            int backStyles = ui is { allCardBackSprites.Length: >= 2 } ? ui.allCardBackSprites.Length / 2 : DefaultCardBacks + 1;
            int backs = InRange(Int(o, "CRTBL_CB", DefaultCardBacks), "CRTBL_CB", 0, backStyles - 1, ui?.currentCardBacks ?? DefaultCardBacks, ignored);
            if (ui is not null) ui.currentCardBacks = backs;
            if (ignored.Count > 0)
                App.Log.Warning("OnOnlineDataProcessed NW_GSettings the server copy holds values out of range; the local ones stay: " + string.Join(", ", ignored));
            LoadCardSprites(fronts, backs);
            // Checked after the values are taken, so an incomplete copy is written back with the
            // fallbacks filled in, while a complete one is saved only locally. No popup appears,
            // as the player did not press Save.
            bool complete = OnlineKeys.All(o.ContainsKey);
            OnSaveOptions(!complete, false);
        }
        catch (Exception e)
        {
            // Reached, for example, when Int meets text that is no whole number. Fields read
            // before that point keep their new values, the save is skipped and the default card
            // styles are loaded.
            LoadCardSprites(DefaultCardFronts, DefaultCardBacks);
            App.Log.Error("OnOnlineDataProcessed NW_GSettings e: " + e);
        }
    }

    /// <summary>
    /// Both bounds are included. A refused value is recorded as key=value for the single warning
    /// that the caller logs.
    /// </summary>
    private static int InRange(int value, string key, int min, int max, int local, List<string> ignored)
    {
        if (value >= min && value <= max) return value;
        ignored.Add(key + "=" + value.ToString(CultureInfo.InvariantCulture));
        return local;
    }

    /// <summary>
    /// Only a missing key gives the fallback; a null or unreadable value throws and ends in the
    /// caller's catch.
    /// </summary>
    private static int Int(JObject o, string key, int fallback)
        => o.TryGetValue(key, out var v) ? int.Parse((string?)v ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : fallback;

    /// <summary>A styled online table keeps its own styles; otherwise the given ones, without changing the current values.</summary>
    private static void LoadCardSprites(int fronts, int backs)
    {
        if (UIManager.instance is not { } ui) return;
        // An online table whose Card text is not empty decides the styles. Its values are text,
        // and one that cannot be parsed becomes the default style.
        if (GameplayManager._IsIn_Multi && GameNetwork.Card.Length > 0)
        {
            ui.LoadCardsFronts(ParseOr(GameNetwork.Card, DefaultCardFronts), false);
            ui.LoadCardsBacks(ParseOr(GameNetwork.CardDeck, DefaultCardBacks), false);
            return;
        }
        ui.LoadCardsFronts(fronts, false);
        ui.LoadCardsBacks(backs, false);
    }

    /// <summary>
    /// Unlike Int, this gives the fallback for unreadable text instead of throwing.
    /// </summary>
    private static int ParseOr(string s, int fallback) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Hides the options, then the side menu reopens the panel it showed last and closes its strip.</summary>
    public void onBack()
    {
        // Deactivating the screen brings on OnDisable, which stops the sunburst and closes the
        // support form.
        gameObject.SetActive(false);
        MenuMngr_SideMenu.instance?.ShowLastSettingMenu();
        MenuMngr_SideMenu.instance?.Close();
    }

    public void LoadCardsFronts(int style) => UIManager.instance?.LoadCardsFronts(style, true);
    public void LoadCardsBacks(int style) => UIManager.instance?.LoadCardsBacks(style, true);

    // ---- learn to play ----

    public void OnLearnHowToPlay()
    {
        // Takes the same route into a game as the single-player menu, but with fixed arguments,
        // such as four players and GameRule_Ita, instead of the player's choices.
        GameplayManager.Instance?.LoadSinglePlayerGame();
        PhotonChatManager.Disconnect(true);
        var target = Mngr_GameUI_SP.instance?.gameObject;
        ScreenFade.Fade(UIManager.AllMainMenus, target, () =>
            Game_SP.instance?.NewGame(4, false, false, CONSTS.GameRule_Ita, 1005, true, 2, false, false, 1, false, false));
    }

    // ---- support ----

    public void ShowAssistanceForm()
    {
        if (af_nname is { } n)
        {
            // A logged-in player's nickname is filled in and locked; others may edit it.
            n.text = pf_playerAccountMngr.myNickname;
            n.interactable = !pf_LoginCtrl.onlinePlayerIsLoggedIn;
        }
        if (af_email is { } e) e.text = PlayerData.REM_email;
        if (af_subject is { } s) s.text = "";
        if (af_message is { } m) m.text = "";
        t_assistanceForm?.gameObject.SetActive(true);
    }

    /// <summary>The first failing check of the form, or null when it may be sent.</summary>
    public static string? AssistanceFormError(string nickname, string email, string message)
    {
        // The order decides which message the player sees, since only the first failure is
        // returned. With a valid nickname and email but an empty message, the last check answers.
        // The subject is not checked and may stay empty.
        if (!Helper.IsValidNickname(nickname)) return "txtInvalidNickname";
        if (!TestEmail.IsValidEmail(email)) return "txtInvalidEmailFormat";
        if (nickname.Length == 0 || email.Length == 0 || message.Length == 0) return "txtPleaseCompleteTheRequiredFields";
        return null;
    }

    public void SendAssistanceForm()
    {
        // Tested before the fields are read, so without a connection the form stays open with its
        // text.
        if (!CheckNetwork.IsConnected)
        {
            ErrorPopUp.ShowNoInternet();
            return;
        }
        // Trimming makes a message of nothing but spaces count as empty, so the check below
        // refuses it.
        var nick = (af_nname?.text ?? "").Trim();
        var message = (af_message?.text ?? "").Trim();
        var subject = (af_subject?.text ?? "").Trim();
        var email = af_email?.text ?? "";
        if (AssistanceFormError(nick, email, message) is { } key)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key));
            return;
        }
        // Set before the popup and the request, so both run with the flag on; HideAssistanceForm
        // clears it.
        ErrorPopUp.IsSendingAssistanceReq = true;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSendingRequest...").ToUpper(CultureInfo.CurrentCulture), showOkButton: false);
        PlayerManager.OnSendPlayerAssistance(nick, email, subject, message);
    }

    public static void HideAssistanceForm()
    {
        ErrorPopUp.IsSendingAssistanceReq = false;
        t_assistanceForm?.gameObject.SetActive(false);
    }

    /// <summary>Opens a mail to the support address with the subject.</summary>
    public void OnContactlUs(string subject)
    {
        // An empty address is logged and no mail is opened.
        var to = App.Settings.SupportAddress;
        if (to.Length == 0)
        {
            Debug.LogError("NW_GeneralSettings the support address is not set");
            return;
        }
        // Escaping keeps the subject in one piece within the address: "a & b" becomes
        // "a%20%26%20b", where a bare & would start another parameter.
        App.Os.OpenUrl("mailto:" + to + "?subject=" + Uri.EscapeDataString(subject ?? ""));
    }

    // ---- the background sunburst ----

    public void AnimateSunBurst(float duration)
    {
        // An exception in the animation is logged and goes no further, so OnEnable can finish
        // showing the screen.
        try
        {
            if (t_sunburstBig is not { } sun) return;
            _sunBurst = SunBurstSpin.Start(sun, duration);
        }
        catch (Exception ex) { Debug.LogException("NW_GeneralSettings AnimateSunBurst", ex); }
    }

    public void AnimateSunBurst_Stop()
    {
        try
        {
            if (t_sunburstBig is not { } sun) return;
            SunBurstSpin.Stop(sun, _sunBurst);
            // Dropped so that a later stop is not handed an animation that has already been
            // stopped.
            _sunBurst = null;
        }
        catch (Exception ex) { Debug.LogException("NW_GeneralSettings AnimateSunBurst_Stop", ex); }
    }
}
