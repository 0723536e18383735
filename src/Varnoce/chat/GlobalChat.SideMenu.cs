namespace Varnoce;

// Stand-in for the lobby chat's refresh that the side menu calls.
public partial class GlobalChat
{
    /// <summary>How many rebuilds were asked for; there are no messages to show yet.</summary>
    public int RefreshCount { get; private set; }

    public void RefreshChatMessages(bool reposition) => RefreshCount++;
}
