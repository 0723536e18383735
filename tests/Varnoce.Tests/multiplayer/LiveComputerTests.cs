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

    /// <summary>The moves the back end took from a player for a chair, of one command.</summary>
    private int MovesBy(string player, string cmd, params string[] chairs) =>
        Moves().Count(p => (string?)p["playerId"] == player && (string?)p["Cmd"] == cmd && chairs.Contains(((string?)p["Cnt"] ?? "").Split(',')[0]));

    private static void StepUntil(LinkApp app, Func<bool> condition, Func<string> what, double wallSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) throw new TimeoutException("waited " + wallSeconds + " s for: " + what());
            app.App.Step(0.05f);
            Thread.Yield();
        }
    }

    [Theory]
    [InlineData(CONSTS.GameRule_Ita)]
    [InlineData(CONSTS.GameRule_Prof)]
    public void When_the_master_leaves_in_a_computer_turn_the_other_player_takes_the_computer_seats_over(int rule)
    {
        using var live = LiveRoundTests.Dealt(_double, 4, rule, [2, 3]);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        foreach (var app in live.Apps) app.In(() => Game.instance!.AutoPlay_Start());
        // A in the middle of a computer seat's turn: it has drawn and goes on with its next run.
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance! is { cardDrawn: true, isNPCInTurn: true, roundOver: false } t && t.whichPlayerTurn is 2 or 3),
            "A in a computer seat's turn", 60);
        Assert.Equal(0, MovesBy("p2", "2", "2", "3"));

        // A's app goes without a goodbye; B, alone, becomes the master and plays the computer seats and A's.
        a.Dispose();
        StepUntil(b, () => b.In(() => SocketIONetworkManager.IsMasterClient), () => "B the master", 60);
        StepUntil(b, () => MovesBy("p2", "2", "2") >= 1 && MovesBy("p2", "2", "3") >= 1 && MovesBy("p2", "2", "0") >= 1 || b.In(() => Game.instance!.roundOver),
            () => $"B's discards for chairs 2, 3 and 0: {MovesBy("p2", "2", "2")}, {MovesBy("p2", "2", "3")}, {MovesBy("p2", "2", "0")}", 90);
        Assert.Empty(_double.Logged("move refused"));
        b.In(() => Assert.True(GameSync.IsSynced, "B's table is in step with its room copy"));
    }

    [Fact]
    public void Four_clients_on_auto_play_play_a_round_to_its_end_and_every_table_stays_equal()
    {
        using var live = LiveRoundTests.Dealt(_double, 4);
        int cards = CardsOnTable(live.Apps[0]);
        foreach (var app in live.Apps) app.In(() => Game.instance!.AutoPlay_Start());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string seen = "";
        var differing = new List<string>();
        string? unequalAt = null;
        while (!live.Apps.All(a => a.In(() => Game.instance!.roundOver)))
        {
            if (watch.Elapsed.TotalSeconds > 240) throw new TimeoutException($"the round's end, at move {LiveRoundTests.Room(live.Apps[0], "mId")}");
            foreach (var a in live.Apps) a.App.Step(0.05f);
            Thread.Yield();
            // Whenever every client holds the same move with no own move out and no pot on its way, the
            // tables must agree before the next move; a pot's cards glide to the hand one by one.
            var ids = live.Apps.Select(a => a.In(() => GameNetwork.MoveId_S + (GameNetwork.IsWaitingForMyEndTurnResponse ? "w" : ""))).Distinct().ToList();
            if (ids.Count != 1 || ids[0].EndsWith('w'))
            {
                if (unequalAt is not null && ids.Any(id => id != unequalAt)) differing.Add(unequalAt);
                unequalAt = null;
                continue;
            }
            if (ids[0] == seen || live.Apps.Any(a => a.In(() => Game.instance! is { gotPot: not -1 } or { addingCards: true }))) continue;
            if (unequalAt is not null && unequalAt != ids[0]) differing.Add(unequalAt);
            if (live.Apps.Select(LiveRoundTests.TableByChair).Distinct().Count() == 1)
            {
                seen = ids[0];
                unequalAt = null;
                Assert.All(live.Apps, a => Assert.Equal(cards, CardsOnTable(a)));
            }
            else unequalAt = ids[0];
        }
        TableLinks.Settle(_double, live.Apps);
        Assert.Empty(_double.Logged("move refused"));
        Assert.Single(live.Apps.Select(LiveRoundTests.TableByChair).Distinct());
        Assert.Empty(differing);
        foreach (var a in live.Apps) Assert.Equal(0, a.In(() => GameSync.LoadGameCalls));
    }
}
