using System.Collections;
using Engine;

namespace Varnoce;

// The end of a round: the hands revealed, the scoreboard filled, then the next round or the end of the game.
public partial class Game_SP
{
    /// <summary>The pause before the scoreboard, and before the game counts as over; both follow the game speed.</summary>
    public const float PauseBeforeScore = 3f, PauseBeforeGameOver = 2f;

    public IEnumerator co_EndRound(float in_startNextRoundAfter, bool in_loadNextRoundNormally)
    {
        // Several rule paths may end the same round in one turn; the first one is handled.
        // A board reopened from the score table to view the last round does not stop a new end.
        if (_roundEnded) yield break;
        _roundEnded = true;
        // A table model without its screen has no hands to show and no board to score on.
        if (!HasScreen)
        {
            roundOver = true;
            yield break;
        }
        if (in_loadNextRoundNormally) ShowPlayersCards();
        roundOver = true;
        DeactivateBot(true);
        yield return waitForSeconds(PauseBeforeScore);
        // A pot still arriving counts in its receiver's hand: the board waits for its last card.
        while (addingCards) yield return null;

        var board = bigScoreCanvas;
        var totals = board?.OnScore() ?? ScoreBoard.Totals(OnGameScores);
        ScoreBoard.ClearRound<Card_SP>(runSides);
        bool another = ScoreBoard.GoesOn(totals, pointsToWin);
        if (!another) yield return waitForSeconds(PauseBeforeGameOver);
        board?.ShowBoard();

        if (another)
        {
            UIManager.PlaySound(11);
            if (board is not null) board.endGame = false;
            if (!IsInvoking(nameof(StartNextRound)) && in_loadNextRoundNormally)
                Invoke(nameof(StartNextRound), in_startNextRoundAfter);
            roundNumber++;
            board?.NextRound();
        }
        else
        {
            board?.Toggle_TrophieImage(0, ScoreBoard.TrophyShown(totals, 0));
            board?.Toggle_TrophieImage(1, ScoreBoard.TrophyShown(totals, 1));
            if (board is not null) board.endGame = true;
            gameOver = true;
            // The totals decide the sound: an outright win leaves the earlier totals as they were.
            UIManager.PlaySound(totals[0] < totals[1] ? 6 : 5);
            board?.NewGame();
        }
    }

    /// <summary>The Qatari winning meld's way to end the game at once.</summary>
    public void EndRound(float in_startNextRoundAfter, bool in_loadNextRoundNormally) =>
        StartCoroutine(co_EndRound(in_startNextRoundAfter, in_loadNextRoundNormally), nameof(co_EndRound));

    /// <summary>The turn-time option as the new game takes it: 30 s is 2, 45 s is 1, anything else 0.</summary>
    public static int TurnTimeCode(int seconds) => seconds switch { 30 => 2, 45 => 1, _ => 0 };

    public void StartNextRound() =>
        NewGame(currentNumberOfPlayers, false, true, _GameRules, pointsToWin, false, TurnTimeCode(turnTime), false, false, difficulty, IsDirect, IsMakart);

    /// <summary>A new game with the settings of the one in play.</summary>
    public void StartNextMatch() =>
        NewGame(currentNumberOfPlayers, false, false, _GameRules, pointsToWin, false, TurnTimeCode(turnTime), false, false, difficulty, IsDirect, IsMakart);

    /// <summary>The computer seats' cards turn face up; on phones their hands move in front of the avatars first.</summary>
    public void ShowPlayersCards()
    {
        bool phone = UIManager.isIphoneRatio && gameObject.Find("BackgroundImage/PlayerHandsEnd") is not null;
        bool four = currentNumberOfPlayers == 4;
        if (phone && GetComponent<GameAvatars_SP>()?.avatars.ElementAtOrDefault(0)?.gameObject.parent is { } avatars)
        {
            var ends = gameObject.Find("BackgroundImage/PlayerHandsEnd")!;
            foreach (int p in four ? new[] { 1, 2, 3 } : new[] { 1 })
            {
                int end = four ? p - 1 : 1;
                if (end >= ends.childCount) continue;
                var place = ends.GetChild(end).transform;
                var hand = playerHands[p].gameObject;
                hand.transform.anchoredPosition = place.anchoredPosition;
                hand.transform.sizeDelta = place.sizeDelta;
                hand.SetSiblingIndex(avatars.GetSiblingIndex() + 1);
                playerHands[p].NewCardPositions(false, null, four && p == 1);
            }
        }
        for (int s = 1; s <= 3 && s < playerHands.Count; s++)
            if (s < currentNumberOfPlayers) playerHands[s].ShowAllCards(phone && four && s == 1);
    }
}
