using Engine;
using Engine.UI;

namespace Varnoce;

// The private-table members the side menu uses.
public partial class InviteFriendsToGame
{
    /// <summary>The private-table screen's object is active.</summary>
    public static bool _IsShowing => instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    public static bool IsInviteFriendShowing => _IsShowing;

    /// <summary>The raycaster of the private-table screen, when it has one of its own.</summary>
    public GraphicRaycaster? raycaster => GetComponent<GraphicRaycaster>();

    /// <summary>The side menu's back button while the screen shows: leaves the table.</summary>
    public void OnBack() => TablesManager.LeaveCurrentTable();

    public void OnButtonClickedBack() => TablesManager.LeaveCurrentTable();
}
