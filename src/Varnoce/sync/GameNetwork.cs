using Engine;

namespace Varnoce;

/// <summary>Stand-in for the game-room link: set up by the game loader, nothing more yet.</summary>
public partial class GameNetwork : Behaviour
{
    private static readonly AppLocal<GameNetwork?> _instance = new();
    public static GameNetwork? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;

    private static readonly AppLocal<bool> _powerAdmin = new();

    /// <summary>This client is the power administrator, who sees every card.</summary>
    public static bool IsPowerAdmin { get => _powerAdmin.Value; set => _powerAdmin.Value = value; }
}
