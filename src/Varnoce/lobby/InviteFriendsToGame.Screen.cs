using Engine;

namespace Varnoce;

// Stand-ins for the private-table screen's members the invitations use: the chair pick, the guest
// mark, the list selector, and the invite list's rows and buttons, kept as state without a view.
public partial class InviteFriendsToGame
{
    /// <summary>The chair the host picked for the next invitation; -1 none.</summary>
    public int selectedIdx = -1;

    /// <summary>"0" the friends list, "1" the club members.</summary>
    public string availableListToShow = "0";

    private bool _isInvited;

    /// <summary>The player is a guest at this table, seated through an accepted invitation.</summary>
    public static bool IsInvited => instance?._isInvited == true;

    /// <summary>Per invited player: whether the row's invite button responds, its colour and its label key.</summary>
    public readonly Dictionary<string, (bool Interactable, string Color, string Key)> InviteButtons = new();

    /// <summary>The invite lists drawn (0 friends, 1 club members), and the hides of the list and the start button.</summary>
    public readonly List<string> ScreenCalls = new();

    private void SetRowInvite(string playerId, bool interactable, string color, string key) => InviteButtons[playerId] = (interactable, color, key);

    public void HideFriendsToInvite()
    {
        selectedIdx = -1;
        ScreenCalls.Add("HideFriendsToInvite");
    }

    private void HideStartButton() => ScreenCalls.Add("HideStartButton");

    public void OnDisplayAvailableFriends(int type) => ScreenCalls.Add("OnDisplayAvailableFriends(" + type + ")");
}
