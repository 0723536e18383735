namespace Engine;

/// <summary>
/// The app's settings: addresses, links, administrator ids and the developers' test mode.
/// Read from a settings file with environment-variable overrides; unknown keys are kept.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public string Get(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void Set(string key, string value) => _values[key] = value;
    public bool Has(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, string> All => _values;

    public string ApiBaseUrl => Get("ApiBaseUrl");
    public string SocketServerAddress => Get("SocketServerAddress");
    public string SupportAddress => Get("SupportAddress");
    public string DefaultEmailAddress => Get("DefaultEmailAddress");
    /// <summary>Administrator player ids, comma-separated in the file.</summary>
    public IReadOnlyList<string> AdminIds => Get("AdminIds").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    /// <summary>The developers' test mode: off unless set to "1" or "true".</summary>
    public bool TestMode => Get("TestMode") is "1" or "true" or "True";
}

public sealed partial class App
{
    private Settings? _settings;
    public Settings Settings { get => _settings ??= new Settings(); set => _settings = value; }
}
