using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The offline table as the meld and pot rules see it.</summary>
public sealed class OfflineTableHost : TableStateHost<Card_SP, PlayerHand_SP, RunSide_SP>
{
    private readonly Game_SP _t;

    public OfflineTableHost(Game_SP table) : base(table) => _t = table;

    public Game_SP Game => _t;
    public override bool Online => false;
    public override RuleVariant Variant => RuleVariants.FromCode(Game_SP._GameRules);
    public override bool IsDirect => Game_SP.IsDirect;
    public override bool LearnHowToPlay => _t.learnHowToPlay;
    public override float W8BetweenPlays => Game_SP._w8BetweenPlays;
    public override bool ShowsOwnCards => !_t.observer || _t.observerCardsShown;
    public override bool ShowsAllCards => UIManager.instance?.testMode ?? false;
    public override void ForceHide(Card_SP card) => card.ForceHide();
    public override bool ManualCardSorting => UIManager.instance?.manualCardSorting ?? false;
    public override GameObject? ReturnRunsButton => Game_SP._Go_ReturnRunsToHand;
    public override string ScoreColorHex => Mngr_GameUI_SP.PlayerScoreColor_Hex;

    public override List<int> CheckIfRun(int container, List<Card_SP> cards) => _t.playerHands[container].CheckIfRun(ref cards);
    public override bool IsLastCardFromGarbage(int seat, int index) => _t.playerHands[seat].IsLastCardFromGarbage(index, true, false);
    public override bool IsLastTaken(Card_SP card, bool notClone) => Game_SP._IsLastCardFromGarbage(card, notClone);
    public override int CardScore(Card_SP card) => Game_SP.GetCardScore(card);

    public override void NewRun(int side, List<Card_SP> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed);
    public override int AddToRun(int side, int runId, bool fromSender, int seat) => _t.runSides[side].AddToRun(runId, fromSender, seat);
    public override void CalculatePoints(int side, int runId) => _t.runSides[side].CalculatePoints(runId, false);
    public override List<int>? CannotBeCleanAnymore(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari_SP)?._cannotBeCleanAnymore;
    public override bool Locked(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari_SP)?._roundStartedWith1K ?? false;

    public override void SetLocked(int side, bool value)
    {
        if (_t.runSides[side]._RSManager is RunSide_Qatari_SP q) q._roundStartedWith1K = value;
    }

    public override void SetInstantWin(int side)
    {
        if (_t.runSides[side]._RSManager is RunSide_Qatari_SP q) q._instantWin = true;
    }

    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool fromSender, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, fromSender, lastCardOnGarbage, force);
    public override object WaitForSeconds(float seconds) => Game_SP.waitForSeconds(seconds);
    public override void TutorialStep(float seconds) => _t.StartCoroutine(_t.StartHowToPlay(seconds));

    public override void ShowTopDeckCardOnPlayer10(int seat)
    {
        if (_t.GetComponent<GameMngr_Qatari_SP>() is { } q) q.ShowTopDeckCardOnPlayer10(ref seat);
    }
}
