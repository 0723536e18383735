namespace Engine;

/// <summary>
/// The value behind a static member of the game, kept apart per app: a static field of this
/// type reads and writes the slot of the app running on the current thread.
/// </summary>
public sealed class AppLocal<T>
{
    private readonly Func<T>? _initial;

    public AppLocal(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get
        {
            var app = App.Current;
            var v = app.GetLocal(this, out bool found);
            if (found) return (T)v!;
            var init = _initial is null ? default! : _initial();
            app.SetLocal(this, init);
            return init;
        }
        set => App.Current.SetLocal(this, value);
    }

    /// <summary>Reads the slot of a given app without entering it.</summary>
    public T For(App app)
    {
        using var _ = app.Enter();
        return Value;
    }
}

/// <summary>A static multicast event kept apart per app.</summary>
public sealed class AppEvent<TDelegate> where TDelegate : Delegate
{
    private readonly AppLocal<TDelegate?> _slot = new();

    public void Add(TDelegate? handler) => _slot.Value = (TDelegate?)Delegate.Combine(_slot.Value, handler);
    public void Remove(TDelegate? handler) => _slot.Value = (TDelegate?)Delegate.Remove(_slot.Value, handler);
    public TDelegate? Handlers => _slot.Value;
    public void Clear() => _slot.Value = null;
}
