namespace Varnoce;

// Stand-in: the private chat counts as open while its object is active.
public partial class PrivateChat
{
    public static bool Enabled => instance is { IsDestroyed: false } p && p.gameObject.activeInHierarchy;
}
