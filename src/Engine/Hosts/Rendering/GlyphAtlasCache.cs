using Rl = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// The window's glyph atlases, one a font and atlas size. Atlases are built only at the sizes of
/// <see cref="UI.Fonts.AtlasSize"/> (a size between them is drawn scaled down from the next
/// larger one), grow by the characters texts ask for, and the least recently used are freed
/// past <see cref="MaxAtlases"/>.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    private sealed class Entry
    {
        public RlFont Gpu;
        public long LastUse;
        /// <summary>The characters the atlas holds.</summary>
        public required HashSet<int> Held;
    }

    /// <summary>
    /// Atlases up to this size start with the Latin-1 letters of the four languages; larger ones
    /// (titles, the logo) start with none. Either way a character is added, and the atlas built
    /// again, the first time a text needs it, so no atlas holds the whole font at a large size.
    /// </summary>
    public const int LatinAtlasUpTo = 48;

    /// <summary>Glyph atlases kept at once; past it the least recently used is freed.</summary>
    public const int MaxAtlases = 48;

    private readonly Dictionary<(FontAsset Font, int Size), Entry> _atlases = new();
    private readonly Dictionary<FontAsset, HashSet<int>> _fontChars = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, string> _wholeLists = new(ReferenceEqualityComparer.Instance);
    private long _uses;

    public int Count => _atlases.Count;

    /// <summary>Glyph atlases built since this cache was made (each one stalls the frame it is built in).</summary>
    public int Builds { get; private set; }

    /// <summary>The rounded pixel size text is drawn at.</summary>
    public static float DrawnSize(float pixelSize) => Math.Max(1, MathF.Round(pixelSize));

    /// <summary>The atlas a font is drawn from at a pixel size, holding every character of <paramref name="text"/> the font has.</summary>
    public RlFont For(FontAsset font, float pixelSize, string? text = null)
    {
        // The same rung the layout measures with, so measured and drawn widths agree.
        int size = UI.Fonts.AtlasSize((int)DrawnSize(pixelSize));
        if (_atlases.TryGetValue((font, size), out var e))
        {
            e.LastUse = ++_uses;
            if (text is null || !Lacks(font, e.Held, text)) return e.Gpu;
            var grown = new HashSet<int>(e.Held);
            AddChars(font, grown, text);
            // Glyphs of the old atlas may still wait in the batch.
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadFont(e.Gpu);
            e.Gpu = Build(font, size, grown);
            e.Held = grown;
            return e.Gpu;
        }
        if (_atlases.Count >= MaxAtlases) EvictOldest();
        var held = new HashSet<int>();
        var all = FontChars(font);
        if (all.Contains('?')) held.Add('?');
        if (size <= LatinAtlasUpTo)
            for (int c = 0x20; c <= 0xFF; c++)
                if (all.Contains(c)) held.Add(c);
        if (text is not null) AddChars(font, held, text);
        // An atlas is never empty: raylib would load its whole default set instead.
        if (held.Count == 0) held.Add(all.Count > 0 ? all.First() : ' ');
        var f = Build(font, size, held);
        _atlases[(font, size)] = new Entry { Gpu = f, LastUse = ++_uses, Held = held };
        return f;
    }

    /// <summary>An atlas holding every character of the font, for code that draws beside the renderer and may draw any of them.</summary>
    public RlFont Whole(FontAsset font, float pixelSize) => For(font, pixelSize, WholeList(font));

    private string WholeList(FontAsset font)
        => _wholeLists.TryGetValue(font, out var s) ? s : _wholeLists[font] = string.Concat(font.Codepoints.Where(c => c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)).Select(char.ConvertFromUtf32));

    private HashSet<int> FontChars(FontAsset font)
    {
        if (!_fontChars.TryGetValue(font, out var set)) _fontChars[font] = set = new HashSet<int>(font.Codepoints);
        return set;
    }

    /// <summary>True when the text has a character of the font the atlas does not hold yet.</summary>
    private bool Lacks(FontAsset font, HashSet<int> held, string text)
    {
        var all = FontChars(font);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (!held.Contains(cp) && (all.Count == 0 || all.Contains(cp))) return true;
        }
        return false;
    }

    private void AddChars(FontAsset font, HashSet<int> held, string text)
    {
        var all = FontChars(font);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            // A character the font lacks draws as "?", which every atlas holds.
            if (cp >= 0x20 && (all.Count == 0 || all.Contains(cp))) held.Add(cp);
        }
    }

    private static int CodepointAt(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return text[i];
    }

    /// <summary>A font at one size holding just these characters.</summary>
    private RlFont Build(FontAsset font, int size, HashSet<int> chars)
    {
        var f = RaylibFontAtlas.Build(UI.Fonts.Metrics(font), size, chars.Order().ToArray());
        Rl.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        Builds++;
        return f;
    }

    private void EvictOldest()
    {
        var oldest = _atlases.MinBy(kv => kv.Value.LastUse);
        // Glyphs of this atlas may still wait in the batch.
        Rlgl.DrawRenderBatchActive();
        Rl.UnloadFont(oldest.Value.Gpu);
        _atlases.Remove(oldest.Key);
    }

    public void Dispose()
    {
        foreach (var f in _atlases.Values) Rl.UnloadFont(f.Gpu);
        _atlases.Clear();
    }
}
