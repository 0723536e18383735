namespace Varnoce;

/// <summary>
/// The card predicates shared by every card kind, as signed comparisons on colour and number,
/// so a cleared card (-1, -1) is neither wild nor an ace.
/// </summary>
public static class CardPredicates
{
    public static bool IsJoker(int color) => color == 4;

    public static bool Is2(int color, int number) => number == 0 && color < 4;

    public static bool IsWild(int color, int number) => color == 4 || (color < 4 && number == 0);

    public static bool IsNotWild(int color, int number) => !IsWild(color, number);

    public static bool IsAce(int color, int number) => number == 12 && color < 4;
}
