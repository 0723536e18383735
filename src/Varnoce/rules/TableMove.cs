namespace Varnoce;

/// <summary>
/// The kinds of move a seat makes, numbered as the online room numbers its commands, so a move
/// and its command are one value on both sides of the wire.
/// </summary>
public enum TableMoveKind
{
    /// <summary>The round's deal: the dealing deck in <see cref="TableMove.Cards"/>, each seat's draw in <see cref="TableMove.Melds"/>.</summary>
    FirstPlayerDraw = 0,
    /// <summary>A card (<see cref="TableMove.Card"/>) from the draw pile into <see cref="TableMove.Seat"/>'s container.</summary>
    TakeFromDeck = 1,
    DiscardCard = 2,
    TakeDiscardPile = 3,
    NewRun = 4,
    AddToRun = 5,
    /// <summary>Every meld of a Qatari side that opened with 75 points at once.</summary>
    AllPlayedRuns = 6,
}

/// <summary>
/// One move: the seat (or container) that makes it, whether the computer played it for the seat,
/// and what it moves, by the cards' values, so a received move stands on its own without the
/// sender's hand positions.
/// </summary>
public sealed record TableMove(TableMoveKind Kind, int Seat, bool Controlled)
{
    /// <summary>The card drawn or discarded.</summary>
    public CardInfo? Card { get; init; }

    /// <summary>The cards laid as a new meld, or added to a meld; the dealing deck of a deal.</summary>
    public IReadOnlyList<CardInfo> Cards { get; init; } = [];

    /// <summary>The hand positions the sender had selected: the echo to the sender's own seat matches its cards among them first.</summary>
    public IReadOnlyList<int> Selected { get; init; } = [];

    /// <summary>The meld added to.</summary>
    public int RunId { get; init; } = -1;

    /// <summary>Every meld of a side laid at once, or every seat's draw of a deal.</summary>
    public IReadOnlyList<IReadOnlyList<CardInfo>> Melds { get; init; } = [];

    /// <summary>Per meld of <see cref="Melds"/>: the meld is marked as not clean.</summary>
    public IReadOnlyList<bool> Marked { get; init; } = [];

    /// <summary>
    /// A discard the seat's running-out time forced (offline only: online the time-up discard is an
    /// ordinary one, and the room has no such mark): no top card is shown and the computer does not pause after its pot.
    /// </summary>
    public bool Forced { get; init; }

    // A move is its values: two moves of the same cards are the same move.
    public bool Equals(TableMove? other) =>
        other is not null && Kind == other.Kind && Seat == other.Seat && Controlled == other.Controlled && Forced == other.Forced && Nullable.Equals(Card, other.Card) &&
        RunId == other.RunId && Cards.SequenceEqual(other.Cards) && Selected.SequenceEqual(other.Selected) &&
        Melds.Count == other.Melds.Count && Melds.Zip(other.Melds).All(p => p.First.SequenceEqual(p.Second)) && Marked.SequenceEqual(other.Marked);

    public override int GetHashCode() => HashCode.Combine(Kind, Seat, Controlled, RunId, Cards.Count, Melds.Count);

    public override string ToString() =>
        $"{Kind} seat {Seat}" + (Card is { } c ? $" card {c}" : "") + (Cards.Count > 0 ? $" cards {string.Join(",", Cards)}" : "") +
        (Selected.Count > 0 ? $" selected {string.Join("|", Selected)}" : "") + (RunId >= 0 ? $" meld {RunId}" : "") +
        (Melds.Count > 0 ? $" melds {string.Join(" / ", Melds.Select(m => string.Join(",", m)))}" : "") + (Controlled ? " controlled" : "") + (Forced ? " forced" : "");
}
