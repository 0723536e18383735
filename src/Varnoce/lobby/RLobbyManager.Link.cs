using Engine;

namespace Varnoce;

// Stand-in: the connection handshake's "in no game" notice; only counted.
public partial class RLobbyManager
{
    private static readonly AppLocal<int> _notInGame = new();

    public static int NotInGameNotices => _notInGame.Value;

    public static void OnNotInGame() => _notInGame.Value++;
}
