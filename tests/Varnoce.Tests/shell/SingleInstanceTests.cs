/*
 * Checks how a start goes when the lock file can't be opened. Each test swaps
 * SingleInstance.Opener, inside App.Run, for one that throws an IOException carrying the errno as
 * its HResult; the swap has to come before the lock is tried, directly or through the splash
 * scene.
 */
using Engine;

namespace Varnoce.Tests.shell;

public class SingleInstanceTests
{
    // errno of the failed open, and whether it means another copy holds the lock.
    [Theory]
    [InlineData(11, "Resource temporarily unavailable", true)]
    [InlineData(30, "Read-only file system", false)]
    [InlineData(28, "No space left on device", false)]
    [InlineData(20, "Not a directory", false)]
    [InlineData(5, "Input/output error", false)]
    public void Only_a_lock_held_elsewhere_makes_this_copy_step_aside(int errno, string message, bool held)
    {
        using var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        app.Run(() => SingleInstance.Opener = path => throw new IOException(message + " : '" + path + "'", errno));
        // Errno 11 must give false with no StorageProblem. The other codes must give true, so the
        // game goes on, but leave a problem behind, and of those rows just 28 may report a full
        // disk.
        Assert.Equal(!held, SingleInstance.TryAcquire(app));
        Assert.Equal(held, app.StorageProblem is null);
        if (!held) Assert.Equal(errno == 28, app.StorageProblem!.IsDiskFull);
    }

    [Fact]
    public void A_folder_that_refuses_the_lock_file_starts_the_game_and_tells_the_player()
    {
        using var app = new App(new AppOptions { Seed = 5 });
        app.Log.WriteToConsole = false;
        app.Os = new FakeOperatingSystem();
        app.Run(() => SingleInstance.Opener = path => throw new IOException("Read-only file system : '" + path + "'", 30));
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(SplashScene.Name));
        // The cap of 900 steps keeps a start that never reaches the menu from hanging; the scene
        // assertion below then fails instead.
        for (int i = 0; i < 900 && app.Scenes.ActiveSceneName != MainScene.Name; i++) app.Step();
        app.Step();
        Assert.False(app.HasQuit || app.IsQuitting);
        Assert.Equal(MainScene.Name, app.Scenes.ActiveSceneName);
        Assert.True(app.Run(() => ErrorPopUp.Showing()));
        Assert.Equal(app.Run(() => LocalizationService.sGetTextByKey("txtDataNotKept")), app.Run(() => ErrorPopUp._ErrorText()));
    }
}
