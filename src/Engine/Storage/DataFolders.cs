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
}
