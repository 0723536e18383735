/*
 * Checks the fixture notation of Cards both ways, text to card and back, and that malformed text
 * throws.
 */
namespace Varnoce.Tests.rules;

public class CardsTests
{
    [Theory]
    [InlineData("2S", 0, 0, 0)]
    [InlineData("10H", 3, 8, 0)]
    [InlineData("TH", 3, 8, 0)]
    [InlineData("AS'", 0, 12, 1)]
    [InlineData("KD", 1, 11, 0)]
    [InlineData("JK'''", 4, 0, 3)]
    public void Parses_fixture_cards(string text, int color, int number, int deck)
    {
        var c = Cards.Parse(text);
        Assert.Equal((color, number, deck), (c.color, c.number, c.deckId));
        // Name writes ten as 10, so TH does not come back as typed.
        Assert.Equal(text.Replace("TH", "10H"), Cards.Name(c));
    }

    /// <summary>
    /// In turn: an unknown rank, an unknown suit, too short.
    /// </summary>
    [Theory]
    [InlineData("1S")]
    [InlineData("AX")]
    [InlineData("S")]
    public void Rejects_what_is_no_card(string text) => Assert.Throws<FormatException>(() => Cards.Parse(text));
}
