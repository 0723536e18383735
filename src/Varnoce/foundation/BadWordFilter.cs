using System.Globalization;
using System.Text;

namespace Varnoce;

/// <summary>
/// Finds and masks listed words. A word counts only as a whole word: the characters next to it
/// are not letters (digits, spaces, punctuation and the text's ends all bound a word, so
/// "idiot99" is found but "Scunthorpe"-like words inside longer words are not). Letters are
/// compared without case and without accents, the same in every culture.
/// </summary>
public sealed class BadWordFilter
{
    private readonly string[] _words;

    public BadWordFilter(IEnumerable<IEnumerable<string>> lists)
    {
        _words = lists.SelectMany(l => l)
            .Select(Fold)
            .Where(w => w.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(w => w.Length)
            .ToArray();
    }

    /// <summary>The filter over every shipped list.</summary>
    public static BadWordFilter Default { get; } = new(BadWordLists.All);

    /// <summary>Whether the text holds a listed word.</summary>
    public bool ContainsBadWord(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var folded = FoldChars(text);
        for (int i = 0; i < folded.Length; i++)
            if (MatchAt(text, folded, i) > 0) return true;
        return false;
    }

    /// <summary>The text with every letter of each listed word replaced by <paramref name="mask"/>.</summary>
    public string ReplaceBadWords(string? text, char mask = '*')
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var folded = FoldChars(text);
        StringBuilder? sb = null;
        for (int i = 0; i < folded.Length; i++)
        {
            int len = MatchAt(text, folded, i);
            if (len == 0) continue;
            sb ??= new StringBuilder(text);
            for (int k = 0; k < len; k++) sb[i + k] = mask;
            i += len - 1;
        }
        return sb?.ToString() ?? text;
    }

    // Length of the longest listed word that starts at i as a whole word, or 0.
    private int MatchAt(string text, char[] folded, int i)
    {
        if (i > 0 && char.IsLetter(text[i - 1])) return 0;
        if (!char.IsLetter(text[i])) return 0;
        foreach (var w in _words)
        {
            int end = i + w.Length;
            if (end > folded.Length) continue;
            if (end < text.Length && char.IsLetter(text[end])) continue;
            bool same = true;
            for (int k = 0; k < w.Length && same; k++) same = folded[i + k] == w[k];
            if (same) return w.Length;
        }
        return 0;
    }

    private static string Fold(string word) => new(FoldChars(word.Trim()));

    // One folded character per UTF-16 unit, so positions in the folded text are positions in the text.
    private static char[] FoldChars(string text)
    {
        var result = new char[text.Length];
        for (int i = 0; i < text.Length; i++) result[i] = FoldChar(text[i]);
        return result;
    }

    private static char FoldChar(char c)
    {
        if (c < 0x80) return char.ToLowerInvariant(c);
        if (char.IsSurrogate(c)) return c;
        var decomposed = c.ToString().Normalize(NormalizationForm.FormD);
        var baseChar = decomposed.Length > 0 && CharUnicodeInfo.GetUnicodeCategory(decomposed[0]) != UnicodeCategory.NonSpacingMark
            ? decomposed[0]
            : c;
        return char.ToLowerInvariant(baseChar);
    }
}
