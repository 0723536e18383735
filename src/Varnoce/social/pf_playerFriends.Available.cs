using Engine;

namespace Varnoce;

// Stand-in for the friends' presence the private-table screen lists: set directly until the
// friends list follows presence.
public partial class pf_playerFriends
{
    private static readonly AppLocal<List<string>> _available = new(() => new List<string>());
    private static readonly AppLocal<List<string>> _friendsAndMembers = new(() => new List<string>());

    /// <summary>Ids of friends who can be invited to a table.</summary>
    public static List<string> availableFriends => _available.Value;

    /// <summary>Ids of friends and club members, for the level tags' colour.</summary>
    public static List<string> _friendsAndMembersIds => _friendsAndMembers.Value;

    /// <summary>Empties the list of available friends.</summary>
    public static void clearList() => _available.Value.Clear();
}
