using Engine;

namespace Varnoce;

/// <summary>
/// The meld-side rules both tables share: laying a new meld on a side, adding hand cards to one of
/// its melds under either variant's closing checks, scoring a meld with its buraco class and the
/// Qatari 75-point opening. A meld is kept highest card first, the reverse of the meld check's order.
/// </summary>
public static class MeldSideRules
{
    public const int OpeningPoints = 75;
    public const int OpeningMeldBonus = 200;
    private const int MeldSound = TableSounds.Meld;
    private const int BuracoSound = TableSounds.Buraco;
    /// <summary>The seconds the end of a round shows before the next one.</summary>
    public const float RoundEndSeconds = 10f;

    // ---- laying a meld on the side ----

    public static void NewRun<TCard>(TableHost<TCard> h, MeldSide<TCard> side, List<TCard> run, List<CardNeeded> needed, bool canBeClean,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        var element = new GameObject(side.gameObject.App, "Run", side.gameObject) { tag = "Run" };
        side.runObjects.Add(element);
        side.runs.Add(run);
        side.needed.Add(needed);
        int index = side.runs.Count - 1;
        foreach (var card in run) card.id = index;
        enhanceNeededCards(run);
        side.points.Add(new Points(0));
        if (!canBeClean && h.CannotBeCleanAnymore(h.SideOf(side)) is { } stuck && !stuck.Contains(index)) stuck.Add(index);
        h.CalculatePoints(h.SideOf(side), index);
        layOut();
    }

    // ---- adding to a meld ----


