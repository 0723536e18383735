/*
 * Checks the HTTP transport's queue, busy flag and form encoding against an address that refuses
 * connections. Each queue test makes its own app, installs a real transport, sends requests and
 * reads APICall's static queue state directly. One of them steps frames until a result arrives;
 * the other two look at requests that are still waiting.
 */
using Varnoce.Tests.accounts;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

/// <summary>The HTTP transport's own queue and its form fields, without a server: nothing here is answered.</summary>
public sealed class APICallTests
{
    // Nothing listens on port 1 of the loopback; a transfer there is refused.
    private const string Nowhere = "http://127.0.0.1:1/";

    private static HttpCall Request(string path) => new() { url = Nowhere + path, IsGET = true, OnResult = new() { _ => { } } };

    [Fact]
    public void Its_promotions_put_the_own_id_fourth_so_a_later_fragment_passes_it()
    {
        using var t = new RestTestApp();
        HttpTransport = new APICall.Transport();
        // Logging in as p9 makes players/p9 the own id's request, so it is promoted while "plain"
        // is not.
        AccountSteps.LogIn("p9");
        APICall.GET(Request("head"));
        APICall.GET(Request("plain"));
        APICall.GET(Request("blacklist/check_blacklist/q"));
        APICall.GET(Request("players/p9"));
        APICall.GET(Request("users/getData/x"));

        // The own id is promoted before "blacklist/check_blacklist" and "users/getData", so they pass it.
        Assert.Equal(new[] { "head", "users/getData/x", "blacklist/check_blacklist/q", "players/p9", "plain" },
            APICall._WSCalls.Select(c => c.url![Nowhere.Length..]));
        // "head" keeps index 0 as the call under way. The promoted requests go in behind it, so
        // "plain", sent second, ends last.
        Assert.True(APICall._calling);
        Assert.Equal(0, APICall._cTIdx);
    }

    [Fact]
    public void A_logout_empties_its_queue_and_reports_nothing_and_the_next_request_starts_anew()
    {
        using var t = new RestTestApp();
        HttpTransport = new APICall.Transport();
        var results = new Results();
        GET(Nowhere + "a", null, results.For("a"), in_IsOnlyUseNormalAPICall: true);
        GET(Nowhere + "b", null, results.For("b"), in_IsOnlyUseNormalAPICall: true);
        // Two GETs were made but this queue holds one, so its length is not the number of GETs.
        Assert.Single(APICall._WSCalls);
        pf_LoginCtrl.Logout(false, false, "", false);
        Assert.Empty(APICall._WSCalls);
        Assert.False(APICall._calling);

        GET(Nowhere + "c", null, results.For("c"), in_IsOnlyUseNormalAPICall: true);
        // Zero-length frames: the refused transfer ends on the wall clock, the lock check never runs.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Ends at the first result or after 20 seconds. On a timeout the list is empty and the
        // next assertion fails before the first result is indexed.
        while (results.All.Count == 0 && watch.Elapsed.TotalSeconds < 20) { t.App.Step(0f); Thread.Yield(); }
        Assert.Equal(new[] { "c" }, results.Callers);
        Assert.Equal("FailedHttp", Results.Kind(results.All[0].Result));
        Assert.Empty(APICall._WSCalls);
        Assert.False(APICall._calling);
    }

    [Fact]
    public void Form_fields_hold_each_parameters_text_unchanged()
    {
        // Strings go in without JSON quotes or escapes, null becomes an empty value instead of a
        // dropped field, and a nested object becomes compact JSON.
        var fields = APICall.FormFields(new JObject { ["a"] = "x \"q\" é", ["n"] = 3, ["none"] = null, ["o"] = new JObject { ["k"] = "v" } });
        Assert.Equal(new[] { ("a", "x \"q\" é"), ("n", "3"), ("none", ""), ("o", "{\"k\":\"v\"}") }, fields.Select(f => (f.Key, f.Value)));
    }

    [Fact]
    public void A_second_transport_object_destroys_itself_and_the_first_keeps_its_logout()
    {
        using var t = new RestTestApp();
        HttpTransport = new APICall.Transport();
        var first = APICall.Instance;
        var second = new GameObject(t.App, "again").AddComponent<APICall>();
        t.App.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, APICall.Instance);

        // The duplicate's destruction must not take the first one's logout handling with it, so a
        // logout still has to empty the queue.
        APICall.GET(Request("a"));
        Assert.True(APICall._calling);
        pf_LoginCtrl.Logout(false, false, "", false);
        Assert.Empty(APICall._WSCalls);
        Assert.False(APICall._calling);
    }
}
