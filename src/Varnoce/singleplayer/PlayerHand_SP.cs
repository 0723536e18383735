using Engine.UI;

namespace Varnoce;

/// <summary>
/// A container of the offline table; its rules manager lives on the same object. Its layout,
/// sorting and selection are every table's.
/// </summary>
public partial class PlayerHand_SP : CardHand<Card_SP>
{
    public SinglePlayer.PlayerHandMngr? _PHManager;

    protected override ICardTable? Table => Game_SP.instance;

    protected override bool DragRunning => Draggable_SP.Running is not null;

    /// <summary>Gives the seats' hands and the discard pile the hand manager of the rules in play.</summary>
    public static void OnGameRulesChanged()
    {
        var table = Game_SP.instance ?? throw new InvalidOperationException("The offline table is not loaded.");
        var variant = VariantRules.FromCode(Game_SP._GameRules);
        for (int i = 0; i <= TableModel.LastManagedContainer && i < table.playerHands.Count; i++)
        {
            var hand = table.playerHands[i];
            hand._PHManager = VariantComponents.Attach<SinglePlayer.PlayerHandMngr, PlayerHand_Italian_SP, PlayerHand_Qatari_SP>(hand.gameObject, variant);
        }
    }

    private SinglePlayer.PlayerHandMngr Manager => _PHManager ?? throw new InvalidOperationException($"Container {playerId} has no rules attached.");

    public List<int> CheckIfRun(ref List<Card_SP> in_cardList) => Manager.CheckIfRun(ref in_cardList);

    public bool IsLastCardFromGarbage(int in_whichCard, bool showError, bool in_debug) => Manager.IsLastCardFromGarbage(ref in_whichCard, showError, in_debug);

    public void SelectWorstCard() => Manager.SelectWorstCard();

    /// <summary>The seat's card-count label.</summary>
    public void Init(ref int seat)
    {
        int s = seat;
        PNumCount = Mngr_GameUI_SP.Get_Text_PlayerCardsCount(ref s);
    }

    protected override void Awake()
    {
        if (playerId == Game_SP.DiscardPile && gameObject.GetComponent<Button>() is { } b)
            b.onClick.AddListener(() => Game_SP.instance?.OnGarbage(0));
    }
}
