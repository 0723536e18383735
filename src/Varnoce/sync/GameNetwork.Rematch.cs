using Engine;

namespace Varnoce;

// The rematch notice between the players of a finished table: the marker line on the table's chat channel.
public partial class GameNetwork
{
    private static readonly AppLocal<bool> _newGameNotice = new();

    /// <summary>Another player of this table asked for a rematch.</summary>
    public static bool OnNewGameNotificationReceived { get => _newGameNotice.Value; set => _newGameNotice.Value = value; }

    /// <summary>Tells the other players of the table that this player asked for a rematch.</summary>
    public static void SendToPlayers_NewGameClicked()
    {
        if (IsSpectator || SocketIONetworkManager.Instance is not { } link) return;
        string channel = _TableName;
        if (channel.Length == 0) return;
        var line = new GlobalChat.ChatMessage { message = CONSTS.PCPMPs_GCMD_NewGameClicked };
        link.SendChat(ref channel, ref line);
    }

    public static void OnReceived_NewGameClicked()
    {
        OnNewGameNotificationReceived = true;
        BigScoreCanvas.DoOnReceived_NewGameClicked();
    }

    /// <summary>The player holds a chair of the table in play (computer seats hold none).</summary>
    public static bool IsSeatedAtTable(string playerId)
    {
        if (playerId.Length == 0 || _TableInfo is null) return false;
        for (int chair = 0; chair < 4; chair++)
            if (Info("player" + chair) == playerId && Info("ip" + chair).Length > 0) return true;
        return false;
    }
}
