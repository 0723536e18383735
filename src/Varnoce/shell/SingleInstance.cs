using Engine;

namespace Varnoce;

/// <summary>
/// Holds the lock file of the data folder while the app runs, so a second copy started on the
/// same data can tell and step aside. The operating system drops the lock if the process dies.
/// </summary>
public sealed class SingleInstance : Behaviour
{
    public const string LockFileName = "varnoce.lock";

    private static readonly AppLocal<FileStream?> _lock = new();

    private static readonly AppLocal<Func<string, FileStream>?> _opener = new();

    /// <summary>How the lock file is opened; a test stands in a folder that refuses it.</summary>
    internal static Func<string, FileStream>? Opener { get => _opener.Value; set => _opener.Value = value; }

    /// <summary>Takes the lock for this app; false only when another process (or app) holds it.</summary>
    public static bool TryAcquire(App app)
    {
        using var _ = app.Enter();
        if (_lock.Value is not null) return true;
        var open = Opener ?? (static p => new FileStream(p, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        string path;
        try
        {
            path = Path.Combine(app.DataPath, LockFileName);
            // FileShare.None is an exclusive advisory lock on Linux, released with the handle.
            _lock.Value = open(path);
            return true;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock (read-only, full, not a folder) is no proof of another copy: run on, unguarded.
            app.ReportStorageProblem("The lock file", Path.Combine(app.Options.DataPath ?? "", LockFileName), ex);
            return true;
        }
    }

    /// <summary>The lock is taken: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.</summary>
    internal static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35;

    public static void Release(App app)
    {
        using var _ = app.Enter();
        _lock.Value?.Dispose();
        _lock.Value = null;
    }

    protected override void OnDestroy() => Release(App);
}
