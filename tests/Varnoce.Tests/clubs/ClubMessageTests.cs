/*
 * Sends the club message from one member's app through the socket link to the back end double, and
 * checks who may send it and who hears of it. Each test builds a club, opens an app per player on
 * the same double and calls newClubMessage. A refusal is read from the double's log, a stored line
 * through the message list request, and delivery from the receiver's news and
 * clubConversationData. Sending gives no result, so the tests wait for the refusal or the delivery
 * before they look at the store.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using chat = Varnoce.Tests.chat;
using static Varnoce.Tests.clubs.ClubWire;

namespace Varnoce.Tests.clubs;

/// <summary>The message to all members over the chat link: only the own club's leader's, stored before anyone hears of it.</summary>
[Collection(BackendCollection.Name)]
public class ClubMessageTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit makes a new instance for every test while the double is shared, so it is reset here:
    /// the Single() calls below need a log without an earlier test's refusal.
    /// </summary>
    public ClubMessageTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Asks as the player of the given app. A reply without a messages array counts as nothing
    /// stored.
    /// </summary>
    private static string[] Stored(LinkApp app, string club) =>
        JObject.Parse(Get(app, "messages/messagesListByClubId/" + club + "/" + app.In(() => PlayerManager.PlayerId)))["messages"] is JArray a
            ? a.Select(m => (string)m["message_content"]!).ToArray() : [];

    private static string Get(LinkApp app, string path)
    {
        string? text = null;
        app.In(() => APICallSocketIO.GET(CONSTS.serverLink2 + path, null, r => text = r.text, in_isHighPriority: true));
        app.WaitUntil(() => text is not null, "the reply of " + path);
        return text!;
    }

    [Fact]
    public void A_member_s_message_is_refused_and_reaches_no_one_while_the_leader_s_is_stored_then_told()
    {
        Club(_double, "910", "Kings of Old", [("pA", "0"), ("pM", "2"), ("pB", "2")]);
        using var leader = Member(_double, "pA");
        using var member = Member(_double, "pM");
        using var other = Member(_double, "pB");

        member.In(() => SocketIONetworkManager.Instance!.newClubMessage("910", "from a member"));
        member.WaitUntil(() => _double.Logged("newClubMessage refused").Any(), "the refusal");
        Assert.Contains("not the leader", (string)_double.Logged("newClubMessage refused").Single()["payload"]!);
        Assert.Empty(Stored(leader, "910"));
        Assert.DoesNotContain(News(_double, "pA"), n => n.Type == 7);

        // The text goes in already escaped for JSON: the backslash sequences sent here come back
        // from the store as real quotes and a line break.
        leader.In(() => SocketIONetworkManager.Instance!.newClubMessage("910", "say \\\"hi\\\"\\nall"));
        other.WaitUntil(() => other.In(() => MessageManager.clubConversationData) is not null, "the leader's message told");
        Assert.Equal(["say \"hi\"\nall"], Stored(other, "910"));
        Assert.Contains(News(_double, "pB"), n => n.Type == 7 && n.Subject == "pA");
        // The member's refused line told no one: the leader heard nothing before or after.
        Assert.Null(leader.In(() => MessageManager.clubConversationData));
    }

    [Fact]
    public void A_chat_banned_leader_s_message_is_refused()
    {
        // pA leads the club by rank, so the ban alone can cause this refusal.
        chat.MessagesBackendTests.Accounts(_double, chat.MessagesBackendTests.Account("pA", "anna", chatBanUntil: 4102444800000), chat.MessagesBackendTests.Account("pB", "bruno"));
        Club(_double, "911", "Banned Kings", [("pA", "0"), ("pB", "2")]);
        using var leader = Member(_double, "pA");
        using var other = Member(_double, "pB");
        leader.In(() => SocketIONetworkManager.Instance!.newClubMessage("911", "hello"));
        leader.WaitUntil(() => _double.Logged("newClubMessage refused").Any(), "the refusal");
        Assert.Contains("chat ban", (string)_double.Logged("newClubMessage refused").Single()["payload"]!);
        Assert.Empty(Stored(other, "911"));
    }
}
