/*
 * Plays the start of an online round without a back end and checks who starts, how hands and pots
 * are dealt, how long the deal takes and what the turn clock and seat frames show. Deal starts a
 * new game, waits until it stops asking for a deal, then hands in a pile, draw cards and a dealer
 * as if they had been received. Receive goes on from there until the pots are full, so tests can
 * compare the table with the positions in the pile it returns. A few tests at the end call the
 * clock text, seat highlight and meld return directly.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

public class RoundStartTests
{
    /// <summary>
    /// Gives each seat one draw card: the seat's index modulo 4 is the colour, so equal numbers
    /// still make different cards.
    /// </summary>
    private static List<List<CardInfo>> Draws(params int[] numbers) => numbers.Select((n, s) => new List<CardInfo> { new(s % 4, n, 0) }).ToList();

    /// <summary>
    /// Copies the new game's pile into a list of its own, in the same order, so tests can work out
    /// by index where each card should land.
    /// </summary>
    private static CommonClasses.CardDeck<CardInfo> Deck(Game table)
    {
        var deck = new CommonClasses.CardDeck<CardInfo>();
        deck.AddRange(Game._NewDeck);
        return deck;
    }

    /// <summary>A new game whose request found no room, then the deal received with the given draw cards and dealer.</summary>
    private static CommonClasses.CardDeck<CardInfo> Deal(OnlineTableApp t, int players, int dealer, int[] draws, Action? beforeDeal = null)
    {
        t.NewGame(players);
        // The deal is handed in only once the game has stopped asking for one and is no longer
        // finding the first player.
        t.StepUntil(() => !t.Table.isAskingForDeal && !t.Table.isNFindWhichPlayerFirst, 15f);
        var deck = Deck(t.Table);
        // The deal routine fills its pile from the deal the synchronisation layer kept.
        GameSync._DealingDeck.Clear();
        GameSync._DealingDeck.AddRange(deck);
        // Runs after the new game has settled but before the deal arrives, for state the deal
        // reads, such as a player's name in the room.
        beforeDeal?.Invoke();
        t.Table.OnReceived_WhichPlayer1st(Draws(draws), deck, dealer);
        return deck;
    }

    /// <summary>The received deal played out until the last pot card lands.</summary>
    private static (CommonClasses.CardDeck<CardInfo> Deck, float Seconds) Receive(OnlineTableApp t, int players, int dealer, params int[] draws)
    {
        var deck = Deal(t, players, dealer, draws);
        // Two pots of 11 make 22 cards. The frame is a short 0.0025 s so that waits, which end on
        // the first frame past their time, add little to the measured seconds.
        float seconds = t.StepUntil(() => t.Table.playerHands[TableModel.Pots].cards.Count == 22 && !t.Table.isGiveCardsToAllPlayers, 60f, 0.0025f);
        return (deck, seconds);
    }

    [Fact]
    public void The_seat_after_the_named_dealer_starts_and_every_pass_of_the_deal_begins_with_the_dealer()
    {
        using var t = new OnlineTableApp();
        var (deck, _) = Receive(t, 4, 1, 3, 9, 12, 8);
        var table = t.Table;
        Assert.Equal(2, table.whichPlayerTurn);
        Assert.Equal(1, table.dealerId);
        for (int seat = 0; seat < 4; seat++)
        {
            // With dealer 1, seat 1 takes pile indexes 0, 4, 8 and so on, seat 2 starts at 1, seat
            // 3 at 2 and seat 0 at 3. Adding 4 keeps the remainder from going negative for seat 0.
            var expected = Enumerable.Range(0, 11).Select(k => deck[k * 4 + (seat - 1 + 4) % 4]).ToList();
            Assert.Equal(Cards.Names(expected), Cards.Names(table.playerHands[seat].cards.Select(c => c.ToCardInfo())));
        }
        // The draw cards were shown and the slots emptied again.
        Assert.All(Enumerable.Range(5, 4), slot => Assert.Empty(table.playerHands[slot].cards));
        // Four hands of 11 and two pots of 11 make 66.
        Assert.Equal(66, table.cardsInPlay);
    }

    [Fact]
    public void The_draw_cards_leave_the_table_when_their_slots_are_emptied()
    {
        using var t = new OnlineTableApp();
        Deal(t, 4, 1, [3, 9, 12, 8]);
        var slots = Enumerable.Range(5, 4).Select(s => t.Table.playerHands[s]).ToList();
        t.StepUntil(() => slots.Sum(s => s.cards.Count) == 4, 30f);
        // The cards are collected while they still lie in the slots, since the emptied slots no
        // longer lead to them.
        var drawn = slots.SelectMany(s => s.cards).ToList();
        Assert.All(drawn, c => Assert.True(c.gameObject!.activeSelf));
        t.StepUntil(() => slots.All(s => s.cards.Count == 0), 30f);
        // Only hidden face down, they would lie on the spawn point for the whole round.
        Assert.All(drawn, c => Assert.False(c.gameObject!.activeSelf));
    }

    [Fact]
    public void The_pots_hold_the_second_pot_reversed_then_the_first_reversed_from_the_bottom_of_the_pile()
    {
        using var t = new OnlineTableApp();
        var (deck, _) = Receive(t, 2, 1, 10, 4);
        int l = deck.Count;
        // Dealt from the bottom: step k took the card at l - 1 - k; even steps went to the first pot.
        var first = Enumerable.Range(0, 11).Select(k => deck[l - 1 - 2 * k]).Reverse();
        // The second pot took the odd steps, indexes l - 2, l - 4 down to l - 22. Reversed, it
        // begins with l - 22, and the first pot follows beginning with l - 21.
        var second = Enumerable.Range(0, 11).Select(k => deck[l - 2 - 2 * k]).Reverse();
        Assert.Equal(Cards.Names(second.Concat(first).ToList()), Cards.Names(t.Table.playerHands[TableModel.Pots].cards.Select(c => c.ToCardInfo())));
        Assert.All(t.Table.playerHands[TableModel.Pots].cards, c => Assert.Equal(180, c.newRotationY));
        Assert.Equal(0, t.Table.whichPlayerTurn);
        Assert.Equal(44, t.Table.cardsInPlay);
    }

    /// <summary>
    /// The two four-player times fit one second that ignores the game speed plus 24.7 s that is
    /// divided by it: 1 + 24.7 = 25.7 and 1 + 24.7 / 4 = 7.175.
    /// </summary>
    [Theory]
    [InlineData(4, 1f, 25.7f)]
    [InlineData(4, 4f, 7.175f)]
    [InlineData(2, 1f, 18.5f)]
    public void The_last_pot_card_lands_after_the_round_paced_by_the_game_speed(int players, float speed, float seconds)
    {
        using var t = new OnlineTableApp(speed);
        var (_, took) = Receive(t, players, players - 1, 3, 9, 12, 8);
        // Each wait ends on the first frame past it, so a few frames more.
        Assert.InRange(took, seconds, seconds + 0.2f);
    }

    [Fact]
    public void The_starter_is_announced_by_name_and_the_turn_clock_waits_for_the_deal()
    {
        using var t = new OnlineTableApp();
        // Dealer 1 makes seat 2 the starter, so the name goes under that seat's chair. Its tags
        // check that a name from another player is sanitised before it is shown.
        Deal(t, 4, 1, [3, 9, 12, 8], () => SocketIONetworkManager.RoomProperties["player_name" + GameSync.SendChairId(2)] = "<b>Ann</b>");
        t.StepUntil(() => t.Table.PopUpShown.Length > 0, 15f);
        Assert.Equal(string.Format(LocalizationService.sGetTextByKey("txtStarts"), Engine.UI.RichText.SanitizeForeign("<b>Ann</b>")), t.Table.PopUpShown);
        t.StepUntil(() => t.Table.isGiveCardsToAllPlayers, 5f);
        t.Main.Seconds(0.5f);
        // The dealer's frame lights through the deal; the clock stands at the full turn.
        Assert.Equal(1, t.Table.HighlightedPosition);
        t.Main.Seconds(3f);
        Assert.Equal(t.Table.turnTime, t.Table.timer);
    }

    /// <summary>
    /// The whole seconds plus one are held between 1 and the turn and padded to two digits: 12.9
    /// gives 13, while -3 is raised to 01. With the last argument true the timer is ignored and the
    /// full turn is shown.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45, "01")]
    [InlineData(-3f, 45, "01")]
    [InlineData(59.5f, 60, "60")]
    [InlineData(44.2f, 45, "45")]
    [InlineData(12.9f, 15, "13")]
    public void The_clock_shows_the_whole_seconds_left_plus_one_between_one_and_the_turn(float timer, int turn, string text)
    {
        Assert.Equal(text, Game.ClockText(timer, turn, false));
        Assert.Equal(turn.ToString(), Game.ClockText(timer, turn, true));
    }

    [Fact]
    public void At_two_players_the_opponent_lights_position_two_and_the_side_frames_stay_off()
    {
        using var t = new OnlineTableApp();
        t.NewGame(2);
        t.Table.HighlightPlayerHand(1);
        // Seat 1 of two sits opposite, so it uses position 2; positions 1 and 3 are the sides.
        Assert.Equal(2, t.Table.HighlightedPosition);
        Assert.Equal(new[] { true, false, false, false }, t.Table.normalImages.Select(i => i!.gameObject.activeSelf));
        Assert.True(t.Table._timerFiller[2]!.gameObject.parent!.activeSelf);
        t.Table.HighlightPlayerHand(-1);
        Assert.Equal(-1, t.Table.HighlightedPosition);
        Assert.All(t.Table._timerFiller, f => Assert.False(f!.gameObject.parent!.activeSelf));
    }

    [Fact]
    public void Returned_melds_are_appended_to_the_hand_of_the_seat_in_turn_and_the_side_is_emptied()
    {
        using var t = new OnlineTableApp();
        t.NewGame(4);
        var table = t.Table;
        table.whichPlayerTurn = 3;
        table.NewCard(0, 5, 0, 3);
        var meld = new List<Card> { new(1, 4, 0, -2), new(1, 3, 0, -2), new(1, 2, 0, -2) };
        table.runSides[1].runs.Add(meld);
        // The side keeps runs and numberRuns in step, one number for each meld, so both must be
        // emptied together.
        table.runSides[1].numberRuns.Add(-1);
        table.ReturnRunsToPlayer();
        // Card numbers count from the two, so number 5 is the 7 already in hand and 4, 3, 2 are
        // the 6, 5 and 4 added behind it in meld order.
        Assert.Equal("7S 6D 5D 4D", Cards.Names(table.playerHands[3].cards.Select(c => c.ToCardInfo())));
        Assert.All(table.playerHands[3].cards, c => Assert.Equal(3, c.playerId));
        Assert.Empty(table.runSides[1].runs);
        Assert.Empty(table.runSides[1].numberRuns);
    }
}
