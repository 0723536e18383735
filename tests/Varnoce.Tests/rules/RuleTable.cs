namespace Varnoce.Tests.rules;

public enum TableKind
{
    Offline,
    Online,
}

/// <summary>
/// One rule case on either table: the same operations whichever table runs them, so a case is a
/// theory row with the table kind as its parameter. Cards are written as in <see cref="Cards"/>.
/// </summary>
public abstract class RuleTable
{
    public static TableKind[] Kinds => [TableKind.Offline, TableKind.Online];

    /// <summary>The theory rows of a case on both tables.</summary>
    public static TheoryData<TableKind> BothTables => new(Kinds);

    public static RuleTable Of(Tables t, TableKind kind, int ruleCode) =>
        kind == TableKind.Online ? new OnlineTable(t.Online(ruleCode)) : new OfflineTable(t.Offline(ruleCode));

    public abstract bool Online { get; }

    /// <summary>What the rules announced at this table since it was made or last cleared.</summary>
    public abstract RecordingEvents Events { get; }

    public abstract bool Direct { set; }
    public abstract bool Makart { set; }
    /// <summary>The card taken alone from the discard pile ("" none).</summary>
    public abstract string LastTaken { set; }

    public abstract int Turn { get; set; }
    public abstract bool CardDrawn { get; set; }
    public abstract bool RoundOver { get; }
    public abstract int Players { set; }
    public abstract int GotPot { get; set; }
    public abstract bool AddingCards { get; }

    public abstract void Deal(int container, string cards);
    /// <summary>Cards of one kind into the pots (container 9).</summary>
    public void FillPots(int count) => Deal(TableModel.Pots, string.Join(" ", Enumerable.Repeat("6D", count)));
    public abstract void Select(int container, string cards);
    public abstract List<int> Positions(int container, string cards);
    public abstract string Hand(int container);
    public abstract IReadOnlyList<TableCard> Cards(int container);
    public abstract int LastCardGoesTo(int seat);

    /// <summary>Lays a meld, written highest card first, on a side.</summary>
    public abstract void Lay(int side, string cards);
    public abstract List<string> Melds(int side);
    public abstract void SetPotTaken(int side, bool taken);
    public abstract void SetNumberRun(int side, int number);
    public abstract int Score(int side);
    /// <summary>The side must still open with 75 points (the Qatari 1000-point rule).</summary>
    public abstract void SetLocked(int side, bool locked);
    public abstract bool Locked(int side);
    /// <summary>The return-melds control of the opening.</summary>
    public abstract Engine.GameObject? ReturnRuns { set; }

    public abstract int NewRun(bool leftSide, List<int> positions, int seat, bool fromSender = false);
    public abstract int AddToRun(int side, int runId, int seat, bool fromSender = false);
    public abstract void OnGarbage(int seat, bool fromSender = false);
    /// <summary>A draw for the container; online the draw is carried out as it comes back.</summary>
    public abstract void Draw(int container);
    /// <summary>A draw the table makes itself, as its round's routines do.</summary>
    public abstract void DrawAtTable(int container);
    public abstract void SelectWorstCard(int seat);
    /// <summary>The table's check of an addition decided there.</summary>
    public abstract int CheckAddition(TableMove move);
    /// <summary>The table's laying of an addition, the same whoever decided it.</summary>
    public abstract int ApplyAddition(TableMove move);
    /// <summary>The table's check of a new meld decided there.</summary>
    public abstract int CheckNewMeld(TableMove move);
    /// <summary>The table's laying of a new meld, the same whoever decided it.</summary>
    public abstract int ApplyNewMeld(TableMove move);
    /// <summary>The table's check of a discard decided there.</summary>
    public abstract int CheckDiscard(TableMove move);
    /// <summary>The table's carrying out of a discard, the same whoever decided it.</summary>
    public abstract int ApplyDiscard(TableMove move);
    /// <summary>The table's check of a take of the discard pile decided there.</summary>
    public abstract int CheckTake(TableMove move);
    /// <summary>The table's carrying out of a take of the discard pile, the same whoever decided it.</summary>
    public abstract int ApplyTake(TableMove move);
    /// <summary>The table's check of a draw decided there.</summary>
    public abstract int CheckDraw(TableMove move);
    /// <summary>The table's carrying out of a draw, the same whoever decided it.</summary>
    public abstract int ApplyDraw(TableMove move);
    /// <summary>The draw pile, top card first.</summary>
    public abstract string Deck { get; set; }
    /// <summary>The round is starting (the first-player draw and the deal).</summary>
    public abstract bool Starting { set; }
    /// <summary>The card the first-player slot of a seat is dealt; only the online table is dealt them, the offline one draws any card of the pile.</summary>
    public abstract void DealFirstPlayerCard(int slot, string card);
    /// <summary>What the seat's emptied hand leads to now.</summary>
    public abstract PotStep CheckPot(int seat);
    /// <summary>Starts the carrying out of the seat's emptied hand.</summary>
    public abstract void ApplyPot(int seat, bool lastCardOnGarbage = false);
    /// <summary>The side's pot mark: taken, and by which seat.</summary>
    public abstract (bool Taken, int By) PotMark(int side);
    /// <summary>Starts the table's pot routine for the seat.</summary>
    public abstract void EmptiedHand(int seat, bool lastCardOnGarbage = false, bool force = false);

