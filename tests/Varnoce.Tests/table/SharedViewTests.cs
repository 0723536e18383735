/*
 * Drives a whole table through the AnyTable helper and checks how cards move, how the hand is laid
 * out, sorted and split, and how melds and drags treat the selection. A test deals a hand by card
 * names, acts on it, lets time pass where movement matters, and then reads the hand, the selection
 * or the recorded events. The table kind is a parameter, so a change made to one table only shows
 * up as one failing row.
 */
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
        // A restart here would leave only 0.79 s of travel by the final check, too little for the
        // 1.43 s the move takes. With the timer kept, 1.39 s have passed at the next check and
        // 1.49 s at the last.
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
        // The target stays the same and only the owner changes, which shows that both are compared
        // when deciding whether a move is a new one.
        card.playerId = TableModel.Pots;
        card.SetNewPosition(target + new Vector3(50, 0, 0));
        Assert.Equal(0, card.posTimer);
        card.Init(0);
        // Init overwrites the remembered target and owner with out-of-range marks. Left in place,
        // they could match the card's next target, and that move would not start.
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
        // The precision of 0 compares whole units, so small rounding in the card positions does
        // not fail the test.
        for (int i = 1; i < 11; i++) Assert.Equal(0.443f * t.CardWidth, x[i] - x[i - 1], 0);
        var rest = t.Own[4].newPosition;
        t.Select(4);
        Assert.Equal(rest + t.SelectDirection * t.Table.CardHandYPosition, t.Own[4].newPosition);
        t.Layout();
        // The layout clears the selection at once, while the resting position is checked only
        // after a further 0.1 s.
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
        // Among the other cards, mode 0 goes suit by suit with rising ranks (3S 5S, 4D, 3H KH),
        // mode 1 goes by rank across the suits (3S 3H 4D 5S KH), and mode 2 goes suit by suit with
        // falling ranks (5S 3S, 4D, KH 3H).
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
        // Two rows open only from twenty cards on, so the full hand has to be dealt before the
        // switch is set.
        t.Table.ShowAs2Rows = true;
        t.Table.Row1Count = 10;
        t.Layout();
        Assert.Equal(10, t.Table.Row1Count);
        // Position 40 does not exist and is passed over. Position 0 lies in the top row, so both
        // the hand and the top row lose one card.
        t.Remove(0, 40);
        Assert.Equal(19, t.Own.Count);
        Assert.Equal(9, t.Table.Row1Count);
        Assert.True(t.Table.ShowAs2Rows);
        // Five more cards leave 14, one below the fifteen that keep two rows open.
        t.Remove(0, 1, 2, 3, 4);
        Assert.False(t.Table.ShowAs2Rows);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void The_two_row_switch_splits_the_hand_in_half_and_keeps_the_selection(string kind)
    {
        using var t = new AnyTable(kind);
        t.Give(Twenty);
        // With ten cards in each row, positions 3 and 13 put one selected card in the top row and
        // one in the bottom row.
        t.Select(3);
        t.Select(13);
        var panel = t.Table.SortPanel!;
        panel.OnButtonClicked_Toggle2Rows();
        Assert.True(t.Table.ShowAs2Rows);
        Assert.Equal(10, t.Table.Row1Count);
        Assert.Equal(new[] { 3, 13 }, t.Selected.Select((s, i) => (s, i)).Where(p => p.s).Select(p => p.i));
        Assert.All(t.Own.Take(10), c => Assert.True(c.newPosition.Y >= 100));
    }

    [Theory]
    // own turn, drawn, selected, the player did not tap, message, melds laid
    [InlineData(AnyTable.Offline, false, false, 0, false, "popupGnotyetturn", 0)]
    [InlineData(AnyTable.Online, false, false, 0, false, "popupGnotyetturn", 0)]
    [InlineData(AnyTable.Offline, false, false, 0, true, null, 0)]
    [InlineData(AnyTable.Online, false, false, 0, true, null, 0)]
    [InlineData(AnyTable.Offline, true, false, 3, false, "popupGdrawcardOrdiscard", 0)]
    [InlineData(AnyTable.Online, true, false, 3, false, "popupGdrawcardOrdiscard", 0)]
    [InlineData(AnyTable.Offline, true, true, 0, false, "popupGwrongcombination", 0)]
    [InlineData(AnyTable.Online, true, true, 0, false, "popupGwrongcombination", 0)]
    [InlineData(AnyTable.Offline, true, true, 2, false, "popupGwrongcombination", 0)]
    [InlineData(AnyTable.Online, true, true, 2, false, "popupGwrongcombination", 0)]
    [InlineData(AnyTable.Offline, true, true, 3, false, null, 1)]
    [InlineData(AnyTable.Online, true, true, 3, false, null, 1)]
    public void Laying_the_selection_as_a_meld(string kind, bool ownTurn, bool drawn, int selected, bool playerddntClick, string? message, int melds)
    {
        using var t = new AnyTable(kind);
        // The first three cards form a run, so selecting from the left gives a valid meld at three
        // and too few cards at two or none.
        t.Give("3H 4H 5H 9H KH");
        for (int i = 0; i < selected; i++) t.Select(i);
        t.Turn(ownTurn ? 0 : 1, drawn);
        // Recording starts after the hand, selection and turn are set up, so only events from the
        // meld attempt are counted.
        var events = t.Record();
        int before = t.MeldsOnOwnSide;
        t.TryMeld(playerddntClick);
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { message }, events.PopUps);
        // The offline table lays the meld; the online one sends it and lays it when the room agrees.
        int laid = t.MeldsOnOwnSide - before;
        int sent = events.Sent.Count(m => m.Kind == TableMoveKind.NewRun);
        Assert.Equal(melds, laid + sent);
        // Laying the run offline leaves 5 - 3 = 2 cards. Online nothing is laid yet, so all five
        // are still in the hand.
        Assert.Equal(5 - 3 * laid, t.Own.Count);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void An_unselected_card_dragged_past_the_end_lands_last_and_the_selection_stays_on_its_cards(string kind)
    {
        using var t = new AnyTable(kind, manual: true);
        t.Give("3S 4S 5S 6S 7S 8S 9S");
        // Both cards are held by reference, because the drag changes their positions in the hand.
        var dragged = t.Own[1];
        var chosen = t.Own[4];
        t.Select(4);
        t.Drag(dragged, new Vector2(900, 0));
        Assert.Same(dragged, t.Own[^1]);
        Assert.False(dragged.dragHandler!.dragged);
        // Taking the card at position 1 away moves the chosen card from 4 to 3, and the selected
        // flag has to move with it.
        Assert.Equal(new[] { t.Own.ToList().IndexOf(chosen) }, t.Selected.Select((s, i) => (s, i)).Where(p => p.s).Select(p => p.i));
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void A_selected_group_follows_its_dragged_card_in_order_and_ends_unselected(string kind)
    {
        using var t = new AnyTable(kind, manual: true);
        t.Give("3S 4S 5S 6S 7S 8S 9S");
        var a = t.Own[0];
        var b = t.Own[2];
        t.Select(0);
        t.Select(2);
        t.Drag(a, new Vector2(900, 0));
        // Only the first card is dragged. The second comes along because it is selected, and the
        // pair fills the last two of the seven places in its old order.
        Assert.Equal(new[] { a, b }, t.Own.Skip(5));
        Assert.DoesNotContain(true, t.Selected);
    }

    [Theory]
    [MemberData(nameof(AnyTable.Kinds), MemberType = typeof(AnyTable))]
    public void A_gesture_let_go_before_the_hold_is_one_tap_and_reorders_nothing(string kind)
    {
        using var t = new AnyTable(kind, manual: true);
        t.Give("3S 4S 5S 6S 7S 8S 9S");
        string before = t.Names;
        // After 0.3 s the hold has not begun, so the distance of 900 is ignored and the release
        // selects the card as a tap would.
        t.Drag(t.Own[1], new Vector2(900, 0), seconds: 0.3f);
        Assert.Equal(before, t.Names);
        Assert.Equal(new[] { 1 }, t.Selected.Select((s, i) => (s, i)).Where(p => p.s).Select(p => p.i));
    }
}
