/*
 * Plays the user's seat at an offline table through taps on the table's objects and checks the
 * hand, the discard pile, the melds and the messages. Most tests start from DealtTableInUserTurn,
 * which steps the game until seat 0 may act; the out-of-turn test builds its own table to stop
 * earlier. Time moves only as the tests step it, so the waits between taps decide what has come to
 * rest when the next one lands.
 */
using Engine;

namespace Varnoce.Tests.singleplayer;

/// <summary>The user's turn at a dealt table, played by quick clicks at the places the objects show.</summary>
public class UserTurnTests
{
    /// <summary>
    /// Waits first for the deal to end and then for seat 0's turn, because the turn alone could
    /// already read 0 during the deal. The last two seconds let moving cards settle before a test
    /// taps them.
    /// </summary>
    private static TableApp DealtTableInUserTurn(int players = 4)
    {
        var t = new TableApp(gameSpeed: 4);
        t.Start(players, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        // The stand-in computer seats play until the turn comes round.
        t.StepUntil(() => t.Table.whichPlayerTurn == 0 && !t.Table.isNPCInTurn, 40);
        t.Main.Seconds(2f);
        return t;
    }

    private static GameObject Deck(TableApp t) => t.Table.cardDeckObj!;

    private static GameObject Pile(TableApp t) => t.Table.playerHands[Game_SP.DiscardPile].gameObject;

    /// <summary>A hand card's own uncovered strip, at its left edge.</summary>
    private static GameObject? TapHandCard(TableApp t, int index) => t.Tap(t.Table.playerHands[0].cards[index].gameObject!, 0.12f, 0.5f);

    [Fact]
    public void The_user_draws_once_selects_a_card_and_discards_it_and_the_computer_seats_follow()
    {
        using var t = DealtTableInUserTurn();
        var hand = t.Table.playerHands[0];
        // Tap returns the object it hit, so this also proves that nothing covers the deck.
        Assert.Equal(t.Table.cardDeckObj, t.Tap(Deck(t)));
        // Eleven dealt cards and the drawn one make 12; the discard below brings the hand back to
        // 11.
        Assert.Equal(12, hand.cards.Count);
        Assert.True(t.Table.cardDrawn);

        // A second draw is refused with its message and the error sound.
        int sounds = t.Main.Audio.Played.Count;
        t.Tap(Deck(t));
        Assert.Equal(12, hand.cards.Count);
        Assert.True(t.Table.popUp!.activeSelf);
        Assert.Equal(LocalizationService.sGetTextByKey("popupGalreadytaken1card"), t.Table.popUpText!.text);
        Assert.True(t.Main.Audio.Played.Count > sounds);

        t.Main.Seconds(2f);
        var card = hand.cards[3];
        Assert.Equal(card.gameObject, TapHandCard(t, 3));
        Assert.True(hand.selectedCards[3]);
        t.Main.Seconds(1.5f);
        Assert.Equal(Pile(t), t.Tap(Pile(t), 0.9f, 0.5f));
        Assert.Equal(11, hand.cards.Count);
        Assert.Same(card, t.Table.playerHands[Game_SP.DiscardPile].cards[^1]);
        Assert.Equal(1, t.Table.whichPlayerTurn);

        // Three computer turns, each ending with a discard, bring the turn back.
        var turns = new List<int>();
        // The condition runs repeatedly while the table steps, so a seat is noted only when it
        // differs from the last one noted. Seat 0 is added before the condition ends the wait,
        // which gives 1, 2, 3, 0.
        t.StepUntil(() =>
        {
            if (turns.Count == 0 || turns[^1] != t.Table.whichPlayerTurn) turns.Add(t.Table.whichPlayerTurn);
            return t.Table.whichPlayerTurn == 0;
        }, 90);
        Assert.Equal([1, 2, 3, 0], turns);
        Assert.NotEmpty(t.Table.playerHands[Game_SP.DiscardPile].cards);
        Assert.Equal(LocalizationService.sGetTextByKey("txtYourTurn"), t.Table.whichPlayerTurnText!.text);
        Assert.True(t.Table.highlightImages[0]!.gameObject.activeSelf);
    }

    [Fact]
    public void Before_the_draw_a_tap_on_the_discard_pile_takes_it()
    {
        using var t = DealtTableInUserTurn();
        // Counted before the tap, which empties the pile: with 3 cards in it, the hand must grow
        // from 11 to 14.
        int pile = t.Table.playerHands[Game_SP.DiscardPile].cards.Count;
        t.Tap(Pile(t), 0.9f, 0.5f);
        Assert.Empty(t.Table.playerHands[Game_SP.DiscardPile].cards);
        Assert.Equal(11 + pile, t.Table.playerHands[0].cards.Count);
        Assert.True(t.Table.cardDrawn);
    }

    [Fact]
    public void Three_selected_cards_laid_on_the_discard_pile_make_a_meld_and_a_tap_on_it_adds_the_next_selection()
    {
        using var t = DealtTableInUserTurn();
        t.Tap(Deck(t));
        // The draw comes first, since a tap on the pile before it would take the pile instead of
        // laying the selection.
        t.GiveHand("3S 4S 5S 6S 9H 9D KC");
        var hand = t.Table.playerHands[0];
        // Each index is looked up by name just before its tap, so the test does not depend on how
        // the hand is ordered.
        foreach (var name in new[] { "3S", "4S", "5S" })
            TapHandCard(t, hand.cards.FindIndex(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo()) == name));
        Assert.Equal(3, hand.SelectedPositions().Count);
        t.Tap(Pile(t), 0.9f, 0.5f);
        var meld = Assert.Single(t.Table.runSides[0].runs);
        Assert.Equal("5S 4S 3S", string.Join(" ", meld.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo()))));
        Assert.Equal(4, hand.cards.Count);
        t.Main.Seconds(2f);
        Assert.Same(meld[0].gameObject!.parent, t.Table.runSides[0].runObjects[0]);

        // The 4 of spades already lies in the meld, so number 4 is not the printed rank: the card
        // found is the 6 of spades, which extends 3-4-5 and leaves three in hand.
        TapHandCard(t, hand.cards.FindIndex(c => c.number == 4 && c.color == 0));
        t.Main.Seconds(1f);
        t.Tap(meld[0].gameObject!, 0.5f, 0.9f);
        Assert.Equal(4, t.Table.runSides[0].runs[0].Count);
        Assert.Equal(3, hand.cards.Count);
        Assert.NotEqual("0/0", t.Table.runSides[0].pointsText!.text);
    }

    [Fact]
    public void Taps_out_of_turn_show_the_not_your_turn_message_and_change_nothing()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        // Stops at whichever comes first: the deal is over and another seat plays, or the user's
        // 11 cards are there while the game is still starting. A draw must be refused in both.
        t.StepUntil(() => !t.Table.gameStarts && t.Table.whichPlayerTurn != 0 || t.Table.playerHands[0].cards.Count == 11 && t.Table.gameStarts, 40);
        int deck = t.Table.cardDeck.Count;
        t.Tap(Deck(t));
        Assert.Equal(LocalizationService.sGetTextByKey("popupGnotyetturn"), t.Table.popUpText!.text);
        Assert.Equal(deck, t.Table.cardDeck.Count);
    }
}
