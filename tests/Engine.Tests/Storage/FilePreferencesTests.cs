/*
 * Checks the file-backed preferences and how an app chooses its stores. The persistence tests
 * write with one instance and read with a newly built one on the same folder, so a value counts
 * only once it has reached the disk. Failing writes are simulated by a file system whose rename or
 * write step can be made to fail between two calls. The last two tests go through App, which picks
 * file or memory stores by whether it was given a data folder.
 */
namespace Engine.Tests.Storage;

public class FilePreferencesTests
{
    [Fact]
    public void ValuesOfEveryKindSurviveAReopen()
    {
        using var dir = new TempFolder();
        var p = new FilePreferences(dir.Path);
        p.SetInt("LocalizeId", 3);
        p.SetFloat("Volume", 0.125f);
        // An accented letter and a symbol outside Latin-1 would both expose an encoding loss that
        // plain letters hide.
        p.SetString("Name", "João ♠");
        var again = new FilePreferences(dir.Path);
        Assert.Equal(3, again.GetInt("LocalizeId"));
        Assert.Equal(0.125f, again.GetFloat("Volume"));
        Assert.Equal("João ♠", again.GetString("Name"));
        Assert.True(again.HasKey("Name"));
    }

    [Theory]
    [InlineData("int", "missing", -1)]
    [InlineData("text", "Name", -1)]
    [InlineData("float", "Volume", -1)]
    public void AnIntReadOfAnythingButAnIntGivesTheDefault(string _, string key, int def)
    {
        using var dir = new TempFolder();
        var p = new FilePreferences(dir.Path);
        // "12" would parse as a number, so getting -1 back shows that the read goes by the stored
        // kind and does not convert.
        p.SetString("Name", "12");
        p.SetFloat("Volume", 1f);
        Assert.Equal(def, new FilePreferences(dir.Path).GetInt(key, def));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllPersist()
    {
        using var dir = new TempFolder();
        var p = new FilePreferences(dir.Path);
        p.SetInt("a", 1); p.SetInt("b", 2);
        p.DeleteKey("a");
        Assert.False(new FilePreferences(dir.Path).HasKey("a"));
        Assert.True(new FilePreferences(dir.Path).HasKey("b"));
        p.DeleteAll();
        Assert.False(new FilePreferences(dir.Path).HasKey("b"));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldValue()
    {
        using var dir = new TempFolder();
        var fs = new BreakableFileSystem();
        var p = new FilePreferences(dir.Path, fs);
        p.SetInt("Coins", 100);
        // Switched on only after 100 is stored, so the first write completes and the second stops
        // at the rename. The failing SetInt must not throw, or the test would end there.
        fs.FailRename = true;
        p.SetInt("Coins", 5);
        // The stray temporary file of the crash lies next to the real one and is ignored.
        Assert.NotEmpty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(100, new FilePreferences(dir.Path).GetInt("Coins"));
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesTheOldFileWhole()
    {
        using var dir = new TempFolder();
        var fs = new BreakableFileSystem();
        var p = new FilePreferences(dir.Path, fs);
        p.SetString("Name", "Ana");
        fs.FailWrite = true;
        p.SetString("Name", "Beatriz");
        Assert.Equal("Ana", new FilePreferences(dir.Path).GetString("Name"));
        // A failed write has to clean up its temporary file, unlike the failed rename above, which
        // leaves one behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void AnUnreadableFileStartsEmptyAndIsKeptAside()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, FilePreferences.FileName), "{ not json");
        var p = new FilePreferences(dir.Path);
        Assert.Equal(9, p.GetInt("x", 9));
        p.SetInt("x", 1);
        // Checked after SetInt, so the damaged text must also survive the first write that follows
        // it.
        Assert.True(File.Exists(Path.Combine(dir.Path, FilePreferences.FileName + ".corrupt")));
        Assert.Equal(1, new FilePreferences(dir.Path).GetInt("x"));
    }

    [Fact]
    public void TwoAppsInOneProcessKeepTheirPreferencesApart()
    {
        using var dirA = new TempFolder();
        using var dirB = new TempFolder();
        using var a = new App(new AppOptions { DataPath = dirA.Path });
        using var b = new App(new AppOptions { DataPath = dirB.Path });
        // PlayerPrefs is called without an instance, so the app whose Run is executing has to
        // supply the store.
        a.Run(() => { PlayerPrefs.SetInt("1stTime", 1); });
        a.SecurePrefs.SetString("LocalizeId", "Italian");
        b.Run(() => Assert.False(PlayerPrefs.HasKey("1stTime")));
        Assert.Equal("English", b.SecurePrefs.GetString("LocalizeId", "English"));
        Assert.IsType<FilePreferences>(a.Prefs);
        Assert.IsType<SecurePreferences>(a.SecurePrefs);
        // And they are on disk: a new app on the same folder reads them back.
        using var a2 = new App(new AppOptions { DataPath = dirA.Path });
        // The first app is still open here, so its values must reach the disk without waiting for
        // Dispose.
        Assert.Equal(1, a2.Prefs.GetInt("1stTime"));
        Assert.Equal("Italian", a2.SecurePrefs.GetString("LocalizeId"));
    }

    [Fact]
    public void AnAppWithoutADataFolderKeepsPreferencesInMemory()
    {
        using var app = new App();
        Assert.IsType<MemoryPreferences>(app.Prefs);
        Assert.IsType<MemoryPreferences>(app.SecurePrefs);
        Assert.IsType<MemoryPasswordStore>(app.Passwords);
    }
}
