using Engine;

namespace Varnoce;

/// <summary>Stand-in for private-table invitations: set up by the main UI manager, nothing more yet.</summary>
public partial class InviteFriendsToGame : Behaviour
{
    private static readonly AppLocal<InviteFriendsToGame?> _instance = new();
    public static InviteFriendsToGame? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;

    /// <summary>The invitation popup's "No": closes the popup.</summary>
    public void OnSendResponseNo() => UIManager.instance?.GameInvitePopUp?.SetActive(false);

    /// <summary>The invitation popup's "Yes": closes the popup (no table to join yet).</summary>
    public void OnSendResponseYes() => UIManager.instance?.GameInvitePopUp?.SetActive(false);
}
