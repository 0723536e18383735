/*
 * Checks how App carries focus, pause and update calls to behaviours within a frame. Each test
 * builds objects inside app.Run, drives frames with Step and reads what the Counter components
 * recorded. Counter can also pause the app or spawn an object from inside its own Update, which
 * tests changes made while the frame is still going through its behaviours.
 */
namespace Engine.Tests.Core;

public class AppFrameTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Pauses;
        public bool PauseOnUpdate;
        public GameObject? SpawnUnder;
        protected internal override void Update()
        {
            Updates++;
            // The flag is cleared first, so one request raises one pause.
            if (PauseOnUpdate) { PauseOnUpdate = false; App.Pause(true); }
            // Cleared before spawning so that later updates add no more children; the new Counter
            // has no SpawnUnder and spawns nothing itself.
            if (SpawnUnder is { } parent) { SpawnUnder = null; new GameObject("spawned", parent).AddComponent<Counter>(); }
        }
        protected internal override void OnApplicationPause(bool pause) => Pauses++;
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationFocus(bool focus) => Calls.Add("focus " + focus);
    }

    [Fact]
    public void AFocusChangeReachesBehavioursOncePerChange()
    {
        using var app = new App();
        var c = app.Run(() => new GameObject("o").AddComponent<Counter>());
        app.Focus(false);
        app.Focus(false);
        app.Focus(true);
        // Three calls give two entries, because the second Focus(false) changes nothing.
        Assert.Equal(new[] { "focus False", "focus True" }, c.Calls);
        Assert.True(app.HasFocus);
    }

    [Fact]
    public void APauseRaisedInsideAnUpdateReachesEveryoneAndTheFrameGoesOn()
    {
        using var app = new App();
        var all = app.Run(() => Enumerable.Range(0, 5).Select(i => new GameObject("o" + i).AddComponent<Counter>()).ToArray());
        app.Step();
        all[1].PauseOnUpdate = true;
        app.Step();
        // The second of five objects pauses mid-update, yet those after it must still reach their
        // second update.
        Assert.All(all, c => Assert.Equal(2, c.Updates));
        Assert.All(all, c => Assert.Equal(1, c.Pauses));
        Assert.DoesNotContain(app.Log.RecentSnapshot(), r => r.Type == LogType.Error);
    }

    [Fact]
    public void AnObjectMadeDuringUpdateStartsNextFrameAndListsAreNotShared()
    {
        using var app = new App();
        var root = app.Run(() => new GameObject("root"));
        var first = app.Run(() => root.AddComponent<Counter>());
        app.Step();
        first.SpawnUnder = root;
        app.Step();
        var spawned = root.Find("spawned")!.GetComponent<Counter>()!;
        // The spawned object has no update in the frame that made it and one after the next, while
        // the first has had three.
        Assert.Equal(0, spawned.Updates);
        app.Step();
        Assert.Equal(1, spawned.Updates);
        Assert.Equal(3, first.Updates);
    }
}
