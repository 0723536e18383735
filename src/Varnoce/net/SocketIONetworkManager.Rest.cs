using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// REST over the socket: the back end runs the call for us and answers in the acknowledgement;
// it may also relay an action to a player or a club afterwards, which plain HTTP cannot.
public partial class SocketIONetworkManager
{
    public const string CallGetUrl = "callGetUrl", CallGetUrlForClubs = "callGetUrlForClubs";
    public const string CallPostUrl = "callPostUrl", CallPostUrlForClubs = "callPostUrlForClubs";

    /// <summary>Sends a GET or image download through the tunnel; the packet id, or -1 when there is no client.</summary>
    public long callGetUrl(string url, HttpCall request)
    {
        Action<string, int> ack = request.IsClubCall ? callGetUrlResponseForClubs : callGetUrlResponse;
        return Tunnel(request.IsClubCall ? CallGetUrlForClubs : CallGetUrl, TunnelPayload(url, request, post: false), request, ack);
    }

    /// <summary>Sends a POST through the tunnel, its parameters as the "params" object.</summary>
    public long callPostUrl(string url, HttpCall request)
    {
        Action<string, int> ack = request.IsClubCall ? callPostUrlResponseForClubs : callPostUrlResponse;
        return Tunnel(request.IsClubCall ? CallPostUrlForClubs : CallPostUrl, TunnelPayload(url, request, post: true), request, ack);
    }

    /// <summary>"playerId" when bound, then the members in their fixed order; the two flags only when set.</summary>
    internal JObject TunnelPayload(string url, HttpCall request, bool post)
    {
        var payload = CreatePayload();
        payload["url"] = url ?? "";
        if (post) payload["params"] = request.Params is { } ps ? (JObject)ps.DeepClone() : new JObject();
        payload["action"] = request.action ?? "";
        payload["actionParams"] = request.actionParams ?? "";
        payload["receiverId"] = request.receiverId ?? "";
        payload["clubId"] = request.clubId ?? "";
        if (request.IsActionOnSuccessOkOnly) payload["IsActionOnSuccessOkOnly"] = "1";
        if (request.IsForwardApiResponse) payload["IsForwardApiResponse"] = "1";
        return payload;
    }

    private long Tunnel(string ev, JObject payload, HttpCall request, Action<string, int> ack)
    {
        if (socket is null) return -1;
        long id = -1;
        // The time-out names its packet, so a late one cannot end the HTTP attempt that followed.
        id = socket.Emit(ev, payload, ack, () => onApiCallTimeout(request, id));
        return id;
    }

    public void callGetUrlResponse(string in_data, int in_packetId) => OnTunnelAck(in_data, in_packetId, "callGetUrlResponse ex: ");
    public void callPostUrlResponse(string in_data, int in_packetId) => OnTunnelAck(in_data, in_packetId, "callPostUrlResponse ex: ");
    public void callGetUrlResponseForClubs(string in_data, int in_packetId) => OnTunnelAck(in_data, in_packetId, "callGetUrlResponseForClubs ex: ");
    public void callPostUrlResponseForClubs(string in_data, int in_packetId) => OnTunnelAck(in_data, in_packetId, "callPostUrlResponseForClubs ex: ");

    /// <summary>The acknowledgement's first element's "data" as JSON text, else the empty body.</summary>
    private static void OnTunnelAck(string in_data, int in_packetId, string errorPrefix)
    {
        string body;
        try
        {
            body = TunnelBody(in_data);
        }
        catch (Exception ex)
        {
            // Nothing reaches the queue: the lock check ends the request one expiry later.
            Debug.LogError(errorPrefix + ex);
            return;
        }
        OnHttpResponse(body, in_packetId, null);
    }

    internal static string TunnelBody(string in_data)
    {
        // The body goes on as the back end wrote it: dates stay texts and decimals keep their digits.
        using var reader = new JsonTextReader(new StringReader(in_data))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Decimal,
        };
        var args = JToken.ReadFrom(reader);
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text after the acknowledgement.");
        if (args is JArray { Count: > 0 } a && a[0] is JObject first && first.TryGetValue("data", StringComparison.Ordinal, out var data))
            return data.ToString(Formatting.None);
        if (args is not JArray) throw new JsonReaderException("the acknowledgement is not an argument list");
        return "";
    }

    /// <summary>No acknowledgement within the expiry; ignored unless the request still waits on that packet.</summary>
    public void onApiCallTimeout(HttpCall request, long packetId) => OnAckTimeout(request, packetId);
}
