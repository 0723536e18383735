namespace Engine;

/// <summary>Preferences held in memory only, for tests and apps without a data folder.</summary>
public sealed class MemoryPreferences : IPreferences, ISecurePreferences
{
    private readonly Dictionary<string, object> _values = new();

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public long GetLong(string key, long defaultValue = 0) => _values.TryGetValue(key, out var v) && v is long l ? l : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetLong(string key, long value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}

public sealed partial class App
{
    private IPreferences? _prefs;
    private ISecurePreferences? _securePrefs;
    private IPasswordStore? _passwords;

    /// <summary>An app given a data folder keeps its preferences there; otherwise in memory.</summary>
    private bool HasRealDataFolder => Options.DataPath is not null;

    /// <summary>Plain preferences of this app.</summary>
    public IPreferences Prefs
    {
        get => _prefs ??= HasRealDataFolder ? new FilePreferences(DataPath, log: Log) : new MemoryPreferences();
        set => _prefs = value;
    }

    /// <summary>Encrypted preferences of this app.</summary>
    public ISecurePreferences SecurePrefs
    {
        get => _securePrefs ??= HasRealDataFolder ? new SecurePreferences(DataPath, ConfiguredSecureKey, log: Log) : new MemoryPreferences();
        set => _securePrefs = value;
    }

    /// <summary>Remembered passwords of this app.</summary>
    public IPasswordStore Passwords
    {
        get => _passwords ??= HasRealDataFolder ? new SecurePasswordStore(DataPath, ConfiguredSecureKey, log: Log) : new MemoryPasswordStore();
        set => _passwords = value;
    }

    private string? ConfiguredSecureKey => Settings.Get(SecurePreferences.KeySetting) is { Length: > 0 } k ? k : null;
}

/// <summary>The plain preferences of the app on the current thread.</summary>
public static class PlayerPrefs
{
    public static bool HasKey(string key) => App.Current.Prefs.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => App.Current.Prefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => App.Current.Prefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => App.Current.Prefs.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => App.Current.Prefs.SetInt(key, value);
    public static void SetFloat(string key, float value) => App.Current.Prefs.SetFloat(key, value);
    public static void SetString(string key, string value) => App.Current.Prefs.SetString(key, value);
    public static void DeleteKey(string key) => App.Current.Prefs.DeleteKey(key);
    public static void DeleteAll() => App.Current.Prefs.DeleteAll();
    public static void Save() => App.Current.Prefs.Save();
}
