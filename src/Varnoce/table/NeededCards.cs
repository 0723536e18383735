namespace Varnoce;

/// <summary>The cards a meld accepts beyond those its check found, as a plain function over the meld and its needed list.</summary>
public static class NeededCards
{
    /// <summary>
    /// Adds to a sequence's needed cards those that extend it by moving its wild up or down, or
    /// beside an ace; a sequence that holds an ace lists no further ace. A set gets nothing.
    /// </summary>
    public static void Enhance<TCard>(IReadOnlyList<TCard> run, List<List<CardNeeded>> needed) where TCard : TableCard
    {
        int n = run.Count;
        if (n < 2) return;
        var c0 = run[0];
        if (c0.number == run[1].number) return;
        int id = c0.id;
        while (needed.Count <= id) needed.Add(new List<CardNeeded>());
        var list = needed[id];
        void Add(int colour, int number)
        {
            if (!list.Any(x => x.color == colour && x.number == number)) list.Add(new CardNeeded(colour, number, id));
        }
        bool AceNeeded() => list.Any(x => x.color == c0.color && x.number == 12);
        var last = run[n - 1];
        if (last._IsWild)
        {
            if (c0.number <= 10) Add(c0.color, c0.number + 2);
            var lowest = run[n - 2];
            if (lowest.number == 1 && !AceNeeded()) Add(c0.color, 12);
            else if (lowest.number >= 3) Add(lowest.color, lowest.number - 2);
        }
        else if (last.number == 12 && !last._IsJoker && c0.number <= 11) Add(c0.color, c0.number + 1);
        bool holdsAce = (c0.number == 12 && !c0._IsJoker) || (last.number == 12 && !last._IsJoker);
        if (holdsAce && AceNeeded())
        {
            int k = list.FindIndex(x => x.number == 12 && x.color < 4);
            if (k >= 0) list.RemoveAt(k);
        }
    }

    /// <summary>Whether a meld's needed list holds a card of that number and colour; without <paramref name="dntCompareId"/> the entry's meld must match too.</summary>
    public static bool IsNeeded(List<List<CardNeeded>> needed, CardNeeded want, bool dntCompareId)
    {
        if (want.id < 0 || want.id >= needed.Count) return false;
        foreach (var x in needed[want.id])
            if (x.number == want.number && x.color == want.color && (dntCompareId || x.id == want.id)) return true;
        return false;
    }
}
