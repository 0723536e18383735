using Engine;

namespace Varnoce;

// Stand-ins for the lobby members the side menu and the status bar use.
public partial class TablesManager
{
    /// <summary>The lobby screen's object is active.</summary>
    public static bool Enabled => instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    /// <summary>Leaves the lobby for the mode menu and gives the back button its default label.</summary>
    public void OnBack()
    {
        gameObject.SetActive(false);
        NW_MultiplayerMenu.instance?.gameObject.SetActive(true);
        MenuMngr_SideMenu.instance?.ChangeBackText("");
    }
}

public partial class TablesManager
{
    /// <summary>The lobby prepares the side menu when it shows, and shows a pending level-up.</summary>
    protected override void OnEnable()
    {
        MenuMngr_SideMenu.CloseAndRefresh("TableList");
        LevelUp.CheckLevelUp();
    }
}
