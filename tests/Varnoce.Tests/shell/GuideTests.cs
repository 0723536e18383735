/*
 * Clicks through the WhatsNew guide: its topic list, the view behind each topic, the paged texts
 * and the level list. Tests show the guide first, because its buttons have listeners only while it
 * is shown, then invoke those buttons and read which objects are active. The guide keeps its views
 * in static members and remembers in fromView where the back button leads, with -1 on the topic
 * list.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

public class GuideTests
{
    private static WhatsNew Guide => WhatsNew.instance!;

    /// <summary>
    /// Invokes the listeners directly, without checking that the button is visible or enabled. A
    /// wrong path or a missing Button component ends the test with a null reference.
    /// </summary>
    private static void Click(GameObject? go) => go!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// The paged club texts, which share their name with the topic button under ViewSelections;
    /// ClubMainView beside them is the menu that leads here.
    /// </summary>
    private static GameObject Clubs => WhatsNew.ViewClubs!.Find("Clubs")!;

    /// <summary>
    /// Bundles everything the pager shows into one tuple, so a single comparison catches a page
    /// that changed without its arrows or label.
    /// </summary>
    private static (int Page, bool Prev, bool Next, string Label) Pager(GameObject paged) =>
        (WhatsNew.CurrentPage(paged), paged.Find("Paging/prev")!.activeSelf, paged.Find("Paging/next")!.activeSelf, paged.Find("Paging/Text")!.GetComponent<Text>()!.text);

    // A topic button opens its own view alone, on its first page, and back returns to the topics.
    [Theory]
    [InlineData("GamePoints", "ViewGamePoints", null)]
    [InlineData("Levels", "ViewLevels", "Levels")]
    [InlineData("Clubs", "ViewClubs", "ClubMainView")]
    [InlineData("Professional", "ViewProfessional", null)]
    [InlineData("Spectators", "ViewSpectators", null)]
    public void A_topic_opens_its_view_alone(string topic, string view, string? page)
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find(topic));
        // Lists all topic views, so the comparison fails both when the right one is hidden and
        // when another is left open.
        var views = new[] { "ViewGamePoints", "ViewLevels", "ViewClubs", "ViewProfessional", "ViewSpectators" };
        Assert.Equal(new[] { view }, views.Where(v => Guide.gameObject.Find(v)!.activeSelf));
        // Levels and clubs have an inner page as well. The first one must be open and its sibling,
        // the level list or the club texts, closed; the other topics pass null and skip this.
        if (page is not null)
        {
            var shown = Guide.gameObject.Find(view)!.Children.Where(c => c.activeSelf).Select(c => c.name);
            Assert.Contains(page, shown);
            Assert.DoesNotContain(page == "Levels" ? "LevelList" : "Clubs", shown);
        }
        Assert.False(WhatsNew.ViewSelections.activeSelf);
        Assert.False(Guide.gameObject.Find("MainDesc")!.activeSelf);
        // Zero marks a view opened straight from the topics, so back returns there in one step.
        Assert.Equal(0, Guide.fromView);
        var back = Guide.gameObject.Find("BackBtn")!;
        Assert.True(back.activeSelf);
        Click(back);
        Assert.True(WhatsNew.ViewSelections.activeSelf);
        Assert.True(Guide.gameObject.Find("MainDesc")!.activeSelf);
        Assert.Equal(new string[0], views.Where(v => Guide.gameObject.Find(v)!.activeSelf));
    }

    [Fact]
    public void The_pager_walks_three_pages_and_hides_the_arrow_at_each_end()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find("Clubs"));
        Click(WhatsNew.ViewClubs!.Find("ClubMainView/Selections/1"));
        Assert.Equal(3, WhatsNew.PageCount(Clubs));
        Assert.Equal((1, false, true, "1 / 3"), Pager(Clubs));
        Click(Clubs.Find("Paging/next"));
        Assert.Equal((2, true, true, "2 / 3"), Pager(Clubs));
        Click(Clubs.Find("Paging/next"));
        Assert.Equal((3, true, false, "3 / 3"), Pager(Clubs));
        // Two steps back from page 3 reach page 1, which also shows that the arrow hidden at the
        // start comes back and works.
        Click(Clubs.Find("Paging/prev"));
        Click(Clubs.Find("Paging/prev"));
        Assert.Equal((1, false, true, "1 / 3"), Pager(Clubs));
        Assert.Single(Clubs.Find("Texts")!.Children, p => p.activeSelf);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    public void A_club_topic_opens_its_page_with_the_pager_set(int topic, bool prev, bool next)
    {
        // The topic number is also the page number. Opened from the club menu, the text returns to
        // that menu on back and not to the topic list.
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find("Clubs"));
        Click(WhatsNew.ViewClubs!.Find("ClubMainView/Selections/" + topic));
        Assert.Equal((topic, prev, next, topic + " / 3"), Pager(Clubs));
        Assert.Equal((int)WhatsNew.whichView.v_ClubMainView, Guide.fromView);
        Click(Guide.gameObject.Find("BackBtn"));
        Assert.True(WhatsNew.ViewClubs.Find("ClubMainView")!.activeSelf);
        Assert.False(Clubs.activeSelf);
    }

    [Fact]
    public void A_club_text_of_one_page_shows_neither_arrow()
    {
        using var m = new MainApp();
        // The page count comes from the children of Texts, so removing two pages leaves one. They
        // are destroyed immediately because the count is read without a frame in between.
        foreach (var page in new[] { "3", "2" }) GameObject.DestroyImmediate(Clubs.Find("Texts/" + page)!);
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find("Clubs"));
        Click(WhatsNew.ViewClubs!.Find("ClubMainView/Selections/1"));
        Assert.Equal((1, false, false, "1 / 1"), Pager(Clubs));
    }

    [Fact]
    public void The_qatari_rules_open_on_page_one_from_a_hidden_guide()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        var rule = WhatsNew.ViewProfessional!.Find("P_Rule")!;
        // Leaves the rules on page 3 before hiding the guide, so the later 1 / 7 proves that
        // opening them resets the page.
        WhatsNew.Page(rule, +1);
        WhatsNew.Page(rule, +1);
        m.UI.ShowWhatsNew(false);
        // Has to do more than switch views: the guide itself is hidden here, so the call must show
        // it too.
        WhatsNew.ShowProfessional();
        Assert.True(Guide.gameObject.activeSelf);
        Assert.True(WhatsNew.ViewProfessional.activeSelf);
        Assert.False(WhatsNew.ViewSelections!.activeSelf);
        Assert.True(Guide.gameObject.Find("BackBtn")!.activeSelf);
        Assert.Equal((1, false, true, "1 / 7"), Pager(rule));
        Assert.Equal(new System.Numerics.Vector2(0, -47), rule.Find("Texts/1/Description")!.transform.anchoredPosition);
    }

    [Fact]
    public void The_level_list_is_built_once_with_a_badge_on_every_fifth_level()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find("Levels"));
        Click(WhatsNew.ViewLevels!.Find("Levels/NextView"));
        Click(Guide.gameObject.Find("BackBtn"));
        // Opens the list a second time. If opening it built the rows again, there would be 280
        // instead of 140.
        Click(WhatsNew.ViewLevels.Find("Levels/NextView"));
        var rows = WhatsNew.ViewLevels.Find("LevelList/Levels_Info/Texts/ListScrollView/ListViewPort/lvl_viewContent")!.Children.ToList();
        Assert.Equal(140, rows.Count);
        // The number inside a level restarts after every five levels, so level 6 shows 1 again.
        Assert.Equal("1 2 3 4 5 1 2 3 4 5 1 2", string.Join(" ", rows.Take(12).Select(r => r.Find("subLvl/front/txt")!.GetComponent<Text>()!.text)));
        // Rows count from 0 and levels from 1, hence the i + 1.
        var badged = rows.Select((r, i) => (r, i + 1)).Where(x => x.r.Find("badge") is not null).Select(x => x.Item2).ToList();
        Assert.Equal(Enumerable.Range(1, BadgeMngr.maxLvl / 5).Select(k => k * 5), badged);
        // Row 9 is level 10. The badge index is the level divided by 5, less 1: 10 gives 1, and
        // 140 gives 27 in the last row.
        Assert.Same(BadgeMngr.GetPlayerBadge(1), rows[9].Find("badge/img")!.GetComponent<Image>()!.sprite);
        Assert.Equal("49", rows[6].Find("value")!.GetComponent<Text>()!.text);
        Assert.Equal("175", rows[20].Find("value")!.GetComponent<Text>()!.text);
        Assert.Equal("14840", rows[139].Find("value")!.GetComponent<Text>()!.text);
        Assert.Same(BadgeMngr.GetPlayerBadge(27), rows[139].Find("badge/img")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Back_from_the_level_list_goes_to_the_levels_page_then_to_the_topics()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        Click(WhatsNew.ViewSelections!.Find("Levels"));
        Click(WhatsNew.ViewLevels!.Find("Levels/NextView"));
        // The list lies one step deeper than the levels page, so back needs two clicks: first to
        // that page, then to the topics, where the button hides itself.
        Assert.Equal(2, Guide.fromView);
        var back = Guide.gameObject.Find("BackBtn");
        Click(back);
        Assert.True(WhatsNew.ViewLevels.Find("Levels")!.activeSelf);
        Assert.False(WhatsNew.ViewLevels.Find("LevelList")!.activeSelf);
        Click(back);
        Assert.True(WhatsNew.ViewSelections.activeSelf);
        Assert.False(back!.activeSelf);
        Assert.Equal(-1, Guide.fromView);
    }

    [Fact]
    public void The_next_chain_runs_from_game_points_to_the_spectators()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        // Each click uses the next button of the view the previous click opened, so the chain must
        // pass through the level list and the club menu as well.
        Click(WhatsNew.ViewSelections!.Find("GamePoints"));
        Click(WhatsNew.ViewGamePoints!.Find("NextView"));
        Click(WhatsNew.ViewLevels!.Find("Levels/NextView"));
        Click(WhatsNew.ViewLevels.Find("LevelList/NextView"));
        Click(WhatsNew.ViewClubs!.Find("ClubMainView/NextView"));
        Click(WhatsNew.ViewProfessional!.Find("P_Rule/NextView"));
        Assert.True(WhatsNew.ViewSpectators!.activeSelf);
        // fromView names the professional view, yet back goes to the topic list: following the
        // chain does not build a trail to walk back.
        Assert.Equal((int)WhatsNew.whichView.v_Professional, Guide.fromView);
        Click(Guide.gameObject.Find("BackBtn"));
        Assert.True(WhatsNew.ViewSelections.activeSelf);
    }

    [Fact]
    public void Hiding_the_guide_removes_its_button_listeners()
    {
        using var m = new MainApp();
        m.UI.ShowWhatsNew(true);
        var close = Guide.gameObject.Find("CloseBtn")!.GetComponent<Button>()!;
        // Guards the final zero: without listeners to begin with, the check after closing would
        // prove nothing.
        Assert.True(close.onClick.ListenerCount > 0);
        close.onClick.Invoke();
        Assert.False(Guide.gameObject.activeSelf);
        // The guide can be shown repeatedly, so listeners left behind could pile up and make one
        // click act twice.
        Assert.Equal(0, close.onClick.ListenerCount);
    }
}
