using Engine;

namespace Varnoce;

// Stand-ins for the side-menu members the popup, the icons and the guide read.
public partial class MenuMngr_SideMenu
{
    private static readonly AppLocal<int> _activeIdx = new(() => -1);

    /// <summary>The id of the open panel; -1 while the menu is closed.</summary>
    public static int activeIdx { get => _activeIdx.Value; set => _activeIdx.Value = value; }

    /// <summary>The messages panel is open.</summary>
    public static bool IsShowingMessages => activeIdx == 5;

    public void HideFriendReqNotif() { }

    public void UntoggleAll() => activeIdx = -1;
}
