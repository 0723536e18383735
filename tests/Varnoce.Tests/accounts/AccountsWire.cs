using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>The account routes as the game calls them, over plain HTTP from a chosen loopback address.</summary>
internal static partial class AccountsWire
{
    private static readonly ConcurrentDictionary<string, HttpClient> Clients = new();

    public static HttpClient From(string address) =>
        Clients.GetOrAdd(address, a => new HttpClient(RawSocket.From(a)) { Timeout = TimeSpan.FromSeconds(60) });

    public readonly record struct Reply(int Status, string Body)
    {
        public JObject Record => (JObject)JArray.Parse(Body)[0];
        public string? Message => (string?)JObject.Parse(Body)["error"]?["message"];
        public int? Code => (int?)JObject.Parse(Body)["error"]?["code"];
    }

    private static Reply Read(HttpResponseMessage res) =>
        new((int)res.StatusCode, res.Content.ReadAsStringAsync().GetAwaiter().GetResult());

    public static Reply Get(BackendDouble server, string path, string address = "127.0.0.1")
    {
        using var res = From(address).GetAsync(server.ApiBase + path).GetAwaiter().GetResult();
        return Read(res);
    }

    public static Reply Post(BackendDouble server, string path, Dictionary<string, string> fields, string address = "127.0.0.1")
    {
        using var form = new FormUrlEncodedContent(fields);
        using var res = From(address).PostAsync(server.ApiBase + path, form).GetAwaiter().GetResult();
        return Read(res);
    }

    /// <summary>The registration GET: e-mail, digest and nickname, each percent-encoded and followed by "/".</summary>
    public static string RegistrationPath(string email, string digest, string nickname) =>
        $"users/UserRegisterFromEmail/{Uri.EscapeDataString(email)}/{digest}/{Uri.EscapeDataString(nickname)}/";

    public static Reply Register(BackendDouble server, string email, string password, string nickname) =>
        Get(server, RegistrationPath(email, Helper.Md5Sum(password), nickname));

    public static Reply Login(BackendDouble server, string nicknameOrEmail, string password, string deviceId, string address = "127.0.0.1") =>
        Post(server, "users/passwordLogin", new()
        {
            ["nicknameOrEmail"] = nicknameOrEmail,
            ["password"] = Helper.Md5Sum(password),
            ["deviceId"] = deviceId,
            ["deviceModel"] = "Test model",
            ["deviceType"] = "Desktop",
            ["deviceName"] = "test-host",
        }, address);

    public static Reply GetData(BackendDouble server, string player, string address = "127.0.0.1") =>
        Post(server, "users/getData", new() { ["playerId"] = player }, address);

    /// <summary>
    /// A socket bound as the player, from the device and address of that player's latest login:
    /// the routes that read a player's own data or change an account act only through it.
    /// </summary>
    public static RawSocket Bind(BackendDouble server, string player, string device, string address = "127.0.0.1")
    {
        var socket = RawSocket.Connect(server.Port, address);
        socket.Emit("firstConnection", new JObject { ["playerId"] = player, ["deviceId"] = device });
        var (name, _) = socket.WaitFor("connectionResponse", "connectionResponseFromAnotherDevice");
        if (name != "connectionResponse")
        {
            socket.Dispose();
            throw new InvalidOperationException("the socket of " + player + " was not bound");
        }
        return socket;
    }

    /// <summary>A route through the tunnel of a bound socket; a refusal's status is its error code.</summary>
    public static Reply Tunnel(RawSocket socket, BackendDouble server, string player, string method, string path, Dictionary<string, string>? fields = null)
    {
        var payload = new JObject
        {
            ["playerId"] = player, ["url"] = server.ApiBase + path,
            ["action"] = "", ["actionParams"] = "", ["receiverId"] = "", ["clubId"] = "",
        };
        if (method == "POST") payload["params"] = JObject.FromObject(fields ?? new Dictionary<string, string>());
        var ack = socket.Call(method == "POST" ? "callPostUrl" : "callGetUrl", payload);
        var data = ack[0]!["data"]!;
        var error = data is JObject o ? o["error"] as JObject : null;
        int status = error is null ? 200 : error["code"] is { } code ? (int)code : 500;
        return new Reply(status, data.ToString(Newtonsoft.Json.Formatting.None));
    }

    public static Reply GetData(RawSocket socket, BackendDouble server, string player) =>
        Tunnel(socket, server, player, "POST", "users/getData", new() { ["playerId"] = player });

    public static Reply SetPlayerData(RawSocket socket, BackendDouble server, string player, string inData) =>
        Tunnel(socket, server, player, "POST", "users/setPlayerData", new() { ["playerId"] = player, ["in_data"] = inData });

    /// <summary>"in_data" as the game builds it: Base64 of the UTF-8 JSON text of one member.</summary>
    public static string InData(string json) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json));

    public static Reply SetPlayerData(BackendDouble server, string player, string inData, string address = "127.0.0.1") =>
        Post(server, "users/setPlayerData", new() { ["playerId"] = player, ["in_data"] = inData }, address);

    /// <summary>The server-side player record inside a login record.</summary>
    public static JObject PlayerData(JObject record) => JObject.Parse((string)record["playerData"]!);

    /// <summary>An account made through the control, its password hashed on the way in; answers its id.</summary>
    public static string Seed(BackendDouble server, string nickname, string password, string? email = null, long accessBanUntil = 0) =>
        (string)server.Control("accounts", new
        {
            accounts = new[] { new { nickname, password, email = email ?? nickname.ToLowerInvariant() + "@example.com", accessBanUntil } },
        })["accounts"]![0]!["id"]!;

    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex DigestShape();

    /// <summary>Every text that has the shape of a password digest.</summary>
    public static IEnumerable<string> Digests(string text) => DigestShape().Matches(text).Select(m => m.Value);
}
