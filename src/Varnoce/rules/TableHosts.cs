/*
 * Adapts the online and the offline table to the one host interface that the meld and pot rules
 * are written against. A generic base forwards turn, pot and round state to the table object, and
 * two sealed classes add what differs between the tables: the settings they read, where a side's
 * lock and instant win are kept, and what surrounds a pot's hand-over. Calls for a container or a
 * side go by index into the table's playerHands and runSides. Online, BeginHandOver,
 * AfterCardHandedOver and EndHandOver belong together in that order and share the table's
 * cardsToAdd, addingCardsTo and turn clock.
 */
using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The members of a table's host that read straight off the table's shared state.</summary>
public abstract class TableStateHost<TCard, THand, TSide> : TableHost<TCard>
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    /// <summary>
    /// The properties read this table at each access, so a value kept by a routine across a yield
    /// may be out of date.
    /// </summary>
    private readonly TableState<TCard, THand, TSide> _state;

    protected TableStateHost(TableState<TCard, THand, TSide> state) => _state = state;

    public override Behaviour Table => _state;
    public override IReadOnlyList<CardContainer<TCard>> Hands => _state.playerHands;
    /// <summary>
    /// Array covariance lets the TSide array pass as an array of its base type; storing another
    /// MeldSide subtype through this property would throw at run time.
    /// </summary>
    public override MeldSide<TCard>[] Sides => _state.runSides;
    public override int SeatInTurn => _state.whichPlayerTurn;
    public override bool IsNPCInTurn => _state.isNPCInTurn;
    public override int PointsToWin => _state.pointsToWin;
    public override int Players => _state.currentNumberOfPlayers;
    public override bool RoundOver { get => _state.roundOver; set => _state.roundOver = value; }
    public override bool AddingCards { get => _state.addingCards; set => _state.addingCards = value; }
    public override int GotPot { set => _state.gotPot = value; }
    public override float SpawnTime => _state.spawnTime;
    /// <summary>
    /// A pot is as large as a starting hand: its size is the table's numberOfCardsAtStart.
    /// </summary>
    public override int CardsPerPot => _state.numberOfCardsAtStart;
    public override void AddToDrawPile(CardInfo card) => _state.cardDeck.AddCard(card);
}

/// <summary>The online table as the meld and pot rules see it.</summary>
public sealed class OnlineTableHost : TableStateHost<Card, PlayerHand, RunSide>
{
    /// <summary>
    /// The same object as the base's state, held under its concrete type because the members below
    /// need more than TableState offers.
    /// </summary>
    private readonly Game _t;

    public OnlineTableHost(Game table) : base(table) => _t = table;

    public Game Game => _t;
    public override bool Online => true;
    public override RuleVariant Variant => RuleVariants.FromCode(Game._GameRules);
    public override bool IsDirect => Game.IsDirect;
    public override bool LearnHowToPlay => false;
    public override float W8BetweenPlays => Game._w8BetweenPlays;
    public override bool ShowsOwnCards => !Game.IsSpectator || _t.observerCardsShown;
    /// <summary>
    /// Without a UIManager test mode counts as off, so only a power administrator then sees every
    /// card.
    /// </summary>
    public override bool ShowsAllCards => (UIManager.instance?.testMode ?? false) || GameNetwork.IsPowerAdmin;
    public override void ForceHide(Card card) => card.ForceHide();

    /// <summary>
    /// Records which cards are on their way and to which seat, until EndHandOver resets both. The
    /// addingCards flag is not raised here, although EndHandOver lowers it.
    /// </summary>
    public override void BeginHandOver(int seat, List<Card> cards, bool resetTurnClock)
    {
        _t.cardsToAdd = cards;
        _t.addingCardsTo = seat;
        if (resetTurnClock) _t.timer = _t.turnTime;
    }

    public override void AfterCardHandedOver()
    {
        // Each card handed over restores the full turn time, so a long pot does not use up the
        // turn. The clock is left alone while the response to the own end of turn is awaited.
        if (!GameSync.IsWaitingForMyEndTurnResponse) _t.timer = _t.turnTime;
    }

    public override void EndHandOver(int seat)
    {
        // A Qatari pot may refill the draw pile instead of a hand. The deck then moves to its next
        // card, and the holder is emptied so the pot's cards do not stay in it as well.
        if (seat == DrawPileHolder && Variant == RuleVariant.Qatari)
        {
            CardDeck.instance?.NextCard();
            _t.playerHands[DrawPileHolder].DeleteCards();
        }
        // Lowering the flag changes what an empty hand means: with 6 cards left in the pots, the
        // Qatari EmptyHandStep answers HandOver while it is up and CloseRound once it is down.
        _t.addingCards = false;
        // A new list instead of a Clear, which would also empty the list the caller passed to
        // BeginHandOver.
        _t.cardsToAdd = new List<Card>();
        _t.addingCardsTo = -1;
    }
    public override GameObject? ReturnRunsButton => Game._Go_ReturnRunsToHand;
    public override string ScoreColorHex => Mngr_GameUI.PlayerScoreColor_Hex;

