using Engine;

namespace Varnoce;

// Stand-ins for what the table screen shows of the game room: nudges, nudge buttons, spectators and
// the connecting notice are kept per app until the screen is built.
public partial class Mngr_GameUI
{
    private sealed class Shown
    {
        public readonly List<string> Alarms = new();
        public bool[] AlarmButtons = new bool[4];
        public List<string> Spectators = new();
        public int SpectatorsCount;
        public bool Connecting;
    }

    private static readonly AppLocal<Shown> _shown = new(() => new Shown());

    /// <summary>The nudges shown, by the nudging player's id, oldest first.</summary>
    public static IReadOnlyList<string> AlarmsShown => _shown.Value.Alarms;

    /// <summary>Per view seat, whether its nudge button is offered.</summary>
    public static IReadOnlyList<bool> AlarmButtons => _shown.Value.AlarmButtons;

    public static IReadOnlyList<string> SpectatorsShown => _shown.Value.Spectators;

    public static int SpectatorsCount => _shown.Value.SpectatorsCount;

    /// <summary>The table's "connecting" notice shows.</summary>
    public static bool ConnectingShown => _shown.Value.Connecting;

    public static void AlarmPlayer(string playerId) => _shown.Value.Alarms.Add(playerId);

    public static void ToggleAlarms(bool[] flags) => _shown.Value.AlarmButtons = (bool[])flags.Clone();

    public static void SetSpectatorsList(List<string> ids) => _shown.Value.Spectators = new List<string>(ids);

    public static void UpdateSpectatorsCount() => _shown.Value.SpectatorsCount = _shown.Value.Spectators.Count;

    public static void OnShowConnecting() => _shown.Value.Connecting = true;

    public static void OnHideConnecting() => _shown.Value.Connecting = false;
}
