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
    private IPasswordStore? _credentials;
    private StorageProblem? _storageProblem;

    /// <summary>An app given a data folder keeps its preferences there; otherwise in memory.</summary>
    private bool HasRealDataFolder => Options.DataPath is not null;

    private IFileSystem FileSystem => Options.FileSystem ?? DiskFileSystem.Instance;

    /// <summary>Plain preferences of this app.</summary>
    public IPreferences Prefs
    {
        get => _prefs ??= HasRealDataFolder
            ? OpenOrKeepInMemory<IPreferences>("The preferences file", FilePreferences.FileName,
                () => new FilePreferences(DataPath, FileSystem, Log, ReportStorageProblem), () => new MemoryPreferences())
            : new MemoryPreferences();
        set => _prefs = value;
    }

    /// <summary>Encrypted preferences of this app.</summary>
    public ISecurePreferences SecurePrefs
    {
        get => _securePrefs ??= HasRealDataFolder
            ? OpenOrKeepInMemory<ISecurePreferences>("The encrypted preferences", SecurePreferences.FileName,
                () => new SecurePreferences(DataPath, ConfiguredSecureKey, FileSystem, Log, ReportStorageProblem), () => new MemoryPreferences())
            : new MemoryPreferences();
        set => _securePrefs = value;
    }

    /// <summary>Remembered passwords of this app.</summary>
    public IPasswordStore Passwords
    {
        get => _passwords ??= HasRealDataFolder
            ? OpenOrKeepInMemory<IPasswordStore>("The remembered passwords", SecurePasswordStore.FileName,
                () => new SecurePasswordStore(DataPath, ConfiguredSecureKey, FileSystem, Log, ReportStorageProblem), () => new MemoryPasswordStore())
            : new MemoryPasswordStore();
        set => _passwords = value;
    }

    /// <summary>
    /// The platform's credential storage for remembered login passwords. It is the app's memory
    /// until a desktop secret service stands behind it: never a file next to the preferences.
    /// </summary>
    public IPasswordStore Credentials
    {
        get => _credentials ??= new MemoryPasswordStore();
        set => _credentials = value;
    }

    private string? ConfiguredSecureKey => Settings.Get(SecurePreferences.KeySetting) is { Length: > 0 } k ? k : null;

    /// <summary>
    /// The first reason found in this run why the app's data cannot be kept (a full disk, a
    /// folder that cannot be written, a key that cannot be used); null while all is well.
    /// </summary>
    public StorageProblem? StorageProblem => _storageProblem;

    /// <summary>Raised once, with the first storage problem of the run.</summary>
    public event Action<StorageProblem>? StorageProblemFound;

    /// <summary>
    /// Records that a store cannot keep its data and works from memory for the run. Each store
    /// tells this once; the log gets every store, the event only the first problem.
    /// </summary>
    public void ReportStorageProblem(string store, string path, Exception error)
    {
        Log.Warning($"{store} cannot be written to {path} ({error.Message}); its values are kept in memory for this run.");
        var problem = new StorageProblem(store, path, error);
        if (Interlocked.CompareExchange(ref _storageProblem, problem, null) is not null) return;
        StorageProblemFound?.Invoke(problem);
    }

    // A store that cannot even open (no folder, no key) must not fail every later read: the run goes on from memory.
    private T OpenOrKeepInMemory<T>(string store, string fileName, Func<T> open, Func<T> inMemory)
    {
        try { return open(); }
        catch (Exception ex)
        {
            string path;
            try { path = Path.Combine(Options.DataPath!, fileName); }
            catch (ArgumentException) { path = fileName; }
            ReportStorageProblem(store, path, ex);
            return inMemory();
        }
    }
}

/// <summary>Why the app cannot keep some of its data in this run.</summary>
public sealed record StorageProblem(string Store, string Path, Exception Error)
{
    /// <summary>Whether the disk is full rather than closed to writing.</summary>
    public bool IsDiskFull => IsDiskFullError(Error);

    public static bool IsDiskFullError(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            // ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
            if (e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult is 28 or 122)) return true;
            if (e.Message.Contains("disk full", StringComparison.OrdinalIgnoreCase)
                || e.Message.Contains("no space left", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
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
