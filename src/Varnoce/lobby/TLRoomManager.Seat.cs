using Engine;

namespace Varnoce;

// Stand-in: whether the player sits at a table, settable until the registry keeps the own seat.
public partial class TLRoomManager
{
    private static readonly AppLocal<bool> _sits = new();

    public static bool _IsPlayerSitOnTable { get => _sits.Value; set => _sits.Value = value; }
}
