namespace Engine;

/// <summary>
/// The file operations the stores need, behind a seam so tests can break a write half-way.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Writes the bytes and flushes them to the disk before returning.</summary>
    void WriteAndFlush(string path, byte[] bytes);
    /// <summary>Renames over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);
    void Delete(string path);
}

public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAndFlush(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
    public void Delete(string path) => File.Delete(path);
}

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in
/// the same folder, reach the disk, and only then replace the old file by a rename.
/// </summary>
public static class AtomicFile
{
    public static void Write(IFileSystem fs, string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            fs.WriteAndFlush(temp, bytes);
            fs.Replace(temp, path);
        }
        catch
        {
            try { if (fs.FileExists(temp)) fs.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The file's bytes, or null when it is not there or cannot be read.</summary>
    public static byte[]? TryRead(IFileSystem fs, string path)
    {
        try { return fs.FileExists(path) ? fs.ReadAllBytes(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
