using System.Collections;
using Engine;

namespace Varnoce;

public partial class PlayerHand_SP
{
    /// <summary>Lays the user's selection as a new meld of the own side.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick)
    {
        var t = Game_SP.instance;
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
        var positions = SelectedPositions();
        var candidates = positions.Select(i => cards[i]).ToList();
        var order = CheckIfRun(ref candidates);
        if (order.Count == 0)
        {
            t.Events.PopUp("popupGwrongcombination");
            return;
        }
        var indexes = order.Select(k => candidates[k].id).ToList();
        t.NewRun(true, indexes, playerId, true, false);
        t.StartCoroutine(t.GiveNewSetOfCardsIfEmptyHand(playerId, true, false, false));
    }

    /// <summary>The bot's turn for an absent player's seat; this table has no bot mode, so it only waits.</summary>
    public IEnumerator Bot(int seat)
    {
        yield return new WaitForSeconds(1);
        var t = Game_SP.instance;
        if (t is null || seat != t.whichPlayerTurn || seat != 0 || !t.botEnabled) yield break;
        if (t.playerHands.Count > Game_SP.DiscardPile) t.playerHands[Game_SP.DiscardPile].forceSend = true;
        t.AIStart();
    }

    public void CheckBot() { }
}
