namespace Varnoce;

public partial class GameMngr_Qatari
{
    /// <summary>Whether a seat that empties its hand now takes a pot: a whole pot is left.</summary>
    public override bool CheckIfWillTakePotIfEmptyHanded(ref int in_playerId) => playerHands[Game.Pots].cards.Count > QatariRules.PotRemainderThatCloses;

    /// <summary>Whether a seat that empties its hand now ends the round.</summary>
    public override bool CheckIfGameWillEndIfEmptyHanded(ref int in_playerId) => playerHands[Game.Pots].cards.Count == 0;
}
