/*
 * Tests what a fetched full profile does to the local club and member tables. A test logs in, asks
 * for player 4711, feeds a made-up reply into the call queue and then reads the tables back. The
 * steps run in order, so a reply that breaks off midway still leaves the effects of the earlier
 * ones.
 */
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.accounts;

/// <summary>The club rows a full profile writes to the local store, on the client's own reading of a reply.</summary>
public class FullProfileClubTests
{
    /// <summary>
    /// Builds a reply with all the fields present. An empty club id blanks the club fields but
    /// keeps them, as a missing one is an error. The edit runs last, so a test can remove a field
    /// after everything is filled in.
    /// </summary>
    private static string Reply(string id, string clubId, Action<JObject>? edit = null)
    {
        var o = new JObject { ["PlayerId"] = id, ["DisplayName"] = "Carlotta99", ["Created"] = "2026-12-01T10:00:00Z", ["AvatarUrl"] = "104", ["isBot"] = "0" };
        // Takes the names from the client's own list, so a statistic added there appears in the
        // reply too.
        foreach (var k in PlayerManager.FullProfileStatistics) o[k] = "1";
        var club = new Dictionary<string, string>
        {
            ["clubName"] = "Aces", ["clubType"] = "0", ["clubDescription"] = "We play", ["clubRequisite"] = "0", ["clubIcon"] = "3", ["clubLeaderId"] = "4700",
            ["clubLevel"] = "2", ["clubPoints"] = "120", ["clubBonusPoints"] = "4", ["clubRule"] = "1", ["clubMaxPointsToReach"] = "300",
            ["clubObjectiveInfo1v1"] = "1,2", ["clubObjectiveInfo2v2"] = "3,4",
        };
        foreach (var (k, v) in club) o[k] = clubId.Length == 0 ? "" : v;
        o["clubId"] = clubId;
        o["clubNPlayers"] = clubId.Length == 0 ? "" : "7";
        o["playerClubRank"] = clubId.Length == 0 ? "" : "2";
        o["playerClubPoints"] = clubId.Length == 0 ? "" : "30";
        o["utc"] = "1798362000000";
        edit?.Invoke(o);
        return o.ToString(Newtonsoft.Json.Formatting.None);
    }

    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // what, the reply's club, the own club, the club row after ("" none, else name), the member row after ("" none, else club:rank)
        { "another club: its row and the member row", "77", "", "Aces", "77:2" },
        { "the own club: only the member row", "77", "77", "own", "77:2" },
        { "no club: the member rows go", "", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_full_profile_writes_the_players_club_rows(string what, string club, string own, string clubRow, string memberRow)
    {
        using var a = new AccountApp();
        a.App.Step();
        AccountSteps.LogIn("1001");
        // A member row exists beforehand, so the test can tell one that is replaced, giving 77:2,
        // from one that is removed when the reply has no club.
        DB.ClubPlayer_Insert(new DBClubPlayer("4711", "1", "5", "79"));
        if (own.Length > 0)
        {
            ClubManager.MyClubName = "Mine";
            ClubManager.MyClubID = own;
            // The stored row is named "own" and the reply's club "Aces", so the name read back
            // tells whether the row was overwritten.
            DB.Club_Insert(new DBClub { Id = own, Name = "own", nPlayers = 3 });
        }
        var got = new List<string>();
        // Both callbacks write to one list, so an error would appear there as its text in place of
        // the name.
        PlayerManager.GetPlayerFullInfo("4711", p => got.Add(p.DisplayName), got.Add, true, true, false);
        Assert.Equal("players/getFullInfo/4711", a.HeadUrl);
        a.Answer(200, Reply("4711", club));
        // The reply's Carlotta99 reaches the callback as Carlotta.
        Assert.Equal(["Carlotta"], got);
        // Time is run before the tables are read, so that writes still under way can finish.
        a.Seconds(0.5f);
        Assert.Equal(clubRow, club.Length == 0 ? "" : DB.Club_Get(club)?.Name ?? "");
        var member = DB.ClubPlayer_GetPlayer("4711");
        // Club and rank are compared as one text, with "" for no row, so one column covers all
        // three cases.
        Assert.True(memberRow == (member is null ? "" : member.ClubId + ":" + member.Rank), what);
        // The reply's "utc" set the queue's clock (the app clock's start is far from it).
        Assert.InRange(APICallSocketIO.L_CalculatedUTC, 1798362000000, 1798362000000 + 60000);
    }

    [Fact]
    public void A_reply_missing_a_member_reaches_the_error_callback_after_the_steps_before_it()
    {
        using var a = new AccountApp();
        a.App.Step();
        AccountSteps.LogIn("1001");
        var got = new List<string>();
        PlayerManager.GetPlayerFullInfo("4711", p => got.Add("profile"), got.Add, true, true, false);
        // playerClubPoints belongs to the member row, which is handled after the profile and the
        // club row.
        a.Answer(200, Reply("4711", "77", o => o.Remove("playerClubPoints")));
        Assert.Equal(["player not found: 4711"], got);
        a.Seconds(0.5f);
        // The profile was cached and the club row written before the missing member was read.
        Assert.True(Cache_DBPlayerProfile.Contains("4711"));
        Assert.NotNull(DB.Club_Get("77"));
        // The failed fetch must also leave the list of profiles being fetched, as a finished one
        // would.
        Assert.Empty(PlayerManager.Infetching_profiles);
    }
}
