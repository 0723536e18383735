/*
 * Checks how images are drawn and hit by the pointer: which texture is used, with what tint, and
 * which part of it. Sprites are made from plain textures in code, so an expected pixel or texture
 * is known exactly. Drawing is read from the fixture's recorded calls, and pointer hits come from
 * asking its event system for the objects at a window point.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Fills the whole texture with one colour. Each call makes a new texture, so tests can tell
    /// two sprites apart by reference.
    /// </summary>
    private static Sprite Solid(Color c, int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return Sprite.Create(t);
    }

    private static string[] Hits(UiFixture f, float x, float y) => f.Events.RaycastAt(new Vector2(x, y)).Select(h => h.gameObject.name).ToArray();

    [Fact]
    public void AnOverrideSpriteIsDrawnInsteadOfTheSpriteUntilCleared()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", 0, 0, 100, 100);
        var normal = Solid(Color.red);
        var over = Solid(Color.green);
        img.sprite = normal;
        img.overrideSprite = over;
        // Same compares references, so a plain image has to pass on the sprite's own texture and
        // not a copy.
        Assert.Same(over.texture, Assert.Single(f.Draw().Calls).Texture);
        img.overrideSprite = null;
        Assert.Same(normal.texture, Assert.Single(f.Draw().Calls).Texture);
    }

    [Fact]
    public void ColourAndAlphaTintTheSprite()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", 0, 0, 100, 100);
        // The sprite is white, so the expected colour is the image's own colour, unchanged in all
        // four channels.
        img.sprite = Solid(Color.white);
        img.color = new Color(1, 0.5f, 0, 0.25f);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), Assert.Single(f.Draw().Calls).Color);
    }

    /// <summary>
    /// The circle has its centre at (50, 50) and a radius of 50. The point (95, 50) is 45 away and
    /// hits, while (5, 5) and (95, 95) are about 64 away and miss although they lie inside the
    /// rectangle.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(5, 5, false)]
    [InlineData(95, 50, true)]
    [InlineData(95, 95, false)]
    public void ACircularImageTakesThePointerOnlyInsideItsCircle(float x, float y, bool hit)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("avatar", 0, 0, 100, 100);
        img.sprite = Solid(Color.white);
        img.circular = true;
        Assert.Equal(hit, Hits(f, x, y).Contains("avatar"));
    }

    [Fact]
    public void ACircularImageIsDrawnWithClearCorners()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("avatar", 0, 0, 100, 100);
        img.sprite = Solid(Color.red, 64, 64);
        img.circular = true;
        // The corners are read by the size of the drawn texture, which need not be that of the
        // sprite. They may keep a trace of alpha up to 0.05, but the centre must be the exact
        // colour.
        var tex = Assert.Single(f.Draw().Calls).Texture!;
        Assert.True(tex.GetPixel(1, 1).a < 0.05f);
        Assert.True(tex.GetPixel(tex.Width - 2, tex.Height - 2).a < 0.05f);
        Assert.Equal(Color.red, tex.GetPixel(tex.Width / 2, tex.Height / 2));
    }

    [Fact]
    public void ARawImageDrawsThePartOfItsTextureItsUvRectNames()
    {
        using var f = new UiFixture();
        var raw = f.Add<RawImage>("raw", 0, 0, 100, 100);
        raw.texture = new Texture2D(200, 100);
        // The right half, lower half (uv runs upwards; the texture's rows run downwards).
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var call = Assert.Single(f.Draw().Calls);
        // Horizontally 0.5 * 200 gives a start of 100 and a width of 100. Vertically the range 0
        // to 0.5 counts from the bottom, so it becomes rows 50 to 100. The chosen part still fills
        // the whole image.
        Assert.Equal(new Rect(100, 50, 100, 50), call.Source);
        Assert.Equal(new Rect(0, 0, 100, 100), call.Bounds);
    }
}
