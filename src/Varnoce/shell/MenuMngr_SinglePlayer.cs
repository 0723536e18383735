using Engine;

namespace Varnoce;

/// <summary>Stand-in for the single-player menu: set up by the main UI manager, nothing more yet.</summary>
public partial class MenuMngr_SinglePlayer : Behaviour
{
    private static readonly AppLocal<MenuMngr_SinglePlayer?> _instance = new();
    public static MenuMngr_SinglePlayer? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
