using System.Collections;
using Engine;
using Varnoce.CommonClasses;

namespace Varnoce.SinglePlayer;

/// <summary>
/// The offline table's rule-variant game manager: every rule decision of the table, over a
/// narrow facade of the table's state. One lives on the table's object per rule variant.
/// </summary>
public abstract class GameMngr : GameMngrBase<Game_SP, Card_SP, PlayerHand_SP, RunSide_SP>
{
    /// <summary>Starts at the smallest integer in every field, which matches no card.</summary>
    protected GameMngr() : base(new CardInfo(int.MinValue, int.MinValue, int.MinValue)) { }

    protected override int CardScore(Card_SP card) => Game_SP.GetCardScore(card);

    protected override TableHost<Card_SP> Host => table.Host;

    // ---- slots, in their order (those the card rules answer are in the base) ----
    public void givePlayerCard(ref int in_playerId, ref bool in_onCardDeckClick) => DrawCard(in_playerId, in_onCardDeckClick);
    public abstract void StartAI();
    public abstract void StopAI();
    /// <summary>A tap on the discard pile; <paramref name="in_fromSender"/>: the seat's time is up and its discard is forced.</summary>
    public void OnGarbage(ref int in_plaId, bool in_fromSender) => Garbage(in_plaId, forced: in_fromSender);
    /// <summary>Shows the draw pile's top card in its holder once a seat is out with nothing left to take; only the Qatari rules do.</summary>
    public virtual void ShowTopDeckCardOnPlayer10(ref int in_playerId) { }

    // ---- facade over the table ----
    public float _w8BetweenPlays => Game_SP._w8BetweenPlays;
    public List<CardInfo> learnHowToPlayCards => table.learnHowToPlayCards;
    public bool learnHowToPlay => table.learnHowToPlay;
    public override bool IsMakart => Game_SP.IsMakart;
    public override bool IsDirect => Game_SP.IsDirect;
    public bool observer => table.observer;
    public bool botEnabled => table.botEnabled;
    public float spawnTime => Game_SP._SpawnTime;
    public int NPCTurn_MaxCount => table.NPCTurn_MaxCount;

    // ---- shared operations ----
    public void DeactivateBot(bool in_forceDeactivate) => table.DeactivateBot(in_forceDeactivate);

    protected override void GiveNewSetOfCards(int container) => table.GiveNewSetOfCards(container);

    /// <summary>Books the round on both sides and returns their rows of the score table.</summary>
    protected override int[][] ScoreRound()
    {
        var sides = runSides;
        for (int s = 0; s < 2; s++)
            if (IsOutrightWinner(sides[s])) return RoundScoring.OutrightWin(sides, s, table.pointsToWin);

        var takenBy = new[] { sides[0]._potTakenBy, sides[1]._potTakenBy };
        var rows = new int[2][];
        for (int s = 0; s < 2; s++)
        {
            var side = sides[s];
            int paid = CalculatePaidCards(s) + CalculatePaidCards(s + 2);
            // The remainder of -1 is -1, so a side whose pot nobody took is penalised.
            int pot = Rules.PotPenalty(s, side._potTakenBy % 2 == s, takenBy, seat => seat % 2);
            rows[s] = RoundScoring.ScoreSide(Rules, side, paid, pot, matchAlreadyBooked: table.wasOffline);
        }
        return rows;
    }

    /// <summary>A side that has won the game outright; only the Qatari buraco of 2s does that offline.</summary>
    protected virtual bool IsOutrightWinner(RunSide_SP side) => false;

    // ---- drawing, discarding and taking the discard pile ----

    /// <summary>
    /// A draw into the container is a seat's move: the seat in turn draws once the round has started
    /// (the deck tap marks the draw as made just before it), or a first-player slot draws while it starts.
    /// The deal's cards (hands, discard pile, pots, the pile's holder) are not.
    /// </summary>
    protected override bool IsSeatsDraw(int container)
    {
        if (roundOver || !IsDrawContainer(container)) return false;
        int slot = FirstPlayerSlot(container);
        return slot >= 0 ? gameStarts && slot < currentNumberOfPlayers : !gameStarts && container == whichPlayerTurn;
    }

    /// <summary>Offline the move is carried out at once; its card is picked as it is.</summary>
    protected override void SubmitDraw(int container) => Host.Moves.Carry(new TableMove(TableMoveKind.TakeFromDeck, container, isNPCInTurn));

    /// <summary>A first-player slot's card is any card of the pile, and stays in it.</summary>
    protected override bool LeftToChance(int container) => FirstPlayerSlot(container) >= 0;

    /// <summary>
    /// The table picks the card: a first-player slot any card of the pile (by chance where the move
    /// names none), any other draw the top; in the tutorial the script's next card comes instead.
    /// </summary>
    protected override DrawPick? PickDraw(int container, CardInfo? named)
    {
        var pile = cardDeck;
        if (pile.Count == 0) return null;
        bool slot = FirstPlayerSlot(container) >= 0;
        int source;
        if (named is not { } card) source = slot ? App.Random.Range(0, pile.Count) : 0;
        else if (slot) source = pile.FindIndex(c => c.Equals_WDeckId(card));
        else source = Next(0).Equals_WDeckId(card) ? 0 : -1;
        return source < 0 ? null : new DrawPick(Next(source), source);
    }

