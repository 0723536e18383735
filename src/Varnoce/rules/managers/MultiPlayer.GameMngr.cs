using System.Collections;
using Engine;
using Varnoce.CommonClasses;

namespace Varnoce.MultiPlayer;

/// <summary>
/// The online table's rule-variant game manager: every rule decision of the table, over a
/// narrow facade of the table's state. One lives on the table's object per rule variant.
/// </summary>
public abstract class GameMngr : GameMngrBase<Game, Card, PlayerHand, RunSide>
{
    public bool _isTakingFromGarbage;

    /// <summary>Shown when a move cannot go while the clients still deal.</summary>
    private const string PlayersDealingKey = "txtPlayersDealing";

    protected GameMngr() : base(new CardInfo(-1, -1, -1)) { }

    protected override int CardScore(Card card) => Game.GetCardScore(card);

    protected override TableHost<Card> Host => table.Host;

    // ---- slots, in their order (those the card rules answer are in the base) ----
    public List<int> GetRoundScoreFromGameData(Dictionary<string, string> in_GameData) => ScoreFromGameData(in_GameData);
    public virtual int GetCardScore(ref CardInfo in_card) => Rules.CardScore(in_card.color, in_card.number);
    public void givePlayerCard(ref int in_playerId, ref bool in_onCardDeckClick, ref bool in_fromSender) =>
        DrawCard(in_playerId, in_onCardDeckClick, asMove: !in_fromSender);
    /// <summary>Stops this manager's computer run and starts a new one for the seat in turn.</summary>
    public void StartAI()
    {
        StopAI();
        StartCoroutine(playAsAI(), PlayAsAI);
    }
    /// <summary>Stops this manager's computer run and the automatic turns of the seats' hands.</summary>
    public void StopAI()
    {
        StopCoroutine(PlayAsAI);
        var hands = playerHands;
        for (int seat = 0; seat < 4 && seat < hands.Count; seat++) hands[seat]._PHManager?.StopAI();
    }
    /// <summary>One run of the computer's turn for the seat in turn.</summary>
    public IEnumerator playAsAI() => Computer.PlayAsAIOnline(new OnlineComputerTable(table));
    /// <summary>A tap on the discard pile decided here, or (<paramref name="in_fromSender"/>) carried out as its echo is.</summary>
    public bool OnGarbage(ref int in_playerId, bool in_fromSender) => in_fromSender ? CarryOutTap(in_playerId) : Garbage(in_playerId);
    /// <summary>A received instant win scores the round anew: the board shows the win, not the rows read before it.</summary>
    public void OnInstantWin() => ForgetRoundRows();
    public abstract bool CheckIfWillTakePotIfEmptyHanded(ref int in_playerId);
    public abstract bool CheckIfGameWillEndIfEmptyHanded(ref int in_playerId);
    public void ShowTopDeckCardOnPlayer10() => ShowTopDeckCard();

    public const string PlayAsAI = "playAsAI";

    /// <summary>The variant's computer player, the same one the offline table uses.</summary>
    protected abstract ComputerPlayer<Card> Computer { get; }

    // ---- facade over the table ----
    public bool _IsTakingFromGarbage => _isTakingFromGarbage;
    public float _w8BetweenPlays => Game._w8BetweenPlays;
    public int addingCardsTo { get => table.addingCardsTo; set => table.addingCardsTo = value; }
    public List<Card> cardsToAdd { get => table.cardsToAdd; set => table.cardsToAdd = value; }
    public override bool IsMakart => Game.IsMakart;
    public override bool IsDirect => Game.IsDirect;
    public float spawnTime => Game._SpawnTime;
    public int NPCTurn_MaxCount => Game.NPCTurn_MaxCount;

    // ---- shared operations ----
    public void DeactivateBot(bool in_forceDeactivate) => table.DeactivateBot(in_forceDeactivate);

    protected override void GiveNewSetOfCards(int container) => table.GiveNewSetOfCards(container);

    /// <summary>The top card of the draw pile, shown once in the draw pile's holder at a round's end.</summary>
    protected void ShowTopDeckCard()
    {
        if (playerHands[Game.DrawPileHolder].cards.Count > 0 || cardDeck.Count == 0) return;
        var top = cardDeck[0];
        NewCard(top.color, top.number, top.deckId, Game.DrawPileHolder, false);
        playerHands[Game.DrawPileHolder].NewCardPositions();
    }

