using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The protocol half of the Socket.IO client: the handler table, emits with their pending
/// acknowledgements, and the per-frame step that hands every received event and ack to the
/// app on the main thread, with each web socket's opening and loss told in the order they came
/// as "connect" and "disconnect". The web socket and its threads are in SocketClient.Threads.cs.
/// </summary>
public partial class SocketClient : Behaviour
{
    /// <summary>One pending acknowledgement.</summary>
    public sealed class Ack
    {
        public int packetId;
        public string eventName = "";
        /// <summary>App-clock seconds of the emit.</summary>
        public double time;
        public Action<string>? action;
        public Action<string, int>? actionWithPacket;
        public Action? actionTimeout;
    }

    // Class-wide values the threads change: one holder per app, taken by the threads at Init.
    private sealed class Counters
    {
        public int Attempts;
        public volatile bool ForceLogout;
    }

    private static readonly AppLocal<Counters> _counters = new(() => new Counters());

    /// <summary>Counted failed connection attempts; the login resets it.</summary>
    public static int ConnectionAttempts
    {
        get => Volatile.Read(ref _counters.Value.Attempts);
        set => Interlocked.Exchange(ref _counters.Value.Attempts, value);
    }

    /// <summary>Set when the web socket stayed closed too long while the client tried; consumed by the frame step.</summary>
    public static bool DoForceLogout
    {
        get => _counters.Value.ForceLogout;
        set => _counters.Value.ForceLogout = value;
    }

    private readonly Dictionary<string, List<Action<SocketIOEvent>>> _handlers = new();
    private readonly List<Ack> _ackList = new();
    private int _packetId;
    private volatile bool _initialised;
    private volatile bool _wsConnected;

    /// <summary>Raised at each initialisation right after the handler table was recreated.</summary>
    public event Action? OnHandlersCleared;

    public SocketClientManager.Settings settings { get; private set; } = new();
    public string url { get; private set; } = "";

    public bool Initialised => _initialised;

    /// <summary>The link's open state as the frame step last told it.</summary>
    public bool wsConnected => _wsConnected;

    /// <summary>Seconds until a pending acknowledgement expires.</summary>
    public float ackExpirationTime => (float)settings.ackExpirationTime;

    /// <summary>The pending acknowledgements, oldest first.</summary>
    public IReadOnlyList<Ack> ackList => _ackList;

    public int packetId => _packetId;

    public void Init(SocketClientManager.Settings s)
    {
        StopLink();
        settings = s.Clone();
        _packetId = 0;
        _handlers.Clear();
        try { OnHandlersCleared?.Invoke(); }
        catch (Exception ex) { App.Log.Exception("SocketClient.OnHandlersCleared", ex); }
        _ackList.Clear();
        lock (_eventLock) _eventQueue.Clear();
        lock (_ackLock) _ackQueue.Clear();
        url = BuildUrl(settings);
        SocketID = null;
        _wsConnected = false;
        connected = false;
        _link = new Link(this, App, settings, url);
        _initialised = true;
    }

