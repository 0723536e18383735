/*
 * Draws text in a hidden one-frame window and checks how font atlases are reused and where the ink
 * lands. Each test draws into off-screen textures from the `AfterFrame` callback, keeps the
 * pictures or counters in locals, and asserts after the host has returned. The geometry tests turn
 * a picture into a list of inked points with `Ink` and compare its extent with sizes worked out
 * from the font's own metrics.
 */
using System.Numerics;
using Engine.UI;
using Xunit.Abstractions;

namespace Engine.Tests.Hosts;

using Text = Engine.UI.Text;

[Collection("raylib")]
public class RaylibTextTests
{
    private readonly ITestOutputHelper _out;

    public RaylibTextTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Throws when the font is missing, so a test fails with a clear reason instead of passing null
    /// to the renderer.
    /// </summary>
    private static FontAsset Font() => Fonts.ShippedRegular ?? throw new FileNotFoundException("The shipped font was not found.");

    /// <summary>Pixels of a capture brighter than the dark background.</summary>
    private static List<Vector2> Ink(Texture2D shot)
    {
        var ink = new List<Vector2>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (shot.GetPixel(x, y).A8 > 64) ink.Add(new Vector2(x, y));
        return ink;
    }

    // Enough rungs to pass the cap; building much larger atlases only slows the test.
    private const int Top = 420;

