using Engine;

namespace Varnoce;

public partial class GameSync
{
    private static readonly AppLocal<bool> _dealingDone = new(() => true);

    /// <summary>No client of the table is still dealing.</summary>
    public static bool _AllFinishedDealing { get => _dealingDone.Value; set => _dealingDone.Value = value; }

    private static readonly AppLocal<List<string>> _sentCardMoves = new(() => new List<string>());

    /// <summary>The draws, discards and pile takes handed over so far, one line each, as the move protocol would send them.</summary>
    public static List<string> SentCardMoves => _sentCardMoves.Value;

    // Recorded and written to the app log until the move protocol is built.
    public static void Send_GiveCard(int in_playerId, bool in_controlled) => RecordCardMove($"Send_GiveCard seat {in_playerId}");

    public static void Send_DiscardCard(ref int in_playerId, CardInfo in_card, bool in_controlled) =>
        RecordCardMove($"Send_DiscardCard seat {in_playerId} card {in_card}");

    public static void Send_TakeDiscardPile(int in_playerId, bool in_controlled) => RecordCardMove($"Send_TakeDiscardPile seat {in_playerId}");

    private static void RecordCardMove(string move)
    {
        SentCardMoves.Add(move);
        App.Current.Log.Info("GameSync." + move);
    }
}
