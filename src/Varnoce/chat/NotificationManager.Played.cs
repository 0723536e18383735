namespace Varnoce;

// Stand-ins: the back end is not reached yet.
public partial class NotificationManager
{
    public static void _OnMessageNotificationPlayed() { }

    public static void _OnFriendRequestNotificationPlayed() { }
}
