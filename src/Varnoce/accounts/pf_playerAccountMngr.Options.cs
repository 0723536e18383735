namespace Varnoce;

public partial class pf_playerAccountMngr
{
    public const int NicknameLength = 8;

    /// <summary>"Guest" without a login; else the display name (or the player id) cut to eight characters.</summary>
    public static string myNickname
    {
        get
        {
            if (!PlayerManager._IsLogged) return "Guest";
            var name = PlayerManager.DisplayName.Length > 0 ? PlayerManager.DisplayName : PlayerManager.PlayerId;
            return name.Length <= NicknameLength ? name : name[..NicknameLength];
        }
    }
}
