/*
 * Checks what a new deck holds, what cards are worth, which score labels appear and when two cards
 * count as the same, under the Italian rules (code 1) and the Qatari rules (code 0). A test opens
 * a `Tables`, starts an online or offline table with a rule code, and then reads the static `Game`
 * or `Game_SP` and its `_gameManager`. That order matters, because the static state follows the
 * table started last. Most expectations are asserted on both tables, so a rule changed on one side
 * only shows up here.
 */
namespace Varnoce.Tests.rules;

public class DeckAndValuesTests
{
    /// <summary>
    /// Starts the table first, since the manager it reads belongs to the running table and its deck
    /// depends on the rule code just set.
    /// </summary>
    private static List<CardInfo> Deck(Tables t, RuleVariant v, bool online)
    {
        if (online)
        {
            t.Online(Tables.CodeOf(v));
            return Game._gameManager!._newDeck;
        }
        t.Offline(Tables.CodeOf(v));
        return Game_SP._gameManager!._newDeck;
    }

    [Theory]
    [InlineData(RuleVariant.Italian, true, 108)]
    [InlineData(RuleVariant.Italian, false, 108)]
    [InlineData(RuleVariant.Qatari, true, 104)]
    [InlineData(RuleVariant.Qatari, false, 104)]
    public void A_new_deck_holds_every_card_once_number_by_number(RuleVariant v, bool online, int size)
    {
        using var t = new Tables();
        var deck = Deck(t, v, online);
        Assert.Equal(size, deck.Count);
        // The count alone would accept a duplicate that hides a missing card. Distinct color,
        // number and pack triples rule that out.
        Assert.Equal(size, deck.Select(c => (c.color, c.number, c.deckId)).Distinct().Count());
        Assert.Equal("2S 2D 2C 2H 2S' 2D' 2C' 2H'", Cards.Names(deck.Take(8)));
        Assert.Equal("AS AD AC AH AS' AD' AC' AH'", Cards.Names(deck.Skip(96).Take(8)));
        // Eight cards share a number: four colors from pack 0, then the same four from pack 1. For
        // k = 13 the color is 13 % 8 % 4 = 1, the number 13 / 8 = 1 and the pack 13 % 8 / 4 = 1,
        // which is 3D'.
        for (int k = 0; k < 104; k++)
            Assert.Equal((k % 8 % 4, k / 8, k % 8 / 4), (deck[k].color, deck[k].number, deck[k].deckId));
        // 13 numbers times 8 fill positions 0 to 103, so the Italian jokers, color 4, start at
        // 104. The Qatari deck ends there.
        if (v == RuleVariant.Italian)
            Assert.Equal("JK JK' JK'' JK'''", Cards.Names(deck.Skip(104)));
        else
            Assert.DoesNotContain(deck, c => c.color == 4);
    }

    [Fact]
    public void Each_request_gives_a_fresh_deck()
    {
        using var t = new Tables();
        t.Offline(1);
        var a = Game_SP._gameManager!._newDeck;
        // Emptying the list just received must not reach the next one. With a shared list the
        // second count would be 0.
        a.Clear();
        Assert.Equal(108, Game_SP._gameManager._newDeck.Count);
    }

    [Theory]
    [InlineData("3S", 5, 5)]
    [InlineData("7H", 5, 5)]
    [InlineData("8D", 10, 10)]
    [InlineData("KC", 10, 10)]
    [InlineData("AS", 15, 15)]
    [InlineData("2H'", 20, 10)]
    [InlineData("JK", 30, 0)]
    public void Card_values_per_variant_on_both_tables(string card, int italian, int qatari)
    {
        using var t = new Tables();
        var c = Cards.Parse(card);
        // One `Tables` runs through both codes, so the second start must also replace the rule
        // that the static score methods use.
        foreach (var (code, value) in new[] { (1, italian), (0, qatari) })
        {
            t.Online(code);
            t.Offline(code);
            var online = new Card(c.color, c.number, c.deckId);
            var offline = new Card_SP(c.color, c.number, c.deckId);
            Assert.Equal(value, Game.GetCardScore(c));
            Assert.Equal(value, Game.GetCardScore(online));
            Assert.Equal(value, Game_SP.GetCardScore(offline));
        }
    }

    [Fact]
    public void A_cleared_card_is_worth_nothing()
    {
        // Neither pair occurs in a deck, where suited cards have colors 0 to 3 and numbers 0 to
        // 12. Such a pair scores 0 and raises no error.
        Assert.Equal(0, VariantRules.Of(RuleVariant.Italian).CardScore(-1, -1));
        Assert.Equal(0, VariantRules.Of(RuleVariant.Qatari).CardScore(5, 12));
    }

