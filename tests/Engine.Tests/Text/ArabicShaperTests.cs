/*
 * Checks the text ArabicShaper writes, one UTF-16 unit at a time: the joined form of each letter,
 * lam-alef ligatures, marks, digits and text it must leave alone. The string cases compare literal
 * output, mostly as hex so that a failure names the code points. The font test turns the question
 * round: it shapes generated letter contexts and asks the regular test font for a glyph for each
 * presentation form that comes out. A change to the shaper's tables therefore has to satisfy both
 * the expected forms and the font.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class ArabicShaperTests
{
    /// <summary>
    /// Gives each UTF-16 unit as four hex digits, so lam and alef read as "0644 0627". Marks and
    /// joiners that are invisible or attach to their neighbours then show up in a failure.
    /// </summary>
    private static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    // Expected forms checked by hand against the Unicode presentation-form charts.
    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", "FEB3 FEFC FEE1")]                 // salam: seen initial, lam-alef final, meem alone
    [InlineData("\u0644\u0627", "FEFB")]                                         // la: one ligature
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "FEE3 FEAE FEA3 FE92 FE8E")]   // marhaba
    [InlineData("\u0627\u0644\u0644\u0647", "FE8D FEDF FEE0 FEEA")]              // allah
    [InlineData("\u0641\u0644\u0623", "FED3 FEF8")]                              // lam-alef with hamza, joined to the feh
    [InlineData("\u0644\u0622", "FEF5")]
    [InlineData("\u0644\u0625", "FEF9")]
    [InlineData("\u0639\u0644\u0649", "FECB FEE0 FEF0")]                         // ala: alef maksura final
    [InlineData("\u0645\u0640\u0631", "FEE3 0640 FEAE")]                         // tatweel joins both sides
    [InlineData("\u0628 \u0628", "FE8F 0020 FE8F")]                              // a space breaks the join
    [InlineData("\u0628\u200C\u0628", "FE8F 200C FE8F")]                         // so does a zero-width non-joiner
    [InlineData("\u0621\u0628", "FE80 FE8F")]                                    // hamza joins nothing
    [InlineData("\u067E\u0646\u062C\u0631\u0647", "FB58 FEE8 FEA0 FEAE FEE9")]   // Persian panjare
    [InlineData("\u06AF\u06CC", "FB94 FBFD")]                                    // gaf initial, farsi yeh final
    [InlineData("\u06BE\u06C1", "FBAA 06C1")]                                    // a letter the font cannot join stays as it is and joins nothing
    public void WordsTakeTheirContextualForms(string word, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape(word)));
    }

    [Theory]
    [InlineData(true, "FE91 0650 FEB4 0652 FEE2 0650")]
    [InlineData(false, "FE91 FEB4 FEE2")]
    public void MarksAreSkippedWhenJoiningAndKeptOrDropped(bool keep, string expected)
    {
        // bismi with kasra and sukun: the marks sit between letters without breaking their joins.
        Assert.Equal(expected, Hex(ArabicShaper.Shape("\u0628\u0650\u0633\u0652\u0645\u0650", keepDiacritics: keep)));
    }

    /// <summary>
    /// The mark stands between the two letters, yet they still fuse. When kept, it comes out after
    /// the ligature, since a single character leaves no place between lam and alef.
    /// </summary>
    [Theory]
    [InlineData(true, "FEFB 064E")]
    [InlineData(false, "FEFB")]
    public void AMarkBetweenLamAndAlefStillMakesTheLigature(bool keep, string expected)
    {
        Assert.Equal(expected, Hex(ArabicShaper.Shape("\u0644\u064E\u0627", keepDiacritics: keep)));
    }

    /// <summary>
    /// Shadda sits between the two meems and superscript alef after them. Both go, and the meems
    /// still join as initial FEE3 and final FEE2.
    /// </summary>
    [Fact]
    public void DroppingDiacriticsRemovesSuperscriptAlefAndShadda()
    {
        Assert.Equal("FEE3 FEE2", Hex(ArabicShaper.Shape("\u0645\u0651\u0645\u0670", keepDiacritics: false)));
    }

    [Theory]
    [InlineData("\u0661\u0662\u0663", true, "123")]
    [InlineData("\u06F4\u06F5", true, "45")]
    [InlineData("\u0661\u0662\u0663", false, "\u0661\u0662\u0663")]
    [InlineData("\u063A\u0631\u0641\u0629 \u0662", true, "\uFECF\uFEAE\uFED3\uFE94 2")]
    public void DigitsAreWrittenWesternOnRequest(string text, bool western, string expected)
    {
        Assert.Equal(Hex(expected), Hex(ArabicShaper.Shape(text, westernDigits: western)));
    }

    /// <summary>
    /// Both options are set to change as much as they can, yet nothing may change. The last row
    /// holds a finished ligature, so shaping must not take apart or reshape a presentation form.
    /// </summary>
    [Theory]
    [InlineData("Ol\u00E1, 12 \u2660")]
    [InlineData("")]
    [InlineData("\uFEFB already shaped")]
    public void TextWithoutArabicLettersIsUnchanged(string text)
    {
        Assert.Equal(text, ArabicShaper.Shape(text, keepDiacritics: false, westernDigits: true));
    }

    [Fact]
    public void AMissingTextShapesToEmpty()
    {
        Assert.Equal("", ArabicShaper.Shape(null));
    }

    /// <summary>
    /// The shaped word stays in reading order, seen first: turning it round for right-to-left
    /// display is not the shaper's work.
    /// </summary>
    [Fact]
    public void LatinAroundArabicStaysInPlaceAndNothingIsReordered()
    {
        var shaped = ArabicShaper.Shape("ab \u0633\u0644\u0627\u0645 cd");
        Assert.Equal("ab \uFEB3\uFEFC\uFEE1 cd", shaped);
    }

    /// <summary>
    /// Presentation forms count as Arabic as well as the base letters and digits. U+FEFF, the byte
    /// order mark, ends the same Unicode block as the ligature FEFB but must be refused.
    /// </summary>
    [Theory]
    [InlineData('\u0628', true)]
    [InlineData('\u0663', true)]
    [InlineData('\u067E', true)]
    [InlineData('\uFEFB', true)]
    [InlineData('\uFB58', true)]
    [InlineData('a', false)]
    [InlineData(' ', false)]
    [InlineData('3', false)]
    [InlineData('\uFEFF', false)]
    public void ArabicCharactersAreRecognised(char c, bool expected)
    {
        Assert.Equal(expected, ArabicShaper.IsArabic(c));
    }
}

public class ArabicShaperFontTests
{
    [Fact]
    public void EveryFormTheShaperWritesIsDrawnByTheShippedFont()
    {
        var font = Engine.Tests.Graphics.TestFonts.Regular;
        // Beh joins on both sides, so placing it before, after or around a letter calls up that
        // letter's final, initial and medial forms.
        const char beh = '\u0628';
        // Gathers the gaps instead of stopping at the first, so one failure lists them in order
        // and without repeats.
        var missing = new SortedSet<string>();
        for (char c = '\u0621'; c <= '\u06FF'; c++)
        {
            // The last two contexts reach the ligatures: with alef they give FEFB alone and FEFC
            // after beh. Output below FB50 is not looked up, so a letter left in its base form is
            // not reported here.
            foreach (var text in new[] { $"{c}", $"{beh}{c}", $"{c}{beh}", $"{beh}{c}{beh}", $"\u0644{c}", $"{beh}\u0644{c}" })
                foreach (var o in ArabicShaper.Shape(text))
                    if (o >= '\uFB50' && !font.HasGlyph(o)) missing.Add($"{(int)o:X4} from {(int)c:X4}");
        }
        Assert.Empty(missing);
    }
}
