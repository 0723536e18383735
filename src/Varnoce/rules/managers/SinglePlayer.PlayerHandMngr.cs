using System.Collections;
using Engine;

namespace Varnoce.SinglePlayer;

/// <summary>The rule-variant manager of one offline container (seats 0 to 3 and the discard pile).</summary>
public abstract class PlayerHandMngr : Behaviour
{
    private PlayerHand_SP? _hand;
    public bool isInAutoTurn;

    /// <summary>The container on this manager's object.</summary>
    public PlayerHand_SP _PHand => _hand ??= GetComponent<PlayerHand_SP>() ?? throw new InvalidOperationException("A hand manager needs a container on its object.");

    protected override void Awake() => _hand ??= GetComponent<PlayerHand_SP>();

    public bool IsInAutoTurn { get => isInAutoTurn; set => isInAutoTurn = value; }

    public abstract RuleVariant Variant { get; }

    // ---- slots, in their order ----
    public abstract List<int> CheckIfRun(ref List<Card_SP> in_cardList);
    public abstract IEnumerator StartAI();
    public abstract void StopAI();
    public abstract List<int> GetCardsWeights(List<Card_SP> cardsToWeight, List<Card_SP> sourceCards, bool withRunsCheck, bool selfCheck);
    public abstract void SelectWorstCard();
    public abstract bool IsLastCardFromGarbage(ref int in_whichCard, bool showError, bool in_debug);

    // ---- facade over the container ----
    public List<CardNeeded> neededCards { get => _PHand.neededCards; set => _PHand.neededCards = value; }
    public List<Card_SP> cards { get => _PHand.cards; set => _PHand.cards = value; }
    public int playerId => _PHand.playerId;
    public int nextWrongCardDiscarded { get => _PHand._NextWrongCardDiscarded; set => _PHand._NextWrongCardDiscarded = value; }
    public int[] numbersInRun { get => _PHand.numbersInRun; set => _PHand.numbersInRun = value; }
    public bool forceSend => _PHand.forceSend;
    public List<bool> selectedCards => _PHand.selectedCards;
    public float w8BetweenPlays => PlayerHand_SP.w8BetweenPlays;

    public void NewCardPositions(bool userCalled, int[]? RemovedCards, bool reverse2ndPlayer) => _PHand.NewCardPositions(userCalled, RemovedCards, reverse2ndPlayer);
    public void SelectCard(int in_cardId) => _PHand.SelectCard(in_cardId);

    /// <summary>The variant's meld check, writing the container's needed cards and number table.</summary>
    protected List<int> RunMeldCheck(List<Card_SP> list, RuleVariant variant)
    {
        var result = MeldCheck.CheckIfRun(list, variant, out var needed, out var nir);
        neededCards = needed;
        numbersInRun = nir;
        return result;
    }

    protected bool DiscardRule(int index, bool showError) =>
        Varnoce.DiscardRule.IsLastCardFromGarbage(Variant, _PHand, index, showError, Game_SP._LastCardFromDiscardPile,
            text => Game_SP.instance?.ShowPopUp(text, true));

    /// <summary>The weights every hand manager shares.</summary>
    protected static List<int> Weights(List<Card_SP> cardsToWeight, List<Card_SP> sourceCards, bool withRunsCheck, bool selfCheck) =>
        CardWeights.GetCardsWeights(cardsToWeight, sourceCards, withRunsCheck, selfCheck);

    /// <summary>
    /// Selects the card to discard. When the rule refuses every card, the card taken alone from the
    /// discard pile is first laid on a meld of the own side that takes it, and the choice is made again.
    /// </summary>
    protected void ChooseDiscard(int neededBonus)
    {
        var table = Game_SP.instance ?? throw new InvalidOperationException("The table is not loaded.");
        var side = table.runSides[playerId % 2];
        if (TryChoose(table, side, neededBonus)) return;
        if (LayTakenCard(side)) TryChoose(table, side, neededBonus);
    }

    private bool TryChoose(Game_SP table, RunSide_SP side, int neededBonus) =>
        DiscardChoice.SelectWorstCard(_PHand, side.needed, table.playerHands[Game_SP.DiscardPile].cards, table.difficulty, neededBonus,
            i => IsLastCardFromGarbage(ref i, false, false), c => c.isOneCardFromDiscarded, App.Random);

    private bool LayTakenCard(RunSide_SP side)
    {
        var taken = Game_SP._LastCardFromDiscardPile;
        int index = cards.FindIndex(c => taken.Equals_WDeckId(c));
        if (index < 0 || side._RSManager is not { } melds) return false;
        for (int i = 0; i < selectedCards.Count; i++) selectedCards[i] = false;
        selectedCards[index] = true;
        for (int run = 0; run < side.runs.Count; run++)
        {
            int runId = run, seat = playerId;
            bool fromSender = false;
            if (melds.addToRun(ref runId, ref fromSender, ref seat) == 0) return true;
        }
        selectedCards[index] = false;
        return false;
    }
}
