using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>
/// The back end (server/server.js, the real socket.io server) as a child process, with its test
/// controls on and a store that lasts one run unless a data folder is given: node started
/// directly with a stdin pipe of its own, its output drained, ended by SIGKILL by its own id.
/// Every wait here is bounded by the wall clock.
/// </summary>
public sealed class BackendDouble : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(60);
    // The install compiles the SQLite binding (about 1.5 min on an idle machine).
    private static readonly TimeSpan InstallBound = TimeSpan.FromMinutes(10);
    // Generous: a loaded machine can keep node from answering a control for seconds.
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private static readonly object InstallGate = new();
    private static bool _installChecked;

    private readonly ConcurrentQueue<string> _tail = new();
    private readonly string[] _options;
    private Process? _process;

    // A player's own environment: the referee as the server starts it by default (no VARNOCE_REFEREE).
    private readonly bool _asPlayer;

    private BackendDouble(string[] options, bool asPlayer = false) => (_options, _asPlayer) = (options, asPlayer);

    /// <summary>The process id while it runs, for signals a test sends itself.</summary>
    public int ProcessId => _process?.Id ?? 0;

    public int Port { get; private set; }
    public string Address => $"ws://127.0.0.1:{Port}/";
    public string ApiBase => $"http://127.0.0.1:{Port}/api/";
    public bool Stopped { get; private set; }

    /// <summary>One that another process started and ends, reached on its port: its controls and log, no process of its own.</summary>
    public static BackendDouble Attach(int port) => new([]) { Port = port };

    /// <summary>Starts one on a free port with its test controls and a store in memory; options such as "--ping-interval", "500".</summary>
    public static BackendDouble Start(params string[] options) => StartWith(["--test-controls", "--memory", .. options]);

    /// <summary>Starts one on a free port with its test controls, keeping its store in that folder.</summary>
    public static BackendDouble StartWithData(string dataFolder, params string[] options) =>
        StartWith(["--test-controls", "--data", dataFolder, .. options]);

    /// <summary>Starts one on a free port with exactly these options (no test controls unless named).</summary>
    public static BackendDouble StartWith(params string[] options)
    {
        EnsureInstalled();
        var d = new BackendDouble(options);
        d.Launch(0);
        return d;
    }

    /// <summary>
    /// Starts one with its test controls and a store in memory as a player's shell starts the
    /// server: no VARNOCE_REFEREE in its environment, so its referee is as the server's default.
    /// </summary>
    public static BackendDouble StartAsPlayer(params string[] options)
    {
        EnsureInstalled();
        var d = new BackendDouble(["--test-controls", "--memory", .. options], asPlayer: true);
        d.Launch(0);
        return d;
    }

    public static string Folder { get; } = FindFolder();

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "server");
            if (File.Exists(Path.Combine(candidate, "server.js"))) return candidate;
        }
        throw new InvalidOperationException("server/server.js not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs "npm ci" under a file lock when node_modules is missing or older than the lock file.</summary>
    public static void EnsureInstalled()
    {
        lock (InstallGate)
        {
            if (_installChecked) return;
            var watch = Stopwatch.StartNew();
            using var fileLock = TakeLock(Path.Combine(Path.GetTempPath(), "varnoce-backend-npm.lock"), watch);
            if (!UpToDate())
            {
                var psi = new ProcessStartInfo("npm", "ci --no-audit --no-fund")
                {
                    WorkingDirectory = Folder,
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var npm = Process.Start(psi) ?? throw new InvalidOperationException("npm did not start");
                npm.StandardInput.Close();
                var output = new StringBuilder();
                npm.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
                npm.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
                npm.BeginOutputReadLine();
                npm.BeginErrorReadLine();
                if (!npm.WaitForExit(InstallBound))
                {
                    npm.Kill(entireProcessTree: true);
                    throw new TimeoutException("npm ci did not finish in " + InstallBound);
                }
                npm.WaitForExit();
                if (npm.ExitCode != 0) throw new InvalidOperationException("npm ci failed:\n" + output);
            }
            _installChecked = true;
        }
    }

    private static bool UpToDate()
    {
        var marker = Path.Combine(Folder, "node_modules", ".package-lock.json");
        var lockFile = Path.Combine(Folder, "package-lock.json");
        return File.Exists(marker) && File.GetLastWriteTimeUtc(marker) >= File.GetLastWriteTimeUtc(lockFile);
    }

    private static FileStream TakeLock(string path, Stopwatch watch)
    {
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (watch.Elapsed < InstallBound) { Thread.Yield(); }
        }
    }

    private void Launch(int port)
    {
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = Folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The tests' back ends run without the referee unless a test asks for it ("--referee") or
        // the run does (VARNOCE_REFEREE=1): they check the room's own rules over rooms made for
        // one check, which the referee would refuse as no game's; its own tests run it.
        if (_asPlayer) psi.Environment.Remove("VARNOCE_REFEREE");
        else if (Environment.GetEnvironmentVariable("VARNOCE_REFEREE") is null) psi.Environment["VARNOCE_REFEREE"] = "0";
        psi.ArgumentList.Add("server.js");
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var o in _options) psi.ArgumentList.Add(o);
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { ready.TrySetResult(-1); return; }
            Keep(e.Data);
            if (e.Data.StartsWith("READY ", StringComparison.Ordinal) && int.TryParse(e.Data.AsSpan(6), out int got)) ready.TrySetResult(got);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) Keep("err: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _process = p;
        Stopped = false;
        if (!ready.Task.Wait(StartBound) || ready.Task.Result <= 0)
        {
            Kill();
            throw new InvalidOperationException("the double did not print READY:\n" + Tail());
        }
        Port = ready.Task.Result;
    }

    private void Keep(string line)
    {
        _tail.Enqueue(line);
        while (_tail.Count > 200) _tail.TryDequeue(out _);
    }

    /// <summary>The double's last output lines, for failure messages.</summary>
    public string Tail() => string.Join("\n", _tail);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private const int SIGSTOP = 19, SIGCONT = 18;

    /// <summary>Freezes the process: its sockets stay open and nothing answers.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false } p && kill(p.Id, SIGSTOP) == 0) Stopped = true;
    }

    public void Continue()
    {
        if (_process is { HasExited: false } p && kill(p.Id, SIGCONT) == 0) Stopped = false;
    }

    public const int SIGINT = 2, SIGTERM = 15;

    /// <summary>SIGTERM (or the signal given) by the id we hold; waits for the exit and returns its code.</summary>
    public int Terminate(int signal = SIGTERM)
    {
        var p = _process ?? throw new InvalidOperationException("not running");
        _process = null;
        kill(p.Id, signal);
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
            throw new TimeoutException($"the back end did not stop on signal {signal}:\n" + Tail());
        }
        p.WaitForExit();
        int code = p.ExitCode;
        p.Dispose();
        return code;
    }

    /// <summary>Closes the process's standard input, as the end of a parent that held it does.</summary>
    public void CloseInput() => _process?.StandardInput.Close();

    /// <summary>Whether the process has ended, after waiting up to the bound for it.</summary>
    public bool EndsWithin(TimeSpan bound) => _process is not { } p || p.WaitForExit(bound);

    /// <summary>SIGKILL by the id we hold; a stopped process dies too.</summary>
    public void Kill()
    {
        var p = _process;
        _process = null;
        if (p is null) return;
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
        Stopped = false;
    }

    /// <summary>Starts again on the same port, retried should another process have taken it meanwhile.</summary>
    public void Restart()
    {
        Kill();
        var watch = Stopwatch.StartNew();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                Launch(Port);
                return;
            }
            catch (InvalidOperationException) when (attempt < 5 && watch.Elapsed < StartBound) { }
        }
    }

    // ---- control API ----

    public JToken Control(string name, object? body = null)
    {
        var json = body is null ? "{}" : JToken.FromObject(body).ToString(Newtonsoft.Json.Formatting.None);
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var res = Http.PostAsync($"http://127.0.0.1:{Port}/__double/{name}", content).GetAwaiter().GetResult();
        var text = res.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"control {name}: {(int)res.StatusCode} {text}");
        return JToken.Parse(text);
    }

    public void Reset() => Control("reset");

    /// <summary>
    /// Every event and REST call the double received, oldest first, but for the friends list that
    /// each connection of a game fetches (its tunnel call, route and empty relay): the link's own
    /// tests count the calls they make themselves.
    /// </summary>
    public JArray Log()
    {
        var text = Http.GetStringAsync($"http://127.0.0.1:{Port}/__double/log").GetAwaiter().GetResult();
        return new JArray(JArray.Parse(text).Where(e => !IsFriendsFetch(e)));
    }

    /// <summary>The log with nothing left out.</summary>
    public JArray RawLog() => JArray.Parse(Http.GetStringAsync($"http://127.0.0.1:{Port}/__double/log").GetAwaiter().GetResult());

    private static bool IsFriendsFetch(JToken e)
    {
        var name = (string?)e["name"] ?? "";
        var payload = (string?)e["payload"] ?? "";
        return (name is "callGetUrl" && payload.Contains("players/friends/list.json/", StringComparison.Ordinal))
            || name.StartsWith("GET players/friends/list.json/", StringComparison.Ordinal)
            || (name is "relay" && payload.Contains("\"getFriendsResponse\"", StringComparison.Ordinal));
    }

    public IEnumerable<JObject> Logged(string name) => Log().OfType<JObject>().Where(e => (string?)e["name"] == name);

    public JArray Sockets() => (JArray)Control("sockets");

    public void Push(object to, string ev, object? payload) => Control("push", new { to, @event = ev, payload });

    /// <summary>Records a login of the player from that device and address, as a real one would leave it.</summary>
    public void SeedLogin(string player, string deviceId, string address = "127.0.0.1") =>
        Control("login", new { player, deviceId, address });

    /// <summary>
    /// Registers an account and logs it in over plain HTTP as the game does (the password as its
    /// digest), from that device; answers the account's id.
    /// </summary>
    public string RegisterAndLogIn(string nickname, string password, string deviceId) => RegisterAndLogIn(ApiBase, nickname, password, deviceId);

    /// <summary>The same against any server's API base; an account registered earlier just logs in.</summary>
    public static string RegisterAndLogIn(string apiBase, string nickname, string password, string deviceId)
    {
        string digest = Helper.Md5Sum(password);
        string email = nickname.ToLowerInvariant() + "@example.com";
        using (var reg = Http.GetAsync($"{apiBase}users/UserRegisterFromEmail/{Uri.EscapeDataString(email)}/{digest}/{Uri.EscapeDataString(nickname)}/").GetAwaiter().GetResult())
            if (!reg.IsSuccessStatusCode && (int)reg.StatusCode != 405) throw new InvalidOperationException("registration: " + (int)reg.StatusCode);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["nicknameOrEmail"] = nickname, ["password"] = digest, ["deviceId"] = deviceId,
            ["deviceModel"] = "test", ["deviceType"] = "Desktop", ["deviceName"] = "test",
        });
        using var res = Http.PostAsync($"{apiBase}users/passwordLogin", form).GetAwaiter().GetResult();
        var text = res.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException("login: " + (int)res.StatusCode + " " + text);
        return (string)JArray.Parse(text)[0]["PlayerId"]!;
    }

    /// <summary>The text this run of the back end shows in place of a device id.</summary>
    public string DeviceHash(string deviceId) => (string)Control("deviceHash", new { deviceId })["hash"]!;

    public void Dispose() => Kill();
}

/// <summary>One double for a collection; its tests run one at a time and reset it first.</summary>
public sealed class BackendFixture : IDisposable
{
    private readonly Lazy<BackendDouble> _double = new(() => BackendDouble.Start());

    public BackendDouble Double => _double.Value;

    public void Dispose()
    {
        if (_double.IsValueCreated) _double.Value.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class BackendCollection : ICollectionFixture<BackendFixture>
{
    public const string Name = "backend double";
}
