/*
 * Exercises what happens when a hand runs empty: it gets a pot of up to eleven cards from
 * container 9, the round closes, or nothing happens. The tests fill container 9 with FillPots,
 * start the pot routine for a seat and then step the app's clock, since the cards arrive one by
 * one over time while the choice of pot and the marking of a side happen at the start. Seats map
 * to sides by seat % 2, and rule 1 is the Italian game, rule 0 the Qatari. The last test runs one
 * table of cases on both the offline and the online table through RuleTable.
 */
using Engine;

namespace Varnoce.Tests.rules;

public class PotTests
{

    /// <summary>Fills container 9 with distinct cards; returns them in container order.</summary>
    private static List<CardInfo> FillPots<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, int count)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        // Colour cycles through 0 to 3 and the number goes up after every fourth card: index 0
        // gives (0, 1), index 4 gives (0, 2) and index 21 gives (1, 6). No pair repeats, so a
        // card's value alone tells which position in the pots it came from.
        var cards = Enumerable.Range(0, count).Select(i => new CardInfo(i % 4, i / 4 + 1, 0)).ToList();
        foreach (var c in cards) table.NewCard(c.color, c.number, c.deckId, 9);
        return cards;
    }

    /// <summary>
    /// Reduces table cards to plain values in hand order, so a hand can be compared directly with a
    /// slice of the list from FillPots.
    /// </summary>
    private static List<CardInfo> Values<TCard>(CardContainer<TCard> hand) where TCard : TableCard => hand.cards.Select(c => c.ToCardInfo()).ToList();

    /// <summary>
    /// Installs a UIManager with the given speed and manual sorting off. A test that wants manual
    /// sorting must turn it on after this call, because the call sets it to false. The object is
    /// switched off before the component is added.
    /// </summary>
    private static void SetGameSpeed(float speed)
    {
        var go = new GameObject("UI");
        go.SetActive(false);
        var ui = go.AddComponent<UIManager>();
        ui.gameSpeed = speed;
        ui.manualCardSorting = false;
        UIManager.instance = ui;
    }

    /// <summary>
    /// With 22 cards, indices 11 to 21 form the pot taken here. The first card arrives inside
    /// StartCoroutine and each further one after 0.15 s, so there is still one card at 0.14 s and
    /// there are two at 0.16 s.
    /// </summary>
    [Fact]
    public void Offline_the_pot_comes_from_the_back_of_container_9_one_card_at_a_time()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        var pots = FillPots(table, 22);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, false, false));
        Assert.Single(table.playerHands[0].cards);
        Assert.True(table.addingCards);
        // The whole pot leaves container 9 at the start, not card by card, so a second hand-over
        // begun meanwhile cannot pick the same cards.
        Assert.Equal(11, table.playerHands[9].cards.Count);
        t.App.StepSeconds(0.14f, 0.01f);
        Assert.Single(table.playerHands[0].cards);
        t.App.StepSeconds(0.02f, 0.01f);
        Assert.Equal(2, table.playerHands[0].cards.Count);
        t.App.StepSeconds(2f);
        // Dealing from the back reverses the order: index 21 comes first in the hand and index 11
        // last.
        Assert.Equal(Enumerable.Range(11, 11).Reverse().Select(i => pots[i]).ToList(), Values(table.playerHands[0]));
        Assert.Equal(pots.Take(11).ToList(), Values(table.playerHands[9]));
        Assert.False(table.addingCards);
        Assert.Equal((true, 0, false), (table.runSides[0].potTaken, table.runSides[0]._potTakenBy, table.runSides[1].potTaken));
        Assert.Equal(0, table.gotPot);
        Assert.All(table.playerHands[0].cards, c => Assert.Equal((0f, 0, false), (c.newRotationY, c.playerId, c._forceHide)));
    }

    /// <summary>
    /// Here indices 0 to 10 are taken, and they keep their order in the hand. The clock is set to 4
    /// twice, to show that it goes back to turnTime both when the hand-over starts and when a later
    /// card arrives.
    /// </summary>
    [Fact]
    public void Online_the_pot_comes_from_the_front_and_the_turn_clock_restarts()
    {
        using var t = new Tables();
        var table = t.Online(1);
        table.turnTime = 30;
        table.timer = 4;
        var pots = FillPots(table, 22);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, false, false));
        Assert.Equal(30, table.timer);
        Assert.Equal(1, table.addingCardsTo);
        // Until the hand-over ends, cardsToAdd lists the full pot and addingCardsTo names the
        // seat; afterwards they are empty and -1.
        Assert.Equal(pots.Take(11).ToList(), table.cardsToAdd.Select(c => c.ToCardInfo()).ToList());
        table.timer = 4;
        t.App.StepSeconds(0.2f);
        Assert.Equal(30, table.timer);
        t.App.StepSeconds(2f);
        Assert.Equal(pots.Take(11).ToList(), Values(table.playerHands[1]));
        Assert.All(table.playerHands[1].cards, c => Assert.Equal(180f, c.newRotationY));
        Assert.Equal((-1, false), (table.addingCardsTo, table.addingCards));
        Assert.Empty(table.cardsToAdd);
        Assert.Equal((true, 1), (table.runSides[1].potTaken, table.runSides[1]._potTakenBy));
    }

    /// <summary>
    /// The third argument of the pot routine says that the hand was emptied by a discard. In that
    /// case the start leaves the clock at 4; the next card restarts it to 30, unless the lock for
    /// the player's own discard echo is held.
    /// </summary>
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 4)]
    public void A_pot_reached_by_discarding_keeps_the_clock_while_the_own_echo_is_awaited(bool waitingForEcho, int clockAfterACard)
    {
        using var t = new Tables();
        var table = t.Online(1);
        table.turnTime = 30;
        table.timer = 4;
        FillPots(table, 22);
        if (waitingForEcho) GameNetwork.Lock_WaitingForMyDiscardCardResponse();
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, true, false));
        Assert.Equal(4, table.timer);
        t.App.StepSeconds(0.2f);
        Assert.Equal(clockAfterACard, table.timer);
    }

    /// <summary>
    /// The counts fit a wait of 0.15 s divided by the speed. At speed 2 the second card comes at
    /// 0.075 s; at speed 4 the wait is 0.0375 s, so two more cards fit into 80 ms. The step is only
    /// 5 ms because a wait can end only on a step, and coarse steps would blur the difference.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(4f, 3)]
    public void The_hand_over_waits_shorten_with_game_speed(float speed, int cardsAfter80ms)
    {
        using var t = new Tables();
        SetGameSpeed(speed);
        var table = t.Offline(0);
        FillPots(table, 22);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, false, false));
        t.App.StepSeconds(0.08f, 0.005f);
        Assert.Equal(cardsAfter80ms, table.playerHands[1].cards.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Italian_a_sides_second_empty_hand_closes_the_round(bool online)
    {
        using var t = new Tables();
        // The two tables have different card and side types, so they cannot share one variable and
        // the scenario is written out for each.
        if (online)
        {
            var table = t.Online(1);
            FillPots(table, 22);
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, false, false));
            // Started while seat 0 is still receiving its cards. Both hand-overs run side by side
            // and each seat ends with its own eleven.
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, false, false));
            t.App.StepSeconds(3f);
            Assert.Equal((11, 11, 0), (table.playerHands[0].cards.Count, table.playerHands[1].cards.Count, table.playerHands[9].cards.Count));
            Assert.False(table.roundOver);
            // Seat 2 has no cards and shares side 0 with seat 0, whose pot is already used, so the
            // round closes at once and side 0 is the one marked as winner.
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(2, false, false, false));
            Assert.True(table.roundOver);
            Assert.Equal((true, false), (table.runSides[0].victoryRound, table.runSides[1].victoryRound));
        }
        else
        {
            var table = t.Offline(1);
            FillPots(table, 22);
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, false, false));
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, false, false));
            t.App.StepSeconds(3f);
            Assert.Equal((11, 11), (table.playerHands[0].cards.Count, table.playerHands[1].cards.Count));
            table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(2, false, false, false));
            Assert.True(table.runSides[0].victoryRound);
        }
        Assert.Contains(new RoundEnding(10, true), t.Recorded);
    }

    /// <summary>
    /// Under the Italian rule a side that has not had its pot cannot close the round, even when
    /// container 9 is empty. The Qatari rule closes in the same position.
    /// </summary>
    [Fact]
    public void Italian_an_empty_hand_with_no_pot_left_does_nothing()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, false, false));
        Assert.False(table.runSides[0].potTaken);
        Assert.DoesNotContain(t.Recorded, e => e is RoundEnding);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Qatari_one_side_may_take_both_pots_and_the_next_empty_hand_closes(bool online)
    {
        using var t = new Tables();
        MeldSide<Card>[]? on = null;
        MeldSide<Card_SP>[]? off = null;
        // Hides which table is in play: each branch binds it to its own table, and the steps below
        // then run unchanged for both.
        Action<int> empty;
        if (online)
        {
            var table = t.Online(0);
            FillPots(table, 22);
            on = table.runSides;
            empty = seat => table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, false, false));
        }
        else
        {
            var table = t.Offline(0);
            FillPots(table, 22);
            off = table.runSides;
            empty = seat => table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, false, false));
        }
        (bool, int) Mark(int s) => on is not null ? (on[s].potTaken, on[s]._potTakenBy) : (off![s].potTaken, off[s]._potTakenBy);

        empty(0);
        t.App.StepSeconds(3f);
        Assert.Equal(((true, 0), (false, -1)), (Mark(0), Mark(1)));
        // Seat 2 is on side 0, whose pot is already marked, so the second pot is marked on side 1
        // with seat 2 as its taker. Under this rule potTaken therefore tells that a pot is used
        // up, not that the side's own seat got it.
        empty(2);
        t.App.StepSeconds(3f);
        Assert.Equal(((true, 0), (true, 2)), (Mark(0), Mark(1)));
        Assert.DoesNotContain(t.Recorded, e => e is RoundEnding);
        // Both pots are gone, so the next empty hand ends the round, and the win goes to side 1,
        // the side of the seat that went out.
        empty(1);
        Assert.Contains(new RoundEnding(10, true), t.Recorded);
        Assert.True(on?[1].victoryRound ?? off![1].victoryRound);
    }

    /// <summary>
    /// Container 10 takes the pot on behalf of the draw pile: its cards pass on into cardDeck and
    /// it ends empty. Neither side may be marked, or a refill would cost a side its pot.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Qatari_the_draw_pile_is_refilled_from_the_next_pot_marking_no_side(bool online)
    {
        using var t = new Tables();
        if (online)
        {
            var table = t.Online(0);
            var pots = FillPots(table, 11);
            table.GiveNewSetOfCards(10);
            t.App.StepSeconds(3f);
            Assert.Equal(pots, table.cardDeck.ToList());
            Assert.Empty(table.playerHands[10].cards);
            Assert.Empty(table.playerHands[9].cards);
            Assert.Equal((false, false), (table.runSides[0].potTaken, table.runSides[1].potTaken));
        }
        else
        {
            var table = t.Offline(0);
            var pots = FillPots(table, 11);
            table.GiveNewSetOfCards(10);
            t.App.StepSeconds(3f);
            // The offline table takes the pot from the back, so the refilled draw pile holds the
            // cards in reverse; the online branch expects them in their original order.
            pots.Reverse();
            Assert.Equal(pots, table.cardDeck.ToList());
            Assert.Empty(table.playerHands[9].cards);
            Assert.Empty(table.playerHands[10].cards);
            Assert.Equal((false, false), (table.runSides[0].potTaken, table.runSides[1].potTaken));
        }
        Assert.DoesNotContain(t.Recorded, e => e is RoundEnding);
    }

    /// <summary>
    /// Both conditions are needed: each of the last two rows drops one of them, and the cards then
    /// arrive visible.
    /// </summary>
    [Theory]
    [InlineData(true, 4, true)]
    [InlineData(false, 4, false)]
    [InlineData(true, 2, false)]
    public void A_four_player_seat_0_that_took_its_pot_by_discarding_gets_it_hidden(bool byDiscard, int players, bool hidden)
    {
        using var t = new Tables();
        var table = t.Offline(1);
        table.currentNumberOfPlayers = players;
        FillPots(table, 22);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, byDiscard, false));
        t.App.StepSeconds(3f);
        Assert.Equal(11, table.playerHands[0].cards.Count);
        Assert.All(table.playerHands[0].cards, c => Assert.Equal(hidden, c._forceHide));
    }

    [Fact]
    public void Qatari_a_hand_emptied_during_a_hand_over_with_no_pot_left_closes_the_round_once_the_pot_is_in()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        FillPots(table, 11);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(0, false, false, false));
        Assert.True(table.addingCards);
        // Seat 0 has already taken the only eleven cards, so nothing is left for seat 1. The
        // closing is held back while addingCards is true, so that the round does not end with seat
        // 0's pot half dealt.
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, false, false));
        Assert.DoesNotContain(t.OfflineEvents!.All, e => e is RoundEnding);
        // The eleventh card arrives at 10 x 0.15 = 1.5 s, so at 1.4 s the pot is still incomplete
        // and no ending may have been raised.
        t.App.StepSeconds(1.4f, 0.01f);
        Assert.DoesNotContain(t.OfflineEvents!.All, e => e is RoundEnding);
        t.App.StepSeconds(1.6f, 0.01f);
        Assert.Contains(new RoundEnding(10, true), t.OfflineEvents!.All);
        Assert.True(table.runSides[1].victoryRound);
        Assert.Equal((11, 0), (table.playerHands[0].cards.Count, table.playerHands[1].cards.Count));
    }

    [Fact]
    public void Qatari_a_hand_over_takes_no_more_cards_than_the_pots_hold()
    {
        using var t = new Tables();
        var table = t.Online(0);
        var pots = FillPots(table, 5);
        // Puts the table in the state of a hand-over already under way. In that state the seat
        // gets the five cards that are left; without it, a Qatari pot of fewer than eleven cards
        // would close the round instead.
        table.addingCards = true;
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(3, false, false, false));
        t.App.StepSeconds(3f);
        Assert.Equal(pots, Values(table.playerHands[3]));
        Assert.Empty(table.playerHands[9].cards);
        Assert.False(table.roundOver);
    }

    /// <summary>
    /// The two checks only predict; no hand-over is started. Seat 2 is on side 0, so the last row,
    /// with side 0's pot used, foretells an ending even though eleven cards remain. With no cards
    /// in the pots the Qatari rule foretells an ending too.
    /// </summary>
    [Theory]
    [InlineData(0, 22, false, true, false)]
    [InlineData(0, 11, false, true, false)]
    [InlineData(0, 0, false, false, true)]
    [InlineData(1, 22, false, true, false)]
    [InlineData(1, 11, true, false, true)]
    public void The_online_table_foretells_an_empty_hand(int rule, int pots, bool sidePotTaken, bool takesPot, bool ends)
    {
        using var t = new Tables();
        var table = t.Online(rule);
        table.cardDeck.CopyFrom(Cards.List("3S 4S 5S 6S"));
        FillPots(table, pots);
        table.runSides[0].potTaken = sidePotTaken;
        Assert.Equal((takesPot, ends), (table.CheckIfWillTakePotIfEmptyHanded(2), table.CheckIfGameWillEndIfEmptyHanded(2)));
    }

    /// <summary>
    /// The label belongs to the side and not to the seat, so seats 0 and 2 light the same one. It
    /// is checked without stepping the clock: it must show as soon as the hand-over starts.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(0, 0, true, false)]
    [InlineData(0, 2, true, false)]
    [InlineData(0, 1, false, false)]
    public void Taking_a_pot_shows_the_pot_label(int rule, int seat, bool leftLabel, bool rightLabel)
    {
        using var t = new Tables();
        var table = t.Offline(rule);
        FillPots(table, 22);
        var labels = new[] { new GameObject("PotTaken0"), new GameObject("PotTaken1") };
        foreach (var l in labels) l.SetActive(false);
        table.runSides[0].potTakenText = labels[0];
        table.runSides[1].potTakenText = labels[1];
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, false, false));
        Assert.Equal((leftLabel, rightLabel), (labels[0].activeSelf, labels[1].activeSelf));
    }

    /// <summary>
    /// Any seat's pot is recorded in gotPot and raised as an event, but the order is reset only for
    /// seat 0 and only if manual sorting is on. The last row shows that seat 0's partner does not
    /// disturb it.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)]
    public void The_own_seat_taking_a_pot_resets_a_manual_sort(int seat, bool manualSorting, bool reset)
    {
        using var t = new Tables();
        SetGameSpeed(1f);
        UIManager.instance!.manualCardSorting = manualSorting;
        var table = t.Online(1);
        FillPots(table, 22);
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(seat, false, false, false));
        Assert.Equal(seat, table.gotPot);
        Assert.Contains(new PotTaken(seat), t.OnlineEvents!.All);
        // The table answers the pot taken with the reset to the player's own order.
        Assert.Equal(reset ? 3 : 0, table.sortingCards);
    }

    /// <summary>
    /// The pause needs a computer turn that did not end by a discard. While it lasts addingCards
    /// stays true, so the table still counts as busy although all eleven cards are in hand. In the
    /// first row that is until 1.65 + 1.35 = 3.0 s.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1.35f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    public void A_computer_seat_pauses_after_its_pot_before_playing_on(bool computer, bool byDiscard, float pause)
    {
        using var t = new Tables();
        var table = t.Offline(1);
        FillPots(table, 22);
        table.isNPCInTurn = computer;
        table.StartCoroutine(table.GiveNewSetOfCardsIfEmptyHand(1, false, byDiscard, false));
        // Eleven cards 0.15 s apart: the last arrives at 1.5 s and its wait ends at 1.65 s.
        t.App.StepSeconds(1.7f, 0.01f);
        Assert.Equal(11, table.playerHands[1].cards.Count);
        Assert.Equal(pause > 0, table.addingCards);
        t.App.StepSeconds(pause, 0.01f);
        Assert.False(table.addingCards);
    }

    [Theory]
    [MemberData(nameof(RuleTable.BothTables), MemberType = typeof(RuleTable))]
    public void The_pot_routine_forgets_an_earlier_pot_first(TableKind kind)
    {
        using var t = new Tables();
        var table = RuleTable.Of(t, kind, 1);
        // One card in hand means that no pot is given, so the -1 below can only come from the
        // routine clearing the old value before it looks at the hand.
        table.Deal(0, "KS");
        table.GotPot = 1;
        table.EmptiedHand(0);
        Assert.Equal(-1, table.GotPot);
    }

    // rule, seat, hand, own side's pot taken, other side's pot taken, pot cards, step, side marked by the seat (-1 none)
    [Theory]
    [InlineData(1, 0, "", false, false, 22, PotStep.HandOver, 0)]
    [InlineData(1, 1, "", false, false, 22, PotStep.HandOver, 1)]
    [InlineData(1, 3, "", false, true, 5, PotStep.HandOver, 1)]
    [InlineData(1, 2, "", true, false, 11, PotStep.CloseRound, -1)]
    [InlineData(1, 0, "", false, false, 0, PotStep.Nothing, -1)]
    [InlineData(1, 0, "KS", false, false, 22, PotStep.Nothing, -1)]
    [InlineData(0, 0, "", false, false, 22, PotStep.HandOver, 0)]
    [InlineData(0, 0, "", true, false, 11, PotStep.HandOver, 1)]
    [InlineData(0, 1, "", false, false, 10, PotStep.CloseRound, -1)]
    [InlineData(0, 1, "", false, false, 0, PotStep.CloseRound, -1)]
    [InlineData(0, TableModel.DrawPileHolder, "", false, false, 22, PotStep.HandOver, -1)]
    [InlineData(1, TableModel.DrawPileHolder, "", false, false, 0, PotStep.Nothing, -1)]
    [InlineData(1, TableModel.DiscardPile, "", false, false, 22, PotStep.Nothing, -1)]
    public void An_emptied_hand_is_checked_without_change_and_carried_out_alike_on_both_tables(int rule, int seat, string hand, bool ownTaken,
        bool otherTaken, int pots, PotStep step, int markedSide)
    {
        // Each case runs on both kinds of table, each with a Tables of its own that is disposed
        // before the next, so nothing carries over from one to the other.
        foreach (var kind in RuleTable.Kinds)
        {
            using var t = new Tables();
            var table = RuleTable.Of(t, kind, rule);
            table.Players = 4;
            if (hand != "") table.Deal(seat, hand);
            if (pots > 0) table.FillPots(pots);
            int own = seat % 2;
            table.SetPotTaken(own, ownTaken);
            table.SetPotTaken(1 - own, otherTaken);
            // Taken after the setup, so the marks include the pots already used, and the events
            // are cleared so that only those raised from here on are counted.
            var marks = new[] { table.PotMark(0), table.PotMark(1) };
            table.Events.Clear();

            // CheckPot must decide without acting: marks, pots and events are compared with the
            // state just before it.
            Assert.Equal(step, table.CheckPot(seat));
            Assert.Equal(marks, new[] { table.PotMark(0), table.PotMark(1) });
            Assert.Equal(pots, table.Cards(TableModel.Pots).Count);
            Assert.Empty(table.Events.All);

            table.ApplyPot(seat);
            t.App.StepSeconds(3f);
            // The expected taker is the seat itself, even when the other side is marked: in the
            // Qatari row with side 0's pot used, seat 0 is entered on side 1.
            if (markedSide >= 0) marks[markedSide] = (true, seat);
            Assert.Equal(marks, new[] { table.PotMark(0), table.PotMark(1) });
            // A short pot is handed over whole: 5 cards give 5, while 22 give 11 and leave 11.
            int handed = step == PotStep.HandOver ? Math.Min(11, pots) : 0;
            Assert.Equal(pots - handed, table.Cards(TableModel.Pots).Count);
            // The draw pile's holder passes the shared pot on into the draw pile.
            bool holder = seat == TableModel.DrawPileHolder;
            // The extra 1 is the KS of the row whose hand is not empty; that seat keeps its card
            // and gets nothing.
            Assert.Equal(holder ? 0 : handed + (hand == "" ? 0 : 1), table.Cards(seat).Count);
            // The deck is read as text, and empty entries are dropped so that an empty deck counts
            // as 0 cards and not as 1.
            Assert.Equal(holder ? handed : 0, table.Deck.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.Equal(step == PotStep.CloseRound, table.Events.All.Contains(new RoundEnding(10, true)));
            Assert.False(table.AddingCards);
        }
    }
}
