/*
 * Checks the widget gallery in two ways. One test steps an app and inspects the calls made to a
 * recording renderer, so it needs no display. The other runs the same gallery in a hidden Raylib
 * window, saves a screenshot under the repository root and compares single pixels; without a
 * display it checks only the exit code. The expected texts, names and coordinates come from
 * WidgetGallery.Build.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetGalleryTests
{
    [Fact]
    public void EveryWidgetOfTheGalleryDrawsHeadless()
    {
        using var app = new App(new AppOptions { Seed = 3 });
        app.Screen.Width = 1280; app.Screen.Height = 720;
        using var _ = app.Enter();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        WidgetGallery.Build();
        // Lets components start and layouts run before the single draw below.
        app.StepSeconds(0.2f);
        var r = new RecordingRenderer(new Vector2(1280, 720));
        app.Draw(r);
        var texts = r.Texts.Select(t => t.Text!).ToList();
        Assert.Contains("Play", texts);
        Assert.Contains("******", texts);
        Assert.Contains(texts, t => t.Contains("<b>literal</b>"));
        Assert.Contains("Normal", texts);
        // The title has three sprites and the chat rows three more, so a minimum of five allows
        // for one that is not drawn.
        Assert.True(r.Calls.Count(c => c.Kind == "texture" && c.Texture?.name == "emoji") >= 5);
        Assert.Contains(r.Calls, c => c.Kind == "texture" && c.Texture?.name == "portrait(circle)");
        // The chat rows are clipped to their viewport.
        Assert.Contains(r.Calls, c => c.Kind == "text" && c.Clip is not null);
    }
}

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection("raylib")]
public class WidgetScreenshotTests
{
    private static string RepoRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file. Past the
        // drive's root dir becomes null, and the temp folder is used instead.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Varnoce.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Path.GetTempPath();
    }

    [Fact]
    public void TheGalleryScreenshotShowsTheWidgetsInPlace()
    {
        var path = Path.Combine(RepoRoot(), "screenshots", "widgets.png");
        using var app = new App(new AppOptions { Seed = 3 });
        WidgetGallery.Parts? parts = null;
        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            Width = 1280, Height = 720, Hidden = true, ScreenshotPath = path, ScreenshotAfterFrames = 5,
            OnStart = (a, _) => a.Run(() =>
            {
                new GameObject("EventSystem").AddComponent<EventSystem>();
                parts = WidgetGallery.Build();
            }),
        });
        if (!RaylibHost.DisplayAvailable())
        {
            Assert.Equal(RaylibHost.ExitNoDisplay, code);
            return;
        }
        // Checked before the file is read, since a failed run may have left no screenshot, or one
        // from an earlier run.
        Assert.Equal(RaylibHost.ExitOk, code);
        var shot = ImageCodec.Decode(File.ReadAllBytes(path))!;
        Assert.Equal(1280, shot.Width);
        // The felt shows in a free corner, the play button's fill in its middle.
        Assert.Equal(WidgetGallery.Felt.ToHex(), shot.GetPixel(5, 715).ToHex());
        // Card offset plus button offset plus (10, 8) inside the button: pixel (74, 164). That is
        // past the rounded border and left of the centred label, so only the fill shows there.
        var px = shot.GetPixel(40 + 24 + 10, 100 + 56 + 8);
        Assert.Equal(WidgetGallery.Accent.ToHex(), px.ToHex());
        // The avatar is round: its corner shows the felt, its middle the portrait.
        Assert.Equal(WidgetGallery.Felt.ToHex(), shot.GetPixel(1131, 601).ToHex());
        Assert.NotEqual(WidgetGallery.Felt.ToHex(), shot.GetPixel(1130 + 48, 600 + 48).ToHex());
        // Shows that OnStart ran and the gallery was built.
        Assert.NotNull(parts);
    }
}
