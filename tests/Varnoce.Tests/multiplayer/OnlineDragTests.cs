/*
 * Plays drag gestures on cards of the own hand by calling the Draggable handlers with made-up
 * pointer events and stepping frames by hand. Hold begins and moves a gesture but never ends it,
 * so each test decides how it ends: by OnEndDrag, by the table's time-out, by ForceEndDrags or by
 * loading the room. Draggable.Running and Draggable.newSiblingIndex are static, so they describe
 * the one running drag and not a particular card.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online drag: held back under the away popup, and ended at once by the turn's time-out or a rebuild.</summary>
public class OnlineDragTests
{
    /// <summary>
    /// Seven cards leave room to the right of index 1, the card most tests drag, so its drop index
    /// can grow.
    /// </summary>
    private const string Hand = "3S 4S 5S 6S 7S 8S 9S";

    /// <summary>
    /// The screen point is read from the card at each call. Once the card has moved, the offset
    /// counts from its new place and not from where the gesture began.
    /// </summary>
    private static PointerEventData At(Card card, Vector2 offset = default)
    {
        var rt = card.rectTransform!;
        var pixel = RectTransformUtility.WorldToScreenPoint(rt, rt.position);
        return new PointerEventData(EventSystem.current) { position = pixel + offset };
    }

    /// <summary>Begins a gesture on a card and keeps moving it for the given seconds.</summary>
    private static void Hold(OnlineViews t, Card card, float seconds, Vector2 towards)
    {
        var d = card.draggable!;
        d.OnBeginDrag(At(card));
        // Frames count as sixty to the second, so 0.3 seconds are 18 frames and 1.5 seconds are
        // 90. The cast drops any fraction.
        int frames = (int)(seconds * 60);
        for (int i = 1; i <= frames; i++)
        {
            // The offset grows in equal steps and reaches its full length in the last frame. A
            // frame runs after each move so that time passes for the hold.
            d.OnDrag(At(card, towards * i / frames));
            t.Frames(1);
        }
    }

    [Fact]
    public void A_gesture_let_go_before_the_hold_is_one_tap_and_moves_nothing()
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, Hand);
        var card = t.Own.cards[1];
        // 0.3 seconds is too short to count as a hold, whereas 0.8 seconds in the away-popup test
        // does start a drag. The pointer's way of 300 alone must not start one.
        Hold(t, card, 0.3f, new Vector2(300, 0));
        Assert.False(card.draggable!.dragged);
        card.draggable.OnEndDrag(At(card));
        t.Frames(2);
        Assert.Same(card, t.Own.cards[1]);
        Assert.Equal(new[] { 1 }, t.Own.SelectedPositions());
    }

    [Fact]
    public void The_top_of_a_raised_own_card_over_the_discard_pile_is_the_card_s_tap_not_a_discard()
    {
        using var t = new OnlineViews(manual: true, templateLayout: true);
        t.Give(0, "3S 4S 5S 6S 7S 8S 9S TS JS QS KS");
        t.Give(4, "QH");
        var card = t.Own.cards[0];
        t.Own.SelectCard(0);
        // Sixty frames let the selected card finish rising before its corners are read.
        t.Frames(60);
        var rt = card.rectTransform!;
        var c = rt.GetWorldCorners();
        // Takes a point 30 percent along the edge from corner 0 to corner 3 and 97 percent along
        // the edge from corner 0 to corner 1, close to the top of the raised card.
        var top = RectTransformUtility.WorldToScreenPoint(rt, new Vector3(c[0] + (c[3] - c[0]) * 0.3f + (c[1] - c[0]) * 0.97f, 0));
        // Checks the premise first: if the point lay outside the pile's slot, card and pile would
        // not compete for the click and the next check would show nothing.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(t.Table.playerHands[4].transform, top), "the raised card reaches into the pile's slot");
        Assert.Same(card.gameObject, EventSystem.current!.ClickAt(top));
    }

    [Fact]
    public void No_drag_starts_while_the_away_popup_shows()
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, Hand);
        var popup = new GameObject("AFKPopup", t.Table.gameObject);
        Mngr_GameUI._AFKPopup = popup;
        var card = t.Own.cards[1];
        Hold(t, card, 0.8f, new Vector2(300, 0));
        Assert.False(card.draggable!.dragged);
        popup.SetActive(false);
        // The same gesture again with the popup hidden does start a drag, so the popup alone held
        // back the first one.
        Hold(t, card, 0.8f, new Vector2(300, 0));
        Assert.True(card.draggable.dragged);
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("rebuild")]
    public void A_drag_ended_by_the_table_lands_at_once_at_its_drop_index(string by)
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, Hand);
        var card = t.Own.cards[1];
        Hold(t, card, 1.5f, new Vector2(400, 0));
        Assert.True(card.draggable!.dragged);
        // Read while the drag still runs, because the field is static and the landing place must
        // be compared with the index from before the end.
        int drop = Draggable.newSiblingIndex;
        // Makes sure the card really left index 1; otherwise landing at the drop index would look
        // the same as not moving.
        Assert.True(drop > 1);
        if (by == "time-out")
        {
            // The own clock runs out in the table tick: the turn's draw is played for the player.
            t.Table.cardDeck.Add(new CardInfo(2, 11, 1));
            t.Table.whichPlayerTurn = 0;
            t.Table.cardDrawn = false;
            t.Table.timer = -1;
            t.Table.CustomUpdate();
            Assert.True(Mngr_GameUI._AFKPopup!.activeSelf);
        }
        else Draggable.ForceEndDrags(t.Table);
        Assert.False(card.draggable.dragged);
        Assert.Null(Draggable.Running);
        // The drop index can lie one past the last card, so it is held to the end of the list:
        // with seven cards, 7 becomes 6.
        Assert.Same(card, t.Own.cards[Math.Min(drop, t.Own.cards.Count - 1)]);
        // The drawn card that the time-out gives lays the hand out anew; the rest ends here.
        if (by == "time-out") return;
        // The card must already be at its target with no frame run since the drag ended, so a
        // glide towards it would fail here.
        var p = card.rectTransform!.localPosition;
        Assert.Equal((card.newPosition.X, card.newPosition.Y), (p.X, p.Y));
        Assert.False(card.animating);
        // The drag is over: another frame leaves the card where it landed.
        t.Frames(2);
        Assert.Equal((card.newPosition.X, card.newPosition.Y), (card.rectTransform.localPosition.X, card.rectTransform.localPosition.Y));
    }

    [Fact]
    public void A_rebuild_from_the_room_during_a_drag_ends_the_drag_first()
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, Hand);
        var card = t.Own.cards[1];
        Hold(t, card, 1.5f, new Vector2(400, 0));
        // The rebuild hands the card's object back to the pool, so the handler is kept here.
        var drag = card.draggable!;
        Assert.True(drag.dragged);
        // Turns readable card names into the encoded text in which the room entries hold their
        // cards.
        string Text(string cards) => GameSync.EncodeCards(Varnoce.Tests.rules.Cards.List(cards));
        RoomFixture.Enter("t_1", "1",
            ("numberOfPlayers", "2"), ("gameRule", "1"), ("pointsToWin", "0"), ("turnTime", "1"),
            ("D", Text("4C 5C")), ("G", Text("9D")), ("Pt", ""), ("PNT", "1"), ("LDT", 1_000_000L),
            ("player1", "p1"), ("ip1", "h1"), ("player3", "p3"), ("ip3", "h3"), ("PH1", Text("KS QH")), ("PH3", Text("2D 9C 4H")));
        // The second argument puts the own player at index 1, \"p1\", so the own hand is filled
        // from PH1.
        GameNetwork.SetSeats(new List<string> { "", "p1", "", "p3" }, 1);
        GameSync.playerIsJoinedInGameRoom = true;
        SocketIONetworkManager.ServerTimestamp = 1_000_000L;
        GameSync.LoadGame();
        Assert.False(drag.dragged);
        Assert.Null(Draggable.Running);
        // The own hand now holds exactly the room's two cards in the room's order, and none of the
        // seven given before.
        Assert.Equal("KS QH", string.Join(" ", t.Own.cards.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo()))));
    }
}
