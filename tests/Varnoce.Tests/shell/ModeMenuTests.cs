/*
 * Drives the single-player menu and the mode menu through their own toggles and buttons in a
 * headless MainApp, then reads the statics and active objects they leave behind. A typical test
 * builds its own app, shows one menu with ShowSinglePlayer or ShowModes, acts on it, and steps the
 * virtual clock where a change of screen takes time. Steps that log a player in come after the app
 * is built and before the menu is shown, so the menu opens with the account state already set.
 */
using Varnoce.Tests.accounts;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

public class ModeMenuTests
{
    /// <summary>
    /// Read anew on each use, so it follows the instance of the app the running test has entered;
    /// it has a value only once a MainApp exists.
    /// </summary>
    private static MenuMngr_SinglePlayer Menu => MenuMngr_SinglePlayer.instance!;

    /// <summary>
    /// Chooses a value by the toggle's object name, as a player would, instead of writing the
    /// menu's fields.
    /// </summary>
    private static void Pick(string group, string value)
    {
        // The search takes in inactive toggles and then keeps one that is visible, so a same-named
        // toggle in a hidden set is passed over. A value that is hidden at this moment makes First
        // throw, so the choices that reveal a row have to be picked before it.
        var t = Menu.gameObject.FindDeep(group)!.GetComponentsInChildren<Toggle>(includeInactive: true)
            .First(x => x.gameObject.name == value && x.gameObject.activeInHierarchy);
        t.isOn = true;
    }

    private static void ShowSinglePlayer(MainApp m)
    {
        // The listed screens are closed first so that they do not cover the menu when a test taps
        // it, and the step gives the menu a frame before any choice is made.
        foreach (var go in UIManager.AllObjectsToClose) go.SetActive(false);
        Menu.gameObject.SetActive(true);
        m.App.Step();
    }

    // players, rules, points option, difficulty, Direct toggle, Makart shown, then what the table is asked to start.
    [Theory]
    [InlineData(4, 1, 0, 1, "0", true, 1005, false, false)]
    [InlineData(2, 1, 3, 0, "1", false, int.MinValue, false, false)]
    [InlineData(4, 1, 2, 1, "1", false, 2005, false, false)]
    [InlineData(4, 0, 1, 1, "0", true, 1505, true, true)]
    [InlineData(2, 0, 2, 0, "1", false, 2000, false, false)]
    [InlineData(4, 0, 3, 1, "1", true, int.MinValue, false, true)]
    public void The_start_button_passes_the_menu_choices_to_the_table(int players, int rules, int points, int difficulty, string direct, bool makart,
        int pointsToWin, bool isDirect, bool isMakart)
    {
        // The fourth row picks 4 players, rule 0, points option 1, Direct "0" and Makart, and
        // expects 1505 with both flags true. The first row makes the same Direct and Makart picks
        // but ends on rule 1, and expects both flags false. Points option 3 is passed on as
        // int.MinValue under either rule.
        using var m = new MainApp();
        ShowSinglePlayer(m);
        Pick("PlayerNumberToggles", players.ToString());
        // Direct and Makart are chosen while the Qatari rules show them, then the rules are set.
        Pick("ToggleGroup_GRules", "0");
        Pick("ToggleGroup_Direct", direct);
        if (makart) Menu.gameObject.FindDeep("ToggleGroup_Makart")!.Find("0")!.GetComponent<Button>()!.onClick.Invoke();
        Pick("ToggleGroup_GRules", rules.ToString());
        // Picked after the final rule, because the rule switches what the points row shows and
        // Pick takes only a toggle that is visible.
        Pick("PointsToWinToggles", points.ToString());
        Pick("ToggleGroup_GDiff", difficulty.ToString());
        Menu.OnButtonClicked_StartGame();
        // One virtual second lets the menu give way to the table before the assertions look at
        // both.
        m.Seconds(1f);
        var table = Game_SP.instance!;
        // The fixed false and 60 belong to the check too: a start from this menu is not the
        // learn-to-play game and gets a turn time of 60.
        Assert.Equal((players, rules, pointsToWin, false, 60, isDirect, isMakart),
            (table.currentNumberOfPlayers, Game_SP._GameRules, table.pointsToWin, table.learnHowToPlay, table.turnTime, Game_SP.IsDirect, Game_SP.IsMakart));
        Assert.True(table.gameStarts);
        Assert.Equal(difficulty, Game_SP.instance!.difficulty);
        Assert.True(Mngr_GameUI_SP.instance!.gameObject.activeInHierarchy);
        Assert.False(Menu.gameObject.activeSelf);
    }

