using Engine;

namespace Varnoce;

/// <summary>The game loader: which table is loaded and in play.</summary>
public partial class GameplayManager : Behaviour
{
    /// <summary>The offline table exists and its object is active.</summary>
    public static bool _IsIn_Single => Game_SP.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    /// <summary>The online table exists and its object is active.</summary>
    public static bool _IsIn_Multi => Game.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy;

    public static bool _IsInGamePlay => _IsIn_Single || _IsIn_Multi;
}
