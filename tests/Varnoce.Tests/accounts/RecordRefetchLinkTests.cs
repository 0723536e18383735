using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The refetch of the player's record, which the back end answers only through the player's own
/// bound link, asked when it cannot get there: the link down, or its answer too late.
/// </summary>
[Collection(BackendCollection.Name)]
public class RecordRefetchLinkTests
{
    private readonly BackendDouble _server;

    public RecordRefetchLinkTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private int Fetched(string transport) => _server.Logged("POST users/getData").Count(e => (string?)e["transport"] == transport);

    [Theory]
    // Asked while the link is down: the request falls back to plain HTTP at once.
    [InlineData(false)]
    // Asked through the link, whose answer does not come within the acknowledgement's expiry.
    [InlineData(true)]
    public void A_refetch_refused_over_HTTP_keeps_the_player_logged_in_and_arrives_through_the_link(bool late)
    {
        using var app = new LinkApp(_server);
        app.ConnectFromStart();
        // The refetches through the link the back end had seen when the record arrived: the refusal
        // over plain HTTP must not end the fetch, only the answer of a link fetch after it.
        int? doneAfter = null;
        if (late) _server.Control("ackPolicy", new { @event = "callPostUrl", mode = "drop" });
        else
        {
            app.In(() => app.Manager.Disconnect());
            Assert.False(app.IsConnected);
        }

        app.In(() => pf_LoginCtrl.GetPlayerData(() => doneAfter = Fetched("socket"), null));
        if (late)
        {
            app.WaitUntil(() => Fetched("socket") == 1, "the refetch through the link");
            _server.Control("ackPolicy", new { @event = "callPostUrl", mode = "normal" });
            // The acknowledgement expires: the request tries plain HTTP.
            app.Seconds(2.1f);
        }
        app.WaitUntil(() => Fetched("http") == 1, "the refetch over plain HTTP");
        app.Seconds(0.5f);
        Assert.True(app.IsLoggedIn, "the refusal over plain HTTP does not log the player out");

        if (!late)
        {
            // The next check connects again.
            app.Seconds(5f);
            app.Seconds(1.05f);
            app.WaitUntil(() => app.IsConnected, "the link is up again");
        }
        app.WaitUntil(() => doneAfter is not null, "the record through the link");
        Assert.Equal(late ? 2 : 1, doneAfter);
        Assert.True(app.IsLoggedIn);
        Assert.Equal(1, Fetched("http"));
        Assert.False(app.In(() => pf_LoginCtrl.DoForceLogoutKeepAppOpen));
    }
}
