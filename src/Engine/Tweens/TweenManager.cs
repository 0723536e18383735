namespace Engine.Tweens;

/// <summary>The tweens of one app, advanced once per frame on the app's clock.</summary>
public sealed class TweenManager
{
    private static readonly object Key = new();
    private readonly List<Tweener> _tweens = new();

    private TweenManager(App app) => App = app;

    public App App { get; }

    /// <summary>Room asked for by callers; tweens are never limited, so it changes nothing.</summary>
    public int Capacity { get; set; } = 512;

    /// <summary>Tweens not yet finished or killed, delayed ones included.</summary>
    public int Count { get { int n = 0; foreach (var t in _tweens) if (t.IsLive) n++; return n; } }

    /// <summary>The app's manager, made and hooked into its frame on first use.</summary>
    public static TweenManager For(App app)
    {
        var existing = app.GetLocal(Key, out bool found);
        if (found && existing is TweenManager m) return m;
        var made = new TweenManager(app);
        app.SetLocal(Key, made);
        app.AddFrameTicker(made.Tick);
        return made;
    }

    internal Tweener Add(GameObject? owner, object? target, float duration, Func<Action<float>> begin)
    {
        var t = new Tweener(this, owner, target, duration, begin);
        _tweens.Add(t);
        return t;
    }

    internal void Tick()
    {
        double now = App.Clock.Time;
        foreach (var t in _tweens.ToArray()) t.Tick(now);
        _tweens.RemoveAll(static t => t.IsDone);
    }

    /// <summary>Stops every tween of the target (its object, a component of it, or an id); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var hits = _tweens.Where(t => !t.IsDone && t.Matches(target)).ToArray();
        foreach (var t in hits) t.Kill(complete);
        _tweens.RemoveAll(static t => t.IsDone);
        return hits.Length;
    }

    /// <summary>Stops every tween of <paramref name="root"/> and of the objects below it; returns how many.</summary>
    public int KillWithin(GameObject root, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var hits = _tweens.Where(t => !t.IsDone && t.LiesWithin(root)).ToArray();
        foreach (var t in hits) t.Kill(complete);
        _tweens.RemoveAll(static t => t.IsDone);
        return hits.Length;
    }

    public int KillAll(bool complete = false)
    {
        var all = _tweens.Where(static t => !t.IsDone).ToArray();
        foreach (var t in all) t.Kill(complete);
        _tweens.RemoveAll(static t => t.IsDone);
        return all.Length;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsLive && t.Matches(target)) return true;
        return false;
    }
}
