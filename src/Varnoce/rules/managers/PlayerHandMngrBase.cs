using Engine;

namespace Varnoce;

/// <summary>
/// What the hand managers of both tables share: the facade over their container, the meld check,
/// the discard rule and the discard choice. Each table's manager says where its table is.
/// </summary>
public abstract class PlayerHandMngrBase<TCard, THand, TSide> : Behaviour
    where TCard : TableCard
    where THand : CardContainer<TCard>, new()
    where TSide : MeldSide<TCard>, new()
{
    private THand? _hand;

    /// <summary>The container on this manager's object.</summary>
    public THand _PHand => _hand ??= GetComponent<THand>() ?? throw new InvalidOperationException("A hand manager needs a container on its object.");

    protected override void Awake() => _hand ??= GetComponent<THand>();

    /// <summary>The rules of the variant this manager plays.</summary>
    public abstract VariantRules Rules { get; }

    public RuleVariant Variant => Rules.Variant;

    // ---- slots, in their order (StartAI is the table's own) ----
    /// <summary>The variant's meld check, writing the container's needed cards and number table.</summary>
    public virtual List<int> CheckIfRun(ref List<TCard> in_cardList)
    {
        var result = MeldCheck.CheckIfRun(in_cardList, Rules, out var needed, out var nir);
        neededCards = needed;
        numbersInRun = nir;
        return result;
    }

    public abstract void StopAI();

    /// <summary>The weights every hand manager shares.</summary>
    public virtual List<int> GetCardsWeights(List<TCard> cardsToWeight, List<TCard> sourceCards, bool withRunsCheck, bool selfCheck) =>
        CardWeights.GetCardsWeights(cardsToWeight, sourceCards, withRunsCheck, selfCheck);

    /// <summary>The variant's discard choice; see <see cref="ChooseDiscard"/>.</summary>
    public abstract void SelectWorstCard();

    public virtual bool IsLastCardFromGarbage(ref int in_whichCard, bool showError, bool in_debug) =>
        DiscardRule.IsLastCardFromGarbage(Rules, _PHand, in_whichCard, showError, LastTakenCard, ShowTablePopUp);

    // ---- the table ----
    /// <summary>The loaded table of this manager's kind, or null.</summary>
    protected abstract TableState<TCard, THand, TSide>? LoadedTable { get; }
    /// <summary>The card taken alone from the discard pile, as the table remembers it.</summary>
    protected abstract CardInfo LastTakenCard { get; }
    /// <summary>A message at the loaded table by its text key.</summary>
    protected abstract void ShowTablePopUp(string key);
    /// <summary>The card is, by the table's sameness, the one taken alone from the discard pile.</summary>
    protected abstract bool IsOneCardFromDiscarded(TCard card);
    protected abstract bool HasMeldRules(TSide side);
    /// <summary>The side's meld rules lay the selected cards on one meld; 0 when they were laid.</summary>
    protected abstract int AddSelectedToRun(TSide side, int runId, int seat);

    // ---- facade over the container ----
    public List<CardNeeded> neededCards { get => _PHand.neededCards; set => _PHand.neededCards = value; }
    public List<TCard> cards { get => _PHand.cards; set => _PHand.cards = value; }
    public int playerId => _PHand.playerId;
    public int nextWrongCardDiscarded { get => _PHand._NextWrongCardDiscarded; set => _PHand._NextWrongCardDiscarded = value; }
    public int[] numbersInRun { get => _PHand.numbersInRun; set => _PHand.numbersInRun = value; }
    public bool forceSend => _PHand.forceSend;
    public List<bool> selectedCards => _PHand.selectedCards;
    public float w8BetweenPlays => CardContainer<TCard>.w8BetweenPlays;

    public void NewCardPositions(bool userCalled, int[]? RemovedCards, bool reverse2ndPlayer) => _PHand.NewCardPositions(userCalled, RemovedCards, reverse2ndPlayer);
    public void SelectCard(int in_cardId) => _PHand.SelectCard(in_cardId);

    /// <summary>
    /// Selects the card to discard. When the rule refuses every card, the card taken alone from the
    /// discard pile is first laid on a meld of the own side that takes it, and the choice is made again;
    /// when no meld takes it the record of that take is cleared, so the turn can end.
    /// </summary>
    protected void ChooseDiscard(int neededBonus)
    {
        var table = LoadedTable ?? throw new InvalidOperationException("The table is not loaded.");
        var side = table.runSides[playerId % 2];
        if (TryChoose(table, side, neededBonus)) return;
        if (LayTakenCard(side) && TryChoose(table, side, neededBonus)) return;
        // Every card left is the one taken alone from the pile, or its twin, and no meld takes it:
        // the seat could never end its turn. The take's record gives way and the card may go.
        if (cards.Count == 0) return;
        ForgetLastTakenCard();
        TryChoose(table, side, neededBonus);
    }

    /// <summary>Clears the table's record of the card taken alone from the discard pile.</summary>
    protected abstract void ForgetLastTakenCard();

    private bool TryChoose(TableState<TCard, THand, TSide> table, TSide side, int neededBonus) =>
        DiscardChoice.SelectWorstCard(_PHand, side.needed, table.playerHands[TableModel.DiscardPile].cards, table.difficulty, neededBonus,
            i => IsLastCardFromGarbage(ref i, false, false), IsOneCardFromDiscarded, App.Random);

    private bool LayTakenCard(TSide side)
    {
        var taken = LastTakenCard;
        int index = cards.FindIndex(c => taken.Equals_WDeckId(c.ToCardInfo()));
        if (index < 0 || !HasMeldRules(side)) return false;
        for (int i = 0; i < selectedCards.Count; i++) selectedCards[i] = false;
        selectedCards[index] = true;
        for (int run = 0; run < side.runs.Count; run++)
            if (AddSelectedToRun(side, run, playerId) == 0) return true;
        selectedCards[index] = false;
        return false;
    }
}
