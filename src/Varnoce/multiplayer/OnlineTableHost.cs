using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The online table as the meld and pot rules see it.</summary>
public sealed class OnlineTableHost : TableStateHost<Game, Card, PlayerHand, RunSide>
{
    private readonly Game _t;

    public OnlineTableHost(Game table) : base(table) => _t = table;

    public Game Game => _t;
    protected override GameMngrBase<Game, Card, PlayerHand, RunSide>? Manager => Game._gameManager;
    protected override PlayerHandMngrBase<Card, PlayerHand, RunSide>? HandRules(int container) => _t.playerHands[container]._PHManager;
    protected override RunSideMngrBase<Card, RunSide>? SideRules(int side) => _t.runSides[side]._RSManager;

    public override bool IsDirect => Game.IsDirect;
    public override bool LearnHowToPlay => false;
    public override float W8BetweenPlays => Game._w8BetweenPlays;
    public override bool ShowsOwnCards => !Game.IsSpectator || _t.observerCardsShown;
    public override bool ShowsAllCards => (UIManager.instance?.testMode ?? false) || GameNetwork.IsPowerAdmin;
    public override void ForceHide(Card card) => card.ForceHide();
    public override bool ManualCardSorting => UIManager.instance?.manualCardSorting ?? false;

    /// <summary>The turn passing clears the table's flag; the receiving container stays set until the last card.</summary>
    public override bool HandOverRunning => AddingCards || _t.addingCardsTo != -1;

    public override void BeginHandOver(int seat, List<Card> cards, bool resetTurnClock)
    {
        _t.cardsToAdd = cards;
        _t.addingCardsTo = seat;
        if (resetTurnClock) _t.timer = _t.turnTime;
    }

    public override void AfterCardHandedOver()
    {
        if (!GameSync.IsWaitingForMyEndTurnResponse) _t.timer = _t.turnTime;
    }

    /// <summary>The hand-over is over for the table first; a computer seat then pauses before it plays on.</summary>
    public override IEnumerator EndHandOver(int seat, bool computerTurn)
    {
        if (seat == TableModel.DrawPileHolder && Rules.SharedPots)
        {
            _t.Events.DrawPileChanged(false);
            _t.playerHands[TableModel.DrawPileHolder].DeleteCards();
        }
        _t.addingCards = false;
        _t.cardsToAdd = new List<Card>();
        _t.addingCardsTo = -1;
        if (computerTurn) yield return new WaitForSeconds(W8BetweenPlays);
    }

    /// <summary>Online a pot is taken from the front of the pots.</summary>
    public override int PotCardPosition(int k, int potCards) => k;

    public override void ClearVictoryMarks()
    {
        foreach (var side in _t.runSides) side.victoryRound = false;
    }

    /// <summary>Online only an emptied hand earns the closing bonus: a forced hand-over does not.</summary>
    public override bool ClosesWithVictory(int seat) => _t.playerHands[seat].cards.Count == 0;

    public override void MarkRoundOver() => _t.roundOver = true;

    public override bool ExplainsTo(int seat) => seat == 0 && !IsNPCInTurn;

    /// <summary>Refuses any addition while the table is not shown (10) and a meld index it does not hold (9).</summary>
    public override int RefusesAddition(MeldSide<Card> side, int runId)
    {
        if (!_t.gameObject.activeInHierarchy) return 10;
        if (runId >= side.runs.Count) return 9;
        return 0;
    }
    public override bool ReturnRunsShown => Game._Go_ReturnRunsToHand is { activeSelf: true };
    public override void ShowReturnRuns(bool shown) => Game._Go_ReturnRunsToHand?.SetActive(shown);
    public override void ShowOpeningTotal(int total) => ReturnRunsControl.ShowTotal(Game._Go_ReturnRunsToHand, Mngr_GameUI.PlayerScoreColor_Hex, total);


    public override void NewRun(int side, List<Card> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed, true);
    public override bool Locked(int side) => _t.runSides[side]._RoundStartedWith1K;
    public override void SetLocked(int side, bool value) => _t.runSides[side]._RoundStartedWith1K = value;
    public override void SetInstantWin(int side) => _t.runSides[side]._InstantWin = true;

    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool computerPauses, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, !computerPauses, lastCardOnGarbage, force);
    public override object WaitForSeconds(float seconds) => Game.waitForSeconds(seconds);
    public override void TutorialStep(float seconds) { }
    public override void ShowTopDeckCardOnPlayer10(int seat) { }
}
