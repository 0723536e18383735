/*
 * Drives REST calls through GET, POST and GetSprite against a back-end double and checks which
 * transport served them, what the callback received and how often it ran. A test opens one or two
 * LinkApps, starts its calls inside app.In, and waits until the callbacks have put their results
 * into a Calls. The double's log is the second witness: it holds the socket events received, the
 * routes run over either transport and the relay decisions. Control steers the double, for
 * instance to drop a link or refuse new ones, and app.Seconds carries the client's time past its
 * expiries.
 */
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

/// <summary>What one callback saw, read inside the callback: the transfer is released right after.</summary>
internal sealed record Got(string Caller, string Kind, string Text, string? ErrorText, long Code, int PictureSide);

/// <summary>Collects the results of REST calls as their callbacks see them.</summary>
internal sealed class Calls
{
    /// <summary>
    /// Kept in the order the callbacks ran; several tests compare that order.
    /// </summary>
    public List<Got> All { get; } = new();

    /// <summary>
    /// Tags the callback with the caller's name, so that several requests can share one list. A
    /// result without a webRequest is recorded with code 0, and one without a texture with picture
    /// side 0.
    /// </summary>
    public Action<HttpCallResult> For(string caller) => r =>
    {
        var picture = r.webRequest?.Texture;
        All.Add(new Got(caller, Results.Kind(r), r.text, r.errorText, r.webRequest?.ResponseCode ?? 0, picture?.Width ?? 0));
    };

    /// <summary>
    /// Fails when the caller has no result or more than one, so each use also checks that the
    /// callback has run exactly once so far.
    /// </summary>
    public Got Of(string caller) => Assert.Single(All, g => g.Caller == caller);
    public int Count(string caller) => All.Count(g => g.Caller == caller);
    public bool Has(string caller) => All.Any(g => g.Caller == caller);
}

/// <summary>REST calls through the socket tunnel and over plain HTTP against the real double.</summary>
[Collection(BackendCollection.Name)]
public sealed class TunnelTests
{
    private readonly BackendDouble _double;

    public TunnelTests(BackendFixture fixture)
    {
        // xUnit builds a new TunnelTests for each case while the collection shares one fixture, so
        // entries left by an earlier test must go before this one counts its own.
        _double = fixture.Double;
        _double.Reset();
    }

    private string Api => _double.ApiBase;

    /// <summary>The REST calls the double ran, in order, as "transport METHOD path".</summary>
    private string[] Served(string pathPrefix) => _double.Log().OfType<JObject>()
        .Where(e => ((string?)e["name"])?.Split(' ') is [("GET" or "POST"), var p] && p.StartsWith(pathPrefix, StringComparison.Ordinal))
        .Select(e => (string?)e["transport"] + " " + (string?)e["name"]).ToArray();

    [Fact]
    public void A_GET_through_callGetUrl_delivers_the_acks_body_and_sends_the_members_in_order()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var calls = new Calls();
        // The space in the value has to travel as %20; it is checked below both in the URL sent
        // and in the query the route saw.
        app.In(() => GET(Api + "echo/one", new Dictionary<string, string> { ["q"] = "a b" }, calls.For("get")));
        app.WaitUntil(() => calls.Has("get"), "the tunnel's answer");

