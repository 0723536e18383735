using Engine.UI;

namespace Varnoce;

/// <summary>
/// A container of the online table; its rules manager lives on the same object. Its layout,
/// sorting and selection are every table's; the online rules add the power administrator's
/// sorted seats and a selection that only comes down under the away popup or a computer turn.
/// </summary>
public partial class PlayerHand : CardHand<Card>
{
    public MultiPlayer.PlayerHandMngr? _PHManager;

    protected override ICardTable? Table => Game.instance;

    protected override bool DragRunning => Draggable.Running is not null;

    /// <summary>Gives the seats' hands and the discard pile the hand manager of the rules in play.</summary>
    public static void OnGameRulesChanged()
    {
        var table = Game.instance ?? throw new InvalidOperationException("The online table is not loaded.");
        var variant = VariantRules.FromCode(Game._GameRules);
        for (int i = 0; i <= TableModel.LastManagedContainer && i < table.playerHands.Count; i++)
        {
            var hand = table.playerHands[i];
            hand._PHManager = VariantComponents.Attach<MultiPlayer.PlayerHandMngr, PlayerHand_Italian, PlayerHand_Qatari>(hand.gameObject, variant);
        }
    }

    private MultiPlayer.PlayerHandMngr Manager => _PHManager ?? throw new InvalidOperationException($"Container {playerId} has no rules attached.");

    public List<int> CheckIfRun(ref List<Card> in_cardList) => Manager.CheckIfRun(ref in_cardList);

    public bool IsLastCardFromGarbage(int in_whichCard, bool showError, bool in_debug) => Manager.IsLastCardFromGarbage(ref in_whichCard, showError, in_debug);

    /// <summary>The seat's card-count label, none when the screen has no card-count group.</summary>
    public void Init(ref int seat) => PNumCount = Mngr_GameUI.Get_Text_PlayerCardsCount(seat);

    protected override void Awake()
    {
        if (playerId == TableModel.DiscardPile && gameObject.GetComponent<Button>() is { } b)
            b.onClick.AddListener(() => Game.instance?.OnGarbage(0));
    }

    // The power administrator sees every seat sorted.
    protected override bool SortsOnLayout => base.SortsOnLayout || (playerId is >= 1 and <= 3 && GameNetwork.IsPowerAdmin);

    // Under the away popup or while the computer plays the own turn a selected card never rises.
    protected override bool MayRaise => Table is not { } t || !(t.Policy.AwayPopupShown || t.ComputerPlaysOwnTurn);

    /// <summary>The selected cards' fixed indexes, in hand order.</summary>
    public List<int> selectedCard_Index => SelectedPositions().Select(i => cards[i].constantIndex).ToList();
}
