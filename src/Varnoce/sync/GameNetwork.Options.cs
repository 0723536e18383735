using Engine;

namespace Varnoce;

// The table's card styles and the own chair's nudge choice in the room.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _card = new(() => "");
    private static readonly AppLocal<string> _cardDeck = new(() => "");

    /// <summary>The card face style of the online table, empty when it carries none.</summary>
    public static string Card { get => _card.Value; set => _card.Value = value ?? ""; }

    /// <summary>The card back style of the online table.</summary>
    public static string CardDeck { get => _cardDeck.Value; set => _cardDeck.Value = value ?? ""; }

    /// <summary>Brings the own chair's "pa" in line with the nudge option; a room without the key is left alone.</summary>
    public static void RefreshAlarmsRoomProps()
    {
        try
        {
            if (!_IsInGameRoom || IsSpectator || _PlayerRealIdx == -1) return;
            string key = "pa" + _PlayerRealIdx;
            if (!SocketIONetworkManager.RoomProperties.ContainsKey(key)) return;
            string now = Room(key, "");
            bool enabled = NW_GeneralSettings.IsNudgeEnabled;
            string? want = enabled && now == "0" ? "1" : !enabled && now == "1" ? "0" : null;
            if (want is null) return;
            var delta = new OrderedDictionary<string, object?> { [key] = want };
            GameCommands.UpdateGameProps(ref delta, true);
        }
        catch (Exception e)
        {
            Debug.LogError("Error in RefreshAlarmsRoomProps e: " + e);
        }
    }

    /// <summary>Tells the table screen which seats may be nudged: a seated human who accepts nudges.</summary>
    public static void CheckAlarmsUI(IReadOnlyDictionary<string, object?> changed)
    {
        if (!GameplayManager._IsIn_Multi || !Enumerable.Range(0, 4).Any(c => changed.ContainsKey("pa" + c))) return;
        var flags = new bool[4];
        for (int v = 0; v < 4; v++)
        {
            int chair = GameSync.SendChairId(v);
            flags[v] = Room("player" + chair, "").Length > 0 && !IsBot(chair) && Room("pa" + chair, "") == "1";
        }
        Mngr_GameUI.ToggleAlarms(flags);
    }
}
