/*
 * Turns a move made at this table into the card lists and texts the room will hold after it. Each
 * sender stops the AI, works on copied lists by view seat, and converts seats to chairs for the
 * command. CountOutOfStep runs before the command goes out, and a true result cancels the move.
 * Taking a pot refills the copied hand, so the order of the pot and round-end decisions matters.
 * The out-of-step count is shared with OnUnableToLoadGame, so failed loads and unsynced moves add
 * up towards one limit.
 */
using System.Globalization;
using Engine;

namespace Varnoce;

// The six senders the rule managers call: each computes the containers its move changes from
// copies of the table, takes a pot or refills the draw pile, decides the round end and hands the
// move to its GameCommands partner. They never move a card: the move comes back as a room change.
public partial class GameSync
{
    public const int maxMovesWhileNotSynced = 5;

    private sealed class OutOfStep
    {
        public int Count;
        public float LastTime;
    }

    private static readonly AppLocal<OutOfStep> _outOfStep = new(() => new OutOfStep());

    public static int nMovesWhileNotSynced { get => _outOfStep.Value.Count; set => _outOfStep.Value.Count = value; }
    public static float lastNotSyncedTime { get => _outOfStep.Value.LastTime; set => _outOfStep.Value.LastTime = value; }

    private static Game Table => Game.instance ?? throw new InvalidOperationException("The online table is not loaded.");

    /// <summary>
    /// A move also counts as controlled while the _AFKPopup object is showing; a missing popup
    /// leaves the caller's value as it is.
    /// </summary>
    private static bool Controlled(bool in_controlled) => in_controlled || Mngr_GameUI._AFKPopup is { activeSelf: true };

    private static string ChairText(int chair) => chair.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The result is a new list, so the senders can add and remove entries without touching the
    /// table's own list.
    /// </summary>
    private static List<CardInfo> Infos(IEnumerable<Card> cards) => cards.Select(c => c.ToCardInfo()).ToList();

    /// <summary>A pot taken by an emptied hand: its first 11 cards to the hand, the rest stay pots.</summary>
    private sealed record Pot(List<CardInfo> NewPots, string Side, string Taker);

    /// <summary>
    /// Extends the caller's hand list in place, so its count is no longer 0 when a later round-end
    /// test reads it. With 22 pot cards, 11 join the hand and 11 stay in NewPots. The table's pots
    /// are untouched, so PotsEmpty still tells the state before the move.
    /// </summary>
    private static Pot TakePot(List<CardInfo> hand, int chair)
    {
        var pots = Infos(Table.playerHands[TableModel.Pots].cards);
        hand.AddRange(pots.Take(11));
        return new Pot(pots.Skip(11).ToList(), ChairText(ChairId_PlayerRunSide(chair)), ChairText(chair));
    }

    /// <summary>
    /// The pot cards still on their way into the seat's hand: a move made meanwhile writes them into
    /// the hand it sends, or the room would lose them, and the emptied-hand and closing checks
    /// would count a hand that is not empty.
    /// </summary>
    private static List<CardInfo> InFlight(Game t, int seat)
    {
        if (t.addingCardsTo != seat) return [];
        var held = t.playerHands[seat].cards;
        // Cards that have already landed in the hand are left out, or they would be sent twice:
        // with 4 of 11 landed, 7 are returned.
        return t.cardsToAdd.Where(c => !held.Contains(c)).Select(c => c.ToCardInfo()).ToList();
    }

    private static bool PotsEmpty => Table.playerHands[TableModel.Pots].cards.Count == 0;

    /// <summary>Counts a move made while the table is out of step; true when the game is to be marked corrupted instead.</summary>
    private static bool CountOutOfStep()
    {
        if (IsSynced)
        {
            nMovesWhileNotSynced = 0;
            return false;
        }
        // Several checks at the same Time.time raise the count only once.
        if (lastNotSyncedTime < Time.time)
        {
            nMovesWhileNotSynced++;
            lastNotSyncedTime = Time.time;
        }
        // With a limit of 5, counts 1 to 4 still let the move go out; the fifth reports the game
        // corrupted and stops it.
        if (nMovesWhileNotSynced > maxMovesWhileNotSynced - 1)
        {
            GameNetwork.SendToPlayers_GameCorrupted();
            return true;
        }
        return false;
    }

    public static void Send_GiveCard(int in_playerId, bool in_controlled)
    {
        bool controlled = Controlled(in_controlled);
        Game.StopAI();
        var t = Table;
        // Nothing is drawn while cards are still being added to a holder: the hand built below
        // does not include cards in flight.
        if (t.addingCardsTo != -1) return;
        var deck = t.cardDeck.ToList();
        if (deck.Count == 0) return;
        var card = deck[0];
        deck.RemoveAt(0);
        var hand = Infos(t.playerHands[in_playerId].cards);
        hand.Add(card);
        List<CardInfo>? newPots = null;
        // Taking the last card would leave no draw pile, so the first 11 pot cards become the new
        // one: 22 pot cards give a pile of 11 and 11 left as pots. Without a refill newPots stays
        // null.
        if (Variant.RefillsDrawPileFromPots && deck.Count == 0 && !PotsEmpty)
        {
            var pots = Infos(t.playerHands[TableModel.Pots].cards);
            deck = pots.Take(11).ToList();
            newPots = pots.Skip(11).ToList();
        }
        if (CountOutOfStep()) return;
        GameCommands.Send_TakeFromDeck(SendChairId(in_playerId), hand, deck, card, newPots, null, null, controlled, in_playerId == 0);
    }

