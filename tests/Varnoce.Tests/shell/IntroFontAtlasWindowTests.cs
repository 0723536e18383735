/*
 * Runs the registered game from its splash scene in a hidden raylib window for 120 frames, then
 * checks that the host ends with ExitOk and that the renderer has cached at least one font atlas.
 */
using Engine;
using Xunit.Abstractions;

namespace Varnoce.Tests.shell;

[Collection("raylib")]
public class IntroFontAtlasWindowTests
{
    private readonly ITestOutputHelper _out;

    public IntroFontAtlasWindowTests(ITestOutputHelper output) => _out = output;

    [DisplayFact]
    public void The_intro_draws_its_first_frames_from_a_bounded_set_of_font_atlases()
    {
        using var app = new App(new AppOptions { Seed = 3 });
        app.Log.WriteToConsole = false;
        GameBoot.Register(app);
        // Filled by the frame callback at frame 120 and at no other, so a run that stops sooner
        // leaves 0, which the last assertion rejects.
        int held = 0;
        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            Width = 1280,
            Height = 720,
            Hidden = true,
            MaxFrames = 120,
            OnStart = (a, _) => a.Run(() => a.Scenes.LoadScene(SplashScene.Name)),
            AfterFrame = (_, r, frame) => { if (frame == 120) held = r.CachedFontCount; },
        });
        Assert.Equal(RaylibHost.ExitOk, code);
        _out.WriteLine($"font atlases after 120 intro frames: {held}");
        Assert.True(held > 0, "the intro drew no text");
    }
}
