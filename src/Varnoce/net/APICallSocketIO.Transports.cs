using Engine;

namespace Varnoce;

/// <summary>
/// An HTTP transfer of the platform's HTTP client, as a REST result hands it to its callbacks.
/// It is released by the queue right after the last callback returned.
/// </summary>
public interface IHttpTransfer : IDisposable
{
    string Url { get; }
    bool IsDone { get; }
    /// <summary>The HTTP client's error text, null or empty when the transfer succeeded.</summary>
    string? Error { get; }
    long ResponseCode { get; }
    /// <summary>The downloaded body as text, null when there is none.</summary>
    string? Text { get; }
    void Abort();
}

/// <summary>The socket side of the REST queue: the link state, the ack expiry and the tunnel calls.</summary>
public interface IRestSocketTunnel
{
    bool GetIsConnected();
    /// <summary>Seconds after which a pending acknowledgement expires; also the REST lock's expiry.</summary>
    float ackExpirationTime { get; }
    /// <summary>Sends a GET or image download through the tunnel; the packet id, or -1 when nothing was sent.</summary>
    long callGetUrl(string url, APICallSocketIO.HttpCall request);
    long callPostUrl(string url, APICallSocketIO.HttpCall request);
}

/// <summary>The plain HTTP side of the REST queue. It reports back through the queue's completions.</summary>
public interface IRestHttpTransport
{
    void GET(APICallSocketIO.HttpCall request);
    void POST(APICallSocketIO.HttpCall request);
    void GetSprite(APICallSocketIO.HttpCall request);
    /// <summary>Aborts the transfer in flight, reports it as an HTTP failure and empties the transport's queue.</summary>
    void OnSocketDisconnected();
    void OnLoggedOut();
}

public partial class APICallSocketIO
{
    private static readonly AppLocal<IRestSocketTunnel> _tunnel = new(() => new NoSocketTunnel());
    private static readonly AppLocal<IRestHttpTransport> _http = new(() => new NoHttpTransport());

    /// <summary>The socket tunnel the queue sends through; tests set a fake.</summary>
    public static IRestSocketTunnel SocketTunnel { get => _tunnel.Value; set => _tunnel.Value = value; }

    /// <summary>The plain HTTP transport of the fallback; tests set a fake.</summary>
    public static IRestHttpTransport HttpTransport { get => _http.Value; set => _http.Value = value; }

    /// <summary>Marks a request as handed to HTTP until its transport attaches the real transfer.</summary>
    internal sealed class PendingTransfer : IHttpTransfer
    {
        public PendingTransfer(string? url) => Url = url ?? "";
        public string Url { get; }
        public bool IsDone { get; private set; }
        public string? Error { get; private set; }
        public long ResponseCode => 0;
        public string? Text => null;
        public void Abort() { IsDone = true; Error = "Request aborted"; }
        public void Dispose() { }
    }

    /// <summary>Until the tunnel is wired, the link and the ack expiry are the socket client's and nothing is sent, so every request falls back at once.</summary>
    private sealed class NoSocketTunnel : IRestSocketTunnel
    {
        // The socket client's own default, for the moments before it exists.
        private const float DefaultAckExpiry = 1800f;

        public bool GetIsConnected() => SocketIONetworkManager.GetIsConnected();
        public float ackExpirationTime => SocketClientManager.instance is { IsDestroyed: false } m ? (float)m.settings.ackExpirationTime : DefaultAckExpiry;
        public long callGetUrl(string url, HttpCall request) => -1;
        public long callPostUrl(string url, HttpCall request) => -1;
    }

    /// <summary>Until the HTTP client is wired, every transfer is refused at once, so no caller waits.</summary>
    private sealed class NoHttpTransport : IRestHttpTransport
    {
        public void GET(HttpCall request) => Refuse(request);
        public void POST(HttpCall request) => Refuse(request);
        public void GetSprite(HttpCall request) => Refuse(request);
        public void OnSocketDisconnected() { }
        public void OnLoggedOut() { }

        private static void Refuse(HttpCall request)
        {
            var t = new PendingTransfer(request.url);
            t.Abort();
            request.webRequest = t;
            OnHttpFailed(request, "no HTTP client");
        }
    }
}
