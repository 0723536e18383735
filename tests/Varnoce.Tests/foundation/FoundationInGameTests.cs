using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>The local store and the image cache as the running game starts them.</summary>
public class FoundationInGameTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "varnoce-ingame-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_splash_starts_the_store_and_the_image_cache_and_both_live_on_into_main()
    {
        var dir = NewDir();
        try
        {
            using (var app = new App(new AppOptions { Seed = 3, DataPath = dir }))
            {
                app.Log.WriteToConsole = false;
                app.Os = new FakeOperatingSystem { UICulture = CultureInfo.GetCultureInfo("en-US") };
                GameBoot.Register(app);
                app.Run(() => app.Scenes.LoadScene(SplashScene.Name));
                app.Step();
                Assert.Equal("4", app.Run(() => DB.DBVersion));
                Assert.True(Directory.Exists(Path.Combine(dir, Cache_Sprite.FoldersPathAvatars)));
                Assert.True(Directory.Exists(Path.Combine(dir, Cache_Sprite.FoldersPathClubs)));
                var store = app.Run(() => DB.Instance);
                var cache = app.Run(() => Cache_Sprite.Instance);
                Assert.NotNull(cache);

                for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++) app.Step();
                Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
                app.Step();
                Assert.Same(store, app.Run(() => DB.Instance));
                Assert.Same(cache, app.Run(() => Cache_Sprite.Instance));
                app.Run(() => DB.AddPlayers([new DBPlayer("p1", "Ana", "3")]));
                Assert.Equal(1, app.Run(() => DB.nPlayers()));
                Assert.DoesNotContain(app.Log.Recent, l => l.Type == LogType.Error);
            }
            using var raw = StoreApp.OpenRaw(Path.Combine(dir, "varnoce.db"));
            Assert.Equal("4", StoreApp.Rows(raw, "SELECT dv FROM i")[0][0]);
            Assert.Equal("Ana", StoreApp.Rows(raw, "SELECT n FROM p WHERE i = 'p1'")[0][0]);
        }
        finally { TryDelete(dir); }
    }

    [DisplayFact]
    public void The_first_start_in_a_window_leaves_a_schema_4_store_in_the_data_folder()
    {
        var home = NewDir();
        Directory.CreateDirectory(home);
        try
        {
            var (code, _, err) = RunGame(home, "--frames", "30");
            Assert.True(code == 0, "exit " + code + ": " + err);
            var db = Path.Combine(home, "varnoce", "varnoce.db");
            Assert.True(File.Exists(db), "no store file in " + home);
            using var raw = StoreApp.OpenRaw(db);
            Assert.Equal("4", StoreApp.Rows(raw, "SELECT dv FROM i")[0][0]);
            var tables = StoreApp.Rows(raw, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name").Select(r => r[0]);
            Assert.Equal(["c", "cn", "cp", "i", "p", "sqlite_sequence"], tables);
            Assert.True(Directory.Exists(Path.Combine(home, "varnoce", "images", "avatars")));
        }
        finally { TryDelete(home); }
    }

    /// <summary>Runs the game's own program with its data under <paramref name="dataHome"/>.</summary>
    internal static (int Code, string Out, string Err) RunGame(string dataHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnoce.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    internal static void TryDelete(string dir)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            if (!OperatingSystem.IsWindows()) foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Append(dir)) File.SetUnixFileMode(d, (UnixFileMode)0x1ED);
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
