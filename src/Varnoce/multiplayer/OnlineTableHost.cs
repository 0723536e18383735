using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The online table as the meld and pot rules see it.</summary>
public sealed class OnlineTableHost : TableStateHost<Card, PlayerHand, RunSide>
{
    private readonly Game _t;

    public OnlineTableHost(Game table) : base(table) => _t = table;

    public Game Game => _t;
    public override bool Online => true;
    public override RuleVariant Variant => RuleVariants.FromCode(Game._GameRules);
    public override bool IsDirect => Game.IsDirect;
    public override bool LearnHowToPlay => false;
    public override float W8BetweenPlays => Game._w8BetweenPlays;
    public override bool ShowsOwnCards => !Game.IsSpectator || _t.observerCardsShown;
    public override bool ShowsAllCards => (UIManager.instance?.testMode ?? false) || GameNetwork.IsPowerAdmin;
    public override void ForceHide(Card card) => card.ForceHide();
    public override bool ManualCardSorting => UIManager.instance?.manualCardSorting ?? false;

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

    public override void EndHandOver(int seat)
    {
        if (seat == TableModel.DrawPileHolder && Variant == RuleVariant.Qatari)
        {
            _t.Events.DrawPileChanged(false);
            _t.playerHands[TableModel.DrawPileHolder].DeleteCards();
        }
        _t.addingCards = false;
        _t.cardsToAdd = new List<Card>();
        _t.addingCardsTo = -1;
    }
    public override GameObject? ReturnRunsButton => Game._Go_ReturnRunsToHand;
    public override string ScoreColorHex => Mngr_GameUI.PlayerScoreColor_Hex;

    public override List<int> CheckIfRun(int container, List<Card> cards) => _t.playerHands[container].CheckIfRun(ref cards);
    public override bool IsLastCardFromGarbage(int seat, int index) => _t.playerHands[seat].IsLastCardFromGarbage(index, true, false);
    public override bool IsLastTaken(Card card, bool notClone) => Game._IsLastCardFromGarbage(card, notClone);
    public override int CardScore(Card card) => Game.GetCardScore(card);

    public override void NewRun(int side, List<Card> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed, true);
    public override int AddToRun(int side, int runId, bool fromSender, int seat) => _t.runSides[side].AddToRun(runId, fromSender, seat);
    public override void CalculatePoints(int side, int runId) => _t.runSides[side].CalculatePoints(runId, false);
    public override List<int>? CannotBeCleanAnymore(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari)?._cannotBeCleanAnymore;
    public override bool Locked(int side) => _t.runSides[side]._RoundStartedWith1K;
    public override void SetLocked(int side, bool value) => _t.runSides[side]._RoundStartedWith1K = value;
    public override void SetInstantWin(int side) => _t.runSides[side]._InstantWin = true;

    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool fromSender, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, fromSender, lastCardOnGarbage, force);
    public override object WaitForSeconds(float seconds) => Game.waitForSeconds(seconds);
    public override void TutorialStep(float seconds) { }
    public override void ShowTopDeckCardOnPlayer10(int seat) { }
}
