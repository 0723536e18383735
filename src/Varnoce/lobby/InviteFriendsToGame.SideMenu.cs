using Engine;
using Engine.UI;

namespace Varnoce;

// Stand-ins for the private-table members the side menu uses.
public partial class InviteFriendsToGame
{
    /// <summary>The private-table screen's object is active.</summary>
    public static bool _IsShowing => instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    /// <summary>The raycaster of the private-table screen, when it has one of its own.</summary>
    public GraphicRaycaster? raycaster => GetComponent<GraphicRaycaster>();

    /// <summary>Leaves the current table; with no table yet it only closes the screen.</summary>
    public void OnBack() => gameObject.SetActive(false);
}

public partial class InviteFriendsToGame
{
    private static readonly AppLocal<bool> _leftTable = new();

    /// <summary>The player left the private table himself; settable, false by default.</summary>
    public static bool OnPlayerLeftTable { get => _leftTable.Value; set => _leftTable.Value = value; }
}
