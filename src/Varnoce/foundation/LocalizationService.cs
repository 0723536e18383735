/*
 * Answers text lookups from a table parsed out of a CSV resource. The table loads on first use
 * into app-wide slots, so static lookups work with no service object alive; the object adds the
 * language setter and the change event. The current language is not cached: each read goes to
 * PlayerPrefs. RegisterTable supplies the resource under the path the loader reads. A failed load
 * leaves the slot null, so the next lookup tries again.
 */
using Engine;

namespace Varnoce;

/// <summary>
/// The text table, the current language and the event that announces a language change.
/// The table and the language belong to the app, so they outlast the splash scene.
/// </summary>
public sealed class LocalizationService : Behaviour
{
    public const string LocalizationFilePath = "Localization/localize";
    public const string PrefKey = "LocalizeId";
    public const string DefaultLanguage = "English";
    public const string EmptyText = "[EMPTY]";
    public const string ErrorKeyFormat = "[ERROR KEY {0}]";

    private static readonly AppLocal<LocalizationService?> _instance = new();
    /// <summary>
    /// Null means not loaded. This slot and the language list are filled and cleared together,
    /// which lets readers of one rely on the other.
    /// </summary>
    private static readonly AppLocal<Dictionary<string, Dictionary<string, string?>>?> _library = new();
    private static readonly AppLocal<List<string>?> _languages = new();
    private static readonly AppLocal<Dictionary<string, string>> _byKey = new(() => new Dictionary<string, string>());

    public static LocalizationService? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>Raised after every change of language, in subscription order.</summary>
    public event Action? OnChangeLocalization;

