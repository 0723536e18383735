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

    private static readonly AppLocal<GameObject?> _noMessages = new();

    /// <summary>The empty-list placeholder; settable, none until the conversations are built.</summary>
    public static GameObject? noMessages { get => _noMessages.Value; set => _noMessages.Value = value; }

    /// <summary>Opens a conversation; there are none to open yet.</summary>
    public void SelectConversation(string conversationId) { }
}
