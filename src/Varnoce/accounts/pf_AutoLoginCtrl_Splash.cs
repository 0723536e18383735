/*
 * Holds one component across scene changes and turns the stored login type into a pf_LoginCtrl
 * call. Awake settles which copy keeps the shared Instance, OnDestroy releases it, and AutoLogin
 * reschedules itself while offline on the splash scene.
 */
using Engine;

namespace Varnoce;

/// <summary>
/// The splash scene's twin of the automatic login. Nothing calls <see cref="AutoLogin"/>: the
/// start menu's automatic login is the one that runs, so this stays inert.
/// </summary>
public partial class pf_AutoLoginCtrl_Splash : Behaviour
{
    private static readonly AppLocal<pf_AutoLoginCtrl_Splash?> _instance = new();

    public static pf_AutoLoginCtrl_Splash? Instance { get => _instance.Value; private set => _instance.Value = value; }

    private const float RetryDelay = 0.35f;

    protected override void Awake()
    {
        // A later copy gives way only to a live instance; a destroyed one still in the slot is
        // replaced.
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and must not clear the survivor's registration.
        if (Instance == this) Instance = null;
    }

    public void AutoLogin()
    {
        if (!CheckNetwork.IsConnected)
        {
            // Retries every 0.35 s while offline, ending once another scene is active.
            if (App.Scenes.ActiveSceneName == SplashScene.Name) Invoke(nameof(AutoLogin), RetryDelay);
            return;
        }
        var stored = PlayerData.PF_loginType;
        // TryParse also accepts numeric text, so "99" would pass here, match no case and do
        // nothing.
        if (stored.Length == 0 || !Enum.TryParse<pf_LoginCtrl.LoginTypes>(stored, out var method)) return;
        switch (method)
        {
            case pf_LoginCtrl.LoginTypes.facebook: pf_LoginCtrl.StartFacebookLogin(); break;
            case pf_LoginCtrl.LoginTypes.gameCenter: pf_LoginCtrl.StartGameCenterLogin(); break;
            case pf_LoginCtrl.LoginTypes.googleAccount: pf_LoginCtrl.StartGoogleAccountLogin(); break;
            case pf_LoginCtrl.LoginTypes.pf_email:
            case pf_LoginCtrl.LoginTypes.displayName:
                if (PlayerData.UserInfo.Length == 0) return;
                var name = method == pf_LoginCtrl.LoginTypes.displayName ? PlayerData.REM_DName : PlayerData.REM_email;
                if (name.Length == 0 || PlayerData.PF_Pass.Length == 0) return;
                // Shown only after the checks above, so their early returns leave no spinner up.
                LoadingSpinnerCall.Show();
                pf_LoginCtrl.LoginWithDisplayNameOrEmail(name, PlayerData.REM_Pass);
                break;
        }
    }
}
