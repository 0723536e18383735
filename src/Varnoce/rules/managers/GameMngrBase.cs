using System.Collections;
using Engine;
using Varnoce.CommonClasses;

namespace Varnoce;

/// <summary>
/// What the game managers of both tables share: the facade over the table's shared state and the
/// bookkeeping of the discard pile's card and the paid cards.
/// </summary>
public abstract class GameMngrBase<TTable, TCard, THand, TSide> : Behaviour
    where TTable : TableState<TCard, THand, TSide>
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    public int[] paidCards = new int[4];
    public CardInfo _lastCardFromDiscardPile;

    private TTable? _game;

    /// <param name="noCard">What the discard pile's card is before one is remembered.</param>
    protected GameMngrBase(CardInfo noCard) => _lastCardFromDiscardPile = noCard;

    /// <summary>The table this manager serves: the one on its own object.</summary>
    protected TTable table => _game ??= GetComponent<TTable>() ?? throw new InvalidOperationException("A game manager needs the table on its object.");

    /// <summary>The rules of the variant this manager plays.</summary>
    public abstract VariantRules Rules { get; }

    public RuleVariant Variant => Rules.Variant;

    /// <summary>The table as the shared rules see it.</summary>
    protected abstract TableHost<TCard> Host { get; }

    /// <summary>A card's points under the table's rules.</summary>
    protected abstract int CardScore(TCard card);

    // ---- slots both tables answer alike ----
    public abstract bool _isRoundFinishedByMinDeckCards { get; }
    /// <summary>
    /// The round's score table: the first read of a round scores and books the round, later reads
    /// give the same rows; a new round forgets them.
    /// </summary>
    public int[][] OnGameScores => _roundRows ??= ScoreRound();
    public IEnumerator giveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_wasLastCardOnGarbage, bool in_forceGiveCards) =>
        PotRules.GiveNewSetOfCardsIfEmptyHand(Host, in_plaId, computerPauses: !in_fromSender, in_wasLastCardOnGarbage, in_forceGiveCards);
    /// <summary>Neither variant does anything of its own when a seat is put in turn.</summary>
    public virtual void OnWhichPlayerTurnChanged() { }
    /// <summary>A new meld decided here, or (<paramref name="in_fromSender"/>) its cards laid on the seat's side as the move is carried out.</summary>
    public int newRun(ref bool in_leftSide, ref List<int> in_cards, ref int in_playerId, ref bool in_withRemove, ref bool in_fromSender) =>
        in_fromSender ? NewMeldRules.Apply(Host, NewMeldRules.Move(Host, in_cards, in_playerId)) : NewMeldRules.NewRun(Host, in_leftSide, in_cards, in_playerId, in_withRemove);
    public void OnNewGame()
    {
        _roundRows = null;
        NewRound();
    }

    private int[][]? _roundRows;

    /// <summary>Forgets the round's score table, so the next read scores the round anew.</summary>
    protected void ForgetRoundRows() => _roundRows = null;

    /// <summary>Books the round on both sides and returns their rows of the score table.</summary>
    protected abstract int[][] ScoreRound();

    /// <summary>
    /// What the variant prepares as a round begins, once the sides are reset: under the opening rule
    /// a side that enters the round with 1000 points or more must open with 75.
    /// </summary>
    protected virtual void NewRound()
    {
        if (!Rules.OpeningRule) return;
        for (int s = 0; s < 2; s++) Host.SetLocked(s, runSides[s].lastRoundScore >= RoundScoring.OpeningThreshold);
    }

    /// <summary>What the variant does once a card has been drawn: where the pots refill the draw pile, the draw that empties it turns the next pot into the pile.</summary>
    protected virtual void AfterDraw(int container)
    {
        if (Rules.RefillsDrawPileFromPots) RefillAfterDraw();
    }

    /// <summary>What the variant does once a discard has been carried out: under the opening rule the melds kept for the opening can no longer go back.</summary>
    protected virtual void AfterDiscard(int seat)
    {
        if (Rules.OpeningRule && seat == 0) Host.ShowReturnRuns(false);
    }

    /// <summary>The variant's option checks before the pile is taken; true when the take is refused (the reason shown).</summary>
    protected virtual bool RefuseTakeByOption(int seat) => Rules.HasDirectAndMakart && MakartRefusesTake(seat);

    /// <summary>The variant's rule on a one-card pile taken with a one-card hand; true when refused (the reason shown).</summary>
    protected virtual bool RefuseTakeOfOneCard(int seat) => Rules.RestrictsOneCardPileTake && QatariRefusesTakeOfOneCard(seat);

    // ---- slots every variant answers from the card rules ----
    public virtual List<CardInfo> _newDeck => Rules.NewDeck();
    public virtual int GetCardScore(ref TCard in_card) => Rules.CardScore(in_card.color, in_card.number);
    public virtual string[] GetScoreTextsKeys() => Rules.ScoreTextKeys;

    public virtual bool IsSameCard(ref CardInfo in_card_a, ref CardInfo in_card_b) =>
        Rules.IsSameCard(in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    public virtual bool IsSameCard(ref CardInfo in_card_a, ref TCard in_card_b) =>
        Rules.IsSameCard(in_card_a.color, in_card_a.number, in_card_a.deckId, in_card_b.color, in_card_b.number, in_card_b.deckId);

    // ---- facade over the table ----
    public CardInfo _LastCardFromDiscardPile => _lastCardFromDiscardPile;
    public List<THand> playerHands => table.playerHands;
    public TSide[] runSides => table.runSides;
    public float w8ForPot => table.w8ForPot;
    public CardDeck<CardInfo> cardDeck => table.cardDeck;
    public bool addingCards { get => table.addingCards; set => table.addingCards = value; }
    public bool isNPCInTurn { get => table.isNPCInTurn; set => table.isNPCInTurn = value; }
    public bool observerCardsShown => table.observerCardsShown;
    public bool gameStarts => table._gameStarts;
    public bool cardDrawn { get => table.cardDrawn; set => table.cardDrawn = value; }
    public bool roundOver => table.roundOver;
    public float timer { get => table.timer; set => table.timer = value; }
    public int whichPlayerTurn => table._whichPlayerTurn;
    public int turnTime => table.turnTime;
    public int gotPot { get => table.gotPot; set => table.gotPot = value; }
    public int numberOfCardsAtStart => table.numberOfCardsAtStart;
    public int currentNumberOfPlayers => table.currentNumberOfPlayers;
    public int NPCTurn_Count { get => table.NPCTurn_Count; set => table.NPCTurn_Count = value; }
    public int difficulty { get => table.difficulty; set => table.difficulty = value; }

    // ---- shared operations ----
    /// <summary>The other pack's twin of the card taken alone from the discard pile; only packs alike have twins.</summary>
    public bool IsCloneOfLastCardFromDiscardPile(TCard in_card)
    {
        var last = _lastCardFromDiscardPile;
        return in_card.deckId != last.deckId && Rules.IsSameCard(in_card.color, in_card.number, in_card.deckId, last.color, last.number, last.deckId);
    }

    public void ClearLastCardFromDiscardPile() => _lastCardFromDiscardPile.Clear();

    /// <summary>Remembers the discard pile's card when it is the pile's only card; otherwise forgets.</summary>
    public void UpdateLastCardFromDiscardPile()
    {
        var pile = playerHands[TableModel.DiscardPile].cards;
        if (pile.Count == 1) _lastCardFromDiscardPile = pile[0].ToCardInfo();
        else _lastCardFromDiscardPile.Clear();
    }

    /// <summary>
    /// Moves every card of the discard pile into the seat's hand, oldest first: face up only where
    /// this client may see them; seat 0 sorts them in while its hand is in its sort order.
    /// </summary>
    protected void MovePileInto(int seat)
    {
        var pile = playerHands[TableModel.DiscardPile];
        var hand = playerHands[seat];
        var host = Host;
        bool keepSorted = seat == 0 && host.ManualCardSorting && hand.AreCardsSorted(table.sortingCards);
        bool faceUp = (seat == 0 && host.ShowsOwnCards) || host.ShowsAllCards;
        foreach (var card in pile.cards.ToList())
        {
            card.SetNewRotation(faceUp ? 0 : 180, 0);
            if (seat == 0) hand.InsertCard(card, keepSorted);
            else hand.AddCard(card);
        }
    }

    /// <summary>Moves a seat's card onto the discard pile, face up.</summary>
    protected void MoveToPile(int seat, int index)
    {
        var hand = playerHands[seat];
        var card = hand.cards[index];
        hand.RemoveCards([index]);
        card.SetNewRotation(0, 0);
        playerHands[TableModel.DiscardPile].AddCard(card);
        ClearLastCardFromDiscardPile();
    }

    /// <summary>
    /// The hand position a tap on the discard pile discards: the seat's one selected card; -1 when
    /// none or several are selected (seat 0 told to choose one; several are looked at as a meld).
    /// </summary>
    protected int ChosenDiscard(int seat)
    {
        table.handObject?.SetActive(false);
        var selected = playerHands[seat].SelectedPositions();
        if (selected.Count == 1) return selected[0];
        if (selected.Count > 1) CheckSelectedAsMeld();
        else if (seat == 0) table.Events.PopUp("popupGchooseonecard");
        return -1;
    }

    /// <summary>Several own cards selected at a discard tap: the hand checks whether they make a meld, and says why not.</summary>
    protected abstract void CheckSelectedAsMeld();

    /// <summary>
    /// After a discard the seat's draw is spent and the next seat is in turn; true when the draw
    /// pile has run too low to go on, which ends the round.
    /// </summary>
    protected bool PassTurnAfterDiscard()
    {
        var t = table;
        cardDrawn = false;
        t.whichPlayerTurn = (t.whichPlayerTurn + 1) % currentNumberOfPlayers;
        t.Events.TurnPassed(t.whichPlayerTurn);
        bool byDrawPile = _isRoundFinishedByMinDeckCards;
        if (byDrawPile) t.roundOver = true;
        return byDrawPile;
    }

    /// <summary>
    /// Carries out a discard move, whoever decided it: the card goes to the pile and the turn passes
    /// (0); 2 when the table takes no move now, and nothing moves; 4 when the hand does not hold the card.
    /// </summary>
    public int ApplyDiscard(TableMove move)
    {
        if (!AppliesNow(move.Seat)) return 2;
        table.handObject?.SetActive(false);
        int index = DiscardPosition(move);
        if (index < 0) return 4;
        CarryOutDiscard(move.Seat, index, move.Forced);
        MoveApplied();
        return 0;
    }

    /// <summary>
    /// Carries out a take of the discard pile, whoever decided it: the pile goes into the seat's hand
    /// and counts as its draw (0); 2 when the table takes no move now; else the table's own refusal.
    /// </summary>
    public int ApplyTake(TableMove move)
    {
        if (!AppliesNow(move.Seat)) return 2;
        int code = RefusesAppliedTake(move.Seat);
        if (code != 0) return code;
        CarryOutTake(move.Seat);
        MoveApplied();
        return 0;
    }

    /// <summary>Whether the table carries out a move now: offline always, its moves being checked as they are made.</summary>
    protected virtual bool AppliesNow(int seat) => true;

    /// <summary>The table's own refusal of a take as it is carried out (0 none).</summary>
    protected abstract int RefusesAppliedTake(int seat);

    /// <summary>What the table does once a discard or a take move has been carried out.</summary>
    protected virtual void MoveApplied() { }

    /// <summary>
    /// Carries out a discard, whoever made it: the card goes onto the pile, an emptied hand takes its
    /// pot or closes the round, the turn passes and the next seat starts. <paramref name="forced"/>:
    /// the seat's time ran out (no top card shown, and the computer does not pause after the pot).
    /// </summary>
    protected void CarryOutDiscard(int seat, int index, bool forced)
    {
        var t = table;
        BeforeDiscard(seat);
        MoveToPile(seat, index);
        if (!forced) ShowTopCardAtDiscard(seat);
        t.StartCoroutine(Host.GiveNewSetOfCardsIfEmptyHand(seat, PausesAfterDiscardPot(forced), true, false));
        NextSeatStarts(PassTurnAfterDiscard());
        PlayDiscardSound(seat);
        Discarded(seat);
        AfterDiscard(seat);
    }

    /// <summary>What the table shows before a seat's card leaves its hand for the pile.</summary>
    protected virtual void BeforeDiscard(int seat) { }

    /// <summary>The variant's showing of the draw pile's top card at a discard.</summary>
    protected virtual void ShowTopCardAtDiscard(int seat) { }

    /// <summary>Whether a computer seat in turn pauses after a pot the discard brings.</summary>
    protected virtual bool PausesAfterDiscardPot(bool forced) => !forced;

    /// <summary>Who plays on once the turn has passed; <paramref name="byDrawPile"/> when the draw pile ran too low and the round ends.</summary>
    protected abstract void NextSeatStarts(bool byDrawPile);

    /// <summary>What the table does once the discard's sound has played.</summary>
    protected virtual void Discarded(int seat) { }

    /// <summary>A discard's sound: the call to play when the seat before seat 0 discarded and the round goes on.</summary>
    protected void PlayDiscardSound(int seat)
    {
        int beforeSeat0 = currentNumberOfPlayers == 4 ? 3 : 1;
        table.Events.Sound(!roundOver && seat == beforeSeat0 ? TableSounds.YourTurn : TableSounds.Slide);
    }

    /// <summary>
    /// Carries out a take of the discard pile: the pile goes into the seat's hand and counts as its
    /// draw; a single card taken is remembered for the discard rules, and the seat's selection, where
    /// it is kept, is selected again.
    /// </summary>
    protected void CarryOutTake(int seat)
    {
        var pile = playerHands[TableModel.DiscardPile];
        var hand = playerHands[seat];
        var remembered = KeepsSelection(seat) ? hand.selectedCardsInfo : null;
        UpdateLastCardFromDiscardPile();
        table.Events.Sound(TableSounds.Slide);
        MovePileIntoHand(seat);
        pile.DeleteCards();
        cardDrawn = true;
        AfterTake(seat);
        if (remembered is not null) hand.selectCards(remembered);
    }

    /// <summary>Whether the seat's selected cards stay selected over a draw or a take: the own hand's do.</summary>
    protected virtual bool KeepsSelection(int seat) => seat == 0;

    /// <summary>How the table moves the taken pile into the hand.</summary>
    protected virtual void MovePileIntoHand(int seat) => MovePileInto(seat);

    /// <summary>What the table does once a take has been carried out, before the selection comes back.</summary>
    protected virtual void AfterTake(int seat) { }

    public void NewCard(int in_col, int in_num, int in_deckId, int in_playerId, bool in_onCardDeckClick) =>
        table.NewCard(in_col, in_num, in_deckId, in_playerId, in_onCardDeckClick);

    /// <summary>Sums the points of the cards left in a seat's hand and keeps the sum per seat.</summary>
    public int CalculatePaidCards(int in_playerId)
    {
        if (in_playerId < 0 || in_playerId >= paidCards.Length)
            throw new ArgumentOutOfRangeException(nameof(in_playerId), in_playerId, "Paid cards are kept for seats 0 to 3.");
        int sum = 0;
        foreach (var card in playerHands[in_playerId].cards) sum += CardScore(card);
        paidCards[in_playerId] = sum;
        return sum;
    }

    protected static string Text(string key) => LocalizationService.sGetTextByKey(key);

    // ---- the turn checks both tables make ----

    /// <summary>The table's Direct option: a hand is emptied only by laying all its cards.</summary>
    public abstract bool IsDirect { get; }

    /// <summary>The table's Makart option: a one-card hand cannot take a one-card pile.</summary>
    public abstract bool IsMakart { get; }

    /// <summary>Hands the next pot to a container through the table's own routine.</summary>
    protected abstract void GiveNewSetOfCards(int container);

    /// <summary>
    /// Checks a discard decided at this table: 0 when it may go; 1 when the rules refuse it (the
    /// reason shown); 2 when it is not the seat's discard now (not its turn, nothing drawn yet, or
    /// the round over); 4 when the hand does not hold the card. The card becomes the selection.
    /// </summary>
    public int CheckDiscard(TableMove move)
    {
        if (roundOver || !cardDrawn) return 2;
        if (move.Seat != whichPlayerTurn || gameStarts)
        {
            TellNotYetTurn(move.Seat);
            return 2;
        }
        int index = DiscardPosition(move);
        if (index < 0) return 4;
        return RefuseDiscard(move.Seat, index, false) ? 1 : 0;
    }

    /// <summary>Tells whom the table tells so that it is not the seat's turn yet.</summary>
    protected abstract void TellNotYetTurn(int seat);

    /// <summary>
    /// The variant's checks before a discard; true when the discard is refused (the reason shown).
    /// A forced discard (the seat's time is up) skips the checks it may break.
    /// </summary>
    protected virtual bool RefuseDiscard(int seat, int index, bool forced) => RefusesDiscardOfTakenCard(seat, index);

    /// <summary>
    /// The position of a discard move's card in the seat's hand (matched by its deck too), that
    /// card then the seat's only selection; -1 when the hand does not hold it.
    /// </summary>
    protected int DiscardPosition(TableMove move)
    {
        if (move.Card is not { } card || move.Seat < 0 || move.Seat >= TableModel.DiscardPile) return -1;
        var hand = playerHands[move.Seat];
        int index = hand.cards.FindIndex(c => card.Equals_WDeckId(c.ToCardInfo()));
        if (index < 0) return -1;
        while (hand.selectedCards.Count < hand.cards.Count) hand.selectedCards.Add(false);
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = i == index;
        return index;
    }

    /// <summary>The first-player slot (0 to 3) a container is; -1 for any other container.</summary>
    protected static int FirstPlayerSlot(int container) => container is >= 5 and <= 8 ? container - 5 : -1;

    /// <summary>A container a draw move may fill: a seat's hand or a first-player slot.</summary>
    protected static bool IsDrawContainer(int container) => container is >= 0 and <= 3 || FirstPlayerSlot(container) >= 0;

    /// <summary>
    /// Whether it is a draw move's time: a first-player slot of a seat at the table while the round
    /// starts, or the seat in turn that has not drawn yet. 0 when it is; else 2, the reason shown to seat 0.
    /// </summary>
    protected virtual int CheckDrawTime(TableMove move)
    {
        int seat = move.Seat;
        if (roundOver || !IsDrawContainer(seat)) return 2;
        int slot = FirstPlayerSlot(seat);
        if (slot >= 0) return gameStarts && slot < currentNumberOfPlayers ? 0 : 2;
        if (seat != whichPlayerTurn || gameStarts)
        {
            if (seat == 0) table.Events.PopUp("popupGnotyetturn");
            return 2;
        }
        if (cardDrawn)
        {
            if (seat == 0) table.Events.PopUp("popupGalreadytaken1card");
            return 2;
        }
        return 0;
    }

    // ---- the draw ----

    /// <summary>The card a draw brings and the draw pile's position it leaves (-1 where the pile keeps it).</summary>
    protected readonly record struct DrawPick(CardInfo Card, int Source);

    /// <summary>
    /// The table's own step of a draw: the card a draw into the container brings, the one named where
    /// the move names one; null when the table has no such card. Offline the table picks it (by
    /// chance for a first-player slot, from its script in the tutorial); online the room has dealt it.
    /// </summary>
    protected abstract DrawPick? PickDraw(int container, CardInfo? named);

    /// <summary>A draw into the container that names no card leaves the card to chance: it is picked only as the draw is carried out.</summary>
    protected virtual bool LeftToChance(int container) => false;

    /// <summary>A draw into the container is a seat's move, handed to the table's move link; a card of the deal is not.</summary>
    protected abstract bool IsSeatsDraw(int container);

    /// <summary>Hands a seat's draw to the table's move link.</summary>
    protected abstract void SubmitDraw(int container);

    /// <summary>What the table does before a card comes into the container, or a draw into it is handed on.</summary>
    protected virtual void BeforeDraw(int container) { }

    /// <summary>The table's draws come from its script (the tutorial): placed without the tap's placing and without keeping the selection.</summary>
    protected virtual bool DrawsFromScript => false;

    /// <summary>The script's card a draw brought is used up.</summary>
    protected virtual void ScriptedCardUsed() { }

    /// <summary>
    /// One card into a container: a seat's draw is a move handed to the table's link (unless
    /// <paramref name="asMove"/> is off); a card of the deal is carried out at once.
    /// </summary>
    protected void DrawCard(int container, bool onCardDeckClick, bool asMove = true)
    {
        BeforeDraw(container);
        if (cardDeck.Count == 0) return;
        if (asMove && IsSeatsDraw(container))
        {
            SubmitDraw(container);
            return;
        }
        if (PickDraw(container, null) is { } pick) Bring(container, pick, onCardDeckClick);
    }

    /// <summary>
    /// Checks a draw (<see cref="TableMoveKind.TakeFromDeck"/>): a seat's draw in its turn, or a
    /// first-player slot's draw (containers 5 to 8) while the round starts. 0 when it may go; 2 when
    /// it is not that draw's time (the reason shown to seat 0); 4 when there is no card to draw or
    /// the move names another card than the draw brings.
    /// </summary>
    public int CheckDraw(TableMove move)
    {
        int code = CheckDrawTime(move);
        if (code != 0) return code;
        if (cardDeck.Count == 0) return 4;
        if (move.Card is null && LeftToChance(move.Seat)) return 0;
        return PickDraw(move.Seat, move.Card) is null ? 4 : 0;
    }

    /// <summary>
    /// Carries out a draw, whoever made it: the card leaves the pile for the container (a seat's draw
    /// counts as its draw); 4 when the table has no such card to bring.
    /// </summary>
    public int ApplyDraw(TableMove move, bool onCardDeckClick = false)
    {
        if (!IsDrawContainer(move.Seat) || PickDraw(move.Seat, move.Card) is not { } pick) return 4;
        BeforeDraw(move.Seat);
        Bring(move.Seat, pick, onCardDeckClick);
        return 0;
    }

    /// <summary>The picked card into the container: the own selection kept, the card out of the pile where it leaves it, the draw counted.</summary>
    private void Bring(int container, DrawPick pick, bool onCardDeckClick)
    {
        table.Events.Sound(TableSounds.Card);
        bool scripted = DrawsFromScript;
        var remembered = !scripted && KeepsSelection(container) ? playerHands[container].selectedCardsInfo : null;
        if (scripted) ScriptedCardUsed();
        var card = pick.Card;
        NewCard(card.color, card.number, card.deckId, container, !scripted && onCardDeckClick);
        if (remembered is not null) playerHands[container].selectCards(remembered);
        if (pick.Source >= 0 && (container <= TableModel.DiscardPile || container == TableModel.Pots)) cardDeck.RemoveAt(pick.Source);
        table.Events.DrawPileChanged(false);
        if (!gameStarts && container <= 3) cardDrawn = true;
        AfterDraw(container);
    }

    /// <summary>A discard of the card just taken alone from the discard pile is refused (the reason shown), unless the pile forces the send.</summary>
    protected bool RefusesDiscardOfTakenCard(int seat, int index) =>
        Host.IsLastCardFromGarbage(seat, index) && !playerHands[TableModel.DiscardPile].forceSend;

    /// <summary>
    /// The Qatari checks before a discard; true when refused (the reason shown). A forced discard
    /// (the seat's time is up) may take the second pot and empty the hand under Direct.
    /// </summary>
    protected bool QatariRefusesDiscard(int seat, int index, bool forced)
    {
        var hand = playerHands[seat];
        bool lastCard = hand.cards.Count == 1;
        int potCards = playerHands[TableModel.Pots].cards.Count;
        var side = runSides[seat % 2];
        var events = table.Events;
        // A side cannot take the second pot by discarding its last card.
        if (!forced && lastCard && side.potTaken && !runSides[1 - seat % 2].potTaken && potCards > 0)
        {
            if (seat == 0) events.PopUp("txtCantTakeSecondPot");
            return true;
        }
        if (RefusesDiscardOfTakenCard(seat, index)) return true;
        if (seat == 0 && Host.ReturnRunsShown)
        {
            events.PopUp("txtYouCanNotEndYourTurnUnlessYouHave75PointsOrHigher");
            return true;
        }
        if (!forced && RefusesLastCardWithoutBuraco(seat, lastCard)) return true;
        // Under Direct a hand is emptied only by laying all its cards.
        if (!forced && IsDirect && lastCard)
        {
            if (seat == 0) events.RulePopUp(potCards > 0 ? "txtCannotTakePotWithoutPlacingAll" : "txtCannotFinishGameWithoutPlacingAll");
            return true;
        }
        return false;
    }

    /// <summary>The table's own refusal of a last card discarded by a side without a buraco; true when refused (the reason shown).</summary>
    protected virtual bool RefusesLastCardWithoutBuraco(int seat, bool lastCard) => false;

    /// <summary>Under Makart a one-card hand cannot take a one-card pile; true when refused (the reason shown).</summary>
    private bool MakartRefusesTake(int seat)
    {
        if (!IsMakart || playerHands[seat].cards.Count != 1 || playerHands[TableModel.DiscardPile].cards.Count != 1) return false;
        if (seat == 0) table.Events.PopUp("txtCannotTakeSingleCardWithSingleHand");
        return true;
    }

    /// <summary>The Qatari rule on a one-card pile taken with a one-card hand; true when refused (the reason shown).</summary>
    private bool QatariRefusesTakeOfOneCard(int seat)
    {
        var pile = playerHands[TableModel.DiscardPile].cards;
        var hand = playerHands[seat];
        if (pile.Count != 1 || hand.cards.Count != 1) return false;
        var side = runSides[seat % 2];
        int potCards = playerHands[TableModel.Pots].cards.Count;
        bool allowed = PileTakeRule.IsTakeAllowed(side, runSides[1 - seat % 2], pile[0], hand.cards[0], potCards, IsDirect, IsMakart,
            list => Host.CheckIfRun(seat, list).Count > 0);
        if (allowed) return false;
        if (seat == 0) table.Events.RulePopUp(OneCardTakeRefusalKey(side.potTaken && potCards > 0));
        return true;
    }

    /// <summary>The text key that explains a refused take of a one-card pile; <paramref name="ownPotTaken"/> when the side holds its pot and pots are left.</summary>
    protected virtual string OneCardTakeRefusalKey(bool ownPotTaken) => "popupGQatariRuleCanNotTake1CardInTheDiscardPile";

    /// <summary>The draw that empties the pile turns the next pot into the draw pile.</summary>
    private void RefillAfterDraw()
    {
        if (gameStarts || cardDeck.Count > 0 || playerHands[TableModel.Pots].cards.Count == 0) return;
        playerHands[TableModel.DrawPileHolder].DeleteCards();
        GiveNewSetOfCards(TableModel.DrawPileHolder);
    }
}
