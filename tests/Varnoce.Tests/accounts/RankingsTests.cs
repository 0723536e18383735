/*
 * Drives the rankings popup through a real client connection and checks both the rows shown and
 * the requests that reached the back end. The constructor resets the shared server and seeds 35
 * players whose general and Italian orders are opposite, so a tab change is visible in the first
 * row. Tests touch the popup inside app.In and wait with WaitUntil for replies. Asked gives the
 * ranking requests in order, which shows when a page came from the cache or was not asked for.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>The rankings popup against the real back end, with 35 seeded players.</summary>
[Collection(BackendCollection.Name)]
public class RankingsTests
{
    private readonly BackendDouble _server;

    public RankingsTests(BackendFixture fixture)
    {
        // The fixture's server outlives a single test, so it is reset before seeding; otherwise
        // the logged requests of an earlier test would be counted too.
        _server = fixture.Double;
        _server.Reset();
        // Player 2001 has the most victories of all games, 2035 the fewest; the Italian order is the reverse.
        _server.Control("accounts", new
        {
            accounts = Enumerable.Range(1, 35).Select(i => new
            {
                id = (2000 + i).ToString(),
                nickname = "Player" + i,
                password = "secret1",
                statistics = new { Gen_Victories = 100 - i, ITA_victories = i, QAR_victories = 0 },
            }).ToArray(),
        });
    }

    private static PlayerRankings Popup => PlayerRankings.instance!;

    /// <summary>
    /// Keeps the part of each logged address after the rankings path. It reads as statistic, number
    /// of rows, first row and player id, so ita_victories/10/30/0/ asks for ten rows from row 30
    /// with no player.
    /// </summary>
    private string[] Asked() => _server.Logged("callGetUrl")
        .Select(e => (string)JObject.Parse((string)e["payload"]!)["url"]!)
        .Where(u => u.Contains("players/getRankings/", StringComparison.Ordinal))
        .Select(u => u[(u.IndexOf("players/getRankings/", StringComparison.Ordinal) + "players/getRankings/".Length)..])
        .ToArray();

    /// <summary>
    /// A row object's name is the player's id. ToArray runs the query inside the In call, so
    /// nothing is evaluated lazily after it returns.
    /// </summary>
    private static string[] Rows(LinkApp app) => app.In(() => Popup.ShownRows.Select(r => r.name).ToArray());

    private static string Text(GameObject row, string child) => row.Find(child)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_general_tab_opens_with_its_first_page_cached_and_asked_at_most_every_twenty_seconds()
    {
        using var app = new LinkApp(_server);
        app.ConnectFromStart("2003");
        app.In(() => Popup.gameObject.SetActive(true));
        app.WaitUntil(() => Rows(app).Length == 10, "the first page");
        Assert.Equal(["general_victories/10/0/0/"], Asked());
        Assert.Equal(Enumerable.Range(2001, 10).Select(i => i.ToString()), Rows(app));

        app.In(() =>
        {
            var rows = Popup.ShownRows.ToList();
            Assert.Equal(("1", "Player1", "99"), (Text(rows[0], "r_position"), Text(rows[0], "r_name"), Text(rows[0], "victories")));
            // The first three rows carry a trophy picture each; from the fourth on the picture is
            // transparent.
            for (int i = 0; i < 3; i++) Assert.Same(Popup.trophies[i], rows[i].Find("trophy")!.GetComponent<Image>()!.sprite);
            Assert.Equal(0f, rows[3].Find("trophy")!.GetComponent<Image>()!.color.a);
            Assert.Equal("4", Text(rows[3], "r_position"));
            // The own row is coloured; the others are not.
            Assert.Equal(PlayerRankings.OwnRowColour, rows[2].GetComponent<Image>()!.color);
            Assert.Equal(Color.white, rows[1].GetComponent<Image>()!.color);
            Assert.False(Popup.loadingTitle!.activeSelf);
            // A tap on a name opens the player card on that player.
            rows[1].Find("r_name")!.GetComponent<Button>()!.onClick.Invoke();
            Assert.Equal("2002", UserInfo_SideMenu.targetPlayerId);
        });

        // A second opening within 20 s shows the cached page at once and asks nothing.
        app.In(() => Popup.gameObject.SetActive(false));
        // Closing empties the list, so the ten rows after reopening can only come from the cache,
        // as the assertion runs before any waiting.
        Assert.Empty(Rows(app));
        app.In(() => Popup.gameObject.SetActive(true));
        Assert.Equal(10, Rows(app).Length);
        app.Seconds(5f);
        Assert.Single(Asked());

        app.In(() => Popup.gameObject.SetActive(false));
        // 5 s + 16 s puts this opening past the 20 s limit. The cached page still shows at once,
        // and the new request follows behind it.
        app.Seconds(16f);
        app.In(() => Popup.gameObject.SetActive(true));
        Assert.Equal(10, Rows(app).Length);
        app.WaitUntil(() => Asked().Length == 2, "the refreshed first page");
    }

    /// <summary>
    /// Imitates a drag to the bottom. The layout is rebuilt first because the content's height
    /// would otherwise not yet include rows just added; the content is then moved by that full
    /// height before the end of the drag is reported.
    /// </summary>
    private static void DragToEnd(LinkApp app) => app.In(() =>
    {
        var content = PlayerRankings.GetViewContent()!;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, content.rect.height);
        Popup.OnDragEnd();
    });

    [Fact]
    public void Dragging_appends_pages_of_ten_and_the_own_rank_swaps_in_the_rows_around_the_player()
    {
        using var app = new LinkApp(_server);
        app.ConnectFromStart("2030");
        app.In(() => Popup.gameObject.SetActive(true));
        app.WaitUntil(() => Rows(app).Length == 10, "the first page");
        app.In(() => Popup._toggles.First(t => t.gameObject.name == "ItalianToggle").isOn = true);
        app.WaitUntil(() => Rows(app).FirstOrDefault() == "2035", "the Italian tab");
        Assert.Equal("ita_victories/10/0/0/", Asked()[^1]);
        Assert.Equal("ita", PlayerRankings.currentRule);

        // The steps are 20, 30 and 35, as the last page holds five rows. Math.Min keeps the
        // counter at 35, so the loop ends through the break and not through its condition.
        for (int expected = 20; expected <= 35; expected = Math.Min(expected + 10, 35))
        {
            DragToEnd(app);
            app.WaitUntil(() => Rows(app).Length == expected, expected + " rows");
            if (expected == 35) break;
        }
        Assert.Equal("ita_victories/10/30/0/", Asked()[^1]);
        DragToEnd(app);
        // An empty page adds no rows, so the end of loading is the sign to wait for, not the row
        // count.
        app.WaitUntil(() => !app.In(() => PlayerRankings.isLoadingNextList), "the empty last page");
        Assert.Equal(35, Rows(app).Length);
        Assert.Equal(Enumerable.Range(2001, 35).Reverse().Select(i => i.ToString()), Rows(app));

        // The own row is on the list already: the toggle scrolls to it with no request.
        int asked = Asked().Length;
        app.In(() => Popup.btnMyRank!.isOn = true);
        Assert.Equal(asked, Asked().Length);

        // On the general tab's first page the own row is missing: the 50 rows around the player come.
        app.In(() => Popup.btnMyRank!.isOn = false);
        app.In(() => Popup._toggles.First(t => t.gameObject.name == "GeneralToggle").isOn = true);
        app.WaitUntil(() => Rows(app).FirstOrDefault() == "2001" && Rows(app).Length == 10, "the general tab");
        app.In(() => Popup.btnMyRank!.isOn = true);
        // Fifty rows are asked for around player 2030, but with 35 players the whole table comes
        // back.
        app.WaitUntil(() => Rows(app).Length == 35, "the rows around the player");
        Assert.Equal("general_victories/50/0/2030/", Asked()[^1]);
        Assert.True(PlayerRankings.loadedFromAroundPlayerCall);
        Assert.Equal(PlayerRankings.OwnRowColour, app.In(() => Popup.ShownRows.First(r => r.name == "2030").GetComponent<Image>()!.color));
        asked = Asked().Length;
        // The list around the player does not grow by dragging. The second of waiting gives an
        // unwanted request time to reach the log before the counts are compared.
        DragToEnd(app);
        app.Seconds(1f);
        Assert.Equal(asked, Asked().Length);

        // Switched off, the top of the tab comes back.
        app.In(() => Popup.btnMyRank!.isOn = false);
        app.WaitUntil(() => Rows(app).Length == 10, "the first page again");
        Assert.Equal("general_victories/10/0/0/", Asked()[^1]);
    }

    [Fact]
    public void An_empty_tab_says_so_and_the_seasonal_tab_asks_for_nothing()
    {
        using var app = new LinkApp(_server);
        app.ConnectFromStart("2003");
        app.In(() => Popup.gameObject.SetActive(true));
        app.WaitUntil(() => Rows(app).Length == 10, "the first page");
        app.In(() =>
        {
            Popup.Clear();
            // A result without rows goes straight to the reply handler, after Clear has emptied
            // the list, so the empty title has to replace the loading one.
            PlayerRankings.OnGetRanking("pro", true, new PlayerManager.DBGetLeaderboardResult { Type = "pro" }, null);
            Assert.True(Popup.noRankingsTitle!.activeSelf);
            Assert.False(Popup.loadingTitle!.activeSelf);
        });
        int asked = Asked().Length;
        // This tab sends no request, so no reply ends its loading state; closing the popup does.
        app.In(() => Popup.OnToggleSelection("RamadanToggle"));
        app.Seconds(1f);
        Assert.Equal(asked, Asked().Length);
        Assert.True(app.In(() => PlayerRankings.IsLoadingList));
        app.In(() => Popup.gameObject.SetActive(false));
        Assert.False(app.In(() => PlayerRankings.IsLoadingList));
    }
}
