using Engine;

namespace Varnoce;

/// <summary>Stand-in for the account bar: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_playerAccountMngr : Behaviour
{
    private static readonly AppLocal<pf_playerAccountMngr?> _instance = new();
    public static pf_playerAccountMngr? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init()
    {
        instance = this;
        BindSocialLinks();
    }
}
