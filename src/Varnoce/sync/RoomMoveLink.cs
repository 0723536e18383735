namespace Varnoce;

/// <summary>
/// The online table's link to its room: a move decided here is written into the room through
/// the senders, which compute what it changes from copies of the table; the table changes when
/// the room's echo comes back.
/// </summary>
public sealed class RoomMoveLink(Game table) : IMoveLink
{
    public void Submit(TableMove move)
    {
        int seat = move.Seat;
        switch (move.Kind)
        {
            case TableMoveKind.TakeFromDeck: GameSync.Send_GiveCard(seat, move.Controlled); break;
            case TableMoveKind.DiscardCard: GameSync.Send_DiscardCard(ref seat, move.Card ?? throw new ArgumentException("A discard names its card.", nameof(move)), move.Controlled); break;
            case TableMoveKind.TakeDiscardPile: GameSync.Send_TakeDiscardPile(seat, move.Controlled); break;
            case TableMoveKind.NewRun:
                var positions = Positions(seat, move.Cards);
                GameSync.Send_NewRun(ref seat, ref positions, move.Controlled);
                break;
            case TableMoveKind.AddToRun:
                int runId = move.RunId;
                GameSync.Send_AddToRun(ref seat, ref runId, move.Controlled);
                break;
            case TableMoveKind.AllPlayedRuns: GameSync.Send_AllPlayedRuns(seat, move.Controlled); break;
            default: throw new ArgumentOutOfRangeException(nameof(move), move.Kind, "Not a move a seat sends.");
        }
    }

    /// <summary>The hand positions of the move's cards, in the move's order.</summary>
    private List<int> Positions(int seat, IReadOnlyList<CardInfo> cards)
    {
        var hand = table.playerHands[seat].cards;
        return cards.Select(card =>
        {
            int at = hand.FindIndex(c => card.Equals_WDeckId(c));
            return at >= 0 ? at : throw new ArgumentException($"The card {card} is not in the hand of seat {seat}.", nameof(cards));
        }).ToList();
    }
}
