/*
 * Applies each move that comes back from the room to this client's table, then hands control to
 * CheckAndControlPlayer. ViewId first turns the mover's chair into the seat this client shows it
 * in. While the first-player draw or the deal runs, LoadGame rebuilds the table instead. A drawn
 * card or a taken pile still reaches the table before that rebuild, while the other moves are left
 * to it.
 */
using System.Globalization;
using Engine;

namespace Varnoce;

// The hand-over of each received move to the table, in the view seat of the move's chair.
public partial class GameSync
{
    private static bool DealRunning => Game.instance is { } t && (t.isNFindWhichPlayerFirst || t.isGiveCardsToAllPlayers);

    public static void OnReceived_GiveCard(int in_playerId, CardInfo in_card)
    {
        Game.OnReceived_GiveCard(ViewId(in_playerId), in_card);
        if (DealRunning) LoadGame();
        else CheckAndControlPlayer();
    }

    public static void OnReceived_DiscardCard(int in_playerId, CardInfo in_card, string in_ldt)
    {
        if (DealRunning)
        {
            LoadGame();
            return;
        }
        // A stamp that does not parse counts as the present, so no time is deducted below and the
        // full turn time remains.
        long ldt = long.TryParse(in_ldt, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) ? l : SocketIONetworkManager.ServerTimestamp;
        // The time the move spent under way comes off the timer: with turnTime 30 and a stamp 4000
        // ms old, 30 - 4.0 leaves 26 seconds.
        float timer = (float)(Game.instance!.turnTime - (SocketIONetworkManager.ServerTimestamp - ldt) / 1000.0);
        Game.OnReceived_DiscardCard(ViewId(in_playerId), in_card, timer);
        CheckAndControlPlayer();
    }

    public static void OnReceived_TakeDiscardPile(int in_playerId)
    {
        Game.OnReceived_TakeDiscardPile(ViewId(in_playerId));
        if (DealRunning) LoadGame();
        else CheckAndControlPlayer();
    }

    public static void OnReceived_NewRun(int in_playerId, List<CardInfo> in_cards, List<int> in_indexes)
    {
        if (DealRunning)
        {
            LoadGame();
            return;
        }
        Game.OnReceived_NewRun(ViewId(in_playerId), in_cards, in_indexes);
        CheckAndControlPlayer();
    }

    public static void OnReceived_AddToRun(int in_playerId, int in_runId, List<CardInfo> in_cards, List<int> in_indexes)
    {
        if (DealRunning)
        {
            LoadGame();
            return;
        }
        Game.OnReceived_AddToRun(ViewId(in_playerId), in_runId, in_cards, in_indexes);
        CheckAndControlPlayer();
    }

    public static void OnReceived_AllPlayedRuns(int in_playerId, string in_side)
    {
        if (DealRunning)
        {
            LoadGame();
            return;
        }
        int seat = ViewId(in_playerId);
        var types = new List<BuracoType>();
        var runs = Decode_ToRuns(in_side, ref types);
        // Seats 0 and 2 share side 0, seats 1 and 3 side 1. The number of melds already on the
        // side picks the path, so 2 on the table against 3 received forces a rebuild.
        var area = Game.instance!.runSides[seat % 2];
        if (area.runs.Count == 0)
        {
            Game.OnReceived_AllPlayedRuns(seat, runs);
            CheckAndControlPlayer();
        }
        else if (area.runs.Count == runs.Count)
        {
            // The sender's own provisional melds are there already.
            area._RoundStartedWith1K = false;
            CheckAndControlPlayer();
        }
        else LoadGame();
    }
}
