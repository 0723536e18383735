/*
 * Runs a headless game's link against the back-end double that the collection's tests share, and
 * checks the outcome from both sides: the app's state through In, and the double's log and socket
 * list. Each test gets a new class instance, whose constructor resets the double, so log counts
 * start from nothing. Two clocks are in play: Seconds and Step move the app clock that drives link
 * checks and ack expiry, while WaitUntil steps zero-length frames as real network traffic arrives.
 * Tests that expect nothing to happen first wait for a later event that proves the earlier ones
 * had their chance.
 */
using Varnoce.Tests.accounts;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>The link against the shared double: devices, local closes, acks, bad frames.</summary>
[Collection(BackendCollection.Name)]
public class LinkBehaviourTests
{
    private readonly BackendDouble _double;

    public LinkBehaviourTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>Waits for a marker push sent after the events whose absence the test reads.</summary>
    private void Marker(LinkApp app, string player) => Marker(app, new { player });

    /// <summary>
    /// Registers a counting handler, pushes the marker and steps frames until the handler has run.
    /// Pushes to one socket are dispatched in order, so whatever was sent before the marker has
    /// been handled by the time this returns. The address can name a player or, for a socket that
    /// no player is bound to, a socket id.
    /// </summary>
    private void Marker(LinkApp app, object to)
    {
        int seen = 0;
        app.In(() => app.Client.On("testMarker", _ => seen++));
        _double.Push(to, "testMarker", new { });
        app.WaitUntil(() => seen > 0, "the marker");
    }

    [Fact]
    public void A_second_device_logs_the_first_out_and_its_own_ids_echo_is_ignored()
    {
        using var first = new LinkApp(_double, device: "device-A");
        using var second = new LinkApp(_double, device: "device-B");
        first.ConnectFromStart("p1");
        second.ConnectFromStart("p1");

        first.WaitUntil(() => !first.IsLoggedIn, "the first device is logged out");
        Assert.False(first.In(() => UIManager.HasStoredLogin));
        Assert.False(first.IsConnected);

        // This notice carries the second device's own id, so it must not log that device out. The
        // marker that follows makes the later assertions meaningful: without it they could pass
        // before the notice had arrived.
        _double.Push(new { player = "p1" }, "connectionResponseFromAnotherDevice", new { deviceId = "device-B" });
        Marker(second, "p1");
        Assert.True(second.IsLoggedIn);
        Assert.True(second.IsConnected);
        // Exactly one socket may remain for p1, the second device's. The double lists devices by
        // hash, so the expected id is hashed as well.
        Assert.Equal(new[] { _double.DeviceHash("device-B") }, _double.Sockets().Where(s => (string?)s["player"] == "p1").Select(s => (string?)s["device"]));
    }

    [Fact]
    public void Disconnect_on_an_up_link_tells_once_and_unbinds_the_payloads()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart();
        // No frame is stepped between this call and the next assertions, so the notice, the lost
        // connection state and the emptied player id and payload must all be in place when
        // Disconnect returns.
        Assert.True(app.In(() => app.Manager.Disconnect()));
        Assert.Equal(1, app.Disconnected);
        Assert.False(app.IsConnected);
        Assert.Equal("", app.In(() => app.Manager.GetPlayerId()));
        Assert.Equal("{}", app.In(() => app.Manager.CreatePayload().ToString(Newtonsoft.Json.Formatting.None)));
        // The closed client raises nothing more of its own.
        app.WaitUntil(() => _double.Sockets().Count == 0, "the double sees the socket go");
        Assert.Equal(1, app.Disconnected);

