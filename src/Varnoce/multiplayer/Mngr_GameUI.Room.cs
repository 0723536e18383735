using Engine;
using Engine.UI;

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

// Stand-in for the table's confirmed exit: the call is kept, and the player leaves the game room
// the way a watcher does (routines stopped, room left, game data cleared; a watcher fades back to
// the lobby); no leave record.
public partial class Mngr_GameUI
{
    private static readonly AppLocal<int> _exits = new();

    public static int ExitCalls => _exits.Value;

    public void OnButtonClicked_Exit_Yes()
    {
        _exits.Value++;
        Game.instance?.StopAllRoutines();
        bool watcher = GameNetwork.IsSpectator;
        if (watcher) GameNetwork.Observed_PlayerId = "";
        if (SocketIONetworkManager.GetIsConnected() && GameNetwork._TableName.Length > 0) SocketIONetworkManager.Instance?.LeaveRoom(GameNetwork._TableName);
        SocketIONetworkManager.ClearGameData();
        if (watcher) ScreenFade.Fade(Game.instance?.gameObject, TablesManager.instance?.gameObject, () => Game.Enabled = false);
    }
}

/// <summary>Stand-in for the online table's avatars: each reload asked for is counted.</summary>
public static class GameAvatars
{
    private static readonly AppLocal<int> _loads = new();

    public static int Loads => _loads.Value;

    public static void LoadAvatars() => _loads.Value++;

    /// <summary>The four seat name labels in view order; a seat without a label is none.</summary>
    public static Text?[] _AvatarNames => new Text?[4];
}

// Stand-ins for the exit question's border and the table's way back to the menus.
public partial class Mngr_GameUI
{
    public static void CheckAndShowExitRedBorder() { }
}

public partial class Game
{
    /// <summary>Leaves the table for the menu screens: the game is over.</summary>
    public void OnMenu() => gameOver = true;

    /// <summary>Closes the table's chat panel.</summary>
    public void HideChat() { }
}
