/*
 * Drives an administrator's client through its screens with RoadDriver, against the back end
 * shared through BackendFixture. Both tests reset that server, give it their accounts, connect a
 * second player's live client and then log in as ruth9. One goes through moderation, a chat ban, a
 * lookup and a maintenance; the other watches a running game from two places in the panel. Since
 * client and server work apart, a step that depends on the server is followed by an UntilServer
 * wait, often one that runs a frame before it reads the screen. The steps build on each other, so
 * their order matters.
 */
using Engine.UI;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// An administrator by the mouse: the mode menu's administrator button, a chat ban typed into the
/// bans view, a lookup, then a planned maintenance's banner and popup on the same game.
/// </summary>
[Collection(BackendCollection.Name)]
public class AdminRoadTests
{
    private readonly BackendFixture _backend;

    public AdminRoadTests(BackendFixture backend) => _backend = backend;

    private const string Form = RoadDriver.StartMenu + "/LoginForm";
    /// <summary>
    /// Root of the administrator's panel. It starts the paths of the panel's controls, and
    /// Shows(Panel) tells whether the panel is open.
    /// </summary>
    private const string Panel = "AdminMngrView/AMViewHolder";

    /// <summary>
    /// Presses the popup's okay button, then lets half a second pass before the caller clicks on
    /// what was beneath it.
    /// </summary>
    private static void CloseMessage(RoadDriver road)
    {
        road.Click(ErrorPopUp.instance!.gameObject.Find("ErrorPopUp/Holder/OkayBtn")!);
        road.Seconds(0.5f);
    }

