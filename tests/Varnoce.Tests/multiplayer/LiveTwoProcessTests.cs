using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Xunit.Abstractions;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// A whole online game of two clients, each in its own process as on two machines, on the real
/// back end: every table each process held at rest equals the room at that move, and both end
/// on the same final board with one result on the back end. Each client's clock is its own
/// (see TableClientProcess): nothing keeps the two in step but the back end.
/// </summary>
// A back end of its own: the game runs beside the shared back end's tests, not after them.
public sealed class LiveTwoProcessTests : IDisposable
{
    // The longest a game may go without a move, and a client's end after its input closes.
    private const double GameSeconds = 420, EndSeconds = 30;

    private readonly BackendDouble _double;
    private readonly ITestOutputHelper _out;

    public LiveTwoProcessTests(ITestOutputHelper output)
    {
        _out = output;
        _double = BackendDouble.Start();
    }

    public void Dispose() => _double.Dispose();

    [Theory]
    [InlineData(0)]
    // A slow link (seeded): at random moves a client's pushes wait for 0 to 6 s of its own clock.
    [InlineData(64)]
    public void Two_clients_in_two_processes_play_a_whole_game_on_auto_play_each_table_equal_to_the_room_to_one_final_board(int slowLinkSeed)
    {
        int rule = CONSTS.GameRule_Ita;
        var watch = Stopwatch.StartNew();
        using var one = new ClientProcess(_double.Port, "p1", GameSeconds, slowLinkSeed);
        using var two = new ClientProcess(_double.Port, "p2", GameSeconds, slowLinkSeed);
        var both = new[] { one, two };
        WaitFor(both, () => both.All(c => c.Connected), "both clients connected");
        using var live = LiveTable.Connect(_double);
        // The lowest points to win: 1005.
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, new { pointsToWin = "0" }, rule);
        LiveWholeGameTests.FixDeal(_double, live, 2, rule, ["3H0", "4H0", "5H0", "6H0"]);
        var opened = (JObject)live.Room()["props"]!.DeepClone();
        foreach (var c in both) c.Say(TableClientProcess.OpenedLine);
        WaitFor(both, () => both.All(c => c.Final is not null), "both final boards");
        foreach (var c in both) c.EndAndWait(EndSeconds);
        int holds = both.Sum(c => c.Lines.Where(l => (string?)l["kind"] == "holds").Sum(l => (int)l["count"]!));
        Assert.True(slowLinkSeed == 0 || holds > 0, "the link was slow at some moves");
        double wall = watch.Elapsed.TotalSeconds;
        _out.WriteLine($"the two-process game took {wall:F0} s wall, {both.Sum(c => c.Lines.Count(l => (string?)l["kind"] == "move"))} tables written");

        // The room at every accepted move: the opened room with each accepted move's values laid over it.
        var log = _double.Log().OfType<JObject>().ToList();
        var refusedAt = log.Select((e, i) => (e, i)).Where(x => (string?)x.e["name"] is "move refused" or "move dropped" or "bad payload")
            .Select(x => log.FindLastIndex(x.i, e => (string?)e["name"] == "GameMove2" && (string?)e["socket"] == (string?)x.e["socket"])).ToHashSet();
        var sent = log.Select((e, i) => (e, i)).Where(x => (string?)x.e["name"] == "GameMove2").ToList();
        // Each client asks for each round's deal; the one that lands first is the round's, the
        // later one is refused and its sender takes the landed one. No other move is refused.
        Assert.All(sent.Where(x => refusedAt.Contains(x.i)), x => Assert.Equal("0", (string?)JObject.Parse((string)x.e["payload"]!)["Cmd"]));
        var room = (JObject)opened.DeepClone();
        var roomAt = new Dictionary<string, string>();
        // The meld codec reads a table's meld rules: a table of this process's own, with no link.
        using (var codec = new OnlineTableApp())
            codec.App.Run(() =>
            {
                Game._GameRules = rule;
                RunSide.OnGameRulesChanged();
                foreach (var (e, _) in sent.Where(x => !refusedAt.Contains(x.i)))
                {
                    var move = JObject.Parse((string)e["payload"]!);
                    if ((string?)move["gameId"] != live.GameId) continue;
                    foreach (var (k, v) in move) room[k] = v;
                    roomAt[Key(room["rId"], room["mId"])] = LiveWholeGame.RoomByChair(room);
                }
            });
        Assert.Contains("0/1", roomAt.Keys);

