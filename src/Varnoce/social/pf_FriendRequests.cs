using Engine;

namespace Varnoce;

/// <summary>The friend requests: the protocol with the back end and the requests view of the friends screen.</summary>
public partial class pf_FriendRequests : Behaviour
{
    private static readonly AppLocal<pf_FriendRequests?> _instance = new();
    public static pf_FriendRequests? instance { get => _instance.Value; set => _instance.Value = value; }
}
