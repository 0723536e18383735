using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json.Linq;
using SocketIOClient;

namespace Varnoce.Benchmarks.Net;

/// <summary>
/// One acknowledged emit, there and back, against the back-end double: our client (the ack handed
/// over in the next frame step) and the SocketIOClient package, in one run.
/// </summary>
[MemoryDiagnoser]
public class SocketAckRoundTripBenchmarks
{
    private BackendProcess _backend = null!;
    private OurLink _ours = null!;
    private SocketIOClient.SocketIO _theirs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        _ours = new OurLink(_backend.Port, "bench-ours");
        _theirs = new SocketIOClient.SocketIO($"http://127.0.0.1:{_backend.Port}", new SocketIOOptions
        {
            EIO = 3,
            Transport = SocketIOClient.Transport.TransportProtocol.WebSocket,
            Reconnection = false,
        });
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _theirs.OnConnected += (_, _) => connected.TrySetResult();
        _theirs.ConnectAsync().GetAwaiter().GetResult();
        if (!connected.Task.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("SocketIOClient did not connect");
        _theirs.EmitAsync("firstConnection", new { playerId = "bench-theirs", deviceId = "bench" }).GetAwaiter().GetResult();
        // Bound once its first ack comes back.
        TheirsRoundTrip();
    }

    [Benchmark(Baseline = true)]
    public void OursRoundTrip() => _ours.RoundTrip();

    [Benchmark]
    public void TheirsRoundTrip()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _theirs.EmitAsync("testEcho", _ => done.TrySetResult(), new { n = 1 }).GetAwaiter().GetResult();
        if (!done.Task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("no ack");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _theirs.DisconnectAsync().GetAwaiter().GetResult();
        _theirs.Dispose();
        _ours.Dispose();
        _backend.Dispose();
    }
}

/// <summary>Messages per second each way through our client, bounded in count and time.</summary>
public class SocketThroughputBenchmarks
{
    public const int Messages = 2000;
    private BackendProcess _backend = null!;
    private OurLink _ours = null!;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        _ours = new OurLink(_backend.Port, "bench-flow");
    }

    /// <summary>Emits without ack, then one acked emit: one sender and one connection keep them in order.</summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public void ClientToServer()
    {
        var payload = new JObject { ["text"] = "a short chat line" };
        for (int i = 0; i < Messages; i++) _ours.Client.Emit("benchFlow", payload);
        _ours.RoundTrip();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ServerToClient()
    {
        _ours.Received = 0;
        _backend.Control("burst", $"{{\"to\":{{\"player\":\"bench-flow\"}},\"event\":\"benchFlow\",\"count\":{Messages},\"payload\":{{\"text\":\"a short chat line\"}}}}");
        _ours.StepUntil(() => _ours.Received >= Messages, "the burst");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _backend.Dispose();
    }
}

/// <summary>Our client alone on an app of its own, bound to a player, stepped by the caller.</summary>
internal sealed class OurLink : IDisposable
{
    private readonly App _app;
    private readonly App.Scope _scope;

    public OurLink(int port, string player)
    {
        _app = new App();
        _app.Log.WriteToConsole = false;
        _scope = _app.Enter();
        _app.Settings.Set("SocketServerAddress", $"ws://127.0.0.1:{port}/");
        // A burst of a whole invocation may wait for the sender at once.
        _app.Settings.Set("SocketSendQueueLimit", "1000000");
        var manager = SocketClientManager.Ensure();
        _app.Step(0f);
        manager.Init();
        Client = manager.socket;
        Client.On("benchFlow", _ => Received++);
        Client.Connect();
        StepUntil(() => Client.wsConnected, "the open");
        Client.Emit("firstConnection", new JObject { ["playerId"] = player, ["deviceId"] = "bench" });
        RoundTrip();
    }

    public SocketClient Client { get; }
    public int Received;

    public void RoundTrip()
    {
        bool done = false;
        Client.Emit("testEcho", new JObject { ["n"] = 1 }, (string _) => done = true, null);
        StepUntil(() => done, "the ack");
    }

    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("waited 30 s for " + what);
            _app.Step(0f);
        }
    }

    public void Dispose()
    {
        _scope.Dispose();
        _app.Dispose();
    }
}
