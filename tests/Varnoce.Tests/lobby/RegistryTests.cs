/*
 * Checks which tables TLRoomManager keeps, in what order, and which of them reach the lobby page.
 * List stands in for the server: it replaces the cached rows and forces a refresh, which rebuilds
 * the registry. From there the tables go into a list per rule, and RefreshTablesToView picks the
 * page from these with the help of the filter and the pinned place in TablesManager. All of this
 * is static state, so it is touched only inside app.App.Run.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Varnoce.Tests.accounts;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.lobby;

/// <summary>The registry on one app fed through the link's cache, as a pause's forced refresh rebuilds it.</summary>
public class RegistryTests
{
    /// <summary>
    /// A seated player goes to chair 1 of a two-seat table and to chair 0 otherwise, because
    /// two-seat tables use chairs 1 and 3 only. The type key is left out unless given, since a
    /// table without it is a case of its own.
    /// </summary>
    private static Hashtable Table(string id, int players = 4, string rule = "1", string state = "0", string reserved = "0", string? tt = null, string? seated = null)
    {
        var t = new Hashtable { ["tableNameServer"] = id, ["numberOfPlayers"] = players, ["gameRule"] = rule, ["gameState"] = state, ["reserved"] = reserved };
        if (tt is not null) t["tt"] = tt;
        if (seated is not null) t[players == 2 ? "player1" : "player0"] = seated;
        return t;
    }

    /// <summary>
    /// The rows are the whole new list, not an addition: a table missing from them counts as gone.
    /// </summary>
    private static void List(MainApp app, params Hashtable[] rows) => app.App.Run(() =>
    {
        SocketIONetworkManager._TableData = rows.ToList();
        TLRoomManager.Instance!.AutoRefresh(true);
    });

    /// <summary>
    /// The login as "me" is what makes a table the own one: the registry finds it by this id on one
    /// of its chairs.
    /// </summary>
    private static MainApp LoggedIn()
    {
        var app = new MainApp();
        app.App.Run(() => AccountSteps.LogIn("me"));
        return app;
    }

    /// <summary>
    /// A page has six slots and -1 means no filter. With the own table pinned at 4, a, b and c take
    /// slots 0 to 2 and slots 3 and 5 stay empty, shown as "-". Pinned at 2 among six others, it
    /// pushes f off. Pinned on page 1 it is missing from page 0, and filter 2 hides it although it
    /// is pinned, as it has four seats.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, string> Pages => new()
    {
        // listed ids (the own table "own"), player filter, pinned slot, pinned page, the page's slots
        { "three tables, own pinned at 4", new[] { "a", "b", "c", "own" }, -1, 4, 0, "a,b,c,-,own,-" },
        { "a full page, own pinned at 2 pushes the sixth off", new[] { "a", "b", "c", "d", "e", "f", "own" }, -1, 2, 0, "a,b,own,c,d,e" },
        { "own pinned on another page", new[] { "a", "b", "own" }, -1, 1, 1, "a,b" },
        { "filter 2 hides the four-seat tables", new[] { "a", "two", "b", "own" }, 2, 0, 0, "two" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_page_pins_the_own_table_to_its_slot_and_fills_the_rest_in_list_order(string _, string[] ids, int filter, int idx, int page, string expected)
    {
        using var app = LoggedIn();
        var rows = ids.Select(id => id == "own" ? Table("own", seated: "me") : id == "two" ? Table("two", players: 2) : Table(id)).ToArray();
        List(app, rows);
        var view = app.App.Run(() =>
        {
            // The filter and the pinned place are read when the view is rebuilt, so they are set
            // before the call.
            TablesManager._NumberPlayers = filter;
            TablesManager._DesiredIdx = idx;
            TablesManager._DesiredPage = page;
            TLRoomManager.RefreshTablesToView();
            return string.Join(",", TLRoomManager.Tables_ToView.Select(v => v ?? "-"));
        });
        Assert.Equal(expected, view);
        Assert.Equal("own", app.App.Run(() => TLRoomManager._PlayerTableName));
        // The filter only hides: every public waiting table stays in the rule list.
        Assert.Equal(ids.Where(i => i != "own").Order(), app.App.Run(() => TLRoomManager.Tables_Italian.Keys).Where(i => i != "own").Order());
    }

    /// <summary>
    /// Sitting at a table lifts two of the bars, started and private, but not the third: a
    /// tournament table stays out even when it is the own one.
    /// </summary>
    public static TheoryData<string, Hashtable, bool> Visibility => new()
    {
        { "waiting and public", Table("t"), true },
        { "started", Table("t", state: "1"), false },
        { "own and started", Table("t", state: "1", seated: "me"), true },
        { "private", Table("t", reserved: "1"), false },
        { "own and private", Table("t", reserved: "1", seated: "me"), true },
        { "a tournament table", Table("t", tt: "1"), false },
        { "own tournament table", Table("t", tt: "1", seated: "me"), false },
        { "type 0 is normal", Table("t", tt: "0"), true },
        { "numbers and texts compare alike", new Hashtable { ["tableNameServer"] = "t", ["numberOfPlayers"] = "4", ["gameRule"] = 1, ["gameState"] = 0, ["reserved"] = 0 }, true },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_table_is_listed_when_waiting_public_and_normal_and_the_own_one_despite_its_state(string _, Hashtable table, bool listed)
    {
        using var app = LoggedIn();
        // The first rebuild finds the own seat after the entry's visibility test; the next one knows it.
        List(app, table, Table("other"));
        List(app, table, Table("other"));
        Assert.Equal(listed, app.App.Run(() => TLRoomManager.Tables_Italian.ContainsKey("t")));
        // The page must agree with the rule list, so a table kept out of one is kept out of the
        // other.
        Assert.Equal(listed, app.App.Run(() => TLRoomManager.Tables_ToView.Contains("t")));
    }

    [Fact]
    public void A_listed_table_keeps_its_place_and_a_new_one_takes_the_place_last_freed()
    {
        using var app = LoggedIn();
        // Reads the keys in the order the list enumerates them, which is the order the page is
        // filled in.
        string Order() => app.App.Run(() => string.Join(",", TLRoomManager.Tables_Italian.Keys));
        List(app, Table("a"), Table("b"), Table("c"), Table("q", rule: "0"));
        Assert.Equal("a,b,c", Order());
        Assert.Equal("q", app.App.Run(() => string.Join(",", TLRoomManager.Tables_Professional.Keys)));
        // The rows come in another order on purpose. Here b is gone and d takes its place in the
        // middle, while a and c do not move.
        List(app, Table("d"), Table("c"), Table("a"));
        Assert.Equal("a,d,c", Order());
        // Now d and c both go, d from the middle and c from the end. The end was freed last, so e,
        // the first new one, goes there and f gets the middle.
        List(app, Table("a"), Table("e"), Table("f"));
        Assert.Equal("a,f,e", Order());
        // An empty list leaves the rule lists as they were; the page skips what the registry lacks.
        List(app);
        Assert.Equal("a,f,e", Order());
        // The rule list still names three tables, but the registry holds none of them, so the
        // rebuilt page is empty.
        Assert.Empty(app.App.Run(() => { TLRoomManager.RefreshTablesToView(); return TLRoomManager.Tables_ToView.ToList(); }));
    }

    [Fact]
    public void A_new_table_id_is_made_of_the_own_id_a_counter_and_the_utc_time_and_skips_a_taken_one()
    {
        using var app = LoggedIn();
        // The stamp is taken from the app's own clock, as the id is, with the time of day before
        // the date.
        var time = app.App.Run(() => Time.UtcNow.ToString("HHmmssyyyyMMdd", CultureInfo.InvariantCulture));
        Assert.Equal("t_me0" + time, app.App.Run(TLRoomManager.NewTableId));
        // Listing a table under the id just made takes counter 0, so the next id must come out
        // with counter 1.
        List(app, Table("t_me0" + time));
        Assert.Equal("t_me1" + time, app.App.Run(TLRoomManager.NewTableId));
    }

    [Fact]
    public void A_two_seat_table_counts_chairs_one_and_three_only()
    {
        using var app = LoggedIn();
        var own = Table("own", players: 2, seated: "me");
        // Chair 0 is filled although a two-seat table does not use it. Two players are now named,
        // yet the table must not count as full until chair 3 is taken.
        own["player0"] = "x";
        List(app, own);
        Assert.False(app.App.Run(() => TLRoomManager._IsTableFull));
        // Changing the row is not enough; it is listed again so that the registry is rebuilt from
        // it.
        own["player3"] = "y";
        List(app, own);
        Assert.True(app.App.Run(() => TLRoomManager._IsTableFull));
        Assert.Equal("1", app.App.Run(() => TLRoomManager._PlayerChairIdx));
    }
}
