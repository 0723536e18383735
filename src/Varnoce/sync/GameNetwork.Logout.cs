using Engine;

namespace Varnoce;

// Stand-ins for what a logout asks of the game-room link: each call is kept.
public partial class GameNetwork
{
    private static readonly AppLocal<StandInCalls> _logoutCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LogoutCalls => _logoutCalls.Value;

    /// <summary>Whether the game network object is active; only kept.</summary>
    public static bool Enabled
    {
        get => Instance is { IsDestroyed: false } n && n.enabled;
        set
        {
            _logoutCalls.Value.Record("GameNetwork.Enabled = " + value);
            if (Instance is { IsDestroyed: false } n) n.enabled = value;
        }
    }

    /// <summary>Forgets the current table.</summary>
    public static void OnLogout()
    {
        _logoutCalls.Value.Record("GameNetwork.OnLogout()");
        _TableInfo = null;
    }
}
