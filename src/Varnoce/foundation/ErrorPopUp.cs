using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The app's one message popup, drawn above every screen: messages with an OK button,
/// warnings, questions, the no-internet notice, a locked message on the loading panel and a
/// toast from the right. There is no queue: each call replaces what the popup showed.
/// </summary>
public partial class ErrorPopUp : Behaviour
{
    public const string AboveAll = "AboveAll";
    public const string DefaultLayer = "Default";
    public const int TopSortingOrder = 32766;

    private static readonly AppLocal<ErrorPopUp?> _instance = new();
    private static readonly AppLocal<RectTransform?> _mainErrorPopUp = new();
    private static readonly AppLocal<Text?> _errorText = new();
    private static readonly AppLocal<GameObject?[]> _yesNoButton = new(() => new GameObject?[2]);
    private static readonly AppLocal<bool> _isSendingAssistanceReq = new();
    private static readonly AppLocal<bool> _isNewGameClicked = new();

    public static ErrorPopUp? instance { get => _instance.Value; set => _instance.Value = value; }
    public static RectTransform? MainErrorPopUp { get => _mainErrorPopUp.Value; set => _mainErrorPopUp.Value = value; }
    public static Text? errorText { get => _errorText.Value; set => _errorText.Value = value; }
    public static GameObject?[] YesNoButton => _yesNoButton.Value;

    /// <summary>Set while the support form's request is sent; the popup then refuses to close.</summary>
    public static bool IsSendingAssistanceReq { get => _isSendingAssistanceReq.Value; set => _isSendingAssistanceReq.Value = value; }

    /// <summary>Set by the score screen's new-game button; <see cref="Hide(bool)"/> then closes only when forced.</summary>
    public static bool IsNewGameClicked { get => _isNewGameClicked.Value; set => _isNewGameClicked.Value = value; }

    /// <summary>The loading panel that <see cref="LockedPopup"/> writes on; the frame's own when set.</summary>
    public RectTransform? loadingPanel;

    private Canvas? _canvas;
    private GameObject? _holder, _bg, _redBorder, _xMark, _warnMark, _okay, _yesNo, _yesNoCancel, _report;
    private Button? _background, _okButton;
    private GameObject? _toastLayer, _toast;
    private Text? _toastText;

    private const string AutoHideTimer = "AutoHide";

