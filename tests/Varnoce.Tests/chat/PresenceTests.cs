/*
 * Checks how the client fills, empties and passes on PhotonChatManager.pIdStatus, its table of
 * player id to status. The live tests seat, join and drop real clients against the back end, then
 * call Ask to fetch a fresh answer, or wait for join and leave events. The others feed answers or
 * single updates straight into the handlers. Several assertions compare the recorded calls to the
 * friends screen, so the wording of those records matters.
 */
using Varnoce.Tests.clubs;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;
using Varnoce.Tests.shell;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.chat;

/// <summary>
/// The client's presence table: the back end's answer over the friends and club members, what
/// the table keeps and forgets, and what of it reaches the friends screen.
/// </summary>
[Collection(BackendCollection.Name)]
public class PresenceTests
{
    private readonly BackendDouble _double;

    public PresenceTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Copied to an array inside In, so the test compares a snapshot and not a table that may still
    /// change. The order is the table's own, and the assertions depend on it.
    /// </summary>
    private static (string, PlayerStatus)[] Table(LinkApp app) =>
        app.In(() => PhotonChatManager.pIdStatus.Select(p => (p.Key, p.Value)).ToArray());

    // As the login and the club screen leave them: the confirmed friends and the own club's members.
    private static void Knows(LinkApp app, string[] friends, string[] members) => app.In(() =>
    {
        foreach (var f in friends)
        {
            // Each friend goes into both the profiles and the ids, so the two collections agree on
            // who is a friend.
            PlayerManager.Instance!.ConfirmedFriendsProfiles.Add(new PlayerManager.DBPlayerProfile { PlayerId = f, DisplayName = "name-" + f });
            PlayerManager.Instance.ConfirmedFreindsIds.Add(f);
        }
        ClubWire.StoreOwnClub(members);
    });

    /// <summary>
    /// The record of received calls keeps growing, so the number of answers is of use only when
    /// compared with an earlier count.
    /// </summary>
    private static int Answers(LinkApp app) =>
        app.In(() => PhotonChatManager.ReceivedCalls.Count(c => c.StartsWith("OnReceived_MyFriendsAndClubMembersTableStatus(", StringComparison.Ordinal)));

    /// <summary>
    /// Counts before it asks, then waits for one answer more; an answer from an earlier round
    /// therefore cannot end the wait.
    /// </summary>
    private static void Ask(LinkApp app)
    {
        int before = Answers(app);
        app.In(PhotonChatManager.OnRefreshPlayersListToListen);
        app.WaitUntil(() => Answers(app) > before, "the presence answer");
    }

