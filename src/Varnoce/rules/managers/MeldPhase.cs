using Engine;

namespace Varnoce;

/// <summary>
/// The choices of the computer's meld phase at the offline table, as plain functions of the hand and
/// the table: which groups and sequences the hand could form, the limits the level sets, and which
/// hand positions each candidate takes. The phase routines lay what these return.
/// </summary>
public static class MeldPhase
{
    /// <summary>
    /// Groups of every number held by two naturals or more, then the sequences of each suit. A chain
    /// of one or two numbers plans the hand's wild at its next place; a chain still open at the ace
    /// after that is dropped. <paramref name="keep"/> decides for each candidate whether it joins.
    /// </summary>
    public static List<MeldCandidate> BuildCandidates(MeldPhaseValues v, Func<bool>? keep = null)
    {
        var list = new List<MeldCandidate>();
        var naturals = v.numbersInColor;
        bool anyWild = v.HasWild;
        for (int n = 0; n < 13; n++)
        {
            int count = naturals[0][n].Count + naturals[1][n].Count + naturals[2][n].Count + naturals[3][n].Count;
            if (count >= 2 && (keep?.Invoke() ?? true)) list.Add(new MeldCandidate(-1, n, count, -1));
        }
        for (int s = 0; s < 4; s++)
        {
            int length = 0, first = -1, wild = -1;
            for (int n = 1; n <= 12; n++)
            {
                bool held = naturals[s][n].Count > 0;
                if (held)
                {
                    if (length == 0) { first = n; wild = -1; }
                    length++;
                }
                if (held && n < 12) continue;
                if (length == 0) continue;
                if (wild == -1 && length <= 2 && anyWild)
                {
                    // The chain stays open with the wild in the next place; planned at the ace it is never recorded.
                    wild = length;
                    length++;
                    continue;
                }
                if (length >= 3 && (keep?.Invoke() ?? true)) list.Add(new MeldCandidate(s, first, length, wild));
                length = 0;
                wild = -1;
            }
        }
        return list;
    }

    /// <summary>Longest first; candidates of equal length keep their order.</summary>
    public static List<MeldCandidate> Sorted(List<MeldCandidate> candidates) =>
        candidates.OrderByDescending(c => c.lenght).ToList();

    /// <summary>
    /// The Italian limits: the smallest meld laid and the highest number a group may have. Only the
    /// normal level holds back, early in the round while the hand is small.
    /// </summary>
    public static (int smallest, int groupLimit) ItalianLimits(int difficulty, bool buracoOnTable, int handCount, int drawPileCount)
    {
        if (difficulty != 1 || buracoOnTable) return (3, 13);
        int smallest = handCount > 13 || drawPileCount <= 25 ? 3 : 4;
        int groupLimit = drawPileCount <= 25 ? 13 : 3;
        return (smallest, groupLimit);
    }

    /// <summary>The Qatari smallest meld: the easy level lays threes; the normal level waits for four cards until late or rich.</summary>
    public static int QatariSmallest(int difficulty, int ownBuracos, int handCount, int drawPileCount)
    {
        if (difficulty == 0) return 3;
        if (ownBuracos >= 2) return 3;
        return handCount > 19 || drawPileCount <= 15 ? 3 : 4;
    }

    /// <summary>The cards one Italian group takes, its wild first; null when it is too small (its wild given back).</summary>
    public static List<int>? TakeItalianGroup(MeldPhaseValues v, MeldCandidate c, int smallest, int groupLimit, out List<CardNeeded> needed)
    {
        needed = new List<CardNeeded>();
        var taken = new List<int>();
        if (c.number <= groupLimit)
            for (int s = 0; s < 4; s++)
                foreach (int p in v.numbersInColor[s][c.number])
                    if (v.toRemove[p] == 0) taken.Add(p);

        int wild = -1;
        if (v.HasWild)
        {
            int others = v.handCount - taken.Count;
            bool onlyWildsBeside = others == CountWildsOutside(v, taken);
            if (others == 2 || (taken.Count == smallest - 1 && onlyWildsBeside))
            {
                wild = v.TakeWild(0);
                taken.Insert(0, wild);
            }
        }
        if (taken.Count < smallest)
        {
            if (wild >= 0) v.ReturnWild(wild);
            return null;
        }
        needed.Add(new CardNeeded(-1, c.number, 0));
        return taken;
    }

    private static int CountWildsOutside(MeldPhaseValues v, List<int> taken)
    {
        int wilds = 0;
        for (int p = 0; p < v.handCount; p++)
        {
            if (taken.Contains(p)) continue;
            var card = v.Card(p);
            if (CardPredicates.IsWild(card.color, card.number)) wilds++;
        }
        return wilds;
    }

