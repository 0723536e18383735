/*
 * Checks the lobby's table list against a back-end double, by counting the list requests the
 * double logged and the redraws the app made. Game time moves only when a test steps it with
 * Seconds, whereas answers and pushes arrive on their own, so the tests alternate time steps with
 * waits. A step taken before the awaited message was read would find no timer armed and prove
 * nothing.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The lobby link: the list poll only while the lobby shows, and the redraw of a page whose table vanished.</summary>
[Collection(BackendCollection.Name)]
public class LobbyLinkTests
{
    private readonly BackendDouble _double;

    public LobbyLinkTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // The tests compare exact request counts, so requests logged by an earlier test must not
        // remain.
        _double.Reset();
    }

    private int Lists(string player) => _double.Sent("getTableList2", player);

    [Fact]
    public void The_first_list_after_a_connect_locks_table_actions_and_the_poll_runs_only_while_the_lobby_shows_uncovered()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.2.1.1", showLobby: false);
        var first = JObject.Parse((string)_double.Logged("getTableList2").First()["payload"]!);
        Assert.Equal("tableList", (string?)first["channelId"]);
        Assert.Equal(1, Lists("p1"));
        // Hidden: the poll the answer armed asks for nothing and stops.
        a.Seconds(2.05f);
        // Two further poll periods: a poll that had re-armed itself while hidden would raise the
        // count above 1.
        a.Seconds(4f);
        TableLinks.Settle(_double, a);
        Assert.Equal(1, Lists("p1"));

        a.In(() => TablesManager.instance!.gameObject.SetActive(true));
        a.Refresh();
        Assert.Equal(2, Lists("p1"));
        a.Seconds(2.05f);
        a.WaitUntil(() => _double.Sent("getTableList2", "p1") == 3, "the poll");
        // The answer arms the next poll, so time may move on only once the timer exists.
        a.WaitUntil(() => a.In(() => TLRoomManager.Instance!.IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))), "the next poll armed by the answer");
        a.Seconds(2.05f);
        a.WaitUntil(() => _double.Sent("getTableList2", "p1") == 4, "the next poll");

        // A side panel over the lobby: no request, but the poll keeps re-arming itself.
        a.WaitUntil(() => a.In(() => TLRoomManager.Instance!.IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))), "the poll armed");
        a.In(() => NW_GeneralSettings.Instance!.gameObject.SetActive(true));
        a.Seconds(2.05f);
        // A second period shows that the poll re-armed itself without an answer, since none was
        // requested.
        a.Seconds(2.05f);
        TableLinks.Settle(_double, a);
        Assert.Equal(4, Lists("p1"));
        Assert.True(a.In(() => TLRoomManager.Instance!.IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))));
        a.In(() => NW_GeneralSettings.Instance!.gameObject.SetActive(false));
        a.Seconds(2.05f);
        a.WaitUntil(() => _double.Sent("getTableList2", "p1") == 5, "the poll after the panel closed");
    }

    [Fact]
    public void A_table_on_the_page_that_vanishes_rebuilds_the_page_and_redraws_once_50_ms_later()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.2.2.1");
        object Row(string id) => new { tableNameServer = id, numberOfPlayers = "4", gameRule = "1", gameState = "0", reserved = "0" };
        _double.Control("tables/push", new { to = new { player = "p1" }, rows = new[] { Row("t_1"), Row("t_2") } });
        a.WaitUntil(() => TLRoomManager.Tables_ToView.Contains("t_1"), "t_1 on the page");
        // Lets a redraw still pending from the first push run before the baseline is taken.
        a.Seconds(0.1f);
        int before = a.Refreshes();

        _double.Control("tables/push", new { to = new { player = "p1" }, rows = new[] { Row("t_2") } });
        a.WaitUntil(() => !TLRoomManager.Tables_ToView.Contains("t_1"), "the page without t_1");
        // The rebuild redraws at once; the delayed redraw is still armed.
        Assert.Equal(before + 1, a.Refreshes());
        Assert.True(a.In(() => TLRoomManager.Instance!.IsInvoking(nameof(TLRoomManager.CallRefreshTables))));
        Assert.Equal(new[] { "t_2" }, a.In(() => TLRoomManager.Tables_ToView.ToList()));
        // 30 ms in, short of the 50; the next step reaches 60 and the second redraw has run.
        a.Seconds(0.03f);
        Assert.Equal(before + 1, a.Refreshes());
        a.Seconds(0.03f);
        Assert.Equal(before + 2, a.Refreshes());
        // Long enough to expose a redraw that repeats.
        a.Seconds(0.5f);
        Assert.Equal(before + 2, a.Refreshes());
    }
}
