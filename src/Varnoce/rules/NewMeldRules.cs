namespace Varnoce;

/// <summary>
/// Laying hand cards of one seat as a new meld, for the four game managers. The positions come in
/// the meld check's order (low end first); the meld goes to its side from its high end. On the
/// online table a decision made here is only sent, and the meld is laid when the move comes back.
/// </summary>
public static class NewMeldRules
{
    /// <summary>A set for the existing-set rule: one number, wilds (number 0) allowed only all together or one at most; its number (0 for all wilds).</summary>
    public static bool IsSet<TCard>(CardContainer<TCard> hand, List<int> positions, out int number) where TCard : TableCard
    {
        number = -1;
        int wilds = 0;
        foreach (int p in positions)
        {
            var c = hand.cards[p];
            if (c.number == 0) { wilds++; continue; }
            if (number == -1) number = c.number;
            else if (c.number != number) return false;
        }
        if (wilds == positions.Count)
        {
            number = 0;
            return positions.Count > 0;
        }
        return wilds <= 1;
    }

    private static int GetNumberRunId<TCard>(MeldSide<TCard> side, int number) where TCard : TableCard =>
        side.runs.FindIndex(r => r.Count >= 2 && r[0].number == number && r[1].number == number);

    private static int Wilds<TCard>(IEnumerable<TCard> cards) where TCard : TableCard => cards.Count(c => c.number == 0);

    /// <summary>
    /// Adds the cards to the side's set of their number: as a decision of this table, or at once
    /// (<paramref name="atOnce"/>, without the decision's checks). A set already holding one wild
    /// cannot take a second; that refusal is explained whoever is in turn. Always 3.
    /// </summary>
    private static int AddToExistingSet<TCard>(TableHost<TCard> h, int sideIndex, int number, List<int> cards, int seat, bool atOnce)
        where TCard : TableCard
    {
        var side = h.Sides[sideIndex];
        var hand = h.Hands[seat];
        int runId = GetNumberRunId(side, number);
        if (runId < 0) return 3;
        int newWilds = Wilds(cards.Select(p => hand.cards[p]));
        int oldWilds = newWilds == 1 ? Wilds(side.runs[runId]) : 0;
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = cards.Contains(i);
        int code = atOnce ? h.ApplyAddition(sideIndex, runId, seat) : h.AddToRun(sideIndex, runId, seat);
        if (newWilds == 1 && oldWilds == 1 && code > 0) h.Events.PopUp("popupGcombinationAlreadyExists");
        return 3;
    }

    /// <summary>
    /// Checks a new meld decided at this table (<see cref="TableMoveKind.NewRun"/> on the seat's
    /// side, its cards in the meld check's order): 0 when it may go, else the refusal's code, its
    /// reason shown to the seat at this screen. The move's cards become the seat's selection.
    /// Cards the hand does not hold are refused (4).
    /// </summary>
    public static int Check<TCard>(TableHost<TCard> h, TableMove move) where TCard : TableCard
    {
        var hand = h.Hands[move.Seat];
        var positions = Positions(hand, move.Cards);
        if (positions is null) return 4;
        while (hand.selectedCards.Count < hand.cards.Count) hand.selectedCards.Add(false);
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = positions.Contains(i);
        return h.Rules.RefuseNewMeld(h, move.Seat % 2, positions, move.Seat, h.SeatInTurn == 0);
    }

    /// <summary>
    /// Lays a new meld on the seat's side from its hand: a set of a number the side already holds
    /// goes to that set (3). Online the move is the room's echo of one sent. Cards the hand does
    /// not hold are refused (4) and move nothing.
    /// </summary>
    public static int Apply<TCard>(TableHost<TCard> h, TableMove move) where TCard : TableCard
    {
        var positions = Positions(h.Hands[move.Seat], move.Cards);
        if (positions is null) return 4;
        return Lay(h, move.Seat % 2, positions, move.Seat, true);
    }

    /// <summary>The seat's new meld of the hand cards at the positions, as a move of their values.</summary>
    public static TableMove Move<TCard>(TableHost<TCard> h, List<int> cards, int seat) where TCard : TableCard =>
        new(TableMoveKind.NewRun, seat, h.IsNPCInTurn) { Cards = cards.Select(p => h.Hands[seat].cards[p].ToCardInfo()).ToList() };

    /// <summary>The hand positions of the cards, in their order, each card matched once (by its deck too); null when one is missing.</summary>
    private static List<int>? Positions<TCard>(CardContainer<TCard> hand, IReadOnlyList<CardInfo> cards) where TCard : TableCard
    {
        var positions = new List<int>(cards.Count);
        foreach (var card in cards)
        {
            int p = -1;
            for (int i = 0; i < hand.cards.Count && p < 0; i++)
                if (!positions.Contains(i) && card.Equals_WDeckId(hand.cards[i].ToCardInfo())) p = i;
            if (p < 0) return null;
            positions.Add(p);
        }
        return positions;
    }

