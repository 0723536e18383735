/*
 * Tests the lifetime of a self-creating singleton: made on first use, adopted from the scene if
 * present, reduced to one when a second appears, and gone for good once destroyed. Probe is a
 * minimal subclass for this, and the last test checks the real socket manager in the running game.
 * The instance belongs to the app that is entered, so each test enters its own app before touching
 * Probe.Instance.
 */
using Engine;

namespace Varnoce.Tests.net;

public class SelfCreatingSingletonTests
{
    public sealed class Probe : SelfCreatingSingleton<Probe>
    {
        public static int Awakened;
        protected override void SingletonAwakened() => Awakened++;
    }

    private static App NewApp()
    {
        var app = new App();
        app.Log.WriteToConsole = false;
        return app;
    }

    [Fact]
    public void Instance_makes_its_object_once_and_returns_it_after()
    {
        using var app = NewApp();
        using var _ = app.Enter();
        var first = Probe.Instance;
        Assert.NotNull(first);
        Assert.Equal("__Probe (Singleton)", first!.gameObject.name);
        Assert.Same(first, Probe.Instance);
        Assert.Single(GameObject.FindObjectsOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void Instance_takes_an_object_already_in_the_scene()
    {
        using var app = NewApp();
        using var _ = app.Enter();
        var placed = new GameObject("Placed").AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);
        // No object under the generated name means the getter adopted the placed one instead of
        // making its own.
        Assert.Null(GameObject.FindByName("__Probe (Singleton)"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_second_object_loses_its_component_and_is_reported_only_when_tracing(bool trace, int warnings)
    {
        using var app = NewApp();
        using var _ = app.Enter();
        var first = Probe.Instance!;
        var go = new GameObject("Second");
        // The object is inactive while the component is added, so PrintTrace can be set before
        // activation wakes the component and the duplicate is noticed.
        go.SetActive(false);
        var second = go.AddComponent<Probe>();
        second.PrintTrace = trace;
        go.SetActive(true);
        app.Step();
        Assert.Same(first, Probe.Instance);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(warnings, app.Log.Recent.Count(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void After_its_instance_is_destroyed_there_is_none_for_ever()
    {
        using var app = NewApp();
        using var _ = app.Enter();
        var first = Probe.Instance!;
        GameObject.Destroy(first.gameObject);
        // Destruction takes effect as the frame is stepped, so the state is read only afterwards.
        app.Step();
        Assert.True(Probe.IsDestroyed);
        Assert.Null(Probe.Instance);
        // Even a component placed by hand afterwards does not become the instance.
        new GameObject("Late").AddComponent<Probe>();
        app.Step();
        Assert.Null(Probe.Instance);
    }

    [Fact]
    public void Each_app_has_its_own_instance()
    {
        using var a = NewApp();
        using var b = NewApp();
        // Run enters the given app for the call, so the same static property resolves to a
        // different object in each.
        var pa = a.Run(() => Probe.Instance);
        var pb = b.Run(() => Probe.Instance);
        Assert.NotSame(pa, pb);
        Assert.Same(pa, a.Run(() => Probe.Instance));
    }

    [Fact]
    public void The_socket_manager_is_the_one_object_of_its_type_in_the_running_game()
    {
        using var main = new Varnoce.Tests.shell.MainApp();
        var m = SocketIONetworkManager.Instance;
        Assert.NotNull(m);
        Assert.Equal("__SocketIONetworkManager (Singleton)", m!.gameObject.name);
        Assert.Single(GameObject.FindObjectsOfType<SocketIONetworkManager>(includeInactive: true));
        Assert.NotNull(SocketClientManager.instance);
        Assert.False(SocketClientManager.instance!.isInitialised);
    }
}
