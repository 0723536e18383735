using Engine;

namespace Varnoce;

/// <summary>Stand-in for the side menu: the calls the frame makes, with nothing to slide yet.</summary>
public partial class MenuMngr_SideMenu : Behaviour
{
    private static readonly AppLocal<MenuMngr_SideMenu?> _instance = new();
    public static MenuMngr_SideMenu? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<bool> _buttonsDone = new();

    /// <summary>Whether every button and toggle of the canvas has its click sound.</summary>
    public static bool ButtonsDone { get => _buttonsDone.Value; private set => _buttonsDone.Value = value; }

    public void Init() => instance = this;

    public void OnDone_InitAllButtons() => ButtonsDone = true;

    public static void CloseAndRefresh(string screenName) { }

    public void OnShowMessagesFromNotif(bool fromNotification) { }

    public void OnShowFriendListFromNotif(bool fromNotification) { }

    public void OnShowClubView(bool fromNotification) { }

    public void setNotifcationWAnimation(bool show, int type) { }

    public void DoToggleClick(int panelId) { }
}
