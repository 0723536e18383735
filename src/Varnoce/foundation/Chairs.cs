namespace Varnoce;

/// <summary>The chairs a table seats: a table of two puts its players face to face, on chairs 1 and 3.</summary>
public static class Chairs
{
    /// <summary>The chairs of a table of that many players, in seat order; a new array each time.</summary>
    public static int[] Of(int numberOfPlayers) => numberOfPlayers == 2 ? [1, 3] : [0, 1, 2, 3];
}
