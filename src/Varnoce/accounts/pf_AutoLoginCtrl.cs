using Engine;

namespace Varnoce;

/// <summary>Stand-in for the automatic login: with no stored login it shows the login buttons.</summary>
public partial class pf_AutoLoginCtrl : Behaviour
{
    private bool _done;

    protected override void OnEnable()
    {
        if (_done || UIManager.instance is null) return;
        _done = true;
        gameObject.Find("LoginButtons")?.SetActive(true);
    }
}
