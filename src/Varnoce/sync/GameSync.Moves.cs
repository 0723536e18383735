using Engine;

namespace Varnoce;

public partial class GameSync
{
    private static readonly AppLocal<bool> _dealingDone = new(() => true);

    /// <summary>No client of the table is still dealing.</summary>
    public static bool _AllFinishedDealing { get => _dealingDone.Value; set => _dealingDone.Value = value; }

    // The moves are written to the app log until the move protocol is built.
    public static void Send_GiveCard(int in_playerId, bool in_controlled) =>
        App.Current.Log.Info($"GameSync.Send_GiveCard seat {in_playerId}");

    public static void Send_DiscardCard(ref int in_playerId, CardInfo in_card, bool in_controlled) =>
        App.Current.Log.Info($"GameSync.Send_DiscardCard seat {in_playerId} card {in_card}");

    public static void Send_TakeDiscardPile(int in_playerId, bool in_controlled) =>
        App.Current.Log.Info($"GameSync.Send_TakeDiscardPile seat {in_playerId}");
}
