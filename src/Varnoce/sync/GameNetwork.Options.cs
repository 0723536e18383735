using Engine;

namespace Varnoce;

// Stand-ins for the table-room members the options read and call.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _card = new(() => "");
    private static readonly AppLocal<string> _cardDeck = new(() => "");
    private static readonly AppLocal<int> _alarmRefreshes = new();

    /// <summary>The card face style of the online table, empty when it carries none.</summary>
    public static string Card { get => _card.Value; set => _card.Value = value ?? ""; }

    /// <summary>The card back style of the online table.</summary>
    public static string CardDeck { get => _cardDeck.Value; set => _cardDeck.Value = value ?? ""; }

    /// <summary>How often the nudge choice was republished.</summary>
    public static int AlarmRefreshes => _alarmRefreshes.Value;

    /// <summary>Publishes the nudge choice to the game room; for now only counts.</summary>
    public static void RefreshAlarmsRoomProps() => _alarmRefreshes.Value++;
}
