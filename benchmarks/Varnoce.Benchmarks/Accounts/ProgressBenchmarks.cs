using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Varnoce.Benchmarks.Accounts;

/// <summary>
/// <c>BadgeMngr.GetPlayerBadgeInfo</c> for every point count from 0 to 20000, and one rankings
/// page of 50 rows shown in the game's main scene (the rows built, their avatars asked for from
/// the built-in pictures, then one frame laid out and drawn headless).
/// </summary>
public class ProgressBenchmarks
{
    private App _app = null!;
    private App.Scope _scope;
    private PlayerManager.DBGetLeaderboardResult _page = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 5 });
        _app.Log.WriteToConsole = false;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
        pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = "1010", DisplayName = "bench1" };
        PlayerRankings.instance!.gameObject.SetActive(true);
        _app.Step();
        _page = new PlayerManager.DBGetLeaderboardResult
        {
            Type = "ita",
            Leaderboard = Enumerable.Range(0, 50).Select(i => new PlayerManager.DBPlayerLeaderboardEntry
            {
                Position = i, PlayerId = (1000 + i).ToString(), StatValue = 500 - i, DisplayName = "Player" + i, AvatarUrl = (100 + i % 5).ToString(),
            }).ToList(),
        };
    }

    [Benchmark]
    public int BadgeInfo0To20000()
    {
        int sum = 0;
        for (int p = 0; p <= 20000; p++) sum += BadgeMngr.GetPlayerBadgeInfo(p)[2];
        return sum;
    }

    [Benchmark]
    public int RankingsPage50()
    {
        PlayerRankings.OnGetRanking("ita", true, _page, null);
        _app.Step(1f / 60f);
        return PlayerRankings.instance!.currentActiveIndex;
    }

    /// <summary>"--progress [rounds]": the wall time of each, median and worst of the rounds.</summary>
    public static void Report(int rounds)
    {
        var b = new ProgressBenchmarks();
        b.Setup();
        try
        {
            WallTimes.Report(rounds, "", "F2", ("GetPlayerBadgeInfo 0..20000", b.BadgeInfo0To20000), ("rankings page of 50 rows shown", b.RankingsPage50));
        }
        finally { b.Cleanup(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _app.Dispose();
    }
}