    /// <summary>
    /// Two clients take part: the administrator on the road and bruno7 on his own link, so the ban
    /// can be checked where it takes effect. The maintenance is planned before the login, because
    /// its banner is awaited right after the connection.
    /// </summary>
    [Fact]
    public void An_administrator_bans_a_player_from_chat_looks_him_up_and_then_sees_a_planned_maintenance()
    {
        var server = _backend.Double;
        // The server is shared with other tests, so what they left is cleared before this test's
        // accounts, club and maintenance are set.
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", admin = true, playerData = new { AP = "1" } },
                new { id = "302", nickname = "bruno7", email = "bruno@example.com", password = "secret9" },
            },
        });
        server.Control("clubs", new { clubs = new[] { new { id = "77", name = "Cedar", members = new[] { "302" } } } });
        // The window opens 30 minutes from now and closes at minute 60. The banner's text and the
        // later clock jump both rest on these numbers.
        server.Control("maintenance", new { id = "7", startsInMin = 30, lastsMin = 30, alarms = new[] { 60, 30, 10 }, messages = new { en = "Back soon", pr = "Volto logo" } });
        using var bruno = LobbyPlayers.Enter(server, "302", "10.9.1.2");

        using var road = new RoadDriver(backend: server);
        // The account is marked admin on the server, and the client's own list of administrators
        // gets the id too, before the login.
        CONSTS.AdminIds.Add("301");
        road.WaitFor(RoadDriver.Skip, 30f);
        road.Type(Form + "/EmailForm/input_email", "ruth9");
        road.Type(Form + "/EmailForm/input_password", "secret9");
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(RoadDriver.ModeMenu);
        road.Seconds(1.5f);
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");

        // The maintenance planned in 30 minutes shows its banner after the connection's check.
        road.UntilServer(() => { road.Frames(1); return road.Shows("Maintenance/Holder"); }, "the maintenance banner");
        Assert.Equal("System maintenance in 30 minutes", road.TextAt("Maintenance/Holder/BG/Text"));
        road.Seconds(8f);

        // The button is found under the menu's live object and turned into a path, as the driver
        // clicks by path here.
        road.Click(RoadDriver.PathOf(NW_MultiplayerMenu.instance!.gameObject.Find("btnAdminMngr")!));

        // Moderation: bruno's club line, marked by clicks on the club's toggle, the row's "Hide" and "Yes".
        var channel = "77c";
        // The channel is the club's id 77 followed by "c", the same id the server is asked for
        // below. SendChat takes both arguments by ref, so they must be locals.
        var line = new GlobalChat.ChatMessage { message = "rude words", important = "N" };
        bruno.In(() => bruno.Manager.SendChat(ref channel, ref line));
        // The line must have reached the server before the administrator opens the club's chat.
        road.UntilServer(() => ((Newtonsoft.Json.Linq.JArray)server.Control("chat", new { channelId = "77c" })).Count == 1, "bruno's club line");
        road.Click(Panel + "/Selections/5");
        // One club was set up, so a count of one means the list has arrived and index 0 is that
        // club. The chat rows below are awaited the same way.
        road.UntilServer(() => { road.Frames(1); return AdminManager.Instance!.ClubToggles.Count == 1; }, "the club's toggle");
        road.Frames(2);
        road.Click(AdminManager.Instance!.ClubToggles[0]);
        road.UntilServer(() => { road.Frames(1); return AdminManager.Instance!.ChatRows.Count == 1; }, "the club's line");
        road.Frames(2);
        road.Click(AdminManager.Instance!.ChatRows[0].Find("Hide")!);
        road.Click(ErrorPopUp.YesNoButton[0]!);
        // The row stays in the list after the removal, and its inactive "Hide" button is the sign
        // that it worked. A missing button would not match the pattern, so the wait would go on.
        road.UntilServer(() => { road.Frames(1); return AdminManager.Instance!.ChatRows[0].Find("Hide") is { activeSelf: false }; }, "the line shown removed");
        road.Click(Panel + "/Header/Back");
        road.Click(Panel + "/Selections/2");
        road.Type(Panel + "/PlayerBan/fields/inputPlayerId", "302");
        road.Type(Panel + "/PlayerBan/fields/inputDuration", "3");
        road.Type(Panel + "/PlayerBan/fields/inputReason", "spam");
        road.Click(Panel + "/PlayerBan/btnAddBan");
        // The popup's text is awaited before CloseMessage, which would otherwise press the button
        // before the confirmation is up.
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText().Contains("successfully submitted", StringComparison.Ordinal); }, "the ban's confirmation");
        CloseMessage(road);
        // The three typed fields must arrive in this order: player 302, duration 3, reason spam.
        // Assert.Single also fails if the ban was sent twice.
        Assert.Single(server.Logged("GET players/banchat/302/3/spam/"));

        // Bruno's next line shows the ban's text.
        bruno.WaitUntil(() => bruno.In(() => PlayerManager.IsBannedToChat), "the ban at bruno7");
        // Sent inside bruno.In, so it is bruno's client that refuses the line, once the wait above
        // has seen the ban reach him.
        bruno.In(() => PrivateChat.instance!.OnSendMessage("301", "hello", "ruth9", "0"));
        Assert.Equal(LocalizationService.sGetTextByKey("txtYoureBannedToChat"), bruno.Popup());

        road.Click(Panel + "/Header/Back");
        road.Click(Panel + "/Selections/3");
        road.Type(Panel + "/PlayerStatusAndGetPID/fields/inputPlayerId", "bruno7");
        road.Click(Panel + "/PlayerStatusAndGetPID/btnCheck");
        // A nickname is typed into the id field, and the text shown starts with 302, so the lookup
        // found the id from the name.
        road.UntilServer(() => { road.Frames(1); return AdminManager.Instance!.LookupShown.StartsWith("302 bruno7 ", StringComparison.Ordinal); }, "bruno7 looked up");
        Assert.True(road.Shows(Panel + "/PlayerStatusAndGetPID/btnChatBan"));
        road.Click(Panel + "/Header/close");
        Assert.False(road.Shows(Panel));

        // Inside the maintenance's window the push opens its popup.
        server.Control("clock", new { addMs = 31 * 60 * 1000 });
        server.Control("maintenanceAlarm");
        road.UntilServer(() => { road.Frames(1); return road.Shows("MaintenancePopup"); }, "the maintenance popup");
        road.Seconds(1f);
        Assert.Equal("Back soon", Varnoce.Tests.admin.MaintenanceManagerTests.PopupText());
        road.Click("MaintenancePopup/OkayBtn");
        Assert.False(road.Shows("MaintenancePopup"));
        // Errors gathered by the driver anywhere along the road fail the test here, even if the
        // screens looked right.
        Assert.Empty(road.Errors);
    }

    /// <summary>
    /// Watches the same game twice, first from the list of running games and then from a player's
    /// lookup. In both cases the client must be a spectator and the panel must be out of the way.
    /// </summary>
    [Fact]
    public void An_administrator_watches_a_running_game_from_the_running_games_and_comes_back_to_them()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", admin = true, playerData = new { AP = "1" } },
                new { id = "303", nickname = "lena3", email = "lena@example.com", password = "secret9" },
            },
        });
        // A live client plays a computer player at a public table.
        using var player = LobbyPlayers.PlayingAComputer(server, "303", "10.9.1.3", "t_live");

        using var road = new RoadDriver(backend: server);
        CONSTS.AdminIds.Add("301");
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");

        // The lobby's administrator button, the running games, the game found by its player's name.
        road.Click(RoadDriver.PathOf(TablesManager.instance!.gameObject) + "/TopBar/AdminBtn");
        road.Click(Panel + "/Selections/4");
        road.UntilServer(() => { road.Frames(1); return AdminManager.Instance!.GameRows.Count == 1; }, "the running game listed");
        // Part of the name is enough: "lena" finds the game of lena3.
        road.Type(Panel + "/ActiveGames/Search", "lena");
        road.Frames(2);
        var row = Assert.Single(AdminManager.Instance!.GameRows);
        road.Click(row.Find("Watch")!);
        // The table's name is checked along with the join, so being in some other room would not
        // end the wait.
        road.UntilServer(() => { road.Frames(1); return GameNetwork._TableName == "t_live" && GameSync.playerIsJoinedInGameRoom; }, "the watched room");
        Assert.True(GameNetwork.IsSpectator);
        Assert.Equal("303", GameNetwork.Observed_PlayerId);
        // Joining the room comes before the table is drawn, so this also waits for a table object
        // that is alive and active.
        road.UntilServer(() => { road.Frames(1); return GameplayManager._IsIn_Multi && Game.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy; }, "the watched table on screen");
        // The table is seen, not the panel over it.
        Assert.False(road.Shows(Panel));

        // Leaving the watched table opens the running games again.
        Mngr_GameUI.instance!.OnButtonClicked_Exit_Yes();
        road.Until(() => AdminManager.IsInWatchGames, "the running games again");
        Assert.True(road.Shows(Panel + "/ActiveGames"));

        // The lookup's watch button of a playing player: the table again, the panel closed.
        road.Click(Panel + "/Header/Back");
        road.Click(Panel + "/Selections/3");
        road.Type(Panel + "/PlayerStatusAndGetPID/fields/inputPlayerId", "lena3");
        road.Click(Panel + "/PlayerStatusAndGetPID/btnCheck");
        // The watch button is awaited rather than the lookup's text, as it shows that lena3 was
        // found in a game.
        road.UntilServer(() => { road.Frames(1); return road.Shows(Panel + "/PlayerStatusAndGetPID/btnWatchGame"); }, "lena3 looked up, playing");
        road.Click(Panel + "/PlayerStatusAndGetPID/btnWatchGame");
        // The first table was left, so a destroyed Game.instance must not count as the new one,
        // hence the IsDestroyed test.
        road.UntilServer(() => { road.Frames(1); return GameSync.playerIsJoinedInGameRoom && Game.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy; }, "the table watched again");
        Assert.True(GameNetwork.IsSpectator);
        Assert.False(road.Shows(Panel));
        Assert.Empty(road.Errors);
    }
}
