/*
 * Checks what starting a game leaves behind on the online table: turn time, seat order, rule
 * flags, pile, dealer and leftover screen objects. Each test builds its own OnlineTableApp,
 * usually calls NewGame on it, and then reads t.Table or shared statics such as Game,
 * Mngr_GameUI.instance and SortButtonsState. Several tests call NewGame twice on one table,
 * because the state carried from one game into the next is what they are about. The using
 * declaration disposes the app at the end of each test.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

public class NewGameTests
{
    /// <summary>
    /// Codes 0 to 3 step down from 60 to 15 seconds in steps of 15. Code 7 lies outside that range
    /// and gives 60, the same as code 0.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 45)]
    [InlineData(2, 30)]
    [InlineData(3, 15)]
    [InlineData(7, 60)]
    public void The_turn_time_code_gives_the_turn_time(int code, int seconds)
    {
        using var t = new OnlineTableApp();
        t.NewGame(4, turnCode: code);
        Assert.Equal(seconds, t.Table.turnTime);
    }

    [Fact]
    public void A_two_player_game_exchanges_the_opponent_hand_and_slot_once_and_four_players_exchange_them_back()
    {
        using var t = new OnlineTableApp();
        // ToList copies the order of the hands before any game has touched it, so the four-player
        // check below has a fixed order to compare with.
        var built = t.Table.playerHands.ToList();
        var spawn = Mngr_GameUI.instance!.SpawnPoint!;
        t.NewGame(2);
        Assert.Equal("PlayerHand (2)", t.Table.playerHands[1].gameObject.name);
        Assert.Same(spawn.GetChild(2), t.Table.playerHands[6].gameObject);
        Assert.Equal(1, t.Table.playerHands[1].playerId);
        // A second two-player game must find the exchange already made. If NewGame simply swapped
        // each time, this call would undo it and index 1 would hold the other object.
        t.NewGame(2);
        Assert.Equal("PlayerHand (2)", t.Table.playerHands[1].gameObject.name);
        t.NewGame(4);
        Assert.Equal(built, t.Table.playerHands);
        // A hand yields its playerId when its object matches the one built under that id, and -1
        // otherwise. Only eleven hands with ids 0 to 10 in order can pass.
        Assert.Equal(Enumerable.Range(0, 11), t.Table.playerHands.Select(h => h.gameObject == built[h.playerId].gameObject ? h.playerId : -1));
    }

    /// <summary>
    /// Both flags are asked for in each case, so the rules code alone decides whether they hold:
    /// code 0 keeps them, 1 and 2 drop them. The pile must still count the whole deck of the chosen
    /// rules when NewGame returns.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Direct_and_Makart_hold_only_under_the_rules_that_have_them(int rules, bool on)
    {
        using var t = new OnlineTableApp();
        t.NewGame(4, rules: rules, direct: true, makart: true);
        Assert.Equal((on, on), (Game.IsDirect, Game.IsMakart));
        Assert.False(t.Table.isMultiplayer);
        Assert.Equal(VariantRules.FromCode(rules).DeckSize, t.Table.cardDeck.Count);
    }

    [Fact]
    public void A_resumed_game_leaves_the_pile_empty_and_starts_no_draw()
    {
        using var t = new OnlineTableApp();
        t.NewGame(4, resume: true);
        // One second of frames gives a delayed draw or deal the chance to start, so the checks
        // below do not pass merely because they ran too early.
        t.Main.Seconds(1f);
        Assert.Empty(t.Table.cardDeck);
        Assert.False(t.Table.isNFindWhichPlayerFirst || t.Table.isAskingForDeal);
        Assert.True(t.Table.gameStarts);
    }

    /// <summary>
    /// The dealer moves up one seat and wraps at the number of players: with four, 3 goes to 0 and
    /// 1 to 2; with two, 1 goes to 0.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(4, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(2, 0, 1)]
    public void The_next_round_deals_from_the_next_seat_and_a_new_game_forgets_the_dealer(int players, int dealer, int next)
    {
        using var t = new OnlineTableApp();
        t.NewGame(players);
        t.Table.dealerId = dealer;
        t.NewGame(players, nextRound: true);
        Assert.Equal(next, t.Table.dealerId);
        t.NewGame(players);
        Assert.Equal(-1, t.Table.dealerId);
    }

    [Fact]
    public void The_same_seat_again_keeps_its_drawn_state_and_another_seat_clears_it()
    {
        using var t = new OnlineTableApp();
        t.NewGame(4);
        // The turn is set before the two flags, because a change of seat clears them.
        t.Table.whichPlayerTurn = 1;
        t.Table.cardDrawn = true;
        t.Table.isNPCInTurn = true;
        t.Table.whichPlayerTurn = 1;
        Assert.True(t.Table.cardDrawn && t.Table.isNPCInTurn);
        t.Table.whichPlayerTurn = 2;
        Assert.False(t.Table.cardDrawn || t.Table.isNPCInTurn);
    }

    [Fact]
    public void Showing_the_table_schedules_the_watchdogs_and_the_tick_and_hiding_cancels_them()
    {
        using var t = new OnlineTableApp();
        t.Table.gameObject.SetActive(false);
        Assert.False(t.Table.IsInvoking(nameof(Game.CheckFlipppedCards)));
        t.Table.gameObject.SetActive(true);
        Assert.True(t.Table.IsInvoking(nameof(Game.CheckFlipppedCards)));
        Assert.True(t.Table.IsInvoking(nameof(Game.CheckEnlargedCards)));
        // The tick is looked for only after 2.5 seconds, while the two watchdogs must be scheduled
        // as soon as the table shows.
        t.Main.Seconds(2.5f);
        Assert.True(t.Table.IsInvoking(nameof(Game.CustomUpdate)));
        t.Table.gameObject.SetActive(false);
        Assert.False(t.Table.IsInvoking(nameof(Game.CustomUpdate)) || t.Table.IsInvoking(nameof(Game.CheckEnlargedCards)));
    }

    [Fact]
    public void A_new_game_puts_away_the_last_games_big_message()
    {
        using var t = new OnlineTableApp();
        t.NewGame(4);
        var big = Mngr_GameUI.instance!.FindChild(Mngr_GameUI.Paths.BigPopUp)!;
        big.SetActive(true);
        t.NewGame(4);
        Assert.False(big.activeSelf);
    }

    [Fact]
    public void A_new_game_gives_the_discard_pile_its_taps_back_and_hides_the_last_games_two_row_switch()
    {
        using var t = new OnlineTableApp();
        t.NewGame(4);
        var pile = t.Table.playerHands[TableModel.DiscardPile].gameObject.GetComponent<Engine.UI.Button>()!;
        pile.interactable = false;
        var rows = SortButtonsState.Switch2Rows!;
        rows.SetActive(true);
        // Moves the hand object under a seat and leaves it there, so the second NewGame has to
        // bring it back under the table and hide it.
        t.Table.handObject!.transform.SetParent(t.Table.playerHands[0].gameObject.transform, false);

        t.NewGame(4);
        Assert.True(pile.interactable);
        Assert.False(rows.activeSelf);
        Assert.Same(t.Table.transform, t.Table.handObject!.transform.parent);
        Assert.False(t.Table.handObject.activeSelf);
    }
}
