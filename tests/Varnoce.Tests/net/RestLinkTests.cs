using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

[Collection(BackendCollection.Name)]
public class RestLinkTests
{
    private readonly BackendDouble _double;

    public RestLinkTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void The_queue_follows_the_socket_managers_link_and_its_ack_expiry()
    {
        var log = new List<string>();
        var http = new FakeHttp(log);
        var results = new Results(log);
        using var app = new LinkApp(_double);
        app.In(() => HttpTransport = http);
        app.ConnectFromStart("p1");
        Assert.Equal(2f, app.In(() => APIExpirationTime));

        // Nothing goes through the tunnel yet, so a request that may fall back goes over HTTP.
        app.In(() => GET(_double.ApiBase + "echo/a", null, results.For("a"), in_MakeApiOnFailure: true));
        Assert.Equal(new[] { "http GET " + _double.ApiBase + "echo/a" }, log);

        _double.Control("disconnect", new { player = "p1" });
        app.WaitUntil(() => !app.IsConnected, "the link is down");

        Assert.Equal("http disconnect", log[1]);
        var (caller, result) = Assert.Single(results.All);
        Assert.Equal("a", caller);
        Assert.True(result.FailedHttp);
        Assert.True(((FakeTransfer)result.webRequest!).Aborted);
        Assert.Empty(app.In(() => _WSCalls));
    }
}
