using Engine;

namespace Varnoce;

// Stand-ins for the friends lists, the blacklists and the rankings a login hands on: each call is kept.
public partial class PlayerManager
{
    private static readonly AppLocal<StandInCalls> _listCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> ListCalls => _listCalls.Value;

    public static void GetFriendsWithTag(Action? onDone, Action? onFail, string tag, bool refresh) =>
        _listCalls.Value.Record("PlayerManager.GetFriendsWithTag(" + tag + ", " + (refresh ? "true" : "false") + ")");

    public static void ProcessResult_FriendsWithTags(string json, string tag, bool refresh) =>
        _listCalls.Value.Record("PlayerManager.ProcessResult_FriendsWithTags(" + json.Length + ", " + tag + ")");

    public static void OnProcessBlacklist(string json) => _listCalls.Value.Record("PlayerManager.OnProcessBlacklist(" + json.Length + ")");

    public static void OnProcessBlacklistedMe(string json) => _listCalls.Value.Record("PlayerManager.OnProcessBlacklistedMe(" + json.Length + ")");

    public static void GetRankings(string kind, int max, int start, bool general) =>
        _listCalls.Value.Record("PlayerManager.GetRankings(" + kind + ", " + max + ", " + start + ")");
}
