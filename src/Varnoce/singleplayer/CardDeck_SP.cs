using Engine;

namespace Varnoce;

/// <summary>The offline table's draw-pile view.</summary>
public partial class CardDeck_SP : Behaviour
{
    private static readonly AppLocal<CardDeck_SP?> _instance = new();

    public static CardDeck_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The stack-edge picture holder.</summary>
    public GameObject? threeDEffectImage;

    /// <summary>The remaining-cards count the view shows.</summary>
    public int shownCount { get; private set; }

    /// <summary>Refreshes the pile's picture and count from the table's draw pile.</summary>
    public void NextCard() => shownCount = Game_SP.instance?.cardDeck.Count ?? 0;

    /// <summary>Shows a draw-pile view's stack edge and its picture.</summary>
    public static void ShowStackEdge(GameObject? edge)
    {
        if (edge is null) return;
        if (edge.childCount > 0) edge.GetChild(0).SetActive(true);
        edge.SetActive(true);
    }
}
