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
    private readonly object _lock = new();

    public FilePreferences(string folder, IFileSystem? fileSystem = null, Logger? log = null)
    {
        _fs = fileSystem ?? DiskFileSystem.Instance;
        _log = log;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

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
        foreach (var (key, node) in root)
        {
            if (node is not JsonObject entry) continue;
            var kind = entry["t"]?.GetValueKind() == JsonValueKind.String ? (string?)entry["t"] : null;
            var v = entry["v"] as JsonValue;
            if (v is null) continue;
            switch (kind)
            {
                case "int" when v.TryGetValue(out int i): _values[key] = i; break;
                case "float" when v.TryGetValue(out float f): _values[key] = f; break;
                case "float" when v.TryGetValue(out double d): _values[key] = (float)d; break;
                case "string" when v.TryGetValue(out string? s): _values[key] = s; break;
            }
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
        JsonStoreFile.Save(_fs, FilePath, root, _log, "FilePreferences.Save");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"FilePreferences({FilePath}, {_values.Count} keys)");
}