    private abstract class On<TCard, THand, TSide> : RuleTable
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        protected readonly TableState<TCard, THand, TSide> T;
        private readonly RecordingEvents _events;

        protected On(TableState<TCard, THand, TSide> table)
        {
            T = table;
            _events = Tables.Record(table);
        }

        public override RecordingEvents Events => _events;
        public override int Turn { get => T.whichPlayerTurn; set => T.whichPlayerTurn = value; }
        public override bool CardDrawn { get => T.cardDrawn; set => T.cardDrawn = value; }
        public override bool RoundOver => T.roundOver;
        public override int Players { set => T.currentNumberOfPlayers = value; }
        public override int GotPot { get => T.gotPot; set => T.gotPot = value; }
        public override bool AddingCards => T.addingCards;
        public override void Deal(int container, string cards) => MeldFixtures.Deal(T, container, cards);
        public override void Select(int container, string cards) => MeldFixtures.Select(T.playerHands[container], cards);
        public override List<int> Positions(int container, string cards) => MeldFixtures.Positions(T.playerHands[container], cards);
        public override string Hand(int container) => MeldFixtures.Names(T.playerHands[container].cards);
        public override IReadOnlyList<TableCard> Cards(int container) => T.playerHands[container].cards;
        public override int LastCardGoesTo(int seat) => T.playerHands[seat]._LastCardGoesToRunId;
        public override List<string> Melds(int side) => T.runSides[side].runs.Select(r => MeldFixtures.Names(r)).ToList();
        public override void SetPotTaken(int side, bool taken) => T.runSides[side].potTaken = taken;
        public override void SetNumberRun(int side, int number) => T.runSides[side].numberRuns.Add(number);
        public override int Score(int side) => T.runSides[side].score;
        public override string Deck
        {
            get => Varnoce.Tests.rules.Cards.Names(T.cardDeck);
            set => T.cardDeck.CopyFrom(Varnoce.Tests.rules.Cards.List(value));
        }
        public override bool Starting { set => T.gameStarts = value; }
        public override (bool Taken, int By) PotMark(int side) => (T.runSides[side].potTaken, T.runSides[side]._potTakenBy);
    }

    private sealed class OfflineTable(Game_SP table) : On<Card_SP, PlayerHand_SP, RunSide_SP>(table)
    {
        public override bool Online => false;
        public override bool Direct { set => Game_SP.IsDirect = value; }
        public override bool Makart { set => Game_SP.IsMakart = value; }
        public override string LastTaken { set => Game_SP._gameManager!._lastCardFromDiscardPile = value == "" ? new CardInfo(int.MinValue, int.MinValue, int.MinValue) : Varnoce.Tests.rules.Cards.Parse(value); }
        public override void Lay(int side, string cards) => MeldFixtures.Lay(table, side, cards);
        public override void SetLocked(int side, bool locked) => table.runSides[side]._RSManager!.Locked = locked;
        public override bool Locked(int side) => table.runSides[side]._RSManager!.Locked;
        public override Engine.GameObject? ReturnRuns { set => Game_SP._Go_ReturnRunsToHand = value; }
        public override int NewRun(bool leftSide, List<int> positions, int seat, bool fromSender = false) => table.NewRun(leftSide, positions, seat, true, fromSender);
        public override int AddToRun(int side, int runId, int seat, bool fromSender = false) => table.runSides[side].AddToRun(runId, fromSender, seat);
        public override void OnGarbage(int seat, bool fromSender = false) => table.OnGarbage(seat, fromSender);
        public override void Draw(int container) => table.GivePlayerCard(container, true);
        public override void DrawAtTable(int container) => table.GivePlayerCard(container);
        public override void SelectWorstCard(int seat) => table.playerHands[seat]._PHManager!.SelectWorstCard();
        public override int CheckAddition(TableMove move) => MeldSideRules.Check(table.Host, move);
        public override int ApplyAddition(TableMove move) => MeldSideRules.Apply(table.Host, move);
        public override int CheckNewMeld(TableMove move) => NewMeldRules.Check(table.Host, move);
        public override int ApplyNewMeld(TableMove move) => NewMeldRules.Apply(table.Host, move);
        public override int CheckDiscard(TableMove move) => Game_SP._gameManager!.CheckDiscard(move);
        public override int ApplyDiscard(TableMove move) => Game_SP._gameManager!.ApplyDiscard(move);
        public override int CheckTake(TableMove move) => Game_SP._gameManager!.CheckTake(move);
        public override int ApplyTake(TableMove move) => Game_SP._gameManager!.ApplyTake(move);
        public override int CheckDraw(TableMove move) => Game_SP._gameManager!.CheckDraw(move);
        public override int ApplyDraw(TableMove move) => Game_SP._gameManager!.ApplyDraw(move);
        public override void DealFirstPlayerCard(int slot, string card) { }
        public override PotStep CheckPot(int seat) => PotRules.Check(table.Host, seat);
        public override void ApplyPot(int seat, bool lastCardOnGarbage = false) => table.StartCoroutine(PotRules.Apply(table.Host, seat, lastCardOnGarbage));
        public override void EmptiedHand(int seat, bool lastCardOnGarbage = false, bool force = false) =>
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, lastCardOnGarbage, force));
    }

    private sealed class OnlineTable(Game table) : On<Card, PlayerHand, RunSide>(table)
    {
        public override bool Online => true;
        public override bool Direct { set => Game.IsDirect = value; }
        public override bool Makart { set => Game.IsMakart = value; }
        public override string LastTaken { set => Game._gameManager!._lastCardFromDiscardPile = value == "" ? new CardInfo(-1, -1, -1) : Varnoce.Tests.rules.Cards.Parse(value); }
        public override void Lay(int side, string cards) => MeldFixtures.Lay(table, side, cards);
        public override void SetLocked(int side, bool locked) => table.runSides[side]._RoundStartedWith1K = locked;
        public override bool Locked(int side) => table.runSides[side]._RoundStartedWith1K;
        public override Engine.GameObject? ReturnRuns { set => Game._Go_ReturnRunsToHand = value; }
        public override int NewRun(bool leftSide, List<int> positions, int seat, bool fromSender = false) => table.NewRun(leftSide, positions, seat, true, fromSender);
        public override int AddToRun(int side, int runId, int seat, bool fromSender = false) => table.runSides[side].AddToRun(runId, fromSender, seat);
        public override void OnGarbage(int seat, bool fromSender = false) => table.OnGarbage(seat, fromSender);
        public override void Draw(int container) => table.GivePlayerCard(container, true, true);
        public override void DrawAtTable(int container) => table.GivePlayerCard(container);
        public override void SelectWorstCard(int seat) => table.playerHands[seat]._PHManager!.SelectWorstCard();
        public override int CheckAddition(TableMove move) => MeldSideRules.Check(table.Host, move);
        public override int ApplyAddition(TableMove move) => MeldSideRules.Apply(table.Host, move);
        public override int CheckNewMeld(TableMove move) => NewMeldRules.Check(table.Host, move);
        public override int ApplyNewMeld(TableMove move) => NewMeldRules.Apply(table.Host, move);
        public override int CheckDiscard(TableMove move) => Game._gameManager!.CheckDiscard(move);
        public override int ApplyDiscard(TableMove move) => Game._gameManager!.ApplyDiscard(move);
        public override int CheckTake(TableMove move) => Game._gameManager!.CheckTake(move);
        public override int ApplyTake(TableMove move) => Game._gameManager!.ApplyTake(move);
        public override int CheckDraw(TableMove move) => Game._gameManager!.CheckDraw(move);
        public override int ApplyDraw(TableMove move) => Game._gameManager!.ApplyDraw(move);
        public override void DealFirstPlayerCard(int slot, string card) => table.FWPF_PlayersCards[slot] = [Varnoce.Tests.rules.Cards.Parse(card)];
        public override PotStep CheckPot(int seat) => PotRules.Check(table.Host, seat);
        public override void ApplyPot(int seat, bool lastCardOnGarbage = false) => table.StartCoroutine(PotRules.Apply(table.Host, seat, lastCardOnGarbage));
        public override void EmptiedHand(int seat, bool lastCardOnGarbage = false, bool force = false) =>
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, lastCardOnGarbage, force));
    }
}
