using Engine;

namespace Varnoce;

/// <summary>Stand-in for the automatic login: with no stored login it shows the login buttons.</summary>
public partial class pf_AutoLoginCtrl : Behaviour
{
    // Start runs once, on the first frame the start menu is shown.
    protected override void Start() => gameObject.Find(pf_loginActionCtrl.Paths.LoginButtons)?.SetActive(true);
}