    /// <summary>Books the round on both sides and returns their rows of the score table.</summary>
    protected override int[][] ScoreRound()
    {
        var sides = runSides;
        for (int s = 0; s < 2; s++)
            if (sides[s]._InstantWin) return RoundScoring.OutrightWin(sides, s, table.pointsToWin);

        var takenBy = new[] { sides[0]._potTakenBy, sides[1]._potTakenBy };
        var rows = new int[2][];
        for (int s = 0; s < 2; s++)
        {
            var side = sides[s];
            for (int m = 0; m < side.runs.Count; m++) side.CalculatePoints(m, false);
            int paid = CalculatePaidCards(s) + CalculatePaidCards(s + 2);
            int pot = Rules.PotPenalty(s, side.potTaken, takenBy, seat => seat % 2);
            rows[s] = RoundScoring.ScoreSide(Rules, side, paid, pot, matchAlreadyBooked: false);
        }
        return rows;
    }

    /// <summary>
    /// The two teams' totals if the round ended with these room-property values. Under the Qatari
    /// rules the pot penalty follows who took each pot ("PTTB0", "PTTB1": the chair, -1 none), the
    /// same rule as the score table; without those keys only the pot marks "PTT0", "PTT1" are known.
    /// </summary>
    protected List<int> ScoreFromGameData(Dictionary<string, string> data) => RoomScore.Totals(Rules, table.pointsToWin, data);

    // ---- drawing, discarding and taking the discard pile ----

    /// <summary>A pot seat 0 took by discarding stays face down in a four-player game until seat 3 or 0 plays.</summary>
    private void RevealLocalPot()
    {
        var own = playerHands[0];
        if (!Game.IsSpectator && currentNumberOfPlayers == 4 && own.cards.Count > 0 && own.cards[0]._forceHide) own.ShowAllCards(false);
    }

    /// <summary>A draw of seat 3 or 0 shows a pot seat 0 took face down.</summary>
    protected override void BeforeDraw(int container)
    {
        if (container == 3 || container == 0) RevealLocalPot();
    }

    /// <summary>
    /// A seat's own draw once the hands are dealt is a move: only sent, the card moves when the room's
    /// echo comes back. A first-player slot's draw is a move the room has dealt with the round's deal:
    /// it is carried out as it comes.
    /// </summary>
    protected override bool IsSeatsDraw(int container) => FirstPlayerSlot(container) >= 0 || (!table.isGiveCardsToAllPlayers && container <= 3);

    protected override void SubmitDraw(int container)
    {
        if (FirstPlayerSlot(container) >= 0) ApplyDraw(new TableMove(TableMoveKind.TakeFromDeck, container, false));
        else if (table.AllFinishedDealing) Host.Moves.Submit(new TableMove(TableMoveKind.TakeFromDeck, container, isNPCInTurn) { Card = cardDeck[0] });
        else table.Events.ErrorMessage(PlayersDealingKey);
    }

    /// <summary>
    /// The room has dealt the card: the pots' card is the pile's last, a first-player slot's the
    /// card the room dealt to it (none before it has), any other the top of the pile.
    /// </summary>
    protected override DrawPick? PickDraw(int container, CardInfo? named)
    {
        var pile = cardDeck;
        if (pile.Count == 0) return null;
        DrawPick pick;
        if (container == Game.Pots) pick = new(pile[^1], pile.Count - 1);
        else if (FirstPlayerSlot(container) is var slot && slot >= 0)
        {
            var dealt = table.FWPF_PlayersCards[slot];
            if (dealt.Count == 0) return null;
            pick = new(dealt[0], -1);
        }
        else pick = new(pile[0], 0);
        return named is not { } card || card.Equals_WDeckId(pick.Card) ? pick : null;
    }

    /// <summary>A seat's draw also waits for every client to have dealt.</summary>
    protected override int CheckDrawTime(TableMove move)
    {
        int code = base.CheckDrawTime(move);
        if (code != 0 || FirstPlayerSlot(move.Seat) >= 0) return code;
        if (!table.AllFinishedDealing)
        {
            table.Events.ErrorMessage(PlayersDealingKey);
            return 2;
        }
        return 0;
    }

    /// <summary>
    /// A tap on the discard pile: the discard after a draw, the take of the pile before one. A move
    /// decided here is checked and sent; it is carried out when the room's echo comes back. False
    /// when the round is over or a take was refused by a rule.
    /// </summary>
    protected bool Garbage(int seat)
    {
        if (!TapInTurn(seat, out bool answer)) return answer;
        if (!cardDrawn) return TakePile(seat);
        int index = ChosenDiscard(seat);
        if (index >= 0 && !RefuseDiscard(seat, index, false))
            Host.Moves.Submit(new TableMove(TableMoveKind.DiscardCard, seat, isNPCInTurn) { Card = playerHands[seat].cards[index].ToCardInfo() });
        EndCall();
        return true;
    }

    /// <summary>A tap on the discard pile carried out at once, as its echo is: the seat's chosen discard, or the take before a draw.</summary>
    private bool CarryOutTap(int seat)
    {
        if (!TapInTurn(seat, out bool answer)) return answer;
        if (!cardDrawn) return ApplyTake(new TableMove(TableMoveKind.TakeDiscardPile, seat, isNPCInTurn)) == 0;
        int index = ChosenDiscard(seat);
        if (index >= 0) CarryOutDiscard(seat, index, false);
        EndCall();
        return true;
    }

