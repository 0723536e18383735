/*
 * Answers meld searches through the hand's rules and lays a selection as a new meld, then starts
 * the empty-hand check.
 */
namespace Varnoce;

public partial class PlayerHand
{
    protected override List<int> RunOrder(List<Card> candidates) => CheckIfRun(ref candidates);

    protected override void LaySelection(List<int> indexes)
    {
        if (Game.instance is not { } t) return;
        t.NewRun(true, indexes, playerId, true, false);
        if (t.gameObject.activeInHierarchy) t.StartCoroutine(t.GiveNewSetOfCardsIfEmptyHand(playerId, true, false, false));
    }
}
