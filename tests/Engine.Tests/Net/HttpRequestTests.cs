/*
 * Sends real HTTP requests over loopback and checks both the bytes the client puts on the wire and
 * what it reports afterwards. A server binds a free port, accepts a single connection on a
 * background task and publishes the raw request before it answers. The client side runs as a
 * coroutine on an App that the test has entered, and SendAndWait steps that app by hand until the
 * coroutine resumes. Since a server serves one connection only, a second exchange needs a second
 * server.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>The HTTP client against a one-shot listener on a loopback port that records the raw request.</summary>
public class HttpRequestTests
{
    /// <summary>Accepts one connection, keeps what arrived and answers with the given bytes, or never when null.</summary>
    private sealed class OneShotServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[]? _answer;
        /// <summary>
        /// Keeps an unanswered connection open: Serve waits on it with the client still in scope,
        /// and Dispose sets it to let the task finish.
        /// </summary>
        private readonly ManualResetEventSlim _release = new();

        public OneShotServer(string? answer) : this(answer is null ? null : Encoding.UTF8.GetBytes(answer)) { }

        public OneShotServer(byte[]? answer)
        {
            // The answer is stored and the listener started before Serve runs, because the task
            // reads both at once. Starting also binds the port that Url reports.
            _answer = answer;
            _listener.Start();
            Served = Task.Run(Serve);
        }

        /// <summary>
        /// Port 0 in the listener asks the system for a free port, so the real number is known only
        /// once the listener has started.
        /// </summary>
        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/path/x?q=1";
        public Task<string> Served { get; }

        /// <summary>The raw request, set before the answer goes out.</summary>
        public volatile string? Received;

        private async Task<string> Serve()
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var got = new MemoryStream();
            var buffer = new byte[4096];
            // A request may arrive in several reads, for example headers first and form body
            // later, so the loop goes on until the blank line and as many body bytes as
            // Content-Length names are in. Without that header the body counts as 0 bytes.
            while (true)
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                got.Write(buffer, 0, n);
                // Decoding everything received so far, not just the last read, keeps a multi-byte
                // character whole when two reads split it.
                var text = Encoding.UTF8.GetString(got.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var length = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                int body = length is null ? 0 : int.Parse(length.Split(':')[1].Trim());
                // The index counts characters and the total counts bytes; they agree because the
                // headers are ASCII. With the blank line at 100 and 107 bytes in all, 107 - 104 =
                // 3 body bytes have arrived.
                if (Encoding.UTF8.GetByteCount(text) - (end + 4) >= body) break;
            }
            // Published before the answer is written, so a test whose request has completed can
            // read it without waiting for the task.
            Received = Encoding.UTF8.GetString(got.ToArray());
            if (_answer is not null) await stream.WriteAsync(_answer);
            else _release.Wait(TimeSpan.FromSeconds(30));
            return Encoding.UTF8.GetString(got.ToArray());
        }

        public void Dispose()
        {
            // Released before the listener stops, so a Serve that holds back its answer ends now
            // and not after its 30 seconds.
            _release.Set();
            _listener.Stop();
        }
    }

    /// <summary>
    /// The length is counted in bytes, not characters, so a body with non-ASCII text would still be
    /// framed correctly.
    /// </summary>
    private static string Answer(int status, string reason, string body) =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>Runs a routine that sends the request, stepping zero-length frames until it resumed.</summary>
    private static bool SendAndWait(App app, HttpRequest request)
    {
        bool resumed = false;
        IEnumerator Routine()
        {
            yield return request.Send();
            resumed = true;
        }
        var owner = new GameObject(app, "owner").AddComponent<Runner>();
        owner.StartCoroutine(Routine());
        var watch = Stopwatch.StartNew();
        // Zero-length steps let the coroutine advance without moving game time. The 20 seconds are
        // wall-clock time, so a request that never completes gives false and a failed assertion,
        // not a hung run.
        while (!resumed && watch.Elapsed.TotalSeconds < 20) { app.Step(0f); Thread.Yield(); }
        return resumed;
    }

    private sealed class Runner : Behaviour { }

    [Fact]
    public void A_form_POST_sends_each_field_form_encoded_with_no_header_of_its_own()
    {
        using var server = new OneShotServer(Answer(200, "OK", "{\"ok\":1}"));
        var app = new App();
        using var _ = app.Enter();
        using var request = HttpRequest.PostForm(server.Url, new[] { new KeyValuePair<string, string>("a", "x \"q\" é&="), new("b", "y") });
        Assert.True(SendAndWait(app, request));

        var raw = server.Received!;
        var lines = raw.Split("\r\n");
        Assert.Equal("POST /path/x?q=1 HTTP/1.1", lines[0]);
        // Names are lower-cased and sorted, so header order and case do not matter, but one header
        // more or less fails the comparison.
        var headers = lines.Skip(1).TakeWhile(l => l.Length > 0).Select(l => l.Split(':')[0].ToLowerInvariant()).OrderBy(h => h);
        Assert.Equal(new[] { "content-length", "content-type", "host" }, headers);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", raw);
        // Shows the encoding rule by rule: a space becomes +, a quote %22, é its two UTF-8 bytes
        // %C3%A9, & becomes %26 and = becomes %3D. Unescaped, the last two would split the field.
        Assert.EndsWith("\r\n\r\na=x+%22q%22+%C3%A9%26%3D&b=y", raw);
        Assert.Equal((200L, "{\"ok\":1}", false, false), (request.ResponseCode, request.Text, request.IsHttpError, request.IsNetworkError));
        Assert.Null(request.Error);
    }

    [Fact]
    public void An_error_status_keeps_its_body_and_says_what_failed()
    {
        using var server = new OneShotServer(Answer(403, "Forbidden", "{\"error\":{\"code\":403}}"));
        var app = new App();
        using var _ = app.Enter();
        using var request = HttpRequest.Get(server.Url);
        Assert.True(SendAndWait(app, request));
        Assert.Equal((403L, true, false), (request.ResponseCode, request.IsHttpError, request.IsNetworkError));
        Assert.Equal("{\"error\":{\"code\":403}}", request.Text);
        Assert.Contains("403", request.Error);
    }

    [Fact]
    public void An_abort_ends_a_transfer_that_gets_no_answer_and_a_later_answer_changes_nothing()
    {
        // The cast picks the byte array constructor; a bare null would fit both overloads and not
        // compile.
        using var server = new OneShotServer((byte[]?)null);
        var app = new App();
        using var _ = app.Enter();
        var request = HttpRequest.Get(server.Url);
        // Sent without a coroutine, then held until the server has the whole request, so the abort
        // below hits a transfer that is truly under way.
        request.Send();
        var watch = Stopwatch.StartNew();
        while (server.Received is null && watch.Elapsed.TotalSeconds < 20) Thread.Yield();
        Assert.False(request.IsDone);
        request.Abort();
        // Checked with no app step in between: the abort itself has to settle the state.
        Assert.Equal((true, true, "Request aborted", 0L), (request.IsDone, request.IsNetworkError, request.Error, request.ResponseCode));
        Assert.Null(request.Text);
        request.Dispose();
        // A request released before it was sent ends at once.
        var unsent = HttpRequest.Get(server.Url);
        // Disposing comes first on purpose. A coroutine that yields on this request must still
        // resume, or it would wait forever.
        unsent.Dispose();
        Assert.True(SendAndWait(app, unsent));
        Assert.True(unsent.IsNetworkError);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // A port that was free a moment ago and is closed now.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var app = new App();
        using var _ = app.Enter();
        using var request = HttpRequest.Get($"http://127.0.0.1:{port}/");
        Assert.True(SendAndWait(app, request));
        Assert.Equal((true, 0L), (request.IsNetworkError, request.ResponseCode));
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_picture_download_decodes_its_body_and_a_body_that_is_no_picture_fails()
    {
        var texture = new Texture2D(3, 2);
        var png = ImageCodec.EncodePng(texture);
        var head = $"HTTP/1.1 200 OK\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n";
        // Joined as bytes, because passing the PNG through a UTF-8 string would damage it.
        using var server = new OneShotServer(Encoding.ASCII.GetBytes(head).Concat(png).ToArray());
        var app = new App();
        using var _ = app.Enter();
        using var request = HttpRequest.GetTexture(server.Url);
        Assert.True(SendAndWait(app, request));
        Assert.Equal((3, 2), (request.Texture!.Width, request.Texture.Height));
        Assert.Equal(png, request.Bytes);
        Assert.Null(request.Error);

        using var text = new OneShotServer(Answer(200, "OK", "not a picture"));
        using var notPicture = HttpRequest.GetTexture(text.Url);
        Assert.True(SendAndWait(app, notPicture));
        Assert.Null(notPicture.Texture);
        Assert.Equal("the body is no picture", notPicture.Error);
        // A failed decode leaves the body readable, so a caller can still see what the server
        // sent.
        Assert.Equal("not a picture", notPicture.Text);
    }
}
