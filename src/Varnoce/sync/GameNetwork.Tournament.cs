namespace Varnoce;

public partial class GameNetwork
{
    /// <summary>The game's table is a tournament table: its table type is set and not "0", as the lobby tells them apart.</summary>
    public static bool _IsGame_Tournament => Info(CONSTS.RPKey_TableType) is not ("" or "0");
}
