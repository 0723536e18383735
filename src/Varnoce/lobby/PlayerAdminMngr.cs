using Engine;

namespace Varnoce;

/// <summary>
/// Stand-in for the local player glue: the local row of a player, and the avatar redraws asked
/// for, kept one line each.
/// </summary>
public static class PlayerAdminMngr
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    /// <summary>The player's row of the local player table as a short profile, or null.</summary>
    public static PlayerManager.LocalDBProfile? GetLocalDBPlayer(string? playerId)
    {
        DB.GetPlayer(playerId, out var row);
        return row is null ? null : new PlayerManager.LocalDBProfile { player_id = row.i ?? "", player_name = row.n ?? "", avatar_url = row.a ?? "" };
    }

    public static void refreshAvatarViews(string playerId) => _received.Value.Record("PlayerAdminMngr.refreshAvatarViews(" + playerId + ")");

    /// <summary>Rewrites the player's local row when its name or avatar changed, then redraws that player's avatars.</summary>
    public static void DBOnProfileDownloaded(PlayerManager.DBPlayerProfile profile)
    {
        DB.GetPlayer(profile.PlayerId, out var row);
        if (row is not null && row.n == profile.DisplayName && row.a == profile.AvatarUrl) return;
        DB.AddPlayer(new DBPlayer(profile.PlayerId, profile.DisplayName, profile.AvatarUrl));
        refreshAvatarViews(profile.PlayerId);
    }
}
