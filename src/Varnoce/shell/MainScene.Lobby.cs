using System.Numerics;
using Engine;
using Engine.UI;
using P = Varnoce.TablesManager.Paths;
using S = Varnoce.Table.Paths;

namespace Varnoce;

// The lobby templates: the rule and size choices, six table slots of two rows, the page buttons,
// the blocker, the password popup and the overlays. The phone one lays the same parts out wider.
public static partial class MainScene
{
    private static readonly Color Felt = new(0.04f, 0.16f, 0.12f, 1f);

    private static GameObject BuildLobby(GameObject? parent, string name, bool phone)
    {
        var lobby = new GameObject(name, parent);
        lobby.transform.Stretch();
        lobby.SetActive(false);
        lobby.AddComponent<TablesManager>();

        var bg = Look.Fill(lobby, "BG", null, Look.DeepNavy);
        bg.raycastTarget = true;
        var glow = Look.Image(lobby, "Glow", null, Felt);
        glow.sprite = Look.Glow();
        glow.raycastTarget = false;
        Look.Place(glow.gameObject, Centre, new Vector2(0, -40), new Vector2(2600, 1500));

        BuildLobbyTopBar(Child(lobby, "TopBar"), phone);

        var holder = Child(lobby, P.Tables);
        holder.transform.Stretch(0, 120, 0, LobbyTopBarHeight(phone) + 10);
        // The tablet's window is narrower: its slots are drawn smaller and closer, so the outer
        // chairs of a row stay inside the window.
        float w = phone ? 580 : 560, h = 400, dx = phone ? 610 : 480, top = 210, scale = phone ? 1f : 0.8f;
        for (int i = 0; i < TablesManager.nTables; i++)
        {
            var slot = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            Look.Place(slot, Centre, new Vector2((i % 3 - 1) * dx, i < 3 ? top : top - 430 * scale), new Vector2(w, h));
            slot.transform.localScale = new Vector3(scale, scale, 1f);
            BuildSlot(slot);
        }

        var pages = Child(lobby, "PageButtons");
        pages.transform.Stretch();
        var prev = Look.Button(pages, "Previous", "w_prev", Look.Gold);
        Look.Place(prev.gameObject, new Vector2(0.5f, 0), new Vector2(-110, 62), new Vector2(90, 90));
        var next = Look.Button(pages, "Next", "w_next", Look.Gold);
        Look.Place(next.gameObject, new Vector2(0.5f, 0), new Vector2(110, 62), new Vector2(90, 90));

        var counter = Look.Plain(lobby, "Counter", "", 30, new Color(0.85f, 0.88f, 0.95f, 1f), TextAnchor.MiddleRight);
        Look.Place(counter.gameObject, new Vector2(1, 0), new Vector2(-330, 62), new Vector2(560, 60));

        // Covers the slots while the player sits at a table or is creating one.
        var blocker = Look.Fill(lobby, P.Blocker, "UISprite", new Color(0, 0, 0, 0.35f));
        blocker.transform.Stretch(0, 120, 0, LobbyTopBarHeight(phone) + 10);
        blocker.raycastTarget = true;
        blocker.gameObject.AddComponent<Button>().targetGraphic = blocker;
        blocker.gameObject.SetActive(false);

        BuildOverlay(lobby, P.Connecting, "txtConnecting", Look.Gold);
        BuildOverlay(lobby, P.Offline, "txtOffline", new Color(0.9f, 0.3f, 0.25f, 1f));
        BuildPasswordPopUp(Child(lobby, P.PasswordPopUp));

        // The dialog's shade dims the status bar and the side menu's buttons too.
        var dialog = Look.OverTheFrame(Child(lobby, P.CustomizeTable));
        BuildCustomizeTable(lobby, dialog, phone);
        BuildInviteFriends(lobby, Child(lobby, P.InviteFriends), phone);
        // The create-table dialog and its private-table screen open on demand.
        dialog.SetActive(false);
        BuildLobbyChat(lobby, phone);
        var strip = Child(lobby, "Global Chat/Chat/CustomEmoticons");
        strip.AddComponent<ButtonEmojis>();
        BuildEmojiStrip(strip, 280);
        return lobby;
    }

    /// <summary>
    /// The top bar holds the side menu's button, the rule and size choices, the status bar's pill
    /// (hung from the top centre, left of the middle) and the create button: in one row on a wide
    /// phone, in two on the narrower tablet, where the choices go to the second row.
    /// </summary>
    private static float LobbyTopBarHeight(bool phone) => phone ? 130 : 214;

