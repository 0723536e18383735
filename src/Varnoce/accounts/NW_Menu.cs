using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The start menu: it carries the login buttons, lets the player skip the login and play as a
/// guest, asks before quitting, and readies the side menu each time it shows.
/// </summary>
public partial class NW_Menu : Behaviour
{
    public const string SkipButtonName = "Skip Button";

    private static readonly AppLocal<NW_Menu?> _instance = new();
    public static NW_Menu? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init()
    {
        instance = this;
        gameObject.FindDeep(SkipButtonName)?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_NotNow);
    }

    /// <summary>The skip: play as a guest and go on to the mode menu.</summary>
    public void OnButtonClicked_NotNow()
    {
        PlayAsGuest();
        ScreenFade.Fade(gameObject, NW_MultiplayerMenu.instance?.gameObject);
    }

    public void PlayAsGuest() => pf_LoginCtrl.Guest = true;

    /// <summary>Asks whether to quit; yes quits the app, no only closes the question.</summary>
    public static void OnQuit()
    {
        var app = App.Current;
        ErrorPopUp.ShowOptions(LocalizationService.sGetTextByKey("txtAresureyouwanttoquitthegame?"), () => app.Quit(), null);
    }

    protected override void OnEnable()
    {
        // A session-expired notice belongs to the screen that was left.
        if (ErrorPopUp.MainErrorPopUp is { } popup && popup.gameObject.activeInHierarchy
            && ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtSessionExpired"))
            ErrorPopUp.Hide();
        MenuMngr_SideMenu.CloseAndRefresh(gameObject.name);
        if (MenuMngr_SideMenu.instance is { } side)
        {
            side.ShowBackButton(true);
            side.ChangeBackText("txtQuit");
        }
        if (!pf_LoginCtrl.onlinePlayerIsLoggedIn && NW_MultiplayerMenu.showRemindToLoginPopup)
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtYouNeedToBeLoggedInToPlayMultiplayerGame"));
    }
}
