using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>The draw pile's glide into its play place after the deal, the same on both tables.</summary>
public static class DeckGlide
{
    /// <summary>
    /// Places the draw pile and its stack edge at a progress of the glide (a smooth step over 0 to
    /// 1); answers whether the glide is over, with both at their final places.
    /// </summary>
    /// <summary>Where the stack edge starts its glide, in its parent's space.</summary>
    public static Vector3 EdgeStart(bool phone) => phone ? new Vector3(793.077f, 369.3334f, 0) : new Vector3(619.2f, 551.7f, 0);

    public static bool Place(RectTransform? deck, RectTransform? edge, Vector3 deckStart, float progress, bool phone)
    {
        float t = Math.Clamp(progress, 0, 1);
        float k = t * t * (3 - 2 * t);
        if (phone)
        {
            if (deck is not null) deck.localPosition = new Vector3(3.8f, 3.7f, 0);
            if (edge is not null) edge.localPosition = Vector3.Lerp(EdgeStart(true), new Vector3(2.1f, -3.1f, 0), k);
        }
        else
        {
            if (deck is not null)
            {
                deck.localPosition = Vector3.Lerp(new Vector3(deckStart.X, deckStart.Y, 0), new Vector3(4.83f, -0.7f, 0), k);
                deck.localScale = new Vector3(1.44f, 1.44f, 1.44f);
            }
            if (edge is not null)
            {
                edge.localPosition = Vector3.Lerp(EdgeStart(false), new Vector3(-5.9f, -6.9f, 0), k);
                edge.localScale = new Vector3(0.7f, 0.7f, 0.7f);
            }
        }
        if (progress < 1) return false;
        if (deck is not null) deck.localPosition = phone ? new Vector3(3.8f, 3.7f, 0.0003833771f) : new Vector3(7.6f, 6.5f, 0);
        if (edge is not null) edge.localPosition = phone ? new Vector3(2.1f, -3.1f, 0.0006504059f) : new Vector3(-5.9f, -6.9f, 0);
        return true;
    }
}

/// <summary>The cards' scales of a table screen by container, one set for phone-shaped screens and one for the others; both tables use the same.</summary>
public readonly record struct CardScales(Vector2 StartDealing, Vector2 StartAfterDealing, Vector2 EndP0, Vector2 EndP123Pot, Vector2 EndDiscardPile, Vector2 EndSpawnPoint, Vector2 EndSides)
{
    public static CardScales Of(bool phone) => phone
        ? new(new(1.5999f, 1.6926f), new(1.5199f, 1.608f), new(3f, 3f), new(1.325f, 1.325f), new(1.75f, 1.75f), new(1.5999f, 1.6926f), new(1.6f, 1.6f))
        : new(new(1.365f, 1.4805f), new(1.0737f, 1.0741f), new(2.64264f, 2.643124f), new(1.31985f, 1.32027f), new(1.2302f, 1.2307f), new(1.365f, 1.4805f), new(1.2783f, 1.2787f));
}
