using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// Stand-ins for the chat's socket receivers: each call is kept, nothing is shown yet.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The receiver calls so far, one line each: method and arguments.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnChannelSubscribed(JObject data)
    {
        _received.Value.Add("OnChannelSubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        // The own join of a table's channel is the game room's.
        if (TableChannelOf(data) is { } channel && (data["playerId"] as JValue)?.Value as string == PlayerManager.PlayerId && channel == GameNetwork._TableName)
            GameNetwork.OnJoinedGameRoom();
    }

    private static string? TableChannelOf(JObject data) =>
        (data["channelId"] as JValue)?.Value is string c && c.StartsWith("t_", StringComparison.Ordinal) ? c : null;

    public static void OnChannelUnsubscribed(JObject data) => _received.Value.Add("OnChannelUnsubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");

    public static void ReceivedChat(JObject data, bool singleMessage) =>
        _received.Value.Add("ReceivedChat(" + data.ToString(Newtonsoft.Json.Formatting.None) + ", " + (singleMessage ? "true" : "false") + ")");

    public static void OnReceived_MyFriendsAndClubMembersTableStatus(JObject data) =>
        _received.Value.Add("OnReceived_MyFriendsAndClubMembersTableStatus(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}
