using System.Text;

namespace Engine.Text;

/// <summary>
/// Arabic letter shaping as a text-to-text step: each letter becomes the presentation form
/// (isolated, final, initial or medial) its neighbours call for, and lam followed by alef
/// becomes one ligature. The result stays in logical order; turning it for right-to-left
/// display is the caller's step. Letters whose forms the shipped font lacks are left as they
/// are and join nothing, so the text still reads.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public Joining Joining => Initial != '\0' ? Joining.Dual : Final != '\0' ? Joining.Right : Joining.None;
    }

    private const char Lam = '\u0644';
    private const char ZeroWidthJoiner = '\u200D';
    private const char Tatweel = '\u0640';

    private static readonly Dictionary<char, Forms> Table = BuildTable();

    private static Dictionary<char, Forms> BuildTable()
    {
        var t = new Dictionary<char, Forms>();
        void Dual(char letter, int isolated) => t[letter] = new((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));
        void Right(char letter, int isolated) => t[letter] = new((char)isolated, (char)(isolated + 1), '\0', '\0');

        t['\u0621'] = new('\uFE80', '\0', '\0', '\0');  // hamza stands alone
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Dual('\u064A', 0xFEF1);
        t['\u0649'] = new('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');  // alef maksura: its joining forms sit in another block

        // Persian, Urdu and other extras that the shipped font draws in every form.
        Dual('\u067B', 0xFB52); Dual('\u067E', 0xFB56); Dual('\u0680', 0xFB5A); Dual('\u067A', 0xFB5E);
        Dual('\u067F', 0xFB62); Dual('\u0679', 0xFB66); Dual('\u06A4', 0xFB6A); Dual('\u06A6', 0xFB6E);
        Dual('\u0684', 0xFB72); Dual('\u0683', 0xFB76); Dual('\u0686', 0xFB7A); Dual('\u0687', 0xFB7E);
        Right('\u068D', 0xFB82); Right('\u068C', 0xFB84); Right('\u068E', 0xFB86); Right('\u0688', 0xFB88);
        Right('\u0698', 0xFB8A); Right('\u0691', 0xFB8C); Dual('\u06A9', 0xFB8E); Dual('\u06AF', 0xFB92);
        Dual('\u06B3', 0xFB96); Dual('\u06B1', 0xFB9A); Right('\u06BA', 0xFB9E); Dual('\u06BB', 0xFBA0);
        Dual('\u06BE', 0xFBAA); Dual('\u06AD', 0xFBD3); Right('\u06C7', 0xFBD7); Right('\u06C6', 0xFBD9);
        Right('\u06C8', 0xFBDB); Right('\u06CB', 0xFBDE); Dual('\u06D0', 0xFBE4); Dual('\u06CC', 0xFBFC);
        return t;
    }

    /// <summary>Lam-alef ligatures, isolated form; the final form is the next code point.</summary>
    private static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    /// <summary>Whether a character is Arabic: the Arabic blocks and both presentation-form blocks.</summary>
    public static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF'
          or >= '\u0750' and <= '\u077F'
          or >= '\u08A0' and <= '\u08FF'
          or >= '\uFB50' and <= '\uFDFF'
          or >= '\uFE70' and <= '\uFEFC';

    /// <summary>Whether the text holds any Arabic character.</summary>
    public static bool HasArabic(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text) if (IsArabic(c)) return true;
        return false;
    }

    /// <summary>Vowel and other marks dropped when diacritics are not kept.</summary>
    public static bool IsDiacritic(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    /// <summary>
    /// Shapes <paramref name="text"/>. <paramref name="keepDiacritics"/> false drops the vowel
    /// marks; <paramref name="westernDigits"/> writes Arabic-Indic and Persian digits as 0-9.
    /// </summary>
    public static string Shape(string? text, bool keepDiacritics = true, bool westernDigits = false)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (JoiningOf(c) == Joining.Transparent)
            {
                if (keepDiacritics || !IsDiacritic(c)) sb.Append(c);
                continue;
            }
            if (westernDigits && ArabicDigit(c) is int d) { sb.Append((char)('0' + d)); continue; }
            if (!Table.TryGetValue(c, out var forms)) { sb.Append(c); continue; }

            bool joinsBefore = forms.Final != '\0' && CanJoinOnward(Previous(text, i));
            if (c == Lam && Next(text, i, out int alefAt) is char alef && LamAlef(alef) is var lig and not '\0')
            {
                sb.Append(joinsBefore ? (char)(lig + 1) : lig);
                // Marks of the lam and the alef follow the ligature, in their order.
                for (int m = i + 1; m < alefAt; m++) if (keepDiacritics || !IsDiacritic(text[m])) sb.Append(text[m]);
                i = alefAt;
                continue;
            }
            bool joinsAfter = forms.Joining == Joining.Dual && CanJoinBackward(Next(text, i, out _));
            sb.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }
        return sb.ToString();
    }

    private static Joining JoiningOf(char c)
    {
        if (Table.TryGetValue(c, out var f)) return f.Joining;
        if (c is Tatweel or ZeroWidthJoiner) return Joining.Causing;
        if (c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670'
            or >= '\u06D6' and <= '\u06DC' or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED')
            return Joining.Transparent;
        return Joining.None;
    }

    /// <summary>The nearest character before <paramref name="i"/> that is not a mark.</summary>
    private static char? Previous(string text, int i)
    {
        for (int j = i - 1; j >= 0; j--) if (JoiningOf(text[j]) != Joining.Transparent) return text[j];
        return null;
    }

    private static char? Next(string text, int i, out int at)
    {
        for (int j = i + 1; j < text.Length; j++)
            if (JoiningOf(text[j]) != Joining.Transparent) { at = j; return text[j]; }
        at = text.Length;
        return null;
    }

    /// <summary>Whether a character links to the letter after it.</summary>
    private static bool CanJoinOnward(char? c) => c is char x && JoiningOf(x) is Joining.Dual or Joining.Causing;

    /// <summary>Whether a character links to the letter before it.</summary>
    private static bool CanJoinBackward(char? c) => c is char x && JoiningOf(x) is Joining.Dual or Joining.Right or Joining.Causing;

    private static int? ArabicDigit(char c) => c switch
    {
        >= '\u0660' and <= '\u0669' => c - '\u0660',
        >= '\u06F0' and <= '\u06F9' => c - '\u06F0',
        _ => null,
    };
}
