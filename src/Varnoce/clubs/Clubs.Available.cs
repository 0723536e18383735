using Engine;

namespace Varnoce;

// Stand-in for the club members' presence the private-table screen lists: set directly until
// the clubs screen follows presence.
public partial class Clubs
{
    private static readonly AppLocal<List<string>> _available = new(() => new List<string>());
    private static readonly AppLocal<List<string>> _members = new(() => new List<string>());

    /// <summary>Ids of club members who can be invited to a table.</summary>
    public static List<string> AvailableMembers => _available.Value;

    /// <summary>Ids of the own club's members.</summary>
    public static List<string> MembersList => _members.Value;
}
