using System.Collections;
using Engine;

namespace Varnoce;

public partial class PlayerHand_SP
{
    protected override List<int> RunOrder(List<Card_SP> candidates) => CheckIfRun(ref candidates);

    protected override void LaySelection(List<int> indexes)
    {
        if (Game_SP.instance is not { } t) return;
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
