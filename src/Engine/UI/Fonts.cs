using Engine.Text;

namespace Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// The shipped fonts and the character list every size of a font is built with. The default
/// font is one per app (a screen may swap it); the files are read once per process.
/// </summary>
public static class Fonts
{
    private static readonly Lazy<FontAsset?> _regular = new(() => LoadShipped("DejaVuSans.ttf", "DejaVuSans"));
    private static readonly Lazy<FontAsset?> _bold = new(() => LoadShipped("DejaVuSans-Bold.ttf", "DejaVuSans-Bold"));
    private static readonly Lazy<FontAsset?> _italic = new(() => LoadShipped("DejaVuSans-Oblique.ttf", "DejaVuSans-Oblique"));
    private static readonly Lazy<FontAsset?> _boldItalic = new(() => LoadShipped("DejaVuSans-BoldOblique.ttf", "DejaVuSans-BoldOblique"));
    private static readonly AppLocal<FontAsset?> _default = new(() => _regular.Value);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FontAsset, FontAsset[]> _variants = new();

    /// <summary>ASCII, Latin-1, Latin Extended-A, punctuation, arrows and simple shapes, the card suits, Arabic and its presentation forms.</summary>
    public static IReadOnlyList<int> StandardCodepoints { get; } = BuildStandard();

