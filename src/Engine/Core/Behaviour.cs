/*
 * Drives a component's lifecycle and gives it named timers and coroutines. Changes to the enabled
 * flag, attachment and hierarchy activity all lead to ApplyEnabledState, which runs Awake,
 * OnEnable or OnDisable and queues Start with the app. App.Step then empties that queue through
 * InvokeStartIfDue before it calls Update and LateUpdate on behaviours that have started. Timers
 * and routines live in the app's schedulers with this behaviour as their owner, so OnDestroying
 * can drop them all at the end.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with a lifecycle: created (<see cref="Awake"/>) on its first activation,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="Start"/> before its first frame, then <see cref="Update"/> every frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    /// <summary>
    /// Set before Awake runs, so an activation change made inside Awake cannot run it a second
    /// time.
    /// </summary>
    private bool _awoken;
    /// <summary>
    /// The state last reported through OnEnable or OnDisable, whereas _enabled is what was asked
    /// for; they can differ while the object is inactive in the hierarchy.
    /// </summary>
    private bool _isEnabledNow;
    private bool _startQueued;

    internal bool Started { get; private set; }

    // Most behaviours (images, texts) have no per-frame work; the frame loop skips calling them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool Late)> FrameHooksByType = new();
    private (bool Update, bool Late)? _frameHooks;

    internal bool HasUpdate => (_frameHooks ??= FrameHooksOf(GetType())).Update;
    internal bool HasLateUpdate => (_frameHooks ??= FrameHooksOf(GetType())).Late;

    private static (bool, bool) FrameHooksOf(Type type) => FrameHooksByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));

    /// <summary>
    /// GetMethod returns the most derived parameterless match, so the declaring type is Behaviour
    /// only when no subclass supplies the hook.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) ApplyEnabledState(gameObject.activeInHierarchy);
        }
    }

    public bool isActiveAndEnabled => !IsDestroyed && _enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// A clone begins as a field-by-field copy, flags included. Left set, they would make it skip
    /// Awake, OnEnable and Start. _enabled is kept, so a disabled template gives a disabled copy.
    /// </summary>
    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        _awoken = false;
        _isEnabledNow = false;
        _startQueued = false;
        Started = false;
    }

    internal void OnAttached(bool active) => ApplyEnabledState(active);

    internal void OnHierarchyActiveChanged(bool active) => ApplyEnabledState(active);

    private void ApplyEnabledState(bool hierarchyActive)
    {
        // Only the hierarchy matters here: a behaviour with enabled set to false still gets Awake,
        // but no OnEnable or Start until it is enabled.
        if (hierarchyActive && !_awoken)
        {
            _awoken = true;
            Guard(Awake, nameof(Awake));
            if (IsDestroyed) return;
        }
        // _enabled is read after Awake, so an Awake that sets enabled to false prevents OnEnable.
        bool shouldBeEnabled = hierarchyActive && _enabled && _awoken;
        if (shouldBeEnabled == _isEnabledNow) return;
        _isEnabledNow = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            Guard(OnEnable, nameof(OnEnable));
            // Disabling and enabling again before the next step leaves one queue entry, not two.
            if (!Started && !_startQueued) { _startQueued = true; App.QueueStart(this); }
        }
        else
        {
            // Routines stop with their owner; named timers do not.
            App.Routines.StopAll(this);
            Guard(OnDisable, nameof(OnDisable));
        }
    }

    internal void InvokeStartIfDue(App app)
    {
        // Cleared even when Start cannot run yet: a behaviour disabled while it waited drops out
        // here, and is queued again when it is next enabled.
        _startQueued = false;
        if (Started || IsDestroyed) return;
        if (!isActiveAndEnabled) return;
        // Set first, so a Start that throws is logged but not repeated, and updates still follow.
        Started = true;
        Guard(Start, nameof(Start));
    }

    internal void OnDestroying(bool wasActive)
    {
        if (IsDestroyed) return;
        if (_isEnabledNow)
        {
            _isEnabledNow = false;
            Guard(OnDisable, nameof(OnDisable));
        }
        // Comes after OnDisable, so routines and timers started there are removed too.
        App.Routines.StopAll(this);
        App.Timers.CancelAll(this);
        if (_awoken) Guard(OnDestroy, nameof(OnDestroy));
    }

    /// <summary>
    /// Logs a hook's exception under "Type.Hook" and returns normally, so the caller finishes its
    /// state change.
    /// </summary>
    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { App.Log.Exception(GetType().Name + "." + what, ex); }
    }

    // ---- named timers ----

    /// <summary>Calls the method of this name once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => App.Timers.Schedule(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls the method of this name after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => App.Timers.Schedule(this, methodName, ResolveMethod(methodName), delay, period);

    /// <summary>Named timer with an explicit action (for lambdas).</summary>
    public void Invoke(string name, Action action, float delay) => App.Timers.Schedule(this, name, action, delay, -1f);
    public void InvokeRepeating(string name, Action action, float delay, float period) => App.Timers.Schedule(this, name, action, delay, period);

    public void CancelInvoke(string methodName) => App.Timers.Cancel(this, methodName);
    public void CancelInvoke() => App.Timers.CancelAll(this);
    public bool IsInvoking(string methodName) => App.Timers.IsPending(this, methodName);
    public bool IsInvoking() => App.Timers.IsPending(this, null);

    /// <summary>
    /// The name is looked up when the timer is scheduled, so a missing method throws from Invoke
    /// itself and not when the timer fires. A method returning IEnumerator is started as a
    /// coroutine under its own name, because merely calling it would not run its body.
    /// </summary>
    private Action ResolveMethod(string methodName)
    {
        var m = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        if (m.ReturnType == typeof(IEnumerator))
            return () => StartCoroutine((IEnumerator)m.Invoke(this, null)!, methodName);
        return () => m.Invoke(this, null);
    }

    /// <summary>
    /// Climbs one type at a time because reflection on a derived type does not return private
    /// methods of its bases. The most derived match wins, and only parameterless methods are found.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string methodName)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    // ---- routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => App.Routines.Start(this, routine, null);

    public Coroutine StartCoroutine(IEnumerator routine, string name) => App.Routines.Start(this, routine, name);

    /// <summary>Starts the routine method of this name; it can then be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = FindMethod(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        return App.Routines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(string methodName) => App.Routines.Stop(this, methodName);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) App.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) App.Routines.Stop(this, routine); }
    public void StopAllCoroutines() => App.Routines.StopAll(this);
}
