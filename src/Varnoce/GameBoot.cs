using Engine;

namespace Varnoce;

/// <summary>Registers the game's scenes and resources with a new app.</summary>
public static class GameBoot
{
    public static void Register(App app)
    {
        GameArt.Register(app);
        LocalizationService.RegisterTable(app);
        MainScene.RegisterTemplates(app);
        ShellServicesScene.RegisterTemplates(app);
        app.Scenes.Register(SplashScene.Name, SplashScene.Build);
        app.Scenes.Register(MainScene.Name, MainScene.Build);
        // The start menu's pictures and sounds are made while the splash plays.
        app.Scenes.Prepare(MainScene.Name, () => GameArt.StartMenuPaths().Select(p => (Action)(() => ArtCache.Warm(p))).ToList());
    }
}
