/*
 * Plays out seating at lobby tables with several apps on one back-end double: refusals, passwords,
 * chair changes, the start countdown, leaving and private tables. Apps create, tap and leave
 * tables, and In reads each app's own static state, while the double's log and table state show
 * what really reached the back end. Waits come before the checks because each app learns of the
 * others' moves only through the back end. Timed tests push the clock past the 7 s countdown with
 * Pass, and bots seated through Control fill chairs where no further app is needed.
 */
using System.Collections;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>Joining, starting and leaving tables: apps on the back-end double, each at its own address.</summary>
[Collection(BackendCollection.Name)]
public class SeatingTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// Runs before each test case, since xUnit creates the class anew for it; tables, log and holds
    /// of one test must not reach the next.
    /// </summary>
    public SeatingTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// The first string is more than a label: the test compares it word for word to choose its
    /// set-up, so a changed wording here must be changed there too. An empty key stands for the
    /// administrator's refusal, whose text comes from TLRoomManager.AdminRefusal and not from the
    /// localised texts.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // what B's app holds before tapping chair 1 of A's table, and the popup's text key
        { "a seated player blocked me", "txtYouAreBlockedFromJoiningThisTable" },
        { "I blocked a seated player", "txtYouAreBlockedFromJoingTableBecauseYouBlocked1OfThePlayers" },
        { "I am an administrator", "" },
        { "B shares A's network", "txtYouCanNotSitWithAPlayerInTheSameNetwork" },
        { "the chair is taken", "txtSeatAlreadyTaken" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_join_refused_by_its_rules_sends_no_seat_request_and_says_why(string setup, string key)
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.1.1");
        // Only the shared-network case gives B the address of A; in the others a common address
        // would bring up that refusal as well.
        using var b = LobbyPlayers.Enter(_double, "p2", setup == "B shares A's network" ? "10.0.1.1" : "10.0.1.2");
        a.Create("t_J", 4, "0");
        b.Refresh();
        // B has to see p1 on chair 0 before the tap, or there would be no seated player for the
        // blocking and network rules to find.
        b.WaitListed("t_J", "player0", "p1");
        b.In(() =>
        {
            if (setup == "a seated player blocked me") pf_playerBlackList._blockedMePlayersString.Add("p1");
            if (setup == "I blocked a seated player") pf_playerBlackList._blockedPlayersIds.Add("p1");
            if (setup == "I am an administrator") CONSTS.AdminIds.Add("p2");
        });
        // Chair 0 is held by A, the table's creator, so a tap there meets the taken seat; chair 1
        // is free, which leaves the case's own rule as the only reason to refuse.
        b.Tap("t_J", setup == "the chair is taken" ? "0" : "1");
        TableLinks.Settle(_double, a, b);

        Assert.Equal(key.Length == 0 ? TLRoomManager.AdminRefusal : b.Text(key), b.Popup());
        Assert.Equal(0, _double.Sent("sitAtTable2", "p2"));
        Assert.Equal("", b.Own());
        // Only a blocked-me refusal forgets the join in progress.
        Assert.Equal(setup == "a seated player blocked me", b.In(() => TLRoomManager._desiredTableToJoin) is null);
    }

    /// <summary>
    /// The client only asks for the password; the judgement comes from the back end, which is why
    /// the wrong guess is followed by a wait for the error text and not by an immediate check.
    /// </summary>
    [Fact]
    public void A_protected_table_asks_for_the_password_and_a_wrong_one_is_refused_by_the_back_end()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.2.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.2.2");
        a.Create("t_P", 2, "1", password: "s3cret");
        b.Refresh();
        // The row carries "1" in place of the password, and that mark is what tells B's app to
        // open the password popup.
        b.WaitListed("t_P", "password", "1");

        b.Tap("t_P", "3");
        Assert.True(b.In(() => TablesManager.PasswordPopUpShown));
        Assert.Equal(0, _double.Sent("sitAtTable2", "p2"));
        b.In(() => TLRoomManager.CheckPassword("guess"));
        b.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtIncorrectPassword"), "the refusal");
        Assert.False(b.In(() => TablesManager.PasswordPopUpShown));
        Assert.Equal("", b.Own());

        // The refused guess closed the popup and left B without a seat, so the second try starts
        // again from a tap on the chair.
        b.Tap("t_P", "3");
        b.In(() => TLRoomManager.CheckPassword("s3cret"));
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_P", "B seated");
        a.WaitListed("t_P", "player3", "p2");
        // Nobody learns the password: not the rows, not the pushes, not the log.
        Assert.DoesNotContain("s3cret", _double.Log().ToString());
        Assert.DoesNotContain("s3cret", _double.Tail());
        Assert.Equal("1", a.Value("t_P", "password"));
    }

    [Fact]
    public void A_chair_change_at_the_own_table_skips_every_rule_but_the_administrator()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.3.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.3.2");
        a.Create("t_C", 4, "0", password: "pw");
        b.Refresh();
        b.Tap("t_C", "1");
        b.In(() => TLRoomManager.CheckPassword("pw"));
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_C", "B seated");
        // B's own list must show him on chair 1 before he taps again, so that the next tap counts
        // as a move within his table and not as a new join.
        b.WaitListed("t_C", "player1", "p2");

        // B blocked A and A blocked B; the table is protected: B still moves, with no password asked.
        b.In(() =>
        {
            pf_playerBlackList._blockedPlayersIds.Add("p1");
            pf_playerBlackList._blockedMePlayersString.Add("p1");
        });
        b.Tap("t_C", "2");
        Assert.False(b.In(() => TablesManager.PasswordPopUpShown));
        b.WaitUntil(() => TLRoomManager._PlayerChairIdx == "2", "B on chair 2");

        // Added last on purpose: the administrator rule holds even for a chair change, so an
        // earlier entry would have refused the move to chair 2.
        b.In(() => CONSTS.AdminIds.Add("p2"));
        b.Tap("t_C", "3");
        TableLinks.Settle(_double, b);
        Assert.Equal(TLRoomManager.AdminRefusal, b.Popup());
        Assert.Equal("2", b.In(() => TLRoomManager._PlayerChairIdx));
    }

    /// <summary>
    /// The countdown runs in each app by itself, so the back end receives two starts for one table
    /// and must still hand each player over once.
    /// </summary>
    [Fact]
    public void Two_players_fill_a_two_seat_table_each_starts_it_once_after_7_s_and_both_are_handed_over()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.4.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.4.2");
        // The recorders are attached before the table exists, so that no start response can slip
        // by uncounted.
        var starts = new[] { a.Record("TableIsStartingResponse"), b.Record("TableIsStartingResponse") };
        a.Create("t_S", 2, "1");
        b.Refresh();
        b.Tap("t_S", "3");
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_S" && TLRoomManager._IsTableFull, "B seated at the full table");
        a.WaitUntil(() => TLRoomManager._IsTableFull, "A sees the full table");
        foreach (var x in new[] { a, b })
        {
            Assert.True(x.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
            Assert.Equal("t_S", x.In(() => TablesManager._targetTableToStart));
        }

        // Both starts reach the back end before its answer: the first starts the table, the second is refused.
        _double.Control("hold", new { @event = "TableIsStarting", on = true });
        // 6.8 s stays under the 7 s countdown, with 0.2 s to spare for time spent in the waits
        // above; the further 0.3 s makes 7.1 s and crosses it.
        a.Pass(6.8f);
        b.Pass(6.8f);
        Assert.Empty(_double.Logged("TableIsStarting"));
        a.Pass(0.3f);
        b.Pass(0.3f);
        TableLinks.WaitAll(new[] { a, b }, () => _double.Logged("TableIsStarting").Count() == 2, "both starts at the back end");
        Assert.Equal(1, _double.Sent("TableIsStarting", "p1"));
        Assert.Equal(1, _double.Sent("TableIsStarting", "p2"));
        // While the start is on its way, the blocker is up in the app that sent it.
        Assert.True(a.In(() => TablesManager.BlockerRaised));
        _double.Control("hold", new { @event = "TableIsStarting", on = false });
        foreach (var x in new[] { a, b })
            x.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_S, false)"), "the hand-over");
        TableLinks.Settle(_double, a, b);
        // Two starts were sent, yet each app must have received just one start response, counted
        // after settling so that a late second one would show.
        Assert.All(starts, s => Assert.Single(s));
        Assert.True((bool)_double.State("t_S")!["started"]!);
        Assert.Equal("p1,p2", (string?)_double.State("t_S")!["values"]!["players"]);
    }

    /// <summary>
    /// A sits on chair 0 and the bots take 2 and 3, so chair 1 is the last one free. If A's seat
    /// outlived the lobby, B's tap would fill the table and start the countdown; with A gone, B
    /// makes only three of four.
    /// </summary>
    [Fact]
    public void A_seated_player_who_leaves_the_lobby_stands_up_and_is_not_pulled_into_the_game_when_the_table_fills()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.9.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.9.2");
        var aStarts = a.Record("TableIsStartingResponse");
        a.Create("t_O", 4, "0");
        _double.Control("tables/seatBot", new { table = "t_O", chair = 2 });
        _double.Control("tables/seatBot", new { table = "t_O", chair = 3 });

        // The lobby's back button: to the mode menu.
        a.In(() => TablesManager.instance!.OnBack());
        a.Pass(1f);
        Assert.False(a.In(() => TablesManager.Enabled));
        // A null player0 in B's list means that the stand-up went through the back end and was
        // passed on, not merely that A's own screen changed.
        b.WaitListed("t_O", "player0", null);
        Assert.False(a.In(() => TLRoomManager._IsPlayerSitOnTable));

        b.Tap("t_O", "1");
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_O", "B seated at the table A left");
        // 7.5 s is past the 7 s countdown in both apps, so an empty start log shows that no
        // countdown was running.
        a.Pass(7.5f);
        b.Pass(7.5f);
        Assert.Empty(_double.Logged("TableIsStarting"));
        Assert.False(a.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        Assert.Empty(a.In(() => GameNetwork.TablesReady.ToList()));
        Assert.Empty(aStarts);
    }

    [Fact]
    public void A_player_who_quits_the_app_while_seated_at_a_lobby_table_stands_up_at_once()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.8.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.8.2");
        a.Create("t_Q", 4, "0");
        b.WaitListed("t_Q", "player0", "p1");

        // Quit is only requested here; the app carries it out during the short step that follows,
        // after which HasQuit is true.
        a.In(() => a.App.Quit());
        a.App.Step(0.05f);
        Assert.True(a.In(() => a.App.HasQuit));
        // The seat is freed by the stand-up, not after the grace a lost link keeps it for.
        b.WaitListed("t_Q", "player0", null);
        Assert.Contains(_double.Logged(SocketIONetworkManager.UnSitFromTableEvent), e => (string?)e["player"] == "p1");
    }

    /// <summary>
    /// The table is filled in stages: A on 0, a bot on 2 and B on 1 give three, and the bot on 3
    /// completes it. B's leave must then undo the countdown and the blocker in A's app.
    /// </summary>
    [Fact]
    public void A_leaver_cancels_a_four_player_countdown_and_the_blocker_goes_down()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.5.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.5.2");
        a.Create("t_F", 4, "0");
        _double.Control("tables/seatBot", new { table = "t_F", chair = 2 });
        b.Refresh();
        b.Tap("t_F", "1");
        a.WaitUntil(() => TLRoomManager.TLProps.ContainsKey("t_F") && TLRoomManager.V(TLRoomManager.TLProps["t_F"], "player1") == "p2", "B at A's table");
        // Three of four: no countdown.
        Assert.False(a.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        _double.Control("tables/seatBot", new { table = "t_F", chair = 3 });
        a.WaitUntil(() => TLRoomManager._IsTableFull && TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted)), "the countdown");
        // Raised by hand, as no start has been sent yet; without it the later check that the
        // blocker is down would hold even if the leave did nothing about it.
        a.In(() => TablesManager.ToggleBlocker(true));

        b.In(() => TLRoomManager.LeaveTable("t_F"));
        a.WaitUntil(() => !TLRoomManager._IsTableFull, "B's leave");
        Assert.False(a.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        Assert.False(a.In(() => TablesManager.BlockerRaised));
        // A full 7.1 s after the leave, the cancelled countdown would have fired if it had only
        // been hidden.
        a.Pass(7.1f);
        Assert.Empty(_double.Logged("TableIsStarting"));
    }

    /// <summary>
    /// Two separate rules: the back end decides who may sit, by invitation, and who may start, the
    /// host only. A full private table therefore waits, where a public one would count down.
    /// </summary>
    [Fact]
    public void A_private_table_seats_only_the_invited_and_starts_only_by_its_host()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.0.6.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.0.6.2");
        using var c = LobbyPlayers.Enter(_double, "p3", "10.0.6.3");
        a.Create("t_R", 2, "1", reserved: true);
        // C is not invited: the back end refuses, whatever the client lets through.
        c.In(() => c.Manager.JoinOrCreateTable(new Hashtable { ["tableNameServer"] = "t_R", ["gameRule"] = "1" }, "3", "C", "", "0", "", "", "", false, "0", "0"));
        c.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtInvalidRequest"), "C refused");

        // B counts A as a friend, so the invitation stands until B answers.
        b.In(() => PlayerManager.Instance!.ConfirmedFreindsIds.Add("p1"));
        // Apart from its role here as the invitation's content, this text names the inviter p1,
        // the guest p2 and the table t_R, which must match the apps and the table created above.
        var invite = "p1,->*@*invReq*@*<-|p1|p1|3|p2|t_R|1|0|Table t_R|1|0|0|2|0|1||";
        var invited = b.Record("tableInviteResponse");
        a.In(() => a.Client.Emit("simplyForward", new JObject { ["playerId"] = "p1", ["receiverId"] = "p2", ["action"] = "tableInvite", ["actionParams"] = invite }));
        // The tap is held until the invitation has arrived; before that B would be as uninvited as
        // C.
        b.WaitUntil(() => invited.Count == 1, "the invitation");
        b.Refresh();
        b.Tap("t_R", "3");
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_R" && TLRoomManager._IsTableFull, "B seated by the invitation");
        a.WaitUntil(() => TLRoomManager._IsTableFull, "A's table full");
        // Full, but private: no countdown anywhere; B's own start is refused.
        foreach (var x in new[] { a, b }) Assert.False(x.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        // B's start raises nothing at the call itself; the refusal is read after settling from the
        // table's started flag, which must still be false.
        b.In(TLRoomManager.MarkTableAsStarted);
        TableLinks.Settle(_double, a, b);
        Assert.False((bool)_double.State("t_R")!["started"]!);

        // The host's start does not go through the 7 s countdown: a tenth of a second is let pass,
        // and then both apps wait for the hand-over.
        a.In(() => TablesManager.DoStartTheTable(0));
        a.Pass(0.1f);
        foreach (var x in new[] { a, b })
            x.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_R, false)"), "the hand-over");
    }
}
