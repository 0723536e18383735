using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce.Benchmarks.Net;
using Varnoce.Managers;

namespace Varnoce.Benchmarks.Accounts;

/// <summary>
/// <c>ImageDownloader.GetImage</c> of 50 avatars from the disk cache, and of 50 others downloaded
/// over plain HTTP from the back end (each decoded and written to the cache), each batch until
/// the last picture has reached its holder's callback. The cache's pauses between loads run on
/// the app clock, stepped one 60 Hz frame at a time, so they cost no wall time.
/// </summary>
public class ImageDownloadBenchmarks
{
    public const int Batch = 50;
    private BackendProcess _backend = null!;
    private App _app = null!;
    private App.Scope _scope;
    private string _dir = "";
    private string[] _cached = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _app = new App(new AppOptions { Seed = 3, DataPath = _dir });
        _app.Log.WriteToConsole = false;
        _app.Settings.Set("ApiBaseUrl", $"http://127.0.0.1:{_backend.Port}/api/");
        GameBoot.Register(_app);
        _scope = _app.Enter();
        new GameObject(_app, "Services").AddComponent<Cache_Sprite>();
        APICallSocketIO.BuildServices(_app);
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
        pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = "1001", DisplayName = "bench1" };
        var px = new byte[64 * 64 * 4];
        new System.Random(3).NextBytes(px);
        var sprite = new Sprite(new Texture2D(64, 64, px), new Rect(0, 0, 64, 64), Vector2.Zero);
        _cached = Enumerable.Range(0, Batch).Select(i => _app.Settings.ApiBaseUrl + "players/getImage/" + (3000 + i)).ToArray();
        foreach (var url in _cached) Cache_Sprite.Add(url, sprite);
        _app.Step();
    }

    [Benchmark]
    public int Cached50() => Run(_cached);

    [Benchmark]
    public int Downloaded50()
    {
        // New addresses each time, so every one is downloaded.
        int round = ++_round;
        return Run(Enumerable.Range(0, Batch).Select(i => _app.Settings.ApiBaseUrl + "image/64/" + round + "-" + i).ToArray());
    }

    private int Run(string[] urls)
    {
        int arrived = 0, pixels = 0;
        foreach (var url in urls)
            ImageDownloader.GetImage(new DownloadImageRequest
            {
                ImageUrl = url,
                SuccessCallBackSprite = (_, s) => { arrived++; pixels += s.texture.Width; },
                errorCallBack = () => throw new InvalidOperationException("no picture for " + url),
            }, true, false);
        var watch = Stopwatch.StartNew();
        while (arrived < urls.Length)
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException(arrived + " of " + urls.Length + " pictures");
            _app.Step(1f / 60f);
        }
        return pixels;
    }

    /// <summary>"--get-image [rounds]": the wall time of each batch, median and worst of the rounds.</summary>
    public static void Report(int rounds)
    {
        var b = new ImageDownloadBenchmarks();
        b.Setup();
        try
        {
            WallTimes.Report(rounds, "GetImage ", "F1", ("50 cached", b.Cached50), ("50 downloaded", b.Downloaded50));
        }
        finally { b.Cleanup(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _app.Dispose();
        _backend.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