    /// <summary>
    /// Runs the meld check on the discard pile's container with the selected hand cards followed by
    /// the meld's cards. It leaves the hand's marks alone: the meld the last card is meant for is
    /// set by the checks of a move, and carrying the move out measures the addition again.
    /// </summary>
    internal static MeldAddition<TCard> Measure<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat) where TCard : TableCard
    {
        var hand = h.Hands[seat];
        var selected = new List<int>();
        for (int i = 0; i < hand.cards.Count && i < hand.selectedCards.Count; i++)
            if (hand.selectedCards[i]) selected.Add(i);
        var candidate = selected.Select(i => hand.cards[i]).Concat(side.runs[runId]).ToList();
        var order = h.CheckIfRun(TableModel.DiscardPile, candidate);
        // Copied at once: later checks on the same container replace its needed cards.
        var needed = new List<CardNeeded>(h.Hands[TableModel.DiscardPile].neededCards);
        return new MeldAddition<TCard> { Hand = hand, Selected = selected, Candidate = candidate, Order = order, Needed = needed };
    }

    /// <summary>
    /// Adds the seat's selected cards to meld <paramref name="runId"/> of the side at once, without
    /// the variant's closing checks of a decision: as the echo of an addition is laid (with its
    /// sound, the computer seat not pausing after a pot). 4 when they make no meld with it.
    /// </summary>
    public static int ApplySelection<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        int refusal = h.RefusesAddition(side, runId);
        if (refusal != 0) return refusal;
        h.Hands[seat]._LastCardGoesToRunId = -1;
        return Lay(h, side, runId, seat, true, enhanceNeededCards, layOut);
    }

    /// <summary>
    /// Adds the seat's selected cards to meld <paramref name="runId"/> of the side under the closing
    /// checks of the variant in play. A move decided here goes to the table's move link, which
    /// carries it out at once or as the room's echo comes back; a locked side keeps its melds on
    /// this client until it opens.
    /// </summary>
    public static int AddToRun<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        int gate = h.RefusesAddition(side, runId);
        if (gate != 0) return gate;
        h.Hands[seat]._LastCardGoesToRunId = -1;
        var a = Measure(h, side, runId, seat);
        int refused = Refusal(h, side, runId, seat, a);
        if (refused != 0) return refused;
        // A locked side keeps its melds on this client until it opens.
        if (h.Rules.OpeningRule && h.Locked(h.SideOf(side))) return Apply(h, side, runId, seat, false, a, enhanceNeededCards, layOut);
        var move = new TableMove(TableMoveKind.AddToRun, seat, h.IsNPCInTurn) { RunId = runId, Cards = a.SelectedCards() };
        if (!h.Moves.CarriesOutAtOnce)
        {
            h.Moves.Submit(move);
            layOut();
            return 0;
        }
        // A move adds the seat's cards to its own side; any other addition is no move of the seat.
        if (h.SideOf(side) == seat % 2) return h.Moves.Carry(move with { Selected = a.Selected });
        return Apply(h, side, runId, seat, false, a, enhanceNeededCards, layOut);
    }

    /// <summary>
    /// Checks an addition decided at this table (<see cref="TableMoveKind.AddToRun"/> of the
    /// seat's side): 0 when it may go, else the refusal's code, its reason shown. The move's cards
    /// become the seat's selection.
    /// </summary>
    public static int Check<TCard>(TableHost<TCard> h, TableMove move) where TCard : TableCard
    {
        var side = h.Sides[move.Seat % 2];
        int gate = h.RefusesAddition(side, move.RunId);
        if (gate != 0) return gate;
        var hand = h.Hands[move.Seat];
        if (!Select(hand, move)) return 4;
        hand._LastCardGoesToRunId = -1;
        return Refusal(h, side, move.RunId, move.Seat, Measure(h, side, move.RunId, move.Seat));
    }

    /// <summary>
    /// Lays an addition on the seat's side: the move's cards become the seat's selection, go into
    /// the meld in the meld check's order, and the side is scored. A move that does not make a meld
    /// is refused (4) and moves no card. Online the move is the room's echo of one sent.
    /// </summary>
    public static int Apply<TCard>(TableHost<TCard> h, TableMove move) where TCard : TableCard
    {
        int sideIndex = move.Seat % 2;
        if (!Select(h.Hands[move.Seat], move)) return 4;
        return Lay(h, h.Sides[sideIndex], move.RunId, move.Seat, !h.Moves.CarriesOutAtOnce, meld => h.EnhanceNeededCards(sideIndex, meld), () => h.LayOutMelds(sideIndex));
    }

    /// <summary>
    /// The hand's selection becomes exactly the move's cards, each matched to one hand card by its
    /// value, among the positions the move names as selected first: a hand that holds a card's value
    /// twice gives up the one the seat chose.
    /// </summary>
    private static bool Select<TCard>(CardContainer<TCard> hand, TableMove move) where TCard : TableCard
    {
        var chosen = new HashSet<int>();
        foreach (var card in move.Cards)
        {
            int p = move.Selected.FirstOrDefault(i => i >= 0 && i < hand.cards.Count && !chosen.Contains(i) && card.Equals_WDeckId(hand.cards[i].ToCardInfo()), -1);
            if (p < 0) p = Enumerable.Range(0, hand.cards.Count).FirstOrDefault(i => !chosen.Contains(i) && card.Equals_WDeckId(hand.cards[i].ToCardInfo()), -1);
            // A card the hand does not hold: the move is no addition of this hand, and the selection stays.
            if (p < 0) return false;
            chosen.Add(p);
        }
        while (hand.selectedCards.Count < hand.cards.Count) hand.selectedCards.Add(false);
        for (int i = 0; i < hand.cards.Count; i++) hand.selectedCards[i] = chosen.Contains(i);
        return true;
    }

    /// <summary>The meld check on an addition, and the variant's closing refusals of one it accepts.</summary>
    private static int Refusal<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, MeldAddition<TCard> a) where TCard : TableCard
    {
        if (a.Order.Count == 0)
        {
            if (h.Rules.ExplainsWrongAddition(h, seat)) h.Events.PopUp("popupGwrongcardstorun");
            return 4;
        }
        return h.Rules.RefuseAddition(h, side, runId, seat, a);
    }

    /// <summary>Lays the seat's selection on the meld when it makes one with it (4 when not).</summary>
    private static int Lay<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, bool echo,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        int gate = h.RefusesAddition(side, runId);
        if (gate != 0) return gate;
        var a = Measure(h, side, runId, seat);
        if (a.Order.Count == 0)
        {
            if (h.Rules.ExplainsWrongAddition(h, seat)) h.Events.PopUp("popupGwrongcardstorun");
            return 4;
        }
        return Apply(h, side, runId, seat, echo, a, enhanceNeededCards, layOut);
    }

    /// <summary>
    /// The addition into the meld. <paramref name="echo"/>: it is laid as a move's echo is (online
    /// the room's, offline never), not kept on this client alone; the computer seat does not pause after a pot then.
    /// </summary>
    private static int Apply<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, bool echo, MeldAddition<TCard> a,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        var meld = a.NewMeld();
        side.needed[runId] = a.Needed;
        a.Hand.RemoveCards(a.Selected);
        foreach (var card in meld)
        {
            card.id = runId;
            card.playerId = side._runPlayerId;
            card.SetNewRotation(0, 0);
        }
        side.runs[runId] = meld;
        enhanceNeededCards(meld);
        h.CalculatePoints(h.SideOf(side), runId);
        h.StartRoutine(h.GiveNewSetOfCardsIfEmptyHand(seat, !echo, false, false));
        if (seat == 0 && h.LearnHowToPlay) h.TutorialStep(1f);
        // Online a meld kept on this client only (a locked side) is laid without its sound.
        if (echo || h.Moves.CarriesOutAtOnce) h.Events.Sound(MeldSound);
        layOut();
        return 0;
    }

    // ---- scoring ----

    /// <summary>Scores meld <paramref name="runId"/> of the side, marks its class on its last cards and re-totals the side.</summary>
    public static void CalculatePoints<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, Action refreshPointsText) where TCard : TableCard
    {
        var rules = h.Rules;
        int sideIndex = h.SideOf(side);
        var cannotBeClean = h.CannotBeCleanAnymore(sideIndex);
        if (rules.OpeningRule && h.SeatInTurn == 0 && !h.IsNPCInTurn && h.Locked(sideIndex))
        {
            CalculateUnlockingPoints(h, side);
            return;
        }
        if (runId < 0 || runId >= side.points.Count || runId >= side.runs.Count) return;

        var old = side.points[runId];
        // A meld once dirty stays dirty where the variant keeps the list of such melds.
        bool stuck = cannotBeClean is not null && (cannotBeClean.Contains(runId) || (old.buracos > 0 && (old.semiCleanBuracos > 0 || old.dirtyBuracos > 0)));
        var meld = side.runs[runId];
        int n = meld.Count;
        var entry = new Points(0);
        side.score = 0;
        foreach (var card in meld)
        {
            side.score += h.CardScore(card);
            card.rotTimer = 0;
            card.newRotationZ = 0;
        }

        BuracoType type = rules.Classify(meld, stuck, out bool only2s);
        if (type == BuracoType.Dirty && cannotBeClean is not null && !cannotBeClean.Contains(runId)) cannotBeClean.Add(runId);

        if (n >= BuracoClass.MinCards)
        {
            TurnLastCards(meld, type, only2s);
            if (!side._RunsBuracoType.TryGetValue(runId, out var before) || before != type)
                h.Events.BuracoSound(only2s ? BuracoType.Only2s : type, IsLeftSide(side));
        }
        side._RunsBuracoType[runId] = type;
        side._l_RunsBuracoType = side._RunsBuracoType.Values.ToList();
        entry.boardScore = side.score;

        bool played = false;
        if (n >= BuracoClass.MinCards)
        {
            if (old.buracos == 0)
            {
                h.Events.Sound(BuracoSound);
                played = true;
            }
            entry.buracos = 1;
            var counted = only2s ? BuracoType.Only2s : type;
            int bonus = rules.BuracoBonus(counted);
            side.score += bonus;
            switch (counted)
            {
                // Seven 2s count as a clean buraco's bonus and win the game.
                case BuracoType.Only2s: entry.cleanBuracos += bonus; h.SetInstantWin(sideIndex); break;
                case BuracoType.Clean: entry.cleanBuracos += bonus; break;
                case BuracoType.SemiClean: entry.semiCleanBuracos += bonus; break;
                case BuracoType.Dirty: entry.dirtyBuracos += bonus; break;
            }
        }
        if (!played && old.score + 100 <= side.score) h.Events.Sound(BuracoSound);
        entry.score = side.score;
        side.points[runId] = entry;

        Retotal(side);

        if (only2s)
        {
            // A one-hand game has no real target: the winner is credited with at least 1.
            side.score = RoundScoring.WinnerPoints(h.PointsToWin);
            h.MarkRoundOver();
            h.Events.RoundEnding(RoundEndSeconds, true);
        }
        refreshPointsText();
    }

    /// <summary>The left team's side: its element says so in its name, and the table model's side 0 is always it.</summary>
    private static bool IsLeftSide<TCard>(MeldSide<TCard> side) where TCard : TableCard =>
        side._runPlayerId == -1 || side.gameObject.name.Contains("left", StringComparison.OrdinalIgnoreCase);

    /// <summary>The class shows on the last two cards: both for a clean buraco or one of 2s, the second-to-last for semi-clean, the last for dirty.</summary>
    private static void TurnLastCards<TCard>(List<TCard> meld, BuracoType type, bool only2s) where TCard : TableCard
    {
        TCard last = meld[^1], secondLast = meld[^2];
        last.rotTimer = 0;
        secondLast.rotTimer = 0;
        if (only2s || type == BuracoType.Clean)
        {
            last.newRotationZ = 90;
            secondLast.newRotationZ = 90;
        }
        else if (type == BuracoType.SemiClean) secondLast.newRotationZ = 90;
        else if (type == BuracoType.Dirty) last.newRotationZ = 90;
    }

    public static void Retotal<TCard>(MeldSide<TCard> side) where TCard : TableCard
    {
        side.score = 0;
        var sum = new Points(0);
        foreach (var p in side.points)
        {
            sum.score += p.score;
            sum.buracos += p.buracos;
            sum.cleanBuracos += p.cleanBuracos;
            sum.semiCleanBuracos += p.semiCleanBuracos;
            sum.dirtyBuracos += p.dirtyBuracos;
            sum.boardScore += p.boardScore;
        }
        side.pointsSum = sum;
        side.score = sum.score;
    }

    /// <summary>
    /// The worth of a locked side's melds for its opening: card values plus 200 per meld of seven or
    /// more cards. At 75 the side opens: the online table sends every meld at once, and every meld is scored.
    /// </summary>
    public static int CalculateUnlockingPoints<TCard>(TableHost<TCard> h, MeldSide<TCard> side) where TCard : TableCard
    {
        int total = 0;
        foreach (var meld in side.runs)
        {
            foreach (var card in meld) total += h.CardScore(card);
            if (meld.Count >= BuracoClass.MinCards) total += OpeningMeldBonus;
        }
        if (total >= OpeningPoints)
        {
            int sideIndex = h.SideOf(side);
            h.SetLocked(sideIndex, false);
            if (!h.Moves.CarriesOutAtOnce) h.Moves.Submit(new TableMove(TableMoveKind.AllPlayedRuns, h.SeatInTurn, h.IsNPCInTurn) { Melds = Values(side.runs) });
            for (int m = 0; m < side.runs.Count; m++) h.CalculatePoints(sideIndex, m);
            total = side.pointsSum.boardScore;
            h.ShowReturnRuns(false);
        }
        h.ShowOpeningTotal(total);
        return total;
    }

    /// <summary>A side's melds by their cards' values.</summary>
    public static List<IReadOnlyList<CardInfo>> Values<TCard>(IEnumerable<List<TCard>> melds) where TCard : TableCard =>
        melds.Select(m => (IReadOnlyList<CardInfo>)m.Select(c => c.ToCardInfo()).ToList()).ToList();

    public static string OpeningText(string colorHex, int total) => $"<color={colorHex}>{total}</color> / {OpeningPoints}";
}

/// <summary>A seat's selected cards checked against the meld they go to: the candidate, its order in the meld check and its needed cards.</summary>
internal sealed class MeldAddition<TCard> where TCard : TableCard
{
    public required CardContainer<TCard> Hand;
    public required List<int> Selected;
    public required List<TCard> Candidate;
    public required List<int> Order;
    public required List<CardNeeded> Needed;

    public List<TCard> NewMeld()
    {
        var meld = new List<TCard>(Order.Count);
        for (int k = Order.Count - 1; k >= 0; k--) meld.Add(Candidate[Order[k]]);
        return meld;
    }

    public List<int> Unselected() => Enumerable.Range(0, Hand.cards.Count).Where(i => !Selected.Contains(i)).ToList();

    public List<CardInfo> SelectedCards() => Selected.Select(i => Hand.cards[i].ToCardInfo()).ToList();
}
