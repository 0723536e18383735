/*
 * Adapts the offline table to IComputerTable, so code that plays a computer seat reads state and
 * makes moves through one object. State is not cached: the properties read the table when asked,
 * and IsNPCInTurn and NPCTurn_Count also write back to it. Card weights, the worst-card choice and
 * the seat's AI go to its hand manager, while moves go to the table or a meld side.
 * OfflineComputerTurn.TableOf builds a new instance per call, so lasting state belongs in the
 * table.
 */
using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The offline table as its computer seats see and play it.</summary>
public sealed class OfflineComputerTable : IComputerTable<Card_SP>
{
    private readonly Game_SP _t;
    private readonly Action? _restartNPCTurn;

    /// <param name="restartNPCTurn">How the computer turn starts over; the table's own restart when none is given.</param>
    public OfflineComputerTable(Game_SP table, Action? restartNPCTurn = null)
    {
        _t = table;
        _restartNPCTurn = restartNPCTurn;
    }

    public Game_SP Table => _t;

    public bool RoundOver => _t.roundOver;
    public int SeatInTurn => _t.whichPlayerTurn;
    public bool CardDrawn => _t.cardDrawn;
    public bool IsNPCInTurn { get => _t.isNPCInTurn; set => _t.isNPCInTurn = value; }
    public int NPCTurn_Count { get => _t.NPCTurn_Count; set => _t.NPCTurn_Count = value; }
    public int NPCTurn_MaxCount => _t.NPCTurn_MaxCount;
    public int Difficulty => _t.difficulty;
    public bool IsMakart => Game_SP.IsMakart;
    public int GotPot => _t.gotPot;
    public int PotCards => _t.playerHands[Game_SP.Pots].cards.Count;
    public int DrawPileCount => _t.cardDeck.Count;
    // The table renews the pot pause at each computer turn; before its first one it is the same length.
    public float W8ForPot => _t.w8ForPot > 0 ? _t.w8ForPot : _t.spawnTime * 6.5f + 0.1f;
    public float W8BetweenPlays => Game_SP._w8BetweenPlays;
    public Rand Random => _t.App.Random;

    public CardContainer<Card_SP> Hand(int seat) => _t.playerHands[seat];
    public IReadOnlyList<Card_SP> DiscardPile => _t.playerHands[Game_SP.DiscardPile].cards;
    public MeldSide<Card_SP> Side(int side) => _t.runSides[side];

    /// <summary>
    /// False for a side with no manager or with Italian rules, since the pattern matches only a
    /// Qatari manager whose flag is set.
    /// </summary>
    public bool OpeningObligation(int side) => _t.runSides[side]._RSManager is RunSide_Qatari_SP { _roundStartedWith1K: true };

    private SinglePlayer.PlayerHandMngr Manager(int seat) =>
        _t.playerHands[seat]._PHManager ?? throw new InvalidOperationException($"Container {seat} has no rules attached.");

    /// <summary>
    /// An argument that is already a List is handed on as it is; another kind is copied first
    /// because the manager takes only List.
    /// </summary>
    public List<int> GetCardsWeights(int seat, IReadOnlyList<Card_SP> cardsToWeight, IReadOnlyList<Card_SP> sourceCards, bool withRunsCheck, bool selfCheck) =>
        Manager(seat).GetCardsWeights(cardsToWeight as List<Card_SP> ?? cardsToWeight.ToList(), sourceCards as List<Card_SP> ?? sourceCards.ToList(), withRunsCheck, selfCheck);

    public void SelectWorstCard(int seat) => Manager(seat).SelectWorstCard();

    /// <summary>
    /// The ref reaches only this parameter: a list swapped in by the check is not seen by the
    /// caller, but changes inside the same list are.
    /// </summary>
    public List<int> CheckIfRun(int seat, List<Card_SP> cards) => _t.playerHands[seat].CheckIfRun(ref cards);

    public int CardScore(Card_SP card) => Game_SP.GetCardScore(card);

    public void GivePlayerCard(int seat) => _t.GivePlayerCard(seat);
    public void OnGarbage(int seat) => _t.OnGarbage(seat, false);
    public int AddToRun(int side, int runId, int seat) => _t.runSides[side].AddToRun(runId, false, seat);
    public int NewRun(bool leftSide, List<int> positions, int seat) => _t.NewRun(leftSide, positions, seat, true, false);
    /// <summary>
    /// Runs as a coroutine on the table, so this call does not wait for the new cards.
    /// </summary>
    public void GiveNewSetOfCardsIfEmptyHand(int seat) => _t.StartCoroutine(_t.GiveNewSetOfCardsIfEmptyHand(seat, true, false, false));
    public void RestartNPCTurn()
    {
        // TableOf passes no callback, so tables built there take the else branch.
        if (_restartNPCTurn is { } restart) restart();
        else _t.RestartNPCTurn();
    }
    public void DeactivateBot() => _t.DeactivateBot(true);
    public IEnumerator HandStartAI(int seat) => Manager(seat).StartAI();
}
