using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The loading overlay "LoadingBar": a bar that fills towards 60 % while the app waits and runs
/// to 100 % when the wait ends, a turning burst and a loading text. While it shows before the
/// login has completed, a watchdog resets the login after 15 s and says so.
/// </summary>
public partial class ProgressBar : Behaviour
{
    private static readonly AppLocal<ProgressBar?> _instance = new();
    public static ProgressBar? instance { get => _instance.Value; set => _instance.Value = value; }

    public const float WaitFill = 0.6f;
    public const float FinalFillSeconds = 0.4f;
    public const float BurstTurnSeconds = 10f;
    public const float LoginTimeout = 15f;
    public const float TimeoutNoticeDelay = 0.5f;

    public Slider? slider;
    public GameObject? burst;
    public Text? loadingText;
    public bool callProgressBarOnceBool;
    public float getPreviousFillingPercent;
    public float loginTime;
    public float sessionTimeoutCounter = LoginTimeout;

    /// <summary>The overlay's object is active.</summary>
    public static bool IsShowingLoadingBar => instance is { IsDestroyed: false } p && p.gameObject.activeInHierarchy;

    protected override void Awake()
    {
        instance = this;
        FindParts();
    }

    /// <summary>Called once by the frame's set-up.</summary>
    public void Init()
    {
        instance = this;
        FindParts();
        if (burst is not null) burst.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
    }

    private void FindParts()
    {
        slider ??= gameObject.FindDeep("Slider")?.GetComponent<Slider>() ?? GetComponentInChildren<Slider>(true);
        burst ??= gameObject.Find("ImgHolder/burst");
        loadingText ??= gameObject.Find("Loading")?.GetComponent<Text>();
    }

    private float Value
    {
        get => slider?.value ?? 0f;
        set { if (slider is not null) slider.value = value; }
    }

    public void Show()
    {
        if (burst is not null)
        {
            Tween.Kill(burst);
            Tween.RotateBy(burst, -360f, BurstTurnSeconds).SetLoops(-1, LoopType.Restart);
        }
        callProgressBarOnceBool = false;
        CancelInvoke(nameof(FinishHide));
        bool stillUp = gameObject.activeInHierarchy;
        gameObject.SetActive(true);
        // Shown again during a hide's final fill the object never went down, so it is not
        // enabled afresh; the login still needs its watchdog.
        if (stillUp) StartWatchdog();
        Tween.Kill(gameObject);
        float from = Value > 0f ? Value : 0f;
        int seconds = Engine.Random.Range(2, 5);
        Tween.Value(gameObject, from, WaitFill, seconds, v => Value = v);
    }

    public void Hide()
    {
        Tween.Kill(gameObject);
        float start = callProgressBarOnceBool ? Value : WaitFill;
        callProgressBarOnceBool = true;
        getPreviousFillingPercent = start;
        if (gameObject.activeInHierarchy)
        {
            Value = start;
            Tween.Value(gameObject, start, 1f, FinalFillSeconds, v => Value = v);
            // The overlay goes down by a timer, not at the fill's end: a table's rebuild stops
            // every tween at once, and the overlay would stay up over the table for good.
            CancelInvoke(nameof(FinishHide));
            Invoke(nameof(FinishHide), FinalFillSeconds);
        }
        else Value = 0f;
        if (burst is not null) Tween.Kill(burst);
        loginTime = 0f;
        CancelInvoke(nameof(LoginWatchdog));
    }

    /// <summary>The end of a hide: the overlay down and its bar empty for the next time.</summary>
    public void FinishHide()
    {
        Tween.Kill(gameObject);
        gameObject.SetActive(false);
        Value = 0f;
    }

    protected override void OnEnable()
    {
        loginTime = 0f;
        FindParts();
        if (loadingText is not null)
            loadingText.text = LocalizationService.sGetTextByKey(GameplayManager._IsIn_Multi ? "txtReloadingYourGame..." : "txtLoading...");
        StartWatchdog();
    }

    private void StartWatchdog()
    {
        if (IsInvoking(nameof(LoginWatchdog)) || pf_AuthenticationCtrl.IsLoginProcessDone) return;
        sessionTimeoutCounter = LoginTimeout;
        InvokeRepeating(nameof(LoginWatchdog), 1f, 1f);
    }

    /// <summary>Once a second while the overlay shows before the login has completed.</summary>
    public void LoginWatchdog()
    {
        loginTime += 1f;
        if (!gameObject.activeInHierarchy)
        {
            loginTime = 0f;
            CancelInvoke(nameof(LoginWatchdog));
            return;
        }
        if (loginTime < sessionTimeoutCounter) return;
        loginTime = 0f;
        CancelInvoke(nameof(LoginWatchdog));
        if (pf_AuthenticationCtrl.IsLoginProcessDone) return;
        pf_LoginCtrl.FullPlayerReset();
        LoadingSpinnerCall.Hide("session timeout");
        Invoke(nameof(ShowSessionTimeout), TimeoutNoticeDelay);
    }

    public void ShowSessionTimeout()
        => ErrorPopUp.ShowWarning(LocalizationService.sGetTextByKey("txtSessionTimeout"), false, null, true, true);
}
