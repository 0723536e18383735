using System.Collections;

namespace Varnoce;

/// <summary>The Italian rules of the online table.</summary>
public partial class GameMngr_Italian : MultiPlayer.GameMngr
{
    public override VariantRules Rules => VariantRules.Italian;

    /// <summary>The largest draw-pile size at which an Italian round is over.</summary>
    public const int minCardsToFinishDeck = ItalianRules.MinCardsToFinishDeck;

    public override bool _isRoundFinishedByMinDeckCards => cardDeck.Count <= minCardsToFinishDeck;

    private readonly ComputerPlayer<Card> _computer = new ComputerPlayer_Italian<Card>();
    protected override ComputerPlayer<Card> Computer => _computer;
}
