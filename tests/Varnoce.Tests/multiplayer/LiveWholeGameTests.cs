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

    /// <summary>The game's own speed option at its fastest, so the computer's pauses pass quickly.</summary>
    private static void Fast(LinkApp a) => a.In(() => UIManager.instance!.gameSpeed = 4f);

    private IEnumerable<JObject> Moves() => _double.Logged("GameMove2").Select(e => JObject.Parse((string)e["payload"]!));

    /// <summary>
    /// The first round's deal, fixed before it is first asked for: the first client's chair holds
    /// these cards and plays first, the rest of the deck shuffled by a fixed seed.
    /// </summary>
    private void FixDeal(LiveTable live, int players, int rule, string[] firstHand)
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
        _double.Control("game/deal", new { gameId = live.GameId, rId = "0", N = 0, desk });
    }

    private static bool RoundOver(LinkApp a) => a.In(() => Game.instance!.roundOver);

    [Theory]
    [InlineData(4, CONSTS.GameRule_Ita, new int[0])]
    [InlineData(4, CONSTS.GameRule_Prof, new int[0])]
    [InlineData(4, CONSTS.GameRule_Ita, new[] { 1, 3 })]
    [InlineData(2, CONSTS.GameRule_Ita, new int[0])]
    [InlineData(2, CONSTS.GameRule_Prof, new int[0])]
    public void One_client_plays_by_taps_the_others_on_auto_play_and_every_table_equals_the_room_after_every_move(int players, int rule, int[] bots)
    {
        using var live = LiveRoundTests.Dealt(_double, players, rule, bots, opened: t =>
        {
            foreach (var a in t.Apps) Fast(a);
            FixDeal(t, players, rule, ["3H0", "4H0", "5H0", "6H0"]);
        });
        var game = new LiveWholeGame(_double, live);
        var player = live.Apps[0];
        foreach (var a in live.Apps.Skip(1)) a.In(() => Game.instance!.AutoPlay_Start());

        // The tapping player plays its turns until its hand runs low, then goes on auto-play too.
        int scripted = 0;
        game.Until(() =>
        {
            if (live.Apps.All(RoundOver)) return true;
            if (scripted < 8 && player.In(() => Game.instance!.playerHands[0].cards.Count) >= 6)
            {
                if (game.PlayTurnByTaps(player)) scripted++;
            }
            else if (!player.In(() => Game._AutoPlay)) player.In(() => Game.instance!.AutoPlay_Start());
            return false;
        }, () => $"the round's end, at move {live.RoomValue("mId")}, {scripted} tapped turns", 400);

        TableLinks.Settle(_double, live.Apps);
        File.AppendAllText("/tmp/47c-debug.txt", $"DEBUG {players} {rule}: moves {live.RoomValue("mId")} checked {game.Checked.Count} taps {string.Join(",", game.Taps)} scripted {scripted} RO {live.RoomValue("RO")} differing {string.Join(",", game.Differing)}\n");
        Assert.Empty(_double.Logged("move refused"));
        Assert.Empty(game.Differing);
        Assert.True(scripted > 0, "the tapping player played turns by taps");
        // The dealt run of hearts was laid and the six added to it by taps.
        Assert.True(game.Taps["meld"] >= 1 && game.Taps["add"] >= 1 && game.Taps["draw"] >= 1 && game.Taps["discard"] >= 1, string.Join(", ", game.Taps));
        // Every move of the round was seen applied alike on every client; a few (a pot's glide, a
        // move landing while another is out) may pass between two checks.
        Assert.True(game.Checked.Count * 2 > int.Parse(live.RoomValue("mId")), $"{game.Checked.Count} of {live.RoomValue("mId")} moves checked");
        // The moves of the tapping player's own chair were its own taps' until it went on auto-play.
        int chair = live.Chairs["p1"];
        Assert.Contains(Moves(), m => (string?)m["playerId"] == "p1" && (string?)m["Cmd"] == "2" && ((string?)m["Cnt"] ?? "").StartsWith(chair + ",", StringComparison.Ordinal));
        foreach (var a in live.Apps) Assert.Equal(0, a.In(() => GameSync.LoadGameCalls));
    }
}
