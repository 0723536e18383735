namespace Varnoce.CommonClasses;

/// <summary>
/// The draw pile of either table: a growable card list, top card at index 0. Its holders keep the
/// same object for their whole life and replace its contents in place.
/// </summary>
public class CardDeck<T> : List<T>
{
    public CardDeck() { }

    /// <summary>Replaces the contents with <paramref name="in_list"/>'s, in its order.</summary>
    public void CopyFrom(List<T> in_list)
    {
        ArgumentNullException.ThrowIfNull(in_list);
        // Copied first: a pile copied into itself would otherwise be emptied.
        var items = in_list.ToArray();
        Clear();
        AddRange(items);
    }

    /// <summary>Told of every card added; the table that holds the pile refreshes its view.</summary>
    public Action? CardAdded { get; set; }

    /// <summary>Adds a card at the bottom and tells the pile's table.</summary>
    public void AddCard(T item)
    {
        Add(item);
        CardAdded?.Invoke();
    }
}
