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
