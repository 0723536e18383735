using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>Lays out the splash scene: the intro, the loading bar, and the services that outlive it.</summary>
public static class SplashScene
{
    public const string Name = "splash";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(App app)
    {
        // What the first frame shows is made side by side rather than one after another.
        Parallel.ForEach(GameArt.SplashPaths, p => ArtCache.Warm(p));
        var root = new GameObject(app, "Splash");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        Look.Fill(root, "Backdrop", null, Look.DeepNavy);

        var intro = Look.Image(root, "Intro", "menu_background", Look.Navy).gameObject;
        Look.Place(intro, Centre, Vector2.Zero, new Vector2(1920, 1080));
        if (Look.Art("menu_background") is not null) intro.GetComponent<Image>()!.color = new Color(1, 1, 1, 114f / 255f);

        var sun = Look.Image(intro, "sunburstBig", "sunburst", new Color(1, 1, 1, 0f));
        Look.Place(sun.gameObject, Centre, Vector2.Zero, new Vector2(2600, 2600));
        sun.transform.localScale = new Vector3(0, 0, 1);

        var shine2 = Look.Image(intro, "shine2", null, new Color(1f, 0.85f, 0.4f, 0.45f));
        shine2.sprite = Look.Glow();
        Look.Place(shine2.gameObject, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1500, 520));
        shine2.transform.localScale = new Vector3(0, 0, 1);
        var shine = Look.Image(intro, "shine", null, new Color(1f, 0.95f, 0.75f, 0.8f));
        shine.sprite = Look.Glow();
        Look.Place(shine.gameObject, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1100, 360));
        shine.transform.localScale = new Vector3(0, 0, 1);

        var logo = new GameObject("Logo", intro);
        Look.Place(logo, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(2600, 800));
        logo.transform.localScale = new Vector3(0, 0.39f, 1);
        Look.Plain(logo, "Title", "VARNOCE", 470, Look.Gold, bold: true).transform.Stretch();

        var cards = new GameObject("Cards_Group", intro);
        // The fan ends off-centre (ace -310, king -43, jack 553), so the group sits left to balance it.
        Look.Place(cards, new Vector2(0.5f, 0.3f), new Vector2(-42, 0), new Vector2(1200, 900));
        cards.transform.localScale = new Vector3(0, 0, 1);
        // The king lies under the ace, which ends on top of its left half.
        (string Name, string Sprite, float Tilt)[] fan = { ("king", GameArt.FacesPath(0, 3), 0f), ("ace", GameArt.FacesPath(0, 0), 12f), ("jack", GameArt.FacesPath(0, 1), -12f) };
        int[] index = { 12, 0, 10 };
        for (int i = 0; i < fan.Length; i++)
        {
            var card = new GameObject(fan[i].Name, cards);
            Look.Place(card, Centre, Vector2.Zero, new Vector2(600, 840));
            card.transform.localEulerAngles = new Vector3(0, 0, fan[i].Tilt);
            var img = card.AddComponent<Image>();
            var faces = app.Resources.LoadAll<Sprite>(fan[i].Sprite);
            img.sprite = faces.Length > index[i] ? faces[index[i]] : null;
            img.color = img.sprite is null ? Look.Panel : Color.white;
            img.preserveAspect = true;
        }

        var loading = new GameObject("Loading", new GameObject("Opening", root));
        loading.parent!.transform.Stretch();
        Look.Place(loading, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(980, 90));
        var frame = Look.Image(loading, "Frame", "UISprite", new Color(0f, 0f, 0f, 0.35f));
        frame.transform.Stretch();
        loading.SetActive(false);
        var slider = MainScene.Bar(root, "Slider", new Vector2(0.5f, 0.08f), new Vector2(900, 30));
        slider.gameObject.SetActive(false);

        var splash = root.AddComponent<SplashOpening>();
        splash.slider = slider;
        root.SetActive(true);

        // A copy that steps aside starts nothing that would write to the shared data folder.
        if (splash.StepsAside) return;
        var services = new GameObject(app, "Services");
        GameObject.DontDestroyOnLoad(services);
        services.AddComponent<SingleInstance>();
        services.AddComponent<LocalizationService>();
        // The local store opens on its first frame; the image cache makes its folders now.
        services.AddComponent<DB>();
        services.AddComponent<Cache_Sprite>();
    }
}
