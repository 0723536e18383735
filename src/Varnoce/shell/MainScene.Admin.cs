/*
 * Builds the widget tree of the administrators' panel under a screen object the caller passes in,
 * and leaves it hidden. BuildAdminPanel lays out the shade, the card with its header and the menu,
 * then takes a hidden, empty area from AdminView for each view and hands it to that view's
 * builder, which fills it through the small button, field, text and list helpers. The builders
 * return nothing and attach no click handlers, so an object's name and its place in the tree are
 * the way to reach it afterwards. Sibling order matters too: what is created later is drawn over
 * what came before.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The administrator panel ("AdminMngrView"): a card holding the menu of views, the version push,
// the bans, the player lookup, the running games and the chat moderation. Its texts are fixed
// English: only administrators see it.
public static partial class MainScene
{
    private static readonly Color AdminRow = new(0.9f, 0.92f, 0.97f, 1f);
    /// <summary>
    /// Tints the buttons that act against players: the bans, the deletion of a message and the
    /// maintenance broadcast. The other captioned buttons use Navy.
    /// </summary>
    private static readonly Color Danger = new(0.78f, 0.2f, 0.18f, 1f);

    /// <summary>
    /// Call it once per screen object. The Look helpers reuse a child that has the same name, but
    /// the helpers here add a Button or an InputField each time, so a second pass would stack
    /// components on the same objects.
    /// </summary>
    internal static void BuildAdminPanel(GameObject screen)
    {
        screen.transform.Stretch();
        var shade = Look.Fill(screen, "Shade", null, Look.Shade);
        // The shade covers the whole screen and takes taps, so a tap beside the card does not
        // reach what lies behind the panel.
        shade.raycastTarget = true;
        var card = Look.Image(screen, "AMViewHolder", "w_btn_1", Look.Panel).gameObject;
        Look.Place(card, Centre, Vector2.Zero, new Vector2(1500, 900));
        var header = Look.Image(card, "Header", "dblue_button", Color.white);
        var ht = header.transform;
        ht.anchorMin = new Vector2(0, 1);
        ht.anchorMax = new Vector2(1, 1);
        ht.pivot = new Vector2(0.5f, 1);
        ht.anchoredPosition = Vector2.Zero;
        ht.sizeDelta = new Vector2(0, 110);
        // The inset of 140 keeps the title clear of both corner buttons: the back button ends 70 +
        // 36 = 106 from the left edge, the close button 70 + 32 = 102 from the right.
        Look.Plain(header.gameObject, "Title", "Administration", 48, Color.white, bold: true).transform.Stretch(140, 0, 140, 0);
        var back = Look.Button(header.gameObject, "Back", "w-arrowL", Color.white);
        Look.Place(back.gameObject, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(72, 72));
        var close = Look.Button(header.gameObject, "close", "clearButton", Color.white);
        Look.Place(close.gameObject, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(64, 64));

        var menu = Child(card, "Selections");
        menu.transform.Stretch(0, 120, 0, 120);
        (string Name, string Caption)[] views =
        {
            ("versionUpdate", "Version update"), ("2", "Bans"), ("3", "Player lookup"), ("4", "Running games"), ("5", "Chat moderation"),
        };
        // Equal insets of 120 keep the menu's centre on the card's, so the rows lie at 250, 135,
        // 20, -95 and -210 from it, with 115 - 96 = 19 between them. The lowest ends at -258,
        // above the next button's top edge at -325.
        for (int i = 0; i < views.Length; i++)
            AdminButton(menu, views[i].Name, views[i].Caption, new Vector2(0, 250 - i * 115), new Vector2(620, 96), Look.Navy);
        // A child of the card and not of the menu, so switching "Selections" off does not hide it.
        AdminButton(card, "HaramButton", "Dangerous actions", new Vector2(0, -370), new Vector2(620, 90), Danger);
        var haram = Child(card, "HaramButtons");
        haram.transform.Stretch(0, 30, 0, 120);
        AdminButton(haram, "SendMaintenance", "Send maintenance (logs every player out)", new Vector2(0, 60), new Vector2(820, 100), Danger);

        // AdminView runs first, as the argument, so each view is already switched off while its
        // builder fills it.
        BuildVersionUpdate(AdminView(card, "VersionUpdate"));
        BuildPlayerBan(AdminView(card, "PlayerBan"));
        BuildPlayerLookup(AdminView(card, "PlayerStatusAndGetPID"));
        BuildActiveGames(AdminView(card, "ActiveGames"));
        BuildDeleteChats(AdminView(card, "DeleteChats"));
        screen.SetActive(false);
    }

    /// <summary>
    /// Makes the hidden area of one view. In the card of 1500 by 900 the insets leave 1440 by 740,
    /// and the top inset of 130 clears the header of 110 by 20. The builders' positions count on
    /// this size.
    /// </summary>
    private static GameObject AdminView(GameObject card, string name)
    {
        var view = Child(card, name);
        view.transform.Stretch(30, 30, 30, 130);
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Places the button by its centre, measured from the parent's centre. While the sprite is not
    /// registered, Look.Image multiplies the tint by the sprite's near-white fallback, so the
    /// button keeps its colour: a red of 0.78 becomes about 0.76.
    /// </summary>
    private static Button AdminButton(GameObject parent, string name, string caption, Vector2 at, Vector2 size, Color tint, float captionSize = 36)
    {
        var img = Look.Image(parent, name, "w_btn_1", tint);
        Look.Place(img.gameObject, Centre, at, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Look.Plain(img.gameObject, "Text", caption, captionSize, Color.white, bold: true).transform.Stretch(12, 6, 12, 6);
        return button;
    }

    /// <summary>
    /// The typed text and the hint get the same insets, so the hint stands where the typing will
    /// appear. The height is fixed at 80; a caller that needs another size changes the transform
    /// afterwards.
    /// </summary>
    private static InputField AdminField(GameObject parent, string name, string hint, Vector2 at, float width, int limit = 80)
    {
        var img = Look.Image(parent, name, "w_btn_1", Color.white);
        Look.Place(img.gameObject, Centre, at, new Vector2(width, 80));
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        var text = Look.Plain(img.gameObject, "Text", "", 32, FieldInk, TextAnchor.MiddleLeft);
        // Markup that somebody types stays visible as characters instead of styling the field.
        text.richText = false;
        text.transform.Stretch(24, 6, 24, 6);
        field.textComponent = text;
        var placeholder = Look.Plain(img.gameObject, "Placeholder", hint, 30, Hint, TextAnchor.MiddleLeft);
        placeholder.transform.Stretch(24, 6, 24, 6);
        field.placeholder = placeholder;
        field.characterLimit = limit;
        return field;
    }

    /// <summary>
    /// Rich text is off because these labels show values such as a player's name, in which a tag
    /// must appear as written.
    /// </summary>
    private static Text AdminText(GameObject parent, string name, string value, Vector2 at, Vector2 size, float fontSize = 32, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = Look.Plain(parent, name, value, fontSize, Look.Ink, align);
        label.richText = false;
        Look.Place(label.gameObject, Centre, at, size);
        return label;
    }

    private static void BuildVersionUpdate(GameObject view)
    {
        AdminText(view, "Caption", "The version every player is asked to update to:", new Vector2(0, 160), new Vector2(900, 60), 34, TextAnchor.MiddleCenter);
        AdminField(view, "inputVN", "e.g. 1.4.2", new Vector2(0, 60), 600, 40);
        AdminButton(view, "btnSendToAll", "Send to all", new Vector2(0, -70), new Vector2(420, 90), Look.Navy);
    }

    private static void BuildPlayerBan(GameObject view)
    {
        var fields = Child(view, "fields");
        fields.transform.Stretch();
        AdminField(fields, "inputPlayerId", "Player id or name", new Vector2(0, 250), 760);
        // Nine characters hold at most 999999999, which still fits a 32-bit integer.
        AdminField(fields, "inputDuration", "Days", new Vector2(0, 150), 760, 9);
        AdminField(fields, "inputReason", "Reason", new Vector2(0, 50), 760, 500);

        var box = Look.Image(view, "Dropdown", "w_btn_1", new Color(0.86f, 0.88f, 0.93f, 1f));
        Look.Place(box.gameObject, Centre, new Vector2(0, -60), new Vector2(760, 80));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        var caption = Look.Plain(box.gameObject, "Label", "", 32, Look.Ink, TextAnchor.MiddleLeft);
        caption.transform.Stretch(24, 6, 24, 6);
        dropdown.captionText = caption;
        // The dropdown's value is the position in this list: 0 is the chat ban, 1 the access ban.
        // Reordering the options changes what a stored or compared value means.
        dropdown.options.Add(new Dropdown.OptionData("Chat ban"));
        dropdown.options.Add(new Dropdown.OptionData("Access ban"));
        dropdown.SetValueWithoutNotify(0);
        // The caption was created empty; this writes the text of option 0 into it, so the options
        // must be in place before.
        dropdown.RefreshShownValue();
        AdminButton(view, "btnAddBan", "Add ban", new Vector2(0, -190), new Vector2(420, 90), Danger);
    }

    private static void BuildPlayerLookup(GameObject view)
    {
        var fields = Child(view, "fields");
        fields.transform.Stretch();
        AdminField(fields, "inputPlayerId", "Player id or name", new Vector2(-160, 260), 760);
        AdminButton(view, "btnCheck", "Check", new Vector2(400, 260), new Vector2(260, 80), Look.Navy);

        var id = AdminText(view, "playerId", "Player Id", new Vector2(-160, 140), new Vector2(760, 64));
        // The button is a child of the label, so its 530 counts from the label's centre at -160
        // and puts it at 370 in the view. It also moves and hides with the label.
        AdminButton(id.gameObject, "btnCopyPlayerId", "Copy", new Vector2(530, 0), new Vector2(200, 64), Look.Navy, 28);
        var name = AdminText(view, "playerName", "Player Name", new Vector2(-160, 50), new Vector2(760, 64));
        AdminButton(name.gameObject, "btnCopyPlayerName", "Copy", new Vector2(530, 0), new Vector2(200, 64), Look.Navy, 28);
        // The status shows in its colour (white, black, yellow, blue, pink or green) on a mid grey
        // that each of them reads on; the grey lies behind the label as its sibling.
        var shadeOfStatus = Look.Image(view, "playerStatusBG", "w_btn_1", new Color(0.6f, 0.62f, 0.66f, 1f));
        // Created before the status label so that it is drawn under it; as a child of the label it
        // would cover the text. It extends 10 beyond the label at each side.
        Look.Place(shadeOfStatus.gameObject, Centre, new Vector2(-160, -40), new Vector2(780, 70));
        shadeOfStatus.raycastTarget = false;
        var status = AdminText(view, "playerStatus", "Status", new Vector2(-160, -40), new Vector2(760, 64), 36, TextAnchor.MiddleCenter);
        status.fontStyle = FontStyle.Bold;

        AdminButton(view, "btnWatchGame", "Watch game", new Vector2(-420, -180), new Vector2(360, 84), Look.Navy, 30);
        AdminButton(view, "btnChatBan", "Chat ban", new Vector2(0, -180), new Vector2(360, 84), Danger, 30);
        AdminButton(view, "btnAccessBan", "Access ban", new Vector2(420, -180), new Vector2(360, 84), Danger, 30);
    }

    /// <summary>
    /// Builds a vertical scroll list and returns its content object, the parent for the rows. The
    /// four numbers are insets from the parent's edges; the viewport lies 6 further in and clips
    /// the rows.
    /// </summary>
    private static GameObject AdminList(GameObject parent, string scrollName, float left, float bottom, float right, float top, float spacing = 4)
    {
        var scroll = Child(parent, scrollName);
        scroll.transform.Stretch(left, bottom, right, top);
        Look.Fill(scroll, "BG", null, new Color(0.82f, 0.85f, 0.9f, 1f)).raycastTarget = true;
        var port = Child(scroll, "Viewport");
        port.transform.Stretch(6, 6, 6, 6);
        port.AddComponent<RectMask2D>();
        port.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var content = TopContent(port, "Content");
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.childControlWidth = true;
        // Rows are stretched to the list's width but keep the height they bring, so a row must set
        // its own.
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        // The content grows with its rows, which is what gives the scroll its range. In the games
        // list the viewport is 740 - 130 - 12 = 598 high: six rows of 84 with gaps of 4 take 524
        // and fit, seven take 612 and scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sr = scroll.AddComponent<ScrollRect>();
        sr.horizontal = false;
        sr.viewport = port.transform;
        sr.content = content.transform;
        return content;
    }

    private static void BuildActiveGames(GameObject view)
    {
        // The view is 740 high: the search and the counter in its top 120, the list below.
        AdminField(view, "Search", "Search a player's name", new Vector2(-250, 315), 800);
        var counter = AdminText(view, "nPlayersGames", "Players: 0\nGames: 0", new Vector2(520, 315), new Vector2(360, 96), 30);
        counter.enableWordWrapping = true;
        var content = AdminList(view, "Scroll View", 0, 0, 0, 130);

        // The row is a child of the view beside the list, not of the list's content, and is
        // switched off once complete.
        var row = Look.Image(view, "Game", null, AdminRow);
        var rt = row.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 84);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
        // The striped rows' background.
        var bg = Look.Fill(row.gameObject, "BG", null, new Color(0.7f, 0.75f, 0.85f, 1f));
        bg.raycastTarget = false;
        bg.enabled = false;
        for (int chair = 0; chair < 4; chair++)
        {
            var seat = Look.Plain(row.gameObject, "P" + chair, "", 30, Look.Ink, TextAnchor.MiddleCenter, bold: true);
            seat.richText = false;
            // Look.Plain turns this off, and the seat's button needs its label to receive taps.
            seat.raycastTarget = true;
            seat.gameObject.AddComponent<Button>().targetGraphic = seat;
            var st = seat.transform;
            st.anchorMin = new Vector2(0, 0);
            st.anchorMax = new Vector2(0, 1);
            st.pivot = new Vector2(0, 0.5f);
            // Four seats of 280 in steps of 290 start at 20, 310, 600 and 890, so the last ends at
            // 1170. In a list row 1428 wide the watch button begins at 1428 - 235 = 1193.
            st.anchoredPosition = new Vector2(20 + chair * 290, 0);
            st.sizeDelta = new Vector2(280, -12);
            seat.gameObject.SetActive(false);
        }
        var watch = AdminButton(row.gameObject, "Watch", "Watch", Vector2.Zero, new Vector2(220, 64), Look.Navy, 28);
        var wt = watch.transform;
        wt.anchorMin = wt.anchorMax = new Vector2(1, 0.5f);
        wt.anchoredPosition = new Vector2(-125, 0);
        row.gameObject.SetActive(false);
        _ = content;
    }

    private static void BuildDeleteChats(GameObject view)
    {
        // The channels: the world's toggle, then one copy of it per club.
        var group = Child(view, "ToggleGroup_ChatTypeClub");
        // Leaves a column of 1440 - 1040 = 400 at the left for the channels.
        group.transform.Stretch(0, 0, 1040, 0);
        var toggles = group.AddComponent<ToggleGroup>();
        var world = Look.Image(group, "AdviceChannel", "w_btn_1", new Color(0.75f, 0.8f, 0.9f, 1f));
        var wt = world.transform;
        wt.anchorMin = new Vector2(0, 1);
        wt.anchorMax = new Vector2(1, 1);
        wt.pivot = new Vector2(0.5f, 1);
        wt.anchoredPosition = Vector2.Zero;
        wt.sizeDelta = new Vector2(0, 70);
        var toggle = world.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = world;
        var on = Look.Fill(world.gameObject, "On", "w-new-button", Color.white);
        on.raycastTarget = false;
        toggle.graphic = on;
        // The panel's one localized text: Look.Label attaches a UILocalization for the key, where
        // the other texts are fixed.
        var label = Look.Label(world.gameObject, "Text", "txtAdvices", 28, Look.Ink, bold: true);
        label.richText = false;
        label.transform.Stretch(8, 4, 8, 4);
        toggle.group = toggles;
        toggle.isOn = false;
        AdminField(view, "Search", "Search a club", Vector2.Zero, 400);
        var search = view.Find("Search")!.transform;
        // AdminField centred the field; this moves it to the top left, over the channel column. It
        // fills 80 to 150 below the top, between the world's toggle, which ends at 70, and the
        // club list, which starts at 160.
        search.anchorMin = search.anchorMax = new Vector2(0, 1);
        search.pivot = new Vector2(0, 1);
        search.anchoredPosition = new Vector2(0, -80);
        search.sizeDelta = new Vector2(400, 70);
        AdminList(group, "Clubs", 0, 0, 0, 160);

        // The messages of the chosen channel, and the administrator's line to post.
        AdminList(view, "Scroll View", 420, 100, 0, 0);
        var row = Look.Image(view, "ChatMsg", null, AdminRow);
        var rt = row.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 76);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 76;
        var stripe = Look.Fill(row.gameObject, "BG", null, new Color(0.7f, 0.75f, 0.85f, 1f));
        stripe.raycastTarget = false;
        stripe.enabled = false;
        var text = new GameObject("Label", row.gameObject).AddComponent<RichText>();
        text.fontSize = 26;
        text.color = Look.Ink;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = true;
        // The right inset of 330 leaves room for both buttons: "Delete" spans 315 to 165 from the
        // right edge and "Hide" 155 to 5.
        text.transform.Stretch(16, 4, 330, 4);
        text.gameObject.AddComponent<Button>().targetGraphic = text;
        var delete = AdminButton(row.gameObject, "Delete", "Delete", Vector2.Zero, new Vector2(150, 60), Danger, 26);
        delete.transform.anchorMin = delete.transform.anchorMax = new Vector2(1, 0.5f);
        delete.transform.anchoredPosition = new Vector2(-240, 0);
        var hide = AdminButton(row.gameObject, "Hide", "Hide", Vector2.Zero, new Vector2(150, 60), Look.Navy, 26);
        hide.transform.anchorMin = hide.transform.anchorMax = new Vector2(1, 0.5f);
        hide.transform.anchoredPosition = new Vector2(-80, 0);
        row.gameObject.SetActive(false);

        var send = Child(view, "SendChat");
        send.transform.Stretch(420, 0, 0, 0);
        var st = send.transform;
        // The anchors move to the bottom edge first, since the offsets set below are measured from
        // them. The bar becomes 84 high, under the message list that starts at 100.
        st.anchorMin = new Vector2(0, 0);
        st.anchorMax = new Vector2(1, 0);
        st.pivot = new Vector2(0.5f, 0);
        st.offsetMin = new Vector2(420, 0);
        st.offsetMax = new Vector2(0, 84);
        var input = AdminField(send, "InputField", "An administrator's line", Vector2.Zero, 800, 500);
        var it = input.transform;
        it.anchorMin = new Vector2(0, 0);
        it.anchorMax = new Vector2(1, 1);
        it.offsetMin = new Vector2(0, 0);
        // The 230 left free holds the button of 210 at the right end and a gap of 20.
        it.offsetMax = new Vector2(-230, 0);
        var post = AdminButton(send, "Send", "Post", Vector2.Zero, new Vector2(210, 80), Look.Navy, 30);
        post.transform.anchorMin = post.transform.anchorMax = new Vector2(1, 0.5f);
        post.transform.anchoredPosition = new Vector2(-105, 0);
        send.SetActive(false);
    }
}
