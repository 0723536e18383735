/*
 * Checks how hands lay out, sort and keep their selection in the online game. Tests fill seats
 * with Give, set GameNetwork flags or table fields, and then go through the hand itself, the
 * table's OnSortingByChange or the sort buttons in t.Sort. Card order is compared as text through
 * Names, and raised cards by comparing newPosition with the position noted before selecting. The
 * away popup is a static on Mngr_GameUI, which AwayPopup fills for the tests that need it.
 */
using Engine;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

/// <summary>What the online hands do beyond every table's: the away popup, the computer's turn, the power administrator and the spectator.</summary>
public class OnlineHandTests
{
    /// <summary>
    /// Builds the popup under the table and puts it in the static field, so that its active state
    /// decides whether the player counts as away.
    /// </summary>
    private static GameObject AwayPopup(OnlineViews t, bool shown)
    {
        var popup = new GameObject("AFKPopup", t.Table.gameObject);
        popup.SetActive(shown);
        Mngr_GameUI._AFKPopup = popup;
        return popup;
    }

    [Theory]
    [InlineData("away")]
    [InlineData("computer")]
    public void Under_the_away_popup_or_a_computer_turn_a_card_never_rises_but_a_raised_one_comes_down(string why)
    {
        using var t = new OnlineViews();
        t.Give(0, "3S 4S 5S 6S 7S");
        // Notes where each card rests before any is selected, as the measure for raised and
        // lowered cards below.
        var rest = t.Own.cards.Select(c => c.newPosition).ToList();
        t.Own.SelectCard(1);
        Assert.True(t.Own.cards[1].newPosition.Y > rest[1].Y);
        if (why == "away") AwayPopup(t, true);
        else
        {
            // The turn comes before the flag, because moving the turn to another seat clears
            // isNPCInTurn.
            t.Table.whichPlayerTurn = 0;
            t.Table.isNPCInTurn = true;
        }
        // Card 3 becomes selected but keeps its resting place: the selection is recorded even
        // while rising is held back.
        t.Own.SelectCard(3);
        Assert.Equal(rest[3], t.Own.cards[3].newPosition);
        Assert.True(t.Own.selectedCards[3]);
        // Still raised while selected; down once let go.
        Assert.True(t.Own.cards[1].newPosition.Y > rest[1].Y);
        // Selecting a selected card again lets it go, and that way down stays open in both cases.
        t.Own.SelectCard(1);
        Assert.Equal(rest[1], t.Own.cards[1].newPosition);
    }

    [Fact]
    public void The_power_administrator_sees_every_seat_sorted_and_a_player_sees_them_as_dealt()
    {
        using var t = new OnlineViews();
        t.Give(1, "KH 3S JK 4D");
        Assert.Equal("KH 3S JK 4D", Names(t.Table.playerHands[1]));
        GameNetwork.IsPowerAdmin = true;
        // Laying the seat out again is enough to sort it for the power administrator; no sort
        // request is made. The joker comes first and the rest follow by number, whatever their
        // suit.
        t.Table.playerHands[1].NewCardPositions(true, null, false);
        Assert.Equal("JK 3S 4D KH", Names(t.Table.playerHands[1]));
    }

