using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The online table's draw-pile view; a tap on it is the user's draw.</summary>
public partial class CardDeck : DrawPileView
{
    private static readonly AppLocal<CardDeck?> _instance = new();
    private static readonly AppLocal<GameObject?> _edge = new();

    public static CardDeck? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The stack picture, the picture on the view's parent object; class-wide at the online table.</summary>
    public static GameObject? threeDEffectImage { get => _edge.Value; set => _edge.Value = value; }

    protected override ICardTable? Table => Game.instance;
    protected override IReadOnlyList<CardInfo>? Pile => Game.instance?.cardDeck;
    protected override GameObject? StackEdge => threeDEffectImage;
    protected override bool DealComplete => Game.instance is { } t && t.cardsToGameStart < t.cardsInPlay;
    protected override void Register() => instance = this;

    /// <summary>Takes the view's picture, its count label and the stack picture of its parent.</summary>
    public void Init()
    {
        instance = this;
        image = GetComponent<Image>();
        cardsRemains = gameObject.GetComponentInChildren<Text>(true);
        threeDEffectImage = gameObject.parent;
    }

    public override void OnClick()
    {
        var t = Game.instance;
        if (t is null || t.roundOver) return;
        if (t.whichPlayerTurn != 0 || t.gameStarts) t.Events.PopUp("popupGnotyetturn");
        else if (t.cardDrawn) t.Events.PopUp("popupGalreadytaken1card");
        else t.GivePlayerCard(0, true, false);
    }
}
