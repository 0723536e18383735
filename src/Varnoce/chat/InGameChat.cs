using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>The table's chat; until its panel is built, only the rematch marker of the table's channel is read.</summary>
public static partial class InGameChat
{
    /// <summary>
    /// One line received on a table's channel. The marker counts only as the whole line, on the channel
    /// of the table in play, from another player holding a chair of it: a spectator's or anyone's line
    /// that merely holds it is a chat line.
    /// </summary>
    public static void OnChatReceived(JObject line)
    {
        string Field(string key) => (line[key] as JValue)?.Value?.ToString() ?? "";
        if (Field("message") != CONSTS.PCPMPs_GCMD_NewGameClicked) return;
        string sender = Field("playerId");
        if (Field("channelId") != GameNetwork._TableName || GameNetwork._TableName.Length == 0) return;
        if (sender == PlayerManager.PlayerId || !GameNetwork.IsSeatedAtTable(sender)) return;
        GameNetwork.OnReceived_NewGameClicked();
    }
}
