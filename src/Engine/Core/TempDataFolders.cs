using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Data folders that apps made for themselves in the temp directory. Most short-lived apps
/// (tests, tools) are never disposed, so what is left when the process ends is removed then.
/// </summary>
internal sealed class TempDataFolders
{
    private readonly ConcurrentDictionary<string, byte> _folders = new();

    /// <summary>The folders of this process, removed when it exits.</summary>
    public static readonly TempDataFolders Process = CreateForProcess();

    private static TempDataFolders CreateForProcess()
    {
        var t = new TempDataFolders();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => t.DeleteAll();
        return t;
    }

    public static string NewPath() => Path.Combine(Path.GetTempPath(), "varnoce-app-" + Guid.NewGuid().ToString("N"));

    public void Track(string path) => _folders[path] = 0;

    public bool IsTracked(string path) => _folders.ContainsKey(path);

    /// <summary>Deletes one folder and forgets it.</summary>
    public void Delete(string path)
    {
        _folders.TryRemove(path, out _);
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void DeleteAll()
    {
        foreach (var path in _folders.Keys) Delete(path);
    }
}
