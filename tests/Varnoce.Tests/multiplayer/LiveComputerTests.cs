using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>Computer seats and auto-played seats at a live table: the master plays them through the real back end.</summary>
[Collection(BackendCollection.Name)]
public class LiveComputerTests
{
    private readonly BackendDouble _double;

    public LiveComputerTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private IEnumerable<JObject> Moves() => _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!));

    /// <summary>The discards the back end took, by chair.</summary>
    private int Discards(int chair) =>
        Moves().Count(p => (string?)p["Cmd"] == "2" && ((string?)p["Cnt"] ?? "").StartsWith(chair + ",", StringComparison.Ordinal));

    /// <summary>Every card of the table: hands, piles, pots, melds and the draw pile.</summary>
    private static int CardsOnTable(LinkApp a) => a.In(() =>
    {
        var t = Game.instance!;
        int held = Enumerable.Range(0, t.playerHands.Count).Where(c => c != TableModel.DrawPileHolder).Sum(c => t.playerHands[c].cards.Count);
        return held + t.runSides.Sum(s => s.runs.Sum(r => r.Count)) + t.cardDeck.Count;
    });

    [Theory]
    [InlineData(CONSTS.GameRule_Ita)]
    [InlineData(CONSTS.GameRule_Prof)]
    public void The_master_plays_the_computer_seats_and_both_tables_stay_equal_to_the_room(int rule)
    {
        using var live = LiveRoundTests.Dealt(_double, 4, rule, [2, 3]);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        Assert.True(a.In(() => SocketIONetworkManager.IsMasterClient));
        int cards = CardsOnTable(a);
        // The two players are on auto-play, so the round goes on through every seat.
        foreach (var app in live.Apps) app.In(() => Game.instance!.AutoPlay_Start());

        LiveRoundTests.PlayUntil(live, () => Discards(2) >= 2 && Discards(3) >= 2 || a.In(() => Game.instance!.roundOver),
            () => $"two discards of each computer seat, at {Discards(2)} and {Discards(3)}, move {LiveRoundTests.Room(a, "mId")}", 90);

        // Auto-play off: the next human turn waits, and both tables settle on the room.
        foreach (var app in live.Apps) app.In(() => Game.AutoPlay__Stop());
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance! is { isNPCInTurn: false } t && (t.roundOver || !GameSync.IsBot(t.whichPlayerTurn))
                && !GameNetwork.IsWaitingForMyEndTurnResponse) && LiveRoundTests.Room(a, "mId") == LiveRoundTests.Room(b, "mId"),
            "a human seat in turn", 60);
        live.WaitInStep(LiveRoundTests.Room(a, "mId"));
        Assert.Empty(_double.Logged("move refused"));
        Assert.Equal(LiveRoundTests.TableByChair(a), LiveRoundTests.TableByChair(b));
        Assert.Equal(cards, CardsOnTable(a));
        Assert.Equal(cards, CardsOnTable(b));
        // The computer seats' turns were played by the master alone.
        Assert.All(Moves().Where(p => (string?)p["Cmd"] == "2" && ((string?)p["Cnt"] ?? "").Split(',')[0] is "2" or "3"),
            p => Assert.Equal("p1", (string?)p["playerId"]));
    }
}
