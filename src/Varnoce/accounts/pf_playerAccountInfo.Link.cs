using Engine;

namespace Varnoce;

// Stand-in for the own profile screen's parts the account holder fills: whether the own avatar
// was loaded, whether it is an uploaded photo, the shown own avatar and club icon and name, and
// the screen's own refreshes, kept one line each.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<bool> _avatarLoaded = new();
    private static readonly AppLocal<bool> _customImage = new();
    private static readonly AppLocal<Sprite?> _myAvatar = new();
    private static readonly AppLocal<Sprite?> _myClubIcon = new();
    private static readonly AppLocal<bool> _clubShown = new();
    private static readonly AppLocal<string> _clubName = new(() => "");
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static bool avatarLoaded { get => _avatarLoaded.Value; set => _avatarLoaded.Value = value; }

    /// <summary>The player uses an uploaded photo; settable, false by default.</summary>
    public static bool customImage { get => _customImage.Value; set => _customImage.Value = value; }

    /// <summary>The picture the profile screen shows as the own avatar.</summary>
    public static Sprite? MyAvatarImage { get => _myAvatar.Value; set => _myAvatar.Value = value; }

    /// <summary>The own club icon's picture, its visibility and the club name label's text.</summary>
    public static Sprite? MyClubIcon { get => _myClubIcon.Value; set => _myClubIcon.Value = value; }

    public static bool MyClubShown { get => _clubShown.Value; set => _clubShown.Value = value; }

    public static string MyClubNameText { get => _clubName.Value; set => _clubName.Value = value ?? ""; }

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void getPlayerAccountInfo() => _received.Value.Record("pf_playerAccountInfo.getPlayerAccountInfo()");

}
