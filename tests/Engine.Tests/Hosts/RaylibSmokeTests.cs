/*
 * Opens the host's real window for a few frames and checks what the run leaves behind: pixels,
 * exit codes, exceptions, window state and the clipboard. Most tests pass options to
 * `RaylibHost.Run`, gather captures or window state in the `AfterFrame` callback while the window
 * is open, and assert once `Run` has returned. The display tests change environment variables and
 * the error stream, which belong to the whole process, so they restore them in `finally`. Both
 * classes share the "raylib" collection, within which xUnit runs tests one after another.
 */
using System.Numerics;

namespace Engine.Tests.Hosts;

[Collection("raylib")]
public class RaylibSmokeTests
{
    private static readonly Color Background = Color.FromBytes(20, 30, 90);
    private static readonly Color Red = Color.FromBytes(230, 41, 55);
    private static readonly Color Green = Color.FromBytes(0, 200, 0);
    private static readonly Color Yellow = Color.FromBytes(250, 240, 0);

    private static string RepoFile(params string[] parts)
    {
        // Walks up from the test binaries until a folder holds the solution file. Past the drive
        // root `Parent` is null, which ends the loop and fails the assertion below instead of
        // giving a wrong path.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Varnoce.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    private static FontAsset Font()
    {
        // Printable ASCII (0x20 to 0x7E), then 0xA0 to 0xFF for accented letters such as ç and ã,
        // then the four card suits. The scene's text draws from all three groups, so dropping one
        // would leave it without glyphs.
        var cps = Enumerable.Range(0x20, 0x7F - 0x20).Concat(Enumerable.Range(0xA0, 0x60)).Concat(new[] { 0x2660, 0x2665, 0x2666, 0x2663 }).ToArray();
        return new FontAsset("DejaVuSans", File.ReadAllBytes(RepoFile("assets", "fonts", "DejaVuSans.ttf")), cps);
    }

    /// <summary>A 2x2 checker: green top-left, yellow bottom-right, drawn sharp.</summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(2, 2) { Smooth = false };
        t.SetPixel(0, 0, Green); t.SetPixel(1, 1, Yellow);
        // White in the other two corners makes a flip visible: upside down, the top-left quarter
        // would be white instead of green.
        t.SetPixel(1, 0, Color.white); t.SetPixel(0, 1, Color.white);
        return t;
    }

