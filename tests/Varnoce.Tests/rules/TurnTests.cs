/*
 * Plays the draw, take, discard and turn-passing rules on the offline table (Game_SP) and the
 * online one (Game). A test builds Tables, fills deck and hands, calls GivePlayerCard or
 * OnGarbage, then reads hands, flags and recorded events. OnGarbage has two jobs: before a draw it
 * takes the discard pile, and once cardDrawn is set it discards the selected card. Offline, a
 * seat's move acts at once; online it is sent as a TableMove and takes effect when repeated with
 * the sender flag. In playerHands, 0 to 3 are seats, 4 the discard pile, 9 a pot and 10 the
 * holder.
 */
namespace Varnoce.Tests.rules;

public class TurnTests
{
    /// <summary>
    /// Generic because the two tables hold different card types; the TableCard constraint supplies
    /// ToCardInfo. Names come out in hand order, so comparing them also checks where a card was
    /// inserted.
    /// </summary>
    private static string Hand<TCard>(CardContainer<TCard> hand) where TCard : TableCard =>
        Cards.Names(hand.cards.Select(c => c.ToCardInfo()));

    /// <summary>
    /// Sums the deck, the four seats and the discard pile (the first five containers). Pots and the
    /// holder are left out, so the sum stays constant only while cards move among these places.
    /// </summary>
    private static int CardsOnTable(Game_SP t) => t.cardDeck.Count + t.playerHands.Take(5).Sum(h => h.cards.Count);

    /// <summary>
    /// Plays two seats through an Italian round, which here ends with two cards still in the deck.
    /// The four deck cards allow two draws by seat 0, because seat 1 takes the pile instead of
    /// drawing.
    /// </summary>
    [Fact]
    public void Scripted_offline_italian_round()
    {
        using var t = new Tables();
        var sounds = t.UiSounds();
        var table = t.Offline(1);
        var events = Tables.Record(table);
        table.currentNumberOfPlayers = 2;
        table.cardDeck.CopyFrom(Cards.List("3S 4S 5S 6S"));
        MeldFixtures.Deal(table, 0, "KS QH");
        MeldFixtures.Deal(table, 1, "2D 9C");
        int total = CardsOnTable(table);

        // The draw takes the front card of the deck, 3S, and appends it to the hand.
        table.GivePlayerCard(0, true);
        Assert.Equal("KS QH 3S", Hand(table.playerHands[0]));
        Assert.True(table.cardDrawn);
        MeldFixtures.Select(table.playerHands[0], "QH");
        table.OnGarbage(0);
        Assert.Equal("QH", Hand(table.playerHands[4]));
        Assert.Equal((1, false), (table.whichPlayerTurn, table.cardDrawn));
        // The discard started the computer seat's turn.
        Assert.Equal((true, 1), (table.isNPCInTurn, table.NPCTurn_Count));

        // cardDrawn is false again after the turn passed, so this call takes the pile. Taking
        // counts as the draw and sets the flag.
        table.OnGarbage(1);
        Assert.Equal("2D 9C QH", Hand(table.playerHands[1]));
        Assert.Empty(table.playerHands[4].cards);
        Assert.True(table.cardDrawn);
        // QH was just taken alone from the pile, so discarding it is refused and the hand stays as
        // it was. 9C is accepted next.
        MeldFixtures.Select(table.playerHands[1], "QH");
        table.OnGarbage(1);
        Assert.Equal("2D 9C QH", Hand(table.playerHands[1]));
        MeldFixtures.Select(table.playerHands[1], "9C");
        table.OnGarbage(1);
        Assert.Equal(0, table.whichPlayerTurn);
        Assert.Contains("endTurn1", sounds.Played);
        Assert.Equal(TableSounds.YourTurn, events.Sounds[^1]);
        Assert.False(table.roundOver);

        // Second draw of seat 0: 4S leaves the deck, and 5S and 6S remain when KS is discarded.
        table.GivePlayerCard(0, true);
        MeldFixtures.Select(table.playerHands[0], "KS");
        events.Clear();
        table.OnGarbage(0);
        Assert.Equal(2, table.cardDeck.Count);
        Assert.True(table.roundOver);
        Assert.Equal(1, table.whichPlayerTurn);
        // The turn has passed when the end of the round starts.
        Assert.InRange(events.All.IndexOf(new TurnPassed(1)), 0, events.All.IndexOf(new RoundEnding(10, true)) - 1);
        // The holder shows 5S although the deck still counts two cards, so the holder gets a copy.
        // The total therefore still matches: 2 in the deck, 2 in each hand and 2 in the pile make
        // 8.
        Assert.Equal("5S", Hand(table.playerHands[10]));
        Assert.Equal(total, CardsOnTable(table));

        // With the round over, the seat whose turn it nominally is can no longer take the pile.
        table.OnGarbage(1);
        Assert.Equal("2D QH", Hand(table.playerHands[1]));
    }

