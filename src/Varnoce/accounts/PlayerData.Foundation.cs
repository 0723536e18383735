namespace Varnoce;

public static partial class PlayerData
{
    /// <summary>The player's own avatar image as Base64 text; empty when absent or failing its check.</summary>
    public static string AvatarString
    {
        get => GetString("AvatarString", "");
        set => SetString("AvatarString", value ?? "");
    }

    /// <summary>The player's custom club icon as Base64 text; empty when absent or failing its check.</summary>
    public static string CbIconStr
    {
        get => GetString("CbIconStr", "");
        set => SetString("CbIconStr", value ?? "");
    }
}
