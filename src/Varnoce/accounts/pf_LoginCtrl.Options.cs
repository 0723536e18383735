namespace Varnoce;

public partial class pf_LoginCtrl
{
    /// <summary>The login methods; a method is stored and compared by its name.</summary>
    public enum LoginTypes { facebook = 1, gameCenter = 2, pf_email = 3, googleAccount = 4, displayName = 5, apple = 6 }
}
