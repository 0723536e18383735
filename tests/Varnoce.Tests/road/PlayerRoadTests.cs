/*
 * Drives the booted game by clicks and typed text, then checks what the screens, the game's static
 * state and the back-end double show. The offline tests start from a RoadDriver already brought to
 * the start menu or the mode menu; the tests with accounts reset the shared double, build a driver
 * on it and register or log in first. Steps go click, wait for the expected screen or state,
 * assert, because results appear only after frames or server answers have passed. The path
 * constants address objects by their place in the hierarchy, so a renamed or moved object breaks
 * the clicks. The two restart tests keep a data folder and a keyring outside the drivers, so that
 * a later start finds what an earlier one saved.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// The player's road through the built screens, from the start menu on, booted as the program
/// boots and driven only by quick clicks at the places the screens show.
/// </summary>
[Collection(Varnoce.Tests.net.BackendCollection.Name)]
public class PlayerRoadTests
{
    /// <summary>
    /// Shared by the tests of the collection, which xUnit runs one after another. Accounts, mails
    /// and logged requests stay in its double between tests, so a test that uses the double calls
    /// Reset before it builds a driver.
    /// </summary>
    private readonly Varnoce.Tests.net.BackendFixture _backend;

    public PlayerRoadTests(Varnoce.Tests.net.BackendFixture backend) => _backend = backend;

    private const string StartMenu = RoadDriver.StartMenu;
    private const string ModeMenu = RoadDriver.ModeMenu;
    private const string Skip = RoadDriver.Skip;
    private const string Strip = RoadDriver.Strip;
    /// <summary>
    /// Root of the options panel. The language row, the Save button, the tutorial entry and the
    /// support form are looked up beneath it.
    /// </summary>
    private const string Options = "General Setting";

    private static RoadDriver ToStartMenu() => RoadDriver.ToStartMenu();

    private static RoadDriver ToModeMenu() => RoadDriver.ToModeMenu();

    /// <summary>
    /// The login's Skip button doubles as the sign that the start menu is up: here and in later
    /// tests, waiting for it means waiting for that menu.
    /// </summary>
    [Fact]
    public void A_first_time_player_skips_the_login_and_reaches_the_single_player_menu_and_back()
    {
        using var road = ToStartMenu();
        // Checked before the click, so that the wait for the mode menu afterwards proves a real
        // change of screen.
        Assert.False(road.Shows(ModeMenu));
        road.Click(Skip);
        road.WaitFor(ModeMenu);
        Assert.True(pf_LoginCtrl.Guest);
        Assert.False(road.Shows(StartMenu));

        road.Click(ModeMenu + "/Single Player");
        road.WaitFor("Menu_SinglePlayer");
        Assert.False(road.Shows(ModeMenu));
        road.Click("Menu_SinglePlayer/Back");
        road.WaitFor(ModeMenu);

        // The mode menu's back leads to the start menu, whose side-menu back button reads "Quit".
        road.Click(ModeMenu + "/Back");
        road.WaitFor(Skip);
        Assert.Equal("Quit", road.TextAt(Strip + "/BackButton"));
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// A guest is sent back instead of reaching the lobby. The message is compared through its
    /// localization key rather than as a literal, so a reworded text does not break the test.
    /// </summary>
    [Fact]
    public void Play_online_as_a_guest_returns_to_the_start_menu_with_a_word_why()
    {
        using var road = ToModeMenu();
        road.Click(ModeMenu + "/Multiplayer");
        road.WaitFor(Skip);
        Assert.Equal(LocalizationService.sGetTextByKey("txtYouNeedToBeLoggedInToPlayMultiplayerGame"), ErrorPopUp._ErrorText());
        road.ClickText("OK");
        // The popup needs some frames to go away; only then does an empty list of clickable OK
        // texts show that it has closed.
        road.Frames(30);
        Assert.Empty(road.Clickables("OK"));
        // Entering the mode menu once more shows that the closed popup no longer stands in the way
        // of clicks and that being refused did not block the guest's way in.
        road.Click(Skip);
        road.WaitFor(ModeMenu);
    }

    /// <summary>
    /// Both answers are tried in one run. No comes first, because after Yes the game has quit and
    /// nothing more can be clicked.
    /// </summary>
    [Fact]
    public void Quit_asks_first_no_stays_and_yes_quits()
    {
        using var road = ToStartMenu();
        road.Click(Strip + "/BackButton");
        // Waits for the question and the start menu together: the question has to come up over the
        // menu, not replace it.
        road.Until(() => ErrorPopUp._ErrorText() == "Are you sure you want to quit the game?" && road.Shows(StartMenu), "the quit question");
        road.ClickText("No");
        road.Frames(30);
        Assert.False(road.App.HasQuit);
        Assert.Empty(road.Clickables("No"));
        // The trip to the mode menu and back shows that the game still works after No, and ends on
        // the start menu, where the back button asks to quit again.
        road.Click(Skip);
        road.WaitFor(ModeMenu);
        road.Click(ModeMenu + "/Back");
        road.WaitFor(Skip);

        road.Click(Strip + "/BackButton");
        road.ClickText("Yes");
        road.Frames(5);
        Assert.True(road.App.HasQuit);
    }

    /// <summary>
    /// Compares visible texts before and after the change. The literal "Play offline" holds only
    /// while the game starts in English, so another starting language would fail the first
    /// assertion.
    /// </summary>
    [Fact]
    public void The_options_from_the_side_menu_take_clicks_and_a_saved_language_changes_the_texts()
    {
        using var road = ToModeMenu();
        Assert.Equal("Play offline", road.TextAt(ModeMenu + "/Single Player"));
        road.Click(Strip + "/Arrow_SideMenu");
        road.Click(Strip + "/SettingsHolder/1");
        road.WaitFor(Options);
        string before = road.TextAt(Options + "/OptionsHolder/Buttons/Language/Value");
        road.Click(Options + "/OptionsHolder/Buttons/Language/right");
        // A tap beside the card closes the options, so this guards against a click on a control
        // inside the card being taken for one outside it.
        Assert.True(road.Shows(Options), "a click inside the options closed them");
        string chosen = road.TextAt(Options + "/OptionsHolder/Buttons/Language/Value");
        Assert.NotEqual(before, chosen);
        road.Click(Options + "/Save");
        // Waits for any text at all. Which text it is gets checked two lines on, against the key
        // looked up after the language has changed, so the notice must already be in the new
        // language.
        road.Until(() => ErrorPopUp._ErrorText().Length > 0, "the saved notice");
        Assert.NotEqual("Play offline", road.TextAt(ModeMenu + "/Single Player"));
        Assert.Equal(LocalizationService.sGetTextByKey("txtChangesHasBeenSaved"), ErrorPopUp._ErrorText());
        road.ClickText("OK");
        road.Frames(30);
        // Saving leaves the options open. The two checks after it make sure that none of the
        // clicks so far landed on a neighbouring entry that opens the privacy policy or a web
        // page.
        Assert.True(road.Shows(Options));
        Assert.False(road.Shows("PrivacyPolicy"));
        Assert.Empty(road.Os.OpenedUrls);

        // A tap beside the options' card closes them and the strip; the mode menu stays.
        road.ClickAt(new(1200, 60));
        road.Until(() => !road.Shows(Options), "the options close on a tap beside them");
        road.Frames(30);
        Assert.False(MenuMngr_SideMenu.toOpenMenu);
        Assert.True(road.Shows(ModeMenu));
        Assert.Empty(road.Errors);
    }

    [Fact]
    public void The_rules_panel_from_the_side_menu_takes_its_clicks()
    {
        using var road = ToModeMenu();
        road.Click(Strip + "/Arrow_SideMenu");
        road.Click(Strip + "/SettingsHolder/12");
        road.WaitFor("Rules");
        road.Click("Rules/Content/BG/0");
        // Exactly one address must have been opened: none would mean the click was lost, two that
        // it was handled twice. The panel stays open behind it.
        Assert.Single(road.Os.OpenedUrls);
        Assert.True(road.Shows("Rules"));
    }

    [Fact]
    public void The_guide_opens_from_the_side_menu_and_closes_back_to_the_mode_menu()
    {
        using var road = ToModeMenu();
        road.Click(Strip + "/WhatsNew/btn");
        road.WaitFor("SideMenu/WhatsNewPopup");
        road.Click("SideMenu/WhatsNewPopup/CloseBtn");
        road.Until(() => !road.Shows("SideMenu/WhatsNewPopup"), "the guide closes");
        Assert.True(road.Shows(ModeMenu));
    }

    /// <summary>
    /// Follows the table's own data while clicking. In playerHands the first four entries are the
    /// seats, with the player at 0, and the pots and the discard pile are further entries of the
    /// same list, reached by the Game_SP indices.
    /// </summary>
    [Fact]
    public void The_single_player_start_deals_a_table_where_the_player_draws_and_discards_by_clicks()
    {
        using var road = ToModeMenu();
        road.Click(ModeMenu + "/Single Player");
        road.WaitFor("Menu_SinglePlayer");
        // Searched by name at any depth, so the button may move within the menu without breaking
        // the test.
        road.Click(road.Find("Menu_SinglePlayer")!.FindDeep("StartGameButton")!);
        const string Table = "GameplayManager/Game iPhone";
        road.WaitFor(Table);
        Assert.False(road.Shows("Menu_SinglePlayer"));
        var table = Game_SP.instance!;
        // gameStarts stays true while the cards are being dealt, so the hands are counted only
        // after it drops. The deal gets up to 45 seconds.
        road.Until(() => !table.gameStarts, "the deal ends", 45f);
        Assert.All(table.playerHands.Take(4), h => Assert.Equal(11, h.cards.Count));
        Assert.Equal(22, table.playerHands[Game_SP.Pots].cards.Count);

        // The computer seats play the least turn until the player's comes round.
        road.Until(() => table.whichPlayerTurn == 0 && !table.isNPCInTurn, "the player's turn", 30f);
        road.Seconds(2f);
        road.Click(Table + "/BackgroundImage/DeckHolder/CardDeck");
        // The draw takes the hand from 11 to 12 cards, and the discard below brings it back to 11.
        // A different count here means that the click on the pile drew nothing or drew more than
        // once.
        Assert.Equal(12, table.playerHands[0].cards.Count);
        road.Seconds(2f);
        // Kept as a reference before the discard, so that the later check can tell that this very
        // card, not merely one like it, lies on top of the discard pile.
        var last = table.playerHands[0].cards[^1];
        road.Click(last.gameObject!);
        // selectedCards runs parallel to cards, so the last flag belongs to the last card. The
        // card must be selected first, because the click on the discard pile has to know which
        // card to put down.
        Assert.True(table.playerHands[0].selectedCards[^1]);
        road.Seconds(1f);
        road.Click(Table + "/BackgroundImage/DiscardPile");
        Assert.Same(last, table.playerHands[Game_SP.DiscardPile].cards[^1]);
        Assert.Equal(11, table.playerHands[0].cards.Count);
        road.Until(() => table.whichPlayerTurn == 0, "the turn comes round again", 30f);
        Assert.Empty(road.Errors);
    }

    /// <summary>The options' learn-to-play entry, clicked from the mode menu, up to the tutorial's first popup.</summary>
    private static (RoadDriver Road, Game_SP Table) ToTutorial()
    {
        // The driver is handed back running, so the caller has to dispose it. The table is read
        // from Game_SP.instance only after its screen shows.
        var road = ToModeMenu();
        road.Click(Strip + "/Arrow_SideMenu");
        road.Click(Strip + "/SettingsHolder/1");
        road.Click(road.WaitFor(Options).FindDeep("Tutorial")!);
        road.WaitFor("GameplayManager/Game iPhone");
        var table = Game_SP.instance!;
        road.Until(() => table.learnHowToPlayPopUp!.activeInHierarchy, "the first tutorial popup");
        return (road, table);
    }

    /// <summary>A quick click at a point of an object given as fractions of its rectangle; gives what lies there.</summary>
    private static GameObject? ClickIn(RoadDriver road, GameObject go, float fx, float fy)
    {
        // Corner 0 is the origin, corner 3 lies along the width and corner 1 along the height.
        // With corners 0, 3 and 1 at (100,100), (300,100) and (100,200), the fractions 0.25 and
        // 0.5 give (150,150); 0.5 and 0.5 give the centre.
        var c = go.transform.GetWorldCorners();
        var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
        var at = RectTransformUtility.WorldToScreenPoint(go.transform, new System.Numerics.Vector3(world, 0));
        // Looked up before the click, because the click may move, hide or replace what lies at
        // that point. The result may be null, so callers have to allow for it.
        var hit = EventSystem.current!.RaycastAt(at).FirstOrDefault().gameObject;
        road.ClickAt(at);
        return hit;
    }

    [Fact]
    public void The_learn_to_play_entry_plays_the_scripted_tutorial_and_its_last_popup_leads_to_the_mode_menu()
    {
        var (road, table) = ToTutorial();
        // Takes over the driver that ToTutorial left open, so that it is disposed when the test
        // ends, also after a failed assertion.
        using var _ = road;
        // The walk gets its clicks and waits as delegates, so it plays the script without knowing
        // how a click reaches the screen. Each wait it asks for may take up to 90 seconds, as
        // scripted steps can be long.
        var walk = new singleplayer.TutorialWalk(table, road.App, (go, fx, fy) => ClickIn(road, go, fx, fy), (done, what) => road.Until(done, what, 90f));
        walk.PlayToTheLastPopup();
        road.Click(table.learnHowToPlayPopUp!.Find("PopUp/Continue")!);
        road.WaitFor(ModeMenu);
        Assert.False(table.gameObject.activeInHierarchy);
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// Leaving early ends at the single-player menu, unlike the last popup's Continue, which ends
    /// at the mode menu. In both cases the table object must be inactive afterwards.
    /// </summary>
    [Fact]
    public void The_tutorial_s_skip_asks_with_a_red_border_and_yes_leads_to_the_single_player_menu()
    {
        var (road, table) = ToTutorial();
        using var _ = road;
        const string Table = "GameplayManager/Game iPhone";
        road.Click(Table + "/" + Mngr_GameUI_SP.Paths.BigPopUpSkip);
        road.WaitFor(Table + "/" + Mngr_GameUI_SP.Paths.ExitGamePopup);
        Assert.True(road.Shows(Table + "/" + Mngr_GameUI_SP.Paths.ExitRedBorder));
        road.Click(Table + "/" + Mngr_GameUI_SP.Paths.ExitYes);
        road.WaitFor(RoadDriver.SinglePlayerMenu);
        Assert.False(table.gameObject.activeInHierarchy);
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// Both forms live under the start menu, so their paths stop showing as soon as that menu is
    /// left.
    /// </summary>
    private const string Form = StartMenu + "/LoginForm";
    private const string Register = StartMenu + "/RegisterForm/FormHolder";

    /// <summary>From the start menu's login form to the registered message and back to the form, every step a click or typed text.</summary>
    internal static void RegisterByClicks(RoadDriver road, string name, string email, string password)
    {
        // The driver comes straight from its constructor here, so the wait also covers the boot
        // and is given 30 seconds.
        road.WaitFor(Skip, 30f);
        road.Click(Form + "/LoginButtons/Register");
        road.WaitFor(Register + "/input_regUserName");
        road.Type(Register + "/input_regUserName", name);
        road.Type(Register + "/input_regEmail", email);
        road.Type(Register + "/input_regPassword", password);
        road.Type(Register + "/input_regPassword2", password);
        road.Click(Register + "/Privacy/Toggle");
        road.Click(Register + "/RegisterBtn");
        // UntilServer is used for waits that hang on an answer from the back end, Until and
        // WaitFor for changes that the game makes by itself.
        road.UntilServer(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtAccountRegistered"), "the registered message");
        road.ClickText("OK");
        // The loading overlay ends its last fill before the form takes clicks again.
        road.Seconds(0.5f);
        road.WaitFor(Form + "/LoginButtons/Login Button");
    }

    /// <summary>
    /// Follows one account through registration, login, logout and password recovery. The name is
    /// typed as "dora 7" and must come out of the login as "dora7", without the space.
    /// </summary>
    [Fact]
    public void A_new_player_registers_logs_in_reaches_the_mode_menu_and_gets_a_forgotten_password_mailed()
    {
        var server = _backend.Double;
        server.Reset();
        using var road = new RoadDriver(backend: server);
        RegisterByClicks(road, "dora 7", "dora@example.com", "secret7");
        // The login form shows again, refilled with what was registered.
        var form = pf_loginActionCtrl.instance!;
        // After a registration the form is filled with the e-mail address, not the nickname, so
        // the login below needs only a click.
        Assert.Equal(("dora@example.com", "secret7"), (form.field_email!.text, form.field_password!.text));
        Assert.False(road.Shows(StartMenu + "/RegisterForm"));

        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(ModeMenu);
        Assert.True(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.Equal("dora7", pf_playerAccountMngr.myNickname);
        Assert.Equal("Log out", road.TextAt(ModeMenu + "/Back"));
        // Registered on this device: no privacy popup.
        road.Seconds(1.5f);
        // The wait before this gives a popup time to appear; checked at once, its absence would
        // prove nothing.
        Assert.False(UIManager.IsPrivacyShowing);

        road.Click(ModeMenu + "/Back");
        road.WaitFor(Form + "/LoginButtons/ForgotPW");
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        road.Click(Form + "/LoginButtons/ForgotPW");
        road.Type(Form + "/ForgotPwForm/popup_bg/EmailInput", "dora@example.com");
        road.Click(Form + "/ForgotPwForm/popup_bg/Send");
        road.UntilServer(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtRecoveryEmailHasBeenSent"), "the mailed message");
        road.Seconds(0.5f);
        // Assert.Single fails on an empty outbox as well as on a second mail, and hands back the
        // only one for the checks on address and language.
        var mail = Assert.Single((Newtonsoft.Json.Linq.JArray)server.Control("outbox"));
        Assert.Equal("dora@example.com", (string?)mail["to"]);
        Assert.Equal("en", (string?)mail["language"]);
        Assert.Equal(("", ""), (PlayerData.PF_loginType, PlayerData.UserInfo));
        road.ClickText("OK");
        road.Frames(30);
        Assert.False(road.Shows(Form + "/ForgotPwForm"));
        Assert.Empty(road.Errors);
    }

    private const string Profile = "PlayerAccountInfo";
    private const string Card = Profile + "/popUp/Card";

    /// <summary>A new player registers and logs in through the start menu, up to the mode menu.</summary>
    private static void RegisterAndLogIn(RoadDriver road, string nick, string email, string password)
    {
        // Repeats the steps of RegisterByClicks and adds the login, so a change to the
        // registration form has to be made in both. The closing pause lets the mode menu settle
        // before the caller clicks.
        road.WaitFor(Skip, 30f);
        road.Click(Form + "/LoginButtons/Register");
        road.Type(Register + "/input_regUserName", nick);
        road.Type(Register + "/input_regEmail", email);
        road.Type(Register + "/input_regPassword", password);
        road.Type(Register + "/input_regPassword2", password);
        road.Click(Register + "/Privacy/Toggle");
        road.Click(Register + "/RegisterBtn");
        road.UntilServer(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtAccountRegistered"), "the registered message");
        road.ClickText("OK");
        road.Seconds(0.5f);
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(ModeMenu);
        road.Seconds(1.5f);
    }

    /// <summary>
    /// The three changes are made one after another on the same profile, each saved and confirmed
    /// by the server before the next begins. The logout and login at the end prove that they were
    /// stored and not merely shown.
    /// </summary>
    [Fact]
    public void A_logged_in_player_changes_avatar_nickname_and_password_on_the_profile_and_logs_in_again_with_them()
    {
        var server = _backend.Double;
        server.Reset();
        using var road = new RoadDriver(backend: server);
        RegisterAndLogIn(road, "dora7", "dora@example.com", "secret7");

        road.Click(Strip + "/Arrow_SideMenu");
        road.Click(Strip + "/SettingsHolder/2");
        road.WaitFor(Profile);
        // An empty call list means that the profile's requests have been answered, so no late
        // answer redraws the panel during the edits.
        road.UntilServer(() => APICallSocketIO._WSCalls.Count == 0, "the statistics arrive");
        road.Seconds(0.3f);
        Assert.Equal("dora7", road.TextAt(Profile + "/Panel/Content/playerDisplayName"));

        // The avatar: the chooser's second male picture, confirmed and saved.
        road.Click(Profile + "/Panel/Content/Buttons/ProfileChangeAvatar");
        road.Click(Card + "/popUp_GrpAvatar/Profile_btnChooseAvatar");
        road.WaitFor("Avatar/Panel/Confirm");
        road.Click("Avatar/Panel/Gender/Male");
        road.Click("Avatar/Panel/Scroll View/Viewport/Content/1");
        road.Click("Avatar/Panel/Confirm");
        road.WaitFor(Card + "/popUp_GrpAvatar");
        road.Seconds(0.3f);
        // The list counts from 0, so index 1 is the second picture, the same one clicked as
        // "Content/1" above.
        var male = AvatarScreen.MaleAvatars[1];
        // Confirm only marks the picture as the pending choice. MyAvatarImage changes after Save,
        // once the server has answered, which is what the next wait looks for.
        Assert.Same(male, pf_playerAccountInfo.MyNewAvatarImage);
        road.Click(Card + "/Profile_btnSave");
        road.UntilServer(() => pf_playerAccountInfo.MyAvatarImage == male, "the own picture changes");
        Assert.Same(male, road.Find(Profile + "/Panel/Content/Avatar/Mask/avatarImg")!.GetComponent<Image>()!.sprite);
        // One Save must send exactly one request, with this player's own id in its path.
        Assert.Single(server.Logged("GET users/updateAvatar/" + PlayerManager.PlayerId + "/201/"));
        road.Seconds(0.5f);

        // The nickname.
        road.Click(Profile + "/Panel/Content/Buttons/ProfileChangeNickname");
        road.Type(Card + "/popUp_GrpNickname/newNickname", "dora8");
        road.Click(Card + "/Profile_btnSave");
        road.UntilServer(() => road.TextAt(Profile + "/Panel/Content/playerDisplayName") == "dora8", "the label changes");
        Assert.False(road.Shows(Card));
        road.Seconds(0.5f);

        // The password.
        road.Click(Profile + "/Panel/Content/Buttons/ProfileChangePassword");
        // The old password must be the one the account was registered with, and the new one is
        // typed the same twice.
        road.Type(Card + "/popUp_GrpPassword/in_oldPass", "secret7");
        road.Type(Card + "/popUp_GrpPassword/in_newPass", "secret8");
        road.Type(Card + "/popUp_GrpPassword/in_confirmPass", "secret8");
        road.Click(Card + "/Profile_btnSave");
        road.UntilServer(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtNewPasswordHasBeenSaved"), "the saved message");
        road.ClickText("OK");
        road.Seconds(0.5f);

        // Out, and in again with what was changed: the form comes refilled with it.
        road.Click(Profile + "/Panel/Header/BackBtn");
        road.Until(() => !road.Shows(Profile), "the profile closes");
        road.Seconds(0.5f);
        road.Click(ModeMenu + "/Back");
        road.WaitFor(Form + "/LoginButtons/Login Button");
        var form = pf_loginActionCtrl.instance!;
        // The form now holds the new nickname, where a fresh registration leaves the e-mail
        // address in it. Both changed values must have reached the saved login, or the click below
        // would send outdated ones.
        Assert.Equal(("dora8", "secret8"), (form.field_email!.text, form.field_password!.text));
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the login with the new name and password");
        road.WaitFor(ModeMenu);
        Assert.Equal("dora8", pf_playerAccountMngr.myNickname);
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// Four starts in a row over the same saved data: a typed login, an automatic login that
    /// accepts the policy, an automatic login followed by a logout, and a start that must stay
    /// logged out.
    /// </summary>
    [Fact]
    public void A_restart_arrives_logged_in_with_no_click_and_the_mode_menu_s_back_logs_out_for_good()
    {
        var server = _backend.Double;
        server.Reset();
        Varnoce.Tests.accounts.AccountsWire.Seed(server, "emil7", "secret7");
        // The random part of the name gives each run its own folder, so nothing saved by another
        // run can log the player in.
        var data = Path.Combine(Path.GetTempPath(), "varnoce-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var keyring = new MemoryPasswordStore();
        // Each call boots a new game over the same back end, folder and keyring, which is what
        // makes it a restart. Building the folder or keyring inside would make each start a first
        // one.
        RoadDriver Start() => new(backend: server, dataPath: data, keyring: keyring);
        try
        {
            // The block disposes this game before the next one starts, so two games never work on
            // the same data folder at once.
            using (var first = Start())
            {
                first.WaitFor(Skip, 30f);
                first.Type(Form + "/EmailForm/input_email", "emil7");
                first.Type(Form + "/EmailForm/input_password", "secret7");
                first.Click(Form + "/LoginButtons/Login Button");
                first.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the typed login");
                first.WaitFor(ModeMenu);
            }

            // A new start logs in by itself; the privacy popup, not yet accepted, asks once.
            using (var second = Start())
            {
                // The login's end is awaited only once the start menu's automatic login object is
                // active, so the check speaks for this start.
                second.Until(() => pf_AutoLoginCtrl.instance is { } c && c.gameObject.activeInHierarchy, "the start menu's first frame", 30f);
                second.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login");
                second.WaitFor(ModeMenu);
                second.WaitFor("PrivacyPolicy");
                Assert.True(pf_LoginCtrl.onlinePlayerIsLoggedIn);
                // The record is written only through the bound link: plain HTTP writes no one's.
                second.UntilServer(SocketIONetworkManager.GetIsConnected, "the link bound");
                second.Click("PrivacyPolicy/Holder/BtnAction");
                // The write has to leave the queue before this game is disposed. Otherwise the
                // acceptance might not be stored, and the third start would ask again.
                second.UntilServer(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the accepted policy stored");
                second.ClickText("OK");
                second.Frames(30);
            }

            using (var third = Start())
            {
                third.Until(() => pf_AutoLoginCtrl.instance is { } c && c.gameObject.activeInHierarchy, "the start menu's first frame", 30f);
                third.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login again");
                third.WaitFor(ModeMenu);
                third.Seconds(1.5f);
                // The acceptance made in the second start must still count here, after time enough
                // for the popup to have come up.
                Assert.False(UIManager.IsPrivacyShowing);
                Assert.Equal("Log out", third.TextAt(ModeMenu + "/Back"));
                third.Click(ModeMenu + "/Back");
                third.WaitFor(Form + "/LoginButtons/Login Button");
                third.Seconds(1f);
                Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
                var form = pf_loginActionCtrl.instance!;
                // Logging out ends the session but leaves name and password in the form, so the
                // filled form alone must not lead to a login at the next start.
                Assert.Equal(("emil7", "secret7"), (form.field_email!.text, form.field_password!.text));
                Assert.Empty(third.Errors);
            }

            // Counted after the logout and compared again at the end, so the fourth start must add
            // no login request, whatever number the earlier ones made.
            int logins = server.Logged("POST users/passwordLogin").Count();
            using var fourth = Start();
            fourth.WaitFor(Form + "/LoginButtons/Login Button", 30f);
            // Leaves time for an unwanted automatic login to begin; without the pause both checks
            // would pass too early.
            fourth.Seconds(2f);
            Assert.False(fourth.Shows(ModeMenu));
            Assert.Equal(logins, server.Logged("POST users/passwordLogin").Count());
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error must not turn a passed test
            // into a failed one, nor hide the real failure. The fourth driver is already disposed
            // here, as its scope ends with the try block.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    private const string Assistance = Options + "/AssistanceForm/BG";

    /// <summary>
    /// The first start only saves a login; the rest runs in the second start, where the player was
    /// logged in automatically. The support request and the ban then share that one session.
    /// </summary>
    [Fact]
    public void Logged_in_after_a_restart_the_support_form_reaches_the_back_end_and_a_ban_while_away_logs_out()
    {
        var server = _backend.Double;
        server.Reset();
        // The id given by the back end is kept, because it identifies the sender of the support
        // request and is the target of the ban.
        var id = Varnoce.Tests.accounts.AccountsWire.Seed(server, "fanny7", "secret7");
        var data = Path.Combine(Path.GetTempPath(), "varnoce-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var keyring = new MemoryPasswordStore();
        RoadDriver Start() => new(backend: server, dataPath: data, keyring: keyring);
        try
        {
            using (var first = Start())
            {
                first.WaitFor(Skip, 30f);
                first.Type(Form + "/EmailForm/input_email", "fanny7");
                first.Type(Form + "/EmailForm/input_password", "secret7");
                first.Click(Form + "/LoginButtons/Login Button");
                first.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the typed login");
                first.WaitFor(ModeMenu);
            }

            using var road = Start();
            road.Until(() => pf_AutoLoginCtrl.instance is { } c && c.gameObject.activeInHierarchy, "the start menu's first frame", 30f);
            road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login");
            road.WaitFor(ModeMenu);
            // The seeded account has not accepted the policy yet. The popup and the notice after
            // it are cleared first, so that they do not cover the side menu.
            road.WaitFor("PrivacyPolicy");
            road.Click("PrivacyPolicy/Holder/BtnAction");
            road.UntilServer(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the accepted policy stored");
            road.ClickText("OK");
            road.Frames(30);

            // The options' support form: its request reaches the back end, and no mail program opens.
            road.Click(Strip + "/Arrow_SideMenu");
            road.Click(Strip + "/SettingsHolder/1");
            road.WaitFor(Options);
            road.Click(Options + "/OptionsHolder/Support");
            road.WaitFor(Assistance + "/Buttons/Send");
            // The nickname is filled in from the logged-in account; the test types only the e-mail
            // address, the subject and the message.
            Assert.Equal("fanny7", road.Find(Assistance + "/Fields/nick/input_nick")!.GetComponent<InputField>()!.text);
            road.Type(Assistance + "/Fields/email/input_email", "fanny@example.com");
            road.Type(Assistance + "/Fields/subject/input_subject", "Cards");
            road.Type(Assistance + "/Fields/message/InputField_Scroll/MessageInputField", "The deck looks odd.");
            road.Click(Assistance + "/Buttons/Send");
            road.UntilServer(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtAssistanceRequestHasBeenSumitted"), "the submitted notice");
            road.Frames(10);
            Assert.False(road.Shows(Options + "/AssistanceForm"));
            // Single throws unless exactly one request was kept, so a request sent twice fails
            // here too.
            var kept = (Newtonsoft.Json.Linq.JObject)((Newtonsoft.Json.Linq.JArray)server.Control("supportRequests")).Single();
            // Compared as one tuple, so that a failure shows the five values together and two
            // swapped fields are noticed.
            Assert.Equal((id, "fanny7", "fanny@example.com", "Cards", "The deck looks odd."),
                ((string?)kept["playerId"], (string?)kept["playerName"], (string?)kept["email"], (string?)kept["subject"], (string?)kept["message"]));
            Assert.Empty(road.Os.OpenedUrls);
            road.ClickText("OK");
            road.Frames(30);

            // An access ban recorded while the game is minimised, with no push: the return logs the player out with its text.
            road.App.Pause(true);
            server.Control("ban", new { player = id, kind = "access", days = 1, push = false });
            road.Seconds(5f);
            road.App.Pause(false);
            road.UntilServer(() => !pf_LoginCtrl.onlinePlayerIsLoggedIn, "the logout");
            road.WaitFor(Form + "/LoginButtons/Login Button");
            // Awaited separately, as the text may come up some frames after the login form.
            road.Until(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtAccountHasBeenBanned"), "the ban's text");
            Assert.False(road.Shows(ModeMenu));
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
