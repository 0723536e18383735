using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>Own moves whose echo the back end holds back for seconds, as a slow link does: the table plays on when it lands.</summary>
[Collection(BackendCollection.Name)]
public class LiveSlowEchoTests
{
    private readonly BackendDouble _double;

    public LiveSlowEchoTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private IEnumerable<JObject> Moves() => _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!));

    private static bool BoardShown(LinkApp a) => a.In(() => Game.instance!.bigScoreCanvas is { gameObject.activeInHierarchy: true });

    [Theory]
    // The echo lands after the end-turn lock's 5 s ran out.
    [InlineData(6f)]
    // Within the lock's time.
    [InlineData(2f)]
    public void The_closers_own_round_ending_discard_answered_late_still_ends_the_round_on_the_closers_table(float echoAfter)
    {
        var props = SeededRound.TwoPlayers(CONSTS.GameRule_Ita, "KD", "4H 5H 6H 9C 9D JC QC KC 2D 7D",
            ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: true);
        using var live = SeededRound.Seated(_double, CONSTS.GameRule_Ita, props);
        var (closer, other) = (live.Of("p1"), live.Of("p2"));
        foreach (var a in live.Apps) LiveWholeGameTests.Fast(a);

        _double.Control("game/hold", new { player = "p1", on = true });
        closer.In(() =>
        {
            var t = Game.instance!;
            t.playerHands[0].SelectCard(0);
            t.OnGarbage(0);
            Assert.True(t.roundOver, "the last card's discard closes the round");
        });
        live.WaitAll(() => Moves().Any(m => (string?)m["RO"] == "1"), "the closing move at the back end");
        closer.Seconds(echoAfter);
        _double.Control("game/hold", new { player = "p1", on = false });
        TableLinks.Settle(_double, live.Apps);

        // The scoreboard comes up on both tables, and with the same rows.
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(BoardShown), "the round's board on both tables", 60);
        Assert.Equal(LiveWholeGameTests.BoardByServerSide(other), LiveWholeGameTests.BoardByServerSide(closer));
        Assert.All(live.Apps, a => Assert.True(a.In(() => Game._roundEnded), a.Device + " ran the round's end"));
        Assert.Empty(_double.Logged("move refused"));
    }
}
