/*
 * Tests how the table of game texts is parsed, looked up and switched between languages. Most
 * tests register a small table as the text resource of a new App and make their calls inside
 * app.Run; some add a LocalizationService component, others use only its static lookups. The last
 * part reads the real table and checks it for gaps, then compares it with the text keys found in
 * the compiled game assembly. A new text key in the code therefore needs a filled row in the table
 * before these tests pass.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Engine;

namespace Varnoce.Tests.foundation;

public class LocalizationServiceTests
{
    private const string Crlf = "Key,English,Portuguese,Italian,Spanish\r\ntxtHello,Hello,Olá,Ciao,Hola\r\ntxtBye,Bye,Tchau,Addio,Adiós";

    /// <summary>
    /// A null table leaves the resource unregistered, which is how the missing-file case is set up.
    /// With the console switched off, messages can still be checked through Log.Recent.
    /// </summary>
    private static App NewApp(string? table)
    {
        var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        if (table is not null) app.Resources.RegisterText(LocalizationService.LocalizationFilePath, () => table);
        return app;
    }

    private static LocalizationService StartService(App app) => app.Run(() => new GameObject("Localization").AddComponent<LocalizationService>());

    /// <summary>
    /// The first argument only labels the row in the test report. In the last row a byte-order mark
    /// left in place would become part of the first header cell, and the row of empty cells must
    /// not end the reading early.
    /// </summary>
    [Theory]
    [InlineData("crlf, no final line break", Crlf)]
    [InlineData("crlf with a final line break", Crlf + "\r\n")]
    [InlineData("bare line feeds", "Key,English,Portuguese,Italian,Spanish\ntxtHello,Hello,Olá,Ciao,Hola\ntxtBye,Bye,Tchau,Addio,Adiós\n")]
    [InlineData("an empty line in the middle", "Key,English,Portuguese,Italian,Spanish\n\ntxtHello,Hello,Olá,Ciao,Hola\r\n\r\ntxtBye,Bye,Tchau,Addio,Adiós\n\n")]
    [InlineData("a byte-order mark and a row of empty cells", "\uFEFFKey,English,Portuguese,Italian,Spanish\r\ntxtHello,Hello,Olá,Ciao,Hola\r\n,,,,\r\ntxtBye,Bye,Tchau,Addio,Adiós\r\n")]
    public void Every_language_column_is_read_whatever_the_line_ends(string _, string table)
    {
        using var app = NewApp(table);
        var svc = StartService(app);
        app.Run(() =>
        {
            Assert.Equal(new[] { "English", "Portuguese", "Italian", "Spanish" }, svc.GetLocalizations());
            Assert.Equal("Adiós", svc.GetTextByKeyWithLocalize("txtBye", "Spanish"));
            Assert.Equal("Olá", svc.GetTextByKeyWithLocalize("txtHello", "Portuguese"));
            Assert.Equal("Bye", svc.GetTextByKey("txtBye"));
        });
    }

    /// <summary>
    /// "&amp;&amp;&amp;" stands for a comma and "*&amp;&amp;*" for a line feed, so a cell can hold
    /// either without quotes. A doubled quote inside quotes gives one quote. A backslash followed
    /// by n stays as two characters.
    /// </summary>
    [Theory]
    [InlineData("a&&&b", "a,b")]
    [InlineData("one*&&*two", "one\ntwo")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("\"x, y, z\"", "x, y, z")]
    [InlineData("one\\ntwo", "one\\ntwo")]
    public void Field_escapes_are_read(string field, string expected)
    {
        // The comma added after the field closes it and, being the last on the line, starts no
        // further cell.
        using var app = NewApp("Key,English\ntxtA," + field + ",\n");
        Assert.Equal(expected, app.Run(() => LocalizationService.sGetTextByKey("txtA")));
    }

    [Fact]
    public void Two_commas_enclose_an_empty_field_and_a_final_comma_adds_none()
    {
        Assert.Equal(new[] { "a", "", "b" }, CSVReader.SplitCsvLine("a,,b,"));
        Assert.Empty(CSVReader.SplitCsvLine(""));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_line()
    {
        using var app = NewApp("Key,English\ntxtA,first\ntxtB,other\ntxtA,second\n");
        app.Run(() =>
        {
            Assert.Equal("first", LocalizationService.sGetTextByKey("txtA"));
            Assert.Equal("other", LocalizationService.sGetTextByKey("txtB"));
        });
    }

    /// <summary>
    /// The row has a text for English only. The key still counts as known, but asking for the
    /// Portuguese text gives the same answer as an unknown key.
    /// </summary>
    [Fact]
    public void A_cell_the_line_does_not_reach_is_a_missing_text()
    {
        using var app = NewApp("Key,English,Portuguese\ntxtA,Hello\n");
        var svc = StartService(app);
        app.Run(() =>
        {
            svc.Localization = "Portuguese";
            Assert.True(LocalizationService.HasLanguageKey("txtA"));
            Assert.Equal("[ERROR KEY txtA]", svc.GetTextByKey("txtA"));
        });
    }

    /// <summary>
    /// The orphan row is logged and skipped, and the rows after it are still read.
    /// </summary>
    [Fact]
    public void A_row_without_a_key_costs_only_that_row()
    {
        using var app = NewApp("Key,English\n,orphan\ntxtA,Hello\n");
        app.Run(() =>
        {
            Assert.Equal("Hello", LocalizationService.sGetTextByKey("txtA"));
            Assert.Contains(app.Log.Recent, l => l.Message.Contains("no key"));
        });
    }

    /// <summary>
    /// Unlike a bad row, a bad header spoils the whole table: no key can be found afterwards, even
    /// in the first of the two equal columns.
    /// </summary>
    [Fact]
    public void A_language_named_twice_fails_the_load_with_a_logged_reason()
    {
        using var app = NewApp("Key,English,English\ntxtA,a,b\n");
        app.Run(() =>
        {
            Assert.Equal("[ERROR KEY txtA]", LocalizationService.sGetTextByKey("txtA"));
            Assert.False(LocalizationService.HasLanguageKey("txtA"));
            Assert.Contains(app.Log.Recent, l => l.Message.Contains("named twice"));
        });
    }

    /// <summary>
    /// Two kinds of failure are told apart: "[EMPTY]" when the key or the language is null or
    /// empty, and the error text with the key when both are given but lead to no text, an unknown
    /// language included.
    /// </summary>
    [Theory]
    [InlineData("", "English", "[EMPTY]")]
    [InlineData(null, "English", "[EMPTY]")]
    [InlineData("txtHello", "", "[EMPTY]")]
    [InlineData("txtMissing", "English", "[ERROR KEY txtMissing]")]
    [InlineData("txtHello", "Klingon", "[ERROR KEY txtHello]")]
    [InlineData("txtHello", "Italian", "Ciao")]
    public void Lookup_answers(string? key, string language, string expected)
    {
        using var app = NewApp(Crlf);
        var svc = StartService(app);
        Assert.Equal(expected, app.Run(() => svc.GetTextByKeyWithLocalize(key, language)));
    }

    [Fact]
    public void Without_the_resource_lookups_answer_the_error_text_and_retry_later()
    {
        using var app = NewApp(null);
        app.Run(() =>
        {
            Assert.Equal("[ERROR KEY txtHello]", LocalizationService.sGetTextByKey("txtHello"));
            // Registered only after the first lookup failed. The next lookup finds the text, so a
            // failed load must not be remembered as final.
            app.Resources.RegisterText(LocalizationService.LocalizationFilePath, () => Crlf);
            Assert.Equal("Hello", LocalizationService.sGetTextByKey("txtHello"));
        });
    }

    [Fact]
    public void An_empty_stored_language_reads_as_English_and_is_rewritten()
    {
        using var app = NewApp(Crlf);
        // Stored before the service starts, so that it meets the empty value from the beginning.
        app.Prefs.SetString("LocalizeId", "");
        var svc = StartService(app);
        Assert.Equal("English", app.Run(() => svc.Localization));
        // Checked after the language was read, so the test does not depend on whether starting the
        // service or reading the property does the rewriting.
        Assert.Equal("English", app.Prefs.GetString("LocalizeId", "?"));
    }

    /// <summary>
    /// Subscribers are called in the order they joined and already read the new language from the
    /// service while they are being told.
    /// </summary>
    [Fact]
    public void Setting_the_language_stores_it_and_tells_subscribers_in_order()
    {
        using var app = NewApp(Crlf);
        var svc = StartService(app);
        var heard = new List<string>();
        svc.OnChangeLocalization += () => heard.Add("first:" + svc.Localization);
        svc.OnChangeLocalization += () => heard.Add("second:" + svc.Localization);
        app.Run(() => svc.Localization = "Italian");
        Assert.Equal(new[] { "first:Italian", "second:Italian" }, heard);
        Assert.Equal("Italian", app.Prefs.GetString("LocalizeId"));
    }

    [Fact]
    public void A_second_service_removes_itself()
    {
        using var app = NewApp(Crlf);
        var first = StartService(app);
        var second = StartService(app);
        Assert.Same(first, app.Run(() => LocalizationService.Instance));
        // The newcomer goes and the first stays, so references and subscriptions to the first
        // service remain good.
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_shared_by_key_map_is_refilled_per_call()
    {
        using var app = NewApp("Key,English,Portuguese\ntxtA,Hello,Olá\ntxtB,Bye\n");
        app.Run(() =>
        {
            var a = LocalizationService.GetLocalizationsByKey("txtA");
            Assert.Equal("Olá", a["Portuguese"]);
            var b = LocalizationService.GetLocalizationsByKey("txtB");
            // Both calls return the same object, so after the second one "a" holds the texts of
            // txtB. A caller that needs the values longer has to copy them; for the same reason
            // the check on "a" stands before the second call.
            Assert.Same(a, b);
            // A cell the line does not reach is an empty text in this map, not a missing entry.
            Assert.Equal("", b["Portuguese"]);
        });
    }

    // ---- the shipped table ----

    private static readonly string[] Languages = { "English", "Portuguese", "Italian", "Spanish" };

    [Fact]
    public void The_shipped_table_has_the_four_languages_and_every_text_filled()
    {
        var grid = CSVReader.SplitCsvGrid(LocalizationService.ReadShippedTable());
        var (library, languages) = LocalizationService.ParseLocalizeFile(grid);
        Assert.Equal(Languages, languages);
        // The grid is indexed by column and then row, so the second dimension counts the lines.
        // Row 0 is the header, and the keys start at row 1.
        int rows = grid.GetLength(1);
        Assert.True(rows > 100);
        var keys = Enumerable.Range(1, rows - 1).Select(r => grid[0, r]!).ToList();
        // Checked on the raw grid, because parsing keeps the first line of a repeated key and the
        // library would hide the second.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var lang in Languages)
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(library[lang][key]), $"{key} has no {lang} text");
    }

    [Fact]
    public void Every_text_key_in_the_game_code_is_in_every_column()
    {
        var used = TextKeysInGameCode();
        // The scan sees the keys of the start menu, so an empty scan cannot pass unnoticed.
        Assert.Contains("txtNicknameOrEmail", used);
        Assert.Contains("txtRules", used);
        // Keys may end in an ellipsis or a question mark; the scan must see those too.
        Assert.Contains("txtLoading...", used);
        Assert.Contains("txtAresureyouwanttoquitthegame?", used);
        var (library, _) = LocalizationService.ParseLocalizeFile(CSVReader.SplitCsvGrid(LocalizationService.ReadShippedTable()));
        // Pairs each key with each language, so the failure lists every gap at once, whether the
        // key is absent or its text is blank.
        var missing = (from key in used from lang in Languages
                       where !library[lang].TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t)
                       select $"{key} ({lang})").ToList();
        Assert.Empty(missing);
    }

    /// <summary>Every string literal of the game assembly shaped like a text key.</summary>
    internal static HashSet<string> TextKeysInGameCode()
    {
        // Matches "txt", "txts" or "popup" followed by a capital letter, then letters, digits or
        // underscores, with an optional "..." or "?" at the end. A key of another form, or one put
        // together at run time, is not seen.
        var shape = new Regex(@"^(txts?|popup)[A-Z][A-Za-z0-9_]*(\.\.\.|\?)?$");
        using var pe = new PEReader(File.OpenRead(typeof(LocalizationService).Assembly.Location));
        var md = pe.GetMetadataReader();
        var keys = new HashSet<string>();
        // Offset 0 of the user string heap is its empty entry, so the walk starts at 1.
        // GetNextHandle gives a nil handle at the end, which stops the loop.
        var handle = MetadataTokens.UserStringHandle(1);
        for (; !handle.IsNil; handle = md.GetNextHandle(handle))
        {
            var s = md.GetUserString(handle);
            if (shape.IsMatch(s)) keys.Add(s);
        }
        return keys;
    }
}
