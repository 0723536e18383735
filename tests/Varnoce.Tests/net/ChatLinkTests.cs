/*
 * Runs two or three clients against one shared back-end double and checks which player hears what.
 * Each test seeds the double, connects its apps, acts through a Manager call and polls with
 * WaitUntil before it asserts, because answers come over a socket. The receivers record into
 * static members such as PhotonChatManager.ReceivedCalls, whose content differs per app, so a test
 * reads them inside the In or WaitUntil of the app it asks about. To show that something did not
 * arrive, a test sends a later event as a marker, waits for it and then looks at what came before
 * it.
 */
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>Two clients on the double: rooms, chat lines, club notices, forwards and the friends' table states.</summary>
[Collection(BackendCollection.Name)]
public class ChatLinkTests
{
    private readonly BackendDouble _double;

    public ChatLinkTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // The double is shared by the whole collection, while xUnit builds this class anew for
        // each test, so the reset here keeps one test's seeds and log out of the next.
        _double.Reset();
    }

    /// <summary>
    /// Finds the newest recorded ReceivedChat call of the wanted kind and parses its first
    /// argument. A call is recorded as text, so "ReceivedChat({"data":[]}, false)" gives
    /// {"data":[]} once prefix and suffix are cut off. True selects a single pushed line, whose
    /// data is an object, and false a history, whose data is an array. The result is null while no
    /// such call exists, which is what the waits below poll for.
    /// </summary>
    private static JObject? LastChat(bool single)
    {
        string suffix = single ? ", true)" : ", false)";
        var line = PhotonChatManager.ReceivedCalls.LastOrDefault(c => c.StartsWith("ReceivedChat(") && c.EndsWith(suffix));
        return line is null ? null : JObject.Parse(line["ReceivedChat(".Length..^suffix.Length]);
    }

    [Fact]
    public void A_chat_line_with_quotes_breaks_backslashes_tabs_and_emoji_reaches_another_client_unchanged()
    {
        // The sender must be an administrator here: the line is sent with important "N" and is
        // expected back as "Y".
        _double.Control("seed", new { admins = new[] { "p1" } });
        using var ana = new LinkApp(_double, device: "device-A");
        using var bo = new LinkApp(_double, device: "device-B");
        ana.ConnectFromStart("p1");
        bo.ConnectFromStart("p2");
        // The history is read once while it is still empty, so the one line counted at the end can
        // only be the line this test sends.
        bo.In(() => bo.Manager.GetMessagesList("All"));
        bo.WaitUntil(() => LastChat(false) is not null, "the history");
        Assert.Empty((JArray)bo.In(() => LastChat(false))!["data"]!);

        // The trailing }] looks like the end of a JSON array, and the emoji takes two UTF-16
        // units, so cutting or escaping the text by hand at any point on the way would show.
        const string text = "say \"hi\"\nnext \\ line\tand 😀 }]";
        ana.In(() =>
        {
            string channel = "All";
            var line = new GlobalChat.ChatMessage { playerName = "Ana \"A\"", important = "N", message = text };
            ana.Manager.SendChat(ref channel, ref line);
        });
        bo.WaitUntil(() => LastChat(true) is not null, "the line");
        var got = (JObject)bo.In(() => LastChat(true))!["data"]!;
        Assert.Equal(text, (string?)got["message"]);
        // The name and the attention flag come from the account, not the payload.
        Assert.Equal("p1", (string?)got["playerName"]);
        Assert.Equal("Y", (string?)got["important"]);
        Assert.Equal("p1", (string?)got["playerId"]);
        Assert.Equal("All", (string?)got["channelId"]);
        // The sender sees its own line only from the echo.
        ana.WaitUntil(() => LastChat(true) is not null, "the echo");
        Assert.Equal(text, (string?)ana.In(() => LastChat(true))!["data"]!["message"]);

        // The history now holds the line.
        bo.In(() => bo.Manager.GetMessagesList("All"));
        // The empty history from the start is still a recorded call, so waiting for a non-null
        // result would pass at once. The count of 1 tells the second answer from the first.
        bo.WaitUntil(() => LastChat(false) is { } h && ((JArray)h["data"]!).Count == 1, "the history with the line");
        Assert.Equal(text, (string?)bo.In(() => LastChat(false))!["data"]![0]!["message"]);
    }

    [Fact]
    public void A_club_channel_is_joined_silently_its_leave_is_told_to_the_leaver_alone_and_a_drop_tells_nobody()
    {
        // Both players belong to club c7, whose chat channel is c7c: the club id with a c after
        // it.
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["c7"] = new[] { "p1", "p2" } } });
        using var ana = new LinkApp(_double, device: "device-A");
        using var bo = new LinkApp(_double, device: "device-B");
        ana.ConnectFromStart("p1");
        bo.ConnectFromStart("p2");
        ana.In(() => ana.Manager.JoinRoom("c7c"));
        bo.In(() => bo.Manager.JoinRoom("c7c"));
        bo.In(() => bo.Manager.LeaveRoom("c7c"));
        string boLeft = "OnChannelUnsubscribed({\"channelId\":\"c7c\",\"playerId\":\"p2\"})";
        bo.WaitUntil(() => PhotonChatManager.ReceivedCalls.Contains(boLeft), "the leaver hears its leave");
        // A second leave, of a channel no longer joined, is told to nobody.
        bo.In(() => bo.Manager.LeaveRoom("c7c"));
        // Joining again puts p2 back in the channel, so the forced drop that follows hits a joined
        // member and not one that had already left.
        bo.In(() => bo.Manager.JoinRoom("c7c"));
        _double.Control("disconnect", new { player = "p2" });
        // The own table-list join comes after everything above on each link.
        ana.In(() => ana.Manager.JoinRoom("tableList"));
        ana.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.Contains("tableList")), "the own table-list join");
        // The whole list is compared, so any notice to p1 of p2's joins, leave or drop would fail
        // here.
        Assert.Equal(new[] { "OnChannelSubscribed({\"playerId\":\"p1\",\"channelId\":\"tableList\"})" }, ana.In(() => PhotonChatManager.ReceivedCalls.ToList()));
        // This overload counts the entries equal to boLeft and wants exactly one, so a notice for
        // the second leave would fail it.
        Assert.Single(bo.In(() => PhotonChatManager.ReceivedCalls.ToList()), boLeft);
    }

    [Fact]
    public void Joining_a_table_room_without_a_running_game_answers_game_not_found()
    {
        using var ana = new LinkApp(_double);
        ana.ConnectFromStart("p1");
        // The flag and the room are set before the join, so that the answer has a mark to clear.
        // The wait below would otherwise be true from the start.
        ana.In(() =>
        {
            pf_LoginCtrl._IsInGame = true;
            RoomFixture.Enter("t_p1012100012262026", "5");
            ana.Manager.JoinRoom("t_p1012100012262026");
        });
        // The game is not found: the player is no longer counted as in it.
        ana.WaitUntil(() => !pf_LoginCtrl._IsInGame, "the answer");
        Assert.Empty(ana.In(() => PhotonChatManager.ReceivedCalls.ToList()));
    }

    [Fact]
    public void A_club_message_notifies_the_other_members_of_that_club_only()
    {
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["c7"] = new[] { "p1", "p2" }, ["c8"] = new[] { "p3" } } });
        // Only this app gets the API address, because it is the one that sends club messages, and
        // the URL expected further down begins with that address.
        using var ana = new LinkApp(_double, app => app.Settings.Set("ApiBaseUrl", _double.ApiBase), device: "device-A");
        using var bo = new LinkApp(_double, device: "device-B");
        using var cy = new LinkApp(_double, device: "device-C");
        ana.ConnectFromStart("p1");
        bo.ConnectFromStart("p2");
        cy.ConnectFromStart("p3");
        foreach (var app in new[] { ana, bo }) app.In(() => { ClubManager.MyClubID = "c7"; ClubManager.MyClubName = "Kings"; });
        cy.In(() => { ClubManager.MyClubID = "c8"; ClubManager.MyClubName = "Queens"; });

        // Not a member of c8: refused.
        ana.In(() => ana.Manager.newClubMessage("c8", "nope"));
        ana.In(() => ana.Manager.newClubMessage("c7", "hello 😀 all"));
        bo.WaitUntil(() => MessageManager.clubConversationData is not null, "the club notice");
        Assert.Equal(("c7", false), bo.In(() => (MessageManager.clubConversationData!.clubId, MessageManager.clubConversationData.isRead)));

        // The refused message is logged under the same name as the accepted one. Entry 0 is
        // therefore the try at c8 and entry 1 the message to c7.
        var sent = _double.Logged("newClubMessage").Select(e => JObject.Parse((string)e["payload"]!)).ToList();
        Assert.Equal(_double.ApiBase + "messages/createClubMessage/c7/p1", (string?)sent[1]["url"]);
        // Only the emoji is taken out. The spaces on both sides of it stay, which is why two stand
        // between the words.
        Assert.Equal("hello  all", (string?)sent[1]["params"]!["message"]);
        Assert.Equal("c7", (string?)sent[1]["actionParams"]);
        Assert.Single(_double.Logged("newClubMessage refused"));

        // A marker to each of the others, after which nothing else arrived.
        cy.In(() => cy.Manager.JoinRoom("tableList"));
        cy.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count > 0, "the marker");
        Assert.Null(cy.In(() => MessageManager.clubConversationData));
        ana.In(() => ana.Manager.JoinRoom("tableList"));
        ana.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count > 0, "the marker");
        Assert.Null(ana.In(() => MessageManager.clubConversationData));
    }

    [Fact]
    public void A_forward_reaches_the_receiver_and_only_the_four_actions_from_their_own_sender_go_on()
    {
        using var ana = new LinkApp(_double, device: "device-A");
        using var bo = new LinkApp(_double, device: "device-B");
        ana.ConnectFromStart("p1");
        bo.ConnectFromStart("p2");
        // The five forwards differ in one point each. The first field of the parameters names the
        // sender, so "p3,pretending" from p1's link is a false claim, while the invitation with
        // t_1 names p1 itself and is the one that gets through.
        ana.In(() =>
        {
            var m = ana.Manager;
            m.simplyForward("p2", "sendMessage", "p1,forged");
            m.simplyForward("p2", "tableInvite", "p3,pretending");
            m.simplyForward("p2", "gameExpired", "p1");
            m.simplyForward("p2", "tableInvite", "p1,->*@*invReq*@*<-|t_1");
            m.simplyForward("p2", "gameAlarm", "p1");
        });
        // Only the invitation from its own sender arrives; not a friend's, it is answered no to him.
        bo.WaitUntil(() => InviteFriendsToGame.instance!.sendResponse.Length > 0, "the invitation");
        Assert.EndsWith("|0||p1", bo.In(() => InviteFriendsToGame.instance!.sendResponse));
        Assert.Empty(bo.In(() => MessageManager.playersConversationData));
        // A nudge goes only between members of one game room: these two share none.
        Assert.Empty(bo.In(() => InGameChat.AlarmBubbles.ToList()));
        // The wait accepts three or more and the assert then wants exactly three, so a fourth
        // refusal logged by then fails the test instead of hanging it.
        bo.WaitUntil(() => _double.Logged("simplyForward refused").Count() >= 3, "the refusals");
        Assert.Equal(3, _double.Logged("simplyForward refused").Count());
    }

    [Fact]
    public void The_friends_and_club_members_table_states_come_from_the_stored_friendships_the_clubs_and_who_is_online()
    {
        _double.Control("seed", new { clubs = new Dictionary<string, string[]> { ["c7"] = new[] { "p1", "p3" } } });
        // The two friendships run in opposite directions, p1 as sender and p1 as receiver, so both
        // sides of a stored pair are covered. No app connects as p4.
        _double.Control("friends", new { friends = new[] { new { sender = "p1", receiver = "p2", accepted = true }, new { sender = "p4", receiver = "p1", accepted = true } } });
        using var ana = new LinkApp(_double, device: "device-A");
        using var bo = new LinkApp(_double, device: "device-B");
        using var cy = new LinkApp(_double, device: "device-C");
        ana.ConnectFromStart("p1");
        bo.ConnectFromStart("p2");
        cy.ConnectFromStart("p3");
        // Joining the table list is what separates p3 from p2. In the expected answer p3 can be
        // invited, p2 is online but cannot be, and p4, a friend who is offline, is in none of the
        // four lists.
        cy.In(() => cy.Manager.JoinRoom("tableList"));
        // The links of p1 and p3 have no order between them, so the test waits until p3's join is
        // confirmed before p1 asks for the states.
        cy.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count > 0, "the own join");

        ana.In(() => ana.Manager.GetMyFriendsAndClubMembersTableStatus());
        ana.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.StartsWith("OnReceived_MyFriendsAndClubMembersTableStatus(")), "the states");
        Assert.Equal("{\"playerId\":\"p1\"}", (string?)Assert.Single(_double.Logged("GetMyFriendsAndClubMembersTableStatus"))["payload"]);
        Assert.Equal("OnReceived_MyFriendsAndClubMembersTableStatus({\"WatchingGames\":[],\"CanInviteToTable\":[\"p3\"],\"OnlineCannotInvite\":[\"p2\"],\"Playing\":[]})",
            ana.In(() => PhotonChatManager.ReceivedCalls.Last()));
    }
}
