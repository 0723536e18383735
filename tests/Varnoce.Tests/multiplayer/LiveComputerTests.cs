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

        SettleOnAHumanTurn(live);
        Assert.Equal(cards, CardsOnTable(a));
        Assert.Equal(cards, CardsOnTable(b));
        // The computer seats' turns were played by the master alone.
        Assert.All(Moves().Where(p => (string?)p["Cmd"] == "2" && ((string?)p["Cnt"] ?? "").Split(',')[0] is "2" or "3"),
            p => Assert.Equal("p1", (string?)p["playerId"]));
    }

    /// <summary>Auto-play off: the game goes on to a human seat in turn, which waits, and the tables settle on the room, every move taken and all tables alike.</summary>
    private void SettleOnAHumanTurn(LiveTable live)
    {
        var (a, b) = (live.Apps[0], live.Apps[1]);
        foreach (var app in live.Apps) app.In(() => Game.AutoPlay__Stop());
        // A human seat that has just emptied its hand is still being handed its pot, card by card,
        // on each table at its own pace: the tables are compared once every card has landed.
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance! is { isNPCInTurn: false } t && (t.roundOver || !GameSync.IsBot(t.whichPlayerTurn))
                && !GameNetwork.IsWaitingForMyEndTurnResponse) && LiveRoundTests.Room(a, "mId") == LiveRoundTests.Room(b, "mId")
                && live.Apps.All(LiveRoundTests.AtRest),
            "a human seat in turn, every table at rest", 60);
        live.WaitInStep(LiveRoundTests.Room(a, "mId"));
        Assert.Empty(_double.Logged("move refused"));
        var tables = live.Apps.Select(LiveRoundTests.TableByChair).ToList();
        Assert.True(tables.Distinct().Count() == 1, "the tables differ:\n" + string.Join("\n", tables));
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

    /// <summary>The values of the room's cards and turn, as the back end holds them and as an app's copy holds them.</summary>
    private static readonly string[] CardKeys = ["mId", "PNT", "CD", "D", "G", "Pt", "RS0", "RS1", "PH0", "PH1", "PH2", "PH3"];

    private string ServerRoom(LiveTable live)
    {
        var props = (JObject)live.Room()["props"]!;
        return string.Join(" ", CardKeys.Select(k => k + "=" + (props[k] is JValue v ? GameSync.PropText(v.Value) : "")));
    }

    private static string RoomCopy(LinkApp a) => string.Join(" ", CardKeys.Select(k => k + "=" + LiveRoundTests.Room(a, k)));

    private (int Cmd, string Cnt)[] MovesOf(string player, int from) =>
        Moves().Skip(from).Where(p => (string?)p["playerId"] == player).Select(p => ((int)p["Cmd"]!, (string?)p["Cnt"] ?? "")).ToArray();

    [Theory]
    // An Italian seat with time left waits for its draw's echo; short of time its clock restarts it.
    [InlineData(CONSTS.GameRule_Ita, true)]
    // A Qatari seat re-checks who plays it right after its draw and starts its next run at once.
    [InlineData(CONSTS.GameRule_Prof, false)]
    public void A_computer_move_held_back_behind_a_delayed_echo_is_not_sent_and_the_seat_plays_on_once_the_echo_arrives(int rule, bool shortOfTime)
    {
        using var live = LiveRoundTests.Dealt(_double, 4, rule, [2, 3]);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        int cards = CardsOnTable(a);
        foreach (var app in live.Apps) app.In(() => Game.instance!.AutoPlay_Start());

        // A computer seat's first pause, with nothing of A's out and nothing on its way to A.
        bool Pausing() => a.In(() => Game.instance! is { isNPCInTurn: true, cardDrawn: false, roundOver: false, gotPot: -1, addingCards: false } t
            && t.whichPlayerTurn is 2 or 3 && !SocketIONetworkManager.Instance!.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout)));
        LiveRoundTests.PlayUntil(live, () => Pausing() && LiveRoundTests.Room(a, "mId") == live.RoomValue("mId"), "a computer seat's first pause on A", 90);

        // From here the room's pushes to A wait.
        _double.Control("game/hold", new { player = "p1", on = true });
        int seat = a.In(() => Game.instance!.whichPlayerTurn);
        string chair = a.In(() => GameSync.SendChairId(seat).ToString());
        int from = Moves().Count();
        if (shortOfTime) a.In(() => Game.instance!.timer = 0);
        LiveRoundTests.PlayUntil(live, () => a.Manager.HeldBackMoves > 0, () => $"a held-back move on A, sent {MovesOf("p1", from).Length}", 60);

        // The seat's draw or take went out once; what its next run made was held back, not sent.
        live.WaitAll(() => MovesOf("p1", from).Length > 0, "A's draw at the back end");
        var sent = Assert.Single(MovesOf("p1", from));
        Assert.Contains(sent.Cmd, new[] { 1, 3 });
        Assert.Equal(chair, sent.Cnt.Split(',')[0]);
        var held = a.In(() => a.Manager.LastHeldBackMove);
        Assert.Contains(held.Cmd, new[] { "1", "3" });
        Assert.Equal(chair, held.Cnt.Split(',')[0]);
        Assert.False(a.In(() => Game.instance!.cardDrawn));
        Assert.Equal(seat, a.In(() => Game.instance!.whichPlayerTurn));
        // B took the draw at once.
        b.WaitUntil(() => Game.instance!.cardDrawn, "the draw on B");

        // The echo arrives: A applies the draw and the seat's run starts again at once, with no
        // time gone on A's clock, so no pause or clock tick of A started it.
        int starts = a.In(() => Game.RoundCalls.Count);
        var clock = a.App.Clock.Time;
        _double.Control("game/hold", new { player = "p1", on = false });
        a.WaitUntil(() => Game.instance!.cardDrawn, "the draw's echo on A");
        Assert.Equal(clock, a.App.Clock.Time);
        Assert.Contains($"AIStart({seat})", a.In(() => Game.RoundCalls.Skip(starts).ToList()));
        Assert.Equal(seat, a.In(() => Game.instance!.whichPlayerTurn));
        LiveRoundTests.PlayUntil(live, () => MovesOf("p1", from).Any(m => m.Cmd == 2 && m.Cnt.StartsWith(chair + ",", StringComparison.Ordinal)) || a.In(() => Game.instance!.roundOver),
            () => "the seat's discard after the echo, A sent " + string.Join("; ", MovesOf("p1", from)), 60);
        Assert.True(MovesOf("p1", from).Any(m => m.Cmd == 2 && m.Cnt.StartsWith(chair + ",", StringComparison.Ordinal)), "the seat discarded");
        // Not one draw of the seat was sent twice.
        Assert.Single(MovesOf("p1", from), m => m.Cmd is 1 or 3 && m.Cnt.Split(',')[0] == chair);

        SettleOnAHumanTurn(live);
        string room = ServerRoom(live);
        Assert.All(live.Apps, app => Assert.Equal(room, RoomCopy(app)));
        Assert.All(live.Apps, app => Assert.Equal(cards, CardsOnTable(app)));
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
