/*
 * Plays one computer seat through the online turn of ComputerPlayer against a wrapped offline
 * fake, which holds the hands, the pile, the melds and the flags of the turn. The card and turn
 * members forward to that inner table, so both views change the same state, and moves noted by
 * either land in one list in the order they were made. A test deals, sets the switches, calls
 * Start and RunToEnd, then reads Moves. New melds, the opening obligation, deactivation and
 * restarts are answered here without the inner table's versions.
 */
using System.Collections;
using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// The scripted table of <see cref="FakeComputerTable"/> as an online table: the clock, who plays the
/// seat, the hand's automatic turn and the table's stops are set by the test and recorded; a new
/// meld, when accepted, leaves the hand at once, as the own seat's local copy does.
/// </summary>
public sealed class FakeOnlineComputerTable : IOnlineComputerTable<Card_SP>, MeldPhaseRoutines.IAutoTurnFlags
{
    private readonly App _app;
    private readonly Behaviour _owner;

    public FakeComputerTable Inner { get; }

    public FakeOnlineComputerTable(App app, ComputerPlayer<Card_SP> computer, int seat = 1)
    {
        _app = app;
        Inner = new FakeComputerTable(app, computer, seat);
        // The online routines get an owner of their own, so stopping or looking up "playAsAI" here
        // does not touch a routine of that name on the inner table.
        _owner = new GameObject(app, "FakeOnlineTable").AddComponent<Runner>();
    }

    private sealed class Runner : Behaviour { }

    public Behaviour Owner => _owner;
    public List<FakeComputerTable.Move> Moves => Inner.Moves;
    public IEnumerable<FakeComputerTable.Move> Of(string kind) => Inner.Of(kind);
    public void Deal(int container, string cards) => Inner.Deal(container, cards);
    public void Lay(int side, string cards) => Inner.Lay(side, cards);

    // ---- the shared view ----
    public bool RoundOver { get => Inner.RoundOver; set => Inner.RoundOver = value; }
    public int SeatInTurn { get => Inner.SeatInTurn; set => Inner.SeatInTurn = value; }
    public bool CardDrawn { get => Inner.CardDrawn; set => Inner.CardDrawn = value; }
    public bool IsNPCInTurn { get => Inner.IsNPCInTurn; set => Inner.IsNPCInTurn = value; }
    public int NPCTurn_Count { get => Inner.NPCTurn_Count; set => Inner.NPCTurn_Count = value; }
    public int NPCTurn_MaxCount => Inner.NPCTurn_MaxCount;
    public int Difficulty { get => Inner.Difficulty; set => Inner.Difficulty = value; }
    public bool IsMakart => Inner.IsMakart;
    public int GotPot { get => Inner.GotPot; set => Inner.GotPot = value; }
    public int PotCards { get => Inner.PotCards; set => Inner.PotCards = value; }
    public int DrawPileCount => Inner.DrawPileCount;
    public float W8ForPot => Inner.W8ForPot;
    /// <summary>
    /// Not forwarded: the inner table answers 1.35, so move times expected of an offline turn do
    /// not carry over to this one.
    /// </summary>
    public float W8BetweenPlays => 0.25f;
    public Rand Random => _app.Random;
    public CardContainer<Card_SP> Hand(int seat) => Inner.Hand(seat);
    public IReadOnlyList<Card_SP> DiscardPile => Inner.DiscardPile;
    public MeldSide<Card_SP> Side(int side) => Inner.Side(side);
    /// <summary>
    /// Separate from Inner.Obligation: setting the inner one does not change what OpeningObligation
    /// answers here.
    /// </summary>
    public bool Obligation { get; set; }
    public bool OpeningObligation(int side) => Obligation;
    public List<int> GetCardsWeights(int seat, IReadOnlyList<Card_SP> a, IReadOnlyList<Card_SP> b, bool runs, bool self) => Inner.GetCardsWeights(seat, a, b, runs, self);
    public void SelectWorstCard(int seat) => Inner.SelectWorstCard(seat);
    public List<int> CheckIfRun(int seat, List<Card_SP> cards) => Inner.CheckIfRun(seat, cards);
    public int CardScore(Card_SP card) => Inner.CardScore(card);
    public void GivePlayerCard(int seat) => Inner.GivePlayerCard(seat);
    public void OnGarbage(int seat) => Inner.OnGarbage(seat);
    public int AddToRun(int side, int runId, int seat) => Inner.AddToRun(side, runId, seat);
    public void GiveNewSetOfCardsIfEmptyHand(int seat) => Inner.GiveNewSetOfCardsIfEmptyHand(seat);
    /// <summary>
    /// Only noted: unlike the inner table's version it neither raises Inner.Restarts nor starts a
    /// routine, so a test that wants the next run calls Start itself.
    /// </summary>
    public void RestartNPCTurn() => Inner.Moves.Add(new(_app.Clock.Time, "restart", -1, ""));
    public void DeactivateBot() => Deactivated = true;
    public IEnumerator HandStartAI(int seat) => Inner.HandStartAI(seat);

    /// <summary>Accepted new melds leave the hand at once and go to the seat's side; refused when false.</summary>
    public bool AcceptsNewRuns { get; set; }

    /// <summary>Accepted new melds are only sent: their cards stay in the hand until an echo that never comes here.</summary>
    public bool SendsNewRuns { get; set; }

