using Engine;

namespace Varnoce;

/// <summary>Stand-in for the profile screen: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_playerAccountInfo : Behaviour
{
    private static readonly AppLocal<pf_playerAccountInfo?> _instance = new();
    public static pf_playerAccountInfo? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init_() => instance = this;

    public static bool isShowingPlayerAccountInfo => instance is { IsDestroyed: false } s && s.gameObject.activeInHierarchy;
}
