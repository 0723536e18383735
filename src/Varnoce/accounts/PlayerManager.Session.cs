using Engine;

namespace Varnoce;

public partial class PlayerManager
{
    private static readonly AppLocal<bool> _isLogged = new();

    /// <summary>True while a player is logged in.</summary>
    public static bool _IsLogged { get => _isLogged.Value; set => _isLogged.Value = value; }
}
