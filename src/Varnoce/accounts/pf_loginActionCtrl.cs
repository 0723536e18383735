using Engine;

namespace Varnoce;

/// <summary>Stand-in for the login form: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_loginActionCtrl : Behaviour
{
    private static readonly AppLocal<pf_loginActionCtrl?> _instance = new();
    public static pf_loginActionCtrl? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
