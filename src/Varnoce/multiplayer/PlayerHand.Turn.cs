namespace Varnoce;

public partial class PlayerHand
{
    /// <summary>Lays the user's selection as a new meld of the own side.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick)
    {
        var t = Game.instance;
        if (t is null) return;
        if (t.whichPlayerTurn != 0)
        {
            if (!playerddntClick) t.Events.PopUp("popupGnotyetturn");
            return;
        }
        if (!t.cardDrawn)
        {
            t.Events.PopUp("popupGdrawcardOrdiscard");
            return;
        }
        for (int i = 0; i < cards.Count; i++) cards[i].id = i;
        var candidates = SelectedPositions().Select(i => cards[i]).ToList();
        var order = CheckIfRun(ref candidates);
        if (order.Count == 0)
        {
            t.Events.PopUp("popupGwrongcombination");
            return;
        }
        var indexes = order.Select(k => candidates[k].id).ToList();
        t.NewRun(true, indexes, playerId, true, false);
        if (t.gameObject.activeInHierarchy) t.StartCoroutine(t.GiveNewSetOfCardsIfEmptyHand(playerId, true, false, false));
    }
}
