using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>
/// One piece of a parsed label: characters in one style, a sprite, or a line break.
/// <see cref="SourceIndex"/> is where the piece starts in the label's raw text.
/// </summary>
public sealed record TextRun(string Text, int SourceIndex)
{
    public Color? Color { get; init; }
    /// <summary>Size as a fraction of the label's size (from a percentage tag).</summary>
    public float SizeScale { get; init; } = 1f;
    /// <summary>Size in units (from a plain size tag); overrides the scale.</summary>
    public float? SizeAbsolute { get; init; }
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    /// <summary>Index in the emoji sheet; -1 for text.</summary>
    public int Sprite { get; init; } = -1;
    public bool IsLineBreak { get; init; }
    public bool IsSprite => Sprite >= 0;

    public float SizeFor(float baseSize) => SizeAbsolute ?? baseSize * SizeScale;
}

/// <summary>
/// Splits a label's text into styled runs. Tags: color (hex or name), size (percent or
/// units), b, i, br, sprite, noparse; "\n" breaks the line. A tag it does not know, or a
/// "&lt;" without its "&gt;", stays in the text as written.
/// </summary>
public static class RichTextParser
{
    /// <summary>Largest size a tag may ask for, as a scale of the label's size and in units; a text from
    /// another player must not ask the window for a font of absurd size.</summary>
    public const float MaxScale = 5f, MaxUnits = 300f;

    private readonly record struct Style(Color? Color, float Scale, float? Abs, int Bold, int Italic);

    public static List<TextRun> Parse(string text, bool richText = true)
    {
        var runs = new List<TextRun>();
        var sb = new System.Text.StringBuilder();
        int runStart = 0;
        var colors = new Stack<Color?>();
        var sizes = new Stack<(float, float?)>();
        var style = new Style(null, 1f, null, 0, 0);
        bool noparse = false;

        void Flush(int nextStart)
        {
            if (sb.Length > 0) runs.Add(Make(sb.ToString(), runStart, style));
            sb.Clear();
            runStart = nextStart;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(i);
                runs.Add(new TextRun("\n", i) { IsLineBreak = true, SizeScale = style.Scale, SizeAbsolute = style.Abs });
                i++;
                runStart = i;
                continue;
            }
            if (ch == '\r') { Flush(i + 1); i++; continue; }
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    string low = tag.Trim().ToLowerInvariant();
                    var next = style;
                    if (noparse)
                    {
                        if (low == "/noparse") { Flush(close + 1); noparse = false; i = close + 1; continue; }
                    }
                    else if (TryApply(tag, low, ref next, colors, sizes, out var special, out bool isNoparse))
                    {
                        // The text before the tag keeps the style it was written in.
                        Flush(close + 1);
                        style = next;
                        if (isNoparse) noparse = true;
                        if (special == -2) runs.Add(new TextRun("\n", i) { IsLineBreak = true, SizeScale = style.Scale, SizeAbsolute = style.Abs });
                        else if (special >= 0) runs.Add(Make("", i, style) with { Sprite = special });
                        i = close + 1;
                        continue;
                    }
                }
            }
            if (sb.Length == 0) runStart = i;
            sb.Append(ch);
            i++;
        }
        Flush(text.Length);
        return runs;
    }

    private static TextRun Make(string s, int start, Style st) => new(s, start)
    {
        Color = st.Color,
        SizeScale = st.Scale,
        SizeAbsolute = st.Abs,
        Bold = st.Bold > 0,
        Italic = st.Italic > 0,
    };

    /// <summary>Applies a known tag; special is -2 for a line break, a sprite index, or -1.</summary>
    private static bool TryApply(string tag, string low, ref Style style, Stack<Color?> colors, Stack<(float, float?)> sizes, out int special, out bool noparse)
    {
        special = -1;
        noparse = false;
        switch (low)
        {
            case "b": style = style with { Bold = style.Bold + 1 }; return true;
            case "/b": style = style with { Bold = Math.Max(0, style.Bold - 1) }; return true;
            case "i": style = style with { Italic = style.Italic + 1 }; return true;
            case "/i": style = style with { Italic = Math.Max(0, style.Italic - 1) }; return true;
            case "br": case "br/": case "br /": special = -2; return true;
            case "noparse": noparse = true; return true;
            case "/color":
                style = style with { Color = colors.Count > 0 ? colors.Pop() : null };
                return true;
            case "/size":
                if (sizes.Count > 0) { var (s, a) = sizes.Pop(); style = style with { Scale = s, Abs = a }; }
                else style = style with { Scale = 1f, Abs = null };
                return true;
        }
        int eq = low.IndexOf('=');
        if (eq <= 0) return false;
        string name = low[..eq].Trim();
        string value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "color":
                if (!TryParseColor(value, out var c)) return false;
                colors.Push(style.Color);
                style = style with { Color = c };
                return true;
            case "size":
            {
                var v = value.Trim();
                if (v.EndsWith('%'))
                {
                    if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct < 0) return false;
                    sizes.Push((style.Scale, style.Abs));
                    // A percentage applies to the size in force.
                    style = style.Abs is float abs
                        ? style with { Abs = Math.Min(MaxUnits, abs * pct / 100f) }
                        : style with { Scale = Math.Min(MaxScale, style.Scale * pct / 100f) };
                    return true;
                }
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var units) || units < 0) return false;
                sizes.Push((style.Scale, style.Abs));
                style = style with { Abs = Math.Min(MaxUnits, units) };
                return true;
            }
            case "sprite":
            case "sprite index":
            {
                var v = value;
                if (v.StartsWith("index=", StringComparison.OrdinalIgnoreCase)) v = v[6..].Trim('"', '\'');
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var idx)) return false;
                special = idx;
                return true;
            }
        }
        return false;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black, ["white"] = Color.white, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = Color.FromBytes(255, 128, 0), ["purple"] = Color.FromBytes(160, 32, 240),
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1), ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["brown"] = Color.FromBytes(165, 42, 42), ["clear"] = Color.clear, ["transparent"] = Color.clear,
    };

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] != '#') return Named.TryGetValue(value, out color);
        var hex = value[1..];
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(h => new string(h, 2)));
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
        if (hex.Length == 6) n = (n << 8) | 0xFF;
        color = Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }

    /// <summary>The text without its tags, as a label shows it (sprites and breaks left out).</summary>
    public static string StripTags(string text)
        => string.Concat(Parse(text).Where(r => !r.IsSprite).Select(r => r.IsLineBreak ? "\n" : r.Text));
}

