/*
 * Presses the sort buttons and the two-row switch on a dealt table and checks the hand's order,
 * the sorting mode, the pictures and the card places. DealtTable sets the manual-sorting option
 * before the game starts, since the starting mode depends on it: 4 with manual sorting, 0 without.
 * Tests then replace the dealt hand with a known one and tap the panel's own objects.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>The sort buttons and the two-row switch beside the own hand, pressed where they show.</summary>
public class SortButtonsTests
{
    /// <summary>
    /// Holds a joker, a two and two cards each of spades and diamonds, so the three orders below
    /// all differ.
    /// </summary>
    private const string Hand = "KD 3S 2C JK AS 5H 3D";
    /// <summary>
    /// "desc" is not "asc" read backwards. The suits stay in the order spades, diamonds, hearts and
    /// only the ranks within each turn round, while the two and the joker move from the front to
    /// the end. The ace ranks above the king.
    /// </summary>
    private static readonly Dictionary<string, string> Orders = new()
    {
        ["asc"] = "2C JK 3S AS 3D KD 5H",
        ["desc"] = "AS 3S KD 3D 5H JK 2C",
        ["rank"] = "2C JK 3S 3D 5H KD AS",
    };

    // Forty distinct cards of two packs, no wild card, so any count up to 40 is a plain hand.
    private static string Deal(int n) => string.Join(" ", Enumerable.Range(0, n).Select(i => Cards.Name(i % 4, 1 + i / 4 % 11) + (i >= 44 ? "'" : "")));

    internal static TableApp DealtTable(bool manual, float gameSpeed = 4)
    {
        var t = new TableApp(gameSpeed);
        t.Main.UI.manualCardSorting = manual;
        // A static setting, turned off so that a card's height depends only on its row and on
        // whether it is selected.
        NW_GeneralSettings.CurvedCards = false;
        t.Start(4, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        return t;
    }

    private static GameObject Panel(TableApp t, string path) => t.Table.gameObject.Find("BackgroundImage/SortCards/" + path)!;

    /// <summary>
    /// 'S' presses the suit button and any other letter the rank button. The assertion fails if the
    /// tap lands on nothing.
    /// </summary>
    private static void Press(TableApp t, char button) => Assert.NotNull(t.Tap(Panel(t, button == 'S' ? "0" : "1")));

    [Theory]
    // Without manual sorting the suit button alternates down and up; after the rank button it sorts up.
    [InlineData(false, "SSS", "desc asc desc", 2)]
    [InlineData(false, "RS", "rank asc", 0)]
    [InlineData(false, "SR", "desc rank", 1)]
    // With it the presses alternate too (a table set up in mode 0 starts upwards), a rank press makes
    // the next suit press descending, and the hand keeps the order made.
    [InlineData(true, "SSS", "asc desc asc", 3)]
    [InlineData(true, "SRS", "asc rank desc", 3)]
    [InlineData(true, "RSS", "rank desc asc", 3)]
    public void Sort_presses_order_the_hand_and_leave_the_mode(bool manual, string presses, string orders, int finalMode)
    {
        using var t = DealtTable(manual);
        t.GiveHand(Hand);
        Assert.Equal(manual ? 4 : 0, t.Table.sortingCards);
        Assert.Equal(manual, SortButtonsState_SP.Instance!.show432On);
        var expected = orders.Split(' ');
        for (int i = 0; i < presses.Length; i++)
        {
            Press(t, presses[i]);
            Assert.Equal(Orders[expected[i]], t.Cards(0));
        }
        Assert.Equal(finalMode, t.Table.sortingCards);
        t.Main.Seconds(1f);
        // Checked again after a second, so that a later layout of the hand cannot quietly undo the
        // order.
        Assert.Equal(Orders[expected[^1]], t.Cards(0));
    }

    [Fact]
    public void A_sort_keeps_the_selection_and_a_press_in_the_tutorial_changes_nothing()
    {
        using var t = DealtTable(false);
        t.GiveHand(Hand);
        var hand = t.Table.playerHands[0];
        hand.SelectCard(hand.GetCardId(Cards.Parse("AS")));
        hand.SelectCard(hand.GetCardId(Cards.Parse("JK")));
        Press(t, 'S');
        Assert.Equal(Orders["desc"], t.Cards(0));
        // The selection must follow the cards and not their positions. The names are sorted first
        // because selected cards are listed in hand order, which the press has changed.
        Assert.Equal("AS JK", string.Join(" ", hand.selectedCardsInfo.Select(Cards.Name).Order()));

        t.Table.learnHowToPlay = true;
        int mode = t.Table.sortingCards;
        Press(t, 'R');
        Assert.Equal(Orders["desc"], t.Cards(0));
        Assert.Equal(mode, t.Table.sortingCards);
    }

    /// <summary>
    /// Modes 0 and 2 light the suit button, mode 1 the rank button, and modes 3 and 4 neither. In
    /// each row the suit picture is a 432 one exactly when the resulting show432On differs from the
    /// manual option. Mode 3 leaves the flag as it was.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "sort234on", "sortKKKoff", false)]
    [InlineData(0, true, false, "sort234on", "sortKKKoff", true)]
    [InlineData(1, false, true, "sort234off", "sortKKKon", false)]
    [InlineData(1, true, false, "sort234off", "sortKKKon", true)]
    [InlineData(2, false, false, "sort432on", "sortKKKoff", true)]
    [InlineData(2, true, true, "sort432on", "sortKKKoff", false)]
    [InlineData(3, true, true, "sort234off", "sortKKKoff", true)]
    [InlineData(3, true, false, "sort432off", "sortKKKoff", false)]
    [InlineData(3, false, true, "sort432off", "sortKKKoff", true)]
    [InlineData(4, true, true, "sort234off", "sortKKKoff", true)]
    [InlineData(4, true, false, "sort432off", "sortKKKoff", false)]
    [InlineData(4, false, true, "sort234off", "sortKKKoff", false)]
    public void The_buttons_show_the_pictures_of_the_mode(int mode, bool manual, bool show432Before, string suit, string rank, bool show432After)
    {
        using var t = DealtTable(manual);
        var panel = SortButtonsState_SP.Instance!;
        t.Table.sortingCards = mode;
        panel.show432On = show432Before;
        panel.UpdateState();
        Assert.Equal(suit, panel.buttons[0].sprite?.name);
        Assert.Equal(rank, panel.buttons[1].sprite?.name);
        Assert.Equal(show432After, panel.show432On);
        // The pictures are the ones drawn on the buttons.
        Assert.Same(panel.buttons[0], Panel(t, "0").GetComponent<Image>());
    }

    [Theory]
    // Each step is a hand size; "+" after it switches two rows on there.
    [InlineData("19", false, false)]
    [InlineData("19 20", true, false)]
    [InlineData("20+ 15", true, true)]
    [InlineData("20+ 15 14", false, false)]
    [InlineData("20+ 14 19", false, false)]
    [InlineData("20+ 14 19 20", true, false)]
    [InlineData("22+ 16", true, true)]
    public void The_switch_shows_at_twenty_stays_down_to_fifteen_and_forgets_the_wish_below(string steps, bool shown, bool twoRows)
    {
        using var t = DealtTable(true);
        var sw = Panel(t, "2/Checkmark");
        foreach (var step in steps.Split(' '))
        {
            // GiveHand replaces the whole hand, so each step is a jump in size: "20+ 14 19 20"
            // loses the wish at 14, and the later 20 brings back the switch but not the two rows.
            t.GiveHand(Deal(int.Parse(step.TrimEnd('+'))));
            if (step.EndsWith('+'))
            {
                // The switch has to be visible before it is tapped, so "+" only makes sense at a
                // size that shows it.
                Assert.True(sw.activeInHierarchy);
                Assert.NotNull(t.Tap(sw));
                Assert.True(Game_SP.ShowAs2Rows);
            }
        }
        Assert.Equal(shown, sw.activeInHierarchy);
        Assert.Equal(twoRows, Game_SP.ShowAs2Rows);
        Assert.Equal(twoRows ? "radio_on" : "radio_off", sw.GetComponent<Image>()!.overrideSprite?.name);
    }

    [Fact]
    public void Switching_on_with_21_cards_puts_10_on_top_and_11_below_smaller_and_keeps_the_selection()
    {
        using var t = DealtTable(true);
        t.GiveHand(Deal(21));
        var hand = t.Table.playerHands[0];
        // Positions 3 and 15 fall in different rows once the hand is split, so the selection is
        // tested in both.
        hand.SelectCard(3);
        hand.SelectCard(15);
        var picked = hand.selectedCardsInfo;
        t.Tap(Panel(t, "2/Checkmark"));
        t.Main.Seconds(2f);
        Assert.True(Game_SP.ShowAs2Rows);
        // Half of 21, rounded down, goes on top: 10 above and 11 below.
        Assert.Equal(10, t.Table.row1Count);
        Assert.Equal(picked, hand.selectedCardsInfo);
        float lift = Game_SP.CardHandYPosition;
        for (int i = 0; i < 21; i++)
        {
            var c = hand.cards[i];
            // The first ten cards lie at height 100 and the rest at -40; a selected card is raised
            // by the same lift in either row.
            float y = (i < 10 ? 100 : -40) + (hand.selectedCards[i] ? lift : 0);
            Assert.Equal(y, c.newPosition.Y, 2);
            Assert.Equal(Mngr_GameUI_SP.Cards_EndScale_P0.X - 0.4f, c.rectTransform!.localScale.X, 3);
        }
        // A hand that fits in one row keeps one row's places across, split in height.
        for (int i = 1; i < 21; i++) Assert.True(hand.cards[i].newPosition.X > hand.cards[i - 1].newPosition.X);

        t.Tap(Panel(t, "2/Checkmark"));
        Assert.False(Game_SP.ShowAs2Rows);
        // With one row again, the top row counts the whole hand.
        Assert.Equal(21, t.Table.row1Count);
        Assert.Equal(picked, hand.selectedCardsInfo);
    }

    /// <summary>
    /// For 21 cards without manual sorting, a stored 4 still gives 21 / 2 = 10. With it, 4 and 20
    /// are kept, while 0 or 21 would leave a row empty, so two rows are switched off and the count
    /// becomes 21.
    /// </summary>
    [Theory]
    // Without manual sorting the top row is half the hand whatever is stored; a row may not become empty.
    [InlineData(false, 4, 10, true)]
    [InlineData(true, 4, 4, true)]
    [InlineData(true, 20, 20, true)]
    [InlineData(true, 0, 21, false)]
    [InlineData(true, 21, 21, false)]
    [InlineData(false, 0, 21, false)]
    public void The_top_row_size(bool manual, int set, int row1, bool twoRows)
    {
        using var t = DealtTable(manual);
        t.GiveHand(Deal(21));
        SortButtonsState_SP.Instance!.OnButtonClicked_Toggle2Rows();
        Assert.True(Game_SP.ShowAs2Rows);
        // Written after two rows are on, so the value read back below may differ from the one
        // stored here.
        t.Table.row1Count = set;
        Assert.Equal(twoRows, Game_SP.ShowAs2Rows);
        Assert.Equal(row1, t.Table.row1Count);
    }
}
