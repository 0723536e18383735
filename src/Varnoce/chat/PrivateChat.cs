using Engine;

namespace Varnoce;

/// <summary>Stand-in for private conversations: set up by the main UI manager, nothing more yet.</summary>
public partial class PrivateChat : Behaviour
{
    private static readonly AppLocal<PrivateChat?> _instance = new();
    public static PrivateChat? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;

    public static string latestReceivedConversationId { get => _latest.Value; set => _latest.Value = value; }
    private static readonly AppLocal<string> _latest = new(() => "");

    /// <summary>Opens a conversation; there are none to open yet.</summary>
    public void SelectConversation(string conversationId) { }
}
