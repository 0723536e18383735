using Engine.UI;

namespace Varnoce;

/// <summary>The drag handler of an online card: every table's drag, held back while the away popup shows.</summary>
public partial class Draggable : CardDrag<Card, PlayerHand>
{
    protected override ICardTable? Table => Game.instance;

    protected override PlayerHand? Hand => Game.instance is { playerHands.Count: > 0 } t ? t.playerHands[0] : null;

    protected override bool MayStart => !(Table?.Policy.AwayPopupShown ?? false);

    /// <summary>Ends a running drag at once, the card standing in its slot at the drop index; the turn's time-out and the table rebuild call it.</summary>
    public void ForceEndDrag()
    {
        EventSystem.current?.SetSelectedGameObject(null);
        EndDragInstantly();
    }

    /// <summary>Ends the drag of every own card that is being dragged.</summary>
    public static void ForceEndDrags(Game table)
    {
        if (table.playerHands.Count == 0) return;
        foreach (var card in table.playerHands[0].cards.ToList())
            if (card.draggable is { dragged: true } d) d.ForceEndDrag();
    }
}