    /// <summary>
    /// A new meld of the hand cards at the positions (in the meld check's order) decided at this
    /// table: checked, then handed to the table's move link. Online a set of a number the side holds
    /// goes to that set, and a locked side lays its melds on this client alone until it opens.
    /// Laying on the other side, or without taking the cards from the hand, is no move of the seat
    /// and is carried out at once.
    /// </summary>
    public static int NewRun<TCard>(TableHost<TCard> h, bool leftSide, List<int> cards, int seat, bool withRemove)
        where TCard : TableCard
    {
        var rules = h.Rules;
        bool opening = rules.OpeningRule;
        var hand = h.Hands[seat];
        hand._LastCardGoesToRunId = -1;
        if (h.LearnHowToPlay && seat == 0) h.TutorialStep(1.5f);
        int sideIndex = leftSide ? 0 : 1;
        var side = h.Sides[sideIndex];
        bool local = h.SeatInTurn == 0;

        int code = rules.RefuseNewMeld(h, sideIndex, cards, seat, local);
        if (code != 0) return code;
        if (!h.Moves.CarriesOutAtOnce)
        {
            bool isSet = IsSet(hand, cards, out int setNumber);
            if (isSet && side.numberRuns.Contains(setNumber))
            {
                if (h.IsNPCInTurn) return 3;
                // A locked side keeps its melds on this client until it opens.
                return AddToExistingSet(h, sideIndex, setNumber, cards, seat, opening && h.Locked(sideIndex));
            }
            if (opening)
            {
                for (int i = 0; i < hand.selectedCards.Count; i++)
                    if (cards.Contains(i)) hand.selectedCards[i] = true;
                // Laid here as its echo would be; the side's melds go to the room together once it opens.
                if (h.Locked(sideIndex)) return Lay(h, sideIndex, cards, seat, withRemove);
            }
            if (cards.Count > 2) h.Moves.Submit(Move(h, cards, seat));
            return 0;
        }
        // A move lays the seat's cards on the seat's side; any other laying is no move of the seat.
        if (withRemove && sideIndex == seat % 2)
            return h.Moves.Carry(Move(h, cards, seat));
        return Lay(h, sideIndex, cards, seat, withRemove);
    }

    /// <summary>
    /// Lays the hand cards at the positions as a new meld of the side (or into its set of their
    /// number): offline at once, online as the room's echo is laid.
    /// </summary>
    private static int Lay<TCard>(TableHost<TCard> h, int sideIndex, List<int> cards, int seat, bool withRemove)
        where TCard : TableCard
    {
        var rules = h.Rules;
        bool opening = rules.OpeningRule;
        var hand = h.Hands[seat];
        var side = h.Sides[sideIndex];
        bool local = h.SeatInTurn == 0;
        bool isSet = IsSet(hand, cards, out int setNumber);
        bool setOnSide = isSet && side.numberRuns.Contains(setNumber);

        // Laying the meld.
        bool echo = !h.Moves.CarriesOutAtOnce;
        if (echo && cards.Count <= 2) return 0;
        h.Events.Sound(TableSounds.Meld);
        if (setOnSide)
        {
            if (echo && opening)
            {
                if (local && !h.IsNPCInTurn)
                {
                    for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = cards.Contains(i);
                    h.AddToRun(sideIndex, GetNumberRunId(side, setNumber), seat);
                    return 3;
                }
            }
            else
            {
                if (!local || h.IsNPCInTurn) return 3;
                return AddToExistingSet(h, sideIndex, setNumber, cards, seat, false);
            }
        }

        var needed = new List<CardNeeded>(hand.neededCards);
        var run = new List<TCard>(cards.Count);
        for (int k = cards.Count - 1; k >= 0; k--) run.Add(hand.cards[cards[k]]);
        if (isSet && !side.numberRuns.Contains(setNumber)) side.numberRuns.Add(setNumber);
        foreach (var card in run)
        {
            card.playerId = side._runPlayerId;
            card.SetNewRotation(0, 0);
        }
        if (echo || rules.RebuildsNeededCards)
        {
            h.CheckIfRun(seat, run);
            needed = new List<CardNeeded>(hand.neededCards);
        }
        h.NewRun(sideIndex, run, needed);
        if (withRemove) hand.RemoveCards(cards);
        if (echo || seat > 0) h.StartRoutine(h.GiveNewSetOfCardsIfEmptyHand(seat, !echo, false, false));
        if (opening && sideIndex == 0 && !h.IsNPCInTurn && seat == 0 && h.Locked(0)) h.ShowReturnRuns(true);
        return 0;
    }
}
