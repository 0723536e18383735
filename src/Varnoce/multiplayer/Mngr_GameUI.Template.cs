/*
 * Builds the object tree of the online table screen in code, so that the rest of the class can
 * find every part by path. BuildScreen runs the helpers, most of them below BackgroundImage and
 * the popups and chat directly below the root, and each helper creates, places and, where needed,
 * hides its own group. Names, nesting and in places child order are a contract with Paths and the
 * lookups in Init. The tree must therefore stand before Init runs, because Bind throws when a
 * required path is missing or holds no button. Parts that depend on role, connection or a tap
 * start inactive and are switched on later.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The online table screen's own objects in its template: the game menu, the exit question, the
// nudge menu, the spectators, the connection markers, the seats' avatars and card counts, the
// team labels, the away popup and the chat panel. The controller finds them by these names.
public partial class Mngr_GameUI
{
    /// <summary>
    /// The centre anchor given to each Look.Place call here. Positions are thus offsets from the
    /// parent's centre, x growing to the right and y upwards, and a child's numbers change meaning
    /// if it is moved to another parent.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>The avatar places by view seat: 0 the user at the bottom, 1 left, 2 top, 3 right.</summary>
    private static readonly Vector2[] AvatarPlaces = { new(-800, -400), new(-760, 330), new(-500, 440), new(760, 330) };

    /// <summary>Drawn above the cards and the draw pile's count.</summary>
    public const int PopupOrder = 20;

    /// <summary>Adds the screen's objects below the table's root; what exists already is kept and filled.</summary>
    public static void BuildScreen(GameObject root)
    {
        var bg = root.FindOrCreate("BackgroundImage");
        BuildSeats(bg);
        BuildTeamLabels(bg);
        BuildMenu(bg);
        BuildAlarmMenu(bg);
        BuildSpectators(bg);
        BuildMarkers(bg);
        BuildChatButtons(bg);
        // Stays off unless Init finds an iPad and switches it on.
        var bwc = bg.FindOrCreate("BWCHolder");
        bwc.transform.Stretch();
        bwc.SetActive(false);
        // Starts hidden. Its click handler hands the runs back through Game and then hides the
        // button again, so whoever offers the return has to show it each time.
        var back = Look.Button(bg, "ReturnRunsToHand", "w-new-button", Color.white);
        Look.Place(back.gameObject, Mid, new Vector2(-380, -95), new Vector2(300, 60));
        var backText = Look.Plain(back.gameObject, "ReturnRunsToHandTxt", "", 28, Color.white, bold: true);
        backText.transform.Stretch();
        backText.supportRichText = true;
        back.gameObject.SetActive(false);

        // The watcher's way out, bound straight to the confirmed exit without the question. It
        // overlaps the menu button's place at (905, 505), which works because ShowByRole shows
        // exactly one of the two: this one for a watcher who is no administrator, the menu button
        // for everybody else.
        var exit = Look.Button(root, "Exit", "w-new-button", Color.white, "txtQuit", 30);
        Look.Place(exit.gameObject, Mid, new Vector2(880, 505), new Vector2(150, 56));
        exit.gameObject.SetActive(false);
        BuildExitPopup(root);
        BuildAwayPopup(root);
        BuildChatPanel(root);
        Look.Fill(root, "OptionsPopUp", null, Look.Shade).gameObject.SetActive(false);
    }

    /// <summary>
    /// Gives the object a canvas with its own sorting order, so it is drawn at PopupOrder wherever
    /// it hangs in the tree, even inside a button. A canvas already there is reused. Visibility is
    /// left to the caller.
    /// </summary>
    private static GameObject Layer(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = PopupOrder;
        return go;
    }

    /// <summary>
    /// A plain coloured panel without a sprite. It is neither layered nor hidden here; callers do
    /// both.
    /// </summary>
    private static Image Panel(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Look.Image(parent, name, null, Look.Panel);
        Look.Place(img.gameObject, Mid, pos, size);
        return img;
    }

    /// <summary>
    /// Builds, for each view seat, the avatar with its two screen variants and the card counter
    /// beside it. Avatars and counters sit under separate parents but share the seat index, so
    /// Player2 and P2 belong to the same place.
    /// </summary>
    private static void BuildSeats(GameObject bg)
    {
        var avatars = bg.FindOrCreate("Avatars");
        avatars.transform.Stretch();
        avatars.AddComponent<GameAvatars>();
        var counts = bg.FindOrCreate("CardCount");
        counts.transform.Stretch();
        for (int p = 0; p < 4; p++)
        {
            var seat = avatars.FindOrCreate($"Player{p}");
            Look.Place(seat, Mid, AvatarPlaces[p], new Vector2(110, 110));
            // Variant 0 serves phone-shaped screens, variant 1 the others; the name sits below the
            // variant on phones and below the seat otherwise.
            for (int v = 0; v < 2; v++)
            {
                var slot = seat.FindOrCreate(v == 0 ? "Phone" : "Tablet");
                slot.transform.Stretch();
                var frame = Look.Image(slot, "AvatarFrame", null, Look.Gold);
                // Negative insets make the frame 5 units larger than the picture on each side, 120
                // against 110. It is made before the picture so that only this rim shows around
                // it.
                frame.transform.Stretch(-5, -5, -5, -5);
                frame.circular = true;
                frame.raycastTarget = false;
                var picture = Look.Image(slot, "AvatarImage", null, Color.white);
                picture.transform.Stretch();
                picture.circular = true;
                // Only the tablet picture is a button of its own. The phone picture lets taps
                // pass, which leaves them to the transparent button that covers the whole seat.
                if (v == 1) slot.AddComponent<Button>().targetGraphic = picture;
                else picture.raycastTarget = false;
                var hof = Look.Image(slot, "hof_badge", null, Look.Gold);
                Look.Place(hof.gameObject, Mid, new Vector2(48, 48), new Vector2(30, 30));
                hof.gameObject.SetActive(false);
                var badge = slot.FindOrCreate("PBadge/badge");
                Look.Place(badge, Mid, new Vector2(-50, -42), new Vector2(44, 44));
                // Starts fully clear, so a seat without a badge shows no white square.
                Look.Image(badge, "img", null, Color.clear).transform.Stretch();
                var lvl = badge.FindOrCreate("lvl");
                Look.Place(lvl, Mid, new Vector2(0, -24), new Vector2(30, 22));
                var front = Look.Image(lvl, "front", null, Color.white);
                front.transform.Stretch();
                var txt = Look.Plain(front.gameObject, "txt", "", 18, Color.white, bold: true);
                txt.transform.Stretch();
                txt.supportRichText = true;
                lvl.SetActive(false);
                var club = Look.Image(slot, "Club", null, Color.white);
                Look.Place(club.gameObject, Mid, new Vector2(50, -42), new Vector2(40, 40));
                club.gameObject.SetActive(false);
                var bot = Look.Image(slot, "onBot", null, new Color(0.1f, 0.1f, 0.1f, 0.75f));
                Look.Place(bot.gameObject, Mid, new Vector2(0, 30), new Vector2(96, 34));
                Look.Plain(bot.gameObject, "Text", "CPU", 22, Color.white, bold: true).transform.Stretch();
                bot.raycastTarget = false;
                bot.gameObject.SetActive(false);
                // The phone name hangs inside its variant and disappears with it. The tablet name
                // hangs on the seat, so switching the Tablet object on or off does not touch
                // NameHolder.
                var nameParent = (v == 0 ? slot : seat).FindOrCreate(v == 0 ? "NameBG" : "NameHolder");
                var behind = nameParent.GetComponent<Image>() ?? nameParent.AddComponent<Image>();
                behind.color = new Color(0.15f, 0.26f, 0.37f, 0.9f);
                behind.raycastTarget = false;
                // The same offset serves both parents because the variant is stretched over the
                // seat. The strip's top edge lies at -78 + 19 = -59, just under the picture's
                // lower edge at -55.
                Look.Place(nameParent, Mid, new Vector2(0, -78), new Vector2(200, 38));
                var name = Look.Plain(nameParent, "PlayerName", "", 26, Color.white, bold: true);
                name.transform.Stretch(4, 0, 4, 0);
                name.supportRichText = true;
            }
            // The phone variant is the one showing until something switches them.
            seat.Find("Tablet")!.SetActive(false);
            // Invisible but still a raycast target, so the whole seat square can be tapped.
            var tap = Look.Image(seat, "Button", null, new Color(0, 0, 0, 0));
            tap.transform.Stretch();
            tap.gameObject.AddComponent<Button>().targetGraphic = tap;

            // The name is looked up as "P" plus the seat number, by BindCardCounts to attach a
            // hand's counter and by OnEnable to make seats 1 to 3 tappable for a power
            // administrator.
            var counter = counts.FindOrCreate($"P{p}");
            var c = Look.Image(counter, "Background", null, Look.Shade);
            c.transform.Stretch();
            c.raycastTarget = false;
            // The counter goes on the side facing the middle of the table: seat 1 at x -760 gets
            // it at -678, seat 3 at 760 gets it at 678.
            Look.Place(counter, Mid, AvatarPlaces[p] + new Vector2(p == 3 ? -82 : 82, 40), new Vector2(58, 40));
            Look.Plain(counter, "Text", "0", 26, Color.white, bold: true).transform.Stretch();
            // The user sees the own hand; only the other seats show a count.
            if (p == 0) counter.SetActive(false);
        }
    }

    /// <summary>
    /// Side 0 is the user's team on the left, side 1 the opponents on the right. Init binds both
    /// labels to the score popup.
    /// </summary>
    private static void BuildTeamLabels(GameObject bg)
    {
        for (int s = 0; s < 2; s++)
        {
            var b = Look.Button(bg, s == 0 ? "PointsMe" : "PointsOpponent", "dblue_button", Color.white);
            Look.Place(b.gameObject, Mid, new Vector2(s == 0 ? -380 : 380, 262), new Vector2(300, 46));
            var name = Look.Plain(b.gameObject, "pname", "", 24, Color.white, bold: true);
            // Name and points share the 300 units without overlapping: each has insets of 10 and
            // 150, which leaves 140 for either.
            name.transform.Stretch(10, 0, 150, 0);
            name.supportRichText = true;
            var points = Look.Plain(b.gameObject, s == 0 ? "PointsTextL" : "PointsTextR", "0/0", 26, Look.Gold, bold: true);
            points.transform.Stretch(150, 0, 10, 0);
            points.supportRichText = true;
        }
    }

    private static void BuildMenu(GameObject bg)
    {
        var button = Look.Button(bg, "MenuButton", "dblue_button", Color.white);
        Look.Place(button.gameObject, Mid, new Vector2(905, 505), new Vector2(72, 56));
        var icon = Look.Image(button.gameObject, "Icon", "ic_menu", Color.white);
        icon.transform.Stretch(14, 8, 14, 8);
        icon.raycastTarget = false;
        // A child of the menu button, so its position counts from there: the centre falls at (755,
        // 275) on the table and the top edge at 470, just below the button's edge at 477. Hiding
        // the button for a watcher hides an open menu too.
        var menu = Panel(button.gameObject, "MultiplayerMenu", new Vector2(-150, -230), new Vector2(300, 390));
        Layer(menu.gameObject);
        Look.Place(Look.Button(menu.gameObject, "CloseMenu", "close_button", Color.white).gameObject, Mid, new Vector2(125, 170), new Vector2(44, 44));
        var content = menu.gameObject.FindOrCreate("Content");
        content.transform.Stretch(0, 20, 0, 70);
        // Stacked, so that the entries a role does not get leave no gap.
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 15;
        stack.childAlignment = TextAnchor.UpperCenter;
        // The names are the last parts of the menu paths in Paths, and Init throws if one is
        // missing. The array order is the order on screen.
        var rows = new (string Name, string Key, string Sprite)[] { ("Score", "txtScore", "dblue_button"), ("Chat", "txtTableChat", "dblue_button"), ("Trill", "txtNudges", "dblue_button"), ("Exit", "txtQuit", "w-new-button") };
        foreach (var row in rows)
            Look.Button(content, row.Name, row.Sprite, Color.white, row.Key, 30).gameObject.transform.sizeDelta = new Vector2(240, 70);
        menu.gameObject.SetActive(false);
    }

    private static void BuildAlarmMenu(GameObject bg)
    {
        // The order matters: buttons 3 to 5 below it nudge view seats 1 to 3, labels 2 to 4 name them.
        var menu = Panel(bg, "AlarmMenu", new Vector2(640, 180), new Vector2(320, 330));
        Layer(menu.gameObject);
        // Must stay the first button in this menu. Init takes the buttons by index: 0 closes, and
        // seat s is wired at index s + 1.
        Look.Place(Look.Button(menu.gameObject, "CloseAlarms", "close_button", Color.white).gameObject, Mid, new Vector2(135, 140), new Vector2(40, 40));
        for (int v = 0; v < 4; v++)
        {
            // Seat0 gets no handler in Init but holds index 1, so that Seat1 to Seat3 land on 2 to
            // 4. Leaving it out would make each button nudge the wrong player.
            var seat = Look.Button(menu.gameObject, $"Seat{v}", "dblue_button", Color.white);
            // Rows are 85 apart and 66 high, which leaves gaps of 19: seats 1, 2 and 3 sit at 90,
            // 5 and -80.
            Look.Place(seat.gameObject, Mid, new Vector2(0, 175 - 85 * v), new Vector2(250, 66));
            Look.Plain(seat.gameObject, "Text", "", 28, Color.white, bold: true).transform.Stretch(10, 4, 10, 4);
            seat.gameObject.SetActive(false);
        }
        menu.gameObject.SetActive(false);
    }

    private static void BuildSpectators(GameObject bg)
    {
        var button = Look.Button(bg, "Spectators", "dblue_button", Color.white);
        Look.Place(button.gameObject, Mid, new Vector2(905, 435), new Vector2(72, 56));
        // The icon keeps to one half of the 72 units and the number to the other, by mirrored
        // insets of 36.
        Look.Image(button.gameObject, "Icon", "w_user", Color.white).transform.Stretch(6, 14, 36, 14);
        Look.Plain(button.gameObject, "text", "0", 24, Color.white, bold: true).transform.Stretch(36, 0, 4, 0);
        button.gameObject.SetActive(false);
        // A nearly invisible sheet over the table that catches a tap beside the list and closes
        // it. The list has its own higher layer, so taps on the list itself do not land here.
        var close = Look.Fill(bg, "CloseSpectatorsList", null, new Color(0, 0, 0, 0.01f));
        close.gameObject.AddComponent<Button>().targetGraphic = close;
        close.gameObject.SetActive(false);
        var list = Panel(bg, "SpectatorsList", new Vector2(760, 260), new Vector2(240, 300));
        Layer(list.gameObject);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        layout.padding = new RectOffset(10, 10, 10, 10);
        var row = Look.Button(list.gameObject, "Row", "dblue_button", Color.white);
        row.gameObject.transform.sizeDelta = new Vector2(220, 46);
        Look.Plain(row.gameObject, "text", "", 24, Color.white, bold: true).transform.Stretch(6, 0, 6, 0);
        row.gameObject.SetActive(false);
        list.gameObject.SetActive(false);
    }

    private static void BuildMarkers(GameObject bg)
    {
        // Stays active itself; only the two markers in it are switched. ConnectingShown and
        // BadConnectionShown read each marker's own active flag, so both are false from the start.
        var holder = bg.FindOrCreate("DiscardPileHolder");
        Look.Place(holder, Mid, new Vector2(0, -200), new Vector2(900, 150));
        foreach (var (name, key, pos) in new[] { ("Connecting", "txtConnecting", new Vector2(-300, 95)), ("SlowConnection", "txtSlowConnection", new Vector2(300, 95)) })
        {
            var marker = Look.Image(holder, name, null, new Color(0.76f, 0.01f, 0.01f, 0.85f));
            Look.Place(marker.gameObject, Mid, pos, new Vector2(260, 40));
            // The Connecting marker covers x -430 to -170 and overlaps the ReturnRunsToHand
            // button, which spans -530 to -230 at the same height. Its image must not take the
            // taps.
            marker.raycastTarget = false;
            Look.Label(marker.gameObject, "Text", key, 24, Color.white, bold: true).transform.Stretch();
            marker.gameObject.SetActive(false);
        }
    }

    private static void BuildChatButtons(GameObject bg)
    {
        var chat = Look.Button(bg, "ShowChatBtn", "dblue_button", Color.white, "txtTableChat", 24);
        Look.Place(chat.gameObject, Mid, new Vector2(640, -480), new Vector2(200, 56));
        var emoji = Look.Button(bg, "EmojisBtn", "dblue_button", Color.white);
        Look.Place(emoji.gameObject, Mid, new Vector2(780, -480), new Vector2(56, 56));
        Look.Plain(emoji.gameObject, "Text", ":)", 28, Color.white, bold: true).transform.Stretch();
        // The strip sends a tapped emoji at once and closes: it may lie over the own hand meanwhile.
        var emoticons = bg.FindOrCreate("CustomEmoticons");
        // Init looks for this component to set up the strip, and the emoji button opens the strip
        // through it.
        emoticons.AddComponent<ButtonEmojis>();
        MainScene.BuildEmojiStrip(emoticons, 300, 480, 90);
        Layer(emoticons);
        var notice = Look.Image(bg, "InGameNewChatNotif", null, new Color(0.76f, 0.01f, 0.01f, 1f));
        // Sits on the chat button's upper right corner, which is at (740, -452). It is a sibling
        // and not a child, so moving the button means moving this too.
        Look.Place(notice.gameObject, Mid, new Vector2(735, -455), new Vector2(18, 18));
        notice.circular = true;
        notice.gameObject.SetActive(false);
    }

    private static void BuildExitPopup(GameObject root)
    {
        var exit = root.FindOrCreate("ExitGamePopup");
        exit.transform.Stretch();
        // The shade lies on the popup object itself, so it covers the table for exactly as long as
        // the question is open.
        var shade = exit.GetComponent<Image>() ?? exit.AddComponent<Image>();
        shade.color = Look.Shade;
        Layer(exit);
        var holder = exit.FindOrCreate("Holder");
        Look.Place(holder, Mid, Vector2.Zero, new Vector2(820, 380));
        var back = Look.Image(holder, "Background", null, Look.Navy);
        back.transform.Stretch();
        // Must be made before Inner. The red image fills the whole background and 8 units beyond,
        // and Inner then covers its middle, leaving a rim of 8 outside plus 6 inside.
        // CheckAndShowExitRedBorder switches it.
        var red = Look.Image(back.gameObject, "RedBorder", null, new Color(0.76f, 0.01f, 0.01f, 1f));
        red.transform.Stretch(-8, -8, -8, -8);
        red.raycastTarget = false;
        red.gameObject.SetActive(false);
        var inner = Look.Image(back.gameObject, "Inner", null, Look.Navy);
        inner.transform.Stretch(6, 6, 6, 6);
        inner.raycastTarget = false;
        var texts = holder.FindOrCreate("ExitTexts");
        // The lower inset of 140 ends the text at y -50, above the buttons, whose top edge is at
        // -70.
        texts.transform.Stretch(30, 140, 30, 30);
        foreach (var n in new[] { "Text (1)", "Text (2)" })
        {
            var t = Look.Label(texts, n, "txtAreYouSureYouWantToLeaveWillLose2Points", 36, Color.white);
            t.transform.Stretch();
            t.enableWordWrapping = true;
        }
        // Both texts fill the same area, so only one may show. AskExit writes its question into
        // "Text (1)", the first child, so the second is the one hidden.
        texts.GetChild(1).SetActive(false);
        Look.Place(Look.Button(holder, "YesButton", "w-new-button", Color.white, "txtYes", 36).gameObject, Mid, new Vector2(-170, -110), new Vector2(260, 80));
        Look.Place(Look.Button(holder, "NoButton", "dblue_button", Color.white, "txtNo", 36).gameObject, Mid, new Vector2(170, -110), new Vector2(260, 80));
        exit.SetActive(false);
    }

    private static void BuildAwayPopup(GameObject root)
    {
        var afk = root.FindOrCreate("AfkPopup");
        Layer(afk);
        // Over the own hand, which the computer plays meanwhile: the piles, the pots and the melds stay in sight.
        Look.Place(afk, Mid, new Vector2(0, -405), new Vector2(760, 260));
        var back = Look.Image(afk, "Background", null, Look.Navy);
        back.transform.Stretch();
        var text = Look.Label(afk, "Text", "txtAwayAutoPlay", 34, Color.white);
        text.transform.Stretch(30, 110, 30, 20);
        text.enableWordWrapping = true;
        Look.Place(Look.Button(afk, "Button", "w-new-button", Color.white, "txtContinuePlaying", 34).gameObject, Mid, new Vector2(0, -75), new Vector2(300, 80));
        // Init keeps this object as _AFKPopup and adds an AfkTimer if it has none.
        afk.SetActive(false);
    }

    private static void BuildChatPanel(GameObject root)
    {
        var panel = root.FindOrCreate("InGameChat");
        Layer(panel);
        Look.Place(panel, Mid, new Vector2(600, -60), new Vector2(640, 760));
        var back = Look.Image(panel, "Background", null, Look.Navy);
        back.transform.Stretch();
        var chats = Look.Image(panel, "Chats", null, Look.DeepNavy).gameObject;
        // The insets keep the history between the close button, whose top is at -298 against the
        // list's lower edge at -270, and the x button above.
        chats.transform.Stretch(16, 110, 16, 70);
        chats.AddComponent<ScrollRect>();
        Look.Place(Look.Button(panel, "xButton", "close_button", Color.white).gameObject, Mid, new Vector2(285, 345), new Vector2(44, 44));
        var close = Look.Button(panel, "CloseHistory", "dblue_button", Color.white, "txtClose", 28);
        Look.Place(close.gameObject, Mid, new Vector2(0, -330), new Vector2(220, 64));
        var input = panel.FindOrCreate("StandAloneInput");
        Look.Place(input, Mid, new Vector2(-60, -250), new Vector2(480, 56));
        var box = Look.Image(input, "InputField", null, Color.white);
        Look.Place(box.gameObject, Mid, new Vector2(-60, 0), new Vector2(360, 56));
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var typed = Look.Plain(box.gameObject, "Text", "", 24, Look.Ink, TextAnchor.MiddleLeft);
        // Typed markup stays visible as plain characters instead of formatting the line.
        typed.richText = false;
        typed.transform.Stretch(12, 4, 12, 4);
        field.textComponent = typed;
        // Limits a line to 200 characters. Enter and the Send button both go through
        // SendStandAlone, which empties the field before the line is sent.
        field.characterLimit = 200;
        Look.Place(Look.Button(input, "Send", "w-new-button", Color.white, "txtSend", 26).gameObject, Mid, new Vector2(310, 0), new Vector2(120, 56));
        // Hidden separately from the panel, so opening the chat does not by itself bring up the
        // typing line.
        input.SetActive(false);
        panel.SetActive(false);
        // Hangs on the root and not in the chat panel, so a bubble can show while the panel is
        // closed.
        var bubbles = root.FindOrCreate("ChatBubbles");
        bubbles.transform.Stretch();
        for (int p = 0; p < 4; p++)
        {
            var bubble = Look.Image(bubbles, $"Bubble{p}", null, new Color(0, 0, 0, 0));
            // Shifted towards the middle like the card counters: seat 3 gets its bubble at x 570,
            // seat 1 at -570.
            Look.Place(bubble.gameObject, Mid, AvatarPlaces[p] + new Vector2(p == 3 ? -190 : 190, 40), new Vector2(280, 90));
            bubble.raycastTarget = false;
            // The picture (chat or nudge) behind the line.
            var img = Look.Image(bubble.gameObject, "img", null, Color.white);
            img.transform.Stretch();
            img.raycastTarget = false;
            var t = Look.Plain(bubble.gameObject, "msg", "", 22, Look.Ink);
            t.transform.Stretch(10, 6, 10, 6);
            t.enableWordWrapping = true;
            bubble.gameObject.SetActive(false);
        }
    }
}
