using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Engine;

namespace Varnoce;

// The web socket and the threads around it: connect, ping, receive and one sender draining a
// FIFO. They touch only the web socket, the two queues (each under its lock), the ping fields,
// the attempt counter and the forced-logout flag; the app's code runs in the frame step.
public partial class SocketClient
{
    /// <summary>
    /// One thing a link's threads hand to the frame step: a received event, or, without one, a web
    /// socket of that link opened or lost. Each names its link, so what a replaced link left behind is dropped.
    /// </summary>
    private readonly record struct Received(Link From, SocketIOEvent? Event, bool Opened = false);

    /// <summary>Names the client raises itself about its link; a server's event of such a name is dropped.</summary>
    private static readonly HashSet<string> ClientRaisedNames = new HashSet<string>(StringComparer.Ordinal)
        { "connect", "disconnect", "open", "close", "error" };

    private readonly object _eventLock = new();
    private readonly Queue<Received> _eventQueue = new();
    private readonly object _ackLock = new();
    private readonly Queue<(Link From, int Id, string Data)> _ackQueue = new();
    private Link? _link;
    private volatile bool _connected;
    private volatile string? _socketId;
    private long _pingBits = BitConverter.DoubleToInt64Bits(double.MaxValue);
    private int _droppedPackets, _oversizedMessages, _sendQueueOverflows;

    /// <summary>Times the send queue was full; each dropped its link.</summary>
    public int SendQueueOverflows => Volatile.Read(ref _sendQueueOverflows);

    /// <summary>Received frames dropped: they did not parse, were binary, belonged to another namespace or spoofed a name the client raises.</summary>
    public int DroppedPackets => Volatile.Read(ref _droppedPackets);

    /// <summary>Received messages above the size bound; each closed its link.</summary>
    public int OversizedMessages => Volatile.Read(ref _oversizedMessages);

    /// <summary>The client should be connected: its threads run while this holds.</summary>
    public bool connected { get => _connected; private set => _connected = value; }

    /// <summary>The "sid" of the last Engine.IO open packet.</summary>
    public string? SocketID { get => _socketId; private set => _socketId = value; }

