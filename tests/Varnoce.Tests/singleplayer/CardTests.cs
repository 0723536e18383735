/*
 * Checks how a single card moves, turns, scales and shows its face on a running table. Each test
 * starts a four-player table and then either takes a resting card from CardOnTable, makes one for
 * a seat, or gives the player a hand. Orders go in through SetNewPosition, showCard or the
 * rotation fields, and the tests advance the clock by a known time before reading the card's
 * transform.
 */
using System.Numerics;

namespace Varnoce.Tests.singleplayer;

public class CardTests
{
    private static Card_SP CardOnTable(TableApp t)
    {
        // A card on the discard pile: nothing lays that container out again while the test moves its card.
        t.Table.FindWhichPlayerFirst_Stop();
        var card = t.Table.NewCard(3, 5, 0, Game_SP.DiscardPile);
        // Three seconds let the card finish its own way to the pile; a move still running would
        // upset the timings measured from here.
        t.Main.Seconds(3f);
        Assert.True(card.AtRest);
        return card;
    }

    [Fact]
    public void A_card_eases_to_its_target_and_rests_there_exactly_one_travel_time_after_the_order()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var card = CardOnTable(t);
        var rt = card.rectTransform!;
        var from = rt.localPosition;
        var to = new Vector3(from.X + 300, from.Y + 100, 0);
        card.SetNewPosition(to);
        float travel = 1f / Mngr_GameUI_SP.CardTravelSpeed;
        t.App.StepSeconds(0.2f, 1f / 100f);
        // Out-expo: most of the way at once, then slowly.
        float k = (rt.localPosition.X - from.X) / 300f;
        // With 0.7 as the speed, the progress after 0.2 s is 1 - 2^-1.4, about 0.62, or some 186
        // of the 300 units. The margin of 0.02 allows for the frame length.
        Assert.InRange(k, 1 - MathF.Pow(2, -10 * 0.2f * 0.7f) - 0.02f, 1 - MathF.Pow(2, -10 * 0.2f * 0.7f) + 0.02f);
        // Stops 0.05 s short of the travel time, where the card must not have arrived; the next
        // 0.1 s takes it 0.05 s past. The position must then equal the target exactly, not nearly.
        t.App.StepSeconds(travel - 0.2f - 0.05f, 1f / 100f);
        Assert.NotEqual(to, rt.localPosition);
        t.App.StepSeconds(0.1f, 1f / 100f);
        Assert.Equal(to, rt.localPosition);
        Assert.False(card.animating);
    }

    [Fact]
    public void Ordering_the_same_target_twice_does_not_restart_the_move()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var card = CardOnTable(t);
        var to = card.rectTransform!.localPosition + new Vector3(200, 0, 0);
        card.SetNewPosition(to);
        t.App.StepSeconds(0.5f);
        float timer = card.posTimer;
        card.SetNewPosition(to);
        Assert.Equal(timer, card.posTimer);
        // Steps the rest of the first order's time plus a small margin. A restart at 0.5 s would
        // leave the card short of its target here.
        t.App.StepSeconds(1f / Mngr_GameUI_SP.CardTravelSpeed - 0.5f + 0.05f);
        Assert.Equal(to, card.rectTransform.localPosition);
    }

    [Fact]
    public void A_card_sent_to_a_meld_takes_the_meld_scale_a_third_of_a_travel_time_after_the_order()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var card = CardOnTable(t);
        card.playerId = -1;
        card.SetNewPosition(card.rectTransform!.localPosition + new Vector3(0, 200, 0));
        t.App.StepSeconds(Mngr_GameUI_SP.CardTravelSpeed / 3f + 0.03f);
        var s = Mngr_GameUI_SP.Cards_EndScale_Sides;
        Assert.Equal(new Vector2(s.X, s.Y), new Vector2(card.rectTransform.localScale.X, card.rectTransform.localScale.Y));
        // The scale is done while the move still runs, so the two have separate timings.
        Assert.True(card.animating);
    }

    [Fact]
    public void A_turn_from_350_to_10_degrees_goes_the_short_way_and_ends_exactly()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var card = CardOnTable(t);
        var rt = card.rectTransform!;
        rt.localEulerAngles = new Vector3(0, 0, 350);
        // The turn is set up by hand: start angle, target angle and a timer at zero. Plain
        // interpolation from 350 to 10 would cover 340 degrees backwards, while the short way is
        // 20 forwards.
        card.oldRotationZ = 350;
        card.newRotationZ = 10;
        card.rotTimer = 0;
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            t.App.Step(1f / 120f);
            seen.Add(rt.localEulerAngles.Z);
        }
        // The turn passes through 360, springing a little past 370, never back through 180.
        Assert.All(seen.Take(seen.Count - 1), z => Assert.True(z is >= 330 and <= 400 || z == 10, $"{z}"));
        Assert.Equal(10, rt.localEulerAngles.Z);
    }

    [Fact]
    public void A_computer_seat_s_card_shows_its_back_and_its_face_once_shown()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.Table.FindWhichPlayerFirst_Stop();
        var card = t.Table.NewCard(3, 5, 1, 1);
        t.Main.Seconds(2f);
        Assert.Same(UIManager.CardBackSprite(1), card.image!.sprite);
        // Half a turn about Y goes with the back sprite; showing the card brings Y to zero and
        // swaps in the face.
        Assert.Equal(180, card.rectTransform!.localEulerAngles.Y);
        card.showCard();
        t.Main.Seconds(1f);
        Assert.Same(UIManager.CardSprite(3, 5), card.image.sprite);
        // Z stays at 270 for this seat, so showing the card must not stand it upright.
        Assert.Equal((0f, 270f), (card.rectTransform.localEulerAngles.Y, card.rectTransform.localEulerAngles.Z));
    }

    [Fact]
    public void Cards_made_on_the_objects_of_hidden_cards_show_their_own_faces_and_stay_put()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        // The first-player cards were hidden, so the deal took their objects again.
        t.GiveHand("3S 4S 5S 6S 9H 9D QC KC AC 2D JK JH");
        t.GiveHand("7C 8C 9C TC");
        var hand = t.Table.playerHands[0];
        Assert.All(hand.cards, c => Assert.Same(UIManager.CardSprite(c.color, c.number), c.image!.sprite));
        // No two cards may share an object, or one would overwrite the other's face and place.
        Assert.Equal(hand.cards.Count, hand.cards.Select(c => c.gameObject).Distinct().Count());
        Assert.All(hand.cards, c => Assert.Same(hand.gameObject, c.gameObject!.parent));
        Assert.All(hand.cards, c => Assert.True(c.AtRest));
    }
}
