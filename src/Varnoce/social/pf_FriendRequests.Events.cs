using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-in for relayed friend-request changes: each one is kept.
public partial class pf_FriendRequests
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void ProcessOnFriendRequest(JObject data) => _received.Value.Add("ProcessOnFriendRequest(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}
