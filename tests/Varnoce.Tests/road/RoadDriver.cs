using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// Plays the game as a player would, headless: boots it the way the program does, finds
/// what is on screen by path or by its text, and quick-clicks it (press and release in one
/// frame) at its place on the window, after checking that nothing covers it there. A new
/// screen's road starts from <see cref="ToModeMenu"/> (or <see cref="ToStartMenu"/>) and goes on
/// with <see cref="Click(string)"/>, <see cref="ClickText"/> and <see cref="WaitFor"/>.
/// </summary>
internal sealed class RoadDriver : IDisposable
{
    public const string StartMenu = "New Menu";
    public const string ModeMenu = "New Multiplayer Menu";
    public const string SinglePlayerMenu = "Menu_SinglePlayer";
    public const string Skip = StartMenu + "/" + NW_Menu.SkipButtonName;
    /// <summary>The side menu's strip of the menus: its "Arrow_SideMenu", "SettingsHolder/N" toggles, "BackButton" and "WhatsNew/btn".</summary>
    public const string Strip = "SideMenu/Settings_General";

    private readonly App.Scope _scope;

    /// <summary>A first start, up to the start menu's login buttons.</summary>
    public static RoadDriver ToStartMenu()
    {
        var road = new RoadDriver();
        road.WaitFor(Skip, 30f);
        return road;
    }

    /// <summary>A first start, skipped to the mode menu as a guest.</summary>
    public static RoadDriver ToModeMenu()
    {
        var road = ToStartMenu();
        road.Click(Skip);
        road.WaitFor(ModeMenu);
        return road;
    }

    /// <param name="dataPath">A data folder kept across drivers, for a restart over it.</param>
    /// <param name="keyring">The credential store in place of the desktop's keyring, kept across drivers with the folder.</param>
    public RoadDriver(int width = 1280, int height = 720, Varnoce.Tests.net.BackendDouble? backend = null, string? dataPath = null, IPasswordStore? keyring = null)
    {
        App = new App(new AppOptions { Seed = 5, DataPath = dataPath });
        if (keyring is not null) App.Credentials = keyring;
        App.Log.WriteToConsole = false;
        // The shipped settings, read as the program reads them, but never the player's own folder.
        App.Settings = Settings.LoadDefault(null);
        if (backend is not null)
        {
            App.Settings.Set("ApiBaseUrl", backend.ApiBase);
            App.Settings.Set("SocketServerAddress", backend.Address);
        }
        Host = new HeadlessHost(App, new Vector2(width, height));
        _scope = App.Enter();
        Program.Boot(App);
    }

    public App App { get; }
    public HeadlessHost Host { get; }
    public FakeOperatingSystem Os => (FakeOperatingSystem)App.Os;

    /// <summary>The main canvas (scene "main"), once it is loaded.</summary>
    public GameObject? Canvas => GameObject.FindByName("Canvas");

    public void Frames(int n) => Host.Steps(n);

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Steps frames until the condition holds; fails with <paramref name="what"/> after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 15f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            if (App.HasQuit) break;
            Host.Step();
        }
        Assert.Fail($"Not reached in {maxSeconds} s: {what}" + (App.HasQuit ? " (the app quit)" : ""));
    }

    /// <summary>An object of the canvas by its path below it ("New Menu/Skip Button"), or null.</summary>
    public GameObject? Find(string path) => Canvas?.Find(path);

    /// <summary>Whether the object at a canvas path is shown.</summary>
    public bool Shows(string path) => Find(path) is { activeInHierarchy: true };

    /// <summary>Waits until the object at the path shows and no screen fade runs, then gives it.</summary>
    public GameObject WaitFor(string path, float maxSeconds = 15f)
    {
        Until(() => Shows(path) && !Fading, $"\"{path}\" shows", maxSeconds);
        return Find(path)!;
    }

    private static bool Fading => ScreenFade.instance is { IsDestroyed: false, IsFading: true };

    /// <summary>The shown clickable (button or toggle) whose label reads exactly the text.</summary>
    public GameObject ByText(string text)
    {
        var hits = Clickables(text);
        Assert.True(hits.Count == 1, $"{hits.Count} clickables read \"{text}\"");
        return hits[0];
    }

    /// <summary>Every shown button or toggle whose label reads exactly the text.</summary>
    public List<GameObject> Clickables(string text) => GameObject.FindObjectsOfType<Text>()
        .Where(t => t.text == text && t.isActiveAndEnabled)
        .Select(t => ClickableOf(t.gameObject))
        .OfType<GameObject>()
        .Distinct()
        .ToList();

    private static GameObject? ClickableOf(GameObject go)
    {
        for (var g = go; g is not null; g = g.parent)
            if (g.GetComponent<Button>() is not null || g.GetComponent<Toggle>() is not null) return g;
        return null;
    }

    /// <summary>The window pixel at the middle of an object.</summary>
    public static Vector2 PlaceOf(GameObject go)
    {
        var t = go.transform;
        var c = t.GetWorldCorners();
        var mid = (c[0] + c[2]) / 2f;
        return RectTransformUtility.WorldToScreenPoint(t, new Vector3(mid, 0));
    }

    /// <summary>
    /// Waits for the back end: zero-length frames until the condition holds, bounded by the wall
    /// clock, so the game's timers do not run while the answer travels.
    /// </summary>
    public void UntilServer(Func<bool> condition, string what, double seconds = 180)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Not reached in {seconds} s of wall clock: {what}");
            Host.Step(0f);
            Thread.Yield();
        }
    }

    /// <summary>Clicks the input field at the path and types the text into it, as a player does.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Host.Type(text);
        Host.Step();
    }

    /// <summary>A quick click (press and release in one frame) at the middle of the object at a canvas path.</summary>
    public void Click(string path) => Click(WaitFor(path));

    /// <summary>A quick click on the shown button or toggle labelled with the text.</summary>
    public void ClickText(string text) => Click(ByText(text));

    /// <summary>A quick click at the middle of an object; fails when something else lies over it there.</summary>
    public void Click(GameObject target)
    {
        var at = PlaceOf(target);
        var top = EventSystem.current!.RaycastAt(at).FirstOrDefault().gameObject;
        Assert.True(top is not null && (top == target || top.IsChildOf(target)),
            $"\"{PathOf(target)}\" is covered at {at} by \"{(top is null ? "nothing" : PathOf(top))}\"");
        ClickAt(at);
    }

    /// <summary>A quick click at a window pixel, then one frame more for what it started.</summary>
    public void ClickAt(Vector2 at)
    {
        App.Input.MovePointer(at);
        App.Input.PressPointer(at);
        App.Input.ReleasePointer(at);
        Host.Step();
        Host.Step();
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var g = go; g is not null && g.name != "Canvas"; g = g.parent) parts.Add(g.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The text shown by the label at a canvas path.</summary>
    public string TextAt(string path) => Find(path)?.GetComponentInChildren<Text>()?.text ?? "";

    public IEnumerable<string> Errors => App.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }
}
