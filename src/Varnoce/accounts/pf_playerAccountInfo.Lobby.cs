namespace Varnoce;

// Stand-in for the own profile screen's id, which the table ids are made of.
public partial class pf_playerAccountInfo
{
    public static string PlayerId => PlayerManager.PlayerId;
}
