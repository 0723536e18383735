using Engine;

namespace Varnoce;

// Stand-ins for the computer player, the avatars' computer marks and the next round, kept until
// those are built.
public partial class Game
{
    private static readonly AppLocal<List<string>> _roundCalls = new(() => new());

    /// <summary>The computer-player and next-round calls received, one line each.</summary>
    public static IReadOnlyList<string> RoundCalls => _roundCalls.Value;

    public void UpdateAvatarIfPlayerIsBot_() { }

    /// <summary>The computer player starts on the seat in turn; recorded with the seat until it is built.</summary>
    public void AIStart() => _roundCalls.Value.Add($"AIStart({whichPlayerTurn})");

    /// <summary>The computer turn's routine stops; recorded until the computer player is built.</summary>
    public static void StopAI()
    {
        instance?.StopCoroutine("NPCTurns");
        var calls = _roundCalls.Value;
        if (calls.Count == 0 || calls[^1] != "StopAI()") calls.Add("StopAI()");
    }

    /// <summary>The seat in turn's computer turn starts over.</summary>
    public void RestartNPCTurn()
    {
        StopAI();
        AIStart();
    }

    /// <summary>A received deal while the last round is over starts the next round; recorded until the end of a round is built.</summary>
    public void StartNextRound()
    {
        if (roundOver) _roundCalls.Value.Add("StartNextRound()");
    }
}

public partial class PlayerHand
{
    /// <summary>Turns every card of the hand face down; the layout that shows it is not built yet.</summary>
    public void ForceHideCards()
    {
        foreach (var card in cards) card.ForceHide();
    }
}
