/*
 * Drives single cards and the draw pile directly on an OnlineViews table. Tests place cards with
 * Deal or Give, set table fields or the static GameNetwork flags, and then call the card's or
 * pile's own methods. Results are read from the card's target and actual rotation, from the
 * selection in the own hand, from the pile's image and count, or from the pop-up messages that
 * Tables.Record collects. Where a movement or delay matters, t.Main.Seconds runs the clock before
 * the result is read.
 */
using System.Numerics;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

/// <summary>What the online card does beyond every table's card: the faces of spectators and the power administrator, the repair, the taps.</summary>
public class OnlineCardTests
{
    /// <summary>
    /// The own hand (container 0) is open to its player, but a spectator sees it only once the
    /// round is over or as power administrator. Seat 2 stays closed unless the power administrator
    /// looks.
    /// </summary>
    [Theory]
    // container, spectator, round over, power administrator, face up
    [InlineData(0, false, false, false, true)]
    [InlineData(0, true, false, false, false)]
    [InlineData(0, true, true, false, true)]
    [InlineData(0, true, false, true, true)]
    [InlineData(2, false, false, false, false)]
    [InlineData(2, true, false, true, true)]
    // The power administrator turns every card face up, the pots' too.
    [InlineData(TableModel.Pots, false, false, true, true)]
    [InlineData(TableModel.Pots, false, false, false, false)]
    public void The_face_a_card_comes_to_rest_with(int container, bool spectator, bool roundOver, bool admin, bool faceUp)
    {
        using var t = new OnlineViews();
        GameNetwork.IsSpectator = spectator;
        GameNetwork.IsPowerAdmin = admin;
        t.Table.roundOver = roundOver;
        var card = t.Deal(Cards.List("7H")[0], container);
        // Dealt face down, as the deal does for every seat.
        card.rectTransform!.localEulerAngles = new Vector3(0, 180, 0);
        // The old angle, the target and the transform all say 180, so the card rests face down and
        // only checkAndRecoverIfFlipped can give it a reason to turn.
        card.oldRotationY = 180;
        card.newRotationYProp = 180;
        card.playerId = container;
        card.checkAndRecoverIfFlipped();
        // Two seconds let the turn finish, since both the target angle and the angle really
        // reached are compared.
        t.Main.Seconds(2f);
        Assert.Equal(faceUp ? 0 : 180, card.newRotationY);
        // The last argument compares to one decimal place, which allows for rounding in the angle.
        Assert.Equal(faceUp ? 0 : 180, card.rectTransform.localEulerAngles.Y, 1);
    }

    /// <summary>
    /// In a two-player game seat 1 is seen at 180 degrees, the angle that seat 2 has among four
    /// players; seat 3 of four is seen at 90.
    /// </summary>
    [Theory]
    // two players, seat, angle the power administrator sees it at
    [InlineData(4, 2, 180f)]
    [InlineData(2, 1, 180f)]
    [InlineData(4, 3, 90f)]
    public void The_power_administrator_sees_the_seats_turned_towards_him(int players, int seat, float angle)
    {
        using var t = new OnlineViews(players);
        GameNetwork.IsPowerAdmin = true;
        var card = t.Deal(Cards.List("7H")[0], seat);
        card.checkAndRecoverIfFlipped();
        Assert.Equal(angle, card.newRotationZ);
        // For the power administrator the request to hide has no effect, so the flag must still be
        // false after the call.
        card.ForceHide();
        Assert.False(card.forceHide);
    }

    [Fact]
    public void The_repair_flips_a_face_up_card_briefly_and_wakes_it()
    {
        using var t = new OnlineViews();
        t.Give(TableModel.DiscardPile, "7H");
        var card = t.Table.playerHands[TableModel.DiscardPile].cards[0];
        // The card has to be at rest first, or the later check that Fix woke it would prove
        // nothing.
        Assert.False(card.animating);
        card.Fix();
        // The one degree between old and new angle gives the card something to animate, while its
        // target stays 0, face up. After a second it is at rest again.
        Assert.Equal(1, card.oldRotationY);
        Assert.Equal(0, card.newRotationY);
        Assert.True(card.animating);
        t.Main.Seconds(1f);
        Assert.False(card.animating);
    }

    [Fact]
    public void A_pooled_card_keeps_its_made_number_and_never_counts_as_new_again()
    {
        using var t = new OnlineViews();
        // Both cards show the same seven of hearts, so constantIndex is what tells them apart.
        var a = t.Deal(Cards.List("7H")[0], 0);
        var b = t.Deal(Cards.List("7H")[0], 0);
        Assert.NotEqual(a.constantIndex, b.constantIndex);
        t.Main.Seconds(0.2f);
        a.Init(0);
        Assert.False(a.isNotChangingPosition);
    }

