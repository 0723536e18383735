using Engine;

namespace Varnoce;

/// <summary>Stand-in for the friends screen: its list and request view, switched by the side menu.</summary>
public partial class pf_playerFriends : Behaviour
{
    private static readonly AppLocal<pf_playerFriends?> _instance = new();
    public static pf_playerFriends? instance { get => _instance.Value; set => _instance.Value = value; }

    public GameObject? objFriendsList;
    public GameObject? NewFriendRequestView;

    protected override void Awake()
    {
        instance = this;
        objFriendsList ??= gameObject.Find("FriendsList");
        NewFriendRequestView ??= gameObject.Find("FriendRequestList");
    }

    /// <summary>Shows the request view in place of the list.</summary>
    public void OnShowAddFriends()
    {
        objFriendsList?.SetActive(false);
        NewFriendRequestView?.SetActive(true);
        pf_FriendRequests.instance?.gameObject.SetActive(true);
        NotificationManager._OnFriendRequestsOpened();
    }
}
