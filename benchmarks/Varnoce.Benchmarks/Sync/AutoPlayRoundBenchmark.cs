using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Sync;

/// <summary>
/// Four headless clients in one process, each its own app and socket, seated at one four-chair table
/// of the real back end and all on auto-play, play seeded rounds to their end. Each app's clock moves
/// 0.05 s a loop, as the live tests step them; the figures are the wall time from the first
/// auto-played loop to the round's end on every client, and the moves the back end took per second.
/// </summary>
public static class AutoPlayRoundBenchmark
{
    private const float Dt = 0.05f;

    public static void Report(int rounds)
    {
        using var backend = new BackendProcess();
        int table = 0;
        foreach (var variant in new[] { RuleVariant.Italian, RuleVariant.Qatari })
        {
            var walls = new List<double>();
            var rates = new List<double>();
            for (int round = 0; round < rounds; round++, table++)
            {
                var (wall, moves, gameSeconds) = PlayRound(backend, variant, 1000 + round, "t_auto" + table, "r" + table);
                walls.Add(wall);
                rates.Add(moves / wall);
                Console.WriteLine($"{variant} round {round + 1} (deal seed {1000 + round}): {moves} moves in {wall:F2} s of wall time, {moves / wall:F1} moves a second, {gameSeconds:F0} s of game time");
            }
            walls.Sort();
            rates.Sort();
            Console.WriteLine($"{variant}: wall time median {walls[walls.Count / 2]:F2} s (best {walls[0]:F2}, worst {walls[^1]:F2}); moves a second median {rates[rates.Count / 2]:F1} (range {rates[0]:F1}-{rates[^1]:F1}) over {rounds} rounds");
        }
    }

    private static (double Wall, int Moves, double GameSeconds) PlayRound(BackendProcess backend, RuleVariant variant, int seed, string table, string prefix)
    {
        var players = Enumerable.Range(0, 4).Select(c => prefix + (char)('a' + c)).ToArray();
        var seats = new JObject();
        for (int c = 0; c < 4; c++) seats[c.ToString()] = new JObject { ["id"] = players[c], ["bot"] = false, ["address"] = "k" + c, ["name"] = "name-" + players[c] };
        string code = VariantRules.Of(variant).Code.ToString();
        var opened = JObject.Parse(backend.ControlText("game/open", new JObject
        {
            ["table"] = table,
            ["values"] = new JObject { ["tableNameServer"] = table, ["tableName"] = "Bench", ["gameRule"] = code, ["numberOfPlayers"] = "4", ["pointsToWin"] = "1", ["turnTime"] = "0" },
            ["seats"] = seats,
        }.ToString()));
        backend.Control("game/deal", new JObject { ["gameId"] = opened["gameId"], ["rId"] = "0", ["seed"] = seed }.ToString());

        var clients = players.Select(p => new LiveClient(backend, p)).ToArray();
        try
        {
            foreach (var c in clients) c.Run(() => GameNetwork.OnTableReady(table, false));
            WaitAll(clients, () => clients.All(c => c.Run(() => GameNetwork._TableName == table && GameSync.playerIsJoinedInGameRoom)), "the snapshot on every client", 0);
            foreach (var c in clients) c.App.StepSeconds(0.6f);

            // The first client asks for the deal first; the others take it.
            var first = clients[0];
            bool asking = false;
            WaitAll([first], () =>
            {
                bool now = first.Run(() => Game.instance!.isAskingForDeal);
                bool asked = asking && !now;
                asking |= now;
                return asked;
            }, "the first client's request", Dt);
            WaitAll(clients, () => clients.All(c => Room(c, "Cmd") == "0"), "the deal on every client", 0);
            WaitAll(clients, () => clients.All(Dealt), "the deal on every table", Dt);

            foreach (var c in clients) c.Run(() => Game.instance!.AutoPlay_Start());
            double gameStart = first.App.Clock.Time;
            var watch = Stopwatch.StartNew();
            WaitAll(clients, () => clients.All(c => c.Run(() => Game.instance!.roundOver)), "the round's end", Dt, 300);
            double wall = watch.Elapsed.TotalSeconds;
            double gameSeconds = first.App.Clock.Time - gameStart;
            // Every table as the room left it.
            WaitAll(clients, () => clients.Select(c => c.Run(() => GameNetwork.MoveId_S)).Distinct().Count() == 1, "the last move on every client", 0);
            var state = JObject.Parse(backend.ControlText("game/state", new JObject { ["table"] = table }.ToString()));
            int moves = int.Parse((string)state["props"]!["mId"]!) - 1;
            var tables = clients.Select(TableText).Distinct().ToList();
            if (tables.Count != 1) throw new InvalidOperationException("the tables differ at the round's end:\n" + string.Join("\n", tables));
            return (wall, moves, gameSeconds);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    private static string Room(LiveClient c, string key) => c.Run(() => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault(key)));

    private static bool Dealt(LiveClient c) => c.Run(() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false } t && t.cardsInPlay > t.cardsToGameStart);

    /// <summary>Each hand by chair, the discard pile, the pots, the melds' card count and the draw pile.</summary>
    private static string TableText(LiveClient c) => c.Run(() =>
    {
        var t = Game.instance!;
        string Cards(IEnumerable<Card> cards) => GameSync.EncodeCards(cards.Select(x => x.ToCardInfo()).ToList());
        var hands = Enumerable.Range(0, 4).OrderBy(GameSync.SendChairId).Select(s => GameSync.SendChairId(s) + ":" + Cards(t.playerHands[s].cards));
        return string.Join(" ", hands) + " G:" + Cards(t.playerHands[TableModel.DiscardPile].cards) + " Pt:" + Cards(t.playerHands[TableModel.Pots].cards)
            + " melds:" + t.runSides.Sum(s => s.runs.Sum(r => r.Count)) + " pile:" + t.cardDeck.Count;
    });

    /// <summary>Steps every client by <paramref name="dt"/> a loop until the condition holds, bounded by the wall clock.</summary>
    internal static void WaitAll(LiveClient[] clients, Func<bool> condition, string what, float dt, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited " + seconds + " s for " + what);
            foreach (var c in clients) c.App.Step(dt);
            Thread.Yield();
        }
    }
}
