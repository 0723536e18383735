using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online drag: held back under the away popup, and ended at once by the turn's time-out or a rebuild.</summary>
public class OnlineDragTests
{
    private const string Hand = "3S 4S 5S 6S 7S 8S 9S";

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
        int frames = (int)(seconds * 60);
        for (int i = 1; i <= frames; i++)
        {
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
        Hold(t, card, 0.3f, new Vector2(300, 0));
        Assert.False(card.draggable!.dragged);
        card.draggable.OnEndDrag(At(card));
        t.Frames(2);
        Assert.Same(card, t.Own.cards[1]);
        Assert.Equal(new[] { 1 }, t.Own.SelectedPositions());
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
        int drop = Draggable.newSiblingIndex;
        Assert.True(drop > 1);
        if (by == "time-out") card.draggable.ForceEndDrag();
        else Draggable.ForceEndDrags(t.Table);
        Assert.False(card.draggable.dragged);
        Assert.Null(Draggable.Running);
        Assert.Same(card, t.Own.cards[Math.Min(drop, t.Own.cards.Count - 1)]);
        var p = card.rectTransform!.localPosition;
        Assert.Equal((card.newPosition.X, card.newPosition.Y), (p.X, p.Y));
        Assert.False(card.animating);
        // The drag is over: another frame leaves the card where it landed.
        t.Frames(2);
        Assert.Equal((card.newPosition.X, card.newPosition.Y), (card.rectTransform.localPosition.X, card.rectTransform.localPosition.Y));
    }
}
