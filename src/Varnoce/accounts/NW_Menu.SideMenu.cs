namespace Varnoce;

// Stand-in: the start menu prepares the side menu when it shows.
public partial class NW_Menu
{
    protected override void OnEnable() => MenuMngr_SideMenu.CloseAndRefresh("New Menu");
}
