using Varnoce.Tests.net;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online table hidden after a game: nothing of that game stays behind on it.</summary>
[Collection(BackendCollection.Name)]
public class TableHideTests
{
    private readonly BackendDouble _double;

    public TableHideTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void Hiding_the_table_returns_every_card_object_to_the_pool()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var a = live.Apps[0];
        var objects = a.In(() => Game.instance!.playerHands.SelectMany(h => h.cards).Select(c => c.gameObject).OfType<Engine.GameObject>().ToList());
        Assert.True(objects.Count >= 22, "the dealt cards have their objects");

        a.In(() => Game.instance!.gameObject.SetActive(false));
        Assert.All(objects, go => Assert.False(a.In(() => go.activeSelf), go.name + " is still out"));
        Assert.All(a.In(() => Game.instance!.playerHands.SelectMany(h => h.cards).ToList()), c => Assert.Null(a.In(() => c.gameObject)));
    }
}

/// <summary>The missed-move poll's answer refreshes who is present at the table, against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class LiveFetchPresenceTests
{
    private readonly BackendDouble _double;

    public LiveFetchPresenceTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void A_fetch_answer_refreshes_the_seat_statuses_from_the_players_present()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var a = live.Of("p1");
        int other = live.Chairs["p2"];
        // A's view of B's seat is stale: B is in the room all along.
        a.In(() => GameNetwork._PlayerStatus[other] = GameNetwork.PlayerStatus.Away);
        a.In(() => a.Manager.FetchMissedGameMoves());
        a.WaitUntil(() => GameNetwork._PlayerStatus[other] == GameNetwork.PlayerStatus.Playing, "B's seat shown playing after the fetch answer", 120);
    }
}
