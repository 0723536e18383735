using System.Collections;
using Engine;

namespace Varnoce;

/// <summary>The calls a stand-in receiver was handed, one line each; only the latest are kept, so a long session stays small.</summary>
public sealed class StandInCalls : IReadOnlyList<string>
{
    public const int Kept = 200;
    private readonly List<string> _lines = new();
    private static readonly AppLocal<StandInCalls> _journal = new(() => new StandInCalls());

    /// <summary>Every recording stand-in's calls of this app in the order they came, so an order across subsystems shows.</summary>
    public static IReadOnlyList<string> Journal => _journal.Value;

    /// <summary>Keeps the line in the receiver's own list and in the journal.</summary>
    public void Record(string line)
    {
        Add(line);
        _journal.Value.Add(line);
    }

    public void Add(string line)
    {
        if (_lines.Count == Kept) _lines.RemoveAt(0);
        _lines.Add(line);
    }

    public void Clear() => _lines.Clear();

    public int Count => _lines.Count;
    public string this[int index] => _lines[index];
    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
