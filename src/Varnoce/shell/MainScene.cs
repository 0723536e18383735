using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Lays out scene "main": the canvas with every screen at its path, the event system and the
/// sound effects. Behaviour lives in the screens' own classes; this only places them.
/// </summary>
public static partial class MainScene
{
    public const string Name = "main";

    public static void Build(App app)
    {
        if (LocalizationService.Instance is null)
        {
            var services = new GameObject(app, "LocalizationService");
            GameObject.DontDestroyOnLoad(services);
            services.AddComponent<LocalizationService>();
        }
        BuildEventSystem(app);
        BuildSounds(app);
        APICallSocketIO.BuildServices(app);
        PlayerManager.BuildServices(app);
        ChatManager.BuildServices(app);
        ClubManager.BuildServices(app);
        // The back-end link checks every 5 s from start-up whether a logged-in player needs it.
        _ = SocketIONetworkManager.Instance;

        // The canvas stays inactive while it is filled, so the frame is created last, over a complete tree.
        var canvas = new GameObject(app, "Canvas");
        canvas.SetActive(false);
        BuildCanvasRoot(canvas);
        BuildCanvas(canvas);
        ShellServicesScene.Build(app, canvas);
        canvas.AddComponent<MenuMngr_SideMenu>();
        var ui = canvas.AddComponent<UIManager>();
        ConfigureFrame(ui);
        BuildLinkWatchers(app, canvas);
        canvas.SetActive(true);
    }

