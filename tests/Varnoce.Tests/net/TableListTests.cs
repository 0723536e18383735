/*
 * Exercises the lobby's cached table list from the client's side: how row texts become typed
 * values, how answers and pushes fill the cache and its counters, and how a list request's lock,
 * timer and time-out count behave. Apart from the pure conversion cases, a test starts a LinkApp
 * against the shared BackendDouble, triggers a request or push, waits for a visible effect, then
 * reads state through the app. Waits compare against a refresh or log count, so a count must be
 * read before the step it measures. The counters and the time-out count are static members of
 * SocketIONetworkManager, which several tests set or read directly.
 */
using System.Collections;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which these tests need because they
/// share one double and count the requests in its log.
/// </summary>
[Collection(BackendCollection.Name)]
public class TableListTests
{
    private readonly BackendDouble _double;

    public TableListTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // xUnit builds a new instance for each test case, so this runs before every one. Several
        // tests end with the double still dropping answers, and the exact request counts below
        // assume a log that starts empty.
        _double.Reset();
    }

    // ---- conversion ----

    public static TheoryData<string, string, object?> Values => new()
    {
        { "reserved", "0", 0 },
        { "gameRule", "1", 1 },
        { "chatOn", "True", true },
        { "isDirect", "false", false },
        { "isMakart", "TRUE", "TRUE" },
        { "password", "", null },
        { "tableName", "", "" },
        { "tableName", "True friends", "True friends" },
        { "tableName", "007", "007" },
        { "tableName", "12345678901234567890", "12345678901234567890" },
        { "stateChangedTime", "1766780000000", 1766780000000L },
        { "dbTid", "2147483648", 2147483648L },
        { "dbTid", "9223372036854775807", 9223372036854775807L },
        { "dbTid", "9223372036854775808", "9223372036854775808" },
        { "player_points0", "-5", "-5" },
        { "player_points0", " 5", " 5" },
        { "player_points0", "\uff15", "\uff15" },
        { "password", "1", 1 },
    };

    /// <summary>
    /// The member and the form of the text decide the type together. An empty password gives null
    /// while an empty tableName stays "". "True" and "false" become booleans, but "TRUE" stays
    /// text. Plain digits take the smallest fit: 2147483648 is one above the Int32 maximum and
    /// becomes Int64, and 9223372036854775808 is one above the Int64 maximum and stays text. A
    /// leading zero, a sign, a space or a full-width digit also keeps the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_member_text_is_cached_by_its_form(string member, string text, object? expected)
    {
        var value = JsonTablesData.TypedValue(member, text);
        Assert.Equal(expected, value);
        // Pins Int32 against Int64 explicitly; the null-conditional calls let the empty password
        // pass with null on both sides.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    public static TheoryData<string, string, string?> Rows => new()
    {
        // row JSON, then the expected set as "key=type:text" pairs, or null when the row is not kept
        { "flags and an empty password", """{"tableNameServer":"t_a","reserved":"0","gameRule":"1","chatOn":"True","password":""}""",
            "tableNameServer=String:t_a;reserved=Int32:0;gameRule=Int32:1;chatOn=Boolean:True" },
        { "a name that contains True", """{"tableNameServer":"t_b","tableName":"True friends only","isMakart":"False"}""",
            "tableNameServer=String:t_b;tableName=String:True friends only;isMakart=Boolean:False" },
        { "only an empty password", """{"password":""}""", null },
        { "a name with a leading zero", """{"tableNameServer":"t_c","tableName":"007","_id":"0"}""",
            "tableNameServer=String:t_c;tableName=String:007;_id=Int32:0" },
        { "digit texts beyond 64 bits", """{"tableNameServer":"12345678901234567890","tableName":"98765432109876543210","gameId":"1766780000000"}""",
            "tableNameServer=String:12345678901234567890;tableName=String:98765432109876543210;gameId=Int64:1766780000000" },
        { "unknown members and nulls", """{"tableNameServer":"t_d","tt":"1","players":"p1,p2","gameState":null,"ip1":""}""",
            "tableNameServer=String:t_d;players=String:p1,p2;ip1=String:" },
    };

    /// <summary>
    /// Each case pushes its row followed by a plain "after" row. An expected null means the row is
    /// dropped, so one table remains instead of two, and finding "after" in both situations proves
    /// that a dropped row does not stop the reading. The first parameter only labels the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_pushed_list_row_is_cached_with_typed_values_and_the_rest_of_the_list_is_read(string _, string row, string? expected)
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        var rows = new JArray(JObject.Parse(row), new JObject { ["tableNameServer"] = "after", ["numberOfPlayers"] = "4" });
        // Connecting has already refreshed the lobby, so the wait needs this starting count to
        // recognise the pushed list.
        int before = app.Refreshes();
        _double.Control("tables/push", new { to = new { player = "p1" }, rows });
        app.WaitUntil(() => app.Refreshes() == before + 1, "the pushed list");

        var tables = app.Tables();
        Assert.Equal(expected is null ? 1 : 2, tables.Count);
        // Both sides are split and sorted because the expected text follows the JSON's order while
        // Describe follows that of Members.
        if (expected is not null) Assert.Equal(expected.Split(';').Order(), Describe(tables[0]).Split(';').Order());
        // Counting from the end finds the "after" row whether one or two tables were kept. Its "4"
        // must arrive as an Int32.
        Assert.Equal("tableNameServer=String:after;numberOfPlayers=Int32:4", Describe(tables[^1]));
    }

    /// <summary>
    /// Renders a row as "key=type:text" pairs, so that a value with the right text but the wrong
    /// type fails the comparison. A key cached with a null value would throw here, which means null
    /// members must be left out of the row altogether.
    /// </summary>
    private static string Describe(Hashtable t) => string.Join(";", JsonTablesData.Members.Where(t.ContainsKey)
        .Select(k => k + "=" + t[k]!.GetType().Name + ":" + SocketIONetworkManager.TableText(t[k])));

    /// <summary>
    /// Follows one seat through a full list request: notice, counters, exact payload, cached row,
    /// next scheduled request and finally the clearing of the cache.
    /// </summary>
    [Fact]
    public void The_answer_sets_the_counters_and_the_cache_and_copies_leave_the_cache_alone()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        app.Sit("t_one", 0, password: "secret");
        app.WaitUntil(() => app.Table("t_one") is not null, "the own seat");

        // The list answer takes the connecting notice away.
        app.In(TablesManager.ShowConnecting);
        Assert.True(app.In(() => TablesManager.IsShowingConnecting));
        app.FetchList();
        // The only connected player sits at a table that has not started, hence one player and no
        // matches.
        Assert.Equal(1, app.In(() => SocketIONetworkManager.TableListPlayers));
        Assert.Equal(0, app.In(() => SocketIONetworkManager.NumberOfMatches));
        var list = _double.Logged("getTableList2").Last();
        Assert.Equal("{\"playerId\":\"p1\",\"channelId\":\"tableList\"}", (string?)list["payload"]);
        var row = app.Table("t_one")!;
        Assert.Equal("p1", row["player0"]);
        // The seat was taken with the password "secret", yet the row holds only the number 1 as a
        // mark that a password is set.
        Assert.Equal(1, row["password"]);
        Assert.Equal(app.In(() => SocketIONetworkManager.ipAddress), row["ip0"]);

        // Writes to the Hashtable that app.Table returned; the next read still gives "0", so
        // callers may alter their row without touching the cache.
        row["reserved"] = "changed";
        Assert.Equal("0", app.Value("t_one", "reserved"));
        // The lobby's next automatic request follows 2 s after the list.
        Assert.True(app.In(() => app.Lobby().IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))));
        Assert.False(app.In(() => TablesManager.IsShowingConnecting || TablesManager.IsShowingOffline));

        app.In(SocketIONetworkManager.ClearTablesData);
        Assert.Empty(app.Tables());
    }

    public static TheoryData<string, object, int, int> Counters => new()
    {
        // "TLPs" value, "nMatches" value, then the counters after a list that had set them to 7 and 3
        { "numbers", new { TLPs = 4, nMatches = 2 }, 4, 2 },
        { "texts", new { TLPs = "5", nMatches = "6" }, 5, 6 },
        { "unreadable counts keep the last ones", new { TLPs = "many", nMatches = "1.5" }, 7, 3 },
        { "no counts", new { }, 7, 3 },
    };

    /// <summary>
    /// The counters are preset to 7 and 3 so that a value left alone can be told from one read as
    /// zero. "1.5" is not rounded or cut to a whole number: it leaves the 3 in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counters))]
    public void The_counters_read_numbers_and_texts_and_keep_their_value_when_unreadable(string _, object counts, int players, int matches)
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        app.In(() =>
        {
            SocketIONetworkManager.TableListPlayers = 7;
            SocketIONetworkManager.NumberOfMatches = 3;
        });
        var payload = JObject.FromObject(counts);
        // A readable row is added so that the list is accepted and refreshes the lobby, which the
        // wait below depends on. It also shows that bad counts do not cost the rows.
        payload["data"] = new JArray(new JObject { ["tableNameServer"] = "t_x" });
        int before = app.Refreshes();
        _double.Push(new { player = "p1" }, "getTableListResponse", payload);
        app.WaitUntil(() => app.Refreshes() == before + 1, "the pushed list");

        Assert.Equal(players, app.In(() => SocketIONetworkManager.TableListPlayers));
        Assert.Equal(matches, app.In(() => SocketIONetworkManager.NumberOfMatches));
        Assert.NotNull(app.Table("t_x"));
    }

    [Fact]
    public void An_unreadable_list_empties_the_cache_refreshes_nothing_and_keeps_the_next_request_scheduled()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        _double.Push(new { player = "p1" }, "getTableListResponse", new { data = new[] { new { tableNameServer = "t_1" } } });
        app.WaitUntil(() => app.Tables().Count == 1, "the first list");
        int before = app.Refreshes();

        // The first row is readable, but the nested object in the second spoils the whole list:
        // t_2 is not kept, and t_1 from the earlier list goes too.
        _double.Push(new { player = "p1" }, "getTableListResponse", new { data = new object[] { new { tableNameServer = "t_2" }, new { tableName = new { nested = 1 } } } });
        // With no data member there is no list to read, yet the count beside it is still taken, as
        // the 9 below shows.
        _double.Push(new { player = "p1" }, "getTableListResponse", new { TLPs = 9 });
        // Neither push refreshes the lobby, so there is no refresh count to wait for before
        // checking.
        TableLinks.Settle(_double, app);

        Assert.Empty(app.Tables());
        Assert.Equal(before, app.Refreshes());
        Assert.Equal(9, app.In(() => SocketIONetworkManager.TableListPlayers));
        Assert.True(app.In(() => app.Lobby().IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))));
    }

    // ---- lock and time-out ----

    [Fact]
    public void A_request_never_clears_a_set_lock_and_the_answer_clears_it()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        // Holding the answers keeps both requests pending, so the lock can be examined between
        // them.
        _double.Control("hold", new { @event = "getTableList2", on = true });

        int before = app.Refreshes();
        app.In(() => app.Manager.GetTableList(true));
        Assert.True(app.Locked());
        app.In(() => app.Manager.GetTableList(false));
        Assert.True(app.Locked());
        // Three, because connecting to the lobby has already sent one request before these two.
        app.WaitUntil(() => _double.Logged("getTableList2").Count() == 3, "both requests at the double");
        Assert.True(app.Locked());

        _double.Control("hold", new { @event = "getTableList2", on = false });
        app.WaitUntil(() => app.Refreshes() == before + 2, "both answers");
        Assert.False(app.Locked());
        Assert.False(app.AnswerTimerArmed());
        Assert.Equal(0, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));

        // Without the lock flag, an unlocked request stays unlocked.
        app.In(() => app.Manager.GetTableList(false));
        Assert.False(app.Locked());
    }

    /// <summary>
    /// No list has arrived to schedule the automatic request, so the test schedules it by hand. The
    /// refused call must still cancel it, while leaving lock and timer unset.
    /// </summary>
    [Fact]
    public void Not_connected_a_request_sends_nothing_and_sets_no_lock_but_cancels_the_automatic_one()
    {
        using var app = new LinkApp(_double);
        app.Seconds(0.1f);
        app.In(() => app.Lobby().Invoke(nameof(TLRoomManager.GetTableList_AutoCaller), 2f));
        app.In(() => app.Manager.GetTableList(true));
        Assert.False(app.Locked());
        Assert.False(app.AnswerTimerArmed());
        Assert.False(app.In(() => app.Lobby().IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))));
    }

    [Fact]
    public void A_pushed_list_during_a_pending_request_keeps_its_timer_and_lock()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        // With its answer dropped, the request stays pending. Only its own answer or a time-out
        // may end it, so the pushed list fills the cache but leaves the timer, the lock and the
        // awaited acknowledgement as they were.
        _double.Control("ackPolicy", new { @event = "getTableList2", mode = "drop" });
        app.In(() => app.Manager.GetTableList(true));
        app.WaitUntil(() => _double.Logged("getTableList2").Count() == 2, "the request");

        _double.Control("tables/push", new { to = new { player = "p1" }, rows = new[] { new { tableNameServer = "t_p" } } });
        app.WaitUntil(() => app.Table("t_p") is not null, "the pushed list");
        Assert.True(app.AnswerTimerArmed());
        Assert.True(app.Locked());
        Assert.Single(app.Client.ackList, a => a.eventName == "getTableList2");
    }

    public static TheoryData<string, float> Expiries => new()
    {
        // the acknowledgement's expiry, and the wait from a request to its time-out
        { "2", 2.05f },
        { "60", 10.05f },
    };

    /// <summary>
    /// A request is given up by whichever clock runs out first: the acknowledgement's expiry, 2 s
    /// in the first case, or the list's own timer, which ends the wait by 10.05 s when the expiry
    /// is 60. Both must lead to the same result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Expiries))]
    public void One_time_out_asks_again_at_once_and_the_second_in_a_row_disconnects(string ackExpiry, float wait)
    {
        using var app = new LinkApp(_double, a => a.Settings.Set("SocketAckExpirationTime", ackExpiry));
        app.ConnectFromStart("p1");
        _double.Control("ackPolicy", new { @event = "getTableList2", mode = "drop" });

        app.In(() => app.Manager.GetTableList(true));
        app.Seconds(wait);
        Assert.Equal(1, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));
        // The repeated request does not take the lock again, so the player can use the list while
        // it is pending.
        Assert.False(app.Locked());
        Assert.True(app.IsConnected);
        // The one that timed out is no longer awaited; its successor is.
        Assert.Single(app.Client.ackList, a => a.eventName == "getTableList2");
        app.WaitUntil(() => _double.Logged("getTableList2").Count() == 2, "the request asked again");

        app.Seconds(wait);
        // The second time-out disconnects and sets the count back to 0, so the next link starts
        // afresh. It sends no further request: the log stays at two, the first and its repeat.
        Assert.Equal(0, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));
        Assert.False(app.IsConnected);
        Assert.Equal(1, app.Disconnected);
        Assert.Equal(2, _double.Logged("getTableList2").Count());

        // Neither clock of the last request counts once more, nor asks again, while the link comes back.
        app.Seconds(11f);
        Assert.Equal(0, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));
        Assert.Equal(1, app.Disconnected);
        Assert.Equal(2, _double.Logged("getTableList2").Count());
    }

    [Fact]
    public void An_answer_between_two_time_outs_resets_the_count()
    {
        using var app = new LinkApp(_double);
        app.ConnectToLobby("p1");
        _double.Control("ackPolicy", new { @event = "getTableList2", mode = "drop" });
        app.In(() => app.Manager.GetTableList(false));
        app.Seconds(2.05f);
        Assert.Equal(1, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));
        // The request asked again must meet the dropping double before the answers resume.
        app.WaitUntil(() => _double.Logged("getTableList2").Count() == 3, "the request asked again at the double");

        _double.Control("ackPolicy", new { @event = "getTableList2", mode = "normal" });
        // This answer sets the count back to 0 even though the repeated request is still
        // unanswered.
        app.FetchList();
        Assert.Equal(0, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));

        // The request asked again after the first time-out was dropped too, and now runs out; the one
        // that follows it is dropped as well, so no answer resets the count meanwhile.
        _double.Control("ackPolicy", new { @event = "getTableList2", mode = "drop" });
        app.Seconds(2.05f);
        // Without the reset this would be the second time-out in a row and would disconnect; the
        // count goes from 0 to 1 and the link stays up.
        Assert.Equal(1, app.In(() => SocketIONetworkManager.GetTableListCallTimeout_count));
        Assert.True(app.IsConnected);
        Assert.Equal(0, app.Disconnected);
    }
}
