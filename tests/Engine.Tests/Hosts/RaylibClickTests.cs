using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.Tests.Hosts;

/// <summary>Quick clicks sent to the window through the X server, as a tap or `xdotool click` sends them.</summary>
[Collection("raylib")]
public partial class RaylibClickTests
{
    private static partial class X11
    {
        [LibraryImport("libX11.so.6")] public static partial IntPtr XOpenDisplay(IntPtr name);
        [LibraryImport("libX11.so.6")] public static partial int XCloseDisplay(IntPtr display);
        [LibraryImport("libX11.so.6")] public static partial int XFlush(IntPtr display);
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [LibraryImport("libXtst.so.6")] public static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
    }

    [DisplayFact]
    public void APressAndReleaseSentTogetherIsOneClickEachTime()
    {
        using var app = new App();
        int clicks = 0;
        app.Run(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var go = new GameObject("button", canvas);
            go.transform.Stretch();
            go.AddComponent<Image>();
            go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        IntPtr display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        // A loaded machine may keep the X server from handing the last click over within a fixed
        // number of frames: the run goes on until the three clicks are in (bounded by MaxFrames),
        // then 30 frames more, where a click counted twice would show.
        int allIn = 0;
        try
        {
            int code = RaylibHost.Run(app, new RaylibHostOptions
            {
                MaxFrames = 60 * 120,
                AfterFrame = (a, _, frame) =>
                {
                    if (clicks >= 3 && allIn == 0) allIn = frame;
                    if (allIn > 0 && frame >= allIn + 30) a.Quit();
                    if (frame is 5 or 20 or 35)
                    {
                        var at = Raylib_cs.Raylib.GetWindowPosition();
                        X11.XTestFakeMotionEvent(display, -1, (int)at.X + 300 + frame, (int)at.Y + 200, 0);
                        X11.XTestFakeButtonEvent(display, 1, true, 0);
                        X11.XTestFakeButtonEvent(display, 1, false, 0);
                        X11.XFlush(display);
                    }
                },
            });
            Assert.Equal(RaylibHost.ExitOk, code);
        }
        finally { X11.XCloseDisplay(display); }
        Assert.Equal(3, clicks);
    }
}
