namespace Varnoce.Tests.net;

/// <summary>
/// The link against a raw peer that misbehaves once it is up: each case ends with the link
/// told exactly what happened to its sockets and still usable.
/// </summary>
/// <remarks>
/// The socket is the raw peer's; the player's record, which a reconnect fetches again, comes from
/// the back end, where the login is seeded as the app's.
/// </remarks>
[Collection(BackendCollection.Name)]
public class HostilePeerTests
{
    private readonly BackendDouble _double;

    public HostilePeerTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private const string Send = "send", ReopenInOneFrame = "reopen in one frame", ReopenAt60 = "reopen at 60 frames a second";

    [Theory]
    [InlineData("an event name with a lone surrogate escape", Send, "42[\"\\ud800\",{}]", 1, null)]
    [InlineData("a sid with a lone surrogate escape", Send, "0{\"sid\":\"\\udc00\",\"upgrades\":[]}", 1, null)]
    [InlineData("a spoofed link loss", Send, "42[\"disconnect\",{}]", 1, "disconnect")]
    [InlineData("a spoofed link opening", Send, "42[\"connect\"]", 1, "connect")]
    [InlineData("a spoofed close", Send, "42[\"close\",{}]", 1, "close")]
    [InlineData("another namespace's event", Send, "42/admin,[\"connectionResponseFromAnotherDevice\",{\"deviceId\":\"device-other\"}]", 1, "connectionResponseFromAnotherDevice")]
    [InlineData("another namespace's disconnect", Send, "41/admin,", 1, null)]
    [InlineData("another namespace's error", Send, "44/admin,{\"message\":\"nope\"}", 1, null)]
    [InlineData("a flood of broken packets", Send, "42[\"cut\",{\"a\":", 50_000, null)]
    [InlineData("a socket dropped and reopened inside one 250-ms frame", ReopenInOneFrame, null, 0, null)]
    [InlineData("a socket dropped and reopened while frames run at 60 a second", ReopenAt60, null, 0, null)]
    public void The_link_is_told_only_what_happened_to_its_sockets_and_stays_usable(string what, string act, string? frame, int times, string? mustNotFire)
    {
        using var peer = new RawSocketPeer();
        using var app = new LinkApp(_double, a => a.Settings.Set("SocketServerAddress", peer.Address));
        var told = new List<string>();
        int fired = 0, markers = 0;
        void Register(SocketClient c)
        {
            c.On("connect", _ => told.Add("connect"));
            c.On("disconnect", _ => told.Add("disconnect"));
            c.On("testMarker", _ => markers++);
        }
        app.In(() => app.Client.OnHandlersCleared += () => Register(app.Client));
        app.ConnectFromStart();
        Assert.Equal(new[] { "connect" }, told);
        if (mustNotFire is not null) app.In(() => app.Client.On(mustNotFire, _ => fired++));
        var first = Assert.Single(peer.Sockets);

        bool reopen = act != Send;
        if (!reopen)
        {
            if (times == 1) first.Send(frame!);
            else first.SendMany(frame!, times);
            first.Send("42[\"testMarker\",{}]");
            app.WaitUntil(() => markers == 1, what + ": the event after it");
        }
        else
        {
            // A socket lost while a ping waits for its pong closes the whole client, so the first
            // ping is answered before the drop and the next one is a ping interval away.
            app.WaitUntil(() => app.Client.Ping < 60, what + ": the first ping's pong");
            first.Close();
            if (act == ReopenInOneFrame)
            {
                // The old socket is gone and the new one's receive thread answered the peer's ping, all between two frames.
                peer.WaitFor(() => peer.Sockets.Length == 2 && first.Ended && peer.Sockets[1].Received.Contains("3"), "the client reopens");
                app.App.Step(0.25f);
                Assert.Equal(new[] { "connect", "disconnect", "connect" }, told);
            }
            else
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!(peer.Sockets.Length == 2 && peer.Sockets[1].Count("RegServerId") == 1))
                {
                    Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), what + ": the new socket is registered");
                    app.App.Step(1f / 60f);
                    peer.TryWaitFor(() => peer.Sockets.Length == 2 && peer.Sockets[1].Count("RegServerId") == 1, TimeSpan.FromSeconds(1.0 / 60));
                }
            }
            app.WaitUntil(() => app.IsConnected, what + ": the handshake on the new socket");
        }

        // Sent after everything above, so whatever the client emitted because of it reached the peer first.
        var last = peer.Sockets[^1];
        app.In(() => app.Client.Emit("testProbe"));
        peer.WaitFor(() => last.Count("testProbe") == 1, what + ": the probe");

        int sockets = reopen ? 2 : 1;
        Assert.Equal(reopen ? new[] { "connect", "disconnect", "connect" } : new[] { "connect" }, told);
        Assert.Equal(sockets, peer.Sockets.Length);
        Assert.False(last.Ended);
        Assert.All(peer.Sockets, s => Assert.Equal(1, s.Count("RegServerId")));
        Assert.Equal(sockets, app.Connected);
        Assert.Equal(sockets - 1, app.Disconnected);
        Assert.True(app.IsConnected);
        Assert.True(app.IsLoggedIn);
        Assert.Equal(0, fired);
        Assert.Equal(times, app.Client.DroppedPackets);
        Assert.Equal(last.Sid, app.Client.SocketID);
        int lines = LogLines(app);
        Assert.True(lines < 1000, $"{what}: the log holds {lines} lines");
    }

    private static int LogLines(LinkApp app)
    {
        app.App.Step(0f);
        var path = app.App.Log.FilePath;
        return new[] { path, path + ".1" }.Where(File.Exists).Sum(p => File.ReadAllLines(p).Length);
    }
}
