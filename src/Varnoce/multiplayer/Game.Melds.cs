/*
 * Passes meld and empty-hand calls on to the rules manager and scales the table's waits by game
 * speed.
 */
using Engine;

namespace Varnoce;

public partial class Game
{
    /// <summary>
    /// The refs point at this call's own parameters, so a value the manager reassigns does not
    /// reach the caller.
    /// </summary>
    public int NewRun(bool in_leftSide, List<int> in_cards, int in_playerId, bool in_withRemove, bool in_fromSender) =>
        Manager.newRun(ref in_leftSide, ref in_cards, ref in_playerId, ref in_withRemove, ref in_fromSender);

    public bool CheckIfWillTakePotIfEmptyHanded(int in_playerId) => Manager.CheckIfWillTakePotIfEmptyHanded(ref in_playerId);

    public bool CheckIfGameWillEndIfEmptyHanded(int in_playerId) => Manager.CheckIfGameWillEndIfEmptyHanded(ref in_playerId);

    /// <summary>A wait of game seconds: shorter at a higher game speed.</summary>
    public static WaitForSeconds waitForSeconds(float seconds) => new(seconds / GameSpeed);

    /// <summary>
    /// Falls back to 1 without a UI or a positive speed, so waitForSeconds never divides by zero;
    /// at speed 2, 6 s becomes 3 s.
    /// </summary>
    internal static float GameSpeed => UIManager.instance is { gameSpeed: > 0 } ui ? ui.gameSpeed : 1f;
}
