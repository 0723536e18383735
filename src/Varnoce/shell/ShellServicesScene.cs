/*
 * Builds service layers in code on a canvas that already holds the screens. RegisterTemplates
 * hands the app to three template owners, while Build runs the private builders in turn. Some of
 * them get their layer from Layer, which finds or creates it; the loading bar and loading panel
 * builders only extend an existing object and do nothing when it is absent. The children are made
 * mostly through the Look helpers, and their names and nesting act as a contract, since components
 * find them by path.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Lays out the objects of the frame's services in scene "main": the message popup above
/// every screen, the game loader, the background cards, the privacy popup and the parts of the
/// loading overlay and loading panel that their components read.
/// </summary>
public static class ShellServicesScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Registers the table templates the game loader creates the tables from.</summary>
    public static void RegisterTemplates(App app)
    {
        Game_SP.RegisterTemplates(app);
        Game.RegisterTemplates(app);
        KeyboardEmojis.RegisterTemplates(app);
    }

    /// <summary>Called by the main-scene builder once the canvas holds every screen, before the frame starts.</summary>
    public static void Build(App app, GameObject canvas)
    {
        BuildGameLoader(canvas);
        BuildBackgroundCards(canvas);
        BuildPrivacy(canvas);
        BuildLoadingBar(canvas.Find("LoadingBar"));
        // Built before the error popup because BuildLayer takes the panel's transform; it receives
        // null when the canvas has no LoadingPopUp.
        var loadingPanel = BuildLoadingPanel(canvas.Find("LoadingPopUp"));
        ErrorPopUp.BuildLayer(app, loadingPanel?.transform);
        // The guide starts closed, so the first request opens it.
        canvas.Find("SideMenu/WhatsNewPopup")?.SetActive(false);
    }

    /// <summary>
    /// Returns an existing child unchanged, with whatever layout and active state it has. Only a
    /// newly created layer is stretched and switched off, so callers that need either on an
    /// existing one must set it themselves.
    /// </summary>
    private static GameObject Layer(GameObject canvas, string name)
    {
        var go = canvas.Find(name);
        if (go is not null) return go;
        go = new GameObject(name, canvas);
        go.transform.Stretch();
        go.SetActive(false);
        return go;
    }

    private static void BuildGameLoader(GameObject canvas)
    {
        var layer = Layer(canvas, "GameplayManager");
        // Repeated here because Layer does not stretch an object it merely finds.
        layer.transform.Stretch();
        // The network child is in place before GameplayManager is added to the parent.
        new GameObject("GameConnector", layer).AddComponent<GameNetwork>();
        layer.AddComponent<GameplayManager>();
    }

    private static void BuildBackgroundCards(GameObject canvas)
    {
        var bg = Layer(canvas, "BG");
        // Off the bottom corners at rest, tilted into the corners when shown.
        (string Holder, Vector2 Left, Vector2 Right)[] points =
        {
            ("StartPointHolder", new Vector2(-260, -420), new Vector2(260, -420)),
            ("EndPointHolder", new Vector2(190, 170), new Vector2(-190, 170)),
        };
        // Each holder carries a Left and a Right marker, anchored to the bottom left and bottom
        // right corners. The x offsets mirror each other: from start to end the left marker goes
        // from -260 to 190, 450 units inward, the right one 450 the other way, and both rise 590,
        // from -420 to 170.
        foreach (var (holder, left, right) in points)
        {
            var h = new GameObject(holder, bg);
            h.transform.Stretch();
            Look.Place(new GameObject("Left", h), Vector2.Zero, left, Vector2.One);
            Look.Place(new GameObject("Right", h), new Vector2(1, 0), right, Vector2.One);
        }
        (string Name, Vector2 Anchor, Vector2 At, float Tilt)[] cards =
        {
            ("LcardBG", Vector2.Zero, points[0].Left, 16f), ("RcardBG", new Vector2(1, 0), points[0].Right, -16f),
        };
        // The cards reuse the start offsets and the same corner anchors as the markers, so
        // changing a start point moves the resting card with it. They are purely decorative: they
        // take no pointer hits and begin inactive.
        foreach (var (name, anchor, at, tilt) in cards)
        {
            var card = Look.Image(bg, name, name, Color.white);
            card.raycastTarget = false;
            card.preserveAspect = true;
            Look.Place(card.gameObject, anchor, at, new Vector2(300, 420));
            card.transform.rotationZ = tilt;
            card.gameObject.SetActive(false);
        }
    }

    private static void BuildPrivacy(GameObject canvas)
    {
        // Opened from the registration form too, so it comes over that form's layer.
        var popup = Look.OverTheFrame(Layer(canvas, "PrivacyPolicy"));
        // Children draw in the order they are added, so the shade has to come before the holder,
        // and the holder's background before its text and button.
        Look.Fill(popup, "Shade", null, new Color(0f, 0f, 0f, 0.6f));
        var holder = new GameObject("Holder", popup);
        Look.Place(holder, Centre, Vector2.Zero, new Vector2(1400, 900));
        Look.Fill(holder, "BG", "UISprite", new Color(0.98f, 0.96f, 0.91f, 1f));
        var texts = new GameObject("text", holder);
        // The larger inset of 190 leaves room for the button, which is 112 high and placed 100
        // above the holder's bottom edge.
        texts.transform.Stretch(60, 190, 60, 60);
        PrivacyText(texts, "eng", PrivacyEnglish);
        // Both languages occupy the same area, so only one may be active at a time; English is the
        // one left on.
        PrivacyText(texts, "ita", PrivacyItalian).SetActive(false);
        var button = Look.Button(holder, "BtnAction", "w-new-button", Color.white);
        Look.Place(button.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(440, 112));
        Look.Plain(button.gameObject, "txt", "", 44, Color.white, bold: true).transform.Stretch(16, 8, 16, 8);
    }

    /// <summary>
    /// Nests a label in content, content in a clipping viewport, and the viewport in a vertical
    /// scroll view. The returned object is the outermost one, so switching it off hides the whole
    /// text.
    /// </summary>
    private static GameObject PrivacyText(GameObject parent, string name, string body)
    {
        var go = new GameObject(name, parent);
        go.transform.Stretch();
        var scroll = go.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var viewport = new GameObject("Viewport", go);
        viewport.transform.Stretch();
        viewport.AddComponent<RectMask2D>();
        // A fully transparent image gives the viewport a surface for pointer hits, so a drag that
        // starts between the lines of text can still scroll.
        var hit = viewport.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var content = new GameObject("Content", viewport);
        var t = content.transform;
        // Anchored along the top edge with the pivot there too, so the text starts at the top and
        // extends downward. A width delta of 0 means the full viewport width. The height of 1100
        // is fixed, not measured from the text, so a longer policy needs a larger value.
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, 1100);
        var label = Look.Plain(content, "Body", body, 36, new Color(0.13f, 0.16f, 0.24f, 1f), TextAnchor.UpperLeft);
        label.enableWordWrapping = true;
        label.richText = true;
        label.transform.Stretch();
        scroll.viewport = viewport.transform;
        scroll.content = t;
        return go;
    }

    /// <summary>
    /// The size and bold tags depend on PrivacyText turning richText on. The Italian text below has
    /// the same paragraphs in the same order, so edit the two together.
    /// </summary>
    private const string PrivacyEnglish =
        "<size=52><b>Privacy policy</b></size>\n\n" +
        "To let you play online we keep your nickname, your e-mail address, your avatar, your game statistics and the settings you choose. " +
        "Other players see your nickname, your avatar, your level and your scores.\n\n" +
        "Chat messages are kept so that conversations can be shown again and so that reported messages can be reviewed.\n\n" +
        "We do not sell your data. You can ask us to delete your account and its data at any time from the support form in the options.";

    private const string PrivacyItalian =
        "<size=52><b>Informativa sulla privacy</b></size>\n\n" +
        "Per farti giocare online conserviamo il tuo soprannome, il tuo indirizzo e-mail, il tuo avatar, le tue statistiche di gioco e le impostazioni che scegli. " +
        "Gli altri giocatori vedono il tuo soprannome, il tuo avatar, il tuo livello e i tuoi punteggi.\n\n" +
        "I messaggi della chat sono conservati per poter mostrare di nuovo le conversazioni e per esaminare i messaggi segnalati.\n\n" +
        "Non vendiamo i tuoi dati. Puoi chiederci in ogni momento di cancellare il tuo account e i suoi dati dal modulo di assistenza nelle opzioni.";

    private static void BuildLoadingBar(GameObject? bar)
    {
        if (bar is null) return;
        // A darker veil than the screens' own, so the bar and its text read over any menu.
        if (bar.Find("Shade")?.GetComponent<Image>() is { } shade) shade.color = new Color(0.02f, 0.04f, 0.09f, 0.85f);
        // The burst is 1400 wide inside a 400 holder and deliberately spills over it, as nothing
        // here clips it.
        var holder = new GameObject("ImgHolder", bar);
        Look.Place(holder, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(400, 400));
        var burst = Look.Image(holder, "burst", "sunburst", new Color(1f, 0.85f, 0.35f, 0.8f));
        burst.raycastTarget = false;
        Look.Place(burst.gameObject, Centre, Vector2.Zero, new Vector2(1400, 1400));
        // The holder was just added last and would cover the label, so it moves to index 1,
        // directly above the first child. With three children the result is min(1, 2) = 1; if the
        // holder is the only child it is min(1, 0) = 0, which keeps the index in range.
        holder.SetSiblingIndex(Math.Min(1, bar.childCount - 1));
        // An existing label is reused and a missing one created; either way it gets the same style
        // and position. A new one is added after the reordering, so it lands above the burst.
        var label = bar.Find("Loading")?.GetComponent<Text>() ?? Look.Plain(bar, "Loading", "", 46, Color.white, bold: true);
        label.fontStyle = FontStyle.Bold;
        Look.Place(label.gameObject, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1200, 80));
    }

    /// <summary>
    /// Returns the panel it was given, not the new holder, so Build can pass on the panel's
    /// transform.
    /// </summary>
    private static GameObject? BuildLoadingPanel(GameObject? panel)
    {
        if (panel is null) return null;
        var holder = new GameObject("Holder", panel);
        Look.Place(holder, Centre, Vector2.Zero, new Vector2(900, 380));
        Look.Fill(holder, "BG", "UISprite", new Color(0.09f, 0.15f, 0.29f, 1f));
        var frame = Look.Image(holder, "Frame", null, new Color(1f, 0.765f, 0f, 1f));
        frame.sprite = ErrorPopUp.Frame();
        // Slicing stretches the middle of the border sprite and keeps its corners undistorted at
        // the holder's 900 by 380 size.
        frame.type = ImageType.Sliced;
        frame.raycastTarget = false;
        frame.transform.Stretch();
        // The spinner is optional. It moves into the holder after the background and frame, so it
        // draws above them and its offset counts from the holder's centre: 70 up, with the text 90
        // down.
        if (panel.Find("Spinner") is { } spinner)
        {
            spinner.SetParent(holder);
            Look.Place(spinner, Centre, new Vector2(0, 70), new Vector2(120, 120));
            spinner.AddComponent<LoadingSpinner>().SpinSpeed = 180f;
        }
        var text = Look.Plain(holder, "errorText", "", 40, Color.white);
        text.enableWordWrapping = true;
        Look.Place(text.gameObject, Centre, new Vector2(0, -90), new Vector2(820, 150));
        return panel;
    }
}