    /// <summary>
    /// The cards one Italian sequence takes, lowest first with the wild in its gap. A wild in a gap
    /// prefers the 2 of the suit once a card is taken; with no gap a 2 of the suit lengthens the
    /// sequence downward. Null when it is too small (its wild given back).
    /// </summary>
    public static List<int>? TakeItalianSequence(MeldPhaseValues v, MeldCandidate c, int smallest, out List<CardNeeded> needed)
    {
        needed = new List<CardNeeded>();
        int s = c.color, f = c.number;
        var taken = new List<int>();
        int wild = -1, wildNumber = -1;
        bool wildLast = false;
        for (int n = f; n <= f + c.lenght - 1 && n <= 12; n++)
        {
            int p = v.FirstUnused(s, n);
            if (p >= 0)
            {
                taken.Add(p);
                wildLast = false;
                continue;
            }
            if (wild == -1 && v.HasWild)
            {
                int index = taken.Count > 0 ? WildOfSuit(v, s) : -1;
                wild = v.TakeWild(index >= 0 ? index : 0);
                wildNumber = n;
                taken.Add(wild);
                wildLast = true;
                continue;
            }
            taken.Clear();
            wildLast = false;
            break;
        }

        if (wild == -1 && taken.Count >= 1 && taken.Count <= 6 && v.HasWild && v.wildsPerColor[s] >= 1)
        {
            wild = v.TakeWild(WildOfSuit(v, s));
            wildNumber = v.Card(taken[0]).number - 1;
            taken.Insert(0, wild);
        }
        if (taken.Count < smallest)
        {
            if (wild >= 0) v.ReturnWild(wild);
            return null;
        }
        if (wild >= 0) needed.Add(new CardNeeded(s, wildNumber, 0));
        if (wildLast)
        {
            taken.RemoveAt(taken.Count - 1);
            taken.Insert(0, wild);
        }
        needed.Add(new CardNeeded(s, f - 1, 0));
        needed.Add(new CardNeeded(s, f + taken.Count, 0));
        return taken;
    }

    private static int WildOfSuit(MeldPhaseValues v, int suit)
    {
        for (int i = 0; i < v.wildcards.Count; i++)
            if (v.Card(v.wildcards[i]).color == suit) return i;
        return -1;
    }

    /// <summary>What a Qatari side's melds allow its meld phase.</summary>
    public readonly record struct QatariSideState(bool bound, bool obligation, int score, int sequenceMelds, int buracos);

    /// <summary>The side's melds counted for the Qatari meld phase.</summary>
    public static QatariSideState QatariSide<TCard>(MeldSide<TCard> side, bool obligation) where TCard : TableCard
    {
        int sequences = 0, buracos = 0;
        foreach (var run in side.runs)
        {
            if (run.Count >= 2 && run[0].number != run[1].number) sequences++;
            if (run.Count >= BuracoClass.MinCards) buracos++;
        }
        return new QatariSideState(obligation && side.score < MeldSideRules.OpeningPoints, obligation, side.score, sequences, buracos);
    }

    /// <summary>The Qatari pass rules for groups: whether a second pass may offer them, and whether they are offered from the first.</summary>
    public static (bool secondPass, bool groupsFromStart, bool groupFilter) QatariPasses(int difficulty, QatariSideState side)
    {
        bool easy = difficulty == 0;
        bool secondPass = easy || side.bound || side.buracos > 0 || side.sequenceMelds > 2;
        bool fromStart = easy || side.bound;
        int sequences = easy ? 0 : side.sequenceMelds;
        bool filter = sequences < 3 || !secondPass;
        return (secondPass, fromStart, filter);
    }

    /// <summary>Whether a Qatari group is left out by the group filter.</summary>
    public static bool QatariSkipsGroup(QatariSideState side, bool groupFilter)
    {
        if (!groupFilter) return false;
        if (side.score < MeldSideRules.OpeningPoints) return !side.obligation;
        return true;
    }

    /// <summary>The cards one Qatari group takes: every unused natural of the number, and a wild in front of exactly two.</summary>
    public static List<int>? TakeQatariGroup(MeldPhaseValues v, MeldCandidate c, int smallest, out List<CardNeeded> needed)
    {
        needed = new List<CardNeeded>();
        var sel = v.selected;
        sel.Clear();
        for (int s = 0; s < 4; s++)
            foreach (int p in v.numbersInColor[s][c.number])
                if (v.toRemove[p] == 0) sel.Add(p);
        if (sel.Count == 2 && v.HasWild) sel.Insert(0, v.TakeWild(0));
        // A wild taken for a group too small stays out for the rest of the pass.
        if (sel.Count < smallest)
        {
            sel.Clear();
            return null;
        }
        needed.Add(new CardNeeded(-1, c.number, 0));
        var taken = new List<int>(sel);
        sel.Clear();
        return taken;
    }

