using System.Net;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP transfer: a GET, a form POST or a picture download. It runs on the thread pool once
/// sent; a routine waits on the instruction <see cref="Send"/> returns. No time limit and no
/// header of our own are set: the caller bounds a transfer by aborting it.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    // One client for the process, so connections to the same host are reused.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly HttpMethod _method;
    private readonly HttpContent? _content;
    private readonly bool _texture;
    private readonly CancellationTokenSource _cts = new();
    private readonly object _gate = new();
    private Task? _task;
    private volatile bool _done;
    private bool _aborted;
    private bool _disposed;
    private long _code;
    private string? _error;
    private bool _networkError;
    private byte[]? _bytes;
    private string? _text;
    private Texture2D? _decoded;

    private HttpRequest(string url, HttpMethod method, HttpContent? content, bool texture)
    {
        Url = url;
        _method = method;
        _content = content;
        _texture = texture;
    }

    public static HttpRequest Get(string url) => new(url, HttpMethod.Get, null, false);

    /// <summary>A POST of an HTML form: one field per pair, "application/x-www-form-urlencoded", values as given.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
        => new(url, HttpMethod.Post, new FormUrlEncodedContent(fields), false);

    /// <summary>A GET whose body is decoded as a picture (PNG or JPEG) once it arrived.</summary>
    public static HttpRequest GetTexture(string url) => new(url, HttpMethod.Get, null, true);

    public string Url { get; }
    public string Method => _method.Method;

    /// <summary>The transfer has ended: answered, failed or aborted.</summary>
    public bool IsDone => _done;

    public bool IsSent => _task is not null;

    /// <summary>No answer came: the connection failed, or the transfer was aborted.</summary>
    public bool IsNetworkError { get { lock (_gate) return _networkError; } }

    /// <summary>An answer with a status of 400 or above.</summary>
    public bool IsHttpError => ResponseCode >= 400;

    /// <summary>The status of the answer; 0 until one came.</summary>
    public long ResponseCode { get { lock (_gate) return _code; } }

    /// <summary>Why the transfer failed, null while it has not.</summary>
    public string? Error { get { lock (_gate) return _error; } }

    /// <summary>The body as it arrived, null until the transfer is done or when none came.</summary>
    public byte[]? Bytes { get { lock (_gate) return _bytes; } }

    /// <summary>The body as UTF-8 text, null when no body came.</summary>
    public string? Text
    {
        get
        {
            lock (_gate)
            {
                if (_text is null && _bytes is not null) _text = Encoding.UTF8.GetString(_bytes);
                return _text;
            }
        }
    }

    /// <summary>The decoded picture of a download, null when it is not one or did not decode.</summary>
    public Texture2D? Texture { get { lock (_gate) return _decoded; } }

    /// <summary>Starts the transfer once; the instruction resumes a routine when it is done.</summary>
    public YieldInstruction Send()
    {
        lock (_gate)
        {
            if (_task is null && !_disposed && !_aborted) _task = Task.Run(RunAsync);
            else if (_task is null) Finish(0, _error ?? "Request aborted", network: true, null);
        }
        return new WaitUntil(() => _done);
    }

    /// <summary>Ends the transfer at once as a network error; a later answer is dropped.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_done) return;
            _aborted = true;
            Finish(0, "Request aborted", network: true, null);
        }
        try { _cts.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        try
        {
            using var message = new HttpRequestMessage(_method, Url) { Content = _content };
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(_cts.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string? error = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}" : null;
            Texture2D? picture = null;
            if (_texture && error is null)
            {
                picture = ImageCodec.Decode(body);
                if (picture is null) error = "the body is no picture";
            }
            lock (_gate) if (!_done) Finish(code, error, network: false, body, picture);
        }
        catch (Exception ex)
        {
            lock (_gate) if (!_done) Finish(0, ex is OperationCanceledException ? "Request aborted" : ex.Message, network: true, null);
        }
    }

    // Called under the gate; the done flag is written last, so a reader that sees it sees the rest.
    private void Finish(long code, string? error, bool network, byte[]? body, Texture2D? picture = null)
    {
        _code = code;
        _error = error;
        _networkError = network;
        _bytes = body;
        _decoded = picture;
        _done = true;
    }

    /// <summary>Aborts a transfer still running and lets go of the body.</summary>
    public void Dispose()
    {
        Abort();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _bytes = null;
            _text = null;
            _decoded = null;
        }
        _content?.Dispose();
    }
}
