using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Encrypted preferences in the app's data folder. Each value carries its kind; a read of
/// another kind, or of a value that fails its check, gives the caller's default.
/// </summary>
public sealed class SecurePreferences : ISecurePreferences
{
    public const string FileName = "secure-prefs.json";
    public const string KeyFileName = "secure-prefs.key";
    /// <summary>The setting that may hold the key (base64 of 32 bytes) instead of the key file.</summary>
    public const string KeySetting = "SecurePrefsKey";

    private const byte KindInt = 1, KindLong = 2, KindText = 3;
    private readonly EncryptedStore _store;

    /// <param name="unwritable">Told once (store, path, failure) when the file cannot be written; the values then live in memory.</param>
    public SecurePreferences(string folder, string? configuredKey = null, IFileSystem? fileSystem = null, Logger? log = null, Action<string, string, Exception>? unwritable = null)
        => _store = EncryptedStore.Open(folder, FileName, "prefs", configuredKey, fileSystem, log, unwritable);

    public string FilePath => _store.FilePath;

    public bool HasKey(string key) => _store.Read(key) is not null;

    public int GetInt(string key, int defaultValue = 0)
        => _store.Read(key) is { Kind: KindInt, Data.Length: 4 } v ? BinaryPrimitives.ReadInt32LittleEndian(v.Data) : defaultValue;

    public long GetLong(string key, long defaultValue = 0)
        => _store.Read(key) is { Kind: KindLong, Data.Length: 8 } v ? BinaryPrimitives.ReadInt64LittleEndian(v.Data) : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        if (_store.Read(key) is not { Kind: KindText } v) return defaultValue;
        try { return new UTF8Encoding(false, true).GetString(v.Data); }
        catch (DecoderFallbackException) { return defaultValue; }
    }

    public void SetInt(string key, int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        _store.Write(key, KindInt, b);
    }

    public void SetLong(string key, long value)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        _store.Write(key, KindLong, b);
    }

    public void SetString(string key, string value) => _store.Write(key, KindText, Encoding.UTF8.GetBytes(value ?? ""));
    public void DeleteKey(string key) => _store.Delete(key);
    public void DeleteAll() => _store.Clear();

    public override string ToString() => $"SecurePreferences({FilePath})";
}

/// <summary>Remembered passwords by account, sealed like the secure preferences. Never logged.</summary>
public interface IPasswordStore
{
    void Remember(string account, string password);
    /// <summary>The remembered password, or null when none is kept or it fails its check.</summary>
    string? Recall(string account);
    void Forget(string account);
    void ForgetAll();
}

public sealed class SecurePasswordStore : IPasswordStore
{
    public const string FileName = "passwords.json";
    private const byte KindPassword = 4;
    private readonly EncryptedStore _store;

    public SecurePasswordStore(string folder, string? configuredKey = null, IFileSystem? fileSystem = null, Logger? log = null, Action<string, string, Exception>? unwritable = null)
        => _store = EncryptedStore.Open(folder, FileName, "passwords", configuredKey, fileSystem, log, unwritable);

    public void Remember(string account, string password) => _store.Write(account, KindPassword, Encoding.UTF8.GetBytes(password ?? ""));

    public string? Recall(string account)
    {
        if (_store.Read(account) is not { Kind: KindPassword } v) return null;
        try { return new UTF8Encoding(false, true).GetString(v.Data); }
        catch (DecoderFallbackException) { return null; }
    }

    public void Forget(string account) => _store.Delete(account);
    public void ForgetAll() => _store.Clear();

    public override string ToString() => "SecurePasswordStore";
}

/// <summary>Remembered passwords in memory only, for tests.</summary>
public sealed class MemoryPasswordStore : IPasswordStore
{
    private readonly Dictionary<string, string> _values = new();
    public void Remember(string account, string password) => _values[account] = password ?? "";
    public string? Recall(string account) => _values.TryGetValue(account, out var p) ? p : null;
    public void Forget(string account) => _values.Remove(account);
    public void ForgetAll() => _values.Clear();
    public override string ToString() => "MemoryPasswordStore";
}
