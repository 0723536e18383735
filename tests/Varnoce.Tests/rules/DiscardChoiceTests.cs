/*
 * Checks how a computer-played hand picks its discard. `GetCardsWeights` rates how useful each
 * card is beside others, and `SelectWorstCard` flags one card of low worth in `selectedCards`,
 * which runs parallel to `cards`. The choice also depends on the table's difficulty, the cards the
 * seat's own melds need, the card last taken from the discard pile and the seeded random source.
 * Tests therefore set up the table, the hand and these inputs before they call `SelectWorstCard`,
 * and read the flags afterwards.
 */
namespace Varnoce.Tests.rules;

public class DiscardChoiceTests
{
    [Theory]
    [InlineData("JK 2H", "7S 7S'", false, false, "100 100")]
    [InlineData("7S", "7S'", false, false, "8")]
    [InlineData("7S", "9H", false, false, "0")]
    [InlineData("7S 7S'", "7S 7S'", false, true, "2 2")]
    [InlineData("7S 7H", "7S 7H", false, true, "2 2")]
    [InlineData("7S 9D", "7S 9D", false, true, "0 0")]
    [InlineData("KS", "QS JS AS", false, false, "5")]
    [InlineData("KS", "QS QS' JS", false, false, "5")]
    [InlineData("AS", "KS QS", false, false, "3")]
    [InlineData("AS", "2S 3S", false, false, "0")]
    [InlineData("3S", "2S 4S 5S", false, false, "3")]
    [InlineData("7S 7H 7D", "", true, false, "0 0 0 1")]
    [InlineData("5S 6S 7S 8S", "", true, false, "0 0 0 0 2")]
    [InlineData("5S 6S 7S 8S", "5S 6S 7S 8S", true, true, "3 5 5 3 2")]
    public void Weights_on_every_hand_manager(string toWeight, string source, bool withRuns, bool self, string expected)
    {
        // A joker or a 2 weighs 100 whatever it is compared with, and an unrelated card 0. With
        // `withRuns` one figure for the whole group follows the card weights, so three cards give
        // four numbers. With `self` the two lists are the same cards and a card must not pair with
        // itself: "7S 9D" gives 0 0. An ace counts next to a king, but not next to 2S 3S.
        using var t = new Tables();
        // Both rule codes on both tables must give identical numbers, so a change to one hand
        // manager's weights has to be made in the others too.
        foreach (int code in new[] { 0, 1 })
        {
            var online = t.Online(code).playerHands[1]._PHManager!;
            var offline = t.Offline(code).playerHands[1]._PHManager!;
            Assert.Equal(expected, string.Join(" ", online.GetCardsWeights(Cards.ForOnline(toWeight), Cards.ForOnline(source), withRuns, self)));
            Assert.Equal(expected, string.Join(" ", offline.GetCardsWeights(Cards.ForOffline(toWeight), Cards.ForOffline(source), withRuns, self)));
        }
    }

    private static Game_SP OfflineWithHand(Tables t, int ruleCode, string hand, int seat = 1)
    {
        var table = t.Offline(ruleCode);
        foreach (var c in Cards.List(hand)) table.NewCard(c.color, c.number, c.deckId, seat);
        return table;
    }

    /// <summary>
    /// Returns all flagged cards, joined by spaces, so a second selected card shows up as a longer
    /// string and fails the comparison.
    /// </summary>
    private static string Selected(PlayerHand_SP hand) =>
        string.Join(" ", hand.cards.Where((c, i) => hand.selectedCards[i]).Select(c => Cards.Name(c.ToCardInfo())));

    [Theory]
    [InlineData(1, "KS 5H", "5H", "KS")]
    [InlineData(1, "5H KS", "5H", "KS")]
    [InlineData(0, "5H KS", "5H'", "KS")]
    [InlineData(0, "AS 2H", "", "AS")]
    public void Two_cards_one_of_them_taken_from_the_pile(int ruleCode, string hand, string taken, string expected)
    {
        using var t = new Tables();
        var table = OfflineWithHand(t, ruleCode, hand);
        // An empty string means nothing was taken. In the 5H' row under code 0, the held 5H is the
        // twin of the taken card and is refused like the card itself, which leaves KS.
        if (taken != "") Game_SP.SetLastCardFromDiscardPile(Cards.Parse(taken));
        // A selection left from before must be dropped. For "5H KS" a surviving flag would give
        // "5H KS" where KS alone is expected.
        table.playerHands[1].selectedCards[0] = true;
        table.playerHands[1]._PHManager!.SelectWorstCard();
        Assert.Equal(expected, Selected(table.playerHands[1]));
    }

