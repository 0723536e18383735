using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Engine;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Varnoce";
    public int TargetFps { get; init; } = 60;
    /// <summary>Write the frame drawn after <see cref="ScreenshotAfterFrames"/> frames to this PNG, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 1;
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Open the window hidden (for tests that only need the pixels).</summary>
    public bool Hidden { get; init; }
    /// <summary>Open raylib's sound device here (for backends that do not open it themselves).</summary>
    public bool InitAudio { get; init; }
    /// <summary>Makes the app's sound backend once the window is open; none keeps the app's own (silent by default).</summary>
    public Func<IAudioBackend>? AudioFactory { get; init; }
    /// <summary>Called once the window is open, before the first frame (e.g. to load scenes).</summary>
    public Action<App, RaylibRenderer>? OnStart { get; init; }
    /// <summary>
    /// Work on the app that runs while the window opens (its first scene, say). The host touches
    /// the app only once it has finished, and fails as it failed.
    /// </summary>
    public Task? Starting { get; init; }
    /// <summary>Called after every drawn frame, with the window still open.</summary>
    public Action<App, RaylibRenderer, int>? AfterFrame { get; init; }
}

/// <summary>
/// Runs an app in a raylib window: feeds the input snapshot, keeps the screen size, maps
/// minimise, focus and close to pause, focus and quit, steps the app with the frame time and
/// draws it.
/// </summary>
public static class RaylibHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitScreenshotFailed = 4;

    /// <summary>Whether a display is named at all (tests that need a window skip without one).</summary>
    public static bool DisplayAvailable()
        => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Why no window can open here, or null when one can. The window backend speaks X11 only, and
    /// a display that does not answer would bring the process down inside it, so it is asked first.
    /// </summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no DISPLAY is set"
                : "no DISPLAY is set (Wayland needs its X11 bridge, Xwayland)";
        // A busy display may refuse one connection, so both the probe and the backend's start try again.
        bool open = X11Probe.CanOpen(name, tries: 4) && GlfwButtons.TryStartGlfw() != false;
        return open ? null : $"the display \"{name}\" cannot be opened";
    }

    public static int Run(App app, RaylibHostOptions? options = null)
    {
        var o = options ?? new RaylibHostOptions();
        if (NoDisplayReason() is { } reason)
        {
            AwaitStart(o);
            Console.Error.WriteLine($"Varnoce needs a graphical display: {reason}. Run it on a desktop, or under xvfb-run.");
            return ExitNoDisplay;
        }
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RaylibLog.Install();
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (o.Hidden) flags |= Raylib_cs.ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(o.Width, o.Height, o.Title);
        bool ready = Rl.IsWindowReady();
        try { AwaitStart(o); }
        catch
        {
            if (ready) Rl.CloseWindow();
            throw;
        }
        // Without a display raylib only logs; the next GL call would bring the process down.
        if (!ready)
        {
            Console.Error.WriteLine("Varnoce could not open its window: no usable display was found.");
            return ExitNoDisplay;
        }
        // Raylib adds each run's flags to the last run's, so a window after a hidden one would stay hidden.
        if (!o.Hidden && Rl.IsWindowHidden()) Rl.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        bool audioStarted = false;
        // An unchanged menu is shown from the picture of the frame before instead of being drawn again.
        var renderer = new RaylibRenderer { ReuseUnchangedFrames = true };
        try
        {
            Rl.SetExitKey(RlKey.Null);
            Rl.SetTargetFPS(o.TargetFps);
            Rl.SetWindowMinSize(640, 360);
            if (o.InitAudio)
            {
                Rl.InitAudioDevice();
                audioStarted = Rl.IsAudioDeviceReady();
            }
            if (o.AudioFactory is not null) app.Audio = o.AudioFactory();
            if (app.Os is DesktopOperatingSystem dos) dos.ClipboardBackend = new RaylibClipboard();
            app.Screen.TargetFrameRate = o.TargetFps;
            o.OnStart?.Invoke(app, renderer);
            return Loop(app, renderer, o);
        }
        finally
        {
            renderer.Dispose();
            if (app.Audio is IDisposable d) d.Dispose();
            if (audioStarted) Rl.CloseAudioDevice();
            Rl.CloseWindow();
        }
    }

    private static void AwaitStart(RaylibHostOptions o) => o.Starting?.GetAwaiter().GetResult();

    private static int Loop(App app, RaylibRenderer renderer, RaylibHostOptions o)
    {
        var keys = new KeyTracker();
        var buttons = new PointerFeed();
        if (!GlfwButtons.TryInstall(buttons, out var why))
        {
            buttons = null;
            app.Log.Warning("Mouse buttons are read once a frame (" + why + "): a very quick click may be missed.");
        }
        var minimise = new MinimiseLatch();
        if (!GlfwButtons.TryInstallIconify(minimise, out why))
        {
            minimise = null;
            app.Log.Warning("Minimising is read once a frame (" + why + "): a quick minimise and restore may not pause the game.");
        }
        try { return Loop(app, renderer, o, keys, buttons, minimise); }
        finally { GlfwButtons.Uninstall(); }
    }

    private static int Loop(App app, RaylibRenderer renderer, RaylibHostOptions o, KeyTracker keys, PointerFeed? buttons, MinimiseLatch? minimise)
    {
        int frame = 0;
        while (!app.HasQuit)
        {
            if (Rl.WindowShouldClose()) app.Quit();
            if (minimise is not null) minimise.DrainInto(app);
            else
            {
                bool minimised = Rl.IsWindowMinimized();
                if (minimised != app.IsPaused) app.Pause(minimised);
            }
            bool focused = Rl.IsWindowFocused();
            if (focused != app.HasFocus) app.Focus(focused);
            app.Screen.Width = Rl.GetScreenWidth();
            app.Screen.Height = Rl.GetScreenHeight();
            FeedInput(app.Input, keys, buttons);

            float dt = Math.Clamp(Rl.GetFrameTime(), 0f, 0.25f);
            app.Step(dt);
            frame++;

            Rl.BeginDrawing();
            // A scene loading in the background is when memory peaks: no pictures are held then.
            renderer.MakePictures = !app.Scenes.IsLoading;
            renderer.BeginFrame();
            renderer.Clear(Color.black);
            if (!app.HasQuit) app.Draw(renderer);
            renderer.EndFrame();
            int code = -1;
            if (o.ScreenshotPath is not null && frame >= o.ScreenshotAfterFrames)
            {
                code = WriteScreenshot(renderer, o.ScreenshotPath) ? ExitOk : ExitScreenshotFailed;
            }
            o.AfterFrame?.Invoke(app, renderer, frame);
            Rl.EndDrawing();
            if (frame == 1) app.Log.Info($"First frame shown at {SecondsSinceProcessStart():0.000} s of the process");
            if (code >= 0 || (o.MaxFrames > 0 && frame >= o.MaxFrames))
            {
                if (!app.HasQuit) app.Dispose();
                return code >= 0 ? code : ExitOk;
            }
        }
        return ExitOk;
    }

    private static double SecondsSinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private static bool WriteScreenshot(RaylibRenderer renderer, string path)
    {
        try
        {
            var shot = renderer.CaptureScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, ImageCodec.EncodePng(shot));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Keys seen down, so their release (and held repeats) can be reported.</summary>
    private sealed class KeyTracker
    {
        public readonly HashSet<int> Down = new();
    }

    private static void FeedInput(InputState input, KeyTracker keys, PointerFeed? buttons)
    {
        var mouse = Rl.GetMousePosition();
        if (buttons is not null) buttons.DrainInto(input, mouse);
        else
        {
            input.MovePointer(mouse);
            if (Rl.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) input.PressPointer(mouse);
            if (Rl.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)) input.ReleasePointer(mouse);
        }
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        for (int k = (int)Rl.GetKeyPressed(); k != 0; k = (int)Rl.GetKeyPressed())
        {
            keys.Down.Add(k);
            input.PressKey(k);
        }
        foreach (var k in keys.Down.ToArray())
        {
            if (!Rl.IsKeyDown((RlKey)k)) { keys.Down.Remove(k); input.ReleaseKey(k); }
            else if (Rl.IsKeyPressedRepeat((RlKey)k)) input.PressKey(k);
        }
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        }
    }
}
