/*
 * Builds the object tree in one pass and leaves data and click handlers to the controller. Build
 * returns at once if the tree exists; otherwise it adds the backdrop, the contents area with its
 * tabs and views, and last the objectives page, and as later siblings draw in front, this order
 * also decides what covers what. The row builders leave hidden templates beside the scrolled
 * content, to be copied. Object names are a contract with Clubs, which looks them up by path, so a
 * rename or move here has to be matched there. Positions are offsets from an anchor on the parent
 * with y upwards, and Stretch takes insets in the order left, bottom, right, top.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The clubs screen's tree, laid over the titled panel the screen already has (1400 by 860): the
/// tab row, the list with its search and rule filter, a club's details with its member list, the
/// create or modify form, the notifications and the objectives page. Only places the objects the
/// controller finds by name; <see cref="Clubs"/> fills and wires them.
/// </summary>
internal static class ClubsScreen
{
    /// <summary>
    /// Used as the anchor in most placements: a position given with it is measured from the middle
    /// of the parent to the middle of the object.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color RowColour = new(0.15f, 0.26f, 0.37f, 1f);
    private static readonly Color Hint = new(0.55f, 0.57f, 0.62f, 1f);
    private static readonly Color Pale = new(0.88f, 0.9f, 0.94f, 1f);

    /// <summary>
    /// Height of a club row. Its backdrop is inset 3 above and below, so 70 of the 76 is painted
    /// and neighbouring rows show a gap of 6.
    /// </summary>
    public const float RowHeight = 76f;
    public const float MemberRowHeight = 72f;

    /// <summary>
    /// The path may name several levels, as in "message/inputMsg/InputField_Scroll"; the object
    /// returned is the last one.
    /// </summary>
    private static GameObject Child(GameObject parent, string path) => parent.FindOrCreate(path);

    public static void Build(GameObject screen)
    {
        // "ViewContents" serves as the mark that the tree is built. The builders add components
        // and new objects without looking for earlier ones, so a second pass would double them.
        if (screen.Find("ViewContents") is not null) return;
        BuildBackground(screen);
        var contents = Child(screen, "ViewContents");
        // Spans 365 above and below a centre 60 under the panel's, so from 305 to -425. In a panel
        // 860 high that leaves 125 at the top for the header and 5 at the bottom.
        Look.Place(contents, Centre, new Vector2(0, -60), new Vector2(1360, 730));
        // A tap beside the member popups closes them.
        var closer = Look.Fill(contents, "ClosePlayerPopups", "UISprite", new Color(0, 0, 0, 0));
        // Made before the tabs and views, so it lies behind them and receives the taps they do not
        // take. It has no transition because an invisible layer has no pressed look to show.
        closer.gameObject.AddComponent<Button>().transition = Transition.None;
        BuildTabs(contents);
        BuildList(Child(contents, "ViewList"));
        BuildDetails(Child(contents, "ViewClubInfo"));
        BuildForm(Child(contents, "ViewCreateModify"));
        BuildNotifications(Child(contents, "ViewNotifications"));
        // These two views hold nothing and start hidden; they exist so that the controller's
        // lookups find an object.
        foreach (var name in new[] { "ViewRequests", "ViewInvites" }) Body(Child(contents, name)).SetActive(false);
        // Attached to the screen, not to the contents, and created after them, so the page covers
        // the tab row as well as the views.
        BuildObjectives(screen);
    }

    // Behind the panel, over the shade: a faint sunburst turning slowly round the panel's edges.
    private static void BuildBackground(GameObject screen)
    {
        var bg = Child(screen, "BG");
        bg.transform.Stretch();
        // Sibling order is drawing order: index 1 puts the backdrop just after a shade at index 0,
        // and without a shade it goes to the very back.
        bg.SetSiblingIndex(screen.Find("Shade") is null ? 0 : 1);
        var sun = Look.Image(bg, "sunburstBig", "sunburst", new Color(1f, 0.85f, 0.4f, 0.18f));
        // The square has to cover the panel at every angle. The panel's half diagonal is about 822
        // and the square reaches at least 1200 from its centre, so its edges do not turn into view
        // over the panel.
        Look.Place(sun.gameObject, Centre, Vector2.Zero, new Vector2(2400, 2400));
        // A picture this large would otherwise take taps meant for what lies behind it.
        sun.raycastTarget = false;
    }

    // A view: the area under the tab row.
    private static GameObject Body(GameObject view)
    {
        // Reaches from 275 down to -365 inside contents that span 365 to -365: flush with the
        // bottom, with 90 free above. The tab row takes 80 of that and leaves a gap of 10.
        Look.Place(view, Centre, new Vector2(0, -45), new Vector2(1360, 640));
        return view;
    }

    private static void BuildTabs(GameObject contents)
    {
        var selection = Child(contents, "ToggleSelection");
        Look.Place(selection, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1360, 80));
        var grp = Child(selection, "ToggleGrp");
        grp.transform.Stretch();
        var group = grp.AddComponent<ToggleGroup>();
        // Lets both tabs be off, which happens when the controller turns them off one by one or
        // clears them together.
        group.allowSwitchOff = true;
        // Tab names are numbers because SelectTab parses them, and the creation order gives the
        // index that SetTab uses. At 300 wide, the centres -480 and -170 leave 10 between the two.
        Tab(grp, "0", "txtClubsList", new Vector2(-480, 0), group);
        Tab(grp, "1", "txtCreateClub", new Vector2(-170, 0), null).group = group;
        // Sits beside the group, not in it. The controller collects its numbered tabs from the
        // group's children, so this one stays out of that list and has a listener of its own.
        var notifs = Tab(selection, "Notifs", "txtNotifications", new Vector2(500, 0), null);
        var counter = Look.Image(notifs.gameObject, "Counter", "notif_dot", Color.white);
        Look.Place(counter.gameObject, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 40));
        counter.raycastTarget = false;
        Look.Plain(counter.gameObject, "Text", "", 22, Color.white, bold: true).transform.Stretch();
        // Hidden at first, so no empty dot shows before there is a count to write in it.
        counter.gameObject.SetActive(false);
        // The tab's bell: white while the tab is off, gold while it is on; both shake.
        foreach (var (name, colour, on) in new[] { ("NotSelected", Color.white, true), ("Selected", Look.Gold, false) })
        {
            var bell = Look.Image(notifs.gameObject, name, "w_bell", colour);
            Look.Place(bell.gameObject, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44));
            bell.raycastTarget = false;
            bell.gameObject.SetActive(on);
        }
    }

    /// <summary>
    /// Makes a tile with a second picture over it that the Toggle shows while it is on. The object
    /// name matters to the caller: SelectTab reads a main tab's number from it. A null group leaves
    /// the toggle independent of the others.
    /// </summary>
    private static Toggle Tab(GameObject parent, string name, string key, Vector2 at, ToggleGroup? group)
    {
        var tile = Look.Image(parent, name, "dblue_button", Color.white);
        Look.Place(tile.gameObject, Centre, at, new Vector2(300, 70));
        var on = Look.Fill(tile.gameObject, "On", "w-new-button", Color.white);
        // The overlay covers the whole tile; as it takes no taps, they reach the tile, which is
        // the toggle's target graphic.
        on.raycastTarget = false;
        var label = Look.Label(tile.gameObject, "Text", key, 28, Color.white, bold: true);
        label.transform.Stretch(12, 4, 12, 4);
        var toggle = tile.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = tile;
        toggle.graphic = on;
        // Starts off without raising an event, so building the tree selects nothing.
        toggle.SetIsOnWithoutNotify(false);
        if (group is not null) toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// Makes a text box with a translated hint that shows while it is empty. The height decides the
    /// kind: over 100 it wraps and accepts new lines, so the search box at 70 has one line and the
    /// message box at 240 has several. The limit counts characters.
    /// </summary>
    internal static InputField Field(GameObject parent, string name, string hintKey, Vector2 at, Vector2 size, int limit, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var img = Look.Image(parent, name, "w_btn_1", Color.white);
        Look.Place(img.gameObject, Centre, at, size);
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        var text = Look.Plain(img.gameObject, "Text", "", 28, Look.Ink, align);
        // Typed tags stay visible as plain characters and do not style the text.
        text.supportRichText = false;
        text.enableWordWrapping = size.Y > 100;
        text.transform.Stretch(18, 6, 18, 6);
        field.textComponent = text;
        var hint = Look.Label(img.gameObject, "Placeholder", hintKey, 26, Hint, align);
        hint.transform.Stretch(18, 6, 18, 6);
        field.placeholder = hint;
        field.characterLimit = limit;
        if (size.Y > 100) field.lineType = LineType.MultiLineNewline;
        return field;
    }

    private static Button Btn(GameObject parent, string name, string key, Vector2 at, Vector2 size, Color tint, float caption = 26)
    {
        var b = Look.Button(parent, name, "w-new-button", tint, key, caption);
        Look.Place(b.gameObject, Centre, at, size);
        return b;
    }

    /// <summary>
    /// Makes an empty label for the controller to fill, found by its name. Use this and not
    /// Look.Label where the text is data, since Look.Label is given a translation key.
    /// </summary>
    private static Text Value(GameObject parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = Look.Plain(parent, name, "", fontSize, colour, align, bold);
        // Club names, descriptions and counts come from other players: shown as they are written.
        label.supportRichText = false;
        Look.Place(label.gameObject, Centre, at, size);
        return label;
    }

    // A clear layer over a picture, the button's graphic, so a tap on the picture clicks like any button.
    private static Image ClickLayer(GameObject picture)
    {
        var layer = Look.Fill(picture, "Hit", "UISprite", new Color(0, 0, 0, 0));
        // Being fully transparent does not stop a graphic from receiving taps; this flag is what
        // makes it a target.
        layer.raycastTarget = true;
        return layer;
    }

    /// <summary>
    /// Builds scroll, viewport and content over the whole parent and returns the content, which is
    /// where rows go. The three names are given by the caller because the controller finds the
    /// objects through them.
    /// </summary>
    private static GameObject ScrollList(GameObject parent, string scrollName, string viewportName, string contentName)
    {
        var scroll = Child(parent, scrollName);
        scroll.transform.Stretch();
        var viewport = Child(scroll, viewportName);
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        // An invisible layer over the viewport, so that a drag started between rows or under the
        // last one still lands on something that scrolls.
        Look.Fill(viewport, "Hit", "UISprite", new Color(0, 0, 0, 0));
        var content = Child(viewport, contentName);
        var t = content.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        // Pinned to the top edge with its pivot there, so added height grows downwards and the
        // first row stays in place. The height starts at 0 and no layout component changes it, so
        // whoever adds rows has to set it.
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = Vector2.Zero;
        t.anchoredPosition = Vector2.Zero;
        var rect = scroll.AddComponent<ScrollRect>();
        rect.content = content.transform;
        rect.viewport = viewport.transform;
        rect.horizontal = false;
        return content;
    }

    // ---- list ----

    private static void BuildList(GameObject view)
    {
        Body(view);
        var search = Child(view, "SearchGrp");
        Look.Place(search, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1360, 80));
        // The limit of 24 characters is the one the form puts on a club's name, so a full name can
        // be typed here.
        Field(search, "input", "txtSearchClub", new Vector2(-390, 0), new Vector2(560, 70), 24);
        Btn(search, "search", "txtSearch", new Vector2(-10, 0), new Vector2(180, 70), Look.Gold);
        var clear = Look.Button(search, "clear", "w-new-button", Color.white);
        Look.Plain(clear.gameObject, "Text", "X", 30, Color.white, bold: true).transform.Stretch();
        Look.Place(clear.gameObject, Centre, new Vector2(125, 0), new Vector2(70, 70));
        // Hidden until there is a search to clear; ShowSteps and OnDisable hide it again.
        clear.gameObject.SetActive(false);
        var rules = Child(search, "ToggleRuleGrp");
        Look.Place(rules, Centre, new Vector2(430, 0), new Vector2(480, 70));
        var group = rules.AddComponent<ToggleGroup>();
        // Both rule buttons may be off at once, so the player can take a rule off again by tapping
        // it.
        group.allowSwitchOff = true;
        foreach (var (name, key, x) in new[] { ("0", "txtProfessional", -120f), ("1", "txtClassic", 120f) })
        {
            var t = Tab(rules, name, key, new Vector2(x, 0), group);
            // Tab makes tiles 300 wide, which would overlap by 60 with centres 240 apart. At 230
            // they leave a gap of 10.
            t.transform.sizeDelta = new Vector2(230, 64);
        }

        var list = Child(view, "List");
        Look.Place(list, Centre, new Vector2(0, -45), new Vector2(1360, 550));
        Look.Fill(list, "BG", "w_btn_1", Pale).raycastTarget = false;
        var heads = Child(list, "Heads");
        Look.Place(heads, new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(1340, 30));
        // The translation key is also the caption's object name, so each key may appear once in
        // the table.
        foreach (var (key, x, w) in Columns)
            Look.Place(Look.Label(heads, key, key, 20, Hint, TextAnchor.MiddleCenter, bold: true).gameObject, Centre, new Vector2(x, 0), new Vector2(w, 30));
        var content = ScrollList(list, "ListScrollView", "ListViewPort", "c_viewContent");
        var none = Look.Label(list, "ClubNotFoundLbl", "txtClubNotFound", 32, Look.Ink);
        Look.Place(none.gameObject, Centre, Vector2.Zero, new Vector2(900, 80));
        // OnDisable hides this label by its full path, so its name and place under "List" have to
        // stay.
        none.gameObject.SetActive(false);
        BuildClubRow(list);
    }

    // Column captions over the list: key, centre x, width.
    private static readonly (string Key, float X, float W)[] Columns =
    {
        ("txtClubName", -440, 300), ("txtLevel", -220, 90), ("txtMembers", -110, 120), ("txtPoints", 10, 110),
        ("txtRequisite", 150, 160), ("txtType", 310, 150), ("txtRule", 450, 130), ("txtBonus", 590, 130),
    };

    /// <summary>
    /// Builds the hidden pattern for a club row. It hangs under the list and not in the scrolled
    /// content, so it neither scrolls nor counts among the content's children.
    /// </summary>
    private static void BuildClubRow(GameObject list)
    {
        var row = Child(list, "c_template");
        var t = row.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so the 0 means no difference in width, and a copy
        // takes the width of whatever content it is put in.
        t.sizeDelta = new Vector2(0, RowHeight);
        var bg = Look.Image(row, "BG", "w_btn_1", RowColour);
        bg.transform.Stretch(6, 3, 6, 3);
        bg.raycastTarget = false;
        var mask = Child(row, "Mask");
        Look.Place(mask, new Vector2(0.5f, 0.5f), new Vector2(-630, 0), new Vector2(62, 62));
        var avatar = Look.Fill(mask, "c_avatar", null, Color.white);
        avatar.preserveAspect = true;
        avatar.raycastTarget = true;
        // The button's colour changes go to the clear layer, so the club's picture itself is not
        // tinted.
        avatar.gameObject.AddComponent<Button>().targetGraphic = ClickLayer(avatar.gameObject);
        var name = Value(row, "c_name", new Vector2(-440, 0), new Vector2(300, 60), 28, Color.white, TextAnchor.MiddleLeft, bold: true);
        // A label has to be a tap target for the button on it to work; here the text itself is the
        // clickable area.
        name.raycastTarget = true;
        name.gameObject.AddComponent<Button>().targetGraphic = name;
        // The number picks the entry in Columns: "c_points" has 3 and so gets x 10 and width 110,
        // right under the points caption.
        foreach (var (field, col) in new[] { ("c_lvl", 1), ("c_members", 2), ("c_points", 3), ("c_req", 4), ("c_type", 5), ("c_rule", 6), ("c_bonus", 7) })
            Value(row, field, new Vector2(Columns[col].X, 0), new Vector2(Columns[col].W, 60), 22, Color.white, TextAnchor.MiddleCenter);
        row.SetActive(false);
    }

    // ---- details ----

    private static void BuildDetails(GameObject view)
    {
        Body(view);
        var closer = Look.Fill(view, "ClosePlayerPopups", "UISprite", new Color(0, 0, 0, 0));
        // A second closing layer inside this view, since the view lies in front of the one on the
        // contents. The controller wires both to the same action.
        closer.gameObject.AddComponent<Button>().transition = Transition.None;
        var info = Look.Image(view, "ClubInfo", "w_btn_1", Pale);
        Look.Place(info.gameObject, Centre, new Vector2(-345, 40), new Vector2(650, 560));
        var img = Look.Image(info.gameObject, "img", null, Color.white);
        // Measured from the panel's top left corner: half of 150 taken from 100 and 95 leaves
        // margins of 25 at the left and 20 at the top.
        Look.Place(img.gameObject, new Vector2(0, 1), new Vector2(100, -95), new Vector2(150, 150));
        img.preserveAspect = true;
        img.gameObject.AddComponent<Button>().targetGraphic = ClickLayer(img.gameObject);
        Value(info.gameObject, "name", new Vector2(90, 230), new Vector2(440, 60), 36, Look.Ink, TextAnchor.MiddleLeft, bold: true);
        var desc = Value(info.gameObject, "desc", new Vector2(90, 140), new Vector2(440, 110), 22, Look.Ink, TextAnchor.UpperLeft);
        desc.enableWordWrapping = true;
        var lines = Child(info.gameObject, "info");
        Look.Place(lines, Centre, new Vector2(0, -110), new Vector2(600, 300));
        string[] names = { "monthPoints", "level", "members", "type", "req", "rule" };
        for (int i = 0; i < names.Length; i++)
            Value(lines, names[i], new Vector2(i % 2 == 0 ? -150 : 150, 100 - (i / 2) * 80), new Vector2(290, 60), 24, Look.Ink);

        var options = Child(view, "InOptionButtons");
        Look.Place(options, Centre, new Vector2(-345, -285), new Vector2(650, 70));
        // "Member" and "Not" cover the same strip and neither is hidden here, so the controller
        // has to switch off the one that does not apply.
        var member = Child(options, "Member");
        member.transform.Stretch();
        // Four buttons of 150 with centres 160 apart, which leaves 10 between them; a fifth would
        // not fit the 650 strip.
        Btn(member, "Modify", "txtModify", new Vector2(-240, 0), new Vector2(150, 64), Look.Gold, 24);
        Btn(member, "Message", "txtMessage", new Vector2(-80, 0), new Vector2(150, 64), Look.Gold, 24);
        Btn(member, "Leave", "txtLeave", new Vector2(80, 0), new Vector2(150, 64), new Color(0.93f, 0.4f, 0.4f, 1f), 24);
        Btn(member, "Objectives", "txtObjectives", new Vector2(240, 0), new Vector2(150, 64), Look.Gold, 22);
        var not = Child(options, "Not");
        not.transform.Stretch();
        Btn(not, "Enter", "txtEnter", Vector2.Zero, new Vector2(260, 64), Look.Gold, 28);

        var players = Look.Image(view, "MembersList", "w_btn_1", Pale);
        Look.Place(players.gameObject, Centre, new Vector2(340, 0), new Vector2(660, 640));
        // Without a transition the large panel does not change colour when it is tapped.
        players.gameObject.AddComponent<Button>().transition = Transition.None;
        var heading = Look.Label(players.gameObject, "Title", "txtMembers", 26, Look.Ink, bold: true);
        Look.Place(heading.gameObject, new Vector2(0.5f, 1), new Vector2(0, -25), new Vector2(600, 40));
        var scrollHolder = Child(players.gameObject, "ListScrollView");
        // The 50 at the top leaves room for the heading, which covers 5 to 45 from the panel's top
        // edge. ScrollList fills its whole parent, so this scroll area is set up separately.
        scrollHolder.transform.Stretch(8, 8, 8, 50);
        var viewport = Child(scrollHolder, "ListViewPort");
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = Child(viewport, "c_viewContent");
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        // As in ScrollList, the content hangs from the top edge and grows downwards from a height
        // of 0.
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = Vector2.Zero;
        ct.anchoredPosition = Vector2.Zero;
        var rect = scrollHolder.AddComponent<ScrollRect>();
        rect.content = content.transform;
        rect.viewport = viewport.transform;
        rect.horizontal = false;
        // Both member templates are put in the viewport beside the content, so emptying the
        // content of its rows leaves them in place.
        BuildMemberRow(viewport);

        var popup = Look.Image(view, "MessagePopup", "w_btn_1", new Color(0.1f, 0.16f, 0.3f, 0.97f));
        Look.Place(popup.gameObject, Centre, Vector2.Zero, new Vector2(900, 420));
        var scrollField = Child(popup.gameObject, "message/inputMsg/InputField_Scroll");
        Look.Place(scrollField, Centre, new Vector2(0, 50), new Vector2(820, 240));
        Field(scrollField, "MessageInputField", "txtWriteMessage", Vector2.Zero, new Vector2(820, 240), 300, TextAnchor.UpperLeft);
        var ops = Child(popup.gameObject, "OpButtons");
        Look.Place(ops, Centre, new Vector2(0, -145), new Vector2(820, 80));
        Btn(ops, "sendToAll", "txtSendToAll", new Vector2(-150, 0), new Vector2(260, 70), Look.Gold);
        Btn(ops, "cancel", "txtCancel", new Vector2(150, 0), new Vector2(260, 70), Color.white);
        // Hidden until the player opens the message box.
        popup.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds two hidden patterns: a member's row and the strip of leader actions that goes into a
    /// row's popup. Order matters within the row: the backdrop has to be the first child, the
    /// highlight lies over it, and the popup comes last to cover the labels.
    /// </summary>
    private static void BuildMemberRow(GameObject viewport)
    {
        var row = Child(viewport, "playerclubprefab");
        var t = row.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, MemberRowHeight);
        // The first child carries the member's id too.
        var bg = Look.Image(row, "BG", "w_btn_1", RowColour);
        bg.transform.Stretch(4, 3, 4, 3);
        bg.raycastTarget = false;
        var hl = Look.Image(row, "myHighlight", "w_btn_1", new Color(1f, 0.77f, 0f, 0.35f));
        hl.transform.Stretch(4, 3, 4, 3);
        hl.raycastTarget = false;
        // Off in the pattern, so a copy is plain until its highlight is switched on.
        hl.gameObject.SetActive(false);
        var mask = Look.Image(row, "Mask", null, Color.white);
        Look.Place(mask.gameObject, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(58, 58));
        mask.raycastTarget = false;
        var avatar = Look.Fill(mask.gameObject, "avatar", null, Color.white);
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        // An invisible button over the picture for the profile. It ends at 75 from the left edge,
        // before the row's other button, which starts at 80.
        var show = Look.Image(row, "Btn_showProfile", "UISprite", new Color(0, 0, 0, 0));
        Look.Place(show.gameObject, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(62, 62));
        show.gameObject.AddComponent<Button>().targetGraphic = show;
        var toggle = Look.Image(row, "Btn_togglePoup", "UISprite", new Color(0, 0, 0, 0));
        // Covers the rest of the row from 80 to the right edge, so a tap on the picture and a tap
        // on the row can do different things.
        toggle.transform.Stretch(80, 0, 0, 0);
        toggle.gameObject.AddComponent<Button>().targetGraphic = toggle;
        // Name, centre x, width and font size. The row is 644 wide, from -322 to 322, and the last
        // label ends at 315. The name is bold and left-aligned, the other two are centred.
        foreach (var (name, x, w, size) in new[] { ("name", -40f, 300f, 26f), ("mem_type", 160f, 140f, 22f), ("num_points", 270f, 90f, 22f) })
        {
            var label = Look.Plain(row, name, "", size, Color.white, name == "name" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: name == "name");
            label.supportRichText = false;
            Look.Place(label.gameObject, Centre, new Vector2(x, 0), new Vector2(w, 56));
        }
        var playing = Look.Label(row, "playing", "txtPlaying", 18, Look.Gold, bold: true);
        // Centred under the picture's middle at x 44 and low in the row, so it lies across the
        // picture's lower edge.
        Look.Place(playing.gameObject, new Vector2(0, 0), new Vector2(44, 10), new Vector2(90, 22));
        playing.gameObject.SetActive(false);
        var popup = Look.Image(row, "popup", "w_btn_1", new Color(0.07f, 0.11f, 0.22f, 0.98f));
        // CloseAllPlayerPopups finds popups by this tag; a copy without it would stay open.
        popup.gameObject.tag = Clubs.PopupTag;
        // Placed from the right edge: the centre at -256 and half of 504 put its right side 4 from
        // the edge, level with the row's backdrop.
        Look.Place(popup.gameObject, new Vector2(1, 0.5f), new Vector2(-256, 0), new Vector2(504, 62));
        popup.gameObject.SetActive(false);
        row.SetActive(false);

        // The leader's actions on one member, copied into a row's popup.
        var template = Child(viewport, "playerclubprefabpopup");
        // Stretched and not sized, so a copy takes the size of the popup it is placed in.
        template.transform.Stretch();
        var tags = new[] { ("profile", "txtProfile"), ("sendMessage", "txtMessage"), ("promote", "txtPromoteToVice"), ("demote", "txtDemote"), ("remove", "txtRemove") };
        for (int i = 0; i < tags.Length; i++)
        {
            var b = Look.Button(template, tags[i].Item1, "w-new-button", tags[i].Item1 == "remove" ? new Color(0.93f, 0.4f, 0.4f, 1f) : Look.Gold, tags[i].Item2, 17);
            // Buttons of 96 every 100: the first covers 4 to 100 and the fifth 404 to 500, which
            // fills the popup's 504 with a margin of 4 at both ends. Another action needs a wider
            // popup or narrower buttons.
            Look.Place(b.gameObject, new Vector2(0, 0.5f), new Vector2(52 + i * 100, 0), new Vector2(96, 52));
        }
        template.SetActive(false);
    }

    // ---- form ----

    private static void BuildForm(GameObject view)
    {
        Body(view);
        var holder = Look.Image(view, "InfoHolder", "w_btn_1", Pale);
        Look.Place(holder.gameObject, Centre, new Vector2(0, 40), new Vector2(1320, 540));
        var main = Child(holder.gameObject, "main_info");
        Look.Place(main, Centre, new Vector2(-250, 40), new Vector2(780, 440));
        var nameRow = Child(main, "Name");
        Look.Place(nameRow, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(780, 80));
        Look.Place(Look.Label(nameRow, "Caption", "txtClubName", 24, Look.Ink, TextAnchor.MiddleLeft, bold: true).gameObject, Centre, new Vector2(-300, 0), new Vector2(180, 60));
        // Limited to 24 characters, as is the search box; the two should change together.
        Field(nameRow, "input", "txtClubName", new Vector2(90, 0), new Vector2(580, 70), 24);
        var desc = Child(main, "Description");
        Look.Place(desc, Centre, new Vector2(0, -60), new Vector2(780, 290));
        Look.Place(Look.Label(desc, "Caption", "txtDescription", 24, Look.Ink, TextAnchor.MiddleLeft, bold: true).gameObject, new Vector2(0.5f, 1), new Vector2(-300, -25), new Vector2(180, 40));
        var scroll = Child(desc, "InputField_Scroll");
        Look.Place(scroll, Centre, new Vector2(0, -20), new Vector2(780, 240));
        // At 240 high, Field makes it a wrapped box that accepts new lines, for up to 500
        // characters. Its parent is a plain container without a scroll component.
        Field(scroll, "MessageInputField", "txtClubDescriptionHint", Vector2.Zero, new Vector2(780, 240), 500, TextAnchor.UpperLeft);

        var icon = Child(holder.gameObject, "icon");
        Look.Place(icon, Centre, new Vector2(430, 110), new Vector2(420, 300));
        var cIcon = Child(icon, "c_icon");
        Look.Place(cIcon, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(420, 170));
        var img = Look.Image(cIcon, "icon", null, Color.white);
        Look.Place(img.gameObject, Centre, Vector2.Zero, new Vector2(160, 160));
        img.preserveAspect = true;
        img.raycastTarget = false;
        Arrow(cIcon, "left", "<", new Vector2(-150, 0));
        Arrow(cIcon, "right", ">", new Vector2(150, 0));
        var photo = Look.Button(icon, "btnOnPhoto", "w-new-button", Look.Gold);
        Look.Place(photo.gameObject, Centre, new Vector2(0, -100), new Vector2(300, 64));
        // One button carries two captions over each other, and the controller shows the one that
        // fits what a tap will do. "BuiltIn" is hidden below, so the button starts by offering a
        // photo.
        Look.Label(photo.gameObject, "Photo", "txtChoosePhoto", 24, Color.white, bold: true).transform.Stretch(8, 4, 8, 4);
        var builtIn = Look.Label(photo.gameObject, "BuiltIn", "txtBuiltInIcon", 24, Color.white, bold: true);
        builtIn.transform.Stretch(8, 4, 8, 4);
        builtIn.gameObject.SetActive(false);
        // Created after the arrows and the photo button, so it covers them while open. It starts
        // hidden, and OnDisable closes it with the screen.
        var selection = Look.Image(icon, "photoSelection", "w_btn_1", new Color(0.07f, 0.11f, 0.22f, 0.98f));
        Look.Place(selection.gameObject, Centre, new Vector2(0, -40), new Vector2(400, 220));
        Btn(selection.gameObject, "Take", "txtTakePhoto", new Vector2(0, 65), new Vector2(320, 56), Look.Gold, 24);
        Btn(selection.gameObject, "Choose", "txtChoosePhoto", new Vector2(0, 0), new Vector2(320, 56), Look.Gold, 24);
        Btn(selection.gameObject, "Cancel", "txtCancel", new Vector2(0, -65), new Vector2(320, 56), Color.white, 24);
        selection.gameObject.SetActive(false);

        var types = Child(holder.gameObject, "info_type");
        Look.Place(types, Centre, new Vector2(430, -165), new Vector2(420, 230));
        Look.Plain(types, "Top", "", 10, Look.Ink).gameObject.SetActive(false);
        // Rows of 64 placed 70 apart, at 80, 10 and -60, so 6 is left between them. The delete
        // button starts 8 below the last one.
        Selector(types, "Type", "txtType", 80);
        Selector(types, "Requisite", "txtRequisite", 10);
        Selector(types, "ClubRule", "txtRule", -60);
        var delete = Btn(types, "DeleteClub", "txtDeleteClub", new Vector2(0, -125), new Vector2(260, 50), new Color(0.93f, 0.4f, 0.4f, 1f), 22);
        // Hidden by default, so a form for a new club offers no delete unless the controller shows
        // it.
        delete.gameObject.SetActive(false);

        var ops = Child(view, "OpButtons");
        Look.Place(ops, Centre, new Vector2(0, -275), new Vector2(1320, 80));
        // Three buttons of 300 for two layouts: "create" covers -150 to 150 and overlaps both
        // others, while "modify" and "cancel" stand side by side with 40 between them. They cannot
        // all be shown in these places.
        Btn(ops, "create", "txtCreate", new Vector2(0, 0), new Vector2(300, 70), Look.Gold, 30);
        Btn(ops, "modify", "txtSave", new Vector2(-170, 0), new Vector2(300, 70), Look.Gold, 30);
        Btn(ops, "cancel", "txtCancel", new Vector2(170, 0), new Vector2(300, 70), Color.white, 30);
    }

    private static void Arrow(GameObject parent, string name, string glyph, Vector2 at)
    {
        var b = Look.Button(parent, name, "dblue_button", Color.white);
        Look.Place(b.gameObject, Centre, at, new Vector2(64, 64));
        Look.Plain(b.gameObject, "Text", glyph, 34, Color.white, bold: true).transform.Stretch();
    }

    /// <summary>
    /// Builds one choice row: caption, left arrow, current value, right arrow. The child names are
    /// the same in each row, so the row's own name tells them apart in a path. The value lies
    /// between the arrows from -20 to 140, with 3 free on both sides, and starts empty.
    /// </summary>
    private static void Selector(GameObject parent, string name, string captionKey, float y)
    {
        var row = Child(parent, name);
        Look.Place(row, Centre, new Vector2(0, y), new Vector2(420, 64));
        Look.Place(Look.Label(row, "Caption", captionKey, 22, Look.Ink, TextAnchor.MiddleLeft, bold: true).gameObject, Centre, new Vector2(-150, 0), new Vector2(120, 56));
        Arrow(row, "left", "<", new Vector2(-55, 0));
        Arrow(row, "right", ">", new Vector2(175, 0));
        var value = Look.Plain(row, "value", "", 22, Look.Ink);
        Look.Place(value.gameObject, Centre, new Vector2(60, 0), new Vector2(160, 56));
    }

    // ---- notifications ----

    /// <summary>The notifications view's grid scale: its sections are laid out 1536 wide and shrunk to the panel.</summary>
    public const float NotificationsScale = 0.625f;

    private static readonly Color SectionColour = new(0.09f, 0.17f, 0.27f, 0.92f);

    // Under "Holder", one cell each: the invitations or join requests, the leader's sent invitations,
    // and the news. The controller sets the grid's cells and spacings by layout.
    private static void BuildNotifications(GameObject view)
    {
        Body(view);
        var count = Child(view, "MembersCount");
        Look.Place(count, new Vector2(0, 1), new Vector2(230, -20), new Vector2(440, 40));
        // The screen's own words around the club's name, which is passed through the foreign-text wrapper.
        var countText = new GameObject("text", count).AddComponent<RichText>();
        countText.fontSize = 24;
        countText.color = Look.Ink;
        countText.fontStyle = FontStyle.Bold;
        countText.alignment = TextAnchor.MiddleLeft;
        countText.raycastTarget = false;
        countText.transform.Stretch();
        // Stays hidden until there is a count to write.
        count.SetActive(false);

        var holder = Child(view, "Holder");
        var ht = holder.transform;
        ht.anchorMin = ht.anchorMax = new Vector2(0.5f, 1);
        ht.pivot = new Vector2(0.5f, 1);
        ht.anchoredPosition = new Vector2(0, -40);
        // The height is divided by the scale so that it comes out right after shrinking: 600 /
        // 0.625 = 960, drawn as 600. With the 40 above it, that fills the view's 640. The width of
        // 1536 is drawn as 960.
        ht.sizeDelta = new Vector2(1536, 600 / NotificationsScale);
        ht.localScale = new Vector3(NotificationsScale, NotificationsScale, 1);
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // One column stacks the sections. A grid leaves out inactive children, so hiding a section
        // closes its gap and moves the next one up.
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperCenter;

        var requests = Section(holder, "InvitesRequests", "txtJoinInvites", "c_InvReqPrefab", 2);
        InvReqRow(requests, "c_InvReqPrefab", accept: true);
        // Both invitation sections start hidden and take no cell until the controller shows them.
        requests.SetActive(false);
        var sent = Section(holder, "SentInvites", "txtInvited", "c_SentInvs", 2);
        InvReqRow(sent, "c_SentInvs", accept: false);
        sent.SetActive(false);

        // Has no title; the strip above its list holds the notification checkbox and the clear
        // button instead.
        var news = Section(holder, "News", null, "c_newsPrefab", 1);
        var toNotify = Child(news, "toNotify");
        Look.Place(toNotify, new Vector2(1, 1), new Vector2(-300, -34), new Vector2(560, 60));
        Look.Place(Look.Label(toNotify, "Caption", "txtReceiveClubNotifications", 26, Color.white, TextAnchor.MiddleLeft).gameObject, Centre, new Vector2(40, 0), new Vector2(460, 56));
        var box = Look.Image(toNotify, "toggle", "w_btn_1", new Color(0.8f, 0.82f, 0.88f, 1f));
        Look.Place(box.gameObject, Centre, new Vector2(-240, 0), new Vector2(52, 52));
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        var tick = Look.Fill(box.gameObject, "Tick", "w-new-button", Color.white);
        tick.raycastTarget = false;
        // The tick is the toggle's graphic, so the Toggle shows and hides it without further code.
        toggle.graphic = tick;
        var clear = Look.Button(news, "Clear All", "w-new-button", new Color(0.93f, 0.4f, 0.4f, 1f), "txtClearAll", 28);
        Look.Place(clear.gameObject, Centre, new Vector2(-251.6602f, 238), new Vector2(300, 64));
        // Hidden at first, while the "no news" label below starts visible: the section begins in
        // its empty state.
        clear.gameObject.SetActive(false);
        var empty = Look.Label(news, "noNewsLbl", "txtNoNews", 34, new Color(0.75f, 0.78f, 0.84f, 1f));
        Look.Place(empty.gameObject, Centre, new Vector2(0, -20), new Vector2(1000, 80));
        NewsRow(news);
        // Hidden once built. The list, details and form views are left active by their builders,
        // and the controller chooses between them.
        view.SetActive(false);
    }

    // A section: its dark backdrop, an optional title, and a scrolled grid of rows ("Scroll View/List/Content").
    private static GameObject Section(GameObject holder, string name, string? titleKey, string template, int columns)
    {
        var section = Look.Image(holder, name, "w_btn_1", SectionColour).gameObject;
        if (titleKey is not null)
        {
            var title = Look.Label(section, "Title", titleKey, 34, Color.white, TextAnchor.MiddleLeft, bold: true);
            title.transform.anchorMin = new Vector2(0, 1);
            title.transform.anchorMax = new Vector2(1, 1);
            title.transform.pivot = new Vector2(0.5f, 1);
            title.transform.anchoredPosition = new Vector2(0, -4);
            title.transform.sizeDelta = new Vector2(-48, 56);
        }
        var scroll = Child(section, "Scroll View");
        // The top inset makes room for the header. A title ends 60 from the top, so 62 is enough;
        // the news strip ends at 64 and gets 72.
        scroll.transform.Stretch(3, 8, 3, titleKey is null ? 72 : 62);
        var list = Child(scroll, "List");
        list.transform.Stretch();
        list.AddComponent<RectMask2D>();
        // Catches drags that start where no row lies, so the list scrolls from there too.
        Look.Fill(list, "Hit", "UISprite", new Color(0, 0, 0, 0));
        var content = Child(list, "Content");
        var t = content.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = Vector2.Zero;
        t.anchoredPosition = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        // The content takes the height its grid asks for, so the scroll range follows the number
        // of rows with no code setting it.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rect = scroll.AddComponent<ScrollRect>();
        rect.content = content.transform;
        rect.viewport = list.transform;
        rect.horizontal = false;
        return section;
    }

    // An invitation, join-request or sent-invitation row: its colour is set per pair of rows.
    private static void InvReqRow(GameObject section, string name, bool accept)
    {
        // A faint light band; the invitation and request rows take their pair colours over it.
        var row = Look.Image(section.Find("Scroll View/List")!, name, "w_btn_1", new Color(1f, 1f, 1f, 0.17f)).gameObject;
        Look.Place(row, new Vector2(0, 1), Vector2.Zero, new Vector2(730, 80));
        // Names come from other players: shown as written.
        var label = Look.Plain(row, "name", "", 30, Color.white, TextAnchor.MiddleLeft, bold: true);
        label.supportRichText = false;
        // Makes the name itself tappable; the button below uses the text as its graphic.
        label.raycastTarget = true;
        // The right inset keeps a long name off the buttons. With Accept, the buttons begin 315
        // from the right edge, so 330 leaves 15; with Decline alone they begin at 160, so 180
        // leaves 20.
        label.transform.Stretch(24, 4, accept ? 330 : 180, 4);
        label.gameObject.AddComponent<Button>().targetGraphic = label;
        // Sent invitations have no Accept button, as there is nothing to accept on the sender's
        // side. Decline is made for both kinds and keeps the same place.
        if (accept)
        {
            var yes = Look.Button(row, "Accept", "w-new-button", Look.Gold, "txtAccept", 24);
            Look.Place(yes.gameObject, new Vector2(1, 0.5f), new Vector2(-240, 0), new Vector2(150, 58));
        }
        var no = Look.Button(row, "Decline", "w-new-button", Color.white, "txtDecline", 24, Look.Ink);
        Look.Place(no.gameObject, new Vector2(1, 0.5f), new Vector2(-85, 0), new Vector2(150, 58));
        row.SetActive(false);
    }

    // A news row: a toggle whose backdrop, dark text and delete button show while it is selected.
    private static void NewsRow(GameObject news)
    {
        var row = Child(news.Find("Scroll View/List")!, "c_newsPrefab");
        Look.Place(row, new Vector2(0, 1), Vector2.Zero, new Vector2(1525, 95));
        // Rows overlap in the compact layout: the visible part sits inside the cell.
        var hit = Look.Fill(row, "Hit", "UISprite", new Color(0, 0, 0, 0));
        // The cell is 95 high and 14 is taken off above and below, so the part that reacts to taps
        // is 67, the same as the backdrop.
        hit.transform.Stretch(8, 14, 8, 14);
        var bg = Look.Image(row, "BG", "w_btn_1", new Color(0.9f, 0.93f, 0.97f, 1f));
        bg.transform.Stretch(8, 14, 8, 14);
        bg.raycastTarget = false;
        var line = Look.Fill(row, "Line", "UISprite", new Color(1f, 1f, 1f, 0.12f));
        line.transform.anchorMin = new Vector2(0, 0);
        line.transform.anchorMax = new Vector2(1, 0);
        line.transform.pivot = new Vector2(0.5f, 0);
        line.transform.sizeDelta = new Vector2(-40, 2);
        // The 14 matches the lower inset of the backdrop, so the line runs along the bottom of the
        // visible part and not of the overlapping cell.
        line.transform.anchoredPosition = new Vector2(0, 14);
        line.raycastTarget = false;
        // The toggle gets no graphic and no transition, so being selected changes nothing by
        // itself; the code that handles the selection has to switch the row's look.
        var toggle = row.AddComponent<Toggle>();
        toggle.targetGraphic = hit;
        toggle.transition = Transition.None;
        // The news texts come from the club service with every other player's part made literal.
        var text = new GameObject("description", row).AddComponent<RichText>();
        text.fontSize = 28;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        text.enableWordWrapping = true;
        // The right inset of 330 ends the text 30 before the "new" mark, which starts 300 from the
        // right edge. The mark ends at 200 and the delete button starts at 180, so the three stay
        // clear of one another.
        text.transform.Stretch(36, 16, 330, 16);
        var mark = Look.Label(row, "new", "txtNew", 26, new Color(0.93f, 0.4f, 0.4f, 1f), TextAnchor.MiddleRight, bold: true);
        Look.Place(mark.gameObject, new Vector2(1, 0.5f), new Vector2(-250, 0), new Vector2(100, 50));
        mark.gameObject.SetActive(false);
        var del = Look.Button(row, "delete", "w-new-button", new Color(0.93f, 0.4f, 0.4f, 1f), "txtDelete", 24);
        Look.Place(del.gameObject, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(160, 58));
        del.gameObject.SetActive(false);
        // Hidden as a pattern; its mark and delete button are off too, so a copy starts as read
        // and not selected.
        row.SetActive(false);
    }

    // ---- objectives ----

    private static void BuildObjectives(GameObject screen)
    {
        var view = Look.Image(screen, "ViewObjectives", "w_btn_1", Look.Panel);
        // The same place and size as the contents area, so the page covers it exactly.
        Look.Place(view.gameObject, Centre, new Vector2(0, -60), new Vector2(1360, 730));
        // The page's title banner, drawn per language; the screen picks it each time it shows.
        var title = Look.Image(view.gameObject, "TitleObj", null, Color.white);
        Look.Place(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(520, 96));
        // Keeps the banner's proportions inside the 520 by 96 box, whatever the shape of the
        // picture chosen for the language.
        title.preserveAspect = true;
        title.raycastTarget = false;
        var back = Btn(view.gameObject, "ObjBack", "txtBack", new Vector2(-560, 320), new Vector2(200, 64), Color.white, 24);
        back.transform.anchoredPosition = new Vector2(-560, 320);
        var level = Value(view.gameObject, "level", new Vector2(0, 230), new Vector2(1200, 60), 32, Look.Ink, TextAnchor.MiddleCenter, bold: true);
        level.supportRichText = false;
        // Two objectives, named "o0" and "o1" so that the controller can find them by index. Their
        // centres are at 100 and -70, and with a height of 110 there is 60 between them.
        for (int i = 0; i < 2; i++)
        {
            var line = Child(view.gameObject, "o" + i);
            Look.Place(line, Centre, new Vector2(0, 100 - i * 170), new Vector2(1200, 110));
            Look.Fill(line, "BG", "w_btn_1", Pale).raycastTarget = false;
            Value(line, "text", new Vector2(-200, 20), new Vector2(760, 50), 26, Look.Ink);
            Value(line, "pct", new Vector2(450, 20), new Vector2(200, 50), 28, Look.Ink, TextAnchor.MiddleRight, bold: true);
            var bar = Look.Image(line, "bar", "w_btn_1", new Color(0.8f, 0.82f, 0.88f, 1f));
            Look.Place(bar.gameObject, Centre, new Vector2(0, -25), new Vector2(1120, 24));
            var fill = Look.Image(bar.gameObject, "fill", "w_btn_1", Look.Gold);
            fill.transform.anchorMin = new Vector2(0, 0);
            // Both x anchors are at the left edge, so the fill's size in x is its plain width: 0
            // at the start, and 560 would fill half of the 1120 bar. The y anchors span the bar,
            // so the fill keeps its height.
            fill.transform.anchorMax = new Vector2(0, 1);
            fill.transform.pivot = new Vector2(0, 0.5f);
            fill.transform.sizeDelta = Vector2.Zero;
            var badge = Look.Label(line, "done", "txtDone", 22, new Color(0.2f, 0.6f, 0.3f, 1f), TextAnchor.MiddleRight, bold: true);
            Look.Place(badge.gameObject, Centre, new Vector2(300, 20), new Vector2(200, 50));
            // Hidden until the objective is reached, so an unfilled page shows none as done.
            badge.gameObject.SetActive(false);
        }
        var bonus = Value(view.gameObject, "bonus", new Vector2(0, -300), new Vector2(1200, 60), 28, Look.Ink, TextAnchor.MiddleCenter, bold: true);
        bonus.supportRichText = false;
        // Hidden after building; CloseViews includes this page, so it closes together with the
        // other views.
        view.gameObject.SetActive(false);
    }
}
