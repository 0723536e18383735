using Engine;

namespace Varnoce;

// Stand-ins for what the socket link needs of the login: this device's id and the player-data
// refresh after a reconnect.
public partial class pf_LoginCtrl
{
    private static readonly AppLocal<int> _playerDataRequests = new();

    /// <summary>This device's unique id.</summary>
    public static string _DeviceUniqueID => App.Current.Os.DeviceUniqueIdentifier;

    /// <summary>Refreshes of the player's data asked for so far; nothing is fetched yet.</summary>
    public static int PlayerDataRequests => _playerDataRequests.Value;

    public static void GetPlayerData(Action? onSuccess, Action? onFailure) => _playerDataRequests.Value++;
}
