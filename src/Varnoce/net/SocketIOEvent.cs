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
    public JObject JsonData => JObject.Parse(data);

    public override string ToString() => $"[SocketIOEvent: {name}]";
}
