/*
 * Checks the queue of API calls sent through the socket: the order requests wait in, which are
 * merged, when an attempt times out and when it falls back to HTTP. Tests enqueue through the
 * statically imported GET, POST, GetSprite or Call. A request that finds the queue idle goes out
 * at once and holds the lock, and later ones wait behind it until its result is delivered. Tests
 * answer by hand through the Tunnel and Http doubles or by stepping the clock, then compare the
 * queue, the log and the recorded results. The queue and lock are static, so each test starts with
 * a new RestTestApp and disposes it at the end.
 */
using Varnoce.Tests.accounts;
using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

public sealed class APICallSocketIOTests : IDisposable
{
    /// <summary>
    /// Prefix of the URLs sent here. The queue and the log of the test app show paths without it,
    /// so A + "a/1" appears as "a/1".
    /// </summary>
    private const string A = RestTestApp.Api;
    private readonly RestTestApp _t = new();
    private readonly Results _r;

    public APICallSocketIOTests()
    {
        // Results writes to the same log as the transports, so one list shows how transfers and
        // callbacks interleave.
        _r = new Results(_t.Log);
        // The tunnel double then reports no timeout of its own, and an unanswered socket attempt
        // stays open until the lock check ends it. Tests that need the tunnel's timeout switch
        // this back on.
        _t.Tunnel.Expires = false;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a request to be put straight into _WSCalls. That skips the promotion an enqueue would
    /// run, so a test can set up an order that the next GET then rearranges.
    /// </summary>
    private HttpCall Waiting(string path) => new() { url = A + path, IsGET = true, OnResult = new() { _r.For(path) } };

    [Fact]
    public void Promotions_move_later_fragments_in_front_of_earlier_ones_behind_the_head()
    {
        _t.LoggedIn = true;
        AccountSteps.LogIn("p42");
        GET(A + "a/1", null, _r.For("A"));
        _WSCalls.AddRange(new[] { Waiting("players/list"), Waiting("users/getData/p9"), Waiting("avatars/getDelta") });

        // Enqueuing runs the promotion steps over the whole queue. "/getDelta" first brings
        // avatars/getDelta to place 1, then the later step "users/getData" puts users/getData/p9
        // in front of it. players/list and e/5 match no step and keep their order.
        GET(A + "e/5", null, _r.For("E"));

        Assert.Equal(new[] { "a/1", "users/getData/p9", "avatars/getDelta", "players/list", "e/5" }, _t.Queue);
    }

    [Fact]
    public void A_high_priority_request_lands_behind_the_head_and_a_later_promotion_still_passes_it()
    {
        _t.LoggedIn = true;
        AccountSteps.LogIn("p42");
        GET(A + "a/1", null, _r.For("A"));
        _WSCalls.AddRange(new[] { Waiting("x/b"), Waiting("x/c") });

        // High priority means place 1 and not place 0, because the head is already in transfer.
        GET(A + "x/h", null, _r.For("H"), in_isHighPriority: true);
        Assert.Equal(new[] { "a/1", "x/h", "x/b", "x/c" }, _t.Queue);

        // The request is appended at the end and then promoted to place 1, which pushes x/h back.
        // High priority is a starting place and gives no lasting rank.
        GET(A + "users/getData/u", null, _r.For("U"));
        Assert.Equal(new[] { "a/1", "users/getData/u", "x/h", "x/b", "x/c" }, _t.Queue);
    }

    [Fact]
    public void Matches_of_one_fragment_end_in_reverse_order_and_a_broader_fragment_takes_the_narrower_ones_too()
    {
        _t.LoggedIn = true;
        AccountSteps.LogIn("p42");
        GET(A + "a/1", null, _r.For("A"));
        _WSCalls.AddRange(new[] { Waiting("players/getDeltaAvatars/1"), Waiting("x/b"), Waiting("players/getDelta/2") });

        // The scan goes from front to back and moves each match to place 1. getDeltaAvatars/1 is
        // found first and stays there, then getDelta/2 is put before it, so the last match found
        // ends up first.
        ChangeToHighPriority("/getDelta");

        Assert.Equal(new[] { "a/1", "players/getDelta/2", "players/getDeltaAvatars/1", "x/b" }, _t.Queue);
    }

    // The promotion steps of a logged-in player outside the lobby, in order.
    private static readonly string[] LoggedInSteps =
    {
        "/GetFriends", "OnGetBasicPlayerInfo", "GetBasicInfo", "blacklist/check_blacklist", "/UpdatePlayerStatistics", "GetUtcTime",
        "p42", "messages/messagesListByConversationId", "messages/messagesListByClubId", "/getDeltaAvatars", "/getDelta",
        "users/getData", "game/cards.json/",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_long_run_of_enqueues_orders_the_queue_as_fragment_by_fragment_promotion_does(int seed)
    {
        _t.LoggedIn = true;
        AccountSteps.LogIn("p42");
        string[] pool =
        {
            "players/GetBasicInfo/", "blacklist/check_blacklist/", "blacklist/remove/", "users/getData/", "players/getDelta/",
            "players/getDeltaAvatars/", "messages/messagesListByClubId/", "game/cards.json/", "friends/GetFriends/p42/", "stats/p42/",
            "time/GetUtcTime/", "plain/", "plain/", "plain/", "plain/",
        };
        var rand = new Rand(seed);
        var model = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            // The running number makes each path unique, so no two GETs are merged and the model
            // needs no rule for that.
            string path = pool[rand.Range(0, pool.Length)] + i;
            bool high = rand.Range(0, 8) == 0;
            GET(A + path, null, null, in_isHighPriority: high);

            // On an empty queue a high-priority request becomes the head; otherwise it goes right
            // behind the head.
            if (high) model.Insert(model.Count == 0 ? 0 : 1, path);
            else model.Add(path);
            // The steps run in array order and each match goes to place 1, so matches of later
            // steps end up ahead of earlier ones. Changing the order of LoggedInSteps changes the
            // expected queue. k starts at 1 because the head is in transfer and must not move.
            foreach (var fragment in LoggedInSteps)
                for (int k = 1; k < model.Count; k++)
                    if (model[k].Contains(fragment, StringComparison.Ordinal))
                    {
                        var m = model[k];
                        // Removing at k and inserting at 1 shifts just the entries up to k, so the
                        // loop's next index is still one not yet looked at.
                        model.RemoveAt(k);
                        model.Insert(1, m);
                    }
            // Compared after each enqueue, so a failure shows at the first request that differs.
            // Nothing is answered during the run, and the head stays in place throughout.
            Assert.Equal(model, _t.Queue);
        }
    }

    [Fact]
    public void Without_a_login_only_the_player_data_request_is_promoted()
    {
        GET(A + "a/1", null, _r.For("A"));
        _WSCalls.AddRange(new[] { Waiting("x/b"), Waiting("players/getDelta/2") });

        // Without a login the step for users/getData still applies, but players/getDelta/2 stays
        // behind x/b, although a logged-in player's steps would move it.
        GET(A + "users/getData/u", null, _r.For("U"));

        Assert.Equal(new[] { "a/1", "users/getData/u", "x/b", "players/getDelta/2" }, _t.Queue);
    }

    [Fact]
    public void Two_equal_waiting_GETs_share_one_transfer_and_call_back_in_the_order_they_asked()
    {
        GET(A + "head", null, _r.For("head"));
        GET(A + "x", null, _r.For("x1"));
        GET(A + "x", null, _r.For("x2"));
        // The second GET of x added its callback to the waiting request, so x is queued once with
        // two callbacks.
        Assert.Equal(new[] { "head", "x" }, _t.Queue);

        _t.Tunnel.Ack(_t.Tunnel.PacketOf("head"), "{}");
        // x has a packet to answer only now, because it is sent after the head's result has been
        // delivered.
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("x"), "{\"n\":1}");

        Assert.Equal(new[] { "socket GET head", "result head SuccessSocket", "socket GET x", "result x1 SuccessSocket", "result x2 SuccessSocket" }, _t.Log);
        Assert.All(_r.All.Skip(1), a => Assert.Equal("{\"n\":1}", a.Result.text));
        Assert.Empty(_WSCalls);
    }

