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
