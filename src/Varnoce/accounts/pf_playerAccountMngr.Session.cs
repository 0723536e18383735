using Engine;
using Engine.UI;

namespace Varnoce;

public partial class pf_playerAccountMngr
{
    /// <summary>True while a player who is not a guest is logged in.</summary>
    public static bool onlinePlayer => PlayerManager._IsLogged && PlayerData.PF_loginType.Length > 0;

    /// <summary>The product's social pages on the buttons "Social/fb" and "Social/instagram".</summary>
    private void BindSocialLinks()
    {
        gameObject.Find("Social/fb")?.GetComponent<Button>()?.onClick.AddListener(UIManager.OpenLink_FB);
        gameObject.Find("Social/instagram")?.GetComponent<Button>()?.onClick.AddListener(UIManager.OpenLink_Instagram);
    }
}
