using Engine;

namespace Varnoce;

// Stand-in for the game room's mark of the room this client left last.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _lastLeftGameName = new(() => "");

    /// <summary>Settable, empty by default; a join of that room empties it.</summary>
    public static string LastLeftGameName { get => _lastLeftGameName.Value; set => _lastLeftGameName.Value = value ?? ""; }
}
