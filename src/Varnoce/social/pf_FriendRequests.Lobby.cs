namespace Varnoce;

// Stand-in for the friend test the lobby's slots read.
public partial class pf_FriendRequests
{
    /// <summary>A confirmed friend: listed in the player's confirmed friends.</summary>
    public static bool ConfirmedFriend(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && PlayerManager.Instance?.ConfirmedFriendsProfiles.Any(p => p.PlayerId == playerId) == true;
}
