using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Sync;

/// <summary>
/// Whole four-client online games, headless, through the real back end: four games in one
/// process, each its own socket, the clocks stepped together in 50-ms frames; every seat on
/// auto-play, each player coming back (the away popup's continue) before the back end's count of
/// turns played for him nears the forfeit. Figures per game: wall time, rounds, moves, moves per
/// second of wall time, and the back end's CPU time (utime + stime from /proc) over the game, its
/// referee's apart (with VARNOCE_REFEREE=1). Every round's deal is seeded by the game's number, and
/// the clients by their own seed, so a run with the referee and one without play the same game.
/// </summary>
public static class LiveGameBenchmark
{
    private static readonly string[] Players = ["pa", "pb", "pc", "pd"];

    public static void Report(int games)
    {
        using var backend = new BackendProcess();
        for (int g = 0; g < games; g++)
        {
            string table = "t_game" + g;
            var seats = new JObject();
            for (int chair = 0; chair < 4; chair++)
                seats[chair.ToString(CultureInfo.InvariantCulture)] = new JObject { ["id"] = Players[chair], ["bot"] = false, ["address"] = "k" + chair, ["name"] = Players[chair].ToUpperInvariant() };
            var clients = Players.Select(p => new LiveClient(backend, p)).ToArray();
            try
            {
                string opened = backend.ControlText("game/open", new JObject
                {
                    ["table"] = table,
                    ["values"] = new JObject { ["tableNameServer"] = table, ["tableName"] = "Bench", ["gameRule"] = "1", ["numberOfPlayers"] = "4", ["pointsToWin"] = "0", ["turnTime"] = "0" },
                    ["seats"] = seats,
                }.ToString());
                string gameId = (string)JObject.Parse(opened)["gameId"]!;
                for (int r = 0; r < SeededRounds; r++)
                    backend.ControlText("game/deal", new JObject { ["gameId"] = gameId, ["rId"] = r.ToString(CultureInfo.InvariantCulture), ["seed"] = g }.ToString());
                foreach (var c in clients) c.Run(() => UIManager.instance!.gameSpeed = 4f);
                long cpuBefore = CpuTicks(backend.ProcessId);
                long refereeBefore = RefereeTicks(backend.ProcessId);
                var watch = Stopwatch.StartNew();
                foreach (var c in clients) c.Run(() => GameNetwork.OnTableReady(table, false));
                int frames = 0;
                while (!clients.All(c => c.Run(() => Game.instance is { gameOver: true, bigScoreCanvas: { endGame: true } })))
                {
                    if (watch.Elapsed.TotalMinutes > 15) throw new TimeoutException("game " + g + " did not end in 15 min, at move " + Room(backend, table, "mId"));
                    foreach (var c in clients) c.App.Step(0.05f);
                    frames++;
                    if (frames % 10 == 0) foreach (var c in clients) Tend(c);
                }
                double wall = watch.Elapsed.TotalSeconds;
                long cpuTicks = CpuTicks(backend.ProcessId) - cpuBefore;
                double referee = (RefereeTicks(backend.ProcessId) - refereeBefore) / (double)ClockTicksPerSecond;
                int moves = int.Parse(Room(backend, table, "mId"), CultureInfo.InvariantCulture);
                int rounds = int.Parse(Room(backend, table, "rId"), CultureInfo.InvariantCulture);
                var state = JObject.Parse(backend.ControlText("game/state", new JObject { ["table"] = table }.ToString()));
                double cpu = cpuTicks / (double)ClockTicksPerSecond;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game {g}: {rounds} rounds, {moves} moves in {wall:F1} s wall ({moves / wall:F1} moves/s), {frames} frames of 4 clients, back end CPU {cpu:F2} s ({cpu / wall * 100:F1}% of one core, {cpu * 1000 / moves:F2} ms per move), referee CPU {referee:F2} s ({referee * 1000 / moves:F2} ms per move), result {state["result"]?.ToString(Newtonsoft.Json.Formatting.None)}"));
                foreach (int child in LiveMoveBenchmarks.Children(backend.ProcessId))
                {
                    string rss = File.ReadAllText($"/proc/{child}/status").Split('\n').FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))?[6..].Trim() ?? "?";
                    Console.WriteLine($"back end child {child}: resident {rss} after game {g}");
                }
            }
            finally
            {
                foreach (var c in clients) c.Dispose();
            }
        }
    }

    /// <summary>Keeps a seat on auto-play; a player with four turns played for him comes back first.</summary>
    private static void Tend(LiveClient c) => c.Run(() =>
    {
        if (Game.instance is not { gameStarts: false, roundOver: false } t || GameNetwork._PlayerRealIdx < 0) return;
        string played = GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("pcc" + GameNetwork._PlayerRealIdx.ToString(CultureInfo.InvariantCulture)));
        bool near = int.TryParse(played, out int n) && n >= 4;
        if (near && t.whichPlayerTurn != 0 && Mngr_GameUI._AFKPopup is { activeSelf: true }) Mngr_GameUI.instance?.OnButtonClicked_AwayContinue();
        if (!Game._AutoPlay && t.whichPlayerTurn != 0) t.AutoPlay_Start();
    });

    private static string Room(BackendProcess backend, string table, string key) =>
        JObject.Parse(backend.ControlText("game/state", new JObject { ["table"] = table }.ToString()))["props"]?[key]?.ToString() ?? "0";

    private const int ClockTicksPerSecond = 100;

    // Deals seeded for more rounds than a game to the points plays.
    private const int SeededRounds = 60;

    /// <summary>The CPU ticks of the back end's children (its referee; none without it).</summary>
    internal static long RefereeTicks(int pid) => LiveMoveBenchmarks.Children(pid).Sum(CpuTicks);

    /// <summary>utime + stime of a process, in clock ticks (fields 14 and 15 of /proc/PID/stat).</summary>
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
