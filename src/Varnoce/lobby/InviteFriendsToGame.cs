using Engine;

namespace Varnoce;

/// <summary>Stand-in for private-table invitations: set up by the main UI manager, nothing more yet.</summary>
public partial class InviteFriendsToGame : Behaviour
{
    private static readonly AppLocal<InviteFriendsToGame?> _instance = new();
    public static InviteFriendsToGame? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
