/*
 * Checks that GameSync.LoadGame builds the table model from the room's text properties. Seated
 * fills a room with a small sound deal, lets each test override or add keys, and returns a table
 * on which LoadGame has not yet run. A test then calls LoadGame and reads hands, melds, scores,
 * clock and dealer off the table. The room's keys count by chair and server side, the table by
 * view seat and view side, so many expected indexes differ from the number in the key. The room
 * copy and the GameSync flags are static, so a test sets them before it loads.
 */
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>The table rebuilt from the room properties, on the online table model.</summary>
public class RebuildTests
{
    /// <summary>
    /// Turns readable card names into the room's card text, in which each card ends with a bar;
    /// texts can therefore be joined end to end.
    /// </summary>
    private static string Text(string cards) => GameSync.EncodeCards(Cards.List(cards));

    /// <summary>A seated client in a game room holding the given keys; the table model is shown.</summary>
    private static Game Seated(Tables t, int players, int ownChair, params (string Key, object? Value)[] keys)
    {
        // The online table comes first, since the room, the seats and the clock set below are what
        // a later LoadGame works from. PNT defaults to the own chair, which puts view seat 0 in
        // turn, and LDT equals the server time, so no time has passed since the last move.
        var table = t.Online(1);
        var all = new List<(string, object?)>
        {
            ("numberOfPlayers", players.ToString()), ("gameRule", "1"), ("pointsToWin", "0"), ("turnTime", "1"),
            ("D", Text("4C 5C")), ("G", Text("9D")), ("Pt", ""), ("PNT", ownChair.ToString()), ("LDT", 1_000_000L),
        };
        var ids = new List<string> { "", "", "", "" };
        // A game of two uses chairs 1 and 3, and chairs 0 and 2 keep an empty id.
        foreach (int chair in players == 2 ? new[] { 1, 3 } : [0, 1, 2, 3])
        {
            ids[chair] = "p" + chair;
            all.Add(("player" + chair, "p" + chair));
            all.Add(("ip" + chair, "h" + chair));
        }
        // Added last because a later value for the same key replaces the earlier one, so a test
        // can override a default such as LDT.
        all.AddRange(keys);
        RoomFixture.Enter("t_1", "1", all.ToArray());
        GameNetwork.SetSeats(ids, ownChair);
        GameSync.playerIsJoinedInGameRoom = true;
        SocketIONetworkManager.ServerTimestamp = 1_000_000L;
        // The clock cases count on a turn of 45 seconds.
        table.turnTime = 45;
        return table;
    }

