/*
 * Drives lobby apps against a shared back-end double to check how a record left in
 * TLRoomManager.TableFrom becomes a sitAtTable2 request. A test enters its players, plants the
 * record through In, so that the static field is set inside that app, and refreshes; the seat then
 * shows in _PlayerTableName and the record is gone. The double's log supplies the payload and the
 * number of requests. Two tests hold the request up, one by a hidden lobby and one by a link that
 * drops it, and check that the record lasts until a later refresh.
 */
using System.Collections;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The rematch seat: the score screen's record becomes a seat request at the table that continues the finished one.</summary>
[Collection(BackendCollection.Name)]
public class RematchTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset here runs before each one and
    /// clears what an earlier test left in the shared double.
    /// </summary>
    public RematchTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    // The record the score screen leaves for a player of the finished two-seat table "t_X".
    private static Hashtable Record(int chair) => new()
    {
        ["tableName"] = "Table t_X", ["tableNameServer"] = "t_X2", ["gameRule"] = "1", ["pointsToWin"] = "0", ["turnTime"] = "1",
        ["numberOfPlayers"] = "2", ["chatOn"] = "1", ["gameState"] = "0", ["stateChangedTime"] = "1766800000000", ["sedia"] = chair,
        ["reserved"] = "0", ["isDirect"] = null, ["cardsFrontImage"] = "",
    };

    /// <summary>
    /// Takes the player's newest seat request from the log and parses its payload, which is logged
    /// as JSON text. Last throws when the player has sent none, so call it only after the seat is
    /// confirmed.
    /// </summary>
    private static JObject LastSeat(BackendDouble backend, string player) =>
        JObject.Parse((string)backend.Logged("sitAtTable2").Last(e => (string?)e["player"] == player)["payload"]!);

    [Fact]
    public void Both_players_of_a_finished_table_sit_again_on_their_chairs_at_its_successor()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.1.1.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.1.1.2");
        // The chairs differ, 1 and 3, so a mix-up between the two apps' records would show in the
        // chair checks below.
        a.In(() => TLRoomManager.TableFrom = Record(1));
        b.In(() => TLRoomManager.TableFrom = Record(3));
        a.Refresh();
        b.Refresh();
        a.WaitUntil(() => TLRoomManager._PlayerTableName == "t_X2", "A at the new table");
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_X2", "B at the new table");
        b.WaitUntil(() => TLRoomManager._IsTableFull, "B sees both");

        foreach (var (x, player, chair) in new[] { (a, "p1", "1"), (b, "p2", "3") })
        {
            Assert.Null(x.In(() => TLRoomManager.TableFrom));
            Assert.Equal(chair, x.In(() => TLRoomManager._PlayerChairIdx));
            var seat = LastSeat(_double, player);
            Assert.Equal("1", (string?)seat["IsNewMatch"]);
            Assert.Equal(chair, (string?)seat["sedia"]);
            Assert.Equal("0", (string?)seat["desiredPage"]);
            Assert.Equal("0", (string?)seat["desiredTableIdx"]);
            // The record holds isDirect as null; the request has to leave the key out altogether,
            // not send it with a null value.
            Assert.False(seat.ContainsKey("isDirect"));
        }
        // The successor is public and unprotected, pinned to the first slot.
        Assert.Equal("0", a.Listed("t_X2", "reserved"));
        Assert.Null(a.Listed("t_X2", "password"));
        Assert.Equal((0, 0), a.In(() => (TablesManager._DesiredPage, TablesManager._DesiredIdx)));
    }

    [Fact]
    public void A_record_written_while_the_lobby_is_hidden_goes_at_the_first_refresh_with_the_lobby_shown()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.1.2.1", showLobby: false);
        a.In(() => TLRoomManager.TableFrom = Record(1));
        a.Refresh();
        // Settling before the zero count gives a wrongly sent request the chance to reach the log
        // first.
        TableLinks.Settle(_double, a);
        Assert.NotNull(a.In(() => TLRoomManager.TableFrom));
        Assert.Equal(0, _double.Sent("sitAtTable2", "p1"));

        a.In(() => TablesManager.instance!.gameObject.SetActive(true));
        a.Refresh();
        a.WaitUntil(() => TLRoomManager._PlayerTableName == "t_X2", "A at the new table");
        Assert.Equal(1, _double.Sent("sitAtTable2", "p1"));
    }

    /// <summary>
    /// Both cases must end alike: no request logged, the record restored, and one more refresh
    /// enough to seat the player.
    /// </summary>
    [Theory]
    [InlineData("the own address is not known yet")]
    [InlineData("a reconnect locked the list again")]
    public void A_seat_request_the_link_would_drop_puts_the_record_back_and_the_next_refresh_sends_it(string drop)
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.1.3.1");
        // Kept so that the first case can restore the address it blanks; in the second case
        // writing it back changes nothing.
        var address = a.In(() => SocketIONetworkManager.ipAddress);
        a.In(() =>
        {
            TLRoomManager.TableFrom = Record(1);
            // CheckAutoJoin empties TableFrom at once, before the request goes out. The link is
            // therefore spoilt only after this call: done earlier, it would not test a record
            // already taken.
            TLRoomManager.CheckAutoJoin();
            Assert.Null(TLRoomManager.TableFrom);
            // While the own profile is fetched, the link falls into the state in which it drops a seat request.
            if (drop.StartsWith("the own address")) SocketIONetworkManager.ipAddress = "";
            else SocketIONetworkManager._LockTableListInteractionsUntilResponse = true;
        });
        a.WaitUntil(() => TLRoomManager.TableFrom is not null, "the record back");
        TableLinks.Settle(_double, a);
        Assert.Equal(0, _double.Sent("sitAtTable2", "p1"));

        // Only the address is put back by hand. The lock set in the second case is not cleared
        // here, so that case also needs the refresh to get past it.
        a.In(() => SocketIONetworkManager.ipAddress = address);
        a.Refresh();
        a.WaitUntil(() => TLRoomManager._PlayerTableName == "t_X2", "A at the new table");
        Assert.Null(a.In(() => TLRoomManager.TableFrom));
    }
}
