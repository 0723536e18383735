using System.Collections;
using Engine;

namespace Varnoce;

public partial class Game_SP
{
    private static readonly AppLocal<bool> _autoPlay = new();
    private static readonly AppLocal<GameObject?> _returnRuns = new();

    /// <summary>The tutorial's current explanation.</summary>
    public int learnHowToPlayTextId;

    /// <summary>Auto-play of seat 0 is on.</summary>
    public static bool _AutoPlay { get => _autoPlay.Value; set => _autoPlay.Value = value; }

    /// <summary>The return-melds control of the Qatari 75-point opening.</summary>
    public static GameObject? _Go_ReturnRunsToHand { get => _returnRuns.Value; set => _returnRuns.Value = value; }

    public bool EndGameByDeckCards => Manager._isRoundFinishedByMinDeckCards;

    public void GivePlayerCard(int playerId, bool onCardDeckClick = false) => Manager.givePlayerCard(ref playerId, ref onCardDeckClick);

    public void OnGarbage(int playerId, bool fromSender = false) => Manager.OnGarbage(ref playerId, fromSender);

    /// <summary>Lets the rules give a seat whose hand is empty its pot, or close the round.</summary>
    public IEnumerator GiveNewSetOfCardsIfEmptyHand(int in_plaId, bool in_fromSender, bool in_lastCardOnGarbage, bool in_forceGiveCards)
    {
        // A pot taken earlier must not make the computer seat pause again.
        gotPot = -1;
        // Only an empty hand, or a forced hand-over, has anything to do.
        if (!in_forceGiveCards && in_plaId >= 0 && in_plaId < playerHands.Count && playerHands[in_plaId].cards.Count > 0) yield break;
        yield return Manager.giveNewSetOfCardsIfEmptyHand(in_plaId, in_fromSender, in_lastCardOnGarbage, in_forceGiveCards);
    }

    public void GiveNewSetOfCards(int container) => StartCoroutine(GiveNewSetOfCardsIfEmptyHand(container, false, false, true));

    // The table's screen, turn and tutorial handling; written to the app log until they are built.
    public IEnumerator co_EndRound(float secondsBeforeNextRound, bool loadNextRoundNormally)
    {
        roundOver = true;
        App.Log.Info($"Game_SP co_EndRound {secondsBeforeNextRound}");
        yield break;
    }

    public void RefreshTurnText(bool value) => App.Log.Info("Game_SP turn " + whichPlayerTurn);

    public void AIStart() => App.Log.Info("Game_SP AIStart " + whichPlayerTurn);

    public IEnumerator LearnToPlayNPCAIStart()
    {
        App.Log.Info("Game_SP LearnToPlayNPCAIStart");
        yield break;
    }

    public IEnumerator StartHowToPlay(float seconds)
    {
        App.Log.Info("Game_SP StartHowToPlay");
        yield break;
    }

    public void ShowRulePopUp(string text, bool playErrorSound) => ShowPopUp(text, playErrorSound);
}
