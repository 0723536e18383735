/*
 * Checks timers, nested coroutines, the order of lifecycle calls, the separation of two apps and
 * background scene loads. A Probe records its lifecycle calls and the clock time of each Tick, and
 * the tests move virtual time with Step or StepSeconds. Invoke and InvokeRepeating take the method
 * by name, so the tests pass nameof(Probe.Tick). The scene load tests step frame by frame to watch
 * the progress and the moment the scene is built.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TimerAndRoutineTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<double> Fired = new();
        public readonly List<string> Events = new();
        public void Tick() => Fired.Add(App.Clock.Time);

        protected internal override void Awake() => Events.Add("Awake");
        protected internal override void OnEnable() => Events.Add("OnEnable");
        protected internal override void Start() => Events.Add("Start");
        protected internal override void OnDisable() => Events.Add("OnDisable");
        protected internal override void OnDestroy() => Events.Add("OnDestroy");

        /// <summary>
        /// Yields another enumerator, which has to finish before "d" is written, so the two waits
        /// add up to 0.75 seconds.
        /// </summary>
        public IEnumerator Nested(List<string> log)
        {
            log.Add("a");
            yield return new WaitForSeconds(0.5f);
            log.Add("b");
            yield return Inner(log);
            log.Add("d");
        }

        private IEnumerator Inner(List<string> log)
        {
            yield return new WaitForSeconds(0.25f);
            log.Add("c");
        }
    }

    /// <summary>
    /// Enters the app because a GameObject made without one needs a current app. That scope ends on
    /// return, so callers go through app.Run again. No frame has run yet.
    /// </summary>
    private static (App app, Probe probe) Make()
    {
        var app = new App(new AppOptions { Seed = 1 });
        using var _ = app.Enter();
        var go = new GameObject("probe");
        return (app, go.AddComponent<Probe>());
    }

    /// <summary>
    /// Over one second with a period of 0.2, a first delay of 0.2 gives calls at 0.2, 0.4, 0.6, 0.8
    /// and 1.0, five in all; a delay of zero adds one at the start and gives six.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5)]
    [InlineData(0f, 6)]
    public void RepeatingTimerFiresOnSchedule(float firstDelay, int expected)
    {
        var (app, probe) = Make();
        app.Run(() => probe.InvokeRepeating(nameof(Probe.Tick), firstDelay, 0.2f));
        app.StepSeconds(1f);
        Assert.Equal(expected, probe.Fired.Count);
        app.Run(() => probe.CancelInvoke(nameof(Probe.Tick)));
        app.StepSeconds(1f);
        // Another second after the cancel leaves the count as it was.
        Assert.Equal(expected, probe.Fired.Count);
    }

    [Fact]
    public void RearmingRestartsTheDelay()
    {
        var (app, probe) = Make();
        app.Run(() => probe.Invoke(nameof(Probe.Tick), 1f));
        app.StepSeconds(0.5f);
        app.Run(() => { probe.CancelInvoke(nameof(Probe.Tick)); probe.Invoke(nameof(Probe.Tick), 1f); });
        // That is 1.4 seconds in all: the first timer would have fired at 1.0, the one set at 0.5
        // is due at 1.5. The later 0.2 brings the total to 1.6 and fires it once.
        app.StepSeconds(0.9f);
        Assert.Empty(probe.Fired);
        Assert.True(app.Run(() => probe.IsInvoking(nameof(Probe.Tick))));
        app.StepSeconds(0.2f);
        Assert.Single(probe.Fired);
    }

    [Fact]
    public void RoutineRunsToFirstWaitAndNestedWaitsAddUp()
    {
        var (app, probe) = Make();
        var log = new List<string>();
        app.Run(() => probe.StartCoroutine(probe.Nested(log)));
        // No frame has run, so the start itself took the routine to its first wait.
        Assert.Equal(new[] { "a" }, log);
        app.StepSeconds(0.6f);
        Assert.Equal(new[] { "a", "b" }, log);
        // The inner wait begins at about 0.5 and ends at about 0.75; at 0.8 both "c" and the outer
        // "d" are there, with no further wait between them.
        app.StepSeconds(0.2f);
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsRoutinesButNotTimers()
    {
        var (app, probe) = Make();
        var log = new List<string>();
        app.Run(() =>
        {
            probe.StartCoroutine(probe.Nested(log));
            probe.Invoke(nameof(Probe.Tick), 0.3f);
            // Comes after both were started: the routine has written "a" and never goes on, while
            // the timer still fires at 0.3.
            probe.gameObject.SetActive(false);
        });
        app.StepSeconds(1f);
        Assert.Equal(new[] { "a" }, log);
        Assert.Single(probe.Fired);
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        var app = new App();
        Probe probe = null!;
        app.Run(() =>
        {
            var go = new GameObject("inactive");
            // Inactive before the component is added, so Awake is held back until the object is
            // switched on.
            go.SetActive(false);
            probe = go.AddComponent<Probe>();
            Assert.Empty(probe.Events);
            go.SetActive(true);
        });
        app.Step();
        app.Run(() => GameObject.Destroy(probe.gameObject));
        // Destroying waits for the end of a frame, so OnDisable and OnDestroy need this second
        // step.
        app.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, probe.Events);
    }

    /// <summary>
    /// The factory gives each app its own starting value of 7, so the value 1 set in one app must
    /// not show in the other.
    /// </summary>
    private static readonly AppLocal<int> Counter = new(() => 7);

    [Fact]
    public void TwoAppsKeepTheirStaticsAndClocksApart()
    {
        var a = new App();
        var b = new App();
        a.Run(() => Counter.Value = 1);
        b.Run(() => Assert.Equal(7, Counter.Value));
        a.StepSeconds(1f);
        b.Step();
        // For reads the value of a named app without making it current.
        Assert.Equal(1, Counter.For(a));
        // The first app has run a full second and the other a single frame, so each clock moves
        // only with its own steps.
        Assert.True(a.Clock.Time > 0.99 && b.Clock.Time < 0.02);
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilAllowed()
    {
        var app = new App();
        bool built = false;
        app.Scenes.Register("splash", _ => new GameObject("splash"));
        app.Scenes.Register("main", _ => { built = true; new GameObject("main"); });
        app.Run(() => app.Scenes.LoadScene("splash"));
        var op = app.Run(() => app.Scenes.LoadSceneAsync("main"));
        // Cleared before the first step, as the load could otherwise go through to the end.
        op.allowSceneActivation = false;
        for (int i = 0; i < 10; i++) app.Step();
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(built);
        op.allowSceneActivation = true;
        // The load has been waiting at 0.9, so one frame is enough to build the scene and finish.
        app.Step();
        Assert.True(built && op.isDone);
        Assert.Equal(new[] { "main" }, app.RootObjects.Select(r => r.name));
    }

    [Fact]
    public void ABackgroundLoadWithWorkRisesAsThePiecesAreDoneAndBuildsTheSceneAfterAllOfThem()
    {
        var app = new App();
        app.Log.WriteToConsole = false;
        int done = 0;
        bool allDoneWhenBuilt = false;
        var pieces = Enumerable.Range(0, 25).Select(i => (Action)(() =>
        {
            // One of the 25 pieces fails before it counts itself, which leaves 24 as the number
            // that shows all the others are done.
            if (i == 7) throw new InvalidOperationException("piece 7 failed");
            Interlocked.Increment(ref done);
        })).ToList();
        app.Scenes.Register("splash", _ => new GameObject("splash"));
        // Compares the count at the moment of building, which proves the order; a check after the
        // load could not. The volatile read and the interlocked increment allow for pieces that
        // run on other threads.
        app.Scenes.Register("main", _ => { allDoneWhenBuilt = Volatile.Read(ref done) == 24; new GameObject("main"); });
        app.Scenes.Prepare("main", () => pieces);
        app.Run(() => app.Scenes.LoadScene("splash"));
        var op = app.Run(() => app.Scenes.LoadSceneAsync("main"));
        var seen = new List<float>();
        // The bound of 100 turns a load that hangs into a failed check. Progress is noted only
        // while the load is unfinished, so the final jump to done is not taken for a gain.
        for (int i = 0; i < 100 && !op.isDone; i++) { app.Step(); if (!op.isDone) seen.Add(op.progress); }

        Assert.True(op.isDone);
        Assert.True(allDoneWhenBuilt);
        // No frame gains more than the step, so the bar moves at least ten times on its way to 0.9.
        var gains = seen.Prepend(0f).Zip(seen, (a, b) => b - a).ToList();
        // Each gain is the difference to the frame before, starting from 0: readings of 0.05 and
        // 0.08 give 0.05 and 0.03. The lower bound means that progress never falls, and 1e-5
        // absorbs float rounding.
        Assert.All(gains, g => Assert.InRange(g, 0f, SceneManager.MaxLoadStep + 1e-5f));
        Assert.True(gains.Count(g => g > 0) >= 10);
        // The failed piece is named in the log; the scene is built all the same.
        Assert.Contains(app.Log.Recent, l => l.Type == LogType.Error && l.Message.Contains("piece 7 failed"));
        // The failed piece does not keep the old scene alive: only the root of the new one is
        // left.
        Assert.Equal(new[] { "main" }, app.RootObjects.Select(r => r.name));
    }
}
