using System.Numerics;

namespace Engine;

/// <summary>The chain of smaller levels a smooth texture is uploaded with, and which of them a draw reads.</summary>
internal static class TextureLevels
{
    /// <summary>
    /// The finest level of a smooth texture's chain the GL reads for this quad: the texels a pixel
    /// covers along the texture's less squeezed side, halved down to one or fewer.
    /// </summary>
    public static int FinestLevelRead(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners)
    {
        if (!texture.Smooth) return 0;
        float across = MathF.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[3], corners[2]));
        float down = MathF.Max(Vector2.Distance(corners[0], corners[3]), Vector2.Distance(corners[1], corners[2]));
        float sw = MathF.Abs(source.width), sh = MathF.Abs(source.height);
        // A quad that covers no pixel reads nothing: it asks for no finer level than any other.
        if (!(across > 0) || !(down > 0)) return int.MaxValue;
        float texelsPerPixel = MathF.Min(sw / across, sh / down);
        if (!(texelsPerPixel >= 2f)) return 0;
        // A hair under, so a draw at exactly half the size keeps the level above it.
        return Math.Min(30, (int)MathF.Floor(MathF.Log2(texelsPerPixel * 0.999f)));
    }

    /// <summary>
    /// The texture's pixels followed by each smaller level down to one pixel, each level the
    /// average of two by two pixels of the one above (the levels halve rounding down, so of an odd
    /// size the last row or column is left out, as the GL's own levels leave it).
    /// </summary>
    public static byte[] WithSmallerLevels(Texture2D texture, out int levels)
    {
        var data = new byte[Length(texture.Width, texture.Height, out levels)];
        texture.Pixels.AsSpan(0, texture.Width * texture.Height * 4).CopyTo(data);
        FillSmaller(data, texture.Width, texture.Height, levels);
        return data;
    }

    /// <summary>The bytes of the whole chain, and how many levels it has.</summary>
    public static long Length(int w, int h, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += (long)lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        return total;
    }

    /// <summary>Fills each smaller level from the one above; the full-size pixels are already at the start of the data.</summary>
    public static void FillSmaller(Span<byte> data, int w, int h, int levels)
    {
        int src = 0, dst = w * h * 4;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    for (int k = 0; k < 4; k++) data[dst++] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src += w * h * 4;
            w = nw;
            h = nh;
        }
    }
}
