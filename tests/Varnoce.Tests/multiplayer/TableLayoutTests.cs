using System.Numerics;
using Engine;
using Engine.UI;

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

    [Fact]
    public void A_meld_side_restored_from_the_room_shows_its_cards_in_its_own_area()
    {
        using var t = new OnlineViews(templateLayout: true);
        GameSync.LoadRuns(0, "1;5;0|1;4;0|1;3;0|0");
        t.Frames(90);
        var side = t.Table.runSides[0];
        var meld = Assert.Single(side.runs);
        Assert.Equal(3, meld.Count);
        var (min, max) = Box(side.gameObject);
        foreach (var card in meld)
        {
            Assert.True(card.gameObject is { activeInHierarchy: true }, "a restored meld card has an object on the table");
            var (cmin, cmax) = Box(card.gameObject!);
            var centre = (cmin + cmax) / 2;
            Assert.True(centre.X > min.X && centre.X < max.X && centre.Y > min.Y && centre.Y < max.Y, $"a restored meld card at {centre} lies in its area {min}..{max}");
        }
    }

    [Fact]
    public void A_side_s_label_beside_its_team_s_name_shows_its_points_as_they_change()
    {
        using var t = new OnlineViews(templateLayout: true);
        var side = t.Table.runSides[0];
        side.score = 85;
        side.RefreshPointsText();
        var label = t.Table.background!.Find("PointsMe/PointsTextL")!.GetComponent<Text>()!;
        Assert.Same(label, side.pointsText);
        Assert.StartsWith("85/", label.text);
        Assert.Null(t.Table.runSides[1].potTakenText);
    }
}
