using Engine;

namespace Varnoce;

/// <summary>The offline table's draw pile; a tap on it is the user's draw.</summary>
public partial class CardDeck_SP : DrawPileView
{
    private static readonly AppLocal<CardDeck_SP?> _instance = new();

    public static CardDeck_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The stack edge under the top card; its first child holds a second picture of the stack.</summary>
    public GameObject? threeDEffectImage;

    protected override ICardTable? Table => Game_SP.instance;
    protected override IReadOnlyList<CardInfo>? Pile => Game_SP.instance?.cardDeck;
    protected override GameObject? StackEdge => threeDEffectImage;
    protected override bool DealComplete => Game_SP.instance is { } t && t.cardsInPlay > t.cardsToGameStart;
    protected override void Register() => instance = this;

    /// <summary>Removes every card but the top one.</summary>
    public void LeaveOneCard()
    {
        if (Game_SP.instance?.cardDeck is { Count: > 1 } pile) pile.RemoveRange(1, pile.Count - 1);
        NextCard();
    }

    public override void OnClick()
    {
        var t = Game_SP.instance;
        if (t is null || t.roundOver) return;
        if (t.learnHowToPlay && t.learnHowToPlayTextId > 10)
            t.Events.PopUp("popupPressDiscardPile");
        // In the tutorial the draw pile waits for the pointer.
        else if (t.learnHowToPlay && !t.LearnPointerOnDrawPile) { }
        else if (t.whichPlayerTurn != 0 || t.gameStarts)
            t.Events.PopUp("popupGnotyetturn");
        else if (t.cardDrawn)
            t.Events.PopUp("popupGalreadytaken1card");
        else
        {
            if (t.learnHowToPlay) t.StartCoroutine(t.StartHowToPlay(1));
            t.cardDrawn = true;
            t.GivePlayerCard(0, true);
        }
    }
}
