/*
 * Builds the popup's object tree in code and supplies its drawn marks. BuildLayer makes an
 * inactive root canvas, hangs the dialog and the toast under it, adds the ErrorPopUp behaviour and
 * only then activates the root. That behaviour's Awake finds the parts by name and, for some
 * buttons, by child order, so renaming or reordering objects here breaks its lookups. The mark
 * sprites are cached after first use and come from stored art, or are drawn when none is stored.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// How the popup looks: a dimmed screen, a rounded cream panel under a navy title band, the
// message, the marks and the button groups; the toast is a navy strip at the top right.
public partial class ErrorPopUp
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Cream = new(0.98f, 0.96f, 0.91f, 1f);
    private static readonly Color Ink = new(0.13f, 0.16f, 0.24f, 1f);
    private static readonly Color Navy = new(0.09f, 0.15f, 0.29f, 1f);
    private static readonly Color Gold = new(1f, 0.765f, 0f, 1f);
    private static readonly Color Red = new(0.85f, 0.19f, 0.17f, 1f);
    private static readonly Color Amber = new(0.98f, 0.66f, 0.10f, 1f);

    public static readonly Vector2 DialogSize = new(1100, 620);

    /// <summary>
    /// Builds the popup's root: its own canvas above every screen, the popup layer and the toast,
    /// both hidden. <paramref name="loadingPanel"/> is the loading panel the locked message uses.
    /// </summary>
    public static GameObject BuildLayer(App app, RectTransform? loadingPanel)
    {
        var root = new GameObject(app, "ErrorPopUpCanvas");
        // The root stays inactive while it is built, so Awake waits until the children exist and
        // loadingPanel is assigned; on an iPad Awake already needs that panel to scale its holder.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingLayerName = AboveAll;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Sizes and positions below are units of this 1920 by 1080 layout, not screen pixels; the
        // match of 0.5 weighs width and height equally.
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;

        BuildDialog(root);
        BuildToast(root);

        var popup = root.AddComponent<ErrorPopUp>();
        popup.loadingPanel = loadingPanel;
        root.AddComponent<LoadingSpinnerCall>();
        root.SetActive(true);
        return root;
    }

    private static void BuildDialog(GameObject root)
    {
        var layer = new GameObject("ErrorPopUp", root);
        layer.transform.Stretch();
        // The dialog has its own canvas because SetLayer can move it to the Default sorting layer;
        // the root and the toast then stay on AboveAll.
        var own = layer.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingLayerName = AboveAll;
        own.sortingOrder = TopSortingOrder;
        var shade = layer.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        // The dimmed backdrop is also a button. Messages give it the same closing action as OK,
        // while questions clear its listeners so that a tap beside the panel answers nothing.
        var background = layer.AddComponent<Button>();
        background.targetGraphic = shade;
        background.transition = Transition.None;

        var holder = new GameObject("Holder", layer);
        Look.Place(holder, Centre, Vector2.Zero, DialogSize);

        var shadow = Look.Image(holder, "Shadow", "UISprite", new Color(0f, 0f, 0f, 0.35f));
        shadow.transform.Stretch(-6, -16, -6, 4);
        shadow.raycastTarget = false;
        var bg = Look.Image(holder, "BG", "UISprite", Cream);
        bg.transform.Stretch();
        // The frame sprite is white, so the image colour alone makes it red, and slicing keeps its
        // corners in shape at the panel's size.
        var border = Look.Image(bg.gameObject, "RedBorder", null, Color.white);
        border.sprite = Frame();
        border.type = ImageType.Sliced;
        border.color = Red;
        border.transform.Stretch(-4, -4, -4, -4);
        border.raycastTarget = false;
        border.gameObject.SetActive(false);

        var band = Look.Image(holder, "TitleBand", "UISprite", Navy);
        band.transform.anchorMin = new Vector2(0, 1);
        band.transform.anchorMax = new Vector2(1, 1);
        band.transform.pivot = new Vector2(0.5f, 1);
        // With the anchors spread over the full width, -28 is taken off the parent's width: 1100 -
        // 28 = 1072, which leaves 14 on each side. The height is a plain 118.
        band.transform.sizeDelta = new Vector2(-28, 118);
        band.transform.anchoredPosition = new Vector2(0, -14);
        band.raycastTarget = false;
        var title = Look.Plain(band.gameObject, "Title", "VARNOCE", 64, Gold, bold: true);
        title.transform.Stretch(0, 0, 0, 0);

        var message = new GameObject("errorText", holder).AddComponent<RichText>();
        message.fontSize = 46;
        message.color = Ink;
        message.alignment = TextAnchor.MiddleCenter;
        message.enableWordWrapping = true;
        // The label's box is fixed, so a long text wraps and shrinks from 46 down to 26 at the
        // least. The box spans y -120 to 160, between the title band, which ends at 178, and the
        // buttons, which start at -164.
        message.enableAutoSizing = true;
        message.fontSizeMin = 26;
        message.fontSizeMax = 46;
        message.raycastTarget = false;
        Look.Place(message.gameObject, Centre, new Vector2(0, 20), new Vector2(960, 280));

        var x = Look.Image(holder, "xMark", null, Color.white);
        x.sprite = XMark();
        x.raycastTarget = false;
        // Both marks sit in the same place at the left of the title band; 73 is the band's middle
        // measured from the panel's top, 14 + 118 / 2.
        Look.Place(x.gameObject, new Vector2(0, 1), new Vector2(80, -73), new Vector2(96, 96));
        x.gameObject.SetActive(false);
        var warn = Look.Image(holder, "warnMark", null, Color.white);
        warn.sprite = WarnMark();
        warn.raycastTarget = false;
        Look.Place(warn.gameObject, new Vector2(0, 1), new Vector2(80, -73), new Vector2(104, 96));
        warn.gameObject.SetActive(false);

        var ok = Look.Button(holder, "OkayBtn", "w-new-button", Color.white, "txtOk", 44);
        Look.Place(ok.gameObject, Centre, new Vector2(0, -220), new Vector2(400, 112));

        // The button groups share one row and start hidden, leaving OK as the default; showButtons
        // later switches between them.
        var yesNo = new GameObject("YesNo_Buttons", holder);
        yesNo.transform.Stretch();
        // Yes must be created before No: Awake takes child 0 as the yes button and child 1 as the
        // no button.
        var yes = Look.Button(yesNo, "Yes", "w-new-button", Color.white, "txtYes", 44);
        Look.Place(yes.gameObject, Centre, new Vector2(-220, -220), new Vector2(380, 112));
        var no = Look.Button(yesNo, "No", "dblue_button", Color.white, "txtNo", 44);
        Look.Place(no.gameObject, Centre, new Vector2(220, -220), new Vector2(380, 112));
        yesNo.SetActive(false);

        var three = new GameObject("YesNoCancel_Buttons", holder);
        three.transform.Stretch();
        (string Name, string Sprite, string Key, float X, Color? Caption)[] answers =
        {
            ("Yes", "w-new-button", "txtYes", -340, null), ("No", "dblue_button", "txtNo", 0, null), ("Cancel", "w_btn_1", "txtCancel", 340, Ink),
        };
        // ShowThreeOptions finds these buttons by name and rewrites their captions on each call.
        // At 310 wide and 340 apart they span -495 to 495 with gaps of 30, inside the panel's -550
        // to 550.
        foreach (var (name, sprite, key, bx, caption) in answers)
        {
            var b = Look.Button(three, name, sprite, Color.white, key, 40, caption);
            Look.Place(b.gameObject, Centre, new Vector2(bx, -220), new Vector2(310, 106));
        }
        three.SetActive(false);

        var report = new GameObject("ReportBtns", holder);
        report.transform.Stretch();
        // Child order matters here too: child 0 gets the report action and child 1 the closing
        // action.
        var send = Look.Button(report, "Report", "dblue_button", Color.white);
        Look.Place(send.gameObject, Centre, new Vector2(-120, -220), new Vector2(200, 106));
        Look.Image(send.gameObject, "Icon", "w_report", Color.white).raycastTarget = false;
        Look.Place(send.gameObject.Find("Icon")!, Centre, Vector2.Zero, new Vector2(72, 72));
        var close = Look.Button(report, "Close", "w_btn_1", Color.white);
        Look.Place(close.gameObject, Centre, new Vector2(120, -220), new Vector2(200, 106));
        Look.Image(close.gameObject, "Icon", "close_button", Ink).raycastTarget = false;
        Look.Place(close.gameObject.Find("Icon")!, Centre, Vector2.Zero, new Vector2(64, 64));
        report.SetActive(false);

        // The dialog must start hidden, since Showing reads this object's active flag and would
        // otherwise report an open popup.
        layer.SetActive(false);
    }

    public static readonly Vector2 ToastSize = new(640, 128);

    private static void BuildToast(GameObject root)
    {
        var layer = new GameObject("NotificationPopUp", root);
        layer.transform.Stretch();
        var own = layer.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingLayerName = AboveAll;
        // One above the dialog's order, 32766 + 1 = 32767, so a toast is drawn over an open
        // dialog.
        own.sortingOrder = TopSortingOrder + 1;

        // Everything the toast shows belongs inside this holder: Notification_ShowRightSide
        // destroys the layer's other direct children each time it runs.
        var holder = new GameObject("Holder", layer);
        var t = holder.transform;
        t.anchorMin = t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(1, 1);
        t.sizeDelta = ToastSize;
        // Anchor and pivot are both the top right corner, so x = 640, the strip's own width,
        // places it just past the right edge. The slide brings x to 0 and keeps y at -20.
        t.anchoredPosition = new Vector2(ToastSize.X, ToastRest.Y);
        var panel = Look.Image(holder, "Panel", "UISprite", new Color(Navy.r, Navy.g, Navy.b, 0.94f));
        panel.transform.Stretch(0, 0, -30, 0);
        var button = holder.AddComponent<Button>();
        button.targetGraphic = panel;
        button.transition = Transition.None;

        var bg = new GameObject("BG", holder);
        bg.transform.Stretch();
        var stripe = Look.Image(bg, "Accent", "UISprite", Gold);
        stripe.raycastTarget = false;
        stripe.transform.anchorMin = new Vector2(0, 0);
        stripe.transform.anchorMax = new Vector2(0, 1);
        stripe.transform.pivot = new Vector2(0, 0.5f);
        // The stripe follows the strip's height less 28, so 128 gives 100. It covers x 16 to 30,
        // which leaves 18 before the text at 48.
        stripe.transform.sizeDelta = new Vector2(14, -28);
        stripe.transform.anchoredPosition = new Vector2(16, 0);
        var text = Look.Plain(bg, "Text", "", 34, Color.white, TextAnchor.MiddleLeft);
        text.enableWordWrapping = true;
        text.enableAutoSizing = true;
        text.fontSizeMin = 22;
        text.fontSizeMax = 34;
        text.transform.Stretch(48, 12, 24, 12);
        // Holder and layer are both switched off here, and the toast code switches both on to show
        // and both off when the slide out ends.
        holder.SetActive(false);
        layer.SetActive(false);
    }

    // ---- drawn marks ----

    // The start menu builds the dialog, so its marks come with the drawn art kept between runs.
    private static Sprite Kept(string path, Func<Sprite> draw) => App.Current.Resources.Load<Sprite>(path) ?? draw();

    /// <summary>
    /// Each slot is filled on first use: Kept tries the stored sprite, draws one only if the load
    /// gives null, and later calls reuse the result.
    /// </summary>
    private static readonly AppLocal<Sprite?> _xMarkSprite = new(), _warnMarkSprite = new(), _frameSprite = new();

    /// <summary>The error mark: a red disc with a white cross.</summary>
    public static Sprite XMark() => _xMarkSprite.Value ??= Kept(GameArt.XMarkPath, DrawXMark);

    /// <summary>
    /// The coordinates lie on a 64-unit grid over 128 pixels. The cross runs from 21 to 43, 11 to
    /// either side of the centre at 32.
    /// </summary>
    internal static Sprite DrawXMark() => UiArt.Draw("xMark", 128, 128, p =>
    {
        var disc = Path2D.Circle(32, 32, 28);
        p.FillShadow(disc, new Color(0, 0, 0, 0.3f), new Vector2(0, 2), 2);
        p.Fill(disc, Brush.Linear(new Vector2(0, 4), new Vector2(0, 60), new Color(0.95f, 0.33f, 0.29f, 1f), new Color(0.72f, 0.11f, 0.11f, 1f)));
        p.StrokeCircle(32, 32, 28, 2.5f, Color.white);
        p.Line(21, 21, 43, 43, 7, Color.white);
        p.Line(43, 21, 21, 43, 7, Color.white);
    });

    /// <summary>The warning mark: an amber triangle with an exclamation mark.</summary>
    public static Sprite WarnMark() => _warnMarkSprite.Value ??= Kept(GameArt.WarnMarkPath, DrawWarnMark);

    /// <summary>
    /// With 64 design units to the 128-pixel height, the 136-pixel width is 68 units, so the
    /// triangle and its mark are centred on x = 34 rather than 32.
    /// </summary>
    internal static Sprite DrawWarnMark() => UiArt.Draw("warnMark", 136, 128, p =>
    {
        var tri = new Path2D().MoveTo(34, 5).LineTo(64, 58).LineTo(4, 58).Close();
        p.FillShadow(tri, new Color(0, 0, 0, 0.3f), new Vector2(0, 2), 2);
        p.Fill(tri, Brush.Linear(new Vector2(0, 5), new Vector2(0, 58), new Color(1f, 0.8f, 0.3f, 1f), Amber));
        p.Stroke(tri, 2.5f, Color.white);
        p.Line(34, 22, 34, 40, 7, Ink);
        p.FillCircle(34, 50, 4, Ink);
    }, design: 64);

    /// <summary>A rounded frame, nine-sliced, for the red border.</summary>
    public static Sprite Frame() => _frameSprite.Value ??= Kept(GameArt.DialogFramePath, DrawFrame);

    /// <summary>
    /// The 20-pixel slice borders must hold the whole corner: it starts at 3 and has radius 14, so
    /// it ends at 17, and only straight edges are stretched.
    /// </summary>
    internal static Sprite DrawFrame() => UiArt.Draw("dialogFrame", 64, 64, p =>
        p.Stroke(Path2D.RoundedRect(3, 3, 58, 58, 14), 5, Color.white), new Vector4(20, 20, 20, 20));
}