    protected override void Awake()
    {
        // A second service removes itself and leaves the stored language alone. As it never became
        // Instance, its OnDestroy does not clear the living one.
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        // This goes through the setter, so the language is written back and the event is raised at
        // start-up too; later subscribers miss that call.
        Localization = ReadStoredLanguage();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static string ReadStoredLanguage()
    {
        var stored = PlayerPrefs.GetString(PrefKey, DefaultLanguage);
        // An empty entry is repaired in the store as well as in the result, so callers always
        // receive a language name.
        if (string.IsNullOrEmpty(stored))
        {
            PlayerPrefs.SetString(PrefKey, DefaultLanguage);
            stored = DefaultLanguage;
        }
        return stored;
    }

    /// <summary>The current language; setting it stores it and raises the change event.</summary>
    public string Localization
    {
        get => CurrentLanguage;
        set
        {
            // The store is written before the event because handlers read the language back from
            // it. The event is raised even if the value is unchanged, and the name is not checked
            // against the table.
            PlayerPrefs.SetString(PrefKey, value);
            OnChangeLocalization?.Invoke();
        }
    }

    /// <summary>The current language, read without a service object.</summary>
    public static string CurrentLanguage => ReadStoredLanguage();

    /// <summary>Language to key to text; null while the resource is missing or malformed.</summary>
    public static Dictionary<string, Dictionary<string, string?>>? LocalizationLibrary
    {
        get
        {
            if (_library.Value is null) LoadLocalizeFileHelper();
            return _library.Value;
        }
    }

    /// <summary>Registers the shipped text table as the app's "Localization/localize" resource.</summary>
    public static void RegisterTable(App app) => app.Resources.RegisterText(LocalizationFilePath, ReadShippedTable);

    public static string ReadShippedTable()
    {
        using var stream = typeof(LocalizationService).Assembly.GetManifestResourceStream(LocalizationFilePath + ".csv")
            ?? throw new InvalidOperationException("The text table is not built into the game.");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static void Reload()
    {
        // Clearing both slots first means a failed reload leaves no table, not the old one. The
        // change event is not raised here.
        _library.Value = null;
        _languages.Value = null;
        LoadLocalizeFileHelper();
    }

    private static void LoadLocalizeFileHelper()
    {
        var text = App.Current.Resources.LoadText(LocalizationFilePath);
        if (text is null) return;
        try
        {
            // The slots are assigned only after parsing has succeeded, so a malformed file never
            // exposes a half-built table.
            var (library, languages) = ParseLocalizeFile(CSVReader.SplitCsvGrid(text), App.Current.Log);
            _library.Value = library;
            _languages.Value = languages;
        }
        catch (FormatException ex)
        {
            App.Current.Log.Error("LocalizationService " + ex.Message);
        }
    }

    /// <summary>Builds the maps from the grid: row 0 names the languages, column 0 holds the keys.</summary>
    public static (Dictionary<string, Dictionary<string, string?>> Library, List<string> Languages) ParseLocalizeFile(string?[,] grid, Logger? log = null)
    {
        // The grid is indexed column first, then row.
        int cols = grid.GetLength(0), rows = grid.GetLength(1);
        var library = new Dictionary<string, Dictionary<string, string?>>();
        var languages = new List<string>();
        // Headings "key", "English", "" and "Italian" give null, English, null, Italian. Null
        // columns are passed over in every row.
        var columnLanguage = new string?[cols];
        if (rows == 0) return (library, languages);
        for (int c = 1; c < cols; c++)
        {
            var name = grid[c, 0];
            if (string.IsNullOrEmpty(name)) continue;
            // A repeated language rejects the whole table, because the exception leaves before
            // anything is returned.
            if (library.ContainsKey(name)) throw new FormatException($"the language \"{name}\" is named twice in the heading row");
            library[name] = new Dictionary<string, string?>();
            languages.Add(name);
            columnLanguage[c] = name;
        }
        for (int r = 1; r < rows; r++)
        {
            var key = grid[0, r];
            if (string.IsNullOrEmpty(key))
            {
                // One bad row costs only its own texts.
                log?.Error($"LocalizationService row {r} has no key and is skipped");
                continue;
            }
            for (int c = 1; c < cols; c++)
            {
                var lang = columnLanguage[c];
                if (lang is null) continue;
                // The first row with a given key wins. A null cell still registers its key, so
                // HasLanguageKey can answer true where a lookup gives the error text.
                library[lang].TryAdd(key, grid[c, r]);
            }
        }
        return (library, languages);
    }

    public string GetTextByKey(string? key) => GetTextByKeyWithLocalize(key, Localization);

    public static string sGetTextByKey(string? key) => Lookup(key, CurrentLanguage);

    public string GetTextByKeyWithLocalize(string? key, string? language) => Lookup(key, language);

    public string GetTextByKeyWithLocalizeNoRef(string? key, string? language) => Lookup(key, language);

    private static string Lookup(string? key, string? language)
    {
        // An empty key or language gives "[EMPTY]". A missing table, language, key or text gives
        // the key in brackets, such as "[ERROR KEY txtTitle]", so callers never get null.
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(language)) return EmptyText;
        var lib = LocalizationLibrary;
        if (lib is not null && lib.TryGetValue(language, out var map) && map.TryGetValue(key, out var text) && text is not null)
            return text;
        return string.Format(ErrorKeyFormat, key);
    }

    public static bool HasLanguageKey(string? key)
    {
        var language = CurrentLanguage;
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(language)) return false;
        var lib = LocalizationLibrary;
        return lib is not null && lib.TryGetValue(language, out var map) && map.ContainsKey(key);
    }

    /// <summary>The language names, in the order of the heading row.</summary>
    public string[] GetLocalizations()
    {
        // Reading the property triggers the load that fills the language list.
        _ = LocalizationLibrary;
        return _languages.Value?.ToArray() ?? Array.Empty<string>();
    }

    /// <summary>The key's text per language ("" where a language lacks it); the same map object is refilled on every call.</summary>
    public static Dictionary<string, string> GetLocalizationsByKey(string key)
    {
        var result = _byKey.Value;
        result.Clear();
        var lib = LocalizationLibrary;
        if (lib is null) return result;
        // A loaded library guarantees the list, and both come from the same parse, so each name
        // has its map.
        foreach (var lang in _languages.Value!)
            result[lang] = lib[lang].TryGetValue(key, out var t) && t is not null ? t : "";
        return result;
    }

    public static string[] GetLocalizationKeys()
    {
        var lib = LocalizationLibrary;
        // Parsing adds each key to all languages, so the current language's keys stand for the
        // whole table. A language without a column gives an empty array.
        return lib is not null && lib.TryGetValue(CurrentLanguage, out var map) ? map.Keys.ToArray() : Array.Empty<string>();
    }
}