    /// <summary>
    /// Filled only while SendsNewRuns is on and not cleared, so a card sent twice throws even when
    /// the sends lie in different runs.
    /// </summary>
    private readonly HashSet<Card_SP> _sent = new();

    /// <summary>
    /// Answers 0 for an accepted meld and 1 for a refused one. The cards are not put through the
    /// meld check: the switches alone decide, so a test can have any selection accepted.
    /// </summary>
    public int NewRun(bool leftSide, List<int> positions, int seat)
    {
        var hand = Inner.Hand(seat);
        // Comes before any card is read, as such a position would throw. With five cards in hand 0
        // to 4 pass, while 5 is noted and refused.
        if (positions.Any(p => p < 0 || p >= hand.cards.Count))
        {
            Record("new past the hand", string.Join(" ", positions));
            return 1;
        }
        var cards = positions.Select(p => hand.cards[p]).ToList();
        Inner.Moves.Add(new(_app.Clock.Time, AcceptsNewRuns ? "new" : "refused new", -1, MeldFixtures.Names(cards)));
        if (!AcceptsNewRuns) return 1;
        // Reached only when AcceptsNewRuns is on as well; the caller gets 0 although hand and side
        // are unchanged.
        if (SendsNewRuns)
        {
            // Stops a walk that would send the same cards again and again within one frame.
            if (cards.Any(c => !_sent.Add(c))) throw new InvalidOperationException("sent twice: " + MeldFixtures.Names(cards));
            return 0;
        }
        var side = (MeldSide<Card_SP>)Inner.Side(leftSide ? 0 : 1);
        side.runs.Add(cards);
        side.score += cards.Sum(CardScore);
        // The meld was copied out first and keeps the caller's order: for positions 4, 1 card 4
        // lies first, while the removal is given 1, 4.
        hand.RemoveCards(positions.OrderBy(p => p).ToList());
        return 0;
    }

    // ---- the online view ----
    public bool GameOver { get; set; }
    public float Timer { get; set; } = 30;
    public bool Bot { get; set; } = true;
    public int Pcc { get; set; }
    public bool Controlled { get; set; } = true;
    public bool AddingCards { get; set; }
    public bool[] PotsTaken { get; } = new bool[2];
    public bool Deactivated { get; private set; }
    public bool IsBot(int seat) => Bot;
    public int ControlCount(int seat) => Pcc;
    public bool IsShouldControlPlayer(int seat) => Controlled;
    public void CheckAndControlPlayer() => Record("control check", "");
    /// <summary>
    /// Resets the inner table's turn count and flag through the forwarding properties; the routine
    /// begun by Start is not stopped here.
    /// </summary>
    public void StopTableAI()
    {
        NPCTurn_Count = 0;
        IsNPCInTurn = false;
        Record("table stop", "");
    }
    public bool PotTaken(int side) => PotsTaken[side];
    public void ReturnRunsForOpening() => Record("return melds", "");

    /// <summary>The hand's automatic turn a test scripts; none lays nothing and ends at once.</summary>
    public Func<IEnumerator>? AutoTurn { get; set; }
    public bool IsInAutoTurn { get; set; }
    public bool isPlayedCardsInAutoTurn { get; set; }
    public void StartAutoTurn(int seat)
    {
        Record("auto turn", "");
        if (AutoTurn is { } run) _owner.StartCoroutine(run(), "CO_AutoTurn");
    }
    /// <summary>
    /// Explicit because the settable property already uses the name; the seat is ignored.
    /// </summary>
    bool IOnlineComputerTable<Card_SP>.IsInAutoTurn(int seat) => IsInAutoTurn;
    /// <summary>
    /// Reads and clears in one step, so a second call answers false until the flag is set again.
    /// </summary>
    public bool TakePlayedCardsInAutoTurn(int seat)
    {
        bool was = isPlayedCardsInAutoTurn;
        isPlayedCardsInAutoTurn = false;
        return was;
    }
    /// <summary>
    /// As an iterator it notes the wait when the routine first steps into it, not when the method
    /// is called.
    /// </summary>
    public IEnumerator WaitLikeAHuman(int waitType)
    {
        Record("human wait", waitType.ToString());
        yield return new WaitForSecondsRealtime(2f);
    }
    public void SendAllPlayedRuns(int seat) => Record("send all melds", "");

    private void Record(string kind, string cards) => Inner.Moves.Add(new(_app.Clock.Time, kind, -1, cards));

    /// <summary>Starts one online run by name, as the table's restart does.</summary>
    public void Start()
    {
        _owner.StopCoroutine("playAsAI");
        _owner.StartCoroutine(Inner.Computer.PlayAsAIOnline(this), "playAsAI");
    }

    /// <summary>
    /// Start can lead to a second routine through StartAutoTurn; watching "playAsAI" alone could
    /// end RunToEnd while that one still has steps left.
    /// </summary>
    public bool Running => _app.Routines.IsRunning(_owner, "playAsAI") || _app.Routines.IsRunning(_owner, "CO_AutoTurn");

    public void RunToEnd()
    {
        // 6000 steps of 0.01 make 60 seconds of table clock, after which an endless run fails the
        // assertion instead of hanging the test.
        for (int i = 0; i < 6000 && Running; i++) _app.Step(0.01f);
        Assert.False(Running, "the computer's run did not end");
    }
}