        // Every table a process held at rest, idle, equals the room at that move (a glide may
        // show it a frame later: some view of the move must equal it).
        var checkedMoves = new HashSet<string>();
        foreach (var c in both)
        {
            var views = c.Lines.Where(l => (string?)l["kind"] == "move").GroupBy(l => Key(l["round"], l["move"]), l => (string)l["table"]!).ToList();
            Assert.NotEmpty(views);
            foreach (var v in views)
            {
                Assert.True(roomAt.TryGetValue(v.Key, out var expected), $"{c.Player} held move {v.Key}, which the room never held");
                Assert.True(v.Contains(expected), $"{c.Player} at move {v.Key}:\n{string.Join("\n", v)}\nthe room:\n{expected}");
                checkedMoves.Add(v.Key);
            }
        }
        // Each process is idle while the other plays: between them most moves were checked.
        Assert.True(checkedMoves.Count * 2 > roomAt.Count, $"{checkedMoves.Count} of {roomAt.Count} moves checked");

        _out.WriteLine($"virtual clocks at the final board: {string.Join(", ", both.Select(c => c.Player + " " + c.Lines.Where(l => (string?)l["kind"] == "final").Select(l => (double)l["clock"]!).Single().ToString("F0", CultureInfo.InvariantCulture) + " s"))}");
        _out.WriteLine($"{roomAt.Count} moves over {Boards(one).Length} rounds, {checkedMoves.Count} checked, {refusedAt.Count} deals refused; final board {one.Final}; came back {string.Join(", ", both.Select(c => c.Player + " " + c.Lines.Count(l => (string?)l["kind"] == "back")))}");

        // Both showed every round's board and the final board alike.
        Assert.Equal(Boards(one), Boards(two));
        Assert.Equal(one.Final, two.Final);
        var totals = one.Final!.Split(" | ").Select(side => int.Parse(side.Split(',')[^1], CultureInfo.InvariantCulture)).ToArray();
        var state = live.Room();
        int[] left = new[] { 1, 3 }.Where(ch => live.RoomValue("l" + ch) == "1").ToArray();
        // On a slow machine a seat can reach the away players' forfeit before its player is back:
        // the game then ends by that leave, on the last round's board.
        if (left.Length == 0) Assert.True(totals.Max() >= CONSTS.PointsToWinIndexToValue(0, rule) && totals[0] != totals[1], one.Final);
        else Assert.Single(left);