    [DisplayFact]
    public void ManySizesDrawFromABoundedSetOfAtlasesAndEachIsBuiltOnce()
    {
        using var app = new App();
        var font = Font();
        int sweepBuilds = 0, held = 0, again = 0, tweenBuilds = 0;
        var tweenSizes = new HashSet<int>();
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 1,
            AfterFrame = (_, r, _) =>
            {
                // A logo growing from 30% to full size over 120 frames, eased.
                int start = r.FontAtlasBuilds;
                for (int f = 0; f < 120; f++)
                {
                    // Eases out from 42 to 140 pixels: halfway, at t = 0.5, the size is already
                    // 140 * (0.3 + 0.7 * 0.75) = 115.5.
                    float t = f / 119f, size = 140f * (0.3f + 0.7f * (1 - (1 - t) * (1 - t)));
                    tweenSizes.Add((int)MathF.Round(size));
                    // The picture is thrown away; drawing only makes the renderer fetch or build
                    // an atlas for this size.
                    r.RenderToTexture(x => x.DrawText(font, "VARNOCE", new Vector2(0, 0), size, Color.white), 32, 32);
                }
                tweenBuilds = r.FontAtlasBuilds - start;
                start = r.FontAtlasBuilds;
                // Atlases left from the logo need no new build in the sweep, so they are added to
                // its builds to reach one per rung.
                int before = r.CachedFontCount;
                // Goes from small to large, so the upper sizes are the last ones used. The later
                // pass from 210 to 420 counts on those still being held.
                r.RenderToTexture(x => { for (int px = 1; px <= Top; px++) x.DrawText(font, "Ag", new Vector2(0, 0), px, Color.white); }, 64, 64);
                sweepBuilds = r.FontAtlasBuilds - start + before;
                held = r.CachedFontCount;
                // The sizes still held draw without building again.
                start = r.FontAtlasBuilds;
                r.RenderToTexture(x => { for (int px = Top / 2; px <= Top; px++) x.DrawText(font, "Ag", new Vector2(0, 0), px, Color.white); }, 64, 64);
                again = r.FontAtlasBuilds - start;
            },
        }));

        // `AtlasSize` maps a wanted size to the rung it is drawn from, so several sizes may share
        // one atlas and count once here.
        int rungs = Enumerable.Range(1, Top).Select(Fonts.AtlasSize).Distinct().Count();
        // The large atlases the logo built hold only its letters: each is built once more to add the "g".
        int grown = tweenSizes.Select(Fonts.AtlasSize).Distinct().Count(s => s > RaylibRenderer.LatinAtlasUpTo);
        Assert.Equal(rungs + grown, sweepBuilds);
        Assert.InRange(held, 1, RaylibRenderer.MaxFontAtlases);
        Assert.Equal(0, again);
        Assert.InRange(tweenBuilds, 1, tweenSizes.Select(Fonts.AtlasSize).Distinct().Count());
        _out.WriteLine($"120-frame scale tween 42..140 px: {tweenBuilds} atlases built (one per whole size: {tweenSizes.Count})");
        _out.WriteLine($"sizes 1..{Top}: {sweepBuilds} atlases built (one per whole size: {Top}), {held} held");
    }

    [DisplayFact]
    public void ASizeBetweenRungsIsDrawnAtItsOwnSize()
    {
        using var app = new App();
        var font = Font();
        const float Px = 48f;
        // Guards the test itself: if 48 were a rung, the atlas would be drawn unscaled and nothing
        // would be shown about scaling.
        Assert.NotEqual(48, Fonts.AtlasSize(48));
        Texture2D? shot = null;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Hidden = true, MaxFrames = 1,
            AfterFrame = (_, r, _) => shot = r.RenderToTexture(x => x.DrawText(font, "HHHH", new Vector2(10, 10), Px, Color.white), 300, 80),
        }));

        var ink = Ink(shot!);
        var m = Fonts.Metrics(font);
        var box = m.GlyphBox(m.GlyphIndex('H'));
        float sc = m.Scale(Px);
        // Both ends are inked pixels, hence the one added: rows 10 to 12 are three rows.
        float height = ink.Max(p => p.Y) - ink.Min(p => p.Y) + 1, width = ink.Max(p => p.X) - ink.Min(p => p.X) + 1;
        // Drawn from the larger atlas unscaled, the letters would stand two pixels taller and run wider.
        Assert.Equal((box.YMax - box.YMin) * sc, height, 1.0);
        // From the left edge of the first H to the right edge of the last: three letters' advance
        // plus the inked width of one, because the space beside the outer letters holds no ink.
        Assert.Equal(Fonts.MeasureDrawn(font, "HHH", Px) + (box.XMax - box.XMin) * sc, width, 1.5);
    }

    [DisplayFact]
    public void ALabelUnderATurnedParentLaysItsInkAlongTheTurnedLineAndASqueezeNarrowsIt()
    {
        using var app = new App();
        Texture2D? turned = null, squeezed = null, flat = null;
        Text? label = null;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            Width = 800, Height = 600, Hidden = true, MaxFrames = 1,
            OnStart = (a, _) => a.Run(() =>
            {
                var root = new GameObject("Canvas");
                root.AddComponent<Canvas>();
                var badge = new GameObject("badge", root);
                var t = badge.transform;
                // Anchored and pivoted at the top left with y pointing up, so the position (200,
                // -400) is the point (200, 400) in the captured picture, and turns go about that
                // corner.
                t.anchorMin = t.anchorMax = t.pivot = new Vector2(0, 1);
                t.anchoredPosition = new Vector2(200, -400);
                t.sizeDelta = new Vector2(400, 60);
                label = new GameObject("label", badge).AddComponent<Text>();
                label.transform.Stretch();
                label.text = "HHHHHHHH";
                label.fontSize = 40;
                label.color = Color.white;
            }),
            AfterFrame = (a, r, _) => a.Run(() =>
            {
                var canvas = label!.gameObject.GetComponentInParent<Canvas>()!;
                var badge = label.transform.parent!;
                // Must be captured before the badge is turned, as the measure for the squeezed
                // picture.
                flat = r.RenderToTexture(canvas.Draw, 800, 600);
                badge.transform.localEulerAngles = new Vector3(0, 0, 30);
                turned = r.RenderToTexture(canvas.Draw, 800, 600);
                // Replaces the earlier angles, so the 30 degree turn is gone and only the turn
                // about the upright axis remains.
                badge.transform.localEulerAngles = new Vector3(0, 60, 0);
                squeezed = r.RenderToTexture(canvas.Draw, 800, 600);
            }),
        }));

        float textWidth = Fonts.MeasureDrawn(Font(), "HHHHHHHH", 40);
        // Counter-clockwise by 30 degrees about the badge's top-left corner (200, 400).
        var along = new Vector2(MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6));
        var down = new Vector2(-along.Y, along.X);
        var ink = Ink(turned!);
        // `Assert.All` passes on an empty list, so a blank picture has to be caught here.
        Assert.True(ink.Count > 500, $"only {ink.Count} ink pixels");
        var rel = ink.Select(p => p - new Vector2(200, 400)).ToList();
        Assert.All(rel, p =>
        {
            // The dot products give each point's distance along the turned line and below it, so
            // ink laid out flat would stray outside these bounds.
            Assert.InRange(Vector2.Dot(p, along), -3, textWidth + 3);
            Assert.InRange(Vector2.Dot(p, down), -3, 50);
        });
        // The bounds alone would accept a shortened text; the ink must also reach nine tenths of
        // the measured width.
        Assert.True(rel.Max(p => Vector2.Dot(p, along)) > textWidth * 0.9f);

        var flatInk = Ink(flat!);
        var squeezedInk = Ink(squeezed!);
        float flatWidth = flatInk.Max(p => p.X) - flatInk.Min(p => p.X), squeezedWidth = squeezedInk.Max(p => p.X) - squeezedInk.Min(p => p.X);
        float flatHeight = flatInk.Max(p => p.Y) - flatInk.Min(p => p.Y), squeezedHeight = squeezedInk.Max(p => p.Y) - squeezedInk.Min(p => p.Y);
        // The cosine of 60 degrees is 0.5, so the width halves. The height stays, as the turn is
        // about the upright axis and is drawn without perspective.
        Assert.Equal(flatWidth / 2, squeezedWidth, 3.0);
        Assert.Equal(flatHeight, squeezedHeight, 1.0);
    }
}
