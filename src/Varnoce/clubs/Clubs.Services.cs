namespace Varnoce;

// Stand-ins for the clubs-screen members the notification icons read.
public partial class Clubs
{
    /// <summary>True while the clubs screen's object is active.</summary>
    public static bool Enabled => instance is { IsDestroyed: false } c && c.gameObject.activeInHierarchy;

    /// <summary>Shows or hides the screen's counter of a kind (0 news, 1 invitations, 2 join requests).</summary>
    public static void SetNotificationIndicator(bool show, int kind, bool playSound) { }
}
