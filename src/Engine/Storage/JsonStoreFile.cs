using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The whole-file JSON object a store keeps its entries in.</summary>
internal static class JsonStoreFile
{
    // A repeated key would make one of its values win silently, so such a file counts as damaged.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The file's object; null when it is not there, and null when it is unreadable, in which case
    /// the file is kept aside for inspection instead of being overwritten on the next write.
    /// </summary>
    public static JsonObject? Load(IFileSystem fs, string path, Logger? log, string what)
    {
        var bytes = AtomicFile.TryRead(fs, path);
        if (bytes is null) return null;
        JsonObject? root;
        try { root = JsonNode.Parse(bytes, documentOptions: Strict) as JsonObject; }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or DecoderFallbackException) { root = null; }
        if (root is null)
        {
            log?.Warning($"{what} {path} is unreadable; it is kept as {Path.GetFileName(path)}.corrupt and the app starts from defaults.");
            try { File.Move(path, path + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return root;
    }

    /// <summary>
    /// Keeps a copy of a file whose listed entries could not be used: the next write drops them,
    /// the copy still holds them. The entries that were whole stay in use.
    /// </summary>
    public static void KeepDamagedCopy(string path, IReadOnlyCollection<string> keys, Logger? log, string what)
    {
        if (keys.Count == 0) return;
        log?.Warning($"{what} {path}: the entries {string.Join(", ", keys.Select(k => "\"" + k + "\""))} are damaged and read as their defaults; the file is kept as {Path.GetFileName(path)}.corrupt.");
        try { File.Copy(path, path + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writes the object whole. A failed write leaves the file in its last whole state and the
    /// values in memory; it is handed to <paramref name="failed"/> and never thrown.
    /// </summary>
    public static bool Save(IFileSystem fs, string path, JsonObject root, WriteFailures failed)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            AtomicFile.Write(fs, path, bytes);
            return true;
        }
        catch (Exception ex)
        {
            failed.Failed(ex);
            return false;
        }
    }
}

/// <summary>Tells once, in the log and to the app, that a store cannot keep its file.</summary>
internal sealed class WriteFailures
{
    private readonly string _what;
    private readonly string _path;
    private readonly Logger? _log;
    private readonly Action<string, string, Exception>? _report;
    private int _told;

    public WriteFailures(string what, string path, Logger? log, Action<string, string, Exception>? report)
    {
        _what = what;
        _path = path;
        _log = log;
        _report = report;
    }

    public bool HasFailed => _told != 0;

    public void Failed(Exception ex)
    {
        if (Interlocked.Exchange(ref _told, 1) != 0) return;
        if (_report is not null) _report(_what, _path, ex);
        else _log?.Warning($"{_what} cannot be written to {_path} ({ex.Message}); its values are kept in memory for this run.");
    }
}
