namespace Varnoce;

// Stand-in for the single-player menu's back action.
public partial class MenuMngr_SinglePlayer
{
    /// <summary>Back to the mode menu.</summary>
    public void OnBack()
    {
        gameObject.SetActive(false);
        NW_MultiplayerMenu.instance?.gameObject.SetActive(true);
    }
}

public partial class MenuMngr_SinglePlayer
{
    /// <summary>The single-player menu prepares the side menu when it shows.</summary>
    protected override void OnEnable() => MenuMngr_SideMenu.CloseAndRefresh("Menu_SinglePlayer");
}
