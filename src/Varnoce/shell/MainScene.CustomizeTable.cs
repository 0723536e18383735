/*
 * Builds the object tree of the create-table dialog and adds the CustomizeTable component last,
 * once that tree is complete. BuildCustomizeTable steps a y cursor down the main panel, with
 * OptionLabel and OptionGroup making the rows, then fills the advanced panel, where
 * CardStylePicker makes the two card previews. Object names carry meaning: panels and several
 * groups take theirs from CustomizeTable.Paths, and a toggle's name is the value or index it
 * stands for, so a rename also concerns whatever looks the object up. BuildLobby calls this for
 * the lobby it is building and hides the dialog afterwards.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using C = Varnoce.CustomizeTable.Paths;

namespace Varnoce;

// The create-table dialog: a main panel of the table's options and an advanced panel of chat and
// card styles, lying in the same place one at a time. Choices are toggles named by their value.
public static partial class MainScene
{
    /// <summary>
    /// The tint of an unlit choice and of secondary buttons. The invite screen uses it too, while
    /// LobbyToggle spells out the same numbers itself, so a change here leaves the lobby's own
    /// toggles as they are.
    /// </summary>
    private static readonly Color OptionOff = new(0.75f, 0.8f, 0.9f, 1f);

    /// <summary>
    /// The dialog is the lobby's child at TablesManager.Paths.CustomizeTable, the path under which
    /// the two overlays at the end are built. The phone flag only shifts the two panels sideways;
    /// their sizes and rows are the same on both layouts.
    /// </summary>
    private static void BuildCustomizeTable(GameObject lobby, GameObject dialog, bool phone)
    {
        dialog.transform.Stretch();
        var shade = Look.Fill(dialog, "Shade", null, Look.Shade);
        // The shade takes the pointer, so taps beside the panel do not reach the lobby behind it.
        shade.raycastTarget = true;
        // The panel starts below the lobby's top bar (130 high on a phone, where the window is
        // 1080 high) and the title's glow stays within the panel's top, off the dimmed bar.
        var bg = Look.Image(dialog, C.Background, "w_btn_1", Look.Navy);
        Look.Place(bg.gameObject, Centre, new Vector2(0, -65), new Vector2(1640, 930));

        // The glow's top edge is 340 + 60 = 400, the same as the panel's, -65 + 465. A larger or
        // higher glow would spill onto the dimmed bar.
        var sun = Look.Image(dialog, C.SunBurst, null, new Color(1f, 0.8f, 0.3f, 0.35f));
        sun.sprite = Look.Glow();
        sun.raycastTarget = false;
        Look.Place(sun.gameObject, Centre, new Vector2(0, 340), new Vector2(120, 120));
        var titles = Child(dialog, C.Titles);
        Look.Place(titles, Centre, new Vector2(0, 372), new Vector2(900, 56));
        // One title per language group; the dialog shows the one of the stored language.
        var tints = new[] { Look.Gold, Color.white, new Color(0.55f, 0.9f, 0.6f, 1f), new Color(1f, 0.6f, 0.45f, 1f) };
        // The four titles lie on top of each other, named 0 to 3, and differ only in tint. Number
        // 1 is the one left active here, so exactly one shows from the start.
        for (int i = 0; i < 4; i++)
        {
            var title = Look.Label(titles, i.ToString(CultureInfo.InvariantCulture), "txtCreateTable", 48, tints[i], bold: true);
            title.transform.Stretch();
            title.gameObject.SetActive(i == 1);
        }

        var main = Child(dialog, C.Main);
        Look.Place(main, Centre, new Vector2(phone ? -195 : -67, 0), new Vector2(1300, 800));
        // The centre of the current row, measured from the panel's middle and lowered before each
        // new row: 300 name, 200 rule, 110 players, 20 points, -70 turn time, -160 direct, -260
        // password. The buttons have a fixed y of -350, so an added row needs room made above
        // them.
        float y = 300;
        var name = Field(main, "Name", "txtTableName", Centre, ContentType.Standard, 760);
        // Field is given no position, so it is set here; x = 190 is the centre OptionGroup gives
        // its rows, which lines the inputs up with the choices.
        name.transform.anchoredPosition = new Vector2(190, y);
        name.characterLimit = 40;
        OptionLabel(main, "NameLabel", "txtTableName", y);
        y -= 100;
        OptionLabel(main, "RuleLabel", "txtRules", y);
        OptionGroup(main, C.Rule, y, ("1", "txtClassic", null), ("0", "txtProfessional", null));
        y -= 90;
        OptionLabel(main, "PlayersLabel", "txtPlayers", y);
        OptionGroup(main, C.Players, y, ("2", "txtTwoPlayers", null), ("4", "txtFourPlayers", null));
        y -= 90;
        OptionLabel(main, "PointsLabel", "txtPointsToWin", y);
        // Each rule variant gets its own row of points, both at the same y, because the same index
        // can mean a different score in each. A toggle is named by its index, 0 to 3, and not by
        // the points in its caption.
        foreach (var variant in new[] { VariantRules.Qatari, VariantRules.Italian })
        {
            var options = Enumerable.Range(0, 4).Select(i =>
            {
                int points = variant.PointsToWinOf(i);
                // Just one of key and text is set: a one-round game gets the translated txtOneEnd,
                // other entries the bare number. OptionGroup picks the kind of caption by whether
                // the key is null.
                return (i.ToString(CultureInfo.InvariantCulture), points == VariantRules.OneRound ? "txtOneEnd" : (string?)null, points == VariantRules.OneRound ? null : points.ToString(CultureInfo.InvariantCulture));
            }).ToArray();
            OptionGroup(main, C.PointsOf(variant), y, options);
        }
        y -= 90;
        OptionLabel(main, "TurnLabel", "txtTurnTime", y);
        OptionGroup(main, C.TurnTime, y, Enumerable.Range(0, 4).Select(i => (i.ToString(CultureInfo.InvariantCulture), (string?)null, (string?)(CONSTS.RoundTimeToString(i) + " s"))).ToArray());
        y -= 90;
        var direct = Child(main, C.DirectRow);
        Look.Place(direct, Centre, new Vector2(0, y), new Vector2(1300, 84));
        OptionLabel(direct, "Label", "txtDirect", 0);
        // The group is moved left from OptionGroup's usual x of 190 to make room for the Makart
        // button. Its toggles then end at 40 + 131 + 125 = 296, and the button starts at 530 - 120
        // = 410.
        OptionGroup(direct, "Direct", 0, ("0", "txtDirect", null), ("1", "txtInDirect", null)).transform.anchoredPosition = new Vector2(40, 0);
        // An on/off choice made of two buttons filling the same rectangle, not of a toggle. Their
        // names, 0 and 1, are the states, and only one should be active at a time; it starts as 0.
        var makart = Child(direct, "Makart");
        Look.Place(makart, Centre, new Vector2(530, 0), new Vector2(240, 76));
        var makartOff = Look.Button(makart, "0", "w_btn_1", OptionOff, "txtMakart", 30, Look.Ink);
        makartOff.transform.Stretch();
        var makartOn = Look.Button(makart, "1", "w-new-button", Color.white, "txtMakart", 30);
        makartOn.transform.Stretch();
        makartOn.gameObject.SetActive(false);
        var info = Look.Button(direct, "MakartInfo", "w_btn_1", Look.Gold, null);
        Look.Place(info.gameObject, Centre, new Vector2(680, 0), new Vector2(56, 56));
        Look.Plain(info.gameObject, "Text", "?", 34, Look.Ink, bold: true).transform.Stretch();
        y -= 100;
        OptionLabel(main, "PasswordLabel", "txtPassword", y);
        var password = Field(main, "Password", "txtPassword", Centre, ContentType.Password, 760);
        password.transform.anchoredPosition = new Vector2(190, y);
        password.characterLimit = 20;

        var advancedButton = Look.Button(main, "Advanced", "w_btn_1", OptionOff, "txtAdvancedOptions", 30, Look.Ink);
        Look.Place(advancedButton.gameObject, Centre, new Vector2(-340, -350), new Vector2(360, 84));
        var create = Look.Button(main, "Create", "w-new-button", Color.white, "txtCreateTable", 34);
        Look.Place(create.gameObject, Centre, new Vector2(90, -350), new Vector2(360, 90));
        var invite = Look.Button(main, "Invite", "dblue_button", Color.white, "txtInviteFriends", 34);
        Look.Place(invite.gameObject, Centre, new Vector2(500, -350), new Vector2(360, 90));

        var advanced = Child(dialog, C.Advanced);
        // The panel starts out of sight: with its centre at -1642 and a height of 800, its top is
        // at -1242, far below the window's lower edge at -540. It stays active there, so showing
        // it is a matter of moving it.
        Look.Place(advanced, Centre, new Vector2(phone ? 28 : 155, -1642), new Vector2(1300, 800));
        OptionLabel(advanced, "ChatLabel", "txtTableChat", 300, -360);
        // Setting anchoredPosition replaces both coordinates, so the row's y of 300 has to be
        // repeated with the new x.
        OptionGroup(advanced, "Chat", 300, ("1", "txtOn", null), ("0", "txtOff", null)).transform.anchoredPosition = new Vector2(-60, 300);
        // The pickers' centres, -300 and 180, average to -60, the x of the chat row above and the
        // back button below.
        CardStylePicker(advanced, C.Faces, "txtCardFaces", new Vector2(-300, -20));
        CardStylePicker(advanced, C.Backs, "txtCardBacks", new Vector2(180, -20));
        var back = Look.Button(advanced, "Back", "w_btn_1", OptionOff, "txtBack", 32, Look.Ink);
        Look.Place(back.gameObject, Centre, new Vector2(-60, -350), new Vector2(320, 86));

        var cancel = Look.Button(dialog, C.Cancel, "w_btn_1", new Color(0.85f, 0.3f, 0.3f, 1f), null);
        Look.Place(cancel.gameObject, Centre, new Vector2(760, 348), new Vector2(84, 84));
        Look.Plain(cancel.gameObject, "Text", "X", 44, Color.white, bold: true).transform.Stretch();

        // BuildOverlay takes paths from the lobby, hence the dialog's own path in front. It leaves
        // each overlay inactive, so neither shows until it is switched on.
        BuildOverlay(lobby, TablesManager.Paths.CustomizeTable + "/" + TablesManager.Paths.Connecting, "txtConnecting", Look.Gold);
        BuildOverlay(lobby, TablesManager.Paths.CustomizeTable + "/" + TablesManager.Paths.Offline, "txtOffline", new Color(0.9f, 0.3f, 0.25f, 1f));
        dialog.AddComponent<CustomizeTable>();
    }

    /// <summary>
    /// The box is 360 wide around x with its text at the left, so by default captions start at -560
    /// and line up down the panel whatever their length.
    /// </summary>
    private static void OptionLabel(GameObject parent, string name, string key, float y, float x = -380)
    {
        var label = Look.Label(parent, name, key, 32, Color.white, TextAnchor.MiddleLeft, bold: true);
        Look.Place(label.gameObject, Centre, new Vector2(x, y), new Vector2(360, 70));
    }

    /// <summary>A row of toggles, each named by its value; the first is on.</summary>
    private static GameObject OptionGroup(GameObject parent, string name, float y, params (string Value, string? Key, string? Text)[] options)
    {
        var row = Child(parent, name);
        Look.Place(row, Centre, new Vector2(190, y), new Vector2(800, 84));
        var group = row.AddComponent<ToggleGroup>();
        // Four options get 190 each with 12 between: the centres fall at -303, -101, 101 and 303
        // and the edges at ±398, just inside the 800 wide row. Two options get 250 and sit at
        // ±131. A fifth at this width would overrun the row.
        float w = options.Length > 2 ? 190 : 250, step = w + 12;
        for (int i = 0; i < options.Length; i++)
        {
            var (value, key, text) = options[i];
            var bg = Look.Image(row, value, "w_btn_1", OptionOff);
            Look.Place(bg.gameObject, Centre, new Vector2((i - (options.Length - 1) / 2f) * step, 0), new Vector2(w, 76));
            var toggle = bg.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            // The toggle's graphic, seen only while it is on, covers the unlit background. It
            // ignores the pointer, which leaves the background as the target. The caption is
            // created after it and so is drawn over it; in the other order the lit fill would hide
            // the text.
            var mark = Look.Fill(bg.gameObject, "On", "w-new-button", Color.white);
            mark.raycastTarget = false;
            toggle.graphic = mark;
            var caption = key is null ? Look.Plain(bg.gameObject, "Label", text ?? "", 30, Look.Ink, bold: true) : Look.Label(bg.gameObject, "Label", key, 28, Look.Ink, bold: true);
            caption.transform.Stretch(8, 4, 8, 4);
            // The group is joined before isOn is set, so the group already knows its members when
            // the first one is lit.
            toggle.group = group;
            toggle.isOn = i == 0;
        }
        return row;
    }

    /// <summary>Previews of the three styles of a card kind, one shown, between two arrows.</summary>
    private static void CardStylePicker(GameObject parent, string name, string key, Vector2 at)
    {
        var picker = Child(parent, name);
        Look.Place(picker, Centre, at, new Vector2(440, 520));
        var label = Look.Label(picker, "Label", key, 32, Color.white, bold: true);
        Look.Place(label.gameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(440, 60));
        var previews = Child(picker, "Previews");
        Look.Place(previews, Centre, new Vector2(0, -30), new Vector2(240, 340));
        for (int i = 0; i < CustomizeTable.StyleCount; i++)
        {
            var img = Look.Image(previews, i.ToString(CultureInfo.InvariantCulture), null, Color.white);
            img.transform.Stretch();
            img.preserveAspect = true;
            img.raycastTarget = false;
            // Every preview starts at zero scale, not inactive, so none is visible until one is
            // scaled up. They fill the same box and have no sprite yet; their names are the style
            // indexes.
            img.transform.localScale = Vector3.Zero;
        }
        var prev = Look.Button(picker, "Previous", "w_prev", Look.Gold);
        Look.Place(prev.gameObject, Centre, new Vector2(-180, -30), new Vector2(80, 80));
        var next = Look.Button(picker, "Next", "w_next", Look.Gold);
        Look.Place(next.gameObject, Centre, new Vector2(180, -30), new Vector2(80, 80));
    }
}
