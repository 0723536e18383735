/*
 * Checks text on its way from markup to pixels: RichTextParser splits tags into styled runs, Text
 * arranges the runs in lines, and the font metrics supply widths and heights. Expected widths come
 * from Drawn, which works out separately what whole-pixel advances from an atlas add up to, so
 * those tests rest on it and on Fonts.AtlasSize. The layout tests put a label in a UiFixture and
 * read its layout, its preferred size or the recorded draw calls. TextSpriteSheet.Default is
 * static, so the tests that need it set it before they use a label.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class TextTests
{
    [Fact]
    public void RichTextSplitsIntoStyledRunsWithASprite()
    {
        var runs = RichTextParser.Parse("<color=#344264FF>Ana:</color> hi <sprite=7><size=80%><b>big</b></size><br>x");
        // A sprite is a run with empty text, and a line break is a run of its own holding "\n".
        Assert.Equal(new[] { "Ana:", " hi ", "", "big", "\n", "x" }, runs.Select(r => r.Text));
        Assert.Equal(Color.FromBytes(0x34, 0x42, 0x64), runs[0].Color);
        // Null means that no tag sets a colour, which is the state again after the closing tag.
        Assert.Null(runs[1].Color);
        Assert.Equal(7, runs[2].Sprite);
        Assert.True(runs[3].Bold);
        Assert.Equal(0.8f, runs[3].SizeScale, 4);
        Assert.True(runs[4].IsLineBreak);
        Assert.Equal(1f, runs[5].SizeScale);
        // SourceIndex counts characters of the markup, not of the shown text, so the first run
        // starts at 17, just after its opening tag.
        Assert.Equal(0, runs[0].SourceIndex - "<color=#344264FF>".Length);
    }

    [Theory]
    [InlineData("<color=red>a</color>", false, "<color=red>a</color>")]
    [InlineData("<noparse><b>x</b></noparse>y", true, "<b>x</b>y")]
    [InlineData("a <wave>b</wave>", true, "a <wave>b</wave>")]     // unknown tags stay
    [InlineData("3 < 4 > 2", true, "3 < 4 > 2")]
    [InlineData("<sprite=x>", true, "<sprite=x>")]                 // not a number
    [InlineData("<color=#12>z</color>", true, "<color=#12>z")]     // a bad colour stays, the closing tag still closes
    public void TextCanBeShownLiterally(string input, bool rich, string shown)
    {
        // With rich set to false even a valid tag is shown as typed. With true, a tag disappears
        // only if it is known and its value can be read.
        var runs = RichTextParser.Parse(input, rich);
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
        Assert.DoesNotContain(runs, r => r.IsSprite);
    }

    [Theory]
    [InlineData("<size=100000>x", 300f)]
    [InlineData("<size=900%><size=900%>x", 100f)]   // 5 times a label of 20
    [InlineData("<size=50%><size=50%>x", 5f)]
    public void TagsCannotAskForAnAbsurdSize(string text, float expected)
    {
        var run = RichTextParser.Parse(text).Single();
        // Nested percentages multiply: 50% of 50% of 20 is 5. Two of 900% would give 1620 but stop
        // at five times the label's size, and an absolute size stops at 300.
        Assert.Equal(expected, run.SizeFor(20f), 3);
    }

    [Theory]
    [InlineData("#FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    public void ColoursParse(string value, float r, float g, float b, float a)
    {
        Assert.True(RichTextParser.TryParseColor(value, out var c));
        // Alpha is 1 when the value gives none. In the eight-digit form the last pair is alpha:
        // 0x80 is 128 / 255, about 0.502.
        Assert.Equal(r, c.r, 2); Assert.Equal(g, c.g, 2); Assert.Equal(b, c.b, 2); Assert.Equal(a, c.a, 2);
    }

    /// <summary>What the window backend draws: whole-pixel advances at the rounded size.</summary>
    private static float Drawn(Engine.Text.TrueTypeFont font, string s, float px)
    {
        // Whole-pixel advances of the atlas the size is drawn from, scaled to the size.
        int size = (int)MathF.Round(px), atlas = Fonts.AtlasSize(size);
        float w = 0;
        // Each advance is cut to a whole pixel before it is added, so the loss builds up per
        // character and rounding the total would not give the same width. Going by runes counts a
        // surrogate pair once.
        foreach (var r in s.EnumerateRunes()) w += (int)font.Advance(r.Value, atlas);
        return w * size / atlas;
    }

    [Fact]
    public void AtlasSizesAreExactWhenSmallAndAFewLargerRungsAbove()
    {
        for (int px = 1; px <= Fonts.ExactAtlasSizeLimit; px++) Assert.Equal(px, Fonts.AtlasSize(px));
        var rungs = new HashSet<int>();
        // Every size must be served by an atlas at least as large and at most about 13% larger; 50
        // px allows 50 to 57.
        for (int px = 1; px <= 1000; px++)
        {
            int a = Fonts.AtlasSize(px);
            // Never drawn scaled up, and never from an atlas much larger than the size.
            Assert.InRange(a, px, (int)MathF.Ceiling(px * 1.13f));
            // An atlas size maps to itself, so asking for a rung does not lead to yet another
            // rung.
            Assert.Equal(a, Fonts.AtlasSize(a));
            rungs.Add(a);
        }
        // The exact sizes are all distinct, and at least one larger rung must follow them. The
        // upper bound limits how many atlases sizes up to 1000 px can call for.
        Assert.InRange(rungs.Count, Fonts.ExactAtlasSizeLimit + 1, 70);
    }

    [Theory]
    [InlineData("Olá, mundo", 24f, 1f)]
    [InlineData("Buraco ♠♥♦♣", 30f, 1f)]
    [InlineData("ﻣﺮﺣﺒﺎ", 18f, 1f)]
    [InlineData("i", 100f, 1f)]
    [InlineData("Player 12 scored 1005 points", 20f, 0.5f)]  // drawn at 10 px
    [InlineData("Player 12 scored 1005 points", 20f, 1.37f)] // drawn at 27 px
    public void PreferredWidthIsWhatTheWindowDraws(string s, float size, float canvasScale)
    {
        using var f = new UiFixture();
        f.Canvas.scaleFactor = canvasScale;
        // The box is narrower than the longer strings, but preferredWidth is the width without
        // wrapping.
        var t = f.Add<Text>("t", 0, 0, 50, 50);
        t.text = s;
        t.fontSize = size;
        var font = Fonts.Metrics(Fonts.Default);
        // The width is worked out in window pixels and divided back into canvas units. At scale
        // 1.37, size 20 is 27.4 px, drawn at 27, and the sum is then divided by 1.37.
        Assert.Equal(Drawn(font, s, size * canvasScale) / canvasScale, t.preferredWidth, 3);
        // Whole-pixel advances draw narrower than the exact outline widths.
        Assert.True(t.preferredWidth <= font.Measure(s, size) + 0.001f);
    }

    [Fact]
    public void PreferredWidthCountsEachRunInItsOwnFaceAndSize()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 0, 0, 50, 50);
        t.fontSize = 20;
        t.text = "ab<b>cd</b><size=50%>ef</size>";
        var regular = Fonts.Metrics(Fonts.Default);
        var bold = Fonts.Metrics(Fonts.Variant(Fonts.Default, true, false));
        // Guards the test itself: if bold fell back to the regular face, the sum below could not
        // tell whether the run's face was used.
        Assert.NotSame(regular, bold);
        // Each run is measured by itself, and "ef" at half of 20 uses the advances for 10.
        float expected = Drawn(regular, "ab", 20) + Drawn(bold, "cd", 20) + Drawn(regular, "ef", 10);
        Assert.Equal(expected, t.preferredWidth, 3);
    }

    [Fact]
    public void ACharacterTheFontLacksIsMeasuredAsTheQuestionMarkItDrawsAs()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 0, 0, 50, 50);
        t.fontSize = 20;
        // The middle character is a Chinese ideograph that the default font lacks, so the expected
        // width is that of "a?b".
        t.text = "a\u4E2Db";
        var m = Fonts.Metrics(Fonts.Default);
        Assert.Equal(Drawn(m, "a?b", 20), t.preferredWidth, 3);
    }

    [Fact]
    public void LongTextWrapsAtWordsAndCutsAWordWiderThanTheLine()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 0, 0, 120, 400);
        t.fontSize = 20;
        t.text = "one two three four Supercalifragilistic";
        var lines = t.GetLayout().Lines;
        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(l.Width <= 120.01f));
        // Spaces are dropped because lines break at them. What remains shows that cutting the long
        // word lost no letter and kept the order.
        var words = string.Concat(lines.SelectMany(l => l.Runs).Select(r => r.Text)).Replace(" ", "");
        Assert.Equal("onetwothreefourSupercalifragilistic", words);
        // The preferred height follows the wrapped lines at the current width, not the text on one
        // line.
        Assert.Equal(lines.Sum(l => l.Height), t.preferredHeight, 3);
    }

    [Fact]
    public void RightToLeftFillsWrappedLinesFromTheEndWithoutReorderingThem()
    {
        using var f = new UiFixture();
        // Narrow enough that each two-letter word gets a line of its own.
        var t = f.Add<Text>("t", 0, 0, 40, 400);
        t.fontSize = 20;
        t.text = "cc bb aa"; // display order; "aa" is the first word read
        // Lines are now filled from the end of the string, but the letters within a word stay in
        // their stored order.
        t.rightToLeft = true;
        var lines = t.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)).Trim()).ToArray();
        Assert.Equal(new[] { "aa", "bb", "cc" }, lines);
        // The layout was already read once, so this also shows that changing the direction leads
        // to a new layout.
        t.rightToLeft = false;
        lines = t.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)).Trim()).ToArray();
        Assert.Equal(new[] { "cc", "bb", "aa" }, lines);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 0, 0, 200, 40);
        t.text = "A fairly long caption";
        // Without wrapping the caption has to fit 200 on a single line, so shrinking is the only
        // way to make room.
        t.enableWordWrapping = false;
        t.enableAutoSizing = true;
        t.fontSizeMin = 8;
        t.fontSizeMax = 60;
        float used = t.fontSizeUsed;
        var m = Fonts.Metrics(Fonts.Default);
        Assert.True(Drawn(m, t.text, used) <= 200);
        // One size more must break at least one limit, the width of 200 or the height of 40;
        // otherwise the chosen size was not the largest.
        Assert.True(Drawn(m, t.text, used + 1) > 200 || m.LineHeight(used + 1) > 40);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor anchor, float fx, float fy)
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 100, 100, 300, 200);
        t.text = "Hello";
        t.fontSize = 30;
        t.alignment = anchor;
        var call = Assert.Single(f.Draw().Texts);
        var m = Fonts.Metrics(Fonts.Default);
        float w = Drawn(m, "Hello", 30), h = m.LineHeight(30);
        // The spare width, 300 - w, is shared out by fx: none of it goes to the left at 0, half at
        // 0.5 and all of it at 1. Adding 0.5 and flooring puts the text on a whole pixel.
        Assert.Equal(MathF.Floor(100 + (300 - w) * fx + 0.5f), call.Corners[0].X);
        Assert.Equal(MathF.Floor(100 + (200 - h) * fy + 0.5f), call.Corners[0].Y);
        Assert.Equal(30f, call.PixelSize, 3);
    }

    [Fact]
    public void TruncationDropsTheLinesThatDoNotFit()
    {
        using var f = new UiFixture();
        var t = f.Add<Text>("t", 0, 0, 400, 50);
        t.fontSize = 20;
        t.text = "one\ntwo\nthree";
        t.overflowMode = TextOverflow.Truncate;
        var layout = t.GetLayout();
        Assert.True(layout.Truncated);
        // The height of 50 holds two lines at this size. The third is left out of the layout
        // itself, not just hidden when drawn.
        Assert.Equal(2, layout.Lines.Count);
        t.overflowMode = TextOverflow.Overflow;
        Assert.Equal(3, t.GetLayout().Lines.Count);
    }

    [Fact]
    public void SpritesComeFromTheLabelsSheetOrTheAppsDefault()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(8, 8);
        var sheet = new TextSpriteSheet(Enumerable.Range(0, 10).Select(i => Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))).ToArray());
        // The label gets no sheet of its own, so it falls back to this static default. The sheet
        // has ten sprites, so 7 is valid and 99 is not.
        TextSpriteSheet.Default = sheet;
        var t = f.Add<Text>("t", 0, 0, 400, 50);
        t.fontSize = 20;
        t.text = "hi <sprite=7> there <sprite=99>";
        var r = f.Draw();
        Assert.Single(r.Calls, c => c.Kind == "texture" && c.Texture == tex);
        // The sprite out of range is neither drawn nor shown as its tag.
        Assert.Equal(new[] { "hi", "there" }, r.Texts.Select(c => c.Text!.Trim()));
        // The sprite takes a square of the font size in the line.
        var m = Fonts.Metrics(Fonts.Default);
        // The 40 is two squares of 20: the sprite out of range still takes its place in the line.
        Assert.Equal(Drawn(m, "hi  there ", 20) + 40, t.preferredWidth, 3);
    }

    [Fact]
    public void TheShippedFontCoversTheGamesScripts()
    {
        var font = Fonts.ShippedRegular!;
        // Samples Latin letters with marks, card suits, a basic Arabic letter and two Arabic
        // presentation forms, the joined shapes that already shaped text uses.
        foreach (int cp in new[] { 'A', 'ç', 'Ł', 0x2660, 0x2665, 0x0628, 0xFE8F, 0xFEFB })
            Assert.Contains(cp, font.Codepoints);
        Assert.DoesNotContain(0x4E00, font.Codepoints);
        Assert.True(font.Codepoints.Count > 600);
    }

    [Fact]
    public void TheCaretStepsOverASpriteAsAWhole()
    {
        using var f = new UiFixture();
        TextSpriteSheet.Default = new TextSpriteSheet(new[] { Sprite.Create(new Texture2D(8, 8)) });
        var t = f.Add<Text>("t", 0, 0, 400, 50);
        t.fontSize = 20;
        t.text = "ab<sprite=0>cd";
        // Caret positions index the markup. The tag fills 2 to 11, so 2 is just before the sprite
        // and 12 just after it.
        float before = t.CaretPosition(2).top.X, after = t.CaretPosition(12).top.X;
        Assert.Equal(20f, after - before, 3);                  // the sprite is a square of the font size
        Assert.Equal(after, t.CaretPosition(5).top.X, 3);      // inside the tag counts as after it
        // Position 13 is past "c", so the caret moves on by single characters again after the
        // sprite.
        Assert.True(t.CaretPosition(13).top.X > after);
    }
}
