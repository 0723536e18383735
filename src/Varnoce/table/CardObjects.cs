using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The card objects of a table's screen: a hidden template with its picture, tap and drag handler,
/// the pool that copies it, and which card each handed-out object serves. Both tables make their
/// card objects here.
/// </summary>
public sealed class CardObjects<TCard> where TCard : TableCardView
{
    /// <summary>The pooled copies a table prepares, enough for a four-player deal with its pots.</summary>
    public const int PoolSize = 110;

    // Which card each handed-out object serves; an object the pool hands out again leaves its former card.
    private readonly Dictionary<GameObject, TCard> _owners = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cards that hold an object now.</summary>
    public IEnumerable<TCard> Cards => _owners.Values;

    /// <summary>Builds the hidden card template under <paramref name="root"/> and the pool that copies it under <paramref name="parent"/>.</summary>
    public static (GameObject Template, Game_GoPoolHandler Pool) Build<TDrag>(GameObject root, GameObject parent, string name, Vector2 size)
        where TDrag : CardDragBase, new()
    {
        var card = new GameObject(name, root);
        Look.Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = card.AddComponent<Image>();
        image.preserveAspect = true;
        card.AddComponent<Button>().targetGraphic = image;
        card.AddComponent<TDrag>();
        card.tag = "Card";
        card.SetActive(false);
        var pool = root.AddComponent<Game_GoPoolHandler>();
        pool.prefab = card;
        pool.poolSize = PoolSize;
        pool.parentTrans = parent.transform;
        return (card, pool);
    }

    /// <summary>
    /// An active object for <paramref name="card"/>, from the pool or, when it gives none, copied
    /// from the template under <paramref name="parent"/>; the card that held it before lets it go
    /// and is passed to <paramref name="released"/>.
    /// </summary>
    public GameObject Take(TCard card, Game_GoPoolHandler? pool, GameObject template, GameObject? parent, Action<TCard>? released = null)
    {
        var go = pool?.RetrieveInstance() ?? GameObject.Instantiate(template, parent);
        if (_owners.TryGetValue(go, out var previous) && !ReferenceEquals(previous, card))
        {
            previous.DetachObject();
            released?.Invoke(previous);
        }
        _owners[go] = card;
        go.SetActive(true);
        go.name = template.name;
        go.tag = "Card";
        card.AttachObject(go);
        if (card.image is { } img) img.enabled = true;
        if (card.button is { } b) b.enabled = true;
        return go;
    }

    /// <summary>Every handed-out object goes back hidden to the pool, and its card lets it go.</summary>
    public void ReleaseAll(Game_GoPoolHandler? pool)
    {
        foreach (var (go, card) in _owners)
        {
            if (!go.IsDestroyed) go.SetActive(false);
            card.DetachObject();
        }
        _owners.Clear();
        if (pool is { isDoneLoading: true }) pool.DeactivateAll();
    }
}
