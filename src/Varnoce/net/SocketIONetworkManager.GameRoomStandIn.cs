using Engine;

namespace Varnoce;

// Stand-ins for the game room's pushes: each event's data is kept; a full snapshot goes to the game room.
public partial class SocketIONetworkManager
{
    private static readonly AppLocal<StandInCalls> _gameRoomEvents = new(() => new StandInCalls());

    /// <summary>The game-room pushes received so far: name and data text.</summary>
    public static IReadOnlyList<string> GameRoomEvents => _gameRoomEvents.Value;

    private static void KeepGameRoomEvent(SocketIOEvent e) => _gameRoomEvents.Value.Add(e.name + "(" + e.data + ")");

    public void gameAlarmResponse(SocketIOEvent e) => Handle("gameAlarmResponse ex: ", () => KeepGameRoomEvent(e));
    public void gameRefreshResponse(SocketIOEvent e) => Handle("gameRefreshResponse ex: ", () => KeepGameRoomEvent(e));
    public void GetGameRoomPlayersResponse(SocketIOEvent e) => Handle("GetGameRoomPlayersResponse ex: ", () => KeepGameRoomEvent(e));
    public void GameMoveResponse(SocketIOEvent e) => Handle("GameMoveResponse ex: ", () => KeepGameRoomEvent(e));
    /// <summary>Forgets the game room's data kept so far.</summary>
    public static void ClearGameData() => _gameRoomEvents.Value.Clear();

    public void GetFullGameRoomPropsResponse(SocketIOEvent e) => Handle("GetFullGameRoomPropsResponse ex: ", () => GameNetwork.GetFullGameRoomPropsResponse(e));
}
