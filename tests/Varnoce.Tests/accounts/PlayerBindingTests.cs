/*
 * Checks against a backend double which sockets get bound to a player and which calls may then act
 * for that player. Seed and Login set up the server's view, Connect announces a player and device
 * over a raw socket, and Tunnel or Post makes a call whose status and effect are compared. The
 * large theory walks a table of such combinations, and the remaining tests cover a second socket
 * of one device and the game's own client through LinkApp. The order matters throughout: a login
 * has to come before the socket that relies on it.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>
/// Who a socket and a call are: a socket is bound only from the device and address of the
/// player's latest login, and a call acts for a player only through that player's socket, never
/// over plain HTTP, not even from that login's address.
/// </summary>
[Collection(BackendCollection.Name)]
public class PlayerBindingTests
{
    /// <summary>
    /// Two loopback addresses let one machine appear to the server as two different clients.
    /// </summary>
    private const string Near = "127.0.0.1";
    private const string Far = "127.0.0.2";
    private static readonly string[] Devices = ["device-A", "device-B", "device-C"];

    private readonly BackendDouble _server;

    public PlayerBindingTests(BackendFixture fixture)
    {
        // The double is shared through the collection's fixture, so players, logins and log lines
        // of an earlier test have to be cleared first.
        _server = fixture.Double;
        _server.Reset();
    }

    // "A" is device-A from the first loopback address, "A@2" the same device from the second.
    private static (string Device, string Address) Where(string spec) =>
        ($"device-{spec[0]}", spec.EndsWith("@2", StringComparison.Ordinal) ? Far : Near);

    /// <summary>
    /// Waits for either verdict, so it serves bound and refused sockets alike; the caller checks
    /// which one came and disposes the socket.
    /// </summary>
    private RawSocket Connect(string spec, string player)
    {
        var (device, address) = Where(spec);
        var socket = RawSocket.Connect(_server.Port, address);
        socket.Emit("firstConnection", new JObject { ["playerId"] = player, ["deviceId"] = device });
        socket.WaitFor("connectionResponse", "connectionResponseFromAnotherDevice");
        return socket;
    }

    /// <summary>
    /// Sends an API call through the socket and turns its acknowledgement into a Reply, so that
    /// tunnel and HTTP calls can be checked alike. The outer playerId names the socket's player,
    /// while the one inside fields names the player acted upon; the cases for another player depend
    /// on the two differing.
    /// </summary>
    private static Reply Tunnel(RawSocket socket, BackendDouble server, string boundAs, string route, JObject fields)
    {
        var ack = socket.Call("callPostUrl", new JObject
        {
            ["playerId"] = boundAs, ["url"] = server.ApiBase + "users/" + route, ["params"] = fields,
            ["action"] = "", ["actionParams"] = "", ["receiverId"] = "", ["clubId"] = "",
        });
        var data = ack[0]!["data"]!;
        // Only an object with an "error" object counts as a failure: {"error":{"code":403}} gives
        // status 403, while any other data, even a plain string, gives 200.
        var error = data is JObject o ? o["error"] as JObject : null;
        return new Reply(error is null ? 200 : (int)error["code"]!, data.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// The columns are the description, the login, a later login, where the socket comes from,
    /// whether it binds, the call and whether that is allowed. An empty string skips its step. A
    /// call reads "transport route target": http1 posts from the first address, http2 from the
    /// second, and self or other picks the player.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, string, bool> Cases => new()
    {
        { "the right device and address after a login", "A", "", "A", true, "tunnel getData self", true },
        { "a plain HTTP write from the login's address", "A", "", "A", true, "http1 setPlayerData self", false },
        { "a plain HTTP read from the login's address", "A", "", "A", true, "http1 getData self", false },
        { "another device id", "A", "", "B", false, "", false },
        { "another address", "A", "", "A@2", false, "http2 getData self", false },
        { "a player never logged in", "", "", "A", false, "http1 getData self", false },
        { "a device displaced by a later login", "A", "B", "A", false, "", false },
        { "the device of that later login", "A", "B", "B", true, "tunnel setPlayerData self", true },
        { "a tunnel call for another player", "A", "", "A", true, "tunnel getData other", false },
        { "a tunnel write for another player", "A", "", "A", true, "tunnel setPlayerData other", false },
        { "a plain HTTP call for a player who logged in elsewhere", "A", "", "A", true, "http1 setPlayerData other", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_socket_binds_and_a_call_acts_only_as_the_latest_login_allows(
        string what, string login, string laterLogin, string socketFrom, bool bound, string call, bool allowed)
    {
        string ana = Seed(_server, "Ana123", "secret1");
        string bruno = Seed(_server, "Bruno1", "secret2");
        // The other player logged in from the second address.
        Assert.Equal(200, Login(_server, "Bruno1", "secret2", "device-C", Far).Status);
        var sockets = new List<RawSocket>();
        try
        {
            if (login.Length > 0)
            {
                var (device, address) = Where(login);
                Assert.Equal(200, Login(_server, "Ana123", "secret1", device, address).Status);
            }
            RawSocket? earlier = null;
            if (laterLogin.Length > 0)
            {
                // The first device must be connected before the later login, or there would be no
                // socket to displace.
                earlier = Connect(login, ana);
                sockets.Add(earlier);
                // The last push being the acceptance proves that this socket really was bound
                // before it loses its place.
                Assert.Equal("connectionResponse", earlier.Pushes[^1].Name);
                var (device, address) = Where(laterLogin);
                Assert.Equal(200, Login(_server, "Ana123", "secret1", device, address).Status);
                // The displaced socket hears of the new device only as this run's hash of its id.
                var displaced = earlier.WaitFor("connectionResponseFromAnotherDevice");
                Assert.Equal(_server.DeviceHash(device), (string?)displaced.Data!["deviceId"]);
            }

            var socket = Connect(socketFrom, ana);
            sockets.Add(socket);
            var names = socket.Pushes.Select(p => p.Name).ToList();
            if (bound)
            {
                Assert.Contains("connectionResponse", names);
                Assert.DoesNotContain("connectionResponseFromAnotherDevice", names);
                // Exactly one socket may hold the player, so a displaced earlier one must be gone
                // from the server's list as well.
                Assert.Single(_server.Sockets().OfType<JObject>(), s => (string?)s["player"] == ana);
            }
            else
            {
                Assert.DoesNotContain("connectionResponse", names);
                var refused = socket.WaitFor("connectionResponseFromAnotherDevice");
                // No device's id, so a game client logs itself out.
                Assert.DoesNotContain((string?)refused.Data!["deviceId"], Devices);
                Assert.DoesNotContain(_server.Sockets().OfType<JObject>(), s => (string?)s["player"] == ana);
            }

            if (call.Length > 0)
            {
                var parts = call.Split(' ');
                string target = parts[2] == "self" ? ana : bruno;
                var fields = new JObject { ["playerId"] = target };
                // A seeded record holds "0" under AP, so writing "1" makes a write that got
                // through visible in the read-back below.
                if (parts[1] == "setPlayerData") fields["in_data"] = InData("""{"AP":"1"}""");
                var reply = parts[0] == "tunnel"
                    ? Tunnel(socket, _server, ana, parts[1], fields)
                    : Post(_server, "users/" + parts[1], fields.Properties().ToDictionary(p => p.Name, p => (string)p.Value!), parts[0] == "http2" ? Far : Near);
                // The status must be 200 exactly when the case allows the call; the message names
                // the failing case, which a bare comparison would not.
                Assert.True(allowed == (reply.Status == 200), what + ": " + reply.Body);
                if (!allowed) Assert.Contains("Forbidden: txtInvalidRequest", reply.Body);
                if (parts[1] == "setPlayerData")
                {
                    // Read back in a login from where and what each player last logged in with (so no
                    // socket is displaced): only an allowed write changed anything.
                    var (device, from) = target == bruno ? ("device-C", Far) : Where(laterLogin.Length > 0 ? laterLogin : login);
                    var again = target == bruno ? Login(_server, "Bruno1", "secret2", device, from) : Login(_server, "Ana123", "secret1", device, from);
                    // The status alone is not enough: a refused write must also have left the "0"
                    // in place.
                    Assert.Equal(allowed ? "1" : "0", (string?)PlayerData(again.Record)["AP"]);
                }
            }

            // Neither the log nor any push shows a digest, nor a socket another device's id.
            string log = _server.Log().ToString(Newtonsoft.Json.Formatting.None);
            foreach (var secret in new[] { Helper.Md5Sum("secret1"), Helper.Md5Sum("secret2") }.Concat(Devices))
                Assert.DoesNotContain(secret, log);
            // These sockets all announced the first player, so only that player's password digest
            // is looked for; the displaced socket's pushes are searched too.
            foreach (var s in sockets)
            {
                string pushes = string.Join("\n", s.Pushes.Select(p => p.Name + " " + p.Data?.ToString(Newtonsoft.Json.Formatting.None)));
                Assert.DoesNotContain(Helper.Md5Sum("secret1"), pushes);
                foreach (var d in Devices) Assert.DoesNotContain(d, pushes);
            }
        }
        finally
        {
            // Sockets are closed even after a failed assertion, so they do not linger on the
            // shared double.
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Fact]
    public void A_newer_socket_of_the_same_device_takes_the_binding_and_only_that_device_hears_its_id()
    {
        string ana = Seed(_server, "Ana123", "secret1");
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        using var older = Connect("A", ana);
        // Same device and address as the older socket, so both qualify and the newer one wins.
        using var newer = Connect("A", ana);

        // The full list is compared: a greeting, then the acceptance, and no refusal in between.
        Assert.Equal(["onConnectedResponse", "connectionResponse"], newer.Pushes.Select(p => p.Name));
        // Here the id arrives in plain form because the older socket is on that very device; a
        // socket displaced by another device gets a hash instead.
        Assert.Equal("device-A", (string?)older.WaitFor("connectionResponseFromAnotherDevice").Data!["deviceId"]);
        Assert.Single(_server.Sockets().OfType<JObject>(), s => (string?)s["player"] == ana);
    }

    [Fact]
    public void A_game_whose_player_never_logged_in_here_is_refused_and_logged_out()
    {
        using var app = new LinkApp(_server);
        // Logs in only on the game's side, so the server knows no login that the socket could be
        // matched with.
        app.LogInLocally("1001");
        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => !app.IsLoggedIn, "the refused game logs itself out");
        // The stored login must go as well as the running one, and the refusal must not count as a
        // first connection response.
        Assert.False(app.In(() => UIManager.HasStoredLogin));
        Assert.False(app.In(() => SocketIONetworkManager.ReceivedFirstConnectionResponse));
        Assert.Single(_server.Logged("firstConnection refused"));
    }

    [Fact]
    public void A_game_binds_after_its_real_login_over_HTTP_and_a_login_elsewhere_logs_it_out()
    {
        string ana = Seed(_server, "Ana123", "secret1");
        using var app = new LinkApp(_server, device: "device-A");
        // The server-side login uses the game's own device id and comes before the game connects,
        // since the binding is checked against the latest login.
        Assert.Equal(200, Login(_server, "Ana123", "secret1", app.Device).Status);
        app.LogInLocally(ana);
        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");

        // The e-mail form in other letter case must reach the same account, or the older device
        // would not be logged out.
        Assert.Equal(200, Login(_server, "ANA123@example.com", "secret1", "device-B").Status);
        app.WaitUntil(() => !app.IsLoggedIn, "the game on the older device logs itself out");
        // The second device only logged in and opened no socket, so no binding for the player is
        // left.
        Assert.DoesNotContain(_server.Sockets().OfType<JObject>(), s => (string?)s["player"] == ana);
    }
}
