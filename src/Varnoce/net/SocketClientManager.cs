using System.Globalization;
using System.Security.Authentication;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The connection half of the Socket.IO client: its settings, initialisation, the start delay
/// before the first connect, connect and close. Lives on the same object as its
/// <see cref="SocketClient"/>.
/// </summary>
public class SocketClientManager : Behaviour
{
    /// <summary>The connection settings; the deployed values come from the app's settings.</summary>
    public sealed class Settings
    {
        public const string DefaultQuery = "?EIO=3&transport=websocket";

        public string IP = "127.0.0.1";
        public int port = 3000;
        public bool sslEnabled;
        /// <summary>Allowed TLS versions as the published flag values; anything below TLS 1.2 is refused.</summary>
        public int sslProtocols = SslProtocolDefault;
        /// <summary>Milliseconds the connect thread sleeps between checks while open.</summary>
        public int reconnectDelay = 5;
        /// <summary>Seconds.</summary>
        public double ackExpirationTime = 1800;
        public double pingInterval = 25;
        public double pingTimeout = 60;
        public string? socketID;
        public bool portRequired = true;
        public bool socketIORequired = true;
        public bool DefaultQueryString = true;
        public string CustomisedQueryString = DefaultQuery;
        /// <summary>Packets waiting for the sender; when full the link is dropped.</summary>
        public int sendQueueLimit = 1000;
        /// <summary>A received message above this closes the link.</summary>
        public long maxMessageBytes = 10_000_000;

        public Settings Clone() => (Settings)MemberwiseClone();
    }

    public const int SslProtocolNone = 0, SslProtocolSsl2 = 12, SslProtocolSsl3 = 48, SslProtocolTls = 192,
        SslProtocolDefault = 240, SslProtocolTls11 = 768, SslProtocolTls12 = 3072, SslProtocolTls13 = 12288;

    /// <summary>
    /// The TLS versions a setting allows. "Default" (SSL 3 and TLS 1.0 in the published flags)
    /// and every older version are refused by current stacks, so anything without TLS 1.2 or
    /// 1.3 in it means the two of them.
    /// </summary>
    public static SslProtocols EnabledProtocols(int setting)
    {
        int modern = setting & (SslProtocolTls12 | SslProtocolTls13);
        return modern != 0 ? (SslProtocols)modern : SslProtocols.Tls12 | SslProtocols.Tls13;
    }

    private static readonly AppLocal<SocketClientManager?> _instance = new();

    public static SocketClientManager? instance { get => _instance.Value; private set => _instance.Value = value; }

    public Settings settings = new();
    public bool AutoInit = true;
    public float DelayInitThreshold = 1.0f;
    public bool isInitialised { get; private set; }
    public float DelayInitTimer { get; private set; }
    public bool HasConnected { get; private set; }
    public bool IsClient { get; private set; }
    private bool _openSeen;

    public SocketClient socket => GetComponent<SocketClient>() ?? gameObject.AddComponent<SocketClient>();

    /// <summary>The object of the client, made with both halves on first use.</summary>
    public static SocketClientManager Ensure()
    {
        if (instance is { IsDestroyed: false } m) return m;
        var go = new GameObject("SocketIO");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<SocketClient>();
        var made = go.AddComponent<SocketClientManager>();
        // Made for the socket manager, which initialises it and closes it until the first check.
        made.AutoInit = false;
        return made;
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this) return;
        instance = this;
        settings = FromAppSettings(App.Settings);
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        if (AutoInit && !isInitialised) InitAsClient();
    }

    protected override void OnEnable()
    {
        // Enabled again later on, as after a scene came back: the client starts afresh.
        if (_started && Time.realtimeSinceStartup > 3f) Init();
    }

    /// <summary>Host, port and TLS from "SocketServerAddress"; the timings and bounds from their own keys.</summary>
    public static Settings FromAppSettings(Engine.Settings app)
    {
        var s = new Settings();
        ApplyAddress(s, app.SocketServerAddress);
        s.ackExpirationTime = Number(app, "SocketAckExpirationTime", s.ackExpirationTime);
        s.pingInterval = Number(app, "SocketPingInterval", s.pingInterval);
        s.pingTimeout = Number(app, "SocketPingTimeout", s.pingTimeout);
        s.reconnectDelay = (int)Number(app, "SocketReconnectDelay", s.reconnectDelay);
        s.sslProtocols = (int)Number(app, "SocketSslProtocols", s.sslProtocols);
        s.sendQueueLimit = (int)Number(app, "SocketSendQueueLimit", s.sendQueueLimit);
        s.maxMessageBytes = (long)Number(app, "SocketMaxMessageBytes", s.maxMessageBytes);
        return s;
    }

    /// <summary>
    /// "ws://host:port/" or "wss://host/" (port 443 then, 80 for ws). No address, or one that is not
    /// a ws, wss, http or https address, leaves the host empty: the client then never opens.
    /// </summary>
    public static void ApplyAddress(Settings s, string address)
    {
        s.IP = "";
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return;
        bool tls;
        switch (uri.Scheme)
        {
            case "ws": case "http": tls = false; break;
            case "wss": case "https": tls = true; break;
            default: return;
        }
        s.IP = uri.IdnHost;
        s.sslEnabled = tls;
        s.port = uri.IsDefaultPort ? (tls ? 443 : 80) : uri.Port;
    }

    private static double Number(Engine.Settings app, string key, double fallback)
    {
        var text = app.Get(key).Trim();
        if (text.Length == 0) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0) return v;
        Debug.LogWarning($"SocketClientManager: setting {key} is not a number >= 0; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    public void InitAsClient()
    {
        IsClient = true;
        Init();
    }

    public void Init()
    {
        var client = socket;
        client.manager = this;
        client.Init(settings);
        isInitialised = true;
        DelayInitTimer = 0;
        HasConnected = false;
        _openSeen = false;
    }

    public void Connect()
    {
        if (!isInitialised) { Init(); return; }
        socket.Connect();
    }

    public void Close()
    {
        socket.Close();
        isInitialised = false;
        HasConnected = false;
    }

    public bool IsWebSocketConnected() => GetComponent<SocketClient>() is { } c && c.IsWebSocketOpen;

    public void On(string ev, Action<SocketIOEvent> callback) => socket.On(ev, callback);

    public void Emit(string ev) => socket.Emit(ev);

    public void Emit(string ev, JObject payload) => socket.Emit(ev, payload);

    protected override void Update()
    {
        // The start delay runs only while a player is logged in.
        if (!PlayerManager._IsLogged || !isInitialised) return;
        DelayInitTimer += Time.deltaTime;
        if (DelayInitTimer <= DelayInitThreshold) return;
        if (!HasConnected)
        {
            HasConnected = true;
            Connect();
            if (settings.socketIORequired) On("connect", _ => socket.Emit("RegServerId"));
        }
        if (!_openSeen && IsWebSocketConnected())
        {
            _openSeen = true;
            // "OnReceiveData" is the client's spare data channel: a handler that takes whatever
            // arrives on it and does nothing, since no part of the game sends or reads that event.
            On("OnReceiveData", _ => { });
        }
    }

    protected override void OnDisable()
    {
        if (HasConnected) Close();
    }

    protected override void OnApplicationQuit()
    {
        if (HasConnected) Close();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
