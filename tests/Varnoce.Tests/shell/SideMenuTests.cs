/*
 * Tests the side menu: which toggles its strip shows on each screen, how strip and panels slide,
 * how taps pass through the catcher beside it, and how the notification dots behave. Each test
 * gets a fresh headless app from NewApp, brings up a screen with Show or calls the menu directly,
 * steps time for slides and delayed calls, then checks the result. Much of the state, such as
 * toOpenMenu, activeIdx and the slide positions, is static on MenuMngr_SideMenu, and the tests
 * read it inside app.Run. The caller owns the app and disposes it.
 */
using Varnoce.Tests.accounts;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce.Tests.shell;

public class SideMenuTests
{
    /// <summary>
    /// Boots the main scene at 1280 by 720 and hands back the app with its silent audio backend,
    /// whose Played list lets a test count sounds. The caller must dispose the app.
    /// </summary>
    private static (App App, NullAudioBackend Audio) NewApp(bool loggedIn)
    {
        var app = new App(new AppOptions { Seed = 4 });
        app.Log.WriteToConsole = false;
        var audio = new NullAudioBackend();
        app.Audio = audio;
        app.Screen.Width = 1280;
        app.Screen.Height = 720;
        GameBoot.Register(app);
        app.Run(() =>
        {
            app.Scenes.LoadScene(MainScene.Name);
            // The login happens in the same Run as the scene load, before the first frame, so the
            // screens start up with the player already logged in.
            if (loggedIn) LogIn();
        });
        // One second is longer than the half second the menu waits before it reads its geometry,
        // so that delayed call does not fall into the middle of a test.
        app.StepSeconds(1f);
        return (app, audio);
    }

    private static void LogIn()
    {
        // A valid nickname, so no prompt to change it comes over the menus.
        AccountSteps.LogIn(name: "anna1");
        PlayerData.PF_loginType = "3";
    }

    private static MenuMngr_SideMenu Menu => MenuMngr_SideMenu.instance!;

    /// <summary>
    /// Looks only at the direct children of SettingsHolder and at their own active flag, so the
    /// strip itself may be hidden. Names come in child order, which makes the expected lists below
    /// sensitive to order.
    /// </summary>
    private static string[] Shown(RectTransform? strip)
        => strip!.gameObject.Find("SettingsHolder")!.Children.Where(c => c.activeSelf).Select(c => c.name).ToArray();

    /// <summary>Shows a screen the way a menu does: the menu's object becomes active and prepares the side menu.</summary>
    private static void Show(App app, Func<GameObject> screen, float settle = 1f)
    {
        app.Run(() =>
        {
            // Everything is turned off first, so that turning the wanted screen on is a real
            // change even if it was already showing; otherwise it would not prepare the side menu
            // again.
            foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
            screen().SetActive(true);
        });
        app.StepSeconds(settle);
    }

    /// <summary>
    /// Logged out, most screens offer just 1 and 12, but TableList also keeps 2 to 5. A login adds
    /// 9, 10 and 11, and MultiplayerScreen alone has 6 as well.
    /// </summary>
    [Theory]
    [InlineData("New Multiplayer Menu", false, "1,12")]
    [InlineData("New Multiplayer Menu", true, "1,2,3,4,5,9,10,11,12")]
    [InlineData("Menu_SinglePlayer", false, "1,12")]
    [InlineData("TableList", true, "1,2,3,4,5,9,10,11,12")]
    [InlineData("TableList", false, "1,2,3,4,5,12")]
    [InlineData("MultiplayerScreen", true, "1,2,3,4,5,6,9,10,11,12")]
    public void The_menus_strip_shows_the_toggles_of_its_screen(string screen, bool loggedIn, string expected)
    {
        var (app, _) = NewApp(loggedIn);
        using (app)
        {
            app.Run(() =>
            {
                MenuMngr_SideMenu.CloseAndRefresh(screen);
                Menu.Open();
                Assert.Equal(expected.Split(','), Shown(Menu._settings_general));
                Assert.True(Menu._settings_general!.gameObject.activeSelf);
                Assert.False(Menu._settings_gameplay!.gameObject.activeSelf);
                // The arrow is checked for two of the screens: "New Multiplayer Menu" passes the
                // EndsWith test, while "Menu_SinglePlayer" does not end in "Menu" and has to be
                // named.
                if (screen.EndsWith("Menu") || screen == "Menu_SinglePlayer") Assert.True(Menu._general_settings_arrow!.activeSelf);
            });
        }
    }

