using Engine;

namespace Varnoce;

/// <summary>
/// Full player profiles fetched during a login, in memory, in the order they were added. It
/// holds at most 49: reaching the bound empties it whole. The own profile is never stored;
/// its id is answered from the accounts' own record.
/// </summary>
public static class Cache_DBPlayerProfile
{
    public const int MaxProfiles = 49;
    public const int KeptProfiles = 20;

    private static readonly AppLocal<OrderedDictionary<string, PlayerManager.DBPlayerProfile>> _profiles = new(() => new(StringComparer.Ordinal));

    private static OrderedDictionary<string, PlayerManager.DBPlayerProfile> Profiles => _profiles.Value;

    internal static int Count => Profiles.Count;

    private static bool IsOwn(string id) => PlayerManager.PlayerProfile.PlayerId == id;

    public static bool Contains(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return false;
        return IsOwn(playerId) || Profiles.ContainsKey(playerId);
    }

    public static PlayerManager.DBPlayerProfile? Get(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return null;
        var own = PlayerManager.PlayerProfile;
        if (own.PlayerId == playerId) return own;
        return Profiles.TryGetValue(playerId, out var p) ? p : null;
    }

    public static void Add(PlayerManager.DBPlayerProfile? profile)
    {
        if (profile is null || string.IsNullOrEmpty(profile.PlayerId)) return;
        var profiles = Profiles;
        if (profiles.Count == MaxProfiles) profiles.Clear();
        profiles[profile.PlayerId] = profile;
    }

    public static void Remove(string? playerId)
    {
        if (Contains(playerId)) Profiles.Remove(playerId!);
    }

    public static void RemoveAll() => Profiles.Clear();

    /// <summary>Keeps only the 20 profiles added first.</summary>
    public static void RemoveSomeProfiles()
    {
        var profiles = Profiles;
        while (profiles.Count > KeptProfiles) profiles.RemoveAt(profiles.Count - 1);
    }
}
