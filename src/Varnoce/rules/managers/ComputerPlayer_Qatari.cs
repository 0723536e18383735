namespace Varnoce;

/// <summary>
/// The computer's turn under the Qatari rules: a refused card is tried with its twin, only 2s are
/// placed as wilds, a last card looks for a meld, and Makart keeps a one-card hand off a one-card pile.
/// </summary>
public sealed class ComputerPlayer_Qatari<TCard> : ComputerPlayer<TCard> where TCard : TableCard
{
    protected override bool DrawsByOption(IComputerTable<TCard> t, int seat) =>
        t.IsMakart && t.Hand(seat).cards.Count == 1 && t.DiscardPile.Count == 1;

    protected override bool TriesSecondCopy => true;
    protected override bool RereadsIndex => true;
    protected override int WildPlacementBelow => 2;
    protected override bool IsPlacedWild(TCard card) => card._Is2;
    protected override bool SearchesLastCard => true;
    protected override bool DiscardsOnlyWithCard => true;
    protected override bool ChecksControlAfterDraw => true;
    protected override bool OneCardTriesOnline => true;
    protected override bool StopsTableAfterAutoTurnMelds => true;
}
