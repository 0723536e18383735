using Engine;

namespace Varnoce.Tests.net;

/// <summary>Each test owns its double, which it kills or freezes.</summary>
public class LinkLossTests
{
    /// <summary>The client threads' waits pass this many times faster than they count them.</summary>
    private sealed class FastSleeper(int divisor) : IThreadSleeper
    {
        public void Sleep(int milliseconds) => Thread.Sleep(Math.Max(1, milliseconds / divisor));
    }

    /// <summary>The client threads' waits take this many times longer than they count them.</summary>
    private sealed class SlowSleeper(int factor) : IThreadSleeper
    {
        public void Sleep(int milliseconds) => Thread.Sleep(milliseconds * factor);
    }

    /// <summary>Pings every second as counted; a pong may take 2 s of the wall clock, so a loaded machine does not lose a live link.</summary>
    private static Action<App> ShortPings(int divisor) => app =>
    {
        app.ThreadSleeper = new FastSleeper(divisor);
        app.Settings.Set("SocketPingInterval", "1");
        app.Settings.Set("SocketPingTimeout", (2 * divisor).ToString(System.Globalization.CultureInfo.InvariantCulture));
    };

    private static bool Initialised(LinkApp app) => app.In(() => SocketClientManager.instance!.isInitialised);

    [Fact]
    public void A_killed_double_is_told_once_and_a_restarted_one_gets_a_new_handshake()
    {
        using var backend = BackendDouble.Start();
        using var app = new LinkApp(backend);
        app.ConnectFromStart();
        backend.Kill();
        app.WaitUntil(() => app.Disconnected == 1, "the link loss");
        Assert.False(app.IsConnected);
        app.WaitUntilClosed();

        backend.Restart();
        // Its store lasted one run: the login it binds by is told to it again.
        backend.SeedLogin("p1", app.Device);
        // A connect the restarted double is not yet ready for is tried again at the next check,
        // so the checks run until the link is up, a bounded number of times.
        for (int check = 0; check < 6 && !app.IsConnected; check++)
        {
            app.Seconds(5f);
            app.Seconds(1.05f);
            app.TryWaitUntil(() => app.IsConnected, 15);
        }
        app.WaitUntil(() => app.IsConnected, "the link is up again");
        Assert.Equal(2, app.Connected);
        Assert.Equal(1, app.Disconnected);
        Assert.Single(backend.Logged("firstConnection"));
        // A reconnect refreshes the player's data; the first connection after the login did not.
        app.WaitUntil(() => backend.Logged("POST users/getData").Count() == 1, "the record refetch");
        // The connect thread zeroes the count once it sees the web socket open.
        app.WaitUntil(() => app.In(() => SocketClient.ConnectionAttempts) == 0, "the attempts are reset");
    }

    [Fact]
    public void Left_down_each_check_counts_an_attempt_and_at_20_the_logout_comes_instead_of_a_connect()
    {
        using var backend = BackendDouble.Start();
        // Each check's connect is refused at once; on a loaded machine its failure may still take
        // seconds to arrive, and the ping thread's own rule (three attempts for a connect not up
        // after 5 s of its waits) must not add to the checks' count meanwhile.
        using var app = new LinkApp(backend, a => a.ThreadSleeper = new SlowSleeper(20));
        app.ConnectFromStart();
        backend.Kill();
        app.WaitUntil(() => app.Disconnected == 1 && !Initialised(app), "the link loss closes the client");
        // One check first, so an attempt the old link's threads were still making has been counted.
        int settled = app.In(() => SocketClient.ConnectionAttempts);
        app.Seconds(5f);
        app.WaitUntil(() => app.In(() => SocketClient.ConnectionAttempts) > settled && !Initialised(app), "a counted attempt");
        for (int cycle = 0; cycle < 3; cycle++)
        {
            int before = app.In(() => SocketClient.ConnectionAttempts);
            app.Seconds(5f);
            app.WaitUntil(() => app.In(() => SocketClient.ConnectionAttempts) == before + 1 && !Initialised(app), "one more counted attempt");
        }
        Assert.Equal(1, app.Disconnected);

        app.In(() => SocketClient.ConnectionAttempts = 19);
        app.Seconds(5f);
        app.WaitUntil(() => app.In(() => SocketClient.ConnectionAttempts) == 20 && !Initialised(app), "the twentieth attempt");
        Assert.True(app.IsLoggedIn);
        app.Seconds(5.6f);
        Assert.False(app.IsLoggedIn);
        Assert.False(Initialised(app));
        Assert.Equal(20, app.In(() => SocketClient.ConnectionAttempts));
    }

    [Fact]
    public void A_stopped_double_closes_the_link_after_the_ping_time_out_and_continued_it_reconnects()
    {
        using var backend = BackendDouble.Start();
        using var app = new LinkApp(backend, ShortPings(2));
        app.ConnectFromStart();
        backend.Stop();
        app.WaitUntil(() => !Initialised(app), "the missing pong closes the client");
        Assert.Equal(1, app.Disconnected);
        Assert.Equal(double.MaxValue, app.In(SocketIONetworkManager.GetPing));

        app.Seconds(5f);
        app.Seconds(1.05f);
        Assert.True(app.Client.connected);
        Assert.False(app.In(() => SocketClientManager.instance!.IsWebSocketConnected()));
        backend.Continue();
        app.WaitUntil(() => app.IsConnected, "the link is up again");
        Assert.Equal(2, app.Connected);
        Assert.True(app.IsLoggedIn);
        app.WaitUntil(() => app.In(SocketIONetworkManager.GetPing) < 10, "a ping is measured");
    }

    [Fact]
    public void Left_stopped_the_hanging_connect_forces_the_logout_after_10_seconds()
    {
        using var backend = BackendDouble.Start();
        using var app = new LinkApp(backend, ShortPings(10));
        app.ConnectFromStart();
        backend.Stop();
        app.WaitUntil(() => !Initialised(app), "the missing pong closes the client");

        app.Seconds(5f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.In(() => app.Main.UI.IsInvoking(nameof(UIManager.OnDoAutoLogout))), "the forced logout is scheduled");
        Assert.True(app.In(() => SocketClient.ConnectionAttempts) >= 3);
        Assert.False(app.In(() => SocketClient.DoForceLogout));
        Assert.True(app.IsLoggedIn);
        app.App.Step(0.45f);
        Assert.True(app.IsLoggedIn);
        app.App.Step(0.1f);
        Assert.False(app.IsLoggedIn);
        // The logout's close ends the open that hung.
        app.WaitUntil(() => !app.Client.connected && !Initialised(app), "the client is closed");
        backend.Continue();
    }

    [Fact]
    public void A_full_send_queue_drops_the_link_and_the_loss_is_told()
    {
        using var backend = BackendDouble.Start();
        using var app = new LinkApp(backend, a => a.Settings.Set("SocketSendQueueLimit", "4"));
        app.ConnectFromStart();
        // A frozen peer stops reading: the socket's buffers fill and then the queue.
        backend.Stop();
        var big = new Newtonsoft.Json.Linq.JObject { ["text"] = new string('q', 256 * 1024) };
        app.In(() =>
        {
            for (int i = 0; i < 400 && app.Client.IsWebSocketOpen; i++) app.Client.Emit("bulk", big);
        });
        app.WaitUntil(() => app.Disconnected == 1, "the link loss");
        Assert.False(app.IsConnected);
        Assert.True(app.Client.SendQueueOverflows >= 1);
        backend.Continue();
    }
}