    /// <summary>
    /// Corners run clockwise from the top left with y pointing down: Box(100, 100, 200, 100) gives
    /// (100,100), (300,100), (300,200), (100,200). Textured quads rely on this order to stay
    /// upright.
    /// </summary>
    private static Vector2[] Box(float x, float y, float w, float h) => new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };

    private sealed class Scene : Behaviour, IDrawRoot
    {
        /// <summary>
        /// Must be set before the first frame, since `Draw` uses it without a null check; the test
        /// sets it as soon as the component is added.
        /// </summary>
        public FontAsset? Font;
        public readonly Texture2D Texture = Checker();
        public int DrawOrder => 0;

        public void Draw(IRenderer r)
        {
            r.Clear(Background);
            r.DrawQuad(Box(100, 100, 200, 100), Red);
            // Two pixels stretched over 200 make each one a 100 x 100 block, so (450,150) falls in
            // the middle of the green one and (550,250) in the middle of the yellow one.
            r.DrawTexturedQuad(Texture, new Rect(0, 0, 2, 2), Box(400, 100, 200, 200), Color.white);
            r.DrawText(Font!, "Buraco ♠♥ Ação", new Vector2(100, 400), 48, Color.white);
            r.DrawLine(new Vector2(700, 100), new Vector2(900, 300), 6, Yellow);
            r.DrawCircle(new Vector2(1000, 500), 60, Green);
        }
    }

    [DisplayFact]
    public void TheWindowDrawsQuadsTexturesAndTextIntoAScreenshotThatIsNotBlank()
    {
        using var dir = new TempFolder();
        var shot = dir.Sub("frame.png");
        using var app = new App();
        app.Run(() => new GameObject("scene").AddComponent<Scene>().Font = Font());

        int code = RaylibHost.Run(app, new RaylibHostOptions { ScreenshotPath = shot, ScreenshotAfterFrames = 4 });

        Assert.Equal(RaylibHost.ExitOk, code);
        var img = ImageCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(img);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.Equal((1280, 720), (app.Screen.Width, app.Screen.Height));
        var colours = new HashSet<Color>();
        // Every seventh pixel each way is enough: 183 x 103 samples instead of 921,600 pixels. A
        // blank picture would give one colour, while the scene paints five: background, red,
        // green, yellow and white.
        for (int y = 0; y < img.Height; y += 7)
        for (int x = 0; x < img.Width; x += 7) colours.Add(img.GetPixel(x, y));
        Assert.True(colours.Count >= 5, $"only {colours.Count} distinct colours");
        // Solid fills come out exact; the texture is upright (green top-left, yellow bottom-right).
        Assert.Equal(Background, img.GetPixel(20, 20));
        Assert.Equal(Red, img.GetPixel(200, 150));
        Assert.Equal(Green, img.GetPixel(450, 150));
        Assert.Equal(Yellow, img.GetPixel(550, 250));
        Assert.Equal(Green, img.GetPixel(1000, 500));
        // Counts near-white pixels in the strip where the text lies. The background has red 20 and
        // blue 90, so it never counts, and no other shape reaches into the strip.
        int textPixels = 0;
        for (int y = 400; y < 460; y++)
        for (int x = 100; x < 600; x++)
            if (img.GetPixel(x, y).R8 > 200 && img.GetPixel(x, y).B8 > 200) textPixels++;
        Assert.True(textPixels > 300, $"the text left only {textPixels} light pixels");
        Assert.True(app.HasQuit);
    }

    [DisplayFact]
    public void RenderTargetsReadBackUprightClipsNestAndChangedTexturesUploadAgain()
    {
        using var app = new App();
        Texture2D? corner = null, clipped = null, before = null, after = null;
        var tex = new Texture2D(1, 1) { Smooth = false };
        tex.SetPixel(0, 0, Red);

        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            MaxFrames = 1,
            Hidden = true,
            AfterFrame = (_, r, _) =>
            {
                // The quad fills only the top ten of twenty rows. Read back upside down it would
                // fill rows 10 to 19, and the check at (2,17) would find red instead of nothing.
                corner = r.RenderToTexture(x => x.DrawQuad(Box(0, 0, 10, 10), Red), 40, 20);
                clipped = r.RenderToTexture(x =>
                {
                    x.PushClip(new Rect(0, 0, 20, 20));
                    // Overlaps the first clip from 10 to 20 on both axes. (15,15) lies in both,
                    // (5,5) only in the first and (25,25) only in the second, so a clip that
                    // replaced the outer one would show at (25,25).
                    x.PushClip(new Rect(10, 10, 20, 20));
                    x.DrawQuad(Box(0, 0, 40, 40), Green);
                    x.PopClip();
                    x.PopClip();
                    // Lies outside both clips, so it appears only if both pops took effect.
                    x.DrawQuad(Box(35, 35, 5, 5), Yellow);
                }, 40, 40);
                // This draw must come before the change: it makes the renderer use the red pixels
                // first, so the later capture shows whether `Apply` gets the same texture object
                // uploaded again.
                before = r.RenderToTexture(x => x.DrawTexturedQuad(tex, new Rect(0, 0, 1, 1), Box(0, 0, 8, 8), Color.white), 8, 8);
                tex.SetPixel(0, 0, Green);
                tex.Apply();
                after = r.RenderToTexture(x => x.DrawTexturedQuad(tex, new Rect(0, 0, 1, 1), Box(0, 0, 8, 8), Color.white), 8, 8);
            },
        });

        Assert.Equal(RaylibHost.ExitOk, code);
        Assert.Equal((40, 20), (corner!.Width, corner.Height));
        Assert.Equal(Red, corner.GetPixel(2, 2));
        Assert.Equal(0, corner.GetPixel(2, 17).A8);
        Assert.Equal(0, corner.GetPixel(30, 2).A8);
        // Only the overlap of the two clips is drawn; after the pops the whole target is open again.
        Assert.Equal(Green, clipped!.GetPixel(15, 15));
        Assert.Equal(0, clipped.GetPixel(5, 5).A8);
        Assert.Equal(0, clipped.GetPixel(25, 25).A8);
        Assert.Equal(Yellow, clipped.GetPixel(37, 37));
        Assert.Equal(Red, before!.GetPixel(4, 4));
        Assert.Equal(Green, after!.GetPixel(4, 4));
    }

    [DisplayFact]
    public void WorkThatFailsWhileTheWindowOpensFailsTheRunAndClosesTheWindow()
    {
        using var app = new App();
        var starting = Task.Run(() => throw new InvalidDataException("the first scene does not build"));
        // `Assert.Throws` accepts only the exact type, so the task's own exception has to come out
        // of `Run`, not an AggregateException around it.
        var ex = Assert.Throws<InvalidDataException>(() => RaylibHost.Run(app, new RaylibHostOptions { Hidden = true, MaxFrames = 1, Starting = starting }));
        Assert.Equal("the first scene does not build", ex.Message);
        // No frame may run on an app whose start work failed.
        Assert.Equal(0, app.FrameCount);
        // The window was closed: the next one opens.
        using var next = new App();
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(next, new RaylibHostOptions { Hidden = true, MaxFrames = 1 }));
        Assert.Equal(1, next.FrameCount);
    }

    [DisplayFact]
    public void TheWindowIsResizableAndTheAppFollowsItsSize()
    {
        using var app = new App();
        bool resizable = false;
        (int, int) before = default, after = default;
        Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
        {
            MaxFrames = 12,
            AfterFrame = (a, _, frame) =>
            {
                // The size is read before the resize is asked for. The new size is checked only at
                // frame 12, which leaves the window system several frames to carry out the request
                // and the app to pick it up.
                if (frame == 1)
                {
                    resizable = Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.ResizableWindow);
                    before = (a.Screen.Width, a.Screen.Height);
                    Raylib_cs.Raylib.SetWindowSize(1000, 600);
                }
                if (frame == 12) after = (a.Screen.Width, a.Screen.Height);
            },
        }));
        Assert.True(resizable);
        Assert.Equal((1280, 720), before);
        Assert.Equal((1000, 600), after);
    }

    [DisplayFact]
    public void AWindowOpenedAfterAHiddenOneIsShown()
    {
        var hidden = new List<bool>();
        // The order matters: a hidden setting that outlived the first run would leave the second
        // window hidden too, and the list would read true, true.
        foreach (var hide in new[] { true, false })
        {
            using var app = new App();
            Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
            {
                MaxFrames = 1,
                Hidden = hide,
                AfterFrame = (_, _, _) => hidden.Add(Raylib_cs.Raylib.IsWindowHidden()),
            }));
        }
        Assert.Equal(new[] { true, false }, hidden);
    }

    [DisplayFact]
    public void TheWindowPutsTheDesktopClipboardBehindTheOperatingSystem()
    {
        using var app = new App();
        var os = new DesktopOperatingSystem(new MemoryPreferences());
        // Has to be in place before `Run`, which gives this object its window-backed clipboard.
        app.Os = os;
        string? read = null;
        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            MaxFrames = 1,
            Hidden = true,
            AfterFrame = (a, _, _) => { a.Os.Clipboard = "Sala ção ♠ 42"; read = a.Os.Clipboard; },
        });
        Assert.Equal(RaylibHost.ExitOk, code);
        Assert.IsType<RaylibClipboard>(os.ClipboardBackend);
        Assert.Equal("Sala ção ♠ 42", read);
    }

    [DisplayFact]
    public void ASmoothTextureDrawnSmallAveragesItsPixelsAndFollowsItsChanges()
    {
        using var app = new App();
        // One white column in four: an eighth of the size should show a quarter of the white.
        var stripes = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) stripes.SetPixel(x, y, x % 4 == 0 ? Color.white : Color.black);
        Texture2D? small = null, first = null, changed = null;
        var plain = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) plain.SetPixel(x, y, Color.white);

        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            MaxFrames = 1,
            Hidden = true,
            AfterFrame = (_, r, _) =>
            {
                // Each target pixel covers 8 x 8 source pixels, two of whose eight columns are
                // white, so a true average is 255 / 4, about 64. Picking a single source pixel
                // would give 0 or 255, and blending two neighbours across a stripe's edge about
                // 128, all outside the accepted 40 to 90.
                small = r.RenderToTexture(x => x.DrawTexturedQuad(stripes, new Rect(0, 0, 64, 64), Box(0, 0, 8, 8), Color.white), 8, 8);
                first = r.RenderToTexture(x => x.DrawTexturedQuad(plain, new Rect(0, 0, 64, 64), Box(0, 0, 8, 8), Color.white), 8, 8);
                // Turns the whole texture red after it has been drawn small once. If only the
                // full-size pixels were refreshed, the eighth-size drawing would still show white
                // from the old averages.
                for (int y = 0; y < 64; y++)
                    for (int x = 0; x < 64; x++) plain.SetPixel(x, y, Red);
                plain.Apply();
                changed = r.RenderToTexture(x => x.DrawTexturedQuad(plain, new Rect(0, 0, 64, 64), Box(0, 0, 8, 8), Color.white), 8, 8);
            },
        });

        Assert.Equal(RaylibHost.ExitOk, code);
        // Leaves out the outermost ring and checks only the inner 6 x 6 pixels.
        for (int y = 1; y < 7; y++)
            for (int x = 1; x < 7; x++)
            {
                int grey = small!.GetPixel(x, y).G8;
                Assert.InRange(grey, 40, 90);
            }
        Assert.Equal(Color.white, first!.GetPixel(4, 4));
        Assert.Equal(Red, changed!.GetPixel(4, 4));
    }
}

