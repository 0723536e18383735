/*
 * Checks that the back end enforces access and chat bans and turns down platform logins. A test
 * seeds an account, sets a ban through the control call and then logs in, reads the record or
 * connects a client to see the effect. The back end is shared by the collection and reset before
 * each test, so accounts do not carry over.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>The back end's bans in its store, and its refusal of the platform logins.</summary>
[Collection(BackendCollection.Name)]
public class BanServerTests
{
    private readonly BackendDouble _server;

    /// <summary>
    /// xUnit creates the class anew for each test, so the reset here runs before every one of them.
    /// </summary>
    public BanServerTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// Sets a ban of the given kind and length in days and returns the control's reply, which holds
    /// the end as "until". Bad arguments surface as an exception.
    /// </summary>
    private JToken Ban(string player, string kind, double days, bool push = true) =>
        _server.Control("ban", new { player, kind, days, push });

    [Fact]
    public void An_access_ban_refuses_the_login_and_the_record_and_outlasts_nothing_but_its_days()
    {
        var id = Seed(_server, "dario1", "secret1");
        // Logging in works before the ban, so the refusal below can come from nothing else in the
        // account.
        Assert.Equal(200, Login(_server, "dario1", "secret1", "dev-D").Status);

        Ban(id, "access", 2, push: false);
        var login = Login(_server, "dario1", "secret1", "dev-D");
        // The refusal shows both as the HTTP status and as the code in the body, so both are
        // compared.
        Assert.Equal((405, 405, "Error: txtAccountHasBeenBanned"), (login.Status, login.Code, login.Message));
        // Nor may the record be read: no socket binds while the ban runs, and plain HTTP reads no one's.
        var data = GetData(_server, id);
        Assert.Equal((403, "Forbidden: txtInvalidRequest"), (data.Status, data.Message));

        // A ban of no days ends at once.
        Ban(id, "access", 0, push: false);
        Assert.Equal(200, Login(_server, "dario1", "secret1", "dev-D").Status);
    }

    [Fact]
    public void While_an_access_ban_runs_no_socket_of_the_account_binds()
    {
        // The ban is set before the client starts, so its very first binding meets it.
        var id = Seed(_server, "gil01", "secret1");
        Ban(id, "access", 1, push: false);
        using var app = new LinkApp(_server, device: "dev-G");
        // The variant without a wait is used because this binding is refused, so the test waits
        // for the log entry instead.
        app.ConnectFromStartNoWait(id);
        app.WaitUntil(() => _server.Logged("firstConnection refused").Any(), "the refused binding");
        Assert.Equal("access ban", (string?)JObject.Parse((string)_server.Logged("firstConnection refused").Last()["payload"]!)["reason"]);
        // Looks at the server's own list of sockets, since the refusal in the log does not by
        // itself prove that none was bound.
        Assert.DoesNotContain(_server.Sockets().OfType<JObject>(), s => (string?)s["player"] == id);
        // Its own device and address hear the ban itself, not a login from another device.
        app.WaitUntil(() => !app.In(() => pf_LoginCtrl.onlinePlayerIsLoggedIn), "the logout");
        app.Seconds(3f);
        Assert.Equal(LocalizationService.sGetTextByKey("txtAccountHasBeenBanned"), app.In(() => ErrorPopUp._ErrorText()));
    }

    [Fact]
    public void A_chat_ban_travels_in_the_login_record_while_it_runs()
    {
        var id = Seed(_server, "elsa1", "secret1");
        // Without a ban the field is there but empty, which gives the later value something to
        // differ from.
        Assert.Equal("", (string?)Login(_server, "elsa1", "secret1", "dev-E").Record["chatBanExpireDateTime"]);

        var until = (long)Ban(id, "chat", 1, push: false)["until"]!;
        var record = Login(_server, "elsa1", "secret1", "dev-E").Record;
        var now = DateTime.Parse((string)record["dateTime"]!, System.Globalization.CultureInfo.InvariantCulture);
        var end = DateTime.Parse((string)record["chatBanExpireDateTime"]!, System.Globalization.CultureInfo.InvariantCulture);
        // Both times come from the same reply, so the machine's clock and zone play no part. The
        // 0.01 hours, 36 seconds, allow for the time between the ban and the login.
        Assert.InRange((end - now).TotalHours, 23.99, 24.01);
        Assert.True(until > 0);
    }

    /// <summary>
    /// Two platform numbers on the social path, one with all the device fields and one with few,
    /// and the Game Center path with its own two ids.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> PlatformLogins => new()
    {
        { "users/newSocialLogin", new() { ["platformId"] = "9", ["socialUserId"] = "token", ["deviceId"] = "dev", ["deviceModel"] = "m", ["deviceType"] = "Desktop", ["deviceName"] = "n" } },
        { "users/newSocialLogin", new() { ["platformId"] = "4", ["socialUserId"] = "1234567890", ["deviceId"] = "dev" } },
        { "users/newGameCenterLogin", new() { ["platformId"] = "3", ["gamecenterPlayerId"] = "G:1", ["teamPlayerId"] = "T:1", ["deviceId"] = "dev" } },
    };

    [Theory]
    [MemberData(nameof(PlatformLogins))]
    public void A_platform_login_is_refused_since_no_provider_token_can_be_checked(string path, Dictionary<string, string> fields)
    {
        var reply = Post(_server, path, fields);
        Assert.Equal((403, 403, "Forbidden: txtInvalidAccessPleaseTryAgain"), (reply.Status, reply.Code, reply.Message));
    }

    [Theory]
    [InlineData("no such player", "access", 1)]
    [InlineData("a kind of no ban", "mute", 1)]
    [InlineData("negative days", "chat", -1)]
    public void A_ban_control_with_bad_arguments_changes_nothing(string what, string kind, double days)
    {
        var id = Seed(_server, "fabio1", "secret1");
        // The first row aims at an id that is not the seeded one; the others use the real id with
        // a wrong kind or length.
        var player = what == "no such player" ? "9999" : id;
        Assert.ThrowsAny<Exception>(() => Ban(player, kind, days));
        // A throw alone would not show that nothing was stored, so the login must still work and
        // carry no chat ban.
        Assert.Equal(200, Login(_server, "fabio1", "secret1", "dev-F").Status);
        Assert.Equal("", (string?)Login(_server, "fabio1", "secret1", "dev-F").Record["chatBanExpireDateTime"]);
    }
}
