using Engine;

namespace Varnoce;

/// <summary>Stand-in for the chat channels: the own club's channel name, settable, empty by default.</summary>
public static class ChatManager
{
    private static readonly AppLocal<string> _club = new(() => "");

    public static string _channel_myClubChat { get => _club.Value; set => _club.Value = value ?? ""; }
}
