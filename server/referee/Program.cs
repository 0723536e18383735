using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce.Referee;

/// <summary>
/// The referee process: one JSON object a line on standard input, answered (when it asks for a
/// judgement) with one line on standard output. It holds each running room's values between
/// moves, so a move comes without its room:
/// <list type="bullet">
/// <item>{"id", "room", "at", "props", "delta"}: the room whole (its values before the move, at the
/// back end's version "at"), held from now on, and the move judged over it;</item>
/// <item>{"id", "room", "at", "delta"}: the move judged over the room held at version "at"; a room not
/// held, or held at another version, is answered {"id", "stale": true} and the back end sends it whole;</item>
/// <item>{"room", "from", "at", "set"}: what the back end wrote to the room held at "from" (its values
/// now version "at"); not answered;</item>
/// <item>{"forget": room}, {"forgetAll": true}: a room ended or dropped; not answered;</item>
/// <item>{"id", "props", "delta"} (no room): the move judged over those values alone.</item>
/// </list>
/// A judgement is answered {"id", "ok"} or {"id", "ok": false, "reason"}; a move that ends the game
/// with the result the referee computed, {"id", "ok", "result": {"WonTeamId", "team1Score",
/// "team2Score"}}. It ends when its input ends.
/// </summary>
public static class Program
{
    public static int Main()
    {
        var output = Console.Out;
        var rooms = new HeldRooms();
        // Only a speed-up: nothing it meets may keep the referee from starting.
        try
        {
            Warmup.Run();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine("referee: the warm-up failed: " + ex.Message);
        }
        output.WriteLine(JsonConvert.SerializeObject(new { ready = true }));
        output.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            var answer = Answer(line, rooms);
            if (answer is null) continue;
            output.WriteLine(answer);
            output.Flush();
        }
        return 0;
    }

    private static TableJudge? _table;

    /// <summary>The clients' own table the moves are put to, made at the first judgement (the warm-up's).</summary>
    public static TableJudge Table => _table ??= new TableJudge();

    /// <summary>The answer line to one judgement request over the values it carries (no room held).</summary>
    public static string Answer(string line) => Answer(line, new HeldRooms(1)) ?? "";

    /// <summary>
    /// The answer line to one request line, or null for a line that asks none (a write, a forget); a
    /// line that does not read, or a move whose texts the game's codec cannot judge, is answered as
    /// refused. Nothing a move holds may end the process: the server would start it again and send
    /// it the same line, and every room would wait.
    /// </summary>
    public static string? Answer(string line, HeldRooms rooms)
    {
        JToken? id = null;
        string? reason;
        GameResult? result = null;
        try
        {
            var request = JObject.Parse(line);
            id = request["id"];
            if (id is null || id.Type == JTokenType.Null)
            {
                Keep(request, rooms);
                return null;
            }
            var delta = Texts(request["delta"]);
            Dictionary<string, string> props;
            if (request["room"] is JValue { Type: JTokenType.String } room)
            {
                string name = (string)room!;
                long at = (long)request["at"]!;
                if (request["props"] is JObject whole) rooms.Hold(name, at, props = Texts(whole));
                else if (rooms.At(name, at) is { } held) props = held;
                else return new JObject { ["id"] = id.DeepClone(), ["stale"] = true }.ToString(Formatting.None);
            }
            else props = Texts(request["props"]);
            reason = MoveReferee.Judge(props, delta, Table) ?? ResultReferee.Judge(props, delta, out result);
        }
        catch (JsonException ex)
        {
            reason = "the request does not read: " + ex.Message;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            reason = "the move cannot be judged: " + ex.Message;
        }
        var answer = new JObject { ["id"] = id?.DeepClone(), ["ok"] = reason is null };
        if (reason is not null) answer["reason"] = reason;
        else if (result is not null)
            answer["result"] = new JObject { ["WonTeamId"] = result.WonTeamId, ["team1Score"] = result.Team1Score, ["team2Score"] = result.Team2Score };
        return answer.ToString(Formatting.None);
    }

    /// <summary>A write or a forget of the back end: what the referee holds follows the room as stored.</summary>
    private static void Keep(JObject request, HeldRooms rooms)
    {
        if (request["forgetAll"]?.Type == JTokenType.Boolean && (bool)request["forgetAll"]!) rooms.Clear();
        else if (request["forget"] is JValue { Type: JTokenType.String } forget) rooms.Forget((string)forget!);
        else if (request["room"] is JValue { Type: JTokenType.String } room)
        {
            string name = (string)room!;
            // A write that does not read drops the room: it is sent whole next time.
            try
            {
                if (request["set"] is not JObject set) rooms.Forget(name);
                else rooms.Write(name, (long)request["from"]!, (long)request["at"]!, Texts(set));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                rooms.Forget(name);
            }
        }
    }

    internal static Dictionary<string, string> Texts(JToken? token)
    {
        var texts = new Dictionary<string, string>();
        if (token is not JObject o) return texts;
        foreach (var p in o.Properties()) texts[p.Name] = p.Value is JValue v ? Convert.ToString(v.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "" : p.Value.ToString(Formatting.None);
        return texts;
    }
}
