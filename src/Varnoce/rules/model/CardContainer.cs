using Engine;

namespace Varnoce;

/// <summary>
/// One container of a table as data: a seat's hand, the discard pile, a first-player slot, the
/// pots or the draw pile's holder. The rule managers on the same object read and change it.
/// </summary>
public abstract class CardContainer<TCard> : Behaviour where TCard : TableCard
{
    /// <summary>The wait between a computer seat's plays, the same on both tables.</summary>
    public const float w8BetweenPlays = 1.35f;

    public List<TCard> cards = new();
    /// <summary>One selection flag per card, kept in step with <see cref="cards"/>.</summary>
    public List<bool> selectedCards = new();
    public bool forceSend;
    public List<CardNeeded> neededCards = new();
    public int[] numbersInRun = NewNumbersInRun();
    public int _NextWrongCardDiscarded;
    public int _LastCardGoesToRunId = -1;
    /// <summary>The container index on the table.</summary>
    public int playerId;

    internal static int[] NewNumbersInRun()
    {
        var a = new int[13];
        Array.Fill(a, -1);
        return a;
    }

    /// <summary>Appends a card, unselected, and records the container on it.</summary>
    public void AddCard(TCard card)
    {
        card.playerId = playerId;
        cards.Add(card);
        selectedCards.Add(false);
        RenumberCards();
    }

    /// <summary>
    /// Takes a card into the own hand; with <paramref name="keepSorted"/> the layout sorts it in, as
    /// the hand is still in its sort order. The own hand's view refines where the card lies.
    /// </summary>
    public virtual void InsertCard(TCard card, bool keepSorted)
    {
        AddCard(card);
        NewCardPositions(keepSorted, null, false);
    }

    /// <summary>Whether the hand is already in the order of the sort mode; without the hand's view nothing is known to be sorted.</summary>
    public virtual bool AreCardsSorted(int sorting) => false;

    /// <summary>Removes the cards at the given indexes, highest first so the others keep their places; an index with no card is skipped.</summary>
    public void RemoveCards(List<int> indexes)
    {
        var highestFirst = indexes.Distinct().Where(i => i >= 0 && i < cards.Count).OrderByDescending(i => i).ToList();
        BeforeRemoving(highestFirst);
        foreach (int i in highestFirst)
        {
            cards.RemoveAt(i);
            selectedCards.RemoveAt(i);
        }
        RenumberCards();
    }

    /// <summary>What the container's view adjusts before the cards at these indexes (highest first) leave it.</summary>
    protected virtual void BeforeRemoving(IReadOnlyList<int> highestFirst) { }

    /// <summary>Empties the container.</summary>
    public void DeleteCards()
    {
        cards.Clear();
        selectedCards.Clear();
    }

    /// <summary>Toggles the selection of one card.</summary>
    public void SelectCard(int index)
    {
        while (selectedCards.Count < cards.Count) selectedCards.Add(false);
        selectedCards[index] = !selectedCards[index];
    }

    /// <summary>The selected cards' values, in hand order.</summary>
    public List<CardInfo> selectedCardsInfo
    {
        get
        {
            var list = new List<CardInfo>();
            for (int i = 0; i < cards.Count && i < selectedCards.Count; i++)
                if (selectedCards[i]) list.Add(cards[i].ToCardInfo());
            return list;
        }
    }

    /// <summary>Selects again the cards equal, by all three numbers, to the given values, and only those.</summary>
    public void selectCards(List<CardInfo> in_cards)
    {
        while (selectedCards.Count < cards.Count) selectedCards.Add(false);
        for (int i = 0; i < selectedCards.Count; i++) selectedCards[i] = false;
        foreach (var info in in_cards)
        {
            int i = Enumerable.Range(0, cards.Count).FirstOrDefault(k => !selectedCards[k] && info.Equals_WDeckId(cards[k].ToCardInfo()), -1);
            if (i >= 0) selectedCards[i] = true;
        }
    }

    /// <summary>The positions of the selected cards, in hand order.</summary>
    public List<int> SelectedPositions()
    {
        var list = new List<int>();
        for (int i = 0; i < cards.Count && i < selectedCards.Count; i++)
            if (selectedCards[i]) list.Add(i);
        return list;
    }

    /// <summary>Lays the container's cards out again; the model has nothing to lay out, its view does.</summary>
    public virtual void NewCardPositions(bool userCalled = false, int[]? RemovedCards = null, bool reverse2ndPlayer = false) { }

    private void RenumberCards()
    {
        for (int i = 0; i < cards.Count; i++) cards[i].id = i;
    }
}
