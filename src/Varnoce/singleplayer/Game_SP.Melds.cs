using Engine;

namespace Varnoce;

public partial class Game_SP
{
    public int NewRun(bool in_leftSide, List<int> in_cards, int in_playerId, bool in_withRemove, bool in_fromSender) =>
        Manager.newRun(ref in_leftSide, ref in_cards, ref in_playerId, ref in_withRemove, ref in_fromSender);

    /// <summary>A wait of game seconds: shorter at a higher game speed.</summary>
    public static WaitForSeconds waitForSeconds(float seconds) => Game.waitForSeconds(seconds);

    /// <summary>Puts the own hand's sort mode back to its start; written to the app log until the sort buttons are built.</summary>
    public void ResetSortButtons() => App.Log.Info("Game_SP ResetSortButtons");
}
