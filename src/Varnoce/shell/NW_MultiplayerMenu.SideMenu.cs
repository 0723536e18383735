namespace Varnoce;

// Stand-ins for the mode menu members the side menu calls.
public partial class NW_MultiplayerMenu
{
    /// <summary>The back button on the mode menu; logs the request until the logout is built.</summary>
    public void OnBack() => Engine.Debug.Log("NW_MultiplayerMenu back asked");

    /// <summary>Shows the multiplayer screen over the mode menu.</summary>
    public void OnShowMultiplayer() => MultiplayerScreenCtrl.instance?.gameObject.SetActive(true);
}

public partial class NW_MultiplayerMenu
{
    /// <summary>The mode menu prepares the side menu when it shows.</summary>
    protected override void OnEnable() => MenuMngr_SideMenu.CloseAndRefresh("New Multiplayer Menu");
}
