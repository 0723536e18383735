using Engine;
using Engine.UI;

namespace Varnoce;

// The own avatar picture every screen reads, the avatar group's draft, the own club's icon and
// name, and whether the own avatar was loaded and is a photo.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<bool> _avatarLoaded = new();
    private static readonly AppLocal<bool> _customImage = new();
    private static readonly AppLocal<Sprite?> _myAvatar = new();
    private static readonly AppLocal<Sprite?> _myNewAvatar = new();
    private static readonly AppLocal<Sprite?> _myClubIcon = new();
    private static readonly AppLocal<bool> _clubShown = new();
    private static readonly AppLocal<string> _clubName = new(() => "");
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The own avatar picture has been loaded.</summary>
    public static bool avatarLoaded { get => _avatarLoaded.Value; set => _avatarLoaded.Value = value; }

    /// <summary>The pending or current own avatar is a photo, not a built-in code.</summary>
    public static bool customImage { get => _customImage.Value; set => _customImage.Value = value; }

    /// <summary>The own avatar picture, shown on the profile screen and read app-wide.</summary>
    public static Sprite? MyAvatarImage
    {
        get => _myAvatar.Value;
        set
        {
            _myAvatar.Value = value;
            if (instance?.avatarImgView is { IsDestroyed: false } img) img.sprite = value;
        }
    }

    /// <summary>The picture of the avatar group's draft.</summary>
    public static Sprite? MyNewAvatarImage
    {
        get => _myNewAvatar.Value;
        set
        {
            _myNewAvatar.Value = value;
            if (instance?.newAvatarImgView is { IsDestroyed: false } img) img.sprite = value;
        }
    }

    /// <summary>The own club icon's picture, its visibility and the club name label's text.</summary>
    public static Sprite? MyClubIcon
    {
        get => _myClubIcon.Value;
        set
        {
            _myClubIcon.Value = value;
            if (instance?.clubIcon is { IsDestroyed: false } img) img.sprite = value;
        }
    }

    public static bool MyClubShown
    {
        get => _clubShown.Value;
        set
        {
            _clubShown.Value = value;
            instance?.gameObject.Find(Paths.ClubIcon)?.parent?.SetActive(value);
        }
    }

    public static string MyClubNameText
    {
        get => _clubName.Value;
        set
        {
            _clubName.Value = value ?? "";
            if (MyClubNameObj?.GetComponent<Text>() is { } label) label.text = _clubName.Value;
        }
    }

    /// <summary>Stand-in calls of the badges, which come with the statistics panel: kept one line each.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;


}
