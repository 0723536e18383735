/*
 * Checks what a coroutine can wait for, how routines and timers are stopped, and how a frame
 * orders its updates, quit calls and posted work. Most tests get an app and a Host from Make,
 * start routines inside app.Run, move time with Step or StepSeconds and compare a list of strings
 * with the expected order. Starting a routine runs it up to its first yield at once, so its
 * opening entry is there before any frame. The last tests build their own App to check quitting
 * and the queue of the main thread.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineWaitTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;
        public readonly List<double> Fired = new();
        /// <summary>
        /// Stores the clock time and not a count, so a test can check when each call came.
        /// </summary>
        public void Tick() => Fired.Add(App.Clock.Time);

        /// <summary>
        /// Has no end of its own, so every frame it survives adds a tick, and the log shows exactly
        /// when it was stopped.
        /// </summary>
        public IEnumerator Named()
        {
            Log.Add("named start");
            while (true) { yield return null; Log.Add("named tick"); }
        }

        /// <summary>
        /// Writes only straight after "eof armed", so it adds one entry per wait and leaves the
        /// logs of the other tests alone.
        /// </summary>
        protected internal override void LateUpdate() { if (Log.Count > 0 && Log[^1] == "eof armed") Log.Add("late update"); }

        public IEnumerator EndOfFrame()
        {
            Log.Add("eof armed");
            yield return new WaitForEndOfFrame();
            Log.Add("after end of frame");
        }
    }

    /// <summary>
    /// Steps once before returning, so the host has been through a first frame and the clock no
    /// longer stands at its start.
    /// </summary>
    private static (App App, Host Host) Make()
    {
        var app = new App(new AppOptions { Seed = 1 });
        var host = app.Run(() => new GameObject("host").AddComponent<Host>());
        app.Step();
        return (app, host);
    }

    /// <summary>
    /// The wait is a plain object because a routine may yield different things: a wait instruction
    /// or the handle of another routine. The entry is added only once that wait is over.
    /// </summary>
    private static IEnumerator Wait(List<string> log, object wait, string after)
    {
        yield return wait;
        log.Add(after);
    }

    [Fact]
    public void ARepeatingCallFiresAtItsPeriods()
    {
        var (app, host) = Make();
        double start = app.Clock.Time;
        app.Run(() => host.InvokeRepeating(nameof(Host.Tick), 0.2f, 0.2f));
        app.StepSeconds(1f);
        // Times are taken relative to start because Make has already run a frame. Rounding to a
        // tenth allows for calls that come at a frame and not at the exact due time.
        Assert.Equal(new[] { 0.2, 0.4, 0.6, 0.8, 1.0 }, host.Fired.Select(t => Math.Round(t - start, 1)));
    }

    [Fact]
    public void StoppingByNameStopsOnlyThatRoutine()
    {
        var (app, host) = Make();
        var log = new List<string>();
        app.Run(() =>
        {
            host.StartCoroutine(nameof(Host.Named));
            // A second routine on the same host; it has to outlive the stop by name.
            host.StartCoroutine(Wait(log, new WaitForSeconds(0.5f), "other done"));
        });
        app.Step();
        app.Run(() => host.StopCoroutine(nameof(Host.Named)));
        app.StepSeconds(0.6f);
        // The start gave the first entry and the single step the one tick; 0.6 seconds of frames
        // after the stop add none.
        Assert.Equal(new[] { "named start", "named tick" }, host.Log);
        Assert.Equal(new[] { "other done" }, log);
    }

    [Fact]
    public void StopAllEndsEveryRoutineOfTheOwnerOnly()
    {
        var (app, host) = Make();
        var other = app.Run(() => new GameObject("other").AddComponent<Host>());
        var log = new List<string>();
        app.Run(() =>
        {
            host.StartCoroutine(nameof(Host.Named));
            host.StartCoroutine(Wait(log, new WaitForSeconds(0.1f), "mine"));
            // Waits just as long as the host's routine, so only the owner decides which of the two
            // finishes.
            other.StartCoroutine(Wait(log, new WaitForSeconds(0.1f), "theirs"));
            host.StopAllCoroutines();
        });
        app.StepSeconds(0.5f);
        // Only the part before the first yield ran, since the stop came before any frame.
        Assert.Equal(new[] { "named start" }, host.Log);
        Assert.Equal(new[] { "theirs" }, log);
    }

    [Fact]
    public void ConditionsAreCheckedEveryFrame()
    {
        var (app, host) = Make();
        var log = new List<string>();
        app.Run(() =>
        {
            host.StartCoroutine(Wait(log, new WaitUntil(() => host.Flag), "until"));
            // The condition is the reverse of the one above, so both waits end on the same change
            // of Flag and finish in the order they were started.
            host.StartCoroutine(Wait(log, new WaitWhile(() => !host.Flag), "while"));
        });
        app.StepSeconds(1f);
        Assert.Empty(log);
        host.Flag = true;
        app.Step();
        Assert.Equal(new[] { "until", "while" }, log);
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        var (app, host) = Make();
        var log = new List<string>();
        app.Run(() =>
        {
            var inner = host.StartCoroutine(Wait(log, new WaitForSeconds(0.5f), "inner"));
            // Yields the handle of the inner routine and so depends on its end, not on a time of
            // its own.
            host.StartCoroutine(Wait(log, inner, "outer"));
        });
        app.StepSeconds(0.4f);
        Assert.Empty(log);
        app.StepSeconds(0.2f);
        // 0.4 and 0.2 seconds pass the inner wait of 0.5; the outer routine follows without
        // needing a longer wait.
        Assert.Equal(new[] { "inner", "outer" }, log);
    }

    [Fact]
    public void RealSecondsPassWhileNoFramesRun()
    {
        var (app, host) = Make();
        var log = new List<string>();
        app.Run(() =>
        {
            host.StartCoroutine(Wait(log, new WaitForSecondsRealtime(5f), "real"));
            host.StartCoroutine(Wait(log, new WaitForSeconds(5f), "game"));
        });
        ((VirtualClock)app.Clock).PassWithoutFrames(10);
        app.Step();
        // Ten real seconds went by without frames, which ends the realtime wait of five. Game time
        // has moved by a single step, so the other routine still waits.
        Assert.Equal(new[] { "real" }, log);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdate()
    {
        var (app, host) = Make();
        app.Run(() => host.StartCoroutine(host.EndOfFrame()));
        app.Step();
        Assert.Equal(new[] { "eof armed", "late update", "after end of frame" }, host.Log);
    }

    [Fact]
    public void ATaskWaitResumesOnTheFrameAfterTheTaskEnds()
    {
        var (app, host) = Make();
        var log = new List<string>();
        // Lets the test end the task at a chosen moment, between two frames.
        var done = new TaskCompletionSource();
        app.Run(() => host.StartCoroutine(Wait(log, new WaitForTask(done.Task), "task")));
        app.StepSeconds(0.5f);
        Assert.Empty(log);
        done.SetResult();
        app.Step();
        Assert.Equal(new[] { "task" }, log);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutinesAndTimers()
    {
        var (app, host) = Make();
        app.Run(() =>
        {
            host.StartCoroutine(nameof(Host.Named));
            host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
            GameObject.Destroy(host.gameObject);
        });
        // The object goes at the end of this frame; its routine has run once more by then.
        app.Step();
        Assert.True(host.IsDestroyed);
        app.StepSeconds(0.5f);
        Assert.Equal(new[] { "named start", "named tick" }, host.Log);
        // The timer was due after 0.1 seconds, but its owner was gone after a single frame.
        Assert.Empty(host.Fired);
        // Zero counts show that the routine and the timer were taken out of their lists and not
        // merely kept quiet.
        Assert.Equal(0, app.Routines.RunningCount);
        Assert.Equal(0, app.Timers.PendingCount);
    }

    private sealed class Quitter : Behaviour
    {
        /// <summary>
        /// One list per app, shared by its Quitters, so the order across objects can be compared.
        /// Value goes by the current app, which is why the test reads and clears it inside app.Run.
        /// </summary>
        public static readonly AppLocal<List<string>> Seen = new(() => new());
        public bool QuitNow;
        protected internal override void Update()
        {
            Seen.Value.Add(name + " update");
            if (QuitNow) App.Quit();
        }
        protected internal override void LateUpdate() => Seen.Value.Add(name + " late");
        protected internal override void OnApplicationQuit() => Seen.Value.Add(name + " quit");
    }

    [Fact]
    public void AQuitAskedForInAnUpdateLetsTheRestOfTheStepRun()
    {
        using var app = new App();
        var first = app.Run(() => new GameObject("first").AddComponent<Quitter>());
        app.Run(() => new GameObject("second").AddComponent<Quitter>());
        app.Step();
        // Drops the entries of the first frame, so the six compared below all belong to the frame
        // that quits.
        app.Run(() => Quitter.Seen.Value.Clear());
        first.QuitNow = true;
        app.Step();
        Assert.True(app.HasQuit);
        Assert.Equal(new[] { "first update", "second update", "first late", "second late", "first quit", "second quit" }, app.Run(() => Quitter.Seen.Value));
        app.Step();
        // The count stays at six, so a step after quitting calls no behaviour.
        Assert.Equal(6, app.Run(() => Quitter.Seen.Value.Count));
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheAppsThreadAtTheNextStep()
    {
        using var app = new App();
        // The test's own thread calls Step and therefore stands for the thread of the app.
        int appThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, bool AppCurrent)>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 3; i++) app.MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, App.CurrentOrNull == app)));
        });
        poster.Start();
        // After the join all three posts have been made, so the empty list proves that Post only
        // queues. The list needs no lock, as only the stepping thread adds to it.
        poster.Join();
        Assert.Empty(ran);
        app.Step();
        Assert.Equal(3, ran.Count);
        Assert.All(ran, r => Assert.Equal((appThread, true), r));
    }

    [Fact]
    public void PostsMadeWhileDrainingWaitForTheNextFrame()
    {
        using var app = new App();
        var log = new List<int>();
        // The inner post is made while the queue is being worked off. If it ran in the same step,
        // an action that keeps posting itself would never let the frame end.
        app.MainThread.Post(() => { log.Add(1); app.MainThread.Post(() => log.Add(2)); });
        app.Step();
        Assert.Equal(new[] { 1 }, log);
        app.Step();
        Assert.Equal(new[] { 1, 2 }, log);
    }
}
