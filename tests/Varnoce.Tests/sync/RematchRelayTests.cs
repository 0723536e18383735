/*
 * Runs real client apps against the back end double and checks who may send the rematch marker
 * over table chat. Two apps hold chairs 1 and 3 and a third watches. One sends the marker or a
 * line containing it, then a plain line follows as a sign that the chat has been delivered. The
 * test reads what the second chair holder heard, its new game flag, and the refusals the back end
 * logged.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.sync;

/// <summary>The back end relays the table chat's rematch marker only as the whole line from a chair holder of that table.</summary>
[Collection(BackendCollection.Name)]
public class RematchRelayTests
{
    private const string Marker = CONSTS.PCPMPs_GCMD_NewGameClicked;
    private readonly BackendDouble _double;

    public RematchRelayTests(BackendFixture fixture)
    {
        // The double is shared through the collection fixture, while xUnit builds this class anew
        // for each case, so the reset here keeps one case's log out of the next.
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// SendChat takes both arguments by reference, so they need locals. The call runs inside the
    /// app's own context, which decides who the sender is.
    /// </summary>
    private static void Say(LinkApp app, string message) => app.In(() =>
    {
        string channel = LiveTable.Name;
        var line = new GlobalChat.ChatMessage { playerName = "", important = "", message = message };
        app.Manager.SendChat(ref channel, ref line);
    });

    /// <summary>
    /// Reads the chat lines back from the recorded calls: it cuts the call name and the closing
    /// flag off each entry and parses the JSON left between. Calls recorded with another flag are
    /// passed over.
    /// </summary>
    private static List<string> LinesHeard(LinkApp app) => app.In(() => PhotonChatManager.ReceivedCalls
        .Where(c => c.StartsWith("ReceivedChat(", StringComparison.Ordinal) && c.EndsWith(", true)", StringComparison.Ordinal))
        .Select(c => (string)JObject.Parse(c["ReceivedChat(".Length..^", true)".Length])["data"]!["message"]!)
        .ToList());

    [Theory]
    [InlineData("seated player, whole marker", true)]
    [InlineData("seated player, after the finished game took it out of the room", true)]
    [InlineData("seated player, marker inside a line", false)]
    [InlineData("spectator, whole marker", false)]
    public void Only_the_whole_marker_from_a_chair_holder_reaches_the_table(string @case, bool relayed)
    {
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3");
        var (a, b, spectator) = (live.Apps[0], live.Apps[1], live.Apps[2]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        spectator.In(() => spectator.Manager.JoinRoom(LiveTable.Name));
        // The spectator must be subscribed before it speaks, so that its refusal comes from having
        // no chair and not from being outside the channel.
        spectator.WaitUntil(() => spectator.In(() => PhotonChatManager.ReceivedCalls.Any(c => c.Contains("\"playerId\":\"p3\"") && c.StartsWith("OnChannelSubscribed("))), "the spectator's join");
        // The one who leaves here is b, the listener, while a sends from its chair. The marker
        // must still reach b.
        if (@case.Contains("out of the room")) b.In(() => b.Manager.LeaveRoom(LiveTable.Name));
        var sender = @case.StartsWith("spectator") ? spectator : a;
        string message = @case.Contains("inside") ? "good game " + Marker : Marker;

        Say(sender, message);
        // A plain line after it: once it has arrived, the marker would have too.
        Say(a, "see you");
        // With b out of the room, the plain line is awaited at a, and b is held to the marker
        // alone below.
        if (!@case.Contains("out of the room")) b.WaitUntil(() => LinesHeard(b).Contains("see you"), "the plain line");
        else a.WaitUntil(() => LinesHeard(a).Contains("see you"), "the plain line's echo");
        if (relayed) b.WaitUntil(() => LinesHeard(b).Contains(message), "the marker");
        Assert.Equal(relayed, LinesHeard(b).Contains(message));
        Assert.Equal(relayed, b.In(() => GameNetwork.OnNewGameNotificationReceived));
        var refused = _double.Logged("newMessage refused").ToList();
        // A relayed marker leaves no refusal and a blocked one leaves exactly one, which also
        // shows that the plain line was not refused.
        Assert.Equal(relayed ? 0 : 1, refused.Count);
        // The refusal names its kind, never the text.
        Assert.All(refused, r => Assert.DoesNotContain("newGame", r.ToString()));
    }
}
