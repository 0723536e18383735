/*
 * Boots the game and checks what start-up leaves behind: the active layers, the lobby copy that
 * was kept, the order of the set-up steps, the instances they register and the values they store.
 * NewMainApp builds an app and loads the main scene, which runs creation and set-up; the first
 * app.Step then runs the steps due before the first frame, ending with the start menu. Tests of
 * the finished state therefore step once before looking, and they read the static instances inside
 * app.Run. UIManagerWidgetTests boots through the same helper.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class UIManagerStartupTests
{
    /// <summary>
    /// Returns an app whose main scene is loaded but which has not stepped yet, so a caller can
    /// still add objects or swap services before the first frame. The caller owns the app and
    /// disposes it.
    /// </summary>
    internal static App NewMainApp(int width = 1280, int height = 720, List<string>? trace = null, Action<string>? onStep = null)
    {
        var app = new App(new AppOptions { Seed = 3 });
        app.Log.WriteToConsole = false;
        // The size has to be set before the scene loads, because the drag threshold and the choice
        // of lobby copy are worked out from it during start-up.
        app.Screen.Width = width;
        app.Screen.Height = height;
        GameBoot.Register(app);
        app.Run(() =>
        {
            // Both handlers subscribe before LoadScene; the creation and set-up steps are reported
            // while the scene loads, and a later subscriber would miss them.
            if (trace is not null) UIManager.StartupStep += trace.Add;
            if (onStep is not null) UIManager.StartupStep += onStep;
            app.Scenes.LoadScene(MainScene.Name);
        });
        return app;
    }

    /// <summary>
    /// Children of the canvas that stay active when the other screens are hidden. Tests sort both
    /// sides before comparing, so the order here does not matter.
    /// </summary>
    private static readonly string[] Permanent = { "BG", "WhatWasOutSideDown", "Battery and Time", "GameplayManager", "Maintenance" };

    [Fact]
    public void After_start_up_only_the_permanent_layers_and_the_start_menu_are_active()
    {
        var beforeMenu = new List<string>();
        void AtStartMenu(string step)
        {
            // AddRange copies the names at the moment of the step. Holding on to the lazy query
            // instead would list the layers as they are after the menu has opened.
            if (step == "NW_Menu") beforeMenu.AddRange(UIManager.myTransform!.gameObject.Children.Where(c => c.activeSelf).Select(c => c.name));
        }
        using var app = NewMainApp(onStep: AtStartMenu);
        app.Step();
        // Right before the start menu opens, the permanent layers are all that is left.
        Assert.Equal(Permanent.OrderBy(n => n), beforeMenu.OrderBy(n => n));
        app.Run(() =>
        {
            var canvas = UIManager.myTransform!.gameObject;
            var active = canvas.Children.Where(c => c.activeSelf).Select(c => c.name).OrderBy(n => n);
            // The start menu prepares the side menu, which shows itself and the top icons' holder.
            Assert.Equal(Permanent.Concat(new[] { "New Menu", "SideMenu", "NotificationsHolder" }).OrderBy(n => n), active);
            // Guards the check above: the short active list means something only if many other
            // screens exist and are inactive.
            Assert.True(canvas.childCount > 20);
            Assert.True(NW_Menu.instance!.gameObject.activeInHierarchy);
            Assert.True(canvas.Find("New Menu/LoginForm/LoginButtons")!.activeInHierarchy);
        });
    }

    /// <summary>
    /// The copy follows the shape of the window and not its size: 2388 by 1668 is about 1.43 and
    /// still takes the iPad table, while 1280 by 720 is about 1.78 and takes the iPhone one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "Table iPhone")]
    [InlineData(1920, 1080, "Table iPhone")]
    [InlineData(1340, 1000, "Table iPad")]
    [InlineData(1024, 768, "Table iPad")]
    [InlineData(2388, 1668, "Table iPad")]
    [InlineData(2224, 1668, "Table iPad")]
    public void The_lobby_copy_follows_the_layout_and_sits_after_the_gameplay_layer(int w, int h, string lobby)
    {
        using var app = NewMainApp(w, h);
        app.Step();
        app.Run(() =>
        {
            var canvas = UIManager.myTransform!.gameObject;
            var copy = canvas.Find(lobby);
            Assert.NotNull(copy);
            // The copy must come directly after the gameplay layer among the canvas's children,
            // with no other layer between them.
            Assert.Equal(canvas.Find("GameplayManager")!.GetSiblingIndex() + 1, copy!.GetSiblingIndex());
            Assert.False(copy.activeSelf);
            Assert.Same(copy.GetComponent<TablesManager>(), TablesManager.instance);
            // The prefix matches both lobby names, so this fails if the copy for the other layout
            // is still on the canvas.
            Assert.Single(canvas.Children, c => c.name.StartsWith("Table iP"));
        });
    }

    [Fact]
    public void Set_up_runs_in_its_fixed_order()
    {
        var trace = new List<string>();
        using var app = NewMainApp(trace: trace);
        app.Step();
        // The comparison covers order, repeats and length, so a step that is added, moved or
        // dropped in start-up needs the same change here. ButtonEmojis.Init is listed twice
        // because the lobby's strip and the messages strip are each set up.
        string[] expected =
        {
            // creation
            "UIManager.SetScreenOrientation", "FrameRate", "DragThreshold",
            // set-up
            "audioSource", "defaultCardBackSprites", "NotificationIcons",
            "RLobbyManager.Init", "MenuMngr_SideMenu.Init", "TablesManager.Init", "InviteFriendsToGame.Init",
            "ButtonEmojis.Init", "BatteryLevel.Init", "ProgressBar.Init", "MultiplayerScreenCtrl.instance",
            "NW_MultiplayerMenu.Init", "pf_playerAccountMngr.Init", "MenuMngr_SinglePlayer.Init",
            "NW_GeneralSettings.Init", "AvatarScreen.Init", "pf_LoginCtrl.Init", "NW_Menu.Init",
            "pf_loginActionCtrl.Init", "SearchPlayers.Init", "pf_playerBlackList.Init",
            "pf_playerAccountInfo.Init_", "Clubs.Init", "PlayerRankings.Init", "PictureChooser.Init", "PrivateChat.Init",
            "LevelUp.Init", "pf_FriendRequests.init", "ButtonEmojis.Init", "GlobalChat.Init",
            "AdminManager.Init", "FriendInvitePopUp", "PasswordManager.Init",
            "RulesPage", "co_InitAllButtons", "NotificationIconActions", "WhatsNew.Init", "RulesClose",
            "PlayerData.LastAccessTime_long", "UIManager.SetScreenOrientation", "LoadingPopup",
            // creation, after the set-up
            "NW_GeneralSettings.OnLoadOptionSavedByPlayer", "ActivateEveryScreen",
            // before the first frame
            "HideTestButtons", "RunInBackground", "HideScreens", "1stTime", "NW_Menu",
        };
        Assert.Equal(expected, trace);
        // A step can report its name and still log an error, which the trace alone would not show.
        Assert.DoesNotContain(app.Log.Recent, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Every_set_up_call_reaches_the_component_at_its_path()
    {
        // Each check compares references, so a component of the right type found at another path
        // fails.
        using var app = NewMainApp();
        app.Step();
        app.Run(() =>
        {
            var canvas = UIManager.myTransform!.gameObject;
            // The messages strip is set up after the lobby's, so it is the one left as the instance.
            Assert.Same(canvas.Find("SideMenu/ContentHolders/Messages/CustomEmoticons")!.GetComponent<ButtonEmojis>(), ButtonEmojis.Instance);
            Assert.Same(canvas.Find("MultiplayerScreen")!.GetComponent<MultiplayerScreenCtrl>(), MultiplayerScreenCtrl.instance);
            Assert.Same(canvas.Find("MultiplayerScreen")!.GetComponent<GlobalChat>(), GlobalChat.Instance);
            Assert.Same(canvas.Find("New Menu")!.GetComponent<NW_Menu>(), NW_Menu.instance);
            Assert.Same(canvas.Find("PlayerFriends/FriendRequestList")!.GetComponent<pf_FriendRequests>(), pf_FriendRequests.instance);
            Assert.Same(canvas.Find("SideMenu/WhatsNewPopup")!.GetComponent<WhatsNew>(), WhatsNew.instance);
            Assert.Same(canvas.Find("FriendInvitePopUp"), UIManager.instance!.GameInvitePopUp);
            Assert.Same(canvas.Find("LoadingPopUp")!.transform, UIManager.instance.LoadingPopup);
            Assert.Same(canvas.Find("NotificationsHolder/NotifIcons/Club"), UIManager.instance.n_ClubNotif);
            Assert.NotNull(AdminManager.instance);
            Assert.Same(canvas.Find("General Setting/Languages")!.GetComponent<LangsManager>(), LangsManager.Instance);
            Assert.NotNull(PasswordManager.instance);
            Assert.Equal(5, UIManager.AllMainMenus.Count - (TablesManager.instance is null ? 1 : 0));
        });
    }

    [Fact]
    public void Start_up_marks_the_first_run_and_the_access_time()
    {
        using var app = NewMainApp();
        app.Step();
        // The default of -1 tells a marker that was never stored from one stored as 1.
        Assert.Equal(1, app.Prefs.GetInt("1stTime", -1));
        long now = new DateTimeOffset(app.Clock.UtcNow).ToUnixTimeSeconds();
        // Both values are whole seconds and the clock is read after start-up, so the stored time
        // may lie one second behind but never ahead.
        Assert.InRange(app.Run(() => PlayerData.LastAccessTime_long), now - 1, now);
        Assert.Equal(60, app.Screen.TargetFrameRate);
        Assert.True(app.Screen.RunInBackground);
    }

    [Fact]
    public void A_stored_first_run_marker_is_left_alone()
    {
        // NewMainApp cannot be used here: the marker must be in the preferences before the scene
        // loads. Seven differs from the 1 that a first run writes, so an overwrite would show.
        var app = new App(new AppOptions { Seed = 3 });
        app.Log.WriteToConsole = false;
        app.Prefs.SetInt("1stTime", 7);
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(MainScene.Name));
        app.Step();
        Assert.Equal(7, app.Prefs.GetInt("1stTime", -1));
        app.Dispose();
    }

    [Fact]
    public void The_access_time_reads_as_the_largest_value_until_stored()
    {
        // No game is registered and no scene loaded, so nothing has stored an access time yet.
        using var app = new App();
        Assert.Equal(long.MaxValue, app.Run(() => PlayerData.LastAccessTime_long));
    }
}
