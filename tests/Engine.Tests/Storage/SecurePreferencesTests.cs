/*
 * Checks the encrypted preferences and the password store built on the same file format. Most
 * tests write a value, change the JSON file or the key behind the store's back, and read through a
 * new instance: a value that fails its check must read as the default, or as null for a password,
 * and never as an exception or a wrong value. The key comes either from a file made in the data
 * folder or from a setting, and the tests cover both. StoreFile and EditBlob give the tests direct
 * access to what lies on disk.
 */
using System.Text.Json.Nodes;

namespace Engine.Tests.Storage;

public class SecurePreferencesTests
{
    private static string StoreFile(TempFolder dir) => Path.Combine(dir.Path, SecurePreferences.FileName);

    /// <summary>
    /// Decodes one entry from base64, applies the edit and writes it back. The file stays valid
    /// JSON with its other entries as they were, so only the one value is damaged. The key must
    /// already be in the file.
    /// </summary>
    private static void EditBlob(TempFolder dir, string key, Func<byte[], byte[]> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(StoreFile(dir)))!.AsObject();
        var blob = Convert.FromBase64String((string)root[key]!);
        root[key] = Convert.ToBase64String(edit(blob));
        File.WriteAllText(StoreFile(dir), root.ToJsonString());
    }

    [Fact]
    public void ValuesRoundTripAndAreNotStoredInTheClear()
    {
        using var dir = new TempFolder();
        var s = new SecurePreferences(dir.Path);
        s.SetString("REM_email", "ana@example.invalid");
        s.SetInt("Sound", 1);
        // Far beyond the range of an int, so a value cut to 32 bits would show.
        s.SetLong("LastAccessTime_long", 638_400_000_000_000_000L);
        var again = new SecurePreferences(dir.Path);
        Assert.Equal("ana@example.invalid", again.GetString("REM_email"));
        Assert.Equal(1, again.GetInt("Sound", 7));
        Assert.Equal(638_400_000_000_000_000L, again.GetLong("LastAccessTime_long"));
        Assert.DoesNotContain("ana@example", File.ReadAllText(StoreFile(dir)));
    }

    [Theory]
    [InlineData("flip a ciphertext byte")]
    [InlineData("flip a tag byte")]
    [InlineData("truncate")]
    [InlineData("empty")]
    [InlineData("not base64")]
    public void ADamagedValueReadsAsTheDefault(string damage)
    {
        using var dir = new TempFolder();
        new SecurePreferences(dir.Path).SetInt("GameSpeed", 2);
        if (damage == "not base64")
        {
            var root = JsonNode.Parse(File.ReadAllText(StoreFile(dir)))!.AsObject();
            // The percent sign is not in the base64 alphabet, so this case fails at decoding,
            // before any check of the contents.
            root["GameSpeed"] = "%%%";
            File.WriteAllText(StoreFile(dir), root.ToJsonString());
        }
        else
        {
            // The positions rest on the stored layout: byte 14 has to lie in the tag and the last
            // byte in the ciphertext. A change of format must move them, or the cases stop testing
            // what they are named for.
            EditBlob(dir, "GameSpeed", b => damage switch
            {
                "flip a ciphertext byte" => Flip(b, b.Length - 1),
                "flip a tag byte" => Flip(b, 14),
                "truncate" => b[..(b.Length - 3)],
                _ => Array.Empty<byte>(),
            });
        }
        var s = new SecurePreferences(dir.Path);
        Assert.Equal(-1, s.GetInt("GameSpeed", -1));
        // The entry is still in the file, but a value that cannot be opened counts as absent, so
        // HasKey and the getters agree.
        Assert.False(s.HasKey("GameSpeed"));
    }

    /// <summary>
    /// Works on a clone, so the caller's array stays as it was. XOR with 0x40 turns exactly one
    /// bit, so the byte is sure to differ: 0x41 becomes 0x01.
    /// </summary>
    private static byte[] Flip(byte[] b, int i) { var c = (byte[])b.Clone(); c[i] ^= 0x40; return c; }

    [Theory]
    [InlineData("text read as int")]
    [InlineData("int read as long")]
    [InlineData("long read as text")]
    public void AValueOfAnotherKindReadsAsTheDefault(string which)
    {
        using var dir = new TempFolder();
        var s = new SecurePreferences(dir.Path);
        // The same 5 is stored as text, int and long, so the stored kind alone decides whether a
        // read succeeds.
        s.SetString("a", "5");
        s.SetInt("b", 5);
        s.SetLong("c", 5);
        switch (which)
        {
            case "text read as int": Assert.Equal(-3, s.GetInt("a", -3)); break;
            case "int read as long": Assert.Equal(-3L, s.GetLong("b", -3)); break;
            default: Assert.Equal("none", s.GetString("c", "none")); break;
        }
    }

    [Fact]
    public void AValueMovedToAnotherKeyFailsItsCheck()
    {
        using var dir = new TempFolder();
        var s = new SecurePreferences(dir.Path);
        s.SetInt("Coins", 10);
        s.SetInt("Gems", 999);
        var root = JsonNode.Parse(File.ReadAllText(StoreFile(dir)))!.AsObject();
        // The copied value is whole and sealed with the right key; just the name it stands under
        // is wrong. Reading 0 instead of 999 shows that a value is bound to its name.
        root["Coins"] = (string)root["Gems"]!;
        File.WriteAllText(StoreFile(dir), root.ToJsonString());
        Assert.Equal(0, new SecurePreferences(dir.Path).GetInt("Coins"));
    }

    [Fact]
    public void AValueFromAnotherInstallReadsAsTheDefault()
    {
        using var mine = new TempFolder();
        using var theirs = new TempFolder();
        new SecurePreferences(mine.Path).SetInt("Coins", 10);
        new SecurePreferences(theirs.Path).SetInt("Coins", 5000);
        // Copies the values but not the key file, so this folder's own key is tried on values
        // sealed with the other one.
        File.Copy(StoreFile(theirs), StoreFile(mine), overwrite: true);
        Assert.Equal(0, new SecurePreferences(mine.Path).GetInt("Coins"));
    }

    [Fact]
    public void TheKeyIsMadePerInstallAndKeptApartFromTheValues()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        new SecurePreferences(a.Path).SetInt("x", 1);
        new SecurePreferences(b.Path).SetInt("x", 1);
        var keyA = File.ReadAllText(Path.Combine(a.Path, SecurePreferences.KeyFileName));
        var keyB = File.ReadAllText(Path.Combine(b.Path, SecurePreferences.KeyFileName));
        Assert.NotEqual(keyA, keyB);
        // Base64 text of a 32 byte key, which is 256 bits.
        Assert.Equal(32, Convert.FromBase64String(keyA).Length);
        Assert.DoesNotContain(keyA, File.ReadAllText(StoreFile(a)));
        // The owner alone may read and write the key file. Unix modes cannot be read on Windows,
        // so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(a.Path, SecurePreferences.KeyFileName)));
    }

    [Fact]
    public void AKeyGivenInSettingsIsUsedAndNoKeyFileIsMade()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // The bytes 1 to 32 make a fixed key of the required length.
        var key = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        new SecurePreferences(a.Path, key).SetString("t", "shared");
        // No key file goes along, so the second folder can open the value only with the key passed
        // in.
        File.Copy(Path.Combine(a.Path, SecurePreferences.FileName), Path.Combine(b.Path, SecurePreferences.FileName));
        Assert.Equal("shared", new SecurePreferences(b.Path, key).GetString("t"));
        Assert.False(File.Exists(Path.Combine(a.Path, SecurePreferences.KeyFileName)));
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAA")]
    public void ABadKeySettingIsAClearError(string key)
    {
        // The first case fails to decode; the second is valid base64 but gives 3 bytes where 32
        // are needed. Both must fail in the constructor, before a value is read or written.
        using var dir = new TempFolder();
        var ex = Assert.Throws<InvalidDataException>(() => new SecurePreferences(dir.Path, key));
        Assert.Contains("key setting", ex.Message);
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldValueReadable()
    {
        using var dir = new TempFolder();
        var fs = new BreakableFileSystem();
        var s = new SecurePreferences(dir.Path, fileSystem: fs);
        s.SetString("LocalizeId", "Italian");
        // Set after the first write, so "Italian" is safely on disk when the second write stops at
        // its rename.
        fs.FailRename = true;
        s.SetString("LocalizeId", "Spanish");
        Assert.Equal("Italian", new SecurePreferences(dir.Path).GetString("LocalizeId"));
    }

    [Fact]
    public void AnAppTakesTheKeyFromItsSettings()
    {
        using var dir = new TempFolder();
        var key = Convert.ToBase64String(new byte[32]);
        using (var app = new App(new AppOptions { DataPath = dir.Path }))
        {
            // The setting is made after the app is built but before SecurePrefs is first used, so
            // the app must read the key no earlier than that first use.
            app.Settings.Set(SecurePreferences.KeySetting, key);
            app.SecurePrefs.SetInt("Dimming", 1);
        }
        Assert.False(File.Exists(Path.Combine(dir.Path, SecurePreferences.KeyFileName)));
        Assert.Equal(1, new SecurePreferences(dir.Path, key).GetInt("Dimming"));
    }
}

