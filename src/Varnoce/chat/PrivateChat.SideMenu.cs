namespace Varnoce;

// Stand-ins for the private conversations' resets that the side menu calls.
public partial class PrivateChat
{
    /// <summary>How many times the messages panel was reset on closing.</summary>
    public int ResetCount { get; private set; }

    /// <summary>Turns every conversation toggle off; there are no conversations yet.</summary>
    public void SetOffConversationToggles() { }

    /// <summary>Returns the shown message rows; counts the calls for now.</summary>
    public void resetMessages() => ResetCount++;
}
