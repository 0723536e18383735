namespace Engine.Tests;

/// <summary>A fresh folder under the temp directory, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varnoce-test-" + Guid.NewGuid().ToString("N"));
    public string Sub(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The disk, except that the rename can be made to fail as a crash would stop it.</summary>
public sealed class BreakableFileSystem : IFileSystem
{
    public bool FailRename { get; set; }
    public bool FailWrite { get; set; }
    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public void WriteAndFlush(string path, byte[] bytes)
    {
        if (FailWrite)
        {
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new IOException("disk full");
        }
        DiskFileSystem.Instance.WriteAndFlush(path, bytes);
    }
    public void Replace(string source, string destination)
    {
        if (FailRename) throw new IOException("power lost before the rename");
        DiskFileSystem.Instance.Replace(source, destination);
    }
    // A crash leaves the temporary file behind, so deleting it is part of what fails.
    public void Delete(string path) { if (!FailRename) File.Delete(path); }
}
