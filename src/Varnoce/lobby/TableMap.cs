using System.Collections;

namespace Varnoce;

/// <summary>
/// A map of table id to property set that keeps its own order: a table stored again keeps its
/// place, a new one takes the place most recently freed, else it goes to the end.
/// </summary>
public sealed class TableMap : IEnumerable<KeyValuePair<string, Hashtable>>
{
    private readonly List<string?> _slots = new();
    private readonly Dictionary<string, (int Slot, Hashtable Value)> _entries = new(StringComparer.Ordinal);
    private readonly Stack<int> _free = new();

    public int Count => _entries.Count;

    public bool ContainsKey(string id) => _entries.ContainsKey(id);

    public bool TryGetValue(string id, out Hashtable value)
    {
        if (_entries.TryGetValue(id, out var e)) { value = e.Value; return true; }
        value = null!;
        return false;
    }

    public Hashtable this[string id]
    {
        get => _entries[id].Value;
        set => Set(id, value);
    }

    public void Set(string id, Hashtable value)
    {
        if (_entries.TryGetValue(id, out var e)) { _entries[id] = (e.Slot, value); return; }
        int slot;
        if (_free.Count > 0) { slot = _free.Pop(); _slots[slot] = id; }
        else { slot = _slots.Count; _slots.Add(id); }
        _entries[id] = (slot, value);
    }

    public bool Remove(string id)
    {
        if (!_entries.Remove(id, out var e)) return false;
        _slots[e.Slot] = null;
        _free.Push(e.Slot);
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _entries.Clear();
        _free.Clear();
    }

    /// <summary>The ids in the map's order.</summary>
    public List<string> Keys
    {
        get
        {
            var keys = new List<string>(_entries.Count);
            foreach (var s in _slots) if (s is not null) keys.Add(s);
            return keys;
        }
    }

    public IEnumerator<KeyValuePair<string, Hashtable>> GetEnumerator()
    {
        foreach (var s in _slots)
            if (s is not null) yield return new KeyValuePair<string, Hashtable>(s, _entries[s].Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