    [Theory]
    [InlineData(1, "", 0)]
    [InlineData(1, "JK 2S AS 7H 8D", 80)]
    [InlineData(0, "2S AS 7H 8D", 40)]
    [InlineData(0, "3C 3C'", 10)]
    public void Paid_cards_are_the_hands_points_kept_per_seat(int ruleCode, string hand, int expected)
    {
        // The Italian row adds 30 + 20 + 15 + 5 + 10 = 80. The Qatari row has no joker and counts
        // the 2 as 10, so it gives 10 + 15 + 5 + 10 = 40.
        using var t = new Tables();
        var online = t.Online(ruleCode);
        var offline = t.Offline(ruleCode);
        foreach (var c in Cards.List(hand))
        {
            online.NewCard(c.color, c.number, c.deckId, 2);
            offline.NewCard(c.color, c.number, c.deckId, 2);
        }
        // A leftover value shows that the calculation overwrites the seat's entry. Adding to it
        // would give -9 for the empty hand, where 0 is expected.
        Game._gameManager!.paidCards[2] = -9;
        Assert.Equal(expected, Game._gameManager.CalculatePaidCards(2));
        Assert.Equal(expected, Game._gameManager.paidCards[2]);
        Assert.Equal(expected, Game_SP._gameManager!.CalculatePaidCards(2));
        Assert.Equal(expected, Game_SP._gameManager.paidCards[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => Game._gameManager.CalculatePaidCards(4));
    }

    [Theory]
    [InlineData(RuleVariant.Italian, "txtBoardScore txtCleanBuraco txtSemiCleanBuraco txtDirtyBuraco txtVictoryBonus txtPotNotTaken txtPaidCards txtRoundScore txtMatchScore")]
    [InlineData(RuleVariant.Qatari, "txtBoardScore txtNoBuraco txtCleanBuraco txtDirtyBuraco txtVictoryBonus txtPotNotTaken txtPaidCards txtRoundScore txtMatchScore")]
    public void Score_row_labels_per_variant(RuleVariant v, string keys)
    {
        using var t = new Tables();
        t.Online(Tables.CodeOf(v));
        t.Offline(Tables.CodeOf(v));
        // Joining the keys makes their order part of the check as well as their presence.
        Assert.Equal(keys, string.Join(" ", Game._gameManager!.GetScoreTextsKeys()));
        Assert.Equal(keys, string.Join(" ", Game_SP._gameManager!.GetScoreTextsKeys()));
        // Writes into the returned array and asks again, so a manager that handed out its own
        // shared array would fail.
        Game._gameManager.GetScoreTextsKeys()[0] = "changed";
        Assert.Equal("txtBoardScore", Game._gameManager.GetScoreTextsKeys()[0]);
    }

    [Theory]
    [InlineData(RuleVariant.Italian, "5S", "5S", true)]
    [InlineData(RuleVariant.Italian, "5S", "5S'", false)]
    [InlineData(RuleVariant.Italian, "JK", "JK'", false)]
    [InlineData(RuleVariant.Qatari, "5S", "5S'", true)]
    [InlineData(RuleVariant.Qatari, "5S", "5H", false)]
    [InlineData(RuleVariant.Qatari, "5S", "6S", false)]
    public void Sameness_under_each_variant_on_every_manager(RuleVariant v, string a, string b, bool same)
    {
        using var t = new Tables();
        t.Online(Tables.CodeOf(v));
        t.Offline(Tables.CodeOf(v));
        var ca = Cards.Parse(a);
        var cb = Cards.Parse(b);
        // The second card is passed both as plain card data and as each table's card object, which
        // must lead to the same answer. Italian sameness includes the pack, so 5S and 5S' differ,
        // while Qatari sameness looks at color and number only.
        var onlineB = new Card(cb.color, cb.number, cb.deckId);
        var offlineB = new Card_SP(cb.color, cb.number, cb.deckId);
        Assert.Equal(same, Game._gameManager!.IsSameCard(ref ca, ref cb));
        Assert.Equal(same, Game._gameManager.IsSameCard(ref ca, ref onlineB));
        Assert.Equal(same, Game_SP._gameManager!.IsSameCard(ref ca, ref cb));
        Assert.Equal(same, Game_SP._gameManager.IsSameCard(ref ca, ref offlineB));
    }

    [Theory]
    [InlineData("5S'", true)]
    [InlineData("5S", false)]
    [InlineData("5H'", false)]
    public void Only_the_other_packs_copy_is_the_twin_of_the_taken_card(string card, bool clone)
    {
        using var t = new Tables();
        t.Online(0);
        t.Offline(0);
        // Color 0, number 3, pack 0 is 5S. The twin needs the same color and number but the other
        // pack, so 5S' qualifies, while 5S itself and 5H' do not.
        Game.SetLastCardFromDiscardPile(new CardInfo(0, 3, 0));
        Game_SP.SetLastCardFromDiscardPile(new CardInfo(0, 3, 0));
        var c = Cards.Parse(card);
        Assert.Equal(clone, Game.IsCloneOfLastCardFromDiscardPile(new Card(c.color, c.number, c.deckId)));
        Assert.Equal(clone, Game_SP.IsCloneOfLastCardFromDiscardPile(new Card_SP(c.color, c.number, c.deckId)));
    }

    [Fact]
    public void Italian_rules_have_no_twins()
    {
        using var t = new Tables();
        t.Online(1);
        Game.SetLastCardFromDiscardPile(new CardInfo(0, 3, 0));
        // The same pair, 5S taken and 5S' asked about, is a twin under code 0. Only the rule code
        // makes the answer false here.
        Assert.False(Game.IsCloneOfLastCardFromDiscardPile(new Card(0, 3, 1)));
    }
}
