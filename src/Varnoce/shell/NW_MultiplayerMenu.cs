/*
 * Drives the mode menu as a component on the menu's own object. Init has to run first: it
 * registers the instance, finds the two social icons and wires the buttons, and until then
 * OnEnable returns at once. A later enable picks the back label from the login state, starts the
 * icon pulses and decides on the administrator button, and OnDisable stops the pulses. The click
 * handlers leave through ScreenFade or a logout, with showRemindToLoginPopup recording whether a
 * guest asked for online play or went back.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The mode menu "New Multiplayer Menu": online play, the single-player menu, back to the
/// start menu (a logout for a logged-in player), the privacy page and, for administrators,
/// the administrator panel.
/// </summary>
public partial class NW_MultiplayerMenu : Behaviour
{
    private static readonly AppLocal<NW_MultiplayerMenu?> _instance = new();
    public static NW_MultiplayerMenu? instance { get => _instance.Value; set => _instance.Value = value; }
    public static NW_MultiplayerMenu? Instance => instance;

    public Texture2D? UserTexture;
    public RawImage? ProfilePic;
    public float restScale = 0.9f;

    /// <summary>
    /// Null until Init has run, and still null afterwards if the path is missing, so code using
    /// them checks first.
    /// </summary>
    private GameObject? _fb, _insta, _admin;

    public void Init()
    {
        instance = this;
        _fb = gameObject.Find("Social/fb");
        _insta = gameObject.Find("Social/instagram");
        foreach (var s in new[] { _fb, _insta })
            if (s is not null) s.transform.localScale = new Vector3(restScale, restScale, 1);
        Bind("Multiplayer", OnButtonClicked_Multiplayer);
        Bind("Single Player", OnButtonClicked_SinglePlayer);
        Bind("Back", OnBack);
        Bind("btnAdminMngr", OnButtonClicked_ShowAdminMngr);
        Bind("PrivacyPolicy", UIManager.OpenPrivacyPolicyUrl);
        _admin = gameObject.Find("btnAdminMngr");
        // Stays hidden until OnEnable sees a completed login by an administrator.
        _admin?.SetActive(false);
    }

    /// <summary>
    /// A missing object or Button is logged and skipped, so the remaining buttons still get wired.
    /// Earlier listeners are not removed, so Init should run once per menu.
    /// </summary>
    private void Bind(string path, Action action)
    {
        if (gameObject.Find(path)?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
        else Debug.LogError("NW_MultiplayerMenu no button at " + path);
    }

    protected override void OnEnable()
    {
        // Covers an enable before Init, while instance is still null, as well as a second copy of
        // the menu.
        if (instance != this) return;
        if (TablesManager.Enabled || GameplayManager._IsIn_Multi)
        {
            gameObject.SetActive(false);
            return;
        }
        bool online = pf_LoginCtrl.onlinePlayerIsLoggedIn;
        string backKey = online ? "txtLogout" : "txtBack";
        MenuMngr_SideMenu.instance?.ChangeBackText(backKey);
        if (gameObject.Find("Back/Text")?.GetComponent<UILocalization>() is { } back) back.Key = backKey;
        MenuMngr_SideMenu.CloseAndRefresh(gameObject.name);
        Pulse(_fb, 0f);
        Pulse(_insta, 0.4f);
        // A logged-in flag alone is not enough here: the administrator and nickname checks also
        // wait for the login process to finish.
        if (online && pf_AuthenticationCtrl.IsLoginProcessDone)
        {
            _admin?.SetActive(PlayerManager.IsAdmin(PlayerManager.PlayerId));
            pf_playerAccountInfo.CheckNickName();
        }
        else _admin?.SetActive(false);
    }

    /// <summary>
    /// Kills the running tween first, so enabling again does not stack two endless ones. With the
    /// default restScale an icon swings from 0.9 to 1.1 in 0.8 seconds and back; the second icon's
    /// 0.4 second delay puts it half a swing behind the first.
    /// </summary>
    private static void Pulse(GameObject? go, float delay)
    {
        if (go is null) return;
        Tween.Kill(go);
        Tween.Scale(go, new Vector3(1.1f, 1.1f, 8f), 0.8f).SetDelay(delay).SetLoops(-1, LoopType.PingPong);
    }

    /// <summary>
    /// The pulses loop forever, so they are stopped here, and the scale is reset so that the next
    /// pulse starts from restScale and not from a half-finished swing. Icons already destroyed, as
    /// can happen at teardown, are skipped.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var s in new[] { _fb, _insta })
        {
            if (s is null || s.IsDestroyed) continue;
            Tween.Kill(s);
            s.transform.localScale = new Vector3(restScale, restScale, 1);
        }
    }

    public void OnButtonClicked_Multiplayer()
    {
        // Requested for guests too, before the login check.
        GameplayManager.Instance?.LoadMultiPlayerGame();
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn)
        {
            UIManager.instance?.HideBGcards();
            ScreenFade.Fade(gameObject, TablesManager.instance?.gameObject, () => GlobalChat.Instance?.RefreshChatMessages(true));
        }
        else
        {
            showRemindToLoginPopup = true;
            ScreenFade.Fade(UIManager.AllObjectsToClose, NW_Menu.instance?.gameObject);
        }
    }

    /// <summary>Shows the lobby screen.</summary>
    public void OnShowMultiplayer() => TablesManager.instance?.gameObject.SetActive(true);

    /// <summary>The "Back" button's action: a logout for a logged-in player, else back to the start menu.</summary>
    public static void OnBack()
    {
        // Only a guest reaches the lines below, which clear the reminder that an earlier
        // Multiplayer click may have set.
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn)
        {
            UIManager.Logout(false, false, false);
            return;
        }
        showRemindToLoginPopup = false;
        ScreenFade.Fade(UIManager.AllObjectsToClose, NW_Menu.instance?.gameObject);
    }

    public void OnButtonClicked_SinglePlayer() => ScreenFade.Fade(gameObject, MenuMngr_SinglePlayer.instance?.gameObject);

    /// <summary>The administrator's button: shows the panel "AdminMngrView" under the main UI root.</summary>
    public void OnButtonClicked_ShowAdminMngr() => UIManager.instance?.gameObject.Find("AdminMngrView")?.SetActive(true);

    /// <summary>
    /// Unlike OnBack, this calls pf_LoginCtrl.Logout with the stored login type before
    /// UIManager.Logout. For a guest it turns the login buttons on before fading, and fades out
    /// this menu alone instead of AllObjectsToClose.
    /// </summary>
    public void Logout()
    {
        if (pf_LoginCtrl.onlinePlayerIsLoggedIn)
        {
            pf_LoginCtrl.Logout(false, false, PlayerData.PF_loginType, false);
            UIManager.Logout(false, false, false);
            return;
        }
        NW_Menu.instance?.gameObject.Find(pf_loginActionCtrl.Paths.LoginButtons)?.SetActive(true);
        ScreenFade.Fade(gameObject, NW_Menu.instance?.gameObject);
    }

    /// <summary>Uploads the social profile picture, as a routine on the main UI manager.</summary>
    public static void UploadAvatar()
    {
        // The routine belongs to the UI manager, so it does not depend on this menu staying
        // active; without a manager nothing is uploaded.
        if (UIManager.instance is { } ui)
            ui.StartCoroutine(ImageUploader.UploadJPG("social", pf_LoginCtrl.LoginMethodUsed.ToString()));
    }
}
