/*
 * Checks when the referee may judge a move over a room it already holds and when it must answer
 * stale instead. Judge and Tell both pass one line of JSON to Program.Answer: Judge sends a move,
 * with the whole room if given, and returns the answer, while Tell sends a write or a forget,
 * which gets none. HeldRooms carries the state from line to line, so the order of calls matters: a
 * room comes whole once, and each later write names the version it replaces and the one it makes.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Referee;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.referee;

/// <summary>The referee's requests over the rooms it holds: sent whole, followed by the back end's writes, dropped, bounded.</summary>
public class HeldRoomsTests
{
    private static string L(string names) => GameSync.EncodeCards(Cards.List(names));

    private static string C(string name) => GameSync.EncodeCard(Cards.Parse(name));

    /// <summary>
    /// Draw and Discard fit this room one after the other. Draw takes 7S from the front of D into
    /// PH1 and sets CD to 1; Discard moves it on to G, sets CD back to 0 and PNT to 3.
    /// </summary>
    private static JObject Room() => new()
    {
        ["gameRule"] = "1", ["numberOfPlayers"] = "2", ["PH1"] = L("3S 4S 5S 6S KS QH"), ["PH3"] = L("2D 9C 4H 8D"), ["PH0"] = "", ["PH2"] = "",
        ["D"] = L("7S 8H 9H"), ["G"] = L("7C"), ["Pt"] = "", ["RS0"] = "", ["RS1"] = "", ["CD"] = "0", ["PNT"] = 1,
    };

    private static JObject Draw() => new() { ["Cmd"] = "1", ["Cnt"] = "1," + C("7S"), ["PH1"] = L("3S 4S 5S 6S KS QH 7S"), ["D"] = L("8H 9H"), ["CD"] = "1" };

    private static JObject Discard() => new() { ["Cmd"] = "2", ["Cnt"] = "1," + C("7S"), ["PH1"] = L("3S 4S 5S 6S KS QH"), ["G"] = L("7C 7S"), ["PNT"] = "3", ["CD"] = "0" };

    /// <summary>
    /// Shared by the whole class and raised atomically, so each request has its own id and Judge
    /// can check that the answer belongs to it.
    /// </summary>
    private static int _ids;

    /// <summary>The answer to a move of room <paramref name="room"/> at version <paramref name="at"/>, the room whole when given.</summary>
    private static JObject Judge(HeldRooms rooms, string room, long at, JObject delta, JObject? whole = null)
    {
        var request = new JObject { ["id"] = Interlocked.Increment(ref _ids), ["room"] = room, ["at"] = at, ["delta"] = delta };
        if (whole is not null) request["props"] = whole;
        var answer = global::Varnoce.Referee.Program.Answer(request.ToString(Formatting.None), rooms);
        Assert.NotNull(answer);
        var parsed = JObject.Parse(answer);
        Assert.Equal((int)request["id"]!, (int)parsed["id"]!);
        return parsed;
    }

    private static void Tell(HeldRooms rooms, object line) => Assert.Null(global::Varnoce.Referee.Program.Answer(JsonConvert.SerializeObject(line), rooms));

    private static bool Stale(JObject answer) => answer["stale"]?.Value<bool>() == true;

    [Fact]
    public void A_move_without_its_room_is_judged_over_the_room_held_at_its_version_and_the_writes_that_followed()
    {
        var rooms = new HeldRooms();
        Assert.True((bool)Judge(rooms, "t", 1, Draw(), Room())["ok"]!);
        // Judged and not written: the referee still holds the room before the draw.
        Assert.True((bool)Judge(rooms, "t", 1, Draw())["ok"]!);
        // Over the room before the draw, 7S would lie in both D and G, so this reason proves that
        // the judged draw was not applied.
        Assert.Equal("the move makes or loses cards", (string)Judge(rooms, "t", 1, Discard())["reason"]!);

        // A write must start from the version held, here 1; its values are laid over the room,
        // which then counts as version 2.
        Tell(rooms, new { room = "t", from = 1, at = 2, set = Draw() });
        Assert.Equal("a second draw in one turn", (string)Judge(rooms, "t", 2, Draw())["reason"]!);
        Assert.True((bool)Judge(rooms, "t", 2, Discard())["ok"]!);
        // The version written over is gone, and one not given yet was never held.
        Assert.True(Stale(Judge(rooms, "t", 1, Draw())));
        Assert.True(Stale(Judge(rooms, "t", 3, Discard())));
        Assert.True(Stale(Judge(rooms, "u", 2, Discard())));
    }

    public static TheoryData<string> Drops => new() { "a write over another version", "a write that does not read", "a write of no values", "the room forgotten", "every room forgotten" };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_room_dropped_is_answered_stale_until_it_comes_whole_again(string kind)
    {
        var rooms = new HeldRooms();
        Assert.True((bool)Judge(rooms, "t", 5, Draw(), Room())["ok"]!);
        switch (kind)
        {
            case "a write over another version": Tell(rooms, new { room = "t", from = 4, at = 6, set = Draw() }); break;
            case "a write that does not read": Tell(rooms, new { room = "t", from = 5, at = "six", set = Draw() }); break;
            case "a write of no values": Tell(rooms, new { room = "t", from = 5, at = 6, set = "CD=1" }); break;
            case "the room forgotten": Tell(rooms, new { forget = "t" }); break;
            default: Tell(rooms, new { forgetAll = true }); break;
        }
        // The room has to go, not just the bad line: kept at version 5, it could be judged over
        // values the back end has since replaced.
        Assert.Equal(0, rooms.Count);
        Assert.True(Stale(Judge(rooms, "t", 5, Draw())));
        Assert.True(Stale(Judge(rooms, "t", 6, Discard())));
        Assert.True((bool)Judge(rooms, "t", 6, Draw(), Room())["ok"]!);
        // Sent without the room, so it succeeds only if the whole room in the request before was
        // stored again.
        Assert.True((bool)Judge(rooms, "t", 6, Draw())["ok"]!);
    }

    [Fact]
    public void Past_its_bound_the_referee_drops_the_room_used_least_recently()
    {
        var rooms = new HeldRooms(2);
        Judge(rooms, "a", 1, Draw(), Room());
        Judge(rooms, "b", 2, Draw(), Room());
        // "a" judged again: "b" is now the least recently used.
        Assert.True((bool)Judge(rooms, "a", 1, Draw())["ok"]!);
        Judge(rooms, "c", 3, Draw(), Room());
        Assert.Equal(2, rooms.Count);
        // The stale answer does not bring "b" back in, so "a" and "c" are both still held for the
        // two checks that follow.
        Assert.True(Stale(Judge(rooms, "b", 2, Draw())));
        Assert.True((bool)Judge(rooms, "a", 1, Draw())["ok"]!);
        Assert.True((bool)Judge(rooms, "c", 3, Draw())["ok"]!);
    }
}
