/*
 * Pins down HandRows, which keeps the two-row switch and the stored length of the top row. Each
 * test uses a fresh instance, because asking with a card count can itself turn the switch off.
 */
namespace Varnoce.Tests.table;

public class HandRowsTests
{
    [Fact]
    public void Two_rows_open_at_twenty_cards_hold_down_to_fifteen_and_close_at_fourteen()
    {
        var rows = new HandRows();
        Assert.False(rows.CanShowAs2Rows(19));
        rows.SetShowAs2Rows(true);
        Assert.False(rows.ShowAs2Rows(19));
        rows.SetShowAs2Rows(true);
        Assert.True(rows.ShowAs2Rows(20));
        Assert.True(rows.ShowAs2Rows(15));
        Assert.False(rows.ShowAs2Rows(14));
        // The switch stays off once the hand grows back.
        Assert.False(rows.ShowAs2Rows(15));
        Assert.False(rows.CanShowAs2Rows(15));
    }

    [Theory]
    [InlineData(false, 20, 10)]
    [InlineData(false, 21, 10)]
    [InlineData(true, 20, 7)]
    public void The_top_row_is_half_the_hand_or_the_stored_length_under_manual_sorting(bool manual, int cards, int top)
    {
        var rows = new HandRows();
        rows.SetShowAs2Rows(true);
        // The stored 7 counts only under manual sorting. Otherwise the hand is halved and rounded
        // down, so 21 cards put 10 on top.
        rows.SetRow1Count(7, cards);
        Assert.Equal(top, rows.Row1Count(cards, manual));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_top_row_that_is_empty_or_the_whole_hand_ends_the_two_rows(int top)
    {
        var rows = new HandRows();
        rows.SetShowAs2Rows(true);
        rows.SetRow1Count(top, 20);
        Assert.False(rows.ShowAs2Rows(20));
        // Once the split has ended, the whole hand counts as the top row, even under manual
        // sorting.
        Assert.Equal(20, rows.Row1Count(20, true));
    }
}
