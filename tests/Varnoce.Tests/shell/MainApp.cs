using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

/// <summary>
/// A headless app running scene "main" on a virtual clock, entered on the test's thread so
/// the game's statics resolve to it. The game boots as the real app does, with its drawn art and sounds.
/// </summary>
internal sealed class MainApp : IDisposable
{
    private readonly App.Scope _scope;

    private readonly string? _dataDir;

    /// <param name="store">A data folder of its own with the local store started, as the splash scene starts it.</param>
    /// <param name="keptData">With <paramref name="store"/>: the folder to use instead, kept after the app (a restart over it).</param>
    public MainApp(int width = 1920, int height = 1080, Action<App>? setup = null, bool store = false, string? keptData = null)
    {
        Clock = new VirtualClock();
        if (store && keptData is null)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "varnoce-main-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
        }
        App = new App(new AppOptions { Seed = 11, Clock = Clock, DataPath = _dataDir ?? keptData });
        App.Log.WriteToConsole = false;
        App.Screen.Width = width;
        App.Screen.Height = height;
        App.Settings.Set("PrivacyPageUrl", "https://www.example.test/privacy/en");
        App.Settings.Set("PrivacyPageUrl_Italian", "https://www.example.test/privacy/it");
        App.Settings.Set("FacebookPageUrl", "https://social.example.test/varnoce");
        App.Settings.Set("InstagramPageUrl", "https://photos.example.test/varnoce");
        GameBoot.Register(App);
        setup?.Invoke(App);
        _scope = App.Enter();
        if (store)
        {
            var services = new GameObject(App, "Services");
            GameObject.DontDestroyOnLoad(services);
            services.AddComponent<DB>();
            App.Step();
        }
        App.Scenes.LoadScene(MainScene.Name);
        App.Step();
    }

    public App App { get; }
    public VirtualClock Clock { get; }
    public UIManager UI => UIManager.instance!;
    public FakeOperatingSystem Os => (FakeOperatingSystem)App.Os;
    public NullAudioBackend Audio => (NullAudioBackend)App.Audio;

    public void Seconds(float s) => App.StepSeconds(s);

    /// <summary>A tap at a point of the 1920 x 1080 reference canvas, measured from its centre (y up).</summary>
    public GameObject? TapCanvas(float x, float y)
    {
        float s = Math.Min(App.Screen.Width / 1920f, App.Screen.Height / 1080f);
        var pixel = new Vector2(App.Screen.Width / 2f + x * s, App.Screen.Height / 2f - y * s);
        return EventSystem.current!.ClickAt(pixel);
    }

    public IEnumerable<string> Errors => App.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
        if (_dataDir is not null)
        {
            try { Directory.Delete(_dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
