using System.Globalization;
using Engine;

namespace Varnoce;

// The chat ban and its expiry, the access ban, and the update notice's flag.
public partial class pf_LoginCtrl
{
    private static readonly AppLocal<bool> _doForceLogoutKeepAppOpen = new();

    /// <summary>Stand-in: settable, false at start; cleared by an update notice.</summary>
    public static bool DoForceLogoutKeepAppOpen { get => _doForceLogoutKeepAppOpen.Value; set => _doForceLogoutKeepAppOpen.Value = value; }

    private const string ChatBanExpiredCall = nameof(ChatBanExpired);

    /// <summary>
    /// A chat ban lasts what is left of it as the server counts it, run on the device clock from
    /// its arrival, whatever that clock's own time. A new ban replaces the pending expiry.
    /// </summary>
    public static void OnCMDReceived_ChatBan(string in_serverDateTime, string in_chatBanExpirationDateTime)
    {
        var server = ParseServerTime(in_serverDateTime);
        var expiry = ParseServerTime(in_chatBanExpirationDateTime);
        double seconds = Math.Ceiling((expiry - server).TotalSeconds);
        PlayerManager.IsBannedToChat = seconds > 0;
        instance?.CancelInvoke(ChatBanExpiredCall);
        if (seconds > 0) instance?.Invoke(ChatBanExpiredCall, (float)seconds);
    }

    public void ChatBanExpired() => PlayerManager.IsBannedToChat = false;

    private static DateTime ParseServerTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>The own account was banned: logged out with the ban's text after the fade.</summary>
    public static void OnCMDReceived_AccessBan() => UIManager.Logout(false, false, true);
}
