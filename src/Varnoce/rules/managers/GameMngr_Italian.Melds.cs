namespace Varnoce;

public partial class GameMngr_Italian
{
    /// <summary>Whether a seat that empties its hand now takes a pot: its side has not taken one yet.</summary>
    public override bool CheckIfWillTakePotIfEmptyHanded(ref int in_playerId) => !runSides[in_playerId % 2].potTaken;

    /// <summary>Whether a seat that empties its hand now ends the round.</summary>
    public override bool CheckIfGameWillEndIfEmptyHanded(ref int in_playerId) => runSides[in_playerId % 2].potTaken || _isRoundFinishedByMinDeckCards;
}
