using Engine;

namespace Varnoce;

// Stand-in: the friends handed to the friends screen are kept, one line per load.
public partial class pf_playerFriends
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnRetrieveList(List<PlayerManager.DBPlayerProfile> friends, string tag) =>
        _received.Value.Record("pf_playerFriends.OnRetrieveList(" + string.Join(",", friends.Select(f => f.PlayerId)) + ", " + tag + ")");
}
