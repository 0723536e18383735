/*
 * Checks that RichText.SanitizeForeign turns raw text from another player into markup that
 * RichTextParser.Parse reads back as the same characters. The non-empty cases are judged by the
 * parsed runs and not by the escaped string, so the way of escaping can change as long as the
 * label shows the same. The sprite count passed in decides which sprite tags stay live.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Another player's text in a label with tags of its own shows exactly as typed; only sprites in range stay sprites.</summary>
public class SanitizeForeignTests
{
    /// <summary>
    /// Columns: the typed text, the number of sprites available, the text shown with sprites left
    /// out, and the kept sprite numbers joined by commas.
    /// </summary>
    [Theory]
    [InlineData("<size=300>big", 0, "<size=300>big", "")]
    [InlineData("<size=500%>x", 0, "<size=500%>x", "")]
    [InlineData("<color=#0000>hidden</color>", 0, "<color=#0000>hidden</color>", "")]
    [InlineData("a</noparse><b>bold</b>", 0, "a</noparse><b>bold</b>", "")]
    [InlineData("</NoParse ><size=200>x", 0, "</NoParse ><size=200>x", "")]
    [InlineData("<  /NOPARSE\t><i>x", 0, "<  /NOPARSE\t><i>x", "")]
    [InlineData("<noparse></noparse></noparse><color=red>", 0, "<noparse></noparse></noparse><color=red>", "")]
    [InlineData("<a</noparse>", 0, "<a</noparse>", "")]
    [InlineData("no close < here", 0, "no close < here", "")]
    [InlineData("ends with <", 0, "ends with <", "")]
    [InlineData("<br>line\ntwo", 0, "<br>line\ntwo", "")]
    // Sprites: kept only in range; the mirrored form comes back as the sprite.
    [InlineData("hi <sprite=2>", 5, "hi ", "2")]
    [InlineData("<sprite=5>", 5, "<sprite=5>", "")]
    [InlineData("<sprite=1>", 0, "<sprite=1>", "")]
    [InlineData(">sprite=3< ok", 4, " ok", "3")]
    [InlineData(">sprite=9<", 4, ">sprite=9<", "")]
    [InlineData("<<sprite=3>>", 4, "<>", "3")]
    [InlineData("<sprite=999>", 1000000, "", "999")]
    [InlineData("<sprite=99999999999>", 5, "<sprite=99999999999>", "")]
    [InlineData("<sprite=\"1\"> <sprite index=1>", 5, "<sprite=\"1\"> <sprite index=1>", "")]
    [InlineData("", 0, "", "")]
    public void Hostile_text_reaches_the_label_as_typed(string typed, int spriteCount, string shown, string sprites)
    {
        // Valid sprite numbers run from 0 to spriteCount - 1: with a count of 5, sprite 2 is kept
        // and sprite 5 stays text. A number too large for an int must also stay text and not
        // throw.
        var runs = RichTextParser.Parse(RichText.SanitizeForeign(typed, spriteCount));
        Assert.Equal(shown, string.Concat(runs.Where(r => !r.IsSprite).Select(r => r.Text)));
        Assert.Equal(sprites, string.Join(",", runs.Where(r => r.IsSprite).Select(r => r.Sprite)));
        // These are the values of a run that no tag has styled, so a typed tag that took effect
        // would show up here.
        Assert.All(runs, r => Assert.Equal((null, 1f, null, false, false), (r.Color, r.SizeScale, r.SizeAbsolute, r.Bold, r.Italic)));
    }

    [Fact]
    public void A_long_line_of_tags_and_noparse_ends_stays_one_plain_text()
    {
        // Each repeat tries to end a literal section and then open two styles. The final "x" is
        // ordinary text after them all, where a leaked style would show.
        string typed = string.Concat(Enumerable.Repeat("</noparse><size=300><b>", 500)) + "x";
        var runs = RichTextParser.Parse(RichText.SanitizeForeign(typed, 10));
        Assert.Equal(typed, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal((null, null, false), (r.Color, r.SizeAbsolute, r.Bold)));
    }

    [Fact]
    public void The_sanitised_text_sits_in_a_label_beside_the_labels_own_tags()
    {
        // The foreign text sits inside the label's own bold tags. It must neither close them early
        // nor swallow the closing tag that follows it.
        string line = "<b>" + RichText.SanitizeForeign("</noparse></b><color=red>me", 0) + "</b>: hello";
        var runs = RichTextParser.Parse(line);
        Assert.Equal("</noparse></b><color=red>me: hello", string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs.Where(r => r.Text.Contains("me")), r => Assert.True(r.Bold));
        Assert.All(runs, r => Assert.Null(r.Color));
        // The label's own closing tag still works, so the bold ends before "hello".
        Assert.False(runs.Single(r => r.Text.Contains("hello")).Bold);
    }

    /// <summary>
    /// Null gives an empty string even with a nonzero sprite count, so the result can be joined
    /// into a label without a null check.
    /// </summary>
    [Fact]
    public void No_text_is_an_empty_text() => Assert.Equal("", RichText.SanitizeForeign(null, 3));
}
