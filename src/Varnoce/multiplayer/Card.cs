using Engine;

namespace Varnoce;

/// <summary>
/// A card of the online table: every table's card, with the online face rules (a spectator sees
/// the watched hand face down until the round ends, the power administrator sees every hand) and
/// the online taps.
/// </summary>
public partial class Card : TableCardView
{
    public Card(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId)
    {
        // A card made for a rules check outside any app has no table to number it.
        if (App.CurrentOrNull is not null) constantIndex = Game.instance?.CardIndexCtr ?? 0;
    }

    protected override ICardTable? Table => Game.instance;

    public bool forceHide => _forceHide;

    /// <summary>The card's drag handler.</summary>
    public Draggable? draggable => dragHandler as Draggable;

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game._LastCardFromDiscardPile.Equals(this);

    private static bool PowerAdmin => GameNetwork.IsPowerAdmin;

    /// <summary>Takes the next table-wide serial number with the value.</summary>
    public override void Set(int col, int num, int deck, int plaId)
    {
        if (Game.instance is { } t) constantIndex = t.CardIndexCtr++;
        base.Set(col, num, deck, plaId);
    }

    protected override bool FacesUpIn(int container) => PowerAdmin || base.FacesUpIn(container);

    // The own hand shows its face only to its player, or to all once the round is over.
    protected override bool InVisibleContainer =>
        playerId is -2 or -1 or TableModel.DiscardPile || (playerId == 0 && !_forceHide && Policy.OwnHandFaceUp);

    public override void checkAndRecoverIfFlipped()
    {
        if (rectTransform is not { } rt) return;
        float actual = rt.localEulerAngles.Y;
        if (PowerAdmin)
        {
            if (playerId is < 0 or > 3) return;
            SetOldRotationYRaw(actual);
            newRotationY = 0;
            int players = Table?.Players ?? 4;
            if ((players == 4 && playerId == 2) || (players == 2 && playerId == 1)) newRotationZ = 180;
            else if (players == 4 && playerId == 3) newRotationZ = Policy.IsIPad || Mngr_GameUI.showingCards ? -90 : 90;
            return;
        }
        if (InVisibleContainer && oldRotationY == 0 && (actual >= 180 || actual == 0))
        {
            if (actual == 0) return;
            SetOldRotationYRaw(actual);
            newRotationY = 0;
            return;
        }
        if (playerId == 0 && Game.IsSpectator && Table is { RoundOver: false })
        {
            SetOldRotationYRaw(actual);
            newRotationY = 180;
        }
    }

    /// <summary>Keeps the card face down until its seat's cards are revealed; the power administrator sees it all the same.</summary>
    public override void ForceHide()
    {
        if (PowerAdmin) return;
        base.ForceHide();
    }

    /// <summary>The flipped-card repair: a card of a face-up container flips face up again and redraws its picture.</summary>
    public void Fix()
    {
        if (InVisibleContainer)
        {
            newRotationYProp = 0;
            if (oldRotationY == 0) oldRotationY = 1;
        }
        animating = true;
    }

    /// <summary>The card's tap: select in the own hand, add to an own meld, or the discard pile's tap.</summary>
    public override void OnClick()
    {
        var t = Game.instance;
        if (t is null || t.roundOver) return;
        if (playerId == 0)
        {
            t.playerHands[0].SelectCard(id);
            return;
        }
        if (playerId < 0)
        {
            TapMeld(t.playerHands[0].SelectedPositions().Count, meld => t.runSides[0].AddToRun(meld, false, 0));
            return;
        }
        if (playerId == TableModel.DiscardPile) t.OnGarbage(0, false);
    }
}
