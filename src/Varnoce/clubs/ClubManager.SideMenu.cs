using Engine;

namespace Varnoce;

// Stand-in for the club membership test.
public partial class ClubManager
{
    private static readonly AppLocal<string> _clubName = new(() => "");

    /// <summary>The player's club name; empty while the club record is not loaded.</summary>
    public static string MyClubName { get => _clubName.Value; set => _clubName.Value = value ?? ""; }

    public static bool IsInClub => MyClubName.Length > 0;

    private static readonly AppLocal<string> _clubId = new(() => "");
    private static readonly AppLocal<DBClub?> _myClub = new();

    /// <summary>The own club's id; settable, empty by default.</summary>
    public static string MyClubID { get => _clubId.Value; set => _clubId.Value = value ?? ""; }

    /// <summary>The own club's uploaded icon.</summary>
    public static string MyClubIconUrl => ClubLinks.Links.IconsFolder + MyClubID;

    /// <summary>The own club's record; settable, none by default.</summary>
    public static DBClub? MyClub { get => _myClub.Value; set => _myClub.Value = value; }
}

// Stand-in for the club's member list: the own club's members are the clubs screen's list.
public partial class ClubManager
{
    /// <summary>The ids of a club's members; only the own club's are known.</summary>
    public static IReadOnlyList<string> GetMembersIds(string clubId) => clubId.Length > 0 && clubId == MyClubID ? Clubs.MembersList : [];
}
