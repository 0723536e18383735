/*
 * Sends requests on a player's own account to the back end by two ways, plain HTTP and the socket
 * bound to the player, and judges them by the answer and by what the store then shows. The Routes
 * table feeds one theory, which expects a refusal without effect over HTTP and then success with
 * the effect through the tunnel. Shows is the probe for that effect and reads it by another way
 * than the route under test. A second test puts two players behind one address. The back end is
 * shared through the collection fixture and reset in the constructor.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The routes that read a player's own data or change an account act only through the socket
/// bound to that player: over plain HTTP they are refused even from the address of the player's
/// latest login, which other players behind that address share.
/// </summary>
[Collection(BackendCollection.Name)]
public class OwnRoutesTests
{
    private readonly BackendDouble _server;

    public OwnRoutesTests(BackendFixture fixture)
    {
        // xUnit builds a new instance for each test case, so the reset also runs between the rows
        // of the theory, and seeded players do not carry over.
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// A real, small JPEG as Base64, because the photo row needs an upload that the back end
    /// accepts and keeps.
    /// </summary>
    private static string Jpeg() => Convert.ToBase64String(ImageCodec.EncodeJpg(new Texture2D(8, 8)));

    // what, method, path with {me} and {other}, form fields (name=value, ";" between them), what the stored state then shows
    public static TheoryData<string, string, string, string, string> Routes => new()
    {
        { "the own record", "POST", "users/getData", "playerId={me}", "" },
        { "a record write", "POST", "users/setPlayerData", "playerId={me};in_data=" + InData("""{"AP":"1"}"""), "AP 1" },
        { "a new password", "GET", "users/updateUser/{me}/0/player@example.invalid/" + Helper.Md5Sum("taken9") + "/", "", "password taken9" },
        { "a new nickname", "GET", "users/updateUser/{me}/Zorro99/player@example.invalid/0/", "", "nickname Zorro99" },
        { "a new address", "GET", "users/updateUser/{me}/0/zorro@example.com/0/", "", "email zorro@example.com" },
        { "a built-in avatar", "GET", "users/updateAvatar/{me}/203/", "", "avatar 203" },
        { "a photo", "POST", "players/setImage", "playerId={me};base64Image=" + Jpeg(), "photo" },
        { "the own address", "POST", "players/getEmail", "playerName=Ana123", "" },
        { "a block", "GET", "players/blacklist/add/{me}/{other}/", "", "blocked" },
        { "the friends list", "GET", "players/friends/list.json/{me}", "", "" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Over_HTTP_from_the_owners_address_a_route_is_refused_and_through_the_tunnel_it_acts(string what, string method, string path, string form, string effect)
    {
        string ana = Seed(_server, "Ana123", "secret1"), bruno = Seed(_server, "Bruno1", "secret2");
        // The refusals below count only after this login, since it makes the HTTP requests come
        // from the address of the player's latest login.
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        string url = path.Replace("{me}", ana, StringComparison.Ordinal).Replace("{other}", bruno, StringComparison.Ordinal);
        // The limit of two parts keeps any further "=" in the value, as Base64 padding and encoded
        // data may contain it: "a=b==" gives "a" and "b==". An empty form gives an empty
        // dictionary.
        var fields = form.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1].Replace("{me}", ana, StringComparison.Ordinal));

        var http = method == "POST" ? Post(_server, url, fields) : Get(_server, url);
        Assert.True(http.Status == 403, what + " over HTTP: " + http.Body);
        Assert.Equal("Forbidden: txtInvalidRequest", http.Message);
        // Also proves that the effect is not there beforehand, so finding it later is the tunnel's
        // doing. For read-only routes Shows gives false and this passes.
        Assert.False(Shows(ana, bruno, effect), what + ": changed over HTTP");

        // Bound with the device of the login above.
        using var socket = Bind(_server, ana, "device-A");
        var tunnel = Tunnel(socket, _server, ana, method, url, fields);
        // The status alone is not taken as success; the body must not carry a "Forbidden" text
        // either.
        Assert.True(tunnel.Status == 200 && !tunnel.Body.Contains("Forbidden", StringComparison.Ordinal), what + " through the tunnel: " + tunnel.Body);
        if (effect.Length > 0) Assert.True(Shows(ana, bruno, effect), what + ": not changed through the tunnel");
    }

    // Whether the store shows the route's effect, read without the route itself.
    private bool Shows(string ana, string bruno, string effect)
    {
        // "AP 1" gives the kind "AP" and the value "1"; an empty effect gives one empty part,
        // which the first case answers with false.
        var parts = effect.Split(' ');
        switch (parts[0])
        {
            case "":
                return false;
            case "password":
                // Tries the new password in a real login. This probe and the one further down
                // therefore log the player in again, from the same device.
                return Login(_server, "Ana123", parts[1], "device-A").Status == 200;
            case "blocked":
                return ((JArray)_server.Control("blacklist", new { player = ana })["blacklist"]!).Count > 0;
            case "photo":
                return Get(_server, "players/getImage/" + ana).Status == 200;
        }
        var info = JObject.Parse(Get(_server, "players/getFullInfo/" + ana).Body);
        var record = Login(_server, parts[0] == "email" ? parts[1] : "ana123@example.com", "secret1", "device-A");
        if (record.Status != 200) return false;
        // An unknown kind throws, so a mistyped row in Routes cannot pass as "no effect".
        return parts[0] switch
        {
            "AP" => (string?)PlayerData(record.Record)["AP"] == parts[1],
            "nickname" => (string?)info["DisplayName"] == parts[1],
            "email" => true,
            "avatar" => (string?)info["AvatarUrl"] == parts[1],
            _ => throw new ArgumentException(effect + " " + bruno),
        };
    }

    [Fact]
    public void A_second_player_behind_the_owners_address_cannot_read_his_record_or_replace_his_password()
    {
        string ana = Seed(_server, "Ana123", "secret1");
        string bruno = Seed(_server, "Bruno1", "secret2");
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        // Bruno logs in from the same address, on his own device, and names Ana.
        Assert.Equal(200, Login(_server, "Bruno1", "secret2", "device-B").Status);
        using var brunoSocket = Bind(_server, bruno, "device-B");

        Assert.Equal(403, GetData(_server, ana).Status);
        // Bruno's socket is properly bound, but the form names Ana. Being bound is not enough; the
        // named player must be the one the socket belongs to.
        Assert.Equal(403, Tunnel(brunoSocket, _server, bruno, "POST", "users/getData", new() { ["playerId"] = ana }).Status);
        string replace = "users/updateUser/" + ana + "/0/player@example.invalid/" + Helper.Md5Sum("stolen1") + "/";
        Assert.Equal(403, Get(_server, replace).Status);
        Assert.Equal(403, Tunnel(brunoSocket, _server, bruno, "GET", replace).Status);

        // Ana's own login still goes, and the guessed password does not.
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        Assert.Equal(403, Login(_server, "Ana123", "stolen1", "device-A").Status);
    }
}
