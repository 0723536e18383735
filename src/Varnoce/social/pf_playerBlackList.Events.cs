using Engine;

namespace Varnoce;

// Stand-in for another player's blacklist changes about the own player: each one is kept.
public partial class pf_playerBlackList
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnPlayerBlockedMe(string playerId) => _received.Value.Add("OnPlayerBlockedMe(" + playerId + ")");

    public static void OnPlayerUnBlockedMe(string playerId) => _received.Value.Add("OnPlayerUnBlockedMe(" + playerId + ")");
}
