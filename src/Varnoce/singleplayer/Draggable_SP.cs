namespace Varnoce;

/// <summary>The drag handler of an offline card: every table's drag over the offline own hand.</summary>
public partial class Draggable_SP : CardDrag<Card_SP, PlayerHand_SP>
{
    protected override ICardTable? Table => Game_SP.instance;

    protected override PlayerHand_SP? Hand => Game_SP.instance is { playerHands.Count: > 0 } t ? t.playerHands[0] : null;
}