    [Fact]
    public void Two_players_with_own_chair_three_put_chair_three_on_the_own_seat_and_side()
    {
        using var t = new Tables();
        // Chair 3 is the own chair, so PH3 goes to view seat 0 and PH1 to seat 1. Chair 3 plays on
        // server side 1, so RS1 and LRS1 land on view side 0. Hand index 4 is the discard pile,
        // filled from G.
        var table = Seated(t, 2, 3, ("PH3", Text("KS QH")), ("PH1", Text("2D 9C 4H")), ("RS1", Text("3S 4S 5S") + "0-"), ("LRS1", "120"), ("LRS0", "40"));
        GameSync.LoadGame();
        Assert.Equal("KS QH", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Equal("2D 9C 4H", MeldFixtures.Names(table.playerHands[1].cards));
        Assert.Equal("9D", MeldFixtures.Names(table.playerHands[4].cards));
        Assert.Equal("4C 5C", Cards.Names(table.cardDeck));
        Assert.Single(table.runSides[0].runs);
        Assert.Empty(table.runSides[1].runs);
        Assert.Equal((120, 40), (table.runSides[0].lastRoundScore, table.runSides[1].lastRoundScore));
        Assert.Equal(0, table.whichPlayerTurn);
        Assert.False(GameSync.IsInLoadGame);
        Assert.True(GameSync.IsSynced);
    }

    [Fact]
    public void A_pot_taker_of_server_side_zero_is_seen_from_own_chair_one()
    {
        using var t = new Tables();
        var table = Seated(t, 4, 1, ("PTT0", "1"), ("PTTB0", "0"), ("PTTB1", "-1"));
        GameSync.LoadGame();
        // Server side 0 is shown on view side 1; chair 0 is view seat 3 from chair 1.
        Assert.True(table.runSides[1].potTaken);
        Assert.Equal(3, table.runSides[1]._potTakenBy);
        Assert.Equal(-1, table.runSides[0]._potTakenBy);
    }

    [Theory]
    [InlineData(30_000, 15f)]
    [InlineData(60_000, 2f)]
    [InlineData(-5_000, 45f)]
    public void The_clock_is_the_turn_less_the_time_since_the_last_move_between_two_seconds_and_a_turn(long age, float shown)
    {
        Assert.Equal(shown, GameSync.TurnClock(45, 1_000_000L + age, 1_000_000L));
        using var t = new Tables();
        // LDT lies age milliseconds before the server time. With a turn of 45 seconds, 30,000
        // leaves 15, 60,000 would leave -15 and is raised to 2, and -5,000 would leave 50 and is
        // cut to 45.
        var table = Seated(t, 2, 1, ("LDT", 1_000_000L - age));
        GameSync.LoadGame();
        Assert.Equal(shown, table.timer);
    }

    [Fact]
    public void A_round_over_moves_the_dealer_back_and_ends_the_round()
    {
        using var t = new Tables();
        // With own chair 0, chairs and view seats are the same, so the 3 expected is the step back
        // from dealer 0, wrapping round four chairs.
        var table = Seated(t, 4, 0, ("RO", "1"), ("DId", "0"));
        GameSync.LoadGame();
        Assert.Equal(3, table.dealerId);
        Assert.True(table.roundOver);
    }

    [Fact]
    public void A_room_without_a_deal_is_not_rebuilt_and_missing_keys_are_filled_into_the_room_only()
    {
        using var t = new Tables();
        var table = Seated(t, 2, 1);
        SocketIONetworkManager.RoomProperties.Remove("D");
        // Cleared so that the flag shows whether a rebuild ran: it stays false without D and is
        // true after the second load.
        table.wasOffline = false;
        GameSync.LoadGame();
        Assert.False(SocketIONetworkManager.RoomProperties.ContainsKey("LCG"));
        Assert.False(table.wasOffline);

        SocketIONetworkManager.RoomProperties["D"] = Text("4C");
        GameSync.LoadGame();
        var room = SocketIONetworkManager.RoomProperties;
        Assert.Equal(("", "-1;-1;-1", "0", "-1"), (GameSync.PropText(room["PH0"]), GameSync.PropText(room["LCG"]), GameSync.PropText(room["CD"]), GameSync.PropText(room["PTTB1"])));
        Assert.True(table.wasOffline);
        Assert.Equal("4C", Cards.Names(table.cardDeck));
    }

    [Theory]
    [InlineData("0-", 0)]
    [InlineData("0-0-", 0)]
    [InlineData("", 0)]
    public void An_empty_meld_side_text_lays_no_meld(string side, int melds)
    {
        using var t = new Tables();
        // Chair 1 of two plays on server side 0, so RS0 shows on view side 0.
        var table = Seated(t, 2, 1, ("RS0", side));
        GameSync.LoadGame();
        Assert.Equal(melds, table.runSides[0].runs.Count);
    }

    [Fact]
    public void A_meld_in_rising_order_is_reordered_by_the_rules_and_a_bad_hand_piece_ends_only_that_hand()
    {
        using var t = new Tables();
        // The hand has an unreadable piece between two good cards: KS before it is kept and QS
        // after it is dropped, while both melds still load. The first meld is sent low card first
        // and must come out as 5S 4S 3S; the second is already in table order.
        var table = Seated(t, 2, 1, ("RS0", Text("3S 4S 5S") + "0-" + Text("KH QH JH") + "0-"), ("PH1", Text("KS") + "x;1;0|" + Text("QS")));
        GameSync.LoadGame();
        Assert.Equal(2, table.runSides[0].runs.Count);
        Assert.Equal("5S 4S 3S", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal("KH QH JH", MeldFixtures.Names(table.runSides[0].runs[1]));
        Assert.Equal("KS", MeldFixtures.Names(table.playerHands[0].cards));
    }
}
