using System.Numerics;

namespace Varnoce.Tests.table;

/// <summary>What both tables do the same, each case run on the offline table and on the online one.</summary>
public class SharedViewTests
{
    private const string Twenty = "3S 4S 5S 6S 7S 8S 9S TS JS QS 3H 4H 5H 6H 7H 8H 9H TH JH QH";

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void A_card_glides_for_one_over_its_travel_speed_and_the_same_target_twice_does_not_restart_it(string kind)
    {
        using var t = new AnyTable(kind);
        var card = t.Slot("3S 4S");
        var rest = card.newPosition;
        var to = rest + new Vector3(0, 300, 0);
        card.SetNewPosition(to);
        t.Seconds(0.7f);
        float timer = card.posTimer;
        card.SetNewPosition(to);
        Assert.Equal(timer, card.posTimer);
        Assert.NotEqual(to.Y, card.rectTransform!.localPosition.Y);
        // 1 / 0.7 s in all: about 0.73 s more.
        t.Seconds(0.69f);
        Assert.NotEqual(to.Y, card.rectTransform.localPosition.Y);
        t.Seconds(0.1f);
        Assert.Equal(to.Y, card.rectTransform.localPosition.Y);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void A_new_container_with_the_same_target_restarts_the_move_and_a_pooled_card_never_counts_as_new(string kind)
    {
        using var t = new AnyTable(kind);
        var card = t.Slot("3S 4S");
        var target = card.newPosition;
        card.SetNewPosition(target + new Vector3(50, 0, 0));
        t.Seconds(0.3f);
        Assert.True(card.posTimer > 0);
        card.playerId = TableModel.Pots;
        card.SetNewPosition(target + new Vector3(50, 0, 0));
        Assert.Equal(0, card.posTimer);
        card.Init(0);
        Assert.Equal(int.MinValue, card.SMP_newPosition.Y);
        Assert.Equal(-1, card.SMP_oldPlayerId);
        Assert.False(card.isNotChangingPosition);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void An_eleven_card_hand_steps_its_overlap_and_a_selected_card_rises_by_the_lift(string kind)
    {
        using var t = new AnyTable(kind);
        t.Give("3S 4S 5S 6S 7S 8S 9S TS JS QS KS");
        var x = t.Own.Select(c => c.newPosition.X).ToList();
        for (int i = 1; i < 11; i++) Assert.Equal(0.443f * t.CardWidth, x[i] - x[i - 1], 0);
        var rest = t.Own[4].newPosition;
        t.Select(4);
        Assert.Equal(rest + t.SelectDirection * t.Table.CardHandYPosition, t.Own[4].newPosition);
        t.Layout();
        Assert.DoesNotContain(true, t.Selected);
        t.Seconds(0.1f);
        Assert.Equal(rest, t.Own[4].newPosition);
    }

    [Theory]
    // Mode 2 puts the jokers and then the 2s last; modes 0 and 1 put the 2s and then the jokers first.
    [InlineData(AnyTable.Offline, 0, "2H JK 3S 5S 4D 3H KH")]
    [InlineData(AnyTable.Online, 0, "2H JK 3S 5S 4D 3H KH")]
    [InlineData(AnyTable.Offline, 1, "2H JK 3S 3H 4D 5S KH")]
    [InlineData(AnyTable.Online, 1, "2H JK 3S 3H 4D 5S KH")]
    [InlineData(AnyTable.Offline, 2, "5S 3S 4D KH 3H JK 2H")]
    [InlineData(AnyTable.Online, 2, "5S 3S 4D KH 3H JK 2H")]
    public void Sort_modes_order_the_hand(string kind, int mode, string sorted)
    {
        using var t = new AnyTable(kind);
        t.Table.SortingCards = mode;
        t.Give("KH 3S JK 4D 2H 5S 3H");
        t.Layout(true);
        Assert.Equal(sorted, t.Names);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void Removing_skips_positions_past_the_end_and_a_top_row_card_shrinks_the_top_row(string kind)
    {
        using var t = new AnyTable(kind);
        t.Give(Twenty);
        t.Table.ShowAs2Rows = true;
        t.Table.Row1Count = 10;
        t.Layout();
        Assert.Equal(10, t.Table.Row1Count);
        t.Remove(0, 40);
        Assert.Equal(19, t.Own.Count);
        Assert.Equal(9, t.Table.Row1Count);
        Assert.True(t.Table.ShowAs2Rows);
        t.Remove(0, 1, 2, 3, 4);
        Assert.False(t.Table.ShowAs2Rows);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void The_two_row_switch_splits_the_hand_in_half_and_keeps_the_selection(string kind)
    {
        using var t = new AnyTable(kind);
        t.Give(Twenty);
        t.Select(3);
        t.Select(13);
        var panel = t.Table.SortPanel!;
        panel.OnButtonClicked_Toggle2Rows();
        Assert.True(t.Table.ShowAs2Rows);
        Assert.Equal(10, t.Table.Row1Count);
        Assert.Equal(new[] { 3, 13 }, t.Selected.Select((s, i) => (s, i)).Where(p => p.s).Select(p => p.i));
        Assert.All(t.Own.Take(10), c => Assert.True(c.newPosition.Y >= 100));
    }
}
