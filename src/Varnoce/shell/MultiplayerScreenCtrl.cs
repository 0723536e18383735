using Engine;

namespace Varnoce;

/// <summary>Stand-in for the multiplayer screen; the main UI manager keeps it as the instance.</summary>
public partial class MultiplayerScreenCtrl : Behaviour
{
    private static readonly AppLocal<MultiplayerScreenCtrl?> _instance = new();
    public static MultiplayerScreenCtrl? instance { get => _instance.Value; set => _instance.Value = value; }
}
