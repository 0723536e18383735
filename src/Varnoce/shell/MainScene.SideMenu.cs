/*
 * Builds the side menu's two sliding strips, the content panels that belong to their toggles, and
 * the status bar with time, network and battery. BuildSideMenuTree runs the menu part: it
 * completes two objects elsewhere on the canvas, fills the content holders, then builds the strips
 * over them and the marks for their closed and open places. A numeric toggle id is also the child
 * index of its panel, so the toggle lists and the panel order must change together.
 * BuildStatusBarTree stands apart and only fills the bar it is given.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The side menu's strips, its content panels and the status bar.
public static partial class MainScene
{
    /// <summary>
    /// Serves as both the strip's width and its closed offset, so a closed strip ends exactly at
    /// the screen's left edge.
    /// </summary>
    private const float StripWidth = 170f;

    /// <summary>Panel toggles of the menus' strip, in order; the first six are the ones every menu shows.</summary>
    internal static readonly string[] GeneralToggles = { "1", "2", "3", "4", "5", "6", "9", "10", "11", "12" };
    /// <summary>
    /// Each id becomes the toggle's object name and the name of its icon, so a new entry needs art
    /// under that name. The order is the order down the strip.
    /// </summary>
    internal static readonly string[] GameplayToggles = { "7", "2", "5", "3", "4", "11", "Exit", "Score", "ChatHistory" };

    private static Sprite? SideArt(string name) => App.Current.Resources.Load<Sprite>(SideMenuArt.Folder + name);

    /// <summary>
    /// Reuses the child of that name, or creates it, so it can also dress an object that already
    /// exists.
    /// </summary>
    private static Image SideImage(GameObject parent, string name, string art, Color color)
    {
        var go = parent.Find(name) ?? new GameObject(name, parent);
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        img.sprite = SideArt(art);
        img.color = color;
        // A sprite with a border is drawn sliced, which keeps its corners unstretched. With no
        // sprite loaded the pattern doesn't match and the type stays as it is.
        if (img.sprite is { border: var b } && b != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    private static void BuildSideMenuTree(GameObject side)
    {
        var canvas = side.parent!;
        var friends = canvas.Find("PlayerFriends");
        // The component test keeps the setup from being done twice; the list is created before the
        // component that goes with it.
        if (friends is not null && friends.GetComponent<pf_playerFriends>() is null)
        {
            Child(friends, "FriendsList").transform.Stretch();
            friends.AddComponent<pf_playerFriends>();
        }
        if (canvas.Find("WhatWasOutSideDown") is { } outside && outside.Find("TLRoomManager") is null)
            new GameObject("TLRoomManager", outside).AddComponent<TLRoomManager>();

        // Built before the strips, so the panels are drawn below them.
        var holders = Child(side, "ContentHolders");
        holders.transform.Stretch();
        BuildContentHolders(holders);

        // Ten toggles of 84 with gaps of 16 make a column of 984; the nine gameplay toggles of 92
        // with gaps of 14 make 940. A longer list has to fit the strip's height.
        var general = BuildStrip(side, "Settings_General", GeneralToggles, 84, 16);
        var back = Look.Button(general, "BackButton", "dblue_button", Color.white, "txtLogout", 34);
        var bt = back.transform;
        bt.anchorMin = bt.anchorMax = new Vector2(1, 0);
        // Lies to the right of the strip's own edge, so it stays on screen while the strip is
        // closed. The guide button and the arrow are hung the same way.
        bt.anchoredPosition = new Vector2(140, 70);
        bt.sizeDelta = new Vector2(230, 80);
        var guide = Child(general, "WhatsNew");
        var gt = guide.transform;
        gt.anchorMin = gt.anchorMax = new Vector2(1, 1);
        gt.anchoredPosition = new Vector2(58, -170);
        gt.sizeDelta = new Vector2(84, 84);
        var btn = SideImage(guide, "btn", "guide", Color.white);
        btn.transform.Stretch();
        btn.gameObject.AddComponent<Button>().targetGraphic = btn;

        var gameplay = BuildStrip(side, "Settings_Gameplay", GameplayToggles, 92, 14);
        // The general strip is the one in use at first; the gameplay strip waits inactive.
        gameplay.SetActive(false);

        // Empty marks with the same rect as a strip: x -170 is the closed place and 0 the open
        // one.
        foreach (var (name, x) in new[] { ("Settings_ClosePos", -StripWidth), ("Settings_OpenPos", 0f) })
        {
            var mark = Child(side, name);
            StripPlace(mark.transform, x);
        }

        // The popup was created before the strips, which would otherwise be drawn over it.
        if (side.Find("WhatsNewPopup") is { } popup) popup.SetAsLastSibling();
    }

    /// <summary>
    /// A column on the left edge, as tall as its parent: the anchors span the height and the zero
    /// in sizeDelta adds nothing to it. With the pivot on the left, x is the strip's left edge.
    /// </summary>
    private static void StripPlace(RectTransform t, float x)
    {
        t.anchorMin = new Vector2(0, 0);
        t.anchorMax = new Vector2(0, 1);
        t.pivot = new Vector2(0, 0.5f);
        t.sizeDelta = new Vector2(StripWidth, 0);
        t.anchoredPosition = new Vector2(x, 0);
    }

    private static GameObject BuildStrip(GameObject side, string name, string[] toggles, float cell, float spacing)
    {
        var strip = new GameObject(name, side);
        StripPlace(strip.transform, -StripWidth);
        // Finds the strip just created by its name and puts the background on it, so the name must
        // be unique under the side menu.
        SideImage(side, name, "panel", Color.white);

        var holder = new GameObject("SettingsHolder", strip);
        holder.transform.Stretch(0, 30, 0, 36);
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(0, spacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperCenter;
        var group = holder.AddComponent<ToggleGroup>();
        // Lets the active toggle be switched off again, so that no panel needs to be open.
        group.allowSwitchOff = true;
        foreach (var id in toggles) BuildStripToggle(holder, id, group);
        // Only the holder with the toggles is hidden; the arrow hangs on the strip itself and
        // stays reachable.
        holder.SetActive(false);

        var arrow = SideImage(strip, "Arrow_SideMenu", "", Color.white);
        // Replaces the sprite with the second one of the sheet, or with null if the sheet has
        // fewer than two.
        arrow.sprite = App.Current.Resources.LoadAll<Sprite>(GameArt.ArrowPointerPath).ElementAtOrDefault(1);
        var at = arrow.transform;
        at.anchorMin = at.anchorMax = new Vector2(1, 1);
        at.anchoredPosition = new Vector2(58, -70);
        at.sizeDelta = new Vector2(84, 84);
        arrow.gameObject.AddComponent<Button>().targetGraphic = arrow;
        Dot(arrow.gameObject, "Notification", 22);
        return strip;
    }

    private static void BuildStripToggle(GameObject holder, string id, ToggleGroup group)
    {
        var go = new GameObject(id, holder);
        var tile = SideImage(go, "Tile", "tile", Color.white);
        tile.transform.Stretch();
        // Tile, On and Icon are drawn in this order, so the highlight lies between background and
        // icon. Only the tile takes the pointer.
        var on = SideImage(go, "On", "tile_on", Color.white);
        on.transform.Stretch();
        on.raycastTarget = false;
        var icon = SideImage(go, "Icon", id, Color.white);
        icon.transform.Stretch(10, 10, 10, 10);
        icon.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = tile;
        toggle.graphic = on;
        toggle.group = group;
        // Only messages, friends and the club have something to announce, so only their toggles
        // get a dot.
        switch (id)
        {
            case "5": Dot(go, "NewMessage", 24); break;
            case "3": Dot(go, "NewFriendRequest", 24); break;
            case "11": Dot(go, "ClubNotif", 24); break;
        }
    }

    private static void Dot(GameObject parent, string name, float size)
    {
        var dot = Look.Image(parent, name, "notif_dot", Color.white);
        var t = dot.transform;
        t.anchorMin = t.anchorMax = new Vector2(1, 1);
        // Pulls the dot in from the corner by a quarter of its size: 24 gives (-6, -6). It stays
        // hidden until there is news.
        t.anchoredPosition = new Vector2(-size * 0.25f, -size * 0.25f);
        t.sizeDelta = new Vector2(size, size);
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
    }

    /// <summary>The content panels, each at the position of its panel id, behind the catcher's first place.</summary>
    private static void BuildContentHolders(GameObject holders)
    {
        // Invisible and full size, it catches taps beside an open panel. It starts inactive, or it
        // would swallow every tap meant for what lies below.
        var catcher = Look.Image(holders, "HiddenCloseButton", "UISprite", new Color(0f, 0f, 0f, 0f));
        catcher.color = new Color(0f, 0f, 0f, 0f);
        catcher.transform.Stretch();
        var button = catcher.gameObject.AddComponent<Button>();
        button.transition = Transition.None;
        catcher.gameObject.SetActive(false);

        string[] names = { "HiddenCloseButton", "GameSettings_General", "Profile", "Friends", "BlackList", "Messages", "Chat", "GameSettings_Gameplay", "UserInfo", "Search", "Ranking", "Club", "Rules" };
        foreach (var name in names) Child(holders, name);
        // Sets the order explicitly because creation order isn't enough: BuildCanvas makes
        // Messages first, so it would stand at 0. After the loop the catcher is at 0, Profile at 2
        // and Messages at 5, matching the toggle ids.
        for (int i = 0; i < names.Length; i++) holders.Find(names[i])!.SetSiblingIndex(i);

        foreach (var name in new[] { "GameSettings_General", "GameSettings_Gameplay" })
        {
            var panel = RightPanel(holders.Find(name)!, 620, "panel");
            TopBand(Look.Label(panel, "Title", "txtSettings", 44, Look.Gold, bold: true), 1);
            var options = Look.Button(panel, "Options", "w-new-button", Color.white, "txtSettings", 38);
            Look.Place(options.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 100));
        }
        foreach (var name in new[] { "Profile", "Friends", "BlackList", "Club" })
        {
            holders.Find(name)!.transform.Stretch();
            holders.Find(name)!.SetActive(false);
        }

        var messages = holders.Find("Messages")!;
        messages.transform.Stretch();
        // The panel's own back arrow closes it through its toggle, so the close steps run.
        if (messages.Find("Panel/Header/BackBtn")?.GetComponent<Button>() is { } back)
        {
            // Drops earlier listeners, so the arrow doesn't also close the panel by another way.
            // The instance is looked up at the click, and nothing happens if there is none.
            back.onClick.RemoveAllListeners();
            back.onClick.AddListener(() => MenuMngr_SideMenu.instance?.DoToggleClick(5));
        }
        // Without a Panel child, the window is built straight into Messages.
        BuildMessagesWindow(messages.Find("Panel") ?? messages);
        messages.SetActive(false);

        var chat = RightPanel(holders.Find("Chat")!, 560, "panel");
        TopBand(Look.Label(chat, "Title", "txtGlobalChat", 42, Look.Gold, bold: true), 1);
        var line = Look.Image(chat, "Input", "w_btn_1", Color.white);
        line.transform.anchorMin = new Vector2(0, 0);
        line.transform.anchorMax = new Vector2(1, 0);
        line.transform.pivot = new Vector2(0.5f, 0);
        line.transform.anchoredPosition = new Vector2(0, 30);
        // The anchors span the panel's width and -60 takes 30 off each side, so the field is 500
        // wide in the 560 panel.
        line.transform.sizeDelta = new Vector2(-60, 80);
        Look.Label(line.gameObject, "Placeholder", "txtWriteMessage", 30, new Color(0.5f, 0.52f, 0.58f, 1f), TextAnchor.MiddleLeft).transform.Stretch(24, 0, 24, 0);

        var userInfo = RightPanel(holders.Find("UserInfo")!, 600, null);
        var holder = Look.Image(userInfo, "Holder", "w_btn_1", Look.Panel);
        holder.transform.Stretch(0, 140, 0, 140);
        TopBand(Look.Label(holder.gameObject, "Name", "txtPlayer", 44, Look.Ink, bold: true), 0.8f);
        // Moves the card behind its siblings, so other children of the panel are drawn over it.
        holder.transform.SetAsFirstSibling();
        BuildCardStatistics(holder.gameObject);
        SocialScreens.BuildCard(holder.gameObject);
        // Comes after the statistics and the card's other parts, so the component finds them
        // built.
        userInfo.AddComponent<UserInfo_SideMenu>();

        foreach (var name in new[] { "Search", "Ranking", "Rules" }) RightPanel(holders.Find(name)!, 560, null);
        // Starts at 1 because the catcher at 0 was switched off above. This closes every panel,
        // including those not hidden one by one.
        for (int i = 1; i < holders.childCount; i++) holders.GetChild(i).SetActive(false);
    }

    /// <summary>Stretches a label over the top band of its parent, from a fraction of its height up.</summary>
    private static void TopBand(Text label, float from)
    {
        // Stretch comes first because it sets the anchors, and the lower one is then raised. A
        // fraction of 1 would leave no height, so it selects 0.88, the top 12 percent; 0.8 gives
        // the top fifth.
        label.transform.Stretch(20, 0, 20, 0);
        label.transform.anchorMin = new Vector2(0, from == 1 ? 0.88f : from);
    }

    /// <summary>A panel against the right edge, as tall as the screen.</summary>
    private static GameObject RightPanel(GameObject go, float width, string? art)
    {
        var t = go.transform;
        t.anchorMin = new Vector2(1, 0);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(1, 0.5f);
        t.sizeDelta = new Vector2(width, 0);
        t.anchoredPosition = Vector2.Zero;
        // Looks the panel up through its parent by name to put the background on it, so sibling
        // names must differ. With null the panel gets no background of its own.
        if (art is not null) SideImage(go.parent!, go.name, art, new Color(1f, 1f, 1f, 0.97f));
        return go;
    }

    private static void BuildStatusBarTree(GameObject status)
    {
        var t = status.transform;
        // Hung from the top centre, so every screen's place for it stays on screen; a slim bar
        // held near its lower edge keeps above the screens' title bands at every place.
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 1);
        // With a pivot of 0.1, 3 of the 30 units lie below the pivot and 27 above. Hung at -45,
        // the bar covers 18 to 48 below the screen's top.
        t.pivot = new Vector2(0.5f, 0.1f);
        t.sizeDelta = new Vector2(220, 30);
        t.anchoredPosition = new Vector2(-162.6004f, -45);
        var bg = Look.Image(status, "Bar", "w-new-button-blueclear", new Color(0f, 0f, 0f, 0.45f));
        bg.transform.Stretch();
        bg.raycastTarget = false;

        var time = Child(status, "Time");
        Look.Place(time, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(76, 30));
        Look.Plain(time, "Txt", "", 22, Color.white, bold: true).transform.Stretch();

        var net = Child(status, "NetworkType");
        Look.Place(net, new Vector2(0.5f, 0.5f), new Vector2(-18, 0), new Vector2(24, 24));
        // The network icons lie on top of each other, so exactly one should be active; wifi is the
        // one shown at first.
        foreach (var name in SideMenuArt.NetworkNames)
        {
            var img = Look.Image(net, name, null, Color.white);
            img.sprite = App.Current.Resources.Load<Sprite>(SideMenuArt.NetworkFolder + name);
            img.transform.Stretch();
            img.raycastTarget = false;
            img.gameObject.SetActive(name == "wifi");
        }

        var battery = Child(status, "Battery");
        Look.Place(battery, new Vector2(0.5f, 0.5f), new Vector2(54, 0), new Vector2(108, 30));
        var pct = Look.Plain(battery, "Txt", "", 20, Color.white, TextAnchor.MiddleRight);
        // The inset of 52 keeps the percentage clear of the battery icon and leaves it 56 of the
        // 108 units.
        pct.transform.Stretch(0, 0, 52, 0);
        var icon = Look.Image(battery, "Img", null, Color.white);
        var it = icon.transform;
        it.anchorMin = it.anchorMax = new Vector2(1, 0.5f);
        it.anchoredPosition = new Vector2(-26, 0);
        it.sizeDelta = new Vector2(40, 20);
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);

        // BuildCanvas adds this component before the bar is built; on an object without it the
        // sprites are not loaded.
        var level = status.GetComponent<BatteryLevel>();
        if (level is not null) level.batterySprites = App.Current.Resources.LoadAll<Sprite>(SideMenuArt.BatteryPath);
    }
}
