using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The first scene: makes sure only one copy runs, records this start, plays the intro, picks
/// the language on the very first run and loads scene "main" behind a loading bar.
/// </summary>
public sealed partial class SplashOpening : Behaviour
{
    /// <summary>Seconds from the first frame to the start of the scene load.</summary>
    public float startLoadingIn = 5.5f;

    private bool _stepAside;
    private AsyncOperation? _load;

    /// <summary>True when another copy of the app holds the data folder; this one quits without writing.</summary>
    public bool StepsAside => _stepAside;

    internal AsyncOperation? LoadOperation => _load;
    internal double LoadStartedAt { get; private set; } = double.NaN;
    internal double FirstFrameAt { get; private set; } = double.NaN;

    protected override void Awake()
    {
        if (!CloseOtherGameInstances())
        {
            _stepAside = true;
            return;
        }
        PlayerData.LastAccessTime_long = Helper.UnixTimeNow();
        PlayerPrefs.SetInt("Screenmanager Resolution Height", Screen.height);
        PlayerPrefs.SetInt("Screenmanager Resolution Width", Screen.width);
        // The desktop window is never full screen.
        PlayerPrefs.SetInt("Screenmanager Is Fullscreen mode", 0);
        UIManager.SetScreenOrientation();
        var intro = Find("Intro");
        if (intro is not null)
        {
            // The notch test comes first: a notched tablet is enlarged, not resized.
            if (UIManager.IsIPhoneX) intro.transform.sizeDelta *= 1.22f;
            else if (UIManager.IsIPad) intro.transform.sizeDelta = new Vector2(2100, 1550);
        }
    }

    /// <summary>False (and the app asked to quit) when another copy already runs on this data folder.</summary>
    public bool CloseOtherGameInstances()
    {
        if (SingleInstance.TryAcquire(App)) return true;
        App.Log.Info("SplashOpening another copy of the app is running; this one quits");
        App.Quit();
        return false;
    }

    protected override void OnEnable()
    {
        if (_stepAside) return;
        PlayAnimation();
    }

    protected override void Start()
    {
        if (_stepAside) return;
        FirstFrameAt = App.Clock.Time;
        App.Log.Info($"SplashOpening first frame at {UIManager.StartupSeconds():0.000} s of the process");
        if (Find("Intro") is { } intro) _FillInEffect(intro, 114, 255, 0.3f);
        if (PlayerPrefs.GetInt("1stTime", -1) == -1)
        {
            PlayerPrefs.SetInt("1stTime", 1);
            var service = LocalizationService.Instance;
            if (service is not null) service.Localization = LanguageFor(App.Os.UICulture);
        }
        Invoke(nameof(LoadScene), startLoadingIn);
    }

    /// <summary>The app's language for a system language: Portuguese, Italian, Spanish, else English.</summary>
    public static string LanguageFor(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture)) c = c.Parent;
        return c.TwoLetterISOLanguageName switch
        {
            "pt" => "Portuguese",
            "it" => "Italian",
            "es" => "Spanish",
            _ => "English",
        };
    }

    private GameObject? Find(string path) => gameObject.Find(path);

    // ---- intro ----

    public void PlayAnimation()
    {
        Tween.KillAll();
        Tween.SetCapacity(1280);
        if (Find("Intro/sunburstBig") is { } sun)
        {
            Tween.Scale(sun, new Vector3(1, 1, 1), 1.3f).SetEase(Ease.InOutBack).OnComplete(() =>
                Tween.RotateZ(sun, 180f, 80f).SetLoops(-1, LoopType.Restart));
        }
        Invoke(nameof(showLoadingBar), 0.6f);
        if (Find("Intro/Logo") is { } logo)
        {
            Tween.ScaleX(logo, 0.39f, 1.3f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(OnLogoArrived);
        }
    }

    private void OnLogoArrived()
    {
        if (Find("Intro/sunburstBig") is { } sun) _FillInEffect(sun, 0, 80, 1f);
        AnimateCards();
        if (Find("Intro/shine") is { } shine)
            Tween.Scale(shine, new Vector3(1, 1, 1), 1.3f).SetEase(Ease.OutBack);
        if (Find("Intro/shine2") is { } shine2)
            Tween.Scale(shine2, new Vector3(1, 1, 1), 1.5f).SetEase(Ease.OutBack).OnComplete(FadeStart);
    }

    public void showLoadingBar()
    {
        Find("Opening/Loading")?.SetActive(true);
        SliderObject?.SetActive(true);
    }

    public void AnimateCards()
    {
        if (Find("Intro/Cards_Group") is not { } group) return;
        Tween.Scale(group, new Vector3(0.35f, 0.35f, 1), 0.3f).OnComplete(() =>
        {
            if (group.Find("ace") is { } ace) Tween.MoveLocalX(ace, -310f, 0.7f).SetEase(Ease.InOutQuad);
            if (group.Find("king") is { } king) Tween.MoveLocalX(king, -43f, 0.6f).SetEase(Ease.InOutQuad);
            if (group.Find("jack") is { } jack) Tween.MoveLocalX(jack, 553f, 0.5f).SetEase(Ease.InOutQuad);
        });
    }

    public void FadeStart()
    {
        if (Find("Intro/shine") is { } shine) FadeAlpha(shine, 0.5f, 0.5f).OnComplete(FadeFinished);
    }

    public void FadeFinished()
    {
        if (Find("Intro/shine") is { } shine) FadeAlpha(shine, 1f, 0.5f).OnComplete(FadeStart);
    }

    private static Tweener FadeAlpha(GameObject go, float to, float time)
    {
        var g = go.GetComponent<Graphic>();
        float from = g?.color.a ?? to;
        return Tween.Value(go, from, to, time, a => { if (g is not null) g.color = g.color with { a = a }; });
    }

    /// <summary>Fades an image in or out: white with an alpha of value / 255 at every step.</summary>
    public void _FillInEffect(GameObject target, float from, float to, float time)
    {
        Tween.Value(target, from, to, time, v =>
        {
            if (target.GetComponent<Graphic>() is { } g) g.color = new Color(1f, 1f, 1f, v / 255f);
        });
    }

    // ---- loading ----

    public void LoadScene() => StartCoroutine(AsynchronousLoad(MainScene.Name), nameof(AsynchronousLoad));

    /// <summary>
    /// Drawing and reading the art leaves much of the heap free but still held; once the menu
    /// stands, one compacting collection gives it back to the system. Pictures kept on disk let
    /// their pixels go first: the ones drawn are on the GPU, the rest are read when first drawn.
    /// </summary>
    private static void ReturnLoadingMemory()
    {
        ArtCache.ReleaseKeptPixels();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public IEnumerator AsynchronousLoad(string scene)
    {
        yield return null;
        LoadStartedAt = App.Clock.Time;
        _load = App.Scenes.LoadSceneAsync(scene);
        _load.allowSceneActivation = false;
        while (!_load.isDone)
        {
            float progress = Math.Clamp(_load.progress / 0.9f, 0f, 1f);
            SetBar(progress);
            if (_load.progress >= 0.9f)
            {
                _load.allowSceneActivation = true;
                _load.completed += _ => ReturnLoadingMemory();
                yield break;
            }
            yield return null;
        }
    }
}
