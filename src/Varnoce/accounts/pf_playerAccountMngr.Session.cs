using Engine;
using Engine.UI;

namespace Varnoce;

public partial class pf_playerAccountMngr
{
    /// <summary>An online account is logged in.</summary>
    public static bool onlinePlayer => pf_LoginCtrl.onlinePlayerIsLoggedIn;

    /// <summary>The product's social pages on the buttons "Social/fb" and "Social/instagram".</summary>
    private void BindSocialLinks()
    {
        gameObject.Find("Social/fb")?.GetComponent<Button>()?.onClick.AddListener(UIManager.OpenLink_FB);
        gameObject.Find("Social/instagram")?.GetComponent<Button>()?.onClick.AddListener(UIManager.OpenLink_Instagram);
    }
}
