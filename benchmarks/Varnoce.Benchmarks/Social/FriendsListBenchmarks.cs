using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce.Benchmarks.Accounts;

namespace Varnoce.Benchmarks.Social;

/// <summary>
/// The friends screen with 500 friends in the game's main scene: the list handed over in a shuffled
/// order, sorted by name in place, every row built, then one frame laid out and drawn headless.
/// </summary>
public class FriendsListBenchmarks
{
    public const int Friends = 500;
    private App _app = null!;
    private App.Scope _scope;
    private PlayerManager.DBPlayerProfile[] _shuffled = [];

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new AppOptions { Seed = 7 });
        _app.Log.WriteToConsole = false;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        pf_LoginCtrl.Guest = false;
        PlayerManagerProfileAPI.IsPlayerLoggedIn = true;
        pf_LoginCtrl.LoggedInUserInfo = new PMUserAccountInfo { PlayerId = "1010", DisplayName = "bench1" };
        var screen = pf_playerFriends.instance!;
        screen.gameObject.SetActive(true);
        screen.objFriendsList!.SetActive(true);
        _app.Step();
        var random = new System.Random(7);
        _shuffled = Enumerable.Range(0, Friends)
            .Select(i => new PlayerManager.DBPlayerProfile { PlayerId = (20000 + i).ToString(), DisplayName = (i % 3 == 0 ? "anna" : "Bruno") + i, AvatarUrl = "0" })
            .OrderBy(_ => random.Next()).ToArray();
    }

    [Benchmark]
    public int SortAndDraw500()
    {
        var list = PlayerManager.Instance!.ConfirmedFriendsProfiles;
        list.Clear();
        list.AddRange(_shuffled);
        pf_playerFriends.OnRetrieveList(list, "login");
        _app.Step(1f / 60f);
        return pf_playerFriends.instance!.Rows.Count;
    }

    /// <summary>"--friends [rounds]": the wall time, median and worst of the rounds.</summary>
    public static void Report(int rounds)
    {
        var b = new FriendsListBenchmarks();
        b.Setup();
        try
        {
            WallTimes.Report(rounds, "", "F2", ("500 friends sorted, their rows built and drawn", b.SortAndDraw500));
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
