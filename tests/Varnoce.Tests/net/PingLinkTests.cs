using Engine;

namespace Varnoce.Tests.net;

/// <summary>The ping indicator driven by the real link's notices.</summary>
[Collection(BackendCollection.Name)]
public class PingLinkTests
{
    private readonly BackendDouble _double;

    public PingLinkTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    [Fact]
    public void The_link_coming_up_starts_the_sampling_and_its_loss_turns_the_lobby_icon_red()
    {
        // One ping only while the test runs, so the client's measure holds still between the sample and the check.
        using var app = new LinkApp(_double, a => a.Settings.Set("SocketPingInterval", "600"));
        var shows = 0;
        app.In(() =>
        {
            PingChecker.OnShowBadConnection += () => shows++;
            TablesManager.instance!.gameObject.SetActive(true);
        });
        app.ConnectFromStart("p1");
        // The client's threads measure the first ping on the wall clock right after the link comes up.
        app.WaitUntil(() => SocketIONetworkManager.GetPing() < double.MaxValue, "the first ping");
        // The sampling runs: it reads the client's ping through the default seam.
        app.Seconds(1.1f);
        Assert.Equal(app.In(SocketIONetworkManager.GetPing), app.In(() => PingChecker._ping));
        Assert.Equal(0, shows);

        _double.Control("disconnect", new { player = "p1" });
        app.WaitUntil(() => app.Disconnected == 1, "the link's loss");
        Assert.Equal(1, shows);
        Assert.Equal(PingChecker.DisconnectedPing, app.In(() => PingChecker._ping));
        Assert.Equal(PingChecker._color_bad, app.In(() => PingChecker.Instance!._wiFiImage!.color));
    }
}
