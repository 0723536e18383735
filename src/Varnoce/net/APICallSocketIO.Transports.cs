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
    /// <summary>The body's bytes, null when there is none.</summary>
    byte[]? Data => null;
    /// <summary>The decoded picture of an image download.</summary>
    Texture2D? Texture => null;
    /// <summary>No answer came: the connection failed or the transfer was aborted.</summary>
    bool IsNetworkError => false;
    /// <summary>An answer with an error status.</summary>
    bool IsHttpError => ResponseCode >= 400;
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
    private static readonly AppLocal<IRestSocketTunnel> _tunnel = new(() => new SocketManagerTunnel());
    private static readonly AppLocal<IRestHttpTransport> _http = new(() => new APICall.Transport());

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

    /// <summary>The socket manager's tunnel; the link and the ack expiry are the socket client's.</summary>
    private sealed class SocketManagerTunnel : IRestSocketTunnel
    {
        // The socket client's own default, for the moments before it exists.
        private const float DefaultAckExpiry = 1800f;

        public bool GetIsConnected() => SocketIONetworkManager.GetIsConnected();
        public float ackExpirationTime => SocketClientManager.instance is { IsDestroyed: false } m ? (float)m.settings.ackExpirationTime : DefaultAckExpiry;
        public long callGetUrl(string url, HttpCall request) => SocketIONetworkManager.Instance is { } m ? m.callGetUrl(url, request) : -1;
        public long callPostUrl(string url, HttpCall request) => SocketIONetworkManager.Instance is { } m ? m.callPostUrl(url, request) : -1;
    }
}
