using Engine;

namespace Varnoce;

// Stand-in: the running game room's properties, text to text; empty until the room is built.
public partial class SocketIONetworkManager
{
    private static readonly AppLocal<Dictionary<string, string>> _room = new(() => new());

    public static Dictionary<string, string> RoomProperties => _room.Value;
}
