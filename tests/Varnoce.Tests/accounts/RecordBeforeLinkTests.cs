using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>A record write made right after a login, before the player's link is bound.</summary>
[Collection(BackendCollection.Name)]
public class RecordBeforeLinkTests
{
    private readonly BackendDouble _server;

    public RecordBeforeLinkTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    [Fact]
    public void A_write_refused_over_HTTP_before_the_link_binds_is_stored_once_the_link_is_up()
    {
        string id = _server.RegisterAndLogIn("Nadia7", "secret7", "device-N");
        using var app = new LinkApp(_server, device: "device-N");
        app.LogInLocally(id);
        // Written at once: the link is not up yet, so the write goes over plain HTTP and is refused.
        app.In(() => PlayerDataOnline.CustomTableOptions = "[\"kept\"]");
        app.WaitUntil(() => _server.Log().Any(e => (string?)e["name"] == "POST users/setPlayerData"), "the write over HTTP");
        Assert.False(app.IsConnected);

        app.Seconds(2.1f);
        app.Seconds(1.05f);
        app.WaitUntil(() => app.IsConnected, "the link is up");
        app.WaitUntil(() => !app.In(() => APICallSocketIO.IsInQueue("users/setPlayerData")), "the write through the link", 60);

        var again = Login(_server, "Nadia7", "secret7", "device-N");
        Assert.Equal("[\"kept\"]", (string?)PlayerData(again.Record)["CTOs"]);
    }
}