    private static int[] BuildStandard()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.Add(0x20AC);
        list.Add(0x2122);
        Range(0x2190, 0x21FF);   // arrows
        Range(0x25A0, 0x25FF);   // geometric shapes (triangles for pickers)
        Range(0x2605, 0x2606);   // stars
        Range(0x2713, 0x2717);   // check and cross marks
        Range(0x2660, 0x2667);
        Range(0x0600, 0x06FF);
        Range(0xFB50, 0xFDFF);
        Range(0xFE70, 0xFEFF);
        return list.ToArray();
    }

    /// <summary>The label font of the current app when a label names none.</summary>
    public static FontAsset Default
    {
        get => _default.Value ?? throw new FileNotFoundException("The shipped font assets/fonts/DejaVuSans.ttf was not found.");
        set => _default.Value = value;
    }

    public static FontAsset? ShippedRegular => _regular.Value;

    /// <summary>Builds a font from TTF bytes; its character list is the standard list cut to what the font has.</summary>
    public static FontAsset FromBytes(string name, byte[] ttf, IEnumerable<int>? codepoints = null)
    {
        var metrics = new TrueTypeFont(ttf);
        var cps = (codepoints ?? StandardCodepoints).Where(metrics.HasGlyph).Distinct().ToArray();
        return new FontAsset(name, ttf, cps) { Metrics = metrics };
    }

    public static FontAsset Load(string path, IEnumerable<int>? codepoints = null)
        => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), codepoints);

    /// <summary>Layout metrics of a font, read from its bytes on first use.</summary>
    public static TrueTypeFont Metrics(FontAsset font)
    {
        if (font.Metrics is TrueTypeFont t) return t;
        var m = new TrueTypeFont(font.Ttf);
        font.Metrics = m;
        return m;
    }

    private sealed class Drawn
    {
        public HashSet<int> Codepoints = null!;
        public int Fallback;
        public readonly Dictionary<int, Dictionary<int, int>> BySize = new();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FontAsset, Drawn> _drawn = new();

    /// <summary>Pixel sizes up to this one each get their own glyph atlas; larger ones share the ladder's rungs.</summary>
    public const int ExactAtlasSizeLimit = 24;

    /// <summary>
    /// The pixel size of the glyph atlas a whole pixel size is drawn from: the size itself up to
    /// <see cref="ExactAtlasSizeLimit"/>, above it the next rung of a ladder about 12% apart, so a
    /// label under a scale tween reuses a few atlases instead of building one per size.
    /// </summary>
    public static int AtlasSize(int pixelSize)
    {
        if (pixelSize <= ExactAtlasSizeLimit) return Math.Max(1, pixelSize);
        int s = ExactAtlasSizeLimit;
        while (s < pixelSize) s = Math.Max(s + 1, (int)MathF.Ceiling(s * 1.12f));
        return s;
    }

    /// <summary>
    /// Width in window pixels of a run as the window draws it: the font is drawn at the rounded
    /// pixel size from the atlas of <see cref="AtlasSize"/>, each glyph moving the pen by its
    /// advance in that atlas (<see cref="GlyphRaster.Advance"/>, the atlas's own figure) scaled to
    /// the drawn size, and a character missing from the font's list draws as "?".
    /// </summary>
    public static float MeasureDrawn(FontAsset font, ReadOnlySpan<char> text, float pixelSize)
    {
        int drawn = Math.Max(1, (int)MathF.Round(pixelSize));
        int size = AtlasSize(drawn);
        var m = Metrics(font);
        var d = _drawn.GetValue(font, f =>
        {
            var set = new HashSet<int>(f.Codepoints);
            return new Drawn { Codepoints = set, Fallback = set.Contains('?') ? '?' : (f.Codepoints.Count > 0 ? f.Codepoints[0] : 0) };
        });
        lock (d)
        {
            if (!d.BySize.TryGetValue(size, out var adv)) d.BySize[size] = adv = new Dictionary<int, int>();
            long w = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp == '\n') continue;
                if (d.Codepoints.Count > 0 && !d.Codepoints.Contains(cp)) cp = d.Fallback;
                if (!adv.TryGetValue(cp, out int a)) adv[cp] = a = GlyphRaster.Advance(m, cp, size);
                w += a;
            }
            // The same float arithmetic as the backend's scaled draw.
            return drawn == size ? w : w * (drawn / (float)size);
        }
    }

    /// <summary>Width in layout units of a run drawn at <paramref name="size"/> units with <paramref name="pixelsPerUnit"/>.</summary>
    public static float MeasureUnits(FontAsset font, ReadOnlySpan<char> text, float size, float pixelsPerUnit = 1f)
    {
        if (pixelsPerUnit <= 0) pixelsPerUnit = 1f;
        return MeasureDrawn(font, text, size * pixelsPerUnit) / pixelsPerUnit;
    }

    /// <summary>Declares the bold, italic and bold-italic faces drawn for tags and styles of a font.</summary>
    public static void RegisterVariants(FontAsset regular, FontAsset? bold, FontAsset? italic, FontAsset? boldItalic)
    {
        _variants.AddOrUpdate(regular, new[] { regular, bold ?? regular, italic ?? regular, boldItalic ?? bold ?? italic ?? regular });
    }

    /// <summary>The face of a font for a style; the font itself when it has no such face.</summary>
    public static FontAsset Variant(FontAsset font, bool bold, bool italic)
    {
        if (!bold && !italic) return font;
        if (ReferenceEquals(font, _regular.Value)) EnsureShippedVariants();
        if (!_variants.TryGetValue(font, out var v)) return font;
        return v[(bold ? 1 : 0) + (italic ? 2 : 0)];
    }

    private static readonly object _gate = new();
    private static bool _shippedRegistered;

    private static void EnsureShippedVariants()
    {
        lock (_gate)
        {
            if (_shippedRegistered || _regular.Value is null) return;
            _shippedRegistered = true;
            RegisterVariants(_regular.Value, _bold.Value, _italic.Value, _boldItalic.Value);
        }
    }

    /// <summary>The folder of the shipped fonts: beside the program, or found walking up from it (tests, tools).</summary>
    public static string? FontFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; dir is not null && i < 8; i++, dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, "DejaVuSans.ttf"))) return candidate;
        }
        return null;
    }

    private static FontAsset? LoadShipped(string file, string name)
    {
        var folder = FontFolder();
        if (folder is null) return null;
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? FromBytes(name, File.ReadAllBytes(path)) : null;
    }
}
