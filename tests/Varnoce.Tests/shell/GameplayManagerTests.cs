/*
 * Checks how GameplayManager creates the offline and online tables and passes commands, rules and
 * state queries to them. A test starts a MainApp, loads one or both tables through the loader, and
 * then uses the static members. A table can exist without being in play: being in play also
 * requires its object to be active. Commands follow the table in play, while the rule setting
 * follows existence.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class GameplayManagerTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the MainApp the running test has started.
    /// </summary>
    private static GameplayManager Loader => GameplayManager.Instance!;

    [Fact]
    public void The_loader_sets_up_the_game_network_and_starts_without_tables()
    {
        using var main = new MainApp();
        Assert.NotNull(GameNetwork.Instance);
        Assert.Same(Loader.gameObject.Find("GameConnector")!.GetComponent<GameNetwork>(), GameNetwork.Instance);
        Assert.False(GameplayManager._IsExists_Single || GameplayManager._IsExists_Multi);
        Assert.False(GameplayManager._IsInGamePlay);
    }

    [Theory]
    [InlineData(1920, 1080, "Game iPhone", "Game iPhone MP")]
    [InlineData(2048, 1536, "Game iPad", "Game iPad MP")]
    [InlineData(2388, 1668, "Game iPad", "Game iPad MP")]
    public void Each_table_comes_from_the_template_of_the_layout(int w, int h, string single, string multi)
    {
        // The template follows the screen's shape: 1920 by 1080 is about 1.78 and gets the iPhone
        // layout, while 1.33 and 1.43 get the iPad one.
        using var main = new MainApp(w, h);
        Loader.LoadSinglePlayerGame();
        Loader.LoadMultiPlayerGame();
        Assert.Equal(single, Game_SP.instance!.gameObject.name);
        Assert.Equal(multi, Game.instance!.gameObject.name);
        Assert.Same(Loader.gameObject, Game_SP.instance.gameObject.parent);
        Assert.Same(Loader.gameObject, Game.instance.gameObject.parent);
        Assert.True(GameplayManager._IsIn_Single);
        // The online table waits hidden for its game, so the menus can still show.
        Assert.True(GameplayManager._IsExists_Multi);
        Assert.False(GameplayManager._IsIn_Multi);
    }

    [Fact]
    public void A_second_load_neither_creates_another_table_nor_resets_the_first()
    {
        using var main = new MainApp();
        Loader.LoadMultiPlayerGame();
        var first = Game.instance!;
        // Hiding the table first makes a reset visible: a second load that set it up again or
        // showed it would change this state.
        first.gameObject.SetActive(false);
        Loader.LoadMultiPlayerGame();
        // Runs a frame, so that work put off by the second load would have happened before the
        // checks.
        main.App.Step();
        Assert.Same(first, Game.instance);
        Assert.False(first.gameObject.activeSelf);
        Assert.Single(Loader.gameObject.Children, c => c.GetComponent<Game>() is not null);
        Assert.False(GameplayManager._IsIn_Multi);
        Assert.True(GameplayManager._IsExists_Multi);
    }

    [Fact]
    public void With_both_tables_the_commands_go_to_the_one_in_play()
    {
        using var main = new MainApp();
        Loader.LoadSinglePlayerGame();
        Loader.LoadMultiPlayerGame();
        var multi = Game.instance!.gameObject;
        var single = Game_SP.instance!.gameObject;
        // Only the offline table is active now, so the score opens there. Once the online table is
        // active too, it takes precedence, and the exit question appears on it alone.
        multi.SetActive(false);
        GameplayManager.GamePlay_ShowScore();
        Assert.True(single.Find("ScoreCanvas")!.activeSelf);
        Assert.False(multi.Find("BigScoreCanvas")!.activeSelf);

        multi.SetActive(true);
        GameplayManager.ShowExitGameConfirm();
        Assert.True(multi.Find("ExitGamePopup")!.activeSelf);
        Assert.False(single.Find("ExitGamePopup")!.activeSelf);
    }

    [Fact]
    public void Commands_without_a_table_in_play_do_nothing()
    {
        using var main = new MainApp();
        // Start-up may already have logged errors, so the count is compared with this baseline and
        // not with zero.
        int before = main.Errors.Count();
        GameplayManager.GamePlay_ShowScore();
        GameplayManager.GamePlay_ShowChatHistory();
        GameplayManager.ShowExitGameConfirm();
        GameplayManager.RefreshGameSettings();
        Assert.Equal(before, main.Errors.Count());
        Assert.DoesNotContain(main.App.Log.Recent, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_rule_goes_to_the_online_table_when_it_exists_else_to_the_offline_one()
    {
        using var main = new MainApp();
        // Without a table the setting must still be kept and read back.
        GameplayManager._GameRules = 1;
        Assert.Equal(1, GameplayManager._GameRules);

        Loader.LoadSinglePlayerGame();
        GameplayManager._GameRules = 1;
        Assert.Equal(1, Game_SP._GameRules);
        Assert.IsType<GameMngr_Italian_SP>(Game_SP._gameManager);

        // Loading leaves the online table hidden, yet it now receives the rule because it exists.
        // The offline table keeps Italian (1) while the online one switches to Qatari (0), each
        // with a matching manager.
        Loader.LoadMultiPlayerGame();
        GameplayManager._GameRules = 0;
        Assert.Equal(0, Game._GameRules);
        Assert.IsType<GameMngr_Qatari>(Game._gameManager);
        Assert.Equal(1, Game_SP._GameRules);
    }

    [Fact]
    public void The_tutorial_counts_only_while_the_offline_table_is_in_play()
    {
        using var main = new MainApp();
        Assert.False(GameplayManager._IsLearnHowToPlay);
        Loader.LoadSinglePlayerGame();
        Game_SP.instance!.learnHowToPlay = true;
        Assert.True(GameplayManager._IsLearnHowToPlay);
        // learnHowToPlay stays set on the table; hiding the table is enough to turn the answer
        // false.
        Game_SP.instance.gameObject.SetActive(false);
        Assert.False(GameplayManager._IsLearnHowToPlay);
    }
}
