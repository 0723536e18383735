using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.referee;

/// <summary>
/// The referee holds the room between moves: the back end sends it whole once, then only the
/// moves, and what the referee holds follows the room as stored, whatever was refused or dropped.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class RefereeHeldRoomTests : IDisposable
{
    private readonly BackendDouble _double = BackendDouble.Start("--referee");

    public void Dispose() => _double.Dispose();

    private static string L(string names) => LiveMoveTests.L(names);

    private static string C(string name) => GameSync.EncodeCard(rules.Cards.Parse(name));

    /// <summary>A move of the chair in turn with that move id, over the two-player round of <see cref="LiveTable.TwoSeated"/>.</summary>
    internal static Dictionary<string, object> Turn(int chair, int mId, int cmd, string cnt, params (string Key, string Value)[] keys)
    {
        var d = new Dictionary<string, object> { ["Cmd"] = cmd, ["Cnt"] = cnt, ["mId"] = mId.ToString(), ["gameState"] = "1", ["PNT"] = chair, ["oldPlayerInTurn"] = chair.ToString() };
        foreach (var (k, v) in keys) d[k] = v;
        return d;
    }

    /// <summary>Chair 1's discard of the 7S it drew (move 2): the turn goes to chair 3.</summary>
    internal static Dictionary<string, object> HonestDiscard() =>
        Turn(1, 2, 2, "1," + C("7S"), ("PH1", L("3S 4S 5S 6S KS QH")), ("G", L("7C 7S")), ("PNT", "3"), ("CD", "0"));

    /// <summary>Chair 3's draw of the 8H after that discard (move 3).</summary>
    internal static Dictionary<string, object> SecondPlayersDraw() =>
        Turn(3, 3, 1, "3," + C("8H"), ("PH3", L("2D 9C 4H 8D 8H")), ("D", L("9H TH JH QD KD AD 3C 4C")), ("CD", "1"));

    private (int Whole, int Stale) Counts()
    {
        var status = _double.Control("game/referee");
        return ((int)status["whole"]!, (int)status["stale"]!);
    }

    [Fact]
    public void A_room_is_sent_whole_once_and_a_refused_move_between_honest_ones_leaves_the_referee_holding_the_room_as_stored()
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushesToA = a.Record("GameMoveResponse");
        var pushesToB = b.Record("GameMoveResponse");
        var (whole0, stale0) = Counts();

        LiveRefereeTests.Send(a, LiveRefereeTests.HonestDraw(), live.GameId);
        b.WaitUntil(() => pushesToB.Count == 1, "the draw told to the room", 60);
        // A second draw in the same turn, over the values the referee holds after the first.
        LiveRefereeTests.Send(a, Turn(1, 2, 1, "1," + C("8H"), ("PH1", L("3S 4S 5S 6S KS QH 7S 8H")), ("D", L("9H TH JH QD KD AD 3C 4C")), ("CD", "1")), live.GameId);
        a.WaitUntil(() => snapshots.Count == 1, "the refusal of a second draw", 60);
        var reason = (string)JObject.Parse((string)Assert.Single(_double.Logged("move refused"))["payload"]!)["reason"]!;
        Assert.Equal("referee: a second draw in one turn", reason);
        Assert.Equal("1", live.RoomValue("mId"));

        // The honest moves after it are judged over the room as stored: the drawn card is in the hand.
        LiveRefereeTests.Send(a, HonestDiscard(), live.GameId);
        b.WaitUntil(() => pushesToB.Count == 2, "the discard told to the room", 60);
        LiveRefereeTests.Send(b, SecondPlayersDraw(), live.GameId);
        a.WaitUntil(() => pushesToA.Count == 3, "the other player's draw told to the room", 60);
        Assert.Single(_double.Logged("move refused"));
        Assert.Equal("3", live.RoomValue("mId"));
        Assert.Equal(L("2D 9C 4H 8D 8H"), live.RoomValue("PH3"));
        // Four moves judged, the room sent whole for the first alone.
        Assert.Equal((whole0 + 1, stale0), Counts());
    }

    [Fact]
    public void A_referee_that_dropped_the_room_answers_stale_and_judges_the_move_over_the_room_sent_whole()
    {
        using var live = LiveTable.TwoSeated(_double);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        LiveRefereeTests.Send(a, LiveRefereeTests.HonestDraw(), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the draw told to the room", 60);
        var (whole0, stale0) = Counts();

        // The back end still believes the referee holds the room.
        _double.Control("game/referee", new { drop = LiveTable.Name });
        // Judged over the room sent whole: the refusal names the draw the room holds.
        LiveRefereeTests.Send(a, Turn(1, 2, 1, "1," + C("8H"), ("PH1", L("3S 4S 5S 6S KS QH 7S 8H")), ("D", L("9H TH JH QD KD AD 3C 4C")), ("CD", "1")), live.GameId);
        a.WaitUntil(() => snapshots.Count == 1, "the refusal of a second draw", 60);
        Assert.Equal("referee: a second draw in one turn", (string)JObject.Parse((string)Assert.Single(_double.Logged("move refused"))["payload"]!)["reason"]!);
        Assert.Equal((whole0 + 1, stale0 + 1), Counts());

        _double.Control("game/referee", new { drop = LiveTable.Name });
        LiveRefereeTests.Send(a, HonestDiscard(), live.GameId);
        b.WaitUntil(() => pushes.Count == 2, "the discard told to the room", 60);
        Assert.Equal((whole0 + 2, stale0 + 2), Counts());
        Assert.Equal(L("7C 7S"), live.RoomValue("G"));
        Assert.Equal(0, (int)_double.Control("game/referee")["waiting"]!);
    }
}
