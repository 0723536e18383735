using Engine;

namespace Varnoce;

/// <summary>Stand-in for the login controller: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_LoginCtrl : Behaviour
{
    private static readonly AppLocal<pf_LoginCtrl?> _instance = new();
    public static pf_LoginCtrl? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
