/*
 * Checks layout groups, scrolling, paging, dropdowns and sliders by the positions and sizes they
 * produce. Layout tests either force a rebuild or step the app, and then compare rectangles with
 * sums worked out by hand. Pointer tests press, move and release at window points and read the
 * content's anchored position, where moving further down or right in the content gives a larger Y
 * or a more negative X. Helpers build the scroll list and the pager and return the fixture
 * undisposed, so the calling test must dispose it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class LayoutAndScrollTests
{
    /// <summary>
    /// Corner 1 is the top-left one. World space has its origin at the canvas centre with y up, so
    /// half the window is added to x and y is subtracted from half the height: (-630, 340) becomes
    /// (10, 20). The constants hold only for a 1280 by 720 window at scale 1.
    /// </summary>
    private static Vector2 TopLeft(GameObject go)
    {
        var c = go.transform.GetWorldCorners();
        return new Vector2(c[1].X + 640, 360 - c[1].Y); // window pixels for a 1280x720 canvas
    }

    [Fact]
    public void AVerticalListStacksRowsAndItsFitterGrowsTheContent()
    {
        using var f = new UiFixture();
        var content = f.Box("content", 0, 0, 300, 10);
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 5;
        v.padding = new RectOffset(10, 10, 20, 0);
        // Without this, spare height could be shared out among the rows, and they would not keep
        // their own 40.
        v.childForceExpandHeight = false;
        v.childControlWidth = true;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var r = f.Box("row" + i, 0, 0, 50, 40, content);
            r.AddComponent<LayoutElement>().preferredWidth = 999; // width comes from the group: it expands
            rows.Add(r);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.transform);

        // The height is top padding 20, three rows of 40 and two gaps of 5, or 150, and it
        // replaces the starting height of 10.
        Assert.Equal(20 + 3 * 40 + 2 * 5, content.transform.rect.height, 3);
        Assert.Equal(new Vector2(10, 20), TopLeft(rows[0]));
        // The second row starts at 20 + 40 + 5 = 65.
        Assert.Equal(new Vector2(10, 65), TopLeft(rows[1]));
        // The width is 300 less 10 of padding on either side, so the preferred 999 is overruled.
        Assert.Equal(280f, rows[2].transform.rect.width, 3);

        // A hidden row gives up its gap as well as its height: the third row moves up to 65 and
        // the content shrinks to 105. No rebuild is asked for here, so the group has to notice the
        // change itself.
        rows[1].SetActive(false);
        f.App.Step(); // the group lays out again on its own
        Assert.Equal(new Vector2(10, 65), TopLeft(rows[2]));
        Assert.Equal(20 + 2 * 40 + 5, content.transform.rect.height, 3);
    }

    /// <summary>
    /// Cells repeat every 45 pixels across (40 + 5) and every 110 down (100 + 10). With three
    /// columns, index 4 is column 1 of row 1, at (45, 110). With two rows filled by column, index 2
    /// starts column 1, at (45, 0). A flexible grid fits three cells because 3 * 40 + 2 * 5 = 130,
    /// while a fourth would need 175.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 3, 0f, 110f)]    // the 4th cell starts row 2
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 4, 45f, 110f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 1, 0f, 110f)]       // filled column by column
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 2, 45f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 2, 90f, 0f)]             // three cells fit a row of 170
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 3, 0f, 110f)]
    public void GridCellsFollowTheConstraint(GridLayoutGroup.Constraint constraint, int count, int index, float x, float y)
    {
        using var f = new UiFixture();
        var holder = f.Box("grid", 0, 0, 170, 400);
        var g = holder.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(40, 100);
        g.spacing = new Vector2(5, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        // A fixed row count alone does not set the filling direction; the vertical start axis
        // makes the cells run down each column first.
        if (constraint == GridLayoutGroup.Constraint.FixedRowCount) g.startAxis = GridLayoutGroup.Axis.Vertical;
        // The cells start at 1 by 1, so the size checked at the end can only have come from the
        // grid.
        var cells = Enumerable.Range(0, 6).Select(i => f.Box("c" + i, 0, 0, 1, 1, holder)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(holder.transform);
        Assert.Equal(new Vector2(x, y), TopLeft(cells[index]));
        Assert.Equal(new Vector2(40, 100), cells[0].transform.rect.size);
    }

    /// <summary>
    /// Builds a vertical list of the given number of 50 pixel rows in a 200 pixel view. The
    /// furthest scroll is rows * 50 - 200: 300 for ten rows and 1800 for forty. Inertia is off so
    /// positions are exact right after a move; the flick tests switch it on.
    /// </summary>
    private static (UiFixture f, ScrollRect s, RectTransform content) List(int rows)
    {
        var f = new UiFixture();
        var view = f.Add<Image>("view", 0, 0, 300, 200);
        view.gameObject.AddComponent<RectMask2D>();
        var s = view.gameObject.AddComponent<ScrollRect>();
        s.horizontal = false;
        s.inertia = false;
        var content = f.Box("content", 0, 0, 300, rows * 50, view.gameObject).transform;
        s.content = content;
        return (f, s, content);
    }

    [Fact]
    public void NormalisedPositionsRunFromBottomToTop()
    {
        var (f, s, content) = List(10);
        using var _ = f;
        // The normalised position is 1 at the top and 0 at the bottom, or 1 - Y / 300 here.
        // Setting 0.5 therefore puts the content at 150.
        Assert.Equal(1f, s.verticalNormalizedPosition, 3);
        s.ScrollToBottom();
        Assert.Equal(300f, content.anchoredPosition.Y, 3); // 500 of content in a 200 view
        Assert.Equal(0f, s.verticalNormalizedPosition, 3);
        s.verticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.anchoredPosition.Y, 3);
        s.ScrollToTop();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingScrollsWithinTheContentAndReportsTheEnd()
    {
        var (f, s, content) = List(10);
        using var _ = f;
        var log = new List<string>();
        s.onBeginDrag.AddListener(_ => log.Add("begin"));
        // The position is read inside the listener, so "0.00" proves the content was already held
        // at the end when the event was raised.
        s.onEndDrag.AddListener(_ => log.Add("end:" + s.verticalNormalizedPosition.ToString("0.00")));
        // Only the first change is logged, because the number of change events during a drag is
        // not what this test fixes.
        s.onValueChanged.AddListener(_ => { if (!log.Contains("moved")) log.Add("moved"); });
        f.Press(100, 150);
        f.Move(100, 100);
        f.Move(100, 50);
        // The pointer went up 100 pixels in all and the content followed by the full 100, so the
        // distance spent on crossing the drag threshold is not lost.
        Assert.Equal(100f, content.anchoredPosition.Y, 3);
        f.Move(100, -900); // past the bottom: held at the end
        f.Release(100, -900);
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        Assert.Equal(new[] { "begin", "moved", "end:0.00" }, log);
    }

    [Fact]
    public void AFlickGlidesOnAndStopsAtTheEnd()
    {
        var (f, s, content) = List(40); // 2000 of content in a 200 view
        using var _ = f;
        s.inertia = true;
        f.Press(100, 190);
        // Eight moves of 20 pixels give the release a steady speed, and the drag covers 160 of the
        // 1800 available.
        for (int y = 170; y >= 30; y -= 20) f.Move(100, y);
        f.Release(100, 30);
        float atRelease = content.anchoredPosition.Y;
        f.App.Step();
        float next = content.anchoredPosition.Y;
        Assert.True(next > atRelease + 1, "the content keeps moving after the release");
        // Ten seconds is long enough for the glide to die out. The velocity must reach exactly
        // zero, not just come close, or the content would creep on and fail the exact comparison
        // at the end.
        f.App.StepSeconds(10f);
        Assert.Equal(Vector2.Zero, s.velocity);
        Assert.InRange(content.anchoredPosition.Y, next, 1800f);
        float settled = content.anchoredPosition.Y;
        f.App.StepSeconds(1f);
        Assert.Equal(settled, content.anchoredPosition.Y);
    }

    [Fact]
    public void AFlickPastTheEndIsHeldAtTheEnd()
    {
        var (f, s, content) = List(10);
        using var _ = f;
        s.inertia = true;
        f.Press(100, 190);
        // The pointer travels 440 pixels while only 300 can be scrolled, so the content is already
        // at the end on release. The remaining speed must neither carry it further nor make it
        // settle elsewhere.
        for (int y = 150; y >= -250; y -= 40) f.Move(100, y);
        f.Release(100, -250);
        f.App.StepSeconds(3f);
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, s.velocity);
    }

    [Fact]
    public void TheWheelScrollsBySensitivity()
    {
        var (f, s, content) = List(10);
        using var _ = f;
        s.scrollSensitivity = 30;
        // The wheel acts on what lies under the pointer, so the pointer has to be placed over the
        // list first.
        f.App.Input.MovePointer(new Vector2(100, 100));
        // Each wheel unit moves the content by the sensitivity: 2 * 30 = 60. Five units back would
        // be 150, more than the 60 scrolled, so the second result is held at 0.
        f.App.Input.Scroll(-2); // wheel down: further down the list
        f.App.Step();
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        f.App.Input.Scroll(5);
        f.App.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Builds a pager of four pages, each as wide as the 400 pixel view. The page images start at
    /// 10 by 10 and rely on the pager for their placing. The listener is attached before the first
    /// step, so the log would also show a page change wrongly reported during set-up.
    /// </summary>
    private static (UiFixture f, PageScroll p, List<int> pages) Pages()
    {
        var f = new UiFixture();
        var view = f.Add<Image>("pages", 0, 0, 400, 300);
        var p = view.gameObject.AddComponent<PageScroll>();
        var content = f.Box("content", 0, 0, 400, 300, view.gameObject);
        for (int i = 0; i < 4; i++) f.Add<Image>("page" + i, 0, 0, 10, 10, content);
        p.content = content.transform;
        var log = new List<int>();
        p.OnPageChanged.AddListener(log.Add);
        f.App.Step();
        return (f, p, log);
    }

    /// <summary>
    /// The distance is divided by the page width of 400 and rounded: 250 is 0.625 and gives page 1,
    /// 650 is 1.625 and gives page 2. Results are kept within pages 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0)]   // less than half a page: back to the first
    [InlineData(-250f, 1)]   // more than half: the next page
    [InlineData(-650f, 2)]   // over one and a half pages
    [InlineData(-5000f, 3)]  // held at the last page
    [InlineData(300f, 0)]    // nothing before the first
    public void LettingGoSnapsToTheNearestPage(float dx, int page)
    {
        var (f, p, log) = Pages();
        using var _ = f;
        f.Press(200, 150);
        // The move is split in two, so the drag starts in one frame and goes on in another.
        f.Move(200 + dx / 2, 150);
        f.Move(200 + dx, 150);
        f.Release(200 + dx, 150);
        f.App.StepSeconds(1f);
        Assert.Equal(page, p.CurrentPage);
        Assert.Equal(-400f * page, p.content!.anchoredPosition.X, 2);
        // Snapping back to page 0 reports nothing, because the current page has not changed.
        Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, log);
    }

    [Fact]
    public void GoToPageGlides()
    {
        var (f, p, log) = Pages();
        using var _ = f;
        p.GoToPage(2);
        // The change is reported when the page is requested, before the content has moved.
        Assert.Equal(new[] { 2 }, log);
        f.App.Step();
        float x = p.content!.anchoredPosition.X;
        Assert.InRange(x, -799f, -1f); // on its way
        f.App.StepSeconds(0.5f);
        Assert.Equal(-800f, p.content.anchoredPosition.X, 2);
        Assert.False(p.IsGliding);
        // A page number beyond the last is brought back to the last, 3, instead of being refused.
        p.GoToPage(9);
        Assert.Equal(3, p.CurrentPage);
    }

    [Fact]
    public void ADropdownOpensAboveEverythingAndPicksAnOption()
    {
        using var f = new UiFixture();
        var dd = f.Add<Dropdown>("dd", 0, 0, 200, 40);
        dd.gameObject.AddComponent<Image>();
        var caption = f.Add<Text>("Label", 0, 0, 200, 40, dd.gameObject);
        dd.captionText = caption;
        dd.AddOptions(new[] { "Easy", "Normal", "Hard" });
        Assert.Equal("Easy", caption.text);
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        // This image covers the area where the list opens and comes later in the hierarchy, so it
        // would take the clicks if the list kept the dropdown's normal place in the order.
        f.Add<Image>("cover", 0, 40, 400, 400); // a later sibling the list must draw over

        f.Click(100, 20);
        Assert.True(dd.IsExpanded);
        // The list starts at the lower edge of the control, y 40, and its rows are 40 high. The
        // third row is therefore at 120 to 160, with its middle at 140.
        f.Click(100, 40 + 40 * 2 + 20); // third row
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Hard", caption.text);

        f.Click(100, 20);
        f.Click(900, 600); // outside closes without a change
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
    }

    [Fact]
    public void ADropdownNearTheBottomOpensUpwards()
    {
        using var f = new UiFixture();
        // The control ends at y 690, and three rows of 40 would reach 810, beyond the window's
        // 720. Opened upwards, they cover 530 to 650.
        var dd = f.Add<Dropdown>("dd", 0, 650, 200, 40);
        dd.gameObject.AddComponent<Image>();
        dd.AddOptions(new[] { "a", "b", "c" });
        // Starting from the middle option makes the later choice of option 0 a real change that
        // has to be reported.
        dd.SetValueWithoutNotify(1);
        f.Click(100, 670);
        Assert.True(dd.IsExpanded);
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        // The options keep their order from top to bottom even when the list opens upwards, so the
        // first one is furthest from the control.
        f.Click(100, 650 - 40 * 3 + 20); // the top row, above the control
        Assert.Equal(new[] { 0 }, picked);
        f.Click(100, 670);
        f.Click(100, 650 - 20);          // the bottom row, just above the control
        Assert.Equal(new[] { 0, 2 }, picked);
    }

    [Fact]
    public void ASliderFollowsThePointer()
    {
        using var f = new UiFixture();
        var s = f.Add<Slider>("s", 100, 0, 200, 20);
        s.gameObject.AddComponent<Image>();
        var fill = f.Box("fill", 0, 0, 0, 0, s.gameObject);
        s.fillRect = fill.transform;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        f.Press(150, 10);
        // The press alone sets the value: (150 - 100) / 200 = 0.25.
        Assert.Equal(0.25f, s.value, 3);
        // The track ends at x 300, so a pointer at 400 gives the full value 1. Releasing at the
        // same point adds no further event.
        f.Move(400, 10);
        f.Release(400, 10);
        Assert.Equal(1f, s.value, 3);
        Assert.Equal(new[] { 0.25f, 1f }, values);
        Assert.Equal(200f, fill.transform.rect.width, 3);
        // The value changes without reaching the listener, so the count stays at two.
        s.SetValueWithoutNotify(0.5f);
        Assert.Equal(2, values.Count);

        // The slider's own drags start at once; a press elsewhere keeps the threshold.
        var list = f.Add<ScrollRect>("list", 0, 100, 300, 300);
        list.gameObject.AddComponent<Image>();
        list.content = f.Box("content", 0, 0, 300, 900, list.gameObject).transform;
        var row = f.Add<Button>("row", 0, 0, 300, 50, list.content.gameObject);
        row.gameObject.AddComponent<Image>();
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        f.Press(50, 120);
        // Five pixels is less than the default drag threshold, so the press remains a click
        // although the row sits in a scrollable list.
        f.Move(50, 125);
        f.Release(50, 125);
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Guards against layouts that keep triggering each other: the outer group depends on the height of
/// its rows, while each row is itself a group with a fitter.
/// </summary>
public class LayoutSettlingTests
{
    [Fact]
    public void NestedLayoutsSettleInsteadOfRebuildingEveryFrame()
    {
        using var f = new UiFixture();
        var outer = f.Box("outer", 0, 0, 400, 10);
        var ov = outer.AddComponent<VerticalLayoutGroup>();
        ov.childControlHeight = true; ov.childForceExpandHeight = false;
        outer.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var row = f.Box("row" + i, 0, 0, 400, 10, outer);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.childControlHeight = true; h.childForceExpandHeight = false;
            row.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            var cell = f.Box("cell", 0, 0, 50, 10, row);
            // The cells ask for 30, 40 and 50, which have to pass through their rows to give the
            // outer height of 120.
            cell.AddComponent<LayoutElement>().preferredHeight = 30 + i * 10;
        }
        f.App.StepSeconds(0.1f);
        Assert.Equal(30 + 40 + 50, outer.transform.rect.height, 3);
        // Version is used as the sign of a change. The same sum after another tenth of a second
        // means neither the outer box nor the last row was changed again.
        int before = outer.transform.Version + outer.transform.GetChild(2).Version;
        f.App.StepSeconds(0.1f);
        Assert.Equal(before, outer.transform.Version + outer.transform.GetChild(2).Version);
    }
}

public class CanvasUpdateTests
{
    [Fact]
    public void ForceUpdateCanvasesFollowsANewWindowSizeAtOnce()
    {
        using var f = new UiFixture();
        var panel = new GameObject("panel", f.Root);
        panel.transform.Stretch();
        var h = panel.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = true;
        var a = new GameObject("a", panel);
        var b = new GameObject("b", panel);
        // One ordinary step settles the first layout, in which each child gets half of 1280.
        f.App.Step();
        Assert.Equal(640f, a.transform.rect.width, 3);

        f.App.Screen.Width = 1000;
        // No step follows the new width, so this call must first resize the canvas and then lay
        // out the group inside it, or the children would still be 640 wide.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1000f, panel.transform.rect.width, 3);
        Assert.Equal(500f, b.transform.rect.width, 3);
        Assert.Equal(250f, b.transform.position.X, 3); // b's centre at 750 of 1000, the canvas centre being 0
    }
}

/// <summary>
/// The height of wrapped text depends on its width, so one rebuild has to settle the widths before
/// it asks for any heights.
/// </summary>
public class WrappedListTests
{
    [Fact]
    public void OneRebuildGivesWrappedRowsTheHeightOfTheirWidth()
    {
        using var f = new UiFixture();
        var content = f.Box("content", 0, 0, 300, 10);
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.childControlWidth = true; v.childControlHeight = true; v.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<Engine.UI.Text>();
        foreach (var s in new[] { "short", "a much longer chat message that has to wrap over several lines of the list", "end" })
        {
            var t = new GameObject("row", content).AddComponent<Engine.UI.Text>();
            t.text = s;
            t.fontSize = 20;
            // At 40 pixels the long message would wrap into far more lines than at 300. A height
            // worked out before the row was widened would show up as too tall.
            t.transform.sizeDelta = new System.Numerics.Vector2(40, 10); // a narrow start
            rows.Add(t);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.transform);
        Assert.All(rows, r => Assert.Equal(300f, r.transform.rect.width, 3));
        Assert.Equal(rows[1].GetLayout().Height, rows[1].transform.rect.height, 3);
        // Makes sure the long row really wraps at 300 pixels; on a single line the height checks
        // would prove little.
        Assert.True(rows[1].GetLayout().Lines.Count >= 2);
        // The group has no spacing or padding set, so the content is exactly as high as its rows
        // together.
        Assert.Equal(rows.Sum(r => r.GetLayout().Height), content.transform.rect.height, 3);
    }
}
