/*
 * Drives the REST queue through the real socket manager's notices and the real socket client's
 * settings, where the fake transports' shared log shows which transport got each call and in what
 * order.
 */
using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

/// <summary>The queue as the socket manager's notices and the socket client's settings drive it.</summary>
public sealed class RestLinkTests
{
    private const string A = RestTestApp.Api;

    [Fact]
    public void The_socket_managers_connect_and_disconnect_notices_reach_the_queue()
    {
        using var t = new RestTestApp();
        var results = new Results(t.Log);
        var manager = SocketIONetworkManager.Instance!;
        t.Tunnel.Expires = false;

        GET(A + "a", null, results.For("a"), in_MakeApiOnFailure: true, in_ignoreLogin: true);
        t.Tunnel.LinkUp = false;
        manager.onSocketDisconnected(new SocketIOEvent("disconnect"));
        Assert.Equal(new[] { "socket GET a", "http disconnect", "http GET a" }, t.Log);

        // Completing the HTTP transfer ends the only call in progress, so the next one can start
        // only through the connect notice. Adding to _WSCalls directly bypasses GET, which would
        // otherwise try to send it at once.
        t.Http.Complete(200, "{}");
        // A request left waiting with the lock free starts when the link comes up.
        _WSCalls.Add(new HttpCall { url = A + "w", IsGET = true, OnResult = new() { results.For("w") } });
        t.Tunnel.LinkUp = true;
        manager.connectionResponse(new SocketIOEvent("connectionResponse", "{\"ipAddress\":\"10.0.0.2\",\"isInGame\":\"0\"}"));
        Assert.Equal("socket GET w", t.Log[^1]);
    }

    [Fact]
    public void The_lock_expires_with_the_socket_clients_ack_expiry()
    {
        using var app = new App(new AppOptions { Seed = 4 });
        app.Log.WriteToConsole = false;
        app.Settings.Set("SocketAckExpirationTime", "3");
        using var _ = app.Enter();
        // With no client yet the expiry is 1800; once Ensure has made one, the setting stored
        // above takes over.
        Assert.Equal(1800f, APIExpirationTime);
        var client = SocketClientManager.Ensure();
        Assert.Equal(3f, APIExpirationTime);
        client.Close();
    }
}