    /// <summary>
    /// In the last row the viewer is both spectator and power administrator, and the power
    /// administrator's right wins: both hands are sorted.
    /// </summary>
    [Theory]
    // spectator, power administrator, own hand sorted, seat 2 sorted
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, true)]
    public void A_sort_request_sorts_the_own_hand_a_spectator_sorts_nothing_and_the_power_administrator_every_hand(bool spectator, bool admin, bool own, bool seat2)
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, "KH 3S JK 4D");
        t.Give(2, "KH 3S JK 4D");
        t.Table.sortingCards = 3;
        // Reversing the own hand puts it out of order, so a sort that does nothing can be told
        // from one that works.
        t.Own.cards.Reverse();
        t.Own.NewCardPositions(false, null, false);
        string before = Names(t.Own);
        GameNetwork.IsSpectator = spectator;
        GameNetwork.IsPowerAdmin = admin;
        t.Table.OnSortingByChange(1);
        Assert.Equal(own ? "JK 3S 4D KH" : before, Names(t.Own));
        Assert.Equal(seat2 ? "JK 3S 4D KH" : "KH 3S JK 4D", Names(t.Table.playerHands[2]));
        // A plain spectator's request is dropped altogether, so the setting stays at 3 as well; in
        // the other cases it becomes the 1 asked for.
        Assert.Equal(spectator && !admin ? 3 : 1, t.Table.sortingCards);
    }

    [Fact]
    public void A_sort_keeps_the_selection_on_the_very_cards_selected()
    {
        using var t = new OnlineViews(manual: true);
        t.Give(0, "KH 3S 9D 4D");
        t.Own.SelectCard(0);
        t.Own.SelectCard(2);
        t.Sort.OnButtonClicked_SortingByChange(1);
        Assert.Equal("3S 4D 9D KH", Names(t.Own));
        // KH and 9D were selected at positions 0 and 2 and now stand at 3 and 2. The selection
        // follows the cards and is listed in the new hand order.
        Assert.Equal("9D KH", Cards.Names(t.Own.selectedCardsInfo));
        // The button's way leaves the setting at 3 although it sorts by 1, unlike a direct call of
        // OnSortingByChange(1), which leaves 1.
        Assert.Equal(3, t.Table.sortingCards);
    }

    [Fact]
    public void The_two_row_switch_selects_again_by_all_four_values_so_of_two_twins_the_selected_one()
    {
        using var t = new OnlineViews();
        t.Give(0, "3S 4S 5S 6S 7S 8S 9S TS JS QS 3H 4H 5H 6H 7H 8H 9H TH JH 9H");
        // The two nines of hearts are twins by colour, number and deck; the second was selected.
        var twins = t.Own.cards.Where(c => c.color == 3 && c.number == 7).ToList();
        Assert.Equal(2, twins.Count);
        // The id serves as the card's position in the hand here, so it has to be read before the
        // switch lays the hand out anew.
        t.Own.SelectCard(twins[1].id);
        t.Sort.OnButtonClicked_Toggle2Rows();
        Assert.True(Game.ShowAs2Rows);
        var selected = t.Own.SelectedPositions().Select(i => t.Own.cards[i]).ToList();
        // Single fails when neither or both twins are selected, and Same compares the card object
        // itself, since the faces are equal.
        Assert.Same(twins[1], Assert.Single(selected));
    }

    [Fact]
    public void The_seat_count_follows_the_hand()
    {
        using var t = new OnlineViews();
        // The screen's own counter of the seat, "BackgroundImage/CardCount/P0/Text".
        var label = t.Table.gameObject.Find("BackgroundImage/CardCount/P0/Text")!.GetComponent<Engine.UI.Text>()!;
        // Init takes the seat by reference, so it needs a variable; 0 is the own seat.
        int seat = 0;
        t.Own.Init(ref seat);
        Assert.Same(label, t.Own.PNumCount);
        t.Give(0, "3S 4S 5S");
        Assert.Equal("3", label.text);
        t.Own.RemoveCards(new List<int> { 0 });
        // After a removal the label is read one frame later, while after Give it must be right at
        // once.
        t.Frames(1);
        Assert.Equal("2", label.text);
    }

    private static string Names(PlayerHand hand) => string.Join(" ", hand.cards.Select(c => Cards.Name(c.ToCardInfo())));

    [Theory]
    // An empty hand before the draw: the time-out draws, the turn goes on.
    [InlineData(false, true)]
    // An empty hand after the draw has nothing to discard.
    [InlineData(true, false)]
    public void The_own_time_out_draws_for_an_empty_hand_that_has_not_drawn(bool drawn, bool playedFor)
    {
        using var t = new OnlineViews();
        var popup = AwayPopup(t, false);
        var table = t.Table;
        // The turn is set first, since a change of seat would clear the cardDrawn value given
        // below.
        table.whichPlayerTurn = 0;
        table.gameStarts = false;
        table.cardDrawn = drawn;
        table.timer = -0.5f;
        Assert.Empty(t.Own.cards);
        table.CustomUpdate();
        // Played for the player: the away popup shows and the draw's clock is set to 0.
        Assert.Equal(playedFor, popup.activeSelf);
        // When nothing is played for the player the clock keeps its -0.5, which shows that the
        // tick left the turn alone.
        Assert.Equal(playedFor ? 0f : -0.5f, table.timer);
    }
}
