using System.Globalization;

namespace Varnoce;

// The markers of the avatars, the clubs, the chat and the maintenance notices.
public static partial class PlayerData
{
    /// <summary>The player's own avatar image as Base64 text.</summary>
    public static string AvatarString
    {
        get => GetString("AvatarString", "");
        set => SetString("AvatarString", value ?? "");
    }

    /// <summary>The player's custom club icon as Base64 text.</summary>
    public static string CbIconStr
    {
        get => GetString("CbIconStr", "");
        set => SetString("CbIconStr", value ?? "");
    }

    /// <summary>The logged-in player's chosen avatar code; 100 when no integer is stored.</summary>
    public static int iOnlineAvatar
    {
        get => GetInt("OnlineAvatar", 100);
        set => SetInt("OnlineAvatar", value);
    }

    /// <summary>Writes a text under the avatar code's key, which the resets use to clear the code.</summary>
    public static string sOnlineAvatar
    {
        get => GetString("OnlineAvatar", "");
        set => SetString("OnlineAvatar", value ?? "");
    }

    /// <summary>Unix seconds up to which the avatar cache was compared; only a larger number is stored.</summary>
    public static string Avatars_Delta
    {
        get => GetString("AvatarsDelta202", "1585670466");
        set
        {
            long next = long.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            long now = long.TryParse(Avatars_Delta, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 1585670466;
            if (next > now) SetString("AvatarsDelta202", value);
        }
    }

    /// <summary>The time of the last club-list delta fetch; the login's time when none is stored.</summary>
    public static string Club_DeltaTime
    {
        get => GetString("Club_DeltaTime", pf_LoginCtrl.LoginUTCUnix);
        set => SetString("Club_DeltaTime", value ?? "");
    }

    public static string Club_LastFetchedNewsId
    {
        get => GetString("Club_LastFetchedNewsId", "0");
        set => SetString("Club_LastFetchedNewsId", value ?? "");
    }

    /// <summary>Whether club notifications show.</summary>
    public static bool Club_ReceiveNotifs
    {
        get => GetFlag("Club_ReceiveNotifs", true);
        set => SetFlag("Club_ReceiveNotifs", value);
    }

    public static long Game_LastBubbleChatTime
    {
        get => GetLongText("Game_LastBubbleChatTime2", 0);
        set => SetLongText("Game_LastBubbleChatTime2", value);
    }

    public static long LastAdminMsgTime
    {
        get => GetLongText("LastAdminMsgTime", 0);
        set => SetLongText("LastAdminMsgTime", value);
    }

    public static string Favorite_cEmojis
    {
        get => GetString("Favorite_cEmojis2", "");
        set => SetString("Favorite_cEmojis2", value ?? "");
    }

    /// <summary>The id of the last maintenance notice shown.</summary>
    public static string LastMaintenanceId
    {
        get => GetString("LastMaintenanceId", "");
        set => SetString("LastMaintenanceId", value ?? "");
    }
}
