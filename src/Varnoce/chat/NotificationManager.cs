using Engine;

namespace Varnoce;

/// <summary>Stand-in for the message and friend-request notifications.</summary>
public partial class NotificationManager : Behaviour
{
    public static void _OnMessagesOpened() { }

    public static void _OnFriendRequestsOpened() { }
}
