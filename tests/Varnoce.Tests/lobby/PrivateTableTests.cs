/*
 * Runs two clients, a host and a guest, against one back end double and follows a private table
 * from its making to its start, cancelling or opening. HostAndGuest is the common beginning: it
 * resets the back end, lets both enter, has the host create the table and seats the guest on chair
 * 3. The clients learn of each other only through the back end, so an action on one is followed by
 * WaitUntil on the other before anything is asserted. The tests then press the screen's buttons
 * and compare both screens with the table's state on the back end.
 */
using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The private-table screen on two live clients: the host's table from the invite button, a guest seated by invitation.</summary>
[Collection(BackendCollection.Name)]
public class PrivateTableTests
{
    /// <summary>
    /// The back end is shared by the test collection, so tables and players outlast a test until
    /// HostAndGuest resets it.
    /// </summary>
    private readonly BackendFixture _backend;

    public PrivateTableTests(BackendFixture backend) => _backend = backend;

    /// <summary>
    /// Joins the visible text of the parsed runs. A tag that still appears in the result was shown
    /// as characters and not applied as styling.
    /// </summary>
    private static string Shown(string text) => string.Concat(RichTextParser.Parse(text).Select(r => r.Text));

    /// <summary>The host makes a two-seat private table through the dialog and the guest, invited, sits on chair 3.</summary>
    private (LinkApp Host, LinkApp Guest, string Table) HostAndGuest(string name, int players = 2)
    {
        var server = _backend.Double;
        // Must come before the players enter, as it clears what an earlier test left behind.
        server.Reset();
        var host = LobbyPlayers.Enter(server, "p1", "10.1.0.1");
        var guest = LobbyPlayers.Enter(server, "p2", "10.1.0.2");
        // The host is the guest's friend, so the invitation stands until the guest answers.
        guest.In(() => PlayerManager.Instance!.ConfirmedFreindsIds.Add("p1"));
        host.In(() =>
        {
            var d = CustomizeTableTests.Open();
            d._CustomTableName.text = name;
            // The number of players picks the dialog's toggle by its path, for example
            // "Main/Players/2".
            CustomizeTableTests.Pick(d, "Main/Players/" + players);
            CustomizeTableTests.Click(d, CustomizeTable.Paths.Invite);
        });
        host.WaitUntil(() => TLRoomManager._IsPlayerSitOnTable && InviteFriendsToGame._IsShowing, "the host at his private table");
        // The id can be read only once the host sits, because it is taken from his own seat.
        string table = host.Own();
        // The invitation itself travels as the invitations do; the back end notes whom it names.
        host.In(() => SocketIONetworkManager.Instance!.simplyForward("p2", "tableInvite",
            "p1,->*@*invReq*@*<-|" + string.Join("|", new[] { "p1", "ann", "1", "p2", table, name, "1", "1", "2", "1", "0", "0", "0", "1", "3", "0" })));
        // The guest may tap only after the invitation has arrived, since the table is private and
        // he is seated on the strength of it.
        guest.WaitUntil(() => InviteFriendsToGame.Pending is not null, "the invitation delivered");
        // On a two-seat table the chairs are 1 and 3. The host has 1, which leaves 3 for the
        // guest.
        guest.Tap(table, "3");
        guest.WaitUntil(() => TLRoomManager._PlayerTableName == table && InviteFriendsToGame._IsShowing, "the guest on the private-table screen");
        // The host's screen hears of the guest later than the guest's own does, so the tests start
        // only when it counts "2/2" or, with four seats, "2/4".
        host.WaitUntil(() => InviteFriendsToGame.instance!.CountText == "2/" + players, "the host sees the guest");
        return (host, guest, table);
    }

    [Fact]
    public void The_host_sees_his_table_as_typed_and_starts_it_full_at_once_while_the_guest_waits()
    {
        var (host, guest, table) = HostAndGuest("<size=300>Big");
        // The helper hands over two running clients; these declarations dispose them when the test
        // ends, the guest first.
        using var _h = host;
        using var _g = guest;
        host.In(() =>
        {
            var s = InviteFriendsToGame.instance!;
            Assert.False(InviteFriendsToGame.IsInvited);
            // Another player's text never styles the label: it shows as typed.
            Assert.StartsWith("<size=300>Big", Shown(s.RoomNameText));
            Assert.Equal(LocalizationService.sGetTextByKey("txtClassic") + " - 60s. - 1005", s.ShortInfoText);
            // Two of two seats are taken, so the button offers to start. With seats still free it
            // offers to open the table instead, as the four-seat test shows.
            Assert.Equal("txtStartTable", s.StartOpenKey);
            Assert.Equal(new[] { false, true, false, true }, s._PlayerSeats.Select(c => c.activeSelf));
            Assert.Equal(("p1", "p2"), (s.ChairPlayerId(1), s.ChairPlayerId(3)));
        });
        guest.In(() =>
        {
            var s = InviteFriendsToGame.instance!;
            Assert.True(InviteFriendsToGame.IsInvited);
            Assert.Equal("txtWaitingForOtherPlayers", s.DescriptionKey);
            Assert.False(s.gameObject.Find(InviteFriendsToGame.Paths.StartOpen)!.activeSelf);
            // Inviting is the host's business, so a guest sees no invite button, nor the start
            // button checked above.
            Assert.All(s._PlayersInviteBtn, b => Assert.False(b.activeSelf));
        });

        // Start on the full table: the notice and the blocker, and no 7-s countdown.
        host.In(() => InviteFriendsToGame.instance!.gameObject.Find(InviteFriendsToGame.Paths.StartOpen)!.GetComponent<Button>()!.onClick.Invoke());
        host.In(() =>
        {
            Assert.Equal(LocalizationService.sGetTextByKey("txtTableWillStart"), ErrorPopUp._ErrorText());
            Assert.True(TablesManager.BlockerRaised);
        });
        // Only a fraction of a second is passed here, far less than the 7-s countdown that a full
        // table must not wait for.
        host.Pass(0.2f);
        host.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(" + table + ", false)"), "the host's hand-over");
        // Asked of the back end itself, so the start is known there and not only on the host's
        // screen.
        Assert.True((bool)_backend.Double.State(table)!["started"]!);
    }

