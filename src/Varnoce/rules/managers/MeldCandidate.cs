namespace Varnoce;

/// <summary>
/// A meld the computer could lay from its hand: a group (<see cref="color"/> -1) of one number, or
/// a sequence of one suit from <see cref="number"/> upward. <see cref="lenght"/> counts a planned
/// wild, which stands at <see cref="wildcardPos"/> in the sequence (-1 when none).
/// </summary>
public readonly record struct MeldCandidate(int color, int number, int lenght, int wildcardPos)
{
    public bool IsGroup => color == -1;

    public override string ToString() => $"({color}, {number}, {lenght}, {wildcardPos})";
}
