using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// One live client of the table the parent test opens, in a process of its own: it logs in,
/// waits for the parent's word that the room is open, takes the table and plays on auto-play
/// (coming back before the away forfeit) on its own virtual clock until its final board. On its
/// standard output it writes one JSON line for each table it held settled and idle at a move
/// ("move": round, move id, the table by chair; again when the table changes at the same move),
/// each round's board ("board") and the final board ("final"); then it keeps its link up until
/// the parent closes its standard input. A failure goes to standard error with exit code 1.
/// </summary>
internal static class TableClientProcess
{
    public const string Command = "table-client";

    /// <summary>What the client writes once connected, and what the parent answers once the room is open.</summary>
    public const string ConnectedKind = "connected", OpenedLine = "opened";

    private static volatile bool _parentGone, _opened;

    public static int Run(string[] args)
    {
        if (args.Length is not (3 or 4)) return 2;
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        string player = args[1];
        double wallSeconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        int slowLinkSeed = args.Length == 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var watch = Stopwatch.StartNew();
        // The parent's line says its room is open; its end, or its close of the pipe, ends this client too.
        new Thread(() =>
        {
            try
            {
                while (Console.In.ReadLine() is { } line) if (line == OpenedLine) _opened = true;
            }
            catch (IOException) { }
            _parentGone = true;
        }) { IsBackground = true }.Start();

        LiveTable? live = null;
        try
        {
            var backend = BackendDouble.Attach(port);
            live = LiveTable.Connect(backend, player);
            var a = live.Apps[0];
            LiveWholeGameTests.Fast(a);
            // The parent opens the room once every client is connected, as the lobby's table start does.
            Write(new JObject { ["kind"] = ConnectedKind });
            while (!_opened)
            {
                if (_parentGone) throw new OperationCanceledException("the parent closed the pipe before the room opened");
                if (watch.Elapsed.TotalSeconds > wallSeconds) throw new TimeoutException($"no open room in {wallSeconds} s");
                a.App.Step(0f);
                Thread.Yield();
            }
            live.HandOver();
            // The game's bound counts from its last move: a long game on a busy machine runs on while it moves.
            Play(backend, a, wallSeconds, slowLinkSeed);
            watch.Restart();
            while (!_parentGone)
            {
                if (watch.Elapsed.TotalSeconds > wallSeconds) throw new TimeoutException($"the parent kept its pipe open past {wallSeconds} s");
                a.App.Step(0f);
                Thread.Yield();
            }
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"{player} failed after {watch.Elapsed.TotalSeconds:F0} s: {ex}");
            if (live?.Apps.FirstOrDefault() is { } a)
                Console.Error.WriteLine($"--- {player}'s app log (move {a.In(() => GameNetwork.MoveId_S)}; {a.In(LiveWholeGame.TableState)}) ---\n"
                    + string.Join("\n", a.App.Log.RecentSnapshot().TakeLast(30).Select(l => l.Type + " " + l.Message)));
            return 1;
        }
        finally
        {
            live?.Dispose();
        }
    }

    /// <param name="slowLinkSeed">
    /// Not 0: a slow link, seeded. At random moves the back end holds this client's own pushes for
    /// 0 to 6 s of this client's clock (the other process's clock is its own).
    /// </param>
    private static void Play(BackendDouble backend, LinkApp a, double wallSeconds, int slowLinkSeed)
    {
        string? key = null, view = null;
        var boards = new HashSet<string>();
        var wall = Stopwatch.StartNew();
        double start = a.App.Clock.Time;
        var game = new LiveWholeGame(backend, dt =>
        {
            Paced(a, dt, start, wall);
            // The client playing its own turn may show its next step ahead of sending it.
            if (!LiveRoundTests.Dealt(a) || !LiveWholeGame.Settled(a) || a.In(LiveWholeGame.Acting)) return;
            string move = Round(a) + "/" + a.In(() => GameNetwork.MoveId_S), table = LiveWholeGame.TableByChair(a);
            if (move == key && table == view) return;
            (key, view) = (move, table);
            Write(new JObject { ["kind"] = "move", ["round"] = Round(a), ["move"] = a.In(() => GameNetwork.MoveId_S), ["table"] = table });
        });
        int chair = a.In(() => GameSync.SendChairId(0));
        // Each of the two clients holds at one move in six of its own: about one in three for the table.
        var link = slowLinkSeed == 0 ? null
            : new SlowLink(backend, slowLinkSeed * 4 + chair, [(a.In(() => PlayerManager.PlayerId), () => a.App.Clock.Time)], () => a.In(() => GameNetwork.MoveId_S), 1.0 / 6,
                // Only the pushes wait: this client's clock stands while an answer of its own travels,
                // so a held answer would stop its game for the hold's whole wall-clock time.
                everything: false);
        game.EachStep = link is null ? null : link.Step;
        var back = new HashSet<LinkApp>();
        bool dealt = false;
        try
        {
            game.Until(() =>
            {
                if (_parentGone) throw new OperationCanceledException("the parent closed the pipe");
                if (Board(a) is { } rows)
                {
                    if (LiveWholeGameTests.FinalBoard(a))
                    {
                        Write(new JObject { ["kind"] = "final", ["round"] = Round(a), ["rows"] = rows, ["clock"] = a.App.Clock.Time - start });
                        return true;
                    }
                    if (boards.Add(Round(a))) Write(new JObject { ["kind"] = "board", ["round"] = Round(a), ["rows"] = rows });
                }
                dealt |= LiveRoundTests.Dealt(a);
                if (!dealt) return false;
                bool away = back.Count > 0;
                game.AutoPlayComingBack(a, () => int.TryParse(LiveRoundTests.Room(a, "pcc" + chair), out int n) ? n : 0, back);
                if (away && back.Count == 0) Write(new JObject { ["kind"] = "back", ["round"] = Round(a), ["move"] = a.In(() => GameNetwork.MoveId_S) });
                return false;
            }, () => $"the final board, at round {Round(a)} move {a.In(() => GameNetwork.MoveId_S)}\n--- app log ---\n"
                + string.Join("\n", a.App.Log.RecentSnapshot().TakeLast(20).Select(l => l.Type + " " + l.Message)), wallSeconds,
                progress: () => Round(a) + "/" + a.In(() => GameNetwork.MoveId_S));
        }
        finally
        {
            game.EachStep = null;
            link?.Release();
        }
        if (link is not null) Write(new JObject { ["kind"] = "holds", ["count"] = link.Holds.Count });
    }

    // The other client runs on another clock: this one keeps within a few times the wall clock,
    // so that a packet's trip on a busy machine takes a few virtual seconds at most, not minutes.
    private const double ClockRatio = 30, AckStandSeconds = 10;

    /// <summary>
    /// One frame of that length, after zero-length frames (the socket's part alone) while the
    /// clock is ahead of its ratio to the wall clock or an acknowledged emit of its own travels:
    /// the clock stands meanwhile, as a player's would not run ahead of a slow link.
    /// </summary>
    private static void Paced(LinkApp a, float dt, double start, Stopwatch wall)
    {
        var stood = Stopwatch.StartNew();
        while (a.App.Clock.Time - start > ClockRatio * wall.Elapsed.TotalSeconds
            || (stood.Elapsed.TotalSeconds < AckStandSeconds && a.In(() => SocketClientManager.instance!.socket.ackList.Count > 0)))
        {
            a.App.Step(0f);
            Thread.Yield();
        }
        a.App.Step(dt);
    }

    private static string Round(LinkApp a) => LiveRoundTests.Room(a, "rId") is { Length: > 0 } r ? r : "0";

    /// <summary>The board's rows by server side once it shows with every row filled, else null.</summary>
    private static string? Board(LinkApp a)
    {
        if (!a.In(() => Game.instance?.bigScoreCanvas is { gameObject.activeInHierarchy: true })) return null;
        string rows = LiveWholeGameTests.BoardByServerSide(a);
        return rows.Split(" | ").All(side => side.Split(": ")[1].Split(',').All(n => n.Length > 0)) ? rows : null;
    }

    private static void Write(JObject line)
    {
        Console.Out.WriteLine(line.ToString(Formatting.None));
        Console.Out.Flush();
    }
}
