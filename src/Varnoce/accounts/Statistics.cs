using Engine;

namespace Varnoce;

/// <summary>
/// Stand-in for the statistics panel: the own statistics as last shown are kept app-wide and
/// each call is recorded; nothing is drawn yet.
/// </summary>
public static class Statistics
{
    private static readonly AppLocal<Dictionary<string, string>> _my = new(() => new Dictionary<string, string>());
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The own statistics as last shown, text to text.</summary>
    public static Dictionary<string, string> _MyStatistics { get => _my.Value; set => _my.Value = value; }

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    private static readonly AppLocal<string> _scoreIta = new(() => "0");
    private static readonly AppLocal<string> _scoreQar = new(() => "0");

    /// <summary>The own current Italian and Qatari scores as decimal text.</summary>
    public static string myCurrentScore_ITA { get => _scoreIta.Value; set => _scoreIta.Value = value ?? "0"; }

    public static string myCurrentScore_QAR { get => _scoreQar.Value; set => _scoreQar.Value = value ?? "0"; }

    public static void SetStatsPage() => _received.Value.Record("Statistics.SetStatsPage()");

    public static void ShowFetchedStatistics(Dictionary<string, string> stats, int page)
    {
        _MyStatistics = new Dictionary<string, string>(stats);
        _received.Value.Record("Statistics.ShowFetchedStatistics(" + stats.Count + ", " + page + ")");
    }

    /// <summary>The own badges go back to none at logout.</summary>
    public static void ResetBadges() => _received.Value.Record("Statistics.ResetBadges()");
}
