using Engine;

namespace Varnoce;

// Stand-ins for the game room that the connection handshake reads and hands a running game to.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _gameId = new(() => "0");
    private static readonly AppLocal<string> _tableName = new(() => "");
    private static readonly AppLocal<List<string>> _snapshots = new(() => new List<string>());

    /// <summary>The open game's id; "0" when none. Settable.</summary>
    public static string GameId { get => _gameId.Value; set => _gameId.Value = value ?? "0"; }

    /// <summary>The watched or played table's name. Settable, empty by default.</summary>
    public static string _TableName { get => _tableName.Value; set => _tableName.Value = value ?? ""; }

    /// <summary>The snapshot texts handed over so far; nothing is rebuilt yet.</summary>
    public static IReadOnlyList<string> SnapshotsReceived => _snapshots.Value;

    public static void GetFullGameRoomPropsResponse(SocketIOEvent e) => _snapshots.Value.Add(e.data);
}
