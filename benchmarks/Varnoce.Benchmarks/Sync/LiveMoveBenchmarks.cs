using System.Diagnostics;
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Sync;

/// <summary>
/// Moves of a two-player online table through the real back end: A (chair 1) and B (chair 3) are
/// whole headless games, each logged in, connected and at the table. Two figures, in wall time:
/// a move's round trip (from A's sender call to the frame in which B has applied it), and the
/// replay's cost per move (the frame in which a fetched missed move is applied on B, the 0.5-s
/// spacing between them left out).
/// </summary>
public static class LiveMoveBenchmarks
{
    private const string Table = "t_bench";

    public static void Report(int turns)
    {
        using var backend = new BackendProcess();
        var deck = VariantRules.Of(RuleVariant.Italian).NewDeck();
        var rand = new Rand(20261227);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = rand.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        // Each turn draws one card: the pile must last the run.
        turns = Math.Clamp(turns, 2, deck.Count - 45 - 10) / 2 * 2;
        var props = new JObject
        {
            ["gameState"] = "1", ["PH0"] = "", ["PH2"] = "",
            ["PH1"] = GameSync.EncodeCards(deck.Take(11)), ["PH3"] = GameSync.EncodeCards(deck.Skip(11).Take(11)),
            ["Pt"] = GameSync.EncodeCards(deck.Skip(22).Take(22)), ["G"] = GameSync.EncodeCards(deck.Skip(44).Take(1)),
            ["D"] = GameSync.EncodeCards(deck.Skip(45)), ["RS0"] = "", ["RS1"] = "", ["PNT"] = 1, ["CD"] = "0", ["LCG"] = "-1;-1;-1",
            ["PTT0"] = 0, ["PTT1"] = 0, ["PTTB0"] = -1, ["PTTB1"] = -1, ["LRS0"] = 0, ["LRS1"] = 0, ["DId"] = -1,
        };
        var seats = new JObject
        {
            ["1"] = new JObject { ["id"] = "pa", ["bot"] = false, ["address"] = "ka", ["name"] = "A" },
            ["3"] = new JObject { ["id"] = "pb", ["bot"] = false, ["address"] = "kb", ["name"] = "B" },
        };
        backend.Control("game/open", new JObject
        {
            ["table"] = Table,
            ["values"] = new JObject { ["tableNameServer"] = Table, ["tableName"] = "Bench", ["gameRule"] = "1", ["numberOfPlayers"] = "2", ["pointsToWin"] = "1", ["turnTime"] = "0" },
            ["seats"] = seats,
            ["props"] = props,
        }.ToString());

        using var a = new LiveClient(backend, "pa");
        using var b = new LiveClient(backend, "pb");
        // The connection reply of a seated player holds the room: the table is taken without a join.
        foreach (var c in new[] { a, b }) c.Run(() => GameNetwork.OnTableReady(Table, true));
        Both(a, b, () => a.Run(InRoom) && b.Run(InRoom), "both in the room");
        foreach (var c in new[] { a, b })
        {
            c.App.StepSeconds(0.6f);
            c.Run(() => LoadTable(1, 2));
        }

        // Round trips: turn by turn, the player in turn draws and discards the card drawn; an even
        // number of turns leaves A in turn.
        var trips = new List<double>();
        var (mover, other) = (a, b);
        var node = Process.GetProcessById(backend.ProcessId);
        // A referee still starting (its warm-up) would count in the moves' figures.
        var readyWait = Stopwatch.StartNew();
        while (JObject.Parse(backend.ControlText("game/referee", "{}")) is var status && (bool?)status["on"] == true && (bool?)status["ready"] != true)
        {
            if (readyWait.Elapsed.TotalSeconds > 60) throw new TimeoutException("the referee did not get ready");
            Thread.Sleep(50);
        }
        var cpu0 = node.TotalProcessorTime;
        long referee0 = LiveGameBenchmark.RefereeTicks(backend.ProcessId);
        for (int turn = 0; turn < turns; turn++)
        {
            trips.Add(Move(mover, other, () => GameSync.Send_GiveCard(0, false)));
            trips.Add(Move(mover, other, DiscardLast));
            (mover, other) = (other, mover);
        }
        Print("move round trip, sender to the other client (sent to applied)", trips);
        node.Refresh();
        Console.WriteLine($"back end CPU per move: {(node.TotalProcessorTime - cpu0).TotalMilliseconds / trips.Count:F3} ms over {trips.Count} moves");
        // With VARNOCE_REFEREE=1 the back end's child (the referee), in clock ticks of 10 ms: its CPU and what it keeps (this one room held).
        if (LiveGameBenchmark.RefereeTicks(backend.ProcessId) - referee0 is var ticks && ticks > 0)
            Console.WriteLine($"referee CPU per move: {ticks * 10.0 / trips.Count:F3} ms over {trips.Count} moves");
        foreach (int child in Children(backend.ProcessId))
        {
            string status = File.ReadAllText($"/proc/{child}/status");
            string rss = status.Split('\n').FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))?[6..].Trim() ?? "?";
            Console.WriteLine($"back end child {child} ({File.ReadAllText($"/proc/{child}/cmdline").Replace('\0', ' ').Trim()}): resident {rss}");
        }

        // Replays: B hears nothing of A's draw and discard, then fetches and replays both.
        var replays = new List<double>();
        var fetches = new List<double>();
        if (mover != a) throw new InvalidOperationException("A should be in turn");
        // Two cards a batch; the round ends near the pile's end, so a few stay.
        int batches = Math.Min(15, (deck.Count - 45 - turns - 8) / 2);
        for (int batch = 0; batch < batches; batch++)
        {
            backend.Control("game/mute", """{"player":"pb","on":true}""");
            string target = "";
            foreach (var send in new Action[] { () => GameSync.Send_GiveCard(0, false), DiscardLast })
            {
                a.Run(send);
                target = a.Run(() => GameNetwork.MoveId_S);
                Both(a, b, () => Stored(backend) == target, "move " + target + " stored");
            }
            backend.Control("game/mute", """{"player":"pb","on":false}""");
            var fetch = Stopwatch.StartNew();
            b.Run(() => b.Manager.FetchMissedGameMoves());
            long startId = b.Run(() => GameNetwork.MoveId_L);
            Both(a, b, () => b.Run(() => GameNetwork.MoveId_L) > startId, "the first replayed move");
            fetches.Add(fetch.Elapsed.TotalMilliseconds);
            // The frame that applied the first one is in the fetch figure; the next one comes 0.5 s later.
            string seen = b.Run(() => GameNetwork.MoveId_S);
            var watch = Stopwatch.StartNew();
            while (seen != target)
            {
                if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("the replay of " + target);
                var frame = Stopwatch.StartNew();
                b.App.Step(1f / 60f);
                double ms = frame.Elapsed.TotalMilliseconds;
                string now = b.Run(() => GameNetwork.MoveId_S);
                if (now != seen) replays.Add(ms);
                seen = now;
            }
            if (!b.Run(() => GameSync.IsSynced)) throw new InvalidOperationException("B out of step after the replay");
            // B's turn, played live, hands the turn back to A.
            Move(b, a, () => GameSync.Send_GiveCard(0, false));
            Move(b, a, DiscardLast);
        }
        Print("missed moves fetched, first one applied", fetches, "fetches");
        Print("replayed move applied (per move)", replays);
    }

    private static bool InRoom() => GameSync.playerIsJoinedInGameRoom && GameNetwork._TableName == Table && Game.instance is not null;

    private static string Stored(BackendProcess backend) =>
        JObject.Parse(backend.ControlText("game/state", $"{{\"table\":\"{Table}\"}}"))["props"]?["mId"]?.ToString() ?? "";

    private static void DiscardLast()
    {
        var t = Game.instance!;
        int seat = 0;
        GameSync.Send_DiscardCard(ref seat, t.playerHands[0].cards[^1].ToCardInfo(), false);
    }

    private static double Move(LiveClient mover, LiveClient other, Action send)
    {
        var watch = Stopwatch.StartNew();
        mover.Run(send);
        string id = mover.Run(() => GameNetwork.MoveId_S);
        Both(mover, other, () => other.Run(() => GameNetwork.MoveId_S) == id, "move " + id + " on the other client");
        double ms = watch.Elapsed.TotalMilliseconds;
        if (!other.Run(() => GameSync.IsSynced) || other.Run(() => GameSync.LoadGameCalls) != 0) throw new InvalidOperationException("the other client is out of step at move " + id + ": synced " + other.Run(() => GameSync.IsSynced) + ", rebuilds " + other.Run(() => GameSync.LoadGameCalls) + "\n" + string.Join("\n", other.App.Log.RecentSnapshot().TakeLast(20).Select(l => l.Type + " " + l.Message)));
        return ms;
    }

    private static void Both(LiveClient a, LiveClient b, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("waited 30 s for " + what);
            a.App.Step(0f);
            b.App.Step(0f);
        }
    }

    private static void Print(string what, List<double> ms, string unit = "moves")
    {
        if (ms.Count == 0) return;
        ms.Sort();
        Console.WriteLine($"{what}: median {ms[ms.Count / 2]:F2} ms, p90 {ms[(int)(ms.Count * 0.9)]:F2} ms, p99 {ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))]:F2} ms, worst {ms[^1]:F2} ms over {ms.Count} {unit}");
    }

    internal static IEnumerable<int> Children(int pid)
    {
        var tasks = new DirectoryInfo($"/proc/{pid}/task");
        if (!tasks.Exists) yield break;
        foreach (var task in tasks.GetDirectories())
        {
            string file = Path.Combine(task.FullName, "children");
            if (!File.Exists(file)) continue;
            foreach (var id in File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries)) yield return int.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The table model filled from the room copy, as a rebuild leaves it.</summary>
    internal static void LoadTable(int rule, int players)
    {
        var t = Game.instance!;
        t.gameObject.SetActive(true);
        t.StopAllRoutines();
        t.gameStarts = false;
        Game._GameRules = rule;
        Game.nPlayers = players;
        t.currentNumberOfPlayers = players;
        t.turnTime = 30;
        string P(string k) => GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault(k));
        foreach (var h in t.playerHands) h.DeleteCards();
        foreach (var side in t.runSides) side.runs.Clear();
        for (int seat = 0; seat < players; seat++)
            foreach (var c in GameSync.Decode_ToList(P("PH" + GameSync.SendChairId(seat)))) t.NewCard(c.color, c.number, c.deckId, seat);
        foreach (var c in GameSync.Decode_ToList(P("G"))) t.NewCard(c.color, c.number, c.deckId, TableModel.DiscardPile);
        foreach (var c in GameSync.Decode_ToList(P("Pt"))) t.NewCard(c.color, c.number, c.deckId, TableModel.Pots);
        t.cardDeck.CopyFrom(GameSync.Decode_ToList(P("D")));
        t.whichPlayerTurn = GameSync.ViewId(int.Parse(P("PNT")));
        t.cardDrawn = false;
        t.roundOver = false;
        t.gameOver = false;
        t.cardsToGameStart = players * 11 + 22;
        t.cardsInPlay = t.cardsToGameStart + 1;
    }
}

