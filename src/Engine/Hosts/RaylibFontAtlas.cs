using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Builds a raylib font from TTF bytes at one pixel size. Raylib's own loader packs glyphs in
/// rows of the nominal size, so a glyph whose ink reaches past the line (stacked Arabic dots, a
/// capital with a hook below) runs into the next row; here every glyph gets a cell of its own
/// real height, and the atlas is sized from the glyphs' own area (raylib's estimate leaves a
/// few large glyphs without a place).
/// </summary>
internal static unsafe class RaylibFontAtlas
{
    /// <summary>
    /// Empty texels around each glyph, drawn with it: enough that smooth sampling at the quad's
    /// edge, even scaled down from the next larger atlas, never reaches a neighbour.
    /// </summary>
    public const int Padding = 2;

    public static Font Build(byte[] ttf, int size, int[]? codepoints)
    {
        int count = codepoints is { Length: > 0 } ? codepoints.Length : 95;
        GlyphInfo* glyphs;
        using (RaylibLog.ExpectTallGlyphs())
        {
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
                glyphs = Rl.LoadFontData(data, ttf.Length, size, codepoints is { Length: > 0 } ? cps : null, count, FontType.Default);
        }
        if (glyphs == null) return Rl.GetFontDefault();

        // Rows as high as their tallest glyph, in an atlas sized from the glyphs' real area, so
        // every glyph has a place even when few large ones make the atlas small.
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            area += (long)(im.Width + 2 * Padding) * (im.Height + 2 * Padding);
            widest = Math.Max(widest, im.Width + 2 * Padding);
        }
        int width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;
        var recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            int w = im.Width + 2 * Padding, h = im.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += row; row = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, im.Width, im.Height);
            x += w;
            row = Math.Max(row, h);
        }
        int height = Math.Max(1, y + row);
        // Grey and alpha, white ink whose coverage is the alpha, as raylib's own atlases are.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            if (im.Data is null) continue;
            var src = (byte*)im.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int gy = 0; gy < im.Height; gy++)
            {
                int d = ((oy + gy) * width + ox) * 2 + 1;
                for (int gx = 0; gx < im.Width; gx++, d += 2) pixels[d] = src[gy * im.Width + gx];
            }
        }
        Raylib_cs.Texture2D texture;
        fixed (byte* p = pixels)
        {
            var atlas = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Rl.LoadTextureFromImage(atlas);
        }
        // The atlas holds the glyphs now; drawing needs only their rectangles and metrics, so
        // each glyph's own bitmap is let go (its size stays).
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data is null) continue;
            Rl.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return font;
    }
}
