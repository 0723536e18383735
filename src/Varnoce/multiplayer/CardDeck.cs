using Engine;

namespace Varnoce;

/// <summary>The online table's draw-pile view.</summary>
public partial class CardDeck : Behaviour
{
    private static readonly AppLocal<CardDeck?> _instance = new();
    private static readonly AppLocal<GameObject?> _edge = new();

    public static CardDeck? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The stack-edge picture holder, class-wide at the online table.</summary>
    public static GameObject? threeDEffectImage { get => _edge.Value; set => _edge.Value = value; }

    /// <summary>The remaining-cards count the view shows.</summary>
    public int shownCount { get; private set; }

    /// <summary>Refreshes the pile's picture and count from the table's draw pile.</summary>
    public void NextCard() => shownCount = Game.instance?.cardDeck.Count ?? 0;
}