    public static void Send_DiscardCard(ref int in_playerId, CardInfo in_card, bool in_controlled)
    {
        bool controlled = Controlled(in_controlled);
        Game.StopAI();
        var t = Table;
        int seat = in_playerId;
        var hand = Infos(t.playerHands[seat].cards);
        int at = hand.FindIndex(c => c.Equals_WDeckId(in_card));
        if (at < 0)
        {
            // A discard of a card the hand lacks would pass the turn without a discard.
            Debug.LogError("GameSync.Send_DiscardCard: the card " + EncodeCard(in_card) + " is not in the hand of seat " + seat + "; nothing is sent");
            return;
        }
        hand.RemoveAt(at);
        // This must come before the empty-hand test, or a pot still arriving would look like an
        // emptied hand and a second one would be taken.
        hand.AddRange(InFlight(t, seat));
        var pile = Infos(t.playerHands[TableModel.DiscardPile].cards);
        pile.Add(in_card);
        int chair = SendChairId(seat);
        Pot? pot = null;
        bool hide = false;
        if (hand.Count == 0 && t.CheckIfWillTakePotIfEmptyHanded(seat))
        {
            pot = TakePot(hand, chair);
            hide = t.currentNumberOfPlayers == 4;
        }
        string? partner = t.currentNumberOfPlayers == 4 ? ChairText(SendChairId((seat + 2) % 4)) : null;
        // A pot taken above has already refilled the hand, so that discard does not count as going
        // out. EndGameByDeckCards ends the round whatever the hand holds.
        string? roundEnd = Variant.DiscardClosesRound(hand.Count == 0, PotsEmpty, t.runSides[seat % 2].potTaken) || t.EndGameByDeckCards ? "1" : null;
        if (CountOutOfStep()) return;
        // The turn wraps round the table in view seats before the conversion: with 4 players, seat
        // 3 is followed by seat 0.
        int next = SendChairId((seat + 1) % t.currentNumberOfPlayers);
        GameCommands.Send_DiscardCard(chair, in_card, hand, pile, next, pot?.NewPots, pot?.Side, pot?.Taker, roundEnd, hide, partner, controlled, seat == 0);
    }

    public static void Send_TakeDiscardPile(int in_playerId, bool in_controlled)
    {
        bool controlled = Controlled(in_controlled);
        Game.StopAI();
        var t = Table;
        if (t.addingCardsTo != -1) return;
        var pile = Infos(t.playerHands[TableModel.DiscardPile].cards);
        var hand = Infos(t.playerHands[in_playerId].cards);
        hand.AddRange(pile);
        // A single-card pile supplies the card itself; otherwise the table's recorded
        // _LastCardFromDiscardPile is sent.
        var last = pile.Count == 1 ? pile[0] : Game._LastCardFromDiscardPile;
        if (CountOutOfStep()) return;
        GameCommands.Send_TakeDiscardPile(SendChairId(in_playerId), hand, controlled, in_playerId == 0, EncodeCard(last));
    }

    public static void Send_NewRun(ref int in_playerId, ref List<int> in_cardsIds, bool in_controlled)
    {
        if (in_cardsIds.Count < 3) return;
        Game.StopAI();
        var t = Table;
        int seat = in_playerId;
        var handCards = t.playerHands[seat].cards;
        // This reverses the caller's own list, not a copy. The entries are hand indexes, so the
        // hand must not change before they are read.
        in_cardsIds.Reverse();
        var meld = in_cardsIds.Select(i => handCards[i]).ToList();
        // The room keeps the meld as every table lays it from the move, in the meld check's order:
        // a rebuild from the room then holds the same order, and so the same class.
        var check = new List<Card>(meld);
        var positions = t.playerHands[TableModel.DiscardPile].CheckIfRun(ref check);
        // The new order is used only when every card got a position. Positions refer to check,
        // which CheckIfRun may replace, so the cards are read from there and not from the old
        // meld.
        if (positions.Count == check.Count)
        {
            positions.Reverse();
            meld = positions.Select(p => check[p]).ToList();
        }
        // Cards leave by index rather than by value, so an equal card elsewhere in the hand stays.
        var given = new HashSet<int>(in_cardsIds);
        var hand = Infos(handCards.Where((_, i) => !given.Contains(i)));
        hand.AddRange(InFlight(t, seat));
        var selected = SelectedIndexes(t.playerHands[seat]);
        int chair = SendChairId(seat);
        bool dirty = Variant.MarksDirtyMelds && meld.Count >= 7 && Game.GetBuracoType(Infos(meld)) == BuracoType.Dirty;
        // The new meld is appended to the side's encoded text, followed by its dirty mark and the
        // closing "-". The mark is "1" only for a dirty meld of at least 7 cards in a variant that
        // marks them.
        string side = RepairOnce(GetEncodedRunSide(seat % 2) + EncodeCards(meld) + (dirty ? "1" : "0") + "-");
        Pot? pot = hand.Count == 0 && t.CheckIfWillTakePotIfEmptyHanded(seat) ? TakePot(hand, chair) : null;
        string? roundEnd = Variant.MeldClosesRound(hand.Count == 0, PotsEmpty, Game.GetBuracoType(Infos(meld)) == BuracoType.Only2s) ? "1" : null;
        if (CountOutOfStep()) return;
        GameCommands.Send_NewRun(chair, Infos(meld), hand, side, pot?.NewPots, pot?.Side, pot?.Taker, roundEnd, selected, seat == 0);
    }

