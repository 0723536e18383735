using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>A table rebuilt while something else on the screen animates: only the cards' glides stop.</summary>
[Collection(BackendCollection.Name)]
public class RebuildAnimationTests
{
    private readonly BackendDouble _double;

    public RebuildAnimationTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void A_rebuild_during_a_nudges_shake_and_bubble_leaves_the_table_in_its_place_and_the_bubble_goes()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        float home = a.In(() => Game.instance!.transform.localPosition.X);
        // B nudges A: A's table shakes and B's bubble shows at B's seat.
        a.In(() => Mngr_GameUI.AlarmPlayer(b.In(() => PlayerManager.PlayerId)));
        var bubble = a.In(() => Assert.Single(Game.instance!.ChatBubbles!.Children, c => c.activeSelf));
        a.Seconds(0.2f);
        Assert.NotEqual(home, a.In(() => Game.instance!.transform.localPosition.X));

        a.In(GameSync.LoadGame);
        Assert.True(a.In(() => GameSync.IsSynced));
        a.Seconds(InGameChat.BubbleSeconds + 0.2f);
        Assert.Equal(home, a.In(() => Game.instance!.transform.localPosition.X), 3);
        Assert.False(a.In(() => bubble.activeSelf), "the bubble went after its seconds");
    }
}
