using Engine;

namespace Varnoce;

/// <summary>Stand-in for the blacklists: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_playerBlackList : Behaviour
{
    private static readonly AppLocal<pf_playerBlackList?> _instance = new();
    public static pf_playerBlackList? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