    [Theory]
    // container of the tapped card, own turn, card drawn, selected own cards, message, selection after
    [InlineData(0, false, false, 0, null, 1)]
    [InlineData(-1, false, false, 1, "popupGnotyetturn", 1)]
    [InlineData(-2, false, false, 1, "popupGnotyetturn", 1)]
    [InlineData(-1, true, false, 1, "popupGdrawcardOrdiscard", 1)]
    [InlineData(-2, true, true, 1, null, 1)]
    [InlineData(2, true, true, 1, null, 1)]
    public void A_tap_on_a_card(int container, bool ownTurn, bool drawn, int selected, string? message, int selectedAfter)
    {
        // Records the table's events, so the test can compare exactly which pop-ups a tap raised.
        using var t = new OnlineViews();
        var events = Tables.Record(t.Table);
        t.Give(0, "3S 4S 5S");
        if (selected > 0) t.Own.SelectCard(0);
        // A negative container has no seat to deal to here, so the card goes to seat 2 and takes
        // the negative number as its playerId afterwards. For container 0 the card dealt here is
        // not the one tapped: the tap goes to the first of the three cards given above.
        var card = t.Deal(Cards.List("9H")[0], container >= 0 ? container : 2);
        card.playerId = container;
        t.Table.whichPlayerTurn = ownTurn ? 0 : 1;
        t.Table.cardDrawn = drawn;
        // Drops whatever the set-up itself raised, so only the tap's messages are compared.
        events.Clear();
        (container == 0 ? t.Own.cards[0] : card).OnClick();
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { message }, events.PopUps);
        Assert.Equal(selectedAfter, t.Own.SelectedPositions().Count);
    }

    [Fact]
    public void Nothing_answers_a_tap_once_the_round_is_over()
    {
        using var t = new OnlineViews();
        var events = Tables.Record(t.Table);
        t.Give(0, "3S 4S 5S");
        // Set after the cards are given, so the hand has something to select and only the end of
        // the round can stop the tap. Neither the own card nor the pile may answer, not even with
        // a message.
        t.Table.roundOver = true;
        t.Own.cards[0].OnClick();
        t.Deck.OnClick();
        Assert.Empty(t.Own.SelectedPositions());
        Assert.Empty(events.PopUps);
    }

    /// <summary>
    /// The look changes between 66 and 65 cards: at 66 the first edge sprite shows and the top
    /// image stays put, from 65 down to 1 the second sprite shows and the top is shifted. At 0 the
    /// edge is switched off, and -1 means that no sprite is compared.
    /// </summary>
    [Theory]
    // cards left, tall stack, top shifted, edges shown
    [InlineData(66, 0, false, true)]
    [InlineData(65, 1, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, -1, false, false)]
    public void The_draw_pile_shows_a_stack_as_high_as_the_pile(int n, int edgeSprite, bool shifted, bool shown)
    {
        using var t = new OnlineViews();
        t.Table.cardDeck.Clear();
        // The same CardInfo fills the whole pile, because only the number of cards matters here.
        t.Table.cardDeck.AddRange(Enumerable.Repeat(new CardInfo(0, 3, 1), n));
        var top = t.Deck.image!.transform;
        // Starting from zero makes the position read below equal to the shift that NextCard
        // applies.
        top.anchoredPosition = Vector2.Zero;
        t.Deck.NextCard();
        Assert.Equal(n, t.Deck.shownCount);
        Assert.Equal(n.ToString(), t.Deck.cardsRemains!.text);
        var edge = CardDeck.threeDEffectImage!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(shown, edge.enabled);
        var stacks = UIManager.instance!.ThreeDEffect;
        Assert.True(stacks.Count >= 2);
        if (edgeSprite >= 0) Assert.Same(stacks[edgeSprite], edge.sprite);
        Assert.Equal(shifted ? new Vector2(3.8f, 3.7f) : Vector2.Zero, top.anchoredPosition);
    }

    [Fact]
    public void The_count_stays_above_the_table_until_the_deal_is_complete()
    {
        using var t = new OnlineViews();
        // With 40 of 66 cards in play the count stays on top even after a second. At 67 the deal
        // counts as complete, yet the count comes down only after a short delay: it is still on
        // top right after NextCard and down 0.3 seconds later.
        t.Table.cardsToGameStart = 66;
        t.Table.cardsInPlay = 40;
        t.Deck.NextCard();
        t.Main.Seconds(1f);
        Assert.True(t.Deck.CountOnTop);
        t.Table.cardsInPlay = 67;
        t.Deck.NextCard();
        Assert.True(t.Deck.CountOnTop);
        t.Main.Seconds(0.3f);
        Assert.False(t.Deck.CountOnTop);
    }

    /// <summary>
    /// While the game is still starting, even the player whose turn it is gets the not-your-turn
    /// message. No row expects a draw.
    /// </summary>
    [Theory]
    // own turn, starting, drawn, message, drew
    [InlineData(false, false, false, "popupGnotyetturn", false)]
    [InlineData(true, true, false, "popupGnotyetturn", false)]
    [InlineData(true, false, true, "popupGalreadytaken1card", false)]
    public void A_tap_on_the_draw_pile_out_of_place_answers_with_its_message(bool ownTurn, bool starting, bool drawn, string message, bool drew)
    {
        using var t = new OnlineViews();
        var events = Tables.Record(t.Table);
        t.Table.whichPlayerTurn = ownTurn ? 0 : 1;
        t.Table.gameStarts = starting;
        t.Table.cardDrawn = drawn;
        // The single card makes a wrongly allowed draw visible, as the count would fall from 1 to
        // 0.
        t.Table.cardDeck.Add(new CardInfo(0, 3, 0));
        t.Deck.OnClick();
        Assert.Equal(new[] { message }, events.PopUps);
        Assert.Equal(drew ? 0 : 1, t.Table.cardDeck.Count);
    }
}
