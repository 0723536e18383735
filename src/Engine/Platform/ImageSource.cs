namespace Engine;

public enum ImagePickKind
{
    Chosen,
    Cancelled,
    Failed,
}

/// <summary>What a picture chooser answered: a file's path, a cancel, or an error.</summary>
public sealed record ImagePick(ImagePickKind Kind, string Path, string Error)
{
    public static ImagePick Chosen(string path) => new(ImagePickKind.Chosen, path, "");
    public static ImagePick Cancelled() => new(ImagePickKind.Cancelled, "", "");
    public static ImagePick Failed(string error) => new(ImagePickKind.Failed, "", error);
}

/// <summary>Asks the player for one picture file; answers once, on the main thread.</summary>
public interface IImageSource
{
    void Pick(Action<ImagePick> done);
}

/// <summary>One line of a folder's listing: a folder to open or a picture to choose.</summary>
public readonly record struct PictureEntry(string Name, string Path, bool IsFolder);

/// <summary>The folders and PNG or JPEG files a picture chooser offers, read from the file system only.</summary>
public static class PictureFolders
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    public static bool IsPictureName(string name) => Extensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The desktop's pictures folder (the user-dirs setting, else "Pictures" in the home folder)
    /// when it exists, else the home folder. The setting is read as text, never run through a shell.
    /// </summary>
    public static string StartFolder(string? home = null, string? configHome = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        configHome ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var named = PicturesSetting(Path.Combine(configHome, "user-dirs.dirs"), home);
        foreach (var candidate in new[] { named, Path.Combine(home, "Pictures") })
            if (candidate is { Length: > 0 } && Directory.Exists(candidate)) return candidate;
        return home;
    }

    // The line XDG_PICTURES_DIR="$HOME/..." or "/absolute/...": nothing else is expanded.
    private static string? PicturesSetting(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value["$HOME/".Length..]);
                return value.StartsWith('/') ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// The visible folders, then the visible PNG and JPEG files, each by name; an unreadable
    /// folder lists nothing. At most <paramref name="max"/> lines, so a huge folder stays quick.
    /// </summary>
    public static IReadOnlyList<PictureEntry> List(string folder, int max = 500)
    {
        var folders = new List<PictureEntry>();
        var files = new List<PictureEntry>();
        try
        {
            var dir = new DirectoryInfo(folder);
            foreach (var e in dir.EnumerateFileSystemInfos())
            {
                if (e.Name.StartsWith('.')) continue;
                if (e is DirectoryInfo) folders.Add(new PictureEntry(e.Name, e.FullName, true));
                else if (IsPictureName(e.Name)) files.Add(new PictureEntry(e.Name, e.FullName, false));
                if (folders.Count + files.Count >= max) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        folders.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        files.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        return [.. folders, .. files];
    }

    /// <summary>The folder above, or null at the top.</summary>
    public static string? Parent(string folder) => Directory.GetParent(Path.TrimEndingDirectorySeparator(folder))?.FullName;
}