    private static void BuildLobbyTopBar(GameObject bar, bool phone)
    {
        var t = bar.transform;
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = new Vector2(0, LobbyTopBarHeight(phone));
        Look.Fill(bar, "Strip", null, new Color(0.02f, 0.05f, 0.12f, 0.85f));
        float first = phone ? 0 : 50, second = phone ? 0 : -50;

        // On a phone the rule choice ends left of the pill, the size choice starts right of it.
        var rules = Child(bar, "Rules");
        Look.Place(rules, new Vector2(0, 0.5f), new Vector2(phone ? 372 : 400, second), new Vector2(520, 84));
        var group = rules.AddComponent<ToggleGroup>();
        LobbyToggle(rules, "Italian", "txtClassic", new Vector2(-132, 0), group, true);
        LobbyToggle(rules, "Qatari", "txtProfessional", new Vector2(132, 0), group, false);

        // Both sizes listed at first: each lit choice is a size the page shows.
        var sizes = Child(bar, "NumOfPlayers");
        Look.Place(sizes, Centre, new Vector2(230, second), new Vector2(420, 84));
        LobbyToggle(sizes, "2", "txtTwoPlayers", new Vector2(-106, 0), null, true);
        LobbyToggle(sizes, "4", "txtFourPlayers", new Vector2(106, 0), null, true);

        var create = Look.Button(bar, "CreateTable", "w-new-button", Color.white, "txtCreateTable", 36);
        Look.Place(create.gameObject, new Vector2(1, 0.5f), new Vector2(-250, first), new Vector2(360, 92));

        var admin = Look.Button(bar, "AdminBtn", "gear", Color.white);
        Look.Place(admin.gameObject, new Vector2(1, 0.5f), new Vector2(-480, first), new Vector2(70, 70));
        admin.gameObject.SetActive(false);
    }

    private static Toggle LobbyToggle(GameObject parent, string name, string key, Vector2 at, ToggleGroup? group, bool on)
    {
        var bg = Look.Image(parent, name, "w_btn_1", new Color(0.75f, 0.8f, 0.9f, 1f));
        Look.Place(bg.gameObject, Centre, at, new Vector2(group is null ? 200 : 252, 76));
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var mark = Look.Fill(bg.gameObject, "On", "w-new-button", Color.white);
        mark.raycastTarget = false;
        toggle.graphic = mark;
        Look.Label(bg.gameObject, "Label", key, 30, Look.Ink, bold: true).transform.Stretch(8, 4, 8, 4);
        toggle.group = group;
        toggle.isOn = on;
        return toggle;
    }

    private static void BuildSlot(GameObject slot)
    {
        var name = new GameObject(S.RoomName, slot).AddComponent<RichText>();
        name.fontSize = 28;
        name.fontStyle = FontStyle.Bold;
        name.alignment = TextAnchor.MiddleCenter;
        name.raycastTarget = false;
        Look.Place(name.gameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(560, 72));

        var felt = Look.Image(slot, "Felt", "lobby_table", Color.white);
        Look.Place(felt.gameObject, Centre, new Vector2(0, -30), new Vector2(330, 206));
        felt.raycastTarget = false;

        var info = new GameObject(S.Info, slot).AddComponent<RichText>();
        info.fontSize = 30;
        info.fontStyle = FontStyle.Bold;
        info.color = Color.white;
        info.alignment = TextAnchor.MiddleCenter;
        info.raycastTarget = false;
        Look.Place(info.gameObject, Centre, new Vector2(0, -22), new Vector2(220, 90));
        Look.Plain(slot, S.Friendly, "", 22, Look.Gold).transform.sizeDelta = new Vector2(200, 30);
        new GameObject(S.RoomId, slot).SetActive(false);

        var markers = new GameObject(S.Markers, slot);
        Look.Place(markers, Centre, new Vector2(0, -94), new Vector2(160, 40));
        foreach (var (m, sprite) in new[] { ("Password", "lobby_lock"), ("Direct", "lobby_direct"), ("NoChat", "lobby_nochat") })
        {
            var img = Look.Image(markers, m, sprite, Color.white);
            Look.Place(img.gameObject, Centre, Vector2.Zero, new Vector2(38, 38));
            img.raycastTarget = false;
            img.gameObject.SetActive(false);
        }

        var chairs = new GameObject(S.Chairs, slot);
        chairs.transform.Stretch();
        var avatars = new GameObject(S.Avatars, slot);
        avatars.transform.Stretch();
        for (int k = 0; k < 4; k++)
        {
            var at = ChairAt(k);
            var chair = Look.Button(chairs, k.ToString(System.Globalization.CultureInfo.InvariantCulture), "lobby_seat", Color.white);
            Look.Place(chair.gameObject, Centre, at, new Vector2(88, 88));
            BuildAvatar(Look.Place(new GameObject(k.ToString(System.Globalization.CultureInfo.InvariantCulture), avatars), Centre, at + new Vector2(0, 4), new Vector2(96, 96)).gameObject);
        }
    }

