using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Varnoce.Benchmarks.Accounts;

namespace Varnoce.Benchmarks.Clubs;

/// <summary>
/// The clubs screen's member list of an 80-member club in the game's main scene: the list ordered,
/// its first nine rows built and drawn at once (Members9), and the whole list filled in, one row
/// per 0.2 s of virtual time with a frame drawn at each (Members80).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MemoryDiagnoser]
public class ClubMembersBenchmarks
{
    public const int Members = 80;
    private App _app = null!;
    private App.Scope _scope;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-members-" + Guid.NewGuid().ToString("N"));
        _app = new App(new AppOptions { Seed = 7, DataPath = _dir });
        _app.Log.WriteToConsole = false;
        GameBoot.Register(_app);
        _scope = _app.Enter();
        var services = new GameObject(_app, "Services");
        GameObject.DontDestroyOnLoad(services);
        services.AddComponent<DB>();
        _app.Step();
        _app.Scenes.LoadScene(MainScene.Name);
        _app.Step();
        BenchLogin.As("m0");
        DB.Club_Insert(new DBClub { i = "70", n = "Bench Club", t = "0", r = "0", ic = "0", l = "4", p = "900", ru = "0", nps = Members.ToString(), oi = "1|10;1|10" });
        DB.ClubPlayer_Insert(Enumerable.Range(0, Members).Select(i => new DBClubPlayer("m" + i, i == 0 ? "0" : i % 10 == 0 ? "1" : "2", i.ToString(), "70")).ToList());
        ClubManager.MyClubID = "70";
        Varnoce.Clubs.instance!.gameObject.SetActive(true);
        _app.Step();
    }

    [Benchmark]
    public int Members9()
    {
        Varnoce.Clubs.ShowClubInfoUserInfo("70");
        _app.Step(1f / 60f);
        return Varnoce.Clubs.MembersContent!.childCount;
    }

    [Benchmark]
    public int Members80()
    {
        Varnoce.Clubs.ShowClubInfoUserInfo("70");
        for (int i = 0; i < Members * 4 && Varnoce.Clubs.MembersContent!.childCount < Members; i++) _app.StepSeconds(Varnoce.Clubs.RowDelay);
        return Varnoce.Clubs.MembersContent!.childCount == Members ? Members : throw new InvalidOperationException("rows missing: " + Varnoce.Clubs.MembersContent!.childCount);
    }

    /// <summary>
    /// "--club-members [rounds]": the wall time, median and worst of the rounds. Each round of the
    /// whole list runs 14 s of virtual time; without a back end the bare login ends after about a
    /// minute and a half of it, so keep the rounds to five or so.
    /// </summary>
    public static void Report(int rounds)
    {
        var b = new ClubMembersBenchmarks();
        b.Setup();
        try
        {
            WallTimes.Report(rounds, "", "F2", ("80 members: the first 9 rows built and drawn", b.Members9), ("80 members: every row filled in and drawn", b.Members80));
        }
        finally { b.Cleanup(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _app.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
