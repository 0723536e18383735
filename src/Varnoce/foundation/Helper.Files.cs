using Engine;

namespace Varnoce;

public static partial class Helper
{
    // Seams for tests: the file operations, and the disk-full notice.
    internal static readonly AppLocal<IFileSystem> FileSystem = new(() => DiskFileSystem.Instance);
    internal static readonly AppLocal<Action> DiskFullNotice = new(() => UIManager.ShowDiskFull);

    /// <summary>
    /// The full path of a file under the app's data folder, from a path relative to it with "/"
    /// between folders. Names often come from servers or players, so a path that could leave
    /// the folder (rooted, "." or ".." parts, "\", an empty last part) is refused.
    /// </summary>
    public static bool TryGetDataFilePath(string? relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativePath)) return false;
        if (relativePath.IndexOfAny(new[] { '\\', '\0' }) >= 0) return false;
        if (Path.IsPathRooted(relativePath)) return false;
        var parts = relativePath.Split('/');
        if (parts[^1].Length == 0) return false;
        foreach (var part in parts)
            if (part is "." or "..") return false;

        var root = Path.GetFullPath(App.Current.DataPath);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }

    /// <summary>The full path of a data file, or an error naming the refused path.</summary>
    public static string DataFilePath(string? relativePath)
        => TryGetDataFilePath(relativePath, out var full)
            ? full
            : throw new ArgumentException($"'{relativePath}' is not a file path inside the data folder.", nameof(relativePath));

    /// <summary>
    /// Writes the PNG of the sprite's whole texture to a data file, replacing it. The bytes go to
    /// a temporary file that is renamed over the old one, so a failed save leaves the older copy
    /// whole and no partial file. A full disk shows the disk-full notice; other failures are logged.
    /// </summary>
    public static void HDD_SaveSprite(string in_folderName, Sprite sprite)
    {
        try
        {
            var full = DataFilePath(in_folderName);
            AtomicFile.Write(FileSystem.Value, full, ImageCodec.EncodePng(sprite.texture));
        }
        catch (Exception ex)
        {
            if (IsDiskFull(ex)) DiskFullNotice.Value();
            else Debug.LogError("SaveSprite Error in_folderName: " + in_folderName + ", e: " + ex.Message);
        }
    }

    /// <summary>Whether a data file exists; a failure or a refused path is logged and answers false.</summary>
    public static bool IsFileExists(string in_filePath)
    {
        try
        {
            return FileSystem.Value.FileExists(DataFilePath(in_filePath));
        }
        catch (Exception ex)
        {
            Debug.LogError("IsFileExists Error in_filePath: " + in_filePath + ", e: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Whether a failure is a full disk, by its error code: ENOSPC (28) on Linux and macOS,
    /// ERROR_DISK_FULL (0x70) or ERROR_HANDLE_DISK_FULL (0x27) on Windows. The message text
    /// differs per system and language, so it is not read.
    /// </summary>
    public static bool IsDiskFull(Exception? ex)
    {
        const int ENOSPC = 28;
        const int Win32Facility = unchecked((int)0x80070000);
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is not IOException) continue;
            int hr = e.HResult;
            if (hr == ENOSPC) return true;
            if ((hr & unchecked((int)0xFFFF0000)) == Win32Facility && (hr & 0xFFFF) is 0x70 or 0x27) return true;
        }
        return false;
    }
}
