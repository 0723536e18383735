using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>One received socket event: its name and the JSON text of its argument.</summary>
public sealed class SocketIOEvent
{
    public SocketIOEvent(string name) : this(name, "") { }

    public SocketIOEvent(string name, string data)
    {
        this.name = name;
        this.data = data;
    }

    public SocketIOEvent(string name, JObject data) : this(name, data.ToString(Newtonsoft.Json.Formatting.None)) { }

    public string name { get; }

    /// <summary>The argument as JSON text; empty when the event came without one.</summary>
    public string data { get; }

    /// <summary>A new object parsed from <see cref="data"/> at every read, so a handler may change it freely.</summary>
    public JObject JsonData => ParseObject(data);

    /// <summary>A JSON object as sent: date-like texts stay texts, so a receiver sees the back end's own text.</summary>
    public static JObject ParseObject(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var o = JObject.Load(reader);
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text after the JSON object.");
        return o;
    }

    public override string ToString() => $"[SocketIOEvent: {name}]";
}