    /// <summary>
    /// The ref reaches only the local parameter: the caller sees changes made inside its list, but
    /// not another list put in its place.
    /// </summary>
    public override List<int> CheckIfRun(int container, List<Card> cards) => _t.playerHands[container].CheckIfRun(ref cards);
    public override bool IsLastCardFromGarbage(int seat, int index) => _t.playerHands[seat].IsLastCardFromGarbage(index, true, false);
    public override bool IsLastTaken(Card card, bool notClone) => Game._IsLastCardFromGarbage(card, notClone);
    public override int CardScore(Card card) => Game.GetCardScore(card);
    public override void ShowPopUp(string key) => _t.ShowPopUp(Text(key), true);
    public override void ShowRulePopUp(string key) => _t.ShowRulePopUp(Text(key), true);

    public override void NewRun(int side, List<Card> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed, true);
    public override int AddToRun(int side, int runId, bool fromSender, int seat) => _t.runSides[side].AddToRun(runId, fromSender, seat);
    public override void CalculatePoints(int side, int runId) => _t.runSides[side].CalculatePoints(runId, false);
    /// <summary>
    /// Null unless the side carries a Qatari manager, so callers must tell null from an empty list.
    /// </summary>
    public override List<int>? CannotBeCleanAnymore(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari)?._cannotBeCleanAnymore;
    /// <summary>
    /// The online lock sits on the side itself and can be read and set whichever manager the side
    /// carries.
    /// </summary>
    public override bool Locked(int side) => _t.runSides[side]._RoundStartedWith1K;
    public override void SetLocked(int side, bool value) => _t.runSides[side]._RoundStartedWith1K = value;
    public override void SetInstantWin(int side) => _t.runSides[side]._InstantWin = true;

    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool fromSender, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, fromSender, lastCardOnGarbage, force);
    public override IEnumerator co_EndRound(float seconds, bool loadNextRoundNormally) => _t.co_EndRound(seconds, loadNextRoundNormally);
    public override object WaitForSeconds(float seconds) => Game.waitForSeconds(seconds);
    public override void TutorialStep(float seconds) { }
    public override void ResetSortButtons() => _t.ResetSortButtons();
    /// <summary>
    /// Empty so that the Qatari ClosingRound can call it on either table without asking which one
    /// it has.
    /// </summary>
    public override void ShowTopDeckCardOnPlayer10(int seat) { }
}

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
    public override GameObject? ReturnRunsButton => Game_SP._Go_ReturnRunsToHand;
    public override string ScoreColorHex => Mngr_GameUI_SP.PlayerScoreColor_Hex;

    public override List<int> CheckIfRun(int container, List<Card_SP> cards) => _t.playerHands[container].CheckIfRun(ref cards);
    public override bool IsLastCardFromGarbage(int seat, int index) => _t.playerHands[seat].IsLastCardFromGarbage(index, true, false);
    public override bool IsLastTaken(Card_SP card, bool notClone) => Game_SP._IsLastCardFromGarbage(card, notClone);
    public override int CardScore(Card_SP card) => Game_SP.GetCardScore(card);
    public override void ShowPopUp(string key) => _t.ShowPopUp(Text(key), true);
    public override void ShowRulePopUp(string key) => _t.ShowRulePopUp(Text(key), true);

    public override void NewRun(int side, List<Card_SP> run, List<CardNeeded> needed) => _t.runSides[side].NewRun(run, needed);
    public override int AddToRun(int side, int runId, bool fromSender, int seat) => _t.runSides[side].AddToRun(runId, fromSender, seat);
    public override void CalculatePoints(int side, int runId) => _t.runSides[side].CalculatePoints(runId, false);
    public override List<int>? CannotBeCleanAnymore(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari_SP)?._cannotBeCleanAnymore;
    /// <summary>
    /// Offline the lock lives on the Qatari manager; a side without one reads as unlocked.
    /// </summary>
    public override bool Locked(int side) => (_t.runSides[side]._RSManager as RunSide_Qatari_SP)?._roundStartedWith1K ?? false;

    /// <summary>
    /// Does nothing on a side without a Qatari manager, so Locked still answers false there after a
    /// call with true.
    /// </summary>
    public override void SetLocked(int side, bool value)
    {
        if (_t.runSides[side]._RSManager is RunSide_Qatari_SP q) q._roundStartedWith1K = value;
    }

    public override void SetInstantWin(int side)
    {
        if (_t.runSides[side]._RSManager is RunSide_Qatari_SP q) q._instantWin = true;
    }

    /// <summary>
    /// Hands back the table's routine without starting it; the caller must run it, for instance
    /// through StartRoutine.
    /// </summary>
    public override IEnumerator GiveNewSetOfCardsIfEmptyHand(int seat, bool fromSender, bool lastCardOnGarbage, bool force) =>
        _t.GiveNewSetOfCardsIfEmptyHand(seat, fromSender, lastCardOnGarbage, force);
    public override IEnumerator co_EndRound(float seconds, bool loadNextRoundNormally) => _t.co_EndRound(seconds, loadNextRoundNormally);
    public override object WaitForSeconds(float seconds) => Game_SP.waitForSeconds(seconds);
    /// <summary>
    /// Starts the tutorial routine on the table and returns at once, so the caller does not wait
    /// for the step to end.
    /// </summary>
    public override void TutorialStep(float seconds) => _t.StartCoroutine(_t.StartHowToPlay(seconds));
    public override void ResetSortButtons() => _t.ResetSortButtons();

    public override void ShowTopDeckCardOnPlayer10(int seat)
    {
        // A table without the Qatari component shows nothing. The seat goes by ref to the local
        // parameter, so a change to it does not reach the caller.
        if (_t.GetComponent<GameMngr_Qatari_SP>() is { } q) q.ShowTopDeckCardOnPlayer10(ref seat);
    }
}
