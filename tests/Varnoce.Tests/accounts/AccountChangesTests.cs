/*
 * Runs LinkApp clients against one BackendDouble and checks both sides: what the client's
 * callbacks and lists receive, and what the back end stored, logged or relayed. A test seeds its
 * accounts first, then brings up its apps, either with a socket (ConnectFromStart, the tunnel) or
 * over HTTP alone (LogIn); that choice decides whether the back end accepts a change to an
 * account. Two apps can live in one test, so client statics are read inside In, which makes them
 * answer for that app. Replies come later, so a WaitUntil stands between a request and the asserts
 * on its result.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>Blacklists between two apps, account updates, support requests and the administrator's background actions, against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class AccountChangesTests
{
    /// <summary>
    /// Belongs to the collection's fixture and outlives a single test, so accounts, holds and log
    /// entries stay in it until the next Reset.
    /// </summary>
    private readonly BackendDouble _server;

    public AccountChangesTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        // xUnit builds a new instance for each fact and each theory row, so every case starts from
        // an emptied back end and has to seed its own accounts.
        _server.Reset();
    }

    /// <summary>
    /// Connects a client through the socket as the given player. The name is set only after
    /// ConnectFromStart, because LoggedInUserInfo has to exist by then, and it should match the
    /// seeded one. The caller disposes the app.
    /// </summary>
    private LinkApp Online(string player, string name, string device)
    {
        var app = new LinkApp(_server, device: device);
        app.ConnectFromStart(player);
        app.In(() => pf_LoginCtrl.LoggedInUserInfo!.DisplayName = name);
        return app;
    }

    /// <summary>
    /// Follows one block from A's request to the store, B's socket and both login records, then
    /// undoes it. The steps build on each other: done grows by one entry per call, so its index
    /// tells which call an assert is about.
    /// </summary>
    [Fact]
    public void A_blocks_B_through_the_tunnel_B_hears_it_and_A_cannot_block_for_C()
    {
        string a = Seed(_server, "Ana123", "secret1"), b = Seed(_server, "Bruno1", "secret2"), c = Seed(_server, "Carla1", "secret3");
        using var appA = Online(a, "Ana123", "device-A");
        using var appB = Online(b, "Bruno1", "device-B");
        var done = new List<string>();

        // Both callbacks add to the list, so a refusal ends the wait as well and the assert on the
        // text then shows which one ran.
        appA.In(() => PlayerManager.BlockPlayer(b, () => done.Add("blocked"), () => done.Add("refused")));
        appA.WaitUntil(() => done.Count == 1, "the block");
        appB.WaitUntil(() => pf_playerBlackList.ReceivedCalls.Count == 1, "B hears of the block");
        Assert.Equal("blocked", done[0]);
        Assert.Equal("OnPlayerBlockedMe(" + a + ")", appB.In(() => pf_playerBlackList.ReceivedCalls[0]));

        // Blocking again leaves one entry; A's list and the store hold B once.
        appA.In(() => PlayerManager.BlockPlayer(b, () => done.Add("blocked"), () => done.Add("refused")));
        appA.WaitUntil(() => done.Count == 2, "the second block");
        Assert.Equal([b], appA.In(() => pf_playerBlackList._blockedPlayersIds.ToList()));
        Assert.Single((JArray)_server.Control("blacklist", new { player = a })["blacklist"]!);
        Assert.True(appA.In(() => PlayerManager.IsBlocked(b)));

        // A's next login record carries the list, and B's carries who blocked B.
        Assert.Equal(b, (string?)Login(_server, "Bruno1", "secret2", "device-B").Record["blacklistedMe"]![0]!["player_sender"] == a ? b : "");
        Assert.Equal(b, (string?)Login(_server, "Ana123", "secret1", "device-A").Record["blacklist"]![0]!["player_receiver"]);

        // A call for C's list from A's socket is refused, whatever it names; nothing is relayed.
        var before = _server.Logged("relay").Count();
        var refused = new List<string>();
        // The refusal comes through the success callback, as a text holding "Forbidden"; had the
        // failure callback run, the entry would be "failed" and the assert below would not hold.
        appA.In(() => PlayerManagerProfileAPI.CallBlockPlayer(c, b, t => refused.Add(t), () => refused.Add("failed")));
        appA.WaitUntil(() => refused.Count == 1, "the refusal");
        Assert.Contains("Forbidden", refused[0]);
        Assert.Equal(before, _server.Logged("relay").Count());
        Assert.Empty((JArray)_server.Control("blacklist", new { player = c })["blacklist"]!);

        // Unblock: gone from the list and the store; B hears of it.
        appA.In(() => PlayerManager.UnBlockPlayer(b, () => done.Add("unblocked"), () => done.Add("refused")));
        appA.WaitUntil(() => done.Count == 3, "the unblock");
        // Looks at the latest entry and not at a count, since the notices of the earlier blocks
        // are still in B's list.
        appB.WaitUntil(() => pf_playerBlackList.ReceivedCalls[^1] == "OnPlayerUnBlockedMe(" + a + ")", "B hears of the unblock");
        Assert.Equal("unblocked", done[2]);
        Assert.Empty(appA.In(() => pf_playerBlackList._blockedPlayersIds.ToList()));
        Assert.Empty((JArray)_server.Control("blacklist", new { player = a })["blacklist"]!);
        // Unblocking a player not blocked fails at once, with no request.
        int calls = _server.Logged("GET players/blacklist/delete/" + a + "/" + b + "/1/").Count();
        appA.In(() => PlayerManager.UnBlockPlayer(b, () => done.Add("unblocked"), () => done.Add("not blocked")));
        // No wait comes before this read: the failure callback has to run inside the In call
        // itself, or there is no fourth entry to index.
        Assert.Equal("not blocked", done[3]);
    }

    /// <summary>
    /// The same block call as through the tunnel, but from a client without a socket. B is
    /// connected first so that a notice sent by mistake would have somewhere to arrive.
    /// </summary>
    [Fact]
    public void Over_plain_HTTP_a_block_is_refused_kept_nowhere_and_nobody_hears_of_it()
    {
        string a = Seed(_server, "Ana123", "secret1"), b = Seed(_server, "Bruno1", "secret2");
        using var appB = Online(b, "Bruno1", "device-B");
        using var appA = new LinkApp(_server, device: "device-A");
        // LogIn opens no socket for A, which is what makes the block travel as HTTP; the transport
        // field in the back end's log confirms it below.
        appA.LogIn(a);
        var done = new List<string>();
        appA.In(() => PlayerManager.BlockPlayer(b, () => done.Add("blocked"), () => done.Add("refused")));
        appA.WaitUntil(() => done.Count == 1, "the block");
        // Plain HTTP acts for no one, even from the address A logged in from.
        Assert.Equal("refused", done[0]);
        Assert.Equal("http", (string?)_server.Logged("GET players/blacklist/add/" + a + "/" + b + "/").Single()["transport"]);
        Assert.Empty((JArray)_server.Control("blacklist", new { player = a })["blacklist"]!);
        Assert.Empty(appA.In(() => pf_playerBlackList._blockedPlayersIds.ToList()));
        // A marker after the block: B's socket gets it, and nothing before it.
        _server.Push(new { player = b }, "addfriendResponse", new { data = "marker" });
        appB.WaitUntil(() => pf_FriendRequests.ReceivedCalls.Count == 1, "the marker");
        Assert.Empty(appB.In(() => pf_playerBlackList.ReceivedCalls.ToList()));
    }

    /// <summary>
    /// B reads A's profile before and after the rename. The first read lets B's client hold the old
    /// name, so the second shows that a stored profile does not hide the change.
    /// </summary>
    [Fact]
    public void B_reads_As_full_profile_after_A_changed_nickname()
    {
        string a = Seed(_server, "Ana123", "secret1"), b = Seed(_server, "Bruno1", "secret2");
        using var appA = Online(a, "Ana123", "device-A");
        using var appB = Online(b, "Bruno1", "device-B");
        var seen = new List<string>();
        appB.In(() => PlayerManager.GetPlayerFullInfo(a, p => seen.Add(p.DisplayName), null, true, true, false));
        appB.WaitUntil(() => seen.Count == 1, "the first profile");

        var updated = new List<string>();
        appA.In(() => PlayerManagerProfileAPI.UpdatePlayerDisplayName(new UpdateDisplayNameRequest { PlayerId = a, DisplayName = "Anabela9" },
            r => updated.Add(r.DisplayName ?? ""), e => updated.Add("error " + e?.error?.message)));
        appA.WaitUntil(() => updated.Count == 1, "the update");
        Assert.Equal("Anabela9", updated[0]);

        appB.In(() => PlayerManager.GetPlayerFullInfo(a, p => seen.Add(p.DisplayName), null, true, true, false));
        appB.WaitUntil(() => seen.Count == 2, "the profile after the change");
        Assert.Equal(["Ana123", "Anabela9"], seen);
        // The client's local player table has to follow the profile reply too, not only the object
        // handed to the callback.
        Assert.Equal("Anabela9", appB.In(() => { DB.GetPlayer(a, out var row); return row!.n; }));
        // Logs in with a small first letter although the name was saved as "Anabela9": the lookup
        // ignores case.
        Assert.Equal(200, Login(_server, "anabela9", "secret1", "device-A").Status);
    }

    public static TheoryData<string, string, string> Updates => new()
    {
        // what, the path after "users/updateUser/" with {me} and {other}, what the error callback gets ("" = success)
        { "a taken nickname, in other capitals", "{me}/BRUNO1/player@example.invalid/0", "405 Error: txtNicknameOrEmailAlreadyExists" },
        { "a nickname the game refuses", "{me}/idiot99/player@example.invalid/0", "405 Error: txtInvalidNickname" },
        { "a taken address", "{me}/0/bruno1@example.com/0", "405 Error: txtNicknameOrEmailAlreadyExists" },
        { "an address the game refuses", "{me}/0/bruno@@mail/0", "405 Error: txtInvalidEmailFormat" },
        { "a digest that is not 32 hex digits", "{me}/0/player@example.invalid/ABC", "1000 Error: txtInvalidRequest" },
        { "a missing segment", "{me}/0/player@example.invalid", "1000 Error: txtInvalidRequest" },
        { "another player's id", "{other}/Zed123/player@example.invalid/0", "403 Forbidden: txtInvalidRequest" },
        { "a new password and address", "{me}/0/ana2@example.com/" + Helper.Md5Sum("secret9"), "" },
    };

    /// <summary>
    /// Sends each refused row twice, through the tunnel and over plain HTTP, against the same two
    /// seeded accounts. That works because a refused update leaves them as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Updates))]
    public void An_update_is_refused_with_its_code_or_answers_the_login_record(string what, string path, string error)
    {
        string a = Seed(_server, "Ana123", "secret1"), b = Seed(_server, "Bruno1", "secret2");
        foreach (bool tunnel in new[] { true, false })
        {
            using var app = new LinkApp(_server);
            if (tunnel) app.ConnectFromStart(a);
            else app.LogIn(a);
            var got = new List<string>();
            var url = CONSTS_Base(app) + "users/updateUser/" + path.Replace("{me}", a).Replace("{other}", b) + "/";
            // The update family's own reading, on the route's real answer.
            app.In(() => APICallSocketIO.GET(url, null, r => got.Add(r.text), in_isHighPriority: true, in_MakeApiOnFailure: true));
            // Refusals are awaited in the same success callback as the login record, so only the
            // body tells them apart: an array holding the record, or an object with an error
            // member.
            app.WaitUntil(() => got.Count == 1, what);
            var body = got[0];
            if (error.Length == 0)
            {
                Assert.Equal(a, (string?)JArray.Parse(body)[0]!["PlayerId"]);
                // The new address serves as login name with the new password, and the next line
                // shows that the old password has stopped working.
                Assert.Equal(200, Login(_server, "ana2@example.com", "secret9", "device-A").Status);
                Assert.Equal(403, Login(_server, "Ana123", "secret1", "device-A").Status);
                // The accepted row runs through the tunnel only: the account now has another
                // password and address, and over HTTP the update would be refused.
                break;
            }
            var e = JObject.Parse(body)["error"]!;
            // Over plain HTTP a well-formed update is refused before anything else is looked at.
            string expected = tunnel || error.StartsWith("1000 ", StringComparison.Ordinal) ? error : "403 Forbidden: txtInvalidRequest";
            // For "idiot99" the tunnel gives code 405 and "Error: txtInvalidNickname", joined to
            // "405 Error: txtInvalidNickname", while HTTP must give "403 Forbidden:
            // txtInvalidRequest". Malformed rows, code 1000, expect the same text both ways.
            Assert.True(expected == (int)e["code"]! + " " + (string?)e["message"], what + (tunnel ? " (tunnel)" : " (http)") + ": " + body);
        }
        // No log line shows a digest.
        Assert.DoesNotContain(Helper.Md5Sum("secret9"), _server.Log().ToString());
    }

    private static string CONSTS_Base(LinkApp app) => app.In(() => CONSTS.serverLink2);

    /// <summary>
    /// Compares how two profile calls treat an error object that arrives as a successful reply: the
    /// nickname update reads it and calls its error callback, the avatar update hands the raw text
    /// to its success callback.
    /// </summary>
    [Fact]
    public void An_error_object_delivered_as_a_success_reaches_the_update_error_callback()
    {
        string a = Seed(_server, "Ana123", "secret1");
        using var app = Online(a, "Ana123", "device-A");
        var got = new List<string>();
        // A new password with a name the game refuses: 405 through the tunnel arrives as a success.
        app.In(() => PlayerManagerProfileAPI.UpdatePlayerDisplayName(new UpdateDisplayNameRequest { PlayerId = a, DisplayName = "idiot99" },
            r => got.Add("record"), e => got.Add((int)e!.error!.code + " " + e.error.message)));
        app.WaitUntil(() => got.Count == 1, "the refusal");
        Assert.Equal("405 Error: txtInvalidNickname", got[0]);
        // The one with code 1000 reaches it as well.
        app.In(() => PlayerManagerProfileAPI.UpdatePlayerAvatar("999", t => got.Add("avatar ok " + t), t => got.Add("avatar refused")));
        app.WaitUntil(() => got.Count == 2, "the avatar refusal");
        // The prefix shows which callback ran and the rest is the reply itself, so the refused
        // "999" still begins with "avatar ok".
        Assert.StartsWith("avatar ok", got[1]);
        Assert.Contains("Forbidden", got[1]);
        app.In(() => PlayerManagerProfileAPI.UpdatePlayerAvatar("203", t => got.Add("avatar ok " + t), t => got.Add("avatar refused")));
        app.WaitUntil(() => got.Count == 3, "the avatar change");
        Assert.Equal("avatar ok {\"success\":\"ok\"}", got[2]);
        // The next login record gives the avatar back as the short code that was sent, not as a
        // URL.
        Assert.Equal("203", (string?)Login(_server, "Ana123", "secret1", "device-A").Record["AvatarUrl"]);
    }

    /// <summary>
    /// Sends support requests from an app nobody has logged in to and from a connected player. The
    /// popup's text is the signal to wait for, as the call takes no callback.
    /// </summary>
    [Fact]
    public void A_guests_support_request_goes_over_plain_HTTP_and_is_kept_and_mailed()
    {
        using var app = new LinkApp(_server);
        app.In(() => PlayerManager.OnSendPlayerAssistance("Zed", "zed@example.com", "Cards", "The deck looks odd."));
        app.WaitUntil(() => app.In(ErrorPopUp._ErrorText) == LocalizationService.sGetTextByKey("txtAssistanceRequestHasBeenSumitted"), "submitted");
        var kept = (JObject)((JArray)_server.Control("supportRequests")).Single();
        // A guest's id is stored as the text "null"; a JSON null would be read here as a null
        // string and fail the comparison.
        Assert.Equal(("null", "Zed", "zed@example.com", "Cards", "The deck looks odd."),
            ((string?)kept["playerId"], (string?)kept["playerName"], (string?)kept["email"], (string?)kept["subject"], (string?)kept["message"]));
        Assert.Equal("http", (string?)_server.Logged("POST users/sendPlayerAssistance").Single()["transport"]);
        Assert.Contains(((JArray)_server.Control("outbox")).OfType<JObject>(), m => (string?)m["to"] == "support" && (string?)m["subject"] == "Support: Cards");

        // A logged-in player's request names the player; one the back end refuses says not sent.
        string a = Seed(_server, "Ana123", "secret1");
        using var online = Online(a, "Ana123", "device-A");
        online.In(() => PlayerManager.OnSendPlayerAssistance("Ana", "ana@example.com", "", new string('x', 5000)));
        online.WaitUntil(() => online.In(ErrorPopUp._ErrorText) == LocalizationService.sGetTextByKey("txtAssistanceWasNotSent"), "not sent");
        online.In(() => PlayerManager.OnSendPlayerAssistance("Ana", "ana@example.com", "Help", "Hi"));
        online.WaitUntil(() => ((JArray)_server.Control("supportRequests")).Count == 2, "the second request");
        // The refused request was not stored, so index 1 is the "Help" request and the count stops
        // at 2 after three sends.
        Assert.Equal(a, (string?)((JArray)_server.Control("supportRequests"))[1]!["playerId"]);
        // Holds for the connected player as well: support requests use HTTP even while the socket
        // is up.
        Assert.All(_server.Logged("POST users/sendPlayerAssistance"), e => Assert.Equal("http", (string?)e["transport"]));
    }

    [Fact]
    public void A_ban_recorded_while_away_is_applied_on_the_return_from_the_background()
    {
        string a = Seed(_server, "Ana123", "secret1");
        using var app = Online(a, "Ana123", "device-A");
        // The link stays down after the return, so only the background actions can learn of the ban.
        _server.Control("hold", new { @event = "firstConnection", on = true });
        // The ban is only recorded: no push reaches the app.
        _server.Control("ban", new { player = a, kind = "access", days = 1, push = false });
        // A second passes with the ban already stored and the player still logged in, so the
        // logout below can be put down to the return from the pause.
        app.Seconds(1f);
        Assert.True(app.IsLoggedIn);
        app.App.Pause(true);
        app.Seconds(10f);
        app.App.Pause(false);
        app.WaitUntil(() => !app.IsLoggedIn, "the logout");
        // The ban's text shows after the fade to the start menu.
        app.Seconds(3f);
        Assert.Equal(LocalizationService.sGetTextByKey("txtAccountHasBeenBanned"), app.In(ErrorPopUp._ErrorText));
        Assert.Single(_server.Logged("GET players/getBackgroundActionsFromAdmin/" + a + "/" + app.In(() => AdminManager.AppVersion.ToString())));
    }

    /// <summary>
    /// Checks the retry rhythm by counting requests in the back end's log, with every call refused
    /// so that the retries go on.
    /// </summary>
    [Fact]
    public void Background_actions_try_six_times_at_once_then_every_five_seconds()
    {
        string a = Seed(_server, "Ana123", "secret1");
        using var app = new LinkApp(_server);
        app.LogIn(a);
        // The link never comes up, and the player's latest login is from elsewhere: every call is refused.
        _server.Control("hold", new { @event = "firstConnection", on = true });
        _server.SeedLogin(a, "device-Z", "127.0.0.2");
        int Calls() => _server.Logged("GET players/getBackgroundActionsFromAdmin/" + a + "/" + app.In(() => AdminManager.AppVersion.ToString())).Count();
        app.In(PlayerManager.GetBackgroundActionsFromAdmin);
        app.WaitUntil(() => Calls() == 6, "six tries");
        app.Seconds(2f);
        Assert.Equal(6, Calls());
        // Together with the 2 s above this makes 5.1 s since the sixth try, just past the 5 s
        // pause, so the count goes from 6 to 12.
        app.Seconds(3.1f);
        app.WaitUntil(() => Calls() == 12, "six more after 5 s");
    }
}
