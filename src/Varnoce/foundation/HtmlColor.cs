/*
 * Resolves a colour text to an engine colour through one path. A text without a leading "#" is
 * looked up in the name table and replaced by its hexadecimal form, so names and digits share the
 * same check and decoding. The number of digits then decides whether a channel takes one digit or
 * two. Failure shows in the return value, with the colour left clear.
 */
using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// Parses HTML colour texts: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB,
/// RRGGBBAA), or one of the common colour names.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Names match in any letter case. A new entry needs its "#", because the parser drops the
    /// first character of the looked-up text without testing it.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000FF",
        ["cyan"] = "#00FFFFFF",
        ["blue"] = "#0000FFFF",
        ["darkblue"] = "#0000A0FF",
        ["lightblue"] = "#ADD8E6FF",
        ["purple"] = "#800080FF",
        ["yellow"] = "#FFFF00FF",
        ["lime"] = "#00FF00FF",
        ["fuchsia"] = "#FF00FFFF",
        ["white"] = "#FFFFFFFF",
        ["silver"] = "#C0C0C0FF",
        ["grey"] = "#808080FF",
        ["gray"] = "#808080FF",
        ["black"] = "#000000FF",
        ["orange"] = "#FFA500FF",
        ["brown"] = "#A52A2AFF",
        ["maroon"] = "#800000FF",
        ["green"] = "#008000FF",
        ["olive"] = "#808000FF",
        ["navy"] = "#000080FF",
        ["teal"] = "#008080FF",
        ["aqua"] = "#00FFFFFF",
        ["magenta"] = "#FF00FFFF",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = Color.clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out var hex)) return false;
            text = hex;
        }
        var digits = text.AsSpan(1);
        // Checking the digits first keeps the conversions below from throwing. A lone "#" passes
        // this loop with zero digits and is refused by the length switch.
        foreach (var ch in digits)
            if (!char.IsAsciiHexDigit(ch)) return false;
        // Alpha is opaque unless a fourth channel is given.
        byte r, g, b, a = 255;
        switch (digits.Length)
        {
            case 3:
            case 4:
                // "#F80" gives 15 * 17 = 255, 8 * 17 = 136 and 0.
                r = Nibble(digits[0]); g = Nibble(digits[1]); b = Nibble(digits[2]);
                if (digits.Length == 4) a = Nibble(digits[3]);
                break;
            case 6:
            case 8:
                r = Byte(digits[0..2]); g = Byte(digits[2..4]); b = Byte(digits[4..6]);
                if (digits.Length == 8) a = Byte(digits[6..8]);
                break;
            default:
                return false;
        }
        color = Color.FromBytes(r, g, b, a);
        return true;
    }

    // A single digit stands for itself twice: "F" is 0xFF.
    private static byte Nibble(char c) => (byte)(Convert.ToByte(c.ToString(), 16) * 17);

    private static byte Byte(ReadOnlySpan<char> two) => byte.Parse(two, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
