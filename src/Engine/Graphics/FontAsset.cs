namespace Engine;

/// <summary>
/// A TrueType font: its file bytes (read by Skia for layout and for the window's glyph atlases)
/// and the set of characters every size is built with.
/// </summary>
public sealed class FontAsset
{
    public FontAsset(string name, byte[] ttf, IReadOnlyList<int> codepoints)
    {
        Name = name;
        Ttf = ttf;
        Codepoints = codepoints;
    }

    public string Name { get; }
    public byte[] Ttf { get; }
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Filled by the text layer: the font's face, with its advance widths, line metrics and outlines.</summary>
    public object? Metrics { get; set; }
}
