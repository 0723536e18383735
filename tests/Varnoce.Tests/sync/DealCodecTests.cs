/*
 * Checks the pure functions of GameSync that turn card codes into cards, order the opening draw
 * and build the path of a deal request. No client or server is needed: each test passes values in
 * and compares the result or expects a FormatException.
 */
namespace Varnoce.Tests.sync;

public class DealCodecTests
{
    [Theory]
    [InlineData("AS0", 0, 12, 0)]
    [InlineData("10H1", 3, 8, 1)]
    [InlineData("2C0", 2, 0, 0)]
    [InlineData("KD1", 1, 11, 1)]
    [InlineData("JH0", 3, 9, 0)]
    [InlineData("XR3", 4, 0, 3)]
    [InlineData("XB3", 4, 0, 3)]
    [InlineData("QZ1", 0, 10, 1)]
    public void A_card_code_reads_rank_suit_and_deck(string code, int color, int number, int deckId)
    {
        // The last character is the deck, the one before it the suit, and the rest the rank,
        // counted from 2 as zero: "10H1" gives number 8, colour 3, deck 1.
        var card = GameSync.CodeToCardInfo(code);
        Assert.Equal((color, number, deckId), (card.color, card.number, card.deckId));
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so an index error on the empty or short codes
    /// would fail the test. "AS" lacks its deck digit, and "1S0" has no valid rank since ten is
    /// written "10".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("S")]
    [InlineData("1S0")]
    [InlineData("ZS0")]
    [InlineData("AS")]
    public void A_bad_card_code_fails(string code) => Assert.Throws<FormatException>(() => GameSync.CodeToCardInfo(code));

    private static List<CardInfo> Cards(params string[] codes) => codes.Select(GameSync.CodeToCardInfo).ToList();

    private static string Ranks(List<CardInfo> cards) => string.Join(" ", cards.Select(c => c.number));

    [Fact]
    public void The_draw_puts_the_first_of_the_highest_number_at_the_first_player()
    {
        // 7, K, 3, K with the first player at 2: K, 7, 3, K, then the swap with place 2: 3, 7, K, K.
        var order = GameSync.DrawOrder(Cards("7S0", "KH0", "3D1", "KC1"), 2, 4);
        Assert.Equal(Ranks(Cards("3D1", "7S0", "KH0", "KC1")), Ranks(order));
        // Both kings have number 11, so the ranks alone cannot tell them apart; colour 3 shows
        // that the heart, drawn first, took the place.
        Assert.Equal(3, order[2].color);
    }

    [Fact]
    public void A_two_player_draw_drops_places_two_and_three_and_needs_four_values()
    {
        // 5, 9, 3, J: J, 9, 5, 3; the swap with place 1 gives 9, J, 5, 3.
        var order = GameSync.DrawOrder(Cards("5S0", "9H0", "3D1", "JC1"), 1, 2);
        Assert.Equal(Ranks(Cards("9H0", "JC1")), Ranks(order));
        // Two players still need four cards, since the ordering is done on four places before two
        // are dropped.
        Assert.Throws<FormatException>(() => GameSync.DrawOrder(Cards("5S0", "9H0", "3D1"), 1, 2));
    }

    /// <summary>
    /// The last segment is the hint. Round 0 with no last first player gives 4. With two players,
    /// places 1 and 3 become 0 and 1; with four, the place is passed unchanged.
    /// </summary>
    [Theory]
    [InlineData("0", 4, "", "game/cards/7/0/4/1/4")]
    [InlineData("1", 4, "2", "game/cards/7/1/4/1/2")]
    [InlineData("2", 2, "1", "game/cards/7/2/2/1/0")]
    [InlineData("2", 2, "3", "game/cards/7/2/2/1/1")]
    public void The_deal_path_names_game_round_players_rules_and_hint(string round, int players, string lastFirst, string path) =>
        Assert.Equal(path, GameSync.DealPath("7", round, players, 1, lastFirst));

    [Fact]
    public void A_later_round_without_a_last_first_player_fails_before_sending() =>
        Assert.Throws<FormatException>(() => GameSync.DealPath("7", "1", 4, 1, ""));
}
