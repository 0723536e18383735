namespace Varnoce;

// Stand-in for the room events of the catalogue: the spectator's rejoin after a reconnect.
public partial class SocketIONetworkManager
{
    private readonly List<string> _roomJoins = new();

    /// <summary>The rooms asked for so far; nothing is sent yet.</summary>
    public IReadOnlyList<string> RoomJoins => _roomJoins;

    public void JoinRoom(string roomName) => _roomJoins.Add(roomName);
}