    /// <summary>The card a draw from the pile's position brings: in the tutorial the script's next one, while the script lasts.</summary>
    private CardInfo Next(int source)
    {
        var scripted = table.learnHowToPlayCards;
        return learnHowToPlay && scripted.Count > 0 ? scripted[0] : cardDeck[source];
    }

    protected override bool DrawsFromScript => learnHowToPlay;

    protected override void ScriptedCardUsed()
    {
        // A used-up script falls back to the pile's own card.
        var scripted = table.learnHowToPlayCards;
        if (scripted.Count > 0) scripted.RemoveAt(0);
    }

    /// <summary>A tap on the discard pile: the discard after a draw, the take of the pile before one.</summary>
    protected void Garbage(int seat, bool forced)
    {
        if (roundOver) return;
        if (seat != whichPlayerTurn || gameStarts)
        {
            TellNotYetTurn(seat);
            EndCall();
            return;
        }
        if (!cardDrawn)
        {
            if (TakePile(seat)) EndCall();
            return;
        }
        int index = ChosenDiscard(seat);
        if (index >= 0 && !RefuseDiscard(seat, index, forced))
            Host.Moves.Carry(new TableMove(TableMoveKind.DiscardCard, seat, isNPCInTurn) { Card = playerHands[seat].cards[index].ToCardInfo(), Forced = forced });
        EndCall();
    }

    protected override void CheckSelectedAsMeld() => playerHands[0].CheckIfSelectedAreRun(true);

    /// <summary>Offline the table says so whichever seat it is.</summary>
    protected override void TellNotYetTurn(int seat) => table.Events.PopUp("popupGnotyetturn");


    private void EndCall() => playerHands[Game_SP.DiscardPile].forceSend = false;

    /// <summary>A discard of seat 2 in a four-player game shows a pot seat 0 took face down.</summary>
    protected override void BeforeDiscard(int seat)
    {
        var own = playerHands[0];
        if (currentNumberOfPlayers == 4 && seat == 2 && own.cards.Count > 0 && own.cards[0]._forceHide) own.ShowAllCards(false);
    }

    /// <summary>The next seat starts: the computer (in the tutorial its script), the bot or the automatic play of the own seat; the round's end after them.</summary>
    protected override void NextSeatStarts(bool byDrawPile)
    {
        var t = table;
        var own = playerHands[0];
        int next = t.whichPlayerTurn;
        if (next > 0)
        {
            if (learnHowToPlay)
            {
                if (next == 1 && (t.learnHowToPlayTextId <= 7 || t.learnHowToPlayTextId >= 13)) t.StartCoroutine(t.StartHowToPlay(1));
                else t.StartCoroutine(t.LearnToPlayNPCAIStart());
            }
            else if (!t.roundOver) t.AIStart();
        }
        if (byDrawPile) t.Events.RoundEnding(MeldSideRules.RoundEndSeconds, true);
        if (botEnabled && next == 0 && !t.roundOver) t.StartCoroutine(own.Bot(0));
        if (Game_SP._AutoPlay && next == 0 && !t.roundOver && !t.gameOver) t.AIStart();
    }

    /// <summary>
    /// Checks a take of the discard pile decided at this table: 0 when it may go; 1 when the rules
    /// refuse it (the reason shown); 2 when it is not the seat's take now (not its turn, already
    /// drawn, or the round over).
    /// </summary>
    public int CheckTake(TableMove move)
    {
        if (roundOver || cardDrawn) return 2;
        if (move.Seat != whichPlayerTurn || gameStarts)
        {
            TellNotYetTurn(move.Seat);
            return 2;
        }
        return TakeRefused(move.Seat) ? 1 : 0;
    }

    /// <summary>A take of an empty pile moves nothing (4).</summary>
    protected override int RefusesAppliedTake(int seat) => playerHands[Game_SP.DiscardPile].cards.Count == 0 ? 4 : 0;

    private bool TakePile(int seat)
    {
        if (TakeRefused(seat)) return false;
        Host.Moves.Carry(new TableMove(TableMoveKind.TakeDiscardPile, seat, isNPCInTurn));
        return true;
    }

    /// <summary>The checks before the pile is taken; true when refused (the reason shown).</summary>
    private bool TakeRefused(int seat)
    {
        var t = table;
        if (RefuseTakeByOption(seat)) return true;
        if (learnHowToPlay && t.learnHowToPlayTextId <= 10 && whichPlayerTurn == 0)
        {
            t.Events.PopUp("txtPressDeckInstead");
            return true;
        }
        if (RefuseTakeOfOneCard(seat)) return true;
        if (playerHands[Game_SP.DiscardPile].cards.Count == 0)
        {
            t.Events.PopUp("txtNoCardsGarbage");
            return true;
        }
        return false;
    }

    /// <summary>The tutorial's next step follows the own take.</summary>
    protected override void AfterTake(int seat)
    {
        if (learnHowToPlay && whichPlayerTurn == 0) table.StartCoroutine(table.StartHowToPlay(1));
    }
}