    protected override void Awake()
    {
        instance = this;
        var main = gameObject.Find("ErrorPopUp");
        MainErrorPopUp = main?.transform;
        _canvas = main?.GetComponent<Canvas>();
        _background = main?.GetComponent<Button>();
        _holder = gameObject.Find("ErrorPopUp/Holder");
        errorText = _holder?.FindDeep("errorText")?.GetComponent<Text>();
        _bg = gameObject.Find("ErrorPopUp/Holder/BG");
        _redBorder = gameObject.Find("ErrorPopUp/Holder/BG/RedBorder");
        _xMark = gameObject.Find("ErrorPopUp/Holder/xMark");
        _warnMark = gameObject.Find("ErrorPopUp/Holder/warnMark");
        _okay = gameObject.Find("ErrorPopUp/Holder/OkayBtn");
        _okButton = _okay?.GetComponent<Button>();
        _yesNo = gameObject.Find("ErrorPopUp/Holder/YesNo_Buttons");
        _yesNoCancel = gameObject.Find("ErrorPopUp/Holder/YesNoCancel_Buttons");
        _report = gameObject.Find("ErrorPopUp/Holder/ReportBtns");
        YesNoButton[0] = _yesNo is { childCount: > 0 } ? _yesNo.GetChild(0) : null;
        YesNoButton[1] = _yesNo is { childCount: > 1 } ? _yesNo.GetChild(1) : null;
        _toastLayer = gameObject.Find("NotificationPopUp");
        _toast = gameObject.Find("NotificationPopUp/Holder");
        _toastText = _toast?.Find("BG/Text")?.GetComponent<Text>();
        if (MainErrorPopUp is null || errorText is null || _holder is null)
            Debug.LogError("ErrorPopUp the popup layer, its dialog or its message label is missing");

        _okButton?.onClick.AddListener(HideAction);
        _background?.onClick.AddListener(HideAction);
        if (_report is { childCount: > 1 } && _report.GetChild(1).GetComponent<Button>() is { } close) close.onClick.AddListener(HideAction);
        BindReport();
        _toast?.GetComponent<Button>()?.onClick.AddListener(OnToastTapped);

        if (UIManager.IsIPad)
        {
            if (_holder is not null) _holder.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
            if (LoadingPanelHolder is { } h) h.localScale = new Vector3(0.75f, 0.75f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static void HideAction() => Hide();

    private RectTransform? LoadingPanel => UIManager.instance?.LoadingPopup ?? loadingPanel;

    private RectTransform? LoadingPanelHolder => LoadingPanel?.gameObject.Find("Holder")?.transform;

    // ---- shared steps ----

    /// <summary>Whether an open side-menu panel (any but Chat and Rules) pushes the dialog aside.</summary>
    public static bool SideMenuShifts(int activeIdx) => activeIdx is (>= 0 and <= 5) or (>= 7 and <= 11);

    public static readonly Vector2 ShiftedPosition = new(85, 0);

    private static void SideMenuShift(RectTransform? holder)
    {
        if (holder is not null && SideMenuShifts(MenuMngr_SideMenu.activeIdx)) holder.anchoredPosition = ShiftedPosition;
    }

    private static string Txt(string key) => LocalizationService.sGetTextByKey(key);

    private void SetLayer(string layer)
    {
        if (_canvas is not null) _canvas.sortingLayerName = layer;
    }

    /// <summary>Every new popup replaces the shown one, including one waiting to hide itself.</summary>
    private void Replace() => CancelInvoke(AutoHideTimer);

    private static void ClearActions(Button? b) => b?.onClick.RemoveAllListeners();

    /// <summary>Click, close, then the caller's action; shared by both buttons so it runs at most once.</summary>
    private static Action CloseThen(Action? action)
    {
        var pending = action;
        return () =>
        {
            SoundManager.PlayClickSound();
            Hide();
            var a = pending;
            pending = null;
            a?.Invoke();
        };
    }

    private void showButtons(string set)
    {
        _okay?.SetActive(set is not ("2" or "3"));
        _yesNo?.SetActive(set == "2");
        _yesNoCancel?.SetActive(set == "3");
        _report?.SetActive(false);
        MainErrorPopUp?.gameObject.SetActive(true);
        SetLayer(AboveAll);
    }

    // ---- message kinds ----

    /// <summary>A message with an OK button (and optionally the red x mark).</summary>
    public static void ShowError(string text, bool confirmation = false, Action? okAction = null, bool showXmark = false, bool showOkButton = true, bool setToDefaultSortLayer = false)
    {
        var p = instance;
        if (p is null)
        {
            // Before scene "main" exists the message cannot show; it is logged instead of lost.
            App.Current.Log.Info("ErrorPopUp: " + text);
            return;
        }
        p.Replace();
        if (p._canvas is not null) p._canvas.sortingOrder = TopSortingOrder;
        if (errorText is not null) errorText.text = text ?? "";
        p._xMark?.SetActive(showXmark);
        p._warnMark?.SetActive(false);
        p.Message(confirmation, okAction, "ErrorPopUp");
        p.showButtons("1");
        p._okay?.SetActive(showOkButton);
        p.SetLayer(setToDefaultSortLayer ? DefaultLayer : AboveAll);
    }

    /// <summary>A message with the warning mark.</summary>
    public static void ShowWarning(string text, bool confirmation = false, Action? okAction = null, bool showWarning = true, bool showOkButton = true)
    {
        var p = instance;
        if (p is null)
        {
            App.Current.Log.Info("ErrorPopUp: " + text);
            return;
        }
        p.Replace();
        if (errorText is not null) errorText.text = text ?? "";
        p._warnMark?.SetActive(showWarning);
        p.Message(confirmation, okAction, "default");
        p.showButtons("1");
        p._okay?.SetActive(showOkButton);
        p.SetLayer(AboveAll);
    }

    private void Message(bool confirmation, Action? okAction, string hideReason)
    {
        ClearActions(_background);
        ClearActions(_okButton);
        SideMenuShift(_holder?.transform);
        if (confirmation) return;
        if (ProgressBar.IsShowingLoadingBar) LoadingSpinnerCall.Hide(hideReason);
        var act = CloseThen(okAction);
        _background?.onClick.AddListener(act);
        _okButton?.onClick.AddListener(act);
    }

    /// <summary>Opens the popup for a question: no warning mark, the text shown, and no OK or background action left.</summary>
    private static ErrorPopUp? OpenQuestion(string text)
    {
        var p = instance;
        if (p is null) return null;
        p.Replace();
        p._warnMark?.SetActive(false);
        SideMenuShift(p._holder?.transform);
        if (errorText is not null) errorText.text = text ?? "";
        // An OK or background action of an earlier message must never answer a question.
        ClearActions(p._background);
        ClearActions(p._okButton);
        return p;
    }

    /// <summary>A yes/no question. Its background does nothing: the question wants an answer.</summary>
    public static void ShowOptions(string text, Action? yesAction, Action? noAction)
    {
        var p = OpenQuestion(text);
        if (p is null) return;
        for (int i = 0; i < 2; i++)
        {
            YesNoButton[i]?.SetActive(true);
            ClearActions(YesNoButton[i]?.GetComponent<Button>());
        }
        p._okay?.SetActive(false);
        YesNoButton[0]?.GetComponent<Button>()?.onClick.AddListener(CloseThen(yesAction));
        YesNoButton[1]?.GetComponent<Button>()?.onClick.AddListener(CloseThen(noAction));
        p._yesNoCancel?.SetActive(false);
        p._yesNo?.SetActive(true);
        p.showButtons("2");
    }

    /// <summary>A question with three answers, labelled by the caller (already localized) or "Yes", "No" and "Cancel".</summary>
    public static void ShowThreeOptions(string text, Action? yesAction, Action? noAction, Action? cancelAction, string? yesText = null, string? noText = null, string? cancelText = null)
    {
        var p = OpenQuestion(text);
        if (p is null) return;
        (string Name, Action? Action, string Label)[] answers =
        {
            ("Yes", yesAction, yesText ?? Txt("txtYes")), ("No", noAction, noText ?? Txt("txtNo")), ("Cancel", cancelAction, cancelText ?? Txt("txtCancel")),
        };
        foreach (var (name, action, label) in answers)
        {
            var b = p._yesNoCancel?.Find(name);
            if (b?.GetComponent<Button>() is not { } button) continue;
            ClearActions(button);
            button.onClick.AddListener(CloseThen(action));
            if (b.Find("Text")?.GetComponent<Text>() is { } t) t.text = label;
        }
        p.showButtons("3");
    }

    /// <summary>A message without buttons that closes itself after <paramref name="seconds"/>.</summary>
    public static void ShowAutoHide(string text, float seconds)
    {
        var p = instance;
        if (p is null) return;
        ShowError(text, false, null, false, false, false);
        p.Invoke(AutoHideTimer, () => Hide(), Math.Max(0f, seconds));
    }

    /// <summary>The no-internet notice; leaves the quit question alone. It closes with its OK.</summary>
    public static void ShowNoInternet()
    {
        var p = instance;
        if (p is null) return;
        if (errorText is not null && errorText.text == Txt("txtAresureyouwanttoquitthegame?")) return;
        p.Replace();
        if (errorText is not null) errorText.text = Txt("txtNoInternetConnection");
        LoadingSpinnerCall.Hide("default");
        ClearActions(p._background);
        ClearActions(p._okButton);
        p._okButton?.onClick.AddListener(CloseThen(null));
        p._okay?.SetActive(true);
        p._yesNo?.SetActive(false);
        p._yesNoCancel?.SetActive(false);
        MainErrorPopUp?.gameObject.SetActive(true);
        p.SetLayer(AboveAll);
    }

    /// <summary>Shows or hides a message on the loading panel; the panel has no button of its own.</summary>
    public static void LockedPopup(string text, bool showPopup, bool showButton)
    {
        var p = instance;
        var panel = p?.LoadingPanel;
        if (panel is null) return;
        SideMenuShift(p!.LoadingPanelHolder);
        panel.gameObject.SetActive(showPopup);
        if (panel.gameObject.Find("Holder/errorText")?.GetComponent<Text>() is { } label) label.text = text ?? "";
    }

    /// <summary>Clears the pending flags and puts the loading panel back in the middle.</summary>
    public static void ResetLoading()
    {
        var p = instance;
        p?._okay?.SetActive(true);
        IsNewGameClicked = false;
        IsSendingAssistanceReq = false;
        if (UserInfo_SideMenu.instance?.AddFriend is { } add) add.interactable = true;
        if (p?.LoadingPanelHolder is { } h) h.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Closes the popup unless a support request is being sent.</summary>
    public static void Hide()
    {
        var p = instance;
        if (p is null) return;
        if (!IsSendingAssistanceReq) p.Close();
        p.SetLayer(AboveAll);
    }

    /// <summary>Closes the popup when forced, or when neither a support request nor a new game is pending.</summary>
    public static void Hide(bool forceHide)
    {
        var p = instance;
        if (p is null) return;
        if (forceHide || (!IsSendingAssistanceReq && !IsNewGameClicked)) p.Close();
        p.SetLayer(AboveAll);
    }

    private void Close()
    {
        CancelInvoke(AutoHideTimer);
        MainErrorPopUp?.gameObject.SetActive(false);
        _redBorder?.SetActive(false);
        _yesNoCancel?.SetActive(false);
        if (_holder is not null) _holder.transform.anchoredPosition = Vector2.Zero;
        _xMark?.SetActive(false);
        _warnMark?.SetActive(false);
        if (errorText is not null) errorText.text = "";
    }

    /// <summary>The popup shows.</summary>
    public static bool Showing() => instance is not null && MainErrorPopUp is { } m && m.gameObject.activeSelf;

    /// <summary>The message the popup shows now.</summary>
    public static string _ErrorText() => errorText?.text ?? "";

    // ---- toast ----

    public const float ToastInSeconds = 1.5f, ToastOutSeconds = 0.75f;

    public static Vector2 ToastRest => new(0, -20);

    /// <summary>A toast that slides in from the right, stays <paramref name="period"/> seconds and slides out.</summary>
    public static void Notification_ShowRightSide(string text, float period)
    {
        var p = instance;
        if (p?._toast is not { } toast || p._toastLayer is not { } layer) return;
        Tween.Kill(toast);
        foreach (var child in layer.Children.ToArray())
            if (child != toast) GameObject.Destroy(child);
        if (p._toastText is not null) p._toastText.text = text ?? "";
        var t = toast.transform;
        var start = new Vector2(t.rect.width, ToastRest.Y);
        t.anchoredPosition = start;
        toast.SetActive(true);
        layer.SetActive(true);
        Tween.MoveAnchored(toast, ToastRest, ToastInSeconds).SetEase(Ease.OutExpo).OnComplete(() =>
            Tween.MoveAnchored(toast, start, ToastOutSeconds).SetDelay(Math.Max(0f, period)).SetEase(Ease.OutExpo)
                .OnComplete(p.HideToast));
    }

    private void OnToastTapped()
    {
        if (_toast is not { } toast) return;
        Tween.Kill(toast);
        var start = new Vector2(toast.transform.rect.width, ToastRest.Y);
        Tween.MoveAnchored(toast, start, ToastOutSeconds).SetEase(Ease.OutExpo).OnComplete(HideToast);
    }

    private void HideToast()
    {
        _toast?.SetActive(false);
        _toastLayer?.SetActive(false);
    }

    // ---- shake ----

    /// <summary>Shakes the dialog and its OK button sideways.</summary>
    public static void Shake()
    {
        var p = instance;
        if (p is null) return;
        foreach (var go in new[] { p._bg, p._okay })
        {
            if (go is null) continue;
            Tween.Kill(go, complete: true);
            Tween.MoveLocalX(go, go.transform.localPosition.X - 35f, 0.15f).SetEase(Ease.Shake).SetLoops(4);
        }
    }
}
