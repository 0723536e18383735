using Engine;

namespace Varnoce;

/// <summary>A card's drag handler; until card dragging is built a card is only tapped, never dragged.</summary>
public partial class Draggable_SP : Behaviour
{
    /// <summary>The card may be dragged (own hand, manual sorting, outside the tutorial).</summary>
    public bool draggable;

    /// <summary>The card follows the pointer; its own move waits meanwhile.</summary>
    public bool dragged { get; private set; }
}
