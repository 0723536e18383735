using Engine;

namespace Varnoce;

// Stand-ins for the game room's pushes that are not built yet: each event's data is kept.
public partial class SocketIONetworkManager
{
    private static readonly AppLocal<StandInCalls> _gameRoomEvents = new(() => new StandInCalls());

    /// <summary>The game-room pushes received so far: name and data text.</summary>
    public static IReadOnlyList<string> GameRoomEvents => _gameRoomEvents.Value;

    private static void KeepGameRoomEvent(SocketIOEvent e) => _gameRoomEvents.Value.Add(e.name + "(" + e.data + ")");

}
