using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>
/// The table as a computer seat sees and plays it. Of the cards it shows only the seat's own hand,
/// the discard pile, the melds and the draw pile's count; the moves are the ones a player makes.
/// </summary>
public interface IComputerTable<TCard> where TCard : TableCard
{
    bool RoundOver { get; }
    int SeatInTurn { get; }
    bool CardDrawn { get; }
    bool IsNPCInTurn { get; set; }
    int NPCTurn_Count { get; set; }
    int NPCTurn_MaxCount { get; }
    /// <summary>0 the easy level, any other value the normal one.</summary>
    int Difficulty { get; }
    bool IsMakart { get; }
    /// <summary>The seat receiving its pot, -1 when none.</summary>
    int GotPot { get; }
    /// <summary>How many pot cards are left; it drops as a pot is handed over.</summary>
    int PotCards { get; }
    int DrawPileCount { get; }
    float W8ForPot { get; }
    float W8BetweenPlays { get; }
    Rand Random { get; }

    CardContainer<TCard> Hand(int seat);
    IReadOnlyList<TCard> DiscardPile { get; }
    MeldSide<TCard> Side(int side);
    /// <summary>The side must still open with 75 points (Qatari; always false under the Italian rules).</summary>
    bool OpeningObligation(int side);

    List<int> GetCardsWeights(int seat, IReadOnlyList<TCard> cardsToWeight, IReadOnlyList<TCard> sourceCards, bool withRunsCheck, bool selfCheck);
    void SelectWorstCard(int seat);
    List<int> CheckIfRun(int seat, List<TCard> cards);
    int CardScore(TCard card);

    void GivePlayerCard(int seat);
    /// <summary>Takes the discard pile before the seat has drawn, discards the selected card after.</summary>
    void OnGarbage(int seat);
    int AddToRun(int side, int runId, int seat);
    int NewRun(bool leftSide, List<int> positions, int seat);
    /// <summary>Starts, without waiting, the routine that gives an emptied hand its pot or closes the round.</summary>
    void GiveNewSetOfCardsIfEmptyHand(int seat);
    void RestartNPCTurn();
    void DeactivateBot();
    /// <summary>The hand's meld phase: a routine that ends when the phase ends.</summary>
    IEnumerator HandStartAI(int seat);
}