/// <summary>A label meant for rich text (the same label; the type says what it is for).</summary>
public sealed class RichText : Text
{
    // A kept sprite as typed, or in the mirrored form a right-to-left label's text carries.
    private static readonly Regex SpriteTag = new(@"<sprite=(\d{1,9})>|>sprite=(\d{1,9})<", RegexOptions.CultureInvariant);

    /// <summary>
    /// Another player's text made safe for a label with tags of its own: every character shows as
    /// typed. The text goes inside "noparse", with any tag the parser would read as its end broken
    /// out of it; with <paramref name="spriteCount"/> above 0 the sprites 0 to spriteCount - 1
    /// stay (a mirrored "&gt;sprite=N&lt;" becomes "&lt;sprite=N&gt;").
    /// </summary>
    public static string SanitizeForeign(string? text, int spriteCount = 0)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 32);
        int start = 0;
        if (spriteCount > 0)
            foreach (Match m in SpriteTag.Matches(text))
            {
                var digits = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n >= spriteCount) continue;
                AppendLiteral(sb, text, start, m.Index);
                sb.Append("<sprite=").Append(n.ToString(CultureInfo.InvariantCulture)).Append('>');
                start = m.Index + m.Length;
            }
        AppendLiteral(sb, text, start, text.Length);
        return sb.ToString();
    }

    /// <summary>Appends text[from..to) to be shown as written.</summary>
    private static void AppendLiteral(StringBuilder sb, string text, int from, int to)
    {
        if (from >= to) return;
        sb.Append("<noparse>");
        for (int i = from; i < to; i++)
        {
            // A "<" that would close the noparse is written outside it, where no tag reads "<noparse".
            if (text[i] == '<' && EndsNoparse(text, i, to)) sb.Append("</noparse><<noparse>");
            else sb.Append(text[i]);
        }
        sb.Append("</noparse>");
    }

    /// <summary>The "&lt;" at <paramref name="at"/> with the next "&gt;" before <paramref name="to"/> reads as "/noparse" (any case, blanks around).</summary>
    private static bool EndsNoparse(string text, int at, int to)
    {
        int close = text.IndexOf('>', at + 1, to - at - 1);
        // The same reading as the parser's.
        return close > at && text.Substring(at + 1, close - at - 1).Trim().ToLowerInvariant() == "/noparse";
    }
}
