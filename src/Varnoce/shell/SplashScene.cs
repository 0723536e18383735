using Engine;

namespace Varnoce;

/// <summary>Lays out the splash scene: the intro, the loading bar, and the services that outlive it.</summary>
public static partial class SplashScene
{
    public const string Name = "splash";

    public static void Build(App app)
    {
        var root = new GameObject(app, "Splash");
        root.SetActive(false);
        var intro = new GameObject("Intro", root);
        intro.transform.sizeDelta = new System.Numerics.Vector2(1920, 1080);
        new GameObject("sunburstBig", intro);
        new GameObject("Logo", intro);
        new GameObject("shine", intro);
        new GameObject("shine2", intro);
        var cards = new GameObject("Cards_Group", intro);
        foreach (var c in new[] { "ace", "king", "jack" }) new GameObject(c, cards);
        var loading = new GameObject("Loading", new GameObject("Opening", root));
        loading.SetActive(false);
        var splash = root.AddComponent<SplashOpening>();
        StyleSplash(root, splash);
        root.SetActive(true);

        // A copy that steps aside starts nothing that would write to the shared data folder.
        if (splash.StepsAside) return;
        var services = new GameObject(app, "Services");
        GameObject.DontDestroyOnLoad(services);
        services.AddComponent<SingleInstance>();
        services.AddComponent<LocalizationService>();
    }

    static partial void StyleSplash(GameObject root, SplashOpening splash);
}
