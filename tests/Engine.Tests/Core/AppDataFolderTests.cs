/*
 * Checks when the data folder of an App comes into being and who removes it. Without a given path
 * the folder appears once DataPath is read or a line is logged, and TempDataFolders.Process then
 * tracks it until the app is disposed. A path given in AppOptions is created too, but is neither
 * tracked nor removed. The test of DeleteAll uses a TempDataFolders of its own, so that it leaves
 * the process-wide one alone.
 */
namespace Engine.Tests.Core;

public class AppDataFolderTests
{
    /// <summary>
    /// Reads the field by reflection because reading DataPath makes the folder, which would spoil a
    /// check that none exists. If the field is renamed, GetField returns null and this throws.
    /// </summary>
    private static string PathOf(App app) => (string)typeof(App).GetField("_dataPath", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(app)!;

    [Fact]
    public void AnAppThatStoresNothingMakesNoFolder()
    {
        var app = new App();
        app.StepSeconds(0.5f);
        Assert.False(Directory.Exists(PathOf(app)));
        Assert.False(TempDataFolders.Process.IsTracked(PathOf(app)));
    }

    [Fact]
    public void TheFolderExistsWhenReadAndGoesWithTheApp()
    {
        var app = new App();
        string path = app.DataPath;
        Assert.True(Directory.Exists(path));
        // With a file inside, the folder can only go by a recursive delete.
        File.WriteAllText(Path.Combine(path, "x.txt"), "x");
        Assert.True(TempDataFolders.Process.IsTracked(path));
        app.Dispose();
        Assert.False(Directory.Exists(path));
        Assert.False(TempDataFolders.Process.IsTracked(path));
    }

    [Fact]
    public void LoggingMakesTheFolderAndTheProcessRemovesItAtTheEnd()
    {
        var app = new App();
        app.Log.WriteToConsole = false;
        app.Log.Info("hello");
        Assert.True(File.Exists(app.Log.FilePath));
        Assert.True(TempDataFolders.Process.IsTracked(app.DataPath));
    }

    [Fact]
    public void RemovingAllTakesOnlyTheTrackedFolders()
    {
        using var keep = new TempFolder();
        var folders = new TempDataFolders();
        var a = keep.Sub("a");
        var b = keep.Sub("b");
        Directory.CreateDirectory(Path.Combine(a, "deep"));
        Directory.CreateDirectory(b);
        folders.Track(a);
        // Tracked but not on disk, so DeleteAll has to get past a missing folder.
        folders.Track(keep.Sub("never-made"));
        folders.DeleteAll();
        Assert.False(Directory.Exists(a));
        Assert.True(Directory.Exists(b));
        Assert.False(folders.IsTracked(a));
    }

    [Fact]
    public void AGivenFolderIsMadeButNeverRemoved()
    {
        using var dir = new TempFolder();
        var given = dir.Sub("data");
        var app = new App(new AppOptions { DataPath = given });
        Assert.Equal(given, app.DataPath);
        Assert.True(Directory.Exists(given));
        Assert.False(TempDataFolders.Process.IsTracked(given));
        app.Dispose();
        Assert.True(Directory.Exists(given));
    }
}
