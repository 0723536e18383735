using System.Numerics;
using Engine;

namespace Varnoce;

public partial class Game_SP
{
    /// <summary>When the last turn began; this table keeps no turn clock, so only a snapshot carries it.</summary>
    public double lastTurnTime;

    /// <summary>A loaded table's draw pile stands where it lies at that moment of the round.</summary>
    internal void PlaceDeckAfterLoad()
    {
        var deck = cardDeckObj?.transform;
        var edge = CardDeck_SP.instance?.threeDEffectImage?.transform;
        cardDeckStartPositionChange = false;
        if (gameStarts)
        {
            if (deck is not null && spawnPoint is not null)
            {
                deck.position = spawnPoint.transform.position;
                deck.anchoredPosition = _Starting_DeckPosition;
                cardDeckPos = deck.localPosition;
            }
        }
        else if (UIManager.isIphoneRatio)
        {
            if (deck is not null) deck.localPosition = new Vector3(3.8f, 3.7f, 0);
            if (edge is not null) edge.localPosition = new Vector3(2.1f, -3.1f, 0);
        }
        else
        {
            if (deck is not null)
            {
                deck.localScale = new Vector3(1.4f, 1.43f, 1.4f);
                deck.localPosition = new Vector3(7.6f, 6.5f, 0);
            }
            if (edge is not null)
            {
                edge.localScale = new Vector3(0.7f, 0.7f, 0.7f);
                edge.localPosition = new Vector3(-5.9f, -6.9f, 0);
            }
        }
        HighlightPlayerHand(whichPlayerTurn);
    }
}
