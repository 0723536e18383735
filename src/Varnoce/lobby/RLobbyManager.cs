using Engine;

namespace Varnoce;

/// <summary>
/// The game re-entry checker: each time it is enabled it asks the server whether the player is
/// still in an online game, and acts on the answers; it also receives the answer to a request to
/// watch another player's game.
/// </summary>
public partial class RLobbyManager : Behaviour
{
    private static readonly AppLocal<RLobbyManager?> _instance = new();
    private static readonly AppLocal<bool> _checking = new();

    public static RLobbyManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public static RLobbyManager? Instance => instance;

    public void Init() => instance = this;

    /// <summary>A "GetIsInGame" question is outstanding; cleared only by the disable.</summary>
    public static bool _isCheckingForRoom { get => _checking.Value; private set => _checking.Value = value; }

    /// <summary>On: the checker's object is active.</summary>
    public static bool Enabled
    {
        get => instance is { IsDestroyed: false } r && r.gameObject.activeSelf;
        set
        {
            if (instance is { IsDestroyed: false } r) r.gameObject.SetActive(value);
        }
    }

    protected override void OnEnable()
    {
        BatteryLevel.OnNetworkChanged += onNetworkChanged;
        if (PlayerManager._IsLogged && pf_AuthenticationCtrl.IsLoginProcessDone)
        {
            TLRoomManager.ConnectToPhoton();
            CheckAndReload(false);
        }
        else Enabled = false;
        GameSync.StopGoToGame();
    }

    protected override void OnDisable()
    {
        BatteryLevel.OnNetworkChanged -= onNetworkChanged;
        _isCheckingForRoom = false;
    }

    /// <summary>Any change of reachability asks the server again.</summary>
    public void onNetworkChanged(NetworkReachability reachability)
    {
        OnDisable();
        OnEnable();
    }

    public static void CheckAndReload(bool forceChecking)
    {
        if (_isCheckingForRoom && !forceChecking) return;
        if (!PlayerManager._IsLogged) Enabled = false;
        _isCheckingForRoom = true;
        SocketIONetworkManager.Instance?.GetIsInGame();
    }
}