[Collection("raylib")]
public class RaylibHostWithoutDisplayTests
{
    [Theory]
    [InlineData(null, "no DISPLAY is set")]
    // A display that is named but does not answer is no display either, not a crash inside the backend.
    [InlineData(":4242", "the display \":4242\" cannot be opened")]
    public void WithoutADisplayTheHostSaysSoAndReturnsItsExitCode(string? name, string reason)
    {
        // Saved before the `try`, so that `finally` can put everything back even when an assertion
        // throws; other tests in the process need the real display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", name);
            // Null removes the variable, so a Wayland session on the machine cannot stand in for
            // the display under test.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            using var app = new App();
            // The start work succeeds here, so the missing display alone decides the exit code.
            var starting = Task.Run(() => app.Run(() => new GameObject("built while the host looked for a display")));
            Assert.Equal(RaylibHost.ExitNoDisplay, RaylibHost.Run(app, new RaylibHostOptions { MaxFrames = 1, Starting = starting }));
            // Giving up for want of a display does not quit the app.
            Assert.False(app.HasQuit);
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        // The whole captured stream is compared, so a further line from the host on this stream
        // would fail the test. `Trim` only drops the line end.
        Assert.Equal($"Varnoce needs a graphical display: {reason}. Run it on a desktop, or under xvfb-run.", captured.ToString().Trim());
    }

    [Fact]
    public void WithoutADisplayTheHostStillWaitsForItsStartWorkAndFailsAsItFailed()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var err = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            // Swallows whatever the host writes to the error stream; only the exception matters
            // here.
            Console.SetError(new StringWriter());
            using var app = new App();
            var starting = Task.Run(() => throw new InvalidDataException("the settings do not read"));
            // The failure of the start work must win over the missing display: returning the
            // no-display exit code would hide why the start failed.
            Assert.Throws<InvalidDataException>(() => RaylibHost.Run(app, new RaylibHostOptions { MaxFrames = 1, Starting = starting }));
        }
        finally
        {
            Console.SetError(err);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
