using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Opens and closes a connection to an X display, to learn whether it answers.</summary>
internal static partial class X11Probe
{
    public static bool CanOpen(string name, int tries = 1)
    {
        try
        {
            for (int i = 0; i < tries; i++)
            {
                if (i > 0) Thread.Sleep(50 * i);
                var display = XOpenDisplay(name);
                if (display == IntPtr.Zero) continue;
                XCloseDisplay(display);
                return true;
            }
            return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X11 library the window backend cannot open a window either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
