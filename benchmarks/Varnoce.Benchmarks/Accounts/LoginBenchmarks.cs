/*
 * Measures two halves of a nickname login: the trip to the back end and the processing of the
 * reply. The first class starts a back end process, seeds one account and steps the app until the
 * login callback has delivered a record. The second starts no back end: its setup writes a large
 * reply as JSON text, parses it once and hands the same record to pf_LoginCtrl on every call. In
 * both classes setup enters the app's scope and leaves it open, so the benchmark methods run
 * inside it until Cleanup disposes it.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Accounts;

/// <summary>
/// A nickname login through the account client against the back end over plain HTTP, from the
/// request to the parsed login record in its callback (the back end's password check included).
/// </summary>
public class LoginRoundTripBenchmarks
{
    private BackendProcess _backend = null!;
    private App _app = null!;
    private App.Scope _scope;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        // The nickname and password must match those LogIn sends, and the account has to exist
        // before the first LogIn at the end of this method.
        _backend.Control("accounts", """{"accounts":[{"nickname":"bench1","email":"bench@example.com","password":"secret1"}]}""");
        _app = new App();
        _app.Log.WriteToConsole = false;
        _app.Settings.Set("ApiBaseUrl", $"http://127.0.0.1:{_backend.Port}/api/");
        _scope = _app.Enter();
        APICallSocketIO.BuildServices(_app);
        // One login during setup makes a broken connection or a refused account throw here, before
        // anything is timed, and keeps first-call costs out of the measurements.
        LogIn();
    }

    [Benchmark]
    public void PasswordLogin() => LogIn();

    private void LogIn()
    {
        // Stays null until the success callback runs, which is what the loop below waits for.
        PMPlayerProfileResult? got = null;
        var request = new LoginByDisplayNameOrEmailRequest { displayNameOrEmail = "bench1", password = "secret1" };
        PlayerManagerProfileAPI.LoginByDisplayNameOrEmail(request, r => got = r, e => throw new InvalidOperationException("refused: " + e));
        var watch = Stopwatch.StartNew();
        // The app is stepped by hand because nothing else drives it here. Each step passes zero
        // seconds, so the 30 s limit has to come from a stopwatch of real time.
        while (got is null)
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("no login reply");
            _app.Step(0f);
        }
        // The pattern rejects a null id as well as an empty one, so a reply without a player
        // counts as a failure and not as a fast login.
        if (got.PlayerId is not { Length: > 0 }) throw new InvalidOperationException("no player id");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The scope was entered on this app, so it is left before the app is disposed.
        _scope.Dispose();
        _app.Dispose();
        _backend.Dispose();
    }
}

/// <summary>
/// The login reply processing in the main scene for a record whose friends list and blacklist
/// hold 200 entries each: the record, the local row, the server-side record, the statistics
/// and the six hand-offs read from the raw reply.
/// </summary>
[MemoryDiagnoser]
public class LoginProcessingBenchmarks
{
    private App _app = null!;
    private App.Scope _scope;
    private string _dir = "";
    private PMPlayerProfileResult _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each setup its own empty data folder, so no rows stored by an earlier
        // run are found.
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _app = new App(new AppOptions { Seed = 3, DataPath = _dir });
        _app.Log.WriteToConsole = false;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        var services = new GameObject(_app, "Services");
        // Keeps the DB component alive across the scene load below, which would otherwise destroy
        // its object.
        GameObject.DontDestroyOnLoad(services);
        services.AddComponent<DB>();
        _app.Step();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        var text = Reply();
        // The reply is an array holding one record, hence element 0. The raw text is kept on the
        // record too, because part of the processing reads from it.
        _record = AccountJson.Read<PMPlayerProfileResult>(JArray.Parse(text)[0]);
        _record.rowResult = text;
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
    }

    [Benchmark]
    public void Process200Friends200Blacklisted() => pf_LoginCtrl.ProcessGetPlayerProfileData(_record, null, null, false);

    private static string Reply()
    {
        var stats = new JObject();
        // Taking the keys from StatisticsKeys keeps the reply in step with that list; each
        // statistic gets the value 3.
        foreach (var k in pf_LoginCtrl.StatisticsKeys) stats[k] = 3;
        var friends = new JArray();
        var black = new JArray();
        var me = new JArray();
        // The player ids come from separate ranges, so nobody is in two lists: friends 2000 to
        // 2199, blocked players 5000 to 5199, and players who blocked this one 7000 to 7199.
        for (int i = 0; i < 200; i++)
        {
            friends.Add(new JObject { ["player_receiver"] = (2000 + i).ToString(), ["player_name"] = "friend" + i, ["avatar_url"] = "203" });
            black.Add(new JObject { ["id"] = (9000 + i).ToString(), ["player_receiver"] = (5000 + i).ToString(), ["player_name"] = "block" + i, ["avatar_url"] = "104" });
            me.Add(new JObject { ["id"] = (9500 + i).ToString(), ["player_sender"] = (7000 + i).ToString() });
        }
        var o = new JObject
        {
            ["PlayerId"] = "1001", ["DisplayName"] = "bench1", ["AvatarUrl"] = "203", ["playerStatistics"] = new JArray(stats),
            ["NewlyCreated"] = false, ["Created"] = "2026-12-01T10:00:00Z",
            ["playerData"] = """{"LCNId":"0","LRCN":"0","CNSS":"0,0,0","PSs":"{}","AP":"1","CTOs":"","GLFGN":"","InGame":"0","FacebookPasswordEntered":"0"}""",
            ["FBId"] = "", ["GameCenterId"] = "", ["GoogleId"] = "", ["playerUserData"] = new JArray(),
            ["otherGenInfo"] = new JArray(new JObject { ["latestBuildVersion"] = "0.0", ["android"] = "1", ["maintenance"] = "0", ["message"] = "" }),
            ["dateTime"] = "2026-12-27 09:00:00", ["chatBanExpireDateTime"] = "",
            ["myClubData"] = new JObject(), ["contactsList"] = new JArray(),
            ["friendsList"] = new JObject { ["accepted"] = friends, ["sent"] = new JArray(), ["received"] = new JArray() },
            ["blacklist"] = black, ["isPowerAdmin"] = "0", ["blacklistedMe"] = me,
        };
        return new JArray(o).ToString(Newtonsoft.Json.Formatting.None);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _app.Dispose();
        // An IOException, such as a file still being held open, leaves the folder behind instead
        // of failing a finished run.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
