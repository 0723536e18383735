/*
 * Builds the emoji typing panel in code, as one hidden object tree for tablets and one for phones,
 * and registers both builders under resource paths. Build only lays the objects out: the emoji
 * sprites and click handlers come from Init, which has to run on a built panel before ShowCustom
 * can open it. Those methods reach the children through path constants such as ContentPath and
 * FieldPath, so the object names and nesting used here must stay in step with them.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The typing panel's two templates, tablet and phone: along the bottom of the screen, the emoji
// row (one cell high, its buttons in the fixed order, the favourites' highlight behind its first
// cells) above the typing field and its send key, and the close button.
public partial class KeyboardEmojis
{
    public const string TemplateFolder = "CustomEmoticons/";
    public const string TabletTemplate = "KeyboardEmojis_iPad", PhoneTemplate = "KeyboardEmojis_iPhone";
    public const int CharacterLimit = 200;

    /// <summary>Drawn above the table's popups and cards.</summary>
    public const int Order = 40;

    /// <summary>
    /// Worked out at each read, so it must name one of the two paths that RegisterTemplates fills.
    /// </summary>
    public static string TemplatePath => TemplateFolder + (UIManager.IsIPad ? TabletTemplate : PhoneTemplate);

    public static void RegisterTemplates(App app)
    {
        app.Resources.RegisterTemplate(TemplateFolder + TabletTemplate, parent => Build(parent, TabletTemplate, tablet: true));
        app.Resources.RegisterTemplate(TemplateFolder + PhoneTemplate, parent => Build(parent, PhoneTemplate, tablet: false));
    }

    /// <summary>
    /// The 130 by 105 and 183 by 140 cell sizes are repeated in DoSortWithFavs, which resizes the
    /// highlight by UIManager.IsIPad; change both places together or the highlight drifts off its
    /// cells.
    /// </summary>
    private static GameObject Build(GameObject? parent, string name, bool tablet)
    {
        // The highlight's sizes are one cell's pitch: the cells are that far apart.
        float pitch = tablet ? 130 : 183, rowHeight = tablet ? 105 : 140, icon = tablet ? 80 : 100;
        var root = new GameObject(name, parent);
        // Stays hidden until ShowCustom(true, ...) activates it.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = Order;
        var t = root.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(0.5f, 0);
        t.offsetMin = Vector2.Zero;
        // The 150 beyond the row is 10 above it, 25 between row and field, the field's 90 and 25
        // below: 255 high on a tablet, 290 on a phone.
        t.offsetMax = new Vector2(0, rowHeight + 150);
        root.AddComponent<KeyboardEmojis>();

        var bg = Look.Fill(root, "Background", null, new Color(0.05f, 0.09f, 0.19f, 1f));
        bg.raycastTarget = true;
        // Created before FirstHolder, so that the emoji buttons draw over it.
        var fav = Look.Image(bg.gameObject, "FavBG", null, new Color(1f, 0.765f, 0f, 0.35f));
        var ft = fav.transform;
        ft.anchorMin = ft.anchorMax = new Vector2(0, 1);
        ft.pivot = new Vector2(0, 1);
        ft.anchoredPosition = new Vector2(20, -10);
        ft.sizeDelta = new Vector2(pitch, rowHeight);
        fav.raycastTarget = false;
        fav.gameObject.SetActive(false);

        var holder = new GameObject("FirstHolder", bg.gameObject);
        var ht = holder.transform;
        ht.anchorMin = new Vector2(0, 1);
        ht.anchorMax = new Vector2(1, 1);
        ht.pivot = new Vector2(0.5f, 1);
        // The same 20 and -10 as the highlight's position, so both start at one corner; the 90
        // kept free on the right holds the close button.
        ht.offsetMin = new Vector2(20, -10 - rowHeight);
        ht.offsetMax = new Vector2(-90, -10);
        var scrollHolder = new GameObject("ScrollHolder", holder);
        scrollHolder.transform.Stretch();
        var viewport = new GameObject("Viewport", scrollHolder);
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        // A transparent surface under the buttons, so a drag between them scrolls the row too.
        viewport.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var content = new GameObject("Content", viewport);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 0);
        ct.anchorMax = new Vector2(0, 1);
        ct.pivot = new Vector2(0, 1);
        ct.anchoredPosition = Vector2.Zero;
        // One pitch per emoji: 71 cells make 9230 on a tablet.
        ct.sizeDelta = new Vector2(pitch * SortbyID.Count, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.cellSize = new Vector2(icon, icon);
        grid.spacing = new Vector2(pitch - icon, 0);
        // Half the gap goes before the first icon, which centres each icon in its pitch: (130 -
        // 80) / 2 = 25 on a tablet. The cast drops fractions, so a phone's 41.5 becomes 41.
        float inset = (pitch - icon) / 2;
        grid.padding = new RectOffset((int)inset, (int)inset, (int)((rowHeight - icon) / 2), 0);
        content.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (int n in SortbyID)
        {
            // The name is the emoji's number: Init parses it to pick the sprite, and sorting finds
            // the button by it.
            var image = new GameObject(n.ToString(CultureInfo.InvariantCulture), content).AddComponent<Image>();
            image.preserveAspect = true;
            image.gameObject.AddComponent<Button>().targetGraphic = image;
        }
        var scroll = scrollHolder.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.viewport = viewport.transform;
        scroll.vertical = false;
        // A wheel's notch moves the row by one emoji.
        scroll.scrollSensitivity = pitch;

        var box = Look.Image(bg.gameObject, "KeyboardInput", "w_btn_1", Color.white);
        var bt = box.transform;
        bt.anchorMin = Vector2.Zero;
        bt.anchorMax = new Vector2(1, 0);
        bt.pivot = new Vector2(0.5f, 0);
        bt.offsetMin = new Vector2(20, 25);
        bt.offsetMax = new Vector2(-260, 115);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var typed = Look.Plain(box.gameObject, "Text", "", 30, Look.Ink, TextAnchor.MiddleLeft);
        // Markup in the typed text shows as plain characters instead of being applied.
        typed.richText = false;
        typed.transform.Stretch(18, 4, 18, 4);
        field.textComponent = typed;
        var hint = Look.Label(box.gameObject, "Placeholder", "txtWriteMessage", 30, new Color(0.5f, 0.52f, 0.58f, 1f), TextAnchor.MiddleLeft);
        hint.transform.Stretch(18, 4, 18, 4);
        field.placeholder = hint;
        field.characterLimit = CharacterLimit;
        var send = Look.Button(bg.gameObject, "Send", "w-new-button", Color.white, "txtSend", 30);
        // Level with the field: 70 is the middle of its 25 to 115, and 90 its height.
        Look.Place(send.gameObject, new Vector2(1, 0), new Vector2(-135, 70), new Vector2(220, 90));

        var close = Look.Button(root, "CloseKeyBoard", "close_button", Color.white);
        // Half a row height below the row's top edge, so it lines up with the row's middle on both
        // layouts.
        Look.Place(close.gameObject, new Vector2(1, 1), new Vector2(-45, -10 - rowHeight / 2), new Vector2(56, 56));
        return root;
    }
}