        // The back end holds one result, with the totals the boards show.
        Assert.True((bool)state["ended"]!);
        var result = (JObject)state["result"]!;
        Assert.Equal("2", (string?)result["state"]);
        if (left.Length == 0)
        {
            Assert.Equal(totals[0].ToString(CultureInfo.InvariantCulture), (string?)result["team1Score"]);
            Assert.Equal(totals[1].ToString(CultureInfo.InvariantCulture), (string?)result["team2Score"]);
        }
        Assert.Single(sent, x => !refusedAt.Contains(x.i) && (string?)JObject.Parse((string)x.e["payload"]!)["SetGameScore"] == "1");
        // Each player came back from auto-play and played its turn (but a seat that reached the
        // forfeit first, above), and its client ended cleanly.
        Assert.All(both.Where(c => !left.Contains(live.Chairs[c.Player])), c => Assert.Contains(c.Lines, l => (string?)l["kind"] == "back"));
        Assert.All(both, c => Assert.Equal(0, c.ExitCode));
    }

    /// <summary>Waits, failing with each client's last line and errors when a client ends or no client writes a line within the bound.</summary>
    private void WaitFor(ClientProcess[] clients, Func<bool> condition, string what)
    {
        // The bound counts from the last line a client wrote (each writes a line at every move it
        // holds at rest): a long game on a busy machine runs on while it moves.
        int written = clients.Sum(c => c.Lines.Count);
        var stall = Stopwatch.StartNew();
        while (!condition())
        {
            if (clients.FirstOrDefault(c => c.HasExited && c.Final is null) is { } gone) Assert.Fail($"{gone.Player} ended before its final board (exit {gone.ExitCode}), waiting for {what}:\n{gone.Errors}\n--- back end ---\n{_double.Tail()}");
            int now = clients.Sum(c => c.Lines.Count);
            if (now != written)
            {
                written = now;
                stall.Restart();
            }
            if (stall.Elapsed.TotalSeconds > GameSeconds + EndSeconds)
                Assert.Fail($"waited {GameSeconds + EndSeconds} s without a client's line for {what}: " + string.Join("; ", clients.Select(c => $"{c.Player} at {c.Last}")) + "\n" + string.Join("\n", clients.Select(c => c.Errors)) + "\n--- back end ---\n" + _double.Tail());
            WaitHandle.WaitAny(clients.Select(c => c.Changed).ToArray(), TimeSpan.FromSeconds(1));
        }
    }

    private static string Key(JToken? round, JToken? move) =>
        (round is JValue r && GameSync.PropText(r.Value) is { Length: > 0 } rt ? rt : "0") + "/" + (move is JValue m ? GameSync.PropText(m.Value) : "");

    private static string[] Boards(ClientProcess c) => c.Lines.Where(l => (string?)l["kind"] == "board").Select(l => (string)l["rows"]!).ToArray();

    /// <summary>
    /// The test assembly run as one live client (see TableClientProcess), its output lines kept;
    /// killed by its own id unless it ended.
    /// </summary>
    private sealed class ClientProcess : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _errors = new();

        public ClientProcess(int port, string player, double wallSeconds, int slowLinkSeed)
        {
            Player = player;
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { typeof(ClientProcess).Assembly.Location, TableClientProcess.Command, port.ToString(CultureInfo.InvariantCulture), player, wallSeconds.ToString(CultureInfo.InvariantCulture), slowLinkSeed.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { Length: > 0 } line) return;
                try
                {
                    var o = JObject.Parse(line);
                    Lines.Enqueue(o);
                    if ((string?)o["kind"] == "final") Final = (string?)o["rows"];
                    if ((string?)o["kind"] == TableClientProcess.ConnectedKind) Connected = true;
                }
                catch (Newtonsoft.Json.JsonException) { Keep("output: " + line); }
                Changed.Set();
            };
            _process.ErrorDataReceived += (sender, e) =>
            {
                if (e.Data is not null) Keep(e.Data);
            };
            _process.EnableRaisingEvents = true;
            _process.Exited += (_, _) => Changed.Set();
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private void Keep(string line)
        {
            _errors.Enqueue(line);
            while (_errors.Count > 200) _errors.TryDequeue(out string? _);
        }

        public string Player { get; }

        /// <summary>Set at each line written and at the exit.</summary>
        public AutoResetEvent Changed { get; } = new(false);
        public ConcurrentQueue<JObject> Lines { get; } = new();
        public volatile string? Final;
        public volatile bool Connected;

        public void Say(string line)
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }
        public bool HasExited => _process.HasExited;
        public int ExitCode => _process.HasExited ? _process.ExitCode : -1;
        public string Errors => $"--- {Player}'s errors ---\n" + string.Join("\n", _errors);
        public string Last => Lines.LastOrDefault()?.ToString(Newtonsoft.Json.Formatting.None) ?? "nothing written";

        /// <summary>Closes its input, which ends it, and waits for its exit and its last output.</summary>
        public void EndAndWait(double seconds)
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) Assert.Fail($"{Player} did not end in {seconds} s after its input closed\n{Errors}");
            _process.WaitForExit();
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
            Changed.Dispose();
        }
    }
}
