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

    /// <summary>Adds a card at the bottom and refreshes the draw-pile view of the table in play.</summary>
    public void AddCard(T item)
    {
        Add(item);
        // A card added to an empty pile must show the stack edge again before the refresh.
        if (Game_SP.instance is not null)
        {
            var view = CardDeck_SP.instance;
            if (view is null) return;
            ShowStackEdge(view.threeDEffectImage);
            view.NextCard();
        }
        else
        {
            ShowStackEdge(global::Varnoce.CardDeck.threeDEffectImage);
            global::Varnoce.CardDeck.instance?.NextCard();
        }
    }

    private static void ShowStackEdge(Engine.GameObject? edge)
    {
        if (edge is null) return;
        if (edge.childCount > 0) edge.GetChild(0).SetActive(true);
        edge.SetActive(true);
    }
}
