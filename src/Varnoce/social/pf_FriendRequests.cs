using Engine;

namespace Varnoce;

/// <summary>Stand-in for friend requests: set up by the main UI manager, nothing more yet.</summary>
public partial class pf_FriendRequests : Behaviour
{
    private static readonly AppLocal<pf_FriendRequests?> _instance = new();
    public static pf_FriendRequests? instance { get => _instance.Value; set => _instance.Value = value; }

    public void init() => instance = this;
}
