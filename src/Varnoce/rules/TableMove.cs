namespace Varnoce;

/// <summary>The moves a seat sends to the other clients of an online table.</summary>
public enum TableMoveKind
{
    /// <summary>A card from the draw pile into <see cref="TableMove.Seat"/>'s container.</summary>
    GiveCard,
    DiscardCard,
    TakeDiscardPile,
    NewRun,
    AddToRun,
    /// <summary>Every meld of a Qatari side that opened with 75 points at once.</summary>
    AllPlayedRuns,
}

/// <summary>One move sent: the seat (or container), whether the computer played it for the seat, and what it moved.</summary>
public sealed record TableMove(TableMoveKind Kind, int Seat, bool Controlled)
{
    /// <summary>The card discarded.</summary>
    public CardInfo? Card { get; init; }

    /// <summary>The hand positions laid as a new meld.</summary>
    public IReadOnlyList<int> Cards { get; init; } = [];

    /// <summary>The meld added to.</summary>
    public int RunId { get; init; } = -1;

    // A move is its values: two moves of the same cards are the same move.
    public bool Equals(TableMove? other) =>
        other is not null && Kind == other.Kind && Seat == other.Seat && Controlled == other.Controlled && Nullable.Equals(Card, other.Card) &&
        RunId == other.RunId && Cards.SequenceEqual(other.Cards);

    public override int GetHashCode() => HashCode.Combine(Kind, Seat, Controlled, RunId, Cards.Count);

    public override string ToString() =>
        $"{Kind} seat {Seat}" + (Card is { } c ? $" card {c}" : "") + (Cards.Count > 0 ? $" cards {string.Join(",", Cards)}" : "") +
        (RunId >= 0 ? $" meld {RunId}" : "") + (Controlled ? " controlled" : "");
}
