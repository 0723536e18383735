/*
 * Runs whole apps against the shared back end and checks who is logged in, what was sent and what
 * the start menu shows after a restart, a refusal or a forced logout. Start and LogInByForm drive
 * an app, while Popup, Shows and StartMenuWithButtons read its screen. A restart carries over the
 * folder _data and the store _keyring, so a test disposes its first app before it starts the next
 * one over the same two. The constructor resets the back end, since other tests of the collection
 * use the same one.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The automatic login at start and the forced logouts, against the real back end. A restart is
/// a new app over the same data folder and the same credential store (the tests' fake of the
/// desktop's keyring).
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class StayLoggedInTests : IDisposable
{
    private readonly BackendDouble _double;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh name keeps a login stored by
    /// one case out of the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnoce-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because a test swaps in an empty store to lose the passwords while the data
    /// folder stays.
    /// </summary>
    private MemoryPasswordStore _keyring = new();

    public StayLoggedInTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
        Directory.CreateDirectory(_data);
    }

    /// <summary>
    /// Runs after each test case. A file that is still held raises an IOException, which is
    /// swallowed so that a leftover folder does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Without a folder of its own an app shares _data and so finds the login stored by the one
    /// before. A second device passes its own folder, but it gets the same keyring object as the
    /// first.
    /// </summary>
    private LinkApp Start(string device = "device-A", bool online = true, string? data = null)
    {
        Directory.CreateDirectory(data ?? _data);
        return new(_double, app =>
        {
            app.Credentials = _keyring;
            ((FakeOperatingSystem)app.Os).InternetReachability = online ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable;
        }, device, data ?? _data);
    }

    /// <summary>The start menu's form, typed and sent as the player does.</summary>
    private static void LogInByForm(LinkApp app, string name, string password) => app.In(() =>
    {
        var form = pf_loginActionCtrl.instance!;
        form.field_email!.text = name;
        form.field_password!.text = password;
        form.LoginWithNameOrEmail();
    });

    /// <summary>
    /// Gives null both when no popup exists and when it exists but is hidden, so
    /// Assert.Null(Popup(app)) means that no message is on screen.
    /// </summary>
    private static string? Popup(LinkApp app) => app.In(() =>
        ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy ? ErrorPopUp._ErrorText() : null);

    /// <summary>
    /// The lookup runs inside app.In together with the check, and an object that is null counts as
    /// not shown.
    /// </summary>
    private static bool Shows(LinkApp app, Func<GameObject?> what) => app.In(() => what() is { activeInHierarchy: true });

    /// <summary>
    /// The order matters: the second lookup dereferences the menu's instance, which is sound only
    /// after the first has found the menu there.
    /// </summary>
    private static bool StartMenuWithButtons(LinkApp app) =>
        Shows(app, () => NW_Menu.instance?.gameObject) && Shows(app, () => NW_Menu.instance!.gameObject.Find(pf_loginActionCtrl.Paths.LoginButtons));

    /// <summary>
    /// Counts from the last reset, so a test that logs in first keeps the number from before the
    /// restart and compares with that.
    /// </summary>
    private int Logins => _double.Logged("POST users/passwordLogin").Count();

    /// <summary>
    /// Leaves a stored login behind for the next Start. The optional action runs once the login is
    /// done, so it can overwrite what the login stored, and the app is disposed when the method
    /// returns.
    /// </summary>
    private void LoggedInOnce(string name, string password, Action? after = null)
    {
        using var first = Start();
        LogInByForm(first, name, password);
        first.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the first login");
        if (after is not null) first.In(after);
    }

    [Fact]
    public void A_first_start_with_nothing_stored_shows_the_login_buttons_and_sends_nothing()
    {
        using var app = Start();
        // A request that must not come cannot be waited for, so the test gives the app time to
        // send one and then counts.
        app.Seconds(0.5f);
        Assert.True(StartMenuWithButtons(app));
        Assert.Equal(0, Logins);
        Assert.Null(Popup(app));
    }

    /// <summary>
    /// In the first case an e-mail is remembered as well, yet the restart must send the nickname,
    /// because that is what the player typed.
    /// </summary>
    [Theory]
    [InlineData("nickname, with an e-mail also remembered", "gina1", true)]
    [InlineData("e-mail", "gina@example.com", false)]
    public void A_restart_logs_in_with_the_stored_login_and_the_remembered_password(string what, string typed, bool alsoEmail)
    {
        AccountsWire.Seed(_double, "gina1", "secret1", "gina@example.com");
        LoggedInOnce(typed, "secret1", alsoEmail ? () => PlayerData.REM_email = "gina@example.com" : null);
        int before = Logins;

        using var app = Start();
        app.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login: " + what);
        // Skip drops the login made by LoggedInOnce. Single then fails both when the restart sent
        // nothing and when it sent more than one login.
        var sent = JObject.Parse((string)_double.Logged("POST users/passwordLogin").Skip(before).Single()["payload"]!);
        Assert.Equal(typed, (string?)sent["nicknameOrEmail"]);
        Assert.True(app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
    }

    [Fact]
    public void A_start_without_the_remembered_password_sends_nothing_and_shows_the_form_refilled()
    {
        AccountsWire.Seed(_double, "hugo1", "secret1");
        LoggedInOnce("hugo1", "secret1");
        // As after a start with no keyring: the passwords lived in the last run's memory only.
        _keyring = new MemoryPasswordStore();
        int before = Logins;

        using var app = Start();
        app.Seconds(1f);
        Assert.Equal(before, Logins);
        Assert.True(StartMenuWithButtons(app));
        // The name comes back from the data folder. The password field stays empty, since the new
        // store knows none.
        Assert.Equal(("hugo1", ""), app.In(() => (pf_loginActionCtrl.instance!.field_email!.text, pf_loginActionCtrl.instance.field_password!.text)));
        Assert.False(app.In(() => ProgressBar.instance!.gameObject.activeInHierarchy));
    }

    /// <summary>A port nothing listens on: the back end is down.</summary>
    private static int DeadPort()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, a connection to that
        // number finds nobody there.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The two cases fail in different places: with the changed password the back end answers and
    /// refuses, and with the dead port no answer comes at all. Each must show its own text.
    /// </summary>
    [Theory]
    [InlineData("the password was changed on another device", false)]
    [InlineData("the back end is down", true)]
    public void A_refused_automatic_login_ends_on_the_start_menu_with_its_buttons_the_refilled_form_and_why(string what, bool down)
    {
        AccountsWire.Seed(_double, "pia1", "secret1");
        // Another device changed the password: this one still remembers the old one.
        LoggedInOnce("pia1", "secret1", down ? null : () =>
        {
            // The back end keeps secret1. Replacing what the app remembers with secret0 gives the
            // same mismatch as a change made elsewhere.
            PlayerData.PF_Pass = "secret0";
            PlayerData.REM_Pass = "secret0";
        });
        int port = DeadPort();
        using var app = down
            ? new LinkApp(_double, a =>
            {
                a.Credentials = _keyring;
                // Both addresses must lead to the dead port, because the double is still running
                // and either one left alone could reach it.
                a.Settings.Set("SocketServerAddress", $"ws://127.0.0.1:{port}/");
                a.Settings.Set("ApiBaseUrl", $"http://127.0.0.1:{port}/api/");
            }, "device-A", _data)
            : Start();
        var why = LocalizationService.sGetTextByKey(down ? "txtPleaseCheckYourInternetConnection" : "txtInvalidLoginDetails");
        app.WaitUntil(() => Popup(app) == why, "the word why: " + what);
        app.Seconds(1f);
        Assert.True(StartMenuWithButtons(app), what);
        Assert.True(Shows(app, () => NW_Menu.instance!.gameObject.Find(pf_loginActionCtrl.Paths.EmailForm)));
        Assert.Equal("pia1", app.In(() => pf_loginActionCtrl.instance!.field_email!.text));
        // The form shows the password that was tried, even a refused one: secret1 when the back
        // end is down, secret0 after the change.
        Assert.Equal(down ? "secret1" : "secret0", app.In(() => pf_loginActionCtrl.instance!.field_password!.text));
        Assert.False(app.In(() => ProgressBar.instance!.gameObject.activeInHierarchy));
        Assert.False(app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        // Looked at again a second after it appeared, so a later step of the failed login must
        // neither replace nor close the message.
        Assert.Equal(why, Popup(app));
    }

    [Fact]
    public void Offline_the_stored_login_is_dropped_the_notice_follows_after_1_5_s_and_the_next_start_shows_the_form()
    {
        AccountsWire.Seed(_double, "ines1", "secret1");
        LoggedInOnce("ines1", "secret1");
        int before = Logins;
        using (var offline = Start(online: false))
        {
            // The two steps enclose the 1.5 s delay: nothing may show at 1.3 s, and the notice
            // must be up at 1.3 + 0.4 = 1.7 s.
            offline.Seconds(1.3f);
            Assert.Null(Popup(offline));
            offline.Seconds(0.4f);
            Assert.Equal(LocalizationService.sGetTextByKey("txtNoInternetConnection"), Popup(offline));
            Assert.Equal("", offline.In(() => PlayerData.PF_loginType));
            Assert.True(StartMenuWithButtons(offline));
        }
        // This start is online by default, so the missing login request comes from the emptied
        // PF_loginType and not from the network.
        using var next = Start();
        next.Seconds(1f);
        Assert.Equal(before, Logins);
        Assert.True(StartMenuWithButtons(next));
        Assert.Equal("ines1", next.In(() => pf_loginActionCtrl.instance!.field_email!.text));
    }

    /// <summary>
    /// A null key stands for a method that fails without a message; the other two must show the
    /// text of their key.
    /// </summary>
    [Theory]
    [InlineData("googleAccount", "txtGooglePlayGamesFailedToAuthorize")]
    [InlineData("gameCenter", "txtGameCenterAuthenticationFailed")]
    [InlineData("facebook", null)]
    public void A_stored_platform_method_takes_its_failure_path_with_nothing_sent(string method, string? key)
    {
        // The first app never logs in. It only writes the stored method and the user, and it is
        // disposed before the second app starts and reads them.
        using (var first = Start())
            first.In(() =>
            {
                PlayerData.PF_loginType = method;
                PlayerData.UserInfo = AccountJson.Write(new PMUserAccountInfo { PlayerId = "1001", DisplayName = "jana1" });
            });
        using var app = Start();
        app.Seconds(1f);
        // Looks for any request under users/, not just the password login. An entry without a name
        // is treated as an empty string.
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => ((string?)e["name"] ?? "").Contains("users/"));
        Assert.Equal(key is null ? null : LocalizationService.sGetTextByKey(key), Popup(app));
        Assert.True(StartMenuWithButtons(app));
        Assert.False(app.In(() => ProgressBar.instance!.gameObject.activeInHierarchy));
        Assert.False(app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
    }

    /// <summary>
    /// The true case opens the multiplayer lobby first, so the logout must also switch
    /// TablesManager off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_device_s_login_throws_the_first_out_to_the_start_menu_with_a_word_why(bool fromLobby)
    {
        AccountsWire.Seed(_double, "kira1", "secret1");
        using var a = Start("device-A");
        LogInByForm(a, "kira1", "secret1");
        a.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "A's login");
        // B logs in only after A's socket is up, so that A can be told of it.
        a.Seconds(2f);
        a.WaitUntil(() => a.IsConnected, "A's socket is up");
        if (fromLobby)
        {
            a.In(() => NW_MultiplayerMenu.instance!.OnShowMultiplayer());
            a.Seconds(0.5f);
            Assert.True(a.In(() => TablesManager.Enabled));
        }

        // With a folder of its own B does not find A's stored login and has to log in through the
        // form.
        using var b = Start("device-B", data: Path.Combine(_data, "b"));
        LogInByForm(b, "kira1", "secret1");
        b.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "B's login");

        var text = LocalizationService.sGetTextByKey("txtAccountLoggedFromOtherDevice");
        a.WaitUntil(() => !pf_LoginCtrl.onlinePlayerIsLoggedIn, "A hears of the other device");
        // The word why waits for the fade.
        Assert.NotEqual(text, Popup(a));
        a.Seconds(1f);
        Assert.Equal(text, Popup(a));
        Assert.True(Shows(a, () => NW_Menu.instance?.gameObject));
        Assert.False(a.In(() => TablesManager.Enabled));
        Assert.False(a.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        Assert.True(b.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
    }

    [Fact]
    public void An_access_ban_pushed_logs_the_player_out_with_its_text_and_a_new_login_is_refused()
    {
        var id = AccountsWire.Seed(_double, "luca1", "secret1");
        // The second player is there to show that the ban reaches nobody but its target.
        AccountsWire.Seed(_double, "mara1", "secret1");
        using var a = Start("device-A");
        LogInByForm(a, "luca1", "secret1");
        a.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "A's login");
        using var other = Start("device-M", data: Path.Combine(_data, "m"));
        LogInByForm(other, "mara1", "secret1");
        other.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "M's login");
        a.Seconds(2f);
        other.Seconds(2f);
        a.WaitUntil(() => a.IsConnected, "A's socket");
        other.WaitUntil(() => other.IsConnected, "M's socket");

        _double.Control("ban", new { player = id, kind = "access", days = 1 });
        var banned = LocalizationService.sGetTextByKey("txtAccountHasBeenBanned");
        a.WaitUntil(() => !pf_LoginCtrl.onlinePlayerIsLoggedIn, "the ban's logout");
        a.Seconds(1f);
        Assert.Equal(banned, Popup(a));
        Assert.True(StartMenuWithButtons(a));
        // Only the banned player heard of it.
        other.Seconds(0.5f);
        Assert.True(other.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        Assert.Null(Popup(other));

        // The refused login shows the same text as the ban did. Were the old popup left open, the
        // wait below would be met at once without any answer to the new login.
        a.In(() => ErrorPopUp.Hide());
        LogInByForm(a, "luca1", "secret1");
        a.WaitUntil(() => Popup(a) == banned, "the refused login");
        Assert.False(a.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
    }

    [Fact]
    public void A_chat_ban_pushed_bans_only_its_player_until_its_end()
    {
        var id = AccountsWire.Seed(_double, "nora1", "secret1");
        using var a = Start("device-A");
        LogInByForm(a, "nora1", "secret1");
        a.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "A's login");
        a.Seconds(2f);
        a.WaitUntil(() => a.IsConnected, "A's socket");
        // A day divided by 24 is one hour, 3600 s. The ban must still hold after 3590 s and be
        // over after 3590 + 11 = 3601 s.
        _double.Control("ban", new { player = id, kind = "chat", days = 1.0 / 24 });
        a.WaitUntil(() => PlayerManager.IsBannedToChat, "the chat ban");
        a.Seconds(3590f);
        Assert.True(a.In(() => PlayerManager.IsBannedToChat));
        a.Seconds(11f);
        Assert.False(a.In(() => PlayerManager.IsBannedToChat));
    }

    [Fact]
    public void Twenty_failed_connections_log_the_player_out_to_the_start_menu_s_buttons()
    {
        AccountsWire.Seed(_double, "otto1", "secret1");
        using var a = Start("device-A");
        LogInByForm(a, "otto1", "secret1");
        a.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "A's login");
        // The counter is set straight to 20 instead of letting twenty connections fail; the six
        // seconds that follow give the app time to act on it.
        a.In(() => SocketClient.ConnectionAttempts = 20);
        a.Seconds(6f);
        Assert.False(a.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        Assert.True(StartMenuWithButtons(a));
        Assert.Equal("", a.In(() => PlayerData.PF_loginType));
        // Unlike the logouts by another device or a ban, this one shows no message.
        Assert.Null(Popup(a));
    }
}
