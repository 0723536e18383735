using System.Collections;

namespace Varnoce;

/// <summary>The calls a stand-in receiver was handed, one line each; only the latest are kept, so a long session stays small.</summary>
public sealed class StandInCalls : IReadOnlyList<string>
{
    public const int Kept = 200;
    private readonly List<string> _lines = new();

    public void Add(string line)
    {
        if (_lines.Count == Kept) _lines.RemoveAt(0);
        _lines.Add(line);
    }

    public int Count => _lines.Count;
    public string this[int index] => _lines[index];
    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
