using Engine;

namespace Varnoce;

// How the screens of scene "main" look.
public static partial class MainScene
{
    private static void BuildEventSystem(App app) => new GameObject(app, "EventSystem");

    private static void BuildSounds(App app)
    {
        var go = new GameObject(app, "SoundManager");
        for (int i = 0; i < SoundManager.SourceCount; i++) go.AddComponent<SoundSource>();
        go.AddComponent<SoundManager>();
    }

    private static void ConfigureFrame(UIManager ui) { }

    private static void BuildBackground(GameObject bg) { }

    private static void BuildStartMenu(GameObject menu)
    {
        var buttons = Child(menu, "LoginButtons");
        buttons.SetActive(false);
    }

    private static void BuildModeMenu(GameObject modes)
    {
        Child(modes, "Social/fb");
        Child(modes, "Social/instagram");
    }

    private static GameObject BuildPanel(GameObject screen, string titleKey) => screen;

    private static void BuildRules(GameObject rules)
    {
        Child(rules, "Content/BG/0");
        Child(rules, "CloseBtn");
    }

    private static void BuildSideMenu(GameObject side) { }

    private static void BuildNotifications(GameObject holder)
    {
        foreach (var n in new[] { "Message", "FriendRequest", "Club" })
            Child(holder, "NotifIcons/" + n).SetActive(false);
    }

    private static void BuildStatusBar(GameObject status) { }

    private static void BuildInvitePopup(GameObject popup)
    {
        Child(popup, "InviteMessage");
        Child(popup, "NoBtn");
        Child(popup, "YesBtn");
    }

    private static void BuildLoadingBar(GameObject bar) { }

    private static void BuildLoadingPopup(GameObject popup) { }

    private static void BuildMaintenance(GameObject maintenance) { }

    private static void StyleLobby(GameObject lobby, bool phone) { }
}
