using System.Numerics;
using Engine;

namespace Varnoce.Tests.multiplayer;

/// <summary>Where the online table's template lays its containers out.</summary>
public class TableLayoutTests
{
    private static (Vector2 Min, Vector2 Max) Box(GameObject go)
    {
        var c = go.transform.GetWorldCorners();
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    [Fact]
    public void Each_meld_area_has_room_of_its_own_beside_the_piles_and_the_hands()
    {
        using var t = new OnlineViews(templateLayout: true);
        var others = new[] { 0, 1, 2, 3, 4, TableModel.Pots }.Select(i => t.Table.playerHands[i].gameObject!).Append(t.Deck.gameObject).ToList();
        var areas = t.Table.runSides.Select(s => Box(s.gameObject)).ToList();
        foreach (var (min, max) in areas)
        {
            Assert.True(max.X - min.X > 400 && max.Y - min.Y > 250, $"a meld area of {max - min}");
            foreach (var other in others)
            {
                var (omin, omax) = Box(other);
                bool apart = max.X <= omin.X || omax.X <= min.X || max.Y <= omin.Y || omax.Y <= min.Y;
                Assert.True(apart, $"a meld area overlaps \"{other.name}\"");
            }
        }
        Assert.True(areas[0].Max.X <= areas[1].Min.X, "the own team's melds lie left of the others'");
    }
}