    /// <summary>"ws" or "wss", the host, the port when required, then the Socket.IO path and query.</summary>
    public static string BuildUrl(SocketClientManager.Settings s)
    {
        var u = "ws" + (s.sslEnabled ? "s" : "") + "://" + s.IP;
        if (s.portRequired) u += ":" + s.port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s.socketIORequired) u += "/socket.io/" + (s.DefaultQueryString ? SocketClientManager.Settings.DefaultQuery : s.CustomisedQueryString);
        return u;
    }

    // ---- handlers ----

    public void On(string ev, Action<SocketIOEvent> callback)
    {
        if (!_handlers.TryGetValue(ev, out var list)) _handlers[ev] = list = new List<Action<SocketIOEvent>>();
        list.Add(callback);
    }

    public void Off(string ev, Action<SocketIOEvent> callback)
    {
        if (!_handlers.TryGetValue(ev, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) _handlers.Remove(ev);
    }

    /// <summary>The event names with a handler, in the order they were first registered.</summary>
    public IEnumerable<string> HandledEvents => _handlers.Keys;

    // ---- emits ----

    public void Emit(string ev) => Send(SocketWire.EncodeEvent(ev, null));

    public void Emit(string ev, JObject? payload) => Send(SocketWire.EncodeEvent(ev, Json(payload)));

    public int Emit(string ev, JObject? payload, Action<string>? action, Action? actionTimeout)
        => EmitWithAck(ev, payload, action, null, actionTimeout);

    public int Emit(string ev, JObject? payload, Action<string, int>? actionWithPacket, Action? actionTimeout)
        => EmitWithAck(ev, payload, null, actionWithPacket, actionTimeout);

    private int EmitWithAck(string ev, JObject? payload, Action<string>? action, Action<string, int>? withPacket, Action? timeout)
    {
        int id = ++_packetId;
        _ackList.Add(new Ack { packetId = id, eventName = ev, time = App.Clock.Time, action = action, actionWithPacket = withPacket, actionTimeout = timeout });
        Send(SocketWire.EncodeEvent(ev, Json(payload), id));
        return id;
    }

    private static string Json(JObject? payload) => (payload ?? new JObject()).ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>Removes the oldest pending acknowledgement of that event only.</summary>
    public void RemoveAcknowledgmentOfEventName(string name)
    {
        int i = _ackList.FindIndex(a => a.eventName == name);
        if (i >= 0) _ackList.RemoveAt(i);
    }

    // ---- the frame step ----

    protected override void Update() => Step();

    /// <summary>Hands what the threads received to the app; every handler and callback runs here.</summary>
    internal void Step()
    {
        if (DoForceLogout)
        {
            DoForceLogout = false;
            if (UIManager.instance is { } ui)
            {
                ui.CancelInvoke(nameof(UIManager.OnDoAutoLogout));
                ui.Invoke(nameof(UIManager.OnDoAutoLogout), 0.5f);
            }
        }
        if (!_initialised) return;

        // A socket that drops and reopens between two frames is told as a loss and then an
        // opening, so the app registers again on the new one. What a link left behind after a
        // handler closed or replaced it is dropped.
        List<Received>? events = null;
        lock (_eventLock)
            if (_eventQueue.Count > 0) { events = new(_eventQueue); _eventQueue.Clear(); }
        if (events is not null)
            foreach (var r in events)
            {
                if (r.From != _link) continue;
                if (r.Event is { } e) Dispatch(e);
                else if (r.Opened != _wsConnected)
                {
                    _wsConnected = r.Opened;
                    Dispatch(new SocketIOEvent(r.Opened ? "connect" : "disconnect"));
                }
            }

        List<(Link From, int Id, string Data)>? acks = null;
        lock (_ackLock)
            if (_ackQueue.Count > 0) { acks = new(_ackQueue); _ackQueue.Clear(); }
        if (acks is not null)
            foreach (var (from, id, data) in acks)
                if (from == _link) MatchAck(id, data);

        if (_ackList.Count > 0 && App.Clock.Time - _ackList[0].time >= settings.ackExpirationTime)
        {
            var a = _ackList[0];
            _ackList.RemoveAt(0);
            Guard("ack timeout " + a.eventName, () => a.actionTimeout?.Invoke());
        }
    }

    private void MatchAck(int id, string data)
    {
        int i = _ackList.FindIndex(a => a.packetId == id);
        // A late ack of one that expired or was removed is dropped.
        if (i < 0) return;
        var a = _ackList[i];
        _ackList.RemoveAt(i);
        Guard("ack " + a.eventName, () => a.action?.Invoke(data));
        Guard("ack " + a.eventName, () => a.actionWithPacket?.Invoke(data, id));
    }

    internal void Dispatch(SocketIOEvent e)
    {
        if (!_handlers.TryGetValue(e.name, out var list)) return;
        foreach (var h in list.ToArray()) Guard("handler " + e.name, () => h(e));
    }

    private void Guard(string what, Action a)
    {
        try { a(); }
        catch (Exception ex) { App.Log.Exception("SocketClient " + what, ex); }
    }

    // ---- close ----

    /// <summary>Sends the disconnect and close packets and stops the threads.</summary>
    public void Close()
    {
        StopLink();
        _initialised = false;
        connected = false;
        Ping = double.MaxValue;
        // Whoever closes tells of the loss; the frame step no longer compares once closed.
        _wsConnected = false;
    }

    protected override void OnDestroy() => Close();
}
