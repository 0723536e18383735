using Engine;

namespace Varnoce;

// Stand-ins for the bans and the update notice the socket delivers: each ban is kept.
public partial class pf_LoginCtrl
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());
    private static readonly AppLocal<bool> _doForceLogoutKeepAppOpen = new();

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    /// <summary>Settable, false at start; cleared by an update notice.</summary>
    public static bool DoForceLogoutKeepAppOpen { get => _doForceLogoutKeepAppOpen.Value; set => _doForceLogoutKeepAppOpen.Value = value; }

    public static void OnCMDReceived_ChatBan(string serverDateTime, string chatBanExpirationDateTime) =>
        _received.Value.Add("OnCMDReceived_ChatBan(" + serverDateTime + ", " + chatBanExpirationDateTime + ")");

    public static void OnCMDReceived_AccessBan() => _received.Value.Add("OnCMDReceived_AccessBan()");
}
