using Engine;

namespace Varnoce;

// Stand-ins for the administration panel's answers: each is kept on the panel, nothing is shown yet.
public partial class AdminManager
{
    private readonly StandInCalls _received = new();

    public static AdminManager? Instance => instance;

    public IReadOnlyList<string> ReceivedCalls => _received;

    /// <summary>The running app's version, from its assembly.</summary>
    public static Version AppVersion => typeof(AdminManager).Assembly.GetName().Version ?? new Version(0, 0);

    /// <summary>True when the given version is newer than the running app's.</summary>
    public static bool IsToUpdate(Version version) => version > AppVersion;

    public void OnReceived_ChattingChannels(string text) => _received.Add("OnReceived_ChattingChannels(" + text + ")");
    public void OnReceived_ChannelChats(string text) => _received.Add("OnReceived_ChannelChats(" + text + ")");
    public void OnReceived_EditChat_newMessageResponse(string text) => _received.Add("OnReceived_EditChat_newMessageResponse(" + text + ")");
    public void OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse(string text) => _received.Add("OnReceived_getPlayerByIdOrNameAndOnlineStatusResponse(" + text + ")");
    public void OnReceived_EditChat_MarkDeletedResponse(string id) => _received.Add("OnReceived_EditChat_MarkDeletedResponse(" + id + ")");
    public void OnReceived_EditChat_MarkInappropriate(string id) => _received.Add("OnReceived_EditChat_MarkInappropriate(" + id + ")");
}
