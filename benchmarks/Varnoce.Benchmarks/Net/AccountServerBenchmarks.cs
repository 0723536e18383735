using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Varnoce;

namespace Varnoce.Benchmarks.Net;

/// <summary>
/// The back end's password hashing per login: a nickname login over plain HTTP that checks the
/// password (one scrypt of the digest), against the same request refused before any hashing
/// (a digest of the wrong shape). The difference is the hash time a login costs the server.
/// </summary>
[Config(typeof(OneLoginEach))]
public class AccountServerBenchmarks
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private BackendProcess _backend = null!;
    private string _login = "";
    private Dictionary<string, string> _right = null!;
    private Dictionary<string, string> _unhashed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        _login = $"http://127.0.0.1:{_backend.Port}/api/users/passwordLogin";
        _backend.Control("accounts", """{"accounts":[{"nickname":"Bench1","email":"bench@example.com","password":"secret1"}]}""");
        _right = Fields(Helper.Md5Sum("secret1"));
        _unhashed = Fields("not a digest");
        if (Post(_right) != 200 || Post(_unhashed) != 403) throw new InvalidOperationException("the logins did not answer as expected");
    }

    private static Dictionary<string, string> Fields(string password) => new()
    {
        ["nicknameOrEmail"] = "Bench1", ["password"] = password, ["deviceId"] = "bench-device",
        ["deviceModel"] = "bench", ["deviceType"] = "Desktop", ["deviceName"] = "bench",
    };

    private int Post(Dictionary<string, string> fields)
    {
        using var form = new FormUrlEncodedContent(fields);
        using var res = Http.PostAsync(_login, form).GetAwaiter().GetResult();
        res.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return (int)res.StatusCode;
    }

    [Benchmark(Baseline = true)]
    public int RefusedBeforeHashing() => Post(_unhashed);

    [Benchmark]
    public int LoginWithItsHash() => Post(_right);

    [GlobalCleanup]
    public void Cleanup() => _backend.Dispose();

    /// <summary>One login per measurement, none dropped as an outlier: each hash costs a few hundred milliseconds.</summary>
    private sealed class OneLoginEach : ManualConfig
    {
        public OneLoginEach()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5).WithIterationCount(60)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        }
    }
}