    /// <summary>A tap goes on only in the seat's turn once the round has started; otherwise the answer (false once the round is over) is given here.</summary>
    private bool TapInTurn(int seat, out bool answer)
    {
        answer = !roundOver;
        if (roundOver) return false;
        if (seat == whichPlayerTurn && !gameStarts) return true;
        TellNotYetTurn(seat);
        EndCall();
        return false;
    }

    protected override void CheckSelectedAsMeld() => playerHands[0].CheckIfSelectedAreRun(true);

    /// <summary>Online only the player of this client is told.</summary>
    protected override void TellNotYetTurn(int seat)
    {
        if (seat == 0) table.Events.PopUp("popupGnotyetturn");
    }

    /// <summary>An echoed move is dropped once the round is over, and while the table still deals (seat 0 told it is not its turn yet).</summary>
    protected override bool AppliesNow(int seat)
    {
        if (roundOver) return false;
        if (!gameStarts) return true;
        TellNotYetTurn(seat);
        EndCall();
        return false;
    }

    /// <summary>What the variant does at the end of a call that did not stop on a refused take.</summary>
    protected virtual void EndCall() { }

    /// <summary>A discard of seat 0, 2 or 3 shows a pot seat 0 took face down.</summary>
    protected override void BeforeDiscard(int seat)
    {
        if (seat == 0 || seat == 2 || seat == 3) RevealLocalPot();
    }

    /// <summary>A discard comes as the room's echo: the computer seat does not pause after a pot it brings.</summary>
    protected override bool PausesAfterDiscardPot(bool forced) => false;

    /// <summary>The round's end shows at once; under the automatic play the own seat plays on by itself.</summary>
    protected override void NextSeatStarts(bool byDrawPile)
    {
        var t = table;
        if (byDrawPile) t.Events.RoundEnding(MeldSideRules.RoundEndSeconds, true);
        if (Game._AutoPlay && t.whichPlayerTurn == 0 && !t.roundOver && !t.gameOver) t.AIStart();
    }

    /// <summary>The table's state is saved after every discard.</summary>
    protected override void Discarded(int seat) => table.SaveGameInfo();

    /// <summary>
    /// Checks a take of the discard pile decided at this table: 0 when it may go; 1 when the rules
    /// refuse it (the reason shown); 2 when it is not the seat's take now (not its turn, already
    /// drawn, the round over, or the seats still dealing).
    /// </summary>
    public int CheckTake(TableMove move)
    {
        int seat = move.Seat;
        if (roundOver || cardDrawn) return 2;
        if (seat != whichPlayerTurn || gameStarts)
        {
            TellNotYetTurn(seat);
            return 2;
        }
        if (RefuseTakeByOption(seat) || RefuseTakeOfOneCard(seat)) return 1;
        if (playerHands[Game.DiscardPile].cards.Count == 0)
        {
            table.Events.PopUp("txtNoCardsGarbage");
            return 1;
        }
        if (!table.AllFinishedDealing)
        {
            table.Events.ErrorMessage(PlayersDealingKey);
            return 2;
        }
        return 0;
    }

    /// <summary>An option of the table may still refuse an echoed take (1); a take of seat 3 or 0 shows a pot seat 0 took face down.</summary>
    protected override int RefusesAppliedTake(int seat)
    {
        if (seat == 3 || seat == 0) RevealLocalPot();
        return RefuseTakeByOption(seat) ? 1 : 0;
    }

    protected override void MoveApplied() => EndCall();

    /// <summary>A take decided here: checked and sent (the reason shown where refused); false when a rule refuses it.</summary>
    private bool TakePile(int seat)
    {
        var t = table;
        if (seat == 3 || seat == 0) RevealLocalPot();
        if (RefuseTakeByOption(seat) || RefuseTakeOfOneCard(seat)) return false;
        if (playerHands[Game.DiscardPile].cards.Count == 0) t.Events.PopUp("txtNoCardsGarbage");
        else if (t.AllFinishedDealing) Host.Moves.Submit(new TableMove(TableMoveKind.TakeDiscardPile, seat, isNPCInTurn));
        else t.Events.ErrorMessage(PlayersDealingKey);
        EndCall();
        return true;
    }

    /// <summary>Under the away popup the computer plays the own seat: its selection is not kept over a draw or a take.</summary>
    protected override bool KeepsSelection(int seat) => seat == 0 && !table.AwayPopupShown;

    /// <summary>The taken cards are marked as coming from the pile while they move, and the hand is laid out anew.</summary>
    protected override void MovePileIntoHand(int seat)
    {
        _isTakingFromGarbage = true;
        MovePileInto(seat);
        _isTakingFromGarbage = false;
        playerHands[seat].NewCardPositions();
    }
}
