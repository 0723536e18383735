namespace Varnoce;

/// <summary>
/// The offline table's link: no move leaves the machine, so a move handed here is carried out at
/// once through the same step that carries out a move the room echoes to the online table.
/// </summary>
public sealed class OfflineMoveLink(Game_SP table) : IMoveLink
{
    public bool CarriesOutAtOnce => true;

    public void Submit(TableMove move) => Carry(move);

    public int Carry(TableMove move)
    {
        var manager = Game_SP._gameManager ?? throw new InvalidOperationException("The offline table has no game manager.");
        return move.Kind switch
        {
            // A tap on the draw pile places its card as a tap does; the move itself does not say how it was made.
            TableMoveKind.TakeFromDeck => manager.ApplyDraw(move, table._drawingByTap),
            TableMoveKind.DiscardCard => manager.ApplyDiscard(move),
            TableMoveKind.TakeDiscardPile => manager.ApplyTake(move),
            TableMoveKind.NewRun => NewMeldRules.Apply(table.Host, move),
            TableMoveKind.AddToRun => MeldSideRules.Apply(table.Host, move),
            _ => throw new ArgumentOutOfRangeException(nameof(move), move.Kind, "The offline table makes no such move."),
        };
    }
}
