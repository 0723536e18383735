using Engine;

namespace Varnoce;

/// <summary>Stand-in for the end of login: only its done flag.</summary>
public partial class pf_AuthenticationCtrl : Behaviour
{
    private static readonly AppLocal<bool> _isLoginProcessDone = new();

    /// <summary>True once the end-of-login step has run; false at start and after every reset.</summary>
    public static bool IsLoginProcessDone { get => _isLoginProcessDone.Value; set => _isLoginProcessDone.Value = value; }
}
