/*
 * Sends malformed or oversized input to the back end over the socket link and over plain HTTP, and
 * checks that it is refused without side effects. The socket tests connect a LinkApp as p1, emit
 * the payload and wait for an answer on the same link before looking at the back end's log and
 * stored state. The HTTP test sends a request directly and then a second one to see that the
 * server still answers. The tests share one back end from the collection fixture, so the
 * constructor resets it before each case.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>Payloads of the wrong shape or size: refused by kind, with no effect, and the link stays up.</summary>
[Collection(BackendCollection.Name)]
public class ServerInputTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly BackendDouble _double;

    public ServerInputTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Builds objects inside one another around the number 1: Nested(2) gives {"a":{"a":1}}.
    /// </summary>
    private static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>
    /// The result has n + 1 members, because the reporter's id comes before the numbered ones;
    /// Members(300) therefore has 301.
    /// </summary>
    private static string Members(int n) =>
        "{\"reporterPlayerId\":\"p1\"," + string.Join(",", Enumerable.Range(0, n).Select(i => $"\"k{i}\":\"v\"")) + "}";

    /// <summary>
    /// Each row holds the event, its JSON and the refusal kind expected in the log. The two long
    /// chat messages differ in size only: 5,000 characters break the limit on a text, while 71,680
    /// are reported as too large a payload.
    /// </summary>
    public static TheoryData<string, string, string> BadPayloads => new()
    {
        { "SaveReportPlayerInGameChat", "{\"reporterPlayerId\":{\"toString\":1},\"reportedPlayerId\":\"p2\"}", "a member that is not a text" },
        { "SaveReportPlayerInGameChat", Members(300), "too many members" },
        { "SaveReportPlayerInClubChat", "{\"reporterPlayerId\":\"p1\",\"reportedPlayerId\":[\"p2\"]}", "a member that is not a text" },
        { "sitAtTable2", "{\"playerId\":\"p1\",\"tableNameServer\":\"t_" + new string('x', 300) + "\",\"in_chairIdx\":\"0\"}", "text too long" },
        { "newMessage", "{\"playerId\":\"p1\",\"channelId\":\"All\",\"message\":\"" + new string('m', 5000) + "\"}", "text too long" },
        { "joinRoom", "{\"playerId\":\"p1\",\"channelId\":" + Nested(40) + "}", "nested too deep" },
        { "newMessage", "{\"playerId\":\"p1\",\"channelId\":\"All\",\"message\":\"" + new string('m', 70 * 1024) + "\"}", "too large" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_payload_is_refused_by_its_kind_and_changes_nothing(string ev, string json, string kind)
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var payload = JObject.Parse(json, new JsonLoadSettings());
        var listed = new List<string>();
        app.In(() =>
        {
            app.Client.Emit(ev, payload);
            // This valid request serves as a marker. It follows the bad event on the same link, so
            // its answer shows that the server has already dealt with the bad one, and the checks
            // for absence below do not run too early.
            app.Client.Emit("getTableList2", new JObject { ["playerId"] = "p1", ["channelId"] = "tableList" }, (string d) => listed.Add(d), null);
        });
        app.WaitUntil(() => listed.Count == 1, "the marker's answer");

        // The log entry's payload is itself JSON text, so it is parsed a second time to reach the
        // event and the kind.
        var refusal = Assert.Single(_double.Logged("bad payload"));
        var told = JObject.Parse((string)refusal["payload"]!);
        Assert.Equal(ev, (string?)told["event"]);
        Assert.Equal(kind, (string?)told["kind"]);
        Assert.Empty((JArray)_double.Control("reports"));
        Assert.Empty((JArray)_double.Control("tables/state"));
        Assert.Empty((JArray)_double.Control("chat", new { channelId = "All" }));
        Assert.True(app.IsConnected);
    }

    [Fact]
    public void A_tunnel_call_with_nested_params_gets_the_failed_attempt_answer()
    {
        using var app = new LinkApp(_double);
        app.ConnectFromStart("p1");
        var answers = new List<string>();
        // Only params is at fault: the value of its member a is an object instead of a text.
        var payload = new JObject
        {
            ["playerId"] = "p1",
            ["url"] = _double.ApiBase + "echo/x",
            ["params"] = new JObject { ["a"] = new JObject { ["b"] = "c" } },
        };
        app.In(() => app.Client.Emit("callPostUrl", payload, (string d) => answers.Add(d), null));
        app.WaitUntil(() => answers.Count == 1, "the tunnel's answer");
        // The recursive path finds the error member at whatever depth the answer wraps it.
        Assert.Equal("bad request", (string?)JToken.Parse(answers[0]).SelectToken("$..error"));
        // Requests are logged under their method and path, so the lack of a POST entry shows that
        // the tunnel did not call the echo route.
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => ((string?)e["name"])?.StartsWith("POST ", StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// The bytes E0 A4 begin a three-byte UTF-8 character that is never completed, so the path
    /// cannot be decoded. The form in the second row has 1,001 fields, f0 to f1000.
    /// </summary>
    public static TheoryData<string, string, string?> BadRequests => new()
    {
        { "GET", "api/players/%E0%A4%A", null },
        { "POST", "api/echo/x", string.Join("&", Enumerable.Range(0, 1001).Select(i => $"f{i}=v")) },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_over_http_answers_400_and_the_server_answers_on(string method, string path, string? form)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), $"http://127.0.0.1:{_double.Port}/{path}");
        if (form is not null) request.Content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var res = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Equal("bad request", (string?)JObject.Parse(await res.Content.ReadAsStringAsync())["error"]);
        Assert.Empty(_double.Logged("POST echo/x"));
        // A normal request after the refusal shows that the bad one did not bring the server down.
        using var after = await Http.GetAsync($"http://127.0.0.1:{_double.Port}/api/echo/after");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }
}
