/*
 * Checks the layout arithmetic: how anchors, pivot, position and size give a rectangle, how insets
 * become offsets, and how the canvas scale turns canvas units into window pixels. The theories
 * feed rows of inputs and expected numbers through the properties, and the last test follows one
 * scaled image through drawing and hit testing. The scaling tests set the canvas properties first
 * and call Refresh before reading the scale factor or adding content.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class RectTransformTests
{
    // Parent: 200 x 100 with its pivot at the centre; results are the child's corners in the parent's space.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, -20f, -10f, 20f, 10f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, -90f, -45f, -50f, -25f)]           // lower-left anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 50f, 25f, 90f, 45f)]             // upper-right
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 30f, 30f, -100f, 20f, -70f, 50f)]             // top-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 90f, 45f)]        // stretched, 10 and 5 in from each edge
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, -100f, -40f, 100f, -10f)]         // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 5f, 5f, 20f, 10f, -15f, 5f, 5f, 15f)]         // pivot at the lower-right
    public void CornersFollowAnchorsPivotAndSize(float amx, float amy, float aMx, float aMy, float px, float py,
        float apx, float apy, float sdx, float sdy, float x0, float y0, float x1, float y1)
    {
        // Worked from the stretched row: the anchors span the full 200 x 100 parent and sizeDelta
        // (-20, -10) is added to that span, giving 180 x 90, or -90 to 90 and -45 to 45 around the
        // centre. In the last row the pivot is the lower-right corner, placed at (5, 5), so the 20
        // x 10 box runs from x -15 to 5 and y 5 to 15.
        using var f = new UiFixture();
        var parent = new GameObject("parent", f.Root);
        parent.transform.sizeDelta = new Vector2(200, 100);
        var child = new GameObject("child", parent);
        var t = child.transform;
        t.anchorMin = new Vector2(amx, amy);
        t.anchorMax = new Vector2(aMx, aMy);
        t.pivot = new Vector2(px, py);
        t.anchoredPosition = new Vector2(apx, apy);
        t.sizeDelta = new Vector2(sdx, sdy);

        var c = t.GetWorldCorners();
        var parentPos = parent.transform.position;
        // Corner 0 is the lower left and corner 2 the upper right. They are world positions, so
        // the parent's position, which is its pivot, is subtracted to reach the space of the
        // table.
        Assert.Equal(x0, c[0].X - parentPos.X, 3);
        Assert.Equal(y0, c[0].Y - parentPos.Y, 3);
        Assert.Equal(x1, c[2].X - parentPos.X, 3);
        Assert.Equal(y1, c[2].Y - parentPos.Y, 3);
        Assert.Equal(x1 - x0, t.rect.width, 3);
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 40f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void StretchInsetsMatchTheOffsets(float left, float bottom, float right, float top)
    {
        using var f = new UiFixture();
        var parent = new GameObject("parent", f.Root);
        parent.transform.sizeDelta = new Vector2(300, 200);
        var t = new GameObject("child", parent).transform;
        t.Stretch(left, bottom, right, top);
        Assert.Equal(new Vector2(left, bottom), t.offsetMin);
        // offsetMax is measured from the upper-right anchor, so an inset from that side is
        // negative: right 30 and top 40 give (-30, -40). The size is then 300 - 10 - 30 = 260 by
        // 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(-right, -top), t.offsetMax);
        Assert.Equal(300 - left - right, t.rect.width, 3);
        Assert.Equal(200 - bottom - top, t.rect.height, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f)]
    [InlineData(960, 540, 1920, 1080, 0f, 0.5f)]
    [InlineData(2560, 1080, 1920, 1080, 1f, 1f)]      // matched on the height
    [InlineData(2560, 1080, 1920, 1080, 0f, 1.3333f)] // matched on the width
    [InlineData(1920, 540, 1920, 1080, 0.5f, 0.7071f)] // logarithmic blend of 1 and 0.5
    public void ScaleFactorFollowsTheWindow(int w, int h, float rw, float rh, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.scaleMode = ScaleMode.ScaleWithScreenSize;
        f.Canvas.referenceResolution = new Vector2(rw, rh);
        f.Canvas.matchWidthOrHeight = match;
        f.Canvas.Refresh();
        // The last row has a width ratio of 1 and a height ratio of 0.5. Blended half and half as
        // logarithms, that is 2^((0 - 1) / 2) = 0.7071, not the plain mean of 0.75.
        Assert.Equal(expected, f.Canvas.scaleFactor, 3);
        // The root takes the window's size in canvas units, such as 960 / 0.5 = 1920. The
        // comparison is to whole units because the expected factor is itself rounded: 2560 /
        // 1.3333 is 1920.05.
        Assert.Equal(w / expected, f.Root.transform.size.X, 0);
        Assert.Equal(h / expected, f.Root.transform.size.Y, 0);
    }

    [Fact]
    public void ScaledCanvasMapsCanvasUnitsToWindowPixels()
    {
        // Half the reference size in both directions, so the factor is 0.5 whatever
        // matchWidthOrHeight holds.
        using var f = new UiFixture(960, 540);
        f.Canvas.scaleMode = ScaleMode.ScaleWithScreenSize;
        f.Canvas.referenceResolution = new Vector2(1920, 1080);
        f.Canvas.Refresh();
        // 200 x 100 canvas units at the canvas' top-left are 100 x 50 window pixels.
        var img = f.Add<Image>("img", 0, 0, 200, 100);
        var r = f.Draw();
        var quad = Assert.Single(r.Calls, c => c.Kind == "quad");
        Assert.Equal(new Rect(0, 0, 100, 50), quad.Bounds);
        // The points are window pixels on either side of the right edge at 100. Read as canvas
        // units, 101 would still be inside the 200-wide image.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(img.transform, new Vector2(99, 49)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(img.transform, new Vector2(101, 49)));
    }
}
