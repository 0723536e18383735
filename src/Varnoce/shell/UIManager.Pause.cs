using Engine;

namespace Varnoce;

// What a pause does to the online login: the socket always closes; on return the player stays
// (socket back 0.5 s later) after less than a minute away or during a game, else is logged out.
public partial class UIManager
{
    /// <summary>Seconds away after which a return outside a game logs the player out.</summary>
    public const long AwayLogoutSeconds = 60;

    public const float AfterResumeDelay = 0.5f;

    /// <summary>Both the login method and the account record are stored.</summary>
    public static bool HasStoredLogin => PlayerData.PF_loginType.Length > 0 && PlayerData.UserInfo.Length > 0;

    protected override void OnApplicationPause(bool paused)
    {
        try
        {
            long stored = PlayerData.LastAccessTime_long;
            long now = Helper.UnixTimeNow();
            if (paused)
            {
                SocketIONetworkManager.Instance?.Disconnect();
                PlayerData.LastAccessTime_long = now;
                return;
            }
            if (HasStoredLogin)
            {
                FromBackground = true;
                // A missing stored time reads as the largest value, so the difference is negative and the player stays.
                long away = unchecked(now - stored);
                if (away < AwayLogoutSeconds || GameplayManager._IsInGamePlay)
                    SocketIONetworkManager.Instance?.ConnectAfter(AfterResumeDelay);
                else
                {
                    CancelInvoke(nameof(OnDoAutoLogout));
                    Invoke(nameof(OnDoAutoLogout), AfterResumeDelay);
                }
            }
            else if (ProgressBar.IsShowingLoadingBar && !pf_LoginCtrl.IsLoggingIn)
                LoadingSpinnerCall.Hide("default");
        }
        catch (Exception ex)
        {
            Debug.LogException("UIManager.OnApplicationPause", ex);
        }
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus && !GameplayManager._IsIn_Multi && ProgressBar.IsShowingLoadingBar && !pf_LoginCtrl.IsLoggingIn)
            LoadingSpinnerCall.Hide("default");
    }

    /// <summary>The one logout step of the pause policy, the socket link and the tables; scheduled by name.</summary>
    public void OnDoAutoLogout()
    {
        FromBackground = true;
        pf_LoginCtrl.AutoLogout();
    }
}
