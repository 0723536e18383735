using System.Collections;
using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// A table for one computer seat whose answers a test scripts: the hand, the pile and the melds are
/// real containers, an addition is accepted when the meld check extends the meld (or as the test
/// says), and every move is recorded with the clock time it was made at.
/// </summary>
public sealed class FakeComputerTable : IComputerTable<Card_SP>
{
    public sealed record Move(double Time, string Kind, int RunId, string Cards);

    private readonly App _app;
    private readonly PlayerHand_SP[] _hands = new PlayerHand_SP[5];
    private readonly RunSide_SP[] _sides = new RunSide_SP[2];
    private readonly Behaviour _owner;

    public List<Move> Moves { get; } = new();
    /// <summary>Decides an addition instead of the meld check: (meld, selected cards) to accepted.</summary>
    public Func<int, List<Card_SP>, bool>? Accept { get; set; }
    /// <summary>What the meld phase does, in place of the hand's own.</summary>
    public Func<int, IEnumerator>? MeldPhase { get; set; }
    /// <summary>What the table does once a discard passed the turn, as starting the next seat's computer turn.</summary>
    public Action? AfterDiscard { get; set; }
    public ComputerPlayer<Card_SP> Computer { get; }
    public int Restarts { get; private set; }
    public int DrawPile { get; set; } = 40;
    public List<CardInfo> DrawCards { get; } = new();