    [Fact]
    public void A_GET_equal_to_the_head_in_transfer_is_queued_anew_and_transferred_again()
    {
        GET(A + "x", null, _r.For("first"));
        // Merging covers waiting requests and leaves out the head in transfer. The second caller
        // therefore gets a new answer, "2", and not the one already under way.
        GET(A + "x", null, _r.For("second"));
        Assert.Equal(new[] { "x", "x" }, _t.Queue);

        _t.Tunnel.Ack(_t.Tunnel.PacketOf("x"), "1");
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("x"), "2");

        Assert.Equal(new[] { "socket GET x", "result first SuccessSocket", "socket GET x", "result second SuccessSocket" }, _t.Log);
        Assert.Equal(new[] { "1", "2" }, _r.All.Select(a => a.Result.text));
    }

    [Fact]
    public void A_GET_whose_URL_is_a_prefix_of_a_waiting_one_is_its_own_request()
    {
        GET(A + "head", null, _r.For("head"));
        GET(A + "p/12", null, _r.For("long"));
        // "p/1" is contained in the waiting "p/12", so a merge by prefix or substring would hand
        // this caller the wrong answer. ContainsGETCall likewise compares the whole URL, which is
        // why "p/" is not found.
        GET(A + "p/1", null, _r.For("short"));

        Assert.Equal(new[] { "head", "p/12", "p/1" }, _t.Queue);
        Assert.True(IsInQueue("p/1"));
        Assert.True(ContainsGETCall(A + "p/1"));
        Assert.False(ContainsGETCall(A + "p/"));
        Assert.False(IsInQueue("q/"));
    }

    [Fact]
    public void POSTs_are_never_merged_and_carry_their_parameters_as_a_JSON_object()
    {
        GET(A + "head", null, _r.For("head"));
        POST(A + "m", new Dictionary<string, string> { ["a"] = "x", ["b"] = "y" }, _r.For("m1"));
        POST(A + "m", new Dictionary<string, string> { ["a"] = "x", ["b"] = "y" }, _r.For("m2"));

        // Two identical POSTs stay two entries, since each may change something on the server and
        // has to be sent.
        Assert.Equal(new[] { "head", "m", "m" }, _t.Queue);
        Assert.False(_WSCalls[1].IsGET);
        Assert.Equal("{\"a\":\"x\",\"b\":\"y\"}", _WSCalls[1].Params!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void GET_parameters_become_an_escaped_query_string_in_their_order()
    {
        GET(A + "q", new Dictionary<string, string> { ["name"] = "a b", ["z"] = "ü&=" }, _r.For("q"));

        // Values are escaped as UTF-8 bytes: the space becomes %20, "ü" becomes %C3%BC, "&"
        // becomes %26 and "=" becomes %3D. Unescaped, the last two would split the query.
        Assert.Equal(A + "q?name=a%20b&z=%C3%BC%26%3D", _WSCalls[0].url);
        Assert.Equal("socket GET q?name=a%20b&z=%C3%BC%26%3D", _t.Log[0]);
    }

    [Fact]
    public void An_image_asked_again_joins_the_download_in_transfer_and_after_a_logout_downloads_again()
    {
        GetSprite(A + "img/1", _r.For("i1"));
        // Unlike a plain GET, an image request joins the one in transfer, found through the list
        // of image URLs. One answer then serves both callers.
        GetSprite(A + "img/1", _r.For("i2"));
        Assert.Equal(new[] { "img/1" }, _t.Queue);
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("img/1"), "{\"imageBase64\":\"AA==\"}");
        Assert.Equal(new[] { "i1", "i2" }, _r.Callers);
        Assert.Empty(_WSCall_imagesURLs);

        GetSprite(A + "img/2", _r.For("j1"));
        // The logout drops the download that j1 waits for. If its URL stayed in the image list, j2
        // would join a transfer that is gone and never be called back.
        pf_LoginCtrl.Logout(false, false, "", false);
        Assert.Empty(_WSCall_imagesURLs);
        GetSprite(A + "img/2", _r.For("j2"));
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("img/2"), "{}");

        Assert.Equal(2, _t.Log.Count(l => l == "socket GET img/2"));
        Assert.Equal(new[] { "i1", "i2", "j2" }, _r.Callers);
    }

    [Fact]
    public void A_logout_empties_the_queue_without_a_callback_and_frees_the_lock()
    {
        _t.LoggedIn = true;
        GET(A + "a", null, _r.For("a"));
        GET(A + "b", null, _r.For("b"));
        GetSprite(A + "img", _r.For("img"));
        // The packet number is taken before the logout, so that the answer can be delivered after
        // its request has been dropped.
        long aPacket = _t.Tunnel.PacketOf("a");

        pf_LoginCtrl.Logout(false, false, "", false);

        Assert.Empty(_WSCalls);
        Assert.Empty(_WSCall_imagesURLs);
        Assert.False(IsMakingApiCall);
        Assert.Contains("http logout", _t.Log);
        _t.Tunnel.Ack(aPacket, "{}");
        // Going out at once proves two things: the logout freed the lock, and the late answer to a
        // did not disturb the queue.
        GET(A + "c", null, _r.For("c"));
        Assert.Equal("socket GET c", _t.Log[^1]);
        _t.StepTo(1);
        Assert.Empty(_r.All);
    }

    [Fact]
    public void The_lock_check_fails_a_silent_socket_attempt_at_the_expiry_plus_a_tenth_and_starts_the_next_request()
    {
        GET(A + "a", null, _r.For("a"));
        GET(A + "b", null, _r.For("b"));

        // At 0.05 past the expiry the attempt is already overdue, but the lock check comes at 0.1
        // past it, so no result is there yet.
        _t.StepTo(RestTestApp.Expiry + 0.05);
        Assert.Empty(_r.All);

        Assert.True(_t.StepUntil(() => _r.All.Count > 0));
        double bStart = _t.Clock.Time;
        // The upper bound allows one frame of 1/60 s, since the check can act only when a frame is
        // stepped. The 1e-5 below takes up rounding of the clock.
        Assert.InRange(bStart, RestTestApp.Expiry + 0.1 - 1e-5, RestTestApp.Expiry + 0.1 + 1 / 60.0);
        var (caller, result) = Assert.Single(_r.All);
        Assert.Equal("a", caller);
        Assert.True(result.FailedSocket && result.FailedDuoToTimeout);
        Assert.Equal("Timeout", result.errorText);
        // The result of a is logged before b is sent: the callback runs first, and then the next
        // request starts.
        Assert.Equal(new[] { "socket GET a", "result a FailedSocket", "socket GET b" }, _t.Log);

        // The next request's lock is armed anew from its own start.
        _t.StepTo(bStart + RestTestApp.Expiry + 0.05);
        Assert.Single(_r.All);
        _t.StepTo(bStart + RestTestApp.Expiry + 0.2);
        Assert.Equal(new[] { "a", "b" }, _r.Callers);
    }

    [Fact]
    public void A_failure_found_under_a_stale_lock_reaches_its_callback_once_even_when_the_callback_queues_again()
    {
        int failures = 0;
        GET(A + "a", null, r =>
        {
            failures++;
            // Sent again from its own failure, as a bounded retry does.
            if (failures <= 3) GET(A + "a", null, _r.For("again"));
        });
        // Stale by the clock, before the repeating lock check comes round: the next call finds it.
        _t.StepTo(RestTestApp.Expiry + 0.05);
        // This call finds the overdue lock and fails a from within its own enqueue. The callback
        // puts a back in the queue while b is still being handled, which is where a second
        // delivery of the same failure could arise.
        GET(A + "b", null, _r.For("b"));
        Assert.Equal(1, failures);
        // The request sent again waits behind the call that found the stale lock, which went out.
        Assert.Equal(new[] { "b", "a" }, _t.Queue);
        Assert.Equal(new[] { "socket GET a", "socket GET b" }, _t.Log.Where(l => l.StartsWith("socket GET", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fallback_still_in_transfer_one_expiry_later_fails_once_with_its_aborted_transfer_and_a_late_ack_changes_nothing()
    {
        // Here the tunnel reports the timeout itself, which moves a to HTTP. The login is needed
        // as well, because the fallback is refused without one unless the request ignores it.
        _t.Tunnel.Expires = true;
        _t.LoggedIn = true;
        GET(A + "a", null, _r.For("a"), in_MakeApiOnFailure: true);
        GET(A + "b", null, _r.For("b"));
        long aPacket = _t.Tunnel.PacketOf("a");

        Assert.True(_t.StepUntil(() => _t.Log.Contains("http GET a")));
        double fallbackAt = _t.Clock.Time;
        Assert.Equal(new[] { "socket GET a", "socket timeout a", "http GET a" }, _t.Log);

        _t.StepTo(fallbackAt + 1);
        // The answer belongs to the socket attempt that was given up. It must neither complete a
        // nor release the lock while the HTTP transfer runs.
        _t.Tunnel.Ack(aPacket, "{\"late\":true}");
        Assert.Empty(_r.All);
        Assert.Equal(new[] { "a", "b" }, _t.Queue);

        // The time limit starts anew with the fallback, so it is measured from fallbackAt and not
        // from the first send. The check again acts 0.1 past the expiry, between this step and the
        // next.
        _t.StepTo(fallbackAt + RestTestApp.Expiry + 0.05);
        Assert.Empty(_r.All);

        _t.StepTo(fallbackAt + RestTestApp.Expiry + 0.15);
        var (caller, result) = Assert.Single(_r.All);
        Assert.Equal("a", caller);
        Assert.True(result.FailedHttp);
        var transfer = Assert.IsType<FakeTransfer>(result.webRequest);
        Assert.True(transfer.Aborted);
        Assert.True(transfer.Disposed);
        Assert.Equal("socket GET b", _t.Log[^1]);

        // The aborted transfer's own completion finds its request gone.
        _t.Http.Complete(200, "{}");
        // By now b is the head. A late completion credited to whatever is at the head would end b
        // with a's answer.
        Assert.Single(_r.All);
        Assert.Equal(new[] { "b" }, _t.Queue);
    }

    [Fact]
    public void A_disconnect_fails_the_HTTP_transfer_first_and_then_the_socket_call()
    {
        _t.LoggedIn = true;
        GET(A + "a", null, _r.For("a"), in_MakeApiOnFailure: true);
        GET(A + "b", null, _r.For("b"), in_MakeApiOnFailure: true);
        _t.Tunnel.LinkUp = false;

        // The HTTP side is told first, while it has nothing in transfer, and then the socket
        // attempt of a fails and falls back to HTTP. In the other order, the transfer just started
        // for a would be cut off by the same disconnect.
        OnSocketDisconnected();
        Assert.Equal(new[] { "socket GET a", "http disconnect", "http GET a" }, _t.Log);

        // Now a is in its HTTP transfer; the link drops again.
        OnSocketDisconnected();
        // The second drop ends a's transfer, and a has no further fallback, so it fails. b finds
        // no link and starts on HTTP directly, untouched by the disconnect that made room for it.
        Assert.Equal(new[] { "socket GET a", "http disconnect", "http GET a", "http disconnect", "result a FailedHttp", "http GET b" }, _t.Log);
        Assert.True(((FakeTransfer)_r.All[0].Result.webRequest!).Aborted);

        _t.Http.Complete(200, "{\"b\":1}");
        Assert.Equal("result b SuccessHttp", _t.Log[^1]);
        Assert.Equal("{\"b\":1}", _r.All[1].Result.text);
    }

    [Fact]
    public void A_queue_that_waited_for_the_link_starts_when_it_connects()
    {
        _t.Tunnel.LinkUp = false;
        _t.LoggedIn = true;
        // Holds the lock with a request whose fallback transfer is running, so c waits.
        GET(A + "a", null, _r.For("a"), in_MakeApiOnFailure: true);
        GET(A + "c", null, _r.For("c"), in_MakeApiOnFailure: true);
        _t.Http.Complete(200, "{}");
        Assert.Equal(new[] { "http GET a", "result a SuccessHttp", "http GET c" }, _t.Log);

        _t.Tunnel.LinkUp = true;
        _t.Http.Complete(200, "{}");
        // The queue has emptied and the link is up, so d takes the socket, although the requests
        // before it went by HTTP.
        GET(A + "d", null, _r.For("d"));
        Assert.Equal("socket GET d", _t.Log[^1]);
        // d is already in transfer when the connect event arrives, so the event must not send it a
        // second time.
        OnSocketConnected();
        Assert.Equal("socket GET d", _t.Log[^1]);
    }

    /// <summary>
    /// The path column joins the transports tried, in order, with "&gt;"; an empty one means that
    /// nothing was sent. A fallback needs makeApiOnFailure together with a login or ignoreLogin,
    /// while onlyHttp skips the socket and works without a login. A relative URL is not sent on
    /// either transport, yet the HTTP attempt is still logged.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, bool, string, string> FallbackCases => new()
    {
        // makeApiOnFailure, ignoreLogin, onlyHttp, loggedIn, linkUp, urlAcceptable, path, result
        { "socket fails, no fallback asked", false, false, false, true, true, true, "socket", "FailedSocket" },
        { "socket fails, falls back", true, false, false, true, true, true, "socket>http", "SuccessHttp" },
        { "socket fails, no login, no fallback", true, false, false, false, true, true, "socket", "FailedSocket" },
        { "socket fails, no login but ignored", true, true, false, false, true, true, "socket>http", "SuccessHttp" },
        { "no link, no fallback asked", false, false, false, true, false, true, "", "FailedSocket" },
        { "no link, falls back", true, false, false, true, false, true, "http", "SuccessHttp" },
        { "no link, no login", true, false, false, false, false, true, "", "FailedSocket" },
        { "no link, no login but ignored", true, true, false, false, false, true, "http", "SuccessHttp" },
        { "only HTTP with the link up", false, false, true, false, true, true, "http", "SuccessHttp" },
        { "only HTTP with no link", false, false, true, false, false, true, "http", "SuccessHttp" },
        { "only HTTP with every flag", true, true, true, false, false, true, "http", "SuccessHttp" },
        { "relative URL, falls back, never sent", true, false, false, true, true, false, "http", "FailedHttp" },
        { "relative URL, no fallback asked", false, false, false, true, true, false, "", "FailedSocket" },
        { "relative URL, only HTTP", false, false, true, true, true, false, "http", "FailedHttp" },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void The_fallback_takes_the_path_its_flags_login_and_link_allow(string _, bool makeApi, bool ignoreLogin, bool onlyHttp,
        bool loggedIn, bool linkUp, bool acceptable, string path, string kind)
    {
        _t.Tunnel.Expires = true;
        _t.Tunnel.LinkUp = linkUp;
        _t.LoggedIn = loggedIn;
        string url = acceptable ? A + "r" : "api/r";
        POST(url, new Dictionary<string, string> { ["k"] = "v" }, _r.For("r"), in_MakeApiOnFailure: makeApi, in_ignoreLogin: ignoreLogin,
            in_IsOnlyUseNormalAPICall: onlyHttp);

        // Stops at the first of two ends: a result has arrived, or an HTTP transfer waits to be
        // answered. Cases that fail on HTTP without a transfer leave Http.Queue empty and skip the
        // completion below.
        Assert.True(_t.StepUntil(() => _r.All.Count > 0 || _t.Http.Queue.Count > 0));
        if (_t.Http.Queue.Count > 0) _t.Http.Complete(200, "{\"ok\":1}");

        var steps = _t.Log.Where(l => l.StartsWith("socket POST") || l.StartsWith("http POST")).Select(l => l.Split(' ')[0]);
        Assert.Equal(path, string.Join(">", steps));
        var (_, result) = Assert.Single(_r.All);
        Assert.Equal(kind, Results.Kind(result));
        Assert.Empty(_WSCalls);
    }

    /// <summary>
    /// A body counts as failed when it is a JSON object with an "error" that holds no code, and a
    /// null error counts too. An error with a code is an answer for the caller and passes as a
    /// success. An array, text that is not JSON and an empty body also pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":\"boom\"}", true)]
    [InlineData("{\"error\":{\"message\":\"Error: txtX\"}}", true)]
    [InlineData("{\"error\":null}", true)]
    [InlineData("{\"error\":{\"code\":1000,\"message\":\"Error: txtX\"}}", false)]
    [InlineData("[{\"error\":\"boom\"}]", false)]
    [InlineData("not json {", false)]
    [InlineData("{\"data\":1}", false)]
    [InlineData("", false)]
    public void A_tunnel_body_whose_error_has_no_code_is_a_failure_that_falls_back(string body, bool failure)
    {
        _t.LoggedIn = true;
        GET(A + "a", null, _r.For("a"), in_MakeApiOnFailure: true);

        _t.Tunnel.Ack(_t.Tunnel.PacketOf("a"), body);

        if (failure)
        {
            // The caller hears nothing of the socket failure; its one result comes from the HTTP
            // attempt.
            Assert.Empty(_r.All);
            Assert.Equal("http GET a", _t.Log[^1]);
            _t.Http.Complete(200, "{\"fine\":1}");
            Assert.Equal("SuccessHttp", Results.Kind(_r.All.Single().Result));
        }
        else
        {
            var result = _r.All.Single().Result;
            Assert.Equal("SuccessSocket", Results.Kind(result));
            Assert.Equal(body, result.text);
            Assert.Equal(A + "a", result.url);
        }
    }

    [Fact]
    public void A_tunnel_body_with_an_error_text_fails_with_Timeout_when_no_fallback_is_allowed()
    {
        GET(A + "a", null, _r.For("a"));
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("a"), "{\"error\":\"url refused\"}");

        var result = _r.All.Single().Result;
        Assert.True(result.FailedSocket);
        // The caller gets the general text "Timeout"; the body's own "url refused" does not reach
        // errorText.
        Assert.Equal("Timeout", result.errorText);
        Assert.DoesNotContain(_t.Log, l => l.StartsWith("http"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_callback_still_gets_its_result()
    {
        // Built by hand because its callback list needs a throwing entry and a null one ahead of
        // the entry that is checked. Both have to be passed over for "after" to be called.
        var request = new HttpCall
        {
            url = A + "a",
            IsGET = true,
            OnResult = new() { _ => throw new InvalidOperationException("caller broke"), null, _r.For("after") },
        };
        Call(request, false);
        _t.Tunnel.Ack(_t.Tunnel.PacketOf("a"), "{}");

        Assert.Equal(new[] { "after" }, _r.Callers);
        Assert.Contains(_t.Errors, e => e.Contains("caller broke"));
        Assert.Empty(_WSCalls);
        // An exception that escaped the delivery could leave the lock held and block later
        // requests, so the lock is checked along with the empty queue.
        Assert.False(IsMakingApiCall);
    }

    [Fact]
    public void A_high_priority_request_made_inside_a_callback_is_the_next_head()
    {
        GET(A + "a", null, r =>
        {
            _r.For("a")(r);
            // The callback runs before the next request is sent. h is therefore placed ahead of b
            // and goes out first, although b has waited longer.
            GET(A + "h", null, _r.For("h"), in_isHighPriority: true);
        });
        GET(A + "b", null, _r.For("b"));

        _t.Tunnel.Ack(_t.Tunnel.PacketOf("a"), "{}");

        Assert.Equal(new[] { "socket GET a", "result a SuccessSocket", "socket GET h" }, _t.Log);
        Assert.Equal(new[] { "h", "b" }, _t.Queue);
    }

    [Fact]
    public void A_long_queue_that_fails_at_once_delivers_every_result_in_order()
    {
        GET(A + "head", null, _r.For("head"));
        for (int i = 0; i < 3000; i++) GET(A + "n/" + i, null, _r.For(i.ToString()));
        _t.Tunnel.LinkUp = false;

        // With the link down and no fallback allowed, each failure makes the next request fail at
        // once, without a clock step between. Handling that called itself for each one would nest
        // 3000 deep and could overflow the stack.
        OnSocketDisconnected();

        Assert.Equal(3001, _r.All.Count);
        // The head is skipped because its result comes first under its own name; the others must
        // follow in the order they were queued.
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => i.ToString()), _r.Callers.Skip(1));
        Assert.All(_r.All, a => Assert.True(a.Result.FailedSocket));
        Assert.Empty(_WSCalls);
    }

    [Fact]
    public void The_defaults_are_the_socket_managers_tunnel_and_the_HTTP_transport()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        using var _ = app.Enter();
        // Sets up the services of a separate app, so the requests below meet the default
        // transports and not the doubles of _t.
        BuildServices(app);
        var results = new Results();
        AccountSteps.LogIn();

        // No link: a POST without the fallback fails at once; a GET with it goes to HTTP and
        // waits there for its transfer (a port nothing listens on refuses it).
        POST(A + "y", null, results.For("y"));
        GET("http://127.0.0.1:1/x", null, results.For("x"), in_MakeApiOnFailure: true);
        Assert.Equal(new[] { "FailedSocket" }, results.All.Select(a => Results.Kind(a.Result)));
        // APICall keeps a queue and a lock of its own for HTTP. The fallback request sits there in
        // transfer while it also stays in the socket side's queue.
        var inTransfer = Assert.Single(APICall._WSCalls);
        Assert.IsType<HttpTransfer>(inTransfer.webRequest);
        Assert.True(APICall._calling);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The connection is refused in real time, so the loop keeps stepping the app to pick up
        // the outcome. Steps of 0 leave the app's clock where it is, so no expiry can end the
        // request instead, and the 20 s limit stops a hang.
        while (results.All.Count < 2 && watch.Elapsed.TotalSeconds < 20) { app.Step(0f); Thread.Yield(); }
        Assert.Equal(new[] { "FailedSocket", "FailedHttp" }, results.All.Select(a => Results.Kind(a.Result)));
        Assert.Empty(_WSCalls);
        Assert.Empty(APICall._WSCalls);
        Assert.False(APICall._calling);
    }
}