/// <summary>
/// Covers the password store, where an unknown, forgotten or unreadable entry gives null rather
/// than a default.
/// </summary>
public class PasswordStoreTests
{
    [Fact]
    public void ARememberedPasswordIsSealedAndComesBack()
    {
        using var dir = new TempFolder();
        var store = new SecurePasswordStore(dir.Path);
        store.Remember("ana@example.invalid", "s3cret-Pässword");
        Assert.Equal("s3cret-Pässword", new SecurePasswordStore(dir.Path).Recall("ana@example.invalid"));
        Assert.Null(new SecurePasswordStore(dir.Path).Recall("bob@example.invalid"));
        foreach (var f in Directory.GetFiles(dir.Path))
            Assert.DoesNotContain("s3cret", File.ReadAllText(f));
        // The text form of the store must not carry a password, since it can end up in a log.
        Assert.DoesNotContain("s3cret", store.ToString());
    }

    [Fact]
    public void APasswordCannotBeReadThroughThePreferencesOrFromAnotherAccount()
    {
        using var dir = new TempFolder();
        new SecurePasswordStore(dir.Path).Remember("ana", "pw-one");
        // Same key file, same format, but another store: the copied value fails its check.
        File.Copy(Path.Combine(dir.Path, SecurePasswordStore.FileName), Path.Combine(dir.Path, SecurePreferences.FileName));
        Assert.Equal("", new SecurePreferences(dir.Path).GetString("ana"));
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.Path, SecurePasswordStore.FileName)))!.AsObject();
        // Within one store and under one key, the sealed password is still tied to its account:
        // ana's entry copied to bob must not open.
        root["bob"] = (string)root["ana"]!;
        File.WriteAllText(Path.Combine(dir.Path, SecurePasswordStore.FileName), root.ToJsonString());
        Assert.Null(new SecurePasswordStore(dir.Path).Recall("bob"));
    }

    [Fact]
    public void ForgetRemovesOneAndForgetAllRemovesEvery()
    {
        using var dir = new TempFolder();
        var s = new SecurePasswordStore(dir.Path);
        s.Remember("a", "1"); s.Remember("b", "2");
        s.Forget("a");
        Assert.Null(new SecurePasswordStore(dir.Path).Recall("a"));
        // Forgetting one account must leave the others on disk.
        Assert.Equal("2", new SecurePasswordStore(dir.Path).Recall("b"));
        s.ForgetAll();
        Assert.Null(new SecurePasswordStore(dir.Path).Recall("b"));
    }
}
