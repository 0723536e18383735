using Engine;

namespace Varnoce;

// Stand-in: the online game's number of players; settable, 0 while no game runs.
public partial class Game
{
    private static readonly AppLocal<int> _nPlayers = new();

    public static int nPlayers { get => _nPlayers.Value; set => _nPlayers.Value = value; }
}
