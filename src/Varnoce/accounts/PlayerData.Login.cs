namespace Varnoce;

public static partial class PlayerData
{
    /// <summary>The stored login method; empty when none is stored.</summary>
    public static string PF_loginType
    {
        get => GetString("PF_loginType", "");
        set => SetString("PF_loginType", value ?? "");
    }

    /// <summary>The stored account record; empty when none is stored.</summary>
    public static string UserInfo
    {
        get => GetString("userInfo", "");
        set => SetString("userInfo", value ?? "");
    }

    /// <summary>Whether club notifications show; true when absent or failing its check.</summary>
    public static bool Club_ReceiveNotifs
    {
        get => GetString("Club_ReceiveNotifs", "1") == "1";
        set => SetString("Club_ReceiveNotifs", value ? "1" : "0");
    }
}
