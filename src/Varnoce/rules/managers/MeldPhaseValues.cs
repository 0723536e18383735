namespace Varnoce;

/// <summary>
/// The working values of one pass of the computer's meld phase, read from the hand at the start of
/// the pass; every position is an index into the hand as it was then. The wild list is shared by
/// the candidates of the pass (and the Qatari opening trial), so a wild one candidate took stays
/// out for the next unless it is given back.
/// </summary>
public sealed class MeldPhaseValues
{
    /// <summary>Positions of the wilds (2s and jokers), in hand order.</summary>
    public readonly List<int> wildcards = new();
    /// <summary>How many wilds of each colour the wild list holds (4 for jokers).</summary>
    public readonly int[] wildsPerColor = new int[5];
    /// <summary>Per suit and number, the positions of the naturals, in hand order.</summary>
    public readonly List<int>[][] numbersInColor;
    /// <summary>One entry per hand position, 1 once the card went into a meld.</summary>
    public List<int> toRemove;
    /// <summary>The positions being taken for one candidate.</summary>
    public readonly List<int> selected = new();
    public readonly int handCount;

    private readonly IReadOnlyList<ICardValue> _cards;

    public MeldPhaseValues(IReadOnlyList<ICardValue> hand)
    {
        _cards = hand;
        handCount = hand.Count;
        numbersInColor = new List<int>[4][];
        for (int s = 0; s < 4; s++)
        {
            numbersInColor[s] = new List<int>[13];
            for (int n = 0; n < 13; n++) numbersInColor[s][n] = new List<int>(2);
        }
        toRemove = new List<int>(new int[hand.Count]);
        for (int p = 0; p < hand.Count; p++)
        {
            var c = hand[p];
            if (CardPredicates.IsWild(c.color, c.number))
            {
                wildcards.Add(p);
                if (c.color >= 0 && c.color <= 4) wildsPerColor[c.color]++;
            }
            else if (c.color >= 0 && c.color < 4 && c.number >= 0 && c.number < 13)
            {
                numbersInColor[c.color][c.number].Add(p);
            }
        }
    }

    public ICardValue Card(int position) => _cards[position];

    public bool HasWild => wildcards.Count > 0;

    /// <summary>The first natural of that suit and number not used yet, or -1.</summary>
    public int FirstUnused(int suit, int number)
    {
        foreach (int p in numbersInColor[suit][number])
            if (toRemove[p] == 0) return p;
        return -1;
    }

    /// <summary>Takes the wild at that index of the wild list out of it.</summary>
    public int TakeWild(int index)
    {
        int p = wildcards[index];
        wildcards.RemoveAt(index);
        int color = _cards[p].color;
        if (color >= 0 && color <= 4) wildsPerColor[color]--;
        return p;
    }

    /// <summary>Puts a wild back at the end of the wild list.</summary>
    public void ReturnWild(int position)
    {
        wildcards.Add(position);
        int color = _cards[position].color;
        if (color >= 0 && color <= 4) wildsPerColor[color]++;
    }

    public void MarkUsed(IEnumerable<int> positions)
    {
        foreach (int p in positions) toRemove[p] = 1;
    }

    public void ClearUsed() => toRemove = new List<int>(new int[handCount]);
}
