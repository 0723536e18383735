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

    /// <summary>Takes the lock for this app; false when another process (or app) holds it.</summary>
    public static bool TryAcquire(App app)
    {
        using var _ = app.Enter();
        if (_lock.Value is not null) return true;
        var path = Path.Combine(app.DataPath, LockFileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Linux, released with the handle.
            _lock.Value = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            // A data folder we cannot lock is not proof of another copy; run on.
            app.Log.Exception("SingleInstance", ex);
            return true;
        }
    }

    public static void Release(App app)
    {
        using var _ = app.Enter();
        _lock.Value?.Dispose();
        _lock.Value = null;
    }

    protected override void OnDestroy() => Release(App);
}
