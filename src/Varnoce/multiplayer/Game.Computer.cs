using System.Collections;
using Engine;

namespace Varnoce;

// The table's side of the computer turns: starting, restarting and stopping the variant's computer
// player for the seat in turn, the own seat's auto-play, and the waits that pace the computer.
public partial class Game
{
    public const string NPCTurnsRoutine = "NPCTurns";
    public const float WaitLikeAHumanLongMin = 3f, WaitLikeAHumanLongMax = 7f;
    public const float WaitLikeAHumanShortMin = 1.5f, WaitLikeAHumanShortMax = 4f;
    public const float WaitLikeAHumanOtherMin = 2f, WaitLikeAHumanOtherMax = 4f;

    private static readonly AppLocal<List<string>> _roundCalls = new(() => new());

    /// <summary>The computer-player starts, with the seat in turn, one line each.</summary>
    public static IReadOnlyList<string> RoundCalls => _roundCalls.Value;

    /// <summary>The pot pause: the time a pot's cards take to reach the hand.</summary>
    public static float PotPauseFor(float spawnTime) => spawnTime * 6.5f + 0.1f;

    /// <summary>The computer turn of the seat in turn starts over, unless the round is being set up or the draw or the deal runs.</summary>
    public void AIStart()
    {
        _roundCalls.Value.Add($"AIStart({whichPlayerTurn})");
        if (gameStarts || isNFindWhichPlayerFirst || isGiveCardsToAllPlayers) return;
        RestartNPCTurn();
    }

    /// <summary>The table's restart routine stops and the computer turn's count and flag are cleared; a run in progress goes on.</summary>
    public static void StopAI()
    {
        if (instance is not { } t) return;
        t.StopCoroutine(NPCTurnsRoutine);
        t.NPCTurn_Count = 0;
        t.isNPCInTurn = false;
    }

    /// <summary>The seat in turn's computer turn starts over; nothing happens while the table is hidden.</summary>
    public void RestartNPCTurn()
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(NPCTurnsRoutine);
        NPCTurn_Count = 0;
        isNPCInTurn = false;
        StartCoroutine(NPCTurns(), NPCTurnsRoutine);
    }

    /// <summary>Renews the pot pause and starts the variant's computer player afresh; it plays nothing itself.</summary>
    public IEnumerator NPCTurns()
    {
        w8ForPot = PotPauseFor(spawnTime);
        if (_gameManager is { } m)
        {
            m.StopAI();
            m.StartAI();
        }
        yield return null;
    }

    /// <summary>A wait of game seconds, then the computer player starts; the variant's pot hand-over uses it.</summary>
    public IEnumerator cWaitRandomSecAIStart(float waitingTime)
    {
        if (!gameObject.activeInHierarchy) yield break;
        yield return waitForSeconds(waitingTime);
        instance?.AIStart();
    }

    /// <summary>A wait that looks like a player thinking: 3-7 s (type 1), 1.5-4 s (type 2), else 2-4 s, in real time whatever the game speed.</summary>
    public IEnumerator co_WaitLikeAHuman(int waitType)
    {
        var (min, max) = waitType switch
        {
            1 => (WaitLikeAHumanLongMin, WaitLikeAHumanLongMax),
            2 => (WaitLikeAHumanShortMin, WaitLikeAHumanShortMax),
            _ => (WaitLikeAHumanOtherMin, WaitLikeAHumanOtherMax),
        };
        yield return new WaitForSecondsRealtime(App.Random.Range(min, max));
    }

    /// <summary>Auto-play on: the own seat's turn, if it is in turn now, is played at once; later ones by the control rule.</summary>
    public void AutoPlay_Start()
    {
        if (whichPlayerTurn == 0 && !gameStarts && !isNPCInTurn && !roundOver && !gameOver && !isNFindWhichPlayerFirst && !isGiveCardsToAllPlayers)
            RestartNPCTurn();
        _AutoPlay = true;
    }

    public static void AutoPlay__Stop() => _AutoPlay = false;

    public void AutoPlay_Stop() => AutoPlay__Stop();
}

public partial class PlayerHand
{
    /// <summary>Turns every card of the hand face down; the layout that shows it is not built yet.</summary>
    public void ForceHideCards()
    {
        foreach (var card in cards) card.ForceHide();
    }
}
