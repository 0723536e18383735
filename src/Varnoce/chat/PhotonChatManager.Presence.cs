using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The presence of friends and club members: the last status per player, the back end's answer
// applied over it, and each change handed to the friends screen (which passes it to the club
// members and the invitation lists).
public static partial class PhotonChatManager
{
    private static readonly AppLocal<OrderedDictionary<string, PlayerStatus>> _statuses = new(() => new OrderedDictionary<string, PlayerStatus>());
    private static readonly AppLocal<StandInCalls> _friendsScreenCalls = new(() => new StandInCalls());

    /// <summary>The last known presence of other players, by id, in the order they were first told.</summary>
    public static OrderedDictionary<string, PlayerStatus> pIdStatus => _statuses.Value;

    /// <summary>The presence changes handed to the friends screen so far, one line each (what the screen was told, whatever it showed).</summary>
    public static IReadOnlyList<string> FriendsScreenCalls => _friendsScreenCalls.Value;

    /// <summary>Records one player's presence and, for a friend or a club member, tells the friends screen.</summary>
    public static void OnStatusUpdate(string user, PlayerStatus status)
    {
        pIdStatus[user] = status;
        if (CONSTS._IsInScene_Splash) return;
        if (!pf_FriendRequests.ConfirmedFriend(user) && !Clubs.MembersList.Contains(user)) return;
        if (FriendsScreenShowing)
        {
            if (pf_playerFriends._friendsAndMembersIds.Count == 0) return;
            _friendsScreenCalls.Value.Record("pf_playerFriends.sortFriendList(" + user + ", " + status + ")");
            pf_playerFriends.sortFriendList(user, status);
        }
        else
        {
            _friendsScreenCalls.Value.Record("pf_playerFriends.UpdateAvailableFriends(" + user + ", " + status + ")");
            pf_playerFriends.UpdateAvailableFriends(user, status);
        }
    }

    private static bool FriendsScreenShowing => pf_playerFriends.instance is { IsDestroyed: false } f && f.gameObject.activeInHierarchy;

    /// <summary>Asks the back end for the presence of every friend and club member.</summary>
    public static void OnRefreshPlayersListToListen()
    {
        SocketIONetworkManager.Instance?.GetMyFriendsAndClubMembersTableStatus();
    }

    // The answer's lists in the order they are applied: a player in two ends with the later one's status.
    private static readonly (string Key, PlayerStatus Status)[] AnswerLists =
    [
        ("WatchingGames", PlayerStatus.Spectating),
        ("CanInviteToTable", PlayerStatus.LFG),
        ("OnlineCannotInvite", PlayerStatus.Online),
        ("Playing", PlayerStatus.Playing),
    ];

    /// <summary>
    /// The presence answer: everyone known is told offline once and forgotten, then the listed
    /// players are set. A list that is missing or not a list stops there (the ones before stay).
    /// </summary>
    public static void OnReceived_MyFriendsAndClubMembersTableStatus(JObject data)
    {
        _received.Value.Add("OnReceived_MyFriendsAndClubMembersTableStatus(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
        foreach (var id in pIdStatus.Keys.ToList()) OnStatusUpdate(id, PlayerStatus.Offline);
        pIdStatus.Clear();
        foreach (var (key, status) in AnswerLists)
        {
            if (data[key] is not JArray ids) throw new FormatException("\"" + key + "\" is not a list of players");
            foreach (var id in ids)
                if (id is JValue { Value: { } v }) OnStatusUpdate(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "", status);
        }
    }
}
