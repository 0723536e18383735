/*
 * Drives the player's hand with pointer input and checks the card order, the selection and the row
 * split after each gesture. Table deals a game and gives the player a known hand; PixelOf and
 * PixelOfLocal turn cards and slots into window pixels; Gesture presses, holds, moves, dwells and
 * releases, one frame at a time. A drag exists just while the pointer is down, so tests watch it
 * through Gesture's callback and read the result afterwards with Names and Selected.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>Cards of the own hand dragged by injected pointer events, frame by frame on the virtual clock.</summary>
public class DragTests
{
    /// <summary>
    /// Nine cards of one suit in rising order, so an index tells the card: 2 is the 5S. The ten is
    /// written TS here but comes back from Cards.Name as 10S.
    /// </summary>
    private const string Hand = "3S 4S 5S 6S 7S 8S 9S TS JS";
    private const float Dt = 1f / 60f;

    /// <summary>
    /// GiveHand comes after the deal, because the expected names and indexes rest on these cards
    /// and not on the dealt ones.
    /// </summary>
    private static TableApp Table(bool manual = true, string hand = Hand)
    {
        var t = SortButtonsTests.DealtTable(manual);
        t.GiveHand(hand);
        return t;
    }

    private static PlayerHand_SP Own(TableApp t) => t.Table.playerHands[0];

    /// <summary>A window pixel of a card: its own uncovered strip at the left edge, or a fraction across it.</summary>
    private static Vector2 PixelOf(Card_SP card, float fx = 0.12f, float fy = 0.25f)
    {
        var rt = card.rectTransform!;
        var c = rt.GetWorldCorners();
        // Starts at corner 0 and goes a fraction along the edge to corner 3 for the width and
        // along the edge to corner 1 for the height. This follows a card that is turned.
        var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
        return RectTransformUtility.WorldToScreenPoint(rt, new Vector3(world, 0));
    }

    /// <summary>The pixel of a hand-local point.</summary>
    private static Vector2 PixelOfLocal(PlayerHand_SP hand, Vector3 local) =>
        RectTransformUtility.WorldToScreenPoint(hand.transform, new Vector3(hand.transform.TransformPoint(new Vector2(local.X, local.Y)), 0));

    /// <summary>
    /// Presses on a card and holds it just past the drag threshold for <paramref name="hold"/>
    /// seconds, moves the pointer to a pixel over <paramref name="move"/> seconds, stays there
    /// <paramref name="dwell"/> seconds with a pixel's wobble, and lets go; calls
    /// <paramref name="during"/> every frame.
    /// </summary>
    private static void Gesture(TableApp t, Card_SP card, Vector2 to, float hold = 0.45f, float move = 0.4f, float dwell = 1f, Action? during = null)
    {
        var input = t.App.Input;
        var from = PixelOf(card);
        input.MovePointer(from);
        input.PressPointer(from);
        t.App.Step(Dt);
        // Fourteen pixels sideways from the press; the hold wobbles around this point and the move
        // starts from it.
        var held = from + new Vector2(14, 0);
        void Frame(Vector2 at)
        {
            input.MovePointer(at);
            t.App.Step(Dt);
            during?.Invoke();
        }
        // The pointer alternates between two neighbouring pixels, so it moves in each frame even
        // while it is being held.
        for (int i = 0; i < (int)(hold * 60); i++) Frame(held + new Vector2(i % 2, 0));
        // At least one move frame, so the pointer reaches the target however short the move is,
        // and the division below has no zero.
        int moves = Math.Max(1, (int)(move * 60));
        for (int i = 1; i <= moves; i++) Frame(Vector2.Lerp(held, to, i / (float)moves));
        for (int i = 0; i < (int)(dwell * 60); i++) Frame(to + new Vector2(i % 2, 0));
        // The release takes effect in the step that follows, and the callback is not called for
        // that step. It sees the frames with the pointer down.
        input.ReleasePointer(to);
        t.App.Step(Dt);
    }

    private static string Names(PlayerHand_SP hand) => string.Join(" ", hand.cards.Select(c => Cards.Name(c.ToCardInfo())));

    private static string Selected(PlayerHand_SP hand) => Cards.Names(hand.selectedCardsInfo);

    /// <summary>
    /// The first two rows have manual sorting on but last 0.3 s and 0.35 s before the release. The
    /// third lasts far longer with manual sorting off. In all of them the card at index 2, the 5S,
    /// must end up selected.
    /// </summary>
    [Theory]
    // A short gesture is a tap: it toggles the card once, with or without manual sorting.
    [InlineData(true, 0.2f, 0.1f, 0f)]
    [InlineData(true, 0.3f, 0.05f, 0f)]
    [InlineData(false, 0.45f, 0.4f, 1f)]
    public void A_gesture_that_never_becomes_a_drag_toggles_the_card_once(bool manual, float hold, float move, float dwell)
    {
        using var t = Table(manual);
        var hand = Own(t);
        string before = Names(hand);
        var card = hand.cards[2];
        // Collected over the frames, because the flag is off again once the gesture has ended.
        bool everDragged = false;
        Gesture(t, card, PixelOf(card) + new Vector2(60, -30), hold, move, dwell, () => everDragged |= card.draggable!.dragged);
        Assert.False(everDragged);
        Assert.Equal(before, Names(hand));
        Assert.Equal("5S", Selected(hand));
    }

    [Fact]
    public void A_quick_click_selects_through_the_button_alone()
    {
        using var t = Table();
        var hand = Own(t);
        var at = PixelOf(hand.cards[4]);
        t.App.Input.MovePointer(at);
        t.App.Input.PressPointer(at);
        // Press and release fall in the same frame, with no step between them, so there is no hold
        // time at all.
        t.App.Input.ReleasePointer(at);
        t.App.Step(Dt);
        Assert.Equal("7S", Selected(hand));
    }

    [Fact]
    public void The_top_of_a_raised_card_over_the_pile_s_slot_is_the_card_s_tap_not_a_discard()
    {
        using var t = Table(hand: "3S 4S 5S 6S 7S 8S 9S 10S JS QS KS 3H 4H 5H 6H 7H 8H 9H TH JH");
        SortButtonsState_SP.Instance!.OnButtonClicked_Toggle2Rows();
        t.Main.Seconds(2f);
        var hand = Own(t);
        // The card is raised first, so the click under test has to lower it again and leave the
        // selection empty.
        hand.SelectCard(0);
        t.Main.Seconds(1f);
        var card = hand.cards[0];
        var pile = t.Table.playerHands[Game_SP.DiscardPile].transform;
        var top = PixelOf(card, 0.02f, 0.95f);
        // The overlap is what the test depends on. Without it the click would hit the card alone
        // and prove nothing about the pile.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(pile, top), "the raised card reaches into the pile's slot");
        int pileCards = t.Table.playerHands[Game_SP.DiscardPile].cards.Count;
        // ClickAt returns the object it hit, which must be the card and not the pile beneath it.
        Assert.Same(card.gameObject, EventSystem.current!.ClickAt(top));
        t.App.Step(Dt);
        Assert.Empty(hand.selectedCardsInfo);
        Assert.Equal(pileCards, t.Table.playerHands[Game_SP.DiscardPile].cards.Count);
    }

    /// <summary>
    /// The last number is the index after the card has been taken out. Card 1 dropped between 5 and
    /// 6 lands at 5, since those two have moved down to 4 and 5; card 7 dropped between 2 and 3
    /// lands at 3, since nothing before it moved.
    /// </summary>
    [Theory]
    [InlineData(4, "left", 0)]
    [InlineData(4, "right", 8)]
    [InlineData(0, "right", 8)]
    [InlineData(8, "left", 0)]
    [InlineData(1, "between 5 and 6", 5)]
    [InlineData(7, "between 2 and 3", 3)]
    public void A_drop_lands_where_the_pointer_is(int from, string where, int to)
    {
        using var t = Table();
        var hand = Own(t);
        var card = hand.cards[from];
        var names = hand.cards.Select(c => Cards.Name(c.ToCardInfo())).ToList();
        // Copied before the drag, because the slots shift while the card is away.
        var slots = hand.cards.Select(c => c.newPosition).ToArray();
        float step = slots[1].X - slots[0].X;
        Vector3 local = where switch
        {
            "left" => slots[0] - new Vector3(2 * step, 0, 0),
            "right" => slots[^1] + new Vector3(2 * step, 0, 0),
            _ => (slots[int.Parse(where.Split(' ')[1])] + slots[int.Parse(where.Split(' ')[3])]) / 2,
        };
        bool everDragged = false;
        Gesture(t, card, PixelOfLocal(hand, local), during: () => everDragged |= card.draggable!.dragged);
        Assert.True(everDragged);
        Assert.False(card.draggable!.dragged);
        var moved = names[from];
        // Repeats the drop on a plain list: take out first, then insert, so that the target index
        // is counted without the card.
        names.RemoveAt(from);
        names.Insert(to, moved);
        Assert.Equal(string.Join(" ", names), Names(hand));
        Assert.Equal(to, card.id);
        Assert.Same(hand.gameObject, card.gameObject!.parent);
        Assert.Empty(hand.selectedCardsInfo);
        // The order made stays through later layouts.
        t.Main.Seconds(1.5f);
        // Lays the hand out once more; a layout that sorted the cards would undo the order made by
        // hand.
        hand.NewCardPositions(false, null, false);
        Assert.Equal(string.Join(" ", names), Names(hand));
        // The placeholder is gone and the card takes hits again.
        Assert.DoesNotContain(hand.gameObject.Children, c => c.name == "Placeholder");
        Assert.True(card.image!.raycastTarget);
    }

    [Fact]
    public void Dragging_an_unselected_card_moves_it_alone_and_the_selection_stays_raised_and_comes_back()
    {
        using var t = Table();
        var hand = Own(t);
        hand.SelectCard(1);
        hand.SelectCard(6);
        t.Main.Seconds(1f);
        var card = hand.cards[3];
        // Aims 100 units to the right of the last slot, so the 6S must end up last.
        var target = PixelOfLocal(hand, hand.cards[8].newPosition + new Vector3(100, 0, 0));
        float lift = Game_SP.CardHandYPosition;
        bool raised = false;
        Gesture(t, card, target, during: () =>
        {
            if (!card.draggable!.dragged) return;
            // While it runs the hand's flags are cleared, but the selected cards stand raised.
            var four = hand.cards.First(c => c.number == 2 && c.color == 0);
            var nine = hand.cards.First(c => c.number == 7 && c.color == 0);
            var five = hand.cards.First(c => c.number == 3 && c.color == 0);
            // Set anew in each dragged frame, so it holds the state of the last one. The
            // unselected five gives the height of a lowered card, and one unit of slack is
            // allowed.
            raised = four.newPosition.Y - five.newPosition.Y > lift - 1 && nine.newPosition.Y - five.newPosition.Y > lift - 1;
        });
        Assert.True(raised);
        Assert.Equal("3S 4S 5S 7S 8S 9S 10S JS 6S", Names(hand));
        // The drop must bring back the selection that was cleared for the drag.
        Assert.Equal("4S 9S", Selected(hand));
    }

    [Theory]
    // The dragged card is selected, so the whole selection goes with it and ends in one piece, in hand order.
    [InlineData("1 4 7", 4, "right")]
    [InlineData("1 4 7", 1, "left")]
    [InlineData("2 3", 3, "right")]
    [InlineData("0 8", 8, "left")]
    public void Dragging_a_selected_card_moves_the_group_together_and_leaves_nothing_selected(string selected, int dragged, string where)
    {
        using var t = Table();
        var hand = Own(t);
        var picks = selected.Split(' ').Select(int.Parse).ToList();
        foreach (int i in picks) hand.SelectCard(i);
        // The names are taken before the drag, because the indexes no longer fit once the group
        // has moved.
        var group = picks.Select(i => Cards.Name(hand.cards[i].ToCardInfo())).ToList();
        t.Main.Seconds(1f);
        var card = hand.cards[dragged];
        var slots = hand.cards.Select(c => c.newPosition).ToArray();
        float step = slots[1].X - slots[0].X;
        var local = where == "left" ? slots[0] - new Vector3(3 * step, 0, 0) : slots[^1] + new Vector3(3 * step, 0, 0);
        Gesture(t, card, PixelOfLocal(hand, local), dwell: 1.5f);

        var names = Names(hand).Split(' ').ToList();
        Assert.Equal(9, names.Count);
        int first = names.IndexOf(group[0]);
        // The group must sit side by side in its old order, whichever of its cards was under the
        // pointer.
        Assert.Equal(group, names.Skip(first).Take(group.Count).ToList());
        // Three of nine cards dropped at the right start at index 6, two at index 7; dropped at
        // the left they start at 0.
        Assert.Equal(where == "left" ? 0 : 9 - group.Count, first);
        // The others keep their order.
        var rest = Cards.Names(Cards.List(Hand)).Split(' ').Except(group).ToList();
        Assert.Equal(rest, names.Except(group).ToList());
        Assert.Empty(hand.selectedCardsInfo);
    }

    private static TableApp TwoRowTable()
    {
        var t = Table(hand: string.Join(" ", "3S 4S 5S 6S 7S 8S 9S TS JS QS KS 3H 4H 5H 6H 7H 8H 9H TH JH QH".Split(' ')));
        SortButtonsState_SP.Instance!.OnButtonClicked_Toggle2Rows();
        t.Main.Seconds(2f);
        // The 21 cards split into 10 above and 11 below, so index 10 is the first card of the
        // bottom row. The tests that use this table count on it.
        Assert.Equal(10, t.Table.row1Count);
        return t;
    }

    [Fact]
    public void A_single_card_crosses_down_and_back_up_and_the_top_row_follows()
    {
        using var t = TwoRowTable();
        var hand = Own(t);
        var card = hand.cards[2];
        string name = Cards.Name(card.ToCardInfo());
        // Down: the pointer on the bottom row's middle.
        Gesture(t, card, PixelOfLocal(hand, hand.cards[15].newPosition));
        // One card left the top row, so the bottom row now starts at index 9.
        Assert.Equal(9, t.Table.row1Count);
        Assert.True(card.id >= 9, $"{name} at {card.id}");
        Assert.True(Game_SP.ShowAs2Rows);
        t.Main.Seconds(1f);
        // Up again: the pointer above the top row's middle.
        Gesture(t, card, PixelOfLocal(hand, hand.cards[4].newPosition));
        Assert.Equal(10, t.Table.row1Count);
        Assert.True(card.id < 10);
        Assert.Equal(21, hand.cards.Count);
        // The hand has no doubles, so 21 different cards show that crossing twice neither lost nor
        // copied one.
        Assert.Equal(21, hand.cards.Select(c => c.ToCardInfo()).Distinct().Count());
    }

    /// <summary>
    /// Worked from a top row of 10: of "1 3 12", card 12 crosses up and gives 11, or cards 1 and 3
    /// cross down and give 8. Of "1 14 16", one card down gives 9 and two up give 12.
    /// </summary>
    [Theory]
    // A group lying in both rows ends in the row it is dragged to; the top row changes by the cards that crossed.
    [InlineData("1 3 12", 12, "top", 11)]
    [InlineData("1 3 12", 3, "bottom", 8)]
    [InlineData("1 14 16", 1, "bottom", 9)]
    [InlineData("1 14 16", 16, "top", 12)]
    public void A_group_crossing_rows_ends_in_one_row_in_one_piece(string selected, int dragged, string row, int row1)
    {
        using var t = TwoRowTable();
        var hand = Own(t);
        // Read before the cards are selected, because selecting raises them and would shift the
        // aim.
        var aim = row == "top" ? hand.cards[5].newPosition : hand.cards[16].newPosition;
        var picks = selected.Split(' ').Select(int.Parse).ToList();
        foreach (int i in picks) hand.SelectCard(i);
        var group = picks.Select(i => hand.cards[i]).ToList();
        t.Main.Seconds(1f);
        var card = hand.cards[dragged];
        Gesture(t, card, PixelOfLocal(hand, aim), dwell: 1.5f);

        Assert.Equal(row1, t.Table.row1Count);
        var ids = group.Select(c => c.id).Order().ToList();
        Assert.All(ids, id => Assert.Equal(row == "top", id < row1));
        // The ids are sorted, so if the last is the first plus the count less one, there is no gap
        // in the group.
        Assert.Equal(ids[0] + group.Count - 1, ids[^1]);
        Assert.Equal(21, hand.cards.Count);
    }

    [Fact]
    public void The_dragged_card_leans_at_most_sixty_degrees_and_stands_upright_after_the_drop()
    {
        using var t = Table();
        var hand = Own(t);
        var card = hand.cards[0];
        float most = 0, target = 0;
        // A fast sweep far to the right makes the card lag well behind the pointer.
        var far = PixelOfLocal(hand, hand.cards[^1].newPosition + new Vector3(1600, 0, 0));
        Gesture(t, card, far, move: 0.1f, dwell: 0.5f, during: () =>
        {
            if (!card.draggable!.dragged) return;
            float z = card.rectTransform!.localEulerAngles.Z;
            // Angles read from 0 to 360, so a lean to the other side shows as a large number: 350
            // becomes -10 before its size is taken.
            z = z > 180 ? z - 360 : z;
            most = Math.Max(most, Math.Abs(z));
            target = Math.Max(target, Math.Abs(card.newRotationZ));
        });
        // The ordered lean must reach the limit exactly, while the angle shown follows it with a
        // delay and need only come between 10 and 60.
        Assert.Equal(60, target, 3);
        Assert.InRange(most, 10, 60);
        t.Main.Seconds(2f);
        Assert.Equal(8, card.id);
        // The upright angle comes from the hand's own rotation for the slot, which need not be
        // zero.
        Assert.Equal(hand.rots[card.id], card.newRotationZ);
        Assert.Equal(hand.rots[card.id], card.rectTransform!.localEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData("manual off")]
    [InlineData("tutorial")]
    public void No_drag_starts_without_manual_sorting_or_in_the_tutorial(string when)
    {
        using var t = Table(manual: when != "manual off");
        var hand = Own(t);
        if (when == "tutorial")
        {
            t.Table.learnHowToPlay = true;
            // The cards were checked for dragging before the tutorial flag was set, so each has to
            // be asked again.
            foreach (var c in hand.cards) c.CheckIfDraggable();
        }
        string before = Names(hand);
        var card = hand.cards[1];
        bool everDragged = false;
        Gesture(t, card, PixelOfLocal(hand, hand.cards[^1].newPosition + new Vector3(200, 0, 0)), during: () => everDragged |= card.draggable!.dragged);
        Assert.False(everDragged);
        Assert.Equal(before, Names(hand));
    }

    [Fact]
    public void No_drag_starts_during_the_deal()
    {
        using var t = new TableApp();
        // Manual sorting is on, which leaves the running deal as the reason why no drag may start.
        t.Main.UI.manualCardSorting = true;
        t.Start(4, 1);
        var hand = Own(t);
        // Waits for a few cards to arrive, so there is something to press on while the deal goes
        // on.
        t.StepUntil(() => hand.cards.Count >= 3, 30);
        t.Main.Seconds(0.5f);
        Assert.True(t.Table.gameStarts);
        var card = hand.cards[0];
        bool everDragged = false;
        Gesture(t, card, PixelOf(card) + new Vector2(400, 0), dwell: 0.2f, during: () => everDragged |= card.draggable!.dragged);
        // Checked again after the gesture: had the deal ended meanwhile, the missing drag would
        // say nothing about dealing.
        Assert.True(t.Table.gameStarts);
        Assert.False(everDragged);
    }
}
