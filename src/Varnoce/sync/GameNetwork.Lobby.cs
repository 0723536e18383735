using Engine;

namespace Varnoce;

// Stand-ins for the hand-over to the game room: each call is kept; no room is joined yet.
public partial class GameNetwork
{
    private static readonly AppLocal<StandInCalls> _ready = new(() => new StandInCalls());
    private static readonly AppLocal<StandInCalls> _ends = new(() => new StandInCalls());
    private static readonly AppLocal<string> _observed = new(() => "");

    /// <summary>The hand-overs asked for, one line each ("id, spectator").</summary>
    public static IReadOnlyList<string> TablesReady => _ready.Value;

    /// <summary>The game-end calls made, one line each.</summary>
    public static IReadOnlyList<string> GameEnds => _ends.Value;

    /// <summary>The player whose game is being watched; empty when none.</summary>
    public static string Observed_PlayerId { get => _observed.Value; set => _observed.Value = value ?? ""; }

    /// <summary>The app has just come back from the background.</summary>
    public static bool IsAppFromBackground => UIManager.FromBackground;

    public static void OnTableReady(string tableNameServer, bool isSpectator) =>
        _ready.Value.Record("GameNetwork.OnTableReady(" + tableNameServer + ", " + (isSpectator ? "true" : "false") + ")");

    public static void OnGameFinished() => _ends.Value.Record("GameNetwork.OnGameFinished()");

    public static void OnGameClosed() => _ends.Value.Record("GameNetwork.OnGameClosed()");
}

// Stand-in: no move to the game screen is scheduled yet, so there is none to cancel.
public partial class GameSync
{
    public static void StopGoToGame() { }
}
