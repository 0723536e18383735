using Engine;

namespace Varnoce;

// The blacklists: the players I blocked (entries and ids, changed together) and the ids of those
// who blocked me, replaced by each load (each load kept, one line).
public partial class pf_playerBlackList
{
    private static readonly AppLocal<List<PMGetBlackListResult_PlayerInfo>> _profiles = new(() => new());
    private static readonly AppLocal<List<string>> _ids = new(() => new());
    private static readonly AppLocal<List<string>> _blockedMe = new(() => new());
    private static readonly AppLocal<int> _redraws = new();
    private static readonly AppLocal<StandInCalls> _loads = new(() => new StandInCalls());

    /// <summary>The loads handed over, one line each.</summary>
    public static IReadOnlyList<string> Loads => _loads.Value;

    public static List<PMGetBlackListResult_PlayerInfo> _blockedPlayersProfiles => _profiles.Value;

    public static List<string> _blockedPlayersIds => _ids.Value;

    /// <summary>The ids of the players who blocked me, each once.</summary>
    public static List<string> _blockedMePlayersString => _blockedMe.Value;

    public static int Redraws => _redraws.Value;

    public static bool IsBlocked(string? playerId) => !string.IsNullOrEmpty(playerId) && _ids.Value.Contains(playerId);

    /// <summary>The server id of the player's last entry; "-1" when there is none.</summary>
    public static string GetIDInServer(string playerId) => _profiles.Value.LastOrDefault(e => e.player_receiver == playerId)?.id ?? "-1";

    /// <summary>Rebuilds the screen's rows while it shows; each redraw is counted.</summary>
    public static void displayBlackList()
    {
        _redraws.Value++;
        instance?.DrawRows();
    }

    public static void PMOnProcessBlacklistUI(PMGetBlackListResult result)
    {
        _loads.Value.Record("pf_playerBlackList.PMOnProcessBlacklistUI(" + result.PlayersList.Count + ")");
        _profiles.Value.Clear();
        _profiles.Value.AddRange(result.PlayersList);
        _ids.Value.Clear();
        foreach (var e in result.PlayersList)
            if (e.player_receiver is { Length: > 0 } id && !_ids.Value.Contains(id)) _ids.Value.Add(id);
    }

    public static void PMOnProcessBlacklistedmeUI(PMGetBlackListedmeResult result)
    {
        _loads.Value.Record("pf_playerBlackList.PMOnProcessBlacklistedmeUI(" + result.PlayersList.Count + ")");
        _blockedMe.Value.Clear();
        foreach (var e in result.PlayersList)
            if (e.player_sender is { Length: > 0 } id && !_blockedMe.Value.Contains(id)) _blockedMe.Value.Add(id);
    }
}
