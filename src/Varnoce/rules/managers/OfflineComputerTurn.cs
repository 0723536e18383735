using System.Collections;

namespace Varnoce;

/// <summary>
/// Starting and stopping the computer at the offline table, the same for both rule variants: the
/// game manager's turn routine "playAsAI" and the hands' meld phases "CO_AutoTurn", each by name so
/// at most one runs per manager.
/// </summary>
internal static class OfflineComputerTurn
{
    public const string PlayAsAI = "playAsAI";
    public const string AutoTurn = "CO_AutoTurn";

    public static void StartAI(SinglePlayer.GameMngr manager, IEnumerator run)
    {
        manager.StopAI();
        manager.StartCoroutine(run, PlayAsAI);
    }

    public static void StopAI(SinglePlayer.GameMngr manager)
    {
        manager.StopCoroutine(PlayAsAI);
        var hands = manager.playerHands;
        for (int seat = 0; seat < 4 && seat < hands.Count; seat++) hands[seat]._PHManager?.StopAI();
    }

    /// <summary>The hand's meld phase: started by name, and waited for until it ends.</summary>
    public static IEnumerator StartAutoTurn(SinglePlayer.PlayerHandMngr hand, IEnumerator phase)
    {
        hand.StopAI();
        yield return hand.StartCoroutine(phase, AutoTurn);
    }

    public static void StopAutoTurn(SinglePlayer.PlayerHandMngr hand)
    {
        hand.IsInAutoTurn = false;
        hand.StopCoroutine(AutoTurn);
    }

    /// <summary>The table as the computer at a container or game manager sees it.</summary>
    public static OfflineComputerTable TableOf(Engine.Component component) =>
        new(component.gameObject.GetComponent<Game_SP>() ?? component.gameObject.parent?.GetComponent<Game_SP>() ?? Game_SP.instance
            ?? throw new InvalidOperationException("The offline table is not loaded."));
}
