/*
 * Damages the preference files or the disk beneath them and checks that the app still starts,
 * keeps working and loses as little as possible. Tests write a bad file first and then create the
 * App on that folder, or give the App a file system whose writes fail. What the app believes is
 * read through its own stores; what really reached the disk is read through a new store on the
 * same folder, or from the raw file. Damage in a file is set aside in a ".corrupt" copy, while a
 * disk that cannot be written shows up as StorageProblem.
 */
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>Preference files damaged on disk, and disks that refuse the writes.</summary>
public class DamagedStoreTests
{
    // The file as the store writes it holds "Coins" (int 7) and "Name" (text "Ana").
    private const string Whole = """{"Coins":{"t":"int","v":7},"Name":{"t":"string","v":"Ana"}}""";

    /// <summary>Files no entry of which can be trusted: each is set aside whole and the app starts from defaults.</summary>
    [Theory]
    [InlineData("repeated key", """{"1stTime":{"t":"int","v":1},"1stTime":{"t":"int","v":2}}""")]
    [InlineData("repeated key inside an entry", """{"Coins":{"t":"int","t":"string","v":7}}""")]
    [InlineData("truncated", """{"Coins":{"t":"int","v":7},"Name":{"t":"str""")]
    [InlineData("empty", "")]
    [InlineData("a list", """[{"t":"int","v":7}]""")]
    [InlineData("a bare number", "42")]
    [InlineData("null", "null")]
    [InlineData("not UTF-8", "\u00ff\u00fe{")]
    [InlineData("nested too deep", "DEEP")]
    public void An_unreadable_preferences_file_is_set_aside_and_the_app_starts_from_defaults(string _, string content)
    {
        using var dir = new TempFolder();
        // The bad file has to be in place before the App exists, as its stores read from this
        // folder.
        var file = Path.Combine(dir.Path, FilePreferences.FileName);
        // Two rows are markers, not contents. DEEP becomes 500 nested lists, and the text starting
        // with U+00FF becomes the raw bytes FF FE 7B, because encoding it as UTF-8 would give a
        // valid file.
        var bytes = content == "DEEP" ? Encoding.ASCII.GetBytes(new string('[', 500) + new string(']', 500))
            : content.StartsWith('\u00ff') ? [0xff, 0xfe, (byte)'{'] : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(file, bytes);
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;

        Assert.Equal(-1, app.Prefs.GetInt("1stTime", -1));
        // The truncated and repeated-key files do contain a readable Coins or 1stTime, yet the
        // default of -1 must come back: nothing is salvaged from a file that does not parse as a
        // whole.
        Assert.Equal(-1, app.Prefs.GetInt("Coins", -1));
        Assert.Equal(bytes, File.ReadAllBytes(file + ".corrupt"));
        app.Prefs.SetInt("1stTime", 1);
        // A new store on the same folder sees only what was saved, so this shows that writing
        // works again after the bad file was moved out of the way.
        Assert.Equal(1, new FilePreferences(dir.Path).GetInt("1stTime"));
        // The later save must leave the copy alone, or the player's only trace of the old data
        // would be gone.
        Assert.Equal(bytes, File.ReadAllBytes(file + ".corrupt"));
        // A damaged file on a working disk is not reported as a storage problem; that is kept for
        // failing storage.
        Assert.Null(app.StorageProblem);
    }

