using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Reads what layout needs from a TrueType file: the character map, advance widths and line
/// metrics. Sizes are in pixels, scaled as the window backend scales (pixel height over
/// ascender minus descender), so headless layout matches what the window draws.
/// </summary>
public sealed partial class TrueTypeFont
{
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new();
    private readonly Dictionary<int, int> _cmap = new();
    private ushort[] _advances = Array.Empty<ushort>();

    public TrueTypeFont(byte[] data)
    {
        _data = data;
        ReadTableDirectory();
        ReadHead();
        ReadHhea();
        ReadHmtx();
        ReadCmap();
    }

    public int UnitsPerEm { get; private set; }
    public short Ascender { get; private set; }
    public short Descender { get; private set; }
    public short LineGap { get; private set; }
    public int GlyphCount { get; private set; }
    internal short IndexToLocFormat { get; private set; }
    internal byte[] Data => _data;

    /// <summary>Font units to pixels for a given pixel size.</summary>
    public float Scale(float pixelSize) => pixelSize / (Ascender - Descender);

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance of one character in pixels.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        int g = GlyphIndex(codepoint);
        if (_advances.Length == 0) return 0;
        int adv = _advances[Math.Min(g, _advances.Length - 1)];
        return adv * Scale(pixelSize);
    }

    /// <summary>Width of a run of text in pixels (no kerning, no spacing).</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, pixelSize);
        }
        return w;
    }

    /// <summary>Distance between baselines in pixels.</summary>
    public float LineHeight(float pixelSize) => (Ascender - Descender + LineGap) * Scale(pixelSize);

    public float AscentPixels(float pixelSize) => Ascender * Scale(pixelSize);

    internal bool TryGetTable(string tag, out int offset, out int length)
    {
        if (_tables.TryGetValue(tag, out var t)) { offset = t.Offset; length = t.Length; return true; }
        offset = length = 0;
        return false;
    }

    internal ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    internal short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    internal uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));

    private int Table(string tag) => _tables.TryGetValue(tag, out var t) ? t.Offset : throw new InvalidDataException($"Font has no '{tag}' table.");

    private void ReadTableDirectory()
    {
        if (_data.Length < 12) throw new InvalidDataException("Not a TrueType font.");
        int n = U16(4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(_data, rec, 4);
            _tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
    }

    private void ReadHead()
    {
        int head = Table("head");
        UnitsPerEm = U16(head + 18);
        IndexToLocFormat = S16(head + 50);
        if (_tables.TryGetValue("maxp", out var maxp)) GlyphCount = U16(maxp.Offset + 4);
    }

    private int _numHMetrics;

    private void ReadHhea()
    {
        int hhea = Table("hhea");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
    }

    private void ReadHmtx()
    {
        int hmtx = Table("hmtx");
        int count = Math.Max(GlyphCount, _numHMetrics);
        _advances = new ushort[count];
        ushort last = 0;
        for (int g = 0; g < count; g++)
        {
            if (g < _numHMetrics) last = U16(hmtx + g * 4);
            _advances[g] = last;
        }
    }

    private void ReadCmap()
    {
        int cmap = Table("cmap");
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map.");
        if (bestFormat == 4) ReadFormat4(best); else ReadFormat12(best);
    }

    private void ReadFormat4(int sub)
    {
        int segX2 = U16(sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = S16(deltas + s * 2);
            int rangeOffset = U16(ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    g = U16(at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _cmap[c] = g;
            }
        }
    }

    private void ReadFormat12(int sub)
    {
        uint groups = U32(sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = U32(rec), end = U32(rec + 4), glyph = U32(rec + 8);
            for (uint c = start; c <= end; c++) _cmap[(int)c] = (int)(glyph + (c - start));
        }
    }
}
