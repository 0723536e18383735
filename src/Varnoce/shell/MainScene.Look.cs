using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// How the screens of scene "main" look.
public static partial class MainScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void BuildEventSystem(App app) => new GameObject(app, "EventSystem").AddComponent<EventSystem>();

    private static void BuildSounds(App app)
    {
        var go = new GameObject(app, "SoundManager");
        go.SetActive(false);
        var sources = new AudioSource[SoundManager.SourceCount];
        for (int i = 0; i < sources.Length; i++) sources[i] = go.AddComponent<AudioSource>();
        var m = go.AddComponent<SoundManager>();
        var r = app.Resources;
        m.clickSound = r.Load<AudioClip>(GameSounds.ClickPath);
        m._clip_buracoTeamLeft.AddRange(r.LoadAll<AudioClip>(GameSounds.BuracoLeftPath));
        m._clip_buracoTeamRight.AddRange(r.LoadAll<AudioClip>(GameSounds.BuracoRightPath));
        string[] own =
        {
            "", "", GameSounds.NudgePath, GameSounds.MessageNotifPath, GameSounds.FriendRequestNotifPath, GameSounds.LevelUpPath,
            GameSounds.ClubNotifPath, GameSounds.SpectatorNotifPath, GameSounds.EventNotifPath,
        };
        for (int i = 2; i < own.Length; i++) sources[i].clip = r.Load<AudioClip>(own[i]);
        go.SetActive(true);
    }

    private static void ConfigureFrame(UIManager ui)
    {
        var r = ui.App.Resources;
        ui.cardBackSprites.AddRange(r.LoadAll<Sprite>(GameArt.CardBacksPath).Take(2));
        ui.jokersSprites.AddRange(r.LoadAll<Sprite>(GameArt.JokersPath));
        ui.ThreeDEffect.AddRange(r.LoadAll<Sprite>(TableArt_SP.ThreeDEffectPath));
        ui.clips.AddRange(r.LoadAll<AudioClip>(GameSounds.ClipsPath));
        ui.slideClips.AddRange(r.LoadAll<AudioClip>(GameSounds.SlideClipsPath));
        ui.placeClips.AddRange(r.LoadAll<AudioClip>(GameSounds.PlaceClipsPath));
        ui._endTurnClips.AddRange(r.LoadAll<AudioClip>(GameSounds.EndTurnClipsPath));
    }

    private static void BuildCanvasRoot(GameObject canvas)
    {
        var c = canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        for (int i = 0; i < 5; i++) canvas.AddComponent<AudioSource>();
    }

    private static void BuildBackground(GameObject bg)
    {
        Look.Fill(bg, "Felt", "menu_background", Color.white).color = Look.Navy;
        if (Look.Art("menu_background") is not null) bg.Find("Felt")!.GetComponent<Image>()!.color = Color.white;
        var sun = Look.Image(bg, "sunburstBig", "sunburst", new Color(1f, 1f, 1f, 0.10f));
        Look.Place(sun.gameObject, Centre, new Vector2(0, 0), new Vector2(2400, 2400));
        sun.raycastTarget = false;
        // The watermarks keep their shape whatever the window's: the felt stretches, they do not.
        var suits = Look.Image(bg, "Suits", "menu_suits", Color.white);
        Look.Place(suits.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 218), new Vector2(1920, 360));
        suits.preserveAspect = true;
        suits.raycastTarget = false;
    }

    private static void BuildModeMenu(GameObject modes)
    {
        // Light enough to read on the menu's dark blue.
        var fb = Look.Button(Child(modes, "Social"), "fb", "facebook-white", new Color(0.55f, 0.72f, 1f, 1f));
        Look.Place(fb.gameObject, new Vector2(0.5f, 0.2f), new Vector2(-60, 0), new Vector2(90, 90));
        var insta = Look.Button(modes.Find("Social")!, "instagram", "ic_insta", new Color(0.76f, 0.21f, 0.52f, 1f));
        Look.Place(insta.gameObject, new Vector2(0.5f, 0.2f), new Vector2(60, 0), new Vector2(90, 90));
        modes.Find("Social")!.transform.Stretch();
    }

    /// <summary>A centred card with a title and a back button, the frame every secondary screen shares.</summary>
    private static GameObject BuildPanel(GameObject screen, string titleKey)
    {
        if (screen.Find("Panel") is not null) return screen;
        Look.Fill(screen, "Shade", null, Look.Shade);
        var panel = Look.Image(screen, "Panel", "w_btn_1", Look.Panel);
        Look.Place(panel.gameObject, Centre, Vector2.Zero, new Vector2(1400, 860));
        var header = Look.Image(panel.gameObject, "Header", "dblue_button", Color.white);
        var ht = header.transform;
        ht.anchorMin = new Vector2(0, 1);
        ht.anchorMax = new Vector2(1, 1);
        ht.pivot = new Vector2(0.5f, 1);
        ht.anchoredPosition = Vector2.Zero;
        ht.sizeDelta = new Vector2(0, 120);
        Look.Label(header.gameObject, "Title", titleKey, 52, Color.white, bold: true).transform.Stretch(120, 0, 120, 0);
        var back = Look.Button(header.gameObject, "BackBtn", "w-arrowL", Color.white);
        var bt = back.transform;
        bt.anchorMin = bt.anchorMax = new Vector2(0, 0.5f);
        bt.anchoredPosition = new Vector2(70, 0);
        bt.sizeDelta = new Vector2(72, 72);
        back.onClick.AddListener(() => screen.SetActive(false));
        return screen;
    }

    private static void BuildRules(GameObject rules)
    {
        BuildPanel(rules, "txtRules");
        var body = Child(rules, "Content/BG");
        body.transform.Stretch();
        var open = Look.Button(body, "0", "w-new-button", Color.white, "txtRules", 44);
        Look.Place(open.gameObject, Centre, new Vector2(0, -40), new Vector2(560, 110));
        var close = Look.Button(rules, "CloseBtn", "clearButton", Color.white);
        Look.Place(close.gameObject, Centre, new Vector2(640, 370), new Vector2(80, 80));
    }

    private static void BuildSideMenu(GameObject side)
    {
        BuildPanel(side.Find("ContentHolders/Messages")!, "txtMessages");
        BuildSideMenuTree(side);
    }

    private static void BuildNotifications(GameObject holder)
    {
        var row = Child(holder, "NotifIcons");
        PlaceNotifIcons(row, phone: true);
        (string Name, string Sprite, float X)[] icons = { ("Message", "notif_message", -80), ("FriendRequest", "notif_friend_request", 0), ("Club", "notif_club", 80) };
        foreach (var (name, sprite, x) in icons)
        {
            var b = Look.Button(row, name, sprite, Color.white);
            Look.Place(b.gameObject, Centre, new Vector2(x, 0), new Vector2(90, 90));
            b.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The icon row's place, hung from the top centre as the status bar is, so that no lit icon
    /// lies over a lobby control: the phone lobby's one-row bar is free only under the status bar,
    /// between the rule and the size choices; the tablet lobby's upper row is free right of the
    /// status bar, before "Create table". Only the row's x and y differ; its icons keep their order.
    /// </summary>
    internal static void PlaceNotifIcons(GameObject row, bool phone) =>
        Look.Place(row, new Vector2(0.5f, 1), phone ? new Vector2(-162.6004f, -94) : new Vector2(130, -70), new Vector2(250, 100));

    private static void BuildStatusBar(GameObject status) => BuildStatusBarTree(status);

    private static void BuildInvitePopup(GameObject popup)
    {
        Look.Fill(popup, "Shade", null, Look.Shade);
        var card = Look.Image(popup, "Card", "w_btn_1", Look.Panel);
        Look.Place(card.gameObject, Centre, Vector2.Zero, new Vector2(900, 480));
        Look.Label(card.gameObject, "Title", "txtInvitation", 50, Look.Navy, bold: true).transform.Stretch(40, 330, 40, 30);
        var msg = Look.Plain(popup, "InviteMessage", "", 36, Look.Ink);
        msg.richText = true;
        // The host's name and the table's rules make a long line: it wraps inside the card.
        msg.enableWordWrapping = true;
        Look.Place(msg.gameObject, Centre, new Vector2(0, 30), new Vector2(800, 200));
        var no = Look.Button(popup, "NoBtn", "dblue_button", Color.white, "txtNo", 40);
        Look.Place(no.gameObject, Centre, new Vector2(-200, -150), new Vector2(320, 100));
        var yes = Look.Button(popup, "YesBtn", "w-new-button", Color.white, "txtAccept", 40);
        Look.Place(yes.gameObject, Centre, new Vector2(200, -150), new Vector2(320, 100));
    }

    private static void BuildLoadingBar(GameObject bar)
    {
        Look.Fill(bar, "Shade", null, Look.Shade);
        Bar(bar, "Slider", new Vector2(0.5f, 0.3f), new Vector2(900, 36));
        // The overlay writes its own text: loading, or reloading a game.
        Look.Plain(bar, "Loading", "", 44, Color.white).transform.Stretch(0, 0, 0, 0);
    }

    /// <summary>A slim slider: a dark track and a gold fill.</summary>
    internal static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Look.Place(go, anchor, Vector2.Zero, size);
        Look.Fill(go, "Background", "UISprite", new Color(0f, 0f, 0f, 0.5f));
        var area = new GameObject("Fill Area", go);
        area.transform.Stretch(4, 4, 4, 4);
        var fill = Look.Fill(area, "Fill", "UISprite", Look.Gold);
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        slider.interactable = false;
        slider.transition = Transition.None;
        slider.value = 0f;
        return slider;
    }

    private static void BuildLoadingPopup(GameObject popup)
    {
        Look.Fill(popup, "Shade", null, Look.Shade);
        var spinner = Look.Image(popup, "Spinner", "loading_spinner", Look.Gold);
        Look.Place(spinner.gameObject, Centre, Vector2.Zero, new Vector2(120, 120));
    }

    /// <summary>
    /// The alarm banner rests just beyond the right edge ("HolderStart") and slides in over every
    /// screen; the manager sets up the popup itself from its template when a message first comes.
    /// </summary>
    private static void BuildMaintenance(GameObject maintenance)
    {
        maintenance.transform.Stretch();
        var anchor = new Vector2(1, 0.86f);
        var start = new GameObject("HolderStart", maintenance);
        Look.Place(start, anchor, new Vector2(BannerWidth / 2, 0), new Vector2(1, 1));
        var holder = new GameObject("Holder", maintenance);
        Look.Place(holder, anchor, new Vector2(BannerWidth / 2, 0), new Vector2(BannerWidth, 110));
        var bg = Look.Image(holder, "BG", "w_btn_1", Look.Panel);
        bg.transform.Stretch();
        holder.AddComponent<Button>().targetGraphic = bg;
        Look.Plain(bg.gameObject, "Text", "", 36, Look.Navy, bold: true).transform.Stretch(36, 10, 36, 10);
        maintenance.AddComponent<MaintenanceManager>();
    }

    // Wide enough for the longest of the four languages' texts at its size, with room on both sides.
    private const float BannerWidth = 780;

    /// <summary>The maintenance message over everything up to the side menu, with one button to close it.</summary>
    internal static GameObject BuildMaintenancePopup(GameObject? parent)
    {
        var popup = new GameObject("MaintenancePopup", parent);
        popup.transform.Stretch();
        Look.Fill(popup, "Shade", null, Look.Shade);
        var bg = Look.Image(popup, "BG", "w_btn_1", Look.Panel);
        Look.Place(bg.gameObject, Centre, Vector2.Zero, new Vector2(1000, 560));
        Look.Label(bg.gameObject, "Title", "txtMaintenance", 40, Look.Navy, bold: true).transform.Stretch(40, 400, 40, 30);
        var msg = Look.Plain(bg.gameObject, "errorText", "", 36, Look.Ink);
        msg.richText = true;
        msg.enableWordWrapping = true;
        msg.transform.Stretch(50, 160, 50, 150);
        var ok = Look.Button(popup, "OkayBtn", "w-new-button", Color.white, "txtOk", 40);
        Look.Place(ok.gameObject, Centre, new Vector2(0, -190), new Vector2(320, 100));
        return popup;
    }
}