    [Fact]
    public void The_host_leaving_before_the_start_cancels_the_table_for_the_guest()
    {
        var (host, guest, table) = HostAndGuest("Ann's table");
        using var _h = host;
        using var _g = guest;
        host.In(() => InviteFriendsToGame.instance!.gameObject.Find(InviteFriendsToGame.Paths.BackButton)!.GetComponent<Button>()!.onClick.Invoke());
        // The guest has to be told before he is taken off the table, so the notice and the leaving
        // are awaited one after the other.
        guest.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtGameCancelled"), "the cancelled table");
        guest.WaitUntil(() => !TLRoomManager._IsPlayerSitOnTable && !InviteFriendsToGame._IsShowing, "the guest left it");
        // No state means that the table is gone from the back end, not merely left by the host.
        Assert.Null(_backend.Double.State(table));
    }

    [Fact]
    public void A_seated_guest_s_screen_keeps_drawing_his_own_table_while_another_invitation_is_pending()
    {
        var (host, guest, table) = HostAndGuest("Ann's table");
        using var _h = host;
        using var _g = guest;
        guest.In(() =>
        {
            // Another host's invitation, not answered yet, names its own host, table and chair.
            InviteFriendsToGame.InviteFromPlayerId = "p9";
            InviteFriendsToGame.InvitedTableFrom = "t_elsewhere";
            InviteFriendsToGame.InviteIdx = "1";
            var s = InviteFriendsToGame.instance!;
            // With the remembered table cleared and null passed to the refresh, the screen has to
            // look the table up again. It must go by the guest's seat, not by the pending
            // invitation to "t_elsewhere".
            s.lastHashTable = null;
            InviteFriendsToGame.OnRefresh(null);
            Assert.Equal(table, TLRoomManager._PlayerTableName);
            Assert.True(InviteFriendsToGame._IsShowing);
            Assert.Equal("2/2", s.CountText);
            Assert.Equal(("p1", "p2"), (s.ChairPlayerId(1), s.ChairPlayerId(3)));
            Assert.Equal("txtWaitingForOtherPlayers", s.DescriptionKey);
        });
    }

    [Fact]
    public void A_guest_whose_host_opens_the_table_goes_back_to_the_lobby_on_its_rule()
    {
        var (host, guest, table) = HostAndGuest("Ann's table", players: 4);
        using var _h = host;
        using var _g = guest;
        host.In(() =>
        {
            // Only two of the four seats are taken, so the same button opens the table to
            // everybody.
            Assert.Equal("txtOpenTable", InviteFriendsToGame.instance!.StartOpenKey);
            // Invite buttons on the empty chairs only: the creator's chair 2 never has one, the guest sits on 3.
            Assert.Equal(new[] { true, true, false, false }, InviteFriendsToGame.instance._PlayersInviteBtn.Select(b => b.activeSelf));
        });
        // The guest's lobby is moved to the other rule beforehand. Finding rule 1 at the end then
        // shows that closing the screen switched it back to the table's rule.
        guest.In(() => TablesManager.ChangeRules("0"));
        host.In(() => InviteFriendsToGame.instance!.gameObject.Find(InviteFriendsToGame.Paths.StartOpen)!.GetComponent<Button>()!.onClick.Invoke());
        guest.WaitUntil(() => !InviteFriendsToGame._IsShowing, "the guest's screen closed");
        guest.Pass(0.2f);
        guest.In(() =>
        {
            Assert.False(CustomizeTable.IsActive);
            Assert.Equal(1, TablesManager._GameRule);
            // Opening the table does not unseat the guest: he is back in the lobby but still holds
            // his chair.
            Assert.Equal(table, TLRoomManager._PlayerTableName);
        });
        // "0" means no longer private; the table lives on under the same id.
        Assert.Equal("0", (string?)_backend.Double.State(table)!["values"]!["reserved"]);
    }
}
