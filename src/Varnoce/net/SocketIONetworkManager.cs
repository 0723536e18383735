using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The app's one Socket.IO connection: kept up while a player is logged in, bound to that
/// player and this device by the first-connection handshake, one device per account. Tells
/// the app through <see cref="OnConnected"/> and <see cref="OnDisconnected"/> when the link is usable.
/// </summary>
public partial class SocketIONetworkManager : SelfCreatingSingleton<SocketIONetworkManager>
{
    public delegate void Delegate_OnConnected();
    public delegate void Delegate_OnDiconnected();

    /// <summary>Seconds from start-up to the first connect check, then between checks.</summary>
    public const float FirstCheckDelay = 2f, CheckPeriod = 5f;

    /// <summary>Counted failed attempts at which the check logs the player out instead of connecting.</summary>
    public const int MaxConnectionAttempts = 20;

    private static readonly AppEvent<Delegate_OnConnected> _onConnected = new();
    private static readonly AppEvent<Delegate_OnDiconnected> _onDisconnected = new();
    private static readonly AppLocal<string?> _ipAddress = new();
    private static readonly AppLocal<bool> _receivedFirstConnectionResponse = new();
    private static readonly AppLocal<bool> _is1stConnectionAfterLogin = new(() => true);
    private static readonly AppLocal<string?> _roomName = new();
    private static readonly AppLocal<int> _tableListPlayers = new();
    private static readonly AppLocal<int> _numberOfMatches = new();
    private static readonly AppLocal<bool> _lockTableList = new();
    private static readonly AppLocal<int> _getTableListCallTimeoutCount = new();

    public static event Delegate_OnConnected OnConnected { add => _onConnected.Add(value); remove => _onConnected.Remove(value); }
    public static event Delegate_OnDiconnected OnDisconnected { add => _onDisconnected.Add(value); remove => _onDisconnected.Remove(value); }

    /// <summary>This client's address as the back end reports it; kept after a disconnect.</summary>
    public static string? ipAddress { get => _ipAddress.Value; set => _ipAddress.Value = value; }
    public static bool ReceivedFirstConnectionResponse { get => _receivedFirstConnectionResponse.Value; set => _receivedFirstConnectionResponse.Value = value; }
    public static bool Is1stConnectionAfterLogin { get => _is1stConnectionAfterLogin.Value; set => _is1stConnectionAfterLogin.Value = value; }
    public static string? RoomName { get => _roomName.Value; set => _roomName.Value = value; }
    public static int TableListPlayers { get => _tableListPlayers.Value; set => _tableListPlayers.Value = value; }
    public static int NumberOfMatches { get => _numberOfMatches.Value; set => _numberOfMatches.Value = value; }
    public static bool _LockTableListInteractionsUntilResponse { get => _lockTableList.Value; set => _lockTableList.Value = value; }
    public static bool LockTableListInteractionsUntilResponse { get => _LockTableListInteractionsUntilResponse; set => _LockTableListInteractionsUntilResponse = value; }
    public static int GetTableListCallTimeout_count { get => _getTableListCallTimeoutCount.Value; set => _getTableListCallTimeoutCount.Value = value; }

    /// <summary>The client's protocol half, taken from its manager at start-up.</summary>
    public SocketClient? socket;

    private string? _playerId;

    // ---- static members ----

    /// <summary>The client exists, its web socket is open and the handshake's answer arrived.</summary>
    public static bool GetIsConnected() =>
        SocketClientManager.instance is { IsDestroyed: false } m && m.IsWebSocketConnected() && ReceivedFirstConnectionResponse;

    public static bool _isConnected => GetIsConnected();

    /// <summary>Offline notices show only after a few failed attempts.</summary>
    public static bool CanShowOffline => SocketClient.ConnectionAttempts > 2;

    /// <summary>The last ping in seconds; the largest double while the client is closed.</summary>
    public static double GetPing() => SocketClientManager.instance is { IsDestroyed: false } m ? m.socket.Ping : double.MaxValue;

    public static void RefreshConnection()
    {
        if (Instance is not { } me) return;
        me.Disconnect();
        if (PlayerManager._IsLogged) me.Connect();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        // Only records itself: this manager has its own start and needs no duplicate check.
        RecordAsInstance();
    }

    protected override void Start()
    {
        var client = SocketClientManager.Ensure();
        client.InitAsClient();
        socket = client.socket;
        socket.OnHandlersCleared += OnSocketHandlersCleared;
        OnSocketHandlersCleared();
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
        if (!IsInvoking(nameof(CheckAndConnectIfLoggedIn)))
            InvokeRepeating(nameof(CheckAndConnectIfLoggedIn), FirstCheckDelay, CheckPeriod);
        client.Close();
        BatteryLevel.OnNetworkChanged += OnNetworkChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (socket is not null) socket.OnHandlersCleared -= OnSocketHandlersCleared;
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        BatteryLevel.OnNetworkChanged -= OnNetworkChanged;
    }

    // ---- connecting ----

    public void Connect()
    {
        var client = SocketClientManager.Ensure();
        if (!client.IsWebSocketConnected()) client.Connect();
    }

    public void ConnectAfter(float time)
    {
        CancelInvoke(nameof(Connect));
        Invoke(nameof(Connect), time);
    }

