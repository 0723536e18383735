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
        a.Seconds(12.5f); // past the longest a bubble stays
        Assert.Equal(home, a.In(() => Game.instance!.transform.localPosition.X), 3);
        Assert.False(a.In(() => bubble.activeSelf), "the bubble went after its seconds");
    }

    /// <summary>The draw pile's and its stack picture's places and scales, and whether each shows.</summary>
    private static string DeckPlaces(LinkApp a) => a.In(() =>
    {
        var deck = Game.instance!.cardDeckObj!.transform;
        var edge = CardDeck.threeDEffectImage!;
        return $"deck {deck.localPosition} x{deck.localScale} | edge {edge.transform.localPosition} x{edge.transform.localScale} shown {edge.activeInHierarchy}";
    });

    [Fact]
    public void A_rebuild_of_a_dealt_table_puts_the_draw_pile_and_its_stack_picture_where_the_deal_left_them()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var a = live.Apps[0];
        LiveRoundTests.PlayUntil(live, () => a.In(() => !Game.cardDeckStartPositionChange), "the draw pile's glide over");
        string dealt = DeckPlaces(a);

        // A re-entry rebuilds the table from the room, through a new game that puts the pile back at its start.
        a.In(GameSync.LoadGame);
        Assert.True(a.In(() => GameSync.IsSynced));
        Assert.Equal(dealt, DeckPlaces(a));
        a.Seconds(2f);
        Assert.Equal(dealt, DeckPlaces(a));
    }

    [Fact]
    public void A_new_game_puts_the_stack_picture_at_its_start_marker_whence_the_deals_glide_brings_it()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var a = live.Apps[0];
        LiveRoundTests.PlayUntil(live, () => a.In(() => !Game.cardDeckStartPositionChange), "the draw pile's glide over");
        a.In(() =>
        {
            var t = Game.instance!;
            t.NewGame(2, false, true, Game._GameRules, t.pointsToWin, false, 1, true, true, 1, false, false);
            var marker = t.background!.Find("DeckPosInit")!;
            Assert.Equal(marker.transform.position.X, CardDeck.threeDEffectImage!.transform.position.X, 2);
            Assert.Equal(marker.transform.position.Y, CardDeck.threeDEffectImage!.transform.position.Y, 2);
        });
    }
}
