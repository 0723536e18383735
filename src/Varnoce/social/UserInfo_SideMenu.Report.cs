using Engine;

namespace Varnoce;

// Stand-in: whether the player card shows, and whose card it is (settable, empty by default).
public partial class UserInfo_SideMenu
{
    private static readonly AppLocal<string> _shown = new(() => "");

    public static bool IsShowing => instance is { IsDestroyed: false } c && c.gameObject.activeInHierarchy;

    public static string ShownPlayerId { get => _shown.Value; set => _shown.Value = value ?? ""; }
}
