using Engine;

namespace Varnoce;

/// <summary>Stand-in for the chat link: remembers a silent logout.</summary>
public static partial class PhotonChatManager
{
    private static readonly AppLocal<bool> _silentLogout = new();

    public static bool SilentLogout => _silentLogout.Value;

    public static void Disconnect(bool silent) => _silentLogout.Value = silent;
}
