/*
 * Seeds accounts on the back-end double, calls its players/search route and compares the JSON rows
 * with the expected names in order. Most tests send a plain GET; the last sends the same search
 * through a bound socket's tunnel. The constructor resets the shared double, so each test case
 * searches only the players it seeded itself.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.social;

/// <summary>
/// The back end's player search: a case-insensitive prefix of the nickname, by name, bounded,
/// with the text bound as a parameter so the LIKE wildcards in it match themselves.
/// </summary>
[Collection(BackendCollection.Name)]
public class PlayerSearchServerTests
{
    private readonly BackendDouble _server;

    public PlayerSearchServerTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// Gives the accounts no ids and all of them avatar "7", which tells them apart from accounts
    /// made by Seed, whose avatar reads "0".
    /// </summary>
    private void SeedAll(params (string Name, bool Admin)[] players) =>
        _server.Control("accounts", new
        {
            accounts = players.Select(p => new { nickname = p.Name, admin = p.Admin, avatar = "7", email = "" }).ToArray(),
        });

    /// <summary>
    /// Keeps the order of the reply, so callers can check the sorting too.
    /// </summary>
    private static string[] Names(Reply reply) =>
        JArray.Parse(reply.Body).Select(p => (string)p["player_name"]!).ToArray();

    // what is typed, as it goes on the path; the names that come back, in order
    public static TheoryData<string, string> Cases => new()
    {
        { "ana", "ana%x ANA_1 anaX1" },
        { "AN", "ana%x ANA_1 anaX1 Ann Lee" },
        { "ana_", "ANA_1" },
        { "ana%25", "ana%x" },
        { "%25", "%top" },
        { "_", "" },
        { "ann+l", "Ann Lee" },
        { "ann%20l", "Ann Lee" },
        { "%27%20OR%201%3D1--", "" },
        { "zzz", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_search_answers_the_prefix_matches_by_name_and_the_wildcards_match_themselves(string text, string expected)
    {
        // The names are seeded out of order and hold both wildcards. "ana_" must find ANA_1 and
        // not anaX1, and "%25", decoded to a percent sign, only %top. A plus sign and %20 both
        // stand for a space.
        SeedAll(("anaX1", false), ("ANA_1", false), ("ana%x", false), ("Ann Lee", false), ("Bob", false), ("%top", false));

        var reply = Get(_server, "players/search/" + text);

        Assert.Equal(200, reply.Status);
        Assert.Equal(expected, string.Join(' ', Names(reply)));
    }

    [Fact]
    public void A_result_carries_the_accounts_id_name_and_avatar_and_administrators_are_listed()
    {
        SeedAll(("Carla", false), ("Carlo", true));
        string carla = Seed(_server, "Carlos", "secret1");

        var rows = JArray.Parse(Get(_server, "players/search/carl").Body);

        Assert.Equal(["Carla", "Carlo", "Carlos"], rows.Select(r => (string)r["player_name"]!));
        var last = (JObject)rows[2];
        Assert.Equal(carla, (string)last["player_id"]!);
        Assert.Equal("0", (string)last["avatar_url"]!);
        Assert.Equal("7", (string)rows[0]["avatar_url"]!);
        // The exact list of properties guards against a row giving out any other account field,
        // such as the email.
        Assert.Equal(["avatar_url", "player_id", "player_name"], last.Properties().Select(p => p.Name).Order());
    }

    [Theory]
    [InlineData("players/search")]
    [InlineData("players/search/")]
    [InlineData("players/search/+++")]
    public void The_empty_search_answers_the_first_twenty_players_by_name(string path)
    {
        // Seeds P24 down to P00, so an answer in insertion order would start with P24 and fail;
        // sorted and bounded it is P00 to P19. The path of plus signs decodes to spaces and counts
        // as empty.
        SeedAll(Enumerable.Range(0, 25).Select(i => ($"P{24 - i:00}", false)).ToArray());

        var reply = Get(_server, path);

        Assert.Equal(200, reply.Status);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"P{i:00}"), Names(reply));
    }

    [Fact]
    public void A_long_match_is_bounded_and_a_broken_escape_is_refused()
    {
        SeedAll(Enumerable.Range(0, 30).Select(i => ($"Zed{i:00}", false)).ToArray());

        Assert.Equal(20, Names(Get(_server, "players/search/zed")).Length);
        // E0 opens a three-byte UTF-8 sequence and only two bytes are given, so the text cannot be
        // decoded.
        Assert.Equal(400, Get(_server, "players/search/%E0%A4").Status);
    }

    [Fact]
    public void Through_the_tunnel_a_bound_player_gets_the_same_answer()
    {
        string ana = Seed(_server, "Ana123", "secret1");
        Seed(_server, "Anabel", "secret2");
        // The login and the socket use the same device name, and the login comes first.
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        using var socket = Bind(_server, ana, "device-A");

        var reply = Tunnel(socket, _server, ana, "GET", "players/search/ana");

        Assert.Equal(["Ana123", "Anabel"], JArray.Parse(reply.Body).Select(p => (string)p["player_name"]!));
    }
}
