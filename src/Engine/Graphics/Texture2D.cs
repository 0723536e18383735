namespace Engine;

/// <summary>
/// A picture held as RGBA bytes, rows from the top. Always readable; the renderer uploads it
/// to the GPU on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public int width => Width;
    public int height => Height;
    /// <summary>RGBA, 4 bytes a pixel, the top row first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/> so the renderer uploads the pixels again.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or sharp (point) sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public void Apply() => Version++;

    /// <summary>A copy whose pixels can be changed without touching this one.</summary>
    public Texture2D ReadableCopy() => new(Width, Height, (byte[])Pixels.Clone()) { name = name, Smooth = Smooth };
}
