using Engine.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Builds a raylib font at one pixel size from glyphs Skia rasterised (<see cref="GlyphRaster"/>).
/// Every glyph gets a cell of its own real height, so one whose ink reaches past the line
/// (stacked Arabic dots, a capital with a hook below) never runs into the next row, and the
/// atlas is sized from the glyphs' own area.
/// </summary>
internal static unsafe class RaylibFontAtlas
{
    /// <summary>
    /// Empty texels around each glyph, drawn with it: enough that smooth sampling at the quad's
    /// edge, even scaled down from the next larger atlas, never reaches a neighbour.
    /// </summary>
    public const int Padding = 2;

    public static Font Build(TrueTypeFont face, int size, int[] codepoints)
    {
        int count = codepoints.Length;
        var raster = new AtlasGlyph[count];
        for (int i = 0; i < count; i++) raster[i] = GlyphRaster.Rasterise(face, codepoints[i], size);

        // Rows as high as their tallest glyph, in an atlas sized from the glyphs' real area, so
        // every glyph has a place even when few large ones make the atlas small.
        long area = 0;
        int widest = 1;
        foreach (var g in raster)
        {
            area += (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding);
            widest = Math.Max(widest, g.Width + 2 * Padding);
        }
        int width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;
        // Raylib frees the glyphs and rectangles with the font, so its own allocator holds them.
        var recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)Rl.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < count; i++)
        {
            int w = raster[i].Width + 2 * Padding, h = raster[i].Height + 2 * Padding;
            if (x + w > width) { x = 0; y += row; row = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, raster[i].Width, raster[i].Height);
            x += w;
            row = Math.Max(row, h);
        }
        int height = Math.Max(1, y + row);
        // Grey and alpha, white ink whose coverage is the alpha, as raylib's own atlases are.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int i = 0; i < count; i++)
        {
            var g = raster[i];
            // Drawing needs only the glyphs' rectangles and metrics; their bitmaps live in the atlas.
            glyphs[i] = new GlyphInfo { Value = codepoints[i], OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.Advance, Image = new Image { Width = g.Width, Height = g.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };
            if (g.Coverage is not { } src) continue;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int gy = 0; gy < g.Height; gy++)
            {
                int d = ((oy + gy) * width + ox) * 2 + 1;
                for (int gx = 0; gx < g.Width; gx++, d += 2) pixels[d] = src[gy * g.Width + gx];
            }
        }
        Raylib_cs.Texture2D texture;
        fixed (byte* p = pixels)
        {
            var atlas = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Rl.LoadTextureFromImage(atlas);
        }
        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
