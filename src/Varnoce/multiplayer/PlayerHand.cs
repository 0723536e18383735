namespace Varnoce;

/// <summary>A container of the online table; its rules manager lives on the same object.</summary>
public partial class PlayerHand : CardContainer<Card>
{
    public MultiPlayer.PlayerHandMngr? _PHManager;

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
}
