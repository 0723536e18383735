namespace Varnoce;

/// <summary>The UI sounds the rules ask for, by the UI manager's numbers.</summary>
public static class TableSounds
{
    /// <summary>One card arriving (a draw, a pot's card).</summary>
    public const int Card = -1;
    /// <summary>A discard or a take of the discard pile.</summary>
    public const int Slide = 0;
    /// <summary>Cards laid on a meld.</summary>
    public const int Meld = 1;
    /// <summary>A new buraco, a gain of 100 points, a pot taken.</summary>
    public const int Buraco = 7;
    /// <summary>The turn passes to the local seat.</summary>
    public const int YourTurn = 10;
}