    /// <summary>Files with some entries of a foreign shape: those read as defaults, the rest stay, and a copy keeps them all.</summary>
    [Theory]
    [InlineData("an int that is text", """{"Coins":{"t":"int","v":"7"}}""")]
    [InlineData("an int with a fraction", """{"Coins":{"t":"int","v":7.5}}""")]
    [InlineData("an int too large", """{"Coins":{"t":"int","v":99999999999}}""")]
    [InlineData("a float beyond range", """{"Coins":{"t":"float","v":1e300}}""")]
    [InlineData("text that is a number", """{"Coins":{"t":"string","v":7}}""")]
    [InlineData("an unknown kind", """{"Coins":{"t":"long","v":7}}""")]
    [InlineData("a kind that is not text", """{"Coins":{"t":1,"v":7}}""")]
    [InlineData("no value", """{"Coins":{"t":"int"}}""")]
    [InlineData("a bare value", """{"Coins":7}""")]
    [InlineData("a value that is an object", """{"Coins":{"t":"int","v":{"v":7}}}""")]
    public void Damaged_entries_read_as_defaults_the_whole_ones_stay_and_a_copy_keeps_the_file(string _, string damaged)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, FilePreferences.FileName);
        // Cuts the closing brace and adds a sound entry: {"Coins":7} becomes
        // {"Coins":7,"Name":{"t":"string","v":"Ana"}}. The file stays valid JSON with just one bad
        // entry.
        var content = damaged[..^1] + ""","Name":{"t":"string","v":"Ana"}}""";
        File.WriteAllText(file, content);
        var log = new List<string>();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;

        // The entry is read as all three types, since a store that converted loosely, say the text
        // "7" to a number, would pass one of these and fail another.
        Assert.Equal(-1, app.Prefs.GetInt("Coins", -1));
        Assert.Equal(-1f, app.Prefs.GetFloat("Coins", -1f));
        Assert.Equal("", app.Prefs.GetString("Coins"));
        Assert.Equal("Ana", app.Prefs.GetString("Name"));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        // The warning names the key, so the log tells which entry was dropped.
        Assert.Contains(app.Log.Recent, l => l.Type == LogType.Warning && l.Message.Contains("\"Coins\""));
        // Saving over the damaged key must write the sound entry along with it; the new store
        // below would show if Name had been lost.
        app.Prefs.SetInt("Coins", 3);
        var again = new FilePreferences(dir.Path);
        Assert.Equal(3, again.GetInt("Coins"));
        Assert.Equal("Ana", again.GetString("Name"));
    }

    [Fact]
    public void A_whole_file_is_not_set_aside()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, FilePreferences.FileName), Whole);
        var p = new FilePreferences(dir.Path);
        Assert.Equal(7, p.GetInt("Coins"));
        // The counterpart to the damage cases: without it, a store that set aside each file it
        // opened would go unnoticed.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt"));
    }

    [Theory]
    [InlineData("repeated key", """{"Sound":"AAAA","Sound":"BBBB"}""", false)]
    [InlineData("truncated", """{"Sound":"AQ""", false)]
    [InlineData("a list", "[]", false)]
    [InlineData("a value that is a number", """{"Sound":5}""", true)]
    [InlineData("a value that is an object", """{"Sound":{"v":"AAAA"}}""", true)]
    public void A_damaged_encrypted_store_is_set_aside_and_opens(string _, string content, bool keepsOthers)
    {
        using var dir = new TempFolder();
        // A real store writes this value first, so the folder holds what is needed to decrypt Nick
        // when the app opens it later.
        new SecurePreferences(dir.Path).SetString("Nick", "ana1");
        var file = Path.Combine(dir.Path, SecurePreferences.FileName);
        // The damage goes into a file that also holds a whole value.
        var whole = File.ReadAllText(file);
        // Splices the bad entry in front of the real ones: {"Sound":5} loses its closing brace,
        // the stored text loses its opening one, and a comma joins them. In the other rows the
        // content replaces the whole file, so Nick is lost with it.
        var text = keepsOthers ? content[..^1] + "," + whole.Trim().TrimStart('{') : content;
        File.WriteAllText(file, text);
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;

        Assert.Equal(9, app.SecurePrefs.GetInt("Sound", 9));
        // One bad value costs only itself, while a file that does not parse costs all of its
        // values. The empty string is the default for a missing key.
        Assert.Equal(keepsOthers ? "ana1" : "", app.SecurePrefs.GetString("Nick"));
        Assert.Equal(text, File.ReadAllText(file + ".corrupt"));
        app.SecurePrefs.SetInt("Sound", 1);
        Assert.Equal(1, new SecurePreferences(dir.Path).GetInt("Sound"));
        Assert.Null(app.StorageProblem);
    }

    /// <summary>A disk that takes no more bytes: every write fails as ENOSPC does.</summary>
    private sealed class FullDisk : IFileSystem
    {
        /// <summary>
        /// Can be switched off in the middle of a test to act out space being freed.
        /// </summary>
        public bool Full { get; set; } = true;
        public int Writes { get; private set; }
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void WriteAndFlush(string path, byte[] bytes)
        {
            Writes++;
            // The number 28 travels as the exception's HResult, as it does for ENOSPC on Linux, so
            // the code under test can tell a full disk from other failures.
            if (Full) throw new IOException("No space left on device : '" + path + "'", 28);
            DiskFileSystem.Instance.WriteAndFlush(path, bytes);
        }
        public void Replace(string source, string destination) => DiskFileSystem.Instance.Replace(source, destination);
        public void Delete(string path) => File.Delete(path);
    }

    [Fact]
    public void On_a_full_disk_the_preferences_work_from_memory_and_say_so_once()
    {
        using var dir = new TempFolder();
        // Written through the real disk, so there is a good earlier state that the failed writes
        // must not harm.
        new FilePreferences(dir.Path).SetInt("Coins", 7);
        var disk = new FullDisk();
        using var app = new App(new AppOptions { DataPath = dir.Path, FileSystem = disk });
        app.Log.WriteToConsole = false;
        var raised = new List<StorageProblem>();
        // Subscribed before the stores are used below, so that the first failure is counted as
        // well.
        app.StorageProblemFound += raised.Add;

        // The first run's key file cannot be written either: the encrypted store opens in memory.
        app.SecurePrefs.SetString("Nick", "ana1");
        app.Prefs.SetInt("Coins", 8);
        app.Prefs.SetString("Name", "Ana");
        app.SecurePrefs.SetInt("Sound", 1);

        Assert.Equal(8, app.Prefs.GetInt("Coins"));
        Assert.Equal("Ana", app.Prefs.GetString("Name"));
        Assert.Equal("ana1", app.SecurePrefs.GetString("Nick"));
        Assert.Equal(1, app.SecurePrefs.GetInt("Sound"));
        // Four changes across two stores fail to reach the disk, but the player is told once. The
        // property holds the same object as the event.
        var problem = Assert.Single(raised);
        Assert.True(problem.IsDiskFull);
        Assert.Same(problem, app.StorageProblem);
        // One line per store, however many writes failed.
        Assert.Equal(2, app.Log.Recent.Count(l => l.Type == LogType.Warning && l.Message.Contains("kept in memory")));
        Assert.DoesNotContain(app.Log.Recent, l => l.Type is LogType.Error or LogType.Exception);
        // The file keeps its last whole state, and no temporary file is left.
        Assert.Equal(7, new FilePreferences(dir.Path).GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        // Space freed later: the next change writes the whole state again.
        disk.Full = false;
        app.Prefs.SetInt("Coins", 9);
        var again = new FilePreferences(dir.Path);
        Assert.Equal(9, again.GetInt("Coins"));
        // Name was set while the disk was full and never since, so finding it on disk shows that a
        // save writes the whole state from memory and not just the changed key.
        Assert.Equal("Ana", again.GetString("Name"));
    }

    /// <summary>A folder that refuses new files, as a read-only mount or a folder without write permission does.</summary>
    private sealed class ReadOnlyFolder : IFileSystem
    {
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        /// <summary>
        /// Reads go to the real files while writing, replacing and deleting all throw. The number
        /// differs from the full-disk one, so IsDiskFull must come out false.
        /// </summary>
        public void WriteAndFlush(string path, byte[] bytes) => throw new IOException("Read-only file system : '" + path + "'", 30);
        public void Replace(string source, string destination) => throw new IOException("Read-only file system", 30);
        public void Delete(string path) => throw new IOException("Read-only file system", 30);
    }

    [Fact]
    public void In_a_read_only_folder_the_stored_values_are_read_and_changes_live_in_memory()
    {
        using var dir = new TempFolder();
        new FilePreferences(dir.Path).SetString("Name", "Ana");
        using var app = new App(new AppOptions { DataPath = dir.Path, FileSystem = new ReadOnlyFolder() });
        app.Log.WriteToConsole = false;

        Assert.Equal("Ana", app.Prefs.GetString("Name"));
        app.Prefs.SetString("Name", "Bia");
        // Setting, deleting and setting again each try to save and fail; none may throw, and
        // memory must follow each step.
        app.Prefs.DeleteKey("Name");
        app.Prefs.SetString("Name", "Caio");
        Assert.Equal("Caio", app.Prefs.GetString("Name"));
        Assert.NotNull(app.StorageProblem);
        Assert.False(app.StorageProblem!.IsDiskFull);
        // The file still holds the value from before the app started, so the changes are gone
        // after a restart.
        Assert.Equal("Ana", new FilePreferences(dir.Path).GetString("Name"));
    }

    [Theory]
    [InlineData("not base64", "%%%")]
    [InlineData("too short", "AAEC")]
    public void An_unusable_key_setting_keeps_the_encrypted_values_in_memory_and_never_throws(string _, string key)
    {
        using var dir = new TempFolder();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;
        // Set before the encrypted store is first used, so that the store meets the bad key when
        // it opens.
        app.Settings.Set(SecurePreferences.KeySetting, key);

        Assert.Equal(1, app.SecurePrefs.GetInt("Sound", 1));
        // Stores 0 and reads it with a default of 1, so a lost value cannot look like a kept one.
        app.SecurePrefs.SetInt("Sound", 0);
        Assert.Equal(0, app.SecurePrefs.GetInt("Sound", 1));
        app.Passwords.Remember("ana", "secret");
        Assert.Equal("secret", app.Passwords.Recall("ana"));
        // The problem's message names the setting, so whoever configured the key can find what to
        // correct.
        Assert.Contains(SecurePreferences.KeySetting, app.StorageProblem!.Error.Message);
        // Nothing may be written without a usable key, and the password remembered above must not
        // turn up in the log either.
        Assert.False(File.Exists(Path.Combine(dir.Path, SecurePreferences.FileName)));
        Assert.DoesNotContain(app.Log.Recent, l => l.Message.Contains("secret"));
    }

    [Fact]
    public void A_file_where_the_data_folder_should_be_leaves_every_store_in_memory()
    {
        using var dir = new TempFolder();
        // The data path leads to an ordinary file, so neither the folder nor any file below it can
        // be created.
        var notAFolder = dir.Sub("data");
        File.WriteAllText(notAFolder, "x");
        using var app = new App(new AppOptions { DataPath = notAFolder });
        app.Log.WriteToConsole = false;

        app.Prefs.SetInt("1stTime", 1);
        app.SecurePrefs.SetInt("Sound", 0);
        Assert.Equal(1, app.Prefs.GetInt("1stTime"));
        Assert.Equal(0, app.SecurePrefs.GetInt("Sound", 1));
        Assert.NotNull(app.StorageProblem);
        // The file in the way is left as it was: the stores must not delete or overwrite it to
        // make room for their folder.
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }
}
