using Engine;

namespace Varnoce.MultiPlayer;

/// <summary>The rule-variant manager of one online container (seats 0 to 3 and the discard pile).</summary>
public abstract class PlayerHandMngr : Behaviour
{
    private PlayerHand? _hand;
    public bool isPlayedCardsInAutoTurn;
    public bool IsInAutoTurn;

    /// <summary>The container on this manager's object.</summary>
    public PlayerHand _PHand => _hand ??= GetComponent<PlayerHand>() ?? throw new InvalidOperationException("A hand manager needs a container on its object.");

    protected override void Awake() => _hand ??= GetComponent<PlayerHand>();

    public abstract RuleVariant Variant { get; }

    // ---- slots, in their order ----
    public abstract List<int> CheckIfRun(ref List<Card> in_cardList);
    public abstract void StartAI();
    public abstract void StopAI();
    public abstract List<int> GetCardsWeights(List<Card> cardsToWeight, List<Card> sourceCards, bool withRunsCheck, bool selfCheck);
    public abstract void SelectWorstCard();
    public abstract bool IsLastCardFromGarbage(ref int in_whichCard, bool showError, bool in_debug);

    // ---- facade over the container ----
    public List<CardNeeded> neededCards { get => _PHand.neededCards; set => _PHand.neededCards = value; }
    public List<Card> cards { get => _PHand.cards; set => _PHand.cards = value; }
    public int playerId => _PHand.playerId;
    public int nextWrongCardDiscarded { get => _PHand._NextWrongCardDiscarded; set => _PHand._NextWrongCardDiscarded = value; }
    public int[] numbersInRun { get => _PHand.numbersInRun; set => _PHand.numbersInRun = value; }
    public bool forceSend => _PHand.forceSend;
    public List<bool> selectedCards => _PHand.selectedCards;
    public float w8BetweenPlays => PlayerHand.w8BetweenPlays;

    public void NewCardPositions(bool userCalled, int[]? RemovedCards, bool reverse2ndPlayer) => _PHand.NewCardPositions(userCalled, RemovedCards, reverse2ndPlayer);
    public void SelectCard(int in_cardId) => _PHand.SelectCard(in_cardId);

    /// <summary>The variant's meld check, writing the container's needed cards and number table.</summary>
    protected List<int> RunMeldCheck(List<Card> list, RuleVariant variant)
    {
        var result = MeldCheck.CheckIfRun(list, variant, out var needed, out var nir);
        neededCards = needed;
        numbersInRun = nir;
        return result;
    }

    protected bool DiscardRule(int index, bool showError) =>
        Varnoce.DiscardRule.IsLastCardFromGarbage(Variant, _PHand, index, showError, Game._LastCardFromDiscardPile,
            text => Game.instance?.ShowPopUp(text, true));
}
