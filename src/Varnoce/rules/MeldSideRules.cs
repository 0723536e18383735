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

    private sealed class Addition<TCard> where TCard : TableCard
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
    }

    /// <summary>Runs the meld check on the discard pile's container with the selected hand cards followed by the meld's cards.</summary>
    private static Addition<TCard> Check<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat) where TCard : TableCard
    {
        var hand = h.Hands[seat];
        hand._LastCardGoesToRunId = -1;
        var selected = new List<int>();
        for (int i = 0; i < hand.cards.Count && i < hand.selectedCards.Count; i++)
            if (hand.selectedCards[i]) selected.Add(i);
        var candidate = selected.Select(i => hand.cards[i]).Concat(side.runs[runId]).ToList();
        var order = h.CheckIfRun(TableModel.DiscardPile, candidate);
        // Copied at once: later checks on the same container replace its needed cards.
        var needed = new List<CardNeeded>(h.Hands[TableModel.DiscardPile].neededCards);
        return new Addition<TCard> { Hand = hand, Selected = selected, Candidate = candidate, Order = order, Needed = needed };
    }

    /// <summary>Adds the seat's selected cards to meld <paramref name="runId"/> of the side under the closing checks of the variant in play.</summary>
    public static int AddToRun<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, bool fromSender, int seat,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard =>
        h.Rules.Choose(() => AddToRunItalian(h, side, runId, fromSender, seat, enhanceNeededCards, layOut),
            () => AddToRunQatari(h, side, runId, fromSender, seat, enhanceNeededCards, layOut));

    public static int AddToRunItalian<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, bool fromSender, int seat,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        int gate = h.RefusesAddition(side, runId);
        if (gate != 0) return gate;
        var a = Check(h, side, runId, seat);
        if (a.Order.Count == 0)
        {
            if (seat == 0) h.Events.PopUp("popupGwrongcardstorun");
            return 4;
        }
        if (!fromSender)
        {
            int left = a.Hand.cards.Count - a.Selected.Count;
            int remaining = left == 1 ? a.Unselected()[0] : -1;
            if (left <= 1 && side.pointsSum.buracos == 0 && side.potTaken && a.Candidate.Count < BuracoClass.MinCards)
            {
                if (seat == 0) h.Events.PopUp("popupGcantendroundunlessburaco");
                return 1;
            }
            if (left == 0 && side.potTaken)
            {
                if (seat == 0) h.Events.PopUp("popupCannotEndtheroundNotDiscarding");
                return 2;
            }
            if (left == 1 && side.potTaken && a.Hand.cards[remaining].number == 0)
            {
                if (seat == 0) h.Events.PopUp("popupGcantendroundwithjoker");
                return 3;
            }
            if (left == 1 && h.IsLastCardFromGarbage(seat, remaining)) return 4;
            if (h.SendsMove(new TableMove(TableMoveKind.AddToRun, seat, h.IsNPCInTurn) { RunId = runId }))
            {
                layOut();
                return 0;
            }
        }
        return Apply(h, side, runId, seat, fromSender, a, enhanceNeededCards, layOut);
    }

    public static int AddToRunQatari<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, bool fromSender, int seat,
        Action<List<TCard>> enhanceNeededCards, Action layOut) where TCard : TableCard
    {
        int gate = h.RefusesAddition(side, runId);
        if (gate != 0) return gate;
        var a = Check(h, side, runId, seat);
        bool messages = h.ExplainsTo(seat);
        if (a.Order.Count == 0)
        {
            if (messages) h.Events.PopUp("popupGwrongcardstorun");
            return 4;
        }

        int kept = -1;
        if (!fromSender)
        {
            int left = a.Hand.cards.Count - a.Selected.Count;
            var unselected = a.Unselected();
            if (left == 2)
            {
                TCard first = a.Hand.cards[unselected[0]], second = a.Hand.cards[unselected[1]];
                // Holding only the taken card and its twin from the other pack is no way to go on.
                if (h.IsLastTaken(first, false) && h.IsLastTaken(second, false))
                {
                    h.IsLastCardFromGarbage(seat, h.IsLastTaken(first, true) ? unselected[0] : unselected[1]);
                    return 1;
                }
            }
            if (left <= 1)
            {
                if (left == 1) kept = unselected[0];
                bool couldMakeBuraco = kept >= 0 && CouldMakeBuraco(h, side, runId, seat, a, a.Hand.cards[kept]);
                // With no pot left to take, a side without its pot is where one with it is: the last
                // card cannot be discarded without a buraco, and the turn could never end.
                if ((side.potTaken || h.PotCards == 0) && side.pointsSum.buracos == 0 && a.Order.Count < BuracoClass.MinCards && !couldMakeBuraco)
                {
                    if (messages) h.Events.PopUp("popupGcantendroundunlessburaco");
                    return 1;
                }
                if (!side.potTaken && h.PotCards > 0 && !couldMakeBuraco && side.pointsSum.buracos == 0 && a.Candidate.Count < BuracoClass.MinCards)
                {
                    if (seat == 0) h.Events.PopUp("txtCantTakePotBuraco");
                    return 5;
                }
                if (kept >= 0 && h.IsLastTaken(a.Hand.cards[kept], true) && h.IsLastCardFromGarbage(seat, kept)) return 4;
            }
        }

        if (kept >= 0)
        {
            int refused = PlaceKeptCard(h, side, runId, seat, a, a.Hand.cards[kept]);
            if (refused != 0) return refused;
        }

        // A locked side keeps its melds on this client until it opens.
        if (!fromSender && !h.Locked(h.SideOf(side)) && h.SendsMove(new TableMove(TableMoveKind.AddToRun, seat, h.IsNPCInTurn) { RunId = runId }))
        {
            layOut();
            return 0;
        }
        return Apply(h, side, runId, seat, fromSender, a, enhanceNeededCards, layOut);
    }

    /// <summary>Whether the one card kept in the hand could still bring some meld of the side to a buraco (checked on the acting hand).</summary>
    private static bool CouldMakeBuraco<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, Addition<TCard> a, TCard keptCard)
        where TCard : TableCard
    {
        for (int m = 0; m < side.runs.Count; m++)
        {
            var cards = new List<TCard>(m == runId ? a.Candidate : side.runs[m]) { keptCard };
            if (cards.Count > BuracoClass.MinCards - 1 && h.CheckIfRun(seat, cards).Count > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// With the only pot taken so far, or under Direct, the card kept must still fit a meld of the side;
    /// the hand remembers which. 0 when it fits or nothing requires it, else the refusal code.
    /// </summary>
    private static int PlaceKeptCard<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, Addition<TCard> a, TCard keptCard)
        where TCard : TableCard
    {
        int own = h.SideOf(side);
        var other = h.Sides[1 - own];
        bool firstPot = side.potTaken && !other.potTaken && h.PotCards > 0;
        if (!firstPot && !h.IsDirect) return 0;

        if (h.CheckIfRun(TableModel.DiscardPile, new List<TCard>(a.NewMeld()) { keptCard }).Count > 0)
        {
            a.Hand._LastCardGoesToRunId = runId;
            return 0;
        }
        for (int m = 0; m < side.runs.Count; m++)
        {
            if (m == runId) continue;
            if (h.CheckIfRun(TableModel.DiscardPile, new List<TCard>(side.runs[m]) { keptCard }).Count > 0)
            {
                a.Hand._LastCardGoesToRunId = m;
                return 0;
            }
        }
        if (firstPot)
        {
            if (seat == 0) h.Events.RulePopUp("txtTookFirstPotError");
            return 6;
        }
        if (seat == 0) h.Events.RulePopUp(h.PotCards > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
        return 7;
    }

    private static int Apply<TCard>(TableHost<TCard> h, MeldSide<TCard> side, int runId, int seat, bool fromSender, Addition<TCard> a,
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
        h.StartRoutine(h.GiveNewSetOfCardsIfEmptyHand(seat, fromSender, false, false));
        if (seat == 0 && h.LearnHowToPlay) h.TutorialStep(1f);
        if (h.IsCarriedOut(fromSender)) h.Events.Sound(MeldSound);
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
            h.SendsMove(new TableMove(TableMoveKind.AllPlayedRuns, h.SeatInTurn, h.IsNPCInTurn));
            for (int m = 0; m < side.runs.Count; m++) h.CalculatePoints(sideIndex, m);
            total = side.pointsSum.boardScore;
            h.ShowReturnRuns(false);
        }
        h.ShowOpeningTotal(total);
        return total;
    }

    public static string OpeningText(string colorHex, int total) => $"<color={colorHex}>{total}</color> / {OpeningPoints}";
}
