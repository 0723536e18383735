using Engine;

namespace Varnoce;

/// <summary>
/// The game re-entry checker, as far as a login needs it: enabling it connects the socket, and
/// the server's answer that the player is in no game clears the in-game marks.
/// </summary>
public partial class RLobbyManager : Behaviour
{
    private static readonly AppLocal<RLobbyManager?> _instance = new();
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static RLobbyManager? instance { get => _instance.Value; set => _instance.Value = value; }
    public static RLobbyManager? Instance => instance;

    public void Init() => instance = this;

    /// <summary>On: the checker's object is active.</summary>
    public static bool Enabled
    {
        get => instance is { IsDestroyed: false } r && r.gameObject.activeSelf;
        set
        {
            if (instance is { IsDestroyed: false } r) r.gameObject.SetActive(value);
        }
    }

    /// <summary>The checks asked of the server so far; nothing is sent yet.</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    protected override void OnEnable()
    {
        if (PlayerManager._IsLogged && pf_AuthenticationCtrl.IsLoginProcessDone)
        {
            if (!SocketIONetworkManager.GetIsConnected()) SocketIONetworkManager.Instance?.Connect();
            CheckAndReload(false);
        }
        else gameObject.SetActive(false);
    }

    /// <summary>Stand-in: the "GetIsInGame" question is only kept.</summary>
    public static void CheckAndReload(bool forceChecking) => _received.Value.Record("RLobbyManager.CheckAndReload(" + (forceChecking ? "true" : "false") + ")");
}
