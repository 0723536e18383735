using Engine.UI;

namespace Varnoce;

/// <summary>
/// A card of the offline table. Its values and container are the table's data; on a table with a
/// screen it also has an object that moves as every table's card does.
/// </summary>
public partial class Card_SP : TableCardView
{
    /// <summary>Made by the table and not yet in its first container.</summary>
    internal bool awaitingPlacement;

    public Card_SP(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    protected override ICardTable? Table => Game_SP.instance;

    /// <summary>The card's drag handler.</summary>
    public Draggable_SP? draggable => dragHandler as Draggable_SP;

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game_SP._LastCardFromDiscardPile.Equals(this);

    // The table gives a card its object when it first lands in a container.
    protected override void OnContainerSet(int container)
    {
        if (!awaitingPlacement) return;
        awaitingPlacement = false;
        Game_SP.instance?.OnCardPlaced(this, container);
    }

    /// <summary>The card scale of a container.</summary>
    public static System.Numerics.Vector2 newIdToScale(int id) =>
        ContainerScale.EndScale(id, Mngr_GameUI_SP.Cards_EndScale_P0, Mngr_GameUI_SP.Cards_EndScale_P1_2_3_Pot, Mngr_GameUI_SP.Cards_EndScale_DiscardPile,
            Mngr_GameUI_SP.Cards_EndScale_SpawnPoint, Mngr_GameUI_SP.Cards_EndScale_Sides, Game_SP.ShowAs2Rows,
            UIManager.isIphoneRatio ? Game_SP.CardsScale_Deck : Game_SP.CardsScale_Deck_iPad);

    /// <summary>The card's tap: select in the own hand, add to an own meld, or the discard pile's tap.</summary>
    public override void OnClick()
    {
        var t = Game_SP.instance;
        if (t is null || t.roundOver) return;
        if (playerId == 0)
        {
            if (!t.learnHowToPlay) t.playerHands[0].SelectCard(id);
            else if (id == t.nextCardToPressId)
            {
                t.playerHands[0].SelectCard(id);
                t.NextCardToPress();
            }
            return;
        }
        if (playerId < 0)
        {
            TapMeld(t.playerHands[0].SelectedPositions().Count, meld => t.runSides[0].AddToRun(meld, false, 0));
            return;
        }
        if (playerId == Game_SP.DiscardPile)
        {
            var pileButton = t.playerHands[Game_SP.DiscardPile].gameObject.GetComponent<Button>();
            if (!t.learnHowToPlay || pileButton is { interactable: true }) t.OnGarbage(0, false);
        }
    }
}
