/*
 * Builds one fixed screen of widgets in code, with its textures painted pixel by pixel, so that
 * tests need no asset files. Build is the entry point: it makes the shared sprites, then the
 * canvas, the title, the left card of controls and the right column, using Box to place objects,
 * Label for text and Panel for sliced backgrounds. It needs an entered app, because it creates
 * GameObjects, and it replaces the static TextSpriteSheet.Default. The tests look for texts,
 * texture names and pixels at positions set here, so a change to those has to be made on both
 * sides.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>A sample screen with every widget, for the screenshot and the draw check.</summary>
internal static class WidgetGallery
{
    /// <summary>
    /// Felt and Accent are compared with screenshot pixels through ToHex, so they have to reach the
    /// screen unchanged.
    /// </summary>
    public static readonly Color Felt = Color.FromBytes(18, 94, 62);
    public static readonly Color Ink = Color.FromBytes(30, 34, 44);
    public static readonly Color Accent = Color.FromBytes(52, 66, 100);
    public static readonly Color Gold = Color.FromBytes(232, 184, 58);

    public sealed record Parts(Canvas Canvas, Button Button, Image Avatar, InputField Field, Text Title);

    /// <summary>A white rounded rectangle with a border, for sliced panels and buttons.</summary>
    public static Sprite RoundedSprite(int size = 48, int radius = 14, Color? border = null)
    {
        var tex = new Texture2D(size, size) { name = "rounded" };
        var b = border ?? Color.FromBytes(200, 204, 212);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The nearest point of the inner rectangle whose corners are the centres of the
                // corner arcs. For a pixel on a straight side only one axis is clamped, so the
                // distance below is measured square to that side.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Fades over one pixel at the rim. With size 48 and radius 14, pixel (0, 24) has d
                // 13.5 and alpha 1, while the corner pixel (0, 0) has d of about 19.1 and is
                // skipped.
                float a = Math.Clamp(radius - d + 0.5f, 0, 1);
                if (a <= 0) continue;
                // The outer 2.5 units take the border colour, which on a straight side is two
                // pixels: d is 13.5 and 12.5 there, and the third has 11.5. The fill is white so
                // that an image's colour tints it to exactly that colour.
                var c = d > radius - 2.5f ? b : Color.white;
                tex.SetPixel(x, y, c.WithAlpha(a));
            }
        var s = Sprite.Create(tex, "rounded");
        // Slice borders as wide as the radius keep the corner arcs out of the stretched part; at
        // the default size the middle 20 of 48 pixels stretch.
        s.border = new Vector4(radius, radius, radius, radius);
        return s;
    }

    private static Sprite Face(Color c)
    {
        // The gallery test counts draws of textures with this name.
        var tex = new Texture2D(32, 32) { name = "emoji" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, new Vector2(16, 16));
                if (d > 15) continue;
                var col = c;
                // Two eyes of radius 2.5. With y growing downwards they lie above the mouth, which
                // is the part of a ring around the centre that falls below row 18.
                if (Vector2.Distance(p, new Vector2(11, 12)) < 2.5f || Vector2.Distance(p, new Vector2(21, 12)) < 2.5f) col = Ink;
                if (d > 7 && d < 10 && y > 18) col = Ink;
                tex.SetPixel(x, y, col);
            }
        return Sprite.Create(tex);
    }

    private static Sprite Portrait()
    {
        // The gallery test finds the avatar by this name with "(circle)" added to it.
        var tex = new Texture2D(64, 64) { name = "portrait" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var p = new Vector2(x, y);
                var col = Color.Lerp(Color.FromBytes(120, 170, 230), Color.FromBytes(60, 90, 160), y / 64f);
                if (Vector2.Distance(p, new Vector2(32, 24)) < 12) col = Color.FromBytes(240, 200, 160);
                // Shoulders that widen downwards. The division is between integers: at y 41 it
                // gives 7, so x stays within 15 of the middle, and at y 63 it gives 0, so within
                // 22.
                if (y > 40 && Math.Abs(x - 32) < 22 - (64 - y) / 3) col = Color.FromBytes(200, 60, 60);
                tex.SetPixel(x, y, col);
            }
        return Sprite.Create(tex);
    }

    private static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        // Coordinates count from the parent's top left with y downwards, so nested offsets add up:
        // a button at (24, 56) in a card at (40, 100) starts at (64, 156) on the canvas.
        var go = new GameObject(name, parent);
        var t = go.transform;
        t.anchorMin = t.anchorMax = new Vector2(0, 1);
        t.pivot = new Vector2(0, 1);
        t.anchoredPosition = new Vector2(x, -y);
        t.sizeDelta = new Vector2(w, h);
        return go;
    }

    private static Text Label(GameObject parent, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft, float inset = 0)
    {
        // The text gets a child object of its own, stretched over the parent, so the parent can
        // carry an Image and a widget component.
        var go = new GameObject("Text", parent);
        go.transform.Stretch(inset, 0, inset, 0);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        // Keeps the text from taking the pointer in place of the widget under it.
        t.raycastTarget = false;
        return t;
    }

    private static Image Panel(GameObject go, Sprite sprite, Color color)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        img.color = color;
        return img;
    }

    public static Parts Build()
    {
        var rounded = RoundedSprite();
        // The array order fixes the numbers used in the markup: sprite=0 is the gold face, 1 the
        // blue and 2 the red. It is set before any text that names them is created.
        TextSpriteSheet.Default = new TextSpriteSheet(new[] { Face(Gold), Face(Color.FromBytes(120, 200, 255)), Face(Color.FromBytes(255, 140, 140)) });
        var root = new GameObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.scaleMode = ScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(1280, 720);
        // A match of 1 scales by height alone. A window 720 high gives scale 1, so the coordinates
        // below are window pixels, as the screenshot test assumes.
        canvas.matchWidthOrHeight = 1;
        canvas.Refresh();
        root.AddComponent<Image>().color = Felt;

        var title = Label(Box("Title", root, 40, 20, 1200, 60), "<b>Varnoce</b> <size=60%><color=#E8B83A>widgets</color> <sprite=0><sprite=1><sprite=2></size>", 44, Color.white);

        // Left column: buttons, toggles, slider, fields, dropdown.
        var card = Box("Controls", root, 40, 100, 520, 580);
        Panel(card, rounded, Color.FromBytes(246, 244, 238));
        Label(Box("Caption", card, 24, 12, 470, 36), "Controls", 24, Accent);

        // Positions are relative to the card. The panel image is also the button's targetGraphic,
        // so the button's state shows on its background.
        Button MakeButton(string name, float x, float y, string text, Color color, bool interactable = true)
        {
            var go = Box(name, card, x, y, 150, 52);
            var img = Panel(go, rounded, color);
            var b = go.AddComponent<Button>();
            b.targetGraphic = img;
            b.interactable = interactable;
            Label(go, text, 22, Color.white, TextAnchor.MiddleCenter);
            return b;
        }
        var play = MakeButton("Play", 24, 56, "Play", Accent);
        MakeButton("Hover", 190, 56, "Options", Color.FromBytes(40, 140, 90));
        MakeButton("Off", 356, 56, "Locked", Accent, interactable: false);

        var group = Box("Rules", card, 24, 126, 470, 40);
        var tg = group.AddComponent<ToggleGroup>();
        string[] names = { "Italian", "Qatari", "Speed" };
        for (int i = 0; i < 3; i++)
        {
            var tgo = Box(names[i], group, i * 156, 0, 150, 40);
            var toggle = tgo.AddComponent<Toggle>();
            var box = Panel(Box("Background", tgo, 0, 4, 32, 32), rounded, Color.white);
            toggle.targetGraphic = box;
            var check = Box("Checkmark", box.gameObject, 7, 7, 18, 18).AddComponent<Image>();
            check.color = Accent;
            toggle.graphic = check;
            var lab = Label(Box("Label", tgo, 40, 0, 110, 40), names[i], 20, Ink);
            lab.raycastTarget = false;
            // Italian and Qatari share the group while Speed stands alone, so Italian and Speed
            // can both be on. The group is set before isOn, so the first two change state as
            // members of it.
            toggle.group = i < 2 ? tg : null;
            toggle.isOn = i != 1;
        }

        var slider = Box("Volume", card, 24, 186, 470, 28).AddComponent<Slider>();
        // The track is 12 high and starts at 8, which centres it in the slider's 28.
        var track = Panel(Box("Track", slider.gameObject, 0, 8, 470, 12), rounded, Color.FromBytes(210, 212, 220));
        slider.targetGraphic = track;
        // The area has the same rectangle as the track. The fill is created without a size and
        // stretched over it, and only then handed to the slider.
        var fillArea = Box("Fill Area", slider.gameObject, 0, 8, 470, 12);
        var fill = Panel(Box("Fill", fillArea, 0, 0, 0, 0), rounded, Gold);
        fill.transform.Stretch();
        slider.fillRect = fill.transform;
        var handleArea = Box("Handle Slide Area", slider.gameObject, 0, 0, 470, 28);
        var handle = new GameObject("Handle", handleArea);
        handle.transform.sizeDelta = new Vector2(28, 0);
        var hi = handle.AddComponent<Image>();
        hi.circular = true;
        hi.color = Color.white;
        slider.handleRect = handle.transform;
        slider.value = 0.65f;

        InputField Field(string name, float y, string placeholderText, bool password)
        {
            var go = Box(name, card, 24, y, 470, 48);
            Panel(go, rounded, Color.white);
            var f = go.AddComponent<InputField>();
            // Text and placeholder use the same inset of 14, so the hint stands where the typed
            // text will appear.
            f.textComponent = Label(go, "", 22, Ink, TextAnchor.MiddleLeft, 14);
            var ph = Label(go, placeholderText, 22, Color.FromBytes(150, 150, 160), TextAnchor.MiddleLeft, 14);
            ph.fontStyle = FontStyle.Italic;
            f.placeholder = ph;
            if (password) f.contentType = ContentType.Password;
            return f;
        }
        var nick = Field("Nickname", 234, "Nickname", false);
        nick.text = "Zoë Ağaoğlu ♠♥";
        var pass = Field("Password", 294, "Password", true);
        // Six letters, which the gallery test expects to be drawn as six asterisks.
        pass.text = "secret";
        Field("Email", 354, "you@example.com", false);

        var ddGo = Box("Difficulty", card, 24, 414, 470, 48);
        Panel(ddGo, rounded, Color.white);
        var dd = ddGo.AddComponent<Dropdown>();
        dd.captionText = Label(ddGo, "", 22, Ink, TextAnchor.MiddleLeft, 14);
        Label(Box("Arrow", ddGo, 430, 0, 30, 48), "▼", 18, Accent, TextAnchor.MiddleCenter);
        dd.AddOptions(new[] { "Easy", "Normal", "Hard" });
        // Comes after AddOptions because it is an index into that list: 1 is Normal, the caption
        // the gallery test looks for.
        dd.value = 1;

        var ringTex = new Texture2D(64, 64) { name = "ring" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                // The product of an outer and an inner fade gives a ring: opaque for d from 22.5
                // to 30.5, with one pixel of fading on either side. At d 31 the factors are 0.5
                // and 1, so alpha is 0.5.
                float a = Math.Clamp(31.5f - d, 0, 1) * Math.Clamp(d - 21.5f, 0, 1);
                if (a > 0) ringTex.SetPixel(x, y, Color.white.WithAlpha(a));
            }
        var bar = Box("Timer", card, 24, 480, 80, 80).AddComponent<Image>();
        bar.sprite = Sprite.Create(ringTex);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        // Seven tenths of the circle, or 252 degrees. The ring texture is white so that the colour
        // below decides how it looks.
        bar.fillAmount = 0.7f;
        bar.color = Gold;
        var progress = Box("Progress", card, 120, 510, 374, 20);
        Panel(progress, rounded, Color.FromBytes(210, 212, 220));
        var pf = Panel(Box("Fill", progress, 0, 0, 374, 20), rounded, Color.FromBytes(40, 140, 90));
        pf.type = ImageType.Sliced;
        // Progress is shown by width, 149.6 of 374, and not by fillAmount, so the sliced fill
        // keeps both rounded ends.
        pf.transform.sizeDelta = new Vector2(374 * 0.4f, 20);

        // Right column: chat list, pages, grid, avatar.
        var chat = Box("Chat", root, 590, 100, 650, 250);
        Panel(chat, rounded, Color.FromBytes(246, 244, 238));
        var view = Box("Viewport", chat, 12, 12, 626, 226);
        // Clear, so the chat panel behind it stays visible.
        view.AddComponent<Image>().color = Color.clear;
        view.AddComponent<RectMask2D>();
        var scroll = chat.AddComponent<ScrollRect>();
        scroll.viewport = view.transform;
        scroll.horizontal = false;
        // The height of 10 is only a start: the size fitter below replaces it with the preferred
        // height of the rows, which is what gives the view something to scroll.
        var content = Box("Content", view, 0, 0, 626, 10);
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6; v.padding = new RectOffset(8, 8, 8, 8);
        v.childControlHeight = true; v.childControlWidth = true; v.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content.transform;
        string[] lines =
        {
            "<color=#344264FF>Ana:</color> Good game! <sprite=0>",
            "<color=#7A2E2EFF>Bruno:</color> <size=80%>Buraco limpo na primeira rodada, que sorte</size>",
            "<color=#2E6B3FFF>Chiara:</color> Partita a 1005 punti? <sprite=1>",
            "<color=#344264FF>Ana:</color> A long line that wraps onto the next line inside the chat panel so we can see wrapping",
            "<noparse><b>literal</b> tags stay as typed</noparse>",
            "ﺔﻠﻴﻤﺟ ﺔﺒﻌﻠﻟﺍ <color=#2E6B3FFF>:Omar</color>",
            "<color=#7A2E2EFF>Bruno:</color> <sprite=2> até já!",
        };
        foreach (var l in lines)
        {
            var row = new GameObject("Row", content);
            var t = row.AddComponent<Text>();
            t.text = l;
            t.fontSize = 20;
            t.color = Ink;
            t.raycastTarget = false;
            // Matches just the row where the colon comes before the name; the other rows have it
            // after the name.
            if (l.Contains(":Omar")) { t.alignment = TextAnchor.UpperRight; t.rightToLeft = true; }
        }
        // The rows need their heights before the scroll position is set, since that position is a
        // fraction of how far the content overflows the viewport.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.transform);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.transform);
        scroll.verticalNormalizedPosition = 0.6f;

        var pagesGo = Box("Pages", root, 590, 370, 300, 190);
        var pagesImg = pagesGo.AddComponent<Image>();
        pagesImg.color = Color.clear;
        pagesGo.AddComponent<RectMask2D>();
        var pages = pagesGo.AddComponent<PageScroll>();
        var pc = Box("Content", pagesGo, 0, 0, 300, 190);
        Color[] pageColors = { Color.FromBytes(52, 66, 100), Color.FromBytes(122, 46, 46), Color.FromBytes(46, 107, 63) };
        for (int i = 0; i < 3; i++)
        {
            // The pages are all created at the same place; Layout, called once content is
            // assigned, sets them out.
            var p = Box("Page" + i, pc, 0, 0, 300, 190);
            Panel(p, rounded, pageColors[i]);
            Label(p, $"<size=120%><b>Table {i + 1}</b></size>\n4 players · 1005", 22, Color.white, TextAnchor.MiddleCenter);
        }
        pages.content = pc.transform;
        pages.Layout();
        // Jumps without animation, so the middle page is in place however few frames run before
        // the drawing.
        pages.GoToPage(1, animate: false);
        var dots = Box("Dots", root, 590, 566, 300, 20);
        var dh = dots.AddComponent<HorizontalLayoutGroup>();
        dh.spacing = 10; dh.childAlignment = TextAnchor.MiddleCenter; dh.childForceExpandWidth = false;
        for (int i = 0; i < 3; i++)
        {
            var d = Box("Dot" + i, dots, 0, 0, 14, 14).AddComponent<Image>();
            d.circular = true;
            // The dots are plain images that don't follow the pages. The gold one is fixed to
            // match GoToPage(1) above, so change the two together.
            d.color = i == 1 ? Gold : Color.FromBytes(200, 210, 200);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(dots.transform);

        var grid = Box("Cards", root, 910, 370, 330, 220);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(60, 84);
        g.spacing = new Vector2(8, 10);
        // The fixed count makes ten cards into two rows of five. Five cells and four gaps take 332
        // units against a box of 330, so wrapping by width would put only four in a row.
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 5;
        string[] faces = { "A♠", "K♥", "Q♦", "J♣", "10♠", "2♥", "3♦", "7♣", "9♠", "JK" };
        for (int i = 0; i < faces.Length; i++)
        {
            var c = new GameObject("Card" + i, grid);
            Panel(c, rounded, Color.white);
            // Hearts and diamonds are red; spades, clubs and JK, which has no suit sign, use Ink.
            bool red = faces[i].Contains('♥') || faces[i].Contains('♦');
            Label(c, faces[i], 22, red ? Color.FromBytes(190, 30, 40) : Ink, TextAnchor.MiddleCenter);
            // Turns only JK about its vertical axis, so the gallery also draws a rotated panel
            // with a label inside.
            if (i == 9) c.transform.localEulerAngles = new Vector3(0, 55, 0);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.transform);

        // Covers x 1130 to 1226 and y 600 to 696; the screenshot test samples a pixel near its
        // corner and one at its centre.
        var avatarGo = Box("Avatar", root, 1130, 600, 96, 96);
        var avatar = avatarGo.AddComponent<Image>();
        avatar.sprite = Portrait();
        avatar.circular = true;
        var nameLabel = Label(Box("Name", root, 910, 620, 210, 60), "Zoë\n<size=70%>Level 12</size>", 24, Color.white, TextAnchor.MiddleRight);
        nameLabel.enableAutoSizing = false;

        return new Parts(canvas, play, avatar, nick, title);
    }
}
