/*
 * Builds the object trees of the options screen, the mode menu, the single-player menu and the
 * guide, without attaching any handlers. BuildOptionScreens is the entry: it looks for the four
 * roots under the canvas and gives each one found to its own builder. Those builders compose small
 * helpers, with Row for the menu's questions, and View, Page and Paged for the guide, whose
 * pictures come from Fan, Backs and Strip. Names are the contract with code that looks objects up,
 * and toggles and pages are often named by a number. Parts that open later are deactivated once
 * their children exist.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The options screen, the mode menus and the guide: their objects at the paths their classes find.
public static partial class MainScene
{
    /// <summary>
    /// Soft fills the option rows and the unselected face of a choice; Muted is for secondary
    /// captions, in the support form and the level table's heads.
    /// </summary>
    private static readonly Color Soft = new(0.89f, 0.91f, 0.95f, 1f);
    private static readonly Color Muted = new(0.36f, 0.40f, 0.50f, 1f);

    /// <summary>
    /// The four roots are independent: one that is not found is skipped and the others are still
    /// built. The builders add components without checking for earlier ones, so this is meant to
    /// run once for a canvas.
    /// </summary>
    private static void BuildOptionScreens(GameObject canvas)
    {
        if (canvas.Find("General Setting") is { } settings) BuildOptions(settings);
        if (canvas.Find("New Multiplayer Menu") is { } modes) BuildModeButtons(modes);
        if (canvas.Find("Menu_SinglePlayer") is { } sp) BuildSinglePlayerMenu(sp);
        if (canvas.Find("SideMenu/WhatsNewPopup") is { } guide) BuildGuide(guide);
    }

    // ---- small pieces ----

    private static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // An object already at this name is reused, yet it is placed again, so the arguments win
        // over any earlier position and size.
        var go = parent.Find(name) ?? new GameObject(name, parent);
        Look.Place(go, anchor, position, size);
        return go;
    }

    private static Image Card(GameObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var img = Look.Image(parent, name, "w_btn_1", color);
        Look.Place(img.gameObject, Centre, position, size);
        return img;
    }

    /// <summary>A title strip at the top of a card.</summary>
    private static void Header(GameObject card, string key, float height = 110)
    {
        var header = Look.Image(card, "Header", "dblue_button", Color.white);
        var t = header.transform;
        // The anchors span the card's top edge, so the strip takes the card's width and only its
        // height is fixed. It ignores raycasts, and its title keeps 120 free at both ends for
        // buttons laid over the corners.
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = new Vector2(0, height);
        header.raycastTarget = false;
        Look.Label(header.gameObject, "Title", key, 50, Color.white, bold: true).transform.Stretch(120, 0, 120, 0);
    }

    private static Button Arrow(GameObject parent, string name, bool left, Vector2 position)
    {
        var b = Look.Button(parent, name, left ? "w-arrowL" : "w-arrow", Look.Navy);
        Look.Place(b.gameObject, Centre, position, new Vector2(64, 64));
        // The colours are copied with just the disabled tint replaced, so the other states keep
        // their values. A disabled arrow stays faintly visible at a quarter of full opacity.
        b.colors = b.colors with { disabledColor = new Color(1f, 1f, 1f, 0.25f) };
        return b;
    }

    /// <summary>
    /// Makes one option of a toggle group. A translation key takes precedence over the plain text,
    /// and with neither the label is empty. The name matters to callers, who often use a number
    /// there as the choice's code.
    /// </summary>
    private static Toggle Choice(GameObject parent, string name, string? key, string? plain, ToggleGroup group, Vector2 position, Vector2 size, bool on)
    {
        var bg = Look.Image(parent, name, "w_btn_1", Soft);
        Look.Place(bg.gameObject, Centre, position, size);
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The mark covers the face when the toggle is on. It is created before the label so that
        // the text stays on top of it in both states.
        var mark = Look.Fill(bg.gameObject, "On", "w-new-button", Color.white);
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var label = key is not null
            ? Look.Label(bg.gameObject, "Label", key, 36, Look.Ink, bold: true)
            : Look.Plain(bg.gameObject, "Label", plain ?? "", 36, Look.Ink, bold: true);
        label.transform.Stretch(10, 4, 10, 4);
        // The group is assigned before the state, so the toggle already belongs to its group when
        // its state is set.
        toggle.group = group;
        toggle.isOn = on;
        return toggle;
    }

    /// <summary>
    /// Pins the text to the parent's left edge at x and lets it take the parent's full height, so
    /// the middle-left alignment centres it vertically whatever the row's height.
    /// </summary>
    private static Text Caption(GameObject parent, string key, float x, float width)
    {
        var t = Look.Label(parent, "Caption", key, 38, Look.Navy, TextAnchor.MiddleLeft, bold: true);
        var rt = t.transform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(x, 0);
        rt.sizeDelta = new Vector2(width, 0);
        return t;
    }

    // ---- options ----

    private static readonly (string Name, string Key)[] OptionRows =
    {
        ("Sound", "txtSound"), ("Trill", "txtNudges"), ("Language", "txtLanguage"), ("GameSpeed", "txtGameSpeed"),
        ("Dimming", "txtDimming"), ("Manual Sorting", "txtManualSorting"), ("CurvedCards", "txtCurvedCards"),
    };

    /// <summary>
    /// Builds labels and value rows as two separate columns, not as pairs, so they line up only
    /// while both have the same order, row height and spacing. The support form is added at the end
    /// and therefore lies over the rest of the screen.
    /// </summary>
    private static void BuildOptions(GameObject screen)
    {
        var bg = Look.Fill(screen, "BG", null, new Color(0.03f, 0.06f, 0.14f, 0.82f));
        var sun = Look.Image(bg.gameObject, "sunburstBig", "sunburst", new Color(1f, 0.85f, 0.4f, 0.16f));
        Look.Place(sun.gameObject, Centre, Vector2.Zero, new Vector2(2300, 2300));
        sun.raycastTarget = false;

        var holder = Card(screen, "OptionsHolder", new Vector2(0, 40), new Vector2(1120, 800), Look.Panel).gameObject;
        var title = Look.Image(holder, "TitleImg", "UISprite", Color.white);
        Look.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(640, 140));
        // Takes the second sprite of the title sheet. With fewer than two sprites the result is
        // null, not an exception, and the title image is left without a sprite.
        title.sprite = App.Current.Resources.LoadAll<Sprite>(GameArt.UiFolder + "OptionsTitle").ElementAtOrDefault(1);
        title.raycastTarget = false;

        var labels = Node(holder, "Labels", Centre, new Vector2(-255, 20), new Vector2(520, 600));
        var rows = Node(holder, "Buttons", Centre, new Vector2(255, 20), new Vector2(460, 600));
        foreach (var column in new[] { labels, rows })
        {
            var v = column.AddComponent<VerticalLayoutGroup>();
            v.spacing = 8;
            v.childAlignment = TextAnchor.MiddleCenter;
            // The layout only positions the children; their sizes stay as set below. That is why
            // the captions can be 520 wide and the rows 440 under the same settings.
            v.childControlWidth = v.childControlHeight = false;
            v.childForceExpandWidth = v.childForceExpandHeight = false;
        }
        // Each entry is used twice under one name: Sound becomes both Labels/Sound and
        // Buttons/Sound. Seven entries need 7 × 76 plus 6 × 8, or 580, within the 600 of the
        // columns; an eighth would need 664 and overflow them.
        foreach (var (name, key) in OptionRows)
        {
            var caption = Look.Label(labels, name, key, 40, Look.Navy, TextAnchor.MiddleLeft, bold: true);
            caption.transform.sizeDelta = new Vector2(520, 76);
            var row = Look.Image(rows, name, "w_btn_1", Soft);
            row.transform.sizeDelta = new Vector2(440, 76);
            // The starting text is the same for all rows, whatever the option means, so the actual
            // setting has to be written into Value afterwards. The insets of 80 clear the arrows,
            // which reach 72 inwards from the row's ends.
            var value = Look.Plain(row.gameObject, "Value", NW_GeneralSettings.On, 38, Look.Ink, bold: true);
            value.transform.Stretch(80, 0, 80, 0);
            Arrow(row.gameObject, "left", true, new Vector2(-180, 0));
            Arrow(row.gameObject, "right", false, new Vector2(180, 0));
        }
        var tutorial = Look.Button(holder, "Tutorial", "w-new-button", Color.white, "txtLearnToPlay", 38);
        Look.Place(tutorial.gameObject, new Vector2(0.5f, 0f), new Vector2(-250, 70), new Vector2(440, 92));
        var support = Look.Button(holder, "Support", "dblue_button", Color.white, "txtSupport", 38);
        Look.Place(support.gameObject, new Vector2(0.5f, 0f), new Vector2(250, 70), new Vector2(440, 92));

        var save = Look.Button(screen, "Save", "w-new-button", Color.white, "txtSave", 44);
        Look.Place(save.gameObject, Centre, new Vector2(0, -450), new Vector2(420, 100));

        BuildAssistanceForm(screen);
    }

    /// <summary>
    /// Builds the support form: a shade, a card, four labelled input fields and two buttons. It
    /// ends inactive. The shade is larger than the form because it has to cover the surroundings
    /// too, and it is created first so that the card lies over it.
    /// </summary>
    private static void BuildAssistanceForm(GameObject screen)
    {
        // Drawn small: the options scale it up for the screen shape.
        var form = Node(screen, "AssistanceForm", Centre, Vector2.Zero, new Vector2(440, 340));
        var shade = Look.Image(form, "Shade", null, Look.Shade);
        Look.Place(shade.gameObject, Centre, Vector2.Zero, new Vector2(1600, 1000));
        var bg = Card(form, "BG", Vector2.Zero, new Vector2(440, 340), Look.Panel).gameObject;
        var title = Look.Label(bg, "Title", "txtSupport", 22, Look.Navy, bold: true);
        Look.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(400, 30));
        var fields = Node(bg, "Fields", Centre, new Vector2(0, 8), new Vector2(400, 240));
        (string Name, string Input, string Key, float Y, float H)[] rows =
        {
            ("nick", "input_nick", "txtNickname", 92, 30), ("email", "input_email", "txtEmail", 54, 30),
            ("subject", "input_subject", "txtSubject", 16, 30), ("message", "InputField_Scroll/MessageInputField", "txtMessage", -52, 90),
        };
        // One pass serves both single-line and message fields. The input may be a path: for the
        // message, Child makes InputField_Scroll with MessageInputField inside it and returns the
        // inner object.
        foreach (var (name, input, key, y, h) in rows)
        {
            var row = Node(fields, name, Centre, new Vector2(0, y), new Vector2(400, h));
            var caption = Look.Label(row, "Caption", key, 14, Muted, TextAnchor.MiddleLeft, bold: true);
            // Captions sit level with the first line of their field. For the message, 90 tall, the
            // offset is 90 / 2 - 15 = 30 above the row's middle; a row of 30 needs no offset.
            Look.Place(caption.gameObject, new Vector2(0, 0.5f), new Vector2(50, h > 30 ? h / 2 - 15 : 0), new Vector2(100, 30));
            var box = Child(row, input);
            var img = box.GetComponent<Image>() ?? box.AddComponent<Image>();
            img.sprite = Look.Art("w_btn_1");
            // Slicing is used only when the sprite defines a border. The pattern also fails on a
            // null sprite, so missing art leaves the image type alone.
            if (img.sprite is { border: var b } && b != Vector4.Zero) img.type = ImageType.Sliced;
            img.color = Color.white;
            // The 104 that clears the caption must be applied once. For a nested input the wrapper
            // takes it and the box fills the wrapper; a plain input takes it directly. Applied to
            // both, the message box would begin at 208.
            if (input.Contains('/')) row.Find("InputField_Scroll")!.transform.Stretch(104, 0, 0, 0);
            box.transform.Stretch(input.Contains('/') ? 0 : 104, 0, 0, 0);
            var field = box.AddComponent<InputField>();
            field.targetGraphic = img;
            var text = Look.Plain(box, "Text", "", 15, Look.Ink, TextAnchor.MiddleLeft);
            if (name == "message")
            {
                // The text starts at the top and wraps, and Enter adds a new line, so a long
                // message fills its box downwards. The other fields keep a single line centred in
                // their height.
                text.alignment = TextAnchor.UpperLeft;
                text.enableWordWrapping = true;
                field.lineType = LineType.MultiLineNewline;
            }
            text.transform.Stretch(8, 3, 8, 3);
            field.textComponent = text;
            // The message may hold 1000 characters, the other three fields 80 each.
            field.characterLimit = name == "message" ? 1000 : 80;
            if (name == "email") field.contentType = ContentType.EmailAddress;
        }
        var buttons = Node(bg, "Buttons", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(400, 40));
        var cancel = Look.Button(buttons, "Cancel", "dblue_button", Color.white, "txtCancel", 17);
        Look.Place(cancel.gameObject, Centre, new Vector2(-100, 0), new Vector2(170, 38));
        var send = Look.Button(buttons, "Send", "w-new-button", Color.white, "txtSend", 17);
        Look.Place(send.gameObject, Centre, new Vector2(100, 0), new Vector2(170, 38));
        form.SetActive(false);
    }

    // ---- the mode menu ----

    private static void BuildModeButtons(GameObject modes)
    {
        // The logo, subtitle and privacy link are anchored at fractions of the height, so they
        // spread out on a taller screen, while the three main buttons keep fixed distances from
        // the centre.
        var logo = Look.Plain(modes, "Logo", "VARNOCE", 150, Look.Gold, bold: true);
        Look.Place(logo.gameObject, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1200, 220));
        var sub = Look.Label(modes, "Choose", "txtChooseMode", 42, Color.white);
        Look.Place(sub.gameObject, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1200, 70));
        var multi = Look.Button(modes, "Multiplayer", "w-new-button", Color.white, "txtMultiplayer", 46);
        Look.Place(multi.gameObject, Centre, new Vector2(0, 60), new Vector2(660, 120));
        var single = Look.Button(modes, "Single Player", "dblue_button", Color.white, "txtSinglePlayer", 46);
        Look.Place(single.gameObject, Centre, new Vector2(0, -80), new Vector2(660, 120));
        var back = Look.Button(modes, "Back", "w_btn_1", Color.white, "txtBack", 40, Look.Ink);
        Look.Place(back.gameObject, Centre, new Vector2(0, -210), new Vector2(420, 96));
        var privacy = Look.TextButton(modes, "PrivacyPolicy", "txtPrivacyPolicy", 32, new Color(1f, 1f, 1f, 0.75f));
        Look.Place(privacy.gameObject, new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(600, 56));
        var admin = Look.Button(modes, "btnAdminMngr", "dblue_button", Color.white, "txtAdmin", 34);
        Look.Place(admin.gameObject, new Vector2(1f, 1f), new Vector2(-190, -130), new Vector2(280, 84));
    }

    // ---- the single-player menu ----

    private static void BuildSinglePlayerMenu(GameObject menu)
    {
        // The shade comes first so that it is drawn behind the panel and the controls.
        Look.Fill(menu, "Shade", null, Look.Shade);
        var card = Card(menu, "Panel", new Vector2(0, 10), new Vector2(1460, 960), Look.Panel).gameObject;
        Header(card, "txtSinglePlayer");
        var back = Look.Button(menu, "Back", "w-arrowL", Color.white);
        // Back belongs to the menu, not the card, so its position is aligned by hand. The panel's
        // top is at 10 + 480 = 490 and its header is 110 tall, which puts the header's middle at
        // 435, the height used here.
        Look.Place(back.gameObject, Centre, new Vector2(-660, 435), new Vector2(76, 76));

        var content = Node(menu, "ContentHolder", Centre, new Vector2(0, 30), new Vector2(1320, 640));
        var grid = content.AddComponent<GridLayoutGroup>();
        // One column of fixed cells. Five rows take 5 × 104 plus 4 × 22, or 608, of the 640
        // available, so another row would not fit without smaller cells. Filling starts at the
        // top, so a hidden last row leaves its space at the bottom.
        grid.cellSize = new Vector2(1320, 104);
        grid.spacing = new Vector2(0, 22);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperCenter;

        Row(content, "PlayersRow", "txtPlayers", out var players);
        var playerGroup = Child(players, "PlayerNumberToggles");
        var pg = playerGroup.AddComponent<ToggleGroup>();
        // The toggles are named by the number of players, and four starts selected. Each question
        // of this menu has its own group, so choosing in one leaves the others alone.
        Choice(playerGroup, "2", "txtTwoPlayers", null, pg, new Vector2(-210, 0), new Vector2(380, 84), false);
        Choice(playerGroup, "4", "txtFourPlayers", null, pg, new Vector2(210, 0), new Vector2(380, 84), true);

        Row(content, "RulesRow", "txtGameRules", out var rulesRow);
        var rules = Child(rulesRow, "ToggleGroup_GRules");
        var rg = rules.AddComponent<ToggleGroup>();
        // The names are codes, not positions: the left choice is 1 and the right one is 0. The
        // sets of point targets below are named 0 and 1 as well, so the two must stay in step.
        Choice(rules, "1", "txtClassic", null, rg, new Vector2(-210, 0), new Vector2(380, 84), true);
        Choice(rules, "0", "txtProfessional", null, rg, new Vector2(210, 0), new Vector2(380, 84), false);

        Row(content, "PointsRow", "txtPointsToWin", out var pointsRow);
        var points = Child(pointsRow, "PointsToWinToggles");
        var title = Child(points, "Title");
        // One set of targets per rule code, in code order; the Italian rules' set shows first, as their toggle starts on.
        for (int rule = 0; rule < 2; rule++)
        {
            var variant = VariantRules.FromCode(rule);
            var set = Child(title, rule.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var g = set.AddComponent<ToggleGroup>();
            // Reduces each target to a name, which is its index, and the text to show. A null text
            // marks the one-round choice, whose label is then a translated caption in place of a
            // number.
            var opts = variant.PointsToWinChoices
                .Select(c => (Name: c.Index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    Plain: c.Points == VariantRules.OneRound ? null : c.Points.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                .ToArray();
            // The targets are short numbers; "one round" gets the room its longest translation needs on one line.
            const float number = 170, oneRound = 320, gap = 14;
            // Adds up the widths and gaps so the set is centred on zero. Two numbers and a
            // one-round choice give 170 + 170 + 320 + 28 = 688, so x starts at -344. If a number
            // comes first, its centre is -344 + 85 = -259, and x moves on to -160.
            float total = opts.Sum(o => o.Plain is null ? oneRound : number) + gap * (opts.Length - 1), x = -total / 2;
            for (int i = 0; i < opts.Length; i++)
            {
                float w = opts[i].Plain is null ? oneRound : number;
                // x is the left edge of the next choice, while Choice places by the centre, hence
                // the half width. The first target of each set starts on.
                Choice(set, opts[i].Name, opts[i].Plain is null ? "txtOneEnd" : null, opts[i].Plain, g, new Vector2(x + w / 2, 0), new Vector2(w, 84), i == 0);
                x += w + gap;
            }
            // The sets lie on top of each other, so only one may be active at a time.
            set.SetActive(variant == VariantRules.Italian);
        }

        Row(content, "DiffRow", "txtDifficulty", out var diffRow);
        var diff = Child(diffRow, "ToggleGroup_GDiff");
        var dg = diff.AddComponent<ToggleGroup>();
        Choice(diff, "0", "txtEasy", null, dg, new Vector2(-210, 0), new Vector2(380, 84), false);
        Choice(diff, "1", "txtHard", null, dg, new Vector2(210, 0), new Vector2(380, 84), true);

        Row(content, "DirectToggles", "txtVariants", out var directRow);
        var direct = Child(directRow, "ToggleGroup_Direct");
        var xg = direct.AddComponent<ToggleGroup>();
        // This group covers only the two direct choices, with the second selected at the start.
        // Makart, in the same row, is outside it and can be combined with either.
        Choice(direct, "0", "txtDirect", null, xg, new Vector2(-330, 0), new Vector2(250, 84), false);
        Choice(direct, "1", "txtInDirect", null, xg, new Vector2(-66, 0), new Vector2(250, 84), true);
        var makart = Child(directRow, "ToggleGroup_Makart");
        Look.Place(makart, Centre, new Vector2(290, 0), new Vector2(360, 84));
        // Makart is a check box of two buttons: "1" (ticked) lies over "0" while Makart is on.
        var off = Look.Button(makart, "0", "w_btn_1", Soft);
        Look.Place(off.gameObject, Centre, new Vector2(-120, 0), new Vector2(64, 64));
        var onMark = Look.Button(makart, "1", "w_btn_1", Look.Gold);
        Look.Place(onMark.gameObject, Centre, new Vector2(-120, 0), new Vector2(64, 64));
        var tick = Look.Image(onMark.gameObject, "Tick", "checkmark", Look.Navy);
        tick.transform.Stretch(8, 8, 8, 8);
        tick.raycastTarget = false;
        // The button art's corners are cut for wide buttons; thinner ones keep the small box square.
        foreach (var box in new[] { off, onMark })
            if (box.GetComponent<Image>() is { } boxImage) boxImage.pixelsPerUnitMultiplier = 2.5f;
        // Hiding the upper button makes the box start unticked. The lower one stays active
        // underneath, so only this button has to be switched to change what is seen.
        onMark.gameObject.SetActive(false);
        var makartLabel = Look.Label(makart, "Label", "txtMakart", 36, Look.Ink, TextAnchor.MiddleLeft, bold: true);
        Look.Place(makartLabel.gameObject, Centre, new Vector2(20, 0), new Vector2(170, 70));
        var info = Look.Button(makart, "p_info", "w_club-info", Look.Navy);
        Look.Place(info.gameObject, Centre, new Vector2(140, 0), new Vector2(64, 64));
        // The whole row starts hidden. It is found by name because Row hands back only the inner
        // Area, and hiding that would leave the caption and the background visible.
        content.Find("DirectToggles")!.SetActive(false);

        var start = Look.Button(menu, "StartGameButton", "w-new-button", Color.white, "txtStartGame", 46);
        Look.Place(start.gameObject, Centre, new Vector2(0, -385), new Vector2(520, 110));
    }

    /// <summary>A row of the single-player menu: its caption on the left, the choices centred to the right.</summary>
    private static void Row(GameObject content, string name, string key, out GameObject choices)
    {
        var row = Look.Image(content, name, "w_btn_1", new Color(1f, 1f, 1f, 0.6f)).gameObject;
        Caption(row, key, 36, 360);
        // The area's size is fitted to the caption's. In a row of 1320 the caption ends at 396
        // from the left and the area, 900 wide and centred 200 to the right, begins at 410.
        choices = Node(row, "Area", Centre, new Vector2(200, 0), new Vector2(900, 104));
    }

    // ---- the guide ----

    private static void BuildGuide(GameObject guide)
    {
        // The guide is a root with one child per view. The views, ViewSelections included, are
        // created inactive, so activating the guide shows only the frame, its buttons and the
        // introduction until a view is activated as well.
        guide.transform.Stretch();
        Look.Fill(guide, "Shade", null, Look.Shade);
        var frame = Card(guide, "Frame", Vector2.Zero, new Vector2(1560, 980), Look.Panel).gameObject;
        Header(frame, "txtGuide");
        var close = Look.Button(guide, "CloseBtn", "clearButton", Color.white);
        Look.Place(close.gameObject, Centre, new Vector2(730, 435), new Vector2(84, 84));
        var back = Look.Button(guide, "BackBtn", "w-arrowL", Color.white);
        Look.Place(back.gameObject, Centre, new Vector2(-730, 435), new Vector2(76, 76));
        var desc = Look.Label(guide, "MainDesc", "txtsGuideIntro", 38, Look.Ink);
        Look.Place(desc.gameObject, Centre, new Vector2(0, 270), new Vector2(1300, 150));

        // Apart from the prefix, the topic names repeat the names of the views built below:
        // GamePoints and ViewGamePoints, Levels and ViewLevels. A new topic needs both.
        var sel = View(guide, "ViewSelections");
        (string Name, string Key, string Icon)[] topics =
        {
            ("GamePoints", "txtGamePoints", "w_currentP-rank"), ("Levels", "txtLevels", "w_user"), ("Clubs", "txtClubs", "w_club-info"),
            ("Professional", "txtQatariRules", "card"), ("Spectators", "txtSpectators", "w_bell"),
        };
        for (int i = 0; i < topics.Length; i++)
        {
            var (name, key, icon) = topics[i];
            // Three tiles go in the upper row and the rest in the lower one. Indexes 0 to 2 give x
            // of -440, 0 and 440; indexes 3 and 4 give columns 0 and 1, so x is -220 and 220,
            // centred under the first row. A sixth topic would land at 660 and spoil that.
            int col = i < 3 ? i : i - 3;
            float x = i < 3 ? (col - 1) * 440 : (col - 0.5f) * 440, y = i < 3 ? 20 : -230;
            var b = Look.Button(sel, name, "dblue_button", Color.white);
            Look.Place(b.gameObject, Centre, new Vector2(x, y), new Vector2(400, 210));
            var ic = Look.Image(b.gameObject, "Icon", icon == "card" ? null : icon, Color.white);
            Look.Place(ic.gameObject, new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(84, 84));
            // The word card is a marker in the table, not the name of an art piece. The image is
            // therefore made without art, gets its sprite from the card faces and takes a card's
            // upright shape instead of the square.
            if (icon == "card")
            {
                // The rules tile shows an ace of hearts, upright.
                ic.sprite = App.Current.Resources.LoadAll<Sprite>(GameArt.FacesPath(0, 3)).FirstOrDefault();
                ic.transform.sizeDelta = new Vector2(62, 90);
            }
            ic.raycastTarget = false;
            var caption = Look.Label(b.gameObject, "Text", key, 36, Color.white, bold: true);
            Look.Place(caption.gameObject, new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(380, 70));
        }

        var points = View(guide, "ViewGamePoints");
        Page(points, "Page", "txtGamePoints", "txtsGuidePoints", p => Trophies(p));
        Next(points, "NextView");

        var levels = View(guide, "ViewLevels");
        // The page and its Next button share one parent, so they can be hidden together when the
        // level table takes their place.
        var lv = Child(levels, "Levels");
        lv.transform.Stretch();
        Page(lv, "Page", "txtLevels", "txtsGuideLevels", Badges);
        Next(lv, "NextView");
        BuildLevelList(levels);

        var clubs = View(guide, "ViewClubs");
        var main = Child(clubs, "ClubMainView");
        main.transform.Stretch();
        var heading = Look.Label(main, "Heading", "txtsGuideClubsIntro", 38, Look.Ink);
        Look.Place(heading.gameObject, Centre, new Vector2(0, 250), new Vector2(1300, 120));
        var selections = Child(main, "Selections");
        selections.transform.Stretch();
        string[] clubTopics = { "txtClubTopic1", "txtClubTopic2", "txtClubTopic3" };
        for (int i = 1; i <= clubTopics.Length; i++)
        {
            // The buttons are named 1 to 3, like the pages Paged makes from the list below, so a
            // button's name is also its page's name. Their heights step down by 120: 30, -90 and
            // -210.
            var b = Look.Button(selections, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "dblue_button", Color.white, clubTopics[i - 1], 38);
            Look.Place(b.gameObject, Centre, new Vector2(0, 150 - i * 120), new Vector2(760, 100));
        }
        Next(main, "NextView");
        Paged(clubs, "Clubs", new (string, string, Action<GameObject>)[]
        {
            ("txtClubTopic1", "txtsGuideClubs1", p => ClubIcons(p, 1)),
            ("txtClubTopic2", "txtsGuideClubs2", p => ClubIcons(p, 2)),
            ("txtClubTopic3", "txtsGuideClubs3", p => ClubIcons(p, 3)),
        });

        var prof = View(guide, "ViewProfessional");
        // Keeps the paged object, not the view, so that the Next button added below belongs to
        // P_Rule and is hidden with it.
        var rule = Paged(prof, "P_Rule", new (string, string, Action<GameObject>)[]
        {
            ("txtsRuleTitle1", "txtsRule1", p => Fan(p, (3, 12), (0, 9), (1, 4), (2, 6), (3, 10))),
            ("txtsRuleTitle2", "txtsRule2", p => { Fan(p, new Vector2(-280, 0), (3, 4), (3, 5), (3, 6)); Fan(p, new Vector2(280, 0), (2, 8), (1, 8), (0, 8)); }),
            ("txtsRuleTitle3", "txtsRule3", p => Fan(p, (0, 4), (0, 5), (0, 6), (0, 7), (0, 8), (0, 9), (0, 10))),
            ("txtsRuleTitle4", "txtsRule4", p => { Backs(p, new Vector2(-180, 0)); Backs(p, new Vector2(180, 0)); }),
            ("txtsRuleTitle5", "txtsRule5", p => Fan(p, (1, 9), (1, 10), (1, 11), (1, 12))),
            ("txtsRuleTitle6", "txtsRule6", p => Fan(p, (2, 3), (2, 8), (2, 0), (2, 1), (3, -1))),
            ("txtsRuleTitle7", "txtsRule7", p => Fan(p, (3, 7), (3, 8), (3, 9), (3, 10), (3, 11), (3, 12))),
        });
        Next(rule, "NextView");

        var spect = View(guide, "ViewSpectators");
        Paged(spect, "Spectator", new (string, string, Action<GameObject>)[]
        {
            ("txtsSpectTitle1", "txtsSpect1", p => Fan(p, (0, 12), (3, 12), (1, 12), (2, 12))),
            ("txtsSpectTitle2", "txtsSpect2", p => Backs(p, Vector2.Zero)),
        });
        // Deactivated last, once all views are in place.
        guide.SetActive(false);
    }

    /// <summary>
    /// Makes an inactive, centred container for one view. It sits 60 below the middle so that its
    /// content stays clear of the frame's header.
    /// </summary>
    private static GameObject View(GameObject guide, string name)
    {
        var v = Child(guide, name);
        Look.Place(v, Centre, new Vector2(0, -60), new Vector2(1480, 800));
        v.SetActive(false);
        return v;
    }

    /// <summary>One page: a title, its text (the "Description") and a picture below.</summary>
    private static GameObject Page(GameObject parent, string name, string titleKey, string bodyKey, Action<GameObject>? picture)
    {
        var page = Child(parent, name);
        // The bottom 90 stays free for the paging controls and the Next button, which reach 85 and
        // 84 above the bottom when the parent fills its view.
        page.transform.Stretch(0, 90, 0, 0);
        var title = Look.Label(page, "Title", titleKey, 46, Look.Navy, bold: true);
        var tt = title.transform;
        tt.anchorMin = new Vector2(0, 1);
        tt.anchorMax = new Vector2(1, 1);
        tt.pivot = new Vector2(0.5f, 1);
        // The title starts 20 above the page's own top and is 56 tall, so it ends 36 below that
        // top; the body begins at 47, leaving a gap of 11.
        tt.anchoredPosition = new Vector2(0, 20);
        tt.sizeDelta = new Vector2(-160, 56);
        var body = Look.Label(page, "Description", bodyKey, 37, Look.Ink, TextAnchor.UpperLeft);
        body.lineSpacing = 1.15f;
        var bt = body.transform;
        bt.anchorMin = new Vector2(0.5f, 1);
        bt.anchorMax = new Vector2(0.5f, 1);
        bt.pivot = new Vector2(0.5f, 1);
        bt.anchoredPosition = new Vector2(0, -47);
        bt.sizeDelta = new Vector2(1340, 420);
        if (picture is not null)
        {
            // The callback receives an empty node of 1200 by 220 and adds its images there,
            // positioned from the node's centre. With a null callback no Picture node is made.
            var pic = Node(page, "Picture", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(1200, 220));
            picture(pic);
        }
        return page;
    }

    /// <summary>
    /// Stacks the pages in one place under Texts, named from 1, with only the first active. Turning
    /// a page is left to code that finds Texts and Paging by name: it must switch the pages, update
    /// the counter text and show or hide the two arrows together.
    /// </summary>
    private static GameObject Paged(GameObject view, string name, (string Title, string Body, Action<GameObject> Picture)[] pages)
    {
        var paged = Child(view, name);
        paged.transform.Stretch();
        var texts = Child(paged, "Texts");
        texts.transform.Stretch();
        for (int i = 0; i < pages.Length; i++)
        {
            var p = Page(texts, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), pages[i].Title, pages[i].Body, pages[i].Picture);
            p.SetActive(i == 0);
        }
        var paging = Node(paged, "Paging", new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(420, 80));
        var prev = Look.Button(paging, "prev", "w_prev", Look.Navy);
        Look.Place(prev.gameObject, Centre, new Vector2(-150, 0), new Vector2(72, 72));
        var next = Look.Button(paging, "next", "w_next", Look.Navy);
        Look.Place(next.gameObject, Centre, new Vector2(150, 0), new Vector2(72, 72));
        // The counter starts to match the visible page: seven pages give 1 / 7.
        var label = Look.Plain(paging, "Text", "1 / " + pages.Length, 34, Look.Navy, bold: true);
        Look.Place(label.gameObject, Centre, Vector2.Zero, new Vector2(200, 60));
        // There is nothing before the first page, so prev starts hidden; next is shown only when a
        // second page exists.
        prev.gameObject.SetActive(false);
        next.gameObject.SetActive(pages.Length > 1);
        return paged;
    }

    /// <summary>
    /// Places the button in the parent's bottom-right corner. It only builds it: what Next leads to
    /// depends on the parent it is found under.
    /// </summary>
    private static void Next(GameObject parent, string name)
    {
        var b = Look.Button(parent, name, "w-new-button", Color.white, "txtNext", 34);
        Look.Place(b.gameObject, new Vector2(1f, 0f), new Vector2(-150, 45), new Vector2(240, 78));
    }

    // ---- pictures ----

    private static readonly Vector2 CardSize = new(146, 212);

    /// <summary>A row of cards, each (suit, picture index: 0 the ace, 1 the 2 ... 12 the king; -1 the joker).</summary>
    private static void Fan(GameObject pic, params (int Suit, int Index)[] cards) => Fan(pic, Vector2.Zero, cards);

    /// <summary>
    /// Cards overlap, since the step of 92 is smaller than a card's 146, and later cards lie over
    /// earlier ones. Five cards around zero start at -(4 × 92) / 2 = -184 and end at 184.
    /// </summary>
    private static void Fan(GameObject pic, Vector2 centre, params (int Suit, int Index)[] cards)
    {
        var r = App.Current.Resources;
        float step = 92, x0 = centre.X - (cards.Length - 1) * step / 2;
        // The child count keeps names distinct when a picture holds several fans: in an empty one,
        // the first is Cards0 and the second Cards1.
        var row = new GameObject("Cards" + pic.childCount, pic);
        row.transform.Stretch();
        for (int i = 0; i < cards.Length; i++)
        {
            var (suit, index) = cards[i];
            // A negative index selects the joker and ignores the suit. An index past the end of
            // the faces gives a null sprite; the image is still created, so the other cards keep
            // their places.
            var sprite = index < 0 ? r.LoadAll<Sprite>(GameArt.JokerPath(0)).FirstOrDefault() : r.LoadAll<Sprite>(GameArt.FacesPath(0, suit)).ElementAtOrDefault(index);
            var img = new GameObject("c" + i, row).AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            Look.Place(img.gameObject, Centre, new Vector2(x0 + i * step, centre.Y), CardSize);
        }
    }

    /// <summary>A pot: a small stack of face-down cards.</summary>
    private static void Backs(GameObject pic, Vector2 centre)
    {
        var back = App.Current.Resources.LoadAll<Sprite>(GameArt.CardBacksPath).FirstOrDefault();
        var row = new GameObject("Pot" + pic.childCount, pic);
        row.transform.Stretch();
        for (int i = 0; i < 4; i++)
        {
            var img = new GameObject("b" + i, row).AddComponent<Image>();
            img.sprite = back;
            img.raycastTarget = false;
            // Each card is shifted 8 right and 6 up from the one before, so the last of the four
            // is 24 and 18 away from the centre and the edges of the lower ones show.
            Look.Place(img.gameObject, Centre, centre + new Vector2(i * 8, i * 6), CardSize);
        }
    }

    private static void Badges(GameObject pic) => Strip(pic, GameArt.BadgesPath, 5, 130);

    private static void Trophies(GameObject pic) => Strip(pic, GameArt.TrophiesPath, 3, 150);

    /// <summary>
    /// Pages count from 1 and use three icons each, so page 1 starts at sprite 0, page 2 at 3 and
    /// page 3 at 6.
    /// </summary>
    private static void ClubIcons(GameObject pic, int page) => Strip(pic, GameArt.ClubIconsPath, 3, 130, (page - 1) * 3);

    private static void Strip(GameObject pic, string path, int count, float size, int first = 0)
    {
        var all = App.Current.Resources.LoadAll<Sprite>(path);
        // Limits the count to what the sheet has left. With 8 sprites, starting at 6 and asking
        // for 3, two are drawn; a start beyond the end gives 0 and an empty picture, not an index
        // error.
        int n = Math.Min(count, Math.Max(0, all.Length - first));
        for (int i = 0; i < n; i++)
        {
            var img = new GameObject("s" + i, pic).AddComponent<Image>();
            img.sprite = all[first + i];
            img.preserveAspect = true;
            img.raycastTarget = false;
            // Centres by the number actually drawn, so a shortened strip stays in the middle. The
            // division must be in floats: two images of size 130 land at -85 and 85, whereas
            // whole-number division would shift the pair.
            Look.Place(img.gameObject, Centre, new Vector2((i - (n - 1) / 2f) * (size + 40), 0), new Vector2(size, size));
        }
    }

    /// <summary>
    /// Builds the level table: fixed heads, a scrolled content that sizes itself, and an inactive
    /// row template. The heads and the template share their column positions without a common
    /// constant, so a column must be moved in both places.
    /// </summary>
    private static void BuildLevelList(GameObject levels)
    {
        var list = Child(levels, "LevelList");
        list.transform.Stretch();
        var title = Look.Label(list, "Title", "txtLevels", 46, Look.Navy, bold: true);
        Look.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(1200, 52));
        // Child makes both steps of the path but returns the inner object, so the outer one is
        // fetched by name to be given its insets.
        var texts = Child(list, "Levels_Info/Texts");
        list.Find("Levels_Info")!.transform.Stretch(120, 110, 120, 60);
        texts.transform.Stretch();
        var heads = Node(texts, "Heads", new Vector2(0.5f, 1f), new Vector2(0, -25), new Vector2(1240, 50));
        (string Key, float X)[] cols = { ("txtLevel", -460), ("txtPoints", -140), ("txtStep", 180), ("txtBadge", 460) };
        // The key serves as both object name and caption. The four x values are the ones used in
        // the row template for lvl, value, subLvl and badge.
        foreach (var (key, x) in cols)
        {
            var h = Look.Label(heads, key, key, 30, Muted, bold: true);
            Look.Place(h.gameObject, Centre, new Vector2(x, 0), new Vector2(280, 50));
        }
        var scroll = Child(texts, "ListScrollView");
        // The top inset of 55 keeps the list below the heads, which take the first 50.
        scroll.transform.Stretch(0, 0, 0, 55);
        var sr = scroll.AddComponent<ScrollRect>();
        sr.horizontal = false;
        var port = Child(scroll, "ListViewPort");
        port.transform.Stretch();
        port.AddComponent<RectMask2D>();
        // The image paints nothing, but gives the viewport a surface to be dragged by where no row
        // lies.
        port.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var content = Child(port, "lvl_viewContent");
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = new Vector2(0, 0);
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6;
        v.childControlWidth = true;
        // Rows keep their own height, and the fitter below then sizes the content to their sum.
        // Ten rows of 76 with gaps of 6 give 760 + 54 = 814. Widths are controlled instead, so
        // rows take the content's width.
        v.childControlHeight = false;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.viewport = port.transform;
        sr.content = ct;

        // The template belongs to the viewport, not the content, so the layout and the fitter do
        // not count it.
        var row = Look.Image(port, "lvlPrefab", "w_btn_1", Soft).gameObject;
        row.transform.sizeDelta = new Vector2(1240, 76);
        foreach (var (name, x) in new[] { ("lvl", -460f), ("value", -140f) })
            Look.Place(Look.Plain(row, name, "", 34, name == "lvl" ? Look.Navy : Look.Ink, bold: name == "lvl").gameObject, Centre, new Vector2(x, 0), new Vector2(280, 70));
        // Child returns the inner front, which later receives the number, while subLvl is fetched
        // by name because it is the part that sets the column position.
        var sub = Child(row, "subLvl/front");
        Look.Place(row.Find("subLvl")!, Centre, new Vector2(180, 0), new Vector2(60, 60));
        var front = Look.Image(row.Find("subLvl")!, "front", "radio_off", Look.Gold);
        Look.Place(front.gameObject, Centre, Vector2.Zero, new Vector2(60, 60));
        Look.Plain(sub, "txt", "1", 28, Look.Ink, bold: true).transform.Stretch();
        var badge = Node(row, "badge", Centre, new Vector2(460, 0), new Vector2(70, 70));
        // The badge's own image is transparent; the picture belongs in the child img, which fills
        // the badge and keeps its proportions.
        var img = badge.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0f);
        var bi = new GameObject("img", badge).AddComponent<Image>();
        bi.preserveAspect = true;
        bi.transform.Stretch();
        // Hidden at the start, so a copied row shows no badge until it is activated.
        badge.SetActive(false);
        row.SetActive(false);
        Next(list, "NextView");
    }
}