    [Fact]
    public void Tapping_a_choice_and_the_start_button_starts_that_game()
    {
        using var m = new MainApp();
        ShowSinglePlayer(m);
        // The "2 players" choice of the first row, then the start button below the rows.
        Assert.Equal("2", m.TapCanvas(-10, 297)?.name);
        // The canvas is 1920 x 1080 here, so the scale is 1 and this point is pixel (960, 925).
        // The returned name shows which object took the tap, so a moved layout fails with the name
        // of what lies there instead.
        Assert.Equal("StartGameButton", m.TapCanvas(0, -385)?.name);
        m.Seconds(1f);
        Assert.Equal(2, Game_SP.instance!.currentNumberOfPlayers);
        Assert.False(Game_SP.instance.gameOver);
    }

    [Theory]
    [InlineData("0", true, true, false)]
    [InlineData("1", false, false, true)]
    public void The_rule_toggle_shows_its_points_and_the_qatari_variants(string rule, bool direct, bool qatariPoints, bool italianPoints)
    {
        using var m = new MainApp();
        ShowSinglePlayer(m);
        // The other rule goes first so that picking the tested one is a real change, even when it
        // is the one already on in the built menu.
        Pick("ToggleGroup_GRules", rule == "0" ? "1" : "0");
        Pick("ToggleGroup_GRules", rule);
        var title = Menu.gameObject.FindDeep("PointsToWinToggles")!.Find("Title")!;
        Assert.Equal(direct, Menu.gameObject.FindDeep("DirectToggles")!.activeSelf);
        Assert.Equal((qatariPoints, italianPoints), (title.GetChild(0).activeSelf, title.GetChild(1).activeSelf));
        Assert.Equal(int.Parse(rule), GameplayManager._GameRules);
    }

    [Fact]
    public void The_menu_passes_its_rule_on_its_first_frame()
    {
        // The test makes no choice and steps no further frame, so the value has to come from the
        // single step MainApp takes after loading the scene.
        using var m = new MainApp();
        // Italian is chosen in the built menu; the rule code starts at 0 otherwise.
        Assert.Equal(1, GameplayManager._GameRules);
    }

    [Fact]
    public void The_info_button_opens_the_guide_on_the_qatari_rules()
    {
        using var m = new MainApp();
        ShowSinglePlayer(m);
        Menu.gameObject.FindDeep("p_info")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(WhatsNew.instance!.gameObject.activeSelf);
        Assert.True(WhatsNew.ViewProfessional!.activeSelf);
    }

    [Fact]
    public void Back_from_the_single_player_menu_fades_to_the_mode_menu()
    {
        using var m = new MainApp();
        ShowSinglePlayer(m);
        Menu.gameObject.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        // The change of screen runs over time, so the active flags are read only after a second
        // has passed.
        m.Seconds(1f);
        Assert.False(Menu.gameObject.activeSelf);
        Assert.True(NW_MultiplayerMenu.instance!.gameObject.activeSelf);
    }

    private static void ShowModes(MainApp m)
    {
        // The mode menu hides itself while the lobby shows, so the listed screens are closed
        // before it is activated.
        foreach (var go in UIManager.AllObjectsToClose) go.SetActive(false);
        NW_MultiplayerMenu.instance!.gameObject.SetActive(true);
        m.App.Step();
    }

    [Fact]
    public void A_guest_asking_for_online_play_gets_the_table_and_the_start_menu_with_the_reminder()
    {
        using var m = new MainApp();
        ShowModes(m);
        NW_MultiplayerMenu.instance!.gameObject.Find("Multiplayer")!.GetComponent<Button>()!.onClick.Invoke();
        m.Seconds(1f);
        Assert.True(GameplayManager._IsExists_Multi);
        Assert.True(NW_MultiplayerMenu.showRemindToLoginPopup);
        Assert.True(NW_Menu.instance!.gameObject.activeSelf);
        Assert.False(NW_MultiplayerMenu.instance.gameObject.activeSelf);
    }

