using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The player's local settings and markers: one static property per key in the encrypted
/// preferences of the running app. A missing key or one that fails its check reads as the
/// key's default. The remembered passwords live in the platform's credential storage instead.
/// Each area adds its own keys in a file of its own.
/// </summary>
public static partial class PlayerData
{
    private static ISecurePreferences Store => App.Current.SecurePrefs;
    private static IPasswordStore Credentials => App.Current.Credentials;

    internal static string GetString(string key, string def) => Store.GetString(key, def);
    internal static void SetString(string key, string value) => Store.SetString(key, value);
    internal static int GetInt(string key, int def) => Store.GetInt(key, def);
    internal static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>A flag is the text "1" or "0"; any other text reads false.</summary>
    internal static bool GetFlag(string key, bool def) => Store.HasKey(key) ? Store.GetString(key, def ? "1" : "0") == "1" : def;
    internal static void SetFlag(string key, bool value) => Store.SetString(key, value ? "1" : "0");

    /// <summary>A long is kept as its invariant decimal text; anything else reads as the default.</summary>
    internal static long GetLongText(string key, long def) =>
        long.TryParse(Store.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : def;
    internal static void SetLongText(string key, long value) => Store.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    internal static string GetSecret(string name) => Credentials.Recall(name) ?? "";

    internal static void SetSecret(string name, string value)
    {
        if (string.IsNullOrEmpty(value)) Credentials.Forget(name);
        else Credentials.Remember(name, value);
    }
}
