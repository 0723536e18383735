/*
 * Checks which logged errors the collector drops, how it rewrites failed sends, and when the
 * errors it holds leave for the back end. The first class does without a back end: it calls the
 * static filter functions directly, or starts an app with no double, writes to its log and reads
 * the collector's list. The second class connects an app and reads the uploaded batches from the
 * double's OnApplicationError log. Both clear the list after the start, so that errors from
 * starting or connecting do not shift the counts, which turn on ten held errors.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>The error collector: what it drops, rewrites and keeps.</summary>
public class ErrorCatcherTests
{
    /// <summary>
    /// Each row exercises one side of the filter: rows with the message "any" can match only by
    /// their stack trace, and rows with an empty trace only by their message. Filler such as "x",
    /// "y" and "pad" around the text shows that a match inside a longer message is enough.
    /// </summary>
    [Theory]
    [InlineData("Connect() failed. Can't connect while disconnecting", "")]
    [InlineData("x Failed to connect to server after testing each known IP y", "")]
    [InlineData("System.Net.Sockets.SocketException (111): Connection refused", "")]
    [InlineData("Cannot access a disposed object.\nObject name: 'System.Net.WebSockets.ClientWebSocket'.", "")]
    [InlineData("The parent of Card 12 was changed while its parent is being activated or deactivated", "")]
    [InlineData("Trying to add the message input field's caret for graphic rebuild while a rebuild runs", "")]
    [InlineData("-------- GLSL error: 0:12", "")]
    [InlineData("any", "Reporter.Update\n")]
    [InlineData("any", "Engine.UI.InputField.EnsureCaretGraphic\nEngine.UI.InputField.OnSelect\n")]
    [InlineData("any", "Varnoce.APICallSocketIO:RequestTimeout\n")]
    [InlineData("Cannot connect to destination host", "")]
    [InlineData("Cannot resolve destination host", "")]
    [InlineData("Unable to complete SSL connection", "")]
    [InlineData("Trying to add InputCaret for graphic rebuild while we are already inside a graphic rebuild loop", "")]
    [InlineData("any", "Varnoce.SocketIONetworkManager:OnSocketDisconnected\n")]
    [InlineData("pad <RI.Hid> 3", "")]
    public void Each_filter_row_drops_its_lines(string message, string stack)
    {
        Assert.True(ErrorCatcher.IsExpected(message, stack));
    }

    /// <summary>
    /// These are near misses. The lower-case rows show that letter case counts, and the timeout row
    /// shows that the word in a message is not enough, since the matching row above has it in the
    /// stack trace.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set", "Varnoce.Game:OnClick\n")]
    [InlineData("socketexception in lower case", "")]
    [InlineData("timeout in the message only", "Varnoce.Game:OnClick\n")]
    [InlineData("reporter.", "reporter.update\n")]
    public void Other_lines_are_not_dropped(string message, string stack)
    {
        Assert.False(ErrorCatcher.IsExpected(message, stack));
    }

    /// <summary>
    /// The second row is rewritten without naming any address. The third names another host and
    /// stays as it is. In the last row the back-end address is empty, so "Cannot send to: ." would
    /// match by accident if an empty address were allowed to match.
    /// </summary>
    [Theory]
    [InlineData("Cannot send to: 127.0.0.1:3000.", "a\n", "127.0.0.1:3000", true)]
    [InlineData("x SocketErrorCode: NotConnected Message: The socket is not connected y", "b\n", "127.0.0.1:3000", true)]
    [InlineData("Cannot send to: 10.0.0.9:3000.", "a\n", "127.0.0.1:3000", false)]
    [InlineData("Cannot send to: .", "a\n", "", false)]
    public void Failed_sends_to_the_back_end_collapse_into_one_message(string message, string stack, string address, bool rewritten)
    {
        // Rewrite changes its arguments in place, so it works on copies and the originals remain
        // for the comparison. When it returns false, both texts must be untouched.
        string m = message, s = stack;
        Assert.Equal(rewritten, ErrorCatcher.Rewrite(ref m, ref s, address));
        Assert.Equal(rewritten ? "Disconnected from PUN" : message, m);
        Assert.Equal(rewritten ? "" : stack, s);
    }

    [Fact]
    public void The_back_end_address_is_the_socket_servers_host_and_port()
    {
        // The scheme and the closing slash go, and a port appears only if the URL spells one out.
        // An empty URL gives an empty address.
        Assert.Equal("127.0.0.1:3000", ErrorCatcher.BackendAddress("ws://127.0.0.1:3000/"));
        Assert.Equal("play.example.test", ErrorCatcher.BackendAddress("wss://play.example.test/"));
        Assert.Equal("", ErrorCatcher.BackendAddress(""));
    }

    /// <summary>
    /// Starts an app without a back end and hands back its collector with an empty list. The caller
    /// owns the app and must dispose it, which the tests do with "using var _ = app".
    /// </summary>
    private static (LinkApp App, ErrorCatcher Catcher) Start()
    {
        var app = new LinkApp(null);
        var catcher = app.In(() => ErrorCatcher.Instance!);
        app.In(() => catcher.list.Clear());
        return (app, catcher);
    }

    [Fact]
    public void Only_errors_asserts_and_exceptions_are_kept_once_by_message_or_stack_trace()
    {
        var (app, c) = Start();
        using var _ = app;
        var log = app.App.Log;
        // Five of the seven lines have a kept type. The second e1 is dropped for its message and
        // e2 for its stack trace st1, which e1 already holds, so a match on either is enough. That
        // leaves e1, e3 and e4.
        log.Write(LogType.Warning, "w", "w-st");
        log.Write(LogType.Log, "l", "l-st");
        log.Write(LogType.Error, "e1", "st1");
        log.Write(LogType.Error, "e1", "st2");
        log.Write(LogType.Exception, "e2", "st1");
        log.Write(LogType.Assert, "e3", "st3");
        log.Write(LogType.Exception, "e4", "st4");
        Assert.Equal(new[] { ("e1", "st1", "Error"), ("e3", "st3", "Assert"), ("e4", "st4", "Exception") },
            c.list.Select(e => (e.message, e.stacktrace, e.errorType)));
        Assert.All(c.list, e => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{4}$", e.generationDateTime));
    }

    [Fact]
    public void A_held_disconnect_entry_swallows_every_later_error_with_an_empty_stack_trace()
    {
        var (app, c) = Start();
        using var _ = app;
        var log = app.App.Log;
        // This line is rewritten and held with an empty stack trace. As an equal trace alone makes
        // a duplicate, "other" with its empty trace is dropped, while the line with a trace of its
        // own is kept.
        log.Write(LogType.Error, "x SocketErrorCode: NotConnected Message: The socket is not connected", "deep\n");
        log.Write(LogType.Error, "other", "");
        log.Write(LogType.Error, "with a place", "Varnoce.X:Y\n");
        Assert.Equal(new[] { "Disconnected from PUN", "with a place" }, c.list.Select(e => e.message));
    }

    [Fact]
    public void Plain_errors_from_different_places_are_told_apart_by_their_callers_stack_trace()
    {
        var (app, c) = Start();
        using var _ = app;
        // On threads of their own, so no frames of the test runner come into the stack traces.
        var log = app.App.Log;
        // FirstPlace runs twice, and its second error is dropped as a duplicate. Each thread is
        // joined before the next starts, which fixes the order of the list.
        foreach (var place in new Action<Logger>[] { FirstPlace, SecondPlace, FirstPlace })
        {
            var t = new Thread(() => place(log));
            t.Start();
            t.Join();
        }
        Assert.Equal(new[] { "from the first place", "from the second place" }, c.list.Select(e => e.message));
        Assert.Contains(nameof(FirstPlace), c.list[0].stacktrace);
        // The logger's own frames must not be in the trace, so that it shows the place that logged
        // the error.
        Assert.DoesNotContain("Engine.Logger", c.list[0].stacktrace);
    }

    private static void FirstPlace(Logger log) => log.Error("from the first place");
    private static void SecondPlace(Logger log) => log.Error("from the second place");

    [Fact]
    public void Offline_the_eleventh_error_loses_the_oldest_ten()
    {
        var (app, c) = Start();
        using var _ = app;
        // Errors e0 to e9 fill the list. The eleventh, e10, pushes those ten out, and with no link
        // they are gone rather than waiting for a later frame, as the step below confirms.
        for (int i = 0; i < 11; i++) app.App.Log.Write(LogType.Error, "e" + i, "st" + i);
        Assert.Equal(new[] { "e10" }, c.list.Select(e => e.message));
        app.App.Step(0f);
        Assert.Equal(new[] { "e10" }, c.list.Select(e => e.message));
    }

    [Fact]
    public void A_second_collector_destroys_itself()
    {
        var (app, c) = Start();
        using var _ = app;
        var second = app.In(() => new GameObject(app.App, "Another").AddComponent<ErrorCatcher>());
        // One frame is run before the checks, and the first collector must still be the instance
        // after it.
        app.App.Step(0f);
        Assert.Same(c, app.In(() => ErrorCatcher.Instance));
        Assert.True(second.IsDestroyed);
        app.App.Log.Write(LogType.Error, "once", "st");
        Assert.Single(c.list);
    }
}

/// <summary>The error upload against the double.</summary>
[Collection(BackendCollection.Name)]
public class ErrorUploadTests
{
    private readonly BackendDouble _double;

    public ErrorUploadTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// The double logs a payload as JSON text inside the log entry, so it has to be parsed a second
    /// time.
    /// </summary>
    private static JObject Payload(JObject logged) => JObject.Parse((string)logged["payload"]!);

    /// <summary>
    /// The list is cleared only after the connection is up, so that errors logged while connecting
    /// do not count towards the ten.
    /// </summary>
    private (LinkApp App, ErrorCatcher Catcher) Connected()
    {
        var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var c = app.In(() => ErrorCatcher.Instance!);
        app.In(() => c.list.Clear());
        return (app, c);
    }

    [Fact]
    public void The_eleventh_distinct_error_sends_the_oldest_ten_with_indexed_members()
    {
        var (app, c) = Connected();
        using var _ = app;
        // Message and stack trace both carry the index, because an equal value in either would
        // merge two errors and the eleventh would never be reached.
        for (int i = 0; i < 11; i++) app.App.Log.Write(LogType.Error, $"e{i} at http://h/x?a=b&c", "Varnoce.Place" + i + ":Run\n");
        app.WaitUntil(() => _double.Logged("OnApplicationError").Any(), "the batch");

        var p = Payload(Assert.Single(_double.Logged("OnApplicationError")));
        var names = p.Properties().Select(x => x.Name).ToList();
        Assert.Equal(new[] { "playerId", "deviceId", "deviceModel", "deviceType", "deviceName", "ApplicationVersion" }, names.Take(6));
        Assert.Equal(new[] { "message0", "stacktrace0", "errorType0", "generationDateTime0", "message1" }, names.Skip(6).Take(5));
        Assert.Equal("errorsCount", names[^1]);
        Assert.Equal(JTokenType.Integer, p["errorsCount"]!.Type);
        Assert.Equal(10, (int)p["errorsCount"]!);
        // Six members describe the player and the device, each of the ten errors adds four, and
        // errorsCount closes the payload: 47 in all.
        Assert.Equal(6 + 4 * 10 + 1, names.Count);
        Assert.Equal("p1", (string?)p["playerId"]);
        Assert.Equal(_double.DeviceHash("device-A"), (string?)p["deviceId"]);
        // In the upload http becomes link and the text is percent-escaped, so it must be unescaped
        // before it is compared. The date further down still holds its plain space, so it is sent
        // unescaped.
        Assert.Equal("e0 at link://h/x?a=b&c", Uri.UnescapeDataString((string)p["message0"]!));
        Assert.DoesNotContain("http", (string)p["message9"]!);
        Assert.DoesNotContain(" ", (string)p["message9"]!);
        Assert.Equal("Varnoce.Place9:Run\n", Uri.UnescapeDataString((string)p["stacktrace9"]!));
        Assert.Equal("Error", (string?)p["errorType0"]);
        Assert.Contains(" ", (string)p["generationDateTime0"]!);
        // The eleventh error stays behind with its http intact: the held entry keeps the text as
        // it was logged.
        Assert.Equal(new[] { "e10 at http://h/x?a=b&c" }, app.In(() => c.list.Select(e => e.message).ToList()));
    }

    [Fact]
    public void The_ten_second_tick_sends_what_is_held()
    {
        var (app, c) = Connected();
        using var _ = app;
        // Seven errors stay below the overflow, so only the timer can send them.
        for (int i = 0; i < 7; i++) app.App.Log.Write(LogType.Error, "t" + i, "st" + i);
        app.Seconds(10f);
        app.WaitUntil(() => _double.Logged("OnApplicationError").Any(), "the tick's batch");
        var p = Payload(Assert.Single(_double.Logged("OnApplicationError")));
        Assert.Equal(7, (int)p["errorsCount"]!);
        Assert.Equal("t6", (string?)p["message6"]);
        Assert.Empty(app.In(() => c.list.ToList()));
    }

    [Fact]
    public void Errors_logged_from_another_thread_while_frames_run_are_uploaded_once_each()
    {
        var (app, c) = Connected();
        using var _ = app;
        // With at most ten errors in a batch, 35 errors need at least four uploads.
        const int n = 35;
        var log = app.App.Log;
        var writer = new Thread(() =>
        {
            for (int i = 0; i < n; i++) log.Write(LogType.Error, "thread error " + i, "Varnoce.Socket:Receive" + i + "\n");
        });
        // Frames run on this thread while the other one writes, so that sending and adding
        // overlap. That overlap is the point of the test.
        writer.Start();
        while (writer.IsAlive) app.App.Step(0f);
        writer.Join();
        // Whatever the overflow left is sent by the tick.
        app.Seconds(10f);

        var seen = new List<string>();
        // The list is rebuilt from the whole log at each poll, so no upload is counted twice by
        // the test itself. The prefix filter leaves out errors that other code may have logged.
        app.WaitUntil(() =>
        {
            seen = _double.Logged("OnApplicationError").SelectMany(e =>
            {
                var p = Payload(e);
                return Enumerable.Range(0, (int)p["errorsCount"]!).Select(i => Uri.UnescapeDataString((string)p["message" + i]!));
            }).Where(m => m.StartsWith("thread error ")).ToList();
            return seen.Count >= n;
        }, "every error uploaded");
        // Both sides are sorted because only completeness matters here, not the order. An error
        // that was uploaded twice makes the right side longer and fails.
        Assert.Equal(Enumerable.Range(0, n).Select(i => "thread error " + i).OrderBy(x => x), seen.OrderBy(x => x));
        Assert.All(_double.Logged("OnApplicationError"), e => Assert.True((int)Payload(e)["errorsCount"]! <= 10));
    }
}
