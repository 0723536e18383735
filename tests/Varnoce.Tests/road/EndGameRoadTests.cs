/*
 * Plays the offline game through the driven app, with no backend. ToTable clicks from the mode
 * menu to a dealt table and hands back the driver with the live Game_SP, whose fields the tests
 * read to know when to click and what a click changed. One test plays turns until the round, and
 * with it the game, is over; the other leaves mid-round and checks that play has stopped. The
 * caller owns the returned driver and must dispose it.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// The offline game to its end and out of it, from the mode menu on, by quick clicks: a one-hand
/// game to the final board, and leaving a game mid-round through the exit question.
/// </summary>
public class EndGameRoadTests
{
    private const string ModeMenu = RoadDriver.ModeMenu;
    private const string Menu = RoadDriver.SinglePlayerMenu;
    private const string Table = "GameplayManager/Game iPhone";

    /// <summary>From the mode menu to a dealt table, with the chosen points-to-win toggle.</summary>
    private static (RoadDriver, Game_SP) ToTable(string pointsToggle)
    {
        var road = RoadDriver.ToModeMenu();
        road.Click(ModeMenu + "/Single Player");
        var menu = road.WaitFor(Menu);
        road.Seconds(0.5f);
        // Filtering on activeInHierarchy skips toggles of the same name that are not on screen and
        // could not be clicked.
        var toggle = menu.FindDeep("PointsToWinToggles")!.GetComponentsInChildren<Toggle>()
            .First(t => t.gameObject.name == pointsToggle && t.gameObject.activeInHierarchy);
        road.Click(toggle.gameObject);
        Assert.True(toggle.isOn);
        road.Click(menu.FindDeep("StartGameButton")!);
        road.WaitFor(Table);
        var table = Game_SP.instance!;
        // The game's own speed option at its fastest, so the road does not wait on the computer seats.
        UIManager.instance!.gameSpeed = 4;
        // gameStarts stays true during the deal, so clicks on the table must wait until it turns
        // false.
        road.Until(() => !table.gameStarts, "the deal ends", 45f);
        return (road, table);
    }

    [Fact]
    public void A_one_hand_game_played_by_clicks_reaches_the_final_board_and_the_menu()
    {
        var (road, table) = ToTable("3");
        using var _ = road;
        // Toggle "3" is the one-hand game: no int score lies below int.MinValue, so a single round
        // is enough to finish.
        Assert.Equal(int.MinValue, table.pointsToWin);
        int turns = 0;
        // The condition does the playing too: on the player's turn it draws and discards once,
        // otherwise it returns false and lets the computer seats go on.
        road.Until(() =>
        {
            if (table.roundOver) return true;
            if (table.whichPlayerTurn != 0 || table.isNPCInTurn || table.addingCards) return false;
            road.Seconds(0.5f);
            // Game time passed in the half second above, so the turn and the round are checked
            // again before clicking.
            if (table.roundOver || table.whichPlayerTurn != 0) return table.roundOver;
            road.Click(Table + "/BackgroundImage/DeckHolder/CardDeck");
            Assert.True(table.cardDrawn);
            road.Seconds(1f);
            // Taken after the draw, so the index refers to the hand as it stands now; the card is
            // selected first, then the pile click discards it.
            var last = table.playerHands[0].cards[^1];
            road.Click(last.gameObject!);
            road.Seconds(0.5f);
            road.Click(Table + "/BackgroundImage/DiscardPile");
            Assert.True(table.whichPlayerTurn != 0 || table.roundOver, "the discard passes the turn");
            turns++;
            return table.roundOver;
        }, "the round ends", 1800f);
        // Rules out a pass in which the computer seats ended the round before the player had a
        // turn.
        Assert.True(turns > 0);

        var board = table.bigScoreCanvas!;
        road.Until(() => board.endGame && board.gameObject.activeInHierarchy, "the final board", 10f);
        road.Seconds(0.6f);
        Assert.True(table.gameOver);
        Assert.True(road.Shows(Table + "/BigScoreCanvas/Board/Background/New Game"));
        Assert.False(road.Shows(Table + "/BigScoreCanvas/Board/Background/Next Round"));
        Assert.Single(board.trophies, t => t!.activeSelf);
        Assert.Equal(9, board.scoreNumbers[0]!.numberTexts.Count);
        road.Click(Table + "/BigScoreCanvas/Board/Background/New Game");
        road.WaitFor(Menu);
        Assert.False(road.Shows(Table));
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// Goes through the exit question twice on the same table, so answering No must leave the game
    /// fit to be asked again.
    /// </summary>
    [Fact]
    public void Exit_mid_round_asks_first_no_stays_and_yes_lands_on_the_single_player_menu()
    {
        var (road, table) = ToTable("0");
        using var _ = road;
        road.Click(Table + "/BackgroundImage/MenuButton");
        road.Click(Table + "/BackgroundImage/MenuButton/SingleplayerMenu/Exit");
        Assert.True(road.Shows(Table + "/ExitGamePopup"));
        road.Click(Table + "/ExitGamePopup/Holder/NoButton");
        Assert.False(road.Shows(Table + "/ExitGamePopup"));
        Assert.True(road.Shows(Table));
        Assert.False(table.gameOver);

        road.Click(Table + "/BackgroundImage/MenuButton");
        road.Click(Table + "/BackgroundImage/MenuButton/SingleplayerMenu/Exit");
        road.Click(Table + "/ExitGamePopup/Holder/YesButton");
        road.WaitFor(Menu);
        Assert.False(road.Shows(Table));
        var manager = Game_SP._gameManager!;
        // The routines are looked up by name on the object that runs them, the manager for one and
        // the table for the other.
        Assert.False(road.App.Routines.IsRunning(manager, "playAsAI"));
        Assert.False(road.App.Routines.IsRunning(table, "NPCTurns"));
        // Nothing of the left game moves on.
        int pile = table.playerHands[Game_SP.DiscardPile].cards.Count, deck = table.cardDeck.Count;
        // Twenty seconds at the fastest game speed give a surviving computer turn time to draw or
        // discard, which would change one of the two counts.
        road.Seconds(20f);
        Assert.Equal(pile, table.playerHands[Game_SP.DiscardPile].cards.Count);
        Assert.Equal(deck, table.cardDeck.Count);
        Assert.True(road.Shows(Menu));
        Assert.Empty(road.Errors);
    }
}
