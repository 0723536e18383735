/*
 * Tests the back end's friend, blacklist and e-mail invitation routes by speaking to it over raw
 * sockets, without the game client. LogIn creates an account and binds a socket to it. Send makes
 * a relayed call as the game would, while Tunnel and Get call a route without relaying. Results
 * are checked in three places: the answer to the caller, the pushes the other player received
 * through PushesOf, and the stored state through Lists or Outbox. The shared double is reset in
 * the constructor, before each test.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.social;

/// <summary>
/// The back end's friend requests and blacklist: each change only for the bound player, the push
/// only to the route's other player with what the store says, and a block between two players
/// ending their friendship and refusing new requests.
/// </summary>
[Collection(BackendCollection.Name)]
public class FriendsServerTests
{
    private readonly BackendDouble _server;

    public FriendsServerTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// Owns its socket: disposing the player closes the connection, so tests hold players in using
    /// declarations.
    /// </summary>
    private sealed record Player(string Id, string Name, RawSocket Socket) : IDisposable
    {
        public void Dispose() => Socket.Dispose();
    }

    /// <summary>
    /// Seeds an account, logs it in from its own device and binds a socket for the same id and
    /// device. The order matters, since the login needs the account and the binding names the
    /// device that logged in.
    /// </summary>
    private Player LogIn(string name)
    {
        string id = Seed(_server, name, "secret1");
        // Writes the account again under the seeded id, adding the e-mail address and the avatar
        // "12" that the push tests expect.
        _server.Control("accounts", new { accounts = new[] { new { id, nickname = name, password = "secret1", email = name.ToLowerInvariant() + "@example.com", avatar = "12" } } });
        Assert.Equal(200, Login(_server, name, "secret1", "device-" + name).Status);
        return new Player(id, name, Bind(_server, id, "device-" + name));
    }

    // A friends or blacklist route as the game sends it: relayed to the receiver on success, its answer forwarded.
    private Reply Send(Player from, string route, string target, string action = "addfriend", string? receiver = null)
    {
        // The path names the caller and then the target, while receiverId says who is to get the
        // push. They agree unless a test passes a receiver of its own, as the misdirected push
        // test does.
        var payload = new JObject
        {
            ["playerId"] = from.Id, ["url"] = _server.ApiBase + route + "/" + from.Id + "/" + target,
            ["action"] = action, ["actionParams"] = from.Id, ["receiverId"] = receiver ?? target, ["clubId"] = "",
            ["IsActionOnSuccessOkOnly"] = "1", ["IsForwardApiResponse"] = "1",
        };
        var data = from.Socket.Call("callGetUrl", payload)[0]!["data"]!;
        // A refusal comes back inside the data as an "error" object, and its code becomes the
        // reply's status, for example 403. An answer without one counts as 200.
        var error = data is JObject o ? o["error"] as JObject : null;
        return new Reply(error is null ? 200 : (int)error["code"]!, data.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// Takes the part of an answer meant for the caller. A "ko" answer has it too; refusals with an
    /// error are read through Status and Message instead.
    /// </summary>
    private static JObject Sender(Reply r) => (JObject)JObject.Parse(r.Body)["ResponseToSender"]!;

    // The pushes of that name the player got before a marker sent after everything else.
    private List<JObject> PushesOf(Player p, string ev)
    {
        // A fresh marker for each call, so that one left in Pushes by an earlier call can't end
        // the wait too soon.
        string marker = "m" + Guid.NewGuid().ToString("N");
        _server.Push(new { player = p.Id }, "testMarker", new { marker });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Pushes arrive in the order they were sent, so once the marker is here anything pushed
        // before it is here too. This is what lets a test assert that a push did not come.
        while (!p.Socket.Pushes.Any(x => x.Name == "testMarker" && (string?)x.Data?["marker"] == marker))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the marker");
            Thread.Sleep(20);
        }
        // Pushes accumulate over the socket's life and are not removed by reading, so a second
        // call returns the earlier ones again.
        return p.Socket.Pushes.Where(x => x.Name == ev).Select(x => (JObject)x.Data!["data"]!).ToList();
    }

    /// <summary>
    /// Reads the stored lists through the player's own connection. An accepted entry names the
    /// other player as player_receiver for both friends, whoever sent the request.
    /// </summary>
    private string Lists(Player p)
    {
        var o = JObject.Parse(Tunnel(p.Socket, _server, p.Id, "GET", "players/friends/list.json/" + p.Id).Body);
        string Ids(string k) => string.Join(",", ((JArray)o[k]!).Select(e => (string)e["player_receiver"]!));
        return $"accepted [{Ids("accepted")}] sent [{Ids("sent")}] received [{Ids("received")}]";
    }

    [Fact]
    public void A_request_reaches_the_other_player_with_the_senders_name_and_an_answering_request_makes_them_friends()
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");

        var sent = Sender(Send(ana, "players/friends/add", bob.Id));
        Assert.Equal(("ok", "sentfr_toplayer", bob.Id, "Bob456", "12"),
            ((string)sent["success"]!, (string)sent["tag"]!, (string)sent["player_receiver"]!, (string)sent["friendName"]!, (string)sent["friendAvatar"]!));
        var push = Assert.Single(PushesOf(bob, "addfriendResponse"));
        Assert.Equal((bob.Id, ana.Id, "Ana123", "12", "receivedfr_fromrequestee"),
            ((string)push["player_receiver"]!, (string)push["player_sender"]!, (string)push["player_name"]!, (string)push["playerAvatar"]!, (string)push["tag"]!));

        // A repeat answers the same and pushes nothing more.
        Assert.Equal("sentfr_toplayer", (string)Sender(Send(ana, "players/friends/add", bob.Id))["tag"]!);
        Assert.Single(PushesOf(bob, "addfriendResponse"));

        // Ana's request is still open, so Bob's own add settles it as a friendship instead of
        // opening a second request. Both sides get the tag "accepted".
        Assert.Equal("accepted", (string)Sender(Send(bob, "players/friends/add", ana.Id))["tag"]!);
        var back = Assert.Single(PushesOf(ana, "addfriendResponse"));
        Assert.Equal(("accepted", "Bob456"), ((string)back["tag"]!, (string)back["player_name"]!));
        Assert.Equal($"accepted [{bob.Id}] sent [] received []", Lists(ana));
        Assert.Equal($"accepted [{ana.Id}] sent [] received []", Lists(bob));
    }

    [Fact]
    public void Only_the_receiver_accepts_and_the_sender_hears_it()
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");
        Send(ana, "players/friends/add", bob.Id);

        // Ana sent this request, so her accept is answered "ko" and the request stays open.
        Assert.Equal("ko", (string)Sender(Send(ana, "players/friends/accept", bob.Id))["success"]!);
        Assert.Equal($"accepted [] sent [{bob.Id}] received []", Lists(ana));
        // Bob may still hold the push of the original request, so any other tag is what would show
        // that Ana's accept had reached him.
        Assert.DoesNotContain(PushesOf(bob, "addfriendResponse"), p => (string)p["tag"]! != "receivedfr_fromrequestee");

        var accepted = Sender(Send(bob, "players/friends/accept", ana.Id));
        Assert.Equal(("ok", ana.Id, "Ana123"), ((string)accepted["success"]!, (string)accepted["player_receiver"]!, (string)accepted["friendName"]!));
        var push = Assert.Single(PushesOf(ana, "addfriendResponse"));
        Assert.Equal(("accept_friend_request", bob.Id, "Bob456"), ((string)push["tag"]!, (string)push["player_sender"]!, (string)push["player_name"]!));
        Assert.Equal($"accepted [{ana.Id}] sent [] received []", Lists(bob));
    }

    // who deletes: the sender of the open request, its receiver, or either friend; the tag the other hears
    [Theory]
    [InlineData("sender", false, "cancel_friend_request")]
    [InlineData("receiver", false, "decline_friend_request")]
    [InlineData("sender", true, "decline_friend_request")]
    [InlineData("receiver", true, "decline_friend_request")]
    public void A_delete_ends_the_request_or_friendship_and_tells_the_other_player(string who, bool friends, string tag)
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");
        Send(ana, "players/friends/add", bob.Id);
        if (friends) Send(bob, "players/friends/accept", ana.Id);
        var (actor, other) = who == "sender" ? (ana, bob) : (bob, ana);
        // The other player may already hold pushes. Bob has the request's, so when Ana cancels the
        // count goes from 1 to 2; when Bob declines, Ana goes from 0 to 1.
        int before = PushesOf(other, "addfriendResponse").Count;

        var answer = Sender(Send(actor, "players/friends/delete", other.Id));

        Assert.Equal(("ok", other.Id), ((string)answer["success"]!, (string)answer["player_receiver"]!));
        var pushes = PushesOf(other, "addfriendResponse");
        Assert.Equal(before + 1, pushes.Count);
        // Pushes come oldest first, so the last one belongs to the delete. Only a sender
        // withdrawing an open request gives the cancel tag.
        Assert.Equal(tag, (string)pushes[^1]["tag"]!);
        Assert.Equal("accepted [] sent [] received []", Lists(ana));
        Assert.Equal("accepted [] sent [] received []", Lists(bob));

        // Nothing left to delete: "ok" again and no push.
        Assert.Equal("ok", (string)Sender(Send(actor, "players/friends/delete", other.Id))["success"]!);
        Assert.Equal(before + 1, PushesOf(other, "addfriendResponse").Count);
    }

    [Fact]
    public void A_block_ends_the_friendship_and_a_request_either_way_is_refused()
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");
        Send(ana, "players/friends/add", bob.Id);
        Send(bob, "players/friends/accept", ana.Id);

        // The action names the push: "addedToblacklist" reaches the other player as
        // "addedToblacklistResponse".
        var block = Sender(Send(ana, "players/blacklist/add", bob.Id, "addedToblacklist"));
        Assert.Equal("ok", (string)block["success"]!);
        Assert.Equal(ana.Id, (string)Assert.Single(PushesOf(bob, "addedToblacklistResponse"))["player_sender"]!);
        Assert.Equal("accepted [] sent [] received []", Lists(ana));
        Assert.Equal("accepted [] sent [] received []", Lists(bob));

        // Only Ana made the block, yet the request is refused in both directions and with the same
        // message.
        foreach (var (from, to) in new[] { (bob, ana), (ana, bob) })
        {
            var refused = Send(from, "players/friends/add", to.Id);
            Assert.Equal(403, refused.Status);
            Assert.Equal("Forbidden: txtYouCanNotAddPlayer_URBlacklisted", refused.Message);
        }
        Assert.Equal("accepted [] sent [] received []", Lists(bob));
        // Ana already holds the push of Bob's earlier accept, so the check is for the request tag
        // and not for an empty list.
        Assert.DoesNotContain(PushesOf(ana, "addfriendResponse"), p => (string)p["tag"]! == "receivedfr_fromrequestee");
    }

    [Theory]
    [InlineData("players/friends/add", "addfriend")]
    [InlineData("players/blacklist/add", "addedToblacklist")]
    public void A_push_aimed_at_another_player_than_the_routes_reaches_no_one(string route, string action)
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");
        using var carla = LogIn("Carla7");

        // The route names Bob while the push is aimed at Carla. The call itself still succeeds
        // with 200; only the push is withheld.
        Assert.Equal(200, Send(ana, route, bob.Id, action, receiver: carla.Id).Status);
        // And a friends route cannot carry the blacklist's push.
        Send(ana, "players/friends/delete", bob.Id, "addedToblacklist");

        Assert.Empty(PushesOf(carla, action + "Response"));
        Assert.Empty(PushesOf(bob, action + "Response"));
        Assert.Empty(PushesOf(bob, "addedToblacklistResponse"));
    }

    // route, whether it is sent for another player than the bound one (else over plain HTTP)
    [Theory]
    [InlineData("players/friends/add", true)]
    [InlineData("players/friends/accept", true)]
    [InlineData("players/friends/delete", true)]
    [InlineData("players/friends/add", false)]
    [InlineData("players/friends/delete", false)]
    public void A_friends_route_acts_only_for_the_bound_player(string route, bool forAnother)
    {
        using var ana = LogIn("Ana123");
        using var bob = LogIn("Bob456");
        // Bob's open request gives the accept and delete routes something to change, so a call
        // wrongly carried out would show in his lists.
        Send(bob, "players/friends/add", ana.Id);

        // The path puts Bob in the caller's place. It goes either over Ana's connection, bound to
        // another player, or over plain HTTP, where no player is bound.
        var reply = forAnother
            ? Tunnel(ana.Socket, _server, ana.Id, "GET", route + "/" + bob.Id + "/" + ana.Id)
            : Get(_server, route + "/" + bob.Id + "/" + ana.Id);

        Assert.Equal(403, reply.Status);
        Assert.Equal("Forbidden: txtInvalidRequest", reply.Message);
        Assert.Equal($"accepted [] sent [{ana.Id}] received []", Lists(bob));
    }

    [Theory]
    [InlineData("self")]
    [InlineData("nobody")]
    [InlineData("short")]
    public void A_request_to_oneself_to_no_account_or_on_a_short_path_is_refused(string what)
    {
        using var ana = LogIn("Ana123");
        // The last case leaves out the target segment, and "nobody" names an id that has no
        // account.
        string path = what switch
        {
            "self" => "players/friends/add/" + ana.Id + "/" + ana.Id,
            "nobody" => "players/friends/add/" + ana.Id + "/999999",
            _ => "players/friends/add/" + ana.Id,
        };

        var reply = Tunnel(ana.Socket, _server, ana.Id, "GET", path);

        Assert.Equal(403, reply.Status);
        Assert.Equal("accepted [] sent [] received []", Lists(ana));
    }

    [Fact]
    public void Friendships_outlast_a_restart_of_a_back_end_with_a_store_on_disk()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-friends-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Uses a server and a temporary folder of its own, so the restart and the files on
            // disk leave the shared double alone.
            using var server = BackendDouble.StartWithData(folder);
            string a = Seed(server, "Ana123", "secret1"), b = Seed(server, "Bob456", "secret2");
            Assert.Equal(200, Login(server, "Ana123", "secret1", "device-A").Status);
            Assert.Equal(200, Login(server, "Bob456", "secret2", "device-B").Status);
            // Both sockets are closed at the end of this block, before the server restarts.
            using (var sa = Bind(server, a, "device-A"))
            using (var sb = Bind(server, b, "device-B"))
            {
                Assert.Equal(200, Tunnel(sa, server, a, "GET", $"players/friends/add/{a}/{b}").Status);
                Assert.Equal(200, Tunnel(sb, server, b, "GET", $"players/friends/accept/{b}/{a}").Status);
            }

            server.Restart();

            // Binds with the same device and no new login, so the login has to outlast the restart
            // as well as the friendship.
            using var again = Bind(server, a, "device-A");
            var lists = JObject.Parse(Tunnel(again, server, a, "GET", "players/friends/list.json/" + a).Body);
            Assert.Equal(b, (string)((JArray)lists["accepted"]!).Single()["player_receiver"]!);
        }
        finally
        {
            // The server is declared inside the try block and is disposed before this runs. A
            // failed delete is ignored, since an exception thrown here would replace the test's
            // own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // ---- the invitation by e-mail ----

    private static Dictionary<string, string> Invite(string email, string name, string language) =>
        new() { ["friendEmail"] = email, ["name"] = name, ["language"] = language };

    private JArray Outbox() => (JArray)_server.Control("outbox");

    /// <summary>
    /// The second address hides a header after a line break and must fail as a malformed address. A
    /// name of three spaces counts as not filled in, and "es" is refused although "br" and "en"
    /// pass in the next test.
    /// </summary>
    [Theory]
    [InlineData("zoe@example", "Zoe Rossi", "it", "txtInvalidEmailFormat")]
    [InlineData("zoe@example.com\r\nBcc: x@example.com", "Zoe Rossi", "it", "txtInvalidEmailFormat")]
    [InlineData("zoe@example.com", "Zoe Rossi", "es", "txtInvalidRequest")]
    [InlineData("zoe@example.com", "   ", "en", "txtAllFieldsMustBeFilled")]
    public void A_bad_invitation_gets_the_error_body_and_writes_no_mail(string email, string name, string language, string key)
    {
        using var ana = LogIn("Ana123");

        var r = Tunnel(ana.Socket, _server, ana.Id, "POST", "users/SendEmailInvite", Invite(email, name, language));

        Assert.Equal(400, r.Status);
        // The body carries the text's key and not a translated message.
        Assert.Contains(key, r.Body);
        Assert.Empty(Outbox());
    }

    [Fact]
    public void A_bound_player_s_invitation_goes_to_the_outbox_in_its_language_ten_an_hour_and_never_over_plain_http()
    {
        using var ana = LogIn("Ana123");

        var sent = Tunnel(ana.Socket, _server, ana.Id, "POST", "users/SendEmailInvite", Invite("zoe@example.com", "Zoe\nBcc: x@example.com", "br"));

        Assert.Equal(200, sent.Status);
        Assert.Contains("ok", sent.Body);
        var mail = (JObject)Assert.Single(Outbox());
        Assert.Equal(("zoe@example.com", "br"), ((string?)mail["to"], (string?)mail["language"]));
        // The subject names the inviting player, whose nickname comes from the bound account: the
        // form sent only the friend's name.
        Assert.Contains("Ana123", (string?)mail["subject"]);
        // The outbox entry gives the path of the written mail, which the test opens directly, so
        // both must see the same disk.
        string text = File.ReadAllText((string)mail["file"]!);
        // The name stays on its line of the body: it adds no header.
        Assert.Contains("Olá Zoe Bcc: x@example.com,", text);
        Assert.DoesNotContain("\nBcc:", text);

        // The invitation above was the first, and i runs from 1 to 9, which makes 1 + 9 = 10
        // accepted. The next one gets 429.
        for (int i = 1; i < 10; i++)
            Assert.Equal(200, Tunnel(ana.Socket, _server, ana.Id, "POST", "users/SendEmailInvite", Invite("zoe" + i + "@example.com", "Zoe Rossi", "en")).Status);
        var eleventh = Tunnel(ana.Socket, _server, ana.Id, "POST", "users/SendEmailInvite", Invite("max@example.com", "Max Bianchi", "en"));
        Assert.Equal(429, eleventh.Status);
        Assert.DoesNotContain("ok\"", eleventh.Body);
        // Still ten entries: the refused invitation wrote no mail.
        Assert.Equal(10, Outbox().Count);

        // Over plain HTTP no player is bound: refused, whoever is named.
        using var bob = LogIn("Bob456");
        // Bob is connected, but a binding belongs to his socket, so the HTTP call gets 403 all the
        // same.
        var http = Post(_server, "users/SendEmailInvite", Invite("zoe@example.com", "Zoe Rossi", "en"));
        Assert.Equal(403, http.Status);
        Assert.Equal(10, Outbox().Count);
    }
}
