using Engine;

namespace Varnoce;

/// <summary>
/// The player's local settings and markers: one static property per key in the encrypted
/// preferences of the running app. A missing key or one that fails its check reads as the
/// key's default. Each area adds its own keys in a file of its own.
/// </summary>
public static partial class PlayerData
{
    private static ISecurePreferences Store => App.Current.SecurePrefs;

    internal static string GetString(string key, string def) => Store.GetString(key, def);
    internal static void SetString(string key, string value) => Store.SetString(key, value);
    internal static int GetInt(string key, int def) => Store.GetInt(key, def);
    internal static void SetInt(string key, int value) => Store.SetInt(key, value);
    internal static long GetLong(string key, long def) => Store.GetLong(key, def);
    internal static void SetLong(string key, long value) => Store.SetLong(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
