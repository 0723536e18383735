namespace Engine.UI;

/// <summary>
/// A list of listeners a widget raises. When its object is copied, the copy keeps only the
/// listeners bound to objects inside the copied tree (rebound to their copies); listeners
/// added from outside belong to the original alone.
/// </summary>
public abstract class UIEventBase<TDelegate> : IClonableState where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(TDelegate listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A snapshot, so a listener may add or remove listeners while the event runs.</summary>
    protected TDelegate[] Snapshot() => _listeners.Count == 0 ? Array.Empty<TDelegate>() : _listeners.ToArray();

    /// <summary>Calls one listener; a failing listener is logged and the others still run.</summary>
    protected static void Guard(Action call)
    {
        try { call(); }
        catch (Exception ex)
        {
            var app = App.CurrentOrNull;
            if (app is null) throw;
            app.Log.Exception("UIEvent", ex);
        }
    }

    protected abstract UIEventBase<TDelegate> CreateEmpty();

    object IClonableState.CloneState(Func<object, object> remap)
    {
        var copy = CreateEmpty();
        foreach (var l in _listeners)
        {
            if (l.Target is null) continue;
            var target = remap(l.Target);
            if (ReferenceEquals(target, l.Target)) continue;
            copy._listeners.Add((TDelegate)Delegate.CreateDelegate(typeof(TDelegate), target, l.Method));
        }
        return copy;
    }
}

public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() { foreach (var l in Snapshot()) Guard(l); }
    protected override UIEventBase<Action> CreateEmpty() => new UIEvent();
}

public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) { foreach (var l in Snapshot()) Guard(() => l(value)); }
    protected override UIEventBase<Action<T>> CreateEmpty() => new UIEvent<T>();
}
