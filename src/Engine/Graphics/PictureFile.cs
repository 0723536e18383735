using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

public enum PictureFormat
{
    None,
    Png,
    Jpeg,
}

/// <summary>What a picture file's header announces, read before any pixel is decoded.</summary>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height)
{
    public long Pixels => (long)Width * Height;
}

/// <summary>The outcome of loading a picture file: a texture, or why there is none.</summary>
public readonly record struct PictureLoad(Texture2D? Texture, string Error)
{
    public bool Ok => Texture is not null;
}

/// <summary>
/// Picture files of the player's own choosing: the header is read first so a file that is no PNG
/// or JPEG, or that would decode to more pixels than allowed, never reaches the decoder.
/// </summary>
public static class PictureFile
{
    /// <summary>64 megapixels: a 256 MB pixel buffer, more than any camera photo needs.</summary>
    public const long MaxPixels = 64_000_000;

    /// <summary>The format and size a file's first bytes announce; format None when they are no PNG or JPEG header.</summary>
    public static PictureHeader ReadHeader(Stream s)
    {
        Span<byte> head = stackalloc byte[24];
        int n = ReadUpTo(s, head);
        if (n >= 24 && head[..8].SequenceEqual(PngSignature) && head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4)), h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return w > 0 && h > 0 ? new PictureHeader(PictureFormat.Png, w, h) : default;
        }
        if (n >= 4 && head[0] == 0xFF && head[1] == 0xD8)
        {
            s.Seek(2, SeekOrigin.Begin);
            return ReadJpegFrame(s);
        }
        return default;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static int ReadUpTo(Stream s, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int r = s.Read(into[total..]);
            if (r == 0) break;
            total += r;
        }
        return total;
    }

    // Walks the segments to the first frame header, skipping the metadata ones by their lengths.
    private static PictureHeader ReadJpegFrame(Stream s)
    {
        Span<byte> b = stackalloc byte[7];
        while (true)
        {
            int c = s.ReadByte();
            if (c != 0xFF) return default;
            int marker;
            do marker = s.ReadByte(); while (marker == 0xFF);
            if (marker < 0 || marker == 0xD9 || marker == 0xDA) return default;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (ReadUpTo(s, b[..2]) < 2) return default;
            int len = (b[0] << 8) | b[1];
            if (len < 2) return default;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (len < 7 || ReadUpTo(s, b[..5]) < 5) return default;
                int h = (b[1] << 8) | b[2], w = (b[3] << 8) | b[4];
                return w > 0 && h > 0 ? new PictureHeader(PictureFormat.Jpeg, w, h) : default;
            }
            s.Seek(len - 2, SeekOrigin.Current);
            if (s.Position > s.Length) return default;
        }
    }

    /// <summary>Loads a PNG or JPEG file when its header announces at most <paramref name="maxPixels"/>.</summary>
    public static PictureLoad Load(string path, long maxPixels = MaxPixels)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var header = ReadHeader(file);
            if (header.Format == PictureFormat.None) return new PictureLoad(null, "not a PNG or JPEG picture");
            if (header.Pixels > maxPixels) return new PictureLoad(null, $"{header.Width} x {header.Height} is more than {maxPixels / 1_000_000} megapixels");
            file.Seek(0, SeekOrigin.Begin);
            var bytes = new byte[file.Length];
            if (ReadUpTo(file, bytes) != bytes.Length) return new PictureLoad(null, "the file changed while it was read");
            var texture = ImageCodec.Decode(bytes);
            // A file whose pixels disagree with its header is as unreadable as a broken one.
            if (texture is null || texture.Width != header.Width || texture.Height != header.Height) return new PictureLoad(null, "the picture cannot be decoded");
            return new PictureLoad(texture, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new PictureLoad(null, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The largest square in the middle of the picture (the odd pixel left of and above centre), scaled down to at most <paramref name="maxSide"/>.</summary>
    public static Texture2D CentredSquare(Texture2D source, int maxSide)
    {
        int side = Math.Min(source.Width, source.Height);
        int x = (source.Width - side) / 2, y = (source.Height - side) / 2;
        return Scaled(source, x, y, side, side, Math.Min(side, maxSide));
    }

    /// <summary>The rectangle (origin top-left) of the source, at <paramref name="size"/> pixels a side when it differs.</summary>
    public static Texture2D Scaled(Texture2D source, int x, int y, int w, int h, int size)
    {
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > source.Width || y + h > source.Height) throw new ArgumentOutOfRangeException(nameof(w), "The rectangle lies outside the picture.");
        if (size == w && size == h) return Copy(source, x, y, w, h);
        var out_ = new byte[size * size * 4];
        var handle = GCHandle.Alloc(source.Pixels, GCHandleType.Pinned);
        var outHandle = GCHandle.Alloc(out_, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var whole = new SKPixmap(info, handle.AddrOfPinnedObject(), source.Width * 4);
            using var part = whole.ExtractSubset(new SKRectI(x, y, x + w, y + h));
            using var dst = new SKPixmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), outHandle.AddrOfPinnedObject(), size * 4);
            // Mitchell's filter: no ringing on faces and edges when a large photo is made small.
            if (part is null || !part.ScalePixels(dst, new SKSamplingOptions(SKCubicResampler.Mitchell))) throw new InvalidOperationException("The picture could not be scaled.");
        }
        finally
        {
            outHandle.Free();
            handle.Free();
        }
        return new Texture2D(size, size, out_) { name = source.name };
    }

    /// <summary>The rectangle (origin top-left) of the source as a texture of its own; the rectangle must lie on it.</summary>
    public static Texture2D Copy(Texture2D source, int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > source.Width || y + h > source.Height) throw new ArgumentOutOfRangeException(nameof(w), "The rectangle lies outside the picture.");
        var src = source.Pixels;
        var px = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(src, ((y + row) * source.Width + x) * 4, px, row * w * 4, w * 4);
        return new Texture2D(w, h, px) { name = source.name };
    }
}
