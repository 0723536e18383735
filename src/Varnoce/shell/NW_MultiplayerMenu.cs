using Engine;

namespace Varnoce;

/// <summary>Stand-in for the mode menu: set up by the main UI manager, nothing more yet.</summary>
public partial class NW_MultiplayerMenu : Behaviour
{
    private static readonly AppLocal<NW_MultiplayerMenu?> _instance = new();
    public static NW_MultiplayerMenu? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
