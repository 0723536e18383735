namespace Varnoce;

/// <summary>
/// The online table as a computer seat sees and plays it: the shared view, plus the turn clock, who
/// plays which seat, and the hand's automatic turn, which runs beside the computer turn.
/// </summary>
public interface IOnlineComputerTable<TCard> : IComputerTable<TCard> where TCard : TableCard
{
    bool GameOver { get; }
    /// <summary>Seconds left in the turn; negative once it ran out.</summary>
    float Timer { get; set; }
    new int Difficulty { get; set; }
    bool IsBot(int seat);
    /// <summary>The turns another client played for the seat's player ("pcc").</summary>
    int ControlCount(int seat);
    bool IsShouldControlPlayer(int seat);
    void CheckAndControlPlayer();
    /// <summary>The table's own stop of the computer turn: its restart routine, the run count and the turn flag.</summary>
    void StopTableAI();
    bool PotTaken(int side);
    /// <summary>The side in turn's melds go back to the hand and the return button hides (the 75-point opening not reached).</summary>
    void ReturnRunsForOpening();
    /// <summary>Starts the hand's automatic turn, which runs up to its first wait and returns.</summary>
    void StartAutoTurn(int seat);
    bool IsInAutoTurn(int seat);
    /// <summary>Whether the hand's automatic turn ended after laying a meld; the mark is cleared.</summary>
    bool TakePlayedCardsInAutoTurn(int seat);

    // ---- what the hand's automatic turn reads and calls ----
    /// <summary>The seat in turn is adding cards to a meld by hand.</summary>
    bool AddingCards { get; }
    /// <summary>A wait that looks like a player thinking, in real time.</summary>
    System.Collections.IEnumerator WaitLikeAHuman(int waitType);
    /// <summary>Every meld the side laid this turn goes out in one move.</summary>
    void SendAllPlayedRuns(int seat);
}
