/*
 * Keeps timed calls in an unsorted list and runs them against the app's game clock from Tick. Each
 * pass of Tick picks the earliest due entry, moves or removes it, and only then calls its action,
 * so an action may schedule or cancel calls, its own included. Owner and name need not be unique:
 * scheduling the same pair twice gives two entries, and Cancel removes both.
 */
namespace Engine;

/// <summary>Delayed and repeating calls by name on an owner. They survive the owner's deactivation.</summary>
public sealed class TimerScheduler
{
    private readonly App _app;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    internal TimerScheduler(App app) => _app = app;

    private sealed class Entry
    {
        public required object Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Above zero is the repeat interval, zero means every frame and -1 means once; Schedule
        /// turns negative values into -1.
        /// </summary>
        public float Period;
        public long Sequence;
        public bool Cancelled;
    }

    public int PendingCount => _entries.Count;

    public void Schedule(object owner, string name, Action action, float delay, float period)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _app.Clock.Time + Math.Max(0f, delay),
            Period = period < 0f ? -1f : period,
            Sequence = _sequence++,
        });
    }

    public void Cancel(object owner, string name)
    {
        foreach (var e in _entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void CancelAll(object owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(object owner, string? name)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    private readonly List<Entry> _due = new();

    internal void Tick()
    {
        // Small tolerance so float frame steps that sum to the due time count as reaching it.
        double now = _app.Clock.Time + 1e-6;
        // Due entries are collected again after each call, and a late timer catches up: due at 1
        // with period 0.5, a Tick at 2.2 runs it for 1, 1.5 and 2, leaving 2.5.
        while (true)
        {
            _due.Clear();
            foreach (var e in _entries) if (!e.Cancelled && e.Due <= now) _due.Add(e);
            if (_due.Count == 0) break;
            _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
            var e0 = _due[0];
            if (e0.Period > 0f) e0.Due += e0.Period;
            else if (e0.Period == 0f) e0.Due = _app.Clock.Time + 1e-3; // every frame
            else { e0.Cancelled = true; _entries.Remove(e0); }
            if (e0.Owner is Component c && c.IsDestroyed) { e0.Cancelled = true; _entries.Remove(e0); continue; }
            try { e0.Action(); }
            catch (Exception ex) { _app.Log.Exception(e0.Name, ex); }
        }
    }
}
