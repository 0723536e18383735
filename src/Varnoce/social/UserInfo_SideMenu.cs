using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The player info card on the side menu: a player's name, date, avatar, badges and statistics, and the friendship and block buttons.</summary>
public partial class UserInfo_SideMenu : Behaviour
{
    private static readonly AppLocal<UserInfo_SideMenu?> _instance = new();
    public static UserInfo_SideMenu? instance { get => _instance.Value; set => _instance.Value = value; }

    public Button? AddFriend;

    public void Init()
    {
        instance = this;
        SetUpStatistics();
        FindParts();
        BindBackdrop();
    }
}

// What the friend requests ask of the card: the send shared with the search, the cancel's
// question, and the refresh of the card's buttons when it shows the player concerned.
public partial class UserInfo_SideMenu
{
    /// <summary>Sends a friend request; the tag is not used.</summary>
    public static void AddFriendAndSetTag(string tag, string playerId) => pf_FriendRequests.SendRequest(playerId);

    public static void OnButtonClick_SendFriend_Request(string playerId) => AddFriendAndSetTag("sentfr_toplayer", playerId);

    /// <summary>Asks before cancelling the open request to the player; no does nothing.</summary>
    public static void CancelFriendRequestPopup(string playerId) =>
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtCancelFriendRequest"), confirmation: true, okAction: () => pf_FriendRequests.CancelFriendRequest(playerId));

    internal static void EnableRemoveFriend()
    {
        if (instance is { IsDestroyed: false, RemoveFriend: { } b }) b.interactable = true;
    }

    /// <summary>Refreshes the card's buttons when it shows that player.</summary>
    internal static void RefreshButtonsFor(string playerId)
    {
        if (IsShowing && playerId.Length > 0 && ShownPlayerId == playerId) instance?.ShowHideButtons();
    }
}
