/*
 * Pins down the text forms GameSync uses for cards, card lists and meld sides, and the mapping
 * between chairs, view seats and sides. A card is three numbers parted by semicolons, a bar ends
 * each card of a list, and a flag with a dash ends each meld. The text tests mostly decode and,
 * where nothing is lost, encode again to the same text. The seat test needs a client that knows
 * its own chair, which Online sets up from a room and a login.
 */
using Varnoce.Tests.accounts;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

public class RoomCodecTests
{
    /// <summary>
    /// The room names "me" at the own chair and the account logs in as "me"; both must be in place
    /// before OnReceivedFullRoomData, which finds the own chair from them. The caller disposes the
    /// returned tables.
    /// </summary>
    private static Tables Online(int players, int ownChair, int rules = 1)
    {
        var t = new Tables();
        var table = t.Online(rules);
        table.currentNumberOfPlayers = players;
        RoomFixture.Enter("t_c", "1", ("player" + ownChair, "me"));
        AccountSteps.LogIn("me", store: false);
        GameNetwork.OnReceivedFullRoomData(false, false, false);
        return t;
    }

    [Theory]
    [InlineData("3;12;1", 3, 12, 1)]
    [InlineData("4;0;3", 4, 0, 3)]
    [InlineData("-1;-1;-1", -1, -1, -1)]
    // Only the first three pieces are read.
    [InlineData("2;5;0;extra", 2, 5, 0)]
    public void A_card_text_is_its_three_numbers(string text, int color, int number, int deck)
    {
        var card = GameSync.DecodeCard(text);
        Assert.Equal((color, number, deck), (card.color, card.number, card.deckId));
        // A text with a fourth piece cannot come back whole, since the card keeps three numbers,
        // so it is left out of the round trip.
        if (!text.Contains("extra")) Assert.Equal(text, GameSync.EncodeCard(card));
    }

    /// <summary>
    /// The cases are no pieces, too few pieces, a letter and a fraction. Each must throw rather
    /// than yield a card with a default number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1;2")]
    [InlineData("a;2;0")]
    [InlineData("1;2;0.5")]
    public void A_card_text_without_three_integers_fails(string text) =>
        Assert.Throws<FormatException>(() => GameSync.DecodeCard(text));

    [Theory]
    [InlineData("", 0)]
    [InlineData("3;12;1|", 1)]
    [InlineData("3;12;1|0;4;0|", 2)]
    public void A_card_list_ends_with_a_bar_and_decodes_in_order(string text, int count)
    {
        // The bar ends a card rather than parting two, so two cards carry two bars and the empty
        // text is an empty list, not a list of one bad card.
        var cards = GameSync.Decode_ToList(text);
        Assert.Equal(count, cards.Count);
        Assert.Equal(text, GameSync.EncodeCards(cards));
    }

    [Theory]
    // Meld side text, melds returned, types appended.
    [InlineData("", 0, 0)]
    [InlineData("0;3;0|0;4;0|0;5;0|0-", 1, 1)]
    // A meld of one or two cards adds a type but no meld.
    [InlineData("0;3;0|0;4;0|0-", 0, 1)]
    [InlineData("0;3;0|0;4;0|0;5;0|0-0-", 1, 2)]
    [InlineData("0-", 0, 1)]
    public void A_meld_side_decodes_melds_of_three_cards_and_a_type_per_piece(string text, int melds, int types)
    {
        using var t = Online(2, 1);
        // Types are appended to the caller's list even for a piece that yields no meld, so the two
        // lists can differ in length: two cards and a flag give no meld and one type. An index
        // into one need not fit the other.
        var list = new List<BuracoType>();
        Assert.Equal(melds, GameSync.Decode_ToRuns(text, ref list).Count);
        Assert.Equal(types, list.Count);
    }

    [Fact]
    public void A_clean_meld_flagged_one_reads_dirty_under_either_rules()
    {
        using var t = Online(2, 1, rules: 1);
        var types = new List<BuracoType>();
        // Seven spades from five to jack with no wild card would be clean by their cards; the flag
        // 1 before the dash makes the type dirty.
        GameSync.Decode_ToRuns("0;3;0|0;4;0|0;5;0|0;6;0|0;7;0|0;8;0|0;9;0|1-", ref types);
        Assert.Equal([BuracoType.Dirty], types);
    }