        // The next check connects again and the new initialisation counts acks from 1: the
        // reconnect's own requests (the friends list, the refetch of the player's record and what
        // its processing asks) take the first ones, each once.
        app.Seconds(5f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up again");
        Assert.Equal(2, app.Connected);
        app.WaitUntil(() => _double.Logged("POST users/getData").Any(), "the record refetch");
        app.WaitUntil(() => app.In(() => APICallSocketIO._WSCalls.Count == 0), "the reconnect's requests");
        // The expected ack id is worked out from the double's log. Everything from the last
        // firstConnection onwards belongs to the reconnect, and each tunnelled GET or POST there
        // took one id. With three such entries, for example, the next Emit must return 4. The wait
        // for an empty call list comes first, because a request still under way would make the
        // count unreliable.
        var log = _double.RawLog().OfType<JObject>().ToList();
        int reconnected = log.FindLastIndex(e => (string?)e["name"] == "firstConnection");
        int tunnelled = log.Skip(reconnected).Count(e => (string?)e["name"] is "callGetUrl" or "callPostUrl");
        Assert.Equal(tunnelled + 1, app.In(() => app.Client.Emit("testEcho", new JObject(), (string _) => { }, null)));
    }

    [Fact]
    public void Disconnect_before_the_handshake_answer_tells_nothing()
    {
        // The double takes in firstConnection but withholds its answer. That keeps the app in the
        // state under test: the web socket is open, yet the link does not count as connected. No
        // connect notice has been raised at that point, so Disconnect must not raise its
        // counterpart.
        _double.Control("hold", new { @event = "firstConnection", on = true });
        using var app = new LinkApp(_double);
        app.LogIn();
        app.Seconds(2f);
        app.Seconds(1.05f);
        app.WaitUntil(() => _double.Logged("firstConnection").Any(), "the handshake reaches the double");
        Assert.True(app.In(() => SocketClientManager.instance!.IsWebSocketConnected()));
        Assert.False(app.IsConnected);
        app.In(() => app.Manager.Disconnect());
        Assert.Equal(0, app.Disconnected);
        Assert.Equal(0, app.Connected);
    }

    [Fact]
    public void A_handshake_while_logged_out_sends_no_first_connection()
    {
        // Holding the double's "connection" event leaves a gap between the socket opening and the
        // app's handshake. The login is dropped inside that gap, and only then is the event
        // released, so the app handles it while logged out.
        _double.Control("hold", new { @event = "connection", on = true });
        using var app = new LinkApp(_double);
        app.ConnectFromStartNoWait();
        app.WaitUntil(() => _double.Sockets().Count == 1, "the socket opens");
        app.In(() => AccountSteps.Drop());
        // The marker has to go to the socket id, since without a firstConnection the double has no
        // player bound to this socket.
        var socketId = (string?)_double.Sockets()[0]["id"];
        _double.Control("hold", new { @event = "connection", on = false });
        Marker(app, new { socket = socketId });
        Assert.Empty(_double.Logged("firstConnection"));
        Assert.False(app.IsConnected);
    }

    [Fact]
    public void The_first_answer_after_a_login_skips_the_data_refresh_and_a_later_one_does_it()
    {
        using var app = new LinkApp(_double);
        app.LogIn();
        // The answer's "isInGame" clears the in-game mark.
        app.In(() => pf_LoginCtrl._IsInGame = true);
        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");
        Assert.Empty(_double.Logged("POST users/getData"));
        Assert.False(app.In(() => pf_LoginCtrl._IsInGame));
        // A second connectionResponse is pushed over the same open link, with no reconnect. It
        // counts as a later answer, so it must bring in the game snapshot and cause one record
        // refetch, where the first answer caused none.
        _double.Push(new { player = "p1" }, "connectionResponse", new { ipAddress = "10.0.0.7", FullGameProps = new { gameProps = new { gameId = "g1" } } });
        app.WaitUntil(() => app.In(() => GameNetwork.GameId) == "g1", "the snapshot");
        app.WaitUntil(() => _double.Logged("POST users/getData").Count() == 1, "the record refetch");
        Assert.Equal("10.0.0.7", app.In(() => SocketIONetworkManager.ipAddress));
        Assert.Equal(["gameId"], app.In(() => SocketIONetworkManager.RoomProperties.Keys.ToList()));
    }

