using Engine;

namespace Varnoce;

/// <summary>The multiplayer screen "MultiplayerScreen": a marker that the menus hide and show; it carries the lobby chat.</summary>
public partial class MultiplayerScreenCtrl : Behaviour
{
    private static readonly AppLocal<MultiplayerScreenCtrl?> _instance = new();
    public static MultiplayerScreenCtrl? instance { get => _instance.Value; set => _instance.Value = value; }
    public static MultiplayerScreenCtrl? Instance => instance;

    public void Init() => instance = this;
}
