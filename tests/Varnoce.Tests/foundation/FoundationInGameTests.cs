/*
 * Starts the whole game and checks what it leaves in its data folder. One test steps an App in
 * process from the splash scene into main; the windowed tests go through RunGame, which launches
 * Varnoce.dll with XDG_DATA_HOME set to a temporary folder and returns the exit code and both
 * output streams. Store files are opened raw only after the app is disposed or the process has
 * ended. Every test takes a folder name from NewDir and removes the folder with TryDelete in a
 * finally block.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>The local store and the image cache as the running game starts them.</summary>
/// <remarks>The game's own windows open one at a time with the other window tests on the display.</remarks>
[Collection("raylib")]
public class FoundationInGameTests
{
    /// <summary>
    /// Only makes up a unique name. A test that puts files in the folder or hands it to RunGame has
    /// to create it first.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "varnoce-ingame-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_splash_starts_the_store_and_the_image_cache_and_both_live_on_into_main()
    {
        var dir = NewDir();
        try
        {
            // The block ends before the store file is opened below, so the raw connection reads
            // what the app left on disk after being disposed.
            using (var app = new App(new AppOptions { Seed = 3, DataPath = dir }))
            {
                app.Log.WriteToConsole = false;
                // The language is fixed before the game registers and loads its first scene, so
                // the run does not depend on the machine's own.
                app.Os = new FakeOperatingSystem { UICulture = CultureInfo.GetCultureInfo("en-US") };
                GameBoot.Register(app);
                app.Run(() => app.Scenes.LoadScene(SplashScene.Name));
                app.Step();
                // A single step of the splash has to be enough for a version 4 store and both
                // image folders.
                Assert.Equal("4", app.Run(() => DB.DBVersion));
                Assert.True(Directory.Exists(Path.Combine(dir, Cache_Sprite.FoldersPathAvatars)));
                Assert.True(Directory.Exists(Path.Combine(dir, Cache_Sprite.FoldersPathClubs)));
                var store = app.Run(() => DB.Instance);
                var cache = app.Run(() => Cache_Sprite.Instance);
                Assert.NotNull(cache);

                // Capped at 900 steps: a splash that never hands over fails at the next assertion
                // and does not loop for ever.
                for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++) app.Step();
                Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
                app.Step();
                // The same objects, not equal ones: a change of scene must not build a second
                // store or cache.
                Assert.Same(store, app.Run(() => DB.Instance));
                Assert.Same(cache, app.Run(() => Cache_Sprite.Instance));
                app.Run(() => DB.AddPlayers([new DBPlayer("p1", "Ana", "3")]));
                Assert.Equal(1, app.Run(() => DB.nPlayers()));
                Assert.DoesNotContain(app.Log.Recent, l => l.Type == LogType.Error);
            }
            using var raw = StoreApp.OpenRaw(Path.Combine(dir, "varnoce.db"));
            // The tables are read by their short column names: dv in i is the schema version, n in
            // p the player's name, which shows the row added through DB reached the file.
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
            // The whole list is compared, so an added table fails here too. SQLite makes
            // sqlite_sequence itself once a table uses AUTOINCREMENT.
            Assert.Equal(["c", "cn", "cp", "i", "p", "sqlite_sequence"], tables);
            Assert.True(Directory.Exists(Path.Combine(home, "varnoce", "images", "avatars")));
        }
        finally { TryDelete(home); }
    }

    [DisplayFact]
    public void A_data_folder_that_cannot_be_made_is_named_and_the_run_ends_with_its_own_code()
    {
        var home = NewDir();
        Directory.CreateDirectory(home);
        try
        {
            // A file where the data folder should be, and a data home that is itself a file.
            File.WriteAllText(Path.Combine(home, "varnoce"), "not a folder");
            // The path is taken by a file, so the folder cannot be created. The run must name the
            // path, end with its own exit code and leave the file's content as it was.
            var (code, _, err) = RunGame(home, "--frames", "20");
            Assert.True(code == Program.ExitDataFolderUnusable, "exit " + code + ": " + err);
            Assert.Contains(Path.Combine(home, "varnoce"), err);
            Assert.Contains("nothing of this run is kept", err);
            Assert.Equal("not a folder", File.ReadAllText(Path.Combine(home, "varnoce")));

            // The second case is one level up: the data home is itself a file, so nothing can be
            // created beneath it.
            var fileHome = Path.Combine(home, "home-file");
            File.WriteAllText(fileHome, "x");
            (code, _, err) = RunGame(fileHome, "--frames", "20");
            Assert.True(code == Program.ExitDataFolderUnusable, "exit " + code + ": " + err);
            Assert.Contains(Path.Combine(fileHome, "varnoce"), err);
            Assert.DoesNotContain("Unhandled exception", err);
        }
        finally { TryDelete(home); }
    }

    [DisplayFact]
    public void Bad_settings_are_named_with_file_key_and_kind_and_the_game_starts_with_the_shipped_values()
    {
        var home = NewDir();
        var data = Path.Combine(home, "varnoce");
        Directory.CreateDirectory(data);
        try
        {
            var file = Path.Combine(data, "settings.json");
            // Two values of the wrong kind, a number for text and text for a boolean, beside one
            // that is valid text. Each wrong one must be reported by its own key.
            File.WriteAllText(file, """{ "ApiBaseUrl": 42, "TestMode": "maybe", "SupportAddress": "help@example.invalid" }""");
            var (code, _, err) = RunGame(home, "--frames", "20");
            Assert.True(code == 0, "exit " + code + ": " + err);
            Assert.Contains(file + ": the value of \"ApiBaseUrl\" must be text", err);
            Assert.Contains(file + ": the value of \"TestMode\" must be true or false", err);
            var log = File.ReadAllText(Path.Combine(data, "varnoce.log"));
            Assert.Contains("\"ApiBaseUrl\" must be text", log);
            Assert.True(File.Exists(Path.Combine(data, "varnoce.db")));

            // JSON cut off in the middle: no single key can be blamed, so the message names the
            // file alone, and the game still exits with 0.
            File.WriteAllText(file, "{ \"ApiBaseUrl\": ");
            (code, _, err) = RunGame(home, "--frames", "20");
            Assert.True(code == 0, "exit " + code + ": " + err);
            Assert.Contains(file + ": not valid JSON", err);
        }
        finally { TryDelete(home); }
    }

    [DisplayFact]
    public void The_game_starts_over_damaged_preference_and_store_files_and_keeps_them_aside()
    {
        var home = NewDir();
        var data = Path.Combine(home, "varnoce");
        Directory.CreateDirectory(data);
        try
        {
            // Each preference file holds the same key twice. The JSON is otherwise well formed,
            // yet the game has to treat it as damaged and move it to a .corrupt name.
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"1stTime":{"t":"int","v":1},"1stTime":{"t":"int","v":2}}""");
            File.WriteAllText(Path.Combine(data, "secure-prefs.json"), """{"Sound":"AAAA","Sound":"BBBB"}""");
            File.WriteAllText(Path.Combine(data, "varnoce.db"), "not a database");
            var (code, _, err) = RunGame(home, "--frames", "30");
            Assert.True(code == 0, "exit " + code + ": " + err);
            foreach (var f in new[] { "prefs.json", "secure-prefs.json", "varnoce.db" })
                Assert.True(File.Exists(Path.Combine(data, f + ".corrupt")), f + " is kept aside");
            // Reads 1, not the 2 of the later duplicate and not the 0 that would suggest the key
            // is missing.
            Assert.Equal(1, new FilePreferences(data).GetInt("1stTime"));
            using var raw = StoreApp.OpenRaw(Path.Combine(data, "varnoce.db"));
            Assert.Equal("4", StoreApp.Rows(raw, "SELECT dv FROM i")[0][0]);
        }
        finally { TryDelete(home); }
    }

    private static readonly TimeSpan GameBound = TimeSpan.FromMinutes(5);

    /// <summary>Runs the game's own program with its data under <paramref name="dataHome"/>.</summary>
    internal static (int Code, string Out, string Err) RunGame(string dataHome, params string[] args)
    {
        // On a display of its own where one can be had, so the other window tests' display is left alone.
        // -noreset: the window host's display probe is the server's first client, and a server that
        // resets when it leaves refuses the window that follows.
        bool ownDisplay = OnPath("xvfb-run");
        // With xvfb-run the full command reads: xvfb-run -a -n 412 -s "-screen ..." dotnet
        // Varnoce.dll --frames 30. ArgumentList passes each entry whole, so the screen options
        // stay one argument.
        var start = new ProcessStartInfo(ownDisplay ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A random first display number, as .ci/test takes: runs started together would otherwise
        // all race for :99 first.
        if (ownDisplay)
            foreach (var a in new[] { "-a", "-n", System.Random.Shared.Next(100, 900).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24 -noreset", "dotnet" })
                start.ArgumentList.Add(a);
        // Must follow "dotnet" and come before the game's own arguments: dotnet takes the first as
        // the program and hands on the rest.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnoce.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Set for the child process only; the test process keeps its own data home.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block,
        // and the wait would run to its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Bounded by the wall clock, far above a run on a loaded machine: a game that hangs fails the test.
        if (!p.WaitForExit(GameBound))
        {
            // The whole tree, because under xvfb-run the game and the display server are its
            // children and would outlive it.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            Assert.Fail($"the game did not end within {GameBound.TotalMinutes} minutes: {string.Join(" ", args)}\n{stderr.Result}");
        }
        p.WaitForExit();
        // Result blocks until each stream has reached its end, so the texts are complete.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Empty PATH entries are skipped, since combining one with the name would look in the current
    /// folder. With no PATH the answer is false and the game starts through dotnet directly.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Runs in finally blocks, so the failures caught here are swallowed: a folder left behind must
    /// not replace the test's own result.
    /// </summary>
    internal static void TryDelete(string dir)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            // 0x1ED is octal 755: the owner may read, write and enter. Folders that lost write
            // permission get it back, because Unix needs it to remove their entries. Windows is
            // left out, as SetUnixFileMode is not supported there.
            if (!OperatingSystem.IsWindows()) foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Append(dir)) File.SetUnixFileMode(d, (UnixFileMode)0x1ED);
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
