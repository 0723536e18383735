/*
 * Exercises PlayerManager's lookups of players against a back-end double shared by the test
 * collection. Tests log one app in, call a lookup inside that app, and collect the callbacks'
 * answers as text or profiles in a list. A lookup that needs the network is awaited with
 * WaitUntil, while one answered from local rows or the cache is asserted at once, which proves
 * that it answered within the call. The server's request log then tells how many requests were
 * really made. The last test sets the login and statistics by hand to check the points.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>The player directory of one app against the real back end: short and full profiles, by name, points.</summary>
[Collection(BackendCollection.Name)]
public class PlayerDirectoryTests
{
    private readonly BackendDouble _server;

    /// <summary>
    /// xUnit builds the class anew for each test case, so the shared double is emptied before each
    /// one and request counts start from zero.
    /// </summary>
    public PlayerDirectoryTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// Seeds both accounts, then logs in only the first. The own display name is set by hand to a
    /// known value. The caller owns the returned app and must dispose it.
    /// </summary>
    private (LinkApp App, string Ana, string Bruno) LoggedIn(string bruno = "Bruno1")
    {
        var ana = Seed(_server, "Ana123", "secret1");
        var b = Seed(_server, bruno, "secret2");
        var app = new LinkApp(_server);
        app.LogIn(ana);
        app.In(() => pf_LoginCtrl.LoggedInUserInfo!.DisplayName = "Ana123");
        return (app, ana, b);
    }

    /// <summary>
    /// Matches the route anywhere in the logged name, so the HTTP method and the id around it do
    /// not matter. An entry without a name counts as no match.
    /// </summary>
    private int Requests(string route) => _server.Log().OfType<JObject>().Count(e => ((string?)e["name"] ?? "").Contains(route, StringComparison.Ordinal));

    public static TheoryData<string, string, string, string> ShortProfiles => new()
    {
        // what, the local row before ("" none, else name:code), the answer the caller gets, the row after
        { "a local row answers at once, with no request", "Bruno1:203", "ok Bruno1 203", "Bruno1:203" },
        { "without a row the back end's answer is written", "", "ok Brunobru 0", "Brunobru:0" },
    };

    [Theory]
    [MemberData(nameof(ShortProfiles))]
    public void A_short_profile_comes_from_the_local_row_or_the_back_end_cut_to_eight(string what, string before, string answer, string after)
    {
        // The account name has nine letters, so the back end's answer must come out as the eight
        // of "Brunobru". The local row is called "Bruno1" instead, so the name in the answer also
        // tells which source gave it.
        var (app, _, bruno) = LoggedIn("Brunobrun");
        using var _ = app;
        // The row text is split at the colon: "Bruno1:203" gives the name Bruno1 and the avatar
        // 203.
        if (before.Length > 0) app.In(() => DB.AddPlayer(new DBPlayer(bruno, before.Split(':')[0], before.Split(':')[1])));
        // At the online table, a changed row reloads the avatars shown there.
        app.In(() =>
        {
            GameplayManager.Instance!.LoadMultiPlayerGame();
            Game.instance!.gameObject.SetActive(true);
        });
        var got = new List<string>();
        app.In(() => PlayerManager.GetPlayerInfo(bruno, p => got.Add("ok " + p.player_name + " " + p.avatar_url), e => got.Add("error " + e)));
        // Waits only when there was no row. With a row the callback must already have run, or the
        // Single below fails.
        if (before.Length == 0) app.WaitUntil(() => got.Count > 0, what);
        Assert.Equal(answer, Assert.Single(got));
        var row = app.In(() => { DB.GetPlayer(bruno, out var r); return r; });
        Assert.Equal(after, row!.n + ":" + row.a);
        Assert.Equal(before.Length == 0 ? 1 : 0, Requests("players/getBasicInfo"));
        // A reload with no game room yet waits for the seats; with no reload nothing waits.
        Assert.Equal(before.Length == 0, app.In(() => GameAvatars.IsWaitingForSeats));
    }

    [Fact]
    public void A_queued_duplicate_gets_nothing_and_an_unknown_player_is_not_found()
    {
        var (app, _, bruno) = LoggedIn();
        using var _ = app;
        var got = new List<string>();
        // All three calls are made in one go, so the first is still unanswered when the second
        // asks for the same id. The second call's callbacks are dropped, neither answered nor
        // failed.
        app.In(() =>
        {
            PlayerManager.GetPlayerInfo(bruno, p => got.Add("first " + p.player_name), e => got.Add("first error"));
            PlayerManager.GetPlayerInfo(bruno, p => got.Add("second " + p.player_name), e => got.Add("second error"));
            PlayerManager.GetPlayerInfo("4711", p => got.Add("unknown " + p.player_name), e => got.Add(e));
        });
        app.WaitUntil(() => got.Count == 2, "both answers");
        Assert.Equal(["first Bruno1", "player not found: 4711"], got);
        // One request for Bruno and one for 4711; the duplicate added none.
        Assert.Equal(2, Requests("players/getBasicInfo"));
    }

    [Fact]
    public void A_full_profile_is_cached_unless_refreshed_and_the_own_id_replaces_the_own_statistics()
    {
        var (app, ana, bruno) = LoggedIn();
        using var _ = app;
        var got = new List<PlayerManager.DBPlayerProfile>();
        // The fifth argument is the refresh flag: false here lets a cached profile answer, true
        // further down asks the back end again.
        app.In(() => PlayerManager.GetPlayerFullInfo(bruno, got.Add, null, true, false, false));
        app.WaitUntil(() => got.Count == 1, "the profile");
        Assert.Equal(("Bruno1", 19), (got[0].DisplayName, got[0].Statistics.Count));
        // The id is listed as being fetched only until its answer has been handled.
        Assert.Empty(app.In(() => PlayerManager.Infetching_profiles.ToList()));

        app.In(() => PlayerManager.GetPlayerFullInfo(bruno, got.Add, null, true, false, false));
        // No wait here: the cached profile must be handed over within the call, as the very same
        // object.
        Assert.Equal(2, got.Count);
        Assert.Same(got[0], got[1]);
        Assert.Equal(1, Requests("players/getFullInfo"));

        app.In(() => PlayerManager.GetPlayerFullInfo(bruno, got.Add, null, true, true, false));
        app.WaitUntil(() => got.Count == 3, "the refreshed profile");
        Assert.NotSame(got[0], got[2]);

        // The own id's reply replaces the own statistics and runs the badges; another's does not.
        Assert.Empty(app.In(() => pf_playerAccountInfo.PlayerLevelInfoQAR));
        // Gives the own account statistics whose points can be followed: 10 victories + 3 club
        // bonus - 4 losses - 1 game left = 8. There are no ITA statistics, so those points stay
        // "0".
        _server.Control("accounts", new { accounts = new[] { new { id = ana, nickname = "Ana123", password = "secret1", statistics = new { QAR_victories = 10, QAR_ClubBonusPoints = 3, QAR_loses = 4, QAR_gamesLeft = 1, QAR_Score = 42 } } } });
        _server.SeedLogin(ana, app.Device);
        app.In(() => PlayerManager.GetPlayerFullInfo(ana, got.Add, null, true, true, false));
        app.WaitUntil(() => got.Count == 4, "the own profile");
        Assert.Equal(("8", "0", 42), app.In(() => (PlayerManager.PlayerPoints_Q, PlayerManager.PlayerPoints_I, Statistics.myCurrentScore_QAR)));
        // 42 Qatari points draw level 6 on the Qatari badge.
        Assert.Equal(new[] { 1, 1, 6, 42, 49 }, app.In(() => pf_playerAccountInfo.PlayerLevelInfoQAR.ToArray()));
    }

    [Fact]
    public void A_null_statistic_in_the_own_full_profile_counts_0_and_the_own_profile_stays_whole()
    {
        // Nine victories and two losses would give 7 points. With the losses set to null below
        // they count 0, so the expected result is 9.
        var (app, ana, _) = LoggedIn();
        using var _ = app;
        _server.Control("stats", new { player = ana, statistics = new { ITA_victories = 9, ITA_loses = 2 } });
        // The back end's own reply, with one statistic null as an older back end may send it.
        var reply = JObject.Parse(Get(_server, "players/getFullInfo/" + ana).Body);
        reply["ITA_loses"] = JValue.CreateNull();
        var got = new List<PlayerManager.DBPlayerProfile>();
        // Hands the altered reply straight to the reply handler, so no request is queued and the
        // callback has run when the call returns.
        app.In(() => PlayerManager.OnFullInfo(ana, APICallSocketIO.HttpCallResult.SocketSuccess("players/getFullInfo/" + ana, reply.ToString()), got.Add, null));

        Assert.Equal(0, Assert.Single(got).Statistics.Single(s => s.Name == "ITA_loses").Value);
        // The id is still there, so one null did not turn the own profile into the empty one.
        Assert.Equal(ana, app.In(() => PlayerManager.PlayerId));
        Assert.Equal(0, app.In(() => PlayerManager.PlayerProfile.Statistics.Single(s => s.Name == "ITA_loses").Value));
        Assert.Equal("9", app.In(() => PlayerManager.PlayerPoints_I));
    }

    [Fact]
    public void A_failed_full_profile_reaches_the_error_callback_and_frees_the_id()
    {
        var (app, _, _) = LoggedIn();
        using var _ = app;
        var errors = new List<string>();
        app.In(() => PlayerManager.GetPlayerFullInfo("4711", _ => errors.Add("profile"), errors.Add, true, true, false));
        app.WaitUntil(() => errors.Count == 1, "the error");
        Assert.Equal("player not found: 4711", errors[0]);
        // A failure must take the id off the list just as a success does.
        Assert.Empty(app.In(() => PlayerManager.Infetching_profiles.ToList()));
    }

    public static TheoryData<string, string?> ByName => new()
    {
        { "bruno1", "Bruno1" },      // any case
        { "BRUNO1", "Bruno1" },
        { "Brun%", null },           // "%" and "_" are letters, never patterns
        { "Brun_1", null },
        { "%", null },
        { "_", null },
    };

    [Theory]
    [MemberData(nameof(ByName))]
    public void By_name_the_back_end_matches_the_whole_name_ignoring_case(string asked, string? found)
    {
        var (app, _, bruno) = LoggedIn();
        using var _ = app;
        var got = new List<string>();
        app.In(() => PlayerManager.GetPlayerByName(asked, p => got.Add(p.player_id + " " + p.player_name), e => got.Add(e)));
        app.WaitUntil(() => got.Count == 1, "the answer");
        Assert.Equal(found is null ? "player not found: " + asked : bruno + " " + found, got[0]);
        // A found player is written to the local rows, so the next ask needs no request.
        if (found is null) return;
        got.Clear();
        // Asks by the id this time, and reads the answer without waiting: the row written by the
        // first answer is enough.
        app.In(() => PlayerManager.GetPlayerByName(bruno, p => got.Add(p.player_name), e => got.Add(e)));
        Assert.Equal([found], got);
        Assert.Single(_server.Logged("POST players/getPlayerByName"));
    }

    [Fact]
    public void Points_and_the_own_profile_before_and_after_a_login()
    {
        using var app = new LinkApp(_server);
        // Before a login the id is empty and points read as "0" instead of failing.
        Assert.Equal(("", "0", "0"), app.In(() => (PlayerManager.PlayerId, PlayerManager.PlayerPoints_I, PlayerManager.PlayerPoints_S("2"))));
        app.In(() =>
        {
            AccountSteps.LogIn("1001", "Annabella9");
            // The ITA losses and the other ITA entries are left out on purpose: a missing
            // statistic counts 0, so 2 victories give 2 points.
            Statistics._MyStatistics = new() { ["QAR_victories"] = "10", ["QAR_ClubBonusPoints"] = "3", ["QAR_loses"] = "4", ["QAR_gamesLeft"] = "1", ["ITA_victories"] = "2" };
        });
        // "Annabella9" is cut to its first eight letters. Table "0" takes the QAR entries, 10 + 3
        // - 4 - 1 = 8, and "1" the ITA ones; the _S form gives text, the other a number.
        Assert.Equal(("1001", "Annabell", "8", "2", 8), app.In(() => (PlayerManager.PlayerId, PlayerManager.DisplayName, PlayerManager.PlayerPoints_S("0"), PlayerManager.PlayerPoints_S("1"), PlayerManager.PlayerPoints("0"))));
        // A statistic that is no number gives the empty profile.
        app.In(() => Statistics._MyStatistics["QAR_loses"] = "x");
        // The empty profile still carries a creation date, DateTime.MinValue, so reading Value
        // does not throw.
        Assert.Equal(("", DateTime.MinValue), app.In(() => (PlayerManager.PlayerProfile.PlayerId, PlayerManager.PlayerProfile.Created!.Value)));
    }
}