/// <summary>A whole headless game on a virtual clock, logged in as a player and connected to the back end.</summary>
internal sealed class LiveClient : IDisposable
{
    private readonly string _dir;

    public LiveClient(BackendProcess backend, string player)
    {
        _dir = Path.Combine(Path.GetTempPath(), "varnoce-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        App = new App(new AppOptions { Seed = 5, Clock = new VirtualClock(), DataPath = _dir });
        App.Log.WriteToConsole = false;
        App.Settings.Set("SocketServerAddress", $"ws://127.0.0.1:{backend.Port}/");
        App.Settings.Set("ApiBaseUrl", $"http://127.0.0.1:{backend.Port}/api/");
        ((FakeOperatingSystem)App.Os).DeviceUniqueIdentifier = "device-" + player;
        GameBoot.Register(App);
        Run(() =>
        {
            var services = new GameObject(App, "Services");
            GameObject.DontDestroyOnLoad(services);
            services.AddComponent<DB>();
        });
        App.Step();
        Run(() => App.Scenes.LoadScene(MainScene.Name));
        App.Step();
        Run(() =>
        {
            // No lobby: it would ask for the table list on every connect.
            TLRoomManager.Instance?.gameObject.SetActive(false);
            BenchLogin.As(player);
            SocketClient.ConnectionAttempts = 0;
            SocketClient.DoForceLogout = false;
        });
        backend.Control("login", $"{{\"player\":\"{player}\",\"deviceId\":\"device-{player}\",\"address\":\"127.0.0.1\"}}");
        App.StepSeconds(2.1f);
        App.StepSeconds(1.05f);
        var watch = Stopwatch.StartNew();
        while (!Run(() => SocketIONetworkManager.GetIsConnected() && !APICallSocketIO.IsInQueue("players/friends/list.json/")))
        {
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("the link of " + player);
            App.Step(0f);
        }
    }

    public App App { get; }

    public SocketIONetworkManager Manager => Run(() => SocketIONetworkManager.Instance!);

    public void Run(Action a) => App.Run(a);

    public T Run<T>(Func<T> f) => App.Run(f);

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
