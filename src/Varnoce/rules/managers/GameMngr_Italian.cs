using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of the online table.</summary>
public partial class GameMngr_Italian : MultiPlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>The largest draw-pile size at which an Italian round is over.</summary>
    public const int minCardsToFinishDeck = ItalianRules.MinCardsToFinishDeck;

    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count <= minCardsToFinishDeck;

    protected override void NewRound() { }

    // Operations of the table's later subsystems.
    public override void StartAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Italian), nameof(StartAI));
    public override void StopAI() => throw RulesPending.NotBuilt(nameof(GameMngr_Italian), nameof(StopAI));
}
