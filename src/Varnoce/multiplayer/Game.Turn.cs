using System.Collections;
using Engine;

namespace Varnoce;

public partial class Game
{
    private static readonly AppLocal<bool> _autoPlay = new();
    private static readonly AppLocal<GameObject?> _returnRuns = new();


    /// <summary>This client watches the table without a seat.</summary>
    public static bool IsSpectator => GameNetwork.IsSpectator;

    /// <summary>Auto-play of seat 0 is on.</summary>
    public static bool _AutoPlay { get => _autoPlay.Value; set => _autoPlay.Value = value; }

    /// <summary>The return-melds button of the Qatari 75-point opening, "BackgroundImage/ReturnRunsToHand" of the table.</summary>
    public static GameObject? _Go_ReturnRunsToHand
    {
        get => _returnRuns.Value ?? instance?.background?.Find("ReturnRunsToHand");
        set => _returnRuns.Value = value;
    }

    public bool EndGameByDeckCards => Manager._isRoundFinishedByMinDeckCards;

    public void GivePlayerCard(int playerId, bool onCardDeckClick = false, bool fromSender = false) =>
        Manager.givePlayerCard(ref playerId, ref onCardDeckClick, ref fromSender);

    public void OnGarbage(int playerId, bool fromSender = false) => Manager.OnGarbage(ref playerId, fromSender);

    /// <summary>Lets the rules give a seat whose hand is empty its pot, or close the round.</summary>
    public IEnumerator GiveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_lastCardOnGarbage, bool in_forceGiveCards)
    {
        gotPot = -1;
        // Only an empty hand, or a forced hand-over, has anything to do.
        if (!in_forceGiveCards && in_plaId >= 0 && in_plaId < playerHands.Count && playerHands[in_plaId].cards.Count > 0) yield break;
        if (!gameObject.activeInHierarchy) yield break;
        yield return Manager.giveNewSetOfCardsIfEmptyHand(in_plaId, in_fromSender, in_lastCardOnGarbage, in_forceGiveCards);
    }

    public void GiveNewSetOfCards(int container)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(GiveNewSetOfCardsIfEmptyHand(container, false, false, true));
    }
}
