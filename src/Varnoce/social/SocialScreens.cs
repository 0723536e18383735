/*
 * Builds the object trees of the friends, requests, player card, blacklist and search screens;
 * behaviour is attached elsewhere by finding these objects by name, as SearchPlayers.Init does.
 * The small builders at the top are shared by the screen builders and, for rows, by the code that
 * fills the lists. Names and nesting are therefore a contract: renaming an object silently
 * disconnects its handler wherever the lookup tolerates null. A screen has to be built before its
 * behaviour looks anything up. Positions are centres measured from an anchor, and the anchor
 * differs between helpers, so check it before moving anything.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The templates of the friends screen, its requests view and the search panel, with the object
/// names their code finds. Laid over the titled panel each screen already has (1400 by 860).
/// </summary>
internal static class SocialScreens
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color RowColour = new(0.15f, 0.26f, 0.37f, 1f);
    private static readonly Color Hint = new(0.55f, 0.57f, 0.62f, 1f);

    /// <summary>
    /// Distance from one row's centre to the next. The rows themselves are 8 lower, which leaves
    /// the gap between them.
    /// </summary>
    public const float RowHeight = 96f;

    /// <summary>
    /// Reuses an object already at the path, so several steps can address the same child, and
    /// creates it otherwise.
    /// </summary>
    private static GameObject Child(GameObject parent, string path) => parent.FindOrCreate(path);

    /// <summary>
    /// Positions the field from the parent's centre, unlike Small, which measures from the left
    /// edge. The hint is a localization key, not literal text.
    /// </summary>
    internal static InputField Field(GameObject parent, string name, string hintKey, Vector2 at, float width)
    {
        var img = Look.Image(parent, name, "w_btn_1", Color.white);
        Look.Place(img.gameObject, Centre, at, new Vector2(width, 80));
        // An existing component is kept, so the object does not end up with two input fields.
        var field = img.gameObject.GetComponent<InputField>() ?? img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        var text = Look.Plain(img.gameObject, "Text", "", 32, Look.Ink, TextAnchor.MiddleLeft);
        // Typed markup tags show as plain characters instead of styling the text.
        text.supportRichText = false;
        text.transform.Stretch(24, 6, 24, 6);
        field.textComponent = text;
        var hint = Look.Label(img.gameObject, "Placeholder", hintKey, 30, Hint, TextAnchor.MiddleLeft);
        hint.enableWordWrapping = false;
        hint.transform.Stretch(24, 6, 24, 6);
        field.placeholder = hint;
        field.characterLimit = 40;
        return field;
    }

    /// <summary>
    /// The x of the position counts from the parent's left edge. In a 1360-wide view, x 770 with
    /// width 180 covers 680 to 860, just right of the middle. With key false the caption is literal
    /// text, such as "X", and is not looked up.
    /// </summary>
    private static Button Small(GameObject parent, string name, string caption, Vector2 at, Vector2 size, Color tint, bool key = true)
    {
        var b = Look.Button(parent, name, "w-new-button", tint, key ? caption : null, 26);
        // The literal caption needs its own label, because the button was given no key above.
        if (!key) Look.Plain(b.gameObject, "Text", caption, 30, Color.white, bold: true).transform.Stretch();
        Look.Place(b.gameObject, new Vector2(0, 0.5f), at, size);
        return b;
    }

    /// <summary>A plain-text name label that is a button too.</summary>
    internal static Text NameLabel(GameObject row, string name, float x, float width)
    {
        var label = Look.Plain(row, name, "", 30, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Names come from players, so markup in them must not be interpreted.
        label.supportRichText = false;
        // The label is its own click target, so it has to receive taps.
        label.raycastTarget = true;
        // The x passed in is the left edge and is turned into a centre: 110 with width 600 gives
        // 410.
        Look.Place(label.gameObject, new Vector2(0, 0.5f), new Vector2(x + width / 2, 0), new Vector2(width, 60));
        if (label.gameObject.GetComponent<Button>() is null) label.gameObject.AddComponent<Button>().targetGraphic = label;
        return label;
    }

    /// <summary>A row of a list: its backdrop, and the avatar "Mask/f_avatar" when asked.</summary>
    internal static GameObject Row(GameObject content, string id, int index, float width, bool avatar)
    {
        // Creates a new object without looking for one of the same id, so callers check for
        // duplicates first, as SearchPlayers.BuildRow does.
        var row = new GameObject(id, content);
        var t = row.transform;
        // Anchored to the top centre of the list, which is why row positions run into negative y.
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 1);
        t.pivot = new Vector2(0.5f, 0.5f);
        // 96 less 8 gives a row 88 high.
        t.sizeDelta = new Vector2(width, RowHeight - 8);
        // Index 0 puts the centre at -48, index 1 at -144 and index 2 at -240, so row 0 covers -4
        // to -92.
        Place(row, index);
        Look.Fill(row, "BG", "w_btn_1", RowColour).raycastTarget = false;
        if (avatar)
        {
            var mask = Child(row, "Mask");
            Look.Place(mask, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(76, 76));
            var img = Look.Fill(mask, "f_avatar", null, Color.white);
            // A placeholder that the caller replaces once it has the player's picture.
            img.sprite = AvatarScreen.OfflineAvatar;
            img.preserveAspect = true;
            img.raycastTarget = true;
            // The button gets no listener here; the caller decides what a tap on the avatar does.
            img.gameObject.AddComponent<Button>().targetGraphic = img;
        }
        return row;
    }

    /// <summary>Puts a row at its place in the list, top first.</summary>
    internal static void Place(GameObject row, int index) =>
        row.transform.anchoredPosition = new Vector2(0, -RowHeight * index - RowHeight / 2);

    /// <summary>
    /// Measured inwards from the row's right edge to the button's centre: 100 with width 150 covers
    /// 25 to 175 from that edge.
    /// </summary>
    internal static Button RowButton(GameObject row, string name, string captionKey, float xFromRight, Color tint)
    {
        var b = Look.Button(row, name, "w-new-button", tint, captionKey, 24);
        Look.Place(b.gameObject, new Vector2(1, 0.5f), new Vector2(-xFromRight, 0), new Vector2(150, 64));
        return b;
    }

    /// <summary>
    /// A status text in a slot as wide as a RowButton, so with the same offset it can stand in a
    /// button's place. It starts hidden and the caller shows it.
    /// </summary>
    internal static GameObject Mark(GameObject row, string name, string key, float xFromRight)
    {
        var l = Look.Label(row, name, key, 22, Look.Gold, bold: true);
        Look.Place(l.gameObject, new Vector2(1, 0.5f), new Vector2(-xFromRight, 0), new Vector2(150, 40));
        l.gameObject.SetActive(false);
        return l.gameObject;
    }

    // ---- the friends screen ----

    public static void BuildFriends(GameObject screen)
    {
        var list = Child(screen, "FriendsList");
        list.transform.Stretch();
        var view = Child(list, "ListFriends");
        Look.Place(view, Centre, new Vector2(0, -60), new Vector2(1360, 720));
        // Covers 70 to 630 from the view's left edge, which leaves 50 before the search button at
        // 680.
        Field(view, "searchFriend_input", "txtSearch", new Vector2(-330, 310), 560);
        Small(view, "btnSearch", "txtSearch", new Vector2(770, 310), new Vector2(180, 80), Look.Gold);
        // Hidden while there is no search to clear.
        Small(view, "btnClear", "X", new Vector2(900, 310), new Vector2(80, 80), Color.white, key: false).gameObject.SetActive(false);
        var add = Small(view, "btnAddFriend", "txtAddFriend", new Vector2(1180, 310), new Vector2(300, 80), Look.Gold);
        var badge = Look.Image(add.gameObject, "NewFriendRequest", "UISprite", new Color(0.85f, 0.1f, 0.1f, 1f));
        Look.Place(badge.gameObject, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(48, 48));
        // The badge sits on the button's corner and lets taps through to it.
        badge.raycastTarget = false;
        Look.Plain(badge.gameObject, "Text", "0", 28, Color.white, bold: true).transform.Stretch();
        badge.gameObject.SetActive(false);
        var content = Child(view, "f_viewContent");
        // The centre at -390 less half of 600 puts the top edge 90 below the view's top, exactly
        // where the 80-high search row ends.
        Look.Place(content, new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(1300, 600));
        var none = Look.Label(view, "FriendsNoFriendsTitle", "txtNoFriendsFound", 34, Look.Ink);
        Look.Place(none.gameObject, Centre, new Vector2(0, -40), new Vector2(900, 80));
        none.gameObject.SetActive(false);

        BuildRequests(Child(screen, "FriendRequestList"));
        // The friends list is what shows first; the requests view waits behind its button.
        screen.Find("FriendRequestList")!.SetActive(false);
    }

    private static void BuildRequests(GameObject panel)
    {
        panel.transform.Stretch();
        var popup = Child(panel, "Popup");
        Look.Place(popup, Centre, new Vector2(0, -60), new Vector2(1360, 720));
        var back = Look.Button(popup, "FRBack", "w_btn_1", Color.white, "txtBack", 26, Look.Ink);
        Look.Place(back.gameObject, new Vector2(0, 1), new Vector2(110, -40), new Vector2(180, 70));
        var options = Child(popup, "Options");
        Look.Place(options, new Vector2(0.5f, 1), new Vector2(-200, -40), new Vector2(460, 72));
        // The group makes the two toggles exclusive, so choosing one switches the other off.
        var group = options.GetComponent<ToggleGroup>() ?? options.AddComponent<ToggleGroup>();
        foreach (var (name, key, x) in new[] { ("ReceivedToggle", "txtReceived", -115f), ("SentToggle", "txtSent", 115f) })
        {
            var bg = Look.Image(options, name, "w_btn_1", new Color(0.8f, 0.82f, 0.86f, 1f));
            Look.Place(bg.gameObject, Centre, new Vector2(x, 0), new Vector2(220, 68));
            var toggle = bg.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            var mark = Look.Fill(bg.gameObject, "On", "w-new-button", Color.white);
            mark.raycastTarget = false;
            // The toggle shows this picture while it is on, which marks the chosen tab.
            toggle.graphic = mark;
            // Created after the mark, so the caption draws over it.
            Look.Label(bg.gameObject, "Label", key, 26, Look.Ink, bold: true).transform.Stretch(6, 4, 6, 4);
            toggle.group = group;
            // Must agree with the view activated below, or the marked tab and the visible list
            // would differ at first.
            toggle.isOn = name == "ReceivedToggle";
        }
        foreach (var (view, content, none, key) in new[]
        {
            ("Received", "Scroll View/List/ReceivedContent", "NoFriendRequest", "txtNoFriendRequest"),
            ("Sent", "Scroll View/List/SentContent", "NoSentFriendRequest", "txtNoSentFriendRequest"),
        })
        {
            var v = Child(popup, view);
            Look.Place(v, Centre, new Vector2(0, 0), new Vector2(1300, 460));
            // The scroll view and its list span the view, so the rows start at its top.
            Child(v, "Scroll View").transform.Stretch();
            Child(v, "Scroll View/List").transform.Stretch();
            var c = Child(v, content);
            // Anchored at the top, a centre at -230 is half of the 460 height, so the content's
            // top edge meets the view's.
            Look.Place(c, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(1200, 460));
            var n = Look.Label(v, none, key, 32, Look.Ink);
            Look.Place(n.gameObject, Centre, Vector2.Zero, new Vector2(900, 80));
            // Starts with the received requests, matching the toggle that is on.
            v.SetActive(view == "Received");
        }
        var buttons = Child(popup, "Buttons");
        Look.Place(buttons, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1300, 90));
        // Steps of 320 for buttons 300 wide leave gaps of 20; with the added 90 the centres fall
        // at 210, 530, 850 and 1170.
        float bx = 120;
        foreach (var (name, key) in new[] { ("btnSearchAPlayer", "txtSearchAPlayer"), ("btnInviteByNickname", "txtInviteByNickname"), ("btnAddByEmail", "txtAddByEmail"), ("btnInviteByFacebook", "txtInviteByFacebook") })
        {
            var b = Look.Button(buttons, name, "w-new-button", Look.Gold, key, 24);
            Look.Place(b.gameObject, new Vector2(0, 0.5f), new Vector2(bx + 90, 0), new Vector2(300, 80));
            bx += 320;
        }
        // No Facebook SDK on the desktop.
        buttons.Find("btnInviteByFacebook")!.SetActive(false);
        // The e-mail form over the requests view: the friend's address and name.
        var form = Look.Image(buttons, "AddbyEmailFields", "w_btn_1", new Color(0.13f, 0.16f, 0.24f, 0.98f)).gameObject;
        // The parent is the button strip at the bottom, so the offset of 300 lifts the form up
        // over the lists.
        Look.Place(form, Centre, new Vector2(0, 300), new Vector2(900, 460));
        Look.Place(Look.Label(form, "Title", "txtAddByEmail", 34, Color.white, bold: true).gameObject, Centre, new Vector2(0, 180), new Vector2(800, 60));
        Field(form, "addFriend_email", "txtFriendEmail", new Vector2(0, 80), 760);
        Field(form, "addFriend_name", "txtFriendName", new Vector2(0, -30), 760);
        // Small counts from the left edge of the 900-wide form, so 290 and 610 lie 160 to either
        // side of its middle, with 20 between the two buttons.
        Small(form, "addFriendSend", "txtSend", new Vector2(290, -140), new Vector2(300, 80), Look.Gold);
        Small(form, "addFriendCancel", "txtCancel", new Vector2(610, -140), new Vector2(300, 80), new Color(0.85f, 0.3f, 0.3f, 1f));
        // Opened on demand by the e-mail button's handler, which has to find it under "Buttons".
        form.SetActive(false);
    }

    // ---- the player card ----

    /// <summary>The card's profile over its statistics: name, date, avatar, badges and the action buttons.</summary>
    public static void BuildCard(GameObject holder)
    {
        // The holder's own name label gives way to the nickname built below.
        holder.Find("Name")?.SetActive(false);
        // Opened from the friends, requests, blacklist and search screens, the card draws and takes taps over them.
        if (holder.parent is { } card)
        {
            Look.OverTheFrame(card);
            // A clear backdrop over the screen behind, under the card: its taps go through to that screen.
            var back = Look.Image(card, "BackgroundBack", "UISprite", new Color(0, 0, 0, 0));
            // Negative insets push the backdrop out beyond the card's edges, except on the side
            // given 0.
            back.transform.Stretch(-4000, -2000, 0, -2000);
            // First among its siblings, it draws under the rest of the card.
            back.transform.SetAsFirstSibling();
            back.gameObject.AddComponent<Button>().targetGraphic = back;
        }
        var profile = Child(holder, "Profile");
        profile.transform.Stretch();
        var nick = Look.Plain(Child(profile, "Nickname"), "txt_Nickname", "", 40, Look.Ink, bold: true);
        // The nickname is outside text, so tags in it are shown and not applied.
        nick.supportRichText = false;
        // The text's container carries the position, and the text then fills it; move the
        // container to move the nickname.
        Look.Place(nick.transform.parent!.gameObject, new Vector2(0.5f, 1), new Vector2(60, -60), new Vector2(420, 60));
        nick.transform.Stretch();
        var date = Look.Plain(Child(profile, "RegisterDate"), "txt_regDate", "", 26, Hint);
        Look.Place(date.transform.parent!.gameObject, new Vector2(0.5f, 1), new Vector2(60, -110), new Vector2(420, 40));
        date.transform.Stretch();
        var avatar = Child(profile, "Avatar");
        Look.Place(avatar, new Vector2(0, 1), new Vector2(90, -100), new Vector2(120, 120));
        var mask = Child(avatar, "Mask");
        mask.transform.Stretch();
        var img = Look.Fill(mask, "AvatarImage", null, Color.white);
        img.preserveAspect = true;
        img.sprite = AvatarScreen.OfflineAvatar;
        // Transparent and closed to taps, so at this point it affects neither the look nor the
        // clicks.
        var friendMark = Look.Image(profile, "FriendInidcator", "UISprite", new Color(0, 0, 0, 0));
        Look.Place(friendMark.gameObject, new Vector2(0, 1), new Vector2(140, -150), new Vector2(10, 10));
        friendMark.raycastTarget = false;
        var badges = Child(profile, "PBadge");
        Look.Place(badges, new Vector2(0.5f, 1), new Vector2(60, -175), new Vector2(420, 70));
        // One badge per game kind, 210 apart and each 200 wide, so they stand side by side with a
        // gap of 10.
        foreach (var (name, key, x) in new[] { ("ita", "txtClassic", -105f), ("qat", "txtProfessional", 105f) })
        {
            var b = Child(badges, name);
            Look.Place(b, Centre, new Vector2(x, 0), new Vector2(200, 70));
            // Clear until a picture is set, because an image without a sprite would otherwise show
            // as a plain block.
            var bi = Look.Image(b, "img", null, Color.clear);
            Look.Place(bi.gameObject, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(60, 60));
            bi.preserveAspect = true;
            bi.raycastTarget = false;
            var lvl = Child(b, "lvl");
            Look.Place(lvl, new Vector2(0, 0.5f), new Vector2(56, -22), new Vector2(30, 26));
            Look.Plain(Child(lvl, "front"), "txt", "", 20, Color.white, bold: true).transform.Stretch();
            Child(lvl, "front").transform.Stretch();
            // Hidden until there is a level to write into it.
            lvl.SetActive(false);
            var info = Child(b, "LevelInfo");
            Look.Place(info, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(130, 60));
            Look.Place(Look.Plain(info, "lvl", "", 22, Look.Ink, bold: true).gameObject, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(130, 28));
            Look.Place(Look.Plain(info, "nxtlvl", "", 20, Hint).gameObject, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(130, 28));
        }
        // The club line: a fixed white prefix and the club's name, which is outside text, and a
        // button over it that opens the club's information; the icon beside it.
        var club = Child(profile, "MyClubName");
        Look.Place(club, new Vector2(0.5f, 1), new Vector2(30, -230), new Vector2(460, 34));
        Look.Plain(club, "label", "", 24, Look.Gold, bold: true).transform.Stretch();
        // Created after the label and invisible, it lies over the text and takes the taps for it.
        var clubButton = Look.Image(club, "name", "UISprite", new Color(0, 0, 0, 0));
        clubButton.transform.Stretch();
        clubButton.gameObject.AddComponent<Button>().targetGraphic = clubButton;
        // Line and icon are hidden separately, so a player with a club needs both switched on.
        club.SetActive(false);
        var clubIcon = Look.Image(profile, "ClubImg", null, Color.white);
        Look.Place(clubIcon.gameObject, new Vector2(0.5f, 1), new Vector2(-225, -230), new Vector2(44, 44));
        clubIcon.preserveAspect = true;
        clubIcon.raycastTarget = false;
        clubIcon.gameObject.SetActive(false);
        // Two rows under the statistics: friendship and block; then message, report and the one
        // club button that applies (the three club buttons never show together).
        var buttons = Child(profile, "Buttons");
        Look.Place(buttons, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(560, 120));
        // Buttons that share x and y lie on top of each other: the four friendship states at -140,
        // block and unblock at 140, the club actions at 187. None is hidden here, so the code that
        // fills the card must leave one active per place. The lower row's 176-wide buttons stand
        // 187 apart, a gap of 11, and reach 275 either side of the middle, inside the 560 width.
        foreach (var (name, key, x, y, w) in new[]
        {
            ("AddFriend", "txtAddFriend", -140f, 30f, 250f), ("RemoveFriend", "txtRemove", -140f, 30f, 250f), ("AcceptRequest", "txtAccept", -140f, 30f, 250f), ("CancelRequest", "txtCancel", -140f, 30f, 250f),
            ("Block", "txtBlock", 140f, 30f, 250f), ("UnBlock", "txtUnblock", 140f, 30f, 250f),
            ("SendMessage", "txtMessage", -187f, -35f, 176f), ("ReportPlayer", "txtReportPlayer", 0f, -35f, 176f),
            ("ClubInfo", "txtClubInfo", 187f, -35f, 176f), ("ClubSendJoin", "txtInviteToClub", 187f, -35f, 176f), ("ClubRemove", "txtRemoveFromClub", 187f, -35f, 176f),
        })
        {
            // Red marks the actions that cut a tie or report someone. Narrow buttons get the
            // smaller type so longer captions fit.
            var b = Look.Button(buttons, name, "w-new-button", name is "Block" or "RemoveFriend" or "ReportPlayer" or "ClubRemove" ? new Color(0.85f, 0.3f, 0.3f, 1f) : Look.Gold, key, w < 200 ? 20 : 24);
            Look.Place(b.gameObject, Centre, new Vector2(x, y), new Vector2(w, 56));
        }
        var loader = Child(holder, "Loader");
        Look.Place(loader, Centre, new Vector2(0, 150), new Vector2(260, 16));
        Look.Fill(loader, "Spinner", null, Look.Gold).raycastTarget = false;
        // Shown while the card's data is being fetched, hence hidden in the template.
        loader.SetActive(false);
    }

    // ---- the blacklist screen ----

    public static void BuildBlackList(GameObject screen)
    {
        var list = Child(screen, "ListBlocked");
        Look.Place(list, Centre, new Vector2(0, -60), new Vector2(1360, 720));
        // Same search row as on the friends screen, so the two stay aligned; change both together.
        Field(list, "SearchInput", "txtSearch", new Vector2(-330, 310), 560);
        Small(list, "SearchButton", "txtSearch", new Vector2(770, 310), new Vector2(180, 80), Look.Gold);
        Small(list, "ClearButton", "X", new Vector2(900, 310), new Vector2(80, 80), Color.white, key: false).gameObject.SetActive(false);
        Small(list, "btnAddPlayerToBlacklist", "txtBlockAPlayer", new Vector2(1180, 310), new Vector2(300, 80), Look.Gold);
        var scroll = Child(list, "ListScrollView");
        // Its top edge lies at 240 above the middle and the search row ends at 270, which leaves
        // 30 between them.
        Look.Place(scroll, Centre, new Vector2(0, -60), new Vector2(1300, 600));
        var content = Child(scroll, "f_viewContent");
        // The centre at -300 is half the 600 height, so the first row starts at the scroll area's
        // top.
        Look.Place(content, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1200, 600));
        var none = Look.Label(list, "BlackListEmptyText", "txtNoBlockedPlayers", 34, Look.Ink);
        Look.Place(none.gameObject, Centre, new Vector2(0, -40), new Vector2(900, 80));
    }

    // ---- the search panel ----

    public static void BuildSearch(GameObject screen)
    {
        // The backdrop is a button that closes the search.
        if (screen.Find("Shade")?.GetComponent<Image>() is { } bg)
        {
            // SearchPlayers.Init looks for "Background" to attach the closing tap, so the rename
            // has to happen before it runs.
            bg.gameObject.name = "Background";
            bg.sprite = Look.Art("UISprite");
            // Needed for the button to receive taps at all.
            bg.raycastTarget = true;
            bg.gameObject.AddComponent<Button>().targetGraphic = bg;
        }
        var panel = Child(screen, "Panel");
        Field(panel, "SearchInput", "txtSearchAPlayer", new Vector2(-250, 240), 700);
        var go = Look.Button(panel, "SearchButton", "w-new-button", Look.Gold, "txtSearch", 26);
        // Placed from the centre, not through Small: the field ends at 100, this button covers 120
        // to 320 and the clear button starts at 340.
        Look.Place(go.gameObject, Centre, new Vector2(220, 240), new Vector2(200, 80));
        var clear = Look.Button(panel, "ClearButton", "w-new-button", Color.white);
        Look.Plain(clear.gameObject, "Text", "X", 30, Color.white, bold: true).transform.Stretch();
        Look.Place(clear.gameObject, Centre, new Vector2(380, 240), new Vector2(80, 80));
        clear.gameObject.SetActive(false);
        var scroll = Child(panel, "ListScrollView");
        // Its top edge is at 180 and the field's lower edge at 200, so the list starts 20 below
        // the search row.
        Look.Place(scroll, Centre, new Vector2(0, -120), new Vector2(1300, 600));
        var content = Child(scroll, "viewContent");
        // The path "Panel/ListScrollView/viewContent" is what SearchPlayers.ViewContent follows to
        // add and remove rows.
        Look.Place(content, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1200, 600));
        var none = Look.Label(panel, "NoPlayersTitle", "txtNoPlayersFound", 32, Look.Ink);
        // Shares its centre with the loader below; SearchPlayers hides this title when it empties
        // the view.
        Look.Place(none.gameObject, Centre, new Vector2(0, -40), new Vector2(900, 80));
        none.gameObject.SetActive(false);
        var loader = Child(panel, "Loader");
        Look.Place(loader, Centre, new Vector2(0, -40), new Vector2(300, 30));
        var spinner = Child(loader, "Spinner");
        spinner.transform.Stretch();
        // SearchPlayers takes this slider from "Loader/Spinner" and moves its value each frame
        // while the loader shows.
        var slider = spinner.GetComponent<Slider>() ?? spinner.AddComponent<Slider>();
        var fill = Look.Fill(spinner, "Fill", null, Look.Gold);
        fill.raycastTarget = false;
        // Without a fill rectangle the changing value would have nothing to draw.
        slider.fillRect = fill.transform;
        loader.SetActive(false);
    }
}
