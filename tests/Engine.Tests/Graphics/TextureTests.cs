/*
 * Checks how a texture stores its pixels on the CPU: their order, copies, size checks, sprites cut
 * from it, and pixels let go and read again from a source callback. Each test builds its own
 * textures, so none depends on another. The last two count the callback's runs in a captured
 * counter. Their asserts must stay in order, because reading pixels changes what PixelsHeld and
 * the counter say afterwards.
 */
namespace Engine.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void AReadableCopyChangesWithoutTouchingTheOriginal()
    {
        var t = new Texture2D(2, 2) { name = "src", Smooth = false };
        t.SetPixel(1, 0, Color.red);
        var copy = t.ReadableCopy();
        copy.SetPixel(1, 0, Color.green);
        Assert.Equal(Color.red, t.GetPixel(1, 0));
        Assert.Equal(Color.green, copy.GetPixel(1, 0));
        Assert.Equal(("src", false), (copy.name, copy.Smooth));
        Assert.NotEqual(t.Id, copy.Id);
    }

    [Fact]
    public void PixelsRunFromTheTopRowAndWritesOutsideAreDropped()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(2, 1, Color.blue);
        // x = 3 equals the width. Unchecked, row-major order would put it at index 0 * 3 + 3 = 3,
        // the first pixel of the bottom row, and the count of set bytes below would show it.
        t.SetPixel(3, 0, Color.red);
        t.SetPixel(-1, 0, Color.red);
        // Offset is (y * width + x) * 4 bytes: pixel (2, 1) starts at 20, the last four of 24
        // bytes.
        int at = (1 * 3 + 2) * 4;
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.Pixels[at..(at + 4)]);
        // Only the blue pixel was written: its blue and alpha bytes are the only ones set.
        Assert.Equal(2, t.Pixels.Count(b => b != 0));
    }

    /// <summary>
    /// The first case passes no buffer, so the zero width alone must be refused; the second gives
    /// 15 bytes where 4 x 4 pixels need 64.
    /// </summary>
    [Theory]
    [InlineData(0, 4, null)]
    [InlineData(4, 4, 15)]
    public void ABadSizeOrBufferIsRefused(int w, int h, int? bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Texture2D(w, h, bytes is { } n ? new byte[n] : null));
    }

    [Fact]
    public void ASpriteIsARectangleOfItsTextureWithAPivot()
    {
        var t = new Texture2D(64, 32) { name = "sheet" };
        var whole = Sprite.Create(t);
        Assert.Equal((new Rect(0, 0, 64, 32), 100f, "sheet"), (whole.rect, whole.pixelsPerUnit, whole.name));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), whole.pivot);
        var cell = Sprite.Create(t, new Rect(32, 0, 32, 32), new System.Numerics.Vector2(0, 0));
        Assert.Same(t, cell.texture);
        Assert.Equal(new Rect(32, 0, 32, 32), cell.rect);
    }

    [Fact]
    public void PixelsLetGoAreCopiedFromTheirSourceWithoutBeingHeldAgain()
    {
        var original = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        int reads = 0;
        var t = new Texture2D(2, 1, (byte[])original.Clone());
        // The source is tied to the version the pixels have now. The texture got a clone, so the
        // source's array is not the texture's own.
        t.SetPixelSource(into => { reads++; original.CopyTo(into); return true; }, t.Version);
        Assert.True(t.ReleasePixels());

        var copy = new byte[8];
        t.CopyPixelsTo(copy);
        Assert.Equal(original, copy);
        Assert.Equal(1, reads);
        Assert.False(t.PixelsHeld);
        // Reading the pixels themselves brings them back to stay.
        Assert.Equal(original, t.Pixels);
        Assert.True(t.PixelsHeld);
        Assert.Equal(2, reads);
        // A 2 x 1 texture needs 8 bytes, so 4 are too few.
        Assert.Throws<ArgumentException>(() => t.CopyPixelsTo(new byte[4]));
    }

    [Fact]
    public void ATextureMadeFromASourceReadsItOnlyWhenItsPixelsAreNeeded()
    {
        int reads = 0;
        var t = new Texture2D(1, 1, into => { reads++; into[0] = 9; into[3] = 255; return true; });
        Assert.Equal((false, 0), (t.PixelsHeld, reads));
        Assert.Equal(Color.FromBytes(9, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(1, reads);
        // Changed, it keeps its pixels: the source no longer gives them.
        t.SetPixel(0, 0, Color.blue);
        t.Apply();
        Assert.False(t.ReleasePixels());

        // A source that returns false fails when the pixels are asked for, not when the texture is
        // made.
        var broken = new Texture2D(1, 1, _ => false) { name = "broken" };
        Assert.Throws<InvalidOperationException>(() => broken.Pixels);
    }
}