    public FakeComputerTable(App app, ComputerPlayer<Card_SP> computer, int seat = 1)
    {
        _app = app;
        Computer = computer;
        SeatInTurn = seat;
        var root = new GameObject(app, "FakeTable");
        _owner = root.AddComponent<Runner>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject(app, "Hand" + i, root);
            _hands[i] = go.AddComponent<PlayerHand_SP>();
            _hands[i].playerId = i;
        }
        for (int s = 0; s < 2; s++)
        {
            var go = new GameObject(app, "Side" + s, root);
            _sides[s] = go.AddComponent<RunSide_SP>();
            _sides[s]._runPlayerId = -1 - s;
        }
    }

    private sealed class Runner : Behaviour { }

    public RuleVariant Variant { get; set; } = RuleVariant.Italian;
    public bool RoundOver { get; set; }
    public int SeatInTurn { get; set; }
    public bool CardDrawn { get; set; }
    public bool IsNPCInTurn { get; set; }
    public int NPCTurn_Count { get; set; }
    public int NPCTurn_MaxCount { get; set; } = 10;
    public int Difficulty { get; set; } = 1;
    public bool IsMakart { get; set; }
    public int GotPot { get; set; } = -1;
    public int PotCards { get; set; } = 22;
    public int DrawPileCount => DrawPile;
    public float W8ForPot => 2.05f;
    public float W8BetweenPlays => 1.35f;
    public Rand Random => _app.Random;
    public bool Obligation { get; set; }
    public bool Deactivated { get; private set; }

    public CardContainer<Card_SP> Hand(int seat) => _hands[seat];
    public PlayerHand_SP Pile => _hands[4];
    public IReadOnlyList<Card_SP> DiscardPile => _hands[4].cards;
    public MeldSide<Card_SP> Side(int side) => _sides[side];
    public bool OpeningObligation(int side) => Obligation;

    public void Deal(int container, string cards)
    {
        foreach (var c in Cards.List(cards)) _hands[container].AddCard(new Card_SP(c.color, c.number, c.deckId));
    }

    /// <summary>Lays a meld written highest card first, with the cards that would extend it as the meld check lists them.</summary>
    public void Lay(int side, string cards)
    {
        var run = Cards.ForOffline(cards);
        foreach (var c in run) c.playerId = _sides[side]._runPlayerId;
        _sides[side].runs.Add(run);
        MeldCheck.CheckIfRun(run, Variant, out var needed, out _);
        _sides[side].needed.Add(needed);
    }



    public List<int> GetCardsWeights(int seat, IReadOnlyList<Card_SP> cardsToWeight, IReadOnlyList<Card_SP> sourceCards, bool withRunsCheck, bool selfCheck) =>
        CardWeights.GetCardsWeights(cardsToWeight, sourceCards, withRunsCheck, selfCheck);

    public void SelectWorstCard(int seat)
    {
        var hand = _hands[seat];
        for (int i = 0; i < hand.selectedCards.Count; i++) hand.selectedCards[i] = false;
        if (hand.cards.Count > 0) hand.selectedCards[hand.cards.Count - 1] = true;
    }

    public List<int> CheckIfRun(int seat, List<Card_SP> cards) => MeldCheck.CheckIfRun(cards, Variant, out _, out _);
    public int CardScore(Card_SP card) => VariantRules.Of(Variant).CardScore(card.color, card.number);

    private void Record(string kind, int runId, IEnumerable<Card_SP> cards) =>
        Moves.Add(new Move(_app.Clock.Time, kind, runId, MeldFixtures.Names(cards)));

    public void GivePlayerCard(int seat)
    {
        var info = DrawCards.Count > 0 ? DrawCards[0] : new CardInfo(3, 1, 1);
        if (DrawCards.Count > 0) DrawCards.RemoveAt(0);
        var card = new Card_SP(info.color, info.number, info.deckId);
        _hands[seat].AddCard(card);
        CardDrawn = true;
        Record("draw", -1, [card]);
    }

    public void OnGarbage(int seat)
    {
        var hand = _hands[seat];
        if (!CardDrawn)
        {
            Record("take", -1, Pile.cards);
            foreach (var c in Pile.cards.ToList()) hand.AddCard(c);
            Pile.DeleteCards();
            CardDrawn = true;
            return;
        }
        var sel = hand.SelectedPositions();
        if (sel.Count != 1) { Record("refused discard", -1, sel.Select(i => hand.cards[i])); return; }
        var card = hand.cards[sel[0]];
        hand.RemoveCards(sel);
        Pile.AddCard(card);
        Record("discard", -1, [card]);
        // The turn passes, and with it the flags of the turn.
        SeatInTurn = (SeatInTurn + 1) % 4;
        IsNPCInTurn = false;
        CardDrawn = false;
        AfterDiscard?.Invoke();
    }

    public int AddToRun(int side, int runId, int seat)
    {
        var hand = _hands[seat];
        var sel = hand.SelectedPositions();
        var cards = sel.Select(i => hand.cards[i]).ToList();
        var meld = _sides[side].runs[runId];
        var trial = new List<Card_SP>(meld);
        trial.AddRange(cards);
        var order = MeldCheck.CheckIfRun(trial, Variant, out var needed, out _);
        bool ok = Accept?.Invoke(runId, cards) ?? order.Count > 0;
        Record(ok ? "add" : "refused add", runId, cards);
        if (!ok) return 4;
        var next = order.Count > 0 ? order.Select(i => trial[i]).Reverse().ToList() : trial;
        _sides[side].runs[runId] = next;
        _sides[side].needed[runId] = needed;
        hand.RemoveCards(sel);
        return 0;
    }

    public int NewRun(bool leftSide, List<int> positions, int seat)
    {
        var hand = _hands[seat];
        Record("new", -1, positions.Select(p => hand.cards[p]));
        return 1;
    }

    public void GiveNewSetOfCardsIfEmptyHand(int seat) => Record("pot routine", -1, []);

    public void RestartNPCTurn()
    {
        Restarts++;
        Record("restart", -1, []);
        Start();
    }

    public void DeactivateBot() => Deactivated = true;

    public IEnumerator HandStartAI(int seat)
    {
        Record("meld phase", -1, []);
        return MeldPhase?.Invoke(seat) ?? Empty();
    }

    private static IEnumerator Empty() { yield break; }

    /// <summary>Starts a run of the computer's turn by name, stopping one in progress, as the table does.</summary>
    public void Start()
    {
        _owner.StopCoroutine("playAsAI");
        _owner.StartCoroutine(Computer.PlayAsAI(this), "playAsAI");
    }

    public bool Running => _app.Routines.IsRunning(_owner, "playAsAI");

    /// <summary>Steps the clock until the run has ended (at most a minute).</summary>
    public void RunToEnd()
    {
        for (int i = 0; i < 6000 && Running; i++) _app.Step(0.01f);
        Assert.False(Running, "the computer's turn did not end");
    }

    public IEnumerable<Move> Of(string kind) => Moves.Where(m => m.Kind == kind);
}
