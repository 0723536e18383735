using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce.Referee;

/// <summary>
/// The referee process: one JSON object a line on standard input, {"id", "props", "delta"} (the
/// room's values before the move and the move's delta), answered with one line on standard
/// output, {"id", "ok"} or {"id", "ok": false, "reason"}; a move that ends the game is answered
/// with the result the referee computed, {"id", "ok", "result": {"WonTeamId", "team1Score",
/// "team2Score"}}. It ends when its input ends.
/// </summary>
public static class Program
{
    public static int Main()
    {
        var output = Console.Out;
        output.WriteLine(JsonConvert.SerializeObject(new { ready = true }));
        output.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            output.WriteLine(Answer(line));
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// The answer line to one request line; a line that does not read, or a move whose texts the
    /// game's codec cannot judge, is answered as refused. Nothing a move holds may end the process:
    /// the server would start it again and send it the same line, and every room would wait.
    /// </summary>
    public static string Answer(string line)
    {
        JToken? id = null;
        string? reason;
        GameResult? result = null;
        try
        {
            var request = JObject.Parse(line);
            id = request["id"];
            var props = Texts(request["props"]);
            var delta = Texts(request["delta"]);
            reason = MoveReferee.Judge(props, delta) ?? ResultReferee.Judge(props, delta, out result);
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

    private static Dictionary<string, string> Texts(JToken? token)
    {
        var texts = new Dictionary<string, string>();
        if (token is not JObject o) return texts;
        foreach (var p in o.Properties()) texts[p.Name] = p.Value is JValue v ? Convert.ToString(v.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "" : p.Value.ToString(Formatting.None);
        return texts;
    }
}
