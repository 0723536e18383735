using Engine;

namespace Varnoce;

// Stand-ins: the chat reset and refresh the socket handshake asks for; only counted.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<int> _resets = new();

    public static int ChatResets => _resets.Value;

    public static void OnDisconnected_PhotonChat() { }

    public static void OnConnected_PhotonChat() => _resets.Value++;
}
