using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The chat's socket receivers: each call is kept; a table channel's joins and leaves go to the game room;
// chat lines are unpacked and routed to the panels.
public static partial class PhotonChatManager
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The receiver calls so far, one line each: method and arguments.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnChannelSubscribed(JObject data)
    {
        _received.Value.Add("OnChannelSubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        // While the private table's invitation screen shows, a friend entering the table list can be invited.
        if (IsTableListNotice(data)) TLRoomManager.UpdatePlayerStatus(PlayerOf(data), PlayerStatus.LFG);
        if (TableChannelOf(data) is not { } channel)
        {
            if (PlayerOf(data) == PlayerManager.PlayerId && (data["channelId"] as JValue)?.Value is string own && own.Length > 1) ChatManager.Joined(own);
            return;
        }
        string player = PlayerOf(data);
        // The own join of a table's channel is the game room's; another's join of the current table is presence.
        if (player == PlayerManager.PlayerId) { if (channel == GameNetwork._TableName) GameNetwork.OnJoinedGameRoom(); }
        else if (IsAtTable(channel, player)) GameNetwork.OnPlayerConnected(player);
    }

    private static string? TableChannelOf(JObject data) =>
        (data["channelId"] as JValue)?.Value is string c && c.StartsWith("t_", StringComparison.Ordinal) ? c : null;

    private static bool IsTableListNotice(JObject data) =>
        InviteFriendsToGame._IsShowing && (data["channelId"] as JValue)?.Value is string c && c == CONSTS.channel_tableList && PlayerOf(data).Length > 0;

    private static string PlayerOf(JObject data) => (data["playerId"] as JValue)?.Value?.ToString() ?? "";

    // Another player of the table shown, while this client is in its game room.
    private static bool IsAtTable(string channel, string player) =>
        player.Length > 0 && GameplayManager._IsIn_Multi && GameNetwork._IsInGameRoom && channel == GameNetwork._TableName;

    public static void OnChannelUnsubscribed(JObject data)
    {
        _received.Value.Add("OnChannelUnsubscribed(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        if (IsTableListNotice(data)) OnStatusUpdate(PlayerOf(data), PlayerStatus.Away);
        if (PlayerOf(data) == PlayerManager.PlayerId && (data["channelId"] as JValue)?.Value is string own && TableChannelOf(data) is null) ChatManager.Left(own);
        if (TableChannelOf(data) is { } channel && PlayerOf(data) is var player && player != PlayerManager.PlayerId && IsAtTable(channel, player))
            GameNetwork.OnPlayerDisconnected(player);
    }

    public static void ReceivedChat(JObject data, bool singleMessage)
    {
        _received.Value.Add("ReceivedChat(" + data.ToString(Newtonsoft.Json.Formatting.None) + ", " + (singleMessage ? "true" : "false") + ")");
        JArray lines;
        if (singleMessage && data["data"] is JObject one) lines = new JArray(one);
        else if (!singleMessage && data["data"] is JArray many) lines = many;
        else
        {
            Debug.LogError("ReceivedChat error processing: " + data.ToString(Newtonsoft.Json.Formatting.None));
            return;
        }
        // An empty history of a lobby channel (its last line removed) empties the channel's view:
        // with no first line to name it, the channel comes beside the lines.
        if (!singleMessage && lines.Count == 0 && (data["channelId"] as JValue)?.Value is string empty
            && (ChatManager.IsPublicChannel(empty) || ChatManager.IsClubChatChannel(empty)))
        {
            ChatManager.ClearChat(empty);
            GlobalChat.RedrawIfShown(ChatManager.GetChannelType(empty));
            return;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] is not JObject line) continue;
            string? missing = new[] { "_id", "channelId", "playerId", "playerName", "important" }.FirstOrDefault(k => line[k] is not JValue { Value: not null });
            if (missing is not null)
            {
                Debug.LogError("ReceivedChat error processing i:" + i + " in " + lines.ToString(Newtonsoft.Json.Formatting.None) + " ... empty " + missing);
                continue;
            }
            string Field(string key) => (line[key] as JValue)?.Value is { } v ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
            string channel = Field("channelId");
            // A history empties its channel's view once, before its first line.
            if (i == 0 && !singleMessage) ChatManager.ClearChat(channel);
            ChatManager.OnChatReceived(Field("_id"), channel, Field("playerId"), Field("playerName"), Field("important"), Field("message"),
                UnixSeconds(line["creationDate"]), i == lines.Count - 1, singleMessage);
        }
    }

    /// <summary>An ISO 8601 UTC time ("2024-05-01T10:00:00.789Z") as whole seconds since 1970; "0" when it does not read.</summary>
    public static string UnixSeconds(JToken? date)
    {
        string text = date?.Type == JTokenType.Date && date is JValue { Value: DateTime d }
            ? d.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)
            : (date as JValue)?.Value?.ToString() ?? "";
        text = text.Replace('T', ' ').Replace("Z", "");
        if (!DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var when)) return "0";
        return ((long)Math.Floor((when - DateTime.UnixEpoch).TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
