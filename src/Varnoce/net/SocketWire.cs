using System.Text;
using System.Text.Json;

namespace Varnoce;

/// <summary>What one received Engine.IO frame turned out to be.</summary>
internal enum WireKind { Open, Close, Ping, Pong, Noop, Connect, Disconnect, Event, Ack, Error, Binary, Foreign, Malformed }

/// <summary>One decoded frame: the event's name and argument text, or the ack's id and argument array.</summary>
internal readonly record struct WirePacket(WireKind Kind, string Name = "", string Data = "", int Id = -1);

/// <summary>
/// Engine.IO 3 framing with Socket.IO packets inside, text only, the default namespace; a packet
/// of any other namespace is <see cref="WireKind.Foreign"/>, since this client joins none.
/// The client pings ("2") and the server pongs ("3"); events are 42[...], acks 43id[...].
/// Text the decoder cannot read as it should (escapes that make no string included) is malformed.
/// </summary>
internal static class SocketWire
{
    public const string Ping = "2";
    public const string Pong = "3";
    public const string SocketDisconnect = "41";
    public const string EngineClose = "1";

    /// <summary>42["name",payload], with the packet id after 42 when an ack is wanted.</summary>
    public static string EncodeEvent(string name, string? payloadJson, int packetId = 0)
    {
        var sb = new StringBuilder(name.Length + (payloadJson?.Length ?? 0) + 16);
        sb.Append("42");
        if (packetId > 0) sb.Append(packetId);
        sb.Append('[').Append(Newtonsoft.Json.JsonConvert.ToString(name));
        if (payloadJson is not null) sb.Append(',').Append(payloadJson);
        return sb.Append(']').ToString();
    }

    public static WirePacket Decode(string text)
    {
        if (text.Length == 0) return new(WireKind.Malformed);
        switch (text[0])
        {
            case '0': return DecodeOpen(text.AsSpan(1));
            case '1': return new(WireKind.Close);
            case '2': return new(WireKind.Ping);
            case '3': return new(WireKind.Pong);
            case '4': return DecodeMessage(text);
            case '5':
            case '6': return new(WireKind.Noop);
            default: return new(WireKind.Malformed);
        }
    }

    private static WirePacket DecodeOpen(ReadOnlySpan<char> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToString());
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("sid", out var sid) && sid.ValueKind == JsonValueKind.String)
                return new(WireKind.Open, Data: sid.GetString()!);
        }
        catch (JsonException) { }
        // A lone surrogate escape parses as JSON but is no string.
        catch (InvalidOperationException) { }
        return new(WireKind.Malformed);
    }

    private static WirePacket DecodeMessage(string text)
    {
        if (text.Length < 2) return new(WireKind.Malformed);
        char type = text[1];
        switch (type)
        {
            case '5':
            case '6': return new(WireKind.Binary);
            case '0':
            case '1':
            case '2':
            case '3':
            case '4': break;
            default: return new(WireKind.Malformed);
        }
        int i = 2;
        // A namespace is written before a comma; a packet without data may end with it instead.
        if (i < text.Length && text[i] == '/')
        {
            int comma = text.IndexOf(',', i);
            if (comma < 0 && type is '2' or '3') return new(WireKind.Malformed);
            int end = comma < 0 ? text.Length : comma;
            if (end - i != 1) return new(WireKind.Foreign);
            i = end + (comma < 0 ? 0 : 1);
        }
        switch (type)
        {
            case '0': return new(WireKind.Connect);
            case '1': return new(WireKind.Disconnect);
            case '4': return new(WireKind.Error);
        }
        int idStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        int id = -1;
        if (i > idStart && (i - idStart > 9 || !int.TryParse(text.AsSpan(idStart, i - idStart), out id))) return new(WireKind.Malformed);
        if (i >= text.Length || text[i] != '[') return new(WireKind.Malformed);
        var body = text.Substring(i);
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) return new(WireKind.Malformed);
            if (type == '3') return id < 0 ? new(WireKind.Malformed) : new(WireKind.Ack, Data: body.Trim(), Id: id);
            int n = root.GetArrayLength();
            if (n == 0 || root[0].ValueKind != JsonValueKind.String) return new(WireKind.Malformed);
            // The argument as it was written; several are kept together as the text after the name.
            string data = n switch
            {
                1 => "",
                2 => root[1].GetRawText(),
                _ => string.Join(",", root.EnumerateArray().Skip(1).Select(e => e.GetRawText())),
            };
            return new(WireKind.Event, root[0].GetString()!, data, id);
        }
        catch (JsonException)
        {
            return new(WireKind.Malformed);
        }
        catch (InvalidOperationException)
        {
            return new(WireKind.Malformed);
        }
    }
}