    /// <summary>Chairs 1 and 3 face each other across the long side; 0 and 2 join them at four.</summary>
    private static Vector2 ChairAt(int k) => k switch
    {
        0 => new Vector2(0, 100),
        1 => new Vector2(-218, -30),
        2 => new Vector2(0, -158),
        _ => new Vector2(218, -30),
    };

    private static void BuildAvatar(GameObject avatar)
    {
        // The picture stands above the name's ribbon, which overlaps only its lower edge.
        var img = Look.Image(avatar, S.AvatarImage, null, Color.white);
        Look.Place(img.gameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(72, 72));
        img.preserveAspect = true;
        var tap = img.gameObject.AddComponent<Button>();

        var bgImg = Look.Image(avatar, S.NameBG, "w_btn_1", new Color(0.15f, 0.26f, 0.37f, 1f));
        // The picture changes with the player; the name's ribbon carries the tap's tint.
        tap.targetGraphic = bgImg;
        // Tall enough for the name lifted over a club line.
        Look.Place(bgImg.gameObject, new Vector2(0.5f, 0), new Vector2(0, 7), new Vector2(150, 68));
        bgImg.raycastTarget = false;

        // The third child: its object name carries the id of the player drawn there.
        var name = Look.Plain(avatar, S.Name, "", 26.5f, Color.white, bold: true);
        name.richText = false;
        name.fontSizeMin = 14;
        name.fontSizeMax = 26.5f;
        Look.Place(name.gameObject, new Vector2(0.5f, 0), new Vector2(-2.39f, 10), new Vector2(140, 30));

        new GameObject(S.TableId, avatar).SetActive(false);

        foreach (var box in new[] { S.Ita, S.Qat })
        {
            var b = new GameObject(box, avatar);
            Look.Place(b, new Vector2(0, 1), new Vector2(2, -4), new Vector2(46, 46));
            var badge = Look.Image(b, S.BadgeImage, null, Color.clear);
            badge.transform.Stretch();
            badge.preserveAspect = true;
            badge.raycastTarget = false;
            var level = new GameObject("Level", b);
            Look.Place(level, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(34, 24));
            Look.Fill(level, "Front", "UISprite", Color.white).raycastTarget = false;
            var lt = new GameObject("Text", level).AddComponent<RichText>();
            lt.fontSize = 18;
            lt.fontStyle = FontStyle.Bold;
            lt.alignment = TextAnchor.MiddleCenter;
            lt.raycastTarget = false;
            lt.transform.Stretch();
            level.SetActive(false);
        }

        var club = new GameObject(S.Club, avatar);
        Look.Place(club, new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(150, 28));
        var clubImg = Look.Image(club, "Image", null, Color.white);
        Look.Place(clubImg.gameObject, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(26, 26));
        clubImg.raycastTarget = false;
        var clubName = Look.Plain(club, "Name", "", 18, Look.Gold, TextAnchor.MiddleLeft);
        clubName.richText = false;
        Look.Place(clubName.gameObject, new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(112, 26));
        club.SetActive(false);
        avatar.SetActive(false);
    }

    private static void BuildOverlay(GameObject lobby, string path, string key, Color color)
    {
        var o = Child(lobby, path);
        Look.Place(o, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(520, 70));
        Look.Fill(o, "BG", "UISprite", new Color(0, 0, 0, 0.7f));
        Look.Label(o, "Text", key, 32, color, bold: true).transform.Stretch(12, 4, 12, 4);
        o.SetActive(false);
    }

    private static void BuildPasswordPopUp(GameObject popup)
    {
        popup.transform.Stretch();
        var card = Card(popup, "txtPassword", new Vector2(820, 480));
        card.name = "Card";
        var field = Field(card, "InputPassword", "txtPassword", Centre, ContentType.Password, 620);
        field.transform.anchoredPosition = new Vector2(0, 20);
        var cancel = Look.Button(card, "Cancel", "w_btn_1", Color.white, "txtCancel", 36, Look.Ink);
        Look.Place(cancel.gameObject, new Vector2(0.5f, 0), new Vector2(-160, 80), new Vector2(280, 92));
        var ok = Look.Button(card, "Proceed", "w-new-button", Color.white, "txtOk", 36);
        Look.Place(ok.gameObject, new Vector2(0.5f, 0), new Vector2(160, 80), new Vector2(280, 92));
        popup.SetActive(false);
    }
}
