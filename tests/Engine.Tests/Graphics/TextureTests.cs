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
        t.SetPixel(3, 0, Color.red);
        t.SetPixel(-1, 0, Color.red);
        int at = (1 * 3 + 2) * 4;
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.Pixels[at..(at + 4)]);
        // Only the blue pixel was written: its blue and alpha bytes are the only ones set.
        Assert.Equal(2, t.Pixels.Count(b => b != 0));
    }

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
}
