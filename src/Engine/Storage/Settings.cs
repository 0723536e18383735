using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The app's settings: addresses, links, administrator ids and the developers' test mode.
/// Read from a settings file with environment-variable overrides; unknown keys are kept.
/// Key names match ignoring case and underscores ("Default_EmailAddress" = "DEFAULTEMAILADDRESS").
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "VARNOCE_";

    private readonly Dictionary<string, string> _values = new(KeyComparer.Instance);

    public string Get(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void Set(string key, string value) => _values[key] = value;
    public bool Has(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, string> All => _values;

    public string ApiBaseUrl => Get("ApiBaseUrl");
    public string SocketServerAddress => Get("SocketServerAddress");
    public string WebPageUrl => Get("WebPageUrl");
    public string RulesPageUrl => Get("RulesPageUrl");
    public string RulesPageUrlItalian => Get("RulesPageUrl_Italian");
    public string PrivacyPageUrl => Get("PrivacyPageUrl");
    public string PrivacyPageUrlItalian => Get("PrivacyPageUrl_Italian");
    public string FacebookPageUrl => Get("FacebookPageUrl");
    public string InstagramPageUrl => Get("InstagramPageUrl");
    public string StoreUrl => Get("StoreUrl");
    public string SupportAddress => Get("SupportAddress");
    public string DefaultEmailAddress => Get("Default_EmailAddress");
    /// <summary>Administrator player ids, comma-separated in the file or a JSON array.</summary>
    public IReadOnlyList<string> AdminIds => Get("AdminIds").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    /// <summary>The developers' test mode: off unless set to "1" or "true".</summary>
    public bool TestMode => Get("TestMode").Trim().ToLowerInvariant() is "1" or "true";

    /// <summary>
    /// Reads the settings file next to the program, then the one in the data folder (its keys
    /// win), then the VARNOCE_* environment variables (they win over both).
    /// </summary>
    public static Settings LoadDefault(string? dataFolder)
    {
        var files = new List<string> { Path.Combine(AppContext.BaseDirectory, FileName) };
        if (dataFolder is not null) files.Add(Path.Combine(dataFolder, FileName));
        return Load(files, Environment.GetEnvironmentVariables());
    }

    /// <summary>Reads the files that exist, in order, and then the environment overrides.</summary>
    /// <exception cref="InvalidDataException">A file is not a JSON object of plain values; the message names it.</exception>
    public static Settings Load(IEnumerable<string> files, IDictionary? environment)
    {
        var s = new Settings();
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            s.MergeJson(File.ReadAllText(file), file);
        }
        if (environment is not null) s.MergeEnvironment(environment);
        return s;
    }

    /// <summary>Adds the keys of a JSON object; later values replace earlier ones.</summary>
    public void MergeJson(string json, string source = "settings")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new InvalidDataException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: the settings must be one JSON object.");
            var read = new Dictionary<string, string>(KeyComparer.Instance);
            foreach (var p in doc.RootElement.EnumerateObject())
                read[p.Name] = ToText(p.Value) ?? throw new InvalidDataException($"{source}: the value of \"{p.Name}\" must be text, a number, true/false or a list of those.");
            foreach (var (k, v) in read) _values[k] = v;
        }
    }

    /// <summary>VARNOCE_API_BASE_URL=... sets ApiBaseUrl, and so on.</summary>
    public void MergeEnvironment(IDictionary environment)
    {
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is not string name || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var key = name[EnvironmentPrefix.Length..];
            if (key.Length == 0) continue;
            _values[key] = e.Value as string ?? "";
        }
    }

    private static string? ToText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "",
        JsonValueKind.Array => ArrayText(e),
        _ => null,
    };

    private static string? ArrayText(JsonElement e)
    {
        var parts = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind is JsonValueKind.Array or JsonValueKind.Object) return null;
            parts.Add(ToText(item) ?? "");
        }
        return string.Join(",", parts);
    }

    /// <summary>Compares keys ignoring case and underscores.</summary>
    private sealed class KeyComparer : IEqualityComparer<string>
    {
        public static readonly KeyComparer Instance = new();

        private static string Norm(string s) => s.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();
        public bool Equals(string? x, string? y) => x is null ? y is null : y is not null && Norm(x) == Norm(y);
        public int GetHashCode(string obj) => StringComparer.Ordinal.GetHashCode(Norm(obj));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Settings({_values.Count} keys)");
}

public sealed partial class App
{
    private Settings? _settings;
    public Settings Settings { get => _settings ??= new Settings(); set => _settings = value; }
}
