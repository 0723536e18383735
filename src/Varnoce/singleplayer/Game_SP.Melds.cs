using Engine;

namespace Varnoce;

public partial class Game_SP
{
    public int NewRun(bool in_leftSide, List<int> in_cards, int in_playerId, bool in_withRemove, bool in_fromSender) =>
        Manager.newRun(ref in_leftSide, ref in_cards, ref in_playerId, ref in_withRemove, ref in_fromSender);

    /// <summary>A wait of game seconds: shorter at a higher game speed, read when the wait begins.</summary>
    public static WaitForSeconds waitForSeconds(float seconds) => new(seconds / GameSpeed);

    internal static float GameSpeed => UIManager.instance is { gameSpeed: > 0 } ui ? ui.gameSpeed : 1f;

    /// <summary>Under manual sorting a new set of cards starts unsorted again.</summary>
    public void ResetSortButtons()
    {
        if (UIManager.instance is not { manualCardSorting: true }) return;
        sortingCards = 4;
        SortButtonsState_SP.Instance?.UpdateState();
    }

    /// <summary>Every meld of the own side goes back to the user's hand.</summary>
    public static void ReturnRunsToPlayer()
    {
        if (instance is not { } t) return;
        var side = t.runSides[0];
        var hand = t.playerHands[0];
        foreach (var run in side.runs)
            foreach (var card in run)
            {
                card.playerId = 0;
                hand.AddCard(card);
            }
        foreach (var run in side.runObjects) run.SetActive(false);
        side.runs.Clear();
        side.runObjects.Clear();
        side.numberRuns.Clear();
        side.points.Clear();
        side.needed.Clear();
    }
}
