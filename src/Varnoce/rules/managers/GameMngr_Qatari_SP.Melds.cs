/*
 * Hands the offline Qatari table's new melds and emptied hands to the shared rule classes, each
 * call reaching the table through a host adapter.
 */
using System.Collections;

namespace Varnoce;

public partial class GameMngr_Qatari_SP
{
    /// <summary>
    /// Built anew on each access, so nothing stored in a host itself carries over to the next call.
    /// </summary>
    private OfflineTableHost Host => new(table);

    /// <summary>
    /// The ref arguments are passed on by value, so the caller's variables are never reassigned.
    /// </summary>
    public override int newRun(ref bool in_leftSide, ref List<int> in_cards, ref int in_playerId, ref bool in_withRemove, ref bool in_fromSender) =>
        NewMeldRules.NewRun(Host, in_leftSide, in_cards, in_playerId, in_withRemove, in_fromSender);

    public override IEnumerator giveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_wasLastCardOnGarbage, bool in_forceGiveCards) =>
        PotRules.GiveNewSetOfCardsIfEmptyHand(Host, in_plaId, in_fromSender, in_wasLastCardOnGarbage, in_forceGiveCards);
}
