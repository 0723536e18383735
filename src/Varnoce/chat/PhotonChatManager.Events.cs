using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The chat's socket receivers: each call is kept; a table channel's joins and leaves go to the game room,
// the rest is not shown yet.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The receiver calls so far, one line each: method and arguments.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnChannelSubscribed(JObject data)
    {
        _received.Value.Add("OnChannelSubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        if (TableChannelOf(data) is not { } channel) return;
        string player = PlayerOf(data);
        // The own join of a table's channel is the game room's; another's join of the current table is presence.
        if (player == PlayerManager.PlayerId) { if (channel == GameNetwork._TableName) GameNetwork.OnJoinedGameRoom(); }
        else if (IsAtTable(channel, player)) GameNetwork.OnPlayerConnected(player);
    }

    private static string? TableChannelOf(JObject data) =>
        (data["channelId"] as JValue)?.Value is string c && c.StartsWith("t_", StringComparison.Ordinal) ? c : null;

    private static string PlayerOf(JObject data) => (data["playerId"] as JValue)?.Value?.ToString() ?? "";

    // Another player of the table shown, while this client is in its game room.
    private static bool IsAtTable(string channel, string player) =>
        player.Length > 0 && GameplayManager._IsIn_Multi && GameNetwork._IsInGameRoom && channel == GameNetwork._TableName;

    public static void OnChannelUnsubscribed(JObject data)
    {
        _received.Value.Add("OnChannelUnsubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        if (TableChannelOf(data) is { } channel && PlayerOf(data) is var player && player != PlayerManager.PlayerId && IsAtTable(channel, player))
            GameNetwork.OnPlayerDisconnected(player);
    }

    public static void ReceivedChat(JObject data, bool singleMessage)
    {
        _received.Value.Add("ReceivedChat(" + data.ToString(Newtonsoft.Json.Formatting.None) + ", " + (singleMessage ? "true" : "false") + ")");
        // A new line of a table's channel is the table chat's; a history replay is not a new notice.
        if (singleMessage && data["data"] is JObject line && TableChannelOf(line) is not null) InGameChat.OnChatReceived(line);
    }

    public static void OnReceived_MyFriendsAndClubMembersTableStatus(JObject data) =>
        _received.Value.Add("OnReceived_MyFriendsAndClubMembersTableStatus(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}
