using Engine;

namespace Varnoce;

// Stand-ins for presence and leavers: what the room tells of them is kept; no seat is taken over yet.
public partial class GameNetwork
{
    private static readonly AppLocal<StandInCalls> _presence = new(() => new StandInCalls());

    /// <summary>The master switches and room-player answers seen, one line each.</summary>
    public static IReadOnlyList<string> PresenceCalls => _presence.Value;

    public static void OnMasterClientSwitched(string newMasterId) => _presence.Value.Record("GameNetwork.OnMasterClientSwitched(" + newMasterId + ")");

    public static void OnGetGameRoomPlayersResponse() => _presence.Value.Record("GameNetwork.OnGetGameRoomPlayersResponse()");

    /// <summary>Records the chair as gone from the game.</summary>
    public static void Save_PlayerLeft(int chair)
    {
        if (chair < 0) return;
        var delta = new OrderedDictionary<string, object?> { ["l" + chair] = "1" };
        UpdateRoomProps(delta, true);
    }
}
