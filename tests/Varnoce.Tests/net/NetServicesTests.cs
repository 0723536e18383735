/*
 * Checks that the network services exist once and stay the same objects. The first test loads the
 * main scene twice in a headless app and compares the instances before and after. The second adds
 * a rival queue object by hand, then sends requests around a logout to show that the first queue
 * still works and reacts to the logout only once.
 */
using Engine;

namespace Varnoce.Tests.net;

public sealed class NetServicesTests
{
    [Fact]
    public void The_main_scene_creates_the_queue_and_the_reachability_check_once_and_keeps_them_across_a_reload()
    {
        var os = new FakeOperatingSystem();
        using var app = new App(new AppOptions { Seed = 2 });
        app.Log.WriteToConsole = false;
        app.Os = os;
        app.Screen.Width = 1280;
        app.Screen.Height = 720;
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(MainScene.Name));
        app.Step();

        var queue = app.Run(() => APICallSocketIO.Instance);
        Assert.NotNull(queue);
        var transport = app.Run(() => APICall.Instance);
        Assert.NotNull(transport);
        Assert.NotNull(app.Run(() => CheckNetwork.instance));

        app.Run(() => app.Scenes.LoadScene(MainScene.Name));
        app.Step();
        app.Step();
        app.Run(() =>
        {
            Assert.Same(queue, APICallSocketIO.Instance);
            // Comparing Instance alone would miss a leftover duplicate, so the root objects are
            // counted by name too.
            Assert.Single(app.RootObjects, g => g.name == nameof(APICallSocketIO));
            Assert.Same(transport, APICall.Instance);
            Assert.Single(app.RootObjects, g => g.name == nameof(APICall));
            // Changing the fake after the reload shows that the surviving check still reads the
            // current system state.
            os.InternetReachability = NetworkReachability.NotReachable;
            Assert.False(CheckNetwork.IsConnected);
        });
    }
}

public sealed class SecondQueueTests
{
    [Fact]
    public void A_second_queue_object_destroys_itself_and_the_first_keeps_serving()
    {
        using var t = new RestTestApp();
        var first = APICallSocketIO.Instance;
        var second = new GameObject(t.App, "again").AddComponent<APICallSocketIO>();
        t.App.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, APICallSocketIO.Instance);
        var results = new Results();
        APICallSocketIO.GET(RestTestApp.Api + "a", null, results.For("a"));
        pf_LoginCtrl.Logout(false, false, "", false);
        // One logout subscription: the queue is emptied once and stays usable.
        APICallSocketIO.GET(RestTestApp.Api + "b", null, results.For("b"));
        t.Tunnel.Ack(t.Tunnel.PacketOf("b"), "{}");
        // Request "a" was unanswered at the logout, so its absence here shows that it was
        // discarded without its callback running.
        Assert.Equal(new[] { "b" }, results.Callers);
        Assert.Equal(1, t.Log.Count(l => l == "http logout"));
    }
}
