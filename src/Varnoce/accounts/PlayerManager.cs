using Engine;

namespace Varnoce;

/// <summary>The own-profile facade and player directory.</summary>
public partial class PlayerManager
{
    private static readonly AppLocal<string> _playerId = new(() => "");

    /// <summary>The logged-in player's id; empty when nobody is logged in.</summary>
    public static string PlayerId { get => _playerId.Value; set => _playerId.Value = value ?? ""; }

    /// <summary>The logged-in player's own profile, built at every read.</summary>
    public static DBPlayerProfile PlayerProfile => new() { PlayerId = PlayerId };

    /// <summary>A player's full profile.</summary>
    public partial class DBPlayerProfile
    {
        public string PlayerId = "";
        public string DisplayName = "";
    }
}
