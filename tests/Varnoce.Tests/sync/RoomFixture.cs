namespace Varnoce.Tests;

/// <summary>Puts the current app in a game room as a snapshot would: the room copy and the game room's view of it.</summary>
public static class RoomFixture
{
    public static void Enter(string table, string gameId, params (string Key, object? Value)[] more)
    {
        var props = SocketIONetworkManager.RoomProperties;
        props.Clear();
        if (table.Length > 0) props["tableNameServer"] = table;
        props["gameId"] = gameId;
        foreach (var (k, v) in more) props[k] = v;
        SocketIONetworkManager.RoomName = table;
        GameNetwork._TableInfo = props;
    }
}