    [Fact]
    public void A_tie_is_drawn_from_the_apps_seeded_source()
    {
        var chosen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Each call builds a new table from the seed, so equal results show that the draw
            // depends on the seed and not on state left by the previous call.
            string first = Choose(seed), again = Choose(seed);
            Assert.Equal(first, again);
            chosen.Add(first);
        }
        // 3S and 4S support each other and 2C is wild, so 9H and KD tie as the least useful. Both
        // must turn up over the 40 seeds, and no other card may.
        Assert.Equal(new[] { "9H", "KD" }, chosen.OrderBy(x => x));

        static string Choose(int seed)
        {
            using var t = new Tables(seed);
            var table = OfflineWithHand(t, 1, "3S 9H KD 4S 2C");
            table.difficulty = 1;
            table.playerHands[1]._PHManager!.SelectWorstCard();
            Assert.Single(table.playerHands[1].selectedCards, true);
            return Selected(table.playerHands[1]);
        }
    }

    [Fact]
    public void Careful_play_keeps_what_the_own_melds_need()
    {
        var careful = new HashSet<string>();
        var easy = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            careful.Add(Choose(seed, difficulty: 1, countdown: 0));
            easy.Add(Choose(seed, difficulty: 0, countdown: 5));
        }
        // The three cards are unrelated, so only the need for 9H (color 3, number 7) sets one
        // apart. At difficulty 1 that need protects it, while at difficulty 0 with the countdown
        // running it is sometimes let go.
        Assert.DoesNotContain("9H", careful);
        Assert.Contains("9H", easy);

        static string Choose(int seed, int difficulty, int countdown)
        {
            using var t = new Tables(seed);
            var table = OfflineWithHand(t, 0, "5S 9H KD");
            table.difficulty = difficulty;
            table.runSides[1].needed.Add([new CardNeeded(3, 7, 0)]);
            // Set by hand because a fresh hand stands at 0, where the next selection re-arms the
            // countdown. Starting at 5 keeps the easy case inside a running countdown.
            table.playerHands[1]._NextWrongCardDiscarded = countdown;
            table.playerHands[1]._PHManager!.SelectWorstCard();
            return Selected(table.playerHands[1]);
        }
    }

    // 9H is needed by the own meld; KD and JD weigh 3 each. A bonus of 4 keeps 9H, a bonus of 2 lets it go.
    [Theory]
    [InlineData(false, 1, "KD JD")]
    [InlineData(false, 0, "9H")]
    [InlineData(true, 1, "9H")]
    [InlineData(true, 0, "9H")]
    public void The_offline_italian_hand_values_a_needed_card_most(bool online, int ruleCode, string allowed)
    {
        using var t = new Tables();
        // KD, QD and JD form a sequence. QD has a neighbour on both sides and is accepted in no
        // row, so the outcome rests on 9H against the two ends, KD and JD.
        const string hand = "9H KD QD JD";
        // The two tables use different card types, so the hand is kept in one of two variables and
        // the selection is read by one of two matching queries.
        CardContainer<Card>? onlineHand = null;
        CardContainer<Card_SP>? offlineHand = null;
        if (online)
        {
            var table = t.Online(ruleCode);
            MeldFixtures.Deal(table, 1, hand);
            table.difficulty = 1;
            table.runSides[1].needed.Add([new CardNeeded(3, 7, 0)]);
            table.playerHands[1]._PHManager!.SelectWorstCard();
            onlineHand = table.playerHands[1];
        }
        else
        {
            var table = OfflineWithHand(t, ruleCode, hand);
            table.difficulty = 1;
            table.runSides[1].needed.Add([new CardNeeded(3, 7, 0)]);
            table.playerHands[1]._PHManager!.SelectWorstCard();
            offlineHand = table.playerHands[1];
        }
        var chosen = online
            ? onlineHand!.cards.Where((c, i) => onlineHand.selectedCards[i]).Select(c => Cards.Name(c.ToCardInfo())).ToList()
            : offlineHand!.cards.Where((c, i) => offlineHand.selectedCards[i]).Select(c => Cards.Name(c.ToCardInfo())).ToList();
        Assert.Single(chosen);
        // KD and JD tie, and the random source decides between them, so the row lists both and
        // either one passes.
        Assert.Contains(chosen[0], allowed.Split(' '));
    }

    [Fact]
    public void The_easy_countdown_starts_at_zero_and_rearms_to_two_to_four()
    {
        using var t = new Tables(3);
        var table = OfflineWithHand(t, 0, "5S 9H KD");
        var hand = table.playerHands[1];
        Assert.Equal(0, hand._NextWrongCardDiscarded);
        hand._PHManager!.SelectWorstCard();
        // The value is random within 2 to 4, so the range is checked and the number is kept for
        // the next step.
        Assert.InRange(hand._NextWrongCardDiscarded, 2, 4);
        int armed = hand._NextWrongCardDiscarded;
        hand._PHManager.SelectWorstCard();
        // A countdown above zero drops by one per selection. If it was armed to 3, it now stands
        // at 2.
        Assert.Equal(armed - 1, hand._NextWrongCardDiscarded);
    }

    [Fact]
    public void A_refused_card_is_never_chosen()
    {
        // Without the refusal the three unrelated cards would tie and 9H would come up for some
        // seeds. Thirty seeds make a chance pass unlikely.
        for (int seed = 0; seed < 30; seed++)
        {
            using var t = new Tables(seed);
            var online = t.Online(1);
            foreach (var c in Cards.List("5S 9H KD")) online.NewCard(c.color, c.number, c.deckId, 3);
            Game.SetLastCardFromDiscardPile(Cards.Parse("9H"));
            online.playerHands[3]._PHManager!.SelectWorstCard();
            Assert.False(online.playerHands[3].selectedCards[1]);
            // Refusing 9H must still leave exactly one flag set, since the seat needs a card to
            // discard.
            Assert.Single(online.playerHands[3].selectedCards, true);
        }
    }

    [Fact]
    public void With_every_card_refused_and_no_meld_taking_the_taken_card_the_take_is_forgotten_and_one_card_selected()
    {
        // Held back, the seat could never end its turn.
        using var t = new Tables();
        var table = OfflineWithHand(t, 0, "5S' 5S");
        Game_SP.SetLastCardFromDiscardPile(Cards.Parse("5S"));
        table.playerHands[1]._PHManager!.SelectWorstCard();
        Assert.Single(table.playerHands[1].selectedCards, true);
        // Number -1 stands for no taken card. Once the take is cleared, neither 5S nor 5S' is held
        // back.
        Assert.Equal(-1, Game_SP._LastCardFromDiscardPile.number);
    }

    [Fact]
    public void With_every_card_refused_the_taken_card_is_laid_first_and_its_twin_discarded()
    {
        using var t = new Tables();
        var table = OfflineWithHand(t, 0, "5S' 5S");
        var side = table.runSides[1];
        // This meld has a gap at 5S, which gives the hand a place to lay the taken card before it
        // discards.
        side.runs.Add(Cards.ForOffline("6S 4S 3S"));
        var melds = side.gameObject.AddComponent<LayingSide>();
        // Replaces the side's meld manager, so that the hand's attempt to lay a card goes through
        // the recording class below.
        side._RSManager = melds;
        Game_SP.SetLastCardFromDiscardPile(Cards.Parse("5S"));

        table.playerHands[1]._PHManager!.SelectWorstCard();

        Assert.Equal("5S", Cards.Name(melds.Laid!.ToCardInfo()));
        // After the taken 5S has left, the hand holds only 5S'. Laying must come first, because
        // while the taken card is in the hand its twin is refused too.
        Assert.Equal("5S'", Selected(table.playerHands[1]));
    }

    /// <summary>A meld side that lays the selected card on the meld asked for.</summary>
    private sealed class LayingSide : RunSide_Qatari_SP
    {
        public Card_SP? Laid;

        public override int addToRun(ref int runId, ref bool in_fromSender, ref int in_playerId)
        {
            var hand = Game_SP.instance!.playerHands[in_playerId];
            // The card to lay is found through the hand's flags, so the caller must select it
            // before this call. With no flag set the index would be -1 and the next line would
            // throw.
            int i = hand.selectedCards.IndexOf(true);
            Laid = hand.cards[i];
            // The card is fetched before this removal, because afterwards the position no longer
            // points to it. It then joins the run, so it is never in both places.
            hand.RemoveCards([i]);
            _RunSide.runs[runId].Add(Laid);
            return 0;
        }
    }
}
