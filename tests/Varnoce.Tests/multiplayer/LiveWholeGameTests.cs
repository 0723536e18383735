using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>Whole online games of live clients on the real back end: taps, auto-play and computer seats, every table in step with the room after every move.</summary>
[Collection(BackendCollection.Name)]
public class LiveWholeGameTests
{
    private readonly BackendDouble _double;

    public LiveWholeGameTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>The same games on a back end of the caller's (one started with its referee).</summary>
    internal LiveWholeGameTests(BackendDouble backend) => _double = backend;

    /// <summary>The game's own speed option at its fastest, so the computer's pauses pass quickly.</summary>
    internal static void Fast(LinkApp a) => a.In(() => UIManager.instance!.gameSpeed = 4f);

    private IEnumerable<JObject> Moves() => _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!));

    /// <summary>
    /// The first round's deal, fixed before it is first asked for: the first client's chair holds
    /// these cards and plays first, the rest of the deck shuffled by a fixed seed.
    /// </summary>
    internal static void FixDeal(BackendDouble backend, LiveTable live, int players, int rule, string[] firstHand)
    {
        var desk = new List<string>();
        for (int d = 0; d < 2; d++)
            foreach (var suit in "SDCH")
                foreach (var rank in new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" }) desk.Add(rank + suit + d);
        if (rule == CONSTS.GameRule_Ita) desk.AddRange(["XR0", "XB1", "XR2", "XB3"]);
        var random = new Random(4711);
        desk = desk.Except(firstHand).OrderBy(_ => random.Next()).ToList();
        // The first player (N = 0) holds every n-th card from the second on: the dealer, the seat before it, is dealt first.
        for (int k = 0; k < firstHand.Length; k++) desk.Insert(1 + k * players, firstHand[k]);
        backend.Control("game/deal", new { gameId = live.GameId, rId = "0", N = 0, desk });
    }

    private static bool RoundOver(LinkApp a) => a.In(() => Game.instance!.roundOver);

    /// <summary>A board's rows by server side: the left column is the own team's.</summary>
    internal static string BoardByServerSide(LinkApp a) => a.In(() =>
    {
        var board = Game.instance!.bigScoreCanvas!;
        return string.Join(" | ", Enumerable.Range(0, 2).Select(i => "side" + i + ": "
            + string.Join(",", board.scoreNumbers[GameSync.ViewSideOfServerSide(i)]!.numberTexts.Select(t => t.text))));
    });

    private static bool BoardShown(LinkApp a) => a.In(() => Game.instance!.bigScoreCanvas is { gameObject.activeInHierarchy: true });

    internal static bool FinalBoard(LinkApp a) => a.In(() => Game.instance! is { gameOver: true, bigScoreCanvas: { endGame: true, gameObject.activeInHierarchy: true } });

    [Theory]
    [InlineData(4, CONSTS.GameRule_Ita, new int[0], 0)]
    [InlineData(4, CONSTS.GameRule_Ita, new[] { 1, 3 }, 0)]
    [InlineData(2, CONSTS.GameRule_Ita, new int[0], 0)]
    [InlineData(4, CONSTS.GameRule_Prof, new int[0], 0)]
    [InlineData(4, CONSTS.GameRule_Prof, new[] { 1, 3 }, 0)]
    [InlineData(2, CONSTS.GameRule_Prof, new int[0], 0)]
    // A slow link (seeded): at random moves a random client's pushes wait for 0 to 6 s.
    [InlineData(4, CONSTS.GameRule_Ita, new[] { 1, 3 }, 61)]
    [InlineData(2, CONSTS.GameRule_Prof, new int[0], 62)]
    [InlineData(4, CONSTS.GameRule_Prof, new int[0], 63)]
    public void A_whole_game_with_taps_auto_play_and_computer_seats_keeps_every_table_equal_to_the_room_to_the_final_board(int players, int rule, int[] bots, int slowLinkSeed) =>
        PlayWholeGame(players, rule, bots, slowLinkSeed);

    internal void PlayWholeGame(int players, int rule, int[] bots, int slowLinkSeed) =>
        PlayDealtGame(players, rule, bots, slowLinkSeed, 0, $"whole-{players}-{rule}-{slowLinkSeed}");

    /// <summary>A whole game from the fixed first deal at the variant's lowest points to win, its move traces kept under the name.</summary>
    private void PlayDealtGame(int players, int rule, int[] bots, int slowLinkSeed, int rebuildSeed, string trace)
    {
        // The lowest points to win of the variant: 1005 for the Italian rules, 1505 for the Qatari.
        string points = rule == CONSTS.GameRule_Ita ? "0" : "1";
        using var live = LiveRoundTests.Dealt(_double, players, rule, bots, props: new { pointsToWin = points }, opened: t =>
        {
            foreach (var a in t.Apps) Fast(a);
            FixDeal(_double, t, players, rule, ["3H0", "4H0", "5H0", "6H0"]);
        });
        var game = new LiveWholeGame(_double, live);
        try
        {
            Play(live, game, players, rule, points, slowLinkSeed, rebuildSeed);
        }
        finally
        {
            game.DumpTrace(trace);
        }
    }

    // A table rebuilt from the room while the game runs, as a real link's hiccups make it, must
    // go on in step with the room: seeded, at random settled moves one idle client is rebuilt.
    [Theory]
    [InlineData(4, CONSTS.GameRule_Ita, new[] { 1, 3 }, 71)]
    [InlineData(4, CONSTS.GameRule_Prof, new int[0], 72)]
    [InlineData(2, CONSTS.GameRule_Ita, new int[0], 73)]
    public void Tables_rebuilt_at_random_moves_of_a_whole_game_stay_equal_to_the_room_to_the_final_board(int players, int rule, int[] bots, int rebuildSeed) =>
        PlayDealtGame(players, rule, bots, 0, rebuildSeed, $"rebuilt-{players}-{rule}-{rebuildSeed}");

    private void Play(LiveTable live, LiveWholeGame game, int players, int rule, string points, int slowLinkSeed, int rebuildSeed = 0)
    {
        var player = live.Apps[0];
        var link = slowLinkSeed == 0 ? null
            : new SlowLink(_double, slowLinkSeed, live.Apps.Select(a => (a, a.In(() => PlayerManager.PlayerId))), () => player.In(() => GameNetwork.MoveId_S));
        game.EachStep = link is null ? null : link.Step;
        var forced = live.Apps.ToDictionary(a => a, _ => 0);
        if (rebuildSeed != 0)
        {
            var random = new Random(rebuildSeed);
            string? seen = null;
            game.EachStep = () =>
            {
                var ids = live.Apps.Select(a => a.In(() => GameNetwork.MoveId_S)).Distinct().ToList();
                // Mid-round turns only: a rebuild while a round's board or deal shows cuts them short.
                if (ids.Count != 1 || ids[0] == seen || !live.Apps.All(LiveWholeGame.Settled) || live.RoomValue("Cmd") == "0") return;
                seen = ids[0];
                var idle = live.Apps.Where(a => !a.In(LiveWholeGame.Acting)).ToList();
                if (idle.Count == 0 || random.NextDouble() >= 0.12) return;
                var a = idle[random.Next(idle.Count)];
                a.In(GameSync.LoadGame);
                forced[a]++;
            };
        }

        // The tapping player plays its first turns by taps while its hand holds enough cards, the
        // others on auto-play; then every client plays on auto-play, coming back now and then.
        int scripted = 0;
        var boards = new Dictionary<string, string>();
        UnequalBoards.Clear();
        var back = new HashSet<LinkApp>();
        try
        {
            game.Until(() =>
            {
                if (live.Apps.All(FinalBoard))
                {
                    RecordBoards(live, boards);
                    return true;
                }
                if (live.Apps.All(BoardShown)) RecordBoards(live, boards);
                if (scripted < 8 && boards.Count == 0 && player.In(() => Game.instance!.playerHands[0].cards.Count) >= 6)
                {
                    if (game.PlayTurnByTaps(player.App)) scripted++;
                    // The others play on meanwhile: a seat left to its turn clock waits it out every turn.
                    game.AutoPlayComingBack(live, back, except: player);
                    return false;
                }
                game.AutoPlayComingBack(live, back);
                return false;
            }, () => $"the final board, at round {live.RoomValue("rId")} move {live.RoomValue("mId")}, {scripted} tapped turns, boards {string.Join("; ", boards)}", 180,
                progress: () => live.RoomValue("rId") + "/" + live.RoomValue("mId"));
        }
        finally
        {
            game.EachStep = null;
            link?.Release();
        }
        Assert.True(link is null || link.Holds.Count > 0, "the link was slow at some moves");

        TableLinks.Settle(_double, live.Apps);
        // A next round's deal is asked by every client; the one that lands first is the round's,
        // the same deal sent again by a client that had not yet seen it is dropped. Nothing is
        // refused while the game runs; a write that reaches the room once the game has ended (a
        // write still on its way as the last move landed) finds no running room and changes nothing.
        var log = _double.Log().OfType<JObject>().ToList();
        int ended = log.FindIndex(e => (string?)e["name"] == "GameMove2" && (string?)JObject.Parse((string?)e["payload"] ?? "{}")["SetGameScore"] == "1");
        var refused = log.Select((e, i) => (e, i)).Where(x => (string?)x.e["name"] == "move refused" && !(ended >= 0 && x.i > ended))
            .Select(x => $"{x.e["player"]}: {x.e["payload"]}").ToList();
        Assert.True(refused.Count == 0, "refused: " + string.Join("; ", refused));
        Assert.True(game.Differing.Count == 0, $"tables differing from the room at moves {string.Join(", ", game.Differing)}; holds: {string.Join(", ", link?.Holds ?? [])}\nfirst {game.FirstDifference}\nlast {game.LastDifference}");
        // The dealt run of hearts was laid and the six added to it by taps.
        Assert.True(game.Taps["meld"] >= 1 && game.Taps["add"] >= 1 && game.Taps["draw"] >= 1 && game.Taps["discard"] >= 1, string.Join(", ", game.Taps));
        // The moves of the tapping player's own chair were its own while it tapped.
        int chair = live.Chairs["p1"];
        Assert.Contains(Moves(), m => (string?)m["playerId"] == "p1" && (string?)m["Cmd"] == "2" && ((string?)m["Cnt"] ?? "").StartsWith(chair + ",", StringComparison.Ordinal));
        // Most moves were seen applied alike everywhere; a few (a pot's glide, a move landing
        // while another is out, a round's last) pass between two checks.
        Assert.True(game.Checked.Count * 2 > int.Parse(live.RoomValue("mId")), $"{game.Checked.Count} checked, the last round's move {live.RoomValue("mId")}");

        // Every round ended on the same board everywhere; each round's end moves the room's round id on.
        int rounds = int.Parse(live.RoomValue("rId"));
        int toWin = CONSTS.PointsToWinIndexToValue(int.Parse(points), rule);
        var room = live.Room();
        Assert.True((bool)room["ended"]!);
        var result = (JObject)room["result"]!;
        Assert.Equal("2", (string?)result["state"]);
        // On a slow machine a seat can be played by others for the forfeit's twelve turns before
        // its player is back: that leave ends the game at once, in the round it falls in.
        int[] left = live.Chairs.Values.Where(c => live.RoomValue("l" + c) == "1").ToArray();
        if (left.Length == 0)
        {
            // The last round's totals reach the points to win, and the back end holds them.
            Assert.True(rounds >= 1, "rounds played: " + rounds);
            Assert.True(rounds == boards.Count, $"{rounds} rounds, boards {string.Join("; ", boards)}; unequal {string.Join("; ", UnequalBoards)}");
            var final = boards[rounds.ToString()];
            var totals = final.Split(" | ").Select(side => int.Parse(side.Split(',')[^1])).ToArray();
            Assert.True(totals.Max() >= toWin && totals[0] != totals[1], final);
            Assert.Equal(totals[0].ToString(), (string?)result["team1Score"]);
            Assert.Equal(totals[1].ToString(), (string?)result["team2Score"]);
        }
        else
        {
            int leaver = Assert.Single(left);
            Assert.All(Enumerable.Range(1, rounds), r => Assert.True(boards.ContainsKey(r.ToString()), $"round {r} has no board: {string.Join("; ", boards)}"));
            Assert.Equal(GameCommands.ForfeitTurns.ToString(), live.RoomValue("pcc" + leaver));
            // The leaver's team loses: the other side's board total is the points to win, the
            // leaver's 0, and every client shows the player-left screen with the leaver's profile
            // name (these accounts are named by their ids).
            int lost = players == 4 ? leaver % 2 : leaver == 1 ? 0 : 1;
            Assert.Equal(lost == 0 ? "2" : "1", (string?)result["WonTeamId"]);
            string name = live.Chairs.Single(kv => kv.Value == leaver).Key;
            foreach (var a in live.Apps)
            {
                Assert.Equal(name, a.In(() => GameSync.playerNameForfeited));
                Assert.True(a.In(() => Game.instance!.bigScoreCanvas!.PlayerLeftCanvas is { activeSelf: true }), a.Device + " shows no player-left screen");
                var won = BoardByServerSide(a).Split(" | ").Select(side => int.Parse(side.Split(": ")[1].Split(',')[^1])).ToArray();
                Assert.Equal(toWin, won[1 - lost]);
                Assert.Equal(0, won[lost]);
            }
        }
        Assert.Single(Moves(), m => (string?)m["SetGameScore"] == "1");
        // No table had to be rebuilt from the room but those the test rebuilt.
        Assert.True(rebuildSeed == 0 || forced.Values.Sum() > 0, "no table was rebuilt");
        foreach (var a in live.Apps)
            Assert.True(a.In(() => GameSync.LoadGameCalls) == forced[a], $"{a.In(() => PlayerManager.PlayerId)}: {a.In(() => GameSync.LoadGameCalls)} rebuilds, {forced[a]} by the test");
    }

    /// <summary>Once every client shows the round's board with the same rows, those rows stand for the round.</summary>
    private static void RecordBoards(LiveTable live, Dictionary<string, string> boards)
    {
        string round = LiveRoundTests.Room(live.Apps[0], "rId") is { Length: > 0 } r ? r : "0";
        if (boards.ContainsKey(round)) return;
        var rows = live.Apps.Select(BoardByServerSide).Distinct().ToList();
        if (rows.Count == 1 && rows[0].Split(" | ").All(side => side.Split(": ")[1].Split(',').All(n => n.Length > 0))) boards[round] = rows[0].Replace("side0: ", "").Replace("side1: ", "");
        else if (rows.Count > 1) UnequalBoards[round] = string.Join(" / ", live.Apps.Select(a => a.Device + " " + BoardByServerSide(a)));
    }

    /// <summary>A round's boards as last seen shown everywhere but unequal, for a failure's message.</summary>
    private static readonly Dictionary<string, string> UnequalBoards = new();
}
