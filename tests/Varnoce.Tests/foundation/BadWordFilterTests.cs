/*
 * Pins how the word filter finds, masks and scopes listed words: a match needs a whole word in any
 * letter case, and masking keeps the text's length. Most cases use the shared default filter, and
 * one builds its own to show that lists do not leak between filters.
 */
namespace Varnoce.Tests.foundation;

public class BadWordFilterTests : PinnedCulture
{
    private static readonly BadWordFilter Filter = BadWordFilter.Default;

    [Theory]
    [InlineData("you idiot", true)]
    [InlineData("YOU IDIOT!", true)]
    [InlineData("idiot99", true)]          // digits bound a word
    [InlineData("(stupid)", true)]
    [InlineData("sei uno stupido", true)]  // Italian
    [InlineData("que estupido eres", true)] // Spanish, accent left out
    [InlineData("Que ESTÚPIDO.", true)]
    [InlineData("seu otário", true)]       // Portuguese
    [InlineData("eres TONTO", true)]
    [InlineData("idiotic plan", false)]    // inside a longer word
    [InlineData("bidiot", false)]
    [InlineData("hello friend", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Listed_words_are_found_as_whole_words(string? text, bool expected)
        => Assert.Equal(expected, Filter.ContainsBadWord(text));

    [Theory]
    [InlineData("you idiot!", "you *****!")]
    [InlineData("Que ESTÚPIDO.", "Que ********.")]
    [InlineData("idiot, moron and idiotic", "*****, ***** and idiotic")]
    [InlineData("nothing to hide", "nothing to hide")]
    [InlineData("", "")]
    public void Listed_words_are_masked_letter_by_letter(string text, string expected)
        => Assert.Equal(expected, Filter.ReplaceBadWords(text));

    [Fact]
    public void Every_shipped_word_is_found_in_any_case_in_every_culture()
    {
        using var t = new FoundationTestApp(culture: "tr-TR");
        Assert.Equal(4, BadWordLists.All.Count);
        foreach (var list in BadWordLists.All)
        {
            Assert.NotEmpty(list);
            foreach (var word in list)
            {
                Assert.True(Filter.ContainsBadWord("ok " + word.ToUpperInvariant() + "!"), word);
                // One star stands for each character, so "idiot" becomes five and the surrounding
                // text is untouched.
                Assert.Equal("ok " + new string('*', word.Length) + "!", Filter.ReplaceBadWords("ok " + word + "!"));
            }
        }
    }

    [Fact]
    public void A_filter_knows_only_its_own_lists()
    {
        // The entry has a capital and the text does not, so the list's own casing must not matter
        // either.
        var f = new BadWordFilter(new[] { new[] { "Banana" } });
        Assert.True(f.ContainsBadWord("a banana!"));
        Assert.False(f.ContainsBadWord("you idiot"));
    }
}
