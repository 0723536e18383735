/*
 * Seals byte values with AES-GCM and holds them as base64 text in a dictionary that mirrors one
 * JSON file. Open makes the folder, gets the key from ResolveKey and builds the store, whose
 * constructor loads the file. Write seals outside the lock, then changes the dictionary and saves
 * the whole file under it. Read copies the text out under the lock and decrypts afterwards, so
 * loading proves only that an entry is a string; base64, version and tag are checked on each read.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Values sealed one by one with AES-GCM under a per-install key and kept in one JSON file.
/// Each value is bound to its key name and to its store, so a value moved to another key,
/// another store or another install fails its check and reads as absent.
/// </summary>
internal sealed class EncryptedStore
{
    /// <summary>
    /// First byte of each blob. Read rejects other values, so raising it makes the values already
    /// stored read as absent.
    /// </summary>
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    public const int KeySize = 32;

    /// <summary>
    /// Key name to base64 blob; the clear text is not held here. Guarded by _lock once the
    /// constructor has finished.
    /// </summary>
    private readonly Dictionary<string, string> _sealed = new();
    private readonly IFileSystem _fs;
    private readonly Logger? _log;
    private readonly WriteFailures _failures;
    private readonly byte[] _key;
    /// <summary>
    /// UTF-8 domain plus a zero byte, put before the key name in the associated data. Changing a
    /// store's domain makes its existing values fail their check.
    /// </summary>
    private readonly byte[] _domain;
    private readonly object _lock = new();

    public EncryptedStore(string filePath, byte[] key, string domain, IFileSystem fs, Logger? log, Action<string, string, Exception>? unwritable = null)
    {
        if (key.Length != KeySize) throw new ArgumentException($"The key must be {KeySize} bytes.", nameof(key));
        FilePath = filePath;
        _key = key;
        _domain = Encoding.UTF8.GetBytes(domain + "\0");
        _fs = fs;
        _log = log;
        _failures = new WriteFailures("The encrypted store", filePath, log, unwritable);
        // Must come last, as it uses the fields set above. It takes no lock because no other
        // thread can hold the store yet.
        Load();
    }

    /// <summary>The store kept in <paramref name="fileName"/> under <paramref name="folder"/>, sealed with the install's key.</summary>
    public static EncryptedStore Open(string folder, string fileName, string domain, string? configuredKey, IFileSystem? fileSystem, Logger? log, Action<string, string, Exception>? unwritable = null)
    {
        var fs = fileSystem ?? DiskFileSystem.Instance;
        // The folder must exist before ResolveKey, which may write a new key file into it.
        Directory.CreateDirectory(folder);
        var key = ResolveKey(folder, configuredKey, fs, log);
        return new EncryptedStore(Path.Combine(folder, fileName), key, domain, fs, log, unwritable);
    }

    public string FilePath { get; }

    /// <summary>
    /// Tells only that an entry is present: it can be true for a key whose Read gives null because
    /// the blob fails its check.
    /// </summary>
    public bool Contains(string key) { lock (_lock) return _sealed.ContainsKey(key); }

    /// <summary>The kind and clear bytes of a value, or null when it is missing or fails its check.</summary>
    public (byte Kind, byte[] Data)? Read(string key)
    {
        string? text;
        lock (_lock) if (!_sealed.TryGetValue(key, out text)) return null;
        byte[] blob;
        try { blob = Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
        // The shortest valid blob is 1 + 12 + 16 + 1 = 30 bytes: version, nonce, tag and the
        // encrypted kind byte of an empty value. The check keeps the slices below in range and
        // makes sure plain[0] exists.
        if (blob.Length < 1 + NonceSize + TagSize + 1 || blob[0] != FormatVersion) return null;
        var nonce = blob.AsSpan(1, NonceSize);
        var tag = blob.AsSpan(1 + NonceSize, TagSize);
        var cipher = blob.AsSpan(1 + NonceSize + TagSize);
        var plain = new byte[cipher.Length];
        try
        {
            using var gcm = new AesGcm(_key, TagSize);
            gcm.Decrypt(nonce, cipher, tag, plain, Aad(key));
        }
        catch (CryptographicException) { return null; }
        return (plain[0], plain[1..]);
    }

    public void Write(string key, byte kind, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The kind is encrypted together with the data, so it is covered by the tag as well. Four
        // data bytes give 5 plain bytes and a blob of 1 + 12 + 16 + 5 = 34.
        var plain = new byte[1 + data.Length];
        plain[0] = kind;
        data.CopyTo(plain, 1);
        var blob = new byte[1 + NonceSize + TagSize + plain.Length];
        blob[0] = FormatVersion;
        // A fresh nonce for each write, since repeating one under the same key breaks AES-GCM. It
        // is stored in the blob because Read needs it.
        RandomNumberGenerator.Fill(blob.AsSpan(1, NonceSize));
        using (var gcm = new AesGcm(_key, TagSize))
            gcm.Encrypt(blob.AsSpan(1, NonceSize), plain, blob.AsSpan(1 + NonceSize + TagSize), blob.AsSpan(1 + NonceSize, TagSize), Aad(key));
        // Wipes only this method's copy; the caller's data array is left as it was.
        CryptographicOperations.ZeroMemory(plain);
        lock (_lock)
        {
            _sealed[key] = Convert.ToBase64String(blob);
            Persist();
        }
    }

    /// <summary>
    /// Saves only when an entry was removed, whereas Clear rewrites the file even if the store was
    /// already empty.
    /// </summary>
    public void Delete(string key) { lock (_lock) if (_sealed.Remove(key)) Persist(); }
    public void Clear() { lock (_lock) { _sealed.Clear(); Persist(); } }

    /// <summary>
    /// Read and Write must build the same bytes. The zero byte ending the domain marks where the
    /// name starts: domain "a" with key "bc" differs from "ab" with "c".
    /// </summary>
    private byte[] Aad(string key)
    {
        var name = Encoding.UTF8.GetBytes(key);
        var aad = new byte[_domain.Length + name.Length];
        _domain.CopyTo(aad, 0);
        name.CopyTo(aad, _domain.Length);
        return aad;
    }

    private void Load()
    {
        var root = JsonStoreFile.Load(_fs, FilePath, _log, "Encrypted store");
        if (root is null) return;
        var damaged = new List<string>();
        foreach (var (key, node) in root)
        {
            // Entries that are not JSON strings are left out of memory, so the next save drops
            // them from the file.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out string? s)) _sealed[key] = s;
            else damaged.Add(key);
        }
        JsonStoreFile.KeepDamagedCopy(FilePath, damaged, _log, "Encrypted store");
    }

    /// <summary>
    /// Call with _lock held, as it walks the dictionary. A failed save goes to _failures and does
    /// not throw, so the change stays in memory.
    /// </summary>
    private void Persist()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _sealed) root[key] = value;
        JsonStoreFile.Save(_fs, FilePath, root, _failures);
    }

    /// <summary>
    /// The install's key: from the given base64 text when set, else from the key file in the data
    /// folder, made on first use. It is kept apart from the values it protects.
    /// </summary>
    public static byte[] ResolveKey(string folder, string? configuredKey, IFileSystem fs, Logger? log)
    {
        if (!string.IsNullOrWhiteSpace(configuredKey))
        {
            byte[] k;
            try { k = Convert.FromBase64String(configuredKey.Trim()); }
            catch (FormatException) { throw new InvalidDataException($"The secure preferences key setting {SecurePreferences.KeySetting} is not base64 text."); }
            if (k.Length != KeySize) throw new InvalidDataException($"The secure preferences key setting {SecurePreferences.KeySetting} must hold {KeySize} bytes in base64.");
            return k;
        }
        var path = Path.Combine(folder, SecurePreferences.KeyFileName);
        var existing = AtomicFile.TryRead(fs, path);
        if (existing is not null)
        {
            try
            {
                var k = Convert.FromBase64String(Encoding.ASCII.GetString(existing).Trim());
                // A key of the wrong length falls through to the same path as text that is not
                // base64: the file is moved aside and a new key is made.
                if (k.Length == KeySize) return k;
            }
            catch (FormatException) { }
            log?.Warning("The secure preferences key file is damaged; a new key is made and older values read as absent.");
            try { File.Move(path, path + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(fs, path, Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
        // The file system passed in may not be the disk, so the mode is set only when the file is
        // really there. Failing to set it does not stop the opening.
        if (!OperatingSystem.IsWindows() && File.Exists(path))
        {
            try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return key;
    }
}
