using Engine;

namespace Varnoce;

public partial class UIManager
{
    /// <summary>Tells the player, once a run, that the device's storage is full.</summary>
    public static void ShowDiskFull()
    {
        if (_DiskFullSeen) return;
        _DiskFullSeen = true;
        ErrorPopUp.ShowWarning(LocalizationService.sGetTextByKey("txtDiskFull"), false, null, true, true);
    }

    /// <summary>
    /// Tells the player, once a run and in the same popup as a full disk, that what they change
    /// is kept only until the game closes, because the data folder cannot be written.
    /// </summary>
    public static void ShowStorageProblem(StorageProblem problem)
    {
        if (problem.IsDiskFull)
        {
            ShowDiskFull();
            return;
        }
        if (_DiskFullSeen) return;
        _DiskFullSeen = true;
        ErrorPopUp.ShowWarning(LocalizationService.sGetTextByKey("txtDataNotKept"), false, null, true, true);
    }

    // A problem found before main started (the splash writes the first preferences) shows once the
    // popup exists; a later one shows when it happens, on the main thread.
    private void WatchStorage()
    {
        if (App.StorageProblem is { } seen) ShowStorageProblem(seen);
        App.StorageProblemFound += OnStorageProblem;
    }

    private void OnStorageProblem(StorageProblem problem)
    {
        var app = App;
        app.MainThread.Post(() => { if (!IsDestroyed) ShowStorageProblem(problem); });
    }

    protected override void OnDestroy() => App.StorageProblemFound -= OnStorageProblem;
}
