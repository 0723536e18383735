using System.Numerics;

namespace Varnoce;

/// <summary>The end scale of a card by the container it lies in, the same rule on both tables.</summary>
public static class ContainerScale
{
    /// <summary>The own hand shrinks by 0.4 in two rows; the draw pile's holder takes the table's deck scale; the melds take the sides' scale.</summary>
    public static Vector2 EndScale(int container, Vector2 p0, Vector2 p123Pot, Vector2 discard, Vector2 spawn, Vector2 sides, bool twoRows, float deckScale) => container switch
    {
        0 => twoRows ? p0 - new Vector2(0.4f, 0.4f) : p0,
        1 or 2 or 3 or TableModel.Pots => p123Pot,
        TableModel.DiscardPile => discard,
        >= 5 and <= 8 => spawn,
        TableModel.DrawPileHolder => new Vector2(deckScale, deckScale),
        _ => sides,
    };
}
