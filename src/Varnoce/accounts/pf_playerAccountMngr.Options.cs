using Engine;

namespace Varnoce;

// The logged-in account as every subsystem reads it.
public partial class pf_playerAccountMngr
{
    public const int NicknameLength = 8;

    /// <summary>The logged-in account record, the same object as <see cref="pf_LoginCtrl.LoggedInUserInfo"/>.</summary>
    public static PMUserAccountInfo? myAccountInfo { get => pf_LoginCtrl.LoggedInUserInfo; set => pf_LoginCtrl.LoggedInUserInfo = value; }

    public static string playerId => myAccountInfo?.PlayerId ?? "";

    /// <summary>The full avatar URL of the account.</summary>
    public static string? myAvatarUrl => myAccountInfo?.AvatarUrl;

    /// <summary>"Guest" without an online login; else the display name (or the player id) cut to eight characters.</summary>
    public static string myNickname
    {
        get
        {
            if (!onlinePlayer) return "Guest";
            var acc = myAccountInfo;
            var name = acc?.DisplayName is { Length: > 0 } n ? n : acc?.PlayerId ?? "";
            return name.Length <= NicknameLength ? name : name[..NicknameLength];
        }
    }
}
