namespace Varnoce;

/// <summary>The computer's turn under the Italian rules: one try per card, jokers placed as wilds, no search for the last card.</summary>
public sealed class ComputerPlayer_Italian<TCard> : ComputerPlayer<TCard> where TCard : TableCard
{
    protected override bool TriesSecondCopy => false;
    protected override bool RereadsIndex => false;
    protected override int WildPlacementBelow => 3;
    protected override bool IsPlacedWild(TCard card) => card._IsWild;
    protected override bool SearchesLastCard => false;
    protected override bool DiscardsOnlyWithCard => false;
    protected override bool ForcesNormalLevelOnline => true;
}
