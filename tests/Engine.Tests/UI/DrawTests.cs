/*
 * Checks what the UI draws: a test builds a small scene in a UiFixture, calls Draw, and compares
 * the recorded calls with values worked out by hand. Quads are read from Calls and text runs from
 * Texts, both in window pixels with y running down from the top left. Positions given to the
 * fixture use that same direction, relative to the parent when there is one. Draw reads the
 * current state of the scene, so a test may change a component and draw again. The tween test
 * draws nothing and reads component values after stepping the app instead.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class DrawTests
{
    /// <summary>
    /// Gives an image a plain colour and no sprite. The colour doubles as its label: tests with
    /// several images recognise each draw call by its Color, so use a different one for each image
    /// in a scene.
    /// </summary>
    private static Image Colored(UiFixture f, string name, float x, float y, float w, float h, Color c, GameObject? parent = null)
    {
        var img = f.Add<Image>(name, x, y, w, h, parent);
        img.color = c;
        return img;
    }

    [Fact]
    public void AnImageLandsOnItsWindowPixels()
    {
        using var f = new UiFixture();
        // Left 100 plus width 200 puts the right edge at 300, and top 50 plus height 80 puts the
        // bottom at 130.
        Colored(f, "a", 100, 50, 200, 80, Color.red);
        var q = Assert.Single(f.Draw().Calls);
        Assert.Equal("quad", q.Kind);
        // Top-left, top-right, bottom-right, bottom-left in window pixels.
        Assert.Equal(new[] { new Vector2(100, 50), new Vector2(300, 50), new Vector2(300, 130), new Vector2(100, 130) }, q.Corners);
    }

    [Fact]
    public void MaskedChildrenAreClippedAndInactiveOnesNotDrawn()
    {
        using var f = new UiFixture();
        var view = Colored(f, "view", 0, 0, 100, 100, Color.white);
        view.gameObject.AddComponent<RectMask2D>();
        // This child runs from y 50 to 250, well past the 100 high view, so it needs cutting. The
        // clip expected below is the whole rectangle of the view, not its overlap with the child.
        Colored(f, "inside", 0, 50, 100, 200, Color.red, view.gameObject);
        Colored(f, "hidden", 0, 0, 10, 10, Color.green, view.gameObject).gameObject.SetActive(false);
        Colored(f, "after", 500, 500, 10, 10, Color.blue);

        var calls = f.Draw().Calls;
        // Calls come in hierarchy order: the parent, its children, then the later sibling. The
        // indexes used below depend on that, and the missing green shows that the inactive child
        // made no call.
        Assert.Equal(new[] { Color.white, Color.red, Color.blue }, calls.Select(c => c.Color));
        // The mask clips what lies beneath it in the hierarchy, so neither its own image nor the
        // sibling "after" carries a clip.
        Assert.Null(calls[0].Clip);
        Assert.Equal(new Rect(0, 0, 100, 100), calls[1].Clip);
        Assert.Null(calls[2].Clip);
    }

    [Fact]
    public void ACanvasSortedOnItsOwnEscapesTheMasksAroundIt()
    {
        using var f = new UiFixture();
        var view = Colored(f, "view", 0, 0, 100, 100, Color.white);
        view.gameObject.AddComponent<RectMask2D>();
        // The list covers y 50 to 350, while the masked view ends at 100. The raycast at y 300
        // therefore hits it only if pointer hits ignore the mask as drawing does.
        var list = Colored(f, "list", 0, 50, 100, 300, Color.red, view.gameObject);
        var c = list.gameObject.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 1;
        var calls = f.Draw().Calls;
        // Single also fails if the list is drawn twice, once under each canvas.
        Assert.Null(calls.Single(x => x.Color == Color.red).Clip);
        Assert.Equal("list", f.Events.RaycastAt(new Vector2(50, 300))[0].gameObject.name);
    }

    [Fact]
    public void AMaskCanHideItsOwnGraphic()
    {
        using var f = new UiFixture();
        var view = Colored(f, "view", 0, 0, 100, 100, Color.white);
        // Hiding the mask's graphic must drop only the white quad. The row beneath it is still
        // drawn, so the mask's object cannot simply be skipped together with its children.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Colored(f, "row", 0, 0, 100, 20, Color.red, view.gameObject);
        Assert.Equal(new[] { Color.red }, f.Draw().Calls.Select(c => c.Color));
    }

    [Fact]
    public void CanvasesDrawInLayerAndOrderWhateverTheirPlaceInTheScene()
    {
        using var f = new UiFixture();
        // This canvas is made first and stands outside the fixture's root, yet its blue image has
        // to come last: the sorting layer outweighs both creation order and the popup's
        // sortingOrder of 10.
        var topRoot = new GameObject("Top");
        var top = topRoot.AddComponent<Canvas>();
        top.sortingLayerName = "AboveAll";
        Colored(f, "toast", 0, 0, 10, 10, Color.blue, topRoot);

        var popup = Colored(f, "popup", 0, 0, 10, 10, Color.red);
        var pc = popup.gameObject.AddComponent<Canvas>();
        pc.overrideSorting = true;
        pc.sortingOrder = 10;
        // The screen image is added after the popup, so plain hierarchy order would give red
        // before green. Only the popup's own sorting order turns that round.
        Colored(f, "screen", 0, 0, 10, 10, Color.green);

        Assert.Equal(new[] { Color.green, Color.red, Color.blue }, f.Draw().Calls.Select(c => c.Color));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDown()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 100, 100);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = f.Box("inner", 0, 0, 100, 100, panel);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The image's alpha is multiplied by that of both groups above it: 0.8 * 0.5 * 0.5 = 0.2.
        Colored(f, "img", 0, 0, 10, 10, new Color(1, 1, 1, 0.8f), inner);
        Assert.Equal(0.2f, Assert.Single(f.Draw().Calls).Color.a, 4);
        // At zero alpha no call is made at all, rather than a fully transparent quad. This second
        // Draw also shows that a changed group alpha reaches images two levels down.
        panel.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.Empty(f.Draw().Calls);
    }

    /// <summary>
    /// The turns of parent and card add up, and the width is 100 times the absolute cosine of the
    /// sum. For 120 degrees the cosine is -0.5, so the width is 50 and the negative sign means the
    /// back is showing. For 180 + 180 the sum is a full turn, which gives width 100 and the front
    /// again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, true)]
    [InlineData(0f, 60f, 50f, true)]
    [InlineData(0f, 120f, 50f, false)]
    [InlineData(0f, 180f, 100f, false)]
    [InlineData(0f, -60f, 50f, true)]
    [InlineData(0f, 300f, 50f, true)]
    [InlineData(180f, 0f, 100f, false)]
    [InlineData(180f, 180f, 100f, true)]
    public void AVerticalAxisTurnSqueezesTheWidthAndShowsTheBack(float parentY, float cardY, float width, bool front)
    {
        using var f = new UiFixture();
        var holder = f.Box("holder", 0, 0, 400, 400);
        holder.transform.localEulerAngles = new Vector3(0, parentY, 0);
        var card = Colored(f, "card", 100, 100, 100, 140, Color.white, holder);
        card.transform.localEulerAngles = new Vector3(0, cardY, 0);
        var call = Assert.Single(f.Draw().Calls);
        Assert.Equal(width, call.Bounds.width, 2);
        // The height stays at 140 for every angle, so the turn is drawn without perspective.
        Assert.Equal(140f, call.Bounds.height, 2);
        Assert.Equal(front, card.transform.FacesFront);
    }

    [Fact]
    public void SlicedImagesKeepTheirCorners()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex);
        // Borders of 10 on a 30 by 30 texture give a three by three grid of 10 pixel cells.
        // Stretched to 300 by 100, the columns become 10, 280 and 10 wide and the rows 10, 80 and
        // 10 high. Call 0 is the top-left cell and call 4 the middle one of the nine.
        sprite.border = new Vector4(10, 10, 10, 10);
        var img = f.Add<Image>("panel", 0, 0, 300, 100);
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        var calls = f.Draw().Calls;
        Assert.Equal(9, calls.Count);
        Assert.Equal(new Rect(0, 0, 10, 10), calls[0].Bounds);       // top-left corner, unscaled
        Assert.Equal(new Rect(0, 0, 10, 10), calls[0].Source);
        Assert.Equal(new Rect(10, 10, 280, 80), calls[4].Bounds);    // the centre stretches
    }

    [Fact]
    public void AHorizontalFillDrawsPartOfTheSprite()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(40, 10);
        var img = f.Add<Image>("bar", 0, 0, 200, 10);
        img.sprite = Sprite.Create(tex);
        // No fill method is set, so the test also relies on a horizontal fill from the left being
        // the default. The quad and its source shrink together, which keeps the sprite from being
        // squashed: a quarter of 200 is 50 on screen, and a quarter of 40 is 10 in the texture.
        img.type = ImageType.Filled;
        img.fillAmount = 0.25f;
        var c = Assert.Single(f.Draw().Calls);
        Assert.Equal(50f, c.Bounds.width, 3);
        Assert.Equal(new Rect(0, 0, 10, 10), c.Source);
    }

    [Fact]
    public void LabelsDrawAtTheCanvasScale()
    {
        using var f = new UiFixture(960, 540);
        // Font size 40 at scale 0.5 gives 20 pixel text. Glyphs are measured at that final size,
        // so the second run starts where "Red" ends when measured at 20, not at half its width
        // measured at 40.
        f.Canvas.scaleFactor = 0.5f;
        var t = f.Add<Text>("t", 0, 0, 400, 100);
        // The colour tag splits the label into two runs, each recorded as its own text call, and
        // the tags themselves are not drawn.
        t.text = "<color=#FF0000>Red</color> plain";
        t.fontSize = 40;
        var texts = f.Draw().Texts.ToArray();
        Assert.Equal(2, texts.Length);
        Assert.All(texts, c => Assert.Equal(20f, c.PixelSize, 3));
        Assert.Equal(Color.red, texts[0].Color);
        var m = Fonts.Metrics(Fonts.Default);
        Assert.Equal(Fonts.MeasureDrawn(Fonts.Default, "Red", 20), texts[1].Corners[0].X, 2);
    }

    /// <summary>
    /// The canvas has y up and the window has y down, so a Z turn changes sign on its way to
    /// Rotation. The squeeze is the cosine of the Y turn, 0.5 at 60 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(30f, 0f, -30f, 1f)]     // a turn counter-clockwise on the canvas is counter-clockwise on the screen
    [InlineData(-90f, 0f, 90f, 1f)]
    [InlineData(0f, 60f, 0f, 0.5f)]     // a vertical-axis turn halves the width, not the height
    [InlineData(30f, 60f, -30f, 0.5f)]
    public void ALabelIsDrawnWithItsParentsTurnAndSqueeze(float turnZ, float turnY, float rotation, float squeeze)
    {
        using var f = new UiFixture();
        // The expected start of the text stays at (400, 200) for every turn, so the box has to
        // turn about its top-left corner.
        var badge = f.Box("badge", 400, 200, 300, 100);
        badge.transform.localEulerAngles = new Vector3(0, turnY, turnZ);
        var t = f.Add<Text>("t", 0, 0, 300, 60, badge);
        t.text = "<color=#FF0000>Red</color> plain";
        t.fontSize = 30;

        var texts = f.Draw().Texts.ToArray();

        Assert.Equal(2, texts.Length);
        Assert.All(texts, c =>
        {
            Assert.Equal(rotation, c.Rotation, 2);
            Assert.Equal(squeeze, c.ScaleX, 3);
            Assert.Equal(30f, c.PixelSize, 3);
        });
        // The first run starts at the badge's turned corner, the second further along the turned, squeezed line.
        Assert.Equal(400f, texts[0].Corners[0].X, 0);
        Assert.Equal(200f, texts[0].Corners[0].Y, 0);
        // The width of "Red" is squeezed first and then laid along the turned line. With rotation
        // -30 the step is (0.87, -0.5) times that length, which is upwards on the screen because y
        // runs down. Positions are compared to the whole pixel only.
        float along = Fonts.MeasureDrawn(Fonts.Default, "Red", 30) * squeeze;
        float rad = rotation * MathF.PI / 180f;
        var expected = texts[0].Corners[0] + along * new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        Assert.Equal(expected.X, texts[1].Corners[0].X, 0);
        Assert.Equal(expected.Y, texts[1].Corners[0].Y, 0);
    }
}

/// <summary>
/// A radial fill is checked through the alpha of the texture in the draw call, because the quad
/// itself keeps its full size.
/// </summary>
public class RadialFillTests
{
    /// <summary>
    /// The sample points lie close to the corners of the 32 by 32 texture, with row 0 at the top,
    /// so each stands for one quarter of the sweep. Clockwise by 0.75 covers top right, bottom
    /// right and bottom left, which is why (2, 30) is filled and (2, 2) is not.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 30, 2, true)]    // clockwise from the top: the top-right quarter
    [InlineData(0.25f, true, 2, 2, false)]
    [InlineData(0.25f, false, 2, 2, true)]    // anticlockwise: the top-left quarter
    [InlineData(0.75f, true, 2, 30, true)]    // three quarters leave the top-left empty
    [InlineData(0.75f, true, 2, 2, false)]
    public void ASpriteFillsTheSweptAngleOnly(float amount, bool clockwise, int x, int y, bool filled)
    {
        using var f = new UiFixture();
        var tex = new Texture2D(32, 32);
        // The sprite is opaque all over, so a clear pixel in the result can come only from the
        // fill.
        for (int i = 0; i < 32; i++) for (int j = 0; j < 32; j++) tex.SetPixel(i, j, Color.white);
        var img = f.Add<Image>("ring", 0, 0, 64, 64);
        img.sprite = Sprite.Create(tex);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = amount;
        img.fillClockwise = clockwise;
        var call = Assert.Single(f.Draw().Calls);
        // Unlike a horizontal fill, a quarter turn does not shrink the quad: it still covers 64 by
        // 64.
        Assert.Equal(new Rect(0, 0, 64, 64), call.Bounds);
        Assert.Equal(filled ? 1f : 0f, call.Texture!.GetPixel(x, y).a);
    }
}

public class TweenedWidgetTests
{
    [Fact]
    public void TweensFadeImagesAndGroupsAndTintLabels()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", 0, 0, 10, 10);
        var group = f.Box("panel", 0, 0, 10, 10).AddComponent<CanvasGroup>();
        var label = f.Add<Engine.UI.Text>("label", 0, 0, 10, 10);
        // Alpha is asked for once through a game object, which has to lead to the image's colour,
        // and once directly on a canvas group.
        Engine.Tweens.Tween.Alpha(img.gameObject, 0f, 0.5f);
        Engine.Tweens.Tween.Alpha(group, 0.2f, 0.5f);
        Engine.Tweens.Tween.Color(label.gameObject, Color.red, 0.5f);
        // One second is twice the length of the tweens, so they have finished and must rest
        // exactly at their end values without overshooting.
        f.App.StepSeconds(1f);
        Assert.Equal(0f, img.color.a, 3);
        Assert.Equal(0.2f, group.alpha, 3);
        Assert.Equal(Color.red, label.color);
    }
}
