/*
 * Checks RoomMoveCodec in both directions. Moves lists a move of each kind with its exact content
 * text; one test writes it with Delta, compares the text and reads it back through Read. The
 * others tie the kinds to the command numbers and separate broken content, which throws, from a
 * change holding no known move, which gives null.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>
/// Every kind of move goes into the room's command and content and reads back as the same move,
/// in the content text the back end and the other clients read (the chair first, or last for all
/// melds at once, which the back end checks against the chair in turn).
/// </summary>
public class RoomMoveCodecTests
{
    private static IReadOnlyList<CardInfo> L(string cards) => Cards.List(cards);

    /// <summary>
    /// A row is a label, a move and its content, with commas between the fields. The deal has no
    /// chair in its text, and its empty third meld leaves a closing comma. A new meld is chair,
    /// chosen hand indexes and cards, and the indexes keep the order they were chosen in; an
    /// addition has the meld's number after the chair. In the row of all melds, each ends with its
    /// mark and a dash, so the emptied one is just "0-".
    /// </summary>
    public static TheoryData<string, TableMove, string> Moves() => new()
    {
        {
            "the deal",
            new TableMove(TableMoveKind.FirstPlayerDraw, -1, false) { Cards = L("3S AH"), Melds = [L("4D"), L("JK'"), L("")] },
            "0;1;0|3;12;0|,1;2;0|,4;0;1|,"
        },
        { "a draw", new TableMove(TableMoveKind.TakeFromDeck, 2, false) { Card = Cards.Parse("KH'") }, "2,3;11;1" },
        { "a discard", new TableMove(TableMoveKind.DiscardCard, 3, false) { Card = Cards.Parse("2C") }, "3,2;0;0" },
        { "taking the pile", new TableMove(TableMoveKind.TakeDiscardPile, 1, false), "1" },
        {
            "a new meld",
            new TableMove(TableMoveKind.NewRun, 0, false) { Selected = [4, 1, 2], Cards = L("5S 4S 3S") },
            "0,4|1|2,0;3;0|0;2;0|0;1;0|"
        },
        { "a new meld with nothing selected", new TableMove(TableMoveKind.NewRun, 1, false) { Cards = L("9D 9C 9H") }, "1,,1;7;0|2;7;0|3;7;0|" },
        {
            "an addition",
            new TableMove(TableMoveKind.AddToRun, 2, false) { RunId = 3, Selected = [0], Cards = L("6S") },
            "2,3,0,0;4;0|"
        },
        {
            "all melds at once, one marked, one emptied",
            new TableMove(TableMoveKind.AllPlayedRuns, 3, false) { Melds = [L("3S 4S 5S"), L("9D 9C 2H"), L("")], Marked = [false, true, false] },
            "0;1;0|0;2;0|0;3;0|0-1;7;0|2;7;0|3;0;0|1-0-,3"
        },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_reads_back_from_the_room_as_itself(string what, TableMove move, string content)
    {
        var delta = RoomMoveCodec.Delta(move);
        // The order matters as well: the command comes before the content.
        Assert.Equal([RoomMoveCodec.CommandKey, RoomMoveCodec.ContentKey], delta.Keys.ToList());
        Assert.Equal((int)move.Kind, delta[RoomMoveCodec.CommandKey]);
        Assert.True(content == (string?)delta[RoomMoveCodec.ContentKey], $"{what}: {delta[RoomMoveCodec.ContentKey]}");

        // The room hands the values back as text, whatever the sender wrote them as.
        var echoed = delta.ToDictionary(p => p.Key, p => (object?)Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture));
        // Read builds new lists, so this holds through a comparison of the moves' contents, not of
        // references.
        Assert.Equal(move, RoomMoveCodec.Read(echoed));
    }

    [Fact]
    public void Every_kind_is_the_room_command_of_its_number()
    {
        // The two enums must hold the same numbers, because a kind is cast straight to the command
        // number written to the room. A member added to one alone breaks this.
        Assert.Equal(Enum.GetValues<GameCommands.CommandCode>().Select(c => (int)c), Enum.GetValues<TableMoveKind>().Select(k => (int)k));
        Assert.Equal(GameCommands.CommandCode.NewRuns_AllPlayed, RoomMoveCodec.Command(TableMoveKind.AllPlayedRuns));
        Assert.Equal(GameCommands.CommandCode.TakeFromDeck, RoomMoveCodec.Command(TableMoveKind.TakeFromDeck));
    }

    /// <summary>
    /// The cases are a discard without a card, a new meld without its cards, an addition with three
    /// of its four fields, a card of two numbers and a chair that is no number.
    /// </summary>
    [Theory]
    [InlineData(2, "3")]
    [InlineData(4, "0,1|2")]
    [InlineData(5, "0,1,2")]
    [InlineData(2, "3,9;9")]
    [InlineData(1, "x,1;2;0")]
    public void A_content_short_of_its_fields_fails(int command, string cnt) =>
        Assert.Throws<FormatException>(() => RoomMoveCodec.Decode(command, cnt));

    [Fact]
    public void A_change_without_a_move_command_holds_no_move()
    {
        Assert.Null(RoomMoveCodec.Read(new Dictionary<string, object?> { ["PNT"] = "1" }));
        // A command number beyond the known kinds is no error: it gives null, as a change without
        // a command does.
        Assert.Null(RoomMoveCodec.Decode(7, "0"));
    }
}
