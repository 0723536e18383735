using System.Diagnostics;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Benchmarks.Net;

namespace Varnoce.Benchmarks.Sync;

/// <summary>
/// The referee process alone (as the back end starts it, the back end's lines on its input):
/// its resident memory with many four-seat rooms held, each sent whole and then followed by a
/// round's worth of written moves, and a judgement's round trip over the pipe with the room held
/// against the room sent whole.
/// </summary>
public static class RefereeRoomsBenchmark
{
    public static void Report(int rooms)
    {
        string dll = Path.Combine(BackendProcess.FindFolder(), "referee", "bin", "Release", "net10.0", "linux-x64", "Varnoce.Referee.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("Build the referee first (dotnet build server/referee -c Release).");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        using var referee = Process.Start(psi) ?? throw new InvalidOperationException("the referee did not start");
        try
        {
            var input = referee.StandardInput;
            var output = referee.StandardOutput;
            if (output.ReadLine() is not { } ready || !ready.Contains("ready")) throw new InvalidOperationException("the referee is not ready");
            long id = 0, version = 0;
            string Ask(JObject request)
            {
                request["id"] = ++id;
                input.WriteLine(request.ToString(Formatting.None));
                input.Flush();
                return output.ReadLine() ?? throw new InvalidOperationException("the referee ended");
            }

            // Warm: one room judged both ways, so the figures below are of a running referee.
            var (warm, warmDraw, _) = Room(0);
            for (int i = 0; i < 200; i++) Ask(new JObject { ["room"] = "warm", ["at"] = ++version, ["props"] = warm, ["delta"] = warmDraw });
            long before = Resident(referee.Id);
            Console.WriteLine($"referee resident with 1 room held: {before / 1024.0:F1} MB");

            // The rooms: each sent whole with a draw judged over it, then ten moves written to it.
            var steps = new[] { rooms, rooms * 10 };
            int held = 0;
            foreach (int target in steps)
            {
                for (; held < target; held++)
                {
                    var (props, draw, writes) = Room(held + 1);
                    string name = "t_" + held.ToString(CultureInfo.InvariantCulture);
                    long at = ++version;
                    string answer = Ask(new JObject { ["room"] = name, ["at"] = at, ["props"] = props, ["delta"] = draw });
                    if (!answer.Contains("\"ok\":true", StringComparison.Ordinal)) throw new InvalidOperationException("the deal's draw was refused: " + answer);
                    foreach (var set in writes)
                    {
                        long from = at;
                        at = ++version;
                        input.WriteLine(new JObject { ["room"] = name, ["from"] = from, ["at"] = at, ["set"] = set }.ToString(Formatting.None));
                    }
                    input.Flush();
                    // The last write is the one held: a move at that version is not answered "stale".
                    if (Ask(new JObject { ["room"] = name, ["at"] = at, ["delta"] = new JObject() }).Contains("stale", StringComparison.Ordinal))
                        throw new InvalidOperationException("the room written to is not held");
                }
                long now = Resident(referee.Id);
                Console.WriteLine($"referee resident with {held} rooms held: {now / 1024.0:F1} MB, {(now - before) / (double)(held - 1):F1} KB a room over the first");
            }

            // A judgement's round trip, the room held against the room sent whole (the draw of one held room, never written).
            var (room, roomDraw, _) = Room(1);
            const string Bench = "bench";
            long benchAt = ++version;
            Ask(new JObject { ["room"] = Bench, ["at"] = benchAt, ["props"] = room, ["delta"] = roomDraw });
            var heldTimes = new List<double>();
            var wholeTimes = new List<double>();
            for (int i = 0; i < 500; i++)
            {
                var watch = Stopwatch.StartNew();
                Ask(new JObject { ["room"] = Bench, ["at"] = benchAt, ["delta"] = roomDraw });
                heldTimes.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                benchAt = ++version;
                Ask(new JObject { ["room"] = Bench, ["at"] = benchAt, ["props"] = room, ["delta"] = roomDraw });
                wholeTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            Print("judgement over the pipe, room held", heldTimes);
            Print("judgement over the pipe, room sent whole", wholeTimes);
            Console.WriteLine($"one room whole on the pipe: {room.ToString(Formatting.None).Length / 1024.0:F1} KB");
        }
        finally
        {
            referee.StandardInput.Close();
            if (!referee.WaitForExit(10_000)) referee.Kill();
        }
    }

    private static void Print(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"{what}: median {ms[ms.Count / 2]:F3} ms, p90 {ms[(int)(ms.Count * 0.9)]:F3} ms, p99 {ms[(int)(ms.Count * 0.99)]:F3} ms over {ms.Count}");
    }

    private static long Resident(int pid)
    {
        string line = File.ReadAllLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A four-seat Italian room as the back end holds it at a round's start (its table and seat
    /// values, the deal), the draw of chair 0, and ten writes of the turns after it, each carrying
    /// the places it changes and the values before it as a client's move does.
    /// </summary>
    private static (JObject Props, JObject Draw, List<JObject> Writes) Room(int seed)
    {
        var deck = VariantRules.Of(RuleVariant.Italian).NewDeck();
        var rand = new Rand(seed);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = rand.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        var hands = Enumerable.Range(0, 4).Select(c => deck.Skip(11 * c).Take(11).ToList()).ToArray();
        var pots = deck.Skip(44).Take(22).ToList();
        var pile = deck.Skip(66).Take(1).ToList();
        var draw = deck.Skip(67).ToList();
        var props = new JObject
        {
            ["tableNameServer"] = "t_" + seed, ["tableName"] = "A table of four " + seed, ["gameRule"] = "1", ["numberOfPlayers"] = "4", ["pointsToWin"] = "1",
            ["turnTime"] = "1", ["isDirect"] = "0", ["isMakart"] = "0", ["chatOn"] = "1", ["cardsFrontImage"] = "0", ["cardsBackgroundImage"] = "0", ["tt"] = "0",
            ["gameState"] = "1", ["gameId"] = seed.ToString(CultureInfo.InvariantCulture), ["lastUpdateUnixTime"] = 1766900000 + seed, ["mId"] = "1", ["rId"] = "0",
            ["RO"] = "0", ["PNT"] = "0", ["CD"] = "0", ["LCG"] = "-1;-1;-1", ["DId"] = "-1", ["RS0"] = "", ["RS1"] = "",
            ["PTT0"] = "0", ["PTT1"] = "0", ["PTTB0"] = "-1", ["PTTB1"] = "-1", ["LRS0"] = "0", ["LRS1"] = "0",
            ["D"] = GameSync.EncodeCards(draw), ["G"] = GameSync.EncodeCards(pile), ["Pt"] = GameSync.EncodeCards(pots),
        };
        for (int c = 0; c < 4; c++)
        {
            string n = c.ToString(CultureInfo.InvariantCulture);
            props["PH" + n] = GameSync.EncodeCards(hands[c]);
            props["player" + n] = $"player-{seed}-{c}-0123456789abcdef";
            props["ip" + n] = "9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08";
            props["player_name" + n] = $"A Player Name {c}";
            props["avatar_url" + n] = $"https://example.org/avatars/{seed}/{c}.png";
            props["player_points" + n] = "1500";
            props["player_club_id" + n] = "12";
            props["player_club_icon" + n] = "3";
            props["pa" + n] = "1";
            props["pcc" + n] = "0";
        }
        var first = draw[0];
        var drawMove = new JObject
        {
            ["Cmd"] = "1", ["Cnt"] = "0," + GameSync.EncodeCard(first), ["mId"] = "2", ["PNT"] = "0", ["CD"] = "1",
            ["PH0"] = GameSync.EncodeCards(hands[0].Append(first)), ["D"] = GameSync.EncodeCards(draw.Skip(1)),
        };
        // What a written move adds to the room: its places, the values before it, its stamps.
        var writes = new List<JObject>();
        for (int turn = 0; turn < 10; turn++)
        {
            int chair = turn % 4;
            var set = new JObject
            {
                ["Cmd"] = turn % 2 == 0 ? "1" : "2", ["Cnt"] = chair + "," + GameSync.EncodeCard(draw[turn]), ["mId"] = (turn + 2).ToString(CultureInfo.InvariantCulture),
                ["PNT"] = chair.ToString(CultureInfo.InvariantCulture), ["CD"] = turn % 2 == 0 ? "1" : "0", ["LDT"] = 1766900000 + turn, ["lastUpdateUnixTime"] = 1766900000 + turn,
                ["D"] = GameSync.EncodeCards(draw.Skip(turn + 1)), ["G"] = GameSync.EncodeCards(pile.Concat(draw.Take(turn))),
                ["PH" + chair] = GameSync.EncodeCards(hands[chair].Append(draw[turn])),
                ["oldPlayerInTurn"] = chair.ToString(CultureInfo.InvariantCulture), ["oldDeckCards"] = GameSync.EncodeCards(draw.Skip(turn)),
                ["oldGarbageCards"] = GameSync.EncodeCards(pile), ["oldPotCards"] = GameSync.EncodeCards(pots), ["oldRunSide0Cards"] = "", ["oldRunSide1Cards"] = "",
            };
            for (int c = 0; c < 4; c++) set["oldPlayer" + c + "Cards"] = GameSync.EncodeCards(hands[c]);
            writes.Add(set);
        }
        return (props, drawMove, writes);
    }
}
