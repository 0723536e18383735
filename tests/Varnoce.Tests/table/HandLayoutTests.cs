/*
 * Pins down the numbers HandLayout returns for given hand shapes: card positions, line directions,
 * pot angles, fan leans and seat angles. Own builds the shapes for container 0, while the pot and
 * side seat tests build theirs directly. Each test passes plain values in and compares what comes
 * back, so no test depends on another.
 */
using System.Numerics;

namespace Varnoce.Tests.table;

/// <summary>The layout functions alone: no scene, no template, only the shape of a hand.</summary>
public class HandLayoutTests
{
    private const float W = 100f;

    private static HandShape Own(int n, bool twoRows = false, int row1 = 0, bool curved = false, bool iPad = false) =>
        new(0, n, new Vector2(1150, 240), W, iPad, 4, twoRows, row1, curved, false);

    [Fact]
    public void An_eleven_card_own_hand_steps_its_overlap_and_stands_centred()
    {
        var p = HandLayout.Positions(Own(11)).Positions;
        for (int i = 1; i < 11; i++) Assert.Equal(0.443f * W, p[i].X - p[i - 1].X, 1);
        Assert.Equal(0, p[0].X + p[10].X, 2);
        Assert.All(p, v => Assert.Equal(0, v.Y));
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 80f)]
    public void Twenty_cards_in_two_rows_lay_ten_and_ten_at_the_rows_heights(bool iPad, float top)
    {
        // The tablet flag lowers only the first row, from 100 to 80; the second stays at -40. The
        // step from the tenth card to the eleventh is the same as the others, so the second row
        // doesn't start again at the left.
        var p = HandLayout.Positions(Own(20, twoRows: true, row1: 10, iPad: iPad)).Positions;
        Assert.All(p.Take(10), v => Assert.Equal(top, v.Y));
        Assert.All(p.Skip(10), v => Assert.Equal(-40, v.Y));
        // A line that fits keeps its single-line places and is split into rows by height alone.
        for (int i = 1; i < 20; i++) Assert.Equal(HandLayout.Spacing(W, 20), p[i].X - p[i - 1].X, 2);
    }

    [Fact]
    public void Four_curved_cards_rise_on_the_arc_and_the_last_comes_back_to_the_line()
    {
        // Card i rises by 12 times the sine of i quarter-pi steps: 0, about 8.49, then 12. The
        // same formula would give the fourth card 8.49 again, but the layout must put it at 0.
        var p = HandLayout.Positions(Own(4, curved: true)).Positions;
        Assert.Equal(new[] { 0f, 12 * MathF.Sin(MathF.PI / 4), 12 * MathF.Sin(MathF.PI / 2), 0f }, p.Select(v => v.Y).ToArray(), new FloatNear(1e-3f));
    }

    [Theory]
    [InlineData(false, 0f, 90f)]
    [InlineData(true, -180f, -90f)]
    public void The_second_pot_lies_across_the_first(bool turned, float first, float second)
    {
        // The 22 cards are two pots of eleven, split at index 11. All positions are zero, so only
        // the angle, 90 more for the second pot, tells them apart.
        var t = HandLayout.Positions(new HandShape(TableModel.Pots, 22, Vector2.Zero, W, false, 4, false, 0, false, turned));
        Assert.All(t.PotAngles!.Take(11), a => Assert.Equal(first, a));
        Assert.All(t.PotAngles!.Skip(11), a => Assert.Equal(second, a));
        Assert.All(t.Positions, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void A_side_seat_lays_its_line_along_its_height_and_lifts_inwards()
    {
        var t = HandLayout.Positions(new HandShape(3, 5, new Vector2(110, 480), W, false, 4, false, 0, false, false));
        Assert.Equal(new Vector3(0, 1, 0), t.Direction);
        Assert.Equal(new Vector3(-1, 0, 0), t.SelectDirection);
        Assert.All(t.Positions, v => Assert.Equal(0, v.X));
    }

    [Fact]
    public void The_fan_leans_from_one_side_to_the_other_and_a_face_down_card_leans_the_other_way()
    {
        // The last argument says for each index whether that card is face down. Face up, the first
        // of nine leans 3; face down it leans -3. Three cards get no lean, nor do nine when the
        // fourth argument is false.
        var up = HandLayout.Fan(9, false, 0, true, _ => false);
        Assert.Equal(3f, up[0], 3);
        Assert.True(up[8] < 0);
        var down = HandLayout.Fan(9, false, 0, true, _ => true);
        Assert.Equal(up.Select(a => -a), down);
        Assert.All(HandLayout.Fan(3, false, 0, true, _ => false), a => Assert.Equal(0, a));
        Assert.All(HandLayout.Fan(9, false, 0, false, _ => false), a => Assert.Equal(0, a));
    }

    /// <summary>
    /// Follow seat 3 of four players: 90, then -90 when turned, and 90 again when turned on a
    /// tablet. With the administrator flag it is 90, or -90 on a tablet.
    /// </summary>
    [Theory]
    // container, players, turned seats, tablet, power administrator, angle
    [InlineData(1, 4, false, false, false, -90f)]
    [InlineData(2, 4, false, false, false, 0f)]
    [InlineData(3, 4, false, false, false, 90f)]
    [InlineData(1, 4, true, false, false, 90f)]
    [InlineData(2, 4, true, false, false, 180f)]
    [InlineData(3, 4, true, false, false, -90f)]
    [InlineData(3, 4, true, true, false, 90f)]
    [InlineData(2, 2, false, false, false, 0f)]
    [InlineData(2, 2, true, false, false, 180f)]
    [InlineData(3, 4, false, true, true, -90f)]
    [InlineData(3, 4, false, false, true, 90f)]
    [InlineData(2, 4, false, false, true, 180f)]
    [InlineData(1, 2, false, false, true, 180f)]
    public void Seat_angles(int container, int players, bool turned, bool iPad, bool admin, float angle) =>
        Assert.Equal(angle, HandLayout.SeatAngle(container, container, players, turned, iPad, admin));

    /// <summary>
    /// Seat 1 of four gets -90 in the cases above, where both leading arguments are 1. Here only
    /// the second differs, and it alone brings the angle to 0.
    /// </summary>
    [Fact]
    public void A_card_from_the_discard_pile_on_gets_no_seat_angle() =>
        Assert.Equal(0, HandLayout.SeatAngle(1, TableModel.DiscardPile, 4, false, false));

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// Floats within the tolerance count as equal but would hash differently, so a constant
        /// hash keeps GetHashCode in step with Equals.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
