using System.Text;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The server-side record's updates as the REST queue holds them, for tests without a back end:
/// the HTTP side takes each request and never answers, so every update stays in the queue.
/// </summary>
internal static class PlayerDataSends
{
    public static void Hold() => HttpTransport = new HeldHttp();

    /// <summary>Each queued update as "key=value", oldest first.</summary>
    public static List<string> Uploads => _WSCalls
        .Where(c => c.url?.EndsWith(PlayerDataOnline.EndPoint_setPlayerData, StringComparison.Ordinal) == true)
        .Select(c => Decode((string)c.Params!["in_data"]!))
        .ToList();

    public static string Decode(string inData)
    {
        var one = JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(inData)));
        var p = one.Properties().Single();
        return p.Name + "=" + (string?)p.Value;
    }

    private sealed class HeldHttp : IRestHttpTransport
    {
        public void GET(HttpCall request) => request.webRequest = new Varnoce.Tests.net.FakeTransfer(request.url ?? "");
        public void POST(HttpCall request) => request.webRequest = new Varnoce.Tests.net.FakeTransfer(request.url ?? "");
        public void GetSprite(HttpCall request) => request.webRequest = new Varnoce.Tests.net.FakeTransfer(request.url ?? "");
        public void OnSocketDisconnected() { }
        public void OnLoggedOut() { }
    }
}
