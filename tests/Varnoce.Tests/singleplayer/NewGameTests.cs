/*
 * Checks the state a new game leaves behind, before any card is played: the variant's manager, the
 * shuffled draw pile, the seating, the options that count and the starting seat. TableApp.Start
 * opens a table with its usual options, while tests that need one particular argument call NewGame
 * on the table directly. Several results live in static members of Game_SP, so they describe the
 * game started last.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

public class NewGameTests
{
    /// <summary>
    /// The count of cards to deal before play differs by 22 between two and four players, which is
    /// 11 for each extra seat, and does not depend on the rule code.
    /// </summary>
    [Theory]
    [InlineData(4, 1, typeof(GameMngr_Italian_SP), 108, 66)]
    [InlineData(2, 1, typeof(GameMngr_Italian_SP), 108, 44)]
    [InlineData(4, 0, typeof(GameMngr_Qatari_SP), 104, 66)]
    [InlineData(2, 0, typeof(GameMngr_Qatari_SP), 104, 44)]
    public void A_new_game_attaches_the_variant_fills_and_shuffles_the_draw_pile_and_starts_the_first_player_draw(int players, int rules, Type manager, int deck, int toStart)
    {
        using var t = new TableApp();
        t.Start(players, rules);
        Assert.IsType(manager, Game_SP._gameManager);
        Assert.All(t.Table.playerHands.Take(5), h => Assert.NotNull(h._PHManager));
        Assert.Equal(deck, t.Table.cardDeck.Count);
        // Every exchange of the shuffle is recorded, the first at the top of the pile.
        var swaps = ShuffleCards_SP.Instance!.toSwap;
        // A pile of n cards needs n - 1 exchanges, since the last position has nothing left to
        // swap with: 107 for 108 cards.
        Assert.Equal(deck - 1, swaps.Count);
        Assert.Equal(0, swaps[0].o);
        // firstId stays -1 while the first-player draw is still running, because no starter is
        // known yet.
        Assert.Equal((toStart, -1, false, true), (t.Table.cardsToGameStart, t.Table.firstId, t.Table.gameOver, t.Table.isFindWhichPlayerFirst));
    }

    [Fact]
    public void Two_players_put_the_opponent_at_the_top_a_second_two_player_game_keeps_it_and_four_players_swap_back()
    {
        using var t = new TableApp();
        var hands = t.Table.playerHands;
        t.Start(2, 1);
        // Both the hands at 1 and 2 and the first-player slots at 6 and 7 trade places. The
        // playerId still equals the index, so seat 1 remains the opponent.
        Assert.Equal(("PlayerHand (2)", "PlayerHand (1)", "FirstPlayer2", "FirstPlayer1"), (hands[1].name, hands[2].name, hands[6].name, hands[7].name));
        Assert.Equal(1, hands[1].playerId);
        // A second game for two must leave the seating alone; a swap made on each start would undo
        // the first one.
        t.Table.NewGame(2, false, false, 1, 1505, false, 0, false, false, 1, false, false);
        Assert.Equal(("PlayerHand (2)", "FirstPlayer2"), (hands[1].name, hands[6].name));
        t.Table.NewGame(4, false, false, 1, 1505, false, 0, false, false, 1, false, false);
        Assert.Equal(("PlayerHand (1)", "PlayerHand (2)", "FirstPlayer1", "FirstPlayer2"), (hands[1].name, hands[2].name, hands[6].name, hands[7].name));
    }

    /// <summary>
    /// Rule code 1 turns both options off even when they are asked for. Under code 0 each follows
    /// its own argument, as the last case shows with Makart alone.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, false, false)]
    [InlineData(0, true, true, true, true)]
    [InlineData(0, false, true, false, true)]
    public void Direct_and_Makart_count_only_under_rule_code_0(int rules, bool direct, bool makart, bool isDirect, bool isMakart)
    {
        using var t = new TableApp();
        t.Start(4, rules, direct: direct, makart: makart);
        Assert.Equal((isDirect, isMakart), (Game_SP.IsDirect, Game_SP.IsMakart));
    }

    [Fact]
    public void The_tutorial_asked_with_the_italian_code_plays_under_the_qatari_rules_with_30_s_turns_and_no_first_player_draw()
    {
        using var t = new TableApp();
        // Asks for rule code 1 on purpose, to show that the tutorial flag overrides it.
        t.Start(4, 1, points: 1005, tutorial: true);
        Assert.IsType<GameMngr_Qatari_SP>(Game_SP._gameManager);
        // The tutorial keeps sort mode 0 even under manual sorting (the option's default): its pointer counts in that order.
        Assert.Equal((0, 30, true, 0), (Game_SP._GameRules, t.Table.turnTime, t.Table.learnHowToPlay, t.Table.sortingCards));
        Assert.False(t.Table.isFindWhichPlayerFirst);
    }

    /// <summary>
    /// Code 0 gives the same 60 seconds as code 3.
    /// </summary>
    [Theory]
    [InlineData(1, 45)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(0, 60)]
    public void The_turn_time_code_gives_its_seconds(int code, int seconds)
    {
        using var t = new TableApp();
        t.Table.NewGame(4, false, false, 1, 1505, false, code, false, false, 1, false, false);
        Assert.Equal(seconds, t.Table.turnTime);
    }

    /// <summary>
    /// The starter is (last + 1) modulo the number of players: 3 becomes 0 with four players, and 1
    /// becomes 2 with four but 0 with two.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(4, 1, 2)]
    [InlineData(2, 1, 0)]
    public void The_next_round_is_started_by_the_seat_after_the_last_starter(int players, int last, int next)
    {
        using var t = new TableApp();
        t.Start(players, 1);
        // Set after Start, which leaves firstId at -1; the third argument of NewGame then asks for
        // a following round instead of a new game.
        t.Table.firstId = last;
        t.Table.NewGame(players, false, true, 1, 1505, false, 0, false, false, 1, false, false);
        Assert.Equal(next, t.Table.firstId);
    }
}
