using Engine;

namespace Varnoce;

// The profile's state goes back to its start at logout.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    /// <summary>The calls a logout made of the stand-ins below.</summary>
    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    internal static void RecordLogoutCall(string line) => _logoutCalls.Value.Record(line);

    public static void DoResetUser() => ResetUser();

    public static void ResetUser()
    {
        onDraftAvatarChanged = false;
        onAvatarChange = false;
        customImage = false;
        avatarLoaded = false;
        if (instance?.RegisterDate is { } date) date.text = EmptyDate;
        pf_playerAccountMngr.myAccountLoaded = false;
        avatarUrl = null;
        AvatarScreen.confirmed = false;
        ResetLevels();
        if (CONSTS._IsInScene_Main)
        {
            MyAvatarImage = AvatarScreen.DefaultAvatar;
            MyNewAvatarImage = AvatarScreen.DefaultAvatar;
        }
    }
}
