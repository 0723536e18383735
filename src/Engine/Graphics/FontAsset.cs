namespace Engine;

/// <summary>
/// A TrueType font: its file bytes (the window backend rasterises them) and the set of
/// characters every size is built with.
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

    /// <summary>Filled by the text layer: advance widths and line metrics read from the font file.</summary>
    public object? Metrics { get; set; }
}
