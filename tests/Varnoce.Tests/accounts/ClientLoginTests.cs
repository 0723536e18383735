/*
 * Runs whole clients against the back end to test registration, login and what a second device
 * reads back. A test issues a call inside the app through In, waits for a visible result with
 * WaitUntil, and then reads the server's log to see which requests came and by which transport.
 * Registration and login travel by HTTP; the socket comes up after the login and carries the later
 * player data updates.
 */
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>The client's registration and login against the real back end, over its real transports.</summary>
[Collection(BackendCollection.Name)]
public class ClientLoginTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// The back end outlives a single test, so it is reset before each one; otherwise accounts and
    /// log entries would add up and the counts below would fail.
    /// </summary>
    public ClientLoginTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// The privacy flag is set in the same step, ahead of the registration call, standing for the
    /// tick a player would make on the form.
    /// </summary>
    private static void Register(LinkApp app, string nick, string email, string password) => app.In(() =>
    {
        pf_registerCtrl.IsPrivacyAccepted = true;
        pf_LoginCtrl.RegisterNewAccount(nick, email, password);
    });

    private static void LogIn(LinkApp app, string nickOrEmail, string password) =>
        app.In(() => pf_LoginCtrl.LoginWithDisplayNameOrEmail(nickOrEmail, password));

    /// <summary>
    /// Gives null both when no popup has been built and when it is hidden, so the text of an old
    /// message is not taken for a new one.
    /// </summary>
    private static string? Popup(LinkApp app) => app.In(() =>
        ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy ? ErrorPopUp._ErrorText() : null);

    [Fact]
    public void A_new_player_registers_then_logs_in_over_HTTP_before_the_socket_and_the_socket_follows()
    {
        using var app = new LinkApp(_double, device: "device-R");
        Register(app, "Anna1", "anna@example.com", "secret1");
        app.WaitUntil(() => Popup(app) == LocalizationService.sGetTextByKey("txtAccountRegistered"), "the registered message");
        // Registering does not log the player in, but it does leave the email and password
        // remembered for the login that follows.
        Assert.False(app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        Assert.Equal(("anna@example.com", "secret1", "secret1"), app.In(() => (PlayerData.REM_email, PlayerData.REM_Pass, PlayerData.PF_Pass)));
        // Matched by its start, since the logged name may go on after the path. Single also fails
        // if the request was sent twice.
        var reg = Assert.Single(_double.Log().OfType<JObject>(), e => ((string?)e["name"] ?? "").StartsWith("GET users/UserRegisterFromEmail", StringComparison.Ordinal));
        Assert.Equal("http", (string?)reg["transport"]);

        // The name is typed in lower case although it was registered as Anna1; the login must
        // succeed and the profile keep the registered spelling.
        LogIn(app, "anna1", "secret1");
        app.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        var login = Assert.Single(_double.Logged("POST users/passwordLogin"));
        Assert.Equal("http", (string?)login["transport"]);
        var sent = JObject.Parse((string)login["payload"]!);
        // Compares the names in order, so a field added, dropped or moved fails here.
        Assert.Equal(new[] { "nicknameOrEmail", "password", "deviceId", "deviceModel", "deviceType", "deviceName" }, sent.Properties().Select(p => p.Name));
        Assert.Equal("Desktop", (string?)sent["deviceType"]);
        Assert.Equal("Anna1", app.In(() => pf_playerAccountMngr.myNickname));
        Assert.Equal("displayName", app.In(() => PlayerData.PF_loginType));
        // Enabling the re-entry checker connects the socket, bound to the account, once the client's start delay passed.
        app.Seconds(1.1f);
        app.WaitUntil(() => app.IsConnected, "the socket is up");
        var id = app.In(() => PlayerManager.PlayerId);
        // The last binding in the log must name the account now logged in.
        Assert.Equal(id, (string?)JObject.Parse((string)_double.Logged("firstConnection").Last()["payload"]!)["playerId"]);
        // Nothing the client logged holds the password, its digest or the device id.
        var digest = Helper.Md5Sum("secret1");
        // Looks for the password both as typed and as its MD5 digest, as either would give it away
        // in a log.
        var lines = app.App.Log.RecentSnapshot().Select(l => l.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("secret1") || l.Contains(digest) || l.Contains("device-R"));
    }

    // A seeded account; how the login goes; the message shown.
    [Theory]
    [InlineData("banned", "txtAccountHasBeenBanned")]
    [InlineData("wrong password", "txtInvalidLoginDetails")]
    [InlineData("unknown name", "txtInvalidLoginDetails")]
    public void A_login_the_back_end_refuses_shows_its_key(string how, string key)
    {
        // A ban runs until tomorrow in Unix milliseconds; 0 leaves the account without one.
        long until = how == "banned" ? DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds() : 0;
        _double.Control("accounts", new { accounts = new[] { new { nickname = "bruno1", email = "bruno@example.com", password = "secret1", accessBanUntil = until } } });
        using var app = new LinkApp(_double, device: "device-B");
        // Each row spoils one thing: the name, the password or, for the ban, neither. A wrong name
        // and a wrong password must show the same text.
        LogIn(app, how == "unknown name" ? "nobody1" : "bruno1", how == "wrong password" ? "secret2" : "secret1");
        app.WaitUntil(() => Popup(app) == LocalizationService.sGetTextByKey(key), "the refusal");
        Assert.False(app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn));
        // A refused login must not bring up the socket either.
        Assert.False(app.IsConnected);
    }

    [Fact]
    public void A_second_device_sees_the_privacy_choice_and_the_options_the_first_saved_online()
    {
        _double.Control("accounts", new { accounts = new[] { new { nickname = "carla1", email = "carla@example.com", password = "secret1" } } });
        using var a = new LinkApp(_double, device: "device-A");
        LogIn(a, "carla1", "secret1");
        a.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "A's login");
        a.Seconds(2f);
        // The updates below are expected on the socket, so it has to be up before they are made.
        a.WaitUntil(() => a.IsConnected, "A's socket is up");
        // The options screen sends an update of its own, which has to leave the queue before the
        // count is taken, or it could be counted among the two below.
        a.WaitUntil(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the options screen's own update");
        int before = _double.Logged("POST users/setPlayerData").Count();
        Assert.True(a.In(() => UIManager.IsPrivacyShowing));
        // Presses the real button of the privacy panel, so the acceptance is stored by the
        // client's own handler.
        a.In(() => UIManager.instance!.gameObject.Find("PrivacyPolicy/Holder/BtnAction")!.GetComponent<Button>()!.onClick.Invoke());
        a.In(() => PlayerDataOnline.Player_Settings = new JObject { ["GenS_S"] = "1", ["GenS_L"] = "Italian" });
        a.WaitUntil(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the updates stored");
        // Both through the tunnel of the socket bound to the account.
        var updates = _double.Logged("POST users/setPlayerData").Skip(before).ToList();
        Assert.Equal(2, updates.Count);
        Assert.All(updates, e => Assert.Equal("socket", (string?)e["transport"]));

        // The first client stays open while a second one, with another device id, logs in to the
        // same account.
        using var b = new LinkApp(_double, device: "device-B2");
        LogIn(b, "carla@example.com", "secret1");
        b.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "B's login");
        b.Seconds(2f);
        Assert.Equal("1", b.In(() => PlayerDataOnline.AcceptedPrivacyPolicy));
        Assert.False(b.In(() => UIManager.IsPrivacyShowing));
        Assert.Equal("1", (string?)b.In(() => PlayerDataOnline.Player_Settings)["GenS_S"]);
        // This login used the email, so the type differs from the "displayName" that a login by
        // nickname leaves.
        Assert.Equal("pf_email", b.In(() => PlayerData.PF_loginType));
    }
}
