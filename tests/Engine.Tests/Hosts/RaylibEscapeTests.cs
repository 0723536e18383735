using System.Runtime.InteropServices;

namespace Engine.Tests.Hosts;

/// <summary>Escape is a key of the game (it closes panels), never a way out of the window.</summary>
[Collection("raylib")]
public partial class RaylibEscapeTests
{
    private static partial class X11
    {
        [LibraryImport("libX11.so.6")] public static partial IntPtr XOpenDisplay(IntPtr name);
        [LibraryImport("libX11.so.6")] public static partial int XCloseDisplay(IntPtr display);
        [LibraryImport("libX11.so.6")] public static partial int XFlush(IntPtr display);
        [LibraryImport("libX11.so.6")] public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
        public const nuint EscapeKeysym = 0xFF1B;
    }

    private sealed class EscapeWatch : Behaviour
    {
        public int Presses;
        protected internal override void Update() { if (App.Input.IsKeyPressed(Keys.Escape)) Presses++; }
    }

    [DisplayFact]
    public void EscapeReachesTheGameAndTheWindowStaysOpen()
    {
        using var app = new App();
        var watch = app.Run(() => new GameObject("watch").AddComponent<EscapeWatch>());
        IntPtr display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        int lastFrame = 0, pressedAt = 0;
        try
        {
            int code = RaylibHost.Run(app, new RaylibHostOptions
            {
                MaxFrames = 120,
                AfterFrame = (_, _, frame) =>
                {
                    lastFrame = frame;
                    // Focus the window, then press and let go of Escape as a keyboard would, twice over.
                    if (frame is 3 or 30)
                    {
                        Raylib_cs.Raylib.SetWindowFocused();
                        uint key = X11.XKeysymToKeycode(display, X11.EscapeKeysym);
                        X11.XTestFakeKeyEvent(display, key, true, 0);
                        X11.XTestFakeKeyEvent(display, key, false, 0);
                        X11.XFlush(display);
                    }
                    if (pressedAt == 0 && watch.Presses > 0) pressedAt = frame;
                },
            });
            Assert.Equal(RaylibHost.ExitOk, code);
        }
        finally { X11.XCloseDisplay(display); }
        // The key arrived (so the check means something), and the window ran on to its last frame.
        Assert.True(pressedAt > 0, "Escape never reached the app");
        Assert.Equal(120, lastFrame);
    }
}
