/*
 * Runs the back end as a child node process for as long as a benchmark needs it. The constructor
 * finds the server folder, starts server.js and blocks until the process prints its READY line,
 * from which Port is taken; Control and ControlText then post JSON to the test controls on that
 * port. The owner must call Dispose, which ends the process.
 */
using System.Diagnostics;

namespace Varnoce.Benchmarks.Net;

/// <summary>The back end for the benchmarks, with its test controls and a store in memory: node started directly, its output drained, killed by its id.</summary>
internal sealed class BackendProcess : IDisposable
{
    private readonly Process _process;

    public BackendProcess()
    {
        string folder = FindFolder();
        // npm writes this file when it installs packages, so a missing install is reported here
        // with the command to run, before node is started.
        if (!File.Exists(Path.Combine(folder, "node_modules", ".package-lock.json")))
            throw new InvalidOperationException("Run `npm ci --prefix server` first (bash .ci/test does).");
        var psi = new ProcessStartInfo("node")
        {
            WorkingDirectory = folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without the referee unless the run asks for it (VARNOCE_REFEREE=1): both are measured.
        if (Environment.GetEnvironmentVariable("VARNOCE_REFEREE") is null) psi.Environment["VARNOCE_REFEREE"] = "0";
        psi.ArgumentList.Add("server.js");
        // Port 0 leaves the choice of a free port to the system; the real number comes back in the
        // READY line.
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add("--test-controls");
        psi.ArgumentList.Add("--memory");
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            // A null line means the output has closed, so -1 ends the wait at once instead of
            // after 20 seconds. "READY 41234" gives 41234 from the sixth character on. Only the
            // first result counts; later lines are read and dropped.
            if (e.Data is null) ready.TrySetResult(-1);
            else if (e.Data.StartsWith("READY ", StringComparison.Ordinal) && int.TryParse(e.Data.AsSpan(6), out int p)) ready.TrySetResult(p);
        };
        // The text is ignored, but it has to be read: a full error pipe would block node.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // Result is read only once the wait has succeeded, so a timeout cannot block on it.
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20)) || ready.Task.Result <= 0)
        {
            // A constructor that throws gives its caller nothing to dispose, so the process is
            // ended here.
            Dispose();
            throw new InvalidOperationException("the double did not start");
        }
        Port = ready.Task.Result;
    }

    public int Port { get; }

    /// <summary>The node process's id, for its CPU times in /proc.</summary>
    public int ProcessId => _process.Id;

    /// <summary>
    /// Walks up from the program's own directory to the root; the nearest ancestor holding
    /// server/server.js wins.
    /// </summary>
    internal static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "server");
            if (File.Exists(Path.Combine(candidate, "server.js"))) return candidate;
        }
        throw new InvalidOperationException("server/server.js not found");
    }

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Blocks until the control has answered and throws on any status outside 200 to 299, so a
    /// failed preparation stops the benchmark.
    /// </summary>
    public void Control(string name, string json)
    {
        using var content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var res = Http.PostAsync($"http://127.0.0.1:{Port}/__double/{name}", content).GetAwaiter().GetResult();
        res.EnsureSuccessStatusCode();
    }

    /// <summary>A control's answer as text.</summary>
    public string ControlText(string name, string json)
    {
        using var content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var res = Http.PostAsync($"http://127.0.0.1:{Port}/__double/{name}", content).GetAwaiter().GetResult();
        res.EnsureSuccessStatusCode();
        return res.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Waits up to five seconds for the exit. Process throws InvalidOperationException when no
        // process is attached to it; that is swallowed so the object is still released.
        try { if (!_process.HasExited) _process.Kill(); _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
