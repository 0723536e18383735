using System.Collections;

namespace Engine.UI;

/// <summary>
/// The screens' transition: a full-window overlay above every canvas darkens (fade out), the
/// source screens hide, the targets show, the follow-up runs, and the overlay clears (fade
/// in). Input is blocked while it runs. A new fade first completes the one in progress, so no
/// switch or follow-up is lost.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    private static readonly AppLocal<ScreenFade?> _instance = new();

    private Image? _overlay;
    private Coroutine? _running;
    private Action? _finishNow;

    /// <summary>Seconds of each half of a fade.</summary>
    public float halfDuration { get; set; } = 0.25f;
    public Color fadeColor { get; set; } = Color.black;

    public bool IsFading => _running is { IsDone: false };

    /// <summary>The app's fade, made on first use on its own root canvas.</summary>
    public static ScreenFade instance
    {
        get
        {
            var f = _instance.Value;
            if (f is { IsDestroyed: false }) return f;
            var go = new GameObject("ScreenFade");
            GameObject.DontDestroyOnLoad(go);
            var canvas = go.AddComponent<Canvas>();
            canvas.sortingLayerName = "AboveAll";
            canvas.sortingOrder = short.MaxValue;
            f = go.AddComponent<ScreenFade>();
            _instance.Value = f;
            return f;
        }
    }

    protected internal override void Awake()
    {
        var go = new GameObject(App, "Overlay", gameObject);
        go.transform.Stretch();
        _overlay = go.AddComponent<Image>();
        _overlay.color = fadeColor.WithAlpha(0);
        go.SetActive(false);
    }

    /// <summary>Fades from one screen to another.</summary>
    public static void Fade(GameObject? from, GameObject? to, Action? then = null, bool dim = true)
        => instance.Run(from is null ? Array.Empty<GameObject>() : new[] { from }, to is null ? Array.Empty<GameObject>() : new[] { to }, then, dim);

    /// <summary>Fades from a list of screens to one or more targets.</summary>
    public static void Fade(IEnumerable<GameObject?> from, IEnumerable<GameObject?> to, Action? then = null, bool dim = true)
        => instance.Run(from.OfType<GameObject>().ToArray(), to.OfType<GameObject>().ToArray(), then, dim);

    public static void Fade(IEnumerable<GameObject?> from, GameObject? to, Action? then = null, bool dim = true)
        => Fade(from, to is null ? Array.Empty<GameObject>() : new[] { to }, then, dim);

    /// <summary>Starts a fade; without dimming the overlay stays clear but the order and timing are the same.</summary>
    public void Run(GameObject[] from, GameObject[] to, Action? then, bool dim = true)
    {
        CompleteRunning();
        _running = StartCoroutine(Routine(from, to, then, dim));
    }

    private void CompleteRunning()
    {
        var finish = _finishNow;
        _finishNow = null;
        if (_running is { IsDone: false } r) StopCoroutine(r);
        _running = null;
        finish?.Invoke();
        SetAlpha(0, false);
    }

    private IEnumerator Routine(GameObject[] from, GameObject[] to, Action? then, bool dim)
    {
        bool switched = false;
        void Switch()
        {
            if (switched) return;
            switched = true;
            foreach (var g in from) if (g is { IsDestroyed: false } && !to.Contains(g)) g.SetActive(false);
            foreach (var g in to) if (g is { IsDestroyed: false }) g.SetActive(true);
            try { then?.Invoke(); }
            catch (Exception ex) { App.Log.Exception("ScreenFade", ex); }
        }
        _finishNow = Switch;

        float d = Math.Max(0, halfDuration);
        for (float t = 0; t < d; t += App.Clock.DeltaTime)
        {
            SetAlpha(dim ? t / d : 0, true);
            yield return null;
        }
        SetAlpha(dim ? 1 : 0, true);
        Switch();
        _finishNow = null;
        yield return null;
        for (float t = 0; t < d; t += App.Clock.DeltaTime)
        {
            SetAlpha(dim ? 1 - t / d : 0, true);
            yield return null;
        }
        SetAlpha(0, false);
        _running = null;
    }

    private void SetAlpha(float a, bool blocking)
    {
        if (_overlay is not { IsDestroyed: false } o) return;
        o.color = fadeColor.WithAlpha(Math.Clamp(a, 0, 1));
        o.gameObject.SetActive(blocking);
    }

    /// <summary>The overlay's current opacity (0 when idle).</summary>
    public float OverlayAlpha => _overlay is { gameObject.activeSelf: true } o ? o.color.a : 0f;
}
