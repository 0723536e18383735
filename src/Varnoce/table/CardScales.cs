using System.Numerics;

namespace Varnoce;

/// <summary>The end scales of a card by container, one set for phone-shaped screens and one for the others; both tables use the same values.</summary>
public sealed record CardScales(Vector2 StartDealing, Vector2 StartAfterDealing, Vector2 P0, Vector2 P1_2_3_Pot, Vector2 DiscardPile, Vector2 SpawnPoint, Vector2 Sides)
{
    public static readonly CardScales Phone = new(new(1.5999f, 1.6926f), new(1.5199f, 1.608f), new(3f, 3f), new(1.325f, 1.325f), new(1.75f, 1.75f), new(1.5999f, 1.6926f), new(1.6f, 1.6f));
    public static readonly CardScales Tablet = new(new(1.365f, 1.4805f), new(1.0737f, 1.0741f), new(2.64264f, 2.643124f), new(1.31985f, 1.32027f), new(1.2302f, 1.2307f), new(1.365f, 1.4805f), new(1.2783f, 1.2787f));

    public static CardScales For(bool phone) => phone ? Phone : Tablet;

    /// <summary>The own hand shrinks by 0.4 in two rows; the draw pile's holder takes the table's deck scale.</summary>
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