    [Fact]
    public void Overdue_acks_expire_one_per_frame_oldest_first_and_a_late_ack_is_dropped()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart();
        // In drop mode the double still logs each emit but never acknowledges it, so expiry is the
        // only way these acks can end.
        _double.Control("ackPolicy", new { @event = "testEcho", mode = "drop" });
        var expired = new List<int>();
        var answered = new List<int>();
        app.In(() =>
        {
            for (int i = 1; i <= 3; i++)
            {
                // The callbacks run after the loop has finished, and a for loop's variable is
                // shared by its closures. Without this copy each callback would record 4.
                int n = i;
                app.Client.Emit("testEcho", new JObject { ["n"] = n }, (string _) => answered.Add(n), () => expired.Add(n));
            }
        });
        app.WaitUntil(() => _double.Logged("testEcho").Count() == 3, "the three emits reach the double");
        // LinkApp sets the ack expiry to 2 s, and waiting for the emits added no app time. At 1.9
        // s nothing is due; at 2.1 s all three are, but a frame expires just one. The two
        // zero-length frames that follow therefore release 2 and then 3, without the clock moving.
        app.App.Step(1.9f);
        Assert.Empty(expired);
        app.App.Step(0.2f);
        Assert.Equal(new[] { 1 }, expired);
        app.App.Step(0f);
        Assert.Equal(new[] { 1, 2 }, expired);
        app.App.Step(0f);
        Assert.Equal(new[] { 1, 2, 3 }, expired);

        // Both answers come late, the first after its ack expired: only the second one's callback runs.
        _double.Control("ackPolicy", new { @event = "testEcho", mode = "delay", ms = 200 });
        app.In(() => app.Client.Emit("testEcho", new JObject { ["n"] = 4 }, (string _) => answered.Add(4), () => expired.Add(4)));
        // The 200 ms delay runs on the wall clock, while this step moves the app clock past the 2
        // s limit at once, so ack 4 expires before its answer arrives. Emit 5 is sent after the
        // step and sees only zero-length frames, so it cannot expire while its answer is awaited.
        app.App.Step(2.1f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, expired);
        app.In(() => app.Client.Emit("testEcho", new JObject { ["n"] = 5 }, (string _) => answered.Add(5), () => expired.Add(5)));
        app.WaitUntil(() => answered.Count > 0, "the fifth answer");
        Assert.Equal(new[] { 5 }, answered);
        Assert.Equal(new[] { 1, 2, 3, 4 }, expired);
    }

    [Fact]
    public void Removing_the_acks_of_an_event_name_removes_the_oldest_only()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart();
        // Unanswered acks stay in the list, so its content depends only on the emits and removals
        // below. They all run in one In call, with no frame between them.
        _double.Control("ackPolicy", new { @event = "testEcho", mode = "drop" });
        app.In(() =>
        {
            var c = app.Client;
            c.Emit("testEcho", new JObject(), (string _) => { }, null);
            c.Emit("other", new JObject(), (string _) => { }, null);
            c.Emit("testEcho", new JObject(), (string _) => { }, null);
            // The three emits hold ids 2, 3 and 4. Removing "testEcho" takes id 2 and leaves id 4
            // of the same name; a name that is not in the list removes nothing.
            c.RemoveAcknowledgmentOfEventName("testEcho");
            // The connection's friends-list fetch took id 1.
            Assert.Equal(new[] { (3, "other"), (4, "testEcho") }, c.ackList.Select(a => (a.packetId, a.eventName)));
            c.RemoveAcknowledgmentOfEventName("none");
            Assert.Equal(2, c.ackList.Count);
        });
    }

    [Fact]
    public void Bad_frames_are_dropped_with_a_line_each_and_the_events_before_them_still_dispatch()
    {
        // The lowered limit lets the 5000-character push further down count as oversized without a
        // huge message.
        using var app = new LinkApp(_double, app => app.Settings.Set("SocketMaxMessageBytes", "4000"));
        app.ConnectFromStart();
        var got = new List<string>();
        app.In(() =>
        {
            app.Client.On("before", e => got.Add("before " + e.data));
            app.Client.On("disconnect", _ => got.Add("disconnect"));
        });
        int warningsBefore = app.App.Log.RecentSnapshot().Count(l => l.Type == LogType.Warning);
        var to = new { player = "p1" };
        _double.Push(to, "before", new { n = 1 });
        // Three malformed frames on two layers: an event whose JSON breaks off, a Socket.IO packet
        // of unknown type 9, and text that is no Engine.IO packet. They go between a valid event
        // and the oversized one, so that neither neighbour may be lost with them.
        _double.Control("raw", new { to, text = "2[\"cut\",{\"a\":", layer = "socketio" });
        _double.Control("raw", new { to, text = "9whatever", layer = "socketio" });
        _double.Control("raw", new { to, text = "x-not-engine-io", layer = "engineio" });
        _double.Push(to, "big", new { text = new string('z', 5000) });
        // Read without stepping a frame, so the event queued first is still waiting.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (app.Client.OversizedMessages == 0 && watch.Elapsed.TotalSeconds < 20) Thread.Yield();
        // The malformed frames and the oversized message have separate counters, 3 and 1, and each
        // gives one warning, hence 4 above the earlier count.
        Assert.Equal(3, app.Client.DroppedPackets);
        Assert.Equal(1, app.Client.OversizedMessages);
        Assert.Equal(4, app.App.Log.RecentSnapshot().Count(l => l.Type == LogType.Warning) - warningsBefore);
        // The warnings must not quote what the frames contained.
        Assert.DoesNotContain(app.App.Log.RecentSnapshot(), l => l.Message.Contains("zzzz") || l.Message.Contains("whatever"));

        // This single frame dispatches what was queued: the valid event first, then the disconnect
        // that the oversized message brought about.
        app.App.Step(0f);
        Assert.Equal(new[] { "before {\"n\":1}", "disconnect" }, got);
        Assert.Equal(1, app.Disconnected);
    }
}

