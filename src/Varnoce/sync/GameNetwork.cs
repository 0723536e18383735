using Engine;

namespace Varnoce;

/// <summary>The game room of the online table this client sits at or watches.</summary>
public partial class GameNetwork : Behaviour
{
    private static readonly AppLocal<GameNetwork?> _instance = new();
    public static GameNetwork? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;

    private static readonly AppLocal<bool> _powerAdmin = new();

    /// <summary>This client is the power administrator, who sees every card.</summary>
    public static bool IsPowerAdmin { get => _powerAdmin.Value; set => _powerAdmin.Value = value; }

    private static readonly AppLocal<bool> _isSpectator = new();

    /// <summary>This client only watches the current online game.</summary>
    public static bool IsSpectator { get => _isSpectator.Value; set => _isSpectator.Value = value; }
}
