using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Builds a raylib font from TTF bytes at one pixel size. Raylib's own loader packs glyphs in
/// rows of the nominal size, so a glyph whose ink reaches past the line (stacked Arabic dots, a
/// capital with a hook below) runs into the next row; here every glyph gets a cell of its own
/// real height.
/// </summary>
internal static unsafe class RaylibFontAtlas
{
    public const int Padding = 4;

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

        Rectangle* recs = null;
        // Skyline packing sizes each cell from the glyph's own bitmap.
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 1);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Rl.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        // As raylib's loader does: each glyph keeps its image cut from the atlas.
        for (int i = 0; i < count; i++)
        {
            Rl.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Rl.ImageFromImage(atlas, recs[i]);
        }
        Rl.UnloadImage(atlas);
        return font;
    }
}
