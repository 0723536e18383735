using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The whole-file JSON object a store keeps its entries in.</summary>
internal static class JsonStoreFile
{
    /// <summary>
    /// The file's object; null when it is not there, and null when it is unreadable, in which case
    /// the file is kept aside for inspection instead of being overwritten on the next write.
    /// </summary>
    public static JsonObject? Load(IFileSystem fs, string path, Logger? log, string what)
    {
        var bytes = AtomicFile.TryRead(fs, path);
        if (bytes is null) return null;
        JsonObject? root;
        try { root = JsonNode.Parse(bytes) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
        {
            log?.Warning($"{what} {path} is unreadable; starting empty.");
            try { File.Move(path, path + ".corrupt", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return root;
    }

    /// <summary>
    /// Writes the object whole. A failed write is logged under <paramref name="place"/>: the values
    /// stay in memory for this run and the file keeps its last whole state.
    /// </summary>
    public static void Save(IFileSystem fs, string path, JsonObject root, Logger? log, string place)
    {
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try { AtomicFile.Write(fs, path, bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Exception(place, ex);
        }
    }
}
