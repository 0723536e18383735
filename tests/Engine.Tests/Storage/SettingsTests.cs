/*
 * Checks how settings are merged from JSON files and environment variables, and what happens to
 * bad input. Settings.Load takes the files in order, later ones overriding earlier ones, and then
 * the environment over them all. MergeJson throws on a broken text, while Load carries on and
 * records the reason in Problems, so the tests look at both the kept values and the message. The
 * last test reads the settings file in the source tree and guards the addresses it holds.
 */
using System.Collections;

namespace Engine.Tests.Storage;

public class SettingsTests
{
    /// <summary>
    /// The comment and the comma after the last entry are not strict JSON, so the reader has to
    /// allow both. AdminIds mixes text and a number on purpose.
    /// </summary>
    private const string Sample = """
        {
          // comments are allowed
          "ApiBaseUrl": "https://api.example.invalid/",
          "SocketServerAddress": "wss://socket.example.invalid/",
          "Default_EmailAddress": "player@example.invalid",
          "AdminIds": ["101", 202],
          "TestMode": false,
          "Extra": 1.5,
        }
        """;

    [Fact]
    public void AFileFillsTheNamedSettings()
    {
        var s = new Settings();
        s.MergeJson(Sample);
        Assert.Equal("https://api.example.invalid/", s.ApiBaseUrl);
        Assert.Equal("wss://socket.example.invalid/", s.SocketServerAddress);
        Assert.Equal("player@example.invalid", s.DefaultEmailAddress);
        // The number 202 in the list comes back as the text "202".
        Assert.Equal(new[] { "101", "202" }, s.AdminIds);
        Assert.False(s.TestMode);
        // A key without a property of its own is still kept, with its number turned into text.
        Assert.Equal("1.5", s.Get("Extra"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    public void TestModeIsOffUnlessSet(string? value, bool expected)
    {
        var s = new Settings();
        // Null stands for a setting never made. Only "1" and "true", in either case, turn the mode
        // on; "yes" is not accepted.
        if (value is not null) s.Set("TestMode", value);
        Assert.Equal(expected, s.TestMode);
    }

    [Fact]
    public void TheEnvironmentOverridesTheFilesAndTheDataFolderOverridesTheProgramFolder()
    {
        using var dir = new TempFolder();
        var first = dir.Sub("program.json");
        var second = dir.Sub("data.json");
        // Each key is decided by a different layer: ApiBaseUrl is in both files and the
        // environment, SupportAddress in both files, StoreUrl in the first file alone.
        File.WriteAllText(first, """{ "ApiBaseUrl": "https://one.example.invalid/", "SupportAddress": "a@example.invalid", "StoreUrl": "https://s.example.invalid/" }""");
        File.WriteAllText(second, """{ "ApiBaseUrl": "https://two.example.invalid/", "SupportAddress": "b@example.invalid" }""");
        // The names show two accepted spellings, with words split by underscores and run together.
        // PATH lacks the prefix and must not become a setting.
        var env = new Hashtable
        {
            ["VARNOCE_API_BASE_URL"] = "https://env.example.invalid/",
            ["VARNOCE_TESTMODE"] = "1",
            ["PATH"] = "/usr/bin",
        };
        // The third file is never created; a missing file is passed over without stopping the
        // load.
        var s = Settings.Load(new[] { first, second, dir.Sub("missing.json") }, env);
        Assert.Equal("https://env.example.invalid/", s.ApiBaseUrl);
        Assert.Equal("b@example.invalid", s.SupportAddress);
        Assert.Equal("https://s.example.invalid/", s.StoreUrl);
        Assert.True(s.TestMode);
        Assert.False(s.Has("PATH"));
    }

    [Theory]
    [InlineData("{ \"ApiBaseUrl\": ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"ApiBaseUrl\": { \"nested\": 1 } }", "ApiBaseUrl")]
    public void ABrokenFileIsAClearErrorNamingTheFile(string json, string expected)
    {
        using var dir = new TempFolder();
        var file = dir.Sub("settings.json");
        File.WriteAllText(file, json);
        // MergeJson gets the text itself and uses the path for its message; the file on disk
        // serves the Load call below.
        var ex = Assert.Throws<InvalidDataException>(() => new Settings().MergeJson(json, file));
        Assert.Contains(expected, ex.Message);
        Assert.Contains(file, ex.Message);
        // Loading goes on without it, and says why.
        var problem = Assert.Single(Settings.Load(new[] { file }, null).Problems);
        Assert.Contains(expected, problem);
        Assert.Contains(file, problem);
    }

    [Theory]
    [InlineData("{ \"ApiBaseUrl\": ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("", "not valid JSON")]
    public void AnUnreadableDataFolderFileIsLeftOutWholeAndTheShippedValuesStay(string json, string expected)
    {
        using var dir = new TempFolder();
        var shipped = dir.Sub("shipped.json");
        var data = dir.Sub("settings.json");
        File.WriteAllText(shipped, """{ "ApiBaseUrl": "https://api.example.invalid/", "TestMode": false }""");
        // An empty file counts as broken JSON, not as a file without settings.
        File.WriteAllText(data, json);
        var s = Settings.Load(new[] { shipped, data }, null);
        Assert.Equal("https://api.example.invalid/", s.ApiBaseUrl);
        var problem = Assert.Single(s.Problems);
        Assert.Contains(data, problem);
        Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData("\"ApiBaseUrl\": 42", "ApiBaseUrl", "text")]
    [InlineData("\"ApiBaseUrl\": [\"a\"]", "ApiBaseUrl", "text")]
    [InlineData("\"ApiBaseUrl\": true", "ApiBaseUrl", "text")]
    [InlineData("\"TestMode\": \"maybe\"", "TestMode", "true or false")]
    [InlineData("\"TestMode\": 2", "TestMode", "true or false")]
    [InlineData("\"TestMode\": []", "TestMode", "true or false")]
    [InlineData("\"AdminIds\": 101", "AdminIds", "a list")]
    [InlineData("\"AdminIds\": [[1]]", "AdminIds", "text, a number")]
    [InlineData("\"Extra\": { \"a\": 1 }", "Extra", "text, a number")]
    public void AValueOfTheWrongKindNamesFileKeyAndKindAndTheShippedValueStays(string entry, string key, string expected)
    {
        using var dir = new TempFolder();
        var shipped = dir.Sub("shipped.json");
        var data = dir.Sub("settings.json");
        // TestMode is true here because an unset flag reads as false: if the bad entry wiped the
        // shipped value, the check below would see it.
        File.WriteAllText(shipped, """{ "ApiBaseUrl": "https://api.example.invalid/", "TestMode": true, "AdminIds": ["7"], "Extra": "x" }""");
        // A good key stands before the bad entry in the same file, so the test can tell one
        // skipped entry from a skipped file.
        File.WriteAllText(data, "{ \"SupportAddress\": \"help@example.invalid\", " + entry + " }");
        var s = Settings.Load(new[] { shipped, data }, null);
        var problem = Assert.Single(s.Problems);
        Assert.Contains(data, problem);
        Assert.Contains("\"" + key + "\"", problem);
        Assert.Contains("must be " + expected, problem);
        // The good keys of the same file are taken; the bad one keeps the shipped value.
        Assert.Equal("help@example.invalid", s.SupportAddress);
        Assert.Equal("https://api.example.invalid/", s.ApiBaseUrl);
        Assert.True(s.TestMode);
        Assert.Equal(new[] { "7" }, s.AdminIds);
        Assert.Equal("x", s.Get("Extra"));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("\"1\"")]
    [InlineData("\"false\"")]
    [InlineData("0")]
    [InlineData("null")]
    public void AFlagTakesTrueFalseOneOrZero(string value)
    {
        var s = Settings.Load([], null);
        s.MergeJson("{ \"TestMode\": " + value + " }");
        // The parameter holds JSON source, so "\"1\"" is the text 1 with its quotes. The other
        // three cases, the text false, the number 0 and null, must leave the flag off without an
        // error.
        Assert.Equal(value is "true" or "\"1\"", s.TestMode);
    }

    [Fact]
    public void AnEnvironmentFlagOfAnotherKindIsLeftOut()
    {
        // One bad variable is left out alone; the good one beside it still takes effect.
        var s = Settings.Load([], new Hashtable { ["VARNOCE_TESTMODE"] = "maybe", ["VARNOCE_API_BASE_URL"] = "https://env.example.invalid/" });
        Assert.False(s.TestMode);
        Assert.Equal("https://env.example.invalid/", s.ApiBaseUrl);
        Assert.Contains("VARNOCE_TESTMODE", Assert.Single(s.Problems));
    }

    [Fact]
    public void AMalformedKeySettingIsNamedButNotShown()
    {
        using var dir = new TempFolder();
        var file = dir.Sub("settings.json");
        // A number where text is expected sets off the complaint. The message may name the key but
        // not repeat the value, since it is a secret that would reach a log.
        File.WriteAllText(file, "{ \"SecurePrefsKey\": 123456789 }");
        var problem = Assert.Single(Settings.Load(new[] { file }, null).Problems);
        Assert.Contains("SecurePrefsKey", problem);
        Assert.DoesNotContain("123456789", problem);
    }

    [Fact]
    public void TheShippedFilePointsTheBackEndAtLoopbackAndEverythingElseAtPlaceholders()
    {
        // Climbs from the test's output folder to the one holding the solution file, and ends with
        // null if the top is reached without finding it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Varnoce.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var file = Path.Combine(root.FullName, "src", "Varnoce", "settings.json");
        Assert.True(File.Exists(file));
        var s = Settings.Load(new[] { file }, null);
        // Load does not throw on a bad file, so an empty result would let the loop below pass with
        // nothing checked.
        Assert.NotEmpty(s.All);
        // The back end a player starts on this machine, on its default port, for both links.
        var api = new Uri(s.ApiBaseUrl);
        var socket = new Uri(s.SocketServerAddress);
        Assert.Equal(("http", "127.0.0.1", "/api/"), (api.Scheme, api.Host, api.AbsolutePath));
        Assert.Equal(("ws", "127.0.0.1", "/"), (socket.Scheme, socket.Host, socket.AbsolutePath));
        // Compares the ports with each other instead of with a fixed number, so the shared port
        // can change in one place only if both links follow.
        Assert.Equal(api.Port, socket.Port);
        foreach (var (key, value) in s.All)
        {
            if (key is "ApiBaseUrl" or "SocketServerAddress") continue;
            // A value with neither "://" nor "@" is not an address and has no host to check.
            if (!value.Contains("://") && !value.Contains('@')) continue;
            Assert.EndsWith("example.invalid", new Uri(value.Contains("://") ? value : "mailto:" + value).Host);
        }
        // The shipped file must not turn on test mode or name any administrator.
        Assert.False(s.TestMode);
        Assert.Empty(s.AdminIds);
    }
}
