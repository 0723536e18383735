using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The server-side record's entries, kept per app; nothing reaches the server yet.
public static partial class PlayerDataOnline
{
    public const string PSs = "PSs";

    private static readonly AppLocal<Dictionary<string, string>> _entries = new(() => new Dictionary<string, string> { [PSs] = "{}" });
    private static readonly AppLocal<List<string>> _uploads = new(() => new List<string>());
    private static readonly AppEvent<Action> _on1st = new();

    /// <summary>Raised once the server-side record of a login reply has been processed.</summary>
    public static event Action On1stOnlineDataProcessed { add => _on1st.Add(value); remove => _on1st.Remove(value); }

    public static void Raise1stOnlineDataProcessed() => _on1st.Handlers?.Invoke();

    /// <summary>The entry's text, "{}" for the options before a login.</summary>
    public static string GetEntry(string key) => _entries.Value.TryGetValue(key, out var v) ? v : "";

    public static void SetEntry(string key, string value) => _entries.Value[key] = value ?? "";

    /// <summary>The entries uploaded so far, as "key=text" lines.</summary>
    public static IReadOnlyList<string> Uploads => _uploads.Value;

    /// <summary>The options entry: reading parses "PSs"; writing keeps the object's text and uploads it.</summary>
    public static JObject Player_Settings
    {
        get => JObject.Parse(GetEntry(PSs));
        set
        {
            var text = value.ToString(Newtonsoft.Json.Formatting.None);
            SetEntry(PSs, text);
            _uploads.Value.Add(PSs + "=" + text);
        }
    }

    /// <summary>After a logout the record is empty again.</summary>
    public static void ResetEntries() => _entries.Value = new Dictionary<string, string> { [PSs] = "{}" };
}
