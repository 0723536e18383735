using Engine;

namespace Varnoce;

/// <summary>Stand-in for the message and friend-request notifications.</summary>
public partial class NotificationManager : Behaviour
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The fetches asked for so far, one line each; nothing is fetched yet.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void _GetClubHistory() => _received.Value.Record("NotificationManager._GetClubHistory()");

    public static void _GetMessageAndFriendRequestNotifications() => _received.Value.Record("NotificationManager._GetMessageAndFriendRequestNotifications()");

    public static void _OnMessagesOpened() { }

    public static void _OnFriendRequestsOpened() { }
}
