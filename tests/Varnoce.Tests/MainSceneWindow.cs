using Engine;

namespace Varnoce.Tests;

/// <summary>
/// Opens scene "main" in a hidden real window and returns the picture taken after a number of
/// frames. Set VARNOCE_SHOTS to a folder to keep the pictures; otherwise they are deleted.
/// </summary>
internal static class MainSceneWindow
{
    public static Texture2D Shoot(string name, int frames, Action<App, int>? afterFrame = null, Action<App>? onStart = null, int seed = 2)
    {
        var keep = Environment.GetEnvironmentVariable("VARNOCE_SHOTS");
        var shot = keep is { Length: > 0 }
            ? Path.Combine(keep, name + ".png")
            : Path.Combine(Path.GetTempPath(), "varnoce-" + name + "-" + Guid.NewGuid().ToString("N") + ".png");
        using var app = new App(new AppOptions { Seed = seed });
        app.Log.WriteToConsole = false;
        GameBoot.Register(app);
        try
        {
            int code = RaylibHost.Run(app, new RaylibHostOptions
            {
                Width = 1280,
                Height = 720,
                Hidden = true,
                ScreenshotPath = shot,
                ScreenshotAfterFrames = frames,
                OnStart = (a, _) => a.Run(() =>
                {
                    a.Scenes.LoadScene(MainScene.Name);
                    onStart?.Invoke(a);
                }),
                AfterFrame = (a, _, frame) => { if (afterFrame is not null) a.Run(() => afterFrame(a, frame)); },
            });
            Assert.Equal(RaylibHost.ExitOk, code);
            return ImageCodec.Decode(File.ReadAllBytes(shot))!;
        }
        finally
        {
            if (keep is not { Length: > 0 } && File.Exists(shot)) File.Delete(shot);
        }
    }
}
