/*
 * Adapts one online Game to the interface through which computer seats read the table and play on
 * it. It holds only the reference to that game, so reads show the table's current state and
 * setters write straight into it. Questions of the rules go to the manager attached to the seat's
 * hand, moves to the game or to its meld sides. PlayerHand.OnGameRulesChanged must have attached
 * those managers first, or the calls that need one throw.
 */
using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The online table as its computer seats see and play it.</summary>
public sealed class OnlineComputerTable : IOnlineComputerTable<Card>
{
    private readonly Game _t;

    public OnlineComputerTable(Game table) => _t = table;

    public Game Table => _t;

    public bool RoundOver => _t.roundOver;
    public bool GameOver => _t.gameOver;
    public int SeatInTurn => _t.whichPlayerTurn;
    public bool CardDrawn => _t.cardDrawn;
    public bool IsNPCInTurn { get => _t.isNPCInTurn; set => _t.isNPCInTurn = value; }
    public int NPCTurn_Count { get => _t.NPCTurn_Count; set => _t.NPCTurn_Count = value; }
    public int NPCTurn_MaxCount => Game.NPCTurn_MaxCount;
    public int Difficulty { get => _t.difficulty; set => _t.difficulty = value; }
    public bool IsMakart => Game.IsMakart;
    public int GotPot => _t.gotPot;
    /// <summary>
    /// Counts the cards in the pots' container, not the number of pots left.
    /// </summary>
    public int PotCards => _t.playerHands[Game.Pots].cards.Count;
    public int DrawPileCount => _t.cardDeck.Count;
    // The table renews the pot pause at each start of the computer; before the first it is the same length.
    public float W8ForPot => _t.w8ForPot > 0 ? _t.w8ForPot : Game.PotPauseFor(_t.spawnTime);
    public float W8BetweenPlays => Game._w8BetweenPlays;
    public Rand Random => _t.App.Random;
    public float Timer { get => _t.timer; set => _t.timer = value; }
    public bool AddingCards => _t.addingCards;

    public CardContainer<Card> Hand(int seat) => _t.playerHands[seat];
    public IReadOnlyList<Card> DiscardPile => _t.playerHands[Game.DiscardPile].cards;
    public MeldSide<Card> Side(int side) => _t.runSides[side];
    public bool OpeningObligation(int side) => _t.runSides[side]._RoundStartedWith1K;
    public bool PotTaken(int side) => _t.runSides[side].potTaken;

    private MultiPlayer.PlayerHandMngr Manager(int seat) =>
        _t.playerHands[seat]._PHManager ?? throw new InvalidOperationException($"Container {seat} has no rules attached.");

    /// <summary>
    /// A List is passed on as it is, so changes made to it by the rules reach the caller; another
    /// kind of list is copied first.
    /// </summary>
    public List<int> GetCardsWeights(int seat, IReadOnlyList<Card> cardsToWeight, IReadOnlyList<Card> sourceCards, bool withRunsCheck, bool selfCheck) =>
        Manager(seat).GetCardsWeights(cardsToWeight as List<Card> ?? cardsToWeight.ToList(), sourceCards as List<Card> ?? sourceCards.ToList(), withRunsCheck, selfCheck);

    public void SelectWorstCard(int seat) => Manager(seat).SelectWorstCard();
    public List<int> CheckIfRun(int seat, List<Card> cards) => _t.playerHands[seat].CheckIfRun(ref cards);
    public int CardScore(Card card) => Game.GetCardScore(card);

    public void GivePlayerCard(int seat) => _t.GivePlayerCard(seat);
    public void OnGarbage(int seat) => _t.OnGarbage(seat, false);
    public int AddToRun(int side, int runId, int seat) => _t.runSides[side].AddToRun(runId, false, seat);
    public int NewRun(bool leftSide, List<int> positions, int seat) => _t.NewRun(leftSide, positions, seat, true, false);
    public void GiveNewSetOfCardsIfEmptyHand(int seat)
    {
        // The arguments mean no computer pause, no last card on the discard pile and no forced
        // hand-over. While the table is inactive no routine starts, and the hand stays as it is.
        if (_t.gameObject.activeInHierarchy) _t.StartCoroutine(_t.GiveNewSetOfCardsIfEmptyHand(seat, true, false, false));
    }
    public void RestartNPCTurn() => _t.RestartNPCTurn();
    public void DeactivateBot() => _t.DeactivateBot(true);

    /// <summary>
    /// Starts the seat's automatic turn, then polls until its manager reports the end, so a caller
    /// waiting on this routine resumes only after the turn.
    /// </summary>
    public IEnumerator HandStartAI(int seat)
    {
        StartAutoTurn(seat);
        while (IsInAutoTurn(seat)) yield return new WaitForSeconds(ComputerPlayer<Card>.AutoTurnPoll);
    }

    public bool IsBot(int seat) => GameSync.IsBot(seat);
    public int ControlCount(int seat) => GameSync.ControlCount(seat);
    public bool IsShouldControlPlayer(int seat) => GameSync.IsShouldControlPlayer(seat);
    public void CheckAndControlPlayer() => GameSync.CheckAndControlPlayer();
    public void StopTableAI() => Game.StopAI();

    public void ReturnRunsForOpening()
    {
        Game._Go_ReturnRunsToHand?.SetActive(false);
        _t.ReturnRunsToPlayer();
    }

    public void StartAutoTurn(int seat) => Manager(seat).StartAI();
    public bool IsInAutoTurn(int seat) => Manager(seat).IsInAutoTurn;

    /// <summary>
    /// Reads and clears the flag in one step: after cards were played the first call returns true,
    /// and a second returns false until the manager sets it again.
    /// </summary>
    public bool TakePlayedCardsInAutoTurn(int seat)
    {
        var m = Manager(seat);
        if (!m.isPlayedCardsInAutoTurn) return false;
        m.isPlayedCardsInAutoTurn = false;
        return true;
    }

    public IEnumerator WaitLikeAHuman(int waitType) => _t.co_WaitLikeAHuman(waitType);
    /// <summary>
    /// Seats of equal parity share a meld side: 0 and 2 send side 0, 1 and 3 send side 1.
    /// </summary>
    public void SendAllPlayedRuns(int seat) => _t.Host.Moves.Submit(new TableMove(TableMoveKind.AllPlayedRuns, seat, _t.isNPCInTurn) { Melds = MeldSideRules.Values(_t.runSides[seat % 2].runs) });
}
