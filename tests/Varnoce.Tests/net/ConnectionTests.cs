using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

[Collection(BackendCollection.Name)]
public class ConnectionTests
{
    private readonly BackendDouble _double;

    public ConnectionTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void A_logged_in_app_connects_shakes_hands_and_gets_an_event_each_way()
    {
        using var app = new LinkApp(_double);
        // Checks run 2 s after start and then every 5 s: at 2, 7, 12 s.
        app.Seconds(11f);
        Assert.False(app.Client.connected);
        Assert.Empty(_double.Sockets());

        app.LogIn("p1");
        app.Seconds(0.9f);
        Assert.False(app.In(() => SocketClientManager.instance!.isInitialised));
        // The check at 12 s initialises the client, which then waits its 1-s start delay.
        app.Seconds(0.2f);
        Assert.True(app.In(() => SocketClientManager.instance!.isInitialised));
        Assert.False(app.Client.connected);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");
        app.WaitUntil(() => !app.In(() => APICallSocketIO.IsInQueue("players/friends/list.json/")), "the connection's friends list");

        Assert.Equal(1, app.Connected);
        Assert.Equal(0, app.Disconnected);
        Assert.Single(_double.Logged("RegServerId"));
        var first = Assert.Single(_double.Logged("firstConnection"));
        // The log shows the device id only as this run's keyed hash of it.
        Assert.Equal("{\"playerId\":\"p1\",\"deviceId\":\"" + _double.DeviceHash("device-A") + "\"}", (string?)first["payload"]);
        // The own address comes as the back end's keyed hash of it, a text that starts with a letter.
        var address = app.In(() => SocketIONetworkManager.ipAddress)!;
        Assert.Matches("^a[A-Za-z0-9_-]{22}$", address);
        Assert.DoesNotContain("127.0.0.1", address);
        Assert.Equal("p1", app.In(() => app.Manager.GetPlayerId()));

        // A push reaches its handler on the main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, string Data)>();
        app.In(() => app.Client.On("testPush", e => seen.Add((Environment.CurrentManagedThreadId, e.data))));
        _double.Push(new { player = "p1" }, "testPush", new { text = "a \"quote\", \\ and é" });
        app.WaitUntil(() => seen.Count == 1, "the push");
        Assert.Equal(mainThread, seen[0].Thread);
        Assert.Equal("a \"quote\", \\ and é", (string?)JObject.Parse(seen[0].Data)["text"]);

        // Acknowledged emits count from 1 after the initialisation; the friends-list fetch of the connection took 1.
        var answers = new List<(string Data, int Id)>();
        var ids = app.In(() => new[]
        {
            app.Client.Emit("testEcho", app.Manager.CreatePayload(), (string d, int id) => answers.Add((d, id)), null),
            app.Client.Emit("testEcho", new JObject { ["n"] = 2 }, (string d, int id) => answers.Add((d, id)), null),
        });
        Assert.Equal(new[] { 2, 3 }, ids);
        app.WaitUntil(() => answers.Count == 2, "both acks");
        Assert.Equal(new[] { 2, 3 }, answers.Select(a => a.Id));
        Assert.Equal("[{\"playerId\":\"p1\"}]", answers[0].Data);
        Assert.Equal(new int?[] { 2, 3 }, _double.Logged("testEcho").Select(e => (int?)e["ack"]));
        Assert.Equal(1, app.Connected);
    }
}