    /// <summary>
    /// Toggle 2 appears only when the player is both logged in and a spectator. Logged out, being a
    /// spectator changes nothing and 7 is the one numbered toggle left.
    /// </summary>
    [Theory]
    [InlineData(true, false, "7,5,3,4,11,Exit,Score,ChatHistory")]
    [InlineData(true, true, "7,2,5,3,4,11,Exit,Score,ChatHistory")]
    [InlineData(false, true, "7,Exit,Score,ChatHistory")]
    public void A_game_shows_the_game_strip_and_the_profile_only_to_a_logged_in_spectator(bool loggedIn, bool spectator, string expected)
    {
        var (app, _) = NewApp(loggedIn);
        using (app)
        {
            app.Run(() =>
            {
                // Set before CloseAndRefresh, so that both the refresh and Open work with the new
                // value when they choose the toggles.
                GameNetwork.IsSpectator = spectator;
                MenuMngr_SideMenu.CloseAndRefresh("Gameplay");
                Menu.Open();
                Assert.True(Menu._settings_gameplay!.gameObject.activeSelf);
                Assert.False(Menu._settings_general!.gameObject.activeSelf);
                // _settings refers to the strip in use, so in a game it has to be the very same
                // object as the gameplay strip, not just an equal one.
                Assert.Same(Menu._settings_gameplay, Menu._settings);
                Assert.Equal(expected.Split(','), Shown(Menu._settings_gameplay));
            });
        }
    }

    // A table action of the game strip runs when chosen and closes the strip.
    [Theory]
    [InlineData("Exit", "ExitGamePopup")]
    [InlineData("Score", "ScoreCanvas")]
    public void A_table_action_runs_and_closes_the_strip(string toggle, string shown)
    {
        var (app, _) = NewApp(loggedIn: false);
        using (app)
        {
            app.Run(() =>
            {
                // The popup and the score canvas hang under the single player game's UI, so the
                // game is loaded and its objects are active before the strip is opened for it.
                GameplayManager.Instance!.LoadSinglePlayerGame();
                Mngr_GameUI_SP.instance!.gameObject.SetActive(true);
                Game_SP.instance!.gameObject.SetActive(true);
                MenuMngr_SideMenu.CloseAndRefresh("Gameplay");
                Menu.Open();
            });
            app.StepSeconds(0.3f);
            var target = app.Run(() => Mngr_GameUI_SP.instance!.gameObject.Find(shown)!);
            app.Run(() =>
            {
                // Turned off first, so that finding it active afterwards proves that the toggle
                // showed it and not the game's start.
                target.SetActive(false);
                Menu.StripToggle(toggle)!.isOn = true;
                Assert.True(target.activeSelf);
                Assert.False(MenuMngr_SideMenu.toOpenMenu);
                // The toggle falls back to off by itself within the same call, without a frame in
                // between. If it stayed on, setting it on again would be no change and the action
                // could not be chosen a second time.
                Assert.False(Menu.StripToggle(toggle)!.isOn);
            });
        }
    }

    [Fact]
    public void The_start_menu_shows_only_the_guide_button_and_the_quit_back_button()
    {
        var (app, _) = NewApp(loggedIn: false);
        using (app)
        {
            app.Run(() =>
            {
                // No screen is shown by the test: the start menu is what the app comes up with
                // after NewApp.
                Assert.True(NW_Menu.instance!.gameObject.activeInHierarchy);
                Assert.True(Menu.gameObject.Find("SideMenu")!.activeSelf);
                var strip = Menu._settings_general!.gameObject;
                // These are the strip's direct children, not those of SettingsHolder. The holder
                // must be missing from the list too, so no toggle can be seen on the start menu.
                Assert.Equal(new[] { "BackButton", "WhatsNew" }, strip.Children.Where(c => c.activeSelf).Select(c => c.name));
                Assert.Equal("Quit", Menu.BackButton!.Find("Text")!.GetComponent<Text>()!.text);
                Assert.Equal("New Menu", Menu._currentMenuName);
            });
        }
    }

