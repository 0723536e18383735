namespace Varnoce.Referee;

/// <summary>
/// The running rooms' values the referee holds between moves, each at the version the back end
/// gave it, the least recently used dropped past the bound. A dropped or stale room costs one
/// more request: the back end sends it whole again.
/// </summary>
public sealed class HeldRooms
{
    /// <summary>The rooms held by the referee the back end starts: past this many the least recently used goes.</summary>
    public const int DefaultCapacity = 512;

    private sealed record Held(string Name, long At, Dictionary<string, string> Props);

    private readonly int _capacity;
    private readonly Dictionary<string, LinkedListNode<Held>> _byName = new(StringComparer.Ordinal);
    private readonly LinkedList<Held> _recent = new();

    public HeldRooms(int capacity = DefaultCapacity) => _capacity = Math.Max(1, capacity);

    public int Count => _byName.Count;

    /// <summary>The room's values held at version <paramref name="at"/>, or null when the room is not held at that version.</summary>
    public Dictionary<string, string>? At(string name, long at)
    {
        if (!_byName.TryGetValue(name, out var node) || node.Value.At != at) return null;
        _recent.Remove(node);
        _recent.AddFirst(node);
        return node.Value.Props;
    }

    /// <summary>Holds the room's values, whole, at version <paramref name="at"/>.</summary>
    public void Hold(string name, long at, Dictionary<string, string> props)
    {
        Forget(name);
        _byName[name] = _recent.AddFirst(new Held(name, at, props));
        while (_byName.Count > _capacity)
        {
            var last = _recent.Last!;
            _recent.RemoveLast();
            _byName.Remove(last.Value.Name);
        }
    }

    /// <summary>
    /// The back end's write to a room it believes held at <paramref name="from"/>: its values, now
    /// version <paramref name="at"/>. A room held at another version is dropped, never patched.
    /// </summary>
    public void Write(string name, long from, long at, IReadOnlyDictionary<string, string> set)
    {
        var props = At(name, from);
        if (props is null)
        {
            Forget(name);
            return;
        }
        foreach (var (k, v) in set) props[k] = v;
        Hold(name, at, props);
    }

    public void Forget(string name)
    {
        if (!_byName.Remove(name, out var node)) return;
        _recent.Remove(node);
    }

    public void Clear()
    {
        _byName.Clear();
        _recent.Clear();
    }
}
