/*
 * Assembles the object trees of the profile, picture chooser, avatar chooser, enlarged avatar and
 * create-password screens. Each Build method takes a screen or canvas and adds named children,
 * using small helpers that resolve a path to a holder, create the widget through Look and place
 * it. Nothing here attaches a click handler or loads player data, so widgets start empty, with
 * placeholder text or inactive. Objects are looked up again by name and nesting, so renaming or
 * reparenting one breaks those lookups. The two choosers and the enlarged avatar get their
 * behaviour component as the last step.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using P = Varnoce.pf_playerAccountInfo.Paths;
using A = Varnoce.AvatarScreen.Paths;
using W = Varnoce.PasswordManager.Paths;

namespace Varnoce;

// How the own profile screen, its edit popup, the avatar chooser, the enlarged avatar and the
// create-password dialog look.
public static partial class MainScene
{
    /// <summary>
    /// The key goes to Look.Label, which is used for the keyed texts; text that is set literally or
    /// filled at run time is made with Look.Plain instead. The position is measured from the holder
    /// that Split returns, so for a path with slashes it is relative to the nested object, not to
    /// the parent passed in.
    /// </summary>
    private static Text Caption(GameObject parent, string path, string key, float size, Color color, Vector2 at, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var (holder, name) = Split(parent, path);
        var label = Look.Label(holder, name, key, size, color, align, bold);
        Look.Place(label.gameObject, Centre, at, box);
        return label;
    }

    /// <summary>
    /// Cuts at the last slash: "A/B/C" gives the object for "A/B" as holder and "C" as name, while
    /// a path without a slash keeps the parent itself and the whole path as name.
    /// </summary>
    private static (GameObject Holder, string Name) Split(GameObject parent, string path)
    {
        int cut = path.LastIndexOf('/');
        return cut < 0 ? (parent, path) : (Child(parent, path[..cut]), path[(cut + 1)..]);
    }

    /// <summary>
    /// Only the look is made here; the returned button has no handler. Its path, like Caption's,
    /// may name nested holders.
    /// </summary>
    private static Button Action(GameObject parent, string path, string sprite, string key, Vector2 at, Vector2 box, float size = 32)
    {
        var (holder, name) = Split(parent, path);
        var b = Look.Button(holder, name, sprite, Color.white, key, size);
        Look.Place(b.gameObject, Centre, at, box);
        return b;
    }

    /// <summary>A round-cornered frame holding a picture, the picture stretched inside it.</summary>
    private static Image Picture(GameObject parent, string framePath, string picture, Vector2 at, float side, Color frame)
    {
        // The nesting is frame, then Mask, then picture, and the picture is what is returned. A
        // caller that needs the frame climbs two parents, as BuildProfile does, so adding or
        // removing a level here breaks that climb.
        var (holder, name) = Split(parent, framePath);
        var f = Look.Image(holder, name, "w_btn_1", frame);
        Look.Place(f.gameObject, Centre, at, new Vector2(side, side));
        var mask = Child(f.gameObject, "Mask");
        mask.transform.Stretch(8, 8, 8, 8);
        var img = Look.Image(mask, picture, null, Color.white);
        img.transform.Stretch();
        // Keeps a picture that is not square undistorted inside the square frame.
        img.preserveAspect = true;
        // The picture lets presses through, so they land on the frame's image, where a button can
        // take them.
        img.raycastTarget = false;
        return img;
    }

    private static void BuildProfile(GameObject screen)
    {
        // Must come first: it creates the Panel and Header that the lookups below dereference
        // without a null check.
        BuildPanel(screen, "txtProfile");
        var sun = Look.Image(screen, P.Sunburst, "sunburst", new Color(1f, 1f, 1f, 0.12f));
        Look.Place(sun.gameObject, Centre, Vector2.Zero, new Vector2(2400, 2400));
        sun.raycastTarget = false;
        // Moves the sunburst down to second place among the screen's children, so it is drawn
        // behind the ones after it instead of on top as the newest child.
        sun.gameObject.SetSiblingIndex(1);
        var title = Look.Image(screen.Find("Panel/Header")!, "TitleImage", null, Color.white);
        Look.Place(title.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(360, 90));
        title.preserveAspect = true;
        // Created without a sprite and kept inactive, so no blank white rectangle covers the
        // header.
        title.gameObject.SetActive(false);

        var panel = screen.Find(P.Panel)!;
        var content = Child(panel, "Content");
        var ct = content.transform;
        // Both anchors and the pivot sit at the top centre, so the content hangs from the panel's
        // top edge and keeps its fixed size whatever the panel's height. The children are placed
        // from the content's middle, where y runs from 370 at the top to -370 at the bottom; the
        // statistics box, 290 high at -210, ends at -355.
        ct.anchorMin = ct.anchorMax = new Vector2(0.5f, 1f);
        ct.pivot = new Vector2(0.5f, 1f);
        ct.sizeDelta = new Vector2(1400, 740);
        ct.anchoredPosition = new Vector2(0.997261f, -99.94855f);

        var avatar = Picture(content, "Avatar", "avatarImg", new Vector2(-520, 180), 230, Look.Gold);
        // Climbs from the picture through Mask to the frame, so that the whole frame, border
        // included, is the button that reacts to a press.
        var zoom = avatar.gameObject.parent!.parent!.AddComponent<Button>();
        zoom.targetGraphic = zoom.gameObject.GetComponent<Image>();
        var name = Look.Plain(content, "playerDisplayName", "", 56, Look.Navy, TextAnchor.MiddleLeft, bold: true);
        Look.Place(name.gameObject, Centre, new Vector2(-60, 250), new Vector2(600, 76));
        Caption(content, "RegisterCaption", "txtRegistered", 30, Look.Ink, new Vector2(-260, 188), new Vector2(200, 48), TextAnchor.MiddleLeft);
        // Holds the placeholder date until a real one is written over it.
        var date = Look.Plain(content, "RegisterDate", pf_playerAccountInfo.EmptyDate, 32, Look.Ink, TextAnchor.MiddleLeft);
        Look.Place(date.gameObject, Centre, new Vector2(20, 188), new Vector2(320, 48));
        var club = Child(content, "Club");
        Look.Place(club, Centre, new Vector2(-60, 128), new Vector2(600, 60));
        var icon = Look.Image(club, "clubIcon", null, Color.white);
        // Anchored to the left edge of the club row, as is the name after it: the icon spans 2 to
        // 58 and the name 60 to 580 of the row's 600.
        Look.Place(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
        var clubName = Look.Plain(club, "MyClubName", "", 30, Look.Ink, TextAnchor.MiddleLeft);
        Look.Place(clubName.gameObject, new Vector2(0f, 0.5f), new Vector2(320, 0), new Vector2(520, 56));
        club.SetActive(false);

        var guest = Look.Image(content, "bqLogo", "dblue_button", Color.white);
        Look.Place(guest.gameObject, Centre, new Vector2(460, 250), new Vector2(260, 76));
        Look.Label(guest.gameObject, "Text", "txtGuest", 34, Color.white, bold: true).transform.Stretch(8, 4, 8, 4);
        var badges = Child(content, "Badges");
        Look.Place(badges, Centre, new Vector2(460, 150), new Vector2(260, 110));
        // Each caption is a child of its badge, so hiding a badge hides its caption as well.
        foreach (var (badge, x, key) in new[] { ("pBadgeITA", -60f, "txtClassic"), ("pBadgeQAR", 60f, "txtProfessional") })
        {
            var b = Look.Image(badges, badge, null, Color.white);
            b.preserveAspect = true;
            Look.Place(b.gameObject, Centre, new Vector2(x, 10), new Vector2(90, 90));
            Caption(b.gameObject, "Rule", key, 20, Look.Ink, new Vector2(0, -62), new Vector2(130, 30));
        }
        // Leaves only the first badge visible at the start; both keep their places at -60 and 60,
        // so showing this one moves nothing.
        badges.Find("pBadgeQAR")!.SetActive(false);

        var buttons = Child(content, "Buttons");
        // The four buttons are 290 wide and stand 310 apart, leaving gaps of 20; the outer edges
        // reach 610 on either side, inside the row's 650.
        Look.Place(buttons, Centre, new Vector2(0, 5), new Vector2(1300, 90));
        Action(buttons, "ProfileChangeNickname", "w-new-button", "txtChangeNickname", new Vector2(-465, 0), new Vector2(290, 84), 28);
        Action(buttons, "ProfileChangeAvatar", "w-new-button", "txtChangeAvatar", new Vector2(-155, 0), new Vector2(290, 84), 28);
        Action(buttons, "ProfileChangePassword", "dblue_button", "txtChangePassword", new Vector2(155, 0), new Vector2(290, 84), 28);
        // Hidden at the start but with a slot of its own, so showing it does not shift the other
        // three.
        Action(buttons, "ProfileCreatePassword", "dblue_button", "txtCreatePassword", new Vector2(465, 0), new Vector2(290, 84), 28).gameObject.SetActive(false);
        // Always hidden here: its button is another platform's.
        Look.Image(buttons, "DeleteLocalDataBtn", "w_btn_1", Color.white).gameObject.SetActive(false);

        // The pages are filled by the statistics panel.
        var stats = Look.Image(content, "Statistics_ScrollView", "w_btn_1", new Color(0.90f, 0.91f, 0.94f, 1f));
        Look.Place(stats.gameObject, Centre, new Vector2(0, -210), new Vector2(1300, 290));
        Caption(stats.gameObject, "Caption", "txtStatistics", 34, Look.Navy, new Vector2(0, 110), new Vector2(600, 56), bold: true);
        // Two pages side by side, each 600 wide and centred 325 from the middle, which leaves a
        // gap of 50 between them and 25 at each outer edge.
        foreach (var (page, x, key) in new[] { ("pItalianStats", -325f, "txtClassic"), ("pQatariStats", 325f, "txtProfessional") })
        {
            var p = Child(stats.gameObject, page);
            Look.Place(p, Centre, new Vector2(x, -30), new Vector2(600, 200));
            Caption(p, "Rule", key, 30, Look.Ink, new Vector2(0, 70), new Vector2(560, 50), bold: true);
        }

        // Built after the content so that it is a later child of the screen and draws over it.
        BuildProfilePopUp(Child(screen, P.PopUp));
    }

    private static void BuildProfilePopUp(GameObject popUp)
    {
        popUp.transform.Stretch();
        // The shade takes presses across the whole screen, so the profile's buttons beneath cannot
        // be used while the popup is open.
        Look.Fill(popUp, "Shade", null, Look.Shade).raycastTarget = true;
        var c = Child(popUp, "Card");
        Look.Place(c, Centre, Vector2.Zero, new Vector2(1000, 760));
        // The card's picture is sized to the group shown; the groups lie on the card's frame.
        var back = Look.Image(c, "Back", "w_btn_1", Look.Panel);
        Look.Place(back.gameObject, Centre, Vector2.Zero, new Vector2(1000, 760));

        // The nickname, password and avatar groups are each stretched over the same card and all
        // are left active here, so whoever opens the popup has to choose which one is shown.
        var nick = Child(c, "popUp_GrpNickname");
        nick.transform.Stretch();
        Caption(nick, "Title", "txtChangeNickname", 46, Look.Navy, new Vector2(0, 300), new Vector2(800, 70), bold: true);
        Caption(nick, "Hint", "txtNicknameMustBeMinimumOf4Characters", 28, Look.Ink, new Vector2(0, 190), new Vector2(800, 80));
        var field = Field(nick, "newNickname", "txtNewNickname", Centre, ContentType.Standard, 700);
        field.transform.anchoredPosition = new Vector2(0, 70);

        var pass = Child(c, "popUp_GrpPassword");
        pass.transform.Stretch();
        // Has no key, unlike the other two groups' titles: the text stays empty until it is set at
        // run time.
        var t = Look.Plain(pass, "Title", "", 40, Look.Navy, bold: true);
        Look.Place(t.gameObject, Centre, new Vector2(0, 310), new Vector2(860, 60));
        // Three fields in steps of 100, from 220 down to 20, all of the password content type.
        foreach (var (n, hint, y) in new[] { ("in_oldPass", "txtOldPassword", 220f), ("in_newPass", "txtNewPassword", 120f), ("in_confirmPass", "txtConfirmPassword", 20f) })
            Field(pass, n, hint, Centre, ContentType.Password, 700).transform.anchoredPosition = new Vector2(0, y);

        var av = Child(c, "popUp_GrpAvatar");
        av.transform.Stretch();
        Caption(av, "Title", "txtChangeAvatar", 46, Look.Navy, new Vector2(0, 310), new Vector2(800, 70), bold: true);
        Picture(av, "Frame", "newAvatarImg", new Vector2(0, 110), 250, Look.Gold);
        Action(av, "Profile_btnChooseAvatar", "w-new-button", "txtChooseAvatar", new Vector2(0, -88), new Vector2(420, 76));
        // The take-photo button shows only while a camera opens (the screen decides); the gallery is a picture-file chooser.
        var take = Look.Button(av, "Profile_btnTakePhoto", "dblue_button", Color.white, "txtTakePhoto", 30);
        Look.Place(take.gameObject, Centre, new Vector2(-215, -178), new Vector2(400, 76));
        take.gameObject.SetActive(false);
        // Centred for the state in which the take-photo button above is hidden.
        Action(av, "Profile_btnChoosePhoto", "dblue_button", "txtChoosePhoto", new Vector2(0, -178), new Vector2(420, 76), 30);

        // Save and Cancel belong to the card, not to a group, so all three groups share them and a
        // handler must know which group is open.
        Action(c, "Profile_btnSave", "w-new-button", "txtSave", new Vector2(338, -85), new Vector2(300, 90), 36);
        Action(c, "Profile_btnCancel", "dblue_button", "txtCancel", new Vector2(-338, -85), new Vector2(300, 90), 36);
        // Hides the shade, card and groups together; activating this one object brings them back.
        popUp.SetActive(false);
    }

    private static void BuildPictureChooser(GameObject screen)
    {
        BuildPanel(screen, "txtChoosePhoto");
        var panel = screen.Find("Panel")!;
        var folder = Look.Plain(panel, "Folder", "", 28, Look.Ink, TextAnchor.MiddleLeft);
        // A folder name can contain characters that look like markup, and they have to appear
        // literally.
        folder.richText = false;
        Look.Place(folder.gameObject, Centre, new Vector2(-110, 270), new Vector2(1100, 50));
        Action(panel, "btnUp", "w-new-button", "txtFolderUp", new Vector2(560, 270), new Vector2(200, 70), 30);

        var list = Child(panel, "List");
        Look.Place(list, Centre, new Vector2(0, -50), new Vector2(1300, 540));
        var scroll = Child(list, "ListScrollView");
        scroll.transform.Stretch();
        VerticalList(scroll, "Files");
        // A hidden template for the rows. It sits beside the scroll view, not inside Files, so it
        // never takes up a place in the list.
        var row = Look.Button(list, "rowPrefab", "w_btn_1", Color.white).gameObject;
        row.transform.sizeDelta = new Vector2(1280, 72);
        var mark = Look.Image(row, "folder", "w_btn_1", Look.Gold);
        mark.raycastTarget = false;
        Look.Place(mark.gameObject, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(36, 36));
        var name = Look.Plain(row, "name", "", 32, Look.Ink, TextAnchor.MiddleLeft);
        // A file's name is shown as it stands: no tag in it formats anything.
        name.richText = false;
        Look.Place(name.gameObject, new Vector2(0, 0.5f), new Vector2(660, 0), new Vector2(1160, 64));
        row.SetActive(false);
        var empty = Look.Label(list, "Empty", "txtNoPicturesHere", 34, Look.Ink);
        Look.Place(empty.gameObject, Centre, Vector2.Zero, new Vector2(1000, 60));
        empty.gameObject.SetActive(false);

        Action(panel, "btnCancel", "dblue_button", "txtCancel", new Vector2(0, -370), new Vector2(300, 84), 34);
        // Added once the children exist, so anything it looks up when it is added can be found.
        screen.AddComponent<PictureChooser>();
    }

    private static void BuildAvatarChooser(GameObject screen)
    {
        var avatar = BuildPanel(screen, "txtChooseAvatar");
        var bg = Child(avatar, "NewBG");
        bg.transform.Stretch();
        // Puts the backdrop first among the children, behind the panel that BuildPanel has already
        // made.
        bg.SetSiblingIndex(0);
        Look.Fill(bg, "BG", "menu_background", Look.Navy).raycastTarget = false;
        // Confirm and cancel lead back; the header's own back would leave the profile's popup behind.
        avatar.Find("Panel/Header/BackBtn")!.SetActive(false);
        var panel = avatar.Find("Panel")!;

        var gender = Child(panel, "Gender");
        Look.Place(gender, Centre, new Vector2(0, 250), new Vector2(700, 90));
        // The group allows one gender at a time; each toggle joins it at the end of the loop.
        var group = gender.AddComponent<ToggleGroup>();
        foreach (var (n, key, x) in new[] { ("Female", "txtFemale", -170f), ("Male", "txtMale", 170f) })
        {
            var back = Look.Image(gender, n, "w_btn_1", new Color(0.86f, 0.88f, 0.93f, 1f));
            Look.Place(back.gameObject, Centre, new Vector2(x, 0), new Vector2(300, 84));
            var toggle = back.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            var on = Look.Fill(back.gameObject, "On", "w-new-button", Color.white);
            on.raycastTarget = false;
            // This image is the toggle's on-state graphic, so it is visible only while that gender
            // is chosen. The label is created after it and therefore draws on top of the
            // highlight.
            toggle.graphic = on;
            Look.Label(back.gameObject, "Label", key, 34, Look.Ink, bold: true).transform.Stretch(8, 4, 8, 4);
            toggle.group = group;
        }
        // Sets the starting choice without raising the change event, so no listener runs during
        // building.
        gender.Find("Female")!.GetComponent<Toggle>()!.SetIsOnWithoutNotify(true);

        // Six cells of this size fit the row, so the laid-out row stays centred.
        var viewport = Child(panel, "Scroll View/Viewport");
        Look.Place(viewport, Centre, new Vector2(0, 10), new Vector2(1340, 320));
        var content = Child(viewport, "Content");
        Look.Place(content, Centre, Vector2.Zero, new Vector2(1300, 240));
        var cells = content.AddComponent<ToggleGroup>();

        var template = Child(panel, "AvatarCell");
        // Six squares of 165 take 990 of the content's 1300, leaving 310 for the spacing.
        Look.Place(template, Centre, Vector2.Zero, new Vector2(165, 165));
        var cellBack = Look.Fill(template, "Background", "w_btn_1", Color.white);
        var cell = template.AddComponent<Toggle>();
        cell.targetGraphic = cellBack;
        var picture = Look.Image(template, "Avatar", null, Color.white);
        picture.transform.Stretch(12, 12, 12, 12);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var mark = Look.Image(template, "Checkmark", "w-new-button", Look.Gold);
        // Anchored to the cell's bottom edge and 14 below it, so the mark is a thin bar under the
        // picture and does not cover it.
        Look.Place(mark.gameObject, new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(150, 14));
        mark.raycastTarget = false;
        cell.graphic = mark;
        template.SetActive(false);
        var list = new List<Toggle>();
        // Makes the cells from the finished template and collects them in the list, so every
        // change to the template has to come before this call.
        AvatarScreen.NewAvatarToggles(content, template, list);
        // The cells join the group that sits on their common parent, which limits the choice to
        // one avatar. Each starts unselected, without an event, and hidden until there is a
        // picture for it.
        foreach (var t in list)
        {
            t.group = cells;
            t.SetIsOnWithoutNotify(false);
            t.gameObject.SetActive(false);
        }

        Action(panel, "Confirm", "w-new-button", "txtConfirm", new Vector2(200, -300), new Vector2(320, 96), 38);
        Action(panel, "Cancel", "dblue_button", "txtCancel", new Vector2(-200, -300), new Vector2(320, 96), 38);
        avatar.AddComponent<AvatarScreen>();
    }

    private static void BuildZoomAvatar(GameObject canvas)
    {
        var zoom = Screen(canvas, "ZoomAvatar");
        // Over the player card, which draws over the side menu's screens, and under the popups.
        Look.OverTheFrame(zoom).GetComponent<Canvas>()!.sortingOrder = 10;
        var shade = Look.Fill(zoom, "Shade", "UISprite", new Color(0f, 0f, 0f, 0.8f));
        var button = zoom.AddComponent<Button>();
        // The button sits on the screen itself with the full-screen shade as its graphic. Frame
        // and picture ignore presses, so a press anywhere, on the avatar too, reaches this button.
        button.targetGraphic = shade;
        var frame = Look.Image(zoom, ZoomAvatar.Paths.Frame, "w_btn_1", Look.Gold);
        Look.Place(frame.gameObject, Centre, Vector2.Zero, new Vector2(700, 700));
        frame.raycastTarget = false;
        var mask = Child(zoom, "Mask");
        // A sibling made after the frame, so it draws over it; 660 inside 700 leaves a gold border
        // of 20 on each side.
        Look.Place(mask, Centre, Vector2.Zero, new Vector2(660, 660));
        var img = Look.Image(mask, "Image", null, Color.white);
        img.transform.Stretch();
        img.preserveAspect = true;
        img.raycastTarget = false;
        zoom.AddComponent<ZoomAvatar>();
    }

    private static void BuildPasswordDialog(GameObject screen)
    {
        BuildPanel(screen, "txtCreatePassword");
        var panel = screen.Find(W.Background)!;
        // Groups both email fields so that they can be shown or hidden together. Stretched over
        // the panel, it shares the panel's middle, so its fields at 220 and 120 line up with the
        // password fields at 20 and -80.
        var row = Child(panel, "EmailRow");
        row.transform.Stretch();
        Field(row, "email", "txtEmail", Centre, ContentType.EmailAddress).transform.anchoredPosition = new Vector2(0, 220);
        Field(row, "confirmemail", "txtConfirmEmail", Centre, ContentType.EmailAddress).transform.anchoredPosition = new Vector2(0, 120);
        Field(panel, "newpw", "txtNewPassword", Centre, ContentType.Password).transform.anchoredPosition = new Vector2(0, 20);
        Field(panel, "confirmpw", "txtConfirmPassword", Centre, ContentType.Password).transform.anchoredPosition = new Vector2(0, -80);
        // The checkbox is three plain squares on top of each other: a navy one of 56, a white one
        // inset by 4 that leaves a navy outline, and a gold one inset by 12 that serves as the
        // tick.
        var box = Look.Image(panel, "DontShowAgain", null, Look.Navy);
        Look.Place(box.gameObject, Centre, new Vector2(-330, -180), new Vector2(56, 56));
        var tick = box.gameObject.AddComponent<Toggle>();
        tick.targetGraphic = box;
        Look.Image(box.gameObject, "Box", null, Color.white).transform.Stretch(4, 4, 4, 4);
        var mark = Look.Image(box.gameObject, "Checkmark", null, Look.Gold);
        mark.transform.Stretch(12, 12, 12, 12);
        tick.graphic = mark;
        tick.SetIsOnWithoutNotify(false);
        var label = Look.Label(box.gameObject, "Label", "txtDontShowAgain", 30, Look.Ink, TextAnchor.MiddleLeft);
        // Anchored to the box's right edge: centred at 230 and 400 wide, the text begins 30 past
        // the box and moves along with it.
        Look.Place(label.gameObject, new Vector2(1f, 0.5f), new Vector2(230, 0), new Vector2(400, 56));
        Action(panel, "Save", "w-new-button", "txtSave", new Vector2(200, -310), new Vector2(320, 96), 38);
        Action(panel, "Cancel", "dblue_button", "txtCancel", new Vector2(-200, -310), new Vector2(320, 96), 38);
    }
}