    [Fact]
    public void The_arrow_slides_the_strip_open_and_closed_once_its_geometry_is_known()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            // The strip and its two slide positions are fetched once. Both positions are local X
            // values, and open must be greater than closed because the strip comes in from the
            // left.
            var (strip, open, closed) = app.Run(() => (Menu._settings_general!, MenuMngr_SideMenu._settingsHolderOpenPos, MenuMngr_SideMenu._settingsHolderClosePos));
            Assert.True(app.Run(() => MenuMngr_SideMenu._AnimationValuesInitialized));
            Assert.True(open > closed);
            var arrow = app.Run(() => Menu._general_settings_arrow!.GetComponent<Button>()!);
            app.Run(() => arrow.onClick.Invoke());
            // The slide has to be over within 0.3 seconds; the position is then compared to two
            // decimals.
            app.StepSeconds(0.3f);
            Assert.True(app.Run(() => MenuMngr_SideMenu.toOpenMenu));
            Assert.Equal(open, strip.localPosition.X, 2);
            Assert.True(app.Run(() => Menu.GetChild_ContentHolder("HiddenCloseButton")!.activeSelf));
            app.Run(() => arrow.onClick.Invoke());
            app.StepSeconds(0.3f);
            Assert.False(app.Run(() => MenuMngr_SideMenu.toOpenMenu));
            Assert.Equal(closed, strip.localPosition.X, 2);
            Assert.False(app.Run(() => Menu.GetChild_ContentHolder("HiddenCloseButton")!.activeSelf));
            // With the strip closed and no panel open, activeIdx is -1.
            Assert.Equal(-1, app.Run(() => MenuMngr_SideMenu.activeIdx));
        }
    }

    [Fact]
    public void The_geometry_is_read_half_a_second_after_a_screen_and_tried_again_on_the_next_screen_when_it_failed()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                // Puts the menu back to the state before its geometry was read. A read still
                // pending is cancelled, so the only one that can run is the one that Enable asks
                // for below.
                MenuMngr_SideMenu._AnimationValuesInitialized = false;
                Menu.CancelInvoke(nameof(MenuMngr_SideMenu.initializeAnimationValues));
                Menu.Enable("New Multiplayer Menu");
                // The side menu is hidden again before the read: it cannot measure a hidden strip.
                MenuMngr_SideMenu.sideMenuTrans!.gameObject.SetActive(false);
            });
            // 0.7 seconds go past the half second delay, so the read has had its turn and failed,
            // and the flag stays false.
            app.StepSeconds(0.7f);
            Assert.False(app.Run(() => MenuMngr_SideMenu._AnimationValuesInitialized));
            // The test does not turn the side menu back on itself, so this call has to make the
            // strip measurable again as well as ask for a new read.
            app.Run(() => Menu.Enable("New Multiplayer Menu"));
            // The two steps of 0.3 seconds bracket the delay: at 0.3 the read is still to come, at
            // 0.6 it has been done.
            app.StepSeconds(0.3f);
            Assert.False(app.Run(() => MenuMngr_SideMenu._AnimationValuesInitialized));
            app.StepSeconds(0.3f);
            Assert.True(app.Run(() => MenuMngr_SideMenu._AnimationValuesInitialized));
            Assert.True(app.Run(() => MenuMngr_SideMenu._settingsHolderOpenPos > MenuMngr_SideMenu._settingsHolderClosePos));
        }
    }

    [Fact]
    public void Without_geometry_the_strip_is_placed_at_once_and_the_panels_do_not_slide()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                MenuMngr_SideMenu._AnimationValuesInitialized = false;
                Menu.CancelInvoke(nameof(MenuMngr_SideMenu.initializeAnimationValues));
                var strip = Menu._settings_general!;
                // The name is written directly instead of calling Enable, since Enable would ask
                // for a new geometry read.
                Menu._currentMenuName = "New Multiplayer Menu";
                Menu.Open();
                // Open and closed are checked without stepping a frame. Open lies at the anchor,
                // and closed is one strip width to the left: a strip 100 wide would stand at -100.
                Assert.Equal(Vector2.Zero, strip.anchoredPosition);
                Menu.Close();
                Assert.Equal(new Vector2(-strip.rect.width, 0), strip.anchoredPosition);
                NW_GeneralSettings.instance!.gameObject.SetActive(true);
                // Without geometry the chat panel is not shown at all, yet the call still hides
                // the options panel that was open before it.
                Menu.toggleSetting(6, true);
                Assert.False(Menu.ContentPanel(6)!.activeSelf);
                Assert.False(NW_GeneralSettings.instance.gameObject.activeSelf);
            });
        }
    }

    [Fact]
    public void Opening_the_friends_while_the_messages_are_open_closes_the_messages_first()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            var messages = app.Run(() => Menu.StripToggle("5")!);
            var friends = app.Run(() => Menu.StripToggle("3")!);
            // Setting isOn runs the toggle's listeners just as a tap would, so this opens the
            // panel.
            app.Run(() => messages.isOn = true);
            app.StepSeconds(0.5f);
            app.Run(() =>
            {
                Assert.True(MenuMngr_SideMenu.IsShowingMessages);
                // The back button makes way while the messages are open and must come back when
                // they close.
                Assert.False(Menu.BackButton!.activeSelf);
                Assert.Equal(5, MenuMngr_SideMenu.activeIdx);
            });

            // Starts as true, so the test also fails if the messages toggle never reports that it
            // was turned off.
            bool friendsShownAtMessagesClose = true;
            app.Run(() =>
            {
                // Gives the messages panel an open conversation, so that the null and false checks
                // further down show that closing cleared it.
                PrivateChat.activeConversationData = new PrivateChat.ConversationData { conversationId = "c1", playerId = "p9" };
                PrivateChat.messagesLoaded = true;
                // Records whether the friends panel was already up at the moment the messages
                // toggle went off. False means the messages closed before the friends opened.
                messages.onValueChanged.AddListener(on => { if (!on) friendsShownAtMessagesClose = pf_playerFriends.instance!.gameObject.activeSelf; });
                // All checks from here on run in the same call with no frame between them, so the
                // whole change from one panel to the other must be done when the setter returns.
                friends.isOn = true;
                Assert.False(friendsShownAtMessagesClose);
                Assert.False(messages.isOn);
                // Closing the messages deselects the conversation and empties its view.
                Assert.Null(PrivateChat.activeConversationData);
                Assert.False(PrivateChat.messagesLoaded);
                Assert.Empty(PrivateChat.instance!.Bubbles);
                Assert.True(Menu.BackButton!.activeSelf);
                // No slide left running: the messages panel is gone at once.
                Assert.False(MenuMngr_SideMenu.IsShowingMessages);
                Assert.True(pf_playerFriends.instance!.gameObject.activeSelf);
                // Opened from the strip, the panel starts on the friends list; opened from a
                // notification it starts on the requests instead.
                Assert.True(pf_playerFriends.instance.objFriendsList!.activeSelf);
                Assert.False(pf_playerFriends.instance.NewFriendRequestView!.activeSelf);
                Assert.Equal(3, Menu._lastActiveSettingIdx);
            });
        }
    }

    [Fact]
    public void Closing_the_strip_while_the_messages_are_open_leaves_it_closed()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            var arrow = app.Run(() => Menu._general_settings_arrow!.GetComponent<Button>()!);
            app.Run(() => { arrow.onClick.Invoke(); Menu.StripToggle("5")!.isOn = true; });
            app.StepSeconds(0.5f);
            // One click on the arrow has to close both the strip and the open panel. The half
            // second afterwards gives a strip reopened by the closing panel time to show up.
            app.Run(() => arrow.onClick.Invoke());
            app.StepSeconds(0.5f);
            app.Run(() =>
            {
                Assert.False(MenuMngr_SideMenu.toOpenMenu);
                Assert.Equal(MenuMngr_SideMenu._settingsHolderClosePos, Menu._settings_general!.localPosition.X, 2);
                Assert.False(Menu.GetChild_ContentHolder("HiddenCloseButton")!.activeSelf);
                Assert.False(MenuMngr_SideMenu.IsShowingMessages);
                Assert.False(Menu.StripToggle("5")!.isOn);
            });
        }
    }

    [Fact]
    public void The_messages_panels_back_arrow_closes_it_through_its_toggle()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            app.Run(() => { Menu.Open(); Menu.StripToggle("5")!.isOn = true; });
            app.StepSeconds(0.3f);
            app.Run(() =>
            {
                PrivateChat.activeConversationData = new PrivateChat.ConversationData { conversationId = "c1", playerId = "p9" };
                PrivateChat.messagesLoaded = true;
                // Clicks the panel's own button and leaves the toggle alone, so that finding the
                // toggle off afterwards shows that the button went through it.
                Menu.GetObject_Msgs("BackBtn")!.GetComponent<Button>()!.onClick.Invoke();
            });
            // Time for the slide: closed this way, the panel need not be gone at once, as it must
            // when another panel takes its place.
            app.StepSeconds(0.3f);
            app.Run(() =>
            {
                Assert.False(Menu.StripToggle("5")!.isOn);
                Assert.False(MenuMngr_SideMenu.IsShowingMessages);
                Assert.Null(PrivateChat.activeConversationData);
                Assert.False(PrivateChat.messagesLoaded);
                Assert.True(Menu.BackButton!.activeSelf);
            });
        }
    }

    [Fact]
    public void A_panel_slides_in_from_the_right_and_out_again()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            var chat = app.Run(() => Menu.ContentPanel(6)!);
            float open = app.Run(() => MenuMngr_SideMenu._smallHolderOpenPos);
            float closed = app.Run(() => MenuMngr_SideMenu._smallHolderClosePos);
            // The lobby's chat was drawn at start-up already; opening and closing the panel draw it again.
            int drawn = app.Run(() => GlobalChat.Instance!.RefreshCount);
            app.Run(() => Menu.toggleSetting(6, true));
            // Right after the call the panel still stands at its closed position, so the slide
            // starts from there and does not jump.
            Assert.Equal(closed, chat.transform.localPosition.X, 2);
            app.StepSeconds(0.3f);
            Assert.Equal(open, chat.transform.localPosition.X, 2);
            // Opening adds one draw and closing another. The second is counted before any time
            // passes, so the chat is redrawn when closing begins, not when the slide ends.
            Assert.Equal(drawn + 1, app.Run(() => GlobalChat.Instance!.RefreshCount));
            app.Run(() => Menu.toggleSetting(6, false));
            Assert.Equal(drawn + 2, app.Run(() => GlobalChat.Instance!.RefreshCount));
            // Closing the chat arms the list poll.
            Assert.True(app.Run(() => TLRoomManager.Instance!.IsInvoking(nameof(TLRoomManager.GetTableList_AutoCaller))));
            app.StepSeconds(0.3f);
            // The panel is turned off only at the end of the slide, and it is left at the closed
            // position, ready for the next opening.
            Assert.False(chat.activeSelf);
            Assert.Equal(closed, chat.transform.localPosition.X, 2);
        }
    }

    // The status bar at the menus' place and the table's keeps above the title bands of the
    // screens drawn under it.
    [Theory]
    [InlineData("", "single player")]
    [InlineData("", "guide")]
    [InlineData("Gameplay", "single player")]
    public void The_status_bar_keeps_above_the_title_bands(string place, string screen)
    {
        var (app, _) = NewApp(loggedIn: false);
        using (app)
        {
            app.Run(() =>
            {
                var header = screen == "guide"
                    ? WhatsNew.instance!.gameObject.FindDeep("Header")!
                    : MenuMngr_SinglePlayer.instance!.gameObject.FindDeep("Header")!;
                BatteryLevel.Instance!.RepositionGoOn(place);
                // World Y grows upwards, so the lowest corner of the bar is compared with the
                // highest corner of the title band. Equal values pass: the two may touch but not
                // overlap.
                float barBottom = BatteryLevel.Instance.transform.GetWorldCorners().Min(c => c.Y);
                float headerTop = header.transform.GetWorldCorners().Max(c => c.Y);
                Assert.True(barBottom >= headerTop, $"bar bottom {barBottom}, title band top {headerTop}");
            });
        }
    }

    // A top notification icon opens the strip on its panel, after the panel shown before closes.
    [Theory]
    [InlineData("messages", "5")]
    [InlineData("chat", "6")]
    [InlineData("friends", "3")]
    [InlineData("club", "11")]
    public void A_notification_opens_the_strip_on_its_panel(string from, string toggle)
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            app.Run(() =>
            {
                // The search panel is opened first, so that each notification has a panel to close
                // before it shows its own.
                Menu.Open();
                Menu.StripToggle("9")!.isOn = true;
            });
            app.StepSeconds(0.3f);
            Assert.True(app.Run(() => SearchPlayers.instance!.gameObject.activeSelf));
            app.Run(() =>
            {
                switch (from)
                {
                    // Messages and chat share one method: false opens the messages and true the
                    // chat.
                    case "messages": Menu.OnShowMessagesFromNotif(false); break;
                    case "chat": Menu.OnShowMessagesFromNotif(true); break;
                    case "friends": Menu.OnShowFriendListFromNotif(false); break;
                    default: Menu.OnShowClubView(false); break;
                }
            });
            // Covers the closing of the search panel and the opening of the new one, which follow
            // each other and do not happen in one frame.
            app.StepSeconds(0.7f);
            app.Run(() =>
            {
                Assert.True(MenuMngr_SideMenu.toOpenMenu);
                Assert.True(Menu.StripToggle(toggle)!.isOn);
                Assert.False(SearchPlayers.instance!.gameObject.activeSelf);
                Assert.True(Menu.GetChild_ContentHolder("HiddenCloseButton")!.activeSelf);
                switch (from)
                {
                    case "messages": Assert.True(MenuMngr_SideMenu.IsShowingMessages); break;
                    case "chat":
                        Assert.True(MenuMngr_SideMenu.IsShowingChat);
                        // The chat belongs to the lobby, so the lobby has to be active too,
                        // although the test started from the mode menu.
                        Assert.True(TablesManager.instance!.gameObject.activeSelf);
                        break;
                    case "friends":
                        Assert.True(pf_playerFriends.instance!.gameObject.activeSelf);
                        // From a notification the panel opens on the new requests with the list
                        // hidden, the reverse of opening it with toggle 3.
                        Assert.True(pf_playerFriends.instance.NewFriendRequestView!.activeSelf);
                        Assert.False(pf_playerFriends.instance.objFriendsList!.activeSelf);
                        break;
                    default:
                        Assert.True(Clubs.instance!.gameObject.activeSelf);
                        Assert.True(Clubs.instance.ShowingNotifications);
                        break;
                }
            });
        }
    }

    // A panel id names its toggle and the position of its content panel.
    [Theory]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.GameSettings, "GameSettings_General", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Profile, "Profile", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Friends, "Friends", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.BlackList, "BlackList", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Messages, "Messages", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Chat, "Chat", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.GamePlaySettings, "GameSettings_Gameplay", false)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.UserInfo, "UserInfo", false)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Search, "Search", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Ranking, "Ranking", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Club, "Club", true)]
    [InlineData(MenuMngr_SideMenu._settingsIconIds.Rules, "Rules", true)]
    public void A_panel_id_names_its_toggle_and_its_content_panels_place(MenuMngr_SideMenu._settingsIconIds id, string panel, bool onMenusStrip)
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            int n = (int)id;
            Assert.Equal(panel, app.Run(() => Menu.ContentPanel(n)!.name));
            // The id's number is also the toggle's object name: 5 looks up "SettingsHolder/5".
            // Find gives null for a missing toggle, which is expected for GamePlaySettings and
            // UserInfo, as these two have no place on the menus' strip.
            var toggle = app.Run(() => Menu._settings_general!.gameObject.Find("SettingsHolder/" + n)?.GetComponent<Toggle>());
            Assert.Equal(onMenusStrip, toggle is not null);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Search")]
    [InlineData("Ranking")]
    [InlineData("Rules")]
    [InlineData("Friends")]
    [InlineData("BlackList")]
    [InlineData("Guide")]
    public void A_tap_on_the_catcher_closes_the_strip_and_clicks_the_control_below_unless_a_panel_covers_it(string cover)
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            var host = new HeadlessHost(app);
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            int clicks = 0;
            var target = app.Run(() =>
            {
                var fb = NW_MultiplayerMenu.instance!.gameObject.Find("Social/fb")!;
                // A real button of the mode menu serves as the target, and its clicks are counted
                // by an extra listener.
                fb.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
                Menu._general_settings_arrow!.GetComponent<Button>()!.onClick.Invoke();
                var t = fb.transform;
                return RectTransformUtility.WorldToScreenPoint(t, t.position);
            });
            app.StepSeconds(0.3f);
            Assert.True(app.Run(() => MenuMngr_SideMenu.toOpenMenu));
            app.Run(() =>
            {
                // The panels are turned on directly and not through their toggles, so the strip is
                // still open and no toggle is on. "Guide" is not a strip panel at all but must
                // block the click just the same.
                GameObject? covering = cover switch
                {
                    "Search" => SearchPlayers.instance!.gameObject,
                    "Ranking" => PlayerRankings.instance!.gameObject,
                    "Rules" => UIManager.instance!.gameObject.Find("Rules"),
                    "Friends" => pf_playerFriends.instance!.gameObject,
                    "BlackList" => pf_playerBlackList.instance!.gameObject,
                    "Guide" => WhatsNew.instance!.gameObject,
                    _ => null,
                };
                covering?.SetActive(true);
                app.Input.MovePointer(target);
            });
            // One frame lets the input system take in the new pointer position; the handler below
            // works with what lies under the pointer.
            app.Step();
            app.Run(() => Menu.OnHiddenCloseClicked());
            Assert.False(app.Run(() => MenuMngr_SideMenu.toOpenMenu));
            // The strip closes in every case, but the click goes through only when nothing covers
            // the button: 1 for the empty case, 0 for the six panels.
            Assert.Equal(cover == "" ? 1 : 0, clicks);
            // The catcher must still take taps afterwards, with or without a cover; otherwise the
            // strip could not be closed this way the next time.
            Assert.True(app.Run(() => Menu.GetChild_ContentHolder("HiddenCloseButton")!.GetComponent<Image>()!.raycastTarget));
        }
    }

    // What lies under the pointer: a button is clicked and returned, a toggle turned on and
    // returned, an event trigger returned untouched, anything else gives nothing.
    [Theory]
    [InlineData("button", true)]
    [InlineData("toggle", true)]
    [InlineData("trigger", true)]
    [InlineData("plain", false)]
    [InlineData("search", false)]
    public void The_player_cards_pass_through_returns_what_it_clicked(string kind, bool returned)
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            int clicks = 0;
            var go = app.Run(() =>
            {
                var pick = new GameObject("Pick", NW_MultiplayerMenu.instance!.gameObject);
                // Both anchors on one point make sizeDelta the full size, so this is a square of
                // 120 by 120 to the right of the menu's centre.
                pick.transform.anchorMin = pick.transform.anchorMax = new Vector2(0.7f, 0.5f);
                pick.transform.sizeDelta = new Vector2(120, 120);
                var img = pick.AddComponent<Image>();
                switch (kind)
                {
                    // "search" builds the same button as "button". The one difference is the
                    // search panel shown below, so a missing click can only come from the cover.
                    case "button" or "search":
                        var b = pick.AddComponent<Button>();
                        b.targetGraphic = img;
                        b.onClick.AddListener(() => clicks++);
                        break;
                    // The toggle keeps its starting value of off, so finding it on at the end
                    // shows that the call turned it on.
                    case "toggle": pick.AddComponent<Toggle>().targetGraphic = img; break;
                    case "trigger": pick.AddComponent<EventTrigger>(); break;
                }
                if (kind == "search") SearchPlayers.instance!.gameObject.SetActive(true);
                var p = RectTransformUtility.WorldToScreenPoint(pick.transform, pick.transform.position);
                app.Input.MovePointer(p);
                return pick;
            });
            app.Step();
            var hit = app.Run(() => Menu.FireAndReturnMouseClick(null));
            // The object itself must come back, not a copy or a child. For "plain" and "search"
            // the answer is null.
            Assert.Equal(returned ? go : null, hit);
            // Only the "button" case may count a click; the covered button must stay at 0.
            Assert.Equal(kind == "button" ? 1 : 0, clicks);
            if (kind == "toggle") Assert.True(go.GetComponent<Toggle>()!.isOn);
        }
    }

    [Fact]
    public void A_tap_on_the_catcher_turns_a_toggle_below_on_and_does_nothing_in_a_game()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            var host = new HeadlessHost(app);
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            var (toggle, at) = app.Run(() =>
            {
                var go = new GameObject("Pick", NW_MultiplayerMenu.instance!.gameObject);
                go.transform.anchorMin = go.transform.anchorMax = new Vector2(0.7f, 0.5f);
                go.transform.sizeDelta = new Vector2(120, 120);
                var img = go.AddComponent<Image>();
                var t = go.AddComponent<Toggle>();
                t.targetGraphic = img;
                Menu.Open();
                return (t, RectTransformUtility.WorldToScreenPoint(go.transform, go.transform.position));
            });
            app.StepSeconds(0.3f);
            // Goes through the host's input, so the tap really lands on the catcher, whereas the
            // test before this one calls its handler directly.
            host.Tap(at.X, at.Y);
            Assert.True(toggle.isOn);

            app.Run(() =>
            {
                toggle.isOn = false;
                // Creating the model is enough to count as being in a game; no table has to be
                // shown. The toggle is reset first, so that a second pass-through would be
                // noticed.
                Game_SP.CreateModel();
                // The first tap closed the strip, so it has to be opened again before the catcher
                // can take another.
                Menu.Open();
            });
            app.StepSeconds(0.3f);
            host.Tap(at.X, at.Y);
            Assert.False(toggle.isOn);
            // Asked directly, the pass-through also gives null, so it is the game that stops it
            // and not the way the tap arrived.
            Assert.Null(app.Run(() => Menu.FireAndReturnMouseClick(null)));
        }
    }

    [Fact]
    public void The_back_button_asks_the_screen_that_is_shown()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            // Starts in the lobby, so the back button has to go by the current menu name
            // "TableList" and lead to the mode menu.
            Show(app, () => TablesManager.instance!.gameObject);
            app.Run(() =>
            {
                Assert.Equal("TableList", Menu._currentMenuName);
                Menu.ShowBackButton(true);
                Menu.BackButton!.GetComponent<Button>()!.onClick.Invoke();
            });
            // The lobby fades out and the mode menu in.
            app.StepSeconds(1.5f);
            app.Run(() =>
            {
                Assert.False(TablesManager.Enabled);
                Assert.True(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
                Assert.Equal("New Multiplayer Menu", Menu._currentMenuName);
            });
            Show(app, () => NW_Menu.instance!.gameObject);
            // On the start menu the same call asks before it quits: HasQuit stays false until the
            // first of the two popup buttons is clicked and a frame has run.
            app.Run(() => Menu.OnBack());
            app.Step();
            Assert.False(app.HasQuit);
            Assert.Equal("Are you sure you want to quit the game?", app.Run(() => ErrorPopUp._ErrorText()));
            app.Run(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
            app.Step();
            Assert.True(app.HasQuit);
        }
    }

    [Fact]
    public void The_rules_close_button_turns_the_rules_panel_off()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            var rules = app.Run(() => UIManager.myTransform!.gameObject.Find("Rules")!);
            app.Run(() => { Menu.Open(); Menu.StripToggle("12")!.isOn = true; });
            Assert.True(rules.activeSelf);
            // The panel has its own close button outside the strip. The toggle has to go off with
            // it, or setting it on again would be no change and the rules could not be reopened.
            app.Run(() => UIManager.myTransform!.gameObject.Find("Rules/CloseBtn")!.GetComponent<Button>()!.onClick.Invoke());
            Assert.False(rules.activeSelf);
            Assert.False(app.Run(() => Menu.StripToggle("12")!.isOn));
        }
    }

    // ---- dots ----

    private static GameObject[] Dots(int type) => type switch
    {
        0 => new[] { Menu.NewMessage_GS!, Menu.NewMessage_GP! },
        1 => new[] { Menu.ClubNotif_GS!, Menu.ClubNotif_GP! },
        _ => new[] { Menu.NewFriendRequestNotif_GS!, Menu.NewFriendRequestNotif_GP! },
    };

    /// <summary>
    /// One gear dot on each strip, shared by all three types, which is why they are kept apart from
    /// Dots.
    /// </summary>
    private static GameObject[] Gears => new[] { Menu.GearNotification_GS!, Menu.GearNotification_GP! };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_shown_dot_pulses_on_both_strips_with_the_gear_dots(int type)
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() => Menu.setNotifcationWAnimation(true, type, false, "test"));
            // Stops the clock inside the pulse, so the scale is caught between its ends; a dot
            // that stands still at its resting scale of 1.1 or 1.3 would fall outside the range
            // below.
            app.StepSeconds(0.35f);
            app.Run(() =>
            {
                foreach (var dot in Dots(type).Concat(Gears))
                {
                    Assert.True(dot.activeSelf, dot.PathFromRoot);
                    Assert.True(Tween.IsTweening(dot));
                    Assert.InRange(dot.transform.localScale.X, 1.21f, 1.79f);
                }
                Menu.setNotifcationWAnimation(false, type, false, "test");
                // Hiding puts the scale back to its resting value at once: 1.3 for the friend
                // request dots, 1.1 for the other two types. A leftover value from the pulse would
                // make the next one start wrong.
                float hidden = type == 2 ? 1.3f : 1.1f;
                foreach (var dot in Dots(type))
                {
                    Assert.False(dot.activeSelf);
                    Assert.Equal(hidden, dot.transform.localScale.X);
                }
                Assert.All(Gears, g => Assert.False(g.activeSelf));
            });
        }
    }

    [Fact]
    public void The_gear_dots_follow_the_last_call_of_any_type()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                Menu.setNotifcationWAnimation(true, 0);
                // Hiding the friend request dots also hides the gear dots, although the message
                // dots are still shown. The gear does not add up the types, it takes the value of
                // the latest call.
                Menu.setNotifcationWAnimation(false, 2);
                Assert.All(Dots(0), d => Assert.True(d.activeSelf));
                Assert.All(Gears, g => Assert.False(g.activeSelf));
                Menu.setNotifcationWAnimation(true, 2);
                Assert.All(Gears, g => Assert.True(g.activeSelf));
            });
        }
    }

    [Fact]
    public void A_club_dot_stays_hidden_while_the_clubs_screen_is_open_or_club_news_is_off()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                Clubs.instance!.gameObject.SetActive(true);
                Menu.setNotifcationWAnimation(true, 1);
                // The gear dots stay hidden as well, so a suppressed club dot leaves no trace on
                // the strips.
                Assert.All(Dots(1).Concat(Gears), d => Assert.False(d.activeSelf));

                Clubs.instance.gameObject.SetActive(false);
                PlayerData.Club_ReceiveNotifs = false;
                Menu.setNotifcationWAnimation(true, 1);
                Assert.All(Dots(1), d => Assert.False(d.activeSelf));

                // The same call now shows the dots, which proves that the two refusals above came
                // from the open screen and the option, not from the call.
                PlayerData.Club_ReceiveNotifs = true;
                Menu.setNotifcationWAnimation(true, 1);
                Assert.All(Dots(1), d => Assert.True(d.activeSelf));
            });
        }
    }

    [Fact]
    public void A_message_dot_stays_hidden_while_the_messages_panel_is_shown_and_opening_it_clears_the_dots()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            app.Run(() => Menu.setNotifcationWAnimation(true, 0));
            // Opening the panel clears the dots that are already there; the second call below
            // covers a message that arrives while the panel is open.
            app.Run(() => Menu.StripToggle("5")!.isOn = true);
            app.Run(() =>
            {
                Assert.True(MenuMngr_SideMenu.IsShowingMessages);
                Assert.All(Dots(0), d => Assert.False(d.activeSelf));
                Menu.setNotifcationWAnimation(true, 0);
                Assert.All(Dots(0), d => Assert.False(d.activeSelf));
            });
        }
    }

    [Fact]
    public void Opening_the_friends_clears_the_friend_request_dots_on_the_strip_and_the_top_bar()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            Show(app, () => NW_MultiplayerMenu.instance!.gameObject);
            app.Run(() =>
            {
                // The strip's dots and the top bar's icon are set by separate calls, but opening
                // the friends has to clear both, and before the next frame.
                Menu.setNotifcationWAnimation(true, 2);
                UIManager.setNotificationWAnimation("test", true, 2, false);
                Menu.Open();
                Menu.StripToggle("3")!.isOn = true;
                Assert.All(Dots(2), d => Assert.False(d.activeSelf));
                Assert.False(UIManager.instance!.n_FriendReq!.activeSelf);
            });
        }
    }

    /// <summary>
    /// Only the second row sounds. Each of the others differs from it in exactly one condition: no
    /// game, no sound asked for, the option off, or a login just made.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, 0)]
    [InlineData(true, true, true, false, 1)]
    [InlineData(true, false, true, false, 0)]
    [InlineData(true, true, false, false, 0)]
    [InlineData(true, true, true, true, 0)]
    public void A_dot_sounds_only_in_a_game_when_asked_with_the_sound_on_and_not_just_after_login(bool inGame, bool playSound, bool soundOn, bool justLoggedIn, int sounds)
    {
        var (app, audio) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                if (inGame) Game_SP.CreateModel();
                // A logged-in player's sound option is the one on the options screen.
                NW_GeneralSettings.Instance!.OnSetSelection(NW_GeneralSettings.RowSound, soundOn ? 0 : 1);
                UIManager.justLoggedIn = justLoggedIn;
                // Counted after the set-up, so sounds played by the start or the options screen
                // are left out.
                int before = audio.Played.Count;
                Menu.setNotifcationWAnimation(true, 0, playSound, "test");
                Assert.Equal(sounds, audio.Played.Count - before);
                // The dot is shown in all five rows: the conditions silence only the sound.
                Assert.All(Dots(0), d => Assert.True(d.activeSelf));
            });
        }
    }

    [Fact]
    public void A_logout_hides_all_eight_dots()
    {
        var (app, _) = NewApp(loggedIn: true);
        using (app)
        {
            app.Run(() =>
            {
                for (int type = 0; type < 3; type++) Menu.setNotifcationWAnimation(true, type);
                var all = Dots(0).Concat(Dots(1)).Concat(Dots(2)).Concat(Gears).ToArray();
                // Two dots for each of three types and two gear dots make eight. Distinct would
                // come out lower if two fields held the same object.
                Assert.Equal(8, all.Distinct().Count());
                Assert.All(all, d => Assert.True(d.activeSelf));
                Menu.ResetNotifs();
                Assert.All(all, d => Assert.False(d.activeSelf));
            });
            // A pulse left running could show a dot again, so the message and gear dots are
            // checked once more after a second of frames.
            app.StepSeconds(1f);
            app.Run(() => Assert.All(Dots(0).Concat(Gears), d => Assert.False(d.activeSelf)));
        }
    }
}
