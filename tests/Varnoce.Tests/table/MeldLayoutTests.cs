/*
 * Checks the positions MeldLayout.Columns returns, indexed by meld and then by card, against
 * formulas for the three situations: melds that fit, too many melds, and a meld that is too long.
 * Positions count from the middle of the area with Y upwards, so the edges lie at plus and minus
 * half the size.
 */
using System.Numerics;

namespace Varnoce.Tests.table;

public class MeldLayoutTests
{
    private static readonly Vector2 Cell = MeldLayout.CardCell(new Vector2(56, 78));

    [Fact]
    public void The_card_cell_is_the_template_widened_and_halved_then_enlarged() =>
        Assert.Equal(new Vector2(56 * 1.1f * 1.3f, 78 * 0.5f * 1.3f), Cell);

    [Fact]
    public void Melds_that_fit_stand_a_column_pitch_apart_from_the_left_edge_hanging_from_the_top()
    {
        var size = new Vector2(560, 306);
        var c = MeldLayout.Columns(new[] { 3, 4 }, size, Cell);
        float a = Cell.X * MeldLayout.distanceXFactor;
        Assert.Equal(-(size.X - a) / 2, c[0][0].X, 3);
        Assert.Equal(a, c[1][0].X - c[0][0].X, 3);
        Assert.Equal((size.Y - Cell.Y) / 2, c[0][0].Y, 3);
        Assert.Equal(1.25f * Cell.Y, c[1][0].Y - c[1][1].Y, 3);
    }

    [Fact]
    public void More_melds_than_fit_overlap_evenly_across_the_area()
    {
        var size = new Vector2(560, 306);
        var c = MeldLayout.Columns(Enumerable.Repeat(3, 9).ToList(), size, Cell);
        float a = Cell.X * MeldLayout.distanceXFactor;
        // Nine columns have eight gaps between them, hence the 8.
        float step = (size.X - a) / 8;
        for (int i = 1; i < 9; i++) Assert.Equal(step, c[i][0].X - c[i - 1][0].X, 3);
        // The last column ends at the right edge.
        Assert.Equal((size.X - a) / 2, c[8][0].X, 3);
    }

    [Fact]
    public void A_meld_longer_than_the_area_closes_up_from_top_to_bottom()
    {
        var size = new Vector2(560, 306);
        var c = MeldLayout.Columns(new[] { 14 }, size, Cell);
        // Fourteen cards leave 13 gaps: (306 - 63.375) / 13 is about 18.7 a card, instead of the
        // usual pitch of 63.375.
        float row = (size.Y - 1.25f * Cell.Y) / 13;
        for (int j = 1; j < 14; j++) Assert.Equal(row, c[0][j - 1].Y - c[0][j].Y, 3);
    }
}
