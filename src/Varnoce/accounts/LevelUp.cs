using Engine;

namespace Varnoce;

/// <summary>Stand-in for the level-up popup: set up by the main UI manager, nothing more yet.</summary>
public partial class LevelUp : Behaviour
{
    private static readonly AppLocal<LevelUp?> _instance = new();
    public static LevelUp? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