    [Fact]
    public void Back_for_a_guest_returns_to_the_start_menu_without_the_reminder()
    {
        using var m = new MainApp();
        // Raised beforehand, so the assertion shows that Back lowers the flag and not merely that
        // it began as false.
        NW_MultiplayerMenu.showRemindToLoginPopup = true;
        ShowModes(m);
        NW_MultiplayerMenu.instance!.gameObject.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        m.Seconds(1f);
        Assert.False(NW_MultiplayerMenu.showRemindToLoginPopup);
        Assert.True(NW_Menu.instance!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_admin_button_shows_only_to_an_administrator_after_the_login_process(bool done, bool admin, bool shown)
    {
        using var m = new MainApp();
        AccountSteps.LogIn("p7", method: "pf_email");
        // The player logged in is "p7", which is the second entry of "p1,p7" and absent from "p1",
        // so the list is checked past its first name.
        m.App.Settings.Set("AdminIds", admin ? "p1,p7" : "p1");
        // Set after the login steps, so it replaces whatever they left, and before the menu is
        // shown, so the button is decided with this value.
        pf_AuthenticationCtrl.IsLoginProcessDone = done;
        ShowModes(m);
        Assert.Equal(shown, NW_MultiplayerMenu.instance!.gameObject.Find("btnAdminMngr")!.activeSelf);
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("online game")]
    public void The_mode_menu_hides_itself_while_the_lobby_or_an_online_game_shows(string over)
    {
        using var m = new MainApp();
        if (over == "lobby") TablesManager.instance!.gameObject.SetActive(true);
        else Game.CreateModel();
        // No step follows: the menu has to switch itself off within its own activation, so
        // activeSelf is already false when SetActive(true) returns.
        NW_MultiplayerMenu.instance!.gameObject.SetActive(true);
        Assert.False(NW_MultiplayerMenu.instance.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, "txtBack")]
    [InlineData(true, "txtLogout")]
    public void The_back_labels_say_log_out_only_to_a_logged_in_player(bool loggedIn, string key)
    {
        using var m = new MainApp();
        if (loggedIn)
        {
            AccountSteps.LogIn(method: "pf_email");
        }
        ShowModes(m);
        // Both labels are compared by localization key and not by text, so the result does not
        // depend on the language.
        Assert.Equal(key, NW_MultiplayerMenu.instance!.gameObject.Find("Back/Text")!.GetComponent<UILocalization>()!.Key);
        Assert.Equal(key, MenuMngr_SideMenu.instance!.BackButton!.Find("Text")!.GetComponent<UILocalization>()!.Key);
    }

    [Fact]
    public void A_logged_in_player_asking_for_online_play_reaches_the_lobby_with_the_chat_refreshed()
    {
        using var m = new MainApp();
        AccountSteps.LogIn(method: "pf_email");
        ShowModes(m);
        // Counted after the menu is shown and just before the press, so earlier refreshes are left
        // out of the comparison.
        int before = GlobalChat.Instance!.RefreshCount;
        NW_MultiplayerMenu.instance!.gameObject.Find("Multiplayer")!.GetComponent<Button>()!.onClick.Invoke();
        m.Seconds(1f);
        Assert.True(GameplayManager._IsExists_Multi);
        Assert.True(TablesManager.instance!.gameObject.activeSelf);
        Assert.False(NW_MultiplayerMenu.instance.gameObject.activeSelf);
        Assert.False(NW_MultiplayerMenu.showRemindToLoginPopup);
        Assert.True(GlobalChat.Instance.RefreshCount > before);
    }

    [Fact]
    public void Back_for_a_logged_in_player_logs_out()
    {
        using var m = new MainApp();
        AccountSteps.LogIn(method: "pf_email");
        ShowModes(m);
        NW_MultiplayerMenu.instance!.gameObject.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        // No time is stepped after the click, so the logout has to take effect within the button's
        // own handler.
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.Equal("", PlayerData.PF_loginType);
    }
}
