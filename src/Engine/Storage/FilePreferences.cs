using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Plain preferences kept in one JSON file of the app's data folder. Every change is written
/// through at once, atomically, so a crash keeps either the old or the new file whole.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new();
    private readonly IFileSystem _fs;
    private readonly Logger? _log;
    private readonly WriteFailures _failures;
    private readonly object _lock = new();

    /// <param name="unwritable">Told once (store, path, failure) when the file cannot be written; the values then live in memory.</param>
    public FilePreferences(string folder, IFileSystem? fileSystem = null, Logger? log = null, Action<string, string, Exception>? unwritable = null)
    {
        _fs = fileSystem ?? DiskFileSystem.Instance;
        _log = log;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _failures = new WriteFailures("The preferences file", FilePath, log, unwritable);
        Load();
    }

    /// <summary>Whether a write has failed in this run, so the values may live only in memory.</summary>
    public bool WriteFailed => _failures.HasFailed;

    public string FilePath { get; }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }
    public int GetInt(string key, int defaultValue = 0) { lock (_lock) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_lock) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_lock) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_lock) { if (_values.Remove(key)) Persist(); }
    }

    public void DeleteAll()
    {
        lock (_lock) { _values.Clear(); Persist(); }
    }

    public void Save() { lock (_lock) Persist(); }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            Persist();
        }
    }

    private void Load()
    {
        var root = JsonStoreFile.Load(_fs, FilePath, _log, "Preferences file");
        if (root is null) return;
        var damaged = new List<string>();
        foreach (var (key, node) in root)
        {
            if (ReadEntry(node) is { } value) _values[key] = value;
            else damaged.Add(key);
        }
        JsonStoreFile.KeepDamagedCopy(FilePath, damaged, _log, "Preferences file");
    }

    /// <summary>The value of one {"t": kind, "v": value} entry, or null when it is not one this store writes.</summary>
    private static object? ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject entry || entry["t"] is not JsonValue t || t.GetValueKind() != JsonValueKind.String) return null;
        if (entry["v"] is not JsonValue v) return null;
        var kind = v.GetValueKind();
        switch ((string?)t)
        {
            case "int" when kind == JsonValueKind.Number && v.TryGetValue(out int i): return i;
            case "float" when kind == JsonValueKind.Number && v.TryGetValue(out double d) && Math.Abs(d) <= float.MaxValue: return (float)d;
            case "string" when kind == JsonValueKind.String && v.TryGetValue(out string? s): return s;
            default: return null;
        }
    }

    private void Persist()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "int", ["v"] = i },
                float f => new JsonObject { ["t"] = "float", ["v"] = f },
                _ => new JsonObject { ["t"] = "string", ["v"] = (string)value },
            };
        }
        JsonStoreFile.Save(_fs, FilePath, root, _failures);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"FilePreferences({FilePath}, {_values.Count} keys)");
}