        var got = calls.Of("get");
        Assert.Equal("SuccessSocket", got.Kind);
        var body = JObject.Parse(got.Text);
        Assert.Equal("echo/one", (string?)body["path"]);
        Assert.Equal("?q=a%20b", (string?)body["query"]);
        var sent = Assert.Single(_double.Logged("callGetUrl"));
        // Compared as raw text because the order of the members counts. It also shows that relay
        // fields the caller left out are sent as empty strings, not omitted.
        Assert.Equal("{\"playerId\":\"p1\",\"url\":\"" + Api + "echo/one?q=a%20b\",\"action\":\"\",\"actionParams\":\"\",\"receiverId\":\"\",\"clubId\":\"\"}", (string?)sent["payload"]);
        // Served keeps only log names made of GET or POST and a path, so the callGetUrl event
        // itself is not in this list.
        Assert.Equal(new[] { "socket GET echo/one" }, Served("echo/"));
    }

    /// <summary>
    /// The method picks callGetUrl or callPostUrl, a club call adds ForClubs, and the two flags
    /// vary independently of both. The row (false, true, false, true) is a club POST with only the
    /// forward flag, so callPostUrlForClubs must carry IsForwardApiResponse and no
    /// IsActionOnSuccessOkOnly.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "callGetUrl")]
    [InlineData(true, true, true, true, "callGetUrlForClubs")]
    [InlineData(false, false, true, false, "callPostUrl")]
    [InlineData(false, true, false, true, "callPostUrlForClubs")]
    [InlineData(false, true, true, true, "callPostUrlForClubs")]
    public void The_event_and_the_two_flags_follow_the_request(bool get, bool club, bool okOnly, bool forward, string expectedEvent)
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var calls = new Calls();
        app.In(() =>
        {
            if (get) GET(Api + "echo/f", null, calls.For("c"), in_action: "getFriends", in_isClubCall: club, in_actionOnSuccessOkOnly: okOnly, in_forwardApiResponse: forward, in_clubId: club ? "k1" : null);
            else POST(Api + "echo/f", new Dictionary<string, string> { ["a"] = "x" }, calls.For("c"), in_action: "getClubs", in_isClubCall: club, in_actionOnSuccessOkOnly: okOnly, in_forwardApiResponse: forward, in_clubId: club ? "k1" : null);
        });
        app.WaitUntil(() => calls.Has("c"), "the tunnel's answer");

        Assert.Equal("SuccessSocket", calls.Of("c").Kind);
        // Searched by the prefix "call", not by the expected name, so that a second call event or
        // one with the wrong name fails the test.
        var sent = Assert.Single(_double.Log().OfType<JObject>(), e => ((string?)e["name"])?.StartsWith("call", StringComparison.Ordinal) == true);
        Assert.Equal(expectedEvent, (string?)sent["name"]);
        var keys = JObject.Parse((string)sent["payload"]!).Properties().Select(p => p.Name).ToList();
        // Builds the exact member order: params comes after url and only for a POST, and a flag
        // that is off is left out altogether. The row (false, false, true, false) gives playerId,
        // url, params, action, actionParams, receiverId, clubId, IsActionOnSuccessOkOnly.
        var expected = new List<string> { "playerId", "url" };
        if (!get) expected.Add("params");
        expected.AddRange(new[] { "action", "actionParams", "receiverId", "clubId" });
        if (okOnly) expected.Add("IsActionOnSuccessOkOnly");
        if (forward) expected.Add("IsForwardApiResponse");
        Assert.Equal(expected, keys);
        var payload = JObject.Parse((string)sent["payload"]!);
        if (okOnly) Assert.Equal("1", (string?)payload["IsActionOnSuccessOkOnly"]);
        if (forward) Assert.Equal("1", (string?)payload["IsForwardApiResponse"]);
        if (!get) Assert.Equal("{\"a\":\"x\"}", payload["params"]!.ToString(Newtonsoft.Json.Formatting.None));
        // The echo route answers a POST with the parameters it was given, so the caller gets the
        // same object back.
        if (!get) Assert.Equal("{\"a\":\"x\"}", calls.Of("c").Text);
    }

    /// <summary>
    /// An error body counts as a tunnel success only when it carries a code: status/405 ends in
    /// SuccessSocket, while {"error":"no"} makes the client repeat the call over HTTP, where the
    /// same body is a SuccessHttp. An acknowledgement with no data is a success with empty text and
    /// causes no repeat.
    /// </summary>
    public static TheoryData<string, string, string, string> AckCases => new()
    {
        // ack policy, route, the result's kind, its text ("*" the route's own JSON, "" empty)
        { "normal", "json/42", "SuccessSocket", "42" },
        { "normal", "json/%22plain%22", "SuccessSocket", "\"plain\"" },
        { "normal", "json/%7B%22error%22%3A%22no%22%7D", "SuccessHttp", "{\"error\":\"no\"}" },
        { "normal", "status/405", "SuccessSocket", "*" },
        { "noData", "echo/n", "SuccessSocket", "" },
        { "empty", "echo/e", "SuccessSocket", "" },
        { "unreadable", "echo/u", "SuccessHttp", "*" },
        { "drop", "echo/d", "SuccessHttp", "*" },
    };

    [Theory]
    [MemberData(nameof(AckCases))]
    public void Each_kind_of_acknowledgement_ends_in_one_result(string policy, string route, string kind, string text)
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        _double.Control("ackPolicy", new { @event = "callGetUrl", mode = policy });
        var calls = new Calls();
        // in_MakeApiOnFailure allows the second attempt over HTTP. Without it a failed tunnel call
        // ends in FailedSocket, as the test of refused URLs shows.
        app.In(() => GET(Api + route, null, calls.For("c"), in_MakeApiOnFailure: true));
        bool late = policy is "unreadable" or "drop";
        if (late)
        {
            // Nothing the client can read comes back: the request waits for its ack expiry (2 s).
            app.WaitUntil(() => Served(route.Split('/')[0]).Length == 1, "the tunnel call");
            // Stops just short of the expiry, where no result may exist yet; the 0.2 s after it
            // make 2.1 s, which is past it.
            app.Seconds(1.9f);
            Assert.False(calls.Has("c"));
            app.Seconds(0.2f);
        }
        app.WaitUntil(() => calls.Has("c"), "the result");
        // Waits longer than another whole expiry, so that a second callback for the same request
        // would be in the list before Of counts.
        app.Seconds(2.5f);

        var got = calls.Of("c");
        Assert.Equal(kind, got.Kind);
        if (text == "*") Assert.False(string.IsNullOrEmpty(got.Text));
        else Assert.Equal(text, got.Text);
        if (route.StartsWith("status/", StringComparison.Ordinal)) Assert.Equal(405, (int?)JObject.Parse(got.Text)["error"]!["code"]);
        var path = route.Split('/')[0] + "/";
        // A fallback runs the route twice, the socket first. For "drop" the list is "socket GET
        // echo/d", "http GET echo/d": the double did run the tunnel call, only its answer was
        // lost. Both sides are unescaped before comparing, so the escaping in the log does not
        // matter.
        var expected = kind == "SuccessHttp" ? new[] { "socket GET ", "http GET " } : new[] { "socket GET " };
        Assert.Equal(expected.Select(e => e + Uri.UnescapeDataString(route)), Served(path).Select(Uri.UnescapeDataString));
        // A lost or unreadable acknowledgement costs only the request; the link itself has to stay
        // up.
        Assert.True(app.IsConnected);
    }

    [Fact]
    public void Over_HTTP_an_empty_200_fails_an_error_status_keeps_its_body_and_a_form_keeps_its_values()
    {
        // ConnectFromStart is not called here: in_IsOnlyUseNormalAPICall sends these requests over
        // HTTP without needing a link.
        using var app = new LinkApp(_double);
        var calls = new Calls();
        app.In(() =>
        {
            GET(Api + "empty", null, calls.For("empty"), in_IsOnlyUseNormalAPICall: true);
            GET(Api + "status/403", null, calls.For("403"), in_IsOnlyUseNormalAPICall: true);
            POST(Api + "echo/form", new Dictionary<string, string> { ["a"] = "x \"quoted\" é&=+", ["b"] = "y" }, calls.For("post"), in_IsOnlyUseNormalAPICall: true,
                in_action: "sendMessage", in_receiverId: "p2");
        });
        app.WaitUntil(() => calls.All.Count == 3, "three HTTP results");

        var empty = calls.Of("empty");
        // Over HTTP an empty body is a failure even with status 200, whereas the tunnel takes an
        // empty acknowledgement as a success.
        Assert.Equal(("FailedHttp", "", 200L), (empty.Kind, empty.Text, empty.Code));
        var forbidden = calls.Of("403");
        Assert.Equal(("FailedHttp", 403L), (forbidden.Kind, forbidden.Code));
        var error = JObject.Parse(forbidden.Text);
        Assert.Equal(403, (int?)error["error"]!["code"]);
        Assert.Equal("Forbidden: txtStatus403", (string?)error["error"]!["message"]);
        // The status goes into the error text while the body stays in Text, so a caller can still
        // read the back end's own message.
        Assert.StartsWith("HTTP/", forbidden.ErrorText);
        var post = calls.Of("post");
        Assert.Equal("SuccessHttp", post.Kind);
        // Quotes, an accented letter, &, = and + would each come back changed if the form were not
        // escaped properly.
        Assert.Equal(new JObject { ["a"] = "x \"quoted\" é&=+", ["b"] = "y" }.ToString(), JObject.Parse(post.Text).ToString());
        // Neither the relay fields nor anything else travels over HTTP, and the socket was never used.
        var served = Assert.Single(_double.Logged("POST echo/form"));
        Assert.Equal("http", (string?)served["transport"]);
        Assert.Equal(new[] { "a", "b" }, JObject.Parse((string)served["payload"]!).Properties().Select(p => p.Name));
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => (string?)e["transport"] == "socket");
    }

    [Fact]
    public void A_link_dropped_under_a_tunnel_call_and_under_an_HTTP_transfer_gives_each_caller_one_result()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var calls = new Calls();
        app.In(() =>
        {
            // The second call waits behind the first and is not sent while that one is out, so the
            // drop catches one request in flight and one still queued.
            GET(Api + "slow/400", null, calls.For("slow"), in_MakeApiOnFailure: true);
            GET(Api + "echo/behind", null, calls.For("behind"), in_MakeApiOnFailure: true);
        });
        app.WaitUntil(() => Served("slow/").Length == 1, "the slow tunnel call");
        // Refused reconnects keep the link down until the test lets it come back.
        _double.Control("refuse", new { on = true });
        _double.Control("disconnect", new { player = "p1" });
        app.WaitUntil(() => calls.All.Count == 2, "both results");
        // The refused reconnects must not be counted as further drops.
        Assert.Equal(1, app.Disconnected);
        Assert.Equal(new[] { ("slow", "SuccessHttp"), ("behind", "SuccessHttp") }, calls.All.Select(g => (g.Caller, g.Kind)));
        // The slow route runs twice because the double had already begun it over the socket; the
        // queued call never reached the socket and runs once, over HTTP.
        Assert.Equal(new[] { "socket GET slow/400", "http GET slow/400" }, Served("slow/"));
        Assert.Equal(new[] { "http GET echo/behind" }, Served("echo/"));

        // The link comes back at the next check; a slow HTTP transfer is cut by the next drop.
        app.WaitUntilClosed();
        _double.Control("refuse", new { on = false });
        app.Seconds(5f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is back");
        app.In(() =>
        {
            // This transfer is bound to HTTP and has no other transport to turn to, so the drop
            // ends it as a failure. The request behind it may fall back and still succeeds while
            // the link is down.
            GET(Api + "slow/60000", null, calls.For("long"), in_IsOnlyUseNormalAPICall: true);
            GET(Api + "echo/after", null, calls.For("after"), in_MakeApiOnFailure: true);
        });
        // The double must have begun the transfer before the link is dropped, or there would be
        // nothing to cut.
        app.WaitUntil(() => Served("slow/60000").Length == 1, "the slow HTTP transfer");
        _double.Control("refuse", new { on = true });
        _double.Control("disconnect", new { player = "p1" });
        app.WaitUntil(() => calls.Has("after"), "the next request");
        var cut = calls.Of("long");
        Assert.Equal(("FailedHttp", "Request aborted"), (cut.Kind, cut.ErrorText));
        Assert.Equal("SuccessHttp", calls.Of("after").Kind);

        Assert.Equal(2, app.Disconnected);
        app.WaitUntilClosed();
        _double.Control("refuse", new { on = false });
        app.Seconds(6.1f);
        app.WaitUntil(() => app.IsConnected, "the link is back again");
        // Three connections for two drops: the start and one return after each drop.
        Assert.Equal(3, app.Connected);
        app.In(() => GET(Api + "echo/last", null, calls.For("last")));
        app.WaitUntil(() => calls.Has("last"), "a call through the new link");
        Assert.Equal("SuccessSocket", calls.Of("last").Kind);
        // The full list in order shows that none of the five callers was answered twice, not even
        // late, after the link had come back.
        Assert.Equal(new[] { "slow", "behind", "long", "after", "last" }, calls.All.Select(g => g.Caller));
        // No request may be left in _WSCalls once its result has been delivered.
        Assert.Equal(0, app.In(() => _WSCalls.Count));
    }

    [Fact]
    public void On_the_virtual_clock_the_lock_check_ends_a_slow_HTTP_transfer_with_one_failure()
    {
        // No link is opened, so the lock check has to work for a client that has only ever used
        // HTTP.
        using var app = new LinkApp(_double);
        var calls = new Calls();
        app.In(() =>
        {
            GET(Api + "slow/60000", null, calls.For("stuck"), in_IsOnlyUseNormalAPICall: true);
            GET(Api + "echo/next", null, calls.For("next"), in_IsOnlyUseNormalAPICall: true);
        });
        app.WaitUntil(() => Served("slow/").Length == 1, "the slow transfer");
        // The lock's expiry is the ack expiry (2 s); the check runs 0.1 s after it.
        app.Seconds(2.0f);
        // At 2.0 s neither caller has a result: "stuck" is still running and "next" waits for it.
        Assert.Empty(calls.All);
        // Brings the total to 2.2 s, past the check at 2.1 s that aborts the transfer and lets the
        // next request go.
        app.Seconds(0.2f);
        var stuck = calls.Of("stuck");
        Assert.Equal(("FailedHttp", "Request aborted"), (stuck.Kind, stuck.ErrorText));
        app.WaitUntil(() => calls.Has("next"), "the next request");
        // Gives a late second result for "stuck" time to appear before the whole list is compared.
        app.Seconds(3f);
        Assert.Equal(new[] { ("stuck", "FailedHttp"), ("next", "SuccessHttp") }, calls.All.Select(g => (g.Caller, g.Kind)));
        Assert.Empty(app.In(() => APICall._WSCalls));
    }

    [Fact]
    public void A_picture_of_several_MB_arrives_through_the_tunnel_and_past_the_message_bound_over_HTTP()
    {
        const int side = 1100;
        using (var app = new LinkApp(_double))
        {
            app.ConnectFromStart("p1");
            var calls = new Calls();
            app.In(() => GetSprite(Api + "image/" + side, calls.For("picture")));
            app.WaitUntil(() => calls.Has("picture"), "the picture", 60);
            var got = calls.Of("picture");
            Assert.Equal("SuccessSocket", got.Kind);
            // Through the tunnel the picture comes as base64 text inside JSON, so the test decodes
            // it itself; over HTTP it is read from the result's texture as PictureSide.
            var bytes = Convert.FromBase64String((string)JObject.Parse(got.Text)["imageBase64"]!);
            Assert.True(bytes.Length > 3_000_000, $"{bytes.Length} bytes");
            var picture = ImageCodec.Decode(bytes);
            Assert.Equal((side, side), (picture!.Width, picture.Height));
        }

        _double.Reset();
        // Base64 turns 3 bytes into 4 characters, so the more than 3,000,000 bytes checked above
        // become over 4,000,000 characters, far beyond a bound of 1,000,000.
        using (var app = new LinkApp(_double, a => a.Settings.Set("SocketMaxMessageBytes", "1000000")))
        {
            app.ConnectFromStart("p1");
            // The client drops the link on the oversized answer; no reconnect races the fallback.
            _double.Control("refuse", new { on = true });
            // Added before the download, so that the component is there when the transfer ends and
            // its pending ReleaseUnusedAssets can be queried.
            var cache = app.In(() => new GameObject(app.App, "cache").AddComponent<Cache_Sprite>());
            var calls = new Calls();
            app.In(() => GetSprite(Api + "image/" + side, calls.For("picture")));
            app.WaitUntil(() => calls.Has("picture"), "the picture over HTTP", 60);
            var got = calls.Of("picture");
            // GetSprite is given no in_MakeApiOnFailure here, yet the failed tunnel attempt still
            // goes on to HTTP.
            Assert.Equal(("SuccessHttp", side), (got.Kind, got.PictureSide));
            // The one drop is the client's own, made on the answer that exceeded its bound.
            Assert.Equal(1, app.Disconnected);
            Assert.Equal(new[] { "socket GET image/" + side, "http GET image/" + side }, Served("image/"));
            // After a download over HTTP the images no longer used are released once, 5 s later.
            Assert.True(app.In(() => cache.IsInvoking("ReleaseUnusedAssets")));
        }
    }

    [Fact]
    public void A_relay_reaches_the_receiver_only_when_its_rules_allow()
    {
        // Two clients in one process: a sends as p1, and b only listens as p2.
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        a.ConnectFromStart("p1");
        b.ConnectFromStart("p2");
        var pushes = new List<string>();
        // The handlers must be in place before a sends anything, since a push that arrives without
        // one would not be recorded. testMarker is among them to mark the end of the pushes.
        b.In(() =>
        {
            foreach (var ev in new[] { "getFriendsResponse", "getClubsResponse", "clubModifiedResponse", "sendMessageResponse", "addfriendResponse", "AccessBanResponse", "testMarker" })
                b.Client.On(ev, e => pushes.Add(e.name + " " + e.data));
        });
        var calls = new Calls();
        a.In(() =>
        {
            // Plain relay of the action's parameters, with the server's time after a comma.
            POST(Api + "echo/m", new Dictionary<string, string> { ["message"] = "hi" }, calls.For("message"), in_action: "getClubs", in_actionParams: "p1,hello", in_receiverId: "p2");
            // Only on success: a failing route holds the push back.
            GET(Api + "status/403", null, calls.For("refused"), in_action: "getFriends", in_receiverId: "p2", in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
            // Only on success and forwarded: the receiver gets the route's answer.
            GET(Api + "json/%7B%22ResponseToReceiver%22%3A%7B%22from%22%3A%22A%22%7D%7D", null, calls.For("club"), in_action: "getClubs", in_receiverId: "p2", in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
            // A friend or blacklist push goes only where the friends route itself addresses it: from any other route it is refused.
            GET(Api + "json/%7B%22ResponseToReceiver%22%3A%7B%22from%22%3A%22F%22%7D%7D", null, calls.For("friend"), in_action: "addfriend", in_receiverId: "p2", in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
            // Over HTTP nothing is relayed.
            GET(Api + "echo/plain", null, calls.For("http"), in_action: "addfriend", in_receiverId: "p2", in_IsOnlyUseNormalAPICall: true);
            // Not on the list, and the administrators' action from a player: refused.
            GET(Api + "echo/x", null, calls.For("unknown"), in_action: "gameAlarm", in_receiverId: "p2");
            POST(Api + "echo/ban", null, calls.For("ban"), in_action: "AccessBan", in_actionParams: "p2,1", in_receiverId: "p2");
            // A private message's push goes only where the message route itself sends it: never
            // another route's body, which would let a sender forge a message to anyone.
            POST(Api + "echo/forged", new Dictionary<string, string> { ["message"] = "forged" }, calls.For("forged"), in_action: "sendMessage", in_receiverId: "p2", in_forwardApiResponse: true);
            // A club event is told only by the club route that made the change.
            POST(Api + "echo/club", null, calls.For("forged club"), in_action: "clubModified", in_actionParams: "p1,kicked", in_receiverId: "p2");
        });
        a.WaitUntil(() => calls.All.Count == 9, "nine results");
        // Sent once all nine results are in. Pushes to p2 arrive in the order they were sent, so
        // when the marker is there, whatever was relayed before it is there too, and a push
        // missing from the list was not sent.
        _double.Push(new { player = "p2" }, "testMarker", new { });
        b.WaitUntil(() => pushes.Any(p => p.StartsWith("testMarker", StringComparison.Ordinal)), "the marker");

        // Of the nine calls only "message" and "club" may reach p2, in that order.
        Assert.Equal(new[] { "getClubsResponse", "getClubsResponse", "testMarker" }, pushes.Select(p => p.Split(' ')[0]));
        // The range cuts off the event name and the space that the handler put before the data.
        var message = JObject.Parse(pushes[0]["getClubsResponse ".Length..]);
        Assert.Matches("^p1,hello,[0-9]{13}$", (string?)message["data"]);
        var friend = JObject.Parse(pushes[1]["getClubsResponse ".Length..]);
        Assert.Equal("{\"from\":\"A\"}", friend["data"]!.ToString(Newtonsoft.Json.Formatting.None));
        // An error body with a code is the caller's to read: a success of the tunnel.
        Assert.Equal("SuccessSocket", calls.Of("refused").Kind);
        // The calls run side by side on the back end, so their log lines come in any order.
        Assert.Equal(new[] { "relay", "relay", "relay held", "relay held", "relay refused", "relay refused", "relay refused", "relay refused" },
            _double.Log().OfType<JObject>().Select(e => (string)e["name"]!).Where(n => n.StartsWith("relay", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "http GET echo/plain" }, Served("echo/plain"));

        // From an administrator too, a ban is relayed only from the route that stored it.
        _double.Control("admins", new { ids = new[] { "p1" } });
        // Repeats the earlier "ban" call with one difference: p1 now counts as an administrator.
        a.In(() => POST(Api + "echo/ban", null, calls.For("ban2"), in_action: "AccessBan", in_actionParams: "p2,1", in_receiverId: "p2"));
        a.WaitUntil(() => calls.Has("ban2"), "the administrator's call");
        _double.Push(new { player = "p2" }, "testMarker", new { });
        // Waits for a count of 2 because the first marker is still in the list and would satisfy a
        // plain search at once.
        b.WaitUntil(() => pushes.Count(p => p.StartsWith("testMarker", StringComparison.Ordinal)) == 2, "the second marker");
        Assert.DoesNotContain(pushes, p => p.StartsWith("AccessBanResponse", StringComparison.Ordinal));
        // The decision is now "held": being an administrator is not enough when the route called
        // did not store the ban.
        Assert.Equal("relay held", _double.Log().OfType<JObject>().Select(e => (string)e["name"]!).Last(n => n.StartsWith("relay", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows vary one thing each: another host, a path outside /api/, dot segments that lead out
    /// of it, the same segments percent-encoded, and another scheme. For example,
    /// /api/../__double/reset resolves to /__double/reset. {port} is filled in at run time because
    /// attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.1:{port}/api/echo/a")]
    [InlineData("http://127.0.0.1:{port}/__double/reset")]
    [InlineData("http://127.0.0.1:{port}/api/../__double/reset")]
    [InlineData("http://127.0.0.1:{port}/api/%2e%2e/__double/reset")]
    [InlineData("https://127.0.0.1:{port}/api/echo/a")]
    public void A_tunnel_URL_outside_the_doubles_API_is_refused_and_fails_the_socket_attempt(string url)
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var calls = new Calls();
        app.In(() => GET(url.Replace("{port}", _double.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)), null, calls.For("c")));
        app.WaitUntil(() => calls.Has("c"), "the refusal");

        // The client is told no separate reason: a refused URL ends as "Timeout", and without
        // in_MakeApiOnFailure nothing is tried over HTTP.
        Assert.Equal(("FailedSocket", "Timeout"), (calls.Of("c").Kind, calls.Of("c").ErrorText));
        Assert.Single(_double.Logged("tunnel refused"));
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => ((string?)e["name"])?.StartsWith("GET ", StringComparison.Ordinal) == true);
        // The reset would have emptied the log the refusal is in.
        Assert.Single(_double.Logged("callGetUrl"));
    }

    [Theory]
    [InlineData("localhost", "localhost", "SuccessSocket")]
    [InlineData("127.0.0.1", "localhost", "FailedSocket")]
    [InlineData("localhost", "127.0.0.1", "SuccessSocket")]
    public void A_tunnel_URL_may_name_the_server_by_the_host_the_socket_reached_it_by(string connectHost, string urlHost, string kind)
    {
        string port = _double.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var app = new LinkApp(_double, a => a.Settings.Set("SocketServerAddress", $"ws://{connectHost}:{port}/"));
        app.ConnectFromStart("p1");
        var calls = new Calls();
        app.In(() => GET($"http://{urlHost}:{port}/api/echo/host", null, calls.For("c")));
        app.WaitUntil(() => calls.Has("c"), "the tunnel's answer");
        Assert.Equal(kind, calls.Of("c").Kind);
        // A refusal must also mean that the route never ran.
        Assert.Equal(kind == "SuccessSocket" ? 1 : 0, Served("echo/host").Length);
    }
}
