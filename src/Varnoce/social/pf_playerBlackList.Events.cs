using Engine;

namespace Varnoce;

// Another player's blacklist changes about the own player: a block ends the friendship and any
// open request between us on this side too; an unblock restores nothing but the right to ask.
public partial class pf_playerBlackList
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    /// <summary>The pushes handled, one line each (the latest 200).</summary>
    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnPlayerBlockedMe(string playerId)
    {
        _received.Value.Add("OnPlayerBlockedMe(" + playerId + ")");
        try
        {
            if (playerId.Length == 0) return;
            if (!_blockedMe.Value.Contains(playerId)) _blockedMe.Value.Add(playerId);
            pf_FriendRequests.RemoveEverywhere(playerId);
            if (PlayerManager.Instance is { } m)
            {
                pf_playerFriends.OnRetrieveList(m.ConfirmedFriendsProfiles, "Accepted");
                pf_FriendRequests.GetSentRequests(m.SentFriendRequestToIds);
                pf_FriendRequests.GetReceivedRequests(m.ReceivedFriendRequestFromIds, false);
            }
            UserInfo_SideMenu.RefreshButtonsFor(playerId);
        }
        catch (Exception)
        {
            Debug.LogError("Error processing OnPlayerBlockedMe in_playerId: " + playerId);
        }
    }

    public static void OnPlayerUnBlockedMe(string data)
    {
        _received.Value.Add("OnPlayerUnBlockedMe(" + data + ")");
        try
        {
            _blockedMe.Value.Remove(data.Split(',')[0]);
        }
        catch (Exception)
        {
            Debug.LogError("Error processing OnPlayerUnBlockedMe in_data: " + data);
        }
    }
}
