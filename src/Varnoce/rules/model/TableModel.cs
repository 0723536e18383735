using Engine;

namespace Varnoce;

/// <summary>
/// The container indexes every table shares: 0 to 3 the seats, 4 the discard pile, 5 to 8 the
/// first-player slots, 9 the pots, 10 the draw pile's holder.
/// </summary>
public abstract class TableModel : Behaviour
{
    public const int ContainerCount = 11;
    public const int DiscardPile = 4;
    public const int Pots = 9;
    public const int DrawPileHolder = 10;
    /// <summary>The containers up to this one carry a rules manager: the seats, and the discard pile's checks the melds.</summary>
    public const int LastManagedContainer = DiscardPile;
}
