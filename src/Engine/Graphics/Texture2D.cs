namespace Engine;

/// <summary>
/// A picture held as RGBA bytes, rows from the top. Always readable; the renderer uploads it
/// to the GPU on first use and again after <see cref="Apply"/>. A texture that knows where its
/// pixels can be had again (<see cref="SetPixelSource"/>) may let them go while the GPU holds
/// them; reading <see cref="Pixels"/> then brings them back.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    private byte[]? _pixels;
    private Func<byte[]?>? _source;
    private int _sourceVersion;
    private readonly object _gate = new();

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public int width => Width;
    public int height => Height;

    /// <summary>RGBA, 4 bytes a pixel, the top row first.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Restore();

    /// <summary>Bumped by <see cref="Apply"/> so the renderer uploads the pixels again.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or sharp (point) sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>False while the pixels are let go (see <see cref="ReleasePixels"/>).</summary>
    public bool PixelsHeld => Volatile.Read(ref _pixels) is not null;

    public Color GetPixel(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var px = Pixels;
        int i = (y * Width + x) * 4;
        px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
    }

    public void Apply()
    {
        lock (_gate)
        {
            _pixels ??= Restore();
            Version++;
            // Changed pixels are no longer what the source gives back.
            _source = null;
        }
    }

    /// <summary>
    /// Says where the pixels of this version can be read again (e.g. a file they were kept in);
    /// ignored when the texture has changed since <paramref name="version"/>. The source returns
    /// exactly Width x Height x 4 bytes, or null when it cannot.
    /// </summary>
    public void SetPixelSource(Func<byte[]?> source, int version)
    {
        lock (_gate)
        {
            if (Version != version) return;
            _source = source;
            _sourceVersion = version;
        }
    }

    /// <summary>Lets the pixels go when they can be had again unchanged; true when they were let go.</summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_source is null || _sourceVersion != Version || _pixels is null) return false;
            _pixels = null;
            return true;
        }
    }

    private byte[] Restore()
    {
        lock (_gate)
        {
            if (_pixels is not null) return _pixels;
            var px = _source?.Invoke();
            if (px is null || px.Length != Width * Height * 4)
                throw new InvalidOperationException($"The pixels of texture '{name}' could not be read again.");
            Volatile.Write(ref _pixels, px);
            return px;
        }
    }

    /// <summary>A copy whose pixels can be changed without touching this one.</summary>
    public Texture2D ReadableCopy() => new(Width, Height, (byte[])Pixels.Clone()) { name = name, Smooth = Smooth };
}
