using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Varnoce.Tests.net;

/// <summary>
/// A raw WebSocket server speaking just enough Engine.IO 3 to bring the client's link up, so a
/// test can then send it what no sound server would. Every socket it accepts gets the open
/// packet, the namespace connect, "onConnectedResponse" and an Engine.IO ping; it answers a
/// ping with a pong and "firstConnection" with "connectionResponse". Every wait is bounded by
/// the wall clock.
/// </summary>
internal sealed class RawSocketPeer : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly List<Socket> _sockets = new();

    public RawSocketPeer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>One accepted web socket and the text frames it received, in order.</summary>
    public sealed class Socket
    {
        private readonly RawSocketPeer _peer;
        private readonly List<string> _received = new();
        private readonly SemaphoreSlim _sendGate = new(1, 1);

        internal Socket(RawSocketPeer peer, WebSocket ws, int number)
        {
            _peer = peer;
            Ws = ws;
            Sid = "peer-" + number;
        }

        internal WebSocket Ws { get; }
        public string Sid { get; }
        public bool Ended { get; internal set; }

        public string[] Received { get { lock (_peer._gate) return _received.ToArray(); } }

        /// <summary>The events of that name this socket received.</summary>
        public int Count(string eventName) => Received.Count(t => t.StartsWith("42[\"" + eventName + "\"", StringComparison.Ordinal));

        internal void Keep(string text)
        {
            lock (_peer._gate)
            {
                _received.Add(text);
                Monitor.PulseAll(_peer._gate);
            }
        }

        public void Send(string text) => SendAsync(text).GetAwaiter().GetResult();

        public async Task SendAsync(string text)
        {
            await _sendGate.WaitAsync(_peer._stop.Token);
            try
            {
                using var t = new CancellationTokenSource(Bound);
                await Ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, t.Token);
            }
            finally { _sendGate.Release(); }
        }

        /// <summary>Sends many frames back to back, as a flooding server would.</summary>
        public void SendMany(string text, int times)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            _sendGate.Wait(_peer._stop.Token);
            try
            {
                using var t = new CancellationTokenSource(Bound * 4);
                for (int i = 0; i < times; i++)
                    Ws.SendAsync(bytes, WebSocketMessageType.Text, true, t.Token).GetAwaiter().GetResult();
            }
            finally { _sendGate.Release(); }
        }

        /// <summary>Ends the socket with a closing handshake of its own.</summary>
        public void Close()
        {
            _sendGate.Wait(_peer._stop.Token);
            try
            {
                using var t = new CancellationTokenSource(Bound);
                Ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token).GetAwaiter().GetResult();
            }
            catch (Exception) { Ws.Abort(); }
            finally { _sendGate.Release(); }
        }
    }

    public Socket[] Sockets { get { lock (_gate) return _sockets.ToArray(); } }

    /// <summary>Waits until the condition holds, woken by every frame the peer receives and every socket it accepts or loses.</summary>
    public void WaitFor(Func<bool> condition, string what, TimeSpan? bound = null)
    {
        if (!TryWaitFor(condition, bound ?? Bound))
            throw new TimeoutException($"the peer waited {(bound ?? Bound).TotalSeconds} s for: {what}\n{Describe()}");
    }

    /// <summary>As <see cref="WaitFor"/>, giving up quietly at the bound.</summary>
    public bool TryWaitFor(Func<bool> condition, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        lock (_gate)
        {
            while (true)
            {
                // The gate is re-entrant, so the condition may read the peer's lists.
                if (condition()) return true;
                var left = bound - watch.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
    }

    private string Describe()
    {
        var sb = new StringBuilder();
        foreach (var s in Sockets)
            sb.Append(s.Sid).Append(s.Ended ? " ended: " : " open: ").AppendJoin(" | ", s.Received.TakeLast(10)).Append('\n');
        return sb.ToString();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try { tcp = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(tcp));
        }
    }

    private async Task Serve(TcpClient tcp)
    {
        using var _ = tcp;
        var stream = tcp.GetStream();
        if (!await Upgrade(stream)) return;
        using var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        Socket s;
        lock (_gate)
        {
            s = new Socket(this, ws, _sockets.Count + 1);
            _sockets.Add(s);
            Monitor.PulseAll(_gate);
        }
        try
        {
            await s.SendAsync("0{\"sid\":\"" + s.Sid + "\",\"upgrades\":[],\"pingInterval\":25000,\"pingTimeout\":60000}");
            await s.SendAsync("40");
            await s.SendAsync("42[\"onConnectedResponse\",{}]");
            // Answered by the client's receive thread, so its pong tells that the thread runs.
            await s.SendAsync("2");
            var buffer = new byte[64 * 1024];
            using var message = new MemoryStream();
            while (!_stop.IsCancellationRequested)
            {
                var r = await ws.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                s.Keep(text);
                if (text == "2") await s.SendAsync("3");
                else if (text.StartsWith("42[\"firstConnection\"", StringComparison.Ordinal))
                    await s.SendAsync("42[\"connectionResponse\",{\"ipAddress\":\"127.0.0.1\",\"isInGame\":true}]");
            }
        }
        catch (Exception) { /* the client went, or the test ended the socket */ }
        finally
        {
            lock (_gate)
            {
                s.Ended = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // The HTTP upgrade of a web socket: read the request's headers, answer 101 with the accept key.
    private static async Task<bool> Upgrade(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        using var t = new CancellationTokenSource(Bound);
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, t.Token) == 0 || head.Length > 16 * 1024) return false;
            head.Append((char)one[0]);
        }
        var key = head.ToString().Split("\r\n")
            .Select(l => l.Split(':', 2))
            .FirstOrDefault(p => p.Length == 2 && p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))?[1].Trim();
        if (key is null) return false;
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        var answer = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), t.Token);
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var s in Sockets)
        {
            try { s.Ws.Abort(); } catch (Exception) { }
        }
    }
}
