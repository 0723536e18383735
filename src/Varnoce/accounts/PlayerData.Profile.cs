namespace Varnoce;

// What the device keeps of a guest's own profile.
public static partial class PlayerData
{
    public const string GuestAvatarKey = "GuestAvatar";
    public const string GuestNicknameKey = "GuestNickname";

    /// <summary>A guest's chosen avatar number; 0 when none is stored.</summary>
    public static int GuestAvatar
    {
        get => GetInt(GuestAvatarKey, 0);
        set => SetInt(GuestAvatarKey, value);
    }

    /// <summary>A guest's nickname; empty when none is stored or it fails the store's check.</summary>
    public static string GuestNickname
    {
        get => GetString(GuestNicknameKey, "");
        set => SetString(GuestNicknameKey, value ?? "");
    }
}
