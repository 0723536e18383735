namespace Varnoce;

public partial class pf_playerAccountInfo
{
    /// <summary>Stand-in: the nickname check of the profile does nothing yet.</summary>
    public static void CheckNickName() { }
}