    /// <summary>
    /// The cards one Qatari sequence takes, lowest first with the first wild in its gap. A wild up to
    /// the ace is kept only when the side may play a second pass and the sequence holds three cards.
    /// </summary>
    public static List<int>? TakeQatariSequence(MeldPhaseValues v, MeldCandidate c, int smallest, bool secondPassAllowed, out List<CardNeeded> needed)
    {
        needed = new List<CardNeeded>();
        var sel = v.selected;
        sel.Clear();
        int s = c.color, f = c.number;
        int wild = -1, wildNumber = -1;
        bool wildLast = false, broken = false;
        int last = f + c.lenght - 1;
        for (int n = f; n <= last && n <= 12; n++)
        {
            int p = v.FirstUnused(s, n);
            if (p >= 0)
            {
                sel.Add(p);
                wildLast = false;
            }
            else if (wild == -1 && v.HasWild)
            {
                wild = v.TakeWild(0);
                wildNumber = n;
                sel.Add(wild);
                wildLast = true;
            }
            else
            {
                sel.Clear();
                broken = true;
                break;
            }
        }
        if (wild >= 0 && !broken && last >= 12 && (!secondPassAllowed || sel.Count <= 2))
        {
            v.ReturnWild(wild);
            wild = -1;
            sel.Clear();
        }
        if (sel.Count < smallest)
        {
            if (wild >= 0) v.ReturnWild(wild);
            sel.Clear();
            return null;
        }
        if (wild >= 0) needed.Add(new CardNeeded(s, wildNumber, 0));
        if (wildLast)
        {
            sel.RemoveAt(sel.Count - 1);
            sel.Insert(0, wild);
        }
        needed.Add(new CardNeeded(s, f - 1, 0));
        needed.Add(new CardNeeded(s, f + sel.Count, 0));
        var taken = new List<int>(sel);
        sel.Clear();
        return taken;
    }

    /// <summary>
    /// The Qatari opening trial: true when the side still has to open with 75 points and the melds
    /// the hand allows, tried in order without laying them, stay below that (a trial meld of seven
    /// cards opens whatever the points). The trial takes its wilds out of the shared wild list; when
    /// it lets the phase go on the used marks are cleared again.
    /// </summary>
    public static bool AI_IsLessThan75Points<TCard>(bool leftSide, List<MeldCandidate> possibleRuns, MeldPhaseValues v, int minCardsNRun,
        MeldSide<TCard> ownSide, bool obligation, IReadOnlyList<TCard> hand, Func<List<TCard>, bool> isMeld, Func<TCard, int> cardScore)
        where TCard : TableCard
    {
        if (ownSide.runs.Count > 0 || !obligation) return false;
        var points = new List<int>();
        bool buraco = false;
        var sel = v.selected;
        foreach (var run in possibleRuns)
        {
            sel.Clear();
            if (run.IsGroup)
            {
                for (int s = 0; s < 4; s++)
                    foreach (int p in v.numbersInColor[s][run.number])
                        if (v.toRemove[p] == 0) sel.Add(p);
                if (sel.Count == 2 && v.HasWild) sel.Insert(0, v.TakeWild(0));
            }
            else
            {
                int wild = -1;
                bool wildLast = false;
                for (int n = run.number; n <= run.number + run.lenght - 1 && n <= 12; n++)
                {
                    int p = v.FirstUnused(run.color, n);
                    if (p >= 0) { sel.Add(p); wildLast = false; }
                    else if (wild == -1 && v.HasWild) { wild = v.TakeWild(0); sel.Add(wild); wildLast = true; }
                    else { sel.Clear(); break; }
                }
                if (sel.Count < minCardsNRun)
                {
                    if (wild >= 0) v.ReturnWild(wild);
                }
                else if (wildLast)
                {
                    sel.RemoveAt(sel.Count - 1);
                    sel.Insert(0, wild);
                }
            }
            if (sel.Count >= minCardsNRun)
            {
                var cards = sel.Select(p => hand[p]).ToList();
                if (isMeld(cards))
                {
                    v.MarkUsed(sel);
                    points.Add(cards.Sum(cardScore));
                    if (cards.Count >= BuracoClass.MinCards) buraco = true;
                }
            }
            sel.Clear();
            if (buraco) break;
        }
        if (buraco)
        {
            v.ClearUsed();
            return false;
        }
        int total = points.Sum();
        if (total < MeldSideRules.OpeningPoints) return true;
        if (v.toRemove.Count(x => x == 0) == 1 && points.Count > 0 && total - points[^1] < MeldSideRules.OpeningPoints) return true;
        v.ClearUsed();
        return false;
    }
}
