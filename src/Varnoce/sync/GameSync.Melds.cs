using Engine;

namespace Varnoce;

public partial class GameSync
{
    private static readonly AppLocal<List<string>> _sentMeldMoves = new(() => new List<string>());
    private static readonly AppLocal<bool> _waitingForMyEndTurn = new();
    private static readonly AppLocal<bool> _inLoadGame = new();

    /// <summary>The meld moves handed over so far, one line each, as the move protocol would send them.</summary>
    public static List<string> SentMeldMoves => _sentMeldMoves.Value;

    /// <summary>This client waits for the echo of its own end of turn.</summary>
    public static bool IsWaitingForMyEndTurnResponse { get => _waitingForMyEndTurn.Value; set => _waitingForMyEndTurn.Value = value; }

    /// <summary>The table is being rebuilt from the room properties.</summary>
    public static bool IsInLoadGame { get => _inLoadGame.Value; set => _inLoadGame.Value = value; }

    // Recorded and written to the app log until the move protocol is built.
    public static void Send_NewRun(int in_playerId, List<int> in_cardsIds, bool in_controlled) =>
        Record($"Send_NewRun seat {in_playerId} cards {string.Join(",", in_cardsIds)} controlled {in_controlled}");

    public static void Send_AddToRun(int in_playerId, int in_runId, bool in_controlled) =>
        Record($"Send_AddToRun seat {in_playerId} meld {in_runId} controlled {in_controlled}");

    public static void Send_AllPlayedRuns(int in_playerId, bool in_controlled) =>
        Record($"Send_AllPlayedRuns seat {in_playerId} controlled {in_controlled}");

    private static void Record(string move)
    {
        SentMeldMoves.Add(move);
        App.Current.Log.Info("GameSync." + move);
    }
}
