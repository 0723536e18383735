using Engine;

namespace Varnoce;

// Stand-ins for what the socket link needs of the login: this device's id, the logout event
// and the player-data refresh after a reconnect.
public partial class pf_LoginCtrl
{
    public delegate void Delegate_OnLoggedOut();

    private static readonly AppEvent<Delegate_OnLoggedOut> _onLoggedOut = new();
    private static readonly AppLocal<int> _playerDataRequests = new();

    /// <summary>Raised by every logout, after the login state was reset.</summary>
    public static event Delegate_OnLoggedOut OnLoggedOut { add => _onLoggedOut.Add(value); remove => _onLoggedOut.Remove(value); }

    /// <summary>This device's unique id.</summary>
    public static string _DeviceUniqueID => App.Current.Os.DeviceUniqueIdentifier;

    /// <summary>Refreshes of the player's data asked for so far; nothing is fetched yet.</summary>
    public static int PlayerDataRequests => _playerDataRequests.Value;

    public static void GetPlayerData(Action? onSuccess, Action? onFailure) => _playerDataRequests.Value++;

    private static void RaiseLoggedOut() => _onLoggedOut.Handlers?.Invoke();
}