    /// <summary>
    /// Qatari rules let the deck run dry: two cards serve seats 0 and 1, and the second discard
    /// ends the round. The turn still moves on to seat 2, and nothing is put in the holder.
    /// </summary>
    [Fact]
    public void Scripted_offline_qatari_round_ends_when_the_pile_is_empty()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        table.cardDeck.CopyFrom(Cards.List("3S 4S"));
        MeldFixtures.Deal(table, 0, "KS QH");
        MeldFixtures.Deal(table, 1, "2D 9C");
        MeldFixtures.Deal(table, 2, "5H");
        MeldFixtures.Deal(table, 3, "6C 7C");
        int total = CardsOnTable(table);
        for (int seat = 0; seat < 2; seat++)
        {
            table.GivePlayerCard(seat, true);
            // Picks the first card of the hand, KS and then 2D, and so never the card just drawn,
            // which sits at the end.
            MeldFixtures.Select(table.playerHands[seat], Cards.Name(table.playerHands[seat].cards[0].ToCardInfo()));
            table.OnGarbage(seat);
        }
        Assert.True(table.roundOver);
        Assert.Equal(2, table.whichPlayerTurn);
        Assert.Equal(total, CardsOnTable(table));
        Assert.Empty(table.playerHands[10].cards);
    }

    /// <summary>
    /// Follows one draw and one discard through both halves of an online move: the request, which
    /// leaves the table untouched, and the returning call, which changes it.
    /// </summary>
    [Fact]
    public void Online_moves_are_sent_and_carried_out_when_they_come_back()
    {
        using var t = new Tables();
        var table = t.Online(1);
        var events = Tables.Record(table);
        table.cardDeck.CopyFrom(Cards.List("3S 4S 5S 6S"));
        MeldFixtures.Deal(table, 0, "KS QH");

        table.GivePlayerCard(0, true);
        Assert.Equal("KS QH", Hand(table.playerHands[0]));
        // The request already names the card on top of the deck, 3S, although it has not left the
        // deck yet.
        Assert.Equal([new TableMove(TableMoveKind.TakeFromDeck, 0, false) { Card = Cards.Parse("3S") }], events.Sent);
        // The third argument marks a move that has come back. It is carried out without being sent
        // again, so Sent still holds a single entry.
        table.GivePlayerCard(0, true, true);
        Assert.Equal("KS QH 3S", Hand(table.playerHands[0]));
        Assert.Equal(3, table.cardDeck.Count);
        Assert.Single(events.Sent);

        MeldFixtures.Select(table.playerHands[0], "QH");
        table.OnGarbage(0);
        Assert.Equal("KS QH 3S", Hand(table.playerHands[0]));
        Assert.Equal(new TableMove(TableMoveKind.DiscardCard, 0, false) { Card = Cards.Parse("QH") }, events.Sent[^1]);
        table.OnGarbage(0, true);
        Assert.Equal("KS 3S", Hand(table.playerHands[0]));
        Assert.Equal("QH", Hand(table.playerHands[4]));
        Assert.Equal(1, table.whichPlayerTurn);
        // The whole draw and discard leave one saved game state, so neither the requests nor the
        // two carried-out steps each add their own.
        Assert.Single(table.GameInfoSaves);
    }

    /// <summary>
    /// No pot is dealt, so the one-card deck is the last source of cards. Once seat 0 has drawn 3S
    /// and discarded, the round ends with the turn already at seat 1.
    /// </summary>
    [Fact]
    public void Scripted_online_qatari_round_ends_when_pile_and_pots_are_empty()
    {
        using var t = new Tables();
        var table = t.Online(0);
        var events = Tables.Record(table);
        table.currentNumberOfPlayers = 2;
        table.cardDeck.CopyFrom(Cards.List("3S"));
        MeldFixtures.Deal(table, 0, "KS QH");
        MeldFixtures.Deal(table, 1, "9C 9D");
        MeldFixtures.Deal(table, 1, "JH");

        table.GivePlayerCard(0, true, true);
        MeldFixtures.Select(table.playerHands[0], "QH");
        table.OnGarbage(0, true);
        Assert.Equal(1, table.whichPlayerTurn);
        Assert.True(table.roundOver);
        Assert.Contains(new RoundEnding(10, true), events.All);
        Assert.Empty(table.playerHands[10].cards);

        // The manager takes the seat by reference, hence the variable. False means the take was
        // refused even for a move marked as returned, and QH stays in the pile.
        int seat = 1;
        Assert.False(Game._gameManager!.OnGarbage(ref seat, true));
        Assert.Equal("QH", Hand(table.playerHands[4]));
    }

    [Fact]
    public void Online_take_waits_for_every_client_to_finish_dealing()
    {
        using var t = new Tables();
        ErrorPopUp.BuildLayer(t.App, null);
        t.App.Step();
        var table = t.Online(1);
        var events = Tables.Record(table);
        MeldFixtures.Deal(table, 4, "9D");
        // In a game room whose chair 1 is still dealing.
        RoomFixture.Enter("t_1", "1", ("player1", "p1"), ("ip1", "h1"), ("Ding1", "1"));
        table.cardsInPlay = table.cardsToGameStart + 1;
        int seat = 0;
        // Returns true although nothing is sent: the recorded events hold just the error. The
        // return value alone therefore does not tell whether a move went out.
        Assert.True(Game._gameManager!.OnGarbage(ref seat, false));
        Assert.Equal([new ErrorShown("txtPlayersDealing")], events.All);
        Assert.Equal(Tables.Text("txtPlayersDealing"), ErrorPopUp.errorText?.text);
        SocketIONetworkManager.RoomProperties["Ding1"] = "0";
        // With the chair's dealing flag at 0 the same tap is sent. The pile keeps its card until
        // the returning call, which moves it, remembers it as the last taken card and marks the
        // draw.
        table.OnGarbage(0);
        Assert.Equal([new TableMove(TableMoveKind.TakeDiscardPile, 0, false)], events.Sent);
        Assert.Single(table.playerHands[4].cards);
        table.OnGarbage(0, true);
        Assert.Equal("9D", Hand(table.playerHands[0]));
        Assert.True(Game._LastCardFromDiscardPile.Equals_WDeckId(Cards.Parse("9D")));
        Assert.True(table.cardDrawn);
    }

    /// <summary>
    /// The first row fills the holder offline, which copies the front card 3S and leaves the deck
    /// at three. The second fills a pot online, which removes the last card, 5S, and leaves two.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void Draws_into_the_holder_and_the_pots(int container, bool online)
    {
        using var t = new Tables();
        if (online)
        {
            var table = t.Online(0);
            table.cardDeck.CopyFrom(Cards.List("3S 4S 5S"));
            table.GivePlayerCard(container, false, false);
            Assert.Equal(container == 9 ? "5S" : "3S", Hand(table.playerHands[container]));
            Assert.Equal(container == 9 ? 2 : 3, table.cardDeck.Count);
        }
        else
        {
            var table = t.Offline(0);
            table.cardDeck.CopyFrom(Cards.List("3S 4S 5S"));
            table.GivePlayerCard(container);
            Assert.Equal("3S", Hand(table.playerHands[container]));
            Assert.Equal(container == 9 ? 2 : 3, table.cardDeck.Count);
        }
    }

    /// <summary>
    /// Seat 0 draws the only deck card. With 11 cards waiting in the pot the old 9C must leave the
    /// holder; with an empty pot there is no next pile and 9C stays.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(0, false)]
    public void A_qatari_draw_that_empties_the_pile_clears_the_holder_for_the_next_pot(int potCards, bool cleared)
    {
        using var t = new Tables();
        var table = t.Offline(0);
        table.cardDeck.CopyFrom(Cards.List("3S"));
        MeldFixtures.Deal(table, 9, string.Join(" ", Enumerable.Repeat("4D", potCards)));
        MeldFixtures.Deal(table, 10, "9C");
        table.GivePlayerCard(0, true);
        // The next pot passes through the holder card by card.
        t.App.StepSeconds(3f);
        Assert.Equal(cleared, table.playerHands[10].cards.Count == 0);
        Assert.Equal("3S", Hand(table.playerHands[0]));
    }

    /// <summary>
    /// Offline a pot is filled from the front of the deck, 3S, whereas the online table takes the
    /// last card for it.
    /// </summary>
    [Fact]
    public void Offline_pots_take_the_top_card()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.cardDeck.CopyFrom(Cards.List("3S 4S 5S"));
        table.GivePlayerCard(9);
        Assert.Equal("3S", Hand(table.playerHands[9]));
        Assert.Equal("4S 5S", Cards.Names(table.cardDeck));
    }

    /// <summary>
    /// Containers 5 to 7 are tried here. Offline the card shown is a copy, so five cards stay in
    /// the deck.
    /// </summary>
    [Fact]
    public void First_player_slots_show_a_card_without_taking_it()
    {
        using var t = new Tables(11);
        var offline = t.Offline(1);
        offline.cardDeck.CopyFrom(Cards.List("3S 4S 5S 6S 7S"));
        offline.GivePlayerCard(6);
        Assert.Single(offline.playerHands[6].cards);
        Assert.Equal(5, offline.cardDeck.Count);

        var online = t.Online(1);
        online.cardDeck.CopyFrom(Cards.List("3S 4S"));
        // No card has been set for this slot, so it stays empty rather than falling back on the
        // deck.
        online.GivePlayerCard(5, false, false);
        Assert.Empty(online.playerHands[5].cards);
        // Slot 7 reads entry 2 of this array, the container number less 5, and shows KH, which was
        // never in the deck.
        online.FWPF_PlayersCards[2] = Cards.List("KH");
        online.GivePlayerCard(7, false, false);
        Assert.Equal("KH", Hand(online.playerHands[7]));
        Assert.Equal(2, online.cardDeck.Count);
    }

    /// <summary>
    /// A scripted draw also uses up the front card of the deck. Seat 0 gets AH while 3S disappears,
    /// so seat 1, with the script exhausted, receives 4S and only 5S is left.
    /// </summary>
    [Fact]
    public void The_tutorial_draws_its_script_then_the_pile()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.learnHowToPlay = true;
        table.learnHowToPlayCards = Cards.List("AH");
        table.cardDeck.CopyFrom(Cards.List("3S 4S 5S"));
        table.GivePlayerCard(0, true);
        table.GivePlayerCard(1);
        Assert.Equal("AH", Hand(table.playerHands[0]));
        Assert.Equal("4S", Hand(table.playerHands[1]));
        Assert.Equal("5S", Cards.Names(table.cardDeck));
    }

    /// <summary>
    /// Selection is kept by position beside the cards, so a draw must not lose or shift it:
    /// positions 0 and 2 still name KS and 9D after 3S arrives. While gameStarts is true a card
    /// given counts as dealing and leaves cardDrawn false.
    /// </summary>
    [Fact]
    public void A_draw_keeps_the_selection_and_sets_drawn_only_after_the_start()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.cardDeck.CopyFrom(Cards.List("3S 4S"));
        MeldFixtures.Deal(table, 0, "KS QH 9D");
        table.playerHands[0].selectedCards[0] = table.playerHands[0].selectedCards[2] = true;
        table.gameStarts = true;
        table.GivePlayerCard(0, true);
        Assert.False(table.cardDrawn);
        Assert.Equal("KS 9D", Cards.Names(table.playerHands[0].selectedCardsInfo));
        table.gameStarts = false;
        table.GivePlayerCard(0, true);
        Assert.True(table.cardDrawn);
    }

    /// <summary>
    /// Walks through the refusals in turn on one table. The pop-up list is cumulative, so each
    /// comparison also proves that the latest tap added exactly one message.
    /// </summary>
    [Fact]
    public void Discard_entry_checks()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        var events = Tables.Record(table);
        MeldFixtures.Deal(table, 0, "KS QH");
        table.whichPlayerTurn = 1;
        table.OnGarbage(0);
        Assert.Equal(["popupGnotyetturn"], events.PopUps);
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;
        table.OnGarbage(0);
        Assert.Equal(["popupGnotyetturn", "popupGchooseonecard"], events.PopUps);
        table.playerHands[0].selectedCards[0] = table.playerHands[0].selectedCards[1] = true;
        table.OnGarbage(0);
        // Two selected cards are tried as a meld, which king and queen of two suits are not.
        Assert.Equal(["popupGnotyetturn", "popupGchooseonecard", "popupGwrongcombination"], events.PopUps);
        Assert.Empty(table.runSides[0].runs);
        Assert.Empty(table.playerHands[4].cards);
        table.roundOver = true;
        events.Clear();
        // Read here instead of assumed, so the later comparison holds whatever the failed meld did
        // to the selection.
        var selected = table.playerHands[0].SelectedPositions();
        table.OnGarbage(0);
        // After the round, a tap changes nothing.
        Assert.Equal("KS QH", Hand(table.playerHands[0]));
        Assert.Equal(selected, table.playerHands[0].SelectedPositions());
        Assert.Empty(table.playerHands[4].cards);
        Assert.Equal((0, true), (table.whichPlayerTurn, table.cardDrawn));
        Assert.Empty(events.All);
    }

    // Qatari refusals of a seat's last card, on both tables; the side of seat 0 holds the first pot.
    [Theory]
    [InlineData(false, false, true, 11, true, "txtCantTakeSecondPot")]
    [InlineData(false, false, true, 0, true, "popupGcantendroundunlessburaco")]
    [InlineData(true, false, true, 0, false, "")]
    [InlineData(false, true, false, 11, true, "txtCannotTakePotWithoutPlacingAll")]
    [InlineData(false, true, false, 0, true, "txtCannotFinishGameWithoutPlacingAll")]
    public void Qatari_last_card_refusals(bool sideHasBuraco, bool direct, bool ownPotTaken, int potCards, bool refused, string key)
    {
        // Both tables get the same position, so one row checks two implementations. Seat 0 holds a
        // single selected KS with the draw done, which makes this discard its last card.
        using var t = new Tables();
        var online = t.Online(0);
        var offline = t.Offline(0);
        var onlineEvents = Tables.Record(online);
        // The option is a static flag on each table class, so both must be set for the tables to
        // play by the same rule.
        Game.IsDirect = Game_SP.IsDirect = direct;
        MeldFixtures.Deal(online, 0, "KS");
        MeldFixtures.Deal(offline, 0, "KS");
        // Only the number of pot cards matters: 11 means a pot is still waiting for the side, 0
        // means that emptying the hand would finish the round.
        MeldFixtures.Deal(online, 9, string.Join(" ", Enumerable.Repeat("4D", potCards)));
        MeldFixtures.Deal(offline, 9, string.Join(" ", Enumerable.Repeat("4D", potCards)));
        online.runSides[0].potTaken = offline.runSides[0].potTaken = ownPotTaken;
        online.runSides[0].pointsSum.buracos = sideHasBuraco ? 1 : 0;
        online.cardDrawn = offline.cardDrawn = true;
        online.playerHands[0].selectedCards[0] = offline.playerHands[0].selectedCards[0] = true;

        // The sender flag is left out, so an accepted online discard shows up as a sent move and
        // the card stays in hand. Offline the card leaves at once, which is why the two results
        // are read differently below.
        online.OnGarbage(0);
        offline.OnGarbage(0);

        Assert.Equal(refused, onlineEvents.Sent.Count == 0);
        Assert.Equal(key == "" ? [] : [key], onlineEvents.PopUps);
        // The offline table has no buraco rule for the last card.
        bool offlineRefused = refused && key != "popupGcantendroundunlessburaco";
        // In the row with no buraco and an empty pot, the online table refuses while the offline
        // hand drops to zero cards.
        Assert.Equal(offlineRefused, offline.playerHands[0].cards.Count == 1);
    }

    /// <summary>
    /// While the object offering to return the melds is active, the 75-point opening is unsettled
    /// and the discard is refused. Hiding it lifts the block, and the selection survives: the
    /// second tap discards KS without selecting again.
    /// </summary>
    [Fact]
    public void A_pending_75_point_opening_keeps_the_turn()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        var events = Tables.Record(table);
        Game_SP._Go_ReturnRunsToHand = new Engine.GameObject("ReturnRunsToHand");
        MeldFixtures.Deal(table, 0, "KS QH");
        table.cardDrawn = true;
        table.playerHands[0].selectedCards[0] = true;
        table.OnGarbage(0);
        Assert.Equal(["txtYouCanNotEndYourTurnUnlessYouHave75PointsOrHigher"], events.PopUps);
        Game_SP._Go_ReturnRunsToHand.SetActive(false);
        table.OnGarbage(0);
        Assert.Equal("QH", Hand(table.playerHands[0]));
    }

    /// <summary>
    /// Taking QH alone from the pile makes it the remembered card, and an ordinary discard of it is
    /// refused. Setting forceSend on the pile lets the same tap through, and the flag is cleared by
    /// that discard, so the exception covers one card.
    /// </summary>
    [Fact]
    public void The_forced_discard_may_let_go_of_the_card_just_taken()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        MeldFixtures.Deal(table, 4, "QH");
        MeldFixtures.Deal(table, 0, "KS");
        table.OnGarbage(0);
        MeldFixtures.Select(table.playerHands[0], "QH");
        table.OnGarbage(0);
        Assert.Equal("KS QH", Hand(table.playerHands[0]));
        table.playerHands[4].forceSend = true;
        table.OnGarbage(0);
        Assert.Equal("QH", Hand(table.playerHands[4]));
        Assert.False(table.playerHands[4].forceSend);
    }

    // option, hand card, pile card, side melds ("|" between melds), side buraco class, allowed
    [Theory]
    [InlineData("", "5S'", "5S", "", "", false)]
    [InlineData("", "7H", "5S", "", "", true)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S 9S 10S JS", "", true)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S 9S 10S", "", false)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S 9S 10S|7D 8D 9D 10D JD QD", "", true)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S 9S 10S|9D 10D JD QD", "", false)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S 9S 10S|8D 9D 10D JD QD", "", false)]
    [InlineData("Direct", "JS", "5S", "6S 7S 8S 9S 10S", "", true)]
    [InlineData("Direct", "JS", "6S", "7S 8S 9S 10S", "", false)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S", "Clean", true)]
    [InlineData("Direct", "KD", "5S", "6S 7S 8S", "SemiClean", false)]
    [InlineData("Makart", "KD", "5S", "6S 7S 8S 9S 10S JS", "", false)]
    // Direct: the taken card's twin neither goes to the pile nor stays alone, so both must find melds.
    [InlineData("Direct", "5S'", "5S", "6S 7S 8S 9S 10S JS", "", false)]
    [InlineData("Direct", "5S'", "5S", "6S 7S 8S 9S 10S JS|5H 5D 5C", "", true)]
    public void Taking_a_one_card_pile_with_one_card_in_hand(string option, string handCard, string pileCard, string melds, string buraco, bool allowed)
    {
        // The allowed Direct rows without a buraco mark reach a seven-card meld: 5S on 6S to JS
        // makes 7, and 5S with JS on 6S to 10S makes 5 + 2 = 7. With 6S to 10S and KD in hand the
        // meld stops at 6, so the take is refused unless KD completes seven diamonds, as it does
        // on 7D to QD but not on 8D to QD.
        using var t = new Tables();
        var online = t.Online(0);
        var offline = t.Offline(0);
        var onlineEvents = Tables.Record(online);
        var offlineEvents = Tables.Record(offline);
        Game.IsDirect = Game_SP.IsDirect = option == "Direct";
        Game.IsMakart = Game_SP.IsMakart = option == "Makart";
        MeldFixtures.Deal(online, 0, handCard);
        MeldFixtures.Deal(offline, 0, handCard);
        MeldFixtures.Deal(online, 4, pileCard);
        MeldFixtures.Deal(offline, 4, pileCard);
        // Empty entries are dropped, so a row without melds lays nothing instead of an empty run.
        foreach (var meld in melds.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            online.runSides[0].runs.Add(Cards.ForOnline(meld));
            offline.runSides[0].runs.Add(Cards.ForOffline(meld));
        }
        if (buraco != "")
        {
            // Marks the first meld by class alone. In those rows 5S would bring it to just four
            // cards, so the mark decides and not the length: Clean permits the take, SemiClean
            // does not.
            online.runSides[0]._RunsBuracoType[0] = Enum.Parse<BuracoType>(buraco);
            offline.runSides[0]._RunsBuracoType[0] = Enum.Parse<BuracoType>(buraco);
        }

        // The online rule is asked through the manager to get its return value; the offline table
        // is tapped and judged by its hand, which grows from one card to two when the take is
        // allowed.
        int seat = 0;
        bool result = Game._gameManager!.OnGarbage(ref seat, false);
        offline.OnGarbage(0);

        Assert.Equal(allowed, result);
        Assert.Equal(allowed ? [new TableMove(TableMoveKind.TakeDiscardPile, 0, false)] : [], onlineEvents.Sent);
        Assert.Equal(allowed, offline.playerHands[0].cards.Count == 2);
        string key = option == "Makart" ? "txtCannotTakeSingleCardWithSingleHand" : "popupGQatariRuleCanNotTake1CardInTheDiscardPile";
        Assert.Equal(allowed ? [] : [key], onlineEvents.PopUps);
        Assert.Equal(allowed ? [] : [key], offlineEvents.PopUps);
    }

    [Fact]
    public void An_empty_pile_cannot_be_taken()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        var events = Tables.Record(table);
        MeldFixtures.Deal(table, 0, "KS");
        table.OnGarbage(0);
        Assert.Equal(["txtNoCardsGarbage"], events.PopUps);
        Assert.False(table.cardDrawn);
    }

    /// <summary>
    /// One remembered card blocks its own discard, so a pile of several must clear it. 9D is
    /// planted first to make the reset visible; a number of -1 stands for no card.
    /// </summary>
    [Fact]
    public void Taking_a_pile_of_several_cards_forgets_the_remembered_card()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        MeldFixtures.Deal(table, 4, "QH 3C");
        MeldFixtures.Deal(table, 0, "KS");
        Game_SP.SetLastCardFromDiscardPile(Cards.Parse("9D"));
        table.OnGarbage(0);
        Assert.Equal("KS QH 3C", Hand(table.playerHands[0]));
        Assert.Equal(-1, Game_SP._LastCardFromDiscardPile.number);
    }


    // seat taking the pile, the face rotation its cards get
    [Theory]
    [InlineData(TableKind.Offline, 0, 0f)]
    [InlineData(TableKind.Offline, 1, 180f)]
    [InlineData(TableKind.Offline, 2, 180f)]
    [InlineData(TableKind.Online, 0, 0f)]
    [InlineData(TableKind.Online, 3, 180f)]
    public void Cards_taken_from_the_pile_lie_face_down_for_every_seat_but_the_own(TableKind kind, int seat, float faceRotation)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 1);
        table.Deal(4, "QH 3C");
        table.Deal(seat, "KS");
        table.Turn = seat;
        // The sender flag is set for the online table alone, so both kinds carry the take out
        // within this one call.
        table.OnGarbage(seat, fromSender: table.Online);
        Assert.Equal("KS QH 3C", table.Hand(seat));
        // Skips KS, which was in the hand before and was not turned by the take.
        Assert.All(table.Cards(seat).Skip(1), c => Assert.Equal((faceRotation, 0f), (c.newRotationY, c.newRotationZ)));
        Assert.Equal(TableSounds.Slide, table.Events.Sounds.Single());
    }

    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void A_discarded_card_turns_face_up(TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 1);
        table.Deal(1, "KS QH");
        // Both cards start turned away from zero, so the pile card's zeros prove a reset. KS must
        // keep its 180, since the discard turns only the card that moves.
        foreach (var c in table.Cards(1)) c.SetNewRotation(180, 90);
        table.Turn = 1;
        table.CardDrawn = true;
        table.Select(1, "QH");
        table.OnGarbage(1, fromSender: table.Online);
        Assert.Equal("QH", table.Hand(4));
        Assert.Equal((0f, 0f), (table.Cards(4)[0].newRotationY, table.Cards(4)[0].newRotationZ));
        Assert.Equal(180f, table.Cards(1)[0].newRotationY);
    }

    /// <summary>
    /// 5S would complete seven spades, but its twin 5S' would then be left in hand and may not be
    /// discarded after the take. The refusal comes before anything is sent, so the seat can still
    /// draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void Under_direct_a_seat_that_could_not_end_its_turn_after_the_take_draws_instead(TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 0);
        table.Direct = true;
        table.Lay(0, "JS 10S 9S 8S 7S 6S");
        table.Deal(0, "5S'");
        table.Deal(4, "5S");
        table.OnGarbage(0);
        Assert.Equal(["popupGQatariRuleCanNotTake1CardInTheDiscardPile"], table.Events.PopUps);
        Assert.Empty(table.Events.Sent);
        Assert.Equal(("5S'", "5S"), (table.Hand(0), table.Hand(4)));
        Assert.False(table.CardDrawn);

        // The draw leaves a card the seat may discard.
        table.Deal(0, "KD");
        table.CardDrawn = true;
        table.SelectWorstCard(0);
        table.OnGarbage(0, fromSender: table.Online);
        Assert.Equal("5S KD", table.Hand(4));
        Assert.Equal(1, table.Turn);
    }

    /// <summary>
    /// The rule against discarding the card just taken must not trap a seat that has nothing else.
    /// LastTaken names the same 5S the hand holds, and the discard still has to go through on both
    /// tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void A_seat_left_with_only_the_card_it_took_alone_from_the_pile_discards_it_and_its_turn_ends(TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 1);
        table.Players = 2;
        table.Deal(0, "5S");
        table.LastTaken = "5S";
        table.Turn = 0;
        table.CardDrawn = true;
        table.SelectWorstCard(0);
        table.OnGarbage(0, fromSender: table.Online);
        // The taken card went back to the pile and the turn passed on: nothing stands still.
        Assert.Equal("", table.Hand(0));
        Assert.Equal("5S", table.Hand(4));
        Assert.NotEqual(0, table.Turn);
    }
}
