using Engine;

namespace Varnoce;

// Received moves applied to the table: each is checked against the table (the seat in turn, its
// drawn state, exactly its cards) and carried out as a move through the same step whoever made it;
// a move that does not fit has the whole table rebuilt from the room.
public partial class Game
{
    private static Game T => instance ?? throw new InvalidOperationException("The online table is not loaded.");

    public static void OnReceived_GiveCard(int in_playerId, CardInfo in_givenCard)
    {
        var t = T;
        if (in_playerId != t.whichPlayerTurn || t.cardDrawn || t.cardDeck.Count == 0 || !t.cardDeck[0].Equals_WDeckId(in_givenCard))
        {
            GameSync.LoadGame();
            return;
        }
        t.cardDrawn = true;
        Manager.ApplyDraw(new TableMove(TableMoveKind.TakeFromDeck, in_playerId, false) { Card = in_givenCard });
    }

    public static void OnReceived_DiscardCard(int in_playerId, CardInfo in_card, float in_timer)
    {
        var t = T;
        var hand = t.playerHands[t.whichPlayerTurn];
        hand.selectedCards = Enumerable.Repeat(false, hand.cards.Count).ToList();
        int at = hand.cards.FindIndex(c => in_card.Equals_WDeckId(c));
        if (at >= 0) hand.selectedCards[at] = true;
        if (in_playerId != t.whichPlayerTurn || at < 0 || !t.cardDrawn)
        {
            GameSync.LoadGame();
            return;
        }
        if (!GameNetwork.IsWaitingForMyEndTurnResponse) t.timer = in_timer;
        Manager.ApplyDiscard(new TableMove(TableMoveKind.DiscardCard, in_playerId, false) { Card = in_card });
        if (!GameNetwork.IsWaitingForMyEndTurnResponse) t.timer = in_timer;
    }

    public static void OnReceived_TakeDiscardPile(int in_playerId)
    {
        var t = T;
        if (in_playerId != t.whichPlayerTurn || t.cardDrawn)
        {
            GameSync.LoadGame();
            return;
        }
        Manager.ApplyTake(new TableMove(TableMoveKind.TakeDiscardPile, in_playerId, false));
    }

    /// <summary>The hand index of a received card: the first equal card; for the local seat with indexes given, only at a listed index.</summary>
    private static int Match(PlayerHand hand, CardInfo card, int seat, List<int> indexes, ISet<int> taken)
    {
        bool restricted = seat == 0 && !IsSpectator && !GameNetwork.IsSpectator && indexes.Count > 0;
        for (int i = 0; i < hand.cards.Count; i++)
        {
            if (taken.Contains(i) || !card.Equals_WDeckId(hand.cards[i])) continue;
            if (restricted && !indexes.Contains(i)) continue;
            return i;
        }
        return -1;
    }

    public static void OnReceived_NewRun(int in_playerId, List<CardInfo> in_cardsInfo, List<int> cardsIndexes)
    {
        var t = T;
        if (in_playerId != t.whichPlayerTurn || !t.cardDrawn)
        {
            GameSync.LoadGame();
            return;
        }
        var hand = t.playerHands[in_playerId];
        var taken = new HashSet<int>();
        var matched = new List<int>();
        foreach (var card in in_cardsInfo)
        {
            int i = Match(hand, card, in_playerId, cardsIndexes, taken);
            if (i < 0)
            {
                GameSync.LoadGame();
                return;
            }
            taken.Add(i);
            matched.Add(i);
        }
        var meld = matched.Select(i => hand.cards[i]).ToList();
        var order = hand.CheckIfRun(ref meld);
        var indexes = order.Count == matched.Count ? order.Select(p => matched[p]).ToList() : matched;
        // The echo ends the sender's decision: the meld its last card was meant for is forgotten.
        hand._LastCardGoesToRunId = -1;
        NewMeldRules.Apply(t.Host, new TableMove(TableMoveKind.NewRun, in_playerId, false) { Cards = indexes.Select(i => hand.cards[i].ToCardInfo()).ToList() });
        if (!t.roundOver)
        {
            var side = t.runSides[in_playerId % 2];
            side._RoundStartedWith1K = side.lastRoundScore >= 1000 && side.score < 75;
        }
    }

    public static void OnReceived_AddToRun(int in_playerId, int in_runId, List<CardInfo> in_cardsInfo, List<int> cardsIndexes)
    {
        var t = T;
        if (in_playerId != t.whichPlayerTurn || !t.cardDrawn)
        {
            GameSync.LoadGame();
            return;
        }
        var hand = t.playerHands[in_playerId];
        var taken = new HashSet<int>();
        foreach (var card in in_cardsInfo)
        {
            int i = Match(hand, card, in_playerId, cardsIndexes, taken);
            if (i < 0)
            {
                GameSync.LoadGame();
                return;
            }
            taken.Add(i);
        }
        // The echo ends the sender's decision: the meld its last card was meant for is forgotten.
        hand._LastCardGoesToRunId = -1;
        MeldSideRules.Apply(t.Host, new TableMove(TableMoveKind.AddToRun, in_playerId, false) { RunId = in_runId, Cards = taken.Order().Select(i => hand.cards[i].ToCardInfo()).ToList() });
    }

    public static void OnReceived_AllPlayedRuns(int in_playerId, List<List<CardInfo>> in_runs)
    {
        var t = T;
        var hand = t.playerHands[in_playerId];
        var side = t.runSides[in_playerId % 2];
        bool all = in_runs.All(run => run.All(card => hand.cards.Any(c => card.Equals_WDeckId(c))));
        if (in_playerId != t.whichPlayerTurn || !t.cardDrawn || side.runs.Count > 0 || !all)
        {
            GameSync.LoadGame();
            return;
        }
        hand.selectedCards = Enumerable.Repeat(false, hand.cards.Count).ToList();
        side._RoundStartedWith1K = false;
        // A side's meld is kept highest card first; a new meld's cards come low end first.
        foreach (var run in in_runs)
        {
            hand._LastCardGoesToRunId = -1;
            NewMeldRules.Apply(t.Host, new TableMove(TableMoveKind.NewRun, in_playerId, false) { Cards = Enumerable.Reverse(run).ToList() });
        }
    }

    /// <summary>The local player's own move was answered, or its wait timed out.</summary>
    public void OnUnlocked_WaitingForMyDiscardCardResponse(bool in_timoutReached)
    {
        RefreshTurnText();
        GameSync.CheckAndControlPlayer();
        if (roundOver && !in_timoutReached && gameObject.activeInHierarchy) StartCoroutine(co_EndRound(10, true));
    }

    /// <summary>
    /// The room confirmed the own round-ending move after the end-turn wait gave up on it: the
    /// round end, held back for that answer, runs now, or this table never books the round.
    /// </summary>
    public void OnOwnRoundEndAnswered()
    {
        if (roundOver && !_roundEnded && !GameNetwork.IsWaitingForMyEndTurnResponse && gameObject.activeInHierarchy) StartCoroutine(co_EndRound(10, true));
    }
}
