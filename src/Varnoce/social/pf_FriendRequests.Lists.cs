using Engine;

namespace Varnoce;

// Stand-in: the pending requests handed to the requests screen are kept, one line per load.
public partial class pf_FriendRequests
{
    private static readonly AppLocal<StandInCalls> _lists = new(() => new StandInCalls());

    public static IReadOnlyList<string> ListCalls => _lists.Value;

    public static void GetSentRequests(List<string> ids) => _lists.Value.Record("pf_FriendRequests.GetSentRequests(" + string.Join(",", ids) + ")");

    public static void GetReceivedRequests(List<string> ids, bool fn) =>
        _lists.Value.Record("pf_FriendRequests.GetReceivedRequests(" + string.Join(",", ids) + ", " + (fn ? "true" : "false") + ")");
}
