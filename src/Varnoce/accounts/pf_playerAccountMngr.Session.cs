namespace Varnoce;

public partial class pf_playerAccountMngr
{
    /// <summary>True while a player who is not a guest is logged in.</summary>
    public static bool onlinePlayer => PlayerManager._IsLogged && PlayerData.PF_loginType.Length > 0;
}
