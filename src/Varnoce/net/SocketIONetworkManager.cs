using Engine;

namespace Varnoce;

/// <summary>
/// Stand-in for the socket manager: one object kept across scenes that only remembers whether
/// its socket would be open. The connect step opens it while a player is logged in.
/// </summary>
public partial class SocketIONetworkManager : Behaviour
{
    private static readonly AppLocal<SocketIONetworkManager?> _instance = new();
    private static readonly AppLocal<bool> _isConnected = new();

    /// <summary>The one socket manager, made on first use.</summary>
    public static SocketIONetworkManager Instance
    {
        get
        {
            if (_instance.Value is { IsDestroyed: false } m) return m;
            var go = new GameObject("SocketIONetworkManager");
            GameObject.DontDestroyOnLoad(go);
            return _instance.Value = go.AddComponent<SocketIONetworkManager>();
        }
    }

    public static bool IsConnected { get => _isConnected.Value; private set => _isConnected.Value = value; }

    /// <summary>Schedules the connect step by name after <paramref name="delay"/> seconds.</summary>
    public static void ConnectAfter(float delay)
    {
        var m = Instance;
        m.CancelInvoke(nameof(Connect));
        m.Invoke(nameof(Connect), delay);
    }

    public void Connect()
    {
        if (PlayerManager._IsLogged) IsConnected = true;
    }

    /// <summary>Closes the socket; true when it closed.</summary>
    public bool Disconnect()
    {
        IsConnected = false;
        return true;
    }
}
