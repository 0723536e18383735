using Engine;

namespace Varnoce;

/// <summary>Stand-in for rejoining a running game: set up by the main UI manager, nothing more yet.</summary>
public partial class RLobbyManager : Behaviour
{
    private static readonly AppLocal<RLobbyManager?> _instance = new();
    public static RLobbyManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
