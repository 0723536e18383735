/*
 * Speaks just enough socket.io over a ClientWebSocket for a test to emit events, call with an
 * acknowledgement and wait for pushes. Connect binds the chosen local address, starts the read
 * loop and returns once the namespace is joined. From then on the read loop alone receives: Handle
 * answers pings, completes the pending call with the matching id and stores pushes under a lock
 * that wakes WaitFor. Callers block on their own threads, for at most 30 s in Connect, Call and
 * WaitFor.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.accounts;

/// <summary>
/// A bare socket.io client (Engine.IO 4 over one web socket) from a chosen loopback address, for
/// what the game's own client cannot do: connect from a second address. It keeps every push it
/// receives; every wait is bounded by the wall clock.
/// </summary>
internal sealed class RawSocket : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly ClientWebSocket _ws;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Calls still waiting for an answer, by id: Call adds an entry and the read loop removes it
    /// when the acknowledgement arrives.
    /// </summary>
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JArray>> _acks = new();
    private readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// A ClientWebSocket allows one send at a time, and both the test's thread and the read loop's
    /// pong go through Send.
    /// </summary>
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    /// <summary>
    /// Guarded by a lock on the list itself, which is also the monitor WaitFor sleeps on.
    /// </summary>
    private readonly List<(string Name, JToken? Data)> _pushes = new();
    private int _nextAck;

    private RawSocket(ClientWebSocket ws)
    {
        _ws = ws;
        _ = Task.Run(ReadLoop);
    }

    /// <summary>A handler whose connections leave from that local address.</summary>
    public static SocketsHttpHandler From(string localAddress) => new()
    {
        ConnectCallback = async (context, ct) =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the source address; port 0 lets the system pick
                // a free port.
                s.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await s.ConnectAsync(context.DnsEndPoint, ct).ConfigureAwait(false);
                // The stream now owns the socket and closes it. Until this point a failure has to
                // dispose it in the catch.
                return new NetworkStream(s, ownsSocket: true);
            }
            catch
            {
                s.Dispose();
                throw;
            }
        },
    };

    public static RawSocket Connect(int port, string localAddress)
    {
        var ws = new ClientWebSocket();
        using var invoker = new HttpMessageInvoker(From(localAddress));
        using var cts = new CancellationTokenSource(Bound);
        ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"), invoker, cts.Token).GetAwaiter().GetResult();
        var raw = new RawSocket(ws);
        if (!raw._joined.Task.Wait(Bound)) throw new TimeoutException("the namespace join");
        return raw;
    }

    /// <summary>Every push received so far, oldest first.</summary>
    public List<(string Name, JToken? Data)> Pushes
    {
        get { lock (_pushes) return _pushes.ToList(); }
    }

    /// <summary>
    /// 4 is an Engine.IO message and 2 a socket.io event, followed by a JSON array of name and
    /// payload.
    /// </summary>
    public void Emit(string ev, JObject payload) => Send("42" + new JArray(ev, payload).ToString(Formatting.None));

    /// <summary>Emits with an acknowledgement and waits for its arguments.</summary>
    public JArray Call(string ev, JObject payload)
    {
        int id = Interlocked.Increment(ref _nextAck);
        var answer = new TaskCompletionSource<JArray>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before sending, since the answer may arrive on the read loop before Send
        // returns.
        _acks[id] = answer;
        Send("42" + id + new JArray(ev, payload).ToString(Formatting.None));
        if (!answer.Task.Wait(Bound)) throw new TimeoutException("the ack of " + ev);
        return answer.Task.Result;
    }

    /// <summary>Waits for the first push with one of the names; answers it.</summary>
    public (string Name, JToken? Data) WaitFor(params string[] names)
    {
        var watch = Stopwatch.StartNew();
        lock (_pushes)
        {
            while (true)
            {
                // Pushes are never removed, so one received before the call also counts, and
                // repeating the same wait returns the same push.
                foreach (var p in _pushes)
                    if (names.Contains(p.Name)) return p;
                var left = Bound - watch.Elapsed;
                if (left <= TimeSpan.Zero) throw new TimeoutException("a push of " + string.Join(" or ", names));
                // Wait releases the lock so that Handle can add a push, and the loop then scans
                // again with the time that is left.
                Monitor.Wait(_pushes, left);
            }
        }
    }

    private void Send(string text)
    {
        _sendGate.Wait();
        try
        {
            _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stop.Token).GetAwaiter().GetResult();
        }
        finally { _sendGate.Release(); }
    }

    private async Task ReadLoop()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (_ws.State == WebSocketState.Open)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult r;
                do
                {
                    r = await _ws.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    message.Write(buffer, 0, r.Count);
                } while (!r.EndOfMessage);
                // A message may span several frames or exceed the 64 KB buffer, so it is decoded
                // only when complete; decoding piecewise could split a character.
                Handle(Encoding.UTF8.GetString(message.ToArray()));
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested || _ws.State != WebSocketState.Open) { }
    }

    private void Handle(string text)
    {
        // The server's opening packet is answered with the request to join the namespace. The
        // server's own 40 then confirms the join and releases Connect.
        if (text.StartsWith('0')) Send("40");
        else if (text == "2") Send("3");
        else if (text.StartsWith("40", StringComparison.Ordinal)) _joined.TrySetResult();
        else if (text.StartsWith("42", StringComparison.Ordinal))
        {
            var args = JArray.Parse(text[2..]);
            lock (_pushes)
            {
                _pushes.Add(((string)args[0]!, args.Count > 1 ? args[1] : null));
                Monitor.PulseAll(_pushes);
            }
        }
        else if (text.StartsWith("43", StringComparison.Ordinal))
        {
            int open = text.IndexOf('[');
            // The id is the digits between 43 and the bracket: in 437[...] the bracket is at index
            // 3, which leaves 7.
            int id = int.Parse(text.AsSpan(2, open - 2), System.Globalization.CultureInfo.InvariantCulture);
            if (_acks.TryRemove(id, out var answer)) answer.TrySetResult(JArray.Parse(text[open..]));
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that the read loop's exception filter recognises the shutdown
        // and ends quietly.
        _stop.Cancel();
        try { _ws.Abort(); } catch (Exception) { }
        _ws.Dispose();
        _sendGate.Dispose();
    }
}
