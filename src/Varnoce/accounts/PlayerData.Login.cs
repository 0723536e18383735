namespace Varnoce;

// What the device keeps of the last login.
public static partial class PlayerData
{
    /// <summary>The stored login method's name; empty when none is stored.</summary>
    public static string PF_loginType
    {
        get => GetString("PF_loginType", "");
        set => SetString("PF_loginType", value ?? "");
    }

    /// <summary>The stored account record as JSON; empty when none is stored.</summary>
    public static string UserInfo
    {
        get => GetString("userInfo", "");
        set => SetString("userInfo", value ?? "");
    }

    /// <summary>The e-mail typed for the last e-mail login or registration.</summary>
    public static string REM_email
    {
        get
        {
            try { return GetString("REM_email", ""); }
            catch (Exception) { return ""; }
        }
        set => SetString("REM_email", value ?? "");
    }

    /// <summary>The nickname typed for the last nickname login.</summary>
    public static string REM_DName
    {
        get => GetString("REM_DName", "");
        set => SetString("REM_DName", value ?? "");
    }

    /// <summary>The password of the last nickname or e-mail login, kept across logouts, in the credential storage.</summary>
    public static string REM_Pass
    {
        get => GetSecret("REM_Pass");
        set => SetSecret("REM_Pass", value ?? "");
    }

    /// <summary>The same password, emptied by logout; its presence allows the automatic login.</summary>
    public static string PF_Pass
    {
        get => GetSecret("PF_Pass");
        set => SetSecret("PF_Pass", value ?? "");
    }

    /// <summary>The id of the last account that logged in on this device.</summary>
    public static string Player_LastLoginPlayerId
    {
        get => GetString("Player_LastLoginPlayerId", "");
        set => SetString("Player_LastLoginPlayerId", value ?? "");
    }

    /// <summary>Whether the create-password offer for a Facebook account is made again.</summary>
    public static bool Facebookpw
    {
        get => GetFlag("Facebookpw", true);
        set => SetFlag("Facebookpw", value);
    }

    /// <summary>How many times the nickname was changed since the last logout.</summary>
    public static int NNChgeCt
    {
        get => GetInt("NNChgeCt", 0);
        set => SetInt("NNChgeCt", value);
    }
}
