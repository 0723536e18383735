/*
 * Answers the questions and carries out the requests of the shared meld and pot rules for one
 * offline table. OfflineMoveLink passes it, as the table's Host, to NewMeldRules and
 * MeldSideRules. Most answers are read live from Game_SP, its hands and meld sides or UIManager,
 * so a change of rules or settings shows at the next call. Other members fix what holds at this
 * table, such as which seat gets explanations.
 */
using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The offline table as the meld and pot rules see it.</summary>
public sealed class OfflineTableHost : TableStateHost<Game_SP, Card_SP, PlayerHand_SP, RunSide_SP>
{
    private readonly Game_SP _t;

    public OfflineTableHost(Game_SP table) : base(table) => _t = table;

    public Game_SP Game => _t;
    protected override GameMngrBase<Game_SP, Card_SP, PlayerHand_SP, RunSide_SP>? Manager => Game_SP._gameManager;
    /// <summary>
    /// The container must exist in the list. The result is null until
    /// PlayerHand_SP.OnGameRulesChanged has attached a manager, which it does only up to
    /// LastManagedContainer.
    /// </summary>
    protected override PlayerHandMngrBase<Card_SP, PlayerHand_SP, RunSide_SP>? HandRules(int container) => _t.playerHands[container]._PHManager;
    protected override RunSideMngrBase<Card_SP, RunSide_SP>? SideRules(int side) => _t.runSides[side]._RSManager;

    public override bool IsDirect => Game_SP.IsDirect;
    public override bool LearnHowToPlay => _t.learnHowToPlay;
    public override float W8BetweenPlays => Game_SP._w8BetweenPlays;
    /// <summary>
    /// A playing user sees the own cards; an observer sees them only while observerCardsShown is
    /// set.
    /// </summary>
    public override bool ShowsOwnCards => !_t.observer || _t.observerCardsShown;
    public override bool ShowsAllCards => UIManager.instance?.testMode ?? false;
    public override void ForceHide(Card_SP card) => card.ForceHide();
    public override bool ManualCardSorting => UIManager.instance?.manualCardSorting ?? false;
    /// <summary>
    /// A missing button counts as not shown.
    /// </summary>
    public override bool ReturnRunsShown => Game_SP._Go_ReturnRunsToHand is { activeSelf: true };
    public override void ShowReturnRuns(bool shown) => Game_SP._Go_ReturnRunsToHand?.SetActive(shown);
    public override void ShowOpeningTotal(int total) => ReturnRunsControl.ShowTotal(Game_SP._Go_ReturnRunsToHand, Mngr_GameUI_SP.PlayerScoreColor_Hex, total);

    public override void NewRun(int side, List<Card_SP> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed);
    /// <summary>
    /// A side without attached rules counts as unlocked, and SetLocked on such a side has no
    /// effect.
    /// </summary>
    public override bool Locked(int side) => _t.runSides[side]._RSManager?.Locked ?? false;

    public override void SetLocked(int side, bool value)
    {
        if (_t.runSides[side]._RSManager is { } rules) rules.Locked = value;
    }

    public override void SetInstantWin(int side)
    {
        // Can only set the mark; nothing in this class takes it back.
        if (_t.runSides[side]._RSManager is { } rules) rules.WonOutright = true;
    }

    /// <summary>
    /// The second argument is inverted on the way: the table's parameter has the opposite sense, so
    /// computerPauses false is passed as true.
    /// </summary>
    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool computerPauses, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, !computerPauses, lastCardOnGarbage, force);
    public override object WaitForSeconds(float seconds) => Game_SP.waitForSeconds(seconds);

    /// <summary>A computer seat pauses before the hand-over ends; the holder carries a pot only while it moves into the draw pile.</summary>
    public override IEnumerator EndHandOver(int seat, bool computerTurn)
    {
        // The pause of 1.35 seconds comes first, so addingCards is left as it is until the wait is
        // over and a draw-pile holder has been emptied.
        if (computerTurn) yield return new WaitForSeconds(W8BetweenPlays);
        if (seat == TableModel.DrawPileHolder) _t.playerHands[seat].DeleteCards();
        _t.addingCards = false;
    }

    /// <summary>Offline a pot is taken from the back of the pots.</summary>
    public override int PotCardPosition(int k, int potCards) => potCards - 1 - k;

    /// <summary>Offline the marks stand until the next round resets them.</summary>
    public override void ClearVictoryMarks() { }

    /// <summary>
    /// Holds for any seat, computer seats included.
    /// </summary>
    public override bool ClosesWithVictory(int seat) => true;

    /// <summary>The offline end of round marks the round over itself.</summary>
    public override void MarkRoundOver() { }

    /// <summary>
    /// Seat 0 is the only one that gets explanations.
    /// </summary>
    public override bool ExplainsTo(int seat) => seat == 0;

    public override int RefusesAddition(MeldSide<Card_SP> side, int runId) => 0;
    /// <summary>
    /// Runs as a coroutine on the table, so the calling rule continues without waiting for the
    /// tutorial step.
    /// </summary>
    public override void TutorialStep(float seconds) => _t.StartCoroutine(_t.StartHowToPlay(seconds));

    public override void ShowTopDeckCardOnPlayer10(int seat)
    {
        // The manager takes the seat by reference, but gets this method's own parameter, so the
        // caller's value cannot change.
        Game_SP._gameManager?.ShowTopDeckCardOnPlayer10(ref seat);
    }
}