    /// <summary>Seconds the last ping waited for its pong; the largest double after a close.</summary>
    public double Ping
    {
        get => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _pingBits));
        private set => Interlocked.Exchange(ref _pingBits, BitConverter.DoubleToInt64Bits(value));
    }

    /// <summary>The web socket exists and is open or closing.</summary>
    public bool IsWebSocketOpen => _link?.IsOpen ?? false;

    /// <summary>The manager this client closes through when a thread gives up.</summary>
    internal SocketClientManager? manager { get; set; }

    public void Connect()
    {
        if (_link is null) return;
        connected = true;
        _link.StartThreads();
    }

    private void Send(string text) => _link?.Enqueue(text);

    private void StopLink()
    {
        _link?.Stop();
        _link = null;
    }

    /// <summary>The web socket of one initialisation and its threads; a new Init makes a new one.</summary>
    private sealed class Link
    {
        private readonly SocketClient _client;
        private readonly App _app;
        private readonly Logger _log;
        private readonly IThreadSleeper _sleeper;
        private readonly Counters _counters;
        private readonly SocketClientManager.Settings _s;
        private readonly string _url;
        private readonly CancellationTokenSource _cts = new();
        private readonly BlockingCollection<string> _out;
        private readonly object _threadLock = new();
        private volatile ClientWebSocket? _ws;
        private HttpMessageInvoker? _invoker;
        private Thread? _connectThread, _pingThread;
        private volatile bool _stopped;
        private volatile bool _pinging, _pong;
        private bool _openFailureLogged;
        // Under the client's event lock: the web socket whose opening was handed over and whose loss was not yet.
        private ClientWebSocket? _told;

        public Link(SocketClient client, App app, SocketClientManager.Settings s, string url)
        {
            _client = client;
            _app = app;
            _log = app.Log;
            _sleeper = app.ThreadSleeper;
            _counters = _counters_For(app);
            _s = s;
            _url = url;
            _out = new BlockingCollection<string>(new ConcurrentQueue<string>(), Math.Max(1, s.sendQueueLimit));
            new Thread(() => Guarded(SenderLoop)) { IsBackground = true, Name = "socket sender" }.Start();
        }

        private static Counters _counters_For(App app)
        {
            using var _ = app.Enter();
            return SocketClient._counters.Value;
        }

        public bool IsOpen => _ws?.State is WebSocketState.Open or WebSocketState.CloseSent or WebSocketState.CloseReceived;

        private bool Running => !_stopped && _client._connected;

        public void StartThreads()
        {
            lock (_threadLock)
            {
                if (_stopped) return;
                if (_connectThread is not { IsAlive: true })
                    (_connectThread = new Thread(() => Guarded(ConnectLoop)) { IsBackground = true, Name = "socket connect" }).Start();
                if (_pingThread is not { IsAlive: true })
                    (_pingThread = new Thread(() => Guarded(PingLoop)) { IsBackground = true, Name = "socket ping" }).Start();
            }
        }

        public void Enqueue(string text)
        {
            if (_stopped) return;
            try
            {
                if (_out.TryAdd(text)) return;
            }
            catch (InvalidOperationException) { return; }
            // A peer that stopped reading: drop the link rather than pile up packets.
            _log.Counted("socket send queue full", LogType.Warning, $"socket send queue full ({_s.sendQueueLimit} packets): closing the link");
            Interlocked.Increment(ref _client._sendQueueOverflows);
            _ws?.Abort();
        }

        public void Stop()
        {
            if (_stopped) return;
            if (IsOpen)
            {
                _out.TryAdd(SocketWire.SocketDisconnect);
                _out.TryAdd(SocketWire.EngineClose);
            }
            _stopped = true;
            _out.CompleteAdding();
            // A hanging open ends now; an open link is closed by the sender once the goodbyes are out.
            if (!IsOpen) _cts.Cancel();
        }

        private void Sleep(int ms) => _sleeper.Sleep(ms);

        // A fault in a link thread ends that link, never the process.
        private void Guarded(Action body)
        {
            try { body(); }
            catch (Exception ex)
            {
                _log.Exception("SocketClient thread " + Thread.CurrentThread.Name, ex);
                try { _ws?.Abort(); } catch (Exception) { }
            }
        }

        // ---- connect ----

        private void ConnectLoop()
        {
            while (Running)
            {
                if (IsOpen)
                {
                    Interlocked.Exchange(ref _counters.Attempts, 0);
                    Sleep(Math.Max(1, _s.reconnectDelay));
                    continue;
                }
                Exception? failure = null;
                try { Open(); }
                catch (Exception ex) { failure = ex; }
                // Counted up to 100 here (the ping thread's rule may pass it), before a failure closes
                // the client, so whoever sees the client closed sees the attempt counted.
                int seen;
                do { seen = Volatile.Read(ref _counters.Attempts); }
                while (seen <= 99 && Interlocked.CompareExchange(ref _counters.Attempts, seen + 1, seen) != seen);
                if (failure is not null)
                {
                    if (!_stopped && !_openFailureLogged)
                    {
                        _openFailureLogged = true;
                        _log.Warning("socket open failed: " + Describe(failure));
                    }
                    GiveUp();
                }
                Sleep(250);
            }
        }

        private static string Describe(Exception ex)
        {
            var inner = ex;
            while (inner.InnerException is not null) inner = inner.InnerException;
            return inner == ex ? ex.Message : ex.Message + " (" + inner.Message + ")";
        }

        private void Open()
        {
            if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                throw new InvalidOperationException("no usable socket server address (" + (_s.IP.Length == 0 ? "none set" : "host " + _s.IP) + ")");
            var old = _ws;
            var ws = new ClientWebSocket();
            ws.Options.KeepAliveInterval = TimeSpan.Zero;
            HttpMessageInvoker? invoker = null;
            try
            {
                if (_s.sslEnabled)
                {
                    var handler = new SocketsHttpHandler();
                    handler.SslOptions.EnabledSslProtocols = SocketClientManager.EnabledProtocols(_s.sslProtocols);
                    invoker = new HttpMessageInvoker(handler, disposeHandler: true);
                    ws.ConnectAsync(uri, invoker, _cts.Token).GetAwaiter().GetResult();
                }
                else ws.ConnectAsync(uri, _cts.Token).GetAwaiter().GetResult();
            }
            catch
            {
                ws.Dispose();
                invoker?.Dispose();
                throw;
            }
            if (_stopped)
            {
                ws.Abort();
                ws.Dispose();
                invoker?.Dispose();
                return;
            }
            _invoker?.Dispose();
            _invoker = invoker;
            _ws = ws;
            TellOpened(ws);
            old?.Dispose();
            new Thread(() => Guarded(() => ReceiveLoop(ws))) { IsBackground = true, Name = "socket receive" }.Start();
        }

        // ---- hand-over ----

        // Each web socket is told opened once and lost once, in order: a loss its receive thread
        // has not told yet is told before the next one's opening.
        private void TellOpened(ClientWebSocket ws)
        {
            lock (_client._eventLock)
            {
                if (_told is not null) _client._eventQueue.Enqueue(new Received(this, null, Opened: false));
                _told = ws;
                _client._eventQueue.Enqueue(new Received(this, null, Opened: true));
            }
        }

        private void TellLost(ClientWebSocket ws)
        {
            lock (_client._eventLock)
            {
                if (_told != ws) return;
                _told = null;
                _client._eventQueue.Enqueue(new Received(this, null, Opened: false));
            }
        }

        // An event still in flight on a web socket whose loss was told is dropped with it.
        private void HandOver(ClientWebSocket ws, SocketIOEvent e)
        {
            lock (_client._eventLock)
                if (_told == ws) _client._eventQueue.Enqueue(new Received(this, e));
        }

        /// <summary>The threads give up: the client closes on the main thread, and an open link is reported lost.</summary>
        private void GiveUp()
        {
            // A link already stopped has been replaced: its late threads must not close the next one.
            if (_stopped) return;
            _client._connected = false;
            _ws?.Abort();
            _app.MainThread.Post(() =>
            {
                if (_client._link != this) return;
                bool wasUp = _client._wsConnected;
                if (_client.manager is { } m) m.Close();
                else _client.Close();
                if (wasUp) _client.Dispatch(new SocketIOEvent("disconnect"));
            });
        }

        // ---- ping ----

        private void PingLoop()
        {
            int interval = Math.Max(1, (int)(_s.pingInterval * 1000));
            int timeout = (int)(_s.pingTimeout * 1000);
            while (Running)
            {
                if (_client._wsConnected)
                {
                    _pinging = true;
                    _pong = false;
                    Enqueue(SocketWire.Ping);
                    int waited = 0;
                    while (Running && IsOpen && _pinging && waited < timeout)
                    {
                        Sleep(200);
                        waited += 200;
                    }
                    if (!Running) return;
                    _client.Ping = waited / 1000.0;
                    if (!_pong)
                    {
                        _log.Warning($"socket ping: no pong in {waited / 1000.0:0.0} s, closing the link");
                        GiveUp();
                        return;
                    }
                    Sleep(interval);
                }
                else
                {
                    int waited = 0;
                    while (Running && !_client._wsConnected && waited < 5000) { Sleep(50); waited += 50; }
                    if (!Running) return;
                    if (_client._wsConnected) continue;
                    Interlocked.Add(ref _counters.Attempts, 3);
                    while (Running && !_client._wsConnected && waited < 10000) { Sleep(50); waited += 50; }
                    if (!Running) return;
                    if (!_client._wsConnected) _counters.ForceLogout = true;
                }
            }
        }

        // ---- receive ----

        private void ReceiveLoop(ClientWebSocket ws)
        {
            var buffer = new byte[16 * 1024];
            using var message = new MemoryStream();
            try
            {
                ReceiveMessages(ws, buffer, message);
            }
            finally
            {
                TellLost(ws);
            }
        }

        private void ReceiveMessages(ClientWebSocket ws, byte[] buffer, MemoryStream message)
        {
            try
            {
                while (!_cts.IsCancellationRequested && ws.State == WebSocketState.Open)
                {
                    var r = ws.ReceiveAsync(buffer, _cts.Token).GetAwaiter().GetResult();
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        FinishClose(ws);
                        return;
                    }
                    message.Write(buffer, 0, r.Count);
                    if (message.Length > _s.maxMessageBytes)
                    {
                        _log.Counted("socket message above the bound", LogType.Warning, $"socket message above {_s.maxMessageBytes} bytes ({r.MessageType}, {message.Length}+ bytes): closing the link");
                        ws.Abort();
                        // Told before it is counted, so whoever reads the count finds the loss queued.
                        TellLost(ws);
                        Interlocked.Increment(ref _client._oversizedMessages);
                        return;
                    }
                    if (!r.EndOfMessage) continue;
                    if (r.MessageType == WebSocketMessageType.Binary)
                    {
                        _log.Counted("socket binary frame dropped", LogType.Warning, $"socket binary frame dropped ({message.Length} bytes)");
                        Interlocked.Increment(ref _client._droppedPackets);
                    }
                    else
                        Handle(ws, Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                    message.SetLength(0);
                }
            }
            catch (Exception) when (_cts.IsCancellationRequested || ws.State != WebSocketState.Open)
            {
                // The link ended; the frame step sees the web socket closed.
            }
            catch (Exception ex)
            {
                _log.Counted("socket receive failed", LogType.Warning, "socket receive failed: " + Describe(ex));
                ws.Abort();
            }
        }

        private void FinishClose(ClientWebSocket ws)
        {
            try
            {
                using var t = new CancellationTokenSource(1000);
                ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token).GetAwaiter().GetResult();
            }
            catch (Exception) { }
            if (ws.State != WebSocketState.Closed) ws.Abort();
        }

        private void Handle(ClientWebSocket ws, string text)
        {
            var p = SocketWire.Decode(text);
            switch (p.Kind)
            {
                case WireKind.Open:
                    _client.SocketID = p.Data;
                    _s.socketID = p.Data;
                    break;
                case WireKind.Ping:
                    Enqueue(SocketWire.Pong);
                    break;
                case WireKind.Pong:
                    _pong = true;
                    _pinging = false;
                    break;
                case WireKind.Event when ClientRaisedNames.Contains(p.Name):
                    // Only the client tells of its link: a server's "disconnect" must not pass for a loss.
                    Drop("socket event dropped: a name the client raises itself", $"socket event dropped: \"{p.Name}\" is raised by the client itself");
                    break;
                case WireKind.Event:
                    HandOver(ws, new SocketIOEvent(p.Name, p.Data));
                    break;
                case WireKind.Ack:
                    lock (_client._ackLock) _client._ackQueue.Enqueue((this, p.Id, p.Data));
                    break;
                case WireKind.Close:
                case WireKind.Disconnect:
                case WireKind.Error:
                    // The server ended the link: closing the web socket lets "disconnect" run.
                    _log.Counted("socket closed by the server", LogType.Log, $"socket closed by the server ({p.Kind})");
                    ws.Abort();
                    break;
                case WireKind.Binary:
                    Drop("socket binary packet dropped", $"socket binary packet dropped ({text.Length} chars)");
                    break;
                case WireKind.Foreign:
                    // This client joins no namespace but "/": another's packets, its disconnect included, are not for it.
                    Drop("socket packet dropped: another namespace", $"socket packet dropped: another namespace ({text.Length} chars)");
                    break;
                case WireKind.Malformed:
                    Drop("socket packet dropped: malformed", $"socket packet dropped: malformed (type '{(text.Length > 0 && text[0] < 128 && !char.IsControl(text[0]) ? text[0] : '?')}', {text.Length} chars)");
                    break;
            }
        }

        // A peer can send bad packets as fast as it likes: each is counted, the lines are bounded.
        private void Drop(string kind, string line)
        {
            _log.Counted(kind, LogType.Warning, line);
            Interlocked.Increment(ref _client._droppedPackets);
        }

        // ---- send ----

        private void SenderLoop()
        {
            try
            {
                foreach (var text in _out.GetConsumingEnumerable())
                {
                    var ws = _ws;
                    if (ws?.State != WebSocketState.Open) continue;
                    try
                    {
                        using var t = new CancellationTokenSource(10000);
                        ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, t.Token).GetAwaiter().GetResult();
                    }
                    catch (Exception) { /* a failed send is dropped; the link's loss is seen elsewhere */ }
                }
            }
            finally
            {
                var ws = _ws;
                if (ws is not null && ws.State == WebSocketState.Open)
                {
                    try
                    {
                        using var t = new CancellationTokenSource(1000);
                        ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token).GetAwaiter().GetResult();
                    }
                    catch (Exception) { }
                }
                ws?.Abort();
                _cts.Cancel();
                ws?.Dispose();
                _invoker?.Dispose();
            }
        }
    }
}
