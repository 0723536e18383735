/*
 * Exercises the lobby chat panel in clients joined to a BackendDouble that is seeded with one
 * administrator, pA, and one club, K, with the members pM and pN. Seed must run before Client,
 * which connects a player and sets his login, the administrator list and his club. One test sends
 * a single line and reads the double's log, using Barrier to show that nothing more was sent. The
 * other runs four clients at once and compares what their panels draw. The tab in use is the
 * static GlobalChat._SchatType, set before a send or a refresh.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.chat;

/// <summary>The lobby chat panel over live clients: what the send button does, and what each player's panel shows.</summary>
[Collection(BackendCollection.Name)]
public class LobbyChatTests
{
    private readonly BackendDouble _double;

    public LobbyChatTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Connects first and sets the player's state after it. pA is put on the administrator list in
    /// each client, not just his own, and an empty club leaves the player without one.
    /// </summary>
    private LinkApp Client(string player, string device, string club = "")
    {
        var app = new LinkApp(_double, device: device);
        app.ConnectFromStart(player);
        app.In(() =>
        {
            AccountSteps.LogIn(player, "name-" + player);
            CONSTS.AdminIds.Add("pA");
            if (club.Length > 0)
            {
                ClubManager.MyClubID = club;
                ClubManager.MyClubName = "Kings";
            }
        });
        return app;
    }

    private void Seed()
    {
        _double.Control("seed", new { admins = new[] { "pA" }, clubs = new Dictionary<string, string[]> { ["K"] = new[] { "pM", "pN" } } });
        // Level 3 reached: its level marker passes the back end.
        _double.Control("clubs", new { clubs = new[] { new { id = "K", name = "Kings", level = 3, members = new[] { "pM", "pN" } } } });
    }

    // A barrier: the history request after the send is logged only after the send would have been.
    private void Barrier(LinkApp app)
    {
        // Taken before the request, so that a history logged earlier cannot satisfy the wait.
        int before = _double.Logged("GetMessagesList").Count();
        app.In(() => app.Manager.GetMessagesList("All"));
        app.WaitUntil(() => _double.Logged("GetMessagesList").Count() > before, "the barrier");
    }

    /// <summary>
    /// The last three columns are the text sent, the text left in the input and the key of the
    /// error shown. A member on the world tab and a banned member keep their text, while the other
    /// refusals clear it. A typed marker is refused even in part, and a masked word keeps its
    /// length: "idiot" becomes five asterisks.
    /// </summary>
    [Theory]
    [InlineData("member on the world tab", "pM", "0", false, "hello", "", "hello", "")]
    [InlineData("banned member", "pM", "2", true, "hello", "", "hello", "txtYoureBannedToChat")]
    [InlineData("blank", "pM", "2", false, "   ", "", "", "")]
    [InlineData("typed level-up marker", "pM", "2", false, "->*@*cLvlUp*@*<-,99", "", "", "")]
    [InlineData("typed removal marker", "pM", "2", false, "->*@*chatInappropriate*@*<-,x", "", "", "")]
    [InlineData("half a marker", "pM", "2", false, "so *@*<- there", "", "", "")]
    [InlineData("Arabic on the club tab", "pM", "2", false, "مرحبا", "", "", "txtCanNotSendArabicChat")]
    [InlineData("club line with an emoji code", "pM", "2", false, "hi #07", "hi <sprite=7>", "", "")]
    [InlineData("a bad word masked", "pM", "2", false, "you idiot", "you *****", "", "")]
    [InlineData("administrator on the world tab", "pA", "0", false, "news", "news", "", "")]
    public void The_send_button_checks_in_order_and_sends_only_a_clean_line(string @case, string player, string tab, bool banned, string typed, string sent, string left, string error)
    {
        // The name is there to tell the cases apart in the test report, and the discard marks it
        // as used.
        _ = @case;
        Seed();
        using var app = Client(player, "device-" + player, player == "pM" ? "K" : "");
        app.In(() =>
        {
            PlayerManager.IsBannedToChat = banned;
            GlobalChat._SchatType = (SendPublichChatType)int.Parse(tab);
            GlobalChat.Instance!.Input = typed;
            GlobalChat.Instance.OnSend();
        });
        Barrier(app);
        // Read after the barrier, so an empty list means that no line was sent, not that it has
        // yet to arrive.
        var lines = _double.Logged("newMessage").Select(e => JObject.Parse((string)e["payload"]!)).ToList();
        if (sent.Length == 0) Assert.Empty(lines);
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(sent, (string?)line["message"]);
            // A club's channel is its id followed by "c", so K gives "Kc", and the world tab goes
            // to "All".
            Assert.Equal(tab == "0" ? "All" : "Kc", (string?)line["channelId"]);
            Assert.Equal(player == "pA" ? "Y" : "N", (string?)line["important"]);
        }
        Assert.Equal(left, app.In(() => GlobalChat.Instance!.Input));
        // The text is read while a pop-up is showing and is otherwise taken as empty, so the cases
        // with no error also fail if a pop-up appears.
        Assert.Equal(error.Length == 0 ? "" : LocalizationService.sGetTextByKey(error), app.In(() => ErrorPopUp.Showing() ? ErrorPopUp._ErrorText() : ""));
    }

    /// <summary>
    /// Switches the client to the tab, redraws and copies the rows, in that order, since the
    /// refresh draws the tab in _SchatType. The client stays on that tab afterwards.
    /// </summary>
    private static List<string> Rows(LinkApp app, SendPublichChatType kind) => app.In(() =>
    {
        GlobalChat._SchatType = kind;
        GlobalChat.Instance!.RefreshChatMessages(true);
        return GlobalChat.Instance.Rows.ToList();
    });

    /// <summary>
    /// The steps build on each other: the histories come first, then the administrator's line, the
    /// member's line, the level notice and a second history that repeats the last two.
    /// </summary>
    [Fact]
    public void An_admins_line_reaches_every_panel_a_members_line_only_the_members_and_a_level_notice_shows_once_and_is_reported_once()
    {
        Seed();
        using var a = Client("pA", "device-A");
        using var m = Client("pM", "device-M", "K");
        using var n = Client("pN", "device-N", "K");
        using var o = Client("pO", "device-O");
        foreach (var app in new[] { a, m, n, o }) app.In(PhotonChatManager.GetMessagesList);
        // Members receive two histories, one for All and one for their club channel. The others
        // receive one. Waiting for them keeps a late history from disturbing the counts below.
        foreach (var app in new[] { m, n }) app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count(c => c.StartsWith("ReceivedChat(", StringComparison.Ordinal)) == 2, "the two histories");
        foreach (var app in new[] { a, o }) app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.StartsWith("ReceivedChat(", StringComparison.Ordinal)), "the history of All");

        a.In(() => { GlobalChat._SchatType = SendPublichChatType.WorldChat_All; GlobalChat.Instance!.Input = "welcome"; GlobalChat.Instance.OnSend(); });
        foreach (var app in new[] { a, m, n, o }) app.WaitUntil(() => GlobalChat._ChatMessages_Global_All.Count == 1, "the administrator's line");
        // Name and text stand inside noparse, so typed markup shows as text. The administrator's
        // line has a colour of its own, which the member's line further down lacks.
        foreach (var app in new[] { a, m, n, o })
            Assert.Equal(new[] { "<color=#D4AF37><noparse>pA</noparse>:</color> <color=#FFC400FF><noparse>welcome</noparse></color>" }, Rows(app, SendPublichChatType.WorldChat_All));

        m.In(() => { GlobalChat._SchatType = SendPublichChatType.ClubChat; GlobalChat.Instance!.Input = "club #07 news"; GlobalChat.Instance.OnSend(); });
        n.WaitUntil(() => GlobalChat._ChatMessages_Club.Count == 1, "the member's line at the other member");
        m.WaitUntil(() => GlobalChat._ChatMessages_Club.Count == 1, "the echo");
        // The emoji code splits the text into two noparse runs with the sprite tag between them,
        // as a tag inside noparse would be drawn as letters.
        Assert.Equal(new[] { "<color=#D4AF37><noparse>pM</noparse>:</color> <noparse>club </noparse><sprite=7><noparse> news</noparse>" }, Rows(n, SendPublichChatType.ClubChat));

        // The club service's level-up notice goes out through the channel layer, past the send checks.
        m.In(() => ChatManager._instance!.SendChat(SendPublichChatType.ClubChat, new GlobalChat.ChatMessage { playerId = "pM", message = "->*@*cLvlUp*@*<-,3" }));
        foreach (var app in new[] { m, n }) app.WaitUntil(() => GlobalChat._ChatMessages_Club.Count == 2, "the notice");
        foreach (var app in new[] { m, n })
        {
            Assert.Equal(1, app.In(() => GlobalChat.NoticeReports));
            // Row 0 is the member's line and row 1 the notice. Its text ends with the level taken
            // from the marker after the comma, here 3, which matches the seeded level.
            Assert.EndsWith(LocalizationService.sGetTextByKey("txtCongratsClubLvldUp") + "3!</color>", Rows(app, SendPublichChatType.ClubChat)[1]);
        }
        // The next history holds the notice again: it shows no second time and is not reported again.
        foreach (var app in new[] { m, n })
        {
            // Counts the history calls so far. The wait below needs two more, for All and the
            // club, so that the lists are read after both have been handled.
            int histories = app.In(() => PhotonChatManager.ReceivedCalls.Count(c => c.EndsWith(", false)", StringComparison.Ordinal)));
            app.In(PhotonChatManager.GetMessagesList);
            app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count(c => c.EndsWith(", false)", StringComparison.Ordinal)) == histories + 2, "the next histories");
            // The history brings the member's line back; the notice it repeats is left out, as already shown.
            Assert.Equal(new[] { "club <sprite=7> news" }, app.In(() => GlobalChat._ChatMessages_Club.Select(l => l.message).ToList()));
            Assert.Equal(1, app.In(() => GlobalChat.NoticeReports));
        }
        Assert.Empty(o.In(() => GlobalChat._ChatMessages_Club.ToList()));
        // Looks at what arrived at the client and not just at what it shows: the club line must
        // not have been delivered to the outsider.
        Assert.DoesNotContain(o.In(() => PhotonChatManager.ReceivedCalls.ToList()), c => c.Contains("club "));
        // The back end turned down none of the lines, the level notice included, which Seed allows
        // by setting the club to level 3.
        Assert.Empty(_double.Logged("newMessage refused"));
    }
}
