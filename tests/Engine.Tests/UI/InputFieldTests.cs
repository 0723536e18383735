/*
 * Checks the text field by focusing it with a click, typing through the fixture and reading back
 * its text, caret, label and events. A shared helper builds the field with its label and
 * placeholder; the test that calls it owns the fixture and has to dispose it. A click is needed
 * before any typing, since keys go to the focused field. Assignments to the field's text or
 * content type show in the label and placeholder at once, without a step.
 */
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class InputFieldTests
{
    /// <summary>
    /// Label and placeholder cover the same 400 by 60 area as the field, so text positions in the
    /// label match window positions. The fixture is returned undisposed, which is why callers take
    /// it into a using variable.
    /// </summary>
    private static (UiFixture f, InputField field, Text label) Make(ContentType type = ContentType.Standard, LineType lines = LineType.SingleLine)
    {
        var f = new UiFixture();
        var field = f.Add<InputField>("Input", 0, 0, 400, 60);
        field.gameObject.AddComponent<Image>();
        var label = f.Add<Text>("Text", 0, 0, 400, 60, field.gameObject);
        var ph = f.Add<Text>("Placeholder", 0, 0, 400, 60, field.gameObject);
        ph.text = "Type here";
        field.textComponent = label;
        field.placeholder = ph;
        field.contentType = type;
        field.lineType = lines;
        return (f, field, label);
    }

    [Fact]
    public void AFilterThatRevertsTheTextKeepsTheOldText()
    {
        var (f, field, label) = Make();
        using var _ = f;
        var seen = new List<string>();
        string accepted = "";
        // The listener writes to the field from inside its own change event. That assignment
        // raises the event again, nested in the first: typing "7" reports "ab7", then the restored
        // "ab", which has no digit and is accepted. The field must keep the restored text
        // afterwards and not put back the typed one.
        field.onValueChanged.AddListener(v =>
        {
            seen.Add(v);
            if (v.Any(char.IsDigit)) field.text = accepted; else accepted = v;
        });
        f.Click(10, 10);
        Assert.True(field.isFocused);
        f.Type("ab");
        f.Type("7");
        // This lands after "ab" only if the caret was brought back to the end of the restored
        // text.
        f.Type("c");
        Assert.Equal("abc", field.text);
        Assert.Equal("abc", label.text);
        Assert.Equal(3, field.caretPosition);
        Assert.Equal(new[] { "ab", "ab7", "ab", "abc" }, seen);
    }

    [Fact]
    public void PasswordMaskingCanBeSwitchedWithTheCaretAtTheEnd()
    {
        var (f, field, label) = Make(ContentType.Password);
        using var _ = f;
        f.Click(10, 10);
        f.Type("sécret");
        Assert.Equal("******", label.text);
        // Moving the caret to 0 first makes the next check meaningful: switching the content type
        // has to send it to the end, position 6.
        f.Key(Keys.Home);
        Assert.Equal(0, field.caretPosition);
        field.contentType = ContentType.Standard;
        Assert.Equal("sécret", label.text);
        Assert.Equal(6, field.caretPosition);
        field.contentType = ContentType.Password;
        Assert.Equal(6, field.caretPosition);
        f.Type("!");
        Assert.Equal("sécret!", field.text);
    }

    [Fact]
    public void EditingKeysMoveAndDeleteWholeCharacters()
    {
        var (f, field, _) = Make();
        using var __ = f;
        f.Click(10, 10);
        // The emoji takes two UTF-16 units, so the caret stands at 4 after typing and at 3 after
        // Left. Backspace removes both units and leaves it at 1, between "a" and "b".
        f.Type("a😀b");
        f.Key(Keys.Left);
        f.Key(Keys.Backspace); // the emoji, both halves
        Assert.Equal("ab", field.text);
        Assert.Equal(1, field.caretPosition);
        f.Key(Keys.Delete);
        Assert.Equal("a", field.text);
        f.Key(Keys.End);
        f.Type("ção");
        Assert.Equal("ação", field.text);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditInASingleLineField()
    {
        var (f, field, _) = Make();
        using var __ = f;
        var log = new List<string>();
        field.onEndEdit.AddListener(v => log.Add("end:" + v));
        field.onSubmit.AddListener(v => log.Add("submit:" + v));
        f.Click(10, 10);
        f.Type("hi");
        f.Key(Keys.Enter);
        Assert.False(field.isFocused);
        // Submit is reported before the end of the edit, and each only once.
        Assert.Equal(new[] { "submit:hi", "end:hi" }, log);
    }

    [Fact]
    public void AMultiLineFieldTakesEnterAsANewLine()
    {
        var (f, field, label) = Make(lines: LineType.MultiLineNewline);
        using var _ = f;
        f.Click(10, 10);
        f.Type("one");
        f.Key(Keys.Enter);
        f.Type("two");
        Assert.True(field.isFocused);
        Assert.Equal("one\ntwo", field.text);
        // The line count comes from the label's layout, so the newline has to reach the shown text
        // and not just the field's value.
        Assert.Equal(2, label.GetLayout().Lines.Count);
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit()
    {
        var (f, field, _) = Make();
        using var __ = f;
        int ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        f.Click(10, 10);
        // The point lies outside the 400 by 60 field and over nothing else, so pressing on empty
        // space is enough to end the edit, and it is reported once.
        f.Click(900, 600);
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Line breaks become spaces in a single-line field, and "\r\n" gives one space, not two. The
    /// first clip turns into "line one two" and is then cut to 5 characters. The number field drops
    /// the letter but keeps the leading minus. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 5, "line one\ntwo", "line ")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3", "-123")]
    [InlineData(ContentType.Standard, 0, "a\r\nb", "a b")]
    public void PasteKeepsWhatTheFieldAccepts(ContentType type, int limit, string clip, string expected)
    {
        var (f, field, _) = Make(type);
        using var __ = f;
        field.characterLimit = limit;
        f.App.Os.Clipboard = clip;
        f.Click(10, 10);
        // Control is pressed and not released, so it is still held when V arrives and the two make
        // a paste.
        f.App.Input.PressKey(Keys.LeftControl);
        f.Key(Keys.V);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmpty()
    {
        var (f, field, _) = Make();
        using var __ = f;
        Assert.True(field.placeholder!.enabled);
        field.text = "x";
        Assert.False(field.placeholder.enabled);
        field.text = "";
        Assert.True(field.placeholder.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressingInTheTextPutsTheCaretThere(bool password)
    {
        var (f, field, label) = Make(password ? ContentType.Password : ContentType.Standard);
        using var _ = f;
        field.text = "abcdef";
        // The width is taken from the label's text, not the field's, because a password shows
        // asterisks whose widths differ from the letters. One extra pixel puts the press clearly
        // past the second character.
        float x = Fonts.MeasureDrawn(label.font, label.text.AsSpan(0, 2), label.fontSize) + 1; // just after the second character
        f.Click(x, 30);
        Assert.True(field.isFocused);
        Assert.Equal(2, field.caretPosition);
        f.Type("X");
        Assert.Equal("abXcdef", field.text);
    }

    [Fact]
    public void ALongSingleLineScrollsToKeepTheCaretInsideTheField()
    {
        var (f, field, label) = Make();
        using var _ = f;
        // Field and label are both narrowed to 120, so the sentence cannot fit.
        field.transform.sizeDelta = new System.Numerics.Vector2(120, 60);
        label.transform.sizeDelta = new System.Numerics.Vector2(120, 60);
        f.Click(10, 10);
        f.Type("a message much longer than the field is wide");
        // Single also shows that the placeholder is not drawn once there is text.
        var text = Assert.Single(f.Draw().Texts);
        Assert.True(text.Corners[0].X < 0);               // moved left
        Assert.Equal(new Rect(0, 0, 120, 60), text.Clip);  // and cut at the field
        // The caret position is in the label's own space and must include the scrolling, or it
        // would lie far beyond the right edge.
        var caret = label.CaretPosition(field.caretPosition).top;
        Assert.InRange(caret.X, label.transform.rect.xMin, label.transform.rect.xMax);
        // With the caret at the start, the text has to slide all the way back to 0.
        f.Key(Keys.Home);
        Assert.Equal(0f, Assert.Single(f.Draw().Texts).Corners[0].X);
    }
}
