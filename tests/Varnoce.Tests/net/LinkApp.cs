using Varnoce.Tests.accounts;
using System.Diagnostics;
using Engine;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.net;

/// <summary>
/// A headless game pointed at a back-end double, counting the link's notices. Waits for the
/// double step frames of zero length, so only the test moves the app clock.
/// </summary>
internal sealed class LinkApp : IDisposable
{
    private readonly BackendDouble? _double;

    public LinkApp(BackendDouble? backend, Action<App>? setup = null, string device = "device-A", string? keptData = null, bool maintenanceCheck = false)
    {
        _double = backend;
        Device = device;
        Main = new MainApp(store: true, keptData: keptData, setup: app =>
        {
            if (backend is not null)
            {
                app.Settings.Set("SocketServerAddress", backend.Address);
                app.Settings.Set("ApiBaseUrl", backend.ApiBase);
            }
            app.Settings.Set("SocketAckExpirationTime", "2");
            app.Settings.Set("Default_EmailAddress", "player@example.invalid");
            ((FakeOperatingSystem)app.Os).DeviceUniqueIdentifier = device;
            setup?.Invoke(app);
        });
        In(() =>
        {
            // The link's own tests run without the lobby, which asks for the table list on every
            // connect; the lobby's tests switch it on (ConnectToLobby).
            TLRoomManager.Instance?.gameObject.SetActive(false);
            // Nor with the maintenance check, which asks the back end through the tunnel on every
            // connect; the maintenance tests switch it on.
            if (!maintenanceCheck && MaintenanceManager.Instance is { } maintenance) SocketIONetworkManager.OnConnected -= maintenance.OnConnected;
            SocketIONetworkManager.OnConnected += () => Connected++;
            SocketIONetworkManager.OnDisconnected += () => Disconnected++;
        });
    }

    public MainApp Main { get; }
    public BackendDouble? Double => _double;
    public string Device { get; }
    public App App => Main.App;
    public int Connected { get; private set; }
    public int Disconnected { get; private set; }

    public SocketClient Client => In(() => SocketClientManager.instance!.socket);
    public SocketIONetworkManager Manager => In(() => SocketIONetworkManager.Instance!);

    public void In(Action a) => App.Run(a);
    public T In<T>(Func<T> f) => App.Run(f);

    /// <summary>
    /// The login's part that the link reads, as a finished login leaves it; the back end is told
    /// of that login from this device, since it binds a socket only after one.
    /// </summary>
    public void LogIn(string player = "p1")
    {
        _double?.SeedLogin(player, Device);
        LogInLocally(player);
    }

    /// <summary>The same on the app alone: the back end knows of no login from this device.</summary>
    public void LogInLocally(string player = "p1") => In(() =>
    {
        AccountSteps.LogIn(player);
        SocketClient.ConnectionAttempts = 0;
        SocketClient.DoForceLogout = false;
    });

    public bool IsConnected => In(SocketIONetworkManager.GetIsConnected);
    public bool IsLoggedIn => In(() => PlayerManager._IsLogged);

    public void Seconds(float s) => App.StepSeconds(s);

    /// <summary>Logs in and steps through the first check (2 s after start) and the 1-s start delay until the link is up.</summary>
    public void ConnectFromStart(string player = "p1")
    {
        LogIn(player);
        Seconds(2.1f);
        Seconds(1.05f);
        WaitUntil(() => IsConnected, "the link is up");
        // Each connection fetches the friends list (the first acknowledged emit); the test starts
        // after it, when the double is the socket's peer too and answers it.
        if (_double is not null && App.Settings.SocketServerAddress == _double.Address) WaitUntil(() => !APICallSocketIO.IsInQueue("players/friends/list.json/"), "the connection's friends list");
    }

    /// <summary>Logs in and steps through the first check and the start delay without waiting for the link.</summary>
    public void ConnectFromStartNoWait(string player = "p1")
    {
        LogIn(player);
        Seconds(2.1f);
        Seconds(1.05f);
    }

    /// <summary>
    /// Waits until the client's own threads have given the lost link up and closed it. They do so
    /// on the wall clock, so a test that steps through the next check before then finds the client
    /// still open, and the close that follows leaves nothing to reconnect it.
    /// </summary>
    public void WaitUntilClosed(string what = "the client closes the lost link") =>
        WaitUntil(() => !SocketClientManager.instance!.isInitialised, what);

    /// <summary>Steps zero-length frames until the condition holds, bounded by the wall clock.</summary>
    public void WaitUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            App.Step(0f);
            if (In(condition)) return;
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"waited {seconds} s for: {what}\n--- link ---\n{LinkState()}\n--- app log ---\n{string.Join("\n", App.Log.RecentSnapshot().TakeLast(30).Select(l => l.Type + " " + l.Message))}\n--- double ---\n{_double?.Tail()}");
            Thread.Yield();
        }
    }

    /// <summary>Steps zero-length frames until the condition holds or the wall-clock bound passes.</summary>
    public bool TryWaitUntil(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds <= seconds)
        {
            App.Step(0f);
            if (In(condition)) return true;
            Thread.Yield();
        }
        return false;
    }

    /// <summary>Where the link stands, for failure messages.</summary>
    private string LinkState()
    {
        try
        {
            return In(() => SocketClientManager.instance is { } m
                ? $"logged in {PlayerManager._IsLogged}, initialised {m.isInitialised}, client connected {m.socket.connected}, web socket open {m.socket.IsWebSocketOpen}, handshake answered {SocketIONetworkManager.ReceivedFirstConnectionResponse}, attempts {SocketClient.ConnectionAttempts}"
                : "no socket client");
        }
        catch (Exception ex) { return "unknown (" + ex.Message + ")"; }
    }

    public void Dispose() => Main.Dispose();
}
