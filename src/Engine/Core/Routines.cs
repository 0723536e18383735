/*
 * Runs enumerator routines without threads: Start puts a routine on its Coroutine's stack and
 * steps it at once, and Tick steps it again when its wait is over. Advance calls MoveNext until
 * the routine yields something to wait for and records that in the Coroutine; Ready tests the
 * record on later ticks. Stopping sets IsDone, which both the tick loop and a step in progress
 * check, so a routine can be stopped from inside its own code. Tick has to be called with both
 * RoutineTick values, since each resumes a different set of waits.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal Coroutine(object owner, string? name) { Owner = owner; Name = name; }
    /// <summary>
    /// Nested enumerators, innermost on top; when the top one ends it is popped and the one below
    /// continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    /// <summary>
    /// Deadline on the game clock or the real clock, depending on the type held in Waiting.
    /// </summary>
    internal double WaitUntilTime;
    internal bool WaitEndOfFrame;
    internal int LastAdvanceFrame = -1;
    public object Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }
    /// <summary>
    /// Kept because Stop matches a routine by this reference, while the top of the stack changes
    /// with nesting.
    /// </summary>
    internal IEnumerator? Root;
}

/// <summary>
/// A subclass with no case of its own in Advance and Ready resumes on the next Frame tick, like a
/// yielded null.
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after every behaviour has updated this frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resumes once a task has finished.</summary>
public sealed class WaitForTask : YieldInstruction
{
    public WaitForTask(Task task) => Task = task;
    public Task Task { get; }
}

internal enum RoutineTick { Frame, EndOfFrame }

/// <summary>Runs routines: a started routine runs at once up to its first wait.</summary>
public sealed class RoutineScheduler
{
    private readonly App _app;
    private readonly List<Coroutine> _running = new();

    internal RoutineScheduler(App app) => _app = app;

    /// <summary>
    /// Can include finished routines, because one that ends inside Start stays listed until the
    /// next sweep.
    /// </summary>
    public int RunningCount => _running.Count;

    public Coroutine Start(object owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, name) { Root = routine };
        if (owner is Behaviour b && !b.isActiveAndEnabled)
        {
            _app.Log.Warning($"Routine {name ?? routine.GetType().Name} not started: {b.GetType().Name} is inactive.");
            co.IsDone = true;
            return co;
        }
        co.Stack.Push(routine);
        // Listed before the first step, so code in that step can find the routine through
        // IsRunning or stop it by name.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(object owner, string name)
    {
        foreach (var co in _running) if (co.Owner == owner && co.Name == name) co.IsDone = true;
        _running.RemoveAll(c => c.IsDone);
    }

    public void Stop(object owner, IEnumerator routine)
    {
        foreach (var co in _running) if (co.Owner == owner && co.Root == routine) co.IsDone = true;
        _running.RemoveAll(c => c.IsDone);
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        _running.Remove(co);
    }

    public void StopAll(object owner)
    {
        bool any = false;
        foreach (var co in _running) if (co.Owner == owner) { co.IsDone = true; any = true; }
        if (any) _running.RemoveAll(c => c.IsDone);
    }

    public bool IsRunning(object owner, string name)
    {
        foreach (var co in _running) if (!co.IsDone && co.Owner == owner && co.Name == name) return true;
        return false;
    }

    internal void Tick(RoutineTick tick)
    {
        // Iterates a copy because a step may start or stop routines; ones started during this pass
        // wait for a later tick.
        foreach (var co in _running.ToArray())
        {
            if (co.IsDone) continue;
            bool endOfFrame = co.WaitEndOfFrame;
            if (tick == RoutineTick.EndOfFrame && !endOfFrame) continue;
            if (tick == RoutineTick.Frame && endOfFrame) continue;
            // A routine that already ran this frame (started or resumed) waits for the next one.
            if (tick == RoutineTick.Frame && co.LastAdvanceFrame == _app.FrameCount) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            // The tolerance absorbs rounding in summed frame steps: a deadline of 2.5 passes at
            // 2.4999995.
            case WaitForSeconds: return _app.Clock.Time + 1e-6 >= co.WaitUntilTime;
            case WaitForSecondsRealtime: return _app.Clock.RealTime + 1e-6 >= co.WaitUntilTime;
            case WaitForEndOfFrame: return true;
            case WaitUntil w: return Safe(co, w.Condition);
            case WaitWhile w: return !Safe(co, w.Condition);
            case WaitForTask t: return t.Task.IsCompleted;
            // True however the other routine ended: by finishing, failing or being stopped.
            case Coroutine other: return other.IsDone;
            default: return true;
        }
    }

    /// <summary>
    /// A condition that throws ends the routine: false is returned with IsDone set, so the
    /// routine's code is not stepped again.
    /// </summary>
    private bool Safe(Coroutine co, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex) { _app.Log.Exception(co.Name ?? "Routine", ex); co.IsDone = true; return false; }
    }

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        co.WaitEndOfFrame = false;
        co.LastAdvanceFrame = _app.FrameCount;
        while (!co.IsDone && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                _app.Log.Exception(co.Name ?? top.GetType().Name, ex);
                co.IsDone = true;
                break;
            }
            // The step may have stopped this very routine, so what it yielded is ignored.
            if (co.IsDone) break;
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                // A nested enumerator starts in the same frame, with no wait in between.
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other when other.IsDone:
                    continue;
                case Coroutine other:
                    co.Waiting = other;
                    return;
                case WaitForSeconds w:
                    co.Waiting = w;
                    // Counted from the moment of the yield: 0.5 seconds yielded at time 2 is due
                    // at 2.5. Even zero seconds waits for a later frame.
                    co.WaitUntilTime = _app.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Waiting = w;
                    co.WaitUntilTime = _app.Clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame w:
                    co.Waiting = w;
                    co.WaitEndOfFrame = true;
                    return;
                // A condition that already holds costs no frame; otherwise the default case below
                // stores the wait.
                case WaitUntil w when Safe(co, w.Condition):
                    continue;
                case WaitWhile w when !Safe(co, w.Condition):
                    continue;
                case null:
                    co.Waiting = NextFrame;
                    return;
                default:
                    co.Waiting = top.Current;
                    return;
            }
        }
        if (co.Stack.Count == 0) co.IsDone = true;
    }

    private static readonly object NextFrame = new();
}
