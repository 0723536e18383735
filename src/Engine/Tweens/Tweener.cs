namespace Engine.Tweens;

/// <summary>
/// One running tween. Built by the <see cref="Tween"/> entry points and configured fluently;
/// it captures its start value when it starts (after its delay), not when it is made.
/// </summary>
public sealed class Tweener
{
    // Frame steps in float seconds may sum to a hair under a due time.
    private const double Epsilon = 1e-6;

    private readonly TweenManager _manager;
    private readonly Func<Action<float>> _begin;
    private readonly double _createdAt;
    private Action<float>? _apply;
    private Func<float, float>? _curve;
    private Action? _onStart, _onUpdate, _onComplete;

    internal Tweener(TweenManager manager, GameObject? owner, object? target, float duration, Func<Action<float>> begin)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        _manager = manager;
        Owner = owner;
        Target = target ?? owner;
        Duration = duration;
        _begin = begin;
        _createdAt = manager.App.Clock.Time;
    }

    /// <summary>The object whose destruction stops the tween, and whose tweens <see cref="Tween.Kill"/> finds.</summary>
    public GameObject? Owner { get; }
    public object? Target { get; private set; }
    public object? Id { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    /// <summary>Rounds to play: 1 once, -1 without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool IsStarted { get; private set; }
    /// <summary>Finished, completed or killed.</summary>
    public bool IsDone { get; private set; }
    public bool IsActive => !IsDone;

    public Tweener SetEase(Ease ease) { Ease = ease; _curve = null; return this; }

    /// <summary>A custom curve from progress (0..1) to blend factor.</summary>
    public Tweener SetEase(Func<float, float> curve) { _curve = curve ?? throw new ArgumentNullException(nameof(curve)); return this; }

    public Tweener SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>
    /// Plays <paramref name="loops"/> rounds (-1 for no end; 0 and 1 play once). With ping-pong
    /// each way is one round, so 2 goes there and back once.
    /// </summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tweener SetId(object id) { Id = id; return this; }
    public Tweener SetTarget(object target) { Target = target; return this; }

    /// <summary>Runs once when the delay has passed and the start value has been taken.</summary>
    public Tweener OnStart(Action action) { _onStart = action; return this; }
    /// <summary>Runs every frame after the value has been applied.</summary>
    public Tweener OnUpdate(Action action) { _onUpdate = action; return this; }
    /// <summary>Runs once when the last round ends, or on a kill that completes.</summary>
    public Tweener OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete) { Complete(); return; }
        IsDone = true;
    }

    /// <summary>Jumps to where the last round ends and runs the completion action.</summary>
    public void Complete()
    {
        if (IsDone) return;
        if (!IsStarted) Begin();
        if (IsDone) return;
        ApplyEnd();
        Finish();
    }

    internal bool IsLive => !IsDone && !OwnerGone;

    private bool OwnerGone => Owner is { IsDestroyed: true } || Target is Component { IsDestroyed: true };

    internal void Tick(double now)
    {
        if (IsDone) return;
        if (OwnerGone) { IsDone = true; return; }
        double t = now - _createdAt - Delay;
        if (t < -Epsilon) return;
        if (!IsStarted)
        {
            Begin();
            if (IsDone) return;
        }
        t = Math.Max(0, t);
        if (Loops > 0 && (Duration <= 0f || t + Epsilon >= (double)Duration * Loops))
        {
            ApplyEnd();
            Finish();
            return;
        }
        long round = Duration <= 0f ? 0 : (long)Math.Floor((t + Epsilon) / Duration);
        double within = Duration <= 0f ? 1 : Math.Clamp((t - round * (double)Duration) / Duration, 0, 1);
        Apply(IsForward(round) ? (float)within : 1f - (float)within);
        Call(_onUpdate);
    }

    private bool IsForward(long round) => LoopType == LoopType.Restart || round % 2 == 0;

    private void Begin()
    {
        IsStarted = true;
        try { _apply = _begin(); }
        catch (Exception ex) { _manager.App.Log.Exception("Tween", ex); IsDone = true; return; }
        Call(_onStart);
    }

    private void ApplyEnd()
    {
        // An endless ping-pong rests where an even number of rounds leaves it: at the start.
        int rounds = Loops > 0 ? Loops : (LoopType == LoopType.PingPong ? 2 : 1);
        Apply(IsForward(rounds - 1) ? 1f : 0f);
        Call(_onUpdate);
    }

    private void Apply(float progress)
    {
        if (_apply is null || IsDone) return;
        float k = _curve is not null ? _curve(progress) : Easing.Evaluate(Ease, progress);
        try { _apply(k); }
        catch (Exception ex) { _manager.App.Log.Exception("Tween", ex); IsDone = true; }
    }

    private void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Call(_onComplete);
    }

    private void Call(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { _manager.App.Log.Exception("Tween", ex); }
    }

    /// <summary>The tween moves something on the object <paramref name="root"/> or on one below it.</summary>
    internal bool LiesWithin(GameObject root) =>
        Owner is { } o && o.IsChildOf(root)
        || Target is GameObject g && g.IsChildOf(root)
        || Target is Component { IsDestroyed: false } c && c.gameObject.IsChildOf(root);

    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target) || ReferenceEquals(Owner, target)) return true;
        if (target is Component c && !c.IsDestroyed && ReferenceEquals(Owner, c.gameObject)) return true;
        return Id is not null && Id.Equals(target);
    }
}
