using System.Collections;
using Engine;

namespace Varnoce;

// Stand-ins for the private-table screen's members the registry calls: each call is kept.
public partial class InviteFriendsToGame
{
    private static readonly AppLocal<StandInCalls> _lobbyCalls = new(() => new StandInCalls());
    private static readonly AppLocal<string> _invitedFrom = new(() => "");

    public static IReadOnlyList<string> LobbyCalls => _lobbyCalls.Value;

    /// <summary>The private table the screen shows.</summary>
    public static string InvitedTableFrom { get => _invitedFrom.Value; set => _invitedFrom.Value = value ?? ""; }

    public static void OnReturnToTable() => _lobbyCalls.Value.Record("InviteFriendsToGame.OnReturnToTable()");

    public static void OnRefresh(Hashtable? table) =>
        _lobbyCalls.Value.Record("InviteFriendsToGame.OnRefresh(" + (table is null ? "null" : SocketIONetworkManager.TableText(table["tableNameServer"])) + ")");
}