    public void CheckAndConnectIfLoggedIn()
    {
        if (!PlayerManager._IsLogged) return;
        if (SocketClient.ConnectionAttempts >= MaxConnectionAttempts)
        {
            if (UIManager.instance is { } ui)
            {
                ui.CancelInvoke(nameof(UIManager.OnDoAutoLogout));
                ui.Invoke(nameof(UIManager.OnDoAutoLogout), 0.5f);
            }
            return;
        }
        if (!SocketClientManager.Ensure().IsWebSocketConnected()) Connect();
    }

    /// <summary>Closes the link here; true, or false when closing failed.</summary>
    public bool Disconnect()
    {
        _playerId = null;
        try
        {
            bool wasUp = GetIsConnected();
            SocketClientManager.instance?.Close();
            if (wasUp)
            {
                try { onSocketDisconnected(new SocketIOEvent("onSocketDisconnected", new JObject { ["data"] = "local disconnection" })); }
                catch (Exception) { /* the link is closed all the same */ }
            }
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogException("SocketIONetworkManager.Disconnect", ex);
            return false;
        }
    }

    public void OnNetworkChanged(NetworkReachability reachability) => Disconnect();

    public void OnLoggedOut()
    {
        _LockTableListInteractionsUntilResponse = false;
        Is1stConnectionAfterLogin = true;
    }

    // ---- payloads ----

    /// <summary>The bound player's id, or the empty text when the socket is bound to none.</summary>
    public string GetPlayerId() => _playerId ?? "";

    /// <summary>A payload for an emit: "playerId" of the bound player first, when there is one.</summary>
    public JObject CreatePayload()
    {
        var o = new JObject();
        var id = GetPlayerId();
        if (id.Length > 0) o["playerId"] = id;
        return o;
    }

    // ---- handshake ----

    /// <summary>Registers a handler per server event; runs again whenever the client recreates its table.</summary>
    public void OnSocketHandlersCleared()
    {
        if (socket is null) return;
        socket.On("connectionResponse", connectionResponse);
        socket.On("onConnectedResponse", onConnectedResponse);
        socket.On("connectionResponseFromAnotherDevice", connectionResponseFromAnotherDevice);
        RegisterCatalogueHandlers(socket);
        socket.On("disconnect", onSocketDisconnected);
    }

    /// <summary>The rest of the event catalogue, registered between the connection events and "disconnect".</summary>
    partial void RegisterCatalogueHandlers(SocketClient client);

    public void onConnectedResponse(SocketIOEvent e)
    {
        try
        {
            if (PlayerManager._IsLogged) sendFirstConnection(PlayerManager.PlayerId);
            if (!GameplayManager._IsIn_Multi)
            {
                PhotonChatManager.OnDisconnected_PhotonChat();
                PhotonChatManager.OnConnected_PhotonChat();
            }
        }
        catch (Exception ex) { Debug.LogError("onConnectedResponse ex: " + ex); }
    }

    public void sendFirstConnection(string playerId)
    {
        _playerId = playerId;
        var payload = CreatePayload();
        payload["deviceId"] = pf_LoginCtrl._DeviceUniqueID;
        if (GameplayManager._IsIn_Multi && GameNetwork.GameId != "0") payload["openedGameId"] = GameNetwork.GameId;
        socket?.Emit("firstConnection", payload);
    }

    public void connectionResponse(SocketIOEvent e)
    {
        try
        {
            ReceivedFirstConnectionResponse = true;
            var json = e.JsonData;
            ipAddress = JsonText(json["ipAddress"]).Replace("\"", "");
            _LockTableListInteractionsUntilResponse = false;
            _onConnected.Handlers?.Invoke();
            if (!PlayerManager._IsLogged) return;
            if (PlayerManager.PlayerAvatarCode == "1" && !pf_playerAccountInfo.avatarLoaded)
                pf_playerAccountMngr.mySetPlayerAvatar(PlayerManager.PlayerAvatarUrl);
            if (!Is1stConnectionAfterLogin) pf_LoginCtrl.GetPlayerData(null, null);
            Is1stConnectionAfterLogin = false;
            if (GameplayManager._IsIn_Multi && GameNetwork.IsSpectator) JoinRoom(GameNetwork._TableName);
            else if (json["isInGame"] is not null) RLobbyManager.OnNotInGame();
            else
            {
                var full = json["FullGameProps"] as JObject ?? throw new InvalidDataException("connectionResponse has neither isInGame nor FullGameProps");
                InstallSnapshot(full);
            }
        }
        catch (Exception ex) { Debug.LogError("connectionResponse ex: " + ex); }
    }

    public void connectionResponseFromAnotherDevice(SocketIOEvent e)
    {
        try
        {
            var device = JsonText(e.JsonData["deviceId"]).Replace("\"", "");
            if (device != pf_LoginCtrl._DeviceUniqueID) UIManager.Logout(false, true, false);
        }
        catch (Exception ex) { Debug.LogError("connectionResponseFromAnotherDevice ex: " + ex); }
    }

    public void onSocketDisconnected(SocketIOEvent e)
    {
        try
        {
            RoomName = "";
            ReceivedFirstConnectionResponse = false;
            TableListPlayers = 0;
            NumberOfMatches = 0;
            _LockTableListInteractionsUntilResponse = false;
            CancelInvoke("GameMoveTimeout");
            _onDisconnected.Handlers?.Invoke();
        }
        catch (Exception ex) { Debug.LogError("onSocketDisconnected ex: " + ex); }
    }

    /// <summary>A member's JSON text: a string's own text, anything else as written.</summary>
    private static string JsonText(JToken? t) => t switch
    {
        null => "",
        JValue { Type: JTokenType.String } v => (string)v!,
        _ => t.ToString(Newtonsoft.Json.Formatting.None),
    };
}
