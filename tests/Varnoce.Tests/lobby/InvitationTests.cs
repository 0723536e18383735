/*
 * Plays table invitations from end to end between two or three live clients. A host creates a
 * private table and taps the guest's invite button; the double forwards the message, and the guest
 * answers in the popup or lets its 15 s run out. The answer travels back and either closes the
 * host's list or makes the guest's row usable again. Clients keep their own static state, so
 * values are read through In on the client concerned. A guest must count the sender as a friend or
 * club member, or the popup stays away.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>Table invitations between live clients on the back end: sent by a host, answered in the popup.</summary>
[Collection(BackendCollection.Name)]
public class InvitationTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// The tests use the same player ids again and again, so the double is emptied before each one.
    /// </summary>
    public InvitationTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static bool PopupShows(LinkApp app) => app.In(() => UIManager.instance!.GameInvitePopUp!.activeSelf);

    private static string PopupText(LinkApp app) => app.In(() => UIManager.instance!.GameInviteMessageText!.text);

    /// <summary>
    /// The host's private table, its screen shown, the guest an available friend in its invite
    /// list; the host picks the chair and taps the guest's invite button.
    /// </summary>
    private static void Invite(LinkApp host, string table, byte seats, string hostChair, int chair, string guest, bool create = true)
    {
        // Pass create as false when the host's table already exists, as for a second invitation to
        // it.
        if (create) host.Create(table, seats, hostChair, reserved: true);
        host.In(() =>
        {
            // Keeps a second call for the same guest from entering him twice in the friend lists
            // and the DB.
            if (!pf_playerFriends.availableFriends.Contains(guest))
            {
                pf_playerFriends.availableFriends.Add(guest);
                PlayerManager.Instance!.ConfirmedFriendsProfiles.Add(new PlayerManager.DBPlayerProfile { PlayerId = guest, DisplayName = "name-" + guest });
                PlayerManager.Instance!.ConfirmedFreindsIds.Add(guest);
                DB.AddPlayer(new DBPlayer(guest, "name-" + guest, "0"));
            }
            TablesManager.OnInviteFriends(true);
            var screen = InviteFriendsToGame.instance!;
            // The chair is chosen before the tap because the invitation carries its number.
            screen.OnClickedAddBtn(chair);
            InviteButton(screen, guest).onClick.Invoke();
        });
    }

    /// <summary>
    /// A row in the list is named after the guest's id, so the button is found by that id.
    /// </summary>
    private static Button InviteButton(InviteFriendsToGame screen, string guest) => screen.avViewContent.Find(guest)!.Find("Invite")!.GetComponent<Button>()!;

    /// <summary>The guest's row in the host's list: whether its invite button responds, its colour and its label.</summary>
    private static (bool, Color, string) Row(LinkApp host, string guest) => host.In(() =>
    {
        var b = InviteButton(InviteFriendsToGame.instance!, guest);
        return (b.interactable, b.GetComponent<Image>()!.color, b.GetComponentInChildren<Text>()!.text);
    });

    /// <summary>
    /// Builds the tuple that Row should return, with the label in the host's own language, so that
    /// the two can be compared with ==.
    /// </summary>
    private static (bool, Color, string) RowReads(LinkApp host, bool interactable, string color, string key) =>
        (interactable, Helper.StrToColor(color), host.Text(key));

    /// <summary>
    /// Adds the ids to this one client's list only. For an invitation to be shown, it is the guest
    /// who must list the host.
    /// </summary>
    private static void Friends(LinkApp app, params string[] ids) => app.In(() => PlayerManager.Instance!.ConfirmedFreindsIds.AddRange(ids));

    /// <summary>Two hosts, both the guest's friends; the first has invited him to chair 1 of its four-seat private table, and the popup shows.</summary>
    private (LinkApp Host, LinkApp Other, LinkApp Guest) TwoHostsAndAGuest(string net, string table)
    {
        // net is the third number of the addresses. The players get different last numbers because
        // two players at one address may not sit together.
        var host = LobbyPlayers.Enter(_double, "p1", "10.7." + net + ".1");
        var other = LobbyPlayers.Enter(_double, "p3", "10.7." + net + ".3");
        var guest = LobbyPlayers.Enter(_double, "p2", "10.7." + net + ".2");
        Friends(guest, "p1", "p3");
        Invite(host, table, 4, "2", 1, "p2");
        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the first invitation");
        // The caller owns the three clients and must dispose them.
        return (host, other, guest);
    }

    [Fact]
    public void Yes_seats_the_guest_on_the_offered_chair_past_his_blacklist_and_closes_the_host_s_list()
    {
        using var host = LobbyPlayers.Enter(_double, "p1", "10.7.1.1");
        using var guest = LobbyPlayers.Enter(_double, "p2", "10.7.1.2");
        Friends(guest, "p1");
        // The guest blocked the host once: a reserved table skips the blacklist, as it skips a password.
        guest.In(() => pf_playerBlackList._blockedPlayersIds.Add("p1"));
        Invite(host, "t_I1", 2, "1", 3, "p2");
        Assert.Equal(RowReads(host, false, InviteFriendsToGame.InvitedColor, "txtInvited"), Row(host, "p2"));
        // A worked request: after the marker come the host's nickname, his id p1, the offered
        // chair 3, the guest p2 and the table t_I1, followed by the table's settings.
        Assert.Equal("->*@*invReq*@*<-|" + host.In(() => pf_playerAccountMngr.myNickname) + "|p1|3|p2|t_I1|1|0|Table t_I1|1|0|0|2|0|1||", host.In(() => InviteFriendsToGame.instance!.sendInvite));

        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the invitation popup");
        // The guest's own list must hold the table before he says yes; a table missing from it
        // counts as an expired invitation.
        guest.Refresh();
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseYes());
        Assert.False(PopupShows(guest));
        // A worked answer: the guest p2, 1 for yes, the chair 3 and the host p1. A no has 0 in the
        // second field.
        Assert.Equal("->*@*invResp*@*<-|p2|1|3|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        guest.WaitUntil(() => TLRoomManager._PlayerTableName == "t_I1" && TLRoomManager._PlayerChairIdx == "3", "the guest on chair 3");
        // The guest remembers who invited him, to which chair and to which table.
        Assert.True(guest.In(() => InviteFriendsToGame.IsInvited));
        Assert.Equal(("p1", "3", "t_I1"), guest.In(() => (InviteFriendsToGame.InviteFromPlayerId, InviteFriendsToGame.InviteIdx, InviteFriendsToGame.InvitedTableFrom)));
        // After a yes the host's list closes and its chosen chair goes back to -1, meaning none.
        host.WaitUntil(() => !InviteFriendsToGame.instance!.ListShown && InviteFriendsToGame.instance!.selectedIdx == -1, "the host's list closed");
        host.WaitUntil(() => TLRoomManager._IsTableFull, "the host's table full");
        // The popup's own 15 s run out with nothing left to answer.
        guest.Pass(16f);
        // One forwarded message from p2 in all: the yes stopped the automatic no.
        Assert.Equal(1, _double.Logged("simplyForward").Count(e => (string?)e["player"] == "p2"));
    }

    /// <summary>
    /// Both ways of declining must send the same message and leave the host able to invite again.
    /// </summary>
    [Theory]
    [InlineData("no")]
    [InlineData("fifteen seconds")]
    public void A_no_or_silence_turns_the_host_s_row_back_and_the_back_end_withdraws_the_seat(string answer)
    {
        using var host = LobbyPlayers.Enter(_double, "p1", "10.7.2.1");
        using var guest = LobbyPlayers.Enter(_double, "p2", "10.7.2.2");
        Friends(guest, "p1");
        Invite(host, "t_I2", 2, "1", 3, "p2");
        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the invitation popup");
        if (answer == "no") guest.In(() => InviteFriendsToGame.instance!.OnSendResponseNo());
        else
        {
            // 14.9 s is just short of the limit, so the popup still shows and nothing is sent; 0.2
            // s more makes 15.1 s and passes it.
            guest.Pass(14.9f);
            Assert.True(PopupShows(guest));
            Assert.Equal("", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
            guest.Pass(0.2f);
        }
        Assert.False(PopupShows(guest));
        Assert.Equal("->*@*invResp*@*<-|p2|0|3|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        host.WaitUntil(() => Row(host, "p2") == RowReads(host, true, InviteFriendsToGame.InviteColor, "txtInvite"), "the row back");
        // Unlike after a yes, the list stays open so that the host can ask someone else.
        Assert.True(host.In(() => InviteFriendsToGame.instance!.ListShown));

        // Having said no, the guest has no right to the private seat any more.
        guest.Refresh();
        guest.Tap("t_I2", "3");
        guest.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtInvalidRequest"), "the seat refused");
        Assert.Equal("", guest.Own());
    }

    /// <summary>
    /// The message names p2 but is sent to p3. One player has the message and the other has his
    /// name in it, and neither alone gives a right to the seat.
    /// </summary>
    [Fact]
    public void An_invitation_gives_a_seat_only_to_the_player_it_names_and_reaches()
    {
        using var host = LobbyPlayers.Enter(_double, "p1", "10.7.8.1");
        using var named = LobbyPlayers.Enter(_double, "p2", "10.7.8.2");
        using var reached = LobbyPlayers.Enter(_double, "p3", "10.7.8.3");
        Friends(reached, "p1");
        host.Create("t_I9", 2, "1", reserved: true);
        // An invitation naming p2, sent to p3.
        host.In(() => host.Manager.simplyForward("p3", "tableInvite", "p1," + InviteFriendsToGame.BuildInvite(TLRoomManager._playerTableInfo, 3, "p2")));
        // The popup opens although the text names somebody else, so the refusal comes only after
        // the yes.
        reached.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the popup of the one it reached");
        reached.Refresh();
        reached.In(() => InviteFriendsToGame.instance!.OnSendResponseYes());
        reached.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtInvalidRequest"), "the reached player refused");
        named.Refresh();
        // p2 received no invitation and has no popup to answer, so he taps the chair himself.
        named.Tap("t_I9", "3");
        named.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtInvalidRequest"), "the named player refused");
        Assert.Equal("", reached.Own());
        Assert.Equal("", named.Own());
    }

    /// <summary>
    /// "stranger" and "busy" are keywords the test acts on; the other two texts are message
    /// templates. A bar in the table's name adds a field and shifts those behind it, and a comma is
    /// also what parts the sender's id from the message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // what, the invitation after the sender's id ({0} the table id)
        { "a stranger", "stranger" },
        { "a table name with a bar", "->*@*invReq*@*<-|p1|p1|3|p2|{0}|1|0|Bar|table|1|0|0|2|0|1||" },
        { "a table name with a comma", "->*@*invReq*@*<-|p1|p1|3|p2|{0}|1|0|Table, ours|1|0|0|2|0|1||" },
        { "the lobby hidden", "busy" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_invitation_shows_nothing_and_tells_its_own_sender_no(string what, string message)
    {
        using var host = LobbyPlayers.Enter(_double, "p1", "10.7.3.1");
        using var guest = LobbyPlayers.Enter(_double, "p2", "10.7.3.2");
        if (message != "stranger") Friends(guest, "p1");
        // Hides the guest's lobby, which is what makes him busy.
        if (message == "busy") guest.In(() => TablesManager.instance!.gameObject.SetActive(false));
        host.Create("t_I3", 2, "1", reserved: true);
        // The stranger and busy cases go through the invite screen, so there is a row to check
        // later. The malformed messages are sent raw, as the screen would not build them from this
        // table's name.
        if (message is "stranger" or "busy") Invite(host, "t_I3", 2, "1", 3, "p2", create: false);
        else
            host.In(() =>
            {
                TablesManager.OnInviteFriends(true);
                host.Manager.simplyForward("p2", "tableInvite", "p1," + string.Format(message, "t_I3"));
            });
        // No popup will appear, so the automatic answer is the sign that the invitation has been
        // handled.
        guest.WaitUntil(() => InviteFriendsToGame.instance!.sendResponse.Length > 0, what + ": the answer");
        Assert.False(PopupShows(guest));
        // Guest, chair and host can be read even from the malformed messages, since those fields
        // stand before the table's name.
        Assert.Equal("->*@*invResp*@*<-|p2|0|3|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        Assert.Null(guest.In(() => InviteFriendsToGame.Pending));
        if (message is "stranger" or "busy")
            host.WaitUntil(() => Row(host, "p2") == RowReads(host, true, InviteFriendsToGame.InviteColor, "txtInvite"), what + ": the row back");
    }

    [Fact]
    public void A_second_invitation_while_the_popup_shows_is_ignored_and_a_yes_to_a_gone_or_taken_seat_only_says_why()
    {
        var (host, other, guest) = TwoHostsAndAGuest("4", "t_I4");
        // The clients come out of a tuple, so each gets a using variable that disposes it when the
        // test ends.
        using var _h = host;
        using var _o = other;
        using var _g = guest;
        string first = PopupText(guest);
        Invite(other, "t_I5", 2, "1", 3, "p2");
        // Nothing should happen on the guest's side, so the exchange is settled before the popup
        // is found unchanged.
        TableLinks.Settle(_double, guest);
        Assert.Equal(first, PopupText(guest));
        Assert.Equal("t_I4", guest.In(() => InviteFriendsToGame.Pending!.TableId));
        Assert.Equal("", guest.In(() => InviteFriendsToGame.instance!.sendResponse));

        // Another player takes the offered chair meanwhile.
        _double.Control("tables/seatBot", new { table = "t_I4", chair = 1 });
        // The refresh lets the guest's list show chair 1 as taken, which his yes is checked
        // against.
        guest.Refresh();
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseYes());
        Assert.Equal(LocalizationService.sGetTextByKey("txtInvitationAcceptedByAnotherPlayer"), guest.Popup());
        Assert.Equal("", guest.Own());
        // The failed yes sends no answer, so the host has heard nothing yet.
        Assert.Equal("", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        // The invitation still waits for its automatic no.
        guest.Pass(15.1f);
        // The 0 is the automatic no, for chair 1 and addressed to p1.
        Assert.EndsWith("|0|1|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));

        // The other host's table has gone from the list by the time the guest says yes.
        Invite(other, "t_I5", 2, "1", 3, "p2", create: false);
        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the second invitation");
        other.In(() => TLRoomManager.LeaveTable("t_I5"));
        // A null table id means that the row has left the guest's list.
        guest.WaitListed("t_I5", "tableNameServer", null);
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseYes());
        Assert.Equal(LocalizationService.sGetTextByKey("txtInvitationExpired"), guest.Popup());
        // This is still the earlier no to p1: the yes to the vanished table sent nothing to p3.
        Assert.EndsWith("|0|1|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
    }

    /// <summary>
    /// A locked list stops the yes, but the invitation stays pending behind the hidden popup, so
    /// its timer still sends the no and the host is not left waiting.
    /// </summary>
    [Fact]
    public void A_yes_while_the_list_is_locked_sends_nothing_and_the_automatic_no_follows()
    {
        using var host = LobbyPlayers.Enter(_double, "p1", "10.7.7.1");
        using var guest = LobbyPlayers.Enter(_double, "p2", "10.7.7.2");
        Friends(guest, "p1");
        Invite(host, "t_I8", 2, "1", 3, "p2");
        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the invitation popup");
        guest.In(() =>
        {
            // The lock is set in the same step as the yes, leaving no time for a response to lift
            // it in between.
            SocketIONetworkManager._LockTableListInteractionsUntilResponse = true;
            InviteFriendsToGame.instance!.OnSendResponseYes();
            Assert.True(TablesManager.IsShowingConnecting);
        });
        Assert.False(PopupShows(guest));
        Assert.Equal("", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        Assert.NotNull(guest.In(() => InviteFriendsToGame.Pending));
        guest.Pass(15.1f);
        Assert.Equal("->*@*invResp*@*<-|p2|0|3|p1", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        Assert.Equal("", guest.Own());
    }

    [Fact]
    public void A_seated_guest_invited_elsewhere_keeps_his_table_host_and_mark_whatever_he_answers()
    {
        var (host, other, guest) = TwoHostsAndAGuest("5", "t_I6");
        using var _h = host;
        using var _o = other;
        using var _g = guest;
        guest.Refresh();
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseYes());
        guest.WaitUntil(() => TLRoomManager._PlayerTableName == "t_I6", "the guest seated");
        // Host, chair, table and mark as they stand after the first yes. They are compared once
        // while the second popup shows and once after its automatic no.
        var accepted = guest.In(() => (InviteFriendsToGame.InviteFromPlayerId, InviteFriendsToGame.InviteIdx, InviteFriendsToGame.InvitedTableFrom, InviteFriendsToGame.IsInvited));

        // Three of four seats are free: the other host's invitation shows, and is left unanswered.
        Invite(other, "t_I7", 2, "1", 3, "p2");
        guest.WaitUntil(() => UIManager.instance!.GameInvitePopUp!.activeSelf, "the other invitation");
        Assert.Equal(accepted, guest.In(() => (InviteFriendsToGame.InviteFromPlayerId, InviteFriendsToGame.InviteIdx, InviteFriendsToGame.InvitedTableFrom, InviteFriendsToGame.IsInvited)));
        guest.Pass(15.1f);
        // The no goes to p3 for chair 3, taken from the pending invitation and not from the
        // remembered host p1.
        Assert.Equal("->*@*invResp*@*<-|p2|0|3|p3", guest.In(() => InviteFriendsToGame.instance!.sendResponse));
        other.WaitUntil(() => Row(other, "p2") == RowReads(other, true, InviteFriendsToGame.InviteColor, "txtInvite"), "the other host hears no");
        Assert.Equal(accepted, guest.In(() => (InviteFriendsToGame.InviteFromPlayerId, InviteFriendsToGame.InviteIdx, InviteFriendsToGame.InvitedTableFrom, InviteFriendsToGame.IsInvited)));
        Assert.Equal("t_I6", guest.Own());
    }

    /// <summary>
    /// The messages are handed straight to the popup's handler, so no host has to be connected.
    /// </summary>
    [Fact]
    public void The_popup_reads_the_rules_of_the_table_and_shows_the_host_s_name_as_typed()
    {
        using var guest = LobbyPlayers.Enter(_double, "5678", "10.7.6.2");
        Friends(guest, "1234");
        string T(string key) => guest.Text(key);
        // The payload arrives as quoted JSON text. After the table id come rule 0, points index 2,
        // the table's name and turn time 1, which the popup reads as 45 s.
        guest.In(() => InviteFriendsToGame.OnInviteResponse("\"1234,->*@*invReq*@*<-|Ace7|1234|3|5678|t_1234015300020241217|0|2|Sunday game|1|0|1|4|0|1|0|2\""));
        Assert.Equal(RichText.SanitizeForeign("Ace7") + " " + T("txtInviteToGamePart1") + " <color=#FFC300FF>" + T("txtProfessional") + " " + T("txtInDirect") + " Makart - 45s - "
            + CONSTS.PointsToWinIndexToValue(2, 0) + "</color>. " + T("txtInviteToGamePart2"), PopupText(guest));
        // The popup must be closed first, since an invitation that comes while one shows is
        // ignored.
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseNo());

        // An Italian single-hand table without chat, from a host whose name carries a tag.
        guest.In(() => InviteFriendsToGame.OnInviteResponse("\"1234,->*@*invReq*@*<-|<size=300>Big|1234|1|5678|t_x|1|3|Quiet|3|0|0|2|0|0|0|0\""));
        // Here the turn time 3 reads as 15 s, and under rule 1 neither Direct nor Makart is
        // mentioned.
        var shown = PopupText(guest);
        Assert.Equal(RichText.SanitizeForeign("<size=300>Big") + " " + T("txtInviteToGamePart1") + " <color=#FFC300FF>" + T("txtClassic") + " - 15s - " + T("txtOneEnd")
            + " - NO CHAT</color>. " + T("txtInviteToGamePart2"), shown);
        // Joining the parsed runs gives the text as the player sees it: the tag in the name
        // appears as letters and does not enlarge the message.
        Assert.StartsWith("<size=300>Big ", string.Concat(RichTextParser.Parse(shown).Select(r => r.Text)));
        guest.In(() => InviteFriendsToGame.instance!.OnSendResponseNo());

        // A member of the own club who is no friend may invite too.
        guest.In(() =>
        {
            DB.Club_Insert(new DBClub { i = "7", n = "Aces", t = "0", d = "", r = "0", ic = "0", lId = "5678", nps = "2", l = "0", p = "0", b = "0", ru = "0", mps = "50", oi = "0|10;0|10" });
            // Both players are put in club 7, and 4321 is left out of the friends list, so the
            // shared club is what lets the invitation through.
            DB.ClubPlayer_Insert(new List<DBClubPlayer> { new("5678", "0", "0", "7"), new("4321", "2", "0", "7") });
            ClubManager.MyClubID = "7";
            InviteFriendsToGame.OnInviteResponse("\"4321,->*@*invReq*@*<-|Mo|4321|1|5678|t_y|1|0|Club night|1|0|0|2|0|1|0|0\"");
        });
        Assert.Equal("t_y", guest.In(() => InviteFriendsToGame.Pending!.TableId));
    }
}
