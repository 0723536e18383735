using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-in for the relayed club changes: each one is kept.
public partial class ClubManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnClubModified(JObject data) => _received.Value.Add("OnClubModified(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");

    public static void OnClubPointsChanged(JObject data) => _received.Value.Add("OnClubPointsChanged(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}