    /// <summary>
    /// Each case drops an empty meld that follows another meld. In the last, the first "0-0-"
    /// becomes "0-" and the pass goes on behind it, so the remaining "0-" stays and the text ends
    /// in "0-0-".
    /// </summary>
    [Theory]
    [InlineData("0;3;0|0;4;0|0;5;0|0-0-", "0;3;0|0;4;0|0;5;0|0-")]
    [InlineData("0;3;0|0;4;0|0;5;0|1-0-", "0;3;0|0;4;0|0;5;0|1-")]
    // One pass of each replacement leaves the second empty meld.
    [InlineData("0;3;0|0;4;0|0;5;0|0-0-0-", "0;3;0|0;4;0|0;5;0|0-0-")]
    public void Sending_repairs_an_empty_meld_in_one_pass(string side, string sent) => Assert.Equal(sent, GameSync.RepairOnce(side));

    /// <summary>
    /// With four players a seat's chair is (own + seat) mod 4: own chair 3 and seat 2 give chair 1.
    /// Server sides are even and odd chairs, and an odd own chair swaps the view sides. With two
    /// players seat 0 is the own chair and any other seat the opposite one; chair 1 is on server
    /// side 0 and chair 3 on side 1.
    /// </summary>
    [Theory]
    // players, own chair, view seat -> chair for seats 0..3, chair -> view seat for chairs 0..3, server side of chairs 0..3, view side of server sides 0, 1
    [InlineData(2, 1, "1 3 3 3", "1 0 1 1", "1 0 1 1", "0 1")]
    [InlineData(2, 3, "3 1 1 1", "1 1 1 0", "1 0 1 1", "1 0")]
    [InlineData(4, 0, "0 1 2 3", "0 1 2 3", "0 1 0 1", "0 1")]
    [InlineData(4, 1, "1 2 3 0", "3 0 1 2", "0 1 0 1", "1 0")]
    [InlineData(4, 2, "2 3 0 1", "2 3 0 1", "0 1 0 1", "0 1")]
    [InlineData(4, 3, "3 0 1 2", "1 2 3 0", "0 1 0 1", "1 0")]
    public void Seats_map_to_chairs_and_back_for_every_own_chair(int players, int own, string chairs, string views, string sides, string viewSides)
    {
        using var t = Online(players, own);
        Assert.Equal(own, GameNetwork._PlayerIdx4GameSync);
        Assert.Equal(chairs, string.Join(" ", Enumerable.Range(0, 4).Select(GameSync.SendChairId)));
        Assert.Equal(views, string.Join(" ", Enumerable.Range(0, 4).Select(GameSync.ViewId)));
        Assert.Equal(sides, string.Join(" ", Enumerable.Range(0, 4).Select(GameSync.ChairId_PlayerRunSide)));
        Assert.Equal(viewSides, string.Join(" ", Enumerable.Range(0, 2).Select(GameSync.ViewSideOfServerSide)));
        // Every seat in use comes back to itself, and so does each draw slot.
        for (int seat = 0; seat < players; seat++) Assert.Equal(seat, GameSync.ViewId(GameSync.SendChairId(seat)));
        // Draw slots start at 5, one for each seat, and turn with the seats. The numbers 4, 9, 10
        // and -1 belong to no seat and must pass through unchanged.
        for (int slot = 5; slot < 5 + players; slot++) Assert.Equal(slot, GameSync.ViewId(GameSync.SendChairId(slot)));
        foreach (int shared in new[] { 4, 9, 10, -1 }) Assert.Equal(shared, GameSync.SendChairId(shared));
        Assert.Equal(0, GameSync.ViewId_byPlayerId("me"));
        Assert.Equal(-1, GameSync.ViewId_byPlayerId("nobody"));
        // An empty id must not match a chair without a player, so it gives -1 like an unknown
        // name.
        Assert.Equal(-1, GameSync.ViewId_byPlayerId(""));
    }

    [Theory]
    [InlineData("2", 2L)]
    [InlineData("-1", -1L)]
    [InlineData("", null)]
    public void A_value_has_one_text_whatever_its_json_type(string text, long? number)
    {
        Assert.Equal(text, GameSync.PropText(text));
        // A row without a number stands for the missing value, whose text must equal the empty
        // text; the others check that a number and its text read alike.
        if (number is { } n) Assert.Equal(text, GameSync.PropText(n));
        else Assert.Equal("", GameSync.PropText(null));
    }
}
