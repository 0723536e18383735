using Engine;

namespace Varnoce;

// Stand-in: the ranking pages handed to the rankings popup are kept, one line each, with the
// scrolls of its list to the top.
public partial class PlayerRankings
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnGetRanking(string type, bool clear, PlayerManager.DBGetLeaderboardResult? page, PlayerManager.DBGetLeaderboardAroundPlayerResult? around)
    {
        var rows = page?.Leaderboard ?? around?.Leaderboard ?? new();
        _received.Value.Record("PlayerRankings.OnGetRanking(" + type + ", " + (clear ? "true" : "false") + ", " + (page is null ? "around" : "page") + ", "
            + string.Join(";", rows.Select(r => r.Position + ":" + r.PlayerId + ":" + r.StatValue)) + ")");
    }

    public static void ScrollToTop() => _received.Value.Record("PlayerRankings.viewContent to top");
}
