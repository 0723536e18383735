/*
 * Times single REST GETs against a back-end process on the loopback address, by two routes. Setup
 * starts the back end, points an app at it, waits for the socket link and sends one GET each way;
 * both benchmarks then go through RoundTrip, which queues a GET and steps the app on the calling
 * thread until the callback raises a flag. The app's scope is entered in Setup and left only in
 * Cleanup, so it spans all the measurements. The nested config and column classes turn the
 * recorded times into percentiles and rates.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Varnoce;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Benchmarks.Net;

/// <summary>
/// One REST round trip through the queue against the back-end double, from the GET to its
/// callback: through the socket tunnel and over plain HTTP. The frame loop runs zero-length
/// frames, so the figure is the transport's and the queue's, not a frame rate's.
/// </summary>
[Config(typeof(Percentiles))]
public class RestTransportBenchmarks
{
    private BackendProcess _backend = null!;
    private App _app = null!;
    private App.Scope _scope;
    private string _api = "";

    [GlobalSetup]
    public void Setup()
    {
        _backend = new BackendProcess();
        _api = $"http://127.0.0.1:{_backend.Port}/api/";
        _app = new App();
        _app.Log.WriteToConsole = false;
        // The settings are written before BuildServices and the first use of
        // SocketIONetworkManager.Instance, so anything that reads them on creation finds this back
        // end's port.
        _app.Settings.Set("SocketServerAddress", $"ws://127.0.0.1:{_backend.Port}/");
        _app.Settings.Set("SocketAckExpirationTime", "30");
        _scope = _app.Enter();
        BuildServices(_app);
        _ = SocketIONetworkManager.Instance;
        Varnoce.Benchmarks.BenchLogin.As("bench");
        // The first connect check comes 2 s after start, the client's start delay 1 s later.
        _app.StepSeconds(3.1f);
        StepUntil(SocketIONetworkManager.GetIsConnected, "the link");
        // One trip by each route before measuring: a route that fails throws here instead of being
        // timed, and first-call costs stay out of the figures.
        RoundTrip(socket: true);
        RoundTrip(socket: false);
    }

    [Benchmark(Baseline = true)]
    public void Tunnel() => RoundTrip(socket: true);

    [Benchmark]
    public void Http() => RoundTrip(socket: false);

    private void RoundTrip(bool socket)
    {
        bool done = false, ok = false;
        // Success is read from the flag of the route under test, so an answer that leaves that
        // flag unset throws below and is not counted for the wrong route.
        GET(_api + "echo/bench", null, r => { done = true; ok = socket ? r.SuccessSocket : r.SuccessHttp; }, in_IsOnlyUseNormalAPICall: !socket);
        StepUntil(() => done, "the answer");
        if (!ok) throw new InvalidOperationException("the round trip failed");
    }

    /// <summary>
    /// Tests the condition before the first step, so a condition already met costs no frame. The
    /// loop spins without sleeping, which would add its own delay to the latency, and the limit is
    /// real time because zero-length frames do not advance the app's clock.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("waited 30 s for " + what);
            _app.Step(0f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The socket is closed while the app's scope is still entered; the back end goes last,
        // after its client.
        SocketClientManager.instance?.Close();
        _scope.Dispose();
        _app.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// One round trip per measurement, none dropped as an outlier, so the percentiles are those of
    /// single round trips; the median and the 99th percentile also as round trips per second.
    /// </summary>
    private sealed class Percentiles : ManualConfig
    {
        public Percentiles()
        {
            // The unroll factor has to be 1 because the invocation count must be a multiple of it.
            // With 2000 samples, about 20 lie above the 99th percentile.
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(100).WithIterationCount(2000)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95);
            AddColumn(new PercentileColumn(99), new PerSecondColumn("Median/s", s => s.Median), new PerSecondColumn("P99/s", s => s.Percentiles.Percentile(99)));
        }
    }

    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => "P" + percentile;
        public string ColumnName => "P" + percentile;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percentile}th percentile of the round trip";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        /// <summary>
        /// Statistics are in nanoseconds: 12,345,678 becomes "12,345.7 us". A case without a report
        /// or statistics shows "NA".
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
            => summary[benchmarkCase]?.ResultStatistics is { } s ? (s.Percentiles.Percentile(percentile) / 1000).ToString("N1", CultureInfo.InvariantCulture) + " us" : "NA";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }

    /// <summary>
    /// Turns a chosen latency into a rate, so a slower percentile gives a lower figure.
    /// </summary>
    private sealed class PerSecondColumn(string name, Func<BenchmarkDotNet.Mathematics.Statistics, double> nanoseconds) : IColumn
    {
        public string Id => name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "round trips per second at that latency";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        /// <summary>
        /// A latency of 250,000 ns gives 1e9 / 250,000 = "4,000". This is the rate of trips made
        /// one after another, not of parallel requests.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
            => summary[benchmarkCase]?.ResultStatistics is { } s ? (1e9 / nanoseconds(s)).ToString("N0", CultureInfo.InvariantCulture) : "NA";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
