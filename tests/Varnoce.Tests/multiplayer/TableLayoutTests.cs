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

    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer, float slack = 0.5f) =>
        inner.Min.X >= outer.Min.X - slack && inner.Min.Y >= outer.Min.Y - slack && inner.Max.X <= outer.Max.X + slack && inner.Max.Y <= outer.Max.Y + slack;

    // The lit zone of a seat is where its cards lie: a dealt hand of 11 and a hand that has taken
    // the discard pile stay inside the seat's plain frame and its highlight, on a phone-shaped and
    // a tablet-shaped window, at two and at four players (two players sit at view seats 0 and 2).
    // The containers' lists are laid out by the shared hand layout; the frames are the template's.
    [Theory]
    [InlineData(2, 11, 1920, 1080)]
    [InlineData(2, 22, 1920, 1080)]
    [InlineData(4, 11, 1920, 1080)]
    [InlineData(4, 18, 1920, 1080)]
    [InlineData(2, 11, 1440, 1080)]
    [InlineData(4, 11, 1440, 1080)]
    public void Every_seat_s_cards_lie_inside_its_lit_zone(int players, int count, int width, int height)
    {
        using var t = new OnlineViews(players, templateLayout: true, width: width, height: height);
        var seats = players == 2 ? new[] { 0, 2 } : new[] { 0, 1, 2, 3 };
        var deck = Enumerable.Range(0, count).Select(i => $"{"3456789TJQKA"[i % 12]}{"SHDC"[i / 12 % 4]}" + new string('\'', i / 48));
        foreach (var seat in seats) t.Give(seat, string.Join(" ", deck));
        var bg = t.Table.background!;
        foreach (var seat in seats)
        {
            var hand = t.Table.playerHands[seat];
            Assert.Equal(count, hand.cards.Count);
            foreach (var frame in new[] { $"NormalHands/Image ({seat})", $"HighlightHands/Image ({seat})" })
            {
                var zone = Box(bg.Find(frame)!);
                foreach (var card in hand.cards)
                {
                    var box = Box(card.gameObject!);
                    // A long own hand's arc lifts its middle cards over the frame's upper edge, as
                    // far as a lifted card rises; they stay within its width and their centres in it.
                    if (seat == 0 && count > 11) box = (box.Min, new Vector2(box.Max.X, (box.Min.Y + box.Max.Y) / 2));
                    Assert.True(Inside(box, zone), $"seat {seat}: {card.ToCardInfo()} at {Box(card.gameObject!)} lies outside \"{frame}\" {zone}");
                }
            }
        }
    }

    // A seat's clock shows beside the seat's frame: it covers no frame and no avatar of any seat.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_clocks_lie_clear_of_every_seat_s_frame_and_avatar(int width, int height)
    {
        using var t = new OnlineViews(templateLayout: true, width: width, height: height);
        var bg = t.Table.background!;
        var others = Enumerable.Range(0, 4).SelectMany(p => new[] { $"NormalHands/Image ({p})", $"Avatars/Player{p}" }).ToList();
        for (int i = 1; i <= 4; i++)
        {
            var (min, max) = Box(bg.Find($"Clocks/Clock{i}")!);
            foreach (var path in others)
            {
                var (omin, omax) = Box(Assert.IsType<GameObject>(bg.Find(path)));
                bool apart = max.X <= omin.X || omax.X <= min.X || max.Y <= omin.Y || omax.Y <= min.Y;
                Assert.True(apart, $"clock {i} at {min}..{max} covers \"{path}\" at {omin}..{omax}");
            }
        }
    }

    // While the computer plays a timed-out player's turns, the away popup leaves the draw pile, the
    // pots, the discard pile and both meld areas in sight, so the player watches the turns played.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_away_popup_covers_neither_the_piles_nor_the_pots_nor_the_melds(int width, int height)
    {
        using var t = new OnlineViews(templateLayout: true, width: width, height: height);
        var away = Mngr_GameUI._AFKPopup!;
        away.SetActive(true);
        var (min, max) = Box(away);
        var kept = new[] { t.Table.cardDeckObj!, t.Table.playerHands[TableModel.Pots].gameObject!, t.Table.playerHands[TableModel.DiscardPile].gameObject! }
            .Concat(t.Table.runSides.Select(s => s.gameObject!));
        foreach (var other in kept)
        {
            var (omin, omax) = Box(other);
            bool apart = max.X <= omin.X || omax.X <= min.X || max.Y <= omin.Y || omax.Y <= min.Y;
            Assert.True(apart, $"the away popup at {min}..{max} covers \"{other.name}\" at {omin}..{omax}");
        }
        // Its button stays inside the window.
        var (bmin, bmax) = Box(away.Find("Button")!);
        Assert.True(bmin.Y >= -height / 2f && bmax.Y <= height / 2f, $"the button at {bmin}..{bmax}");
    }
}