    /// <summary>The connection icon (hidden until needed), the ping indicator and the error upload.</summary>
    private static void BuildLinkWatchers(App app, GameObject canvas)
    {
        var wifi = new GameObject("BlinkingWiFi", canvas);
        Look.Place(wifi, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-56, -56), new System.Numerics.Vector2(56, 56));
        Look.Image(wifi, "Icon", null, PingChecker._color_good).transform.Stretch();
        new GameObject("text", wifi).AddComponent<RichText>().transform.Stretch();
        wifi.SetActive(false);
        new GameObject(app, "PingChecker").AddComponent<PingChecker>();
        new GameObject(app, "ErrorCatcher").AddComponent<ErrorCatcher>();
    }

    /// <summary>Registers the lobby templates for both layouts.</summary>
    public static void RegisterTemplates(App app)
    {
        app.Resources.RegisterTemplate("Tables/Table iPhone", parent => BuildLobby(parent, "Table iPhone", phone: true));
        app.Resources.RegisterTemplate("Tables/Table iPad", parent => BuildLobby(parent, "Table iPad", phone: false));
        app.Resources.RegisterTemplate(MaintenanceManager.PopupTemplate, BuildMaintenancePopup);
    }

    private static GameObject Screen(GameObject canvas, string name)
    {
        var go = new GameObject(name, canvas);
        go.transform.Stretch();
        go.SetActive(false);
        return go;
    }

    private static GameObject Child(GameObject parent, string path) => parent.FindOrCreate(path);

    private static void BuildCanvas(GameObject canvas)
    {
        var bg = Screen(canvas, "BG");
        BuildBackground(bg);

        var outside = Screen(canvas, "WhatWasOutSideDown");
        var checker = Child(outside, "RealLobbyManager");
        checker.AddComponent<RLobbyManager>();
        // Off until a finished login enables it.
        checker.SetActive(false);
        Child(outside, "PlayerDataOnline").AddComponent<PlayerDataOnline>();
        Child(outside, "SpectateManager").AddComponent<SpectateManager>();
        Child(outside, "PlayerAdminMngr").AddComponent<PlayerAdminMngr>();
        Child(outside, "Authentication").AddComponent<pf_AuthenticationCtrl>();

        Screen(canvas, "GameplayManager");

        var menu = Screen(canvas, "New Menu");
        menu.AddComponent<pf_LoginCtrl>();
        menu.AddComponent<NW_Menu>();
        menu.AddComponent<pf_loginActionCtrl>();
        menu.AddComponent<pf_AutoLoginCtrl>();
        BuildStartMenu(menu);

        var modes = Screen(canvas, "New Multiplayer Menu");
        modes.AddComponent<NW_MultiplayerMenu>();
        modes.AddComponent<pf_playerAccountMngr>();
        BuildModeMenu(modes);

        Screen(canvas, "Menu_SinglePlayer").AddComponent<MenuMngr_SinglePlayer>();

        var mp = Screen(canvas, "MultiplayerScreen");
        mp.AddComponent<MultiplayerScreenCtrl>();
        mp.AddComponent<GlobalChat>();
        BuildPanel(mp, "txtMultiplayer");

        var settings = Screen(canvas, "General Setting");
        settings.AddComponent<NW_GeneralSettings>();
        // The options change the language through the flag menu's manager.
        var langs = Child(settings, "Languages");
        langs.AddComponent<CanvasGroup>();
        langs.AddComponent<LangsManager>().langsMenu = langs;

        BuildAvatarChooser(Screen(canvas, "Avatar"));

        var search = BuildPanel(Screen(canvas, "SearchPlayers"), "txtSearch");
        SocialScreens.BuildSearch(search);
        search.AddComponent<SearchPlayers>();
        var blackList = BuildPanel(Screen(canvas, "PlayerBlackList"), "txtBlackList");
        SocialScreens.BuildBlackList(blackList);
        blackList.AddComponent<pf_playerBlackList>();
        var profile = Screen(canvas, "PlayerAccountInfo");
        BuildProfile(profile);
        profile.AddComponent<pf_playerAccountInfo>();
        profile.AddComponent<CameraCapture>();
        BuildProfileProgress(profile);
        BuildPanel(Screen(canvas, "Clubs"), "txtClubs").AddComponent<Clubs>();
        BuildRankings(Screen(canvas, "PlayerRankings"));
        BuildPictureChooser(Screen(canvas, "PictureChooser"));

        var friends = BuildPanel(Screen(canvas, "PlayerFriends"), "txtFriends");
        SocialScreens.BuildFriends(friends);
        friends.Find("FriendRequestList")!.AddComponent<pf_FriendRequests>();

        BuildLevelUp(Screen(canvas, "Level Up"));

        BuildRules(Screen(canvas, "Rules"));

        var side = Screen(canvas, "SideMenu");
        var messages = Child(side, "ContentHolders/Messages");
        messages.AddComponent<PrivateChat>();
        var strip = Child(messages, "CustomEmoticons");
        strip.AddComponent<ButtonEmojis>();
        // Over the lower part of the messages card (1400 by 860 in the middle), above its input.
        BuildEmojiStrip(strip, 300, 540, 240);
        // The guide opens from the create-table dialog's Makart button too, over that dialog's layer.
        Look.OverTheFrame(Child(side, "WhatsNewPopup")).AddComponent<WhatsNew>();
        BuildSideMenu(side);
        strip.transform.SetAsLastSibling();
        // The strip and its full-area catcher lie over the menus but under the screens the strip
        // opens, so the options, the rules and the social screens take the clicks inside them.
        side.SetSiblingIndex(canvas.Find("MultiplayerScreen")!.GetSiblingIndex() + 1);

        var password = Screen(canvas, "Password");
        BuildPasswordDialog(password);
        password.AddComponent<PasswordManager>();
        var adminPanel = Screen(canvas, "AdminMngrView");
        BuildAdminPanel(adminPanel);
        adminPanel.AddComponent<AdminManager>();

        BuildNotifications(Screen(canvas, "NotificationsHolder"));

        var status = Screen(canvas, "Battery and Time");
        status.AddComponent<BatteryLevel>();
        BuildStatusBar(status);

        // An invitation or a maintenance notice may come while a modal panel shows: both go over it.
        BuildInvitePopup(Look.OverTheFrame(Screen(canvas, "FriendInvitePopUp")));

        var bar = Screen(canvas, "LoadingBar");
        bar.AddComponent<ProgressBar>();
        BuildLoadingBar(bar);

        BuildLoadingPopup(Screen(canvas, "LoadingPopUp"));

        var maintenance = Look.OverTheFrame(Screen(canvas, "Maintenance"));
        BuildMaintenance(maintenance);

        BuildOptionScreens(canvas);
        BuildZoomAvatar(canvas);

        // A tap beside the card of a screen the strip opened falls through to the strip's catcher,
        // which closes the strip and that screen.
        foreach (var name in StripScreens)
            if ((canvas.Find(name + "/BG") ?? canvas.Find(name + "/Shade"))?.GetComponent<Image>() is { } backdrop)
                backdrop.raycastTarget = false;
    }

    /// <summary>The full screens the side menu's strip opens, drawn over its catcher.</summary>
    internal static readonly string[] StripScreens =
        { "General Setting", "SearchPlayers", "PlayerBlackList", "PlayerAccountInfo", "Clubs", "PlayerRankings", "PlayerFriends", "Rules" };
}
