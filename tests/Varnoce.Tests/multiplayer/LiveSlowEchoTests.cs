using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>Own moves whose echo the back end holds back for seconds, as a slow link does: the table plays on when it lands.</summary>
[Collection(BackendCollection.Name)]
public class LiveSlowEchoTests
{
    private readonly BackendDouble _double;

    public LiveSlowEchoTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private IEnumerable<JObject> Moves() => _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!));

    private static bool BoardShown(LinkApp a) => a.In(() => Game.instance!.bigScoreCanvas is { gameObject.activeInHierarchy: true });

    [Theory]
    // The echo lands after the end-turn lock's 5 s ran out.
    [InlineData(6f)]
    // Within the lock's time.
    [InlineData(2f)]
    public void The_closers_own_round_ending_discard_answered_late_still_ends_the_round_on_the_closers_table(float echoAfter)
    {
        var props = SeededRound.TwoPlayers(CONSTS.GameRule_Ita, "KD", "4H 5H 6H 9C 9D JC QC KC 2D 7D",
            ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: true);
        using var live = SeededRound.Seated(_double, CONSTS.GameRule_Ita, props);
        var (closer, other) = (live.Of("p1"), live.Of("p2"));
        foreach (var a in live.Apps) LiveWholeGameTests.Fast(a);

        _double.Control("game/hold", new { player = "p1", on = true });
        closer.In(() =>
        {
            var t = Game.instance!;
            t.playerHands[0].SelectCard(0);
            t.OnGarbage(0);
            Assert.True(t.roundOver, "the last card's discard closes the round");
        });
        live.WaitAll(() => Moves().Any(m => (string?)m["RO"] == "1"), "the closing move at the back end");
        closer.Seconds(echoAfter);
        _double.Control("game/hold", new { player = "p1", on = false });
        TableLinks.Settle(_double, live.Apps);

        // The scoreboard comes up on both tables, and with the same rows.
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(BoardShown), "the round's board on both tables", 60);
        Assert.Equal(LiveWholeGameTests.BoardByServerSide(other), LiveWholeGameTests.BoardByServerSide(closer));
        Assert.All(live.Apps, a => Assert.True(a.In(() => Game._roundEnded), a.Device + " ran the round's end"));
        Assert.Empty(_double.Logged("move refused"));
    }

    /// <summary>The moves the back end took from p1 for a chair since a count of moves.</summary>
    private int MovesFor(int chair, int from) =>
        Moves().Skip(from).Count(m => (string?)m["playerId"] == "p1" && (string?)m["Cmd"] is "1" or "2" or "3" && ((string?)m["Cnt"] ?? "").Split(',')[0] == chair.ToString());

    [Theory]
    [InlineData(CONSTS.GameRule_Ita)]
    [InlineData(CONSTS.GameRule_Prof)]
    public void A_computer_move_held_back_behind_the_masters_own_turn_is_played_once_the_own_echo_lands(int rule)
    {
        // One player on auto-play with three computer seats: the player's client is the master.
        using var live = LiveRoundTests.Dealt(_double, 4, rule, [1, 2, 3]);
        var a = live.Apps[0];
        LiveWholeGameTests.Fast(a);
        a.In(() => Game.instance!.AutoPlay_Start());
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance! is { whichPlayerTurn: 0, cardDrawn: false, roundOver: false, isNPCInTurn: false } t
            && !SocketIONetworkManager.Instance!.IsInvoking(nameof(SocketIONetworkManager.GameMoveTimeout))) && LiveRoundTests.Room(a, "mId") == live.RoomValue("mId"),
            "the own seat in turn, before its draw", 120);

        // The own turn's echoes wait; the next seat, a computer's, makes its first move meanwhile.
        _double.Control("game/hold", new { player = "p1", on = true });
        int held = a.In(() => a.Manager.HeldBackMoves);
        LiveRoundTests.PlayUntil(live, () => a.In(() => a.Manager.HeldBackMoves) > held && a.In(() => Game.instance!.whichPlayerTurn) == 1 || a.In(() => Game.instance!.roundOver),
            "a held-back move of the computer seat after the own turn", 60);
        Assert.False(a.In(() => Game.instance!.roundOver));
        int from = Moves().Count();
        a.In(() => Game.AutoPlay__Stop());

        // The echoes land: the computer seat plays on at once, long before its clock would run out.
        _double.Control("game/hold", new { player = "p1", on = false });
        TableLinks.Settle(_double, live.Apps);
        var start = a.App.Clock.Time;
        LiveRoundTests.PlayUntil(live, () => MovesFor(1, from) > 0 || a.App.Clock.Time - start > 20, "the computer seat's move after the echo", 60);
        Assert.True(MovesFor(1, from) > 0, "the computer seat played on within 20 s of the table's clock");
        Assert.Empty(_double.Logged("move refused"));
    }

    [Fact]
    public void A_meld_while_the_own_pot_still_arrives_writes_the_hand_with_the_cards_on_their_way()
    {
        // The Qatari rules let a seat meld cards of a pot still arriving.
        int rule = CONSTS.GameRule_Prof;
        var props = SeededRound.TwoPlayers(rule, "3H 4H 5H", "4D 5D 6D 9C 9D JC QC KC 2D 7D", ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: false,
            firstPot: "7C' 8C' 9C' 2S' 6H 8H 10H JH QH KH AH");
        using var live = SeededRound.Seated(_double, rule, props);
        var (a, b) = (live.Of("p1"), live.Of("p2"));
        Assert.Equal(0, a.In(() => Game.instance!.whichPlayerTurn));

        // The last three cards laid: the hand is empty and the pot comes card by card.
        a.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "3H 4H 5H"), 0, true, false));
        Assert.Equal(2, a.In(() => Game.instance!.runSides[0].runs.Count));
        Assert.Equal(0, a.In(() => Game.instance!.addingCardsTo));
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance!.playerHands[0].cards.Count >= 4), "the pot's first cards in the hand", 60);
        Assert.Equal(0, a.In(() => Game.instance!.addingCardsTo));

        // Three of the arrived cards laid while the rest are still on their way.
        a.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "7C' 8C' 9C'"), 0, true, false));
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(x => x.In(() => Game.instance!.addingCardsTo == -1 && !Game.instance.addingCards)), "the pot arrived", 60);
        TableLinks.Settle(_double, live.Apps);
        // The room holds the pot less the laid three; no second pot was taken and the round goes on.
        Assert.Equal(8, GameSync.Decode_ToList(live.RoomValue("PH1")).Count);
        Assert.Equal(11, GameSync.Decode_ToList(live.RoomValue("Pt")).Count);
        Assert.NotEqual("1", live.RoomValue("RO"));
        Assert.Equal(8, a.In(() => Game.instance!.playerHands[0].cards.Count));
        // The sender's table equals the room. How the other table catches up is not asked here: on
        // a loaded machine its missed-move poll races the pot's last cards.
        Assert.True(a.In(() => GameSync.IsSynced), "the sender's table equals the room");
    }

    [Theory]
    [InlineData(CONSTS.GameRule_Ita)]
    [InlineData(CONSTS.GameRule_Prof)]
    public void A_meld_of_pot_cards_landing_together_with_the_move_that_took_the_pot_waits_for_the_pot_on_the_other_table(int rule)
    {
        var props = SeededRound.TwoPlayers(rule, "3H 4H 5H", "4D 5D 6D 9C 9D JC QC KC 2D 7D", ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: false,
            firstPot: "7C' 8C' 9C' 2S' 6H 8H 10H JH QH KH AH");
        using var live = SeededRound.Seated(_double, rule, props);
        var (a, b) = (live.Of("p1"), live.Of("p2"));
        int rebuilds = b.In(() => GameSync.LoadGameCalls);

        // b's link stalls while a empties its hand, takes the pot and lays three of its cards.
        _double.Control("game/hold", new { player = "p2", on = true });
        a.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "3H 4H 5H"), 0, true, false));
        LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance! is { addingCardsTo: -1 } t && t.playerHands[0].cards.Count == 11), "the pot in a's hand", 60);
        a.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "7C' 8C' 9C'"), 0, true, false));
        live.WaitAll(() => GameSync.Decode_ToList(live.RoomValue("PH1")).Count == 8, "the second meld at the back end");

        // Both moves land on b in one go: the second waits until b has moved the pot into a's hand.
        _double.Control("game/hold", new { player = "p2", on = false });
        LiveRoundTests.PlayUntil(live, () => b.In(() => GameNetwork.MoveId_S) == live.RoomValue("mId") && b.In(() => Game.instance!.addingCardsTo == -1 && !Game.instance.addingCards),
            "both moves on b's table", 60);
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal(rebuilds, b.In(() => GameSync.LoadGameCalls));
        Assert.True(b.In(() => GameSync.IsSynced), "b's table equals the room");
        Assert.Equal(LiveRoundTests.TableByChair(a), LiveRoundTests.TableByChair(b));
        Assert.Empty(_double.Logged("move refused"));
    }

    [Fact]
    public void Moves_wait_for_a_hand_over_only_until_it_has_stood_for_fifteen_seconds()
    {
        var props = SeededRound.TwoPlayers(CONSTS.GameRule_Ita, "4H 5H 6H 9C 10C QC", "4D 5D 6D 9D JC QD KC 2D 7D 8D", ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: false);
        using var live = SeededRound.Seated(_double, CONSTS.GameRule_Ita, props);
        var (mover, other) = (live.Of("p1"), live.Of("p2"));
        string before = other.In(() => GameNetwork.MoveId_S);
        // The other table's hand-over never ends (a container no check compares).
        other.In(() => Game.instance!.addingCardsTo = 7);

        mover.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "4H 5H 6H"), 0, true, false));
        live.WaitAll(() => live.RoomValue("mId") == "21", "the meld at the back end");
        TableLinks.Settle(_double, live.Apps);
        other.Seconds(5f);
        Assert.Equal(before, other.In(() => GameNetwork.MoveId_S));
        // Past 15 s of its clock the hand-over counts as stuck: the meld goes on to the table.
        LiveRoundTests.PlayUntil(live, () => other.In(() => GameNetwork.MoveId_S) == "21", "the meld on the other table", 60);

        // A move after that is not held again while the same hand-over stands.
        mover.In(() =>
        {
            var t = Game.instance!;
            t.playerHands[0].SelectCard(0);
            t.OnGarbage(0);
        });
        live.WaitAll(() => live.RoomValue("mId") == "22", "the discard at the back end");
        TableLinks.Settle(_double, live.Apps);
        other.Seconds(1f);
        Assert.Equal("22", other.In(() => GameNetwork.MoveId_S));
        other.In(() => Game.instance!.addingCardsTo = -1);
        Assert.Equal(LiveWholeGame.TableByChair(mover), LiveWholeGame.TableByChair(other));
    }

    [Theory]
    [InlineData(CONSTS.GameRule_Ita, 2, new int[0], 54)]
    [InlineData(CONSTS.GameRule_Prof, 2, new int[0], 55)]
    [InlineData(CONSTS.GameRule_Ita, 4, new[] { 1, 3 }, 56)]
    [InlineData(CONSTS.GameRule_Prof, 4, new[] { 1, 3 }, 57)]
    public void A_round_on_a_slow_link_keeps_every_table_equal_to_the_room_and_ends_with_the_same_board_everywhere(int rule, int players, int[] bots, int seed)
    {
        using var live = LiveRoundTests.Dealt(_double, players, rule, bots, opened: t => { foreach (var a in t.Apps) LiveWholeGameTests.Fast(a); });
        var game = new LiveWholeGame(_double, live);
        var link = new SlowLink(_double, seed, live.Apps.Select(a => (a, a.In(() => PlayerManager.PlayerId))), () => live.Apps[0].In(() => GameNetwork.MoveId_S));
        var back = new HashSet<LinkApp>();
        try
        {
            game.Until(() =>
            {
                if (live.Apps.All(BoardShown)) return true;
                // Auto-play counts as turns played for an away player: each comes back before the forfeit.
                game.AutoPlayComingBack(live, back);
                link.Step();
                return false;
            }, () => $"the round's board on every table, at move {live.RoomValue("mId")}; holds: {string.Join(", ", link.Holds)}", 300);
        }
        finally { link.Release(); }

        TableLinks.Settle(_double, live.Apps);
        Assert.NotEmpty(link.Holds);
        Assert.True(game.Differing.Count == 0, $"tables differing from the room at moves {string.Join(", ", game.Differing)}; holds: {string.Join(", ", link.Holds)}\nfirst {game.FirstDifference}\nlast {game.LastDifference}");
        Assert.Single(live.Apps.Select(LiveWholeGameTests.BoardByServerSide).Distinct());
        Assert.All(live.Apps, a => Assert.True(a.In(() => Game._roundEnded), a.Device + " booked the round"));
        // A deal sent a second time is dropped, not refused: nothing is refused.
        Assert.Empty(_double.Logged("move refused").Select(e => (string?)e["payload"]));
    }

    [Fact]
    public void Moves_the_missed_move_poll_replayed_before_their_late_pushes_land_are_applied_once()
    {
        var props = SeededRound.TwoPlayers(CONSTS.GameRule_Ita, "4H 5H 6H 9C 10C QC", "4D 5D 6D 9D JC QD KC 2D 7D 8D", ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: false);
        using var live = SeededRound.Seated(_double, CONSTS.GameRule_Ita, props);
        var (mover, slow) = (live.Of("p1"), live.Of("p2"));
        int rebuilds = slow.In(() => GameSync.LoadGameCalls);

        // The slow client's pushes wait while the mover lays a meld and discards.
        _double.Control("game/hold", new { player = "p2", on = true });
        mover.In(() => Game.instance!.NewRun(true, Varnoce.Tests.rules.MeldFixtures.Positions(Game.instance.playerHands[0], "4H 5H 6H"), 0, true, false));
        live.WaitAll(() => live.RoomValue("mId") == "21", "the meld at the back end");
        mover.In(() =>
        {
            var t = Game.instance!;
            t.playerHands[0].SelectCard(0);
            t.OnGarbage(0);
        });
        live.WaitAll(() => live.RoomValue("mId") == "22", "the discard at the back end");

        // Its poll fetches both moves and replays them; only then do the held pushes land.
        LiveRoundTests.PlayUntil(live, () => slow.In(() => GameNetwork.MoveId_S) == "22" && !slow.In(() => SocketIONetworkManager.IsProcessingMissedGameMoves), "both moves replayed on the slow client", 60);
        string replayed = LiveWholeGame.TableByChair(slow);
        _double.Control("game/hold", new { player = "p2", on = false });
        TableLinks.Settle(_double, live.Apps);
        slow.Seconds(2f);
        TableLinks.Settle(_double, live.Apps);

        // The late pushes changed nothing: the room's copy stays at the last move, the table as replayed, equal to the room.
        Assert.Equal("22", slow.In(() => GameNetwork.MoveId_S));
        Assert.Equal(replayed, LiveWholeGame.TableByChair(slow));
        Assert.Equal(new LiveWholeGame(_double, live).RoomByChair(), LiveWholeGame.TableByChair(slow));
        Assert.True(slow.In(() => GameSync.IsSynced), "the slow client's table equals its room copy");
        Assert.Equal(rebuilds, slow.In(() => GameSync.LoadGameCalls));
    }

    [Theory]
    // The other player's pushes wait while the closer's last move ends the game, and its poll asks meanwhile.
    [InlineData(true, CONSTS.GamePlaySpeeds.Fast)]
    // No wait at all, at the slowest speed: the hands stay in view longer than the poll's 5 s before the board.
    [InlineData(false, CONSTS.GamePlaySpeeds.Low)]
    public void The_games_last_move_reaches_every_table_and_its_final_board_shows_though_the_poll_asks_after_the_game_ended(bool holdOther, float speed)
    {
        var props = SeededRound.TwoPlayers(CONSTS.GameRule_Ita, "KD", "4H 5H 6H 9C 9D JC QC KC 2D 7D", ["3S 4S 5S 6S 7S 8S 9S"], side0TookPot: true);
        // The closer's side is close enough to the points to win (1505 here) that this round ends the game.
        props["LRS0"] = "1500";
        using var live = SeededRound.Seated(_double, CONSTS.GameRule_Ita, props);
        var (closer, other) = (live.Of("p1"), live.Of("p2"));
        foreach (var a in live.Apps) a.In(() => UIManager.instance!.gameSpeed = speed);

        if (holdOther) _double.Control("game/hold", new { player = "p2", on = true });
        closer.In(() =>
        {
            var t = Game.instance!;
            t.playerHands[0].SelectCard(0);
            t.OnGarbage(0);
            Assert.True(t.roundOver, "the last card's discard closes the round");
        });
        live.WaitAll(() => (bool)live.Room()["ended"]!, "the game's end at the back end");
        Assert.Equal("2", live.RoomValue("gameState"));
        if (holdOther)
        {
            // The other client's poll asks while the last move is still held for it.
            int asked = _double.Logged("FetchMissedGameMoves").Count(e => (string?)e["player"] == "p2");
            LiveRoundTests.PlayUntil(live, () => _double.Logged("FetchMissedGameMoves").Count(e => (string?)e["player"] == "p2") > asked, "the held client's poll", 60);
            LiveRoundTests.PlayUntil(live, () => LiveRoundTests.Room(other, "mId") == live.RoomValue("mId") || other.In(() => GameNetwork._TableName) != LiveTable.Name,
                "the poll's answer on the held client", 60);
            Assert.Equal(LiveTable.Name, other.In(() => GameNetwork._TableName));
            _double.Control("game/hold", new { player = "p2", on = false });
            TableLinks.Settle(_double, live.Apps);
        }

        // Both tables stay at the table until the final board, and show the same rows on it.
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(LiveWholeGameTests.FinalBoard) || live.Apps.Any(a => a.In(() => GameNetwork._TableName) != LiveTable.Name),
            "the final board on both tables", 60);
        Assert.All(live.Apps, a => Assert.Equal(LiveTable.Name, a.In(() => GameNetwork._TableName)));
        Assert.All(live.Apps, a => Assert.True(LiveWholeGameTests.FinalBoard(a), a.Device + " shows the final board"));
        Assert.Equal(LiveWholeGameTests.BoardByServerSide(closer), LiveWholeGameTests.BoardByServerSide(other));
        Assert.Empty(_double.Logged("move refused"));
    }
}
