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

    /// <summary>
    /// Reads the files that exist, in order, and then the environment overrides. A file that does
    /// not read is left out whole, and a value of the wrong kind is left out by itself, so the
    /// earlier value of its key stays; each is named in <see cref="Problems"/>.
    /// </summary>
    public static Settings Load(IEnumerable<string> files, IDictionary? environment)
    {
        var s = new Settings();
        foreach (var file in files)
        {
            string json;
            try
            {
                if (!File.Exists(file)) continue;
                json = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                s._problems.Add($"{file}: the file cannot be read ({ex.Message}); none of its values is used.");
                continue;
            }
            try { s.Merge(json, file, s._problems); }
            catch (InvalidDataException ex) { s._problems.Add(ex.Message + " None of its values is used."); }
        }
        if (environment is not null) s.MergeEnvironment(environment);
        return s;
    }

    /// <summary>What was wrong with the files and variables read, one line each; empty when all was well.</summary>
    public IReadOnlyList<string> Problems => _problems;

    private readonly List<string> _problems = new();

    /// <summary>Adds the keys of a JSON object; later values replace earlier ones.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object of plain values of the kinds the known keys take.</exception>
    public void MergeJson(string json, string source = "settings") => Merge(json, source, null);

    private void Merge(string json, string source, List<string>? problems)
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
            {
                var text = ToText(p.Value);
                string? expected = text is null ? "text, a number, true/false or a list of those"
                    : Kinds.TryGetValue(p.Name, out var kind) && !Fits(kind, p.Value) ? Describe(kind) : null;
                if (expected is null)
                {
                    read[p.Name] = text!;
                    continue;
                }
                // The key setting's value is a secret even when it is malformed.
                var found = KeyComparer.Instance.Equals(p.Name, SecurePreferences.KeySetting) ? p.Value.ValueKind.ToString().ToLowerInvariant() : Shown(p.Value);
                var message = $"{source}: the value of \"{p.Name}\" must be {expected}, not {found}";
                if (problems is null) throw new InvalidDataException(message + ".");
                problems.Add(message + "; it is left out and the earlier value stays.");
            }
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
            var value = e.Value as string ?? "";
            if (Kinds.TryGetValue(key, out var kind) && kind == Kind.Flag && !IsFlagText(value))
            {
                _problems.Add($"The variable {name} must be {Describe(kind)}, not \"{(value.Length <= 40 ? value : value[..37] + "...")}\"; it is left out and the earlier value stays.");
                continue;
            }
            _values[key] = value;
        }
    }

    private enum Kind { Text, Flag, List }

    /// <summary>The kinds of value the keys this app reads take; other keys take any plain value.</summary>
    private static readonly Dictionary<string, Kind> Kinds = new(KeyComparer.Instance)
    {
        ["ApiBaseUrl"] = Kind.Text, ["SocketServerAddress"] = Kind.Text, ["WebPageUrl"] = Kind.Text,
        ["RulesPageUrl"] = Kind.Text, ["RulesPageUrl_Italian"] = Kind.Text, ["PrivacyPageUrl"] = Kind.Text,
        ["PrivacyPageUrl_Italian"] = Kind.Text, ["FacebookPageUrl"] = Kind.Text, ["InstagramPageUrl"] = Kind.Text,
        ["StoreUrl"] = Kind.Text, ["SupportAddress"] = Kind.Text, ["Default_EmailAddress"] = Kind.Text,
        [SecurePreferences.KeySetting] = Kind.Text, ["AdminIds"] = Kind.List, ["TestMode"] = Kind.Flag,
    };

    private static bool Fits(Kind kind, JsonElement e) => kind switch
    {
        Kind.Text => e.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        Kind.Flag => e.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null
            || (e.ValueKind == JsonValueKind.String && IsFlagText(e.GetString()!))
            || (e.ValueKind == JsonValueKind.Number && e.GetRawText() is "0" or "1"),
        _ => e.ValueKind is JsonValueKind.Array or JsonValueKind.String or JsonValueKind.Null,
    };

    private static bool IsFlagText(string s) => s.Trim().ToLowerInvariant() is "" or "true" or "false" or "1" or "0";

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Text => "text",
        Kind.Flag => "true or false",
        _ => "a list of ids or a comma-separated text",
    };

    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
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