/// <summary>What the handshake sends, read back from the double.</summary>
[Collection(BackendCollection.Name)]
public class FirstConnectionTests
{
    private readonly BackendDouble _double;

    public FirstConnectionTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// The game id is sent only when both conditions hold. The first row has a game but no table,
    /// and the second is at the table with id "0", which counts as no game; both leave openedGameId
    /// out of the payload.
    /// </summary>
    [Theory]
    [InlineData(false, "g7", "{\"playerId\":\"p1\",\"deviceId\":\"device-A\"}")]
    [InlineData(true, "0", "{\"playerId\":\"p1\",\"deviceId\":\"device-A\"}")]
    [InlineData(true, "g7", "{\"playerId\":\"p1\",\"deviceId\":\"device-A\",\"openedGameId\":\"g7\"}")]
    public void The_open_game_is_named_only_at_the_multiplayer_table_with_a_game(bool atTable, string gameId, string payload)
    {
        using var app = new LinkApp(_double);
        app.In(() =>
        {
            if (atTable)
            {
                // The online table waits hidden until its game shows it.
                GameplayManager.Instance!.LoadMultiPlayerGame();
                Game.instance!.gameObject.SetActive(true);
            }
            RoomFixture.Enter("", gameId);
        });
        app.Seconds(0.5f);
        // Confirms the starting state before the link comes up, because the handshake payload
        // depends on it.
        Assert.Equal(atTable, app.In(() => GameplayManager._IsIn_Multi));
        app.ConnectFromStart();
        // The log shows the device id only as this run's keyed hash of it.
        Assert.Equal(payload.Replace("device-A", _double.DeviceHash("device-A")), (string?)Assert.Single(_double.Logged("firstConnection"))["payload"]);
        // The chat comes up with the connection answer; away from the table the greeting resets it once more.
        Assert.Equal(atTable ? 1 : 2, app.In(() => PhotonChatManager.ChatResets));
    }

    [Fact]
    public void The_client_object_enabled_again_later_starts_afresh_and_disabled_after_a_connect_closes()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart();
        // The object is toggled with no frame stepped, so closing and initialising must happen
        // within SetActive itself. After enabling, the client is initialised but HasConnected is
        // false: the earlier connection leaves no trace.
        var go = app.In(() => SocketClientManager.instance!.gameObject);
        app.In(() => go.SetActive(false));
        Assert.False(app.In(() => SocketClientManager.instance!.isInitialised));
        app.In(() => go.SetActive(true));
        Assert.True(app.In(() => SocketClientManager.instance!.isInitialised));
        Assert.False(app.In(() => SocketClientManager.instance!.HasConnected));
    }
}
