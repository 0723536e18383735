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

    /// <summary>Fills the span (exactly Width x Height x 4 bytes) with the pixels again; false when it cannot.</summary>
    public delegate bool PixelReader(Span<byte> into);

    private byte[]? _pixels;
    private PixelReader? _source;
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

    /// <summary>A texture whose pixels are read from the source the first time they are needed (see <see cref="SetPixelSource"/>).</summary>
    public Texture2D(int width, int height, PixelReader source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _source = source;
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
    /// ignored when the texture has changed since <paramref name="version"/>.
    /// </summary>
    public void SetPixelSource(PixelReader source, int version)
    {
        lock (_gate)
        {
            if (Version != version) return;
            _source = source;
            _sourceVersion = version;
        }
    }

    /// <summary>Lets the pixels go when they can be had again unchanged; true when they are let go (now or before).</summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_source is null || _sourceVersion != Version) return false;
            _pixels = null;
            return true;
        }
    }

    private byte[] Restore()
    {
        lock (_gate)
        {
            if (_pixels is not null) return _pixels;
            var px = new byte[Width * Height * 4];
            if (_source is null || !_source(px)) throw Unreadable();
            Volatile.Write(ref _pixels, px);
            return px;
        }
    }

    /// <summary>
    /// Copies the pixels into the span (Width x Height x 4 bytes). Pixels that were let go are
    /// read from their source straight into it and stay let go, so a copy made only to be handed
    /// on (an upload) costs no buffer of its own.
    /// </summary>
    public void CopyPixelsTo(Span<byte> into)
    {
        if (into.Length != Width * Height * 4) throw new ArgumentException("The span does not match the size.", nameof(into));
        lock (_gate)
        {
            if (_pixels is { } px) { px.CopyTo(into); return; }
            if (_source is null || !_source(into)) throw Unreadable();
        }
    }

    private InvalidOperationException Unreadable() => new($"The pixels of texture '{name}' could not be read again.");

    /// <summary>A copy whose pixels can be changed without touching this one.</summary>
    public Texture2D ReadableCopy() => new(Width, Height, (byte[])Pixels.Clone()) { name = name, Smooth = Smooth };
}
