using Engine;

namespace Varnoce;

/// <summary>Stand-in for the game-room link: the flags and the resume call the screens use, nothing more yet.</summary>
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

    /// <summary>How many network changes were handed on; the resume handling is not built yet.</summary>
    public int NetworkChangesSeen { get; private set; }

    public void onNetworkChanged(NetworkReachability reachability) => NetworkChangesSeen++;
}
