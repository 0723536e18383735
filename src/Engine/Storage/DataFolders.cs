namespace Engine;

/// <summary>Where an app keeps its data on this desktop.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/&lt;app&gt;, else ~/.local/share/&lt;app&gt; (the platform's folder elsewhere).</summary>
    public static string Default(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName) || appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appName is "." or "..")
            throw new ArgumentException("The app name must be a plain folder name.", nameof(appName));
        string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(root, appName);
    }

    /// <summary>
    /// Makes the folder when it is missing and checks that a file can be written in it. Null when
    /// it can; otherwise the failure, whose message says why (a file in its place, no permission,
    /// a read-only or full disk).
    /// </summary>
    public static Exception? CheckWritable(string folder)
    {
        try
        {
            if (File.Exists(folder)) throw new IOException($"A file, not a folder, stands at {folder}.");
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N")[..8]);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                fs.WriteByte(0);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex;
        }
    }
}
