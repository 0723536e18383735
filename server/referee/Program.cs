using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce.Referee;

/// <summary>
/// The referee process: one JSON object a line on standard input, {"id", "props", "delta"} (the
/// room's values before the move and the move's delta), answered with one line on standard
/// output, {"id", "ok"} or {"id", "ok": false, "reason"}. It ends when its input ends.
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

    /// <summary>The answer line to one request line; a line that does not read is answered as refused.</summary>
    public static string Answer(string line)
    {
        JToken? id = null;
        string? reason;
        try
        {
            var request = JObject.Parse(line);
            id = request["id"];
            reason = MoveReferee.Judge(Texts(request["props"]), Texts(request["delta"]));
        }
        catch (JsonException ex)
        {
            reason = "the request does not read: " + ex.Message;
        }
        var answer = new JObject { ["id"] = id?.DeepClone(), ["ok"] = reason is null };
        if (reason is not null) answer["reason"] = reason;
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