    public static void Send_AddToRun(ref int in_playerId, ref int in_runId, bool in_controlled)
    {
        Game.StopAI();
        var t = Table;
        int seat = in_playerId, runId = in_runId;
        var h = t.playerHands[seat];
        var selected = SelectedIndexes(h);
        var added = selected.Select(i => h.cards[i]).ToList();
        var hand = Infos(h.cards.Where((_, i) => !selected.Contains(i)));
        hand.AddRange(InFlight(t, seat));
        // Both the outer list and each run are copied, so adding cards below leaves the melds on
        // the table as they are.
        var runs = t.runSides[seat % 2].runs.Select(r => r.ToList()).ToList();
        int chair = SendChairId(seat);
        // The count comes before the checks on the selection and the run, so a call that sends
        // nothing can still raise it.
        if (CountOutOfStep()) return;
        if (added.Count == 0 || runId < 0 || runId >= runs.Count) return;
        runs[runId].AddRange(added);
        var working = runs[runId];
        var positions = t.playerHands[TableModel.DiscardPile].CheckIfRun(ref working);
        positions.Reverse();
        // The run is reordered only if all its cards, old and added, found a position.
        if (positions.Count == working.Count) runs[runId] = positions.Select(p => working[p]).ToList();
        string side = RepairOnce(EncodeRunSideCards(runs, true, seat % 2));
        Pot? pot = hand.Count == 0 && t.CheckIfWillTakePotIfEmptyHanded(seat) ? TakePot(hand, chair) : null;
        string? roundEnd = Variant.MeldClosesRound(hand.Count == 0, PotsEmpty, Game.GetBuracoType(Infos(runs[runId])) == BuracoType.Only2s) ? "1" : null;
        GameCommands.Send_AddToRun(chair, runId, Infos(added), hand, side, pot?.NewPots, pot?.Side, pot?.Taker, roundEnd, selected, seat == 0);
    }

    public static void Send_AllPlayedRuns(int in_playerId, bool in_controlled)
    {
        if (GameNetwork.IsSpectator && !GameNetwork.IsMaster) return;
        Game.StopAI();
        var t = Table;
        int seat = in_playerId;
        var sideView = t.runSides[seat % 2];
        string side = RepairOnce(GetEncodedRunSide(seat % 2));
        var h = t.playerHands[seat];
        // A card beyond the end of selectedCards counts as unselected and stays in the hand.
        var hand = Infos(h.cards.Where((_, i) => i >= h.selectedCards.Count || !h.selectedCards[i]));
        hand.AddRange(InFlight(t, seat));
        int chair = SendChairId(seat);
        string? roundEnd = Variant.MeldClosesRound(hand.Count == 0, PotsEmpty, sideView.runs.Any(r => Game.GetBuracoType(Infos(r)) == BuracoType.Only2s)) ? "1" : null;
        // Here the round end is decided first and a pot is taken only if the round goes on; the
        // other senders take the pot first.
        Pot? pot = roundEnd is null && hand.Count == 0 ? TakePot(hand, chair) : null;
        // The melds lie on the table but the room does not have them yet. Under the opening rule
        // this flag makes IsSynced count them as hand cards, so the check does not fail on this
        // very move. It is cleared again before either exit.
        sideView._RoundStartedWith1K = true;
        bool corrupted = CountOutOfStep();
        sideView._RoundStartedWith1K = false;
        if (corrupted) return;
        GameCommands.Send_AllPlayedRuns(chair, hand, side, ChairText(ChairId_PlayerRunSide(chair)), pot?.NewPots, pot?.Side, pot?.Taker, roundEnd, seat == 0);
    }

    /// <summary>
    /// Indexes come out in ascending order, and the shorter of the two lists sets the bound: 5
    /// cards with 4 flags never yield index 4.
    /// </summary>
    private static List<int> SelectedIndexes(PlayerHand hand) =>
        Enumerable.Range(0, Math.Min(hand.cards.Count, hand.selectedCards.Count)).Where(i => hand.selectedCards[i]).ToList();
}
