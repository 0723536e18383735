using Engine;

namespace Varnoce;

// The one player directory object of the main scene: it owns the friends lists and the timer of
// the administrator's background actions.
public partial class PlayerManager : Behaviour
{
    private static readonly AppLocal<PlayerManager?> _instance = new();

    public static PlayerManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        Instance = null;
    }

    private void OnLoggedOut()
    {
        ConfirmedFriendsProfiles.Clear();
        ConfirmedFreindsIds.Clear();
        SentFriendRequestToIds.Clear();
        ReceivedFriendRequestFromIds.Clear();
    }

    // Every return from the background while logged in collects what an administrator did meanwhile.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _IsLogged) GetBackgroundActionsFromAdmin();
    }

    /// <summary>Creates the directory, the image downloader and the avatar cache refresher once per app.</summary>
    public static void BuildServices(App app)
    {
        if (Instance is not { IsDestroyed: false }) new GameObject(app, nameof(PlayerManager)).AddComponent<PlayerManager>();
        if (Managers.ImageDownloader.Instance is not { IsDestroyed: false }) new GameObject(app, "ImageDownloader").AddComponent<Managers.ImageDownloader>();
        if (AvatarsDownloader.Instance is not { IsDestroyed: false }) new GameObject(app, nameof(AvatarsDownloader)).AddComponent<AvatarsDownloader>();
    }
}
