using Engine;

namespace Varnoce;

// Stand-in: whether the player chose to leave the online table; nothing sets it yet.
public partial class Game
{
    private static readonly AppLocal<bool> _playerLeave = new();

    public static bool playerLeave { get => _playerLeave.Value; set => _playerLeave.Value = value; }
}
