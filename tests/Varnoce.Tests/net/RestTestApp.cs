using Varnoce.Tests.accounts;
using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

/// <summary>
/// A headless app with the REST queue's object and two fake transports that record, in one
/// shared list, what they are handed. The socket side acknowledges only when a test says so;
/// its acknowledgements expire on the app clock, oldest first and one per frame, as the socket
/// client's do.
/// </summary>
internal sealed class RestTestApp : IDisposable
{
    public const float Expiry = 2f;
    public const string Api = "https://api.example.test/";

    private readonly App.Scope _scope;

    public RestTestApp(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        Clock = new VirtualClock(utcStart, zone);
        App = new App(new AppOptions { Seed = 3, Clock = Clock });
        App.Log.WriteToConsole = false;
        _scope = App.Enter();
        Tunnel = new FakeTunnel(Log);
        Http = new FakeHttp(Log);
        SocketTunnel = Tunnel;
        HttpTransport = Http;
        BuildServices(App);
        new GameObject(App, "AckExpiry").AddComponent<AckExpiry>().Tunnel = Tunnel;
    }

    public App App { get; }
    public VirtualClock Clock { get; }
    public List<string> Log { get; } = new();
    public FakeTunnel Tunnel { get; }
    public FakeHttp Http { get; }

    public IEnumerable<string> Errors => App.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public bool LoggedIn { set { if (value) AccountSteps.LogIn(); else AccountSteps.Drop(); } }

    /// <summary>The queue's URLs in order, the head first, shortened to their path below the API base.</summary>
    public string[] Queue => _WSCalls.Select(c => Short(c.url)).ToArray();

    public static string Short(string? url) => url is not null && url.StartsWith(Api, StringComparison.Ordinal) ? url[Api.Length..] : url ?? "null";

    /// <summary>Steps frames of 1/60 s up to a point of app time.</summary>
    public void StepTo(double time)
    {
        while (Clock.Time + 1e-9 < time) App.Step((float)Math.Min(1.0 / 60, time - Clock.Time));
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the bound.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Clock.Time > end) return false;
            App.Step(1f / 60);
        }
        return true;
    }

    public void Dispose()
    {
        _scope.Dispose();
        App.Dispose();
    }

    internal sealed class AckExpiry : Behaviour
    {
        public FakeTunnel? Tunnel;

        protected override void Update() => Tunnel?.ExpireOldest();
    }
}

/// <summary>Records every result a callback gets, under the caller's name, also into the transports' log.</summary>
internal sealed class Results
{
    private readonly List<string>? _log;

    public Results(List<string>? log = null) => _log = log;

    public List<(string Caller, HttpCallResult Result)> All { get; } = new();

    public Action<HttpCallResult> For(string caller) => r =>
    {
        All.Add((caller, r));
        _log?.Add("result " + caller + " " + Kind(r));
    };

    public string[] Callers => All.Select(a => a.Caller).ToArray();

    public static string Kind(HttpCallResult r) =>
        r.SuccessSocket ? "SuccessSocket" : r.SuccessHttp ? "SuccessHttp" : r.FailedSocket ? "FailedSocket" : r.FailedHttp ? "FailedHttp" : "none";
}

internal sealed class FakeTunnel : IRestSocketTunnel
{
    private readonly List<string> _log;
    private long _next = 10;

    public FakeTunnel(List<string> log) => _log = log;

    public bool LinkUp { get; set; } = true;
    /// <summary>When false, acknowledgements never expire (a client whose expiry is far away).</summary>
    public bool Expires { get; set; } = true;
    public List<(HttpCall Request, long PacketId, double SentAt)> Pending { get; } = new();

    public bool GetIsConnected() => LinkUp;
    public float ackExpirationTime => RestTestApp.Expiry;

    public long callGetUrl(string url, HttpCall request) => Send("socket GET ", url, request);
    public long callPostUrl(string url, HttpCall request) => Send("socket POST ", url, request);

    private long Send(string what, string url, HttpCall request)
    {
        _log.Add(what + RestTestApp.Short(url));
        long id = _next++;
        Pending.Add((request, id, Time.timeAsDouble));
        return id;
    }

    public long PacketOf(string shortUrl) => Pending.Last(p => RestTestApp.Short(p.Request.url) == shortUrl).PacketId;

    /// <summary>Answers the packet as the client does: the body and the id, nothing else.</summary>
    public void Ack(long packetId, string body)
    {
        Pending.RemoveAll(p => p.PacketId == packetId);
        OnHttpResponse(body, packetId, null);
    }

    public void ExpireOldest()
    {
        if (!Expires || Pending.Count == 0) return;
        var (request, id, sentAt) = Pending[0];
        if (Time.timeAsDouble - sentAt < ackExpirationTime - 1e-6) return;
        Pending.RemoveAt(0);
        _log.Add("socket timeout " + RestTestApp.Short(request.url));
        OnAckTimeout(request, id);
    }
}

internal sealed class FakeTransfer : IHttpTransfer
{
    public FakeTransfer(string url) => Url = url;
    public string Url { get; }
    public bool IsDone { get; set; }
    public string? Error { get; set; }
    public long ResponseCode { get; set; }
    public string? Text { get; set; }
    public bool Aborted { get; private set; }
    public bool Disposed { get; private set; }
    public bool ThrowOnRead { get; set; }

    string? IHttpTransfer.Text => ThrowOnRead ? throw new InvalidOperationException("body gone") : Text;

    public void Abort()
    {
        Aborted = true;
        IsDone = true;
        Error = "Request aborted";
    }

    public void Dispose() => Disposed = true;
}

/// <summary>Holds each request handed to it until the test completes it, one at a time, as the HTTP transport does.</summary>
internal sealed class FakeHttp : IRestHttpTransport
{
    private readonly List<string> _log;

    public FakeHttp(List<string> log) => _log = log;

    public List<(HttpCall Request, FakeTransfer Transfer)> Queue { get; } = new();
    public List<FakeTransfer> Transfers { get; } = new();

    public void GET(HttpCall request) => Take("http GET ", request);
    public void POST(HttpCall request) => Take("http POST ", request);
    public void GetSprite(HttpCall request) => Take("http image ", request);

    private void Take(string what, HttpCall request)
    {
        _log.Add(what + RestTestApp.Short(request.url));
        var t = new FakeTransfer(request.url ?? "");
        Transfers.Add(t);
        request.webRequest = t;
        Queue.Add((request, t));
    }

    /// <summary>Ends the transfer in flight with a status and a body, and reports it as the transport does.</summary>
    public void Complete(long status, string body)
    {
        var (request, t) = Queue[0];
        Queue.RemoveAt(0);
        if (!t.Aborted)
        {
            t.IsDone = true;
            t.ResponseCode = status;
            t.Text = body;
            if (status >= 400) t.Error = "HTTP/1.1 " + status;
        }
        var found = getNormalApiCall(request);
        if (found is null) return;
        found.webRequest = t;
        // A URL that is not absolute http or https is never sent.
        if (!Helper.IsAcceptableApiCall(found.url)) { OnHttpFailed(found, "test transport"); return; }
        if (t.Error is { Length: > 0 } || string.IsNullOrEmpty(t.Text)) OnHttpFailed(found, "test transport");
        else OnHttpResponse(null, -4, found);
    }

    public void OnSocketDisconnected()
    {
        _log.Add("http disconnect");
        if (Queue.Count == 0) return;
        var (request, t) = Queue[0];
        Queue.Clear();
        t.Abort();
        OnHttpFailed(request, "test transport disconnect");
    }

    public void OnLoggedOut()
    {
        _log.Add("http logout");
        Queue.Clear();
    }
}
