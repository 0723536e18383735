/*
 * Follows an administrator's mark or delete from the admin panel into the chats of other connected
 * players. Player brings up a logged-in client that has joined its channels, Post sends lines, and
 * Moderate presses a row's button and confirms. Lines then reads a client's stored messages and
 * Rows what the chat draws from them. Both tests note the number of history requests just before
 * moderating and compare it at the end, which shows that the change was pushed. The clients share
 * one server double, which is reset before a test runs.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

// A moderated line changes at once in every lobby chat that shows its channel, with no fetch by those clients.
[Collection(BackendCollection.Name)]
public sealed class ModerationPushTests
{
    private readonly BackendDouble _double;

    public ModerationPushTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// An empty club means a player without one, who then joins the world's channel alone.
    /// </summary>
    private LinkApp Player(string player, string club)
    {
        var app = new LinkApp(_double, device: "device-" + player);
        app.ConnectFromStart(player);
        app.In(() =>
        {
            AccountSteps.LogIn(player, "name-" + player);
            if (club.Length > 0)
            {
                // The club has to be set before the histories are requested below, because that
                // request covers the club's channel only for a member.
                ClubManager.MyClubID = club;
                ClubManager.MyClubName = "Aces";
            }
        });
        // The lobby's history request puts the client in the world's and the club's channels.
        int histories = club.Length > 0 ? 2 : 1;
        app.In(PhotonChatManager.GetMessagesList);
        // A line posted before the client is in its channels could be missed, so the app is handed
        // out once the expected histories are in: one for the world, one more for a club.
        app.WaitUntil(() => PhotonChatManager.ReceivedCalls.Count(c => c.EndsWith(", false)", StringComparison.Ordinal)) == histories, "the histories");
        return app;
    }

    private static GameObject Panel(LinkApp app) => app.In(() => AdminManager.Instance!.gameObject);

    private static void Click(GameObject root, string path) => root.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    private static void Post(LinkApp app, string channel, string text)
    {
        // SendChat takes both arguments by ref, so the line needs a variable of its own.
        var line = new GlobalChat.ChatMessage { message = text, important = "N" };
        app.In(() => app.Manager.SendChat(ref channel, ref line));
    }

    private static string[] Lines(LinkApp app, SendPublichChatType kind) => app.In(() => GlobalChat.GetTargetList(kind)!.Select(l => l.message).ToArray());

    /// <summary>
    /// Switches the chat to the wanted tab and forces a redraw first, so the rows reflect the
    /// stored list at this moment. The copy keeps the result apart from later redraws.
    /// </summary>
    private static List<string> Rows(LinkApp app, SendPublichChatType kind) => app.In(() =>
    {
        GlobalChat._SchatType = kind;
        GlobalChat.Instance!.RefreshChatMessages(true);
        return GlobalChat.Instance.Rows.ToList();
    });

    // The administrator's delete or mark on the row of that line, answered yes.
    private static void Moderate(LinkApp admin, string id, string button) => admin.In(() =>
    {
        // Rows are named after the line's id. The list can still hold destroyed rows from before a
        // redraw, and pressing a button on one of those would moderate nothing.
        var row = AdminManager.Instance!.ChatRows.First(r => !r.IsDestroyed && r.name == id);
        Click(row, button);
        // The first of the two buttons is yes; the moderation goes out on this answer, not on the
        // row's button.
        ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke();
    });

    private int Fetches() => _double.Logged("GetMessagesList").Count();

    [Fact]
    public void A_club_line_marked_then_deleted_shows_removed_then_leaves_every_members_chat_the_banned_authors_own_included()
    {
        _double.Control("accounts", new { accounts = new object[] { new { id = "p1", nickname = "ana", admin = true }, new { id = "p2", nickname = "bob", admin = false }, new { id = "p3", nickname = "cara", admin = false } } });
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2", "p3" } } } });
        using var admin = new LinkApp(_double, device: "device-A");
        admin.ConnectFromStart("p1");
        using var bob = Player("p2", "7");
        using var cara = Player("p3", "7");
        Post(bob, "7c", "fine");
        Post(bob, "7c", "rude");
        foreach (var app in new[] { bob, cara }) app.WaitUntil(() => GlobalChat._ChatMessages_Club.Count == 2, "bob's two lines");
        // The author is banned from chat before the moderation: his chat still follows it.
        _double.Control("ban", new { player = "p2", kind = "chat", days = 3 });
        // The ids come in posting order: ids[0] is "fine" and ids[1] is "rude". The club's channel
        // is its id followed by c.
        var ids = ((JArray)_double.Control("chat", new { channelId = "7c" })).Select(l => (string)l["_id"]!).ToArray();

        admin.In(() =>
        {
            NW_MultiplayerMenu.instance!.OnButtonClicked_ShowAdminMngr();
            Click(Panel(admin), "AMViewHolder/Selections/5");
        });
        admin.WaitUntil(() => admin.In(() => AdminManager.Instance!.ClubToggles.Count) == 1, "the club toggle");
        // The admin's chat view lists a club's lines once its toggle is on, so the rows can be
        // awaited only after this.
        admin.In(() => AdminManager.Instance!.ClubToggles[0].GetComponent<Toggle>()!.isOn = true);
        admin.WaitUntil(() => admin.In(() => AdminManager.Instance!.ChatRows.Count) == 2, "the club's lines");
        // Counted after the admin's list has loaded, so that loading is not mistaken for a fetch
        // caused by the moderation.
        int fetches = Fetches();

        Moderate(admin, ids[1], "Hide");
        foreach (var app in new[] { bob, cara })
        {
            // A marked line stays in its place, but its text is replaced by the key of the removed
            // notice. The translation and the red italics are added when the row is drawn, which
            // the next check reads.
            app.WaitUntil(() => Lines(app, SendPublichChatType.ClubChat).SequenceEqual(new[] { "fine", GlobalChat.InappropriateKey }), "the line shown removed");
            Assert.EndsWith("<i><color=#DD3D2AFF>" + LocalizationService.sGetTextByKey(GlobalChat.InappropriateKey) + "</color></i>", Rows(app, SendPublichChatType.ClubChat)[1]);
        }

        // This deletes the untouched line, so the marked one is left as the channel's last.
        Moderate(admin, ids[0], "Delete");
        foreach (var app in new[] { bob, cara })
            app.WaitUntil(() => Lines(app, SendPublichChatType.ClubChat).SequenceEqual(new[] { GlobalChat.InappropriateKey }), "the deleted line gone");

        // The channel's last line deleted: the chats are emptied, not left on the old line.
        Moderate(admin, ids[1], "Delete");
        foreach (var app in new[] { bob, cara })
        {
            app.WaitUntil(() => Lines(app, SendPublichChatType.ClubChat).Length == 0, "the channel emptied");
            // The drawn rows are checked as well as the list: an empty list must still clear what
            // was on screen.
            Assert.Empty(Rows(app, SendPublichChatType.ClubChat));
            // The world's lines were not touched by the club's moderation.
            Assert.Empty(Lines(app, SendPublichChatType.WorldChat_All));
        }
        // The count covers the server's whole log, so a fetch by any of the three clients would
        // show.
        Assert.Equal(fetches, Fetches());
    }

    [Fact]
    public void A_world_line_deleted_leaves_the_world_chat_of_every_player_and_a_club_member_keeps_his_club_lines()
    {
        _double.Control("accounts", new { accounts = new object[] { new { id = "p1", nickname = "ana", admin = true }, new { id = "p2", nickname = "bob", admin = false } } });
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2" } } } });
        // The administrator joins as a player too, because his own world chat has to lose the line
        // as well.
        using var admin = Player("p1", "");
        using var bob = Player("p2", "7");
        Post(admin, "All", "welcome");
        Post(admin, "All", "wrong news");
        Post(bob, "7c", "club talk");
        // Both lists must be filled before the delete, or the club line surviving at the end would
        // prove nothing.
        bob.WaitUntil(() => Lines(bob, SendPublichChatType.WorldChat_All).Length == 2 && Lines(bob, SendPublichChatType.ClubChat).Length == 1, "the lines");
        var ids = ((JArray)_double.Control("chat", new { channelId = "All" })).Select(l => (string)l["_id"]!).ToArray();

        admin.In(() =>
        {
            NW_MultiplayerMenu.instance!.OnButtonClicked_ShowAdminMngr();
            Click(Panel(admin), "AMViewHolder/Selections/5");
        });
        // Both world lines once each, though the first opening asks for them twice.
        admin.WaitUntil(() => admin.In(() => AdminManager.Instance!.ChatRows.Count) >= 2, "the world's lines");
        // The wait above accepts two rows or more, and this second gives a repeated answer time to
        // arrive. The exact comparison with ids then catches doubled rows and a wrong order.
        admin.Seconds(1f);
        Assert.Equal(ids, admin.In(() => AdminManager.Instance!.ChatRows.Select(r => r.name).ToArray()));
        int fetches = Fetches();
        Moderate(admin, ids[1], "Delete");
        foreach (var app in new[] { admin, bob })
            app.WaitUntil(() => Lines(app, SendPublichChatType.WorldChat_All).SequenceEqual(new[] { "welcome" }), "the world line gone");
        // The world's push must replace the world's list alone and leave the club's as it was.
        Assert.Equal(new[] { "club talk" }, Lines(bob, SendPublichChatType.ClubChat));
        Assert.Equal(fetches, Fetches());
    }
}
