using System.Globalization;
using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>
/// A headless app for the foundation tests: a virtual clock in a pinned zone, a fresh data
/// folder, the API base URL setting, and a pinned culture on the test's thread.
/// </summary>
internal sealed class FoundationTestApp : IDisposable
{
    public const string ApiBase = "https://api.example.test/";

    private readonly CultureInfo _culture;
    private readonly CultureInfo _uiCulture;
    private readonly App.Scope _scope;

    public FoundationTestApp(string culture = "en-US", string zone = "Europe/Rome", DateTime? utcStart = null)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        DataPath = Path.Combine(Path.GetTempPath(), "varnoce-foundation-" + Guid.NewGuid().ToString("N"));
        Clock = new VirtualClock(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.FindSystemTimeZoneById(zone));
        App = new App(new AppOptions { Seed = 7, Clock = Clock, DataPath = DataPath });
        App.Log.WriteToConsole = false;
        App.Settings.Set("ApiBaseUrl", ApiBase);
        _scope = App.Enter();
    }

    public App App { get; }
    public VirtualClock Clock { get; }
    public string DataPath { get; }

    public IEnumerable<string> Errors => App.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>A small texture whose pixels all differ, so a copy can be checked pixel by pixel.</summary>
    public static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 60), (byte)(x * 7 + y * 13), 255));
        return t;
    }
}