    [Fact]
    public void Friends_and_members_playing_watching_in_the_list_seated_at_a_full_table_and_gone_reach_the_table()
    {
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["K"] = new[] { "p1", "p4" } } });
        // p3 is the sender and p1 the receiver in one row, the other way round from the rest: a
        // friendship has to count whoever asked for it.
        _double.Control("friends", new
        {
            friends = new[]
            {
                new { sender = "p1", receiver = "p2", accepted = true },
                new { sender = "p3", receiver = "p1", accepted = true },
                new { sender = "p1", receiver = "p5", accepted = true },
            },
        });
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3", "p4", "p5", "p7");
        var (one, playing, watching, member, seatedFull, stranger) = (live.Apps[0], live.Apps[1], live.Apps[2], live.Apps[3], live.Apps[4], live.Apps[5]);
        live.Open(2, new Dictionary<int, string> { [1] = "p2", [3] = "p6" }, LiveMoveTests.TwoPlayerRound());
        watching.In(() => watching.Manager.JoinRoom(LiveTable.Name));
        watching.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.StartsWith("OnChannelSubscribed(", StringComparison.Ordinal) && c.Contains("\"p3\"")), "the watcher in the room");
        foreach (var app in new[] { member, seatedFull, stranger })
        {
            app.In(() => app.Manager.JoinRoom("tableList"));
            app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.Contains("\"channelId\":\"tableList\"")), "the own join of the list");
        }
        // In the list but seated at a table whose chairs are all taken: not free to be invited.
        seatedFull.Sit("t_F", 1, players: 2);
        seatedFull.WaitUntil(() => _double.State("t_F")?["seats"]?["1"]?["id"]?.ToString() == "p5", "the seat at t_F");
        // The bot takes the second of the table's two chairs once p5 is known to sit in the first.
        // This is what makes the table full and turns p5 from LFG into Online.
        _double.Control("tables/seatBot", new { table = "t_F", chair = 3 });
        Knows(one, ["p2", "p3", "p5"], ["p4"]);

        Ask(one);
        // The request carries nothing but the asker's id, so the back end finds the friends and
        // members from its own seeded data.
        Assert.Equal("{\"playerId\":\"p1\"}", (string?)Assert.Single(_double.Logged("GetMyFriendsAndClubMembersTableStatus"))["payload"]);
        // The order follows the lists as they are applied: watching (p3), can be invited (p4),
        // online but not to be invited (p5), playing (p2).
        Assert.Equal(new[] { ("p3", PlayerStatus.Spectating), ("p4", PlayerStatus.LFG), ("p5", PlayerStatus.Online), ("p2", PlayerStatus.Playing) }, Table(one));
        // The friends screen (hidden) is told each friend's and member's status; the stranger is nobody's.
        Assert.Contains("pf_playerFriends.UpdateAvailableFriends(p2, Playing)", one.In(() => PhotonChatManager.FriendsScreenCalls.ToList()));
        Assert.DoesNotContain(one.In(() => PhotonChatManager.FriendsScreenCalls.ToList()), c => c.Contains("p7"));

        // A friend who goes: the next answer tells the screen so once, and the table forgets him.
        seatedFull.Dispose();
        // The back end may go on listing p5 for a while after his client is gone, so the question
        // is repeated up to 150 times with 200 ms between, about 30 seconds plus the answers. If
        // he is still there after that, the loop just ends and the assertion below fails.
        for (int i = 0; i < 150 && Table(one).Any(p => p.Item1 == "p5"); i++)
        {
            Ask(one);
            if (Table(one).Any(p => p.Item1 == "p5")) Thread.Sleep(200);
        }
        Assert.Equal(new[] { ("p3", PlayerStatus.Spectating), ("p4", PlayerStatus.LFG), ("p2", PlayerStatus.Playing) }, Table(one));
        var calls = one.In(() => PhotonChatManager.FriendsScreenCalls.ToList());
        // Last throws if the screen was told nothing about p5, so this also proves that there was
        // such a call.
        Assert.Equal("pf_playerFriends.UpdateAvailableFriends(p5, Offline)", calls.Last(c => c.Contains("(p5,")));
    }

    [Fact]
    public void While_the_invitation_screen_shows_a_friend_entering_the_list_is_free_and_one_leaving_it_is_away()
    {
        _double.Control("friends", new { friends = new[] { new { sender = "p1", receiver = "p2", accepted = true } } });
        using var host = LobbyPlayers.Enter(_double, "p1", "10.9.0.1");
        Knows(host, ["p2"], []);
        using var friend = LobbyPlayers.Enter(_double, "p2", "10.9.0.2");
        // The join must have been heard before the next check; otherwise p2's absence from the
        // table might only mean that the event had not come yet.
        host.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains("OnChannelSubscribed({\"playerId\":\"p2\",\"channelId\":\"tableList\"})"), "the friend's join heard");
        // The screen hidden: a join changes no presence.
        Assert.DoesNotContain(Table(host), p => p.Item1 == "p2");

        host.Create("t_inv", 2, "1", reserved: true);
        // From here on, joining and leaving the list changes the presence by itself: no Ask is
        // made in this test.
        host.In(() => TablesManager.OnInviteFriends(true));
        Assert.True(host.In(() => InviteFriendsToGame._IsShowing));
        friend.In(() => friend.Manager.LeaveRoom("tableList"));
        host.WaitUntil(() => PhotonChatManager.pIdStatus.GetValueOrDefault("p2") == PlayerStatus.Away, "the friend away");
        friend.In(() => friend.Manager.JoinRoom("tableList"));
        host.WaitUntil(() => PhotonChatManager.pIdStatus.GetValueOrDefault("p2") == PlayerStatus.LFG, "the friend free again");
        // The last two records for p2 show that both changes reached the friends screen, and in
        // the order in which they happened.
        Assert.Equal(new[] { "pf_playerFriends.UpdateAvailableFriends(p2, Away)", "pf_playerFriends.UpdateAvailableFriends(p2, LFG)" },
            host.In(() => PhotonChatManager.FriendsScreenCalls.Where(c => c.Contains("(p2,")).TakeLast(2).ToList()));
    }

    /// <summary>
    /// In the third row "a" is both watching and playing and ends as Playing, since that list is
    /// applied last. In the fourth the number 7 becomes the key "7". In the last row the first list
    /// is missing, so the work stops there: x is already forgotten and Playing is not reached.
    /// </summary>
    public static TheoryData<string, string, string> Answers_ =>
        new()
        {
            // Known before, the answer, the table after (id=status, in order).
            { "", "{\"WatchingGames\":[],\"CanInviteToTable\":[],\"OnlineCannotInvite\":[],\"Playing\":[]}", "" },
            { "x=Online", "{\"WatchingGames\":[],\"CanInviteToTable\":[],\"OnlineCannotInvite\":[],\"Playing\":[]}", "" },
            { "", "{\"WatchingGames\":[\"a\"],\"CanInviteToTable\":[],\"OnlineCannotInvite\":[],\"Playing\":[\"a\"]}", "a=Playing" },
            { "x=Playing", "{\"WatchingGames\":[],\"CanInviteToTable\":[7,\"b\"],\"OnlineCannotInvite\":[\"x\"],\"Playing\":[]}", "7=LFG b=LFG x=Online" },
            // A list missing or not a list: the ones before it stay applied.
            { "x=Online", "{\"WatchingGames\":[\"a\"],\"CanInviteToTable\":\"b\",\"OnlineCannotInvite\":[\"c\"],\"Playing\":[]}", "a=Spectating" },
            { "x=Online", "{\"Playing\":[\"a\"]}", "" },
        };

    [Theory]
    [MemberData(nameof(Answers_))]
    public void An_answer_forgets_everyone_known_and_sets_the_listed_players(string before, string answer, string after)
    {
        using var m = new MainApp();
        // An empty "before" gives no entries, so the loop does not run and the table starts empty.
        foreach (var kv in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            PhotonChatManager.pIdStatus[kv.Split('=')[0]] = Enum.Parse<PlayerStatus>(kv.Split('=')[1]);
        // The rows with a missing or malformed list end in a FormatException. It is swallowed so
        // that what had been applied up to then can be compared.
        try { PhotonChatManager.OnReceived_MyFriendsAndClubMembersTableStatus(JObject.Parse(answer)); }
        catch (FormatException) { }
        Assert.Equal(after, string.Join(" ", PhotonChatManager.pIdStatus.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_bad_answer_is_logged_under_its_handler_and_the_lists_before_the_bad_one_stay()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        // The second list is a number and the last two are missing. Here the answer comes over the
        // link, so the failure ends up in the log as an error instead of reaching the test.
        _double.Push(new { player = "p1" }, "GetMyFriendsAndClubMembersTableStatusResponse", new { WatchingGames = new[] { "p2" }, CanInviteToTable = 5 });
        app.WaitUntil(() => PhotonChatManager.pIdStatus.ContainsKey("p2"), "the first list applied");
        Assert.Equal(new[] { ("p2", PlayerStatus.Spectating) }, Table(app));
        Assert.Contains(app.App.Log.RecentSnapshot(), l => l.Type == Engine.LogType.Error && l.Message.StartsWith("Error Processing players status ex: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_friends_and_club_members_reach_the_friends_screen_and_others_are_only_kept()
    {
        using var m = new MainApp(store: true);
        PlayerManager.Instance!.ConfirmedFriendsProfiles.Add(new PlayerManager.DBPlayerProfile { PlayerId = "f1" });
        PlayerManager.Instance.ConfirmedFreindsIds.Add("f1");
        ClubWire.StoreOwnClub("m1");
        // A friend, a club member and a stranger in turn; the first two must give one call each to
        // the friends screen, the stranger none.
        PhotonChatManager.OnStatusUpdate("f1", PlayerStatus.Online);
        PhotonChatManager.OnStatusUpdate("m1", PlayerStatus.Playing);
        PhotonChatManager.OnStatusUpdate("s1", PlayerStatus.LFG);
        Assert.Equal(new[] { "pf_playerFriends.UpdateAvailableFriends(f1, Online)", "pf_playerFriends.UpdateAvailableFriends(m1, Playing)" },
            PhotonChatManager.FriendsScreenCalls.ToList());
        Assert.Equal(PlayerStatus.LFG, PhotonChatManager.pIdStatus["s1"]);
    }

    [Fact]
    public void A_lost_link_forgets_presence_and_the_free_friends_and_remembers_the_drop_of_a_logged_in_player()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        app.In(() =>
        {
            // The three collections are filled by hand, as the test is about their being emptied
            // and not about how they fill.
            PhotonChatManager.pIdStatus["p2"] = PlayerStatus.LFG;
            pf_playerFriends.availableFriends.Add("p2");
            Clubs.AvailableMembers.Add("p4");
        });
        // The drop is made by the back end, so the client has to notice the loss itself.
        _double.Control("disconnect", new { player = "p1" });
        app.WaitUntil(() => app.Disconnected > 0, "the drop");
        Assert.Empty(Table(app));
        Assert.Empty(app.In(() => pf_playerFriends.availableFriends.ToList()));
        Assert.Empty(app.In(() => Clubs.AvailableMembers.ToList()));
        Assert.True(app.In(() => PhotonChatManager._gotDisconnected));
        // Called directly, without a new login: the flag is cleared by this handler, not by the
        // link coming back.
        app.In(PhotonChatManager.OnLoggedIn_Player);
        Assert.False(app.In(() => PhotonChatManager._gotDisconnected));
    }
}
