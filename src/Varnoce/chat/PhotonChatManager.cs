using Engine;

namespace Varnoce;

/// <summary>The chat over the back-end link: sends lines, asks for histories, unpacks what arrives.</summary>
public static partial class PhotonChatManager
{
    private static readonly AppLocal<bool> _silentLogout = new();

    public static bool SilentLogout => _silentLogout.Value;

    /// <summary>Whether chat can be used: the link is up and answered.</summary>
    public static bool IsCanChat => SocketIONetworkManager.GetIsConnected();

    /// <summary>The socket is the chat's link, so closing it is the logout's; nothing more to do here.</summary>
    public static void Disconnect(bool silent) => _silentLogout.Value = silent;

    /// <summary>Emits the line as "newMessage" on that channel.</summary>
    public static void SendChat(string channelName, GlobalChat.ChatMessage message)
    {
        if (SocketIONetworkManager.Instance is not { } link) return;
        link.SendChat(ref channelName, ref message);
    }
}
